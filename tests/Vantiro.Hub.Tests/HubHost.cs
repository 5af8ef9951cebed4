using Vantiro.Engine;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Platform;
using Vantiro.Engine.Storage;
using VantiroMain;

namespace Vantiro.Hub.Tests;

/// <summary>
/// The hub scenes in a headless host, pointed at a stand-in server (or at a fake handler), with real preference
/// and credential files in the host's data folder, so a second host over the same folder is "the next start".
/// </summary>
public sealed class HubHost : IDisposable
{
    public const string AppVersion = "1.0";
    /// <summary>
    /// The order matters: entries 0 and 1 get the real builders, and LoadScene(0) opens the first.
    /// Entries from index 2 on are registered as a bare root object, such as "BlockPuzzle root", so
    /// switching to a game works without its content.
    /// </summary>
    private static readonly string[] Scenes =
        ["Vantiro-Main", "GameMenu", "BlockPuzzle", "BubbleHome", "BubbleGame", "BubbleMap", "SlicingMenu", "BallBlaster"];

    private readonly bool _ownsFolder;

    public HubHost(string baseUrl, string? dataFolder = null, Func<HttpMessageHandler>? handler = null, bool start = true)
    {
        _ownsFolder = dataFolder is null;
        Platform = new RecordingPlatform(dataFolder) { AppVersion = AppVersion };
        // Five seconds is below WaitFor's default of ten, so a request that times out can still
        // report its failure while a test is waiting for it.
        HubSettings.Current = HubSettings.ForServer(baseUrl, timeoutSeconds: 5);
        Host = new HeadlessHost(Platform, preferences: new FilePreferenceStore(Path.Combine(Platform.DataFolder, "preferences.json"), _ => { }));
        Runtime.Credentials = new EncryptedCredentialStore(Path.Combine(Platform.DataFolder, "session.bin"),
            new KeyFileKeyStore(Path.Combine(Platform.DataFolder, "keys", "session.key")), Platform.WriteLogInfo);
        APIManager.HandlerFactory = handler;
        HouseAds.LoadDelaySeconds = 0.5f;
        HouseAds.CountdownSeconds = 1f;
        Runtime.Scenes.Add(Scenes[0], HubScenes.BuildMain);
        Runtime.Scenes.Add(Scenes[1], HubScenes.BuildGameMenu);
        foreach (var name in Scenes[2..])
            Runtime.Scenes.Add(name, () => new SceneObject(name + " root"));
        if (start) Host.LoadScene(0);
    }

    public HeadlessHost Host { get; }
    public RecordingPlatform Platform { get; }
    public Runtime Runtime => Host.Runtime;
    public string DataFolder => Platform.DataFolder;
    public ICredentialStore Credentials => Runtime.Credentials!;

    /// <summary>
    /// Instance is nullable in these accessors, so use them only once a loaded scene has set it.
    /// </summary>
    public UIManager UI => UIManager.Instance!;
    public Login Login => VantiroMain.Login.Instance!;
    public User User => VantiroMain.User.Instance!;
    public APIManager Api => APIManager.Instance!;
    public string ActiveScene => Runtime.Scenes.ActiveName;

    /// <summary>
    /// The form can be active underneath the loading cover, so it counts as shown only when the
    /// cover's own flag is off too.
    /// </summary>
    public bool FormShown => UI.Login!.ActiveInHierarchy && !UI.InitailLoading!.ActiveSelf;

    public void StoreSession(string email, string password)
    {
        Credentials.Set(VantiroMain.User.EmailKey, email);
        Credentials.Set(VantiroMain.User.PasswordKey, password);
        Credentials.Save();
    }

    /// <summary>Frames until HTTP answers and the condition are in (answers come from other threads).</summary>
    public void WaitFor(Func<bool> condition, string what, float seconds = 10f)
    {
        // A timeout fails with the platform's log attached, since the condition alone doesn't say
        // what went wrong.
        if (!Host.RunUntilReal(condition, seconds))
            Assert.Fail($"Timed out waiting for {what}. Log:\n" + string.Join("\n", Platform.LogLines));
    }

    public void TypeInto(Vantiro.Engine.UI.InputField field, string text)
    {
        Runtime.MakeCurrent();
        // Host.Type takes no target, so the field needs the focus first.
        field.Focus();
        Host.Type(text);
    }

    public void Click(string path)
    {
        Runtime.MakeCurrent();
        // Despite the parameter's name, this compares the button object's own name, and the first
        // match wins. The error text searches with true to list switched-off buttons as well,
        // marked "(off)", which tells a hidden button from a misspelt one.
        var target = SceneObject.FindAll<Vantiro.Engine.UI.Button>().FirstOrDefault(b => b.Object.Name == path)
            ?? throw new InvalidOperationException($"No button '{path}' on screen; there are: " + string.Join(", ", SceneObject.FindAll<Vantiro.Engine.UI.Button>(true).Select(b => b.Object.Name + (b.Object.ActiveInHierarchy ? "" : "(off)"))));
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
        return clock.Elapsed;
    }

    public void Dispose()
    {
        // Comes before the assertion, so a failing check can't leave this test's fake handler in
        // place for the next host.
        APIManager.HandlerFactory = null;
        // A scene that threw while building, or a sequence that threw, is a fault even when the test passed.
        Assert.DoesNotContain(Platform.LogLines, l => l.StartsWith("ERROR:", StringComparison.Ordinal) && l.Contains(" failed: "));
        // A host over a supplied folder is left undisposed, so nothing here touches files that a
        // second host may still read.
        if (_ownsFolder) Host.Dispose();
    }
}

internal static class PlatformExtensions
{
    /// <summary>
    /// Fixes the level at Info, which gives the method the one-string shape the credential store's
    /// log callback needs.
    /// </summary>
    public static void WriteLogInfo(this RecordingPlatform platform, string line) => platform.WriteLog(LogLevel.Info, line);
}
