namespace VantiroMain;

/// <summary>
/// Settings of the hub that come from the app's configuration (appsettings.json, VANTIRO_ environment variables,
/// the command line). The app fills <see cref="Current"/> before the first scene loads; tests set their own.
/// URLs are complete: when the server runs embedded, the app has already put its loopback address in.
/// </summary>
public sealed class HubSettings
{
    public static HubSettings Current { get; set; } = new();

    /// <summary>Settings whose every URL is built on one server base URL (ending with "/"), with the default paths.</summary>
    public static HubSettings ForServer(string baseUrl, double timeoutSeconds = 15) => new()
    {
        BaseUrl = baseUrl,
        TestUrl = baseUrl,
        WebLoginPageUrl = baseUrl + "game-login?token=",
        RegisterPageUrl = baseUrl + "register",
        ForgotPasswordPageUrl = baseUrl + "forgot-password",
        StorePageUrl = baseUrl + "store?hl=en",
        ReviewPageUrl = baseUrl + "store?hl=en&review=1",
        RequestTimeoutSeconds = timeoutSeconds,
    };

    /// <summary>The production API base URL, ending with "/".</summary>
    public string BaseUrl { get; set; } = "http://127.0.0.1:5080/";

    /// <summary>The test API base URL, ending with "/"; no request uses it.</summary>
    public string TestUrl { get; set; } = "http://127.0.0.1:5081/";

    /// <summary>Redeem paths of games 1 to 4, appended to <see cref="BaseUrl"/>.</summary>
    public string[] RedeemPaths { get; set; } = ["puzzleredeem", "game2redeem", "game3redeem", "game4redeem"];

    /// <summary>How long a request may take before it counts as failed.</summary>
    public double RequestTimeoutSeconds { get; set; } = 15;

    /// <summary>The web login page up to and including "token=": the session token and a page suffix follow directly.</summary>
    public string WebLoginPageUrl { get; set; } = "http://127.0.0.1:5080/game-login?token=";

    public string RegisterPageUrl { get; set; } = "http://127.0.0.1:5080/register";
    public string ForgotPasswordPageUrl { get; set; } = "http://127.0.0.1:5080/forgot-password";

    /// <summary>The app's store page, opened by the update button (with an English-language parameter).</summary>
    public string StorePageUrl { get; set; } = "http://127.0.0.1:5080/store?hl=en";

    /// <summary>Where "Rate" buttons of the games send the player.</summary>
    public string ReviewPageUrl { get; set; } = "http://127.0.0.1:5080/store?hl=en&review=1";

    /// <summary>
    /// Answers why the server cannot answer, when the app knows (the embedded server could not start, e.g.
    /// "its database is read-only (…)"); null while nothing is known to be wrong.
    /// </summary>
    public Func<string?>? ServerProblem { get; set; }

    /// <summary>When set (the embedded stand-in server), the login form shows this demo account.</summary>
    public string? DemoEmail { get; set; }
    public string? DemoPassword { get; set; }
}
