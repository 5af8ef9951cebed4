/*
 * Plays rounds in the app's own scenes against a locally started server and checks the credited
 * points, the wallet page, the stored best score and the effect of logging out. The nested App
 * class wires a host to one data folder that holds preferences, credentials and key; building a
 * second App over that folder acts as the next start of the program. A test starts the server,
 * signs in, plays a round with PlayRound and compares the server's balance, the scene and the
 * files. SignIn has to come before PlayRound, because the points go to the signed-in account.
 */
using DoridAvire;
using Vantiro.Engine;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Platform;
using Vantiro.Engine.Storage;
using Vantiro.StandIn;
using VantiroMain;

namespace Vantiro.Slicing.Tests.Scene;

/// <summary>The app's real scenes against the stand-in server: what a round credits, shows, keeps and what logout erases.</summary>
public class ServerRedeemTests
{
    private const string DemoEmail = "demo@vantiro.test";

    private static string NewFolder() => Path.Combine(Path.GetTempPath(), "vantiro-slicing-tests", Guid.NewGuid().ToString("N"));

    /// <summary>The hub and the games at their build indices over a data folder; a second one over the same folder is the next start.</summary>
    private sealed class App : IDisposable
    {
        /// <summary>
        /// When set, Dispose leaves the host undisposed, since disposing it would delete the folder
        /// that the next start needs.
        /// </summary>
        private readonly bool _keep;

        /// <summary><paramref name="keep"/>: leave the data folder for the next start.</summary>
        public App(string baseUrl, string folder, bool keep = false)
        {
            _keep = keep;
            Platform = new RecordingPlatform(folder);
            HubSettings.Current = HubSettings.ForServer(baseUrl, timeoutSeconds: 5);
            Host = new HeadlessHost(Platform, preferences: new FilePreferenceStore(Path.Combine(folder, "preferences.json"), _ => { }));
            Host.Runtime.Credentials = new EncryptedCredentialStore(Path.Combine(folder, "session.bin"),
                new KeyFileKeyStore(Path.Combine(folder, "keys", "session.key")), _ => { });
            // The scenes must be registered before any load, because SignIn and PlayRound open
            // them by build index.
            Vantiro.App.Scenes.BuildList.Register(Host.Runtime);
        }

        public HeadlessHost Host { get; }
        public RecordingPlatform Platform { get; }
        public string Scene => Host.Runtime.Scenes.ActiveName;

        /// <summary>
        /// With storeSession false nothing is written, so signing in succeeds only if an earlier
        /// App left its session in the same folder.
        /// </summary>
        public App SignIn(bool storeSession = true)
        {
            if (storeSession)
            {
                Host.Runtime.Credentials!.Set(User.EmailKey, DemoEmail);
                Host.Runtime.Credentials.Set(User.PasswordKey, "vantiro-demo");
                Host.Runtime.Credentials.Save();
            }
            Host.LoadScene(0);
            WaitFor(() => Scene == "GameMenu", "the menu after signing in");
            return this;
        }

        public void WaitFor(Func<bool> condition, string what, float seconds = 15f)
        {
            // Waits in real time, because the server's answers arrive over HTTP and not with the
            // simulated clock. On a timeout the app's log is put into the failure message.
            if (!Host.RunUntilReal(condition, seconds))
                Assert.Fail($"Timed out waiting for {what}. Log:\n" + string.Join("\n", Platform.LogLines));
        }

        /// <summary>Opens the regular mode, scores and ends the round by three misses, and waits for the answer.</summary>
        public string PlayRound(int score)
        {
            Host.LoadScene(SlicingScenes.RegularSceneIndex);
            // Gives the scene time to start before the score is set, so that its own setup does
            // not overwrite the values. The score goes in ahead of the misses because the third
            // miss ends the round and the score at that moment is redeemed.
            Host.Advance(0.5f);
            GameVariables.RegularModeScore = score;
            GameVariables.BallsMissed = 3;
            var game = GameController.GameControllerInstance!;
            WaitFor(() => game.RedeemPanel!.ActiveSelf, "the redeem answer");
            return game.redeemText!.Value;
        }

        public void Dispose()
        {
            if (!_keep) Host.Dispose();   // the host's disposal removes the data folder
        }
    }

    [Fact]
    public async Task A_round_is_credited_and_shows_in_the_wallet_page_and_the_exit_returns_to_the_games_list()
    {
        var folder = NewFolder();
        // Declared before the app, so it is disposed after it and stays reachable for as long as
        // the app runs.
        await using var server = await StandInServer.StartAsync(new StandInOptions { DatabasePath = Path.Combine(folder, "standin.db"), Log = _ => { } });
        using var app = new App(server.BaseUrl, folder).SignIn();
        var text = app.PlayRound(23);
        // Only the fixed start is compared; what follows the colon is left open.
        Assert.StartsWith("Redeem 23 Points :  ", text);
        Assert.Equal(23, server.BalanceOf(DemoEmail));
        using var http = new HttpClient();
        // Fetched from the address the hub itself builds, so the balance shown comes from the
        // server and not from a value held in the game.
        var page = await http.GetStringAsync(MainMenu.PageUrl("&page=wallet"));
        Assert.Contains("<p class=\"balance\">23 <span>coins</span>", page);

        SceneObject.FindFirst<ExitGame>()!.BackOnHome();
        SceneObject.FindFirst<ExitGame>()!.ExitDoridAvire();
        app.WaitFor(() => app.Scene == "GameMenu", "the hub's menu");
        // Two frames let the hub's menu start and react to the return from a game before its panel
        // is checked.
        app.Host.Step(2);
        Assert.True(GameMenuController.Instance!.isFromGame);
        Assert.True(SceneObject.FindFirst<MainMenu>()!.gb_GameMenu!.ActiveSelf);
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
        Assert.Null(SceneObject.Find(ExitGame.FaderCanvasName));
    }

    [Fact]
    public async Task The_best_score_survives_a_restart_and_the_hub_logout_erases_it()
    {
        var folder = NewFolder();
        await using var server = await StandInServer.StartAsync(new StandInOptions { DatabasePath = Path.Combine(folder, "standin.db"), Log = _ => { } });
        // The first start plays and keeps its folder. The next one signs in from the stored
        // session alone, which shows that both session and best score were read from disk.
        using (var app = new App(server.BaseUrl, folder, keep: true).SignIn())
            app.PlayRound(31);

        using (var app = new App(server.BaseUrl, folder, keep: true).SignIn(storeSession: false))
        {
            app.Host.LoadScene(SlicingScenes.MenuSceneIndex);
            app.Host.Step();
            Assert.Equal(31, GameVariables.RegularModeHighestScore);
            // If another scene is active the list is empty and the check fails, instead of the
            // search for the ball throwing.
            Assert.Contains("Best 31", app.Host.Runtime.Scenes.ActiveName == SlicingScenes.MenuSceneName ? SceneObject.Find("StartBall-Regular")!
                .GetComponentsInChildren<Vantiro.Engine.Drawing.TextMesh>().Select(t => t.Text) : []);
            app.Host.LoadScene("GameMenu");
            SceneObject.FindFirst<MainMenu>()!.Logout();
            app.Host.Step();
            Assert.Equal(0, GameVariables.RegularModeHighestScore);     // read again from the emptied store
        }

        // The last start does not keep the folder, so its disposal cleans up after all three.
        using (var app = new App(server.BaseUrl, folder))
        {
            app.Host.LoadScene(0);
            app.Host.Advance(2f);
            Assert.Equal("Vantiro-Main", app.Scene);                     // signed out
            Assert.False(app.Host.Runtime.Preferences.HasKey(Tags.highestRegularScore));
            // The file is searched as text too, so the score must be gone from disk and not just
            // from the loaded preferences.
            Assert.DoesNotContain(Tags.highestRegularScore, File.ReadAllText(Path.Combine(folder, "preferences.json")));
        }
    }
}
