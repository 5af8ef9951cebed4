/*
 * Drives the home screen from its first frame to the next scene. OnStart starts Loading when
 * GlobalData.DataLoaded is false, and OnUpdate fills the bar until it can show UIs and Gang;
 * LoadDataFinished is the link between the two. The button handlers open another scene or toggle
 * the option menu, and those that open a scene clear the level map's static counters first.
 */
using System.Collections;
using Vantiro.Engine;
using Vantiro.Engine.Scenes;
using Vantiro.Engine.UI;
using VantiroMain;

namespace BubbleShooter;

/// <summary>The home screen: a loading bar while the tables are read, then the menu (levels, endless, options, back to the hub).</summary>
public sealed class HomeScene : Component
{
    public SceneObject? LoadingText, UIs, Gang, OptionMenu;
    public Image? LoadingBar;
    public float currentLoadPercent;
    public bool LoadDataFinished;
    public Text? BestText;

    protected override void OnStart()
    {
        AudioHelper.SetAudioEnable(Utilities.PlayerPrefs.GetBool("AudioEnable", true));
        GameHub.Current.ShowBanner();
        if (!GlobalData.DataLoaded) StartSequence(Loading());
        else LoadDataFinished = true;
        if (BestText != null) BestText.Value = "Best endless: " + Utilities.PlayerPrefs.GetInt("EndlessHighScore", 0).ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
    }

    private IEnumerator Loading()
    {
        GlobalData.LoadLevelData();
        yield return Wait.Seconds(1f);
        LoadDataFinished = true;
    }

    /// <summary>
    /// Adds one percent a frame, so the bar takes 100 updates however fast the data loads. Until
    /// LoadDataFinished is true it stops at 20 and waits. UIs has to start inactive for this to
    /// run, and activating it ends the work here.
    /// </summary>
    protected override void OnUpdate()
    {
        if (UIs != null && !UIs.ActiveSelf)
        {
            if (currentLoadPercent >= 100)
            {
                LoadingText?.SetActive(false);
                UIs.SetActive(true);
                Gang?.SetActive(true);
                AudioHelper.MenuMusic();
            }
            else if (LoadDataFinished || currentLoadPercent < 20)
            {
                currentLoadPercent++;
                if (LoadingBar != null) LoadingBar.FillAmount = currentLoadPercent / 100f;
            }
        }
    }

    public void StartEndlessMode()
    {
        BaseManager.Play(m => m.sfxButton);
        BranchPairSetup.ResetAllValue();
        // Mode and level reach the game scene as statics, so they are set before the load. A run
        // started here begins at level 1.
        GlobalData.gameMode = GameMode.ENDLESS_MODE;
        GlobalData.Level = 1;
        SceneManager.LoadScene(BubbleShooterScenes.GameSceneName);
    }

    /// <summary>Opens the level map.</summary>
    public void OpenLevelMap()
    {
        BaseManager.Play(m => m.sfxButton);
        BranchPairSetup.ResetAllValue();
        SceneManager.LoadScene(BubbleShooterScenes.LevelMapSceneName);
    }

    /// <summary>Back to the hub's games list. The bubble music must not play on into the hub.</summary>
    public void GotoLevelScene()
    {
        AudioHelper.SetAudioEnable(false);
        AudioHelper.DestroyMusic();
        BranchPairSetup.ResetAllValue();
        Utilities.PlayerPrefs.Flush();
        GameHub.Current.MarkFromGame();
        SceneManager.LoadScene("GameMenu");
        GameHub.Current.DestroyBanner();
    }

    public void ShowOptionMenu()
    {
        BaseManager.Play(m => m.sfxButton);
        OptionMenu?.SetActive(true);
    }

    public void HideOptionMenu()
    {
        BaseManager.Play(m => m.sfxButton);
        OptionMenu?.SetActive(false);
    }
}
