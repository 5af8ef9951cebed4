namespace Vantiro.Engine.UI;

/// <summary>The direction a <see cref="Stack"/> places its children in.</summary>
public enum LayoutAxis { Row, Column }

/// <summary>Where content sits along one axis of its box: left/top, centre, right/bottom.</summary>
public enum LayoutAlign { Start, Center, End }

/// <summary>Space kept free inside a box, in canvas pixels.</summary>
public readonly record struct Padding(float Left, float Top, float Right, float Bottom)
{
    public Padding(float all) : this(all, all, all, all) { }
    public Padding(float horizontal, float vertical) : this(horizontal, vertical, horizontal, vertical) { }

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}
