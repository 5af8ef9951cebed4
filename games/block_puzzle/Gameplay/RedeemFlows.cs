using System.Collections;
using Vantiro.Engine;
using Vantiro.Engine.Scenes;
using Vantiro.Engine.Storage;
using VantiroMain;

namespace BlockPuzzle;

/// <summary>
/// Shared steps of the redeem flows of <see cref="GamePlay"/> and <see cref="PausedScreen"/>. Their sequences run
/// on the scene's window stack, not on the round's screen, so an answer that arrives after the player left the
/// round (home, replay) still shows and still signs out on "E002".
/// </summary>
public static class RedeemFlows
{
    private static readonly NamedLog log = Log.For("BlockPuzzle");

    /// <summary>Runs a flow on the window stack; an answer after the game's scene is gone is logged and dropped.</summary>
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

    /// <summary>Opens the result window with the points and the message; pushed on the window stack unless told not to.</summary>
    internal static SceneObject? ShowResult(int points, string message, bool push = true)
    {
        // The answer is in: the game-over window stops saying the points are on their way.
        foreach (var w in StackManager.Instance.WindowStack) w.GetComponent<GameOver>()?.HideSending();
        var window = StackManager.Instance.SpawnUIScreen("RedeemPoints", push);
        window?.GetComponent<RedeemPoints>()?.SetRedeemPoints(points, message);
        return window;
    }

    /// <summary>Erases everything stored (which signs the user out) and opens the hub's login scene.</summary>
    internal static void SignOut()
    {
        Prefs.DeleteAll();
        Prefs.Save();
        GameHub.Current.DestroyBanner();
        SceneManager.LoadSceneAsync("Vantiro-Main");
    }
}
