using System.Numerics;
using Vantiro.Engine.Drawing;

namespace Vantiro.Engine.UI;

/// <summary>A UI element that draws inside its rect transform and may be hit by UI raycasts.</summary>
public abstract class Graphic : Component, Tweens.IFadeable
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether pointer events can hit this element.</summary>
    public bool RaycastTarget { get; set; } = true;

    public float Alpha { get => Color.A; set => Color = Color with { A = value }; }

    protected internal abstract void Emit(DrawContext ctx, float alpha);

    /// <summary>Centre (canvas pixels), size (pixels) and rotation (degrees clockwise) of the rect on screen.</summary>
    protected (Vector2 Centre, Vector2 Size, float Rotation) ScreenRect(DrawContext ctx)
    {
        var rt = RectTransform!;
        var (x, y, w, h) = rt.Rect;
        var centreWorld = rt.TransformPoint(new Vector3(x + w / 2f, y + h / 2f, 0));
        var s = rt.LossyScale;
        var ppu = ctx.PixelsPerUnit;
        return (ctx.ToScreen(centreWorld), new Vector2(w * MathF.Abs(s.X) * ppu, h * MathF.Abs(s.Y) * ppu), DrawContext.ScreenRotation(rt));
    }
}
