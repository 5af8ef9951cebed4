using DoridAvire;
using Vantiro.Engine;
using VantiroMain;

namespace Vantiro.Slicing.Tests.Scene;

/// <summary>The app's real scenes against the stand-in server: what a round credits, shows, keeps and what logout erases.</summary>
public class ServerRedeemTests
{
    /// <summary>The hub and the games at their build indices over a data folder (kept with <paramref name="keep"/>, for the next start).</summary>
    private static HubApp App(string baseUrl, string folder, bool keep = false) =>
        new(baseUrl, folder, keepFolder: keep, scenes: Vantiro.App.Scenes.BuildList.Register);

    /// <summary>Opens the regular mode, scores and ends the round by three misses, and waits for the answer.</summary>
    private static string PlayRound(HubApp app, int score)
    {
        app.Host.LoadScene(SlicingScenes.RegularSceneIndex);
        app.Host.Advance(0.5f);
        // The score has to be in place before the third miss ends the round, because the ended
        // round redeems it.
        GameVariables.RegularModeScore = score;
        GameVariables.BallsMissed = 3;
        var game = GameController.GameControllerInstance!;
        // The answer arrives over HTTP, so the test waits for the panel and not for a fixed time.
        app.WaitFor(() => game.RedeemPanel!.ActiveSelf, "the redeem answer");
        return game.redeemText!.Value;
    }

    [Fact]
    public async Task A_round_is_credited_and_shows_in_the_wallet_page_and_the_exit_returns_to_the_games_list()
    {
        var folder = HubApp.NewDataFolder();
        await using var server = await StandInFixture.StartAsync();
        using var app = App(server.BaseUrl, folder).SignIn();
        var text = PlayRound(app, 23);
        Assert.StartsWith("Redeem 23 Points :  ", text);
        Assert.Equal(23, server.BalanceOf(HubApp.DemoEmail));
        using var http = new HttpClient();
        var page = await http.GetStringAsync(MainMenu.PageUrl("&page=wallet"));
        Assert.Contains("<p class=\"balance\">23 <span>coins</span>", page);

        SceneObject.FindFirst<ExitGame>()!.BackOnHome();
        SceneObject.FindFirst<ExitGame>()!.ExitDoridAvire();
        app.WaitFor(() => app.ActiveScene == "GameMenu", "the hub's menu");
        // The scene is active before its menu has settled, so two more frames run before the page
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
        var folder = HubApp.NewDataFolder();
        await using var server = await StandInFixture.StartAsync();
        using (var app = App(server.BaseUrl, folder, keep: true).SignIn())
            PlayRound(app, 31);

        // Signs in from what the first start left in the folder, so the best score of 31 can only
        // come from disk.
        using (var app = App(server.BaseUrl, folder, keep: true).SignIn(stored: true))
        {
            app.Host.LoadScene(SlicingScenes.MenuSceneIndex);
            app.Host.Step();
            Assert.Equal(31, GameVariables.RegularModeHighestScore);
            // If another scene were active, the empty list would fail this check plainly instead
            // of the search for the ball returning null.
            Assert.Contains("Best 31", app.Host.Runtime.Scenes.ActiveName == SlicingScenes.MenuSceneName ? SceneObject.Find("StartBall-Regular")!
                .GetComponentsInChildren<Vantiro.Engine.Drawing.TextMesh>().Select(t => t.Text) : []);
            app.Host.LoadScene("GameMenu");
            SceneObject.FindFirst<MainMenu>()!.Logout();
            app.Host.Step();
            Assert.Equal(0, GameVariables.RegularModeHighestScore);     // read again from the emptied store
        }

        // A third start shows that the logout reached the disk: the app opens signed out, and
        // neither the loaded preferences nor the file's text holds the score's key.
        using (var app = App(server.BaseUrl, folder))
        {
            app.Host.LoadScene(0);
            app.Host.Advance(2f);
            Assert.Equal("Vantiro-Main", app.ActiveScene);                     // signed out
            Assert.False(app.Host.Runtime.Preferences.HasKey(Tags.highestRegularScore));
            Assert.DoesNotContain(Tags.highestRegularScore, File.ReadAllText(Path.Combine(folder, "preferences.json")));
        }
    }
}
