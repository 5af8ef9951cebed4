/*
 * Runs once at scene start: if a live game controller is in regular mode, one sequence holds the
 * picture for the delay, then lowers its alpha frame by frame.
 */
using System.Collections;
using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace DoridAvire;

/// <summary>The round-start picture ("GO!") of a regular game: shown at once, faded out after a delay.</summary>
public sealed class GenericUIElementFade : Component
{
    public Graphic? goTextImage;
    public float fadeOutDelayTimeForGoText = 0.8f;
    public float fadeOutCompletedValueForGoText;
    public float fadeOutSpeedForGoText = 0.6f;

    protected override void OnStart()
    {
        var controller = GameController.GameControllerInstance;
        if (controller.IsAlive() && controller.gameModes == GameModes.RegularGameMode) FadeOutImages();
    }

    public void FadeOutImages() => StartSequence(FadeGo());

    private IEnumerator FadeGo()
    {
        yield return Wait.Seconds(fadeOutDelayTimeForGoText);
        if (goTextImage == null) yield break;
        var colour = goTextImage.Color;
        var s = colour.A;
        // fadeOutSpeedForGoText acts as a duration in seconds: at 0.6, a frame of 0.03 s moves t
        // by 0.05. The 1e-4 floor keeps a zero setting from dividing by zero.
        for (var t = 0f; t < 1f; t += Time.DeltaTime / Math.Max(fadeOutSpeedForGoText, 1e-4f))
        {
            var a = s + (fadeOutCompletedValueForGoText - s) * t;
            // Fading from 1 to 0, alpha reaches 0.1 near t = 0.9 and drops straight to 0, because
            // the loop stops without writing t = 1.
            if (a <= 0.1f) a = 0f;
            goTextImage.Color = colour with { A = a };
            yield return null;
        }
    }
}
