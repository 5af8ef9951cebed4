using System.Globalization;
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Platform;
using Vantiro.Engine.Audio;
using Vantiro.Engine.Storage;
using Vantiro.Engine.UI;

namespace DoridAvire;

/// <summary>
/// The sliding pause and settings menu of every slicing scene, also the end-of-game menu: pause, music on/off,
/// restart, the slicing menu and quitting. Slide positions are screen pixels (origin bottom-left) turned into the
/// panel's place on the canvas. While the fader has a scene change pending, pausing and the actions are refused.
/// </summary>
public sealed class SettingsAndPauseMenu : Component
{
    public static SettingsAndPauseMenu? instance;

    static SettingsAndPauseMenu() => Runtime.RegisterStaticReset(() => instance = null);

    private static readonly NamedLog log = Log.For("Slicing");

    public SceneObject? tintedColorBG;
    public SceneObject? pauseMenu;
    public bool ignoreGameTime = true;
    public bool useScreenSizeCalculations = true;
    public AnimationCurve slideCurve = AnimationCurve.EaseOut;
    public float moveSpeed = 1f;
    public Vector3 slideFromPosition;
    public Vector3 slideToPosition;
    public float step;
    public float deltaTime;
    public float lastRealTime;
    public Transform? _transform;
    public Text? menuScoreField;
    public bool readyToMove;
    public bool isPaused;
    public float localSoundVolume;
    public AudioSource? musicASource;
    public bool muteAudio;
    public Slider? musicOnOffSlider;
    public bool onlyMenuIsUp;

    /// <summary>
    /// Shown only while the menu was opened by the pause button (not at the end of a game); the panel is a column,
    /// so the rows below close up while it is hidden.
    /// </summary>
    public SceneObject? resumeButton;

    /// <summary>"Paused", or "Round over" when the menu is the end-of-game menu.</summary>
    public Text? titleText;

    private int _shownScore = -1;

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        _transform = pauseMenu?.Transform;
        lastRealTime = Time.RealTimeSinceStart;
        if (useScreenSizeCalculations)
        {
            var size = Screen.Size;
            var (w, h) = ((int)size.X, (int)size.Y);
            slideToPosition = new Vector3(w / 2, h / 2, 0f);
            slideFromPosition = new Vector3(w / 2, -h, 0f);
        }
        CallRepeating(nameof(Jask_SlowUpdate), 0.25f, 0.25f);

        musicOnOffSlider = Object.GetComponentInChildren<Slider>(includeInactive: true);
        localSoundVolume = GameVariables.soundVolume * 0.1f;
        var sources = Transform.Parent?.Object.GetComponentsInChildren<AudioSource>(includeInactive: true) ?? Object.GetComponentsInChildren<AudioSource>(includeInactive: true);
        if (sources.Count < 2)
        {
            log.Warning("pause menu without a music source: music control does nothing");
            Place();
            return;
        }
        musicASource = sources[1];
        musicASource.Volume = localSoundVolume;
        switch (GameVariables.mutedVolume)
        {
            case 1: muteAudio = true; musicASource.Mute = true; break;
            case 0: muteAudio = false; musicASource.Mute = false; break;
            default: Place(); return;
        }
        if (musicOnOffSlider != null) musicOnOffSlider.Value = Prefs.GetInt(Tags.mutedAudioKey);
        Place();
    }

    public void Jask_SlowUpdate()
    {
        var s = GameVariables.RegularModeScore;
        if (menuScoreField == null || s == _shownScore) return;
        _shownScore = s;
        menuScoreField.Value = NumberText.Score(s);
    }

    protected override void OnUpdate()
    {
        if (ignoreGameTime)
        {
            var now = Time.RealTimeSinceStart;
            deltaTime = now - lastRealTime;
            lastRealTime = now;
        }
        else deltaTime = Time.DeltaTime;

        if (readyToMove)
        {
            tintedColorBG?.SetActive(true);
            pauseMenu?.SetActive(true);
            Place();
            step = Math.Min(step + moveSpeed * deltaTime, 1f);
        }
        else
        {
            Place();
            step -= moveSpeed * deltaTime;
            if (step <= 0f)
            {
                step = 0f;
                tintedColorBG?.SetActive(false);
                // Out of view: nothing of it is drawn, laid out or reached by the keys until it slides in again.
                pauseMenu?.SetActive(false);
            }
        }
        resumeButton?.SetActive(!onlyMenuIsUp);
        if (titleText != null) titleText.Value = onlyMenuIsUp ? "Round over" : "Paused";
    }

    /// <summary>Puts the panel at the slide position for the current step.</summary>
    private void Place()
    {
        if (_transform is not RectTransform rt) return;
        var p = Vector3.Lerp(slideFromPosition, slideToPosition, slideCurve.Evaluate(step));
        var size = Screen.Size;
        var anchored = new Vector2(p.X - size.X / 2f, p.Y - size.Y / 2f);
        if (rt.AnchoredPosition != anchored) rt.AnchoredPosition = anchored;
    }

    /// <summary>The panel's position in screen pixels (origin bottom-left) for the current step, for tests.</summary>
    public Vector3 CurrentSlidePosition => Vector3.Lerp(slideFromPosition, slideToPosition, slideCurve.Evaluate(step));

    private static bool SceneChangePending => ScreenFaderSingleton.Existing is { IsSceneChangePending: true };

    public void PauseGame()
    {
        isPaused = !isPaused;
        Time.TimeScale = isPaused ? 0f : 1f;
    }

    public void CallPauseAndMenu()
    {
        if (onlyMenuIsUp) return;
        if (SceneChangePending) { log.Info("pause refused: a scene change is under way"); return; }
        readyToMove = !readyToMove;
        PauseGame();
    }

    public void CallMenuOnly()
    {
        onlyMenuIsUp = true;
        readyToMove = !readyToMove;
    }

    public void MuteAudio()
    {
        muteAudio = !muteAudio;
        if (musicASource != null) musicASource.Mute = muteAudio;
        Prefs.SetInt(Tags.mutedAudioKey, muteAudio ? 1 : 0);
        Prefs.Save();
        if (musicOnOffSlider != null) musicOnOffSlider.Value = Prefs.GetInt(Tags.mutedAudioKey);
    }

    public void FaderReloadLevel() => Leave(f => f.FadeAndReloadLevel());

    public void FaderLoadMainMenu() => Leave(f => f.FadeAndLoadMainMenu());

    public void FaderExitApplication() => Leave(f => f.FadeAndQuitApplication());

    private void Leave(Action<ScreenFaderSingleton> sequence)
    {
        if (SceneChangePending) return;
        if (isPaused) PauseGame();
        onlyMenuIsUp = false;
        readyToMove = !readyToMove;
        GameVariables.BallsMissed = 0;
        sequence(ScreenFaderSingleton.Instance);
    }
}
