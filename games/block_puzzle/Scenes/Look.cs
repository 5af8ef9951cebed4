using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Tweens;
using Vantiro.Engine.UI;

namespace BlockPuzzle;

/// <summary>
/// The block puzzle's one look (<see cref="Theme"/>) and the few things its windows add to the engine's factory:
/// labels that follow the language, and the popup frame that dims what it covers and pops open.
/// </summary>
internal static class Look
{
    // Button fills dark enough for the white labels to read at 4.5:1 and better, also lightened under the pointer
    // or the keyboard focus, in the board's own hues.
    public static readonly Color Green = Color.Hex("#206628");
    public static readonly Color Blue = Color.Hex("#2F50BC");
    public static readonly Color Red = Color.Hex("#A82E35");
    public static readonly Color Grey = GameArt.PanelColor.Scale(1.3f);
    /// <summary>A row of a list that is not the chosen one (modes, languages).</summary>
    public static readonly Color Idle = GameArt.PanelColor.Scale(1.4f);

    public static readonly Theme Theme = Theme.Default with
    {
        Ink = GameArt.Ink,
        MutedInk = GameArt.Dim,
        Panel = Color.White,            // the window sprite carries its own colours
        Backdrop = GameArt.BackgroundBottom,
        Accent = Green,
        Secondary = Grey,
        Danger = Red,
        Scrim = new Color(0.02f, 0.03f, 0.08f, 0.72f),
        Focus = Color.White,
        TitleSize = 46f,
        HeadingSize = 40f,
        BodySize = 30f,
        ButtonTextSize = 34f,
        SmallSize = 26f,
        Spacing = 20f,
        PanelPadding = 40f,
        ButtonSize = new Vector2(440f, 84f),
        ButtonSprite = GameArt.Button,
        PanelSprite = GameArt.Window,
    };

    /// <summary>Width of the texts of a window <paramref name="windowWidth"/> wide: inside its padding.</summary>
    public static float Inner(float windowWidth) => windowWidth - 2 * Theme.PanelPadding;

    /// <summary>
    /// A text listed in a stack: it grows to its words (wrapping at <paramref name="maxWidth"/>), shows the text of
    /// <paramref name="tag"/> in the current language when one is given, and never shrinks under the smallest size.
    /// With <paramref name="box"/> it keeps that box instead and shrinks a long text to fit it.
    /// </summary>
    public static Text Label(SceneObject parent, string name, string tag, float fontSize, Color? color = null, float maxWidth = 0f,
        TextAlign align = TextAlign.Center, Vector2? box = null)
    {
        var text = UIFactory.Label(parent, name, "", fontSize, box, color: color ?? Theme.Ink, align: align, theme: Theme, maxWidth: maxWidth);
        Dress(text);
        // Room for the drawn text being a little wider than its measure: in a window scaled down, the font's small
        // sizes round their advances up, and a box cut to the measure would wrap its last word.
        if (text.Object.GetComponent<AutoSize>() is { } auto) auto.Padding = new Padding(fontSize * 0.3f, 0);
        if (!string.IsNullOrEmpty(tag)) Localize(text, tag);
        return text;
    }

    /// <summary>A button with the theme's size and a label showing <paramref name="tag"/> (none for an empty tag).</summary>
    public static Button Button(SceneObject parent, string name, string tag, Color fill, Action onClick, Vector2? size = null)
    {
        var b = UIFactory.Button(parent, name, tag, size, color: fill, onClick: onClick, theme: Theme);
        if (b.Object.FindChild("Text")?.GetComponent<Text>() is { } label)
        {
            Dress(label);
            Localize(label, tag);
        }
        return b;
    }

    public static Image Image(SceneObject parent, string name, Sprite? sprite, Vector2 size, Color? color = null)
    {
        var img = UIFactory.Panel(parent, name, size, sprite: sprite, color: color ?? Color.White).GetComponent<Image>()!;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>An icon drawn at a spot of its parent (the pieces of a glyph, a picture's cells).</summary>
    public static Image Piece(SceneObject parent, string name, Sprite? sprite, Vector2 size, Vector2 at, Color? color = null)
    {
        var img = Image(parent, name, sprite, size, color);
        img.RectTransform!.AnchoredPosition = at;
        return img;
    }

    public static LocalizedText Localize(Text text, string tag, params SpecialTagReplacer[] replacers)
    {
        var localized = text.Object.GetComponent<LocalizedText>() ?? text.Object.AddComponent<LocalizedText>();
        localized.txtTag = tag;
        localized.thisText = text;
        localized.replacers.AddRange(replacers);
        localized.Refresh();
        return localized;
    }

    // The game's text look: a soft dark edge, and no shrinking under the smallest size a player must read.
    private static void Dress(Text text)
    {
        text.OutlineColor = new Color(0, 0, 0, 0.35f);
        text.OutlineWidth = 2f;
        text.MinFontSize = Vantiro.Engine.UI.Theme.MinTextSize;
    }

    /// <summary>
    /// A popup window: a dimming background that fades, and the window (its column returned) that pops open and
    /// shrinks away (the "Open", "Close", "FadeIn" and "FadeOut" triggers). Its height follows what is listed in it.
    /// Animations run on real time, so they play while the game is frozen for a result.
    /// </summary>
    public static (SceneObject Root, Stack Column) Window(string name, float width, bool dim = true, bool blocksBehind = true, Vector2 offset = default)
    {
        var root = SceneObject.CreateUI(name);
        root.RectTransform.Stretch();
        Image? blackLay = null;
        if (dim)
        {
            blackLay = UIFactory.FullPanel(root, "BlackLay", Theme.Scrim).GetComponent<Image>()!;
            blackLay.RaycastTarget = blocksBehind;
            var fade = blackLay.Object.AddComponent<Animator>();
            fade.UseRealTime = true;
            fade.AddState("FadeIn", AnimationClip.FadeTo("FadeIn", 0.2f, 0f, 1f))
                .AddState("FadeOut", AnimationClip.FadeTo("FadeOut", 0.2f, 1f, 0f))
                .AddTrigger("FadeIn", "FadeIn").AddTrigger("FadeOut", "FadeOut");
        }
        var column = UIFactory.Dialog(root, "Content", width, offset, theme: Theme, color: Color.White);
        var content = column.Object;
        content.GetComponent<Image>()!.RaycastTarget = blocksBehind;
        var pop = content.AddComponent<Animator>();
        pop.UseRealTime = true;
        // With motion reduced the window only fades in and out; otherwise it also grows past its size and settles.
        var still = Motion.Reduce;
        pop.AddState("Open", still ? AnimationClip.FadeTo("Open", 0.2f, 0f, 1f) : AnimationClip.ScaleTo("Open", 0.25f, 0.8f, 1f, Ease.OutBack), exitTo: "Shown")
            .AddState("Shown", AnimationClip.Idle("Shown"))
            .AddState("Close", new AnimationClip("Close", 0.2f, false, (o, t) =>
            {
                var s = still ? 1f : MathUtil.LerpUnclamped(1f, 0.8f, t);
                o.Transform.LocalScale = new Vector3(s, s, 1);
                (o.GetComponent<CanvasGroup>() ?? o.AddComponent<CanvasGroup>()).Alpha = 1f - t;
            }))
            .AddTrigger("Open", "Open").AddTrigger("Close", "Close");
        var anim = root.AddComponent<PopupAnimation>();
        anim.BlackLayImage = blackLay;
        anim.WindowContent = content;
        return (root, column);
    }

    public static Text Title(Stack column, string tag) =>
        Label(column.Object, "Title", tag, Theme.TitleSize, GameArt.Accent, maxWidth: column.RectTransform!.Size.X - column.Padding.Horizontal);

    /// <summary>A row of a window's column (buttons side by side, two labels), grown to what it holds.</summary>
    public static Stack Row(SceneObject parent, string name, float? spacing = null) =>
        UIFactory.Row(parent, name, spacing, theme: Theme);

    public static Stack Column(SceneObject parent, string name, float? spacing = null, LayoutAlign crossAlign = LayoutAlign.Center) =>
        UIFactory.Stack(parent, name, LayoutAxis.Column, spacing, theme: Theme, crossAlign: crossAlign);
}
