using Vantiro.Engine;
using Vantiro.Engine.Drawing;

namespace BlockPuzzle;

/// <summary>
/// The look of a break effect template (its burst's settings), taken from the first copy made of it, so a kept
/// effect of one colour can be shown as another.
/// </summary>
internal sealed record EffectLook(int Count, float EmitPerSecond, float MinSpeed, float MaxSpeed, float MinLife, float MaxLife,
    float StartSize, float EndSize, Color StartColor, Color EndColor, float Gravity, float DirectionDegrees, float SpreadDegrees, Sprite Sprite)
{
    private static readonly Dictionary<Template, EffectLook> Looks = [];

    public static EffectLook? Of(Template template) => Looks.GetValueOrDefault(template);

    public static void Remember(Template template, SceneObject effect)
    {
        if (Looks.ContainsKey(template) || effect.GetComponent<ParticleBurst>() is not { } b) return;
        Looks[template] = new EffectLook(b.Count, b.EmitPerSecond, b.MinSpeed, b.MaxSpeed, b.MinLife, b.MaxLife, b.StartSize, b.EndSize,
            b.StartColor, b.EndColor, b.Gravity, b.DirectionDegrees, b.SpreadDegrees, b.Sprite);
    }

    public void ApplyTo(ParticleBurst b)
    {
        (b.Count, b.EmitPerSecond, b.MinSpeed, b.MaxSpeed, b.MinLife, b.MaxLife) = (Count, EmitPerSecond, MinSpeed, MaxSpeed, MinLife, MaxLife);
        (b.StartSize, b.EndSize, b.StartColor, b.EndColor, b.Gravity) = (StartSize, EndSize, StartColor, EndColor, Gravity);
        (b.DirectionDegrees, b.SpreadDegrees, b.Sprite) = (DirectionDegrees, SpreadDegrees, Sprite);
    }
}
