/*
 * Turns the object's transform, size and tint into one sprite command per Emit call, or none when
 * there is no sprite or the tint is fully transparent.
 */
using System.Numerics;

namespace Vantiro.Engine.Drawing;

/// <summary>Draws a sprite in the world, <see cref="Size"/> world units large before the transform's scale.</summary>
public sealed class SpriteRenderer : Renderer, Tweens.IFadeable
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public Vector2 Size { get; set; } = Vector2.One;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    public float Alpha { get => Color.A; set => Color = Color with { A = value }; }

    protected internal override void Emit(DrawContext ctx)
    {
        if (Sprite == null || Color.A <= 0f) return;
        var s = Transform.LossyScale;
        // The absolute value keeps a mirrored axis from giving a negative size: width 1 at scale
        // -2 becomes 2.
        var size = new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y));
        ctx.Sprite(Sprite, Transform.Position, size, DrawContext.ScreenRotation(Transform), Color);
    }
}
