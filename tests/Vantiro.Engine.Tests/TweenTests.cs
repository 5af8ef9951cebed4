/*
 * Checks how tweens behave over time on a headless host: where they land, delays, completion
 * callbacks, killing, destroyed targets, game and real time, and loops. A tween is created through
 * Tweener, set up by chained calls, and then driven only by the host's Advance and Step. Value
 * tweens pass each number to a callback that stores it in a local, while the others are read from
 * the object they change. Tests that check a value part way use linear easing, so that the value
 * is in proportion to the time passed.
 */
using System.Numerics;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Tweens;
using Vantiro.Engine.UI;

namespace Vantiro.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// Each name selects a branch of the switch below. "anchor move" is handled by the default
    /// branch, so a new name without its own case would run that one.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "move", "local move", "scale", "fade", "anchor move" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_tween_lands_exactly_on_its_end_value_whatever_the_easing(string kind)
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // At 61 frames a second, 0.37 s is about 22.6 frames. No frame falls on the end, so
            // the end value has to be set and not merely reached.
            using var host = new HeadlessHost { FrameTime = 1f / 61f };
            var canvas = Canvas.Create();
            var o = UIFactory.Panel(canvas.Object, "o", new(100, 100), new(13.7f, -4.1f));
            o.Transform.LocalScale = new Vector3(0.3f, 0.7f, 1f);
            var image = o.GetComponent<Image>()!;
            var toV = new Vector3(1.2345f, -6.789f, 0.1f);
            // Each branch compares with == and no tolerance, so even a rounding error in the last
            // digit fails.
            Func<bool> landed;
            switch (kind)
            {
                case "move": Tweener.Move(o.Transform, toV, 0.37f).SetEase(ease); landed = () => o.Transform.Position == toV; break;
                case "local move": Tweener.LocalMove(o.Transform, toV * 100, 0.37f).SetEase(ease); landed = () => o.Transform.LocalPosition == toV * 100; break;
                case "scale": Tweener.Scale(o.Transform, toV, 0.37f).SetEase(ease); landed = () => o.Transform.LocalScale == toV; break;
                case "fade": Tweener.Fade(image, 0.123f, 0.37f).SetEase(ease); landed = () => image.Alpha == 0.123f; break;
                default: Tweener.AnchorMove(o.RectTransform, new(-77.7f, 33.3f), 0.37f).SetEase(ease); landed = () => o.RectTransform.AnchoredPosition == new Vector2(-77.7f, 33.3f); break;
            }
            host.Advance(0.5f);
            // The message names the easing because the loop runs all of them within one test case.
            Assert.True(landed(), $"{kind} with {ease} did not land exactly");
        }
    }

    [Theory]
    [MemberData(nameof(Eases))]
    public void Every_easing_starts_at_zero_and_ends_at_one_exactly(Ease ease)
    {
        Assert.Equal(0f, Easing.Apply(ease, 0f));
        Assert.Equal(1f, Easing.Apply(ease, 1f));
    }

    public static TheoryData<Ease> Eases => new(Enum.GetValues<Ease>());

    [Fact]
    public void A_delay_holds_the_tween_and_the_start_value_is_read_when_it_ends()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("o").Transform;
        Tweener.LocalMove(t, new Vector3(10, 0, 0), 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        host.Advance(0.3f);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        t.LocalPosition = new Vector3(4, 0, 0); // moved by someone else during the delay
        // The first 0.2 s finishes the delay and the next 0.5 s is half the duration: 4 + 0.5 × 6
        // = 7. A start value read when the tween was created would give 5.
        host.Advance(0.2f + 0.5f);
        Assert.InRange(t.LocalPosition.X, 6.8f, 7.2f); // half way from 4 to 10
    }

    [Fact]
    public void The_completion_callback_runs_once()
    {
        using var host = new HeadlessHost();
        var done = 0;
        var tween = Tweener.Value(0, 1, 0.2f, _ => { }).OnComplete(() => done++);
        host.Advance(1f);
        // The tween ended long before, at 0.2 s, so completing it now must not run the callback a
        // second time.
        tween.Kill(complete: true);
        host.Advance(0.2f);
        Assert.Equal(1, done);
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Kill_stops_the_tween_and_with_complete_jumps_to_the_end(bool complete, int callbacks)
    {
        using var host = new HeadlessHost();
        var value = 0f;
        var done = 0;
        var tween = Tweener.Value(0, 10, 1f, v => value = v).SetEase(Ease.Linear).OnComplete(() => done++);
        host.Advance(0.5f);
        // Kept so that a plain kill can be checked exactly: the value must not move during the
        // second that follows.
        var midway = value;
        tween.Kill(complete);
        host.Advance(1f);
        Assert.Equal(complete ? 10f : midway, value);
        Assert.Equal(callbacks, done);
        Assert.InRange(midway, 4f, 6f);
    }

    [Fact]
    public void Destroying_the_target_ends_its_tweens_without_completing_them()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        var done = 0;
        var tween = Tweener.Scale(o.Transform, 3f, 1f).OnComplete(() => done++);
        host.Advance(0.2f);
        EngineObject.Destroy(o);
        // Longer than the 0.8 s the tween had left, so it would have completed here if it were
        // still running.
        host.Advance(1f);
        Assert.False(tween.IsActive);
        Assert.Equal(0, done);
    }

    private sealed class Extra : Component { }

    [Fact]
    public void Destroying_one_component_leaves_the_objects_tweens_running()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        // A component that has nothing to do with the tween, whose target is the transform.
        // Destroying it must not be taken for the destruction of the object.
        var extra = o.AddComponent<Extra>();
        var tween = Tweener.Scale(o.Transform, 3f, 0.5f);
        host.Step();
        EngineObject.Destroy(extra);
        host.Advance(1f);
        Assert.Equal(new Vector3(3f), o.Transform.LocalScale);
        // Together with the scale of 3 this shows that the tween ended by finishing and was not
        // cut off.
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_tweens_and_real_time_tweens_go_on()
    {
        using var host = new HeadlessHost();
        var game = 0f;
        var real = 0f;
        Tweener.Value(0, 1, 0.5f, v => game = v).SetEase(Ease.Linear);
        Tweener.Value(0, 1, 0.5f, v => real = v).SetEase(Ease.Linear).UseRealTime();
        host.Advance(0.2f);
        var frozen = game;
        Time.TimeScale = 0;
        // The real-time tween gets 0.2 + 1 = 1.2 s and passes its 0.5 s end, while the game-time
        // one stays at about 0.4.
        host.Advance(1f);
        Assert.Equal(frozen, game);
        Assert.Equal(1f, real);
        Time.TimeScale = 1;
        // The frozen tween has about 0.3 s left, so it finishes from where it stopped.
        host.Advance(0.5f);
        Assert.Equal(1f, game);
    }

    [Fact]
    public void A_real_time_tween_started_after_a_pause_runs_its_full_duration()
    {
        using var host = new HeadlessHost();
        Time.TimeScale = 0;
        host.Advance(2f); // real time now runs ahead of game time
        var value = 0f;
        // The start must be taken from the real clock. Measured from game time, the tween would
        // already be 2 s old and would jump to 1 instead of reaching about 0.5.
        Tweener.Value(0, 1, 1f, v => value = v).SetEase(Ease.Linear).UseRealTime();
        host.Advance(0.5f);
        Assert.InRange(value, 0.4f, 0.6f);
    }

    /// <summary>
    /// The count is the total number of plays, so 3 restarts twice. Both 1 and 0 play once and
    /// still complete.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void Loops_repeat_from_the_start_value_the_given_number_of_times(int loops, int restarts)
    {
        using var host = new HeadlessHost();
        var starts = 0;
        var done = 0;
        var last = 0f;
        // With linear easing from 0 to 1 the value falls only when a loop begins again, so each
        // fall counts as one restart.
        Tweener.Value(0, 1, 0.2f, v => { if (v < last) starts++; last = v; }).SetEase(Ease.Linear).SetLoops(loops).OnComplete(() => done++);
        // Three loops take 0.6 s, so 2 s is ample, and a loop too many would show up in the
        // counts.
        host.Advance(2f);
        Assert.Equal(restarts, starts);
        Assert.Equal(1, done);
        Assert.Equal(1f, last);
    }
}
