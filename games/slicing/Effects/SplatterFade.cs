using Vantiro.Engine;
using Vantiro.Engine.Drawing;

namespace DoridAvire;

/// <summary>
/// A splatter that stays, fades over the next second and is gone <see cref="timeBeforeFadeStarts"/> + 2 s after it
/// appeared. The wait is read before the first frame, once the scene has set it (not when the component is added),
/// and again each time a pooled splatter is shown anew, which starts from its first colour. Counted by hand each
/// frame, so a screen full of splatters makes nothing per frame.
/// </summary>
public sealed class SplatterFade : Component
{
    public SpriteRenderer? splatterQuadRenderer;
    public float timeBeforeFadeStarts = 2.5f;

    private bool _started;
    private float _firstAlpha, _age, _fadeFrom, _t;
    private bool _fading;

    protected override void OnCreate() => splatterQuadRenderer = GetComponentInChildren<SpriteRenderer>();

    protected override void OnStart()
    {
        _started = true;
        _firstAlpha = splatterQuadRenderer?.Alpha ?? 1f;
        Begin();
    }

    protected override void OnEnable()
    {
        if (!_started) return;
        if (splatterQuadRenderer != null) splatterQuadRenderer.Alpha = _firstAlpha;
        Begin();
    }

    private void Begin() => (_age, _fading, _t) = (0f, false, 0f);

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        _age += dt;
        if (_age >= timeBeforeFadeStarts + 2f)
        {
            EffectPool.Release(Object);
            return;
        }
        if (_age < timeBeforeFadeStarts || splatterQuadRenderer == null) return;
        if (!_fading)
        {
            // The fade runs from the alpha the splatter has when it starts, over one second of game time.
            _fading = true;
            _fadeFrom = splatterQuadRenderer.Alpha;
            _t = 0f;
        }
        else _t += dt;
        if (_t < 1f) splatterQuadRenderer.Alpha = _fadeFrom * (1f - _t);
    }
}
