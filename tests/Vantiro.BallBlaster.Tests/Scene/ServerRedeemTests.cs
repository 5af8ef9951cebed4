using BallBlaster;
using Vantiro.Engine;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Platform;
using Vantiro.Engine.Storage;
using Vantiro.StandIn;
using VantiroMain;

namespace Vantiro.BallBlaster.Tests.Scene;

/// <summary>The real hub scenes and the ball blaster against the stand-in server, over a data folder of their own.</summary>
public class ServerRedeemTests
{
    private const string DemoEmail = "demo@vantiro.test";
    private const string DemoPassword = "vantiro-demo";

    /// <summary>
    /// A new GUID per call keeps tests that run side by side, and leftovers of earlier runs, out of
    /// each other's data.
    /// </summary>
    private static string NewFolder() => Path.Combine(Path.GetTempPath(), "vantiro-blaster-tests", Guid.NewGuid().ToString("N"));

    private sealed class App : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly RecordingPlatform Platform;

        /// <param name="buildList">the app's whole build list (the games list loads scenes by build index), else hub and game only</param>
        public App(string baseUrl, string folder, bool buildList = false)
        {
            Platform = new RecordingPlatform(folder);
            // The settings are static, so the newest App decides which server the whole process
            // talks to. They are set before a hub scene is loaded.
            HubSettings.Current = HubSettings.ForServer(baseUrl, timeoutSeconds: 5);
            Host = new HeadlessHost(Platform, preferences: new FilePreferenceStore(Path.Combine(folder, "preferences.json"), _ => { }));
            Host.Runtime.Credentials = new EncryptedCredentialStore(Path.Combine(folder, "session.bin"),
                new KeyFileKeyStore(Path.Combine(folder, "keys", "session.key")), _ => { });
            // Short advertisement times, static as well, keep the waits well inside the limits of
            // WaitFor.
            HouseAds.LoadDelaySeconds = 0.5f;
            HouseAds.CountdownSeconds = 1f;
            // The full list takes the place of the three scenes below. The games list needs it, as
            // its build indices only fit the complete list.
            if (buildList)
            {
                Vantiro.App.Scenes.BuildList.Register(Host.Runtime);
                return;
            }
            // The main scene has to be added first, because SignIn loads scene 0.
            Host.Runtime.Scenes.Add("Vantiro-Main", HubScenes.BuildMain);
            Host.Runtime.Scenes.Add("GameMenu", HubScenes.BuildGameMenu);
            BallBlasterScenes.Register(Host.Runtime.Scenes);
        }

        public string Active => Host.Runtime.Scenes.ActiveName;

        /// <summary>
        /// Waits in real time, since server answers do not follow the simulated clock. On a timeout
        /// the failure carries the whole log.
        /// </summary>
        public void WaitFor(Func<bool> condition, string what, float seconds = 15f)
        {
            if (!Host.RunUntilReal(condition, seconds)) Assert.Fail($"Timed out waiting for {what}. Log:\n" + string.Join("\n", Platform.LogLines));
        }

        /// <summary>
        /// Writes the credentials and lets the first scene sign in with them. With stored set
        /// nothing is written, so reaching the menu proves that an earlier App on this folder saved
        /// its session.
        /// </summary>
        public App SignIn(bool stored = false)
        {
            if (!stored)
            {
                Host.Runtime.Credentials!.Set(User.EmailKey, DemoEmail);
                Host.Runtime.Credentials.Set(User.PasswordKey, DemoPassword);
                Host.Runtime.Credentials.Save();
            }
            Host.LoadScene(0);
            WaitFor(() => Active == "GameMenu", "the menu");
            return this;
        }

        /// <summary>Opens the game, plays a round worth the points and lets a stone end it.</summary>
        public void PlayRound(int points)
        {
            Host.LoadScene(BallBlasterScenes.GameSceneName);
            Host.Step(2);
            // Starts the round; a stone that touches the cannon before this would not end
            // anything.
            Host.Click(360, 560);
            Host.Find<ScoreCounter>()!.BulletHitStone(points);
            var stone = SceneObject.FindFirst<Stone>()!;
            stone.EnableMovement();
            // Puts the stone on the cannon, and the frames after it let the contact end the round.
            stone.Transform.Position = Host.Find<Player>()!.Transform.Position;
            Host.Step(3);
            Assert.True(Host.Find<GameManager>()!.IsGameFinished);
        }

        /// <summary>
        /// Null while the game's UI or its panel is missing or the panel is hidden, so a test can
        /// wait for a value other than null.
        /// </summary>
        public string? RedeemText => global::BallBlaster.UIManager.Instance?.RedeemPanel?.ActiveSelf == true ? global::BallBlaster.UIManager.Instance.redeemText!.Value : null;

        // The host's own disposal deletes the data folder, which the next start reads; the test deletes it at the end.
        public void Dispose() => Assert.DoesNotContain(Platform.LogLines, l => l.StartsWith("ERROR:", StringComparison.Ordinal) && l.Contains(" failed: "));
    }

    [Fact]
    public async Task A_round_is_credited_shows_in_the_wallet_page_and_the_best_score_survives_a_restart_until_logout()
    {
        var dir = NewFolder();
        // The database lies beside the app's folder and the server outlives all three launches, so
        // only the app restarts.
        await using var server = await StandInServer.StartAsync(new StandInOptions { DatabasePath = Path.Combine(dir, "standin.db"), Log = _ => { } });
        var folder = Path.Combine(dir, "app");
        using (var app = new App(server.BaseUrl, folder).SignIn())
        {
            app.PlayRound(57);
            app.WaitFor(() => app.RedeemText != null, "the redeem answer");
            Assert.StartsWith("Redeem 57 Points :  ", app.RedeemText);
            Assert.True(app.Platform.LogContains("Ads timer : "), "the scene's play-time counter was read");
            Assert.Equal(57, server.BalanceOf(DemoEmail));
            using var http = new HttpClient();
            // Asks the server for the page the wallet would show, so the credit is checked in the
            // page and not just in the database.
            var page = await http.GetStringAsync(MainMenu.PageUrl("&page=wallet"));
            Assert.Contains("<p class=\"balance\">57 <span>coins</span>", page);
            // Written at once, not only when the app closes normally.
            Assert.Contains("\"BestScore\"", File.ReadAllText(Path.Combine(folder, "preferences.json")));
        }

        // Same folder, no new credentials: both the sign-in and "Best 57" must come from the files
        // of the first launch.
        using (var app = new App(server.BaseUrl, folder).SignIn(stored: true))
        {
            app.Host.LoadScene(BallBlasterScenes.GameSceneName);
            app.Host.Step(2);
            Assert.Equal("Best 57", app.Host.Find<ScoreCounter>()!._bestScoreText!.Value);
            app.Host.LoadScene("GameMenu");
            app.Host.Step();
            SceneObject.FindFirst<MainMenu>()!.Logout();
            app.Host.Step(2);
        }

        // No sign-in this time. The game opens directly and shows that the logout removed the best
        // score from the stored file too.
        using (var app = new App(server.BaseUrl, folder))
        {
            app.Host.LoadScene(BallBlasterScenes.GameSceneName);
            app.Host.Step(2);
            Assert.False(app.Host.Runtime.Preferences.HasKey(Data.BestScoreKey));
            Assert.Equal("Best 0", app.Host.Find<ScoreCounter>()!._bestScoreText!.Value);
        }
        // The server is still running and may hold its database open, so a failed delete is
        // ignored and does not spoil the result.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task Offline_the_panel_says_no_internet_and_nothing_is_credited()
    {
        var dir = NewFolder();
        await using var server = await StandInServer.StartAsync(new StandInOptions { DatabasePath = Path.Combine(dir, "standin.db"), Log = _ => { } });
        using var app = new App(server.BaseUrl, Path.Combine(dir, "app")).SignIn();
        // Cut off only after the sign-in, which needs the server. The server itself keeps running,
        // so its balance of 0 shows that no credit arrived.
        app.Platform.Reachability = Reachability.NotReachable;
        app.PlayRound(8);
        app.WaitFor(() => app.RedeemText != null, "the offline answer");
        Assert.Equal("No Internet", app.RedeemText);
        Assert.Equal(0, server.BalanceOf(DemoEmail));
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task Entered_from_the_games_list_and_left_mid_round_the_menu_opens_on_the_games_list_with_sound_on()
    {
        var dir = NewFolder();
        await using var server = await StandInServer.StartAsync(new StandInOptions { DatabasePath = Path.Combine(dir, "standin.db"), Log = _ => { } });
        using var app = new App(server.BaseUrl, Path.Combine(dir, "app"), buildList: true).SignIn();
        // Starts the game as the games list does, by build index; the wait below confirms that
        // entry 2 leads to the ball blaster.
        SceneObject.FindFirst<MainMenu>()!.OnClickGameButton(HubScenes.GameSceneIndices[2]);
        app.WaitFor(() => app.Active == BallBlasterScenes.GameSceneName, "the game");
        app.Host.Step(2);
        Assert.True(HouseAds.BannerVisible);
        app.Host.Click(360, 560);                                   // start
        app.Host.Click(HeadlessHost.ScreenCentreOf(SceneObject.Find("SoundButton")!)); // sound off
        Assert.Equal(0f, Vantiro.Engine.Audio.AudioListener.Volume);
        app.Host.Click(HeadlessHost.ScreenCentreOf(SceneObject.Find("PauseButton")!));
        // The pause screen and the quit panel each have a "LeaveButton", so the search goes
        // through the descendants of the wanted screen.
        app.Host.Click(HeadlessHost.ScreenCentreOf(SceneObject.Find("PauseScreen")!.Descendants().First(o => o.Name == "LeaveButton")));
        app.Host.Click(HeadlessHost.ScreenCentreOf(SceneObject.Find("QuitPanel")!.Descendants().First(o => o.Name == "LeaveButton")));
        app.WaitFor(() => app.Active == "GameMenu", "the menu");
        app.Host.Step(2);
        // This flag marks the return from a game; with it the menu shows the games list, checked
        // on the next line.
        Assert.True(GameMenuController.Instance!.isFromGame);
        Assert.True(SceneObject.FindFirst<MainMenu>()!.gb_GameMenu!.ActiveSelf);
        Assert.False(HouseAds.BannerVisible);
        // The sound was switched off in the game only. Volume and time scale are static and must
        // be back at 1 for the menu.
        Assert.Equal(1f, Vantiro.Engine.Audio.AudioListener.Volume);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, server.BalanceOf(DemoEmail));
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
