/*
 * Builds the bubble shooter's sprites and colours in code, as static fields that are filled once
 * and then shared by whoever draws them. Static initialisers run from top to bottom, so the
 * palette, the symbol ink, the fur colour and the theme's ingredients have to stand above the
 * fields that read them. The per-colour arrays are projected from the palette, which keeps index i
 * of each on colour ID i + 1. Special bubbles use IDs of their own, which a lookup method turns
 * into symbols. One method goes further than supplying data and assembles a squirrel face from
 * child objects in the scene.
 */
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace BubbleShooter;

/// <summary>
/// The game's pictures, drawn by code. Each of the ten colours also carries its own white symbol, so bubbles are
/// told apart without colour too; the specials have pictures of their own.
/// </summary>
public static class BubbleArt
{
    /// <summary>
    /// Colour ID n sits at index n - 1. The sprite arrays below are built by walking this list, so
    /// a new entry lengthens them too, but ColourOf, SymbolSize and Symbols are written for ten
    /// colours and would have to change with it.
    /// </summary>
    public static readonly Color[] Palette =
    [
        Color.Hex("#E8424B"), Color.Hex("#3D7BEA"), Color.Hex("#47C256"), Color.Hex("#F4C534"), Color.Hex("#9B59D6"),
        Color.Hex("#F3862E"), Color.Hex("#2FC6D3"), Color.Hex("#EE6FB5"), Color.Hex("#B7C1CE"), Color.Hex("#8B5A3C"),
    ];

    /// <summary>
    /// Clamping keeps an ID outside 1 to 10 from throwing: 0 gives the first colour, and a special
    /// such as 13 becomes 10 and gives the last one, at index 9.
    /// </summary>
    public static Color ColourOf(int id) => Palette[Math.Clamp(id, 1, 10) - 1];

    /// <summary>
    /// The fill, the lower gradient colour and the outline come from one base colour with the
    /// factors 1.08, 0.62 and 0.45, so editing a palette entry reshades the whole bubble.
    /// </summary>
    private static Sprite Ball(string name, Color c) => new(name, SpriteShape.Circle)
    {
        Fill = c.Scale(1.08f), GradientBottom = c.Scale(0.62f), Shine = true, OutlineWidth = 1.5f, OutlineColor = c.Scale(0.45f),
    };

    /// <summary>
    /// Has to stay above Symbols, whose initialisers copy it; the alpha of 0.85 lets a little of
    /// the bubble colour through.
    /// </summary>
    private static readonly Color SymbolInk = new(1f, 1f, 1f, 0.85f);

    /// <summary>The symbol of colour i + 1: star, ring, triangle, dot, diamond, square, hexagon, cross, heart-like drop, bar.</summary>
    public static readonly Sprite[] Symbols =
    [
        new("sym-star", SpriteShape.Star) { Fill = SymbolInk, Sides = 5, InnerRatio = 0.45f },
        new("sym-ring", SpriteShape.Ring) { Fill = SymbolInk, InnerRatio = 0.55f },
        new("sym-triangle", SpriteShape.Polygon) { Fill = SymbolInk, Sides = 3 },
        new("sym-dot", SpriteShape.Circle) { Fill = SymbolInk },
        new("sym-diamond", SpriteShape.Custom) { Fill = SymbolInk, Points = [new(0, 0.5f), new(0.36f, 0), new(0, -0.5f), new(-0.36f, 0)] },
        new("sym-square", SpriteShape.RoundedRectangle) { Fill = SymbolInk, CornerRadius = 0.15f },
        new("sym-hexagon", SpriteShape.Polygon) { Fill = SymbolInk, Sides = 6 },
        new("sym-cross", SpriteShape.Custom)
        {
            Fill = SymbolInk,
            Points = [new(-0.16f, 0.5f), new(0.16f, 0.5f), new(0.16f, 0.16f), new(0.5f, 0.16f), new(0.5f, -0.16f), new(0.16f, -0.16f),
                new(0.16f, -0.5f), new(-0.16f, -0.5f), new(-0.16f, -0.16f), new(-0.5f, -0.16f), new(-0.5f, 0.16f), new(-0.16f, 0.16f)],
        },
        new("sym-moon", SpriteShape.Star) { Fill = SymbolInk, Sides = 4, InnerRatio = 0.3f },
        new("sym-bar", SpriteShape.Capsule) { Fill = SymbolInk },
    ];

    /// <summary>Symbol sizes relative to the bubble (the bar is wide and flat).</summary>
    public static Vector2 SymbolSize(int id) => id == 10 ? new Vector2(0.24f, 0.09f) : new Vector2(0.21f, 0.21f);

    /// <summary>[0–9] colours 1–10, [10] iron, [11] colour copy, [12] bomb, [13] thunder, [14] plasma, [15] anchor.</summary>
    public static readonly Sprite[] BubbleSprites = Palette.Select((c, i) => Ball("bubble-" + (i + 1), c)).Concat(
    [
        new Sprite("bubble-iron", SpriteShape.Circle) { Fill = Color.Hex("#9AA3AE"), GradientBottom = Color.Hex("#4A525C"), Shine = true, OutlineWidth = 3f, OutlineColor = Color.Hex("#2B3036") },
        new Sprite("bubble-copy", SpriteShape.Circle) { Fill = Color.Hex("#FFFFFF"), GradientBottom = Color.Hex("#C9B8FF"), Shine = true, OutlineWidth = 3f, OutlineColor = Color.Hex("#7B5CFF") },
        new Sprite("bubble-bomb", SpriteShape.Circle) { Fill = Color.Hex("#3B3F4C"), GradientBottom = Color.Hex("#121318"), Shine = true, OutlineWidth = 3f, OutlineColor = Color.Hex("#FF5A3C") },
        new Sprite("bubble-thunder", SpriteShape.Circle) { Fill = Color.Hex("#FFE680"), GradientBottom = Color.Hex("#E0A800"), Shine = true, OutlineWidth = 2.5f, OutlineColor = Color.Hex("#8A6200") },
        new Sprite("bubble-plasma", SpriteShape.Circle) { Fill = Color.Hex("#FF9BF5"), GradientBottom = Color.Hex("#7A1BD6"), Shine = true, OutlineWidth = 2.5f, OutlineColor = Color.Hex("#4A0A8A") },
        new Sprite("bubble-anchor", SpriteShape.Circle) { Fill = Color.Hex("#6E8FB0"), GradientBottom = Color.Hex("#2C4560"), Shine = true, OutlineWidth = 3f, OutlineColor = Color.Hex("#C9D8E8") },
    ]).ToArray();

    /// <summary>Symbols of the specials, by ID.</summary>
    public static Sprite? SpecialSymbol(int id) => id switch
    {
        13 => Iron,
        14 => Bolt,
        15 => Anchor,
        17 => Plasma,
        19 => Copy,
        20 => Bomb,
        _ => null,
    };

    /// <summary>
    /// A flat bar in unit coordinates, 1 wide and 0.24 high around the centre. SpecialSymbol
    /// returns it for ID 13, whereas the iron bubble is at index 10 of BubbleSprites and index 13
    /// there is thunder, so a special's ID must not be used as an index.
    /// </summary>
    private static readonly Sprite Iron = new("sym-iron", SpriteShape.Custom) { Fill = new Color(1, 1, 1, 0.55f), Points = [new(-0.5f, 0.12f), new(0.5f, 0.12f), new(0.5f, -0.12f), new(-0.5f, -0.12f)] };
    /// <summary>
    /// Eight points with a low inner ratio of 0.35 give long thin rays; returned for ID 17.
    /// </summary>
    private static readonly Sprite Plasma = new("sym-plasma", SpriteShape.Star) { Fill = new Color(1, 1, 1, 0.9f), Sides = 8, InnerRatio = 0.35f };
    /// <summary>
    /// Repeats the violet of the copy bubble's outline, because a white symbol would vanish on that
    /// bubble's white fill.
    /// </summary>
    private static readonly Sprite Copy = new("sym-copy", SpriteShape.Star) { Fill = Color.Hex("#7B5CFF"), Sides = 6, InnerRatio = 0.5f };
    /// <summary>
    /// Ten short points, with an inner ratio of 0.55, read as a burst; returned for ID 20.
    /// </summary>
    private static readonly Sprite Bomb = new("sym-bomb", SpriteShape.Star) { Fill = Color.Hex("#FF8A3C"), Sides = 10, InnerRatio = 0.55f };

    /// <summary>
    /// Six points trace the zigzag in order around its edge, so a point inserted out of turn makes
    /// the outline cross itself. The dark brown stands out from the yellow thunder bubble.
    /// </summary>
    private static readonly Sprite Bolt = new("sym-bolt", SpriteShape.Custom)
    {
        Fill = Color.Hex("#7A4B00"),
        Points = [new(0.1f, 0.5f), new(-0.3f, -0.05f), new(-0.02f, -0.05f), new(-0.12f, -0.5f), new(0.3f, 0.08f), new(0.02f, 0.08f)],
    };

    /// <summary>
    /// The outline mirrors around x = 0: a shaft 0.14 wide runs from y 0.45 down to -0.25, the arms
    /// reach x = ±0.4 and the tip ends at y -0.48. Move a point together with its mirrored partner
    /// to keep it even.
    /// </summary>
    private static readonly Sprite Anchor = new("sym-anchor", SpriteShape.Custom)
    {
        Fill = Color.White,
        Points = [new(-0.07f, 0.45f), new(0.07f, 0.45f), new(0.07f, -0.25f), new(0.35f, -0.05f), new(0.4f, -0.15f), new(0f, -0.48f),
            new(-0.4f, -0.15f), new(-0.35f, -0.05f), new(-0.07f, -0.25f)],
    };

    /// <summary>
    /// Index i is colour i + 1, as in the palette. The white outline of 3.5, against 1.5 in the
    /// colour's own dark shade on a normal ball, is what sets these apart.
    /// </summary>
    public static readonly Sprite[] ChangingBubbleSprites = Palette.Select((c, i) => new Sprite("changing-" + (i + 1), SpriteShape.Circle)
    {
        Fill = c.Scale(1.1f), GradientBottom = c.Scale(0.6f), Shine = true, OutlineWidth = 3.5f, OutlineColor = Color.White,
    }).ToArray();

    /// <summary>
    /// The shape is a filled circle despite the name. The ring look comes from the body's alpha of
    /// 0.55 to 0.75 inside an opaque outline 4 wide.
    /// </summary>
    public static readonly Sprite[] BubbleRingSprites = Palette.Select((c, i) => new Sprite("ring-" + (i + 1), SpriteShape.Circle)
    {
        Fill = c.Scale(1.15f).WithAlpha(0.55f), GradientBottom = c.Scale(0.8f).WithAlpha(0.75f), Shine = true, OutlineWidth = 4f, OutlineColor = c.Scale(0.7f),
    }).ToArray();

    /// <summary>
    /// A true ring, so the middle stays open and shows what lies behind; index i is again colour i
    /// + 1.
    /// </summary>
    public static readonly Sprite[] BlankBubbleSprites = Palette.Select((c, i) => new Sprite("blank-" + (i + 1), SpriteShape.Ring)
    {
        Fill = c, InnerRatio = 0.62f, OutlineWidth = 1.5f, OutlineColor = c.Scale(0.5f),
    }).ToArray();

    /// <summary>
    /// Both gradient colours are translucent, 0.55 and 0.7, so a bubble underneath can still be
    /// recognised by its colour.
    /// </summary>
    public static readonly Sprite Frost = new("frost", SpriteShape.Polygon)
    {
        Fill = new Color(0.8f, 0.95f, 1f, 0.55f), GradientBottom = new Color(0.55f, 0.8f, 1f, 0.7f), Sides = 6, OutlineWidth = 2f, OutlineColor = new Color(1, 1, 1, 0.9f),
    };

    public static readonly Sprite Dot = new("dot", SpriteShape.Circle) { Fill = Color.White };
    /// <summary>
    /// Uses the same index rule as the palette, so the dot for colour ID n is at n - 1. The thin
    /// translucent white edge separates a dot from a background of similar colour.
    /// </summary>
    public static readonly Sprite[] DotColors = Palette.Select((c, i) => new Sprite("dot-" + (i + 1), SpriteShape.Circle)
    {
        Fill = c.Scale(1.15f), OutlineWidth = 1f, OutlineColor = new Color(1, 1, 1, 0.7f),
    }).ToArray();

    // The squirrel: a round face with ears, eyes and a nose.
    public static readonly Color Fur = Color.Hex("#C7743A");
    /// <summary>
    /// Shaded from Fur, which must stay declared above: an initialiser that runs before Fur is set
    /// would read its default value.
    /// </summary>
    public static readonly Sprite FaceSprite = new("squirrel-face", SpriteShape.Circle) { Fill = Fur.Scale(1.1f), GradientBottom = Fur.Scale(0.8f), OutlineWidth = 1.5f, OutlineColor = Fur.Scale(0.5f) };
    /// <summary>
    /// Three sides make a triangle; Squirrel uses this one sprite for both ears and turns each
    /// outwards.
    /// </summary>
    public static readonly Sprite EarSprite = new("squirrel-ear", SpriteShape.Polygon) { Fill = Fur.Scale(0.9f), Sides = 3 };
    /// <summary>
    /// Also serves as the nose in Squirrel, so a change here shows in three places on the face.
    /// </summary>
    public static readonly Sprite EyeSprite = new("squirrel-eye", SpriteShape.Circle) { Fill = Color.Hex("#1B1B1B") };
    public static readonly Sprite MuzzleSprite = new("squirrel-muzzle", SpriteShape.Circle) { Fill = Color.Hex("#F5DDC0") };
    /// <summary>
    /// Squirrel builds the face alone and does not add this tail.
    /// </summary>
    public static readonly Sprite TailSprite = new("squirrel-tail", SpriteShape.Capsule) { Fill = Fur.Scale(0.95f), GradientBottom = Fur.Scale(0.7f) };

    /// <summary>Adds a squirrel face (face, ears, eyes, muzzle) under <paramref name="parent"/>, <paramref name="size"/> wide.</summary>
    public static SceneObject Squirrel(SceneObject parent, float size, int sorting, string name = "Squirrel")
    {
        // The root has no renderer. It groups the parts, so moving, scaling or destroying it acts
        // on the whole face.
        var root = new SceneObject(name, parent);
        // Positions and sizes are fractions of the face's size. With size 2, the left ear lands at
        // (-0.6, 0.68) and measures 0.68 each way.
        void Part(string n, Sprite s, Vector2 at, Vector2 sz, int order, float rot = 0)
        {
            var o = new SceneObject(n, root);
            // Depth follows the drawing order, 0.01 per layer, and unlike x and y it is not
            // multiplied by size.
            o.Transform.LocalPosition = new Vector3(at * size, -0.01f * order);
            o.Transform.LocalEulerAngles = new Vector3(0, 0, rot);
            var r = o.AddComponent<Vantiro.Engine.Drawing.SpriteRenderer>();
            r.Sprite = s;
            r.Size = sz * size;
            // The parts take the orders sorting to sorting + 3, so a neighbour meant to lie wholly
            // in front needs at least sorting + 4.
            r.SortingOrder = sorting + order;
        }
        // The ears have order 0 and so lie behind the face. Their centres are 0.3 out and they are
        // 0.34 wide, so before turning they reach 0.47 to each side, which keeps the head within
        // size.
        Part("EarL", EarSprite, new(-0.3f, 0.34f), new(0.34f, 0.34f), 0, 15);
        Part("EarR", EarSprite, new(0.3f, 0.34f), new(0.34f, 0.34f), 0, -15);
        Part("Face", FaceSprite, Vector2.Zero, new(0.8f, 0.74f), 1);
        Part("Muzzle", MuzzleSprite, new(0, -0.14f), new(0.4f, 0.3f), 2);
        // Eyes and nose share the top layer, order 3; they do not overlap, so their order among
        // themselves does not matter.
        Part("EyeL", EyeSprite, new(-0.16f, 0.07f), new(0.11f, 0.13f), 3);
        Part("EyeR", EyeSprite, new(0.16f, 0.07f), new(0.11f, 0.13f), 3);
        // Lies within the muzzle, whose box spans y -0.29 to 0.01, and needs the higher order to
        // be seen on it.
        Part("Nose", EyeSprite, new(0, -0.08f), new(0.09f, 0.07f), 3);
        return root;
    }

    public static readonly Color Sky = Color.Hex("#2A4C7A");
    public static readonly Color SkyBottom = Color.Hex("#14273F");
    /// <summary>
    /// Becomes the theme's Focus colour, not its Accent, which is set to Green. Must stay above
    /// Theme, whose initialiser reads it.
    /// </summary>
    public static readonly Color Accent = Color.Hex("#FFC94A");
    /// <summary>
    /// Almost white; read by the Theme initialiser, so it too has to be declared before it.
    /// </summary>
    public static readonly Color Ink = new(0.97f, 0.98f, 1f);
    public static readonly Color Leaf = Color.Hex("#3FA34D");

    // Button fills deep enough for white labels (4.5:1 and up, also lightened under the pointer or the focus ring);
    // the orange is light, so its labels are dark.
    public static readonly Color Green = Color.Hex("#1F6A2E"), Blue = Color.Hex("#1A5BB5"), Red = Color.Hex("#AD3038"), Orange = Color.Hex("#F39C33"), Grey = Color.Hex("#4E576A");

    public static readonly Sprite Playfield = new("playfield", SpriteShape.RoundedRectangle)
    {
        Fill = Color.Hex("#1E3A5F"), GradientBottom = Color.Hex("#0F2036"), CornerRadius = 0.03f, OutlineWidth = 4f, OutlineColor = Color.Hex("#6FA8DC"),
    };

    /// <summary>
    /// Handed to the theme as PanelSprite with Panel set to white, so the blue seen on windows is
    /// decided here.
    /// </summary>
    public static readonly Sprite Panel = new("panel", SpriteShape.RoundedRectangle)
    {
        Fill = Color.Hex("#2E5A8C"), GradientBottom = Color.Hex("#1C3A5E"), CornerRadius = 0.08f, Bevel = 0.02f, OutlineWidth = 3f, OutlineColor = new Color(1, 1, 1, 0.25f),
    };

    /// <summary>
    /// White running to 0.82 grey holds shading without any hue, which leaves the button's colour
    /// to be supplied separately. Theme reads this field, so it must be initialised first.
    /// </summary>
    public static readonly Sprite ButtonSprite = new("button", SpriteShape.RoundedRectangle)
    {
        Fill = Color.White, GradientBottom = new Color(0.82f, 0.82f, 0.82f), CornerRadius = 0.4f, Bevel = 0.06f, Shine = true,
    };

    /// <summary>The one look of the game's screens and windows: the panel and button pictures carry their own shading.</summary>
    public static readonly Theme Theme = Theme.Default with
    {
        Ink = Ink,
        Accent = Green,
        Secondary = Blue,
        Danger = Red,
        Panel = Color.White,
        PanelSprite = Panel,
        ButtonSprite = ButtonSprite,
        Scrim = new Color(0.02f, 0.04f, 0.1f, 0.7f),
        Focus = Accent,
        TitleSize = 50f,
        BodySize = 32f,
        ButtonTextSize = 36f,
        ButtonSize = new Vector2(320f, 90f),
        Spacing = 20f,
        PanelPadding = 36f,
    };

    /// <summary>
    /// Carries the same neutral shading as ButtonSprite, in circular form and with a soft dark rim.
    /// </summary>
    public static readonly Sprite Round = new("round", SpriteShape.Circle) { Fill = Color.White, GradientBottom = new Color(0.82f, 0.82f, 0.82f), Shine = true, OutlineWidth = 3f, OutlineColor = new Color(0, 0, 0, 0.25f) };

    /// <summary>
    /// Shares its five sides and inner ratio of 0.48 with StarOff, so swapping one for the other
    /// keeps the silhouette; change both together.
    /// </summary>
    public static readonly Sprite StarOn = new("star-on", SpriteShape.Star) { Fill = Color.Hex("#FFE066"), GradientBottom = Color.Hex("#F2A10C"), Sides = 5, InnerRatio = 0.48f, OutlineWidth = 2.5f, OutlineColor = Color.Hex("#9A5B00") };
    public static readonly Sprite StarOff = new("star-off", SpriteShape.Star) { Fill = new Color(0, 0, 0, 0.35f), Sides = 5, InnerRatio = 0.48f, OutlineWidth = 2f, OutlineColor = new Color(1, 1, 1, 0.25f) };
    public static readonly Sprite Bar = new("bar", SpriteShape.Capsule) { Fill = Color.White };
    /// <summary>
    /// Four points with an inner ratio of 0.3 make a thin glint, the same outline as the ninth
    /// colour symbol.
    /// </summary>
    public static readonly Sprite Spark = new("spark", SpriteShape.Star) { Fill = Color.White, Sides = 4, InnerRatio = 0.3f };

    public static readonly Sprite Trunk = new("trunk", SpriteShape.RoundedRectangle) { Fill = Color.Hex("#7A4E2D"), GradientBottom = Color.Hex("#4F321C"), CornerRadius = 0.3f };
    public static readonly Sprite Crown = new("crown", SpriteShape.Circle) { Fill = Color.Hex("#4CB85A"), GradientBottom = Color.Hex("#2B7A38"), Shine = true };
    public static readonly Sprite Ground = new("ground", SpriteShape.RoundedRectangle) { Fill = Color.Hex("#4E9A3E"), GradientBottom = Color.Hex("#2F6426"), CornerRadius = 0.1f };
    /// <summary>
    /// Alpha 0.8 lets the ground show through a little, and overlapping spots look denser where
    /// they meet.
    /// </summary>
    public static readonly Sprite Path = new("path", SpriteShape.Circle) { Fill = Color.Hex("#E8D3A2").WithAlpha(0.8f) };
}
