using Vantiro.Engine.Physics;

namespace DoridAvire;

/// <summary>
/// Physics layers of the slicing scenes and their collision matrix. Balls and bombs pass through each other; pieces
/// touch nothing and are never sliceable (a piece hit by the ray would otherwise count as a bomb).
/// </summary>
public static class SlicingLayers
{
    public const int Sliceable = 8;
    public const int Blade = 9;
    public const int Debris = 10;
    public const int Boundary = 11;

    public static int SliceableMask => Physics2D.MaskOf(Sliceable);

    /// <summary>Gravity and layer matrix of a slicing scene; set whenever one starts.</summary>
    public static void Apply()
    {
        Physics2D.Gravity = new System.Numerics.Vector2(0f, -100f);
        Physics2D.IgnoreLayerCollision(Sliceable, Sliceable);
        Physics2D.IgnoreLayerCollision(Blade, Boundary);
        Physics2D.IgnoreLayerCollision(Blade, Blade);
        Physics2D.IgnoreLayerCollision(Boundary, Boundary);
        for (var l = 0; l < 32; l++) Physics2D.IgnoreLayerCollision(Debris, l);
    }
}
