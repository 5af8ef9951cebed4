/*
 * Plays one keyboard session against a headless host: a toggle, a slider and a button share a
 * canvas, a navigator moves the focus, and key presses act on the focused control. A panel is then
 * laid over them to check that the focus is held inside it and afterwards returned. The steps
 * build on each other, so the expected focus and counters depend on the presses before them.
 */
using System.Numerics;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.UI;

namespace Vantiro.Engine.Tests;

public class KeyboardNavigatorTests
{
    [Fact]
    public void Keys_reach_toggles_sliders_and_buttons_and_a_covering_panel_keeps_the_focus_inside()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create().Object;
        var toggle = UIFactory.Toggle(canvas, "Toggle", "", new Vector2(0, 300), isOn: false);
        var slider = UIFactory.Slider(canvas, "Slider", new Vector2(400, 30), new Vector2(0, 150));
        var clicks = 0;
        UIFactory.Button(canvas, "Button", "Go", new Vector2(300, 90), new Vector2(0, 0), onClick: () => clicks++);
        var nav = KeyboardNavigator.Create(Color.White);
        host.Step(7);
        Assert.Equal("Toggle", nav.Focus?.Object.Name); // the first control, by itself

        host.PressKey(Key.Space);
        Assert.True(toggle.IsOn);
        host.PressKey(Key.Down);
        Assert.Equal("Slider", nav.Focus?.Object.Name);
        host.PressKey(Key.Right); // a focused slider takes Left and Right
        // One press adds 0.1 to the untouched slider. The focus stays on it, so the next Down
        // leaves from here.
        Assert.Equal(0.1f, slider.Value, 3);
        host.PressKey(Key.Down);
        host.PressKey(Key.Enter);
        Assert.Equal(1, clicks);

        // A full-screen panel with one button of its own: only that button can take the focus.
        var overlay = UIFactory.FullPanel(canvas, "Overlay", new Color(0, 0, 0, 0.8f));
        var closes = 0;
        UIFactory.Button(overlay, "Close", "Close", new Vector2(300, 90), new Vector2(0, -300), onClick: () => { closes++; overlay.SetActive(false); });
        host.Step(7);
        Assert.Equal("Close", nav.Focus?.Object.Name);
        host.PressKey(Key.Tab);
        Assert.Equal("Close", nav.Focus?.Object.Name);
        host.PressKey(Key.Space);
        host.Step(7);
        Assert.Equal(1, closes);
        Assert.Equal("Button", nav.Focus?.Object.Name); // back where it was before the panel
        // Still 1: the Space that closed the panel did not also press the button that regained the
        // focus.
        Assert.Equal(1, clicks);
    }
}
