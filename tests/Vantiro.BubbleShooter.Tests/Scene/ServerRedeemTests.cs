/*
 * Plays one level of the bubble shooter through the hub against a local server and follows its
 * score to each place it must reach. The first HubApp signs in, wins level 1, redeems the points,
 * reads the wallet page and logs out. The second starts over the same data folder and checks that
 * the level map still knows the result. Both halves share the folder and the score, so the first
 * host must be disposed before the stored file is read.
 */
using BubbleShooter;
using Vantiro.Engine;
using VantiroMain;

namespace Vantiro.BubbleShooter.Tests.Scene;

/// <summary>The bubble shooter with the real hub scenes against the stand-in server: credited points, the wallet page, a restart and a logout.</summary>
public class ServerRedeemTests
{
    /// <summary>The hub, then the game's three scenes at their build indices.</summary>
    private static readonly Action<Runtime> HubAndGame = HubApp.Hub(s =>
    {
        // An empty scene fills the slot ahead of the game's scenes, so that those keep their build
        // indices.
        s.Add("1_BlockPuzzle_GameScene", () => new SceneObject("unused"));
        s.Add(BubbleShooterScenes.HomeSceneName, BubbleShooterScenes.BuildHomeScene);
        s.Add(BubbleShooterScenes.GameSceneName, BubbleShooterScenes.BuildGameScene);
        s.Add(BubbleShooterScenes.LevelMapSceneName, BubbleShooterScenes.BuildLevelMapScene);
    });

    [Fact]
    public async Task A_won_level_is_credited_shows_in_the_wallet_and_its_stars_survive_a_restart_and_a_logout()
    {
        var folder = HubApp.NewDataFolder();
        await using var server = await StandInFixture.StartAsync();
        int score;
        using (var g = new HubApp(server.BaseUrl, folder, scenes: HubAndGame).SignIn())
        {
            // Mode and level are static and have to be set before the scene loads, since the round
            // is built from them.
            GlobalData.gameMode = GameMode.PUZZLE_MODE;
            GlobalData.Level = 1;
            g.Host.LoadScene(BubbleShooterScenes.GameSceneName);
            g.WaitFor(() => GameplayController.Instance is { gameStarted: true }, "the round");
            var round = GameplayController.Instance!;
            // Wins without shooting: every bubble is dropped, then the flag makes the core look at
            // the board again and find it cleared.
            round.Board!.DropEveryThing();
            round.Board.Core.needUpdateBoard = true;
            g.WaitFor(() => round.sceneController!.WinMenu!.ActiveSelf, "the win menu");
            // Read once the win menu is up. The redeem message, the server balance, the wallet
            // page, the stored high score and the map's best score are all compared with this one
            // value.
            score = round.CurrentScore;
            round.sceneController!.NextLevel();
            // The round can be destroyed when the scene changes, so IsAlive is asked before Redeem
            // is touched.
            g.WaitFor(() => round.IsAlive() && round.Redeem.DialogShowing, "the redeem answer");
            Assert.StartsWith("Redeem " + score + " Points :  ", round.txt_redeemMesssage!.Value);
            Assert.Equal(score, server.BalanceOf(HubApp.DemoEmail));

            using var http = new HttpClient();
            var page = await http.GetStringAsync(MainMenu.PageUrl("&page=wallet"));
            // The page groups digits in the invariant way, so a score of 1234 is looked for as
            // 1,234.
            Assert.Contains("<p class=\"balance\">" + score.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " <span>coins</span>", page);

            g.WaitFor(() => g.ActiveScene == BubbleShooterScenes.LevelMapSceneName, "the map");
            g.Host.Advance(1f);
            SceneObject.FindFirst<LevelSelectController>()!.BackToHomeScene();
            g.Host.Step(2);
            SceneObject.FindFirst<HomeScene>()!.GotoLevelScene();
            g.WaitFor(() => g.ActiveScene == "GameMenu", "the hub");
            g.Host.Step(2);
            SceneObject.FindFirst<MainMenu>()!.Logout();
            g.WaitFor(() => g.ActiveScene == "Vantiro-Main", "the login scene");
        }
        // The folder outlives the first host, which leaves it in place. Each entry reads as key,
        // value and type.
        var stored = File.ReadAllText(Path.Combine(folder, "PlayerPrefs.txt"));
        Assert.Contains("LevelHighScore-1 : " + score + " : System.Int32", stored);

        // The next start over the same folder (removed after it): the map offers level 2 and shows level 1's stars.
        using (var g = new HubApp(server.BaseUrl, folder, scenes: HubAndGame, keepFolder: false))
        {
            g.Host.LoadScene(BubbleShooterScenes.LevelMapSceneName);
            g.Host.Advance(3f);
            var map = SceneObject.FindFirst<LevelSelectController>()!;
            // Winning level 1 opens level 2 and nothing beyond it, so exactly these two buttons
            // respond.
            Assert.Equal([1, 2], map.Buttons.Where(b => b.Responding).Select(b => b.ID));
            Assert.NotEqual("0/360", map.StarCounterDisplay!.Value);
            LevelSelectController.ShowPlayDialog(1);
            g.Host.Step(2);
            Assert.Equal("Best: " + score.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), map.HighScoreText!.Value);
        }
        // The second host may have removed the folder already. The exception for a missing
        // directory is an IOException, so that case ends quietly too.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
