using Vantiro.Engine.Drawing;

namespace Vantiro.Engine.UI;

/// <summary>A UI text inside its rect; wraps at the rect's width when <see cref="Wrap"/> is set.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 32f;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; } = true;
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }

    protected internal override void Emit(DrawContext ctx, float alpha)
    {
        if (string.IsNullOrEmpty(Value)) return;
        var a = Color.A * alpha;
        if (a <= 0f) return;
        var (c, size, rot) = ScreenRect(ctx);
        var scale = RectTransform!.LossyScale.Y * ctx.PixelsPerUnit;
        ctx.List.Add(new DrawCommand
        {
            Kind = DrawKind.Text, Text = Value, FontSize = FontSize * MathF.Abs(scale), Center = c, Size = size,
            Rotation = rot, Color = Color with { A = a }, Align = Align, Wrap = Wrap,
            OutlineColor = OutlineColor with { A = OutlineColor.A * alpha }, OutlineWidth = OutlineWidth,
        });
    }
}
