/*
 * Handles the menus of a round and the ways out of it. The public methods show and hide menus, and
 * GameplayController holds the pause and end state they work on. RestartLevel, GoToHomeScene and
 * closing the app share _leaving, so only the first of them reports the score; Restart and Home
 * then load the next scene after four seconds. NextLevel either leaves through GoToHomeScene or
 * lets an endless round continue here. CustomToggle and GameAudioSetting form the sound switch,
 * which saves its state and passes it to AudioHelper.
 */
using System.Collections;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Scenes;
using Vantiro.Engine.UI;

namespace BubbleShooter;

/// <summary>The game scene's menus: pause, settings, win, endless win, lose, and the buttons that leave the round.</summary>
public sealed class GameSceneController : Component
{
    public static bool needShowFade;
    static GameSceneController() => Runtime.RegisterStaticReset(() => needShowFade = false);

    public Animator? FadeObject;
    public SceneObject? PauseMenu, WinMenu, EndlessWinMenu, LoseMenu, OptionMenu;
    public Button? PauseButton;
    public List<Button> ReplayButtons = new(), HomeButtons = new(), PlayButtons = new();
    public Text? txtEndlessWinTitle;
    public GameplayController? gameplay;
    private bool _leaving;

    protected override void OnStart()
    {
        needShowFade = false;
        FadeObject?.Play("FadeIn");
        gameplay ??= GameplayController.Instance;
        // Drops an unlock or icon walk left over from before, so what the map shows next depends
        // on what is set during this round.
        LevelSelectController.NewUnlockedLevel = -1;
        LevelSelectController.needUpdateMoveSquirrelIcon = false;
        AudioHelper.SetAudioEnable(Utilities.PlayerPrefs.GetBool("AudioEnable", true));
        Runtime.Current.Quitting += OnAppQuitting;
    }

    /// <summary>
    /// Pairs with the subscription in OnStart. Left subscribed, a destroyed controller would still
    /// be called when the app quits.
    /// </summary>
    protected override void OnDestroy() => Runtime.Current.Quitting -= OnAppQuitting;

    /// <summary>Closing the app is leaving the round: the score goes to the server as on the way home.</summary>
    private void OnAppQuitting()
    {
        // A restart or a trip home already under way has reported the score, so quitting during
        // its four seconds sends nothing more.
        if (_leaving) return;
        _leaving = true;
        gameplay?.Redeem.Send();   // closing the app: the same redeem, without an advertisement
        Utilities.PlayerPrefs.Flush();
    }

    protected override void OnUpdate()
    {
        if (!needShowFade) return;
        needShowFade = false;
        FadeObject?.Play("FadeOut");
    }

    public void SetPauseButton(bool on)
    {
        if (PauseButton != null) PauseButton.Interactable = on;
    }

    public void PauseGame()
    {
        var g = gameplay;
        if (g == null || g.gameEnded) return;
        Click();
        // The same call pauses and resumes. The option menu closes either way, and the pause
        // button can be pressed only while the round is running.
        g.gamePaused = !g.gamePaused;
        PauseMenu?.SetActive(g.gamePaused);
        OptionMenu?.SetActive(false);
        SetPauseButton(!g.gamePaused);
    }

    public void OpenSetting()
    {
        Click();
        PauseMenu?.SetActive(false);
        OptionMenu?.SetActive(true);
        OptionMenu?.GetComponentInChildren<GameAudioSetting>(true)?.Refresh();
    }

    public void CloseSetting()
    {
        Click();
        OptionMenu?.SetActive(false);
        PauseMenu?.SetActive(true);
    }

    public void ShowWin() => WinMenu?.SetActive(true);

    public void ShowLose() => LoseMenu?.SetActive(true);

    public void ShowEndlessWin(int level)
    {
        if (txtEndlessWinTitle != null) txtEndlessWinTitle.Value = "Endless level " + level + " cleared!";
        EndlessWinMenu?.SetActive(true);
    }

    private static void Click() => BaseManager.Play(m => m.sfxButton);

    private void Unresponsive()
    {
        foreach (var b in ReplayButtons.Concat(HomeButtons).Concat(PlayButtons)) b.Interactable = false;
    }

    public void RestartLevel()
    {
        if (_leaving) return;
        _leaving = true;
        Click();
        gameplay?.ReportScoreToServer();
        Unresponsive();
        StartSequence(Restart());
    }

    private IEnumerator Restart()
    {
        yield return Wait.Seconds(4f);
        // A fresh endless round starts at level 1, with its colours and target.
        if (GlobalData.gameMode == GameMode.ENDLESS_MODE) GlobalData.Level = 1;
        Utilities.PlayerPrefs.Flush();
        SceneManager.LoadScene(BubbleShooterScenes.GameSceneName);
    }

    public void NextLevel()
    {
        if (GlobalData.gameMode == GameMode.PUZZLE_MODE)
        {
            // The request is static, so it outlives the scene load and the level map opens the
            // dialog. In puzzle mode GoToHomeScene leads to that map, not to the home screen.
            LevelSelectController.ShowPlayDialog(GlobalData.Level + 1);
            GoToHomeScene();
        }
        else
        {
            Click();
            EndlessWinMenu?.SetActive(false);
            // Endless play goes on in the same scene, so _leaving stays false and the later exits
            // still work.
            gameplay?.ContinuePlayEndless();
        }
    }

    public void GoToHomeScene()
    {
        if (_leaving) return;
        _leaving = true;
        Click();
        gameplay?.ReportScoreToServer();
        Unresponsive();
        StartSequence(Home());
    }

    private IEnumerator Home()
    {
        yield return Wait.Seconds(4f);
        needShowFade = true;
        BranchPairSetup.ResetAllValue();
        Utilities.PlayerPrefs.Flush();
        SceneManager.LoadScene(GlobalData.gameMode == GameMode.ENDLESS_MODE ? BubbleShooterScenes.HomeSceneName : BubbleShooterScenes.LevelMapSceneName);
    }
}

/// <summary>A two-state switch: shows its on or off group and reports the new state.</summary>
public sealed class CustomToggle : Component
{
    public bool toggleState = true;
    public SceneObject? OnGroup, OffGroup;
    public Action<bool>? toggleDelegate;

    public void Toggle() => SetToggle(!toggleState);

    /// <summary>
    /// The delegate is called even when the state does not change, so a caller that only wants to
    /// show a state also sets off its effects.
    /// </summary>
    public void SetToggle(bool on)
    {
        toggleState = on;
        OnGroup?.SetActive(on);
        OffGroup?.SetActive(!on);
        toggleDelegate?.Invoke(on);
    }
}

/// <summary>The sound switch of the option menus: it reads and stores "AudioEnable" and sets the master volume.</summary>
public sealed class GameAudioSetting : Component
{
    public static bool AudioEnabling = true;
    static GameAudioSetting() => Runtime.RegisterStaticReset(() => AudioEnabling = true);

    public CustomToggle? CustomSoundToggle;
    public Toggle? SoundToggle;
    /// <summary>
    /// The toggle already subscribed to. Refresh runs at each enabling and from OpenSetting, and
    /// without this check each run would add another handler.
    /// </summary>
    private Toggle? _wired;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        AudioEnabling = Utilities.PlayerPrefs.GetBool("AudioEnable", true);
        if (SoundToggle != null)
        {
            SoundToggle.SetIsOnWithoutNotify(AudioEnabling);
            if (_wired != SoundToggle)
            {
                SoundToggle.ValueChanged += SetAudioEnable;
                _wired = SoundToggle;
            }
        }
        if (CustomSoundToggle != null)
        {
            CustomSoundToggle.toggleDelegate = SetAudioEnable;
            // SetToggle reports back into SetAudioEnable, which stores the value just read and
            // applies it again. It ends there, because SetAudioEnable does not call Refresh.
            CustomSoundToggle.SetToggle(AudioEnabling);
        }
    }

    public void SetAudioEnable(bool on)
    {
        AudioEnabling = on;
        AudioHelper.SetAudioEnable(on);
        Utilities.PlayerPrefs.SetBool("AudioEnable", on);
        Utilities.PlayerPrefs.Flush();
    }
}
