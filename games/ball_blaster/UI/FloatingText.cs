using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace BallBlaster;

/// <summary>
/// A picked-up coin's value that rises and fades out; after <see cref="LifeSeconds"/> it hides itself, back in
/// its owner's pool (<see cref="Restart"/> shows it again from the start).
/// </summary>
public class FloatingText : Component
{
    public float RiseUnitsPerSecond = 0.7f;
    public float FadeSeconds = 1.2f;
    public float LifeSeconds = 2f;
    private CanvasGroup? _group;
    private float _age;

    protected override void OnCreate() => _group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();

    public bool IsIdle => !Object.ActiveSelf;

    public void Restart()
    {
        _age = 0f;
        Transform.LocalScale = new Vector3(1.25f, 1.25f, 1f);
        if (_group != null) _group.Alpha = 1f;
        Object.SetActive(true);
    }

    protected override void OnUpdate()
    {
        _age += Time.DeltaTime;
        if (_age >= LifeSeconds)
        {
            Object.SetActive(false);
            return;
        }
        Transform.Position += new Vector3(0f, RiseUnitsPerSecond * Time.DeltaTime, 0f);
        var s = 1f + 0.25f * MathF.Max(0f, 1f - _age * 6f);
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (_group != null) _group.Alpha = Math.Clamp(1.4f - _age / FadeSeconds, 0f, 1f);
    }
}
