/*
 * Builds the slicing game's shapes and colours once, as static fields shared by whatever draws
 * them. Sprites are described by a shape, fills and outlines; the custom shapes take their outline
 * from small point methods, which work in a unit box running from -0.5 to 0.5 on both axes. The
 * colour tables are parallel: one index picks the name, skin, flesh and juice of the same ball.
 * Static initialisers run from top to bottom, so a field that reads another must stay below it.
 * Being readonly protects the references only, so changing a sprite or an array element changes it
 * for every user.
 */
using System.Numerics;
using Vantiro.Engine;

namespace DoridAvire;

/// <summary>The game's pictures, all drawn by code: shaded balls in five colours, their halves, bombs, splatters, streaks.</summary>
public static class SlicingArt
{
    /// <summary>
    /// Needs at least as many entries as Skins, because Balls looks up a name here for each skin; a
    /// missing one would throw while the class initialises.
    /// </summary>
    public static readonly string[] ColourNames = ["Red", "Orange", "Yellow", "Green", "Violet"];

    public static readonly Color[] Skins =
    [
        Color.Hex("#E53935"), Color.Hex("#FB8C00"), Color.Hex("#FDD835"), Color.Hex("#43A047"), Color.Hex("#8E24AA"),
    ];

    /// <summary>The lighter inside that a cut shows.</summary>
    public static readonly Color[] Flesh =
    [
        Color.Hex("#FFCDD2"), Color.Hex("#FFE0B2"), Color.Hex("#FFF9C4"), Color.Hex("#DCEDC8"), Color.Hex("#E1BEE7"),
    ];

    public static readonly Color[] Juice =
    [
        Color.Hex("#C62828"), Color.Hex("#EF6C00"), Color.Hex("#F9A825"), Color.Hex("#2E7D32"), Color.Hex("#6A1B9A"),
    ];

    /// <summary>
    /// Here k is the share of white mixed in, and in Darker the share of black: 0 keeps the colour
    /// and 1 replaces it.
    /// </summary>
    private static Color Lighter(Color c, float k) => Color.Lerp(c, Color.White, k);
    private static Color Darker(Color c, float k) => Color.Lerp(c, Color.Black, k);

    /// <summary>
    /// One sprite per skin, in the same order, so index 3 gives "ball-Green". Each is shaded from
    /// its skin alone: 18% towards white for the fill, 45% towards black for the gradient's bottom
    /// and 60% for the outline.
    /// </summary>
    public static readonly Sprite[] Balls = Skins.Select((c, i) => new Sprite("ball-" + ColourNames[i], SpriteShape.Circle)
    {
        Fill = Lighter(c, 0.18f), GradientBottom = Darker(c, 0.45f), Shine = true, OutlineWidth = 3f, OutlineColor = Darker(c, 0.6f),
    }).ToArray();

    /// <summary>Markings that turn with the ball, so its spin shows.</summary>
    public static readonly Sprite BallMarks = new("ball-marks", SpriteShape.Ring) { Fill = new Color(1, 1, 1, 0.16f), InnerRatio = 0.78f };

    public static readonly Sprite Highlight = new("highlight", SpriteShape.Circle) { Fill = new Color(1, 1, 1, 0.55f) };

    /// <summary>A half disc filling its box: the flat cut edge along the bottom, the rind above.</summary>
    public static readonly Sprite HalfDisc = new("half-disc", SpriteShape.Custom) { Fill = Color.White, Points = HalfDiscPoints() };

    /// <summary>
    /// Walks the arc from right to left in 24 equal steps, giving 25 points. It starts at (0.5,
    /// -0.5), peaks at (0, 0.5) when i is 12 and ends at (-0.5, -0.5); joining the last point to
    /// the first makes the flat cut. The height is stretched to fill the box, so the shape is a
    /// true half disc only when drawn twice as wide as it is tall.
    /// </summary>
    private static Vector2[] HalfDiscPoints()
    {
        const int n = 24;
        var pts = new Vector2[n + 1];
        for (var i = 0; i <= n; i++)
        {
            var a = MathF.PI * i / n;
            pts[i] = new Vector2(0.5f * MathF.Cos(a), -0.5f + MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>A quarter of a bomb shell.</summary>
    public static readonly Sprite Shard = new("shard", SpriteShape.Custom)
    {
        Fill = Color.Hex("#4A4A55"), GradientBottom = Color.Hex("#15151C"), OutlineWidth = 2f, OutlineColor = Color.Hex("#0A0A0E"),
        Points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.4f, 0.1f), new(0.1f, 0.45f), new(-0.5f, 0.5f)],
    };

    public static readonly Sprite Bomb = new("bomb", SpriteShape.Circle)
    {
        Fill = Color.Hex("#50505E"), GradientBottom = Color.Hex("#101016"), Shine = true, OutlineWidth = 3f, OutlineColor = Color.Hex("#050508"),
    };

    public static readonly Sprite BombBand = new("bomb-band", SpriteShape.Ring) { Fill = Color.Hex("#C62828"), InnerRatio = 0.86f };
    public static readonly Sprite FuseCap = new("fuse-cap", SpriteShape.RoundedRectangle) { Fill = Color.Hex("#8D8D99"), GradientBottom = Color.Hex("#3A3A44"), CornerRadius = 0.25f };
    public static readonly Sprite Fuse = new("fuse", SpriteShape.Capsule) { Fill = Color.Hex("#C8A165"), GradientBottom = Color.Hex("#7A5A2E") };
    public static readonly Sprite Glow = new("glow", SpriteShape.Circle) { Fill = Color.Hex("#FFE082") };
    public static readonly Sprite Spark = new("spark", SpriteShape.Star) { Fill = Color.White, Sides = 4, InnerRatio = 0.35f };

    public static readonly Sprite[] Splats =
    [
        new("splat-a", SpriteShape.Star) { Fill = Color.White, Sides = 9, InnerRatio = 0.62f },
        new("splat-b", SpriteShape.Star) { Fill = Color.White, Sides = 13, InnerRatio = 0.72f },
        new("splat-c", SpriteShape.Custom) { Fill = Color.White, Points = BlobPoints() },
    ];

    /// <summary>
    /// Places one point per radius at equal angles around the centre, 30 degrees apart for these
    /// twelve. Index 3, for example, has radius 0.3 at 90 degrees, which gives (0, 0.3). The
    /// array's length sets the step, so radii can be added or removed freely, but each must stay
    /// within 0.5 to keep the blob inside the unit box.
    /// </summary>
    private static Vector2[] BlobPoints()
    {
        var r = new[] { 0.5f, 0.36f, 0.46f, 0.3f, 0.5f, 0.4f, 0.28f, 0.47f, 0.38f, 0.44f, 0.31f, 0.5f };
        var pts = new Vector2[r.Length];
        for (var i = 0; i < r.Length; i++)
        {
            var a = MathF.PI * 2f * i / r.Length;
            pts[i] = new Vector2(MathF.Cos(a) * r[i], MathF.Sin(a) * r[i]);
        }
        return pts;
    }

    public static readonly Sprite Droplet = new("droplet", SpriteShape.Circle) { Fill = Color.White };
    public static readonly Sprite Streak = new("streak", SpriteShape.Capsule) { Fill = Color.White };
    public static readonly Sprite Ring = new("flash-ring", SpriteShape.Ring) { Fill = Color.White, InnerRatio = 0.8f };

    // A missed ball and a lost life: solid red crosses with a white rim, so they stand out from the wood by brightness
    // too (red alone nearly vanishes there for red-green colour blindness). A life still to lose is a hollow cross.
    public static readonly Sprite MissMark = new("miss-x", SpriteShape.Custom) { Fill = Color.Hex("#E53935"), OutlineWidth = 4f, OutlineColor = Color.Hex("#FFF3F0"), Points = CrossPoints() };

    /// <summary>
    /// Has the same points and outline width as LifeRed, so at equal size and position one can take
    /// the other's place without a shift.
    /// </summary>
    public static readonly Sprite LifeOutline = new("life-x-outline", SpriteShape.Custom) { Fill = new Color(1, 1, 1, 0.08f), OutlineWidth = 4f, OutlineColor = Color.Hex("#90CAF9"), Points = CrossPoints() };

    public static readonly Sprite LifeRed = new("life-x-red", SpriteShape.Custom) { Fill = Color.Hex("#E53935"), GradientBottom = Color.Hex("#B71C1C"), OutlineWidth = 4f, OutlineColor = Color.Hex("#FFF3F0"), Points = CrossPoints() };

    /// <summary>
    /// Lists the twelve corners in order around the edge; reordering them would make the outline
    /// cross itself. Each arm ends in a slanted cut between two points, such as (-0.5, -0.32) and
    /// (-0.32, -0.5), and the four notches lie 0.18 from the centre, so a larger b gives thicker
    /// arms.
    /// </summary>
    private static Vector2[] CrossPoints()
    {
        const float a = 0.5f, b = 0.18f;
        return
        [
            new(-a, -a + b), new(-a + b, -a), new(0, -b), new(a - b, -a), new(a, -a + b), new(b, 0),
            new(a, a - b), new(a - b, a), new(0, b), new(-a + b, a), new(-a, a - b), new(-b, 0),
        ];
    }

    public static readonly Sprite Panel = new("slicing-panel", SpriteShape.RoundedRectangle)
    {
        Fill = Color.Hex("#2B2F3A"), GradientBottom = Color.Hex("#1A1D25"), CornerRadius = 0.08f, OutlineWidth = 3f, OutlineColor = Color.Hex("#F5B94A"),
    };

    public static readonly Sprite Button = new("slicing-button", SpriteShape.RoundedRectangle) { Fill = Color.White, CornerRadius = 0.3f, Bevel = 0.07f, Shine = true };

    public static readonly Sprite RoundButton = new("slicing-round", SpriteShape.Circle) { Fill = Color.White, Bevel = 0.08f, Shine = true };

    /// <summary>
    /// Equal to the outline colour of Panel, which holds its own copy: a change here does not reach
    /// the panel. Panel could not read this field where it stands, as it is initialised earlier.
    /// </summary>
    public static readonly Color Gold = Color.Hex("#F5B94A");
    public static readonly Color Wood = Color.Hex("#8D5A2B");
}
