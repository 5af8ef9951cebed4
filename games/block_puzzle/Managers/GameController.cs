using Vantiro.Engine;
using Vantiro.Engine.Platform;

namespace BlockPuzzle;

public sealed class GameController : Singleton<GameController>
{
    /// <summary>The mode every rule of the game tests. CLASSIC unless something sets another before a round loads.</summary>
    public static GameMode gameMode = GameMode.CLASSIC;

    static GameController() => Runtime.RegisterStaticReset(() => gameMode = GameMode.CLASSIC);

    /// <summary>The canvas object every spawned window is placed under.</summary>
    public SceneObject? UICanvas;

    public void QuitGame() => CallLater(nameof(QuitNow), 0.5f);

    private void QuitNow() => Application.Quit();

    public static bool isInternetAvailable =>
        PlatformServices.Current.Reachability is Reachability.ViaCarrierData or Reachability.ViaLocalNetwork;
}
