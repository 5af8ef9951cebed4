using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace VantiroMain;

/// <summary>
/// The games list's pictures, one per game, drawn from shapes like the rest of the art: a board with blocks, a
/// cluster of bubbles with the next one aimed, a cannon firing at stones, a ball cut in two by a swipe. Each is a
/// tile of <see cref="Size"/> canvas pixels, laid out in a 140-unit box (y up) and scaled to the tile.
/// </summary>
public static class GamePictures
{
    public const float Size = 140f;

    private static Color Lighter(Color c, float k) => Color.Lerp(c, Color.White, k);
    private static Color Darker(Color c, float k) => Color.Lerp(c, Color.Black, k);

    private static readonly Sprite Tile = new("hub-pic-tile", SpriteShape.RoundedRectangle)
    {
        Fill = Color.White, GradientBottom = new Color(0.62f, 0.62f, 0.62f), CornerRadius = 0.2f, OutlineWidth = 2f,
        OutlineColor = new Color(1f, 1f, 1f, 0.22f),
    };

    private static readonly Sprite Block = new("hub-pic-block", SpriteShape.RoundedRectangle) { Fill = Color.White, CornerRadius = 0.22f, Bevel = 0.14f };
    private static readonly Sprite Cell = new("hub-pic-cell", SpriteShape.RoundedRectangle) { Fill = Color.White, CornerRadius = 0.22f };
    private static readonly Sprite Bubble = new("hub-pic-bubble", SpriteShape.Circle)
    {
        Fill = Color.White, GradientBottom = new Color(0.55f, 0.55f, 0.55f), Shine = true, OutlineWidth = 1.5f, OutlineColor = new Color(0, 0, 0, 0.35f),
    };
    private static readonly Sprite Dot = new("hub-pic-dot", SpriteShape.Circle) { Fill = Color.White };
    private static readonly Sprite Stone = new("hub-pic-stone", SpriteShape.Circle)
    {
        Fill = Color.White, GradientBottom = new Color(0.5f, 0.5f, 0.5f), Shine = true, OutlineWidth = 2.5f, OutlineColor = new Color(0, 0, 0, 0.45f),
    };
    private static readonly Sprite Barrel = new("hub-pic-barrel", SpriteShape.RoundedRectangle)
    {
        Fill = Color.White, GradientBottom = new Color(0.6f, 0.6f, 0.6f), CornerRadius = 0.3f, OutlineWidth = 1.5f, OutlineColor = new Color(0, 0, 0, 0.4f),
    };
    private static readonly Sprite Capsule = new("hub-pic-capsule", SpriteShape.Capsule) { Fill = Color.White };
    private static readonly Sprite Flash = new("hub-pic-flash", SpriteShape.Star) { Fill = Color.White, Sides = 6, InnerRatio = 0.45f };
    private static readonly Sprite Ball = new("hub-pic-ball", SpriteShape.Circle)
    {
        Fill = Color.White, GradientBottom = new Color(0.5f, 0.5f, 0.5f), Shine = true, OutlineWidth = 2f, OutlineColor = new Color(0, 0, 0, 0.4f),
    };

    /// <summary>A half disc filling its box: the flat cut edge along the bottom, the rind above.</summary>
    private static readonly Sprite HalfDisc = new("hub-pic-half", SpriteShape.Custom) { Fill = Color.White, Points = HalfDiscPoints() };

    private static Vector2[] HalfDiscPoints()
    {
        const int n = 20;
        var pts = new Vector2[n + 1];
        for (var i = 0; i <= n; i++)
        {
            var a = MathF.PI * i / n;
            pts[i] = new Vector2(0.5f * MathF.Cos(a), -0.5f + MathF.Sin(a));
        }
        return pts;
    }

    private static readonly Color BlockGold = Color.Hex("#FFC94A"), BlockCoral = Color.Hex("#FF6B5E"), BlockSky = Color.Hex("#4FB6FF"),
        BlockTeal = Color.Hex("#18B4A8"), BlockViolet = Color.Hex("#8E6CFF"), BlockGreen = Color.Hex("#5CCB5F");

    /// <summary>
    /// Builds game <paramref name="gameNumber"/>'s picture (1 to 4) as a child of <paramref name="parent"/>, anchored at
    /// <paramref name="anchor"/> with <paramref name="offset"/>; answers its root object. Nothing in it takes raycasts.
    /// </summary>
    public static SceneObject Create(SceneObject parent, int gameNumber, Color accent, Vector2 offset, Vector2 anchor, float size = Size)
    {
        var root = Part(parent, "Picture", Tile, Darker(accent, 0.55f), new Vector2(size, size), offset, anchor);
        // Laid out in a 140-unit box; the holder scales it to the tile.
        var art = UIFactory.Group(root, "Art");
        art.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Size, Size));
        art.Transform.LocalScale = new Vector3(size / Size, size / Size, 1f);
        switch (gameNumber)
        {
            case 1: BlockPuzzle(art); break;
            case 2: BubbleShooter(art); break;
            case 3: BallBlaster(art); break;
            default: Slicing(art); break;
        }
        return root;
    }

    private static void BlockPuzzle(SceneObject art)
    {
        // A 4 × 4 board: a full row flashing as it clears, blocks below, and an L held over the free cells above.
        const float cell = 26f, gap = 3f, step = cell + gap;
        var white = Color.White;
        Color?[,] board =
        {
            { null, null, null, null },
            { null, null, null, null },
            { white, white, white, white },
            { BlockSky, BlockTeal, BlockTeal, BlockCoral },
        };
        Vector2 At(int row, int col) => new((col - 1.5f) * step, (1.5f - row) * step);
        for (var row = 0; row < 4; row++)
        for (var col = 0; col < 4; col++)
        {
            if (board[row, col] is { } c)
                Part(art, $"Block{row}{col}", Block, row == 2 ? Lighter(BlockGold, 0.6f) : c, new Vector2(cell, cell), At(row, col));
            else
                Part(art, $"Cell{row}{col}", Cell, new Color(0f, 0f, 0f, 0.3f), new Vector2(cell, cell), At(row, col));
        }
        Part(art, "Sparkle", Flash, new Color(1f, 1f, 1f, 0.95f), new Vector2(24, 24), At(2, 3) + new Vector2(10f, 10f));
        // The held L casts its shadow on the cells it will take.
        foreach (var (row, col) in new[] { (0, 1), (1, 1), (1, 2) })
        {
            Part(art, $"Shadow{row}{col}", Cell, new Color(0f, 0f, 0f, 0.35f), new Vector2(cell, cell), At(row, col) + new Vector2(2f, -3f));
            Part(art, $"Held{row}{col}", Block, BlockViolet, new Vector2(cell, cell), At(row, col) + new Vector2(-2f, 3f));
        }
    }

    private static void BubbleShooter(SceneObject art)
    {
        const float d = 22f;
        Color[] colours = [BlockCoral, BlockSky, BlockGold, BlockGreen, BlockViolet];
        // Three staggered rows hanging from the top.
        int[][] rows = [[0, 1, 1, 2, 3], [4, 0, 2, 2], [3, 4, 0]];
        for (var r = 0; r < rows.Length; r++)
        for (var i = 0; i < rows[r].Length; i++)
        {
            var x = (i - (rows[r].Length - 1) / 2f) * d;
            var y = 46f - r * d * 0.87f;
            Part(art, $"Bubble{r}{i}", Bubble, colours[rows[r][i]], new Vector2(d, d), new Vector2(x, y));
        }
        // The next bubble, with its aim dotted up towards the gap by its colour.
        var from = new Vector2(0f, -46f);
        var to = new Vector2(22f, 4f);
        for (var k = 1; k <= 4; k++)
        {
            var p = Vector2.Lerp(from, to, k / 5f);
            Part(art, $"Aim{k}", Dot, new Color(1f, 1f, 1f, 0.85f - k * 0.12f), new Vector2(6, 6), p);
        }
        Part(art, "Next", Bubble, BlockGold, new Vector2(26, 26), from);
        Part(art, "Launcher", Capsule, new Color(1f, 1f, 1f, 0.25f), new Vector2(52, 10), new Vector2(0f, -62f));
    }

    private static void BallBlaster(SceneObject art)
    {
        // Stones with their hit points, a line of bullets from the cannon to the big one, the muzzle's flash.
        var big = Part(art, "StoneBig", Stone, BlockViolet, new Vector2(52, 52), new Vector2(-24f, 30f));
        Number(big, "12", 22f);
        var small = Part(art, "StoneSmall", Stone, BlockCoral, new Vector2(32, 32), new Vector2(36f, 44f));
        Number(small, "5", 16f);
        var muzzle = new Vector2(6f, -30f);
        var target = new Vector2(-18f, 10f);
        for (var k = 0; k < 3; k++)
            Part(art, $"Bullet{k}", Dot, Color.Hex("#FFE27A"), new Vector2(9, 9), Vector2.Lerp(muzzle, target, 0.25f + k * 0.3f));
        Part(art, "Flash", Flash, new Color(1f, 0.92f, 0.55f, 0.95f), new Vector2(22, 22), muzzle);
        var barrel = Part(art, "Barrel", Barrel, Color.Hex("#C5D0E3"), new Vector2(16, 34), new Vector2(12f, -44f));
        barrel.Transform.LocalEulerAngles = new Vector3(0, 0, 31f);
        Part(art, "Body", Barrel, Color.Hex("#7D8BA6"), new Vector2(54, 24), new Vector2(16f, -58f));
        Part(art, "Wheel1", Stone, Color.Hex("#3B4458"), new Vector2(16, 16), new Vector2(0f, -66f));
        Part(art, "Wheel2", Stone, Color.Hex("#3B4458"), new Vector2(16, 16), new Vector2(32f, -66f));
    }

    private static void Slicing(SceneObject art)
    {
        var skin = Color.Hex("#FB8C00");
        var flesh = Color.Hex("#FFE0B2");
        Part(art, "Ball", Ball, Color.Hex("#43A047"), new Vector2(30, 30), new Vector2(-40f, -42f));
        // A ball just cut: its halves part either side of the swipe, flat sides along it.
        const float angle = 30f, rad = angle * MathF.PI / 180f;
        var centre = new Vector2(2f, 8f);
        var along = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var normal = new Vector2(-along.Y, along.X);
        const float half = 12f, apart = 11f;
        var upper = Part(art, "UpperHalf", HalfDisc, skin, new Vector2(48, 24), centre + normal * (half + apart) - along * 10f);
        upper.Transform.LocalEulerAngles = new Vector3(0, 0, angle + 18f);
        Part(upper, "Flesh", HalfDisc, flesh, new Vector2(40, 17), new Vector2(0f, -3f));
        var lower = Part(art, "LowerHalf", HalfDisc, skin, new Vector2(48, 24), centre - normal * (half + apart) + along * 10f);
        lower.Transform.LocalEulerAngles = new Vector3(0, 0, angle + 180f - 18f);
        Part(lower, "Flesh", HalfDisc, flesh, new Vector2(40, 17), new Vector2(0f, -3f));
        // The blade's trail: thin where it began, wide and bright at the pointer.
        for (var k = 0; k < 5; k++)
        {
            var trail = Part(art, $"Trail{k}", Capsule, new Color(1f, 1f, 1f, 0.35f + k * 0.15f), new Vector2(26f, 2f + k * 1.3f),
                centre + along * (-50f + k * 22f));
            trail.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        }
        Part(art, "Drop1", Dot, skin, new Vector2(7, 7), centre + normal * 30f + along * 20f);
        Part(art, "Drop2", Dot, skin, new Vector2(5, 5), centre - normal * 30f - along * 16f);
        Part(art, "Drop3", Dot, skin, new Vector2(4, 4), centre - normal * 24f + along * 30f);
    }

    private static void Number(SceneObject stone, string value, float fontSize)
    {
        var label = UIFactory.Label(stone, "HitPoints", value, fontSize, stone.RectTransform.Size, color: HubTheme.Ink);
        label.OutlineColor = new Color(0f, 0f, 0f, 0.6f);
        label.OutlineWidth = 1.5f;
        label.RaycastTarget = false;
    }

    private static SceneObject Part(SceneObject parent, string name, Sprite sprite, Color color, Vector2 size, Vector2 offset, Vector2? anchor = null)
    {
        var part = UIFactory.Panel(parent, name, size, offset, anchor, sprite, color);
        part.GetComponent<Image>()!.RaycastTarget = false;
        return part;
    }
}
