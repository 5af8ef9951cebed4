/*
 * Checks what DrawnFrame reports about a frame the headless host has drawn. Each test builds a
 * small canvas, steps the host once so that layout and drawing happen, and only then takes the
 * frame and queries it.
 */
using System.Numerics;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.UI;

namespace Vantiro.Engine.Tests;

/// <summary>The display-test probe (Vantiro.Testing): what a frame shows, from its draw list and UI tree.</summary>
public class DrawnFrameTests
{
    [Fact]
    public void An_object_is_shown_where_its_layout_puts_it_and_what_is_not_says_why()
    {
        using var host = new HeadlessHost();
        var root = Canvas.Create().Object;
        UIFactory.Button(root, "Play", "Play", new Vector2(300, 100), new Vector2(0, 200));
        // Its centre lies 640 above the canvas centre, exactly on the top edge, so 50 of its 100
        // units are cut off.
        UIFactory.Panel(root, "Banner", new Vector2(400, 100), new Vector2(0, 640), color: Color.Red);   // half above the top
        var hidden = UIFactory.Panel(root, "Hidden", new Vector2(100, 100));
        hidden.AddComponent<CanvasGroup>().Alpha = 0f;
        UIFactory.Panel(root, "Gone", new Vector2(100, 100)).SetActive(false);
        host.Step();

        var frame = DrawnFrame.Of(host);
        frame.AssertShown("Play", "Canvas/Play/Text");
        var play = frame.Find("Play")!;
        // Boxes count from the top left: x = 360 - 150 = 210 and y = 640 - 200 - 50 = 390.
        Assert.Equal(new Box(210, 390, 300, 100), play.Box);          // 200 above the centre of 720 × 1280
        Assert.True(play.Clickable);
        Assert.Contains("cut by the 720 × 1280 canvas", frame.NotShown("Banner"));
        Assert.Contains("faded out", frame.NotShown("Hidden"));
        // An inactive object is missing from the frame altogether, so the answer lists what is
        // shown, whereas the transparent panel is found and gets a reason.
        Assert.StartsWith("no \"Gone\" on screen; shown: Canvas, Play", frame.NotShown("Gone"));
    }

    [Fact]
    public void A_text_too_long_for_its_box_is_reported_and_one_that_fits_is_not()
    {
        using var host = new HeadlessHost();
        var root = Canvas.Create().Object;
        UIFactory.Label(root, "Fits", "Play", 32, new Vector2(300, 60), new Vector2(0, 200));
        UIFactory.Label(root, "Long", "A sentence far too long for this little box", 32, new Vector2(200, 40));
        host.Step();

        var problem = Assert.Single(DrawnFrame.Of(host).TextsOutOfTheirBoxes());
        Assert.StartsWith("\"A sentence far too long for this little box\" (Canvas/Long) takes ", problem);
        Assert.EndsWith("at 32 px in a box of 200 × 40", problem);
    }
}
