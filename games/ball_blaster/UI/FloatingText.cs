using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace BallBlaster;

/// <summary>A picked-up coin's value that rises and fades out (its owner destroys it after two seconds).</summary>
public class FloatingText : Component
{
    public float RiseUnitsPerSecond = 0.7f;
    public float FadeSeconds = 1.2f;
    private CanvasGroup? _group;
    private float _age;

    protected override void OnCreate() => _group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();

    protected override void OnUpdate()
    {
        _age += Time.DeltaTime;
        Transform.Position += new Vector3(0f, RiseUnitsPerSecond * Time.DeltaTime, 0f);
        var s = 1f + 0.25f * MathF.Max(0f, 1f - _age * 6f);
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (_group != null) _group.Alpha = Math.Clamp(1.4f - _age / FadeSeconds, 0f, 1f);
    }
}
