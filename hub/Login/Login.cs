using System.Collections;
using Vantiro.Engine;
using Vantiro.Engine.Scenes;
using Vantiro.Engine.UI;

namespace VantiroMain;

/// <summary>
/// The login form of the hub scene: signs in again from the stored session, or takes typed credentials, and
/// shows the server's answer in a two-second dialog before the menu (or the update panel) follows.
/// </summary>
public class Login : Component
{
    public static Login? Instance { get; private set; }

    static Login() => Runtime.RegisterStaticReset(() => Instance = null);

    public InputField? inf_email;
    public InputField? inf_password;
    public Button? btn_Login;
    public Button? btn_Register;
    public Button? btn_ForgotPassword;
    public SceneObject? gb_dialog_success;
    public Text? txt_successMessage;
    public SceneObject? gb_dialog_error;
    public Text? txt_errorMessage;
    /// <summary>Says what is missing when the form is sent with an empty field.</summary>
    public Text? txt_formMessage;
    /// <summary>The login button's label, and the turning ring shown beside it while a sign-in from the form runs.</summary>
    public Text? txt_loginLabel;
    public SceneObject? gb_loginBusy;

    public const string SignInText = "Sign in";
    public const string SigningInText = "Signing in…";

    public const string MissingEmailText = "Please enter your e-mail address.";
    public const string MissingPasswordText = "Please enter your password.";
    public const string MissingBothText = "Please enter your e-mail address and password.";

    protected override void OnCreate() => Instance = this; // the last one created wins

    protected override void OnStart()
    {
        // Submitting from either field sends the form just as the button does, and any edit
        // removes the notice about missing input.
        if (inf_email != null) { inf_email.Submitted += _ => TryLogin(); inf_email.ValueChanged += _ => ClearFormMessage(); }
        if (inf_password != null) { inf_password.Submitted += _ => TryLogin(); inf_password.ValueChanged += _ => ClearFormMessage(); }

        var session = User.Session;
        var email = session?.Get(User.EmailKey);
        var password = session?.Get(User.PasswordKey);
        if (email != null && password != null && APIManager.Instance.IsAlive())
        {
            // Signed in before: stay on the loading panel while the stored session signs in.
            APIManager.Instance.LoginRequest(email, password);
            // The form is not shown here; if this sign-in is refused, LoginFailed brings it up.
            return;
        }
        ShowForm();
    }

    public void TryLogin()
    {
        var email = inf_email?.Value ?? "";
        var password = inf_password?.Value ?? "";
        if (email.Length == 0 || password.Length == 0)
        {
            // Nothing is sent; the form says what is missing and puts the focus there.
            if (txt_formMessage != null)
                txt_formMessage.Value = email.Length == 0 && password.Length == 0 ? MissingBothText : email.Length == 0 ? MissingEmailText : MissingPasswordText;
            (email.Length == 0 ? inf_email : inf_password)?.Focus();
            return;
        }
        if (btn_Login != null && !btn_Login.Interactable)
            return; // a request is already under way (Enter pressed again)
        SetInteractable(false);
        ShowBusy(true);
        if (!APIManager.Instance.IsAlive())
        {
            Log.Error("No server client in the scene; the login cannot be sent.");
            Dialog_LoginFailed(APIManager.ServerUnavailableText());
            return;
        }
        APIManager.Instance.LoginRequest(email, password);
    }

    /// <summary>The most of a dialog's text shown: room for our own longest (a server problem and its cause).</summary>
    public const int DialogTextLength = 240;

    public const string FailedPrefix = "Sign-in failed: ";

    /// <summary>The most of a failure's reason shown on the form's message line.</summary>
    public const int FormTextLength = 100;

    /// <summary>The reason of the last failure, kept under the form once the dialog is gone.</summary>
    private string _failure = "";

    public void Dialog_LoginFailed(string errorMessage)
    {
        _failure = ServerText.Printable(errorMessage, FormTextLength);
        if (txt_errorMessage != null) txt_errorMessage.Value = ServerText.Printable(errorMessage, DialogTextLength);
        StartSequence(ShowDialog(gb_dialog_error, LoginFailed));
    }

    public void Dialog_LoginSuccess(string successMessage)
    {
        if (txt_successMessage != null) txt_successMessage.Value = ServerText.Printable(successMessage, DialogTextLength);
        StartSequence(ShowDialog(gb_dialog_success, LoginSuccess));
    }

    public void OnClick_Register() => OpenPage(HubSettings.Current.RegisterPageUrl);

    public void OnClick_ForgotPassword() => OpenPage(HubSettings.Current.ForgotPasswordPageUrl);

    /// <summary>Fills the form with the demo account of the embedded server.</summary>
    public void UseDemoAccount()
    {
        var settings = HubSettings.Current;
        // Does nothing without a demo account or while the form is locked by a request, so the
        // fields do not change under a running login.
        if (string.IsNullOrEmpty(settings.DemoEmail) || inf_email == null || inf_password == null || !inf_email.Interactable)
            return;
        inf_email.Value = settings.DemoEmail;
        inf_password.Value = settings.DemoPassword ?? "";
        // With the focus in the password field, Enter sends the filled form straight away.
        inf_password.Focus();
    }

    private static void OpenPage(string url)
    {
        if (BrowserOpener.Instance.IsAlive())
            BrowserOpener.Instance.OnOpenBrowser(url);
        else
            Log.Error("No browser opener in the scene.");
    }

    /// <summary>
    /// The callback runs after the dialog has been hidden again. With no dialog object assigned,
    /// the two seconds still pass and the callback still runs, so the flow continues.
    /// </summary>
    private IEnumerator ShowDialog(SceneObject? dialogBox, Action OnDialogFinished)
    {
        dialogBox?.SetActive(true);
        yield return Wait.Seconds(2f);
        dialogBox?.SetActive(false);
        OnDialogFinished();
    }

    private void LoginFailed()
    {
        if (inf_email != null) { inf_email.Interactable = true; inf_email.Value = ""; }
        if (inf_password != null) { inf_password.Interactable = true; inf_password.Value = ""; }
        if (btn_Login != null) btn_Login.Interactable = true;
        if (btn_Register != null) btn_Register.Interactable = true;
        if (btn_ForgotPassword != null) btn_ForgotPassword.Interactable = true;
        ShowBusy(false);
        ShowForm();
        // The dialog was up for two seconds only: why it failed stays on the form until the user types.
        if (txt_formMessage != null && _failure.Trim().Length > 0) txt_formMessage.Value = FailedPrefix + _failure;
    }

    private void ShowBusy(bool on)
    {
        if (txt_loginLabel != null)
        {
            txt_loginLabel.Value = on ? SigningInText : SignInText;
            // The button is greyed while it waits: the light ink reads there, the dark one on its bright fill.
            txt_loginLabel.Color = on ? HubTheme.Ink : HubTheme.Look.InkOn(HubTheme.Teal);
        }
        gb_loginBusy?.SetActive(on);
    }

    private void LoginSuccess()
    {
        Log.Info("Application Version : " + Application.Version);
        var expected = User.Instance.IsAlive() ? User.Instance.userLoginResp.data.game_version : null;
        // The server's version must match exactly, character by character: with app version 1.2.0,
        // an answer of 1.2 or 1.3.0 opens the update panel instead of the menu. A higher app
        // version counts as a mismatch too.
        if (string.Equals(expected, Application.Version, StringComparison.Ordinal))
        {
            GoToMainMenu();
            return;
        }
        var ui = UIManager.Instance;
        if (ui.IsAlive() && ui.UpdatePanel != null)
            ui.UpdatePanel.SetActive(true);
    }

    private static void GoToMainMenu()
    {
        if (GameMenuController.Instance.IsAlive())
            GameMenuController.Instance.isFromGame = false;
        SceneManager.LoadSceneAsync(BuildIndex.GameMenu);
    }

    private void ShowForm()
    {
        var ui = UIManager.Instance;
        if (ui.IsAlive())
        {
            ui.InitailLoading?.SetActive(false);
            ui.Login?.SetActive(true);
        }
        // Laid out now, so the field the focus goes to is where the player sees it (and not under the demo card).
        Layout.Apply();
        inf_email?.Focus();
    }

    private void ClearFormMessage()
    {
        if (txt_formMessage != null) txt_formMessage.Value = "";
    }

    private void SetInteractable(bool on)
    {
        if (inf_email != null) inf_email.Interactable = on;
        if (inf_password != null) inf_password.Interactable = on;
        if (btn_Login != null) btn_Login.Interactable = on;
        if (btn_Register != null) btn_Register.Interactable = on;
        if (btn_ForgotPassword != null) btn_ForgotPassword.Interactable = on;
    }
}
