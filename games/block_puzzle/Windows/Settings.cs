using Vantiro.Engine;

namespace BlockPuzzle;

/// <summary>The settings window: the sound and music switches, the language button and a gated close.</summary>
public sealed class Settings : Component
{
    public void OnCloseButtonPressed()
    {
        if (!InputManager.Instance.canInput(0.25f)) return;
        AudioManager.Instance.PlayButtonClickSound();
        StackManager.Instance.OnBackButtonPressed();
    }
}

/// <summary>The shop window; its close button has no input gate.</summary>
public sealed class Shop : Component
{
    public void OnCloseButtonPressed()
    {
        AudioManager.Instance.PlayButtonClickSound();
        StackManager.Instance.OnBackButtonPressed();
    }
}
