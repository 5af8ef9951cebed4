/*
 * Two small per-frame sprite effects. Flicker sums sine waves of unrelated speeds, so scale and
 * alpha wander without a visible beat. SplatterDropsFade copies a faded main alpha to the child
 * sprites it gathered at creation.
 */
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;

namespace DoridAvire;

/// <summary>A fuse's glowing tip: its size and brightness flicker.</summary>
public sealed class Flicker : Component
{
    private SpriteRenderer? _r;
    private float _phase;

    protected override void OnCreate()
    {
        _r = GetComponent<SpriteRenderer>();
        // A random start angle, so several tips created together don't pulse in step.
        _phase = RandomNumbers.Range(0f, 6.28f);
    }

    protected override void OnUpdate()
    {
        var t = Time.TimeSinceStart * 23f + _phase;
        // Stays between 0.43 and 1.17, as the two waves add at most 0.37 either way.
        var k = 0.8f + 0.25f * MathF.Sin(t) + 0.12f * MathF.Sin(t * 2.7f);
        Transform.LocalScale = new Vector3(k, k, 1f);
        if (_r != null) _r.Alpha = Math.Clamp(0.65f + 0.35f * MathF.Sin(t * 1.9f), 0f, 1f);
    }
}

/// <summary>Keeps a splatter's droplets as faded as the splatter itself.</summary>
public sealed class SplatterDropsFade : Component
{
    private SpriteRenderer? _main;
    private readonly List<SpriteRenderer> _drops = new();

    protected override void OnCreate()
    {
        _main = GetComponent<SpriteRenderer>();
        // Collected once; a droplet attached later is not faded.
        foreach (var r in Object.GetComponentsInChildren<SpriteRenderer>())
            if (r != _main) _drops.Add(r);
    }

    protected override void OnLateUpdate()
    {
        if (_main == null) return;
        var a = _main.Alpha * 0.94f;
        for (var i = 0; i < _drops.Count; i++) _drops[i].Alpha = a;
    }
}
