using Vantiro.Engine;
using Vantiro.Engine.Scenes;
using Vantiro.Engine.Storage;
using Vantiro.Engine.UI;

namespace VantiroMain;

/// <summary>
/// Drives the menu scene: the user's name, the web pages (each the web login page URL, the session token and a
/// page suffix, with nothing between them), the conversions view, the games list and logging out.
/// </summary>
public class MainMenu : Component
{
    public const string LoadingText = "Loading...";
    public const string NotAvailableText = "The conversion texts are not available right now. Please try again later.";

    public Text? user_name;
    public SceneObject? GB_gameConversionsView;
    public SceneObject?[] List_converions_gameicons = new SceneObject?[4];
    public SceneObject? gb_GameMenu;
    public SceneObject? gb_MainMenu;

    private bool _waitingForConversions;
    private bool _waitingForName;

    protected override void OnEnable()
    {
        ShowUserName();
        var fromGame = GameMenuController.Instance.IsAlive() && GameMenuController.Instance.isFromGame;
        gb_GameMenu?.SetActive(fromGame);
        gb_MainMenu?.SetActive(!fromGame);
        InAppBrowser.ShowPending();
    }

    /// <summary>
    /// The signed-in user's name, from the latest login answer, set when the menu becomes active. Opened straight
    /// from a stored session the menu is up before that answer comes: then the name is set once, when it does.
    /// </summary>
    private void ShowUserName()
    {
        if (user_name == null) return;
        var name = User.Instance.IsAlive() ? User.Instance.userLoginResp.data.user_name : null;
        _waitingForName = string.IsNullOrEmpty(name);
        user_name.Value = OneLine(user_name, ServerText.Printable(name));
    }

    /// <summary>The text as it fits its one-line rect at the smallest size allowed, cut with "…" where it does not.</summary>
    private static string OneLine(Text text, string value)
    {
        if (text.RectTransform == null || value.Length == 0) return value;
        var measurer = Runtime.Current.TextMeasurer;
        var size = text.MinFontSize > 0f ? text.MinFontSize : text.FontSize;
        var width = text.RectTransform.Size.X;
        if (measurer.Measure(value, size).X <= width) return value;
        var cut = value.Length;
        while (cut > 1 && measurer.Measure(value[..cut].TrimEnd() + "…", size).X > width)
            cut -= char.IsLowSurrogate(value[cut - 1]) && cut > 1 ? 2 : 1;
        return value[..cut].TrimEnd() + "…";
    }

    protected override void OnUpdate()
    {
        if (_waitingForName && User.Instance.IsAlive() && !string.IsNullOrEmpty(User.Instance.userLoginResp.data.user_name))
            ShowUserName();
        if (Input.BackPressed && GB_gameConversionsView != null && GB_gameConversionsView.ActiveSelf)
            GB_gameConversionsView.SetActive(false);
        if (!_waitingForConversions) return;
        if (User.Instance.IsAlive() && User.Instance.gc?.data != null)
            FillConversions();
        else if (!APIManager.Instance.IsAlive() || !APIManager.Instance.GameInfoPending)
            ShowNotAvailable();
    }

    public void OnClick_VisitWebsite() => Open("");
    public void OnClick_Profile() => Open("&page=profile");
    public void OnClick_Wallet() => Open("&page=wallet");
    public void OnClick_Buy() => Open("&page=buy");
    public void OnClick_VideoDB() => Open("&page=video");
    public void OnClick_RealCashDB() => Open("&page=cash");
    public void OnClick_ProductDB() => Open("&page=product");

    /// <summary>The page URL: web login page, the token unchanged, the suffix.</summary>
    public static string PageUrl(string suffix)
    {
        var token = User.Instance.IsAlive() ? User.Instance.userLoginResp.data.token : null;
        return HubSettings.Current.WebLoginPageUrl + token + suffix;
    }

    private static void Open(string suffix)
    {
        if (BrowserOpener.Instance.IsAlive())
            BrowserOpener.Instance.OnOpenBrowser(PageUrl(suffix));
        else
            Log.Error("No browser opener in the scene.");
    }

    public void OnClickGameButton(int gameSceneIndex) => SceneManager.LoadSceneAsync(gameSceneIndex);

    public void OnClick_Conversions()
    {
        if (User.Instance.IsAlive() && User.Instance.gc?.data != null)
        {
            FillConversions();
        }
        else
        {
            // The game-info answer has not come yet: say so, and fill in when it does. A fetch that failed is
            // made again now, so opening the view later is how the user retries.
            var api = APIManager.Instance;
            if (api.IsAlive() && !api.GameInfoPending)
                api.GetGameInfo();
            _waitingForConversions = true;
            for (int i = 0; i < List_converions_gameicons.Length; i++)
                SetIconText(i, LoadingText);
        }
        GB_gameConversionsView?.SetActive(true);
    }

    private void ShowNotAvailable()
    {
        _waitingForConversions = false;
        SetIconText(0, NotAvailableText, picture: false);
        for (int i = 1; i < List_converions_gameicons.Length; i++)
            List_converions_gameicons[i]?.SetActive(false);
    }

    private void FillConversions()
    {
        _waitingForConversions = false;
        var data = User.Instance!.gc!.data!;
        string?[] texts = [data.game1, data.game2, data.game3, data.game4];
        for (int i = 0; i < 4 && i < List_converions_gameicons.Length; i++)
            SetIconText(i, texts[i] ?? "");
    }

    /// <summary>Sets icon i's text; <paramref name="picture"/> false hides its game's picture (a notice about every game).</summary>
    private void SetIconText(int i, string value, bool picture = true)
    {
        var icon = List_converions_gameicons[i];
        if (icon == null) return;
        icon.FindChild("Picture")?.SetActive(picture);
        // The text is under "Info": the picture beside it may hold texts of its own (numbers on stones).
        var text = icon.FindChild("Info")?.GetComponentInChildren<Text>(includeInactive: true);
        if (text != null) text.Value = ServerText.Printable(value);
        icon.SetActive(true);
    }

    public void Logout()
    {
        // Clears the preference store and, with it, the session entries; committed at once. The "Reduce motion"
        // choice is the player's at this computer, not the account's: it stays.
        var reduceMotion = Motion.Reduce;
        Prefs.DeleteAll();
        if (reduceMotion) Motion.Reduce = true;
        Prefs.Save();
        SceneManager.LoadSceneAsync(BuildIndex.Main);
    }
}
