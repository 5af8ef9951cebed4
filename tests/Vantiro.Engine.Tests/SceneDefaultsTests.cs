/*
 * Checks that loading a scene puts run-wide settings back to their defaults before the scene's
 * builder runs, and that layout, drawing, pointer and camera follow the screen's orientation. Make
 * registers two scenes and loads the first, so a test can spoil a setting, load the second and
 * look at what its builder saw. Anything the builder sets itself must survive the load, which is
 * why the order of reset and build matters.
 */
using System.Numerics;
using Vantiro.Engine.Audio;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Physics;
using Vantiro.Engine.Scenes;
using Vantiro.Engine.UI;

namespace Vantiro.Engine.Tests;

public class SceneDefaultsTests
{
    /// <summary>
    /// The second scene's builder runs when that scene is loaded, not here, so a test can observe
    /// or change settings from inside it.
    /// </summary>
    private static HeadlessHost Make(Action? buildSecond = null)
    {
        var host = new HeadlessHost();
        host.Scenes.Add("First", () => new SceneObject("first"));
        host.Scenes.Add("Second", buildSecond ?? (() => new SceneObject("second")));
        host.LoadScene("First");
        return host;
    }

    /// <summary>
    /// Each entry pairs an action that moves a setting off its default with a check for that
    /// default. A new run-wide setting needs one entry here to be tested with both kinds of load.
    /// </summary>
    private static readonly Dictionary<string, (Action Set, Func<bool> IsDefault)> Settings = new()
    {
        ["time scale"] = (() => Time.TimeScale = 0f, () => Time.TimeScale == 1f),
        ["gravity"] = (() => Physics2D.Gravity = new Vector2(0, -100), () => Physics2D.Gravity == new Vector2(0, -9.81f)),
        ["layers"] = (() => Physics2D.IgnoreLayerCollision(3, 7), () => !Physics2D.GetIgnoreLayerCollision(3, 7) && !Physics2D.GetIgnoreLayerCollision(7, 3)),
        ["query triggers"] = (() => Physics2D.QueriesHitTriggers = false, () => Physics2D.QueriesHitTriggers),
        ["master volume"] = (() => AudioListener.Volume = 0f, () => AudioListener.Volume == 1f),
        ["orientation"] = (() => Screen.Orientation = ScreenOrientation.Landscape, () => Screen.Orientation == ScreenOrientation.Portrait),
    };

    public static TheoryData<string, bool> SettingCases()
    {
        var data = new TheoryData<string, bool>();
        // Passes names instead of delegates, and lists each twice: false for a direct load, true
        // for a background one.
        foreach (var name in Settings.Keys) { data.Add(name, false); data.Add(name, true); }
        return data;
    }

    [Theory]
    [MemberData(nameof(SettingCases))]
    public void A_scene_load_starts_from_the_run_wide_defaults(string setting, bool background)
    {
        var seenByBuilder = false;
        using var host = Make(() => seenByBuilder = Settings[setting].IsDefault());
        var (set, isDefault) = Settings[setting];
        set();
        // Guards the test itself: if the action changed nothing, the checks after the load would
        // prove nothing.
        Assert.False(isDefault());

        if (background)
        {
            var op = SceneManager.LoadSceneAsync("Second")!;
            Assert.False(isDefault());   // nothing changes until the load is done
            host.RunUntil(() => op.IsDone, 1f);
        }
        else SceneManager.LoadScene("Second");

        Assert.Equal("Second", SceneManager.ActiveSceneName);
        // Being back at the default after the load is not enough. A reset that came after the
        // builder would pass the next check but wipe out what the builder had set.
        Assert.True(seenByBuilder, $"{setting} was not reset before the builder ran");
        Assert.True(isDefault());
    }

    [Fact]
    public void Layers_that_ignored_each_other_collide_again_after_a_load()
    {
        using var host = Make(() =>
        {
            for (var i = 0; i < 2; i++)
            {
                // Gives layers 3 and 7, the pair ignored below. The first box is static at y = 0
                // and the second falls from y = 2, coming to rest at about y = 1 if the two
                // collide.
                var o = new SceneObject("box" + i) { Layer = 3 + 4 * i };
                o.Transform.Position = new Vector3(0, i * 2f, 0);
                var rb = o.AddComponent<Rigidbody2D>();
                if (i == 0) rb.BodyType = RigidbodyType2D.Static;
                o.AddComponent<BoxCollider2D>();
            }
        });
        Physics2D.IgnoreLayerCollision(3, 7);
        SceneManager.LoadScene("Second");
        host.Advance(2f);
        // The falling box rests on the static one instead of passing through it.
        Assert.InRange(SceneObject.Find("box1")!.Transform.Position.Y, 0.9f, 1.1f);
    }

    [Fact]
    public void A_builder_that_asks_for_landscape_keeps_it_and_the_next_load_is_portrait_again()
    {
        using var host = Make(() => Screen.Orientation = ScreenOrientation.Landscape);
        var changes = new List<ScreenOrientation>();
        host.Runtime.Screen.OrientationChanged += changes.Add;

        // The load resets to portrait first and the builder then turns the screen, so landscape is
        // what remains.
        host.LoadScene("Second");
        Assert.Equal(ScreenOrientation.Landscape, Screen.Orientation);
        Assert.Equal(new Vector2(1280, 720), Screen.Size);
        host.LoadScene("Second");   // portrait for a moment before the builder turns it again: no flicker reaches a frame
        Assert.Equal(ScreenOrientation.Landscape, Screen.Orientation);

        host.LoadScene("First");
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
        Assert.Equal(new Vector2(720, 1280), Screen.Size);
        // Looks at the last change alone, since the number of changes on the way is not part of
        // the rule.
        Assert.Equal(ScreenOrientation.Portrait, changes[^1]);
        Assert.True(host.Platform.LogContains("Screen orientation: Landscape"));
    }

    [Fact]
    public void In_landscape_the_canvas_layout_drawing_and_pointer_use_the_turned_canvas()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        var canvas = Canvas.Create();                       // made in portrait, turned afterwards
        var background = UIFactory.FullPanel(canvas.Object, "Background", Color.White);
        var clicks = 0;
        // Anchored to the middle of the right edge and shifted 60 pixels left: its centre is at
        // 1280 - 60 = 1220 in landscape and at 720 - 60 = 660 in portrait.
        var right = UIFactory.Button(canvas.Object, "Right", "", new(100, 100), new(-60, 0), anchor: new(1f, 0.5f), onClick: () => clicks++);

        Screen.Orientation = ScreenOrientation.Landscape;
        Assert.Equal(new Vector2(1280, 720), background.RectTransform.Size);   // laid out at once, before any frame

        host.Step();
        var list = host.Draw();
        // The full-size panel was added to the canvas before the button and is the first thing
        // drawn.
        var panel = list[0];
        Assert.Equal(DrawKind.Sprite, panel.Kind);
        Assert.Equal(new Vector2(640, 360), panel.Center);
        Assert.Equal(1280, panel.Size.X, 2);
        Assert.Equal(720, panel.Size.Y, 2);

        var centre = HeadlessHost.ScreenCentreOf(right.Object);
        Assert.Equal(1220, centre.X, 2);
        Assert.Equal(360, centre.Y, 2);
        host.Click(1220, 360);   // beyond the portrait canvas's right edge
        Assert.Equal(1, clicks);

        // The camera's size stays the half height of the view: 6.4 units over 720 pixels.
        Assert.Equal(6.4f, cam.HalfHeight);
        Assert.Equal(6.4f * 1280f / 720f, cam.HalfWidth, 3);
        // Screen y grows downwards and world y upwards, so the top right corner (1280, 0) maps to
        // positive half width and half height.
        var topRight = Camera.ScreenToWorldPoint(new Vector2(1280, 0));
        Assert.Equal(cam.HalfWidth, topRight.X, 3);
        Assert.Equal(6.4f, topRight.Y, 3);
        Assert.Equal(new Vector2(1280, 0), Camera.WorldToScreenPoint(topRight));

        Screen.Orientation = ScreenOrientation.Portrait;
        // In portrait the button has moved back to x = 660, so the same point no longer hits it
        // and the count stays at 1.
        host.Click(1220, 360);
        Assert.Equal(1, clicks);
        Assert.Equal(new Vector2(720, 1280), background.RectTransform.Size);
    }
}
