/*
 * Builds three procedural backdrops and paints the chosen one behind the scene. Backgrounds.All
 * creates the textures on first access and keeps them; whichever is put in a BackgroundMaterial's
 * mainTexture is read by BackdropRenderer on its next Emit. Positions and sizes are fractions of
 * the drawn area and are scaled to world units at that point. Layers are sent in list order, so
 * the builders put the base first and overlays last. Patterns come from modulo arithmetic, not
 * random numbers, so they are the same in every run.
 */
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;

namespace DoridAvire;

/// <summary>A background picture: layers of procedural sprites placed in the view's unit square (0..1, y up).</summary>
public sealed class BackgroundTexture(string name, Color clear, IReadOnlyList<BackgroundTexture.Layer> layers)
{
    /// <summary>
    /// Centre and Size are fractions of the width and of the height separately, so equal X and Y
    /// give a square only in a square view. Values outside 0..1 are allowed: Night's hills are
    /// centred below the bottom edge.
    /// </summary>
    public readonly record struct Layer(Sprite Sprite, Vector2 Centre, Vector2 Size, Color Color, float Rotation = 0f);

    public string Name { get; } = name;
    public Color Clear { get; } = clear;
    public IReadOnlyList<Layer> Layers { get; } = layers;

    public override string ToString() => Name;
}

/// <summary>Shared by every background object of a run, so changing its texture changes them all.</summary>
public sealed class BackgroundMaterial
{
    /// <summary>
    /// While this is null, Emit draws nothing.
    /// </summary>
    public BackgroundTexture? mainTexture;
}

/// <summary>Draws the shared background material's texture over the whole view, behind everything.</summary>
public sealed class BackdropRenderer : Renderer
{
    public BackgroundMaterial? sharedMaterial;

    protected override void Emit(DrawContext ctx)
    {
        var tex = sharedMaterial?.mainTexture;
        if (tex == null) return;
        // A little larger than the view, so a camera shake never shows the edge.
        var h = ctx.CameraSize * 2f * 1.08f;
        // The width follows the canvas's aspect ratio: with a CameraSize of 5, h is 10.8, and a
        // 16:9 canvas gives w = 19.2.
        var w = h * Camera.CanvasWidth / Camera.CanvasHeight;
        // The lower-left corner of the enlarged area, so a layer centred at (0.5, 0.5) lands on
        // the camera's centre.
        var origin = new Vector3(ctx.CameraCentre.X - w / 2f, ctx.CameraCentre.Y - h / 2f, Transform.Position.Z);
        var layers = tex.Layers;
        for (var i = 0; i < layers.Count; i++)
        {
            var l = layers[i];
            var c = origin + new Vector3(l.Centre.X * w, l.Centre.Y * h, 0f);
            ctx.Sprite(l.Sprite, c, new Vector2(l.Size.X * w, l.Size.Y * h), l.Rotation, l.Color);
        }
    }
}

/// <summary>The three backgrounds: warm wooden planks, slate tiles and a night sky.</summary>
public static class Backgrounds
{
    private static BackgroundTexture[]? _all;

    /// <summary>
    /// Built lazily, when Fill below is already set; an eager initialiser here would run before
    /// Fill's and put null sprites in the layers. Callers share one array, so replacing an element
    /// changes it for everyone.
    /// </summary>
    public static BackgroundTexture[] All => _all ??= [Planks(), Slate(), Night()];

    private static readonly Sprite Fill = Sprite.WhiteBox;

    private static BackgroundTexture Planks()
    {
        var layers = new List<BackgroundTexture.Layer>();
        var plank = new Sprite("plank", SpriteShape.Rectangle) { Fill = Color.Hex("#B07A45"), GradientBottom = Color.Hex("#7A4E26"), Bevel = 0.02f };
        var grain = new Sprite("grain", SpriteShape.Capsule) { Fill = new Color(0.25f, 0.13f, 0.05f, 0.22f) };
        var knot = new Sprite("knot", SpriteShape.Ring) { Fill = new Color(0.3f, 0.16f, 0.06f, 0.45f), InnerRatio = 0.55f };
        layers.Add(new(Fill, new(0.5f, 0.5f), new(1f, 1f), Color.Hex("#3E2412")));
        const int n = 8;
        for (var i = 0; i < n; i++)
        {
            var x = (i + 0.5f) / n;
            var tint = i % 2 == 0 ? Color.White : new Color(0.92f, 0.88f, 0.85f);
            // The plank is 0.119 wide in a slot of 0.125, so a thin line of the dark base shows
            // between neighbours.
            layers.Add(new(plank, new(x, 0.5f), new(1f / n - 0.006f, 1f), tint));
            // Three streaks at -0.035, 0 and +0.035 from the plank's middle. Their centres stay
            // within 0.30..0.69 (i = 1, g = 2 gives 71 % 40 = 31, so 0.61), and with the longest
            // at 0.51 none reaches the top or bottom edge.
            for (var g = 0; g < 3; g++)
                layers.Add(new(grain, new(x - 0.035f + g * 0.035f, 0.3f + ((i * 37 + g * 17) % 40) / 100f), new(0.004f, 0.35f + g * 0.08f), Color.White));
            layers.Add(new(knot, new(x + (i % 3 - 1) * 0.02f, 0.15f + ((i * 53) % 70) / 100f), new(0.03f, 0.05f), Color.White));
        }
        // Must stay last: it darkens the planks, grain and knots together.
        layers.Add(new(Fill, new(0.5f, 0.5f), new(1f, 1f), new Color(0f, 0f, 0f, 0.18f)));
        return new BackgroundTexture("Planks", Color.Hex("#3E2412"), layers);
    }

    private static BackgroundTexture Slate()
    {
        var layers = new List<BackgroundTexture.Layer>();
        var tile = new Sprite("slate-tile", SpriteShape.RoundedRectangle) { Fill = Color.Hex("#56657A"), GradientBottom = Color.Hex("#37414F"), CornerRadius = 0.08f, Bevel = 0.05f };
        layers.Add(new(Fill, new(0.5f, 0.5f), new(1f, 1f), Color.Hex("#1C222B")));
        const int cols = 8, rows = 5;
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
            {
                // Five brightness steps from 0.85 to 1.05; r = 1, c = 0 gives 7 % 5 = 2, so 0.95.
                var shade = 0.85f + ((r * 7 + c * 3) % 5) * 0.05f;
                // Odd rows shift by half a tile (0.0625) for a brick pattern, which centres their
                // last tile on the right edge.
                var off = r % 2 == 0 ? 0f : 0.5f / cols;
                layers.Add(new(tile, new((c + 0.5f) / cols + off, (r + 0.5f) / rows), new(1f / cols - 0.008f, 1f / rows - 0.014f), new Color(shade, shade, shade)));
            }
        return new BackgroundTexture("Slate", Color.Hex("#1C222B"), layers);
    }

    private static BackgroundTexture Night()
    {
        var layers = new List<BackgroundTexture.Layer>();
        var sky = new Sprite("night-sky", SpriteShape.Rectangle) { Fill = Color.Hex("#0B1026"), GradientBottom = Color.Hex("#3A1F5C") };
        var star = new Sprite("night-star", SpriteShape.Circle) { Fill = Color.White };
        var moon = new Sprite("night-moon", SpriteShape.Circle) { Fill = Color.Hex("#FFF8E1"), GradientBottom = Color.Hex("#FFE082"), Shine = true };
        var hill = new Sprite("night-hill", SpriteShape.Circle) { Fill = Color.Hex("#1A1033"), GradientBottom = Color.Hex("#0D081C") };
        layers.Add(new(sky, new(0.5f, 0.5f), new(1f, 1f), Color.White));
        for (var i = 0; i < 46; i++)
        {
            // 73 shares no factor with 100, nor 41 with 63, so none of the 46 stars repeats
            // another's x or y. Past 63 stars the heights would start to repeat.
            var x = ((i * 73) % 100) / 100f + 0.005f;
            var y = 0.35f + ((i * 41) % 63) / 100f;
            // The size cycles through 0.002, 0.0035 and 0.005; the factor 1.78 on the height,
            // about 16/9, keeps stars round on a wide view.
            var s = 0.002f + (i % 3) * 0.0015f;
            layers.Add(new(star, new(x, y), new(s, s * 1.78f), new Color(1, 1, 1, 0.45f + (i % 4) * 0.15f)));
        }
        layers.Add(new(moon, new(0.8f, 0.8f), new(0.07f, 0.125f), Color.White));
        // The hills reach up to 0.175 and 0.15, below the lowest star at 0.35.
        layers.Add(new(hill, new(0.2f, -0.05f), new(0.7f, 0.45f), Color.White));
        layers.Add(new(hill, new(0.75f, -0.1f), new(0.8f, 0.5f), new Color(0.85f, 0.85f, 0.9f)));
        return new BackgroundTexture("Night", Color.Hex("#0B1026"), layers);
    }
}
