using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace BlockPuzzle;

/// <summary>The language window: a button per language, the one in use marked, and a gated close.</summary>
public sealed class SimpleWindow : Component
{
    public void OnCloseButtonPressed()
    {
        if (!InputManager.Instance.canInput(0.25f)) return;
        AudioManager.Instance.PlayButtonClickSound();
        StackManager.Instance.OnBackButtonPressed();
    }

    /// <summary>The language window's buttons by language code.</summary>
    public readonly Dictionary<string, Button> languageButtons = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The dot that fills the ring of the chosen language's button, by language code.</summary>
    public readonly Dictionary<string, SceneObject> chosenMarks = new(StringComparer.OrdinalIgnoreCase);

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
        {
            var chosen = string.Equals(code, current, StringComparison.OrdinalIgnoreCase);
            button.SetBaseColor(chosen ? WindowTemplates.LanguageChosen : WindowTemplates.LanguageIdle);
            if (chosenMarks.TryGetValue(code, out var mark)) mark.SetActive(chosen);
        }
    }
}
