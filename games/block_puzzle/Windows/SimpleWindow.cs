using Vantiro.Engine;
using Vantiro.Engine.UI;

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

    /// <summary>The language window's buttons by language code.</summary>
    public readonly Dictionary<string, Button> languageButtons = new(StringComparer.OrdinalIgnoreCase);

    public void OnLanguageChosen(string code)
    {
        AudioManager.Instance.PlayButtonClickSound();
        LocalizationManager.Instance.SetLanguage(code);
        ShowChosenLanguage();
    }

    /// <summary>Marks the button of the language in use.</summary>
    public void ShowChosenLanguage()
    {
        var current = LocalizationManager.Instance.getCurrentLanguageCode();
        foreach (var (code, button) in languageButtons)
            button.SetBaseColor(string.Equals(code, current, StringComparison.OrdinalIgnoreCase) ? WindowTemplates.LanguageChosen : WindowTemplates.LanguageIdle);
    }
}
