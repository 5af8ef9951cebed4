using System.Collections;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;

namespace DoridAvire;

/// <summary>A splatter that stays, fades over the next second and is gone <see cref="timeBeforeFadeStarts"/> + 2 s after it appeared.</summary>
public sealed class SplatterFade : Component
{
    public SpriteRenderer? splatterQuadRenderer;
    public float timeBeforeFadeStarts = 2.5f;

    protected override void OnCreate() => splatterQuadRenderer = GetComponentInChildren<SpriteRenderer>();

    // The wait is read before the first frame, once the scene has set it (not when the component is added), and
    // again each time the splatter is shown anew.
    private bool _started;

    protected override void OnStart()
    {
        _started = true;
        Begin();
    }

    protected override void OnEnable()
    {
        if (_started) Begin();
    }

    private void Begin()
    {
        StartSequence(Removal.After(Object, timeBeforeFadeStarts + 2f));
        StartSequence(Fade());
    }

    private IEnumerator Fade()
    {
        yield return Wait.Seconds(timeBeforeFadeStarts);
        if (splatterQuadRenderer == null) yield break;
        var colour = splatterQuadRenderer.Color;
        var s = colour.A;
        for (var t = 0f; t < 1f; t += Time.DeltaTime)
        {
            splatterQuadRenderer.Color = colour with { A = s * (1f - t) };
            yield return null;
        }
    }
}
