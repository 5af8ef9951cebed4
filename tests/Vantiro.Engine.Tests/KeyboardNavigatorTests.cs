/*
 * Drives KeyboardNavigator through simulated key presses and pointer moves and checks which
 * control has the focus and which one reacts. Controls are placed by height with y pointing up, so
 * Down leads to the one with the lower y. Frames are stepped after the layout changes, before the
 * focus is checked again.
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
        // One press of Right moves the value by a tenth and leaves the focus on the slider.
        Assert.Equal(0.1f, slider.Value, 3);
        host.PressKey(Key.Down);
        host.PressKey(Key.Enter);
        Assert.Equal(1, clicks);

        // A full-screen panel with one button of its own: only that button can take the focus.
        var overlay = UIFactory.FullPanel(canvas, "Overlay", new Color(0, 0, 0, 0.8f));
        var closes = 0;
        // The handler hides its own panel, which frees the controls beneath. A counter separate
        // from clicks tells which of the two buttons was pressed.
        UIFactory.Button(overlay, "Close", "Close", new Vector2(300, 90), new Vector2(0, -300), onClick: () => { closes++; overlay.SetActive(false); });
        host.Step(7);
        Assert.Equal("Close", nav.Focus?.Object.Name);
        // Close is the only control within reach, so Tab comes round to it again and doesn't
        // escape to the covered ones.
        host.PressKey(Key.Tab);
        Assert.Equal("Close", nav.Focus?.Object.Name);
        host.PressKey(Key.Space);
        host.Step(7);
        Assert.Equal(1, closes);
        Assert.Equal("Button", nav.Focus?.Object.Name); // back where it was before the panel
        // Space went to the panel's button alone: the covered one still has its single click from
        // before.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_key_that_moves_the_focus_unlights_the_control_under_a_resting_pointer_until_it_moves()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create().Object;
        var top = UIFactory.Button(canvas, "Top", "Top", new Vector2(300, 90), new Vector2(0, 200));
        var bottom = UIFactory.Button(canvas, "Bottom", "Bottom", new Vector2(300, 90), new Vector2(0, -200));
        var nav = KeyboardNavigator.Create(Color.White);
        host.Step(7);
        var topAt = HeadlessHost.ScreenCentreOf(top.Object);
        host.PointerMove(topAt.X, topAt.Y).Step();
        Assert.True(top.IsHovered);

        host.PressKey(Key.Down);
        Assert.Equal("Bottom", nav.Focus?.Object.Name);
        Assert.False(top.IsHovered); // only Bottom reads as chosen
        // Further frames with the pointer at rest must not bring the hover back; only a real move
        // may.
        host.Step(3);
        Assert.False(top.IsHovered);

        // Five pixels to the side is still over the 300-wide button, so the move itself, not a new
        // target, restores the hover.
        host.PointerMove(topAt.X + 5, topAt.Y).Step();
        Assert.True(top.IsHovered);
        Assert.True(bottom.HasKeyboardFocus); // hover alone leaves the focus; a hub panel's HoverFocus moves it
    }
}
