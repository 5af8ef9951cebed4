/*
 * Wraps UIFactory with the game's look, so outlines, minimum font size, localisation and window
 * animation are set in one place. Label is the base for text: Button and Title go through it, and
 * a tag makes it attach a LocalizedText. Window builds a root with an optional dim layer and a
 * content panel, gives each of the two its own Animator, and hands both to a PopupAnimation on the
 * root. Callers put their controls into the returned Content.
 */
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Tweens;
using Vantiro.Engine.UI;

namespace BlockPuzzle;

/// <summary>Small builders for the game's windows: localised labels, buttons, and the animated window frame.</summary>
internal static class Ui
{
    /// <summary>
    /// Anchors are fractions of the parent, with y = 1 at its top edge; offsets count from there,
    /// so a negative y moves down from Top.
    /// </summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);

    public static Text Label(SceneObject parent, string name, string tag, float fontSize, Vector2 size, Vector2 offset,
        Vector2? anchor = null, Color? color = null, TextAlign align = TextAlign.Center)
    {
        var text = UIFactory.Label(parent, name, "", fontSize, size, offset, anchor, color ?? GameArt.Ink, align);
        text.OutlineColor = new Color(0, 0, 0, 0.35f);
        text.OutlineWidth = 2f;
        // Every language's text fits its box: a long one is drawn smaller.
        text.MinFontSize = MathF.Max(12f, fontSize * 0.5f);
        // An empty tag leaves the label blank and unlocalised, for text that code sets itself,
        // such as the score.
        if (!string.IsNullOrEmpty(tag))
        {
            var localized = text.Object.AddComponent<LocalizedText>();
            localized.txtTag = tag;
            localized.thisText = text;
            // Comes after the tag and the target text are set, as it works from both.
            localized.Refresh();
        }
        return text;
    }

    public static Button Button(SceneObject parent, string name, string tag, Vector2 size, Vector2 offset, Color color, Action onClick,
        Vector2? anchor = null, float fontSize = 34f)
    {
        var b = UIFactory.Button(parent, name, "", size, offset, anchor, color, onClick, sprite: GameArt.Button);
        // Without a tag the button has no label, and the caller can add its own content, as the
        // pause button does with its bars.
        if (!string.IsNullOrEmpty(tag))
        {
            var t = Label(b.Object, "Text", tag, fontSize, size, Vector2.Zero);
            // Replaces the fixed size given to Label, so the text follows the button's size with
            // 10 units free at each side.
            t.RectTransform!.Stretch(left: 10, right: 10);
        }
        return b;
    }

    /// <summary>
    /// Takes no raycasts unless asked, so a picture laid over a button does not swallow its
    /// presses.
    /// </summary>
    public static Image Image(SceneObject parent, string name, Sprite? sprite, Vector2 size, Vector2 offset, Vector2? anchor = null, Color? color = null, bool raycast = false)
    {
        var img = UIFactory.Panel(parent, name, size, offset, anchor, sprite, color ?? Color.White).GetComponent<Image>()!;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>
    /// A popup window: a dimming background that fades, and a content panel that pops open and shrinks away
    /// (the "Open", "Close", "FadeIn" and "FadeOut" triggers). Animations run on real time, so they play while the
    /// game is frozen for a result.
    /// </summary>
    public static (SceneObject Root, SceneObject Content) Window(string name, Vector2 contentSize, bool dim = true, bool blocksBehind = true)
    {
        var root = SceneObject.CreateUI(name);
        root.RectTransform.Stretch();
        // Stays null when dim is false; then only the content panel can block what is behind, and
        // presses beside it pass through.
        Image? blackLay = null;
        if (dim)
        {
            blackLay = UIFactory.FullPanel(root, "BlackLay", new Color(0.02f, 0.03f, 0.08f, 0.72f)).GetComponent<Image>()!;
            blackLay.RaycastTarget = blocksBehind;
            var fade = blackLay.Object.AddComponent<Animator>();
            fade.UseRealTime = true;
            fade.AddState("FadeIn", AnimationClip.FadeTo("FadeIn", 0.2f, 0f, 1f))
                .AddState("FadeOut", AnimationClip.FadeTo("FadeOut", 0.2f, 1f, 0f))
                .AddTrigger("FadeIn", "FadeIn").AddTrigger("FadeOut", "FadeOut");
        }
        var content = UIFactory.Panel(root, "Content", contentSize, sprite: GameArt.Window, color: Color.White);
        content.GetComponent<Image>()!.RaycastTarget = blocksBehind;
        var pop = content.AddComponent<Animator>();
        pop.UseRealTime = true;
        // OutBack overshoots full size before settling at 1, then the animator moves on to the
        // idle Shown state.
        pop.AddState("Open", AnimationClip.ScaleTo("Open", 0.25f, 0.8f, 1f, Ease.OutBack), exitTo: "Shown")
            .AddState("Shown", AnimationClip.Idle("Shown"))
            .AddState("Close", new AnimationClip("Close", 0.2f, false, (o, t) =>
            {
                // Halfway, t = 0.5 gives a scale of 0.9 and an alpha of 0.5. The CanvasGroup is
                // added only if the panel has none, so later frames reuse it.
                var s = MathUtil.LerpUnclamped(1f, 0.8f, t);
                o.Transform.LocalScale = new Vector3(s, s, 1);
                (o.GetComponent<CanvasGroup>() ?? o.AddComponent<CanvasGroup>()).Alpha = 1f - t;
            }))
            .AddTrigger("Open", "Open").AddTrigger("Close", "Close");
        var anim = root.AddComponent<PopupAnimation>();
        anim.BlackLayImage = blackLay;
        anim.WindowContent = content;
        return (root, content);
    }

    public static Text Title(SceneObject content, string tag, float y = -60) =>
        Label(content, "Title", tag, 46, new Vector2(500, 70), new Vector2(0, y), Top, GameArt.Accent);
}
