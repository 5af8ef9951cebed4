/*
 * Turns world text into one text command per Emit call, with position, height and rotation
 * converted to canvas terms; empty or fully transparent text adds nothing.
 */
using System.Numerics;

namespace Vantiro.Engine.Drawing;

/// <summary>Text placed in the world (the "3D text" of score pop-ups and labels); <see cref="CharacterSize"/> is the em height in world units.</summary>
public sealed class TextMesh : Renderer, Tweens.IFadeable
{
    public string Text { get; set; } = "";
    public float CharacterSize { get; set; } = 0.5f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public Color OutlineColor { get; set; } = Color.Black.WithAlpha(0.6f);
    public float OutlineWidth { get; set; } = 2f;

    /// <summary>
    /// Replaces only the alpha of Color, so a fade keeps the tint.
    /// </summary>
    public float Alpha { get => Color.A; set => Color = Color with { A = value }; }

    protected internal override void Emit(DrawContext ctx)
    {
        if (string.IsNullOrEmpty(Text) || Color.A <= 0) return;
        var s = Transform.LossyScale;
        // Only the vertical scale counts: CharacterSize 0.5 at a Y scale of 2 is 1 world unit
        // high, so px equals PixelsPerUnit.
        var px = CharacterSize * MathF.Abs(s.Y) * ctx.PixelsPerUnit;
        ctx.List.Add(new DrawCommand
        {
            Kind = DrawKind.Text, Text = Text, FontSize = px, Center = ctx.ToScreen(Transform.Position),
            Size = new Vector2(0, 0), Align = Align, Color = Color with { A = Color.A * ctx.Alpha },
            Rotation = DrawContext.ScreenRotation(Transform), OutlineColor = OutlineColor, OutlineWidth = OutlineWidth,
        });
    }
}
