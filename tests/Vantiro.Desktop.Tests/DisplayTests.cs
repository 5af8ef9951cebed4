/*
 * Runs the desktop host with a real but hidden window and drives it by script files, checking exit
 * codes, clicks, log lines and the pixels of screenshots. A test writes its script to a temporary
 * folder, passes the path in DesktopOptions and registers its scenes in the callback given to
 * host.Run. Run returns only when the script quits or fails, so the asserts come after it and read
 * the files the script left. The folder is deleted in a finally block, even when an assert fails.
 */
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace Vantiro.Desktop.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so tests that open a window here and
/// in the font tests take turns.
/// </summary>
[Trait("Category", "Display")]
[Collection("Window")]
public class DisplayTests
{
    [DisplayFact]
    public void A_hidden_window_draws_a_scene_and_a_script_shoots_the_canvas()
    {
        var dir = Directory.CreateTempSubdirectory("vantiro-display-").FullName;
        try
        {
            // The shots folder is not created here, so the screenshot only succeeds if the host
            // makes missing folders itself.
            var shot = Path.Combine(dir, "shots", "scene.png");
            var script = Path.Combine(dir, "script.txt");
            // Three frames pass before the tap, so the scene is built and laid out when the button
            // is looked up.
            File.WriteAllText(script, $"frames 3\ntap Press\nshot {shot}\nquit\n");
            using var host = new DesktopHost(new DesktopOptions { ScriptPath = script, Hidden = true, DataFolder = Path.Combine(dir, "data") });
            var clicks = 0;

            var code = host.Run(rt =>
            {
                rt.Scenes.Add("Tiny", () =>
                {
                    var root = Canvas.Create().Object;
                    UIFactory.FullPanel(root, "bg", Color.Hex("#203060"));
                    // The object is called b and only its label says Press, so the tap in the
                    // script has to find the button by the text it shows.
                    UIFactory.Button(root, "b", "Press", new Vector2(300, 100), color: Theme.Default.Accent, onClick: () => clicks++);
                    UIFactory.Label(root, "t", "Hello", 48, new Vector2(400, 80), new Vector2(0, 300));
                });
                rt.Scenes.Load("Tiny");
            });

            Assert.Equal(DesktopHost.ExitOk, code);
            // Exactly one click: a tap that missed would give 0, and one handled twice would give
            // 2.
            Assert.Equal(1, clicks);
            var png = PngImage.Read(shot);
            Assert.Equal((720, 1280), (png.Width, png.Height));
            var colours = png.DistinctColours();
            // A frame that held only the flat backdrop would have a single colour. The button's
            // shading and the soft edges of the text bring in many more.
            Assert.True(colours > 10, $"only {colours} distinct colours");
            // Layout must measure text with the same font library that draws it, so the host has
            // to have installed it in the runtime.
            Assert.IsType<Text.FontLibrary>(host.Runtime!.TextMeasurer);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [DisplayFact]
    public void A_tap_on_a_name_nothing_on_screen_has_stops_the_script_at_its_line()
    {
        var dir = Directory.CreateTempSubdirectory("vantiro-display-").FullName;
        try
        {
            var script = Path.Combine(dir, "session.txt");
            // "Later" exists but is hidden until the first tap: looked up when the line runs, it is not there yet.
            File.WriteAllText(script, "frames 3\ntap Later\nquit\n");
            var logFile = Path.Combine(dir, "run.log");
            using var host = new DesktopHost(new DesktopOptions { ScriptPath = script, Hidden = true, DataFolder = Path.Combine(dir, "data"), LogFile = logFile });
            var code = host.Run(rt =>
            {
                rt.Scenes.Add("Tiny", () =>
                {
                    var root = Canvas.Create().Object;
                    UIFactory.FullPanel(root, "bg", Color.Hex("#203060"));
                    // Created inactive, so the button exists by name but is not visible when the
                    // second script line looks for it.
                    UIFactory.Button(root, "Later", "Later", new Vector2(300, 100)).Object.SetActive(false);
                });
                rt.Scenes.Load("Tiny");
            });
            // The failed tap ends the run with its own exit code, and the quit on the third line
            // is not reached.
            Assert.Equal(DesktopHost.ExitScriptFailed, code);
            host.Platform.Dispose();   // closes the log file
            Assert.Contains("session.txt:2: no visible \"Later\"", File.ReadAllText(logFile), StringComparison.Ordinal);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [DisplayFact]
    public void A_landscape_scene_turns_the_window_canvas_clicks_and_screenshots_and_the_next_scene_turns_back()
    {
        var dir = Directory.CreateTempSubdirectory("vantiro-display-").FullName;
        try
        {
            var wide = Path.Combine(dir, "wide.png");
            var tall = Path.Combine(dir, "tall.png");
            var script = Path.Combine(dir, "script.txt");
            // The button sits near the right edge of the landscape canvas, outside any portrait canvas: the press
            // lands there only if canvas points map through the turned window.
            File.WriteAllText(script, $"frames 3\nshot {wide}\ntap Back\nframes 3\nshot {tall}\nquit\n");
            using var host = new DesktopHost(new DesktopOptions { ScriptPath = script, Hidden = true, DataFolder = Path.Combine(dir, "data") });
            var windows = new List<(int W, int H)>();
            // Records the window size after each frame, so the asserts can see both the turn to
            // landscape and the turn back.
            host.FrameCompleted += () => windows.Add((Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()));

            var code = host.Run(rt =>
            {
                // This scene sets no orientation, so its portrait result shows that loading a
                // scene undoes the landscape of the one before.
                rt.Scenes.Add("Tall", () =>
                {
                    var root = Canvas.Create().Object;
                    UIFactory.FullPanel(root, "bg", Color.Hex("#203060"));
                });
                rt.Scenes.Add("Wide", () =>
                {
                    // Set before the canvas is created, so that the canvas takes the landscape
                    // size.
                    Screen.Orientation = ScreenOrientation.Landscape;
                    var root = Canvas.Create().Object;
                    UIFactory.FullPanel(root, "bg", Color.Hex("#602030"));
                    UIFactory.Button(root, "Back", "Back", new Vector2(160, 160), new Vector2(-100, 0), anchor: new Vector2(1, 0.5f),
                        color: Color.Hex("#20C040"), onClick: () => rt.Scenes.Load("Tall"));
                });
                rt.Scenes.Load("Wide");
            });

            Assert.Equal(DesktopHost.ExitOk, code);
            var w = PngImage.Read(wide);
            Assert.Equal((1280, 720), (w.Width, w.Height));
            // The button's centre: anchored to the middle of the right edge and moved 100 to the
            // left, it lies at 1280 - 100 = 1180 across and 720 / 2 = 360 down.
            var (r, g, _) = w.Pixel(1180, 360);
            // The button's green (shaded by the theme's button sprite), not the backdrop's red.
            Assert.True(g > 120 && g > 2 * r, $"the button is not at the right edge: {w.Pixel(1180, 360)}");
            // A point near the corner, far from the button, must show the backdrop #602030
            // unchanged.
            Assert.Equal((0x60, 0x20, 0x30), w.Pixel(20, 20));

            var t = PngImage.Read(tall);
            Assert.Equal((720, 1280), (t.Width, t.Height));
            // The backdrop #203060 belongs to the other scene, so this also proves that the tap on
            // Back was received and switched scenes.
            Assert.Equal((0x20, 0x30, 0x60), t.Pixel(20, 20));

            Assert.Contains(windows, s => s.W > s.H);                 // the window turned for the landscape scene
            // The last recorded frame decides: the window has to end up taller than wide.
            Assert.True(windows[^1].W < windows[^1].H, $"window {windows[^1]} after the portrait scene");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
