/*
 * Ends rounds of the block puzzle against a running server and checks both sides: the account
 * balance there, and the windows, preferences and credentials here. A test starts the server,
 * signs a HubApp in, opens a round with OpenGame and mostly scores with ScoreThirteen before it
 * ends the round. The redeem answer comes over HTTP in its own time, so WaitFor runs the app until
 * ResultText is set. Tests that restart the app pass the same data folder to one HubApp after
 * another.
 */
using BlockPuzzle;
using Vantiro.Engine;
using Vantiro.StandIn;
using VantiroMain;

namespace Vantiro.BlockPuzzle.Tests.Scene;

/// <summary>The end of a round against the real stand-in server: what is credited, shown and erased.</summary>
public class ServerRedeemTests
{
    /// <summary>The hub and the block puzzle over a data folder (null: a fresh one, deleted at the end).</summary>
    private static HubApp App(StandInFixture server, string? folder = null, bool? keepFolder = null) =>
        new(server.BaseUrl, folder, scenes: HubApp.Hub(s => BlockPuzzleScenes.Register(s)), keepFolder: keepFolder);

    /// <summary>
    /// Read anew on each use, so after a scene load it gives the current round and not one kept
    /// from before.
    /// </summary>
    private static GamePlay Game => GamePlay.Current!;
    private static StackManager Stack => StackManager.Instance;
    /// <summary>
    /// Null as long as the top window has no RedeemPoints component, which the tests take as "no
    /// answer yet".
    /// </summary>
    private static string? ResultText => Stack.PeekWindow()?.GetComponent<RedeemPoints>()?.redeemPoints?.Value;

    /// <summary>Opens the block puzzle (help already seen) on a round of the mode.</summary>
    private static HubApp OpenGame(HubApp g, GameMode mode = GameMode.CLASSIC)
    {
        // The help flags are stored before the scene loads; otherwise a help window would lie over
        // the new round.
        g.Prefs.SetInt(PrefKeys.BasicHelpShown, 1);
        foreach (var m in Enum.GetValues<GameMode>()) g.Prefs.SetInt(PrefKeys.HelpShown(m), 1);
        g.Host.LoadScene(BlockPuzzleScenes.GameSceneName);
        GameController.gameMode = mode;
        g.Host.Advance(1.2f);
        return g;
    }

    /// <summary>Plays one real move: a line of three finishing row 0, for 13 points.</summary>
    private static void ScoreThirteen(HubApp g)
    {
        GameHost.PaintBoard("#####");
        GameHost.DealTray(g.Host, 3, 0, 0);
        GameHost.DropShape(g.Host, 0, 0, 5);
        g.Host.Advance(1.5f);
        // Callers build on exactly 13 points, so a move that went wrong fails here and not later
        // in a redeem check.
        Assert.Equal(13, ScoreManager.Current!.Score);
    }

    [Fact]
    public async Task A_finished_round_is_credited_to_the_account_and_shows_in_the_wallet_page()
    {
        await using var server = await StandInFixture.StartAsync();
        using var g = OpenGame(App(server).SignIn());
        ScoreThirteen(g);

        // With no rescue allowed, the dead end goes straight to the game over and its redeem
        // instead of offering the Rescue window.
        Game.MaxAllowedRescuePerGame = 0;
        Game.OnUnableToPlaceShape();
        g.WaitFor(() => ResultText != null, "the redeem answer");

        Assert.StartsWith("Redeem 13 Points :  Success : ", ResultText);
        Assert.Equal(13, server.BalanceOf(HubApp.DemoEmail));
        Assert.True(g.Platform.LogContains("game 1 redeem score : 13"));
        // The redeemed points are gone from the running score, so they cannot be sent a second
        // time.
        Assert.Equal(0, ScoreManager.Current!.Score);

        // The page the menu's wallet button opens.
        using var http = new HttpClient();
        var page = await http.GetStringAsync(MainMenu.PageUrl("&page=wallet"));
        Assert.Contains("<p class=\"balance\">13 <span>coins</span>", page);
    }

    [Fact]
    public async Task An_expired_session_on_redeem_erases_prefs_and_session_and_opens_the_login_form()
    {
        await using var server = await StandInFixture.StartAsync();
        using var g = OpenGame(App(server).SignIn());
        ScoreThirteen(g);
        // Moves only the server's clock, and only after the sign-in: the token was good when it
        // was issued and is two days old when the redeem arrives.
        server.ClockOffset = TimeSpan.FromDays(2);           // the session token has run out meanwhile

        Game.MaxAllowedRescuePerGame = 0;
        Game.OnUnableToPlaceShape();
        g.WaitFor(() => ResultText != null, "the redeem answer");
        Assert.StartsWith("Redeem 13 Points :  ", ResultText);
        // The text begins with the same words whether the redeem worked or not, so the missing
        // "Success" is what shows the refusal.
        Assert.DoesNotContain("Success", ResultText);
        g.WaitFor(() => g.ActiveScene == "Vantiro-Main", "the login scene", seconds: 20);
        g.Host.Advance(1f);

        Assert.Equal(0, server.BalanceOf(HubApp.DemoEmail));
        Assert.False(g.Prefs.HasKey("BestScore_CLASSIC") || g.Prefs.HasKey("coinBalance"));
        Assert.Null(g.Credentials.Get(User.EmailKey));
        // Reads the file as well as the store, so an erasure that happened only in memory would
        // fail.
        Assert.DoesNotContain("BestScore_CLASSIC", File.ReadAllText(Path.Combine(g.Platform.DataFolder, "preferences.json")));
        Assert.True(UIManager.Instance!.Login!.ActiveInHierarchy);
    }

    [Theory]
    // play a scoring move first, result text, points credited
    [InlineData(true, "Redeem 13 Points :  ", 13)]
    [InlineData(false, "Redeem 0 Points :  Not enough redeem Points", 0)]
    public async Task The_pause_exit_redeems_and_returns_to_the_games_list(bool score, string text, int credited)
    {
        await using var server = await StandInFixture.StartAsync();
        using var g = OpenGame(App(server).SignIn());
        if (score) ScoreThirteen(g);

        g.Host.Back();
        Stack.PeekWindow()!.GetComponent<PausedScreen>()!.OnExitGame();
        g.WaitFor(() => ResultText != null, "the result window");
        // Has to be read before the wait for the menu, because the result window closes by itself
        // when the app leaves for GameMenu.
        Assert.StartsWith(text, ResultText);
        g.WaitFor(() => g.ActiveScene == "GameMenu", "the menu");
        g.Host.Step();

        Assert.Equal(credited, server.BalanceOf(HubApp.DemoEmail));
        Assert.True(GameMenuController.Instance!.isFromGame);
        Assert.True(SceneObject.FindFirst<MainMenu>()!.gb_GameMenu!.ActiveSelf);
        Assert.False(HouseAds.BannerVisible);
    }

    [Fact]
    public async Task Best_scores_coins_and_a_saved_round_survive_a_restart_and_the_hub_logout_erases_them()
    {
        await using var server = await StandInFixture.StartAsync();
        // Shared by the three app runs below. The first two leave it in place, and the last passes
        // keepFolder: false so that it is deleted at the end. Each using block closes its app
        // before the next one opens the folder.
        var folder = HubApp.NewDataFolder();
        using (var g = OpenGame(App(server, folder).SignIn()))
        {
            ScoreThirteen(g);
            Game.MaxAllowedRescuePerGame = 0;
            Game.OnUnableToPlaceShape();
            g.WaitFor(() => ResultText != null, "the redeem answer");
            // Committed at once, not only when the app closes normally.
            Assert.Contains("\"BestScore_CLASSIC\"", File.ReadAllText(Path.Combine(folder, "preferences.json")));
            // Replay is disabled when the game over first shows, so time has to pass before the
            // next round is started.
            g.Host.Advance(5f);
            Game.gameOverScreen!.GetComponent<GameOver>()!.OnReplayButtonPressed();
            g.Host.Advance(1f);
            // A pattern with a gap and three different shape numbers, so the second run can tell
            // the restored round from a fresh one.
            GameHost.PaintBoard("#.#");
            GameHost.DealTray(g.Host, 3, 7, 1);
            BlockPuzzleScenes.SaveRunningRound();           // what the app does when it closes
        }

        using (var g = App(server, folder))
        {
            g.Host.LoadScene(0);                            // the stored session signs in by itself
            g.WaitFor(() => g.ActiveScene == "GameMenu", "the menu on the next start");
            OpenGame(g);
            Assert.Equal("13", ScoreManager.Current!.highScore!.Value);
            Assert.Equal(110, CurrencyManager.Instance.coinBalance);
            Assert.Equal([true, false, true], Enumerable.Range(0, 3).Select(c => Game.Board.Find(0, c)!.isFilled));
            Assert.Equal("3,7,1", BlockShapeSpawner.Current!.GetAllOnBoardShapeNames());

            // Puts a saved round into the store for the logout to erase; the last run checks that
            // its key is gone.
            BlockPuzzleScenes.SaveRunningRound();
            g.Host.LoadScene("GameMenu");
            SceneObject.FindFirst<MainMenu>()!.Logout();
            g.Host.Step();
            Assert.Equal("Vantiro-Main", g.ActiveScene);
        }

        using (var g = App(server, folder, keepFolder: false))
        {
            g.Host.LoadScene(0);
            // That no sign-in happens cannot be waited for, so the app gets a fixed 2 s in which
            // it could have left the login scene.
            g.Host.Advance(2f);
            Assert.Equal("Vantiro-Main", g.ActiveScene);     // signed out: the login form, not the menu
            Assert.True(UIManager.Instance!.Login!.ActiveInHierarchy);
            Assert.False(g.Prefs.HasKey(PrefKeys.BestScore(GameMode.CLASSIC)) || g.Prefs.HasKey(PrefKeys.CoinBalance)
                || g.Prefs.HasKey(PrefKeys.Progress(GameMode.CLASSIC)));
        }
    }
}
