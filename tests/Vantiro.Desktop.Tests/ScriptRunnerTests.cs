/*
 * Plays short scripts through ScriptRunner on a simulated clock and checks in which frame each
 * action reaches the sink. Play parses the script and calls Step once per frame with the elapsed
 * seconds, while RecordingSink notes each call with the frame number in front. An expected entry
 * such as "3:up 100 0" therefore fixes both order and timing.
 */
using System.Numerics;
using Vantiro.Desktop.Automation;
using Vantiro.Engine;

namespace Vantiro.Desktop.Tests;

public class ScriptRunnerTests
{
    private sealed class RecordingSink : IScriptSink
    {
        /// <summary>
        /// Advanced by Play, not by the sink. A test that calls Step itself leaves it at 0, so its
        /// events start with "0:".
        /// </summary>
        public int Frame;
        public readonly List<string> Events = new();
        private void Add(string e) => Events.Add($"{Frame}:{e}");
        /// <summary>
        /// Whole coordinates print without a decimal separator, so the expected strings do not
        /// depend on the culture.
        /// </summary>
        public void PointerDown(Vector2 p) => Add($"down {p.X} {p.Y}");
        public void PointerMove(Vector2 p) => Add($"move {p.X} {p.Y}");
        public void PointerUp(Vector2 p) => Add($"up {p.X} {p.Y}");
        public void KeyDown(Key key) => Add($"keydown {key}");
        public void KeyUp(Key key) => Add($"keyup {key}");
        public void Type(string text) => Add($"type {text}");
        public void Shot(string path) => Add($"shot {path}");
        public void Quit() => Add("quit");
    }

    /// <summary>Runs frames of <paramref name="dt"/> real seconds until the script ends (or a frame limit).</summary>
    private static (RecordingSink Sink, ScriptRunner Runner) Play(string script, double dt = 0.1, int maxFrames = 200)
    {
        var sink = new RecordingSink();
        var runner = new ScriptRunner(ScriptParser.Parse(script), sink);
        // The frame number rises after Step, so the first step is frame 0 at time 0. The limit
        // ends a script that would never finish, and the test then fails on its events instead of
        // hanging.
        for (; sink.Frame < maxFrames && !runner.Finished; sink.Frame++) runner.Step(sink.Frame * dt);
        return (sink, runner);
    }

    [Fact]
    public void Each_action_gets_its_own_frame_and_a_click_spans_two()
    {
        // The click behind quit must leave no trace, because quit ends the script.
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
        // "frames 2" takes up frames 4 and 5, so the release comes in frame 6. "wait 0" costs no
        // frame, so the move follows in frame 7.
        Assert.Equal(["3:down 1 1", "6:up 1 1", "7:move 2 2"], sink.Events);
    }

    [Fact]
    public void A_drag_presses_moves_along_the_line_by_real_time_and_releases_at_the_end()
    {
        var (sink, _) = Play("drag 0 0 100 0 0.2", dt: 0.1);
        // At 0.1 s half of the 0.2 s has passed, giving x = 50; at 0.2 s the end is reached, and
        // the release gets a frame of its own. A drag of zero seconds still makes one move to the
        // end point.
        Assert.Equal(["0:down 0 0", "1:move 50 0", "2:move 100 0", "3:up 100 0"], sink.Events);

        var (instant, _) = Play("drag 0 0 100 0 0");
        Assert.Equal(["0:down 0 0", "1:move 100 0", "2:up 100 0"], instant.Events);
    }

    [Fact]
    public void A_failure_stops_the_script()
    {
        var sink = new RecordingSink();
        var runner = new ScriptRunner(ScriptParser.Parse("shot a.png\nclick 1 1"), sink);
        runner.Step(0);
        // The failure is reported from outside, after the shot was handed to the sink. The next
        // Step must then not start the click.
        runner.Fail("cannot write a.png");
        runner.Step(1);
        Assert.True(runner.Finished);
        Assert.Equal("cannot write a.png", runner.Error);
        Assert.Equal(["0:shot a.png"], sink.Events);
    }
}
