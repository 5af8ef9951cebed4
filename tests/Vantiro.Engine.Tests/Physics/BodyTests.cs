/*
 * Runs rigid bodies through a headless host and checks where they end up and how fast they move.
 * Ground, Ball and Box, from the statically imported PhysicsFixture, build the scenes after the
 * host has been opened. Time passes through Advance, in seconds, or Step, in frames; tests that
 * depend on a single physics step first set the frame time to 0.02 s. Resting positions are
 * compared with a tolerance, while stopped bodies, the kinematic target and repeated runs must
 * match exactly.
 */
using System.Numerics;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Physics;
using static Vantiro.Engine.Tests.Physics.PhysicsFixture;

namespace Vantiro.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_falling_ball_comes_to_rest_on_a_static_box()
    {
        using var host = new HeadlessHost();
        var ground = Ground(top: -1.5f);
        var ball = Ball("ball", new Vector2(0.3f, 3f));
        var rb = ball.GetComponent<Rigidbody2D>()!;

        host.Advance(0.5f);
        Assert.True(ball.Pos().Y < 2f, "gravity pulls the ball down");
        host.Advance(3f);

        Assert.Equal(-1.0f, ball.Pos().Y, 0.05f); // radius 0.5 on a top at -1.5 (plus the solver's skin)
        Assert.Equal(0.3f, ball.Pos().X, 0.01f);
        Assert.True(rb.Velocity.Length() < 0.05f);
        // The body and the transform must report the same place, not just a close one.
        Assert.Equal(ball.Pos(), rb.Position);
        Assert.Empty(host.Errors());
        _ = ground;
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_and_static_colliders_follow_theirs()
    {
        using var host = new HeadlessHost();
        var ground = Ground(top: -1.5f);
        var ball = Ball("ball", new Vector2(0, 0));
        host.Advance(2f);
        Assert.Equal(-1.0f, ball.Pos().Y, 0.05f);

        // The floor moves down 2 units: a sleeping ball must wake and fall onto it again.
        ground.Transform.Position += new Vector3(0, -2f, 0);
        host.Advance(2f);
        // The new floor top is -3.5, and the radius of 0.5 puts the centre at -3.
        Assert.Equal(-3.0f, ball.Pos().Y, 0.05f);

        ball.Transform.Position = new Vector3(5f, 5f, 0f);
        host.Step();
        Assert.Equal(5f, ball.Pos().X, 0.001f);
        // The move counts as a teleport: after one frame the ball is at the new place, less the
        // little it may have fallen.
        Assert.True(ball.Pos().Y is > 4.9f and <= 5f);
    }

    [Fact]
    public void Time_scale_zero_stops_physics_and_resuming_continues()
    {
        using var host = new HeadlessHost();
        var ball = Ball("ball", new Vector2(0, 0));
        host.Advance(0.2f);
        var stopped = ball.Pos();
        Time.TimeScale = 0f;
        host.Advance(1f);
        // Compared without a tolerance: at time scale 0 the ball must not move at all.
        Assert.Equal(stopped, ball.Pos());
        Time.TimeScale = 1f;
        host.Advance(0.2f);
        Assert.True(ball.Pos().Y < stopped.Y);
    }

    [Fact]
    public void Deactivated_objects_leave_the_simulation_and_come_back_where_their_transform_is()
    {
        using var host = new HeadlessHost();
        var ball = Ball("ball", new Vector2(0, 0));
        host.Advance(0.2f);
        ball.SetActive(false);
        var frozen = ball.Pos();
        // Asked without a step in between: deactivation takes the collider out of queries at once,
        // and the activation below puts it back just as directly.
        Assert.Null(Physics2D.OverlapPoint(frozen));
        host.Advance(1f);
        Assert.Equal(frozen, ball.Pos());

        ball.Transform.Position = new Vector3(2f, 0f, 0f);
        ball.SetActive(true);
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(2f, 0f)));
        host.Advance(0.2f);
        Assert.Equal(2f, ball.Pos().X, 0.001f);
        Assert.True(ball.Pos().Y < -0.05f);
    }

    /// <summary>
    /// The push is 2 in each case, so the speeds are 2 / 2 = 1, then 2 / 2 · 0.02 = 0.02, and 2 /
    /// 0.5 = 4.
    /// </summary>
    [Theory]
    [InlineData(ForceMode2D.Impulse, 2f, 1f)]       // Δv = J / m
    [InlineData(ForceMode2D.Force, 2f, 0.02f)]      // Δv = F / m · dt over one 0.02 s step
    [InlineData(ForceMode2D.Impulse, 0.5f, 4f)]
    public void Forces_and_impulses_change_velocity_by_mass(ForceMode2D mode, float mass, float expectedSpeed)
    {
        using var host = new HeadlessHost();
        var box = Box("box", Vector2.Zero, new Vector2(2f, 0.5f), RigidbodyType2D.Dynamic);
        var rb = box.GetComponent<Rigidbody2D>()!;
        // Without this the fall would show up in the Y velocity, which is expected to stay 0.
        rb.GravityScale = 0f;
        rb.Mass = mass;
        rb.AddForce(new Vector2(2f, 0f), mode);
        host.FrameTime = host.Runtime.Time.FixedDeltaTime; // exactly one 0.02 s step
        host.Step();
        Assert.Equal(expectedSpeed, rb.Velocity.X, 0.001f);
        Assert.Equal(0f, rb.Velocity.Y, 0.0001f);
    }

    [Fact]
    public void Gravity_scale_and_world_gravity_set_how_fast_bodies_fall()
    {
        using var host = new HeadlessHost();
        var normal = Ball("normal", new Vector2(-3, 0));
        var heavy = Ball("heavy", new Vector2(0, 0));
        var floating = Ball("floating", new Vector2(3, 0));
        heavy.GetComponent<Rigidbody2D>()!.GravityScale = 2f;
        floating.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        host.Advance(0.5f);

        var drop = -normal.Pos().Y;
        // ½ · g · t² with t = 0.5 s is about 1.23; the tolerance leaves room for the difference
        // between fixed steps and the exact curve.
        Assert.Equal(0.5f * 9.81f * 0.25f, drop, 0.1f);
        Assert.Equal(2f * drop, -heavy.Pos().Y, 0.02f);
        Assert.Equal(0f, floating.Pos().Y);

        Physics2D.Gravity = new Vector2(9.81f, 0f);
        host.Advance(0.5f);
        // Starting at rest along X, half a second of sideways gravity adds about 1.23, which takes
        // the ball from -3 to about -1.8.
        Assert.True(normal.Pos().X > -2.5f);
    }

    [Fact]
    public void Kinematic_move_position_reaches_the_target_in_one_step_and_pushes_dynamic_bodies()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f }; // one physics step a frame
        var pusher = Box("pusher", new Vector2(-2, 0), new Vector2(1, 1), RigidbodyType2D.Kinematic);
        var crate = Box("crate", new Vector2(0, 0), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        crate.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        var rb = pusher.GetComponent<Rigidbody2D>()!;

        rb.MovePosition(new Vector2(-1.5f, 0));
        host.Step();
        Assert.Equal(new Vector2(-1.5f, 0), pusher.Pos());
        // The move leaves no speed behind, so the pusher stops at its target.
        Assert.Equal(Vector2.Zero, rb.Velocity);

        // Thirty moves of 0.05 bring the pusher from -1.5 to 0 and its right side from -1 to 0.5.
        // The crate's left side starts at -0.5, so the pusher meets it on the way and drives it to
        // about 1.
        for (var i = 0; i < 30; i++)
        {
            rb.MovePosition(pusher.Pos() + new Vector2(0.05f, 0));
            host.Step();
        }
        Assert.True(crate.Pos().X > 0.3f, $"crate at {crate.Pos()}");
        // Two half widths make 1, so at most 0.01 of overlap is accepted.
        Assert.True(crate.Pos().X - pusher.Pos().X >= 0.99f, "the crate stays ahead of the pusher");
    }

    [Fact]
    public void A_collider_on_a_child_moves_with_the_parents_body_and_scales_with_it()
    {
        using var host = new HeadlessHost();
        Ground(top: -1.5f);
        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // The child gets a collider but no body of its own, so its circle must hold up the parent
        // when it lands.
        parent.AddComponent<Rigidbody2D>();
        var child = new SceneObject("child", parent);
        child.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        child.AddComponent<CircleCollider2D>().Radius = 0.25f; // 0.5 in the world, centred 1 unit below the parent
        host.Advance(3f);
        // Floor top, plus the circle's world radius, plus the 0.5 · 2 = 1 unit between child and
        // parent, which gives 0.
        Assert.Equal(-1.5f + 0.5f + 1f, parent.Pos().Y, 0.05f);
        Assert.Equal(parent.Pos().Y - 1f, child.Pos().Y, 0.001f);
    }

    [Fact]
    public void Two_identical_runs_give_identical_positions()
    {
        // Each run has its own host, and the tuples are compared without a tolerance, so the
        // smallest difference in position or angle fails.
        Assert.Equal(Run(), Run());

        static List<(float, float, float)> Run()
        {
            using var host = new HeadlessHost();
            Ground(top: -5f);
            Box("wall-l", new Vector2(-3.5f, 0), new Vector2(1, 12));
            Box("wall-r", new Vector2(3.5f, 0), new Vector2(1, 12));
            var bodies = new List<SceneObject>();
            for (var i = 0; i < 12; i++)
            {
                // X runs from -2.5 to 2.23, between the walls' inner faces at ±3, and each start
                // is 0.7 higher than the last, so the bodies come down one after another.
                var b = i % 2 == 0
                    ? Ball("b" + i, new Vector2(-2.5f + i * 0.43f, 1f + i * 0.7f), 0.3f)
                    : Box("b" + i, new Vector2(-2.5f + i * 0.43f, 1f + i * 0.7f), new Vector2(0.5f, 0.4f), RigidbodyType2D.Dynamic);
                b.GetComponent<Collider2D>()!.Bounciness = 0.4f;
                // Gives -1, 0 and 1 in turn, so that neighbours are pushed different ways.
                b.GetComponent<Rigidbody2D>()!.AddImpulse(new Vector2(i % 3 - 1, 0));
                bodies.Add(b);
            }
            host.Advance(4f);
            // ToList reads the poses now; a lazy query would be read after the host has been
            // disposed.
            return bodies.Select(b => (b.Pos().X, b.Pos().Y, b.Transform.EulerAngles.Z)).ToList();
        }
    }
}
