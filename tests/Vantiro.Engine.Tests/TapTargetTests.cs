/*
 * Checks how TapTargets.Find turns a name or a label into the screen point to press, and how
 * HeadlessHost.Tap uses such a text to press a button. Each test builds canvases in a headless
 * host, runs one frame and then looks objects up. A lookup answers null when a press could not
 * reach the object, while Tap throws.
 */
using System.Numerics;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.UI;

namespace Vantiro.Engine.Tests;

public class TapTargetTests
{
    [Fact]
    public void A_name_or_a_label_finds_the_visible_button_and_presses_its_centre()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create();
        var pressed = new List<string>();
        UIFactory.Button(canvas.Object, "PlayButton", "Play games", new(300, 100), new(0, 200), onClick: () => pressed.Add("play"));
        UIFactory.Button(canvas.Object, "Settings", "Options", new(300, 100), new(0, -200), onClick: () => pressed.Add("settings"));
        UIFactory.Label(canvas.Object, "Title", "Vantiro", 40, new(400, 80), new(0, 500));
        host.Step();

        // The canvas is 720 by 1280, so its centre is (360, 640). The button sits 200 above it and
        // screen y grows downwards, which gives 640 - 200 = 440.
        Assert.Equal(new Vector2(360, 440), TapTargets.Find(host.Runtime, "PlayButton"));
        Assert.Equal(new Vector2(360, 440), TapTargets.Find(host.Runtime, "Play games"));   // its label
        Assert.Equal(new Vector2(360, 440), TapTargets.Find(host.Runtime, "play GAMES"));   // case is forgiven
        Assert.Null(TapTargets.Find(host.Runtime, "Vantiro"));                              // a label on nothing clickable
        Assert.Null(TapTargets.Find(host.Runtime, "Play"));                                 // no partial matches

        // One target is given by label and the other by name, and the taps can be chained; the
        // list below also shows that they are carried out in order.
        host.Tap("Options").Tap("PlayButton");
        Assert.Equal(["settings", "play"], pressed);
        Assert.Throws<InvalidOperationException>(() => host.Tap("Missing"));
    }

    [Fact]
    public void Hidden_faded_covered_switched_off_or_off_screen_objects_are_not_visible()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create();
        var button = UIFactory.Button(canvas.Object, "Go", "Go", new(200, 100));
        host.Step();
        Assert.NotNull(TapTargets.Find(host.Runtime, "Go"));

        // Each obstacle is undone before the next one is set, so every null has a single cause.
        // Keep that order when adding a case, or an earlier obstacle may hide a failure.
        button.Interactable = false;
        Assert.Null(TapTargets.Find(host.Runtime, "Go"));
        button.Interactable = true;

        var group = button.Object.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        Assert.Null(TapTargets.Find(host.Runtime, "Go"));
        group.Alpha = 1f;

        // A dialog drawn over it takes the press: the button is not what a tap there would hit.
        var dialog = Canvas.Create("Dialog", sortingOrder: 5);
        UIFactory.Panel(dialog.Object, "Blocker", new(720, 1280));
        Assert.Null(TapTargets.Find(host.Runtime, "Go"));
        dialog.Object.SetActive(false);
        // Found again once the dialog is inactive, which proves that the dialog alone was in the
        // way and that the alpha was properly restored.
        Assert.NotNull(TapTargets.Find(host.Runtime, "Go"));

        ((RectTransform)button.Transform).AnchoredPosition = new Vector2(0, 900);   // above the canvas in view
        Assert.Null(TapTargets.Find(host.Runtime, "Go"));

        ((RectTransform)button.Transform).AnchoredPosition = Vector2.Zero;
        button.Object.SetActive(false);
        Assert.Null(TapTargets.Find(host.Runtime, "Go"));
    }

    [Fact]
    public void Of_two_buttons_with_one_label_the_one_a_press_would_reach_is_tapped()
    {
        using var host = new HeadlessHost();
        var pressed = new List<string>();
        var back = Canvas.Create("Back");
        // Created first and with the same label, so taking the first match would press the wrong
        // button. The dialog's canvas has the higher sorting order and its panel covers this one,
        // while Front is a child of that panel.
        UIFactory.Button(back.Object, "Behind", "OK", new(200, 100), onClick: () => pressed.Add("behind"));
        var dialog = Canvas.Create("Dialog", sortingOrder: 5);
        var panel = UIFactory.Panel(dialog.Object, "Panel", new(600, 600));
        UIFactory.Button(panel, "Front", "OK", new(200, 100), new(0, -150), onClick: () => pressed.Add("front"));
        host.Step();
        host.Tap("OK");
        Assert.Equal(["front"], pressed);
    }
}
