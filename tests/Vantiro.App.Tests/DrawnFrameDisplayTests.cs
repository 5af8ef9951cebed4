using Xunit.Abstractions;

namespace Vantiro.App.Tests;

/// <summary>The real app writes what a frame drew (<c>shot FILE.json</c>) and the display-test probe reads it.</summary>
[Trait("Category", "Display")]
public class DrawnFrameDisplayTests(ITestOutputHelper output)
{
    [DisplayFact]
    public void The_showcase_frame_shows_its_controls_at_their_layout_and_its_texts_in_their_boxes()
    {
        var dir = AppRunner.TempDir();
        var script = Path.Combine(dir, "frame.txt");
        var json = Path.Combine(dir, "showcase.json");
        File.WriteAllLines(script, ["frames 10", "wait 0.5", $"shot {Path.Combine(dir, "showcase.png")}", $"shot {json}", "quit"]);
        var (code, log) = AppRunner.Run(TimeSpan.FromSeconds(90), "--scene", "Showcase", "--script", script, "--data-dir", Path.Combine(dir, "data"));
        Assert.True(code == 0, log);

        var frame = DrawnFrame.Read(json);
        Assert.Equal((720f, 1280f), (frame.Width, frame.Height));
        frame.AssertShown("Title", "NameInput", "Burst", "Drop", "Burst/Text");
        Assert.True(frame.Find("Burst")!.Clickable);
        Assert.Contains(frame.Texts, t => t.Text == "Drop balls" && t.Taken.X > 0);   // measured with the app's fonts
        frame.AssertTextsInTheirBoxes();
        // What the audit finds on this screen, for whoever restyles it (the showcase keeps its 20 px small print).
        foreach (var f in Readability.Audit(frame)) output.WriteLine(f.ToString());
    }
}
