/*
 * Drives ScriptRunner one Step per frame with made-up times, so the tests need neither a window
 * nor a real clock. Play parses a script, steps the runner until it finishes and returns the sink,
 * which has noted each call together with its frame number. The expected lists therefore check
 * order and timing at once. Tests that must act between frames, to fail the script or to change
 * what is on screen, call Step themselves.
 */
using System.Numerics;
using Vantiro.Desktop.Automation;
using Vantiro.Engine;

namespace Vantiro.Desktop.Tests;

public class ScriptRunnerTests
{
    private sealed class RecordingSink : IScriptSink
    {
        public int Frame;
        public readonly List<string> Events = new();
        /// <summary>
        /// The loop that drives the runner advances Frame after each Step, so an event carries the
        /// number of the frame that caused it.
        /// </summary>
        private void Add(string e) => Events.Add($"{Frame}:{e}");
        public void PointerDown(Vector2 p) => Add($"down {p.X} {p.Y}");
        public void PointerMove(Vector2 p) => Add($"move {p.X} {p.Y}");
        public void PointerUp(Vector2 p) => Add($"up {p.X} {p.Y}");
        public void KeyDown(Key key) => Add($"keydown {key}");
        public void KeyUp(Key key) => Add($"keyup {key}");
        public void Type(string text) => Add($"type {text}");
        public void Shot(string path) => Add($"shot {path}");
        public void Quit() => Add("quit");
        /// <summary>What is on screen now, by name (tests change it between frames).</summary>
        public readonly Dictionary<string, Vector2> Targets = new();
        public Vector2? FindTapTarget(string name) => Targets.TryGetValue(name, out var p) ? p : null;
    }

    /// <summary>Runs frames of <paramref name="dt"/> real seconds until the script ends (or a frame limit).</summary>
    private static (RecordingSink Sink, ScriptRunner Runner) Play(string script, double dt = 0.1, int maxFrames = 200)
    {
        var sink = new RecordingSink();
        var runner = new ScriptRunner(ScriptParser.Parse(script), sink);
        // Time is computed from the frame number, not summed up, so rounding errors do not grow: 3
        // * 0.1 is just above 0.3 in a double, and a wait of 0.3 ends in frame 3. The limit stops
        // a script that would never finish.
        for (; sink.Frame < maxFrames && !runner.Finished; sink.Frame++) runner.Step(sink.Frame * dt);
        return (sink, runner);
    }

    [Fact]
    public void Each_action_gets_its_own_frame_and_a_click_spans_two()
    {
        // The click after quit must leave no event.
        var (sink, _) = Play("click 10 20\nkey Enter\ntype hi there\nshot a.png\nquit\nclick 1 1");
        Assert.Equal(
            ["0:down 10 20", "1:up 10 20", "2:keydown Enter", "3:keyup Enter", "4:type hi there", "5:shot a.png", "6:quit"],
            sink.Events);
    }

    [Fact]
    public void Waits_count_real_time_and_frames_count_frames()
    {
        // Frames are 0.1 s apart: "wait 0.3" starting at t=0 lets the next command run at t=0.3 (frame 3).
        var (sink, _) = Play("wait 0.3\ndown 1 1\nframes 2\nup 1 1\nwait 0\nmove 2 2");
        // "frames 2" takes up frames 4 and 5, so the release comes in 6. "wait 0" costs no frame,
        // and the move follows directly in 7.
        Assert.Equal(["3:down 1 1", "6:up 1 1", "7:move 2 2"], sink.Events);
    }

    [Fact]
    public void A_drag_presses_moves_along_the_line_by_real_time_and_releases_at_the_end()
    {
        var (sink, _) = Play("drag 0 0 100 0 0.2", dt: 0.1);
        // At 0.1 of 0.2 seconds the pointer is half way, at x 50. The end point gets a move of its
        // own, and the release waits for the next frame.
        Assert.Equal(["0:down 0 0", "1:move 50 0", "2:move 100 0", "3:up 100 0"], sink.Events);

        var (instant, _) = Play("drag 0 0 100 0 0");
        // With no duration there is no fraction of the way to compute, yet the move to the end
        // still comes before the release.
        Assert.Equal(["0:down 0 0", "1:move 100 0", "2:up 100 0"], instant.Events);
    }

    [Fact]
    public void A_failure_stops_the_script()
    {
        var sink = new RecordingSink();
        var runner = new ScriptRunner(ScriptParser.Parse("shot a.png\nclick 1 1"), sink);
        runner.Step(0);
        runner.Fail("cannot write a.png");
        runner.Step(1);
        Assert.True(runner.Finished);
        // The message is kept as given, with no source or line in front, and the second Step has
        // not run the click.
        Assert.Equal("cannot write a.png", runner.Error);
        Assert.Equal(["0:shot a.png"], sink.Events);
    }

    [Fact]
    public void A_tap_looks_its_target_up_when_it_runs_and_presses_its_centre()
    {
        var sink = new RecordingSink();
        var runner = new ScriptRunner(ScriptParser.Parse("wait 0.2\ntap Play games\nkey a", "s.txt"), sink);
        // Play offers no way to change Targets between frames, so this test has its own loop.
        for (; sink.Frame < 10 && !runner.Finished; sink.Frame++)
        {
            // The button appears only after the script was read, as a scene's buttons do.
            if (sink.Frame == 1) sink.Targets["Play games"] = new Vector2(360, 700);
            if (sink.Frame == 3) sink.Targets.Clear();   // gone once pressed: the release still lands where the press was
            runner.Step(sink.Frame * 0.1);
        }
        Assert.Null(runner.Error);
        Assert.Equal(["2:down 360 700", "3:up 360 700", "4:keydown A", "5:keyup A"], sink.Events);
    }

    [Fact]
    public void A_tap_with_nothing_visible_by_that_name_stops_the_script_at_its_line()
    {
        var (sink, runner) = Play("click 1 1\n\ntap Settings\nclick 2 2");
        Assert.True(runner.Failed);
        Assert.Equal("script:3: no visible \"Settings\"", runner.Error);
        Assert.Equal(["0:down 1 1", "1:up 1 1"], sink.Events);
    }

    [Fact]
    public void A_hold_keeps_its_key_down_for_its_real_seconds()
    {
        var (sink, _) = Play("hold Space 0.3\nkey Enter", dt: 0.1);
        // The first frame at or past 0.3 seconds is 3. The release uses up that frame, so Enter
        // goes down in 4.
        Assert.Equal(["0:keydown Space", "3:keyup Space", "4:keydown Enter", "5:keyup Enter"], sink.Events);

        // A hold of no time still spans two frames, so the game sees the key down.
        var (instant, _) = Play("hold Space 0");
        Assert.Equal(["0:keydown Space", "1:keyup Space"], instant.Events);
    }
}
