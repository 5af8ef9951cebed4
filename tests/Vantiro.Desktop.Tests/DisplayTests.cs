using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace Vantiro.Desktop.Tests;

/// <summary>A test that needs a display (run under xvfb-run); skipped when DISPLAY is not set.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "needs a display (DISPLAY is not set)";
    }
}

[Trait("Category", "Display")]
public class DisplayTests
{
    [DisplayFact]
    public void A_hidden_window_draws_a_scene_and_a_script_shoots_the_canvas()
    {
        var dir = Directory.CreateTempSubdirectory("vantiro-display-").FullName;
        try
        {
            var shot = Path.Combine(dir, "shots", "scene.png");
            var script = Path.Combine(dir, "script.txt");
            File.WriteAllText(script, $"frames 3\nclick 360 640\nshot {shot}\nquit\n");
            using var host = new DesktopHost(new DesktopOptions { ScriptPath = script, Hidden = true, DataFolder = Path.Combine(dir, "data") });
            var clicks = 0;

            var code = host.Run(rt =>
            {
                rt.Scenes.Add("Tiny", () =>
                {
                    var root = Canvas.Create().Object;
                    UIFactory.FullPanel(root, "bg", Color.Hex("#203060"));
                    UIFactory.Button(root, "b", "Press", new Vector2(300, 100), color: UIFactory.Accent, onClick: () => clicks++);
                    UIFactory.Label(root, "t", "Hello", 48, new Vector2(400, 80), new Vector2(0, 300));
                });
                rt.Scenes.Load("Tiny");
            });

            Assert.Equal(DesktopHost.ExitOk, code);
            Assert.Equal(1, clicks);
            var png = Vantiro.App.Tests.PngImage.Read(shot);
            Assert.Equal((720, 1280), (png.Width, png.Height));
            var colours = png.DistinctColours();
            Assert.True(colours > 10, $"only {colours} distinct colours");
            Assert.IsType<Text.FontLibrary>(host.Runtime!.TextMeasurer);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
