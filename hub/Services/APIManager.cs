using System.Collections;
using System.Globalization;
using Vantiro.Engine;
using Vantiro.Engine.Platform;

namespace VantiroMain;

/// <summary>
/// The app's only client of the product's server. Every request is a timed sequence of this long-lived object,
/// so a request started in a game finishes after the game's scene is gone. Answers arrive on the main thread.
/// A request that ends without an answer that reads as its record (refused, timed out, HTML, too large) still
/// ends: login shows <see cref="ServerUnavailable"/>, redeem calls OnFail with the "404" row, the rest log a line.
/// Passwords and tokens are never logged.
/// </summary>
public class APIManager : Component
{
    public const string ServerUnavailable = "Server unavailable, please try again";
    public const string NoInternetConnection = "No Internet Connection";

    /// <summary>
    /// What the login screen says when no answer came: <see cref="ServerUnavailable"/>, or, when the app knows why
    /// (the embedded server could not start), that reason.
    /// </summary>
    public static string ServerUnavailableText()
    {
        var why = HubSettings.Current.ServerProblem?.Invoke();
        return string.IsNullOrWhiteSpace(why) ? ServerUnavailable : $"Server unavailable: {why}.";
    }

    public static APIManager? Instance { get; private set; }

    /// <summary>Replaces the network handler of new clients (tests that need faults the server cannot make).</summary>
    internal static Func<HttpMessageHandler>? HandlerFactory;

    /// <summary>
    /// Statics outlive a single run, so the reset drops the old instance and any test handler
    /// before they can leak into the next one.
    /// </summary>
    static APIManager() => Runtime.RegisterStaticReset(() => { Instance = null; HandlerFactory = null; });

    private static readonly NamedLog Logger = Log.For("APIManager");

    public string baseURL = "";
    public string liveURL = "";
    public string testURL = "";
    public string url_login = "";
    public string url_fbToken = "";
    public string url_getgameinfo = "";
    public string url_getgamelimit = "";
    public string[] url_redeem_game = new string[5];
    public int redeemPoints;
    public string? fbToken;
    public bool isInternetAvailable;

    private HttpTransport? _transport;
    private int _gameInfoPending;
    private int _redeemsPending;
    private bool _closing;
    private Runtime? _run;

    /// <summary>Redeem requests started and not yet answered (or failed).</summary>
    public int RedeemsPending => _redeemsPending;

    /// <summary>
    /// For the host, once the app's <see cref="Runtime.Quitting"/> has run: whether a redeem (a round's points,
    /// reported on the way out) still waits for its answer. From then on a redeem no longer waits its second before
    /// it is sent: the game's clock may be stopped (a paused game), and the app will not wait long.
    /// </summary>
    public static bool RedeemsPendingOnClose()
    {
        var api = Instance;
        if (!api.IsAlive()) return false;
        api._closing = true;
        return api._redeemsPending > 0;
    }

    /// <summary>A game-info fetch is under way.</summary>
    public bool GameInfoPending => _gameInfoPending > 0;

    /// <summary>The last game-info fetch ended without texts (no answer, or one that is not a record).</summary>
    public bool GameInfoFailed { get; private set; }

    protected override void OnCreate()
    {
        var settings = HubSettings.Current;
        liveURL = settings.BaseUrl;
        baseURL = liveURL;
        testURL = settings.TestUrl;
        url_login = baseURL + "logingame";
        url_fbToken = baseURL + "getuserfbt";
        url_getgameinfo = baseURL + "getgameinfo";
        url_getgamelimit = baseURL + "getgamelimit";
        url_redeem_game = new string[5];
        for (int i = 0; i < 4; i++)
            url_redeem_game[i] = i < settings.RedeemPaths.Length ? baseURL + settings.RedeemPaths[i] : "";

        if (Instance.IsAlive()) return; // an extra copy stays in its scene, unused
        Instance = this;
        Object.KeepAcrossSceneLoads();
        // First in line, so a redeem that a later closing handler starts already knows the app is leaving.
        _run = Runtime.Current;
        _run.Quitting += OnQuitting;
    }

    private void OnQuitting() => _closing = true;

    protected override void OnDestroy()
    {
        if (_run != null) _run.Quitting -= OnQuitting;
        _transport?.Dispose();
    }

    /// <summary>
    /// Built at first use, so the timeout and HandlerFactory are read once, at that moment; a
    /// handler set later has no effect on this object. A timeout of zero or less becomes 15
    /// seconds. The poster brings callbacks to the main thread, where the sequences also poll, so
    /// their answer variables need no lock.
    /// </summary>
    private HttpTransport Transport => _transport ??= new HttpTransport(
        MainThread.Poster(),
        TimeSpan.FromSeconds(HubSettings.Current.RequestTimeoutSeconds > 0 ? HubSettings.Current.RequestTimeoutSeconds : 15),
        handler: HandlerFactory?.Invoke());

    // ---- requests

    public void LoginRequest(string email, string password) => StartSequence(LoginSequence(email, password));

    public void RedeemRequest(int redeemValue, int gameNumber, Action<string, string> OnSuccess, Action<string, string> OnFail)
    {
        redeemPoints = redeemValue;
        if (_closing) Logger.Info($"redeem of game {gameNumber} started while the app closes");
        StartSequence(RedeemSequence(gameNumber, OnSuccess, OnFail));
    }

    public void SendUserFBT() => StartSequence(PushTokenSequence());

    public void GetGameInfo() => StartSequence(GameInfoSequence());

    public void GetGameLimit() => StartSequence(GameLimitSequence());

    // ---- sequences

    private IEnumerator LoginSequence(string email, string password)
    {
        isInternetAvailable = CheckConnectivity();
        yield return Wait.Seconds(1f);
        if (!isInternetAvailable)
        {
            LoginFailed(NoInternetConnection);
            yield break;
        }

        HttpAnswer? answer = null;
        if (!TrySend(HttpMethod.Post, url_login, JsonHeaders(bearer: false),
                [Field("email", email), Field("password", password), Field("isgame", "yes")], a => answer = a))
        {
            LoginFailed(ServerUnavailableText());
            yield break;
        }
        yield return Wait.Until(() => answer is not null);

        if (!TryReadAnswer<LoginResponse>(answer!, "login", out var response))
        {
            LoginFailed(ServerUnavailableText());
            yield break;
        }
        var user = User.Instance;
        if (user.IsAlive())
            user.userLoginResp = response;
        if (response.code != "S001")
        {
            Logger.Info("login refused, code " + response.code);
            LoginFailed(response.data.message);
            yield break;
        }

        Logger.Info("login ok");
        if (user.IsAlive())
            user.SaveDataAfterLogin(email, password);
        var login = VantiroMain.Login.Instance;
        if (login.IsAlive())
            login.Dialog_LoginSuccess(response.data.message);
        if (GameMenuController.Instance.IsAlive())
            GameMenuController.Instance.isFromGame = false;
        GetGameInfo();
        GetGameLimit();
    }

    private IEnumerator RedeemSequence(int gameNumber, Action<string, string> onSuccess, Action<string, string> onFail)
    {
        _redeemsPending++;
        try
        {
            var inner = RedeemSteps(gameNumber, onSuccess, onFail);
            while (inner.MoveNext())
                yield return inner.Current;
        }
        finally
        {
            // Also when the sequence is stopped with its object: the close must not wait for it.
            _redeemsPending--;
        }
    }

    private IEnumerator RedeemSteps(int gameNumber, Action<string, string> onSuccess, Action<string, string> onFail)
    {
        isInternetAvailable = CheckConnectivity();
        var sendAt = Time.TimeSinceStart + 1f;
        yield return Wait.Until(() => _closing || Time.TimeSinceStart >= sendAt);
        if (!isInternetAvailable)
        {
            onFail("No Internet", "400");
            yield break;
        }

        var url = gameNumber is >= 1 and <= 4 ? url_redeem_game[gameNumber - 1] : null;
        if (string.IsNullOrEmpty(url))
        {
            Logger.Error($"redeem asked for unknown game number {gameNumber}");
            onFail("Something went wrong", "404");
            yield break;
        }

        var token = CurrentToken();
        HttpAnswer? answer = null;
        if (!TrySend(HttpMethod.Post, url, JsonHeaders(bearer: true),
                [Field("mudraqty", redeemPoints.ToString(CultureInfo.InvariantCulture)),
                 Field("gameNo", gameNumber.ToString(CultureInfo.InvariantCulture)),
                 Field("AuthToken", token ?? "")], a => answer = a))
        {
            onFail("Something went wrong", "404");
            yield break;
        }
        yield return Wait.Until(() => answer is not null);

        if (!TryReadAnswer<RedeemResponse>(answer!, "redeem", out var response))
        {
            onFail("Something went wrong", "404");
            yield break;
        }
        Logger.Info("response received : " + answer!.Text);
        switch (response.code)
        {
            case "S001": onSuccess(response.msg, "S001"); break;
            case "E002": onFail(response.msg, "E002"); break;
            case "E001": onFail(response.msg, "E001"); break;
            default: onFail("Something went wrong", "404"); break;
        }
    }

    private IEnumerator PushTokenSequence()
    {
        isInternetAvailable = CheckConnectivity();
        yield return Wait.Seconds(1f);
        if (!isInternetAvailable)
        {
            Logger.Info("Fail...");
            yield break;
        }

        // The header and the e-mail are taken at the same moment, before the second wait, because
        // the server refuses an upload whose e-mail is not that of the token's account.
        var headers = JsonHeaders(bearer: true);
        var email = User.Session?.Get(User.EmailKey) ?? "";
        var deviceId = PlatformServices.Current.DeviceId;
        yield return Wait.Seconds(1f);

        Logger.Info("Req send....");
        HttpAnswer? answer = null;
        if (!TrySend(HttpMethod.Post, url_fbToken, headers,
                [Field("email", email), Field("userfbtoken", fbToken ?? ""), Field("userdeviceid", deviceId)], a => answer = a))
            yield break;
        yield return Wait.Until(() => answer is not null);
        if (answer!.Arrived)
            Logger.Info("response received : " + answer.Text);
        else
            Logger.Warning("push token upload failed: " + answer.Failure);
    }

    private IEnumerator GameInfoSequence()
    {
        _gameInfoPending++;
        GameInfoFailed = false;
        // Stays false on each early exit, so the finally block needs no knowledge of what went
        // wrong.
        var ok = false;
        try
        {
            HttpAnswer? answer = null;
            if (!TrySend(HttpMethod.Get, url_getgameinfo, JsonHeaders(bearer: true), null, a => answer = a))
                yield break;
            yield return Wait.Until(() => answer is not null);
            if (answer!.Arrived)
                Logger.Info("gc : " + answer.Text);
            if (TryReadAnswer<GameConversion>(answer, "game info", out var gc))
            {
                ok = true;
                if (User.Instance.IsAlive())
                    User.Instance.gc = gc;
            }
        }
        finally
        {
            // Also when the sequence is stopped with its object: the conversions view must not wait for ever.
            _gameInfoPending--;
            // When fetches overlap, the one that ends last decides this flag.
            GameInfoFailed = !ok;
        }
    }

    private IEnumerator GameLimitSequence()
    {
        HttpAnswer? answer = null;
        if (!TrySend(HttpMethod.Get, url_getgamelimit, JsonHeaders(bearer: true), null, a => answer = a))
            yield break;
        yield return Wait.Until(() => answer is not null);
        // On failure the previous limits stay in place, and unlike the game-info fetch no flag
        // records it.
        if (TryReadAnswer<GameLimit>(answer!, "game limits", out var limit) && User.Instance.IsAlive())
            User.Instance.gameLimit = limit;
    }

    // ---- helpers

    private bool CheckConnectivity()
    {
        // Both branches end in the same reachability test, so a scene without a checker gets the
        // same result.
        var checker = NetworkChecker.Instance;
        if (checker.IsAlive())
            return checker.CheckInternetConnectivity();
        return NetworkChecker.IsReachable();
    }

    private static void LoginFailed(string message)
    {
        Logger.Info("sign-in failed: " + message);
        var login = VantiroMain.Login.Instance;
        if (login.IsAlive())
            login.Dialog_LoginFailed(message);
        else
            Logger.Warning("login failed with no login screen to show it: " + message);
    }

    /// <summary>
    /// Null when no User is alive or the last login answer carried no token.
    /// </summary>
    private static string? CurrentToken() => User.Instance.IsAlive() ? User.Instance.userLoginResp.data.token : null;

    private static KeyValuePair<string, string> Field(string name, string value) => new(name, value);

    private static KeyValuePair<string, string>[] JsonHeaders(bool bearer) => bearer
        ? [Field("Content-Type", "application/json"), Field("Accept", "application/json"), Field("Authorization", WireFormat.Bearer(CurrentToken()))]
        : [Field("Content-Type", "application/json"), Field("Accept", "application/json")];

    /// <summary>Builds and sends; false (with a log line) when the request cannot even be built.</summary>
    private bool TrySend(HttpMethod method, string url, KeyValuePair<string, string>[] headers,
        KeyValuePair<string, string>[]? form, Action<HttpAnswer> onAnswer)
    {
        // False means onAnswer will never be called, so a caller must leave its sequence instead
        // of waiting for an answer.
        HttpRequestMessage request;
        try
        {
            request = WireFormat.Build(method, url, headers, form);
        }
        catch (ArgumentException e)
        {
            Logger.Error("request not sent: " + e.Message);
            return false;
        }
        // The returned task is dropped on purpose: results reach the caller through onAnswer
        // alone.
        _ = Transport.Send(request, onAnswer);
        return true;
    }

    private static bool TryReadAnswer<T>(HttpAnswer answer, string what, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? record)
        where T : class, new()
    {
        record = null;
        if (!answer.Arrived)
        {
            Logger.Warning($"{what} failed: {answer.Failure}");
            return false;
        }
        // The HTTP status plays no part in the decision, only in the log line. An error answer
        // with a JSON body can therefore still read as a record, and the caller must look at its
        // code.
        if (!JsonRecords.TryRead(answer.Text, out record))
        {
            Logger.Warning($"{what} failed: the answer (HTTP {answer.Status}) is not a JSON record");
            return false;
        }
        return true;
    }
}
