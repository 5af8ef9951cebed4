/*
 * Holds the hub's palette, type sizes, anchors and shared sprites, and builds the standard pieces
 * of its screens from them through UIFactory. Stage sets up the camera and the backdrop, while the
 * other builders hang a logo, card, button or modal on a parent that the caller passes. Anchors
 * are fractions of the parent with y growing upwards, so a negative y offset moves a piece down.
 * The static fields initialise in textual order, which makes the order of declarations matter.
 */
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace VantiroMain;

/// <summary>The hub's look: a dark navy and teal palette, rounded cards and buttons, one type scale.</summary>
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
    public static readonly Color Muted = Color.Hex("#9AA8C2");
    public static readonly Color Quiet = Color.Hex("#2A3A5C");
    /// <summary>The keyboard focus ring: bright against the navy, the teal buttons and the cards.</summary>
    public static readonly Color FocusRing = Color.Hex("#FFD76A");

    public const float Title = 56f;
    public const float Heading = 40f;
    public const float Body = 30f;
    public const float Small = 24f;

    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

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

    /// <summary>Camera and a gradient background canvas below the scene's UI.</summary>
    public static void Stage()
    {
        new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>().Background = Navy;
        var back = Canvas.Create("Background", sortingOrder: -10).Object;
        var fill = UIFactory.FullPanel(back, "Gradient", Color.White, Backdrop);
        // The panel covers the whole canvas and is only decoration, so it must not take part in
        // pointer hits; the glows are excluded for the same reason.
        fill.GetComponent<Image>()!.RaycastTarget = false;
        // Two soft glows give the backdrop depth.
        Glow(back, "GlowTeal", new Vector2(-260, 420), 620, Teal.WithAlpha(0.10f));
        Glow(back, "GlowViolet", new Vector2(300, -460), 700, Violet.WithAlpha(0.08f));
    }

    private static void Glow(SceneObject parent, string name, Vector2 offset, float size, Color color)
    {
        var glow = UIFactory.Panel(parent, name, new Vector2(size, size), offset, sprite: Sprite.Circle("hub-glow", Color.White), color: color);
        glow.GetComponent<Image>()!.RaycastTarget = false;
    }

    /// <summary>The product's word mark.</summary>
    public static void Logo(SceneObject parent, Vector2 offset, float size = 84f)
    {
        // Both lines scale with size. At the default 84 the sub-line is 25.2 high in type and sits
        // 79.8 below the word mark.
        UIFactory.Label(parent, "Logo", "VANTIRO", size, new Vector2(640, size * 1.3f), offset, Top, Teal);
        UIFactory.Label(parent, "LogoSub", "R E W A R D S", size * 0.3f, new Vector2(640, size * 0.5f), offset + new Vector2(0, -size * 0.95f), Top, Muted);
    }

    public static SceneObject CardPanel(SceneObject parent, string name, Vector2 size, Vector2 offset, Vector2? anchor = null) =>
        UIFactory.Panel(parent, name, size, offset, anchor ?? Centre, CardSprite, Card);

    public static Button PrimaryButton(SceneObject parent, string name, string label, Vector2 size, Vector2 offset, Action onClick,
        Vector2? anchor = null, Color? color = null)
    {
        var fill = color ?? Teal;
        // Light fills (gold) take dark text; the others keep the light ink.
        var luminance = 0.2126f * fill.R + 0.7152f * fill.G + 0.0722f * fill.B;
        // With the 0.6 threshold, Gold comes to about 0.80 and gets Navy text, while Teal comes to
        // about 0.57 and keeps Ink. Sky, at about 0.65, also falls on the dark-text side, so check
        // the sum when adding a fill near the threshold.
        return UIFactory.Button(parent, name, label, size, offset, anchor ?? Centre, fill, onClick, Body, luminance > 0.6f ? Navy : Ink, ButtonSprite);
    }

    /// <summary>A quiet text-only button, for links.</summary>
    public static Button LinkButton(SceneObject parent, string name, string label, Vector2 size, Vector2 offset, Action onClick, Vector2? anchor = null)
    {
        var b = UIFactory.Button(parent, name, label, size, offset, anchor ?? Centre, Color.Clear, onClick, Small, Teal, ButtonSprite);
        return b;
    }

    /// <summary>A dimmed overlay with a centred card; hidden at first.</summary>
    public static (SceneObject Overlay, SceneObject Card) Modal(SceneObject parent, string name, Vector2 cardSize, Color accent)
    {
        var overlay = UIFactory.FullPanel(parent, name, Navy.WithAlpha(0.78f));
        var card = CardPanel(overlay, "Card", cardSize, Vector2.Zero);
        // The accent bar leaves 30 units free on either side: a card 600 wide gets a bar of 540.
        var bar = UIFactory.Panel(card, "Accent", new Vector2(cardSize.X - 60, 8), new Vector2(0, -22), Top,
            new Sprite("hub-accent", SpriteShape.Capsule) { Fill = Color.White }, accent);
        bar.GetComponent<Image>()!.RaycastTarget = false;
        // Switched off only after the card is built; the caller adds its content to Card and
        // activates Overlay, not Card, to show the dialog.
        overlay.SetActive(false);
        return (overlay, card);
    }
}
