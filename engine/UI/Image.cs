using Vantiro.Engine.Drawing;

namespace Vantiro.Engine.UI;

/// <summary>Draws a sprite filling the rect, tinted by <see cref="Graphic.Color"/>; can be partly filled (timer bars).</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; } = Engine.Sprite.WhiteBox;
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    /// <summary>0..1 of the sprite shown when a fill method is set.</summary>
    public float FillAmount { get; set; } = 1f;
    /// <summary>Fill from the right (horizontal) or top (vertical) instead.</summary>
    public bool FillFromEnd { get; set; }

    protected internal override void Emit(DrawContext ctx, float alpha)
    {
        if (Sprite == null) return;
        var a = Color.A * alpha;
        if (a <= 0f) return;
        var (c, size, rot) = ScreenRect(ctx);
        ctx.List.Add(new DrawCommand
        {
            Kind = DrawKind.Sprite, Sprite = Sprite, Center = c, Size = size, Rotation = rot, Color = Color with { A = a },
            Fill = FillMethod, FillAmount = Math.Clamp(FillAmount, 0f, 1f), FillFromEnd = FillFromEnd,
        });
    }
}
