/*
 * Wraps the engine's UI and sprite factories with the game's own look, so the scene builders only
 * give places, sizes and texts. The small builders return the component that callers go on to
 * adjust, while Window returns both its root and its panel. Window and Button are in turn used by
 * OptionMenu, and Sprite by Tree. Nothing is kept between calls: each call makes new objects under
 * the parent it is given.
 */
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.UI;

namespace BubbleShooter;

/// <summary>Builders shared by the three scenes: buttons, labels, the fader, the option menu, world sprites.</summary>
internal static class SceneParts
{
    /// <summary>
    /// Anchors are fractions of the parent, with Y counted upwards. An offset from Top therefore
    /// needs a negative Y to move down into the parent.
    /// </summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Bottom = new(0.5f, 0f);

    public static Text Label(SceneObject parent, string name, string text, float size, Vector2 box, Vector2 offset, Vector2? anchor = null, Color? color = null, TextAlign align = TextAlign.Center)
    {
        var t = UIFactory.Label(parent, name, text, size, box, offset, anchor, color ?? BubbleArt.Ink, align);
        t.OutlineColor = new Color(0, 0, 0, 0.45f);
        t.OutlineWidth = 2.5f;
        return t;
    }

    public static Button Button(SceneObject parent, string name, string label, Vector2 size, Vector2 offset, Color colour, Action onClick, Vector2? anchor = null, float font = 36)
    {
        // The engine's button gets an empty caption, because the text is added below through Label
        // to give it the outline.
        var b = UIFactory.Button(parent, name, "", size, offset, anchor, colour, onClick, sprite: BubbleArt.ButtonSprite);
        if (label.Length > 0)
        {
            // Skipped for an empty label, which leaves a button without a Text child. Stretch then
            // ties the text to the button with 8 units free on the left and right.
            var t = Label(b.Object, "Text", label, font, size, Vector2.Zero);
            t.RectTransform!.Stretch(left: 8, right: 8);
        }
        return b;
    }

    public static Image Image(SceneObject parent, string name, Sprite sprite, Vector2 size, Vector2 offset, Vector2? anchor = null, Color? color = null)
    {
        var img = UIFactory.Panel(parent, name, size, offset, anchor, sprite, color ?? Color.White).GetComponent<Image>()!;
        // Pictures are decoration here, so they must not catch taps meant for buttons beneath
        // them.
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A dimmed full-screen window with a panel; starts hidden.</summary>
    public static (SceneObject Root, SceneObject Panel) Window(SceneObject canvas, string name, Vector2 size, string title)
    {
        var root = UIFactory.FullPanel(canvas, name, new Color(0.02f, 0.04f, 0.1f, 0.7f));
        var panel = UIFactory.Panel(root, "Panel", size, Vector2.Zero, null, BubbleArt.Panel, Color.White);
        var pop = panel.AddComponent<Animator>();
        // Runs on real time, so the pop still plays when game time is stopped, as behind a pause
        // menu.
        pop.UseRealTime = true;
        pop.AddState("CanvasScaleUp", AnimationClip.ScaleTo("CanvasScaleUp", 0.3f, 0.6f, 1f)).AddState("Idle", AnimationClip.Idle());
        pop.DefaultState = "CanvasScaleUp";
        // The title box leaves 20 units on each side: a 520-wide panel gets a 480-wide title.
        Label(panel, "Title", title, 50, new Vector2(size.X - 40, 70), new Vector2(0, -55), Top, BubbleArt.Accent);
        // Hides the root and not the panel, so the dimming goes too. Callers can still add
        // children to the hidden panel.
        root.SetActive(false);
        return (root, panel);
    }

    /// <summary>A full-screen black fader with "FadeIn" (to clear) and "FadeOut" (to black); lets clicks through.</summary>
    public static Animator Fader(SceneObject canvas)
    {
        var o = UIFactory.FullPanel(canvas, "Fader", Color.Black);
        o.GetComponent<Image>()!.RaycastTarget = false;
        var a = o.AddComponent<Animator>();
        a.UseRealTime = true;
        a.AddState("FadeIn", AnimationClip.FadeTo("FadeIn", 0.5f, 1f, 0f)).AddState("FadeOut", AnimationClip.FadeTo("FadeOut", 0.8f, 0f, 1f));
        // A scene with this fader opens from black by itself. A caller that doesn't want that has
        // to clear DefaultState, as the level map does.
        a.DefaultState = "FadeIn";
        return a;
    }

    /// <summary>The option menu: one sound switch and a close button.</summary>
    public static SceneObject OptionMenu(SceneObject canvas, Action close)
    {
        var (root, panel) = Window(canvas, "OptionMenu", new Vector2(520, 420), "Settings");
        Label(panel, "SoundLabel", "Sound", 40, new Vector2(220, 60), new Vector2(-90, 20));
        var setting = panel.AddComponent<GameAudioSetting>();
        // Must exist before the two buttons, as both use its Toggle method as their click handler.
        var toggle = panel.AddComponent<CustomToggle>();
        var on = Button(panel, "SoundOn", "ON", new Vector2(150, 80), new Vector2(120, 20), Color.Hex("#4CC35A"), toggle.Toggle);
        var off = Button(panel, "SoundOff", "OFF", new Vector2(150, 80), new Vector2(120, 20), Color.Hex("#8A93A8"), toggle.Toggle);
        // ON and OFF occupy the same spot, so only one should be visible at a time. The toggle
        // needs both objects to swap them.
        toggle.OnGroup = on.Object;
        toggle.OffGroup = off.Object;
        setting.CustomSoundToggle = toggle;
        Button(panel, "Close", "Close", new Vector2(240, 84), new Vector2(0, -130), Color.Hex("#F39C33"), close);
        return root;
    }

    public static SpriteRenderer Sprite(SceneObject? parent, string name, Sprite sprite, Vector3 at, Vector2 size, int order, Color? color = null)
    {
        var o = new SceneObject(name, parent);
        // Set after parenting, so the position is relative to the parent. With a null parent it is
        // a world position.
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Size = size;
        r.SortingOrder = order;
        // Without a colour the renderer keeps its own default tint.
        if (color is { } c) r.Color = c;
        return r;
    }

    /// <summary>A round tree for the margins.</summary>
    public static void Tree(SceneObject? parent, Vector3 at, float scale, int order)
    {
        // Offsets and sizes grow with scale, so the tree keeps its shape: at 1.6 the trunk's
        // centre is 0.8 below the given point. The crowns use order + 1 to cover the trunk's top,
        // so a tree takes up two sorting orders.
        Sprite(parent, "Trunk", BubbleArt.Trunk, at + new Vector3(0, -0.5f * scale, 0.1f), new Vector2(0.22f, 1.0f) * scale, order);
        Sprite(parent, "Crown", BubbleArt.Crown, at + new Vector3(0, 0.15f * scale, 0), new Vector2(1.0f, 0.95f) * scale, order + 1);
        Sprite(parent, "Crown2", BubbleArt.Crown, at + new Vector3(-0.25f * scale, -0.1f * scale, 0), new Vector2(0.6f, 0.55f) * scale, order + 1);
    }

    public static Camera MainCamera(Color background)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Background = background;
        return cam;
    }
}
