using System.Collections;
using Vantiro.Engine;
using Vantiro.Engine.Scenes;
using Vantiro.Engine.Storage;

namespace BlockPuzzle;

/// <summary>
/// What follows the server's answer to a redeem. The sequences run on the scene's window stack, not on the round's
/// screen, so an answer that arrives after the player left the round (home, replay) still shows and still signs
/// out on "E002".
/// </summary>
public static class RedeemFlows
{
    private static readonly NamedLog log = Log.For("BlockPuzzle");

    public static void AfterGameOver(int roundScore, SceneObject? gameOverWindow, string message, string code) =>
        Run(ShowRedeemDialog(roundScore, gameOverWindow, message, code));

    public static void AfterPauseExit(int roundScore, string message, string code, bool failed) =>
        Run(failed && code == RedeemText.SignedOutCode ? PauseWaitAndLogout(roundScore, message) : WaitAndShowMainMenu(roundScore, message));

    internal static void Run(IEnumerator routine)
    {
        var runner = StackManager.Current;
        if (runner == null || !runner.Object.ActiveInHierarchy)
        {
            log.Warning("redeem answer arrived after the block puzzle closed; nothing shown");
            return;
        }
        runner.StartSequence(routine);
    }

    private static void ShowResult(int points, string message)
    {
        var window = StackManager.Instance.SpawnUIScreen("RedeemPoints");
        window?.GetComponent<RedeemPoints>()?.SetRedeemPoints(points, message);
    }

    public static IEnumerator ShowRedeemDialog(int roundScore, SceneObject? gameOverWindow, string message, string code)
    {
        if (code == RedeemText.SignedOutCode)
        {
            ShowResult(roundScore, message);
            Run(WaitAndLogout());
            Time.TimeScale = 0f;
            yield return Wait.RealSeconds(2.5f);
            Time.TimeScale = 1f;
            yield break;
        }
        ShowResult(roundScore, RedeemText.GameOverMessage(message, code));
        yield return Wait.Seconds(2f);
        HubLink.ShowInterstitial();
        if (gameOverWindow.IsAlive()) gameOverWindow.GetComponent<GameOver>()?.ActivateRestartButton();
        Time.TimeScale = 0f;
        yield return Wait.RealSeconds(2.5f);
        Time.TimeScale = 1f;
    }

    /// <summary>Signs out after an "E002" answer: everything stored is erased and the hub's login scene opens.</summary>
    public static IEnumerator WaitAndLogout()
    {
        yield return Wait.Seconds(3f);
        SignOut();
    }

    public static IEnumerator WaitAndShowMainMenu(int points, string message)
    {
        ShowResult(points, message);
        log.Info("redeem " + message);
        Time.TimeScale = 0f;
        yield return Wait.RealSeconds(3f);
        Time.TimeScale = 1f;
        HubLink.DestroyBanner();
        HubLink.SetFromGame();
        SceneManager.LoadSceneAsync("GameMenu");
    }

    public static IEnumerator PauseWaitAndLogout(int points, string message)
    {
        ShowResult(points, message);
        yield return Wait.Seconds(3f);
        SignOut();
    }

    private static void SignOut()
    {
        Prefs.DeleteAll();
        Prefs.Save();
        HubLink.DestroyBanner();
        SceneManager.LoadSceneAsync("Vantiro-Main");
    }
}
