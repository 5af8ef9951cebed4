using Vantiro.Engine;
using Vantiro.Engine.Storage;

namespace VantiroMain;

/// <summary>The answers of the current session, shared by the menu and the games; its object survives scene loads.</summary>
public class User : Component
{
    public const string EmailKey = "email";
    public const string PasswordKey = "password";
    public const string TokenKey = "user_token";

    public static User? Instance { get; private set; }

    static User() => Runtime.RegisterStaticReset(() => Instance = null);

    public LoginResponse userLoginResp = new();
    public GameConversion? gc;
    public GameLimit? gameLimit;

    protected override void OnCreate()
    {
        if (Instance.IsAlive()) return; // a later copy does not replace a live instance
        Instance = this;
        Object.KeepAcrossSceneLoads();
    }

    /// <summary>The session store of this run, or null when the host has none.</summary>
    internal static ICredentialStore? Session => Runtime.Current.Credentials;

    public void SaveDataAfterLogin(string email, string password)
    {
        var session = Session;
        if (session is null)
        {
            Log.Warning("No credential store: the session is not kept for the next start.");
        }
        else
        {
            session.Set(EmailKey, email);
            session.Set(PasswordKey, password);
            session.Set(TokenKey, userLoginResp.data.token ?? "");
        }
        // Subscribed once per login; taking the old subscription off first keeps one upload per token.
        PushMessaging.TokenReceived -= OnTokenReceived;
        PushMessaging.TokenReceived += OnTokenReceived;
        PushMessaging.MessageReceived -= OnMessageReceived;
        PushMessaging.MessageReceived += OnMessageReceived;
        Prefs.Save();
    }

    public void OnTokenReceived(object? sender, TokenReceivedEventArgs args)
    {
        Log.Info("Received a push registration token.");
        var api = APIManager.Instance;
        if (!api.IsAlive())
        {
            Log.Warning("Push token received but there is no server client to upload it.");
            return;
        }
        api.fbToken = args.Token;
        api.SendUserFBT();
    }

    public void OnMessageReceived(object? sender, MessageReceivedEventArgs args) =>
        Log.Info("Received a new message from: " + args.Message.From);

    protected override void OnDestroy()
    {
        PushMessaging.TokenReceived -= OnTokenReceived;
        PushMessaging.MessageReceived -= OnMessageReceived;
    }
}
