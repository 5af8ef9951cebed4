/*
 * Checks which enter and exit events a pair of colliders reports, and to whom, as bodies land,
 * leave, sweep through triggers, ignore each other's layers, get destroyed or go inactive. A test
 * builds its scene under a HeadlessHost, attaches recorders before time runs, advances the host
 * and compares the logged strings in order. After a change such as SetActive the tests step the
 * host once more before they read the logs again. Tests that rely on single steps set FrameTime to
 * 0.02, so that one frame is one physics step.
 */
using System.Numerics;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Physics;
using static Vantiro.Engine.Tests.Physics.PhysicsFixture;

namespace Vantiro.Engine.Tests.Physics;

public class ContactEventTests
{
    /// <summary>
    /// The ball's underside starts at y = 0.5 and the floor's top is at -1.5, so it drops 2 units
    /// and lands at about 6.3 units a second (the square root of 2 * 9.81 * 2), well over the 4
    /// asked for below.
    /// </summary>
    [Fact]
    public void Landing_and_leaving_fire_collision_enter_and_exit_on_both_sides()
    {
        using var host = new HeadlessHost();
        var ground = Ground(top: -1.5f);
        var ball = Ball("ball", new Vector2(0, 1f));
        var groundLog = ground.Record();
        var ballLog = ball.Record();

        host.Advance(2f);
        Assert.Equal(new[] { "CollisionEnter:ball" }, groundLog.Events);
        Assert.Equal(new[] { "CollisionEnter:ground" }, ballLog.Events);
        var hit = ballLog.Collisions[0];
        // A collision is told from the receiver's side: Collider belongs to the other party and
        // OtherCollider to the receiver. The ground's record of the same hit has the two swapped
        // and its normal turned round.
        Assert.Same(ground.GetComponent<Collider2D>(), hit.Collider);
        Assert.Same(ball.GetComponent<Collider2D>(), hit.OtherCollider);
        Assert.True(hit.ContactCount >= 1);
        Assert.True(hit.GetContact(0).Normal.Y > 0.99f, "the ball's normal points up, away from the ground");
        Assert.True(hit.RelativeVelocity.Y > 4f, "the ground rises towards the falling ball");
        Assert.True(groundLog.Collisions[0].GetContact(0).Normal.Y < -0.99f);

        // Thrown up at 6 units a second, the ball is still about 1.4 units above the floor after
        // 0.3 s, so the exit is logged and a second enter has had no time to follow.
        ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, 6f);
        host.Advance(0.3f);
        Assert.Equal(new[] { "CollisionEnter:ball", "CollisionExit:ball" }, groundLog.Events);
        Assert.Equal(new[] { "CollisionEnter:ground", "CollisionExit:ground" }, ballLog.Events);
    }

    /// <summary>
    /// A null body gives the mover no Rigidbody2D, which differs from a static one: a static
    /// rigidbody still yields events when its transform is moved, while two bare colliders yield
    /// none even with both as triggers.
    /// </summary>
    public static TheoryData<string, RigidbodyType2D?, bool, bool, bool> TriggerCases => new()
    {
        // case, mover body (null = none), mover is trigger, stand is trigger, events expected
        { "dynamic through a static trigger", RigidbodyType2D.Dynamic, false, true, true },
        { "kinematic through a static trigger", RigidbodyType2D.Kinematic, false, true, true },
        { "kinematic trigger through a static trigger", RigidbodyType2D.Kinematic, true, true, true },
        { "kinematic trigger through a static wall", RigidbodyType2D.Kinematic, true, false, true },
        { "static rigidbody trigger moved by its transform", RigidbodyType2D.Static, true, false, true },
        { "two colliders without rigidbodies", null, true, true, false },
    };

    /// <summary>
    /// The stand reaches from x = -0.5 to 0.5 and the mover's radius is 0.25, so they overlap while
    /// the mover's centre is between about -0.75 and 0.75. The sweep starts and ends clear of that
    /// span, which gives one enter and one exit.
    /// </summary>
    [Theory]
    [MemberData(nameof(TriggerCases))]
    public void Triggers_report_enter_and_exit_for_every_body_type(string name, RigidbodyType2D? moverBody, bool moverTrigger, bool standTrigger, bool expected)
    {
        using var host = new HeadlessHost();
        var stand = Box("stand", Vector2.Zero, new Vector2(1, 1), trigger: standTrigger);
        var mover = Ball("mover", new Vector2(-2, 0), 0.25f, moverBody, moverTrigger);
        var standLog = stand.Record();
        var moverLog = mover.Record();
        var rb = mover.GetComponent<Rigidbody2D>();
        if (rb != null) rb.GravityScale = 0f;

        // Sweep from x = -2 to x = +2 over 2 seconds.
        for (var i = 0; i < 120; i++)
        {
            // Dynamic and kinematic movers are driven by a velocity that is set again before each
            // step. A static or missing rigidbody is placed through the transform instead, from -2
            // at i = 0 to 2 at i = 119.
            if (rb is { BodyType: not RigidbodyType2D.Static }) rb.Velocity = new Vector2(2f, 0);
            else mover.Transform.Position = new Vector3(-2f + 4f * i / 119f, 0, 0);
            host.Step();
        }

        // Where no events are expected the wanted list is empty, so a single stray event fails the
        // comparison too.
        var want = expected ? new[] { "TriggerEnter:", "TriggerExit:" } : Array.Empty<string>();
        Assert.True(want.Select(w => w + "mover").SequenceEqual(standLog.Events), $"{name}: stand got [{string.Join(", ", standLog.Events)}]");
        Assert.True(want.Select(w => w + "stand").SequenceEqual(moverLog.Events), $"{name}: mover got [{string.Join(", ", moverLog.Events)}]");
        Assert.True(mover.Pos().X > 1.5f, $"{name}: a trigger must not block the mover");
    }

    /// <summary>
    /// The ground's handler destroys the ball, spawns another and moves the floor while the contact
    /// is still being reported. The ball's log stays empty because the ball is gone before its own
    /// enter is delivered, yet the ground still gets the exit that pairs with its enter.
    /// </summary>
    [Fact]
    public void Destroying_and_creating_bodies_inside_a_handler_is_safe_and_the_destroyed_side_hears_nothing()
    {
        using var host = new HeadlessHost();
        var ground = Ground(top: -1.5f);
        var ball = Ball("ball", new Vector2(0, 0));
        var groundLog = ground.Record();
        var ballLog = ball.Record();
        SceneObject? spawned = null;
        groundLog.OnEnter = c =>
        {
            // Without this check the spawned ball's landing would run the rest of the handler
            // again, destroying it and lowering the floor once more.
            if (c.Object.Name != "ball") return;
            EngineObject.Destroy(c.Object);
            spawned = Ball("spawn", c.GetContact(0).Point + new Vector2(0, 2f));
            spawned.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, -1f);
            c.OtherCollider.Transform.Position += new Vector3(0, -0.5f, 0); // move the static floor too
        };

        host.Advance(3f);

        Assert.Empty(host.Errors());
        Assert.False(ball.IsAlive());
        Assert.Empty(ballLog.Events);
        Assert.Equal(new[] { "CollisionEnter:ball", "CollisionExit:ball", "CollisionEnter:spawn" }, groundLog.Events);
        var spawn = Assert.IsType<SceneObject>(spawned);
        // The floor's top went from -1.5 to -2, so a ball of radius 0.5 comes to rest with its
        // centre at -1.5.
        Assert.Equal(-1.5f, spawn.Pos().Y, 0.05f); // resting on the lowered floor
        Assert.Same(spawn.GetComponent<Collider2D>(), Physics2D.OverlapPoint(spawn.Pos()));
    }

    /// <summary>
    /// The child's circle has no rigidbody on its own object and is carried by the parent's, so one
    /// landing reaches the recorders on both objects, once each.
    /// </summary>
    [Fact]
    public void A_collider_on_a_child_reports_to_its_own_object_and_to_the_rigidbodys()
    {
        using var host = new HeadlessHost();
        var ground = Ground(top: -1.5f);
        var parent = new SceneObject("parent");
        parent.AddComponent<Rigidbody2D>();
        var child = new SceneObject("child", parent);
        child.AddComponent<CircleCollider2D>();
        var parentLog = parent.Record();
        var childLog = child.Record();
        var groundLog = ground.Record();

        host.Advance(2f);
        Assert.Equal(new[] { "CollisionEnter:ground" }, parentLog.Events);
        Assert.Equal(new[] { "CollisionEnter:ground" }, childLog.Events);
        Assert.Equal(new[] { "CollisionEnter:parent" }, groundLog.Events); // the other side is named by its rigidbody's object
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other_without_events()
    {
        using var host = new HeadlessHost();
        var ground = Ground(top: -1.5f);
        ground.Layer = 8;
        var ghost = Ball("ghost", new Vector2(-1, 0));
        ghost.Layer = 9;
        // The control: it keeps its default layer, so it must still land at y = -1, one radius
        // above the floor's top.
        var solid = Ball("solid", new Vector2(1, 0));
        var sensor = Box("sensor", new Vector2(-1, -3), new Vector2(2, 1), trigger: true);
        sensor.Layer = 8;
        var ghostLog = ghost.Record();
        Physics2D.IgnoreLayerCollision(8, 9);
        // Asked with the layers swapped, because an ignored pair has no order.
        Assert.True(Physics2D.GetIgnoreLayerCollision(9, 8));

        host.Advance(1.5f);
        // Free fall for 1.5 s covers about 11 units, so the ghost has had time to pass the sensor,
        // whose underside is at -3.5.
        Assert.True(ghost.Pos().Y < -4f, "the ghost falls through the floor and the sensor");
        Assert.Empty(ghostLog.Events);
        Assert.Equal(-1f, solid.Pos().Y, 0.05f);

        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.IgnoreLayerCollision(0, 32));
    }

    [Fact]
    public void Deactivating_one_side_ends_the_contact_for_the_other()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f }; // one physics step a frame
        var zone = Box("zone", Vector2.Zero, new Vector2(2, 2), trigger: true);
        var ball = Ball("ball", Vector2.Zero);
        // Without gravity the ball stays in the zone, so that only the switches below can end the
        // overlap.
        ball.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        var zoneLog = zone.Record();
        host.Step();
        Assert.Equal(new[] { "TriggerEnter:ball" }, zoneLog.Events);

        ball.SetActive(false);
        host.Step();
        Assert.Equal(new[] { "TriggerEnter:ball", "TriggerExit:ball" }, zoneLog.Events);

        ball.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "TriggerEnter:ball", "TriggerExit:ball", "TriggerEnter:ball" }, zoneLog.Events);

        // Now the receiver's own collider goes off. Its object stays active, so its recorder still
        // hears the exit.
        zone.GetComponent<Collider2D>()!.Enabled = false;
        host.Step();
        Assert.Equal(4, zoneLog.Events.Count);
        Assert.Equal("TriggerExit:ball", zoneLog.Events[^1]);
    }

    [Fact]
    public void A_pooled_object_keeps_its_body_and_shape_while_off_and_meets_things_where_it_comes_back()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var zone = Box("zone", new Vector2(5, 0), new Vector2(2, 2), trigger: true);
        var wall = Box("wall", new Vector2(-5, 0), new Vector2(1, 4)); // static, no rigidbody
        var bullet = Ball("bullet", Vector2.Zero, 0.3f);
        var rb = bullet.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = 0f;
        var circle = bullet.GetComponent<CircleCollider2D>()!;
        var wallCollider = wall.GetComponent<Collider2D>()!;
        var zoneLog = zone.Record();
        var bulletLog = bullet.Record();
        host.Step();
        // These references are what the identity checks below compare with. The wall has no
        // rigidbody, so its body is the one its collider owns.
        var (body, fixture, wallBody) = (rb.Body, circle.Fixture, wallCollider.OwnBody);
        Assert.NotNull(body);
        Assert.NotNull(fixture);

        // Off, moved into the zone, on again: the same body and fixture, and the zone sees it there.
        bullet.SetActive(false);
        wall.SetActive(false);
        host.Step();
        // Bounds is null while the object is off, although the fixture itself is kept.
        Assert.Null(circle.Bounds);
        bullet.Transform.Position = new Vector3(5, 0, 0);
        bullet.SetActive(true);
        wall.SetActive(true);
        host.Step();
        Assert.Same(body, rb.Body);
        Assert.Same(fixture, circle.Fixture);
        Assert.Same(wallBody, wallCollider.OwnBody);
        Assert.Equal(new[] { "TriggerEnter:bullet" }, zoneLog.Events);
        Assert.Equal(new Vector2(5, 0), circle.Bounds!.Value.Centre);

        // Off inside the zone ends the overlap as before; on again next to the wall and flying at it, it hits it.
        bullet.SetActive(false);
        host.Step();
        Assert.Equal(new[] { "TriggerEnter:bullet", "TriggerExit:bullet" }, zoneLog.Events);
        bullet.Transform.Position = new Vector3(-3.5f, 0, 0);
        bullet.SetActive(true);
        rb.Velocity = new Vector2(-10, 0);
        // The bullet's left edge is at -3.8 and the wall's face at -4.5. At 10 units a second that
        // gap of 0.7 closes in 0.07 s, about four of these twenty steps.
        host.Step(20);
        Assert.Contains("CollisionEnter:wall", bulletLog.Events);
        Assert.Same(body, rb.Body);

        // A shape changed while off is rebuilt at once when it comes back.
        bullet.SetActive(false);
        circle.Radius = 1f;
        bullet.SetActive(true);
        host.Step();
        Assert.NotSame(fixture, circle.Fixture);
        Assert.Equal(2f, circle.Bounds!.Value.Size.X, 3);

        // Destroyed, it leaves the world.
        EngineObject.Destroy(bullet);
        host.Step();
        Assert.Null(body!.World);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void Switching_off_a_platform_wakes_what_rests_on_it()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var platform = Box("platform", new Vector2(0, -1), new Vector2(4, 1), RigidbodyType2D.Static);
        var crate = Box("crate", new Vector2(0, 0.1f), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        host.Step(200); // settles and sleeps
        var rb = crate.GetComponent<Rigidbody2D>()!;
        Assert.True(rb.IsSleeping);
        // The sleeping crate rests at about y = 0. If it were not woken it would hang there;
        // awake, it falls roughly 1.8 units in the 0.6 s that follow, well past -1.
        platform.SetActive(false);
        host.Step(30);
        Assert.True(crate.Pos().Y < -1f);
    }
}
