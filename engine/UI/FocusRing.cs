using System.Numerics;
using Vantiro.Engine.Drawing;

namespace Vantiro.Engine.UI;

/// <summary>
/// Draws the ring of a <see cref="KeyboardNavigator"/> around its focused control: a rounded outline a little
/// outside the control, with the control's own corner rounding, over a dark halo so it reads on light and dark
/// fills alike (white on a control of the ring's own colour), pulsing gently. Two sprite commands a frame; the ring sprites are made once per rounding.
/// </summary>
public sealed class FocusRing : Graphic
{
    private static readonly Dictionary<int, (Sprite Ring, Sprite Halo)> Sprites = new();

    public FocusRing() => RaycastTarget = false;

    public KeyboardNavigator? Navigator { get; set; }

    /// <summary>How far the ring stands off the control's edge, in canvas pixels.</summary>
    public float Gap { get; set; } = 7f;

    protected internal override void Emit(DrawContext ctx, float alpha)
    {
        var nav = Navigator;
        if (nav == null || !nav.ShowingFocus || !nav.IsCurrent || nav.Focus is not { } target || !target.IsAlive() || !target.Object.ActiveInHierarchy) return;
        var (centre, size) = target.CanvasRect();
        if (size.X < 1f || size.Y < 1f) return;
        var ringSize = size + new Vector2(2 * Gap);
        var (ring, halo) = SpritesFor(RoundingOf(target, size, ringSize));
        var pulse = 0.9f + 0.1f * MathF.Sin((float)Runtime.Current.Time.RealTime * 5f);
        var a = Color.A * alpha * pulse;
        ctx.List.Add(new DrawCommand { Kind = DrawKind.Sprite, Sprite = halo, Center = centre, Size = ringSize + new Vector2(4f), Color = new Color(0f, 0f, 0f, 0.55f * a) });
        ctx.List.Add(new DrawCommand { Kind = DrawKind.Sprite, Sprite = ring, Center = centre, Size = ringSize, Color = ColourAgainst(target) with { A = a } });
    }

    /// <summary>The ring's colour, or white when the control's own fill is too close to it to tell apart.</summary>
    private Color ColourAgainst(Selectable target)
    {
        if (target.TargetGraphic is not { } g || g.Color.A < 0.5f) return Color;
        var c = g.Color;
        var d = MathF.Abs(c.R - Color.R) + MathF.Abs(c.G - Color.G) + MathF.Abs(c.B - Color.B);
        return d < 0.45f ? Color.White : Color;
    }

    /// <summary>The ring's corner radius as a fraction of its shorter side, following the control's own shape.</summary>
    private static float RoundingOf(Selectable target, Vector2 size, Vector2 ringSize)
    {
        var sprite = (target.TargetGraphic as Image)?.Sprite;
        var shorter = MathF.Min(size.X, size.Y);
        var radiusPx = sprite?.Shape switch
        {
            SpriteShape.RoundedRectangle => sprite.CornerRadius * shorter,
            SpriteShape.Capsule or SpriteShape.Circle or SpriteShape.Ring => shorter / 2f,
            _ => 0f,
        };
        return Math.Clamp((radiusPx + 7f) / MathF.Min(ringSize.X, ringSize.Y), 0.05f, 0.5f);
    }

    private static (Sprite, Sprite) SpritesFor(float rounding)
    {
        var key = (int)MathF.Round(rounding * 50f);
        lock (Sprites)
        {
            if (!Sprites.TryGetValue(key, out var pair))
            {
                var r = key / 50f;
                pair = (new Sprite("focus-ring", SpriteShape.RoundedRectangle) { Fill = Color.Clear, CornerRadius = r, OutlineWidth = 4f, OutlineColor = Color.White },
                        new Sprite("focus-halo", SpriteShape.RoundedRectangle) { Fill = Color.Clear, CornerRadius = r, OutlineWidth = 8f, OutlineColor = Color.White });
                Sprites[key] = pair;
            }
            return pair;
        }
    }
}
