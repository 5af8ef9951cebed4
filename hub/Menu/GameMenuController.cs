using Vantiro.Engine;

namespace VantiroMain;

/// <summary>Carries one flag across scenes: whether the menu scene is being entered from a game.</summary>
public class GameMenuController : Component
{
    public static GameMenuController? Instance { get; private set; }

    static GameMenuController() => Runtime.RegisterStaticReset(() => Instance = null);

    public bool isFromGame;

    protected override void OnCreate() => Instance = this;
}
