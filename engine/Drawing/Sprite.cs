using System.Numerics;

namespace Vantiro.Engine;

public enum SpriteShape { Rectangle, RoundedRectangle, Circle, Ring, Polygon, Star, Capsule, Custom }

/// <summary>
/// A procedural picture: a shape with fill, optional vertical gradient, outline, bevel and shine. Backends draw it
/// (and may cache it as a texture by <see cref="Id"/>); it is never loaded from an image file. <see cref="Name"/> is
/// what game code compares (for example a shape's colour number).
/// </summary>
public sealed class Sprite
{
    private static int _nextId;

    public Sprite(string name, SpriteShape shape)
    {
        Name = name;
        Shape = shape;
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public SpriteShape Shape { get; }
    public Color Fill { get; init; } = Color.White;
    /// <summary>When set, the fill runs from <see cref="Fill"/> at the top to this colour at the bottom.</summary>
    public Color? GradientBottom { get; init; }
    /// <summary>Corner radius as a fraction (0..0.5) of the shorter side, for rounded rectangles.</summary>
    public float CornerRadius { get; init; } = 0.2f;
    public float OutlineWidth { get; init; }
    public Color OutlineColor { get; init; } = Color.Black;
    /// <summary>A lighter top edge and darker bottom edge, as a fraction of the shorter side.</summary>
    public float Bevel { get; init; }
    /// <summary>A soft white highlight on the upper part.</summary>
    public bool Shine { get; init; }
    /// <summary>Sides of a polygon or points of a star.</summary>
    public int Sides { get; init; } = 6;
    /// <summary>Inner radius of a star or ring as a fraction of the outer radius.</summary>
    public float InnerRatio { get; init; } = 0.5f;
    /// <summary>Outline points of a custom shape, in the unit square (−0.5..0.5, y up), convex or star-shaped about 0.</summary>
    public IReadOnlyList<Vector2>? Points { get; init; }

    public static Sprite Box(string name, Color fill) => new(name, SpriteShape.Rectangle) { Fill = fill };
    public static Sprite Rounded(string name, Color fill, float radius = 0.2f) => new(name, SpriteShape.RoundedRectangle) { Fill = fill, CornerRadius = radius };
    public static Sprite Circle(string name, Color fill) => new(name, SpriteShape.Circle) { Fill = fill };

    /// <summary>A plain white square that takes any tint.</summary>
    public static readonly Sprite WhiteBox = Box("white", Color.White);

    public override string ToString() => $"Sprite({Name}, {Shape})";
}
