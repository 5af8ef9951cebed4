/*
 * Exercises the visual effects one at a time in a hosted scene, mostly by starting an effect,
 * advancing the host by a known time and reading the resulting transform, alpha or draw list.
 * Times are chosen to fall just before and just after a limit, so changing a duration in the game
 * code means changing the steps here too. Objects built by hand are kept inactive until their
 * fields are set, because components take their settings when they come on. The tutorial tests use
 * the menu scene and the remaining hosted ones the regular scene.
 */
using System.Numerics;
using DoridAvire;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Physics;
using Vantiro.Engine.UI;

namespace Vantiro.Slicing.Tests.Scene;

/// <summary>Camera shake, colour fringe, splatter fade, trail reset, scatter and the tutorial.</summary>
public class EffectTests
{
    /// <summary>
    /// Full strength lasts 0.75 * 0.5 = 0.375 s, leaving 0.125 s to die out. At 0.4375 s half of
    /// that remainder has passed, which gives 0.5.
    /// </summary>
    [Theory]
    // elapsed, damper of a 0.5 s shake
    [InlineData(0.1f, 1f)]
    [InlineData(0.375f, 1f)]
    [InlineData(0.4375f, 0.5f)]
    [InlineData(0.5f, 0f)]
    public void The_shake_runs_full_for_three_quarters_then_dies_out(float e, float damper) =>
        Assert.Equal(damper, SimpleCameraShake.Damper(e, 0.5f), 4);

    [Fact]
    public void A_shake_restarted_mid_way_still_ends_exactly_where_the_camera_was()
    {
        using var g = new SlicingHost(scene: SlicingScenes.RegularSceneName);
        g.Host.Step();
        var cam = Camera.Main!.Object;
        var shake = cam.GetComponent<SimpleCameraShake>()!;
        var start = cam.Transform.Position;
        shake.StartShake();
        g.Host.Advance(0.1f);
        Assert.NotEqual(start, cam.Transform.Position);
        g.Host.Advance(0.1f);
        // The camera is off its place at this moment. A restart that took the current position as
        // its home would leave the camera displaced, and the exact comparison at the end would
        // fail.
        shake.StartShake();                                            // a second bomb 0.2 s later
        g.Host.Advance(0.1f);
        Assert.Equal(1f, shake.LastDamper);                            // full strength again
        // This makes 0.7 s since the restart, enough for the second shake to finish.
        g.Host.Advance(0.6f);
        Assert.Equal(start, cam.Transform.Position);
    }

    [Fact]
    public void The_fringe_rises_to_its_maximum_and_falls_back_and_reaches_the_frame()
    {
        using var g = new SlicingHost(scene: SlicingScenes.RegularSceneName);
        g.Host.Step();
        var fringe = Camera.Main!.GetComponent<ChromaticAberration>()!;
        fringe.speedMulti = 10f;
        fringe.StartAberration();
        var peak = 0f;
        var drawn = 0f;
        // The frame of the maximum is not fixed, so both the component's value and the offset in
        // the drawn frame are followed as running maxima. The second shows that the strength
        // really arrives in the draw output.
        for (var i = 0; i < 32; i++)
        {
            g.Host.Step();
            peak = MathF.Max(peak, fringe.elapsed);
            drawn = MathF.Max(drawn, g.Host.Draw().AberrationOffset);
        }
        Assert.True(peak >= 5f, $"strength {peak}");
        Assert.True(drawn > 4f);
        g.Host.Advance(0.55f);
        Assert.True(fringe.elapsed <= 0f, $"strength {fringe.elapsed}");
        g.Host.Step(2);
        // The strength may end slightly below zero, so a negative offset is counted as no fringe.
        Assert.Equal(0f, MathF.Max(0f, g.Host.Draw().AberrationOffset));
    }

    /// <summary>
    /// Each measure is compared with the flag itself, so the test works both ways: with the flag
    /// off the same shake, fringe, ring and pop must appear. A run in which the effects simply
    /// never started therefore fails the false case.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_reduced_motion_a_bomb_neither_shakes_nor_flashes_the_screen_and_a_combo_does_not_pop(bool reduce)
    {
        var prefs = new Vantiro.Engine.Storage.MemoryPreferenceStore();
        // The preference is written before the host is made, so it is already there when the scene
        // loads.
        prefs.SetInt(Motion.PreferenceKey, reduce ? 1 : 0);
        using var g = new SlicingHost(prefs, SlicingScenes.RegularSceneName);
        g.Launcher.timeBetweenLaunches = 1e6f;
        g.Host.Step();
        var cam = Camera.Main!.Object;
        var start = cam.Transform.Position;
        g.PlaceBomb(Vector3.Zero).GetComponent<DestroyBomb>()!.GameOverBombDestroy();
        var (moved, fringe, ring, pop) = (0f, 0f, 0f, 0f);
        for (var i = 0; i < 20; i++)
        {
            g.Host.Step();
            moved = MathF.Max(moved, Vector3.Distance(start, cam.Transform.Position));
            fringe = MathF.Max(fringe, g.Host.Draw().AberrationOffset);
            // The flash need not exist in each frame. When it is never found, ring stays 0, which
            // also passes as no flash under reduced motion.
            if (SceneObject.Find("Flash") is { } flash) ring = MathF.Max(ring, flash.Transform.LocalScale.X);
        }
        var combo = SceneObject.FindFirst<BallDestroyCombo>()!;
        // Three balls recorded without a step between them share one moment, so they count as a
        // combo.
        for (var i = 0; i < 3; i++) combo.CheckTimeAndRecordBall(Vector3.Zero);
        for (var i = 0; i < 6; i++)
        {
            g.Host.Step();
            pop = MathF.Max(pop, SceneObject.Find("ComboRect")!.Transform.LocalScale.X);
        }
        Assert.Equal(reduce, moved == 0f);
        Assert.Equal(reduce, fringe == 0f);
        // A scale of 1 is the resting size; the extra 0.01 allows for rounding.
        Assert.Equal(reduce, ring <= 1.01f);
        Assert.Equal(reduce, pop <= 1.01f);
    }

    [Fact]
    public void A_splatter_fades_after_its_wait_and_is_gone_two_seconds_later()
    {
        using var g = new SlicingHost(scene: SlicingScenes.RegularSceneName);
        var splat = new SceneObject("Splat");
        var r = splat.AddComponent<SpriteRenderer>();
        r.Color = Color.White;
        var fade = splat.AddComponent<SplatterFade>();
        // The fade reads its wait when it is created: make one with a 3 s wait.
        EngineObject.Destroy(splat);
        g.Host.Step();
        splat = new SceneObject("Splat");
        // The object stays off while the wait is set, so the fade wakes with 3 s and not with its
        // default.
        splat.SetActive(false);
        r = splat.AddComponent<SpriteRenderer>();
        r.Color = Color.White;
        splat.AddComponent<SplatterFade>().timeBeforeFadeStarts = 3f;
        splat.SetActive(true);
        g.Host.Advance(2.9f);
        Assert.Equal(1f, r.Alpha);
        // Now 3.95 s have passed, 0.95 s into the fade, and the splatter is nearly invisible. The
        // next advance brings the total to 5.05 s, just past the wait plus two seconds, when the
        // object must be destroyed.
        g.Host.Advance(1.05f);
        Assert.True(r.Alpha < 0.1f, $"alpha {r.Alpha}");
        g.Host.Advance(1.1f);
        Assert.False(splat.IsAlive());
    }

    [Fact]
    public void The_blade_trail_starts_afresh_each_time_the_blade_comes_on()
    {
        using var g = new SlicingHost(scene: SlicingScenes.RegularSceneName);
        var blade = g.Slicer.sliceColliderParent!;
        var trail = blade.GetComponent<BladeTrail>()!;
        var helper = blade.GetComponent<TrailRendererHelper>()!;
        Assert.Equal(0.16f, helper.mTime);
        blade.SetActive(true);
        // The zero lifetime can be seen only before the next step, which puts back the helper's
        // time. Stepping first would hide the reset.
        Assert.Equal(0f, trail.Lifetime);
        g.Host.Step();
        Assert.Equal(0.16f, trail.Lifetime);
    }

    [Fact]
    public void The_trail_reaches_the_finger_of_this_frame_tapered_from_the_tail_with_a_glow()
    {
        using var g = new SlicingHost(scene: SlicingScenes.RegularSceneName);
        g.Launcher.timeBetweenLaunches = 1e6f;
        g.Host.PointerDown(300, 400);
        // Seven moves, from x 340 to 700, arrive without a step between them. The slicer has had
        // no tick to follow, while the drawing that comes next must already use the last pointer
        // position.
        for (var x = 340; x <= 700; x += 60) g.Host.PointerMove(x, 400);
        var lines = g.Host.Draw().Items.ToArray().Where(c => c.Kind == Vantiro.Engine.Drawing.DrawKind.Polyline).ToList();
        Assert.Equal(3, lines.Count);                        // halo, glow and core
        foreach (var l in lines)
        {
            // Points run from tail to head, so index 0 is the oldest end and the last index is the
            // one at the finger.
            var head = l.Points![l.PointCount - 1];
            Assert.Equal(700f, head.X, 0.5f);                   // the pointer now, not the slicer a frame behind
            Assert.True(l.Widths![0] < l.Widths[l.PointCount - 1] / 3f, "thin at the tail, wide at the head");
        }
        Assert.True(lines[0].Widths![lines[0].PointCount - 1] > 2f * lines[2].Widths![lines[2].PointCount - 1], "the glow is wider than the core");
        // Gives the head check its meaning: the slicer is still more than one world unit behind,
        // so a trail drawn from the slicer could not have ended at 700.
        Assert.True(g.Slicer.Transform.Position.X < Camera.Main!.ScreenToWorld(new Vector2(700, 400)).X - 1f);
    }

    [Theory]
    // push amount, whether the pieces move apart
    [InlineData(900f, true)]
    [InlineData(0f, false)]
    public void Pieces_are_pushed_apart_only_with_a_push_amount(float push, bool apart)
    {
        using var g = new SlicingHost(scene: SlicingScenes.RegularSceneName);
        // Without gravity the push is the only thing that can move the pieces.
        Physics2D.Gravity = Vector2.Zero;
        var root = new SceneObject("Pieces");
        // The group is assembled while inactive, so that both children and the push settings are
        // in place when the scatter component wakes.
        root.SetActive(false);
        var a = new SceneObject("A", root);
        a.Transform.LocalPosition = new Vector3(-1, 0, 0);
        a.AddComponent<Rigidbody2D>();
        a.AddComponent<CircleCollider2D>();
        var b = new SceneObject("B", root);
        b.Transform.LocalPosition = new Vector3(1, 0, 0);
        b.AddComponent<Rigidbody2D>();
        b.AddComponent<CircleCollider2D>();
        var s = root.AddComponent<ScatterAndDestroy>();
        (s.pushChildAmount, s.delay) = (push, 1f);
        root.SetActive(true);
        g.Host.Advance(0.2f);
        var gap = b.Transform.Position.X - a.Transform.Position.X;
        // The pieces start 2 units apart, at -1 and 1, so a gap above 2.5 can come only from the
        // push. Spin is tied to it as well: with no push the angular velocity stays exactly 0.
        Assert.Equal(apart, gap > 2.5f);
        Assert.Equal(push == 0f, b.GetComponent<Rigidbody2D>()!.AngularVelocity == 0f);
        // Takes the total to 1.2 s, past the 1 s delay after which the group is destroyed.
        g.Host.Advance(1f);
        Assert.False(root.IsAlive());
        Assert.False(a.IsAlive());                                     // the pieces go with their group
    }

    [Fact]
    public void The_tutorial_shows_for_its_time_at_the_first_visit_only()
    {
        using var g = new SlicingHost(scene: SlicingScenes.MenuSceneName);
        var canvas = SceneObject.Find("TutorialCanvas")!;
        // The card must survive 7.5 s and be gone at 8.1 s. Its end also stores the key, which is
        // what keeps it away when the same host loads the menu again.
        g.Host.Advance(7.5f);
        Assert.True(canvas.IsAlive());
        g.Host.Advance(0.6f);
        Assert.False(canvas.IsAlive());
        Assert.Equal(1, g.Prefs.GetInt(Tags.tutorialKey));

        g.Load(SlicingScenes.MenuSceneName);
        g.Host.Step();
        Assert.Null(SceneObject.Find("TutorialCanvas"));
    }

    [Fact]
    public void The_tutorial_card_leaves_the_start_balls_and_their_notes_uncovered()
    {
        using var g = new SlicingHost(scene: SlicingScenes.MenuSceneName);
        g.Host.Advance(0.5f);
        var card = (RectTransform)SceneObject.Find("Tutorial")!.Transform;
        var (x, y, w, h) = card.Rect;
        var a = Camera.WorldToScreenPoint(card.TransformPoint(new Vector3(x, y, 0)));
        var b = Camera.WorldToScreenPoint(card.TransformPoint(new Vector3(x + w, y + h, 0)));
        // Screen y grows downwards, so the smaller value is the top edge. Taking the minimum and
        // maximum of two opposite corners works whichever way the canvas axis points.
        var cardTop = MathF.Min(a.Y, b.Y);
        Assert.True(MathF.Max(a.Y, b.Y) <= 720f, "the card runs off the screen");

        var measure = new ApproximateTextMeasurer();
        var draw = g.Host.Draw();
        foreach (var text in new[] { "Regular", "Chill", "Best 0", "No bombs, no end" })
        {
            // Single demands that each text is drawn exactly once; a missing or doubled label
            // throws here.
            var cmd = draw.Items.ToArray().Single(c => c.Kind == DrawKind.Text && c.Text == text);
            var bottom = cmd.Center.Y + measure.Measure(text, cmd.FontSize).Y / 2;
            Assert.True(bottom <= cardTop, $"\"{text}\" reaches y {bottom}, the card starts at {cardTop}");
        }
        foreach (var label in new[] { "Regular", "Chill" })
            Assert.True(g.ScreenOf(SceneObject.Find("StartBall-" + label)!.Transform.Position).Y < cardTop);
    }

    [Fact]
    public void The_press_on_the_pause_button_dismisses_the_tutorial_while_paused()
    {
        using var g = new SlicingHost(scene: SlicingScenes.MenuSceneName);
        g.Host.Advance(0.5f);
        g.Host.Click(SceneObject.Find("Settings")!);
        Assert.Equal(0f, Time.TimeScale);
        // The time scale is 0 at this point, so the dismissal must count real time. On scaled time
        // the card would stay up for as long as the game is paused.
        g.Host.Advance(0.6f);
        Assert.Null(SceneObject.Find("TutorialCanvas"));
    }

    [Fact]
    public void A_press_dismisses_the_tutorial_half_a_second_later()
    {
        using var g = new SlicingHost(scene: SlicingScenes.MenuSceneName);
        g.Host.PointerDown(640, 650);
        // Checks at 0.45 s and 0.55 s enclose the half second. The pointer is released only
        // afterwards, so the press alone must be enough.
        g.Host.Advance(0.45f);
        Assert.NotNull(SceneObject.Find("TutorialCanvas"));
        g.Host.Advance(0.1f);
        Assert.Null(SceneObject.Find("TutorialCanvas"));
        g.Host.PointerUp(640, 650);
    }
}
