using Vantiro.Engine;

namespace BlockPuzzle;

/// <summary>Settings, shop and language windows: a close button and, for languages, the choice.</summary>
public sealed class SimpleWindow : Component
{
    /// <summary>Whether the close button passes the input gate first (settings does, the shop does not).</summary>
    public bool GatedClose = true;

    public void OnCloseButtonPressed()
    {
        if (GatedClose && !InputManager.Instance.canInput(0.25f)) return;
        AudioManager.Instance.PlayButtonClickSound();
        StackManager.Instance.OnBackButtonPressed();
    }

    public void OnLanguageChosen(string code)
    {
        AudioManager.Instance.PlayButtonClickSound();
        LocalizationManager.Instance.SetLanguage(code);
    }
}
