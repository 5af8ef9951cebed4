using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Tweens;

namespace DoridAvire;

/// <summary>
/// Fades its sprites (and grows them a little) over <see cref="duration"/>, then removes the object: streaks and
/// flashes. A copy taken again from the effect pool starts from its first look. Counted by hand each frame rather
/// than by tweens, so showing one costs nothing to make.
/// </summary>
public sealed class FadeAndRemove : Component
{
    public float duration = 0.25f;
    public float grow = 1f;

    private readonly List<(SpriteRenderer Renderer, float Alpha)> _sprites = new();
    private Vector3 _scale;
    private bool _started;
    private float _t;

    protected override void OnStart()
    {
        foreach (var r in Object.GetComponentsInChildren<SpriteRenderer>()) _sprites.Add((r, r.Alpha));
        _scale = Transform.LocalScale;
        _started = true;
        _t = 0f;
    }

    protected override void OnEnable()
    {
        if (!_started) return;
        _t = 0f;
        Apply(0f);
    }

    protected override void OnUpdate()
    {
        _t += Time.DeltaTime;
        Apply(Math.Min(_t / Math.Max(duration, 1e-4f), 1f));
        if (_t >= duration + 0.05f) EffectPool.Release(Object);
    }

    private void Apply(float t)
    {
        foreach (var (r, a) in _sprites) r.Alpha = a * (1f - t);
        if (grow != 1f)
        {
            var e = 1f - MathF.Pow(1f - t, 3f);   // ease out
            Transform.LocalScale = _scale * (1f + (grow - 1f) * e);
        }
    }
}

/// <summary>
/// Removing an object after a delay through a sequence of its own: the engine's delayed destroys are looked at
/// with a fresh list every frame, which a screen full of splatters would pay for each frame.
/// </summary>
public static class Removal
{
    public static System.Collections.IEnumerator After(SceneObject obj, float seconds)
    {
        yield return Wait.Seconds(seconds);
        Component.Destroy(obj);
    }
}

/// <summary>Removes a particle burst once its particles are gone (back to the effect pool when it came from there).</summary>
public sealed class RemoveWhenDone : Component
{
    public float atLeast = 0.2f;
    private float _age;

    private ParticleBurst? _burst;
    private bool _started;

    protected override void OnStart()
    {
        _burst = GetComponent<ParticleBurst>();
        _started = true;
    }

    // Back from the effect pool: burst again from the new place.
    protected override void OnEnable()
    {
        if (!_started) return;
        _age = 0f;
        _burst?.Play();
    }

    protected override void OnUpdate()
    {
        _age += Time.DeltaTime;
        if (_age >= atLeast && _burst is { IsAlive: false }) EffectPool.Release(Object);
    }
}
