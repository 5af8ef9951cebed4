using Vantiro.Engine;

namespace BlockPuzzle;

/// <summary>The main screen never stays: it replaces itself by a new CLASSIC round the moment it is created.</summary>
public sealed class MainScreen : UIScreen
{
    public override void init()
    {
        base.init();
        GameController.gameMode = GameMode.CLASSIC;
        StackManager.Instance.LoadGamePlayFromModeSelection();
    }

    public void OnPlayButtonPressed()
    {
        AudioManager.Instance.PlayButtonClickSound();
        StackManager.Instance.SpawnUIScreen("SelectMode");
    }
}
