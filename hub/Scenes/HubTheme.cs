using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.UI;

namespace VantiroMain;

/// <summary>
/// The hub's look: a dark navy and teal palette, rounded cards and buttons, one type scale. Every hub screen is
/// built by <see cref="UIFactory"/> with <see cref="Look"/>; what is here beyond it are the hub's own decorations
/// (the backdrop, the word mark, the window with its accent bar).
/// </summary>
public static class HubTheme
{
    public const float CanvasWidth = 720f;
    public const float CanvasHeight = 1280f;

    public static readonly Color Navy = Color.Hex("#0E1626");
    public static readonly Color NavyTop = Color.Hex("#1B2A48");
    public static readonly Color NavyBottom = Color.Hex("#0A101D");
    public static readonly Color Card = Color.Hex("#16233B");
    public static readonly Color CardEdge = Color.Hex("#24365A");
    public static readonly Color Teal = Color.Hex("#18B4A8");
    public static readonly Color TealDeep = Color.Hex("#0D7C74");
    public static readonly Color Coral = Color.Hex("#FF6B5E");
    public static readonly Color Gold = Color.Hex("#FFC94A");
    public static readonly Color Violet = Color.Hex("#8E6CFF");
    public static readonly Color Sky = Color.Hex("#4FB6FF");
    public static readonly Color Ink = Color.Hex("#F2F5FA");
    /// <summary>Secondary text: light enough to keep 4.5:1 on a card that the pointer lightens.</summary>
    public static readonly Color Muted = Color.Hex("#B4C0D6");
    public static readonly Color Quiet = Color.Hex("#2A3A5C");
    /// <summary>The keyboard focus ring: bright against the navy, the teal buttons and the cards.</summary>
    public static readonly Color FocusRing = Color.Hex("#FFD76A");

    public const float Title = 56f;
    public const float Heading = 40f;
    public const float Body = 30f;
    public const float Small = 24f;

    /// <summary>The width of the hub's content column (the canvas less its side margins).</summary>
    public const float ContentWidth = 640f;

    /// <summary>
    /// Must stay below the palette: static initialisers run from top to bottom, so CardEdge read
    /// from a line above its own declaration would still hold its default value. The fill is white
    /// because the real colour is passed where the sprite is used, as CardPanel does with Card.
    /// </summary>
    public static Sprite CardSprite { get; } = new("hub-card", SpriteShape.RoundedRectangle)
    {
        Fill = Color.White, CornerRadius = 0.08f, OutlineWidth = 2f, OutlineColor = CardEdge,
    };

    /// <summary>
    /// One white sprite serves buttons of different colours, since the fill colour goes to
    /// UIFactory.Button separately.
    /// </summary>
    public static Sprite ButtonSprite { get; } = new("hub-button", SpriteShape.RoundedRectangle)
    {
        Fill = Color.White, CornerRadius = 0.35f, Bevel = 0.06f, Shine = true,
    };

    /// <summary>
    /// Carries its own two gradient colours, so Stage pairs it with plain white.
    /// </summary>
    public static Sprite Backdrop { get; } = new("hub-backdrop", SpriteShape.Rectangle) { Fill = NavyTop, GradientBottom = NavyBottom };

    private static readonly Sprite AccentBar = new("hub-accent", SpriteShape.Capsule) { Fill = Color.White };

    /// <summary>
    /// The one theme of every hub screen and window. Bright fills (the teal, the gold) take the navy ink, which is
    /// what makes their labels readable; the dark cards keep the light ink.
    /// </summary>
    public static Theme Look { get; } = Theme.Default with
    {
        Ink = Ink,
        DarkInk = Navy,
        MutedInk = Muted,
        Panel = Card,
        Backdrop = Navy,
        Accent = Teal,
        Secondary = Quiet,
        Danger = Coral,
        Scrim = Navy.WithAlpha(0.78f),
        Focus = FocusRing,
        TitleSize = Title,
        HeadingSize = Heading,
        BodySize = Body,
        ButtonTextSize = Body,
        SmallSize = Small,
        Spacing = 20f,
        PanelPadding = 40f,
        ButtonSize = new Vector2(540f, 96f),
        ButtonSprite = ButtonSprite,
        PanelSprite = CardSprite,
    };

    /// <summary>Camera and a gradient background canvas below the scene's UI.</summary>
    public static void Stage()
    {
        new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>().Background = Navy;
        var back = Canvas.Create("Background", sortingOrder: -10).Object;
        var fill = UIFactory.FullPanel(back, "Gradient", Color.White, Backdrop);
        // The panel covers the whole canvas and is only decoration, so it must not take part in
        // pointer hits; the glows are excluded for the same reason.
        fill.GetComponent<Image>()!.RaycastTarget = false;
        // Two soft glows give the backdrop depth; they are art, placed on the backdrop rather than laid out.
        Glow(back, "GlowTeal", new Vector2(-260, 420), 620, Teal.WithAlpha(0.10f));
        Glow(back, "GlowViolet", new Vector2(300, -460), 700, Violet.WithAlpha(0.08f));
    }

    private static void Glow(SceneObject parent, string name, Vector2 offset, float size, Color color)
    {
        var glow = UIFactory.Panel(parent, name, new Vector2(size, size), offset, sprite: Sprite.Circle("hub-glow", Color.White), color: color);
        glow.GetComponent<Image>()!.RaycastTarget = false;
    }

    /// <summary>The product's word mark: the name over a spaced-out "REWARDS", as one column.</summary>
    public static Stack Logo(SceneObject parent, float size = 84f)
    {
        var mark = UIFactory.Column(parent, "LogoMark", spacing: size * 0.05f, theme: Look);
        UIFactory.Label(mark.Object, "Logo", "VANTIRO", size, new Vector2(ContentWidth, size * 1.3f), color: Teal);
        UIFactory.Label(mark.Object, "LogoSub", "R E W A R D S", MathF.Max(Small, size * 0.3f), new Vector2(ContentWidth, size * 0.5f), color: Muted);
        return mark;
    }

    /// <summary>A hidden window: a dimmed overlay over the whole screen with a card of that width, headed by a bar
    /// in the accent colour. List the window's texts and buttons under the returned column.</summary>
    public static (SceneObject Overlay, Stack Card) Modal(SceneObject parent, string name, float width, Color accent)
    {
        var overlay = UIFactory.FullPanel(parent, name, Look.Scrim);
        var card = UIFactory.Dialog(overlay, "Card", width, theme: Look);
        card.Padding = new Padding(30f, 22f, 30f, 40f);
        var bar = UIFactory.Panel(card.Object, "Accent", new Vector2(width - 60f, 8f), sprite: AccentBar, color: accent);
        bar.GetComponent<Image>()!.RaycastTarget = false;
        overlay.SetActive(false);
        return (overlay, card);
    }

    /// <summary>A text that wraps at <paramref name="width"/> and grows downwards with its lines.</summary>
    public static Text Paragraph(SceneObject parent, string name, string text, float fontSize, float width, Color color,
        TextAlign align = TextAlign.Center, float minHeight = 0f)
    {
        var t = UIFactory.Label(parent, name, text, fontSize, color: color, align: align, theme: Look, maxWidth: width);
        var auto = t.Object.GetComponent<AutoSize>()!;
        // The box keeps its width whatever the text, so centred and left-aligned lines sit where the window expects.
        auto.Min = new Vector2(width, minHeight);
        return t;
    }
}
