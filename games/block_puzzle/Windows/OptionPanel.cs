/*
 * Answers the presses of the small option buttons with a click sound and, for some, a window or
 * the review page. Settings, messages, rate, shop and share ask Gate first, so a refused press is
 * silent and opens nothing.
 */
using Vantiro.Engine;
using Vantiro.Engine.Platform;

namespace BlockPuzzle;

/// <summary>The small option buttons: settings, messages, rate, shop, language, share.</summary>
public sealed class OptionPanel : Component
{
    private static bool Gate() => InputManager.Instance.canInput(0.25f);

    private static void Click() => AudioManager.Instance.PlayButtonClickSound();

    public void OnSettingsButtonPressed()
    {
        if (!Gate()) return;
        Click();
        StackManager.Instance.SpawnUIScreen("Settings");
    }

    public void OnMessagesButtonPressed()
    {
        if (Gate()) Click();
    }

    public void OnRateButtonPressed()
    {
        if (!Gate()) return;
        Click();
        // Offline, or with no review address, the press only clicks.
        if (GameController.isInternetAvailable && !string.IsNullOrEmpty(GameInfo.ReviewURL)) PlatformServices.Current.OpenUrl(GameInfo.ReviewURL);
    }

    public void OnShopButtonPressed()
    {
        if (!Gate()) return;
        Click();
        StackManager.Instance.SpawnUIScreen("Shop");
    }

    /// <summary>
    /// Clicks and opens the window without asking Gate.
    /// </summary>
    public void OnSelectLanguageButtonPressed()
    {
        Click();
        StackManager.Instance.SpawnUIScreen("SelectLanguage");
    }

    public void OnShareButtonPressed()
    {
        if (Gate()) Click();
    }
}
