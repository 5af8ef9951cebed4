/*
 * Keeps one full-screen image whose alpha hides or reveals the scene, and lines up scene changes
 * behind it. The image belongs to a separate canvas, found through
 * FaderReferenceSetup.ourFaderReference, and FadeTo looks for it again when it is lost. Each
 * FadeAnd... method only schedules steps: a fade out, the load and usually a fade in, as named
 * delayed calls or, for a given scene index, as the sequence in _load. Fades run in real time but
 * the delays in game time, so at time scale 0 a running fade finishes while the next step waits.
 */
using System.Collections;
using Vantiro.Engine;
using VantiroMain;
using Vantiro.Engine.Scenes;
using Vantiro.Engine.Tweens;
using Vantiro.Engine.UI;

namespace DoridAvire;

/// <summary>
/// The full-screen fader of the slicing game: darkens and clears the screen in real time and runs the timed
/// scene-change sequences (their steps wait game time). It survives scene loads until the exit dialog removes it.
/// Without a fader canvas template it logs once and still changes scenes, without fades.
/// </summary>
public sealed class ScreenFaderSingleton : Singleton<ScreenFaderSingleton>
{
    private static readonly NamedLog log = Log.For("Slicing");

    public Image? screenFadeTexture;
    public float fadeInDuration = 0.85f;
    public float fadeOutDuration = 0.95f;
    /// <summary>
    /// Alpha 0 leaves the scene visible and 1 covers it, so fading "in" clears the image and fading
    /// "out" darkens it.
    /// </summary>
    public float fadeInAlpha;
    public float fadeOutAlpha = 1f;
    public Template? faderTemplate;

    private Tween? _fade;
    /// <summary>
    /// The latest LoadSpecificLevel sequence, kept because HasPendingCall is asked only about named
    /// calls.
    /// </summary>
    private Sequence? _load;

    /// <summary>
    /// These strings must equal the method names passed to CallLater, or IsSceneChangePending
    /// overlooks the step. A renamed or new step that changes the scene has to be changed here too;
    /// fades and ZeroOutPlayerScore are left out because they change no scene.
    /// </summary>
    private static readonly string[] SceneSteps = ["LoadLevel", "ReloadCurrentLevel", "ReturnToPreviousScene", "ExitApplication", "LoadMainMenu"];

    protected override void OnCreate()
    {
        // A fader canvas that is still alive is reused, so a second one is not stacked on top of
        // it.
        if (!FaderReferenceSetup.ourFaderReference.IsAlive())
        {
            faderTemplate = GameVariables.screenFaderTemplate;
            if (faderTemplate == null) log.Error("no fader canvas template (" + GameVariables.FaderTemplatePath + "): scenes change without fades");
            else
            {
                var copy = faderTemplate.Instantiate();
                copy.Transform.Position = Transform.Position;
                copy.Transform.Rotation = Transform.Rotation;
            }
        }
        // Read after the template is instantiated, since the copy's FaderReferenceSetup is what
        // registers the image. If it is still null, FadeTo tries again later.
        screenFadeTexture = FaderReferenceSetup.ourFaderReference.IsAlive() ? FaderReferenceSetup.ourFaderReference.faderRawImage : null;
    }

    protected override void OnStart()
    {
        // In the Main scene this moves on by itself: dark from 2 s, GameMenu loaded at 3 s,
        // clearing from 4 s.
        if (SceneManager.ActiveSceneIndex == BuildIndex.Main) FadeAndLoadLevel();
    }

    protected override void OnEnable() => FadeIn();

    protected override void OnDisable() => FadeOut();

    /// <summary>Whether a step that changes the scene (or quits) is still to come.</summary>
    public bool IsSceneChangePending
    {
        get
        {
            if (_load is { IsRunning: true }) return true;
            foreach (var s in SceneSteps)
                if (HasPendingCall(s)) return true;
            return false;
        }
    }

    /// <summary>Drops every pending step of the live fader (fades included); nothing when there is none.</summary>
    public static void CancelPendingSceneChange()
    {
        if (Existing is not { } f) return;
        // Both kinds of pending step must go: CancelCalls drops the named calls, StopAllSequences
        // the LoadSpecificLevel waits. ExitGame relies on this before its own half-second wait.
        f.CancelCalls();
        f.StopAllSequences();
        f._load = null;
    }

    public void FadeIn() => FadeTo(fadeInAlpha, fadeInDuration);

    public void FadeOut() => FadeTo(fadeOutAlpha, fadeOutDuration);

    private void FadeTo(float alpha, float duration)
    {
        if (!screenFadeTexture.IsAlive())
        {
            screenFadeTexture = FaderReferenceSetup.ourFaderReference.IsAlive() ? FaderReferenceSetup.ourFaderReference.faderRawImage : null;
            // Once the fader canvas has gone in this run, a fetched image is not faded either.
            if (FaderReferenceSetup.applicationIsQuiting || !screenFadeTexture.IsAlive()) return;
        }
        // The old tween is killed first, otherwise a fade in and a fade out that overlap would
        // both drive the same alpha.
        _fade?.Kill();
        _fade = Tweener.Fade(screenFadeTexture, alpha, duration).UseRealTime();
    }

    // ---- scene-change sequences (delays in game time) -------------------------------------------

    public void FadeAndLoadLevel() { CallLater(nameof(FadeOut), 2f); CallLater(nameof(LoadLevel), 3f); CallLater(nameof(FadeIn), 4f); }

    /// <summary>
    /// With the default fade of 0.95 s the screen is dark just before the load at 1 s; a longer
    /// fadeOutDuration would let the change be seen.
    /// </summary>
    public void FadeAndLoadLevelFaster() { CallLater(nameof(FadeOut), 0f); CallLater(nameof(LoadLevel), 1f); CallLater(nameof(FadeIn), 3f); }

    /// <summary>
    /// The dark phase starts at 1 s and is complete at 1.95 s by default, the load follows at 2.2 s
    /// and the clearing at 2.75 s. The index n is handed to the scene manager unchecked.
    /// </summary>
    public void FadeAndLoadSpecificLevel(int n)
    {
        CallLater(nameof(FadeOut), 1f);
        _load = StartSequence(LoadSpecificLevel(2.2f, n));
        CallLater(nameof(FadeIn), 2.75f);
    }

    public void FadeAndLoadSpecificLevelFaster(int n)
    {
        CallLater(nameof(FadeOut), 0f);
        _load = StartSequence(LoadSpecificLevel(1f, n));
        CallLater(nameof(FadeIn), 2f);
    }

    /// <summary>
    /// The scores are zeroed at 1.15 s, after the default fade has covered the screen and 0.1 s
    /// before the scene reloads.
    /// </summary>
    public void FadeAndReloadLevel()
    {
        CallLater(nameof(FadeOut), 0f);
        CallLater(nameof(ZeroOutPlayerScore), 1.15f);
        CallLater(nameof(ReloadCurrentLevel), 1.25f);
        CallLater(nameof(FadeIn), 2.25f);
    }

    /// <summary>
    /// ReturnToPreviousScene loads only from BlockPuzzle; in other scenes the fades and the zeroed
    /// scores still happen.
    /// </summary>
    public void FadeAndLoadPreviousLevel()
    {
        CallLater(nameof(FadeOut), 0f);
        CallLater(nameof(ZeroOutPlayerScore), 1.15f);
        CallLater(nameof(ReturnToPreviousScene), 1.25f);
        CallLater(nameof(FadeIn), 2.25f);
    }

    /// <summary>
    /// No fade in follows, so the screen stays dark until the application closes.
    /// </summary>
    public void FadeAndQuitApplication() { CallLater(nameof(FadeOut), 0f); CallLater(nameof(ExitApplication), 1.25f); }

    public void FadeAndGoBack() { CallLater(nameof(FadeOut), 0f); CallLater(nameof(ReturnToPreviousScene), 1.25f); CallLater(nameof(FadeIn), 2f); }

    public void FadeAndLoadMainMenu() { CallLater(nameof(FadeOut), 0f); CallLater(nameof(LoadMainMenu), 1f); CallLater(nameof(FadeIn), 3f); }

    public void DelayedFadeOut() => CallLater(nameof(FadeOut), 1.1f);

    // ---- steps ------------------------------------------------------------------------------------

    public IEnumerator LoadSpecificLevel(float waitTime, int levelToLoad)
    {
        yield return Wait.Seconds(waitTime);
        SceneManager.LoadScene(levelToLoad);
        yield return null;
    }

    /// <summary>
    /// Steps from Main to GameMenu and from GameMenu to BlockPuzzle; in any other scene it does
    /// nothing.
    /// </summary>
    public void LoadLevel()
    {
        var i = SceneManager.ActiveSceneIndex;
        if (i == BuildIndex.Main) SceneManager.LoadScene(BuildIndex.GameMenu);
        else if (i == BuildIndex.GameMenu) SceneManager.LoadScene(BuildIndex.BlockPuzzle);
    }

    public void ReturnToPreviousScene()
    {
        if (SceneManager.ActiveSceneIndex == BuildIndex.BlockPuzzle) SceneManager.LoadScene(BuildIndex.GameMenu);
    }

    public void ReloadCurrentLevel() => SceneManager.LoadScene(SceneManager.ActiveSceneIndex);

    /// <summary>
    /// Goes to the slicing game's own menu, not to GameMenu, which ExitGame loads.
    /// </summary>
    public void LoadMainMenu() => SceneManager.LoadScene(BuildIndex.SlicingMenu);

    public void ExitApplication() => Application.Quit();

    public void ZeroOutPlayerScore()
    {
        GameVariables.RegularModeScore = 0;
        GameVariables.ChillModeScore = 0;
    }

    /// <summary>
    /// Removes the fader's own object only; ExitGame.GoToGameMenu finds and destroys the canvas
    /// separately.
    /// </summary>
    public void DestroyME() => Destroy(Object);
}
