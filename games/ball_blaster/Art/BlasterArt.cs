/*
 * Holds the game's palette and builds its pictures from shapes, colours and gradients. The fixed
 * pictures are static sprites, made once and shared by whatever draws them, while Stone and Crater
 * make a new sprite from the colour they are given. Fill colours the top of a shape and
 * GradientBottom its foot. BlasterTheme takes its text colours, button and card from here, and
 * BlasterEffects its sparkle. Declaration order matters, because Sky reads two of the palette
 * colours while the class initialises.
 */
using System.Numerics;
using Vantiro.Engine;

namespace BallBlaster;

/// <summary>The game's pictures, all drawn by code: shaded stones per size and colour, the cannon, coins, panels.</summary>
public static class BlasterArt
{
    public static readonly Color SkyTop = Color.Hex("#1A2350");
    public static readonly Color SkyBottom = Color.Hex("#3B2A5E");
    public static readonly Color Ink = new(0.97f, 0.97f, 1f);
    public static readonly Color Dim = new(0.75f, 0.78f, 0.92f);
    /// <summary>
    /// The coin sparkle takes this gold. The theme's own Accent is BlasterTheme.GoButton, so a
    /// change here leaves the theme's buttons alone.
    /// </summary>
    public static readonly Color Accent = Color.Hex("#FFC83D");
    public static readonly Color Good = Color.Hex("#4CC38A");
    public static readonly Color Danger = Color.Hex("#F0596A");
    public static readonly Color PanelColor = Color.Hex("#2A2F5C");

    // Stone colours by size: small warm, medium cool, big earthy; three variants each.
    public static readonly Color[] SmallColours = [Color.Hex("#F26B5B"), Color.Hex("#F59E3B"), Color.Hex("#EE6FA8")];
    /// <summary>
    /// The exact values matter beyond drawing: BlasterEffects keys its emitters by Color. A hit or
    /// break reported with a colour that was never passed to Prepare, even a slightly scaled one,
    /// finds no emitter and throws no chips or fragments.
    /// </summary>
    public static readonly Color[] MediumColours = [Color.Hex("#4C8DF0"), Color.Hex("#8C67E8"), Color.Hex("#2FBFB4")];
    public static readonly Color[] BigColours = [Color.Hex("#5DBB4C"), Color.Hex("#D9B23A"), Color.Hex("#B0765A")];

    /// <summary>
    /// Every tone derives from the one colour passed in, so a new stone colour needs no further
    /// values. The face runs from 1.08 times that colour down to 0.62, and the rim at 0.42 stays
    /// darker than the darkest part of the face. Each call builds another sprite, so keep the
    /// result instead of calling this per frame.
    /// </summary>
    public static Sprite Stone(string name, Color c) => new(name, SpriteShape.Circle)
    {
        Fill = c.Scale(1.08f), GradientBottom = c.Scale(0.62f), Shine = true, Bevel = 0.06f,
        OutlineWidth = 3f, OutlineColor = c.Scale(0.42f),
    };

    /// <summary>Craters on a stone's face, drawn a little darker than the stone.</summary>
    public static Sprite Crater(Color c) => new("crater", SpriteShape.Circle) { Fill = c.Scale(0.7f).WithAlpha(0.55f) };

    /// <summary>
    /// Static fields initialise in the order they are written. Moved above SkyTop and SkyBottom,
    /// this would copy their default values and lose the sky's colours.
    /// </summary>
    public static readonly Sprite Sky = new("sky", SpriteShape.Rectangle) { Fill = SkyTop, GradientBottom = SkyBottom };
    public static readonly Sprite Hill = new("hill", SpriteShape.Circle) { Fill = Color.Hex("#2C2452"), GradientBottom = Color.Hex("#231C44") };
    /// <summary>
    /// Sides counts the star's points, and InnerRatio sets how far the notches lie from the centre:
    /// 0.35 gives fuller points than Twinkle's 0.22. The 0.7 alpha lets the sky show through.
    /// </summary>
    public static readonly Sprite Star = new("star", SpriteShape.Star) { Fill = new Color(1, 1, 1, 0.7f), Sides = 4, InnerRatio = 0.35f };

    public static readonly Sprite Ground = new("ground", SpriteShape.Rectangle)
    {
        Fill = Color.Hex("#4A3F6E"), GradientBottom = Color.Hex("#1E1833"), Bevel = 0.02f,
    };

    public static readonly Sprite CannonBody = new("cannon-body", SpriteShape.RoundedRectangle)
    {
        Fill = Color.Hex("#5AA9F5"), GradientBottom = Color.Hex("#2F6FC0"), CornerRadius = 0.35f, Bevel = 0.08f, Shine = true,
        OutlineWidth = 3f, OutlineColor = Color.Hex("#1D3F73"),
    };

    public static readonly Sprite Barrel = new("barrel", SpriteShape.Capsule)
    {
        Fill = Color.Hex("#E8EDF7"), GradientBottom = Color.Hex("#9AA6C0"), Shine = true, OutlineWidth = 2f, OutlineColor = Color.Hex("#44506A"),
    };

    public static readonly Sprite Dome = new("dome", SpriteShape.Circle)
    {
        Fill = Color.Hex("#FFD65A"), GradientBottom = Color.Hex("#E09A22"), Shine = true, OutlineWidth = 2f, OutlineColor = Color.Hex("#7A4E10"),
    };

    public static readonly Sprite Wheel = new("wheel", SpriteShape.Circle)
    {
        Fill = Color.Hex("#3A3F55"), GradientBottom = Color.Hex("#1C1F2C"), OutlineWidth = 2f, OutlineColor = Color.Hex("#0E1018"),
    };

    public static readonly Sprite WheelHub = new("wheel-hub", SpriteShape.Star) { Fill = Color.Hex("#C9CFDD"), Sides = 5, InnerRatio = 0.35f };

    public static readonly Sprite Bullet = new("bullet", SpriteShape.Capsule)
    {
        Fill = Color.Hex("#FFF6B0"), GradientBottom = Color.Hex("#FFB020"), OutlineWidth = 1f, OutlineColor = Color.Hex("#FF8A00"),
    };

    public static readonly Sprite Coin = new("coin", SpriteShape.Circle)
    {
        Fill = Color.Hex("#FFE066"), GradientBottom = Color.Hex("#E0A100"), Shine = true, OutlineWidth = 2f, OutlineColor = Color.Hex("#9A6A00"),
    };

    public static readonly Sprite CoinMark = new("coin-mark", SpriteShape.Star) { Fill = Color.Hex("#FFF5C2"), Sides = 4, InnerRatio = 0.4f };

    public static readonly Sprite Card = new("card", SpriteShape.RoundedRectangle)
    {
        Fill = Color.Hex("#343A70"), GradientBottom = Color.Hex("#262A55"), CornerRadius = 0.08f, Bevel = 0.015f,
        OutlineWidth = 3f, OutlineColor = new Color(1, 1, 1, 0.16f),
    };

    public static readonly Sprite Tab = new("tab", SpriteShape.RoundedRectangle)
    {
        Fill = Color.Hex("#4B53A0"), GradientBottom = Color.Hex("#3A4185"), CornerRadius = 0.25f, OutlineWidth = 2f, OutlineColor = new Color(1, 1, 1, 0.2f),
    };

    /// <summary>
    /// Nearly white because the theme's tint supplies the hue. The greyer foot then darkens
    /// whichever colour is laid on: a red channel of 0.5 ends at 0.5 x 0.82 = 0.41. A coloured fill
    /// here would shift every themed button.
    /// </summary>
    public static readonly Sprite Button = new("button", SpriteShape.RoundedRectangle)
    {
        Fill = Color.White, GradientBottom = new Color(0.82f, 0.82f, 0.86f), CornerRadius = 0.3f, Bevel = 0.06f, Shine = true,
    };

    public static readonly Sprite SoundOn = new("sound-on", SpriteShape.Circle) { Fill = Color.Hex("#4CC38A"), GradientBottom = Color.Hex("#2E9A66"), Shine = true };
    /// <summary>
    /// Differs from SoundOn by its missing shine as well as its grey, so the two states do not rest
    /// on hue alone.
    /// </summary>
    public static readonly Sprite SoundOff = new("sound-off", SpriteShape.Circle) { Fill = Color.Hex("#6B7391"), GradientBottom = Color.Hex("#525A78") };
    public static readonly Sprite PauseBadge = new("pause-badge", SpriteShape.Circle) { Fill = Color.Hex("#5B64B8"), GradientBottom = Color.Hex("#444C96"), Shine = true };

    /// <summary>
    /// The points walk round the outline in order, and swapping two would make its edges cross. The
    /// box at the left is 0.32 high (-0.16 to 0.16); from x = -0.14 the cone widens to 0.88 at x =
    /// 0.22.
    /// </summary>
    public static readonly Sprite Speaker = new("speaker", SpriteShape.Custom)
    {
        Fill = Color.White,
        Points = [new(-0.42f, -0.16f), new(-0.42f, 0.16f), new(-0.14f, 0.16f), new(0.22f, 0.44f), new(0.22f, -0.44f), new(-0.14f, -0.16f)],
    };

    /// <summary>A stroke from corner to corner, laid over the speaker while the sound is off.</summary>
    public static readonly Sprite MutedStroke = new("muted-stroke", SpriteShape.Custom)
    {
        Fill = Color.White, OutlineWidth = 2f, OutlineColor = Color.Hex("#1C1F2C"),
        Points = [new(-0.46f, 0.34f), new(-0.34f, 0.46f), new(0.46f, -0.34f), new(0.34f, -0.46f)],
    };

    public static readonly Sprite Bar = new("bar", SpriteShape.RoundedRectangle) { Fill = Color.White, CornerRadius = 0.4f };

    public static readonly Sprite Spark = new("spark", SpriteShape.Circle) { Fill = Color.White };

    /// <summary>A four-point glint: coins' twinkle and their pick-up sparkle.</summary>
    public static readonly Sprite Twinkle = new("twinkle", SpriteShape.Star) { Fill = Color.White, Sides = 4, InnerRatio = 0.22f };

    /// <summary>The white face laid over a stone when a bullet hits it.</summary>
    public static readonly Sprite Flash = new("hit-flash", SpriteShape.Circle) { Fill = Color.White };

    /// <summary>
    /// Only the picture: the component of the same name decides when its renderers show and at what
    /// scale.
    /// </summary>
    public static readonly Sprite MuzzleFlash = new("muzzle-flash", SpriteShape.Star) { Fill = Color.Hex("#FFF3B0"), Sides = 5, InnerRatio = 0.45f };

    /// <summary>The light a bullet leaves behind it, bright at the bullet and gone at the tail.</summary>
    public static readonly Sprite BulletStreak = new("bullet-streak", SpriteShape.Capsule)
    {
        Fill = new Color(1f, 0.95f, 0.6f, 0.75f), GradientBottom = new Color(1f, 0.6f, 0.2f, 0f),
    };

    /// <summary>Every stone colour, for the effects made up front.</summary>
    public static IEnumerable<Color> StoneColours => SmallColours.Concat(MediumColours).Concat(BigColours);

    /// <summary>Offsets (in stone radii) and sizes of the craters on a stone's face.</summary>
    public static readonly (Vector2 At, float Size)[] Craters = [(new(-0.38f, 0.28f), 0.26f), (new(0.42f, -0.3f), 0.2f), (new(0.1f, -0.5f), 0.14f)];
}
