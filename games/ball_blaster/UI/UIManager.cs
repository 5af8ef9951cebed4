using System.Collections;
using System.Globalization;
using Vantiro.Engine;
using Vantiro.Engine.Audio;
using Vantiro.Engine.Scenes;
using Vantiro.Engine.UI;
using VantiroMain;

namespace BallBlaster;

/// <summary>
/// The game's screens: sound switch, pause screen, quit panel and the redeem panel with the server's answer. At
/// the end of a round with points it may show an interstitial and then redeems the score for game number 3.
/// An answer that arrives after this manager is gone (restart, quit) is dropped.
/// </summary>
public class UIManager : Component
{
    public static UIManager? Instance { get; private set; }

    /// <summary>The ball blaster's number in the server's redeem table.</summary>
    public const int GameNumber = 3;

    static UIManager() => Runtime.RegisterStaticReset(() => Instance = null);

    public GameManager? _gameManger;
    public SceneObject? GameOverScreen, PauseScreen, RedeemPanel, QuitPanel;
    public Text? redeemText;
    public int RedeemScore;
    public bool isSoundOn = true;
    public Image? ImageSound;
    public Sprite[] Sprites_SoundOnOff = [];

    /// <summary>Other icons that show the sound state (the pause screen's switch).</summary>
    public readonly List<Image> ExtraSoundImages = new();

    /// <summary>The strokes across the speakers, shown while the sound is off.</summary>
    public readonly List<Image> MutedMarks = new();

    /// <summary>The quit panel's text while leaving, and its buttons to switch off then.</summary>
    public Text? QuitText;
    public readonly List<Button> QuitButtons = new();

    private static readonly NamedLog log = Log.For("BallBlaster");
    private bool _quitting;

    public bool IsQuitting => _quitting;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnStart()
    {
        _gameManger = SceneObject.FindWithTag(Tags.GameManager)?.GetComponent<GameManager>();
        var stored = Data.GetSound();
        isSoundOn = stored ?? true;
        if (stored == null) Data.SetSound(true);
        ApplySound();
    }

    public void SoundOnOff()
    {
        isSoundOn = !isSoundOn;
        Data.SetSound(isSoundOn);
        ApplySound();
    }

    private void ApplySound()
    {
        var index = isSoundOn ? 0 : 1;
        var sprite = index < Sprites_SoundOnOff.Length ? Sprites_SoundOnOff[index] : null;
        if (sprite != null)
        {
            if (ImageSound != null) ImageSound.Sprite = sprite;
            foreach (var image in ExtraSoundImages) image.Sprite = sprite;
        }
        foreach (var mark in MutedMarks) mark.Enabled = !isSoundOn;
        AudioListener.Volume = isSoundOn ? 1f : 0f;
    }

    protected override void OnUpdate()
    {
        if (!Input.BackPressed || _quitting || _gameManger == null) return;
        // Where the back key's own job would change nothing on screen, it presses the top window's way out:
        // "Stay" on the quit panel, "Resume" on the pause screen of a running round.
        if (Shown(QuitPanel))
        {
            OnClick_StayButton();
            return;
        }
        if (Shown(PauseScreen) && !_gameManger.IsGameFinished)
        {
            OnClick_ResumeButton();
            return;
        }
        // After the end both show (a finished round is started too); the quit panel is shown second, in the same
        // frame, so that its buttons, drawn on top, are the ones the keys reach.
        if (_gameManger.IsGameStarted) Pause();
        if (_gameManger.IsGameFinished) QuitPanel?.SetActive(true);
    }

    private static bool Shown(SceneObject? panel) => panel.IsAlive() && panel!.ActiveInHierarchy;

    public void OnClick_PauseButton()
    {
        if (_quitting) return;
        Pause();
    }

    private void Pause()
    {
        PauseScreen?.SetActive(true);
        Time.TimeScale = 0f;
    }

    public void OnClick_ResumeButton()
    {
        if (_quitting) return;
        Time.TimeScale = 1f;
        PauseScreen?.SetActive(false);
    }

    /// <summary>The pause screen's "Leave game": asks first.</summary>
    public void OnClick_LeaveButton() => QuitPanel?.SetActive(true);

    /// <summary>The quit panel's "Stay".</summary>
    public void OnClick_StayButton()
    {
        if (!_quitting) QuitPanel?.SetActive(false);
    }

    public void OnGameOver(int score)
    {
        if (score < 1) return;
        RedeemScore = score;
        var hub = GameHub.Current;
        var timer = hub.AdsTimer;
        if (timer is { } seconds)
        {
            Log.Info("Ads timer : " + seconds.ToString(CultureInfo.InvariantCulture));
            if (seconds >= 60f)
            {
                Log.Info("showing ads...");
                hub.ShowInterstitial();
                hub.SetAdsTimer(0f);
            }
        }
        else log.Warning("no ads timer in the scene; no advertisement, the points are still redeemed");

        // Bound to this manager: after a restart or a quit the answer is not shown.
        hub.Redeem(GameNumber, score, (m, c) => { if (Alive("success")) OnRedeemSuccess(m, c); }, (m, c) => { if (Alive("failure")) OnRedeemFail(m, c); });
    }

    private bool Alive(string what)
    {
        if (this.IsAlive() && Object.IsAlive()) return true;
        log.Info($"redeem {what} answer arrived after the round's scene was gone; not shown");
        return false;
    }

    public void OnRedeemSuccess(string message, string responseCode)
    {
        Log.Info(message);
        StartSequence(RedeemPanelSequence(message, responseCode));
    }

    public void OnRedeemFail(string message, string responseCode)
    {
        Log.Info(message);
        StartSequence(RedeemPanelSequence(message, responseCode));
    }

    private IEnumerator RedeemPanelSequence(string message, string responseCode)
    {
        if (redeemText != null)
            redeemText.Value = responseCode == "S001"
                ? "Redeem " + RedeemScore.ToString(CultureInfo.InvariantCulture) + " Points :  " + Printable(message)
                : Printable(message);
        RedeemPanel?.SetActive(true);
        yield return Wait.RealSeconds(3f);
        RedeemPanel?.SetActive(false);
        RedeemScore = 0;
    }

    /// <summary>The server's message as shown (see <see cref="ServerText"/>).</summary>
    internal static string Printable(string? message) => ServerText.Printable(message);

    public void Quit()
    {
        if (_quitting) return;
        _quitting = true;
        StopAllSequences();
        if (QuitText != null) QuitText.Value = "Leaving…";
        foreach (var b in QuitButtons) b.Interactable = false;
        GameHub.Current.ShowInterstitial();
        StartSequence(QuitSequence());
    }

    private IEnumerator QuitSequence()
    {
        Time.TimeScale = 0f;
        yield return Wait.RealSeconds(3f);
        Time.TimeScale = 1f;
        var hub = GameHub.Current;
        hub.DestroyBanner();
        hub.EndAdsTimer();
        hub.MarkFromGame();
        SceneManager.LoadSceneAsync("GameMenu");
    }
}
