using Vantiro.Engine.Tweens;

namespace DoridAvire;

/// <summary>A curve over [0, 1] for slides, made from one of the engine's easings.</summary>
public sealed class AnimationCurve(Ease ease)
{
    public Ease Ease { get; } = ease;

    public float Evaluate(float t) => Easing.Apply(Ease, t);

    public static AnimationCurve Linear => new(Ease.Linear);
    public static AnimationCurve EaseOut => new(Ease.OutCubic);
}
