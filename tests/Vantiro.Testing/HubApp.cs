using Vantiro.Engine;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Platform;
using Vantiro.Engine.Storage;
using VantiroMain;

namespace Vantiro.Testing;

/// <summary>
/// The real hub scenes (and whatever game scenes a test adds) in a headless host, pointed at a stand-in server or
/// at a fake handler, with real preference and credential files in the host's data folder: a second one over the
/// same folder is the app's next start. What throws in a frame fails the test (see <see cref="HeadlessHost"/>).
/// </summary>
public sealed class HubApp : IDisposable
{
    public const string AppVersion = "1.0";
    public const string DemoEmail = StandInFixture.DemoEmail;
    public const string DemoPassword = StandInFixture.DemoPassword;

    /// <summary>What the hub tests open in place of the games: empty scenes at the games' build indices.</summary>
    private static readonly string[] Placeholders = ["BlockPuzzle", "BubbleHome", "BubbleGame", "BubbleMap", "SlicingMenu", "BallBlaster"];

    private readonly bool _keepFolder;

    /// <param name="baseUrl">the server the hub talks to</param>
    /// <param name="dataFolder">the data folder (kept at the end unless <paramref name="keepFolder"/> is false); null: a new one, deleted at the end</param>
    /// <param name="handler">answers the hub's HTTP in place of a server (a fake)</param>
    /// <param name="start">opens the first scene (the sign-in) at once</param>
    /// <param name="scenes">registers the run's scenes; null: <see cref="Hub"/>() (the hub, empty scenes for the games)</param>
    public HubApp(string baseUrl, string? dataFolder = null, Func<HttpMessageHandler>? handler = null, bool start = false,
        Action<Runtime>? scenes = null, bool? keepFolder = null)
    {
        _keepFolder = keepFolder ?? dataFolder != null;
        Platform = new RecordingPlatform(dataFolder) { AppVersion = AppVersion };
        HubSettings.Current = HubSettings.ForServer(baseUrl, timeoutSeconds: 5);
        Host = new HeadlessHost(Platform, preferences: new FilePreferenceStore(Path.Combine(Platform.DataFolder, "preferences.json"), _ => { }));
        Runtime.Credentials = new EncryptedCredentialStore(Path.Combine(Platform.DataFolder, "session.bin"),
            new KeyFileKeyStore(Path.Combine(Platform.DataFolder, "keys", "session.key")), line => Platform.WriteLog(LogLevel.Info, line));
        APIManager.HandlerFactory = handler;
        HouseAds.LoadDelaySeconds = 0.5f;
        HouseAds.CountdownSeconds = 1f;
        (scenes ?? Hub())(Runtime);
        if (start) Host.LoadScene(0);
    }

    /// <summary>The hub's two scenes, then <paramref name="games"/> (null: an empty scene at each game's build index).</summary>
    public static Action<Runtime> Hub(Action<Engine.Scenes.SceneManagerState>? games = null) => rt =>
    {
        rt.Scenes.Add("Vantiro-Main", HubScenes.BuildMain);
        rt.Scenes.Add("GameMenu", HubScenes.BuildGameMenu);
        if (games != null) games(rt.Scenes);
        else
            foreach (var name in Placeholders)
                rt.Scenes.Add(name, () => new SceneObject(name + " root"));
    };

    /// <summary>A fresh data folder under the temp folder (not created).</summary>
    public static string NewDataFolder() => Path.Combine(Path.GetTempPath(), "vantiro-hub-app-tests", Guid.NewGuid().ToString("N"));

    public HeadlessHost Host { get; }
    public RecordingPlatform Platform { get; }
    public Runtime Runtime => Host.Runtime;
    public string DataFolder => Platform.DataFolder;
    public IPreferenceStore Prefs => Runtime.Preferences;
    public ICredentialStore Credentials => Runtime.Credentials!;

    public UIManager UI => UIManager.Instance!;
    public Login Login => VantiroMain.Login.Instance!;
    public User User => VantiroMain.User.Instance!;
    public APIManager Api => APIManager.Instance!;
    public string ActiveScene => Runtime.Scenes.ActiveName;

    public bool FormShown => UI.Login!.ActiveInHierarchy && !UI.InitailLoading!.ActiveSelf;

    public void StoreSession(string email, string password)
    {
        Credentials.Set(VantiroMain.User.EmailKey, email);
        Credentials.Set(VantiroMain.User.PasswordKey, password);
        Credentials.Save();
    }

    /// <summary>
    /// Opens the sign-in scene and waits for the menu: with the demo account stored first (as after a first
    /// login), or with <paramref name="stored"/> on the session an earlier run stored.
    /// </summary>
    public HubApp SignIn(bool stored = false)
    {
        if (!stored) StoreSession(DemoEmail, DemoPassword);
        Host.LoadScene(0);
        WaitFor(() => ActiveScene == "GameMenu", "the menu after signing in");
        return this;
    }

    /// <summary>Frames until HTTP answers and the condition are in (answers come from other threads).</summary>
    public void WaitFor(Func<bool> condition, string what, float seconds = 20f)
    {
        if (!Host.RunUntilReal(condition, seconds))
            Assert.Fail($"Timed out waiting for {what}. Log:\n" + string.Join("\n", Platform.LogLines));
    }

    public void TypeInto(Engine.UI.InputField field, string text)
    {
        Runtime.MakeCurrent();
        field.Focus();
        Host.Type(text);
    }

    /// <summary>Clicks the shown button of that object name.</summary>
    public void Click(string name)
    {
        Runtime.MakeCurrent();
        var target = SceneObject.FindAll<Engine.UI.Button>().FirstOrDefault(b => b.Object.Name == name)
            ?? throw new InvalidOperationException($"No button '{name}' on screen; there are: " + string.Join(", ", SceneObject.FindAll<Engine.UI.Button>(true).Select(b => b.Object.Name + (b.Object.ActiveInHierarchy ? "" : "(off)"))));
        Host.Click(target.Object);
    }

    /// <summary>
    /// Closes as the desktop host does: the run's closing handlers, then, while a report made on the way out waits
    /// for its answer, frames with no game time (answers delivered) for at most <paramref name="limitSeconds"/>.
    /// Answers the real time the close took.
    /// </summary>
    public TimeSpan CloseLikeTheApp(double limitSeconds = 2)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Runtime.NotifyQuitting();
        while (APIManager.RedeemsPendingOnClose() && clock.Elapsed < TimeSpan.FromSeconds(limitSeconds))
        {
            Thread.Sleep(5);
            Runtime.Tick(0f);
        }
        Host.ThrowFailures();
        return clock.Elapsed;
    }

    public void Dispose()
    {
        APIManager.HandlerFactory = null;
        if (_keepFolder) Host.ThrowFailures();
        else Host.Dispose();
    }
}
