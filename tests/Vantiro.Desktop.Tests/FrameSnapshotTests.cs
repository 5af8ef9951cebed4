/*
 * Tests the script runner's JSON shots, which write down a frame's draw list and UI objects
 * instead of an image. A headless host draws a small menu, a ScriptRunner steps through a parsed
 * script, and DrawnFrame reads the file back for the asserts. The runner gets only the script and
 * a sink, so the host's runtime must be made current before the first step.
 */
using System.Numerics;
using Vantiro.Desktop.Automation;
using Vantiro.Engine;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.UI;

namespace Vantiro.Desktop.Tests;

/// <summary>A script's <c>shot FILE.json</c>: the frame's draw list and UI objects, read back by the display tests' probe.</summary>
public class FrameSnapshotTests
{
    /// <summary>
    /// Ignores all input and only remembers the paths of shots passed on to it, which shows which
    /// shots the runner did not handle itself.
    /// </summary>
    private sealed class NoSink : IScriptSink
    {
        public readonly List<string> Shots = new();
        public void PointerDown(Vector2 p) { }
        public void PointerMove(Vector2 p) { }
        public void PointerUp(Vector2 p) { }
        public void KeyDown(Key key) { }
        public void KeyUp(Key key) { }
        public void Type(string text) { }
        public void Shot(string path) => Shots.Add(path);
        public void Quit() { }
        public Vector2? FindTapTarget(string name) => null;
    }

    [Fact]
    public void A_json_shot_writes_what_the_frame_draws_and_the_probe_reads_it_back()
    {
        using var host = new HeadlessHost();
        var root = Canvas.Create().Object;
        UIFactory.FullPanel(root, "Backdrop", Color.Hex("#102040"));
        UIFactory.Button(root, "Play", "Play", new Vector2(300, 100), new Vector2(0, 200), color: Color.Hex("#0B3D91"), fontSize: 34);
        // One frame has to run first, so that there is something drawn for the shot to describe.
        host.Step();
        var dir = Directory.CreateTempSubdirectory("vantiro-snapshot-").FullName;
        try
        {
            var path = Path.Combine(dir, "shots", "menu.json");
            var sink = new NoSink();
            var runner = new ScriptRunner(ScriptParser.Parse($"shot {path}\nshot {Path.Combine(dir, "menu.png")}"), sink);
            host.Runtime.MakeCurrent();
            runner.Step(0);
            runner.Step(0.1);

            Assert.Equal([Path.Combine(dir, "menu.png")], sink.Shots);     // the .json is not a screenshot
            var frame = DrawnFrame.Read(path);
            // The backdrop was created first and is drawn beneath the rest, so it is the first
            // sprite in the list.
            Assert.Equal((720f, 1280f, Color.Hex("#102040")), (frame.Width, frame.Height, frame.Sprites.First().Color));
            frame.AssertShown("Play", "Canvas/Play/Text");
            var label = Assert.Single(frame.Texts);
            // On a 720 × 1280 canvas the button's left edge is 360 - 150 = 210 and its top 640 -
            // 200 - 50 = 390. With 12 off each side the label starts at 222 and is 300 - 24 = 276
            // wide.
            Assert.Equal(("Play", 34f, new Box(222, 390, 276, 100)), (label.Text, label.FontSize, label.Box));   // 12 px in from the sides
            Assert.InRange(label.Taken.X, 1f, 300f);
            Assert.Equal(frame.Find("Play/Text"), frame.OwnerOf(label));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_json_shot_that_cannot_be_written_stops_the_script_at_its_line()
    {
        using var host = new HeadlessHost();
        // A plain file stands where the shot would need a folder, so the path below it cannot be
        // created.
        var file = Path.Combine(host.Platform.DataFolder, "taken");
        File.WriteAllText(file, "");
        var runner = new ScriptRunner(ScriptParser.Parse($"shot {Path.Combine(file, "x.json")}"), new NoSink());
        host.Runtime.MakeCurrent();
        runner.Step(0);
        // The failure does not escape Step as an exception. It is kept in Error, with the default
        // script name and the line number.
        Assert.StartsWith("script:1: cannot write ", runner.Error);
    }
}
