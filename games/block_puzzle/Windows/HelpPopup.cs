using Vantiro.Engine;

namespace BlockPuzzle;

/// <summary>A mode's first-time help window; closing it goes on to the basic help.</summary>
public sealed class HelpPopup : Component
{
    public void OnCloseButtonPressed()
    {
        AudioManager.Instance.PlayButtonClickSound();
        StackManager.Instance.OnBackButtonPressed();
    }

    protected override void OnDestroy() => GamePlay.Current?.OnHelpPopupClosed();
}
