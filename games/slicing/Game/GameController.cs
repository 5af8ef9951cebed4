/*
 * Turns the miss count and score held in the static fields of GameVariables into the course of one
 * round; this class reads, resets or forces those values but does not count them up. OnEnable
 * clears them before the first frame, then OnUpdate passes through MonitorGameState, which either
 * drives the launcher or calls GameOver. A slower repeating call refreshes the score label. Both
 * stop once gameIsRunning turns false, which GameOver does last. The redeem reply comes back later
 * through Answer, which first checks that this controller is still the current one.
 */
using System.Collections;
using System.Globalization;
using Vantiro.Engine;
using VantiroMain;
using Vantiro.Engine.Storage;
using Vantiro.Engine.UI;

namespace DoridAvire;

/// <summary>
/// Runs one game of a slicing scene: resets the per-game values, drives the launch step, counts lives, ends the
/// game at the third miss or a sliced bomb, redeems the score, shows the answer, keeps the best score and opens the
/// end-of-game menu. The chill mode has no launches, lives or end here.
/// </summary>
public sealed class GameController : Component
{
    /// <summary>The slicing game's number with the hub's server.</summary>
    public const int GameNumber = 4;

    public static GameController? GameControllerInstance;

    static GameController() => Runtime.RegisterStaticReset(() => GameControllerInstance = null);

    private static readonly NamedLog log = Log.For("Slicing");

    public GameModes gameModes;
    public SceneObject? gameOverPanel;
    public SceneObject[] blueXRegMode = [];
    public SceneObject[] redXRegMode = [];
    public Text? regularModeText;
    public SceneObject? slicerGO;
    public bool gameIsRunning;
    public float waitForMenuAtEnd = 1.5f;
    /// <summary>
    /// Shown by RedeemDisplay for three real seconds per answer, with redeemText as its label.
    /// </summary>
    public SceneObject? RedeemPanel;
    public Text? redeemText;

    /// <summary>Texts of the game-over panel: the score and the best (with a note when beaten).</summary>
    public Text? gameOverScoreText, gameOverBestText;

    /// <summary>The score sent with the redeem request of this game (null when nothing was sent).</summary>
    public int? redeemedScore;

    private Sequence? _answer;
    /// <summary>
    /// Starts at -1, which no fresh score equals, so the first refresh writes the label even at a
    /// score of 0.
    /// </summary>
    private int _shownScore = -1;

    protected override void OnCreate()
    {
        GameControllerInstance = this;
        gameOverPanel?.SetActive(false);
        gameIsRunning = true;
    }

    /// <summary>
    /// The miss count must be 0 before the first OnUpdate: a 5 left by TakeBallAndEndGame would
    /// send MonitorGameState straight to GameOver.
    /// </summary>
    protected override void OnEnable()
    {
        GameVariables.BallsMissed = 0;
        GameVariables.RegularModeScore = 0;
        GameVariables.ChillModeScore = 0;
        GameVariables.splatterQuadSpawnDistance = 55f;
    }

    protected override void OnStart()
    {
        // Missing markers are logged but do not stop the game, because SwapMarker checks each
        // array's length. With two markers the third miss still ends the round, only without a
        // swap.
        if (gameModes == GameModes.RegularGameMode && (blueXRegMode.Length < 3 || redXRegMode.Length < 3))
            log.Error("fewer than three life markers: the missing ones are skipped");
        StartSequence(RoundStart());
        CallRepeating(nameof(Jask_SlowUpdate), 0.33f, 0.33f);
    }

    /// <summary>
    /// Regular mode zeroes its score and shows the blue markers at once. The other branch waits 3.5
    /// s of game time first, so points cut in that time leave ChillModeScore; ChillLauncherDriver
    /// notices the drop and banks them.
    /// </summary>
    private IEnumerator RoundStart()
    {
        if (gameModes == GameModes.RegularGameMode)
        {
            GameVariables.RegularModeScore = 0;
            foreach (var m in blueXRegMode) m?.SetActive(true);
            yield return null;
        }
        else
        {
            yield return Wait.Seconds(3.5f);
            GameVariables.ChillModeScore = 0;
        }
    }

    public void Jask_SlowUpdate()
    {
        if (gameIsRunning) UpdateUIText();
    }

    protected override void OnUpdate()
    {
        if (gameIsRunning) MonitorGameState();
    }

    /// <summary>
    /// Runs every frame, so the cases repeat while the count stands still: at one miss
    /// SwapMarker(0) is called again and again, which changes nothing after the first time, and the
    /// launcher gets its turn each frame. The guard is repeated here because the method is public
    /// and can be called without OnUpdate's check.
    /// </summary>
    public void MonitorGameState()
    {
        if (!gameIsRunning || gameModes != GameModes.RegularGameMode) return;
        switch (GameVariables.BallsMissed)
        {
            case 0:
                Launch();
                break;
            case 1:
                SwapMarker(0);
                Launch();
                break;
            case 2:
                SwapMarker(1);
                Launch();
                break;
            // Takes three misses as well as the 5 forced by TakeBallAndEndGame.
            default:
                GameOver();
                break;
        }
    }

    /// <summary>
    /// Looks the launcher up on each call, so a frame without a live one just launches nothing.
    /// </summary>
    private static void Launch()
    {
        var launcher = LauncherController.LaunchControllerInstance;
        if (launcher.IsAlive()) launcher.ReduceLaunchTimersAndLaunchObjects();
    }

    private void SwapMarker(int i)
    {
        if (i < blueXRegMode.Length) blueXRegMode[i]?.SetActive(false);
        if (i < redXRegMode.Length) redXRegMode[i]?.SetActive(true);
    }

    /// <summary>
    /// Runs once per round, since gameIsRunning goes false on its last line. A score of 0 skips
    /// both the advertisement check and the redeem request, which leaves redeemedScore null.
    /// </summary>
    private void GameOver()
    {
        SwapMarker(2);
        log.Info("Game Over");
        var score = GameVariables.RegularModeScore;
        if (score >= 1)
        {
            var timer = GameHub.Current.AdsTimer;
            if (timer == null) log.Warning("no play-time counter: counted as 0, no advertisement");
            var seconds = timer ?? 0f;
            log.Info("Ads timer : " + seconds.ToString(CultureInfo.InvariantCulture));
            // The play-time counter is zeroed only when an advertisement is shown: 59 s is carried
            // on to a later game, 75 s shows one and starts again from 0.
            if (seconds >= 60f)
            {
                GameHub.Current.ShowInterstitial();
                GameHub.Current.SetAdsTimer(0f);
            }
            SendRedeem(score);
        }
        gameOverPanel?.SetActive(true);
        slicerGO?.SetActive(false);
        // The panel is already up; the menu follows after waitForMenuAtEnd, 1.5 s unless set
        // otherwise.
        CallLater(nameof(LocalPauseAndSettingsMenuCall), waitForMenuAtEnd);
        log.Info("Regular Mode Score : " + score.ToString(CultureInfo.InvariantCulture));
        log.Info("Regular Mode High Score : " + GameVariables.RegularModeHighestScore.ToString(CultureInfo.InvariantCulture));
        // Compared before UpdateHighestScore overwrites the stored best, and kept for the label
        // below. With a best of 40, a score of 52 gives "Best 52" and the note, while another 40
        // is no new best.
        var best = GameVariables.RegularModeHighestScore < score;
        if (best) UpdateHighestScore(score);
        if (gameOverScoreText != null) gameOverScoreText.Value = "Score " + score.ToString(CultureInfo.InvariantCulture);
        if (gameOverBestText != null)
            gameOverBestText.Value = "Best " + GameVariables.RegularModeHighestScore.ToString(CultureInfo.InvariantCulture) + (best ? "\nNew best!" : "");
        gameIsRunning = false;
    }

    /// <summary>
    /// The callbacks capture the score as an argument, so the answer names the points that were
    /// sent even if GameVariables has been zeroed meanwhile.
    /// </summary>
    private void SendRedeem(int score)
    {
        redeemedScore = score;
        // The answer belongs to this game: after a restart (or once the scene is gone) it is dropped.
        GameHub.Current.Redeem(GameNumber, score, (m, c) => Answer(true, m, c, score), (m, c) => Answer(false, m, c, score));
    }

    private void Answer(bool success, string message, string code, int score)
    {
        // A restarted scene's controller replaces GameControllerInstance in OnCreate, so an old
        // controller fails the second test even while it is still alive.
        if (!this.IsAlive() || GameControllerInstance != this)
        {
            log.Info("redeem answer for a game that is gone: dropped");
            return;
        }
        log.Info(success ? "redeem success" : "redeem failed");
        ShowRedeemDialog(message, code, score);
    }

    public void OnRedeemSuccess(string message, string responseCode) => Answer(true, message, responseCode, redeemedScore ?? GameVariables.RegularModeScore);

    public void OnRedeemFail(string message, string responseCode) => Answer(false, message, responseCode, redeemedScore ?? GameVariables.RegularModeScore);

    public void ShowRedeemDialog(string message, string responseCode) => ShowRedeemDialog(message, responseCode, redeemedScore ?? GameVariables.RegularModeScore);

    private void ShowRedeemDialog(string message, string responseCode, int score)
    {
        // Stopping the earlier display keeps its closing step from hiding the newer answer: with
        // answers at 0 s and 2 s, the first would otherwise close the panel at 3 s, after the
        // second had been up for only one.
        _answer?.Stop();
        _answer = StartSequence(RedeemDisplay(message, responseCode, score));
    }

    private IEnumerator RedeemDisplay(string message, string code, int score)
    {
        // The server's message as it can be shown: no control characters, no runaway length.
        message = ServerText.Printable(message);
        // Only the code "S001" puts the points in front, so a score of 12 reads "Redeem 12 Points
        // :  " and then the message; any other code shows the message alone.
        var text = code == "S001" ? "Redeem " + score.ToString(CultureInfo.InvariantCulture) + " Points :  " + message : message;
        if (redeemText != null) redeemText.Value = text;
        RedeemPanel?.SetActive(true);
        // Real time, so the panel also closes while the time scale is 0.
        yield return Wait.RealSeconds(3f);
        RedeemPanel?.SetActive(false);
    }

    /// <summary>
    /// Ends a regular round at once by forcing the miss count past the limit. The slicer and
    /// markers change here, while the redeem, panel and menu follow when MonitorGameState next sees
    /// the 5. In other modes only the count changes, and nothing in this class acts on it.
    /// </summary>
    public void TakeBallAndEndGame()
    {
        GameVariables.BallsMissed = 5;
        if (gameModes != GameModes.RegularGameMode) return;
        slicerGO?.SetActive(false);
        foreach (var m in blueXRegMode)
            if (m != null && m.ActiveSelf) m.SetActive(false);
        foreach (var m in redXRegMode)
            if (m != null && !m.ActiveSelf) m.SetActive(true);
    }

    /// <summary>
    /// Writes the best to GameVariables, where GameOver reads it back for the panel, and to Prefs
    /// under the key of the current mode.
    /// </summary>
    public void UpdateHighestScore(int amt)
    {
        if (gameModes == GameModes.RegularGameMode)
        {
            GameVariables.RegularModeHighestScore = amt;
            Prefs.SetInt(Tags.highestRegularScore, GameVariables.RegularModeScore);
        }
        else
        {
            GameVariables.ChillModeHighestScore = amt;
            Prefs.SetInt(Tags.highestChillScore, GameVariables.ChillModeScore);
        }
        Prefs.Save();
    }

    public void UpdateUIText()
    {
        var score = GameVariables.RegularModeScore;
        if (regularModeText == null || score == _shownScore) return;   // no new text while the score stands
        _shownScore = score;
        regularModeText.Value = NumberText.Of(score);
    }

    /// <summary>
    /// Called by name through CallLater. It flips readyToMove rather than setting it, so a second
    /// call would undo the first.
    /// </summary>
    public void LocalPauseAndSettingsMenuCall()
    {
        var menu = SettingsAndPauseMenu.instance;
        if (!menu.IsAlive()) { log.Warning("no pause menu to open at the end of the game"); return; }
        menu.onlyMenuIsUp = true;
        menu.readyToMove = !menu.readyToMove;
    }

    public void StopTime() => Time.TimeScale = 0f;

    /// <summary>
    /// Only switches the slicer off; the time scale, the miss count and gameIsRunning stay as they
    /// are.
    /// </summary>
    public void ZeroGameTimeAndEndGame() => slicerGO?.SetActive(false);

    public void StartRegularModeGame(bool hasTimer, float gameTime) { }
}
