/*
 * Two sequences start together at creation and run independently: one removes the object, the
 * other waits and then lowers the alpha. With the default 2.5 s, fading runs from 2.5 to 3.5 s and
 * removal comes at 4.5 s.
 */
using System.Collections;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;

namespace DoridAvire;

/// <summary>A splatter that stays, fades over the next second and is gone <see cref="timeBeforeFadeStarts"/> + 2 s after it appeared.</summary>
public sealed class SplatterFade : Component
{
    public SpriteRenderer? splatterQuadRenderer;
    public float timeBeforeFadeStarts = 2.5f;

    protected override void OnCreate()
    {
        splatterQuadRenderer = GetComponentInChildren<SpriteRenderer>();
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
            // Scales the alpha the splatter had when fading began, so a half-transparent one
            // doesn't jump to opaque first.
            splatterQuadRenderer.Color = colour with { A = s * (1f - t) };
            yield return null;
        }
    }
}
