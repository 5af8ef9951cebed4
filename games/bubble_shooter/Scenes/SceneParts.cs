using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.UI;

namespace BubbleShooter;

/// <summary>Builders shared by the three scenes: buttons, labels, the fader, the option menu, world sprites.</summary>
internal static class SceneParts
{
    public static readonly Vector2 Top = new(0.5f, 1f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Bottom = new(0.5f, 0f);

    private static Theme Theme => BubbleArt.Theme;

    /// <summary>A text in the game's look, sized to its text unless given a box.</summary>
    public static Text Label(SceneObject parent, string name, string text, float size, Vector2? box = null, Color? color = null, float maxWidth = 0f)
    {
        var t = UIFactory.Label(parent, name, text, size, box, color: color, theme: Theme, maxWidth: maxWidth);
        t.OutlineColor = new Color(0, 0, 0, 0.45f);
        t.OutlineWidth = 2.5f;
        return t;
    }

    public static Button Button(SceneObject parent, string name, string label, Vector2 size, Color colour, Action onClick, float font = 36) =>
        UIFactory.Button(parent, name, label, size, color: colour, onClick: onClick, fontSize: font, theme: Theme);

    public static Image Image(SceneObject parent, string name, Sprite sprite, Vector2 size, Color? color = null)
    {
        var img = UIFactory.Panel(parent, name, size, sprite: sprite, color: color ?? Color.White).GetComponent<Image>()!;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A bar (a capsule back) holding its fill, which starts empty; returns the fill.</summary>
    public static Image Bar(SceneObject parent, string name, Vector2 size, float inset)
    {
        var back = Image(parent, name + "Back", BubbleArt.Bar, size, new Color(0, 0, 0, 0.4f));
        var fill = Image(back.Object, name, BubbleArt.Bar, size - new Vector2(2 * inset), BubbleArt.Accent);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        return fill;
    }

    /// <summary>
    /// A dimmed full-screen window over <paramref name="canvas"/>: a panel that grows to the column of what is
    /// listed under it (its title first), popping up when shown, and the keyboard's focus ring while it shows.
    /// Starts hidden.
    /// </summary>
    public static (SceneObject Root, Stack Panel) Window(SceneObject canvas, string name, float width, string title)
    {
        var root = UIFactory.FullPanel(canvas, name, Theme.Scrim);
        var column = UIFactory.Dialog(root, "Panel", width, theme: Theme, color: Color.White);
        var pop = column.Object.AddComponent<Animator>();
        pop.UseRealTime = true;
        pop.AddState("CanvasScaleUp", AnimationClip.ScaleTo("CanvasScaleUp", 0.3f, 0.6f, 1f)).AddState("Idle", AnimationClip.Idle());
        pop.DefaultState = "CanvasScaleUp";
        Label(column.Object, "Title", title, Theme.TitleSize, color: BubbleArt.Accent, maxWidth: width - 2 * Theme.PanelPadding);
        KeyboardNavigator.CreateIn(root, Theme.Focus);
        root.SetActive(false);
        return (root, column);
    }

    /// <summary>A row of buttons (or anything) under <paramref name="parent"/>.</summary>
    public static SceneObject Row(SceneObject parent, string name, float spacing = 40f) => UIFactory.Row(parent, name, spacing, theme: Theme).Object;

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

    /// <summary>The option menu: one sound switch (its on and off buttons take turns in the same place) and a close button.</summary>
    public static SceneObject OptionMenu(SceneObject canvas, Action close)
    {
        var (root, panel) = Window(canvas, "OptionMenu", 520, "Settings");
        var setting = panel.Object.AddComponent<GameAudioSetting>();
        var toggle = panel.Object.AddComponent<CustomToggle>();
        var row = Row(panel.Object, "Sound");
        Label(row, "SoundLabel", "Sound", 40);
        var on = Button(row, "SoundOn", "ON", new Vector2(170, 80), BubbleArt.Green, toggle.Toggle);
        var off = Button(row, "SoundOff", "OFF", new Vector2(170, 80), BubbleArt.Grey, toggle.Toggle);
        toggle.OnGroup = on.Object;
        toggle.OffGroup = off.Object;
        setting.CustomSoundToggle = toggle;
        UIFactory.Spacer(panel.Object, size: 10f);
        Button(panel.Object, "Close", "Close", new Vector2(240, 84), BubbleArt.Orange, close);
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
