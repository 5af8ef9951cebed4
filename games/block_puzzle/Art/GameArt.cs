using Vantiro.Engine;

namespace BlockPuzzle;

/// <summary>The game's pictures, all drawn by code: bevelled, shiny cells per colour number, the bomb, panels.</summary>
public static class GameArt
{
    // Colour numbers 1 to 7: red, orange, yellow, green, cyan, blue, purple.
    private static readonly Color[] Palette =
    [
        Color.Hex("#F2545B"), Color.Hex("#F7923A"), Color.Hex("#F5CD3D"), Color.Hex("#5CCB5F"),
        Color.Hex("#3EC7E0"), Color.Hex("#4F7DF0"), Color.Hex("#A35CE8"),
    ];

    /// <summary>
    /// Must stay below Palette, which it reads while the class initialises. Index 0 gets the name
    /// "1", so the name is the colour number and not the index. Gradient and outline derive from
    /// the palette entry and follow any change to it.
    /// </summary>
    private static readonly Sprite[] Cells = Palette.Select((c, i) => new Sprite((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), SpriteShape.RoundedRectangle)
    {
        Fill = c, GradientBottom = c.Scale(0.78f), CornerRadius = 0.18f, Bevel = 0.1f, Shine = true,
        OutlineWidth = 2f, OutlineColor = c.Scale(0.55f),
    }).ToArray();

    /// <summary>
    /// Screen copies this and BackgroundBottom into its gradient, so both have to be declared above
    /// it.
    /// </summary>
    public static readonly Color Background = Color.Hex("#1B2440");
    public static readonly Color BackgroundBottom = Color.Hex("#0F1528");
    public static readonly Color PanelColor = Color.Hex("#27335A");
    /// <summary>
    /// Also the outline colour of SlotMarker and Hand, which come later for that reason.
    /// </summary>
    public static readonly Color Accent = Color.Hex("#FFB23F");
    public static readonly Color Ink = new(0.96f, 0.97f, 1f);
    public static readonly Color Dim = new(0.72f, 0.77f, 0.9f);

    /// <summary>
    /// Numbers outside 1 to 7 are pulled to the nearest end: 0 gives red and 9 gives purple. The 7
    /// is written out here and in CellSprite; with a shorter palette the number 7 would index past
    /// the end, and with a longer one the extra colours would never be reached.
    /// </summary>
    public static Color ColourOf(int colourNumber) => Palette[Math.Clamp(colourNumber, 1, 7) - 1];

    /// <summary>The image of a shape's cells; its name is the colour number.</summary>
    public static Sprite CellSprite(int colourNumber) => Cells[Math.Clamp(colourNumber, 1, 7) - 1];

    /// <summary>
    /// The outline is white at 6 % opacity, so it takes its tone largely from whatever lies behind
    /// the cell.
    /// </summary>
    public static readonly Sprite EmptyCell = new("empty", SpriteShape.RoundedRectangle)
    {
        Fill = Color.Hex("#222C4D"), GradientBottom = Color.Hex("#1C2542"), CornerRadius = 0.16f,
        OutlineWidth = 1.5f, OutlineColor = new Color(1, 1, 1, 0.06f),
    };

    /// <summary>The glow over the cells of a line that the held shape would complete.</summary>
    public static readonly Sprite LineHint = new("line-hint", SpriteShape.RoundedRectangle)
    {
        Fill = new Color(1, 1, 1, 0.55f), GradientBottom = new Color(1, 1, 1, 0.3f), CornerRadius = 0.16f,
        OutlineWidth = 3f, OutlineColor = new Color(1f, 0.95f, 0.7f, 0.9f),
    };

    /// <summary>The bright bar laid over a line as it breaks.</summary>
    public static readonly Sprite LineFlash = new("line-flash", SpriteShape.Capsule)
    {
        Fill = new Color(1f, 0.98f, 0.9f, 1f), GradientBottom = new Color(1f, 0.85f, 0.55f, 1f),
        OutlineWidth = 4f, OutlineColor = new Color(1f, 1f, 1f, 0.6f),
    };

    /// <summary>The frame around the tray slot picked with the keys.</summary>
    public static readonly Sprite SlotMarker = new("slot-marker", SpriteShape.RoundedRectangle)
    {
        Fill = new Color(1, 1, 1, 0.06f), CornerRadius = 0.12f, OutlineWidth = 4f, OutlineColor = Accent,
    };

    public static readonly Sprite BombSprite = new("bomb", SpriteShape.Circle)
    {
        Fill = Color.Hex("#3A3F4F"), GradientBottom = Color.Hex("#15171F"), Shine = true,
        OutlineWidth = 4f, OutlineColor = Color.Hex("#FF5A4E"),
    };

    /// <summary>
    /// Corner radii differ by sprite: 0.04 here against 0.16 for the empty cells, which keeps the
    /// panel's corners much squarer.
    /// </summary>
    public static readonly Sprite BoardPanel = new("board", SpriteShape.RoundedRectangle)
    {
        Fill = Color.Hex("#141B33"), GradientBottom = Color.Hex("#10162B"), CornerRadius = 0.04f,
        OutlineWidth = 3f, OutlineColor = new Color(1, 1, 1, 0.12f),
    };

    public static readonly Sprite Window = new("window", SpriteShape.RoundedRectangle)
    {
        Fill = Color.Hex("#2E3B66"), GradientBottom = Color.Hex("#222C4F"), CornerRadius = 0.08f, Bevel = 0.015f,
        OutlineWidth = 3f, OutlineColor = new Color(1, 1, 1, 0.15f),
    };

    public static readonly Sprite Screen = new("screen", SpriteShape.Rectangle) { Fill = Background, GradientBottom = BackgroundBottom };

    /// <summary>
    /// Carries no hue of its own, only white running down to 85 % grey; Round uses the same pair.
    /// </summary>
    public static readonly Sprite Button = new("button", SpriteShape.RoundedRectangle)
    {
        Fill = Color.White, GradientBottom = new Color(0.85f, 0.85f, 0.85f), CornerRadius = 0.35f, Bevel = 0.06f, Shine = true,
    };

    public static readonly Sprite Round = new("round", SpriteShape.Circle) { Fill = Color.White, GradientBottom = new Color(0.85f, 0.85f, 0.85f), Shine = true };

    public static readonly Sprite Bar = new("bar", SpriteShape.Capsule) { Fill = Color.White };

    public static readonly Sprite Coin = new("coin", SpriteShape.Circle)
    {
        Fill = Color.Hex("#FFD54A"), GradientBottom = Color.Hex("#E9A321"), Shine = true, OutlineWidth = 3f, OutlineColor = Color.Hex("#B8780F"),
    };

    /// <summary>
    /// Drawn as a plain disc with an Accent ring, not as the outline of a hand.
    /// </summary>
    public static readonly Sprite Hand = new("hand", SpriteShape.Circle)
    {
        Fill = new Color(1, 1, 1, 0.9f), OutlineWidth = 6f, OutlineColor = Accent,
    };

    // The switches: a badge that is green when on and grey when off, under a white glyph (speaker or note).
    public static readonly Sprite SoundOn = new("switch-on", SpriteShape.Circle) { Fill = Color.Hex("#5CCB5F"), GradientBottom = Color.Hex("#3FA544"), Shine = true };
    /// <summary>
    /// Differs from SoundOn in more than colour: it has no shine, so the badge also looks flat when
    /// off.
    /// </summary>
    public static readonly Sprite SoundOff = new("switch-off", SpriteShape.Circle) { Fill = Color.Hex("#6B7391"), GradientBottom = Color.Hex("#525A78") };

    /// <summary>
    /// The points go round the outline in order, and swapping two would make edges cross. The back
    /// is a box 0.32 high from x = -0.42 to -0.14, which then flares to 0.88 high at x = 0.22. The
    /// shape mirrors about y = 0 but sits left of centre, its middle being at x = -0.1.
    /// </summary>
    public static readonly Sprite Speaker = new("speaker", SpriteShape.Custom)
    {
        Fill = Color.White,
        Points = [new(-0.42f, -0.16f), new(-0.42f, 0.16f), new(-0.14f, 0.16f), new(0.22f, 0.44f), new(0.22f, -0.44f), new(-0.14f, -0.16f)],
    };

    /// <summary>The bar struck through a switch's glyph while it is off.</summary>
    public static readonly Sprite Strike = new("strike", SpriteShape.Custom)
    {
        Fill = Color.White, OutlineWidth = 3f, OutlineColor = Color.Hex("#15171F"),
        Points = [new(-0.42f, 0.3f), new(-0.3f, 0.42f), new(0.42f, -0.3f), new(0.3f, -0.42f)],
    };

    /// <summary>The ring of a list row (a mode, a language); a dot fills it on the chosen row.</summary>
    public static readonly Sprite ChoiceRing = new("choice-ring", SpriteShape.Ring) { Fill = Color.White, InnerRatio = 0.7f };

    /// <summary>
    /// The note has no sprite of its own: this head and NoteBar are separate pieces to be placed
    /// and sized by the user of them.
    /// </summary>
    public static readonly Sprite NoteHead = new("note-head", SpriteShape.Circle) { Fill = Color.White };
    public static readonly Sprite NoteBar = new("note-bar", SpriteShape.Rectangle) { Fill = Color.White };

    /// <summary>
    /// A single solid block without a gap, so one image of it shows one bar.
    /// </summary>
    public static readonly Sprite Pause = new("pause", SpriteShape.RoundedRectangle) { Fill = Color.White, CornerRadius = 0.3f, Bevel = 0.05f, Shine = true };
}
