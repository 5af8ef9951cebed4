using BallBlaster;
using Vantiro.Engine;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Platform;
using VantiroMain;

namespace Vantiro.BallBlaster.Tests.Scene;

/// <summary>The real hub scenes and the ball blaster against the stand-in server, over a data folder of their own.</summary>
public class ServerRedeemTests
{
    /// <summary>The hub and the game over a data folder of the test's, kept for the next start.</summary>
    /// <param name="buildList">the app's whole build list (the games list loads scenes by build index), else hub and game only</param>
    private static HubApp App(string baseUrl, string folder, bool buildList = false) =>
        new(baseUrl, folder, scenes: buildList ? Vantiro.App.Scenes.BuildList.Register : HubApp.Hub(s => BallBlasterScenes.Register(s)));

    /// <summary>Opens the game, plays a round worth the points and lets a stone end it.</summary>
    private static void PlayRound(HubApp app, int points)
    {
        app.Host.LoadScene(BallBlasterScenes.GameSceneName);
        app.Host.Step(2);
        app.Host.Click(360, 560);
        // Points go straight into the counter, so the round is worth exactly this number without a
        // shot being fired.
        app.Host.Find<ScoreCounter>()!.BulletHitStone(points);
        var stone = SceneObject.FindFirst<Stone>()!;
        stone.EnableMovement();
        // Putting the moving stone on the player makes the next steps see a hit, which ends the
        // round.
        stone.Transform.Position = app.Host.Find<Player>()!.Transform.Position;
        app.Host.Step(3);
        // Stops here if the round did not end; otherwise the caller would wait for an answer to a
        // redeem that never began.
        Assert.True(app.Host.Find<GameManager>()!.IsGameFinished);
    }

    /// <summary>
    /// Null while the panel is missing or hidden, so WaitFor can poll it from before the panel
    /// exists until it opens.
    /// </summary>
    private static string? RedeemText => global::BallBlaster.UIManager.Instance?.RedeemPanel?.ActiveSelf == true ? global::BallBlaster.UIManager.Instance.redeemText!.Value : null;

    [Fact]
    public async Task A_round_is_credited_shows_in_the_wallet_page_and_the_best_score_survives_a_restart_until_logout()
    {
        var dir = HubApp.NewDataFolder();
        await using var server = await StandInFixture.StartAsync();
        // The starts below share this folder, which is how preferences pass from one to the next.
        var folder = Path.Combine(dir, "app");
        // The block disposes the app before the next start opens the same folder.
        using (var app = App(server.BaseUrl, folder).SignIn())
        {
            PlayRound(app, 57);
            app.WaitFor(() => RedeemText != null, "the redeem answer");
            Assert.StartsWith("Redeem 57 Points :  ", RedeemText);
            Assert.True(app.Platform.LogContains("Ads timer : "), "the scene's play-time counter was read");
            // One point is one coin here: 57 points on a new server give a balance of 57.
            Assert.Equal(57, server.BalanceOf(HubApp.DemoEmail));
            using var http = new HttpClient();
            var page = await http.GetStringAsync(MainMenu.PageUrl("&page=wallet"));
            Assert.Contains("<p class=\"balance\">57 <span>coins</span>", page);
            // Written at once, not only when the app closes normally.
            Assert.Contains("\"BestScore\"", File.ReadAllText(Path.Combine(folder, "preferences.json")));
        }

        using (var app = App(server.BaseUrl, folder).SignIn(stored: true))
        {
            app.Host.LoadScene(BallBlasterScenes.GameSceneName);
            app.Host.Step(2);
            // No round is played in this start, so the 57 can only come from the stored
            // preferences.
            Assert.Equal("Best 57", app.Host.Find<ScoreCounter>()!._bestScoreText!.Value);
            app.Host.LoadScene("GameMenu");
            app.Host.Step();
            SceneObject.FindFirst<MainMenu>()!.Logout();
            app.Host.Step(2);
        }

        using (var app = App(server.BaseUrl, folder))
        {
            app.Host.LoadScene(BallBlasterScenes.GameSceneName);
            app.Host.Step(2);
            // The label alone would read the same for a stored 0, so the key itself must be gone.
            Assert.False(app.Host.Runtime.Preferences.HasKey(Data.BestScoreKey));
            Assert.Equal("Best 0", app.Host.Find<ScoreCounter>()!._bestScoreText!.Value);
        }
        // Clean-up is best effort: a file still in use must not fail a test whose checks have
        // passed.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task Offline_the_panel_says_no_internet_and_nothing_is_credited()
    {
        var dir = HubApp.NewDataFolder();
        await using var server = await StandInFixture.StartAsync();
        using var app = App(server.BaseUrl, Path.Combine(dir, "app")).SignIn();
        // Cut off only after signing in, so the round's redeem is what meets the missing network.
        app.Platform.Reachability = Reachability.NotReachable;
        PlayRound(app, 8);
        app.WaitFor(() => RedeemText != null, "the offline answer");
        Assert.Equal("No Internet", RedeemText);
        Assert.Equal(0, server.BalanceOf(HubApp.DemoEmail));
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task Entered_from_the_games_list_and_left_mid_round_the_menu_opens_on_the_games_list_with_sound_on()
    {
        var dir = HubApp.NewDataFolder();
        await using var server = await StandInFixture.StartAsync();
        using var app = App(server.BaseUrl, Path.Combine(dir, "app"), buildList: true).SignIn();
        // Index 2 of the list is the ball blaster's, as the wait below confirms by scene name.
        SceneObject.FindFirst<MainMenu>()!.OnClickGameButton(HubScenes.GameSceneIndices[2]);
        app.WaitFor(() => app.ActiveScene == BallBlasterScenes.GameSceneName, "the game");
        app.Host.Step(2);
        Assert.True(HouseAds.BannerVisible);
        app.Host.Click(360, 560);                                   // start
        app.Host.Click(HeadlessHost.ScreenCentreOf(SceneObject.Find("SoundButton")!)); // sound off
        Assert.Equal(0f, Vantiro.Engine.Audio.AudioListener.Volume);
        app.Host.Click(HeadlessHost.ScreenCentreOf(SceneObject.Find("PauseButton")!));
        // The pause screen and the quit panel both have a "LeaveButton", so each is looked up
        // inside its own window.
        app.Host.Click(HeadlessHost.ScreenCentreOf(SceneObject.Find("PauseScreen")!.Descendants().First(o => o.Name == "LeaveButton")));
        app.Host.Click(HeadlessHost.ScreenCentreOf(SceneObject.Find("QuitPanel")!.Descendants().First(o => o.Name == "LeaveButton")));
        app.WaitFor(() => app.ActiveScene == "GameMenu", "the menu");
        app.Host.Step(2);
        Assert.True(GameMenuController.Instance!.isFromGame);
        Assert.True(SceneObject.FindFirst<MainMenu>()!.gb_GameMenu!.ActiveSelf);
        Assert.False(HouseAds.BannerVisible);
        // Sound was switched off and the pause stopped time; both must be back at 1, or the menu
        // would inherit them.
        Assert.Equal(1f, Vantiro.Engine.Audio.AudioListener.Volume);
        Assert.Equal(1f, Time.TimeScale);
        // A round left before its end credits nothing.
        Assert.Equal(0, server.BalanceOf(HubApp.DemoEmail));
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
