using BlockPuzzle;
using Vantiro.Engine;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Platform;
using Vantiro.Engine.Scenes;
using Vantiro.Engine.Storage;
using VantiroMain;

namespace Vantiro.BlockPuzzle.Tests.Scene;

/// <summary>
/// The real hub scenes and the block puzzle in a headless host, pointed at a stand-in server, with preference and
/// session files in a data folder: a second instance over the same folder is the app's next start.
/// </summary>
internal sealed class HubGame : IDisposable
{
    public const string DemoEmail = "demo@vantiro.test";
    public const string DemoPassword = "vantiro-demo";

    private readonly bool _deleteFolder;

    public HubGame(string baseUrl, string dataFolder, bool deleteFolderOnDispose = true)
    {
        _deleteFolder = deleteFolderOnDispose;
        Platform = new RecordingPlatform(dataFolder);
        HubSettings.Current = HubSettings.ForServer(baseUrl, timeoutSeconds: 5);
        Host = new HeadlessHost(Platform, preferences: new FilePreferenceStore(Path.Combine(dataFolder, "preferences.json"), _ => { }));
        Host.Runtime.Credentials = new EncryptedCredentialStore(Path.Combine(dataFolder, "session.bin"),
            new KeyFileKeyStore(Path.Combine(dataFolder, "keys", "session.key")), _ => { });
        HouseAds.LoadDelaySeconds = 0.5f;
        HouseAds.CountdownSeconds = 1f;
        Host.Runtime.Scenes.Add("Vantiro-Main", HubScenes.BuildMain);
        Host.Runtime.Scenes.Add("GameMenu", HubScenes.BuildGameMenu);
        BlockPuzzleScenes.Register(Host.Runtime.Scenes);
    }

    public HeadlessHost Host { get; }
    public RecordingPlatform Platform { get; }
    public IPreferenceStore Prefs => Host.Runtime.Preferences;
    public ICredentialStore Credentials => Host.Runtime.Credentials!;
    public string ActiveScene => Host.Runtime.Scenes.ActiveName;
    public GamePlay Game => GamePlay.Current!;
    public StackManager Stack => StackManager.Instance;

    public static string NewDataFolder() => Path.Combine(Path.GetTempPath(), "vantiro-puzzle-tests", Guid.NewGuid().ToString("N"));

    /// <summary>Signs in with the demo account (a stored session, as after a first login) and waits for the menu.</summary>
    public HubGame SignIn()
    {
        Credentials.Set(User.EmailKey, DemoEmail);
        Credentials.Set(User.PasswordKey, DemoPassword);
        Credentials.Save();
        Host.LoadScene(0);
        WaitFor(() => ActiveScene == "GameMenu", "the menu after signing in");
        return this;
    }

    /// <summary>Opens the block puzzle (help already seen) on a round of the mode.</summary>
    public HubGame OpenGame(GameMode mode = GameMode.CLASSIC)
    {
        Prefs.SetInt(PrefKeys.BasicHelpShown, 1);
        foreach (var m in Enum.GetValues<GameMode>()) Prefs.SetInt(PrefKeys.HelpShown(m), 1);
        Host.LoadScene(BlockPuzzleScenes.GameSceneName);
        GameController.gameMode = mode;
        Host.Advance(1.2f);
        return this;
    }

    /// <summary>Plays one real move: a line of three finishing row 0, for 13 points.</summary>
    public void ScoreThirteen()
    {
        GameHost.PaintBoard("#####");
        GameHost.DealTray(Host, 3, 0, 0);
        GameHost.DropShape(Host, 0, 0, 5);
        Host.Advance(1.5f);
        Assert.Equal(13, ScoreManager.Current!.Score);
    }

    public string? ResultText => Stack.PeekWindow()?.GetComponent<RedeemPoints>()?.redeemPoints?.Value;

    /// <summary>Frames until HTTP answers and the condition are in (answers come from other threads).</summary>
    public void WaitFor(Func<bool> condition, string what, float seconds = 15f)
    {
        if (!Host.RunUntilReal(condition, seconds))
            Assert.Fail($"Timed out waiting for {what}. Log:\n" + string.Join("\n", Platform.LogLines));
    }

    public void Dispose()
    {
        // A scene or sequence that threw is a fault even when the test passed.
        Assert.DoesNotContain(Platform.LogLines, l => l.StartsWith("ERROR:", StringComparison.Ordinal) && l.Contains(" failed: "));
        if (_deleteFolder) Host.Dispose();
    }
}
