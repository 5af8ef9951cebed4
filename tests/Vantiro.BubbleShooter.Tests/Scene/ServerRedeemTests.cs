using BubbleShooter;
using Vantiro.Engine;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Platform;
using Vantiro.Engine.Storage;
using Vantiro.StandIn;
using VantiroMain;

namespace Vantiro.BubbleShooter.Tests.Scene;

/// <summary>The bubble shooter with the real hub scenes against the stand-in server: credited points, the wallet page, a restart and a logout.</summary>
public class ServerRedeemTests
{
    private const string DemoEmail = "demo@vantiro.test";

    private static string NewFolder() => Path.Combine(Path.GetTempPath(), "vantiro-bubble-tests", Guid.NewGuid().ToString("N"));

    /// <summary>The hub and the game in a headless host over a data folder; a second one over the same folder is the app's next start.</summary>
    private sealed class HubBubble : IDisposable
    {
        private readonly bool _keepFolder;

        /// <param name="keepFolder">Leaves the host (and with it the data folder) in place for a next start.</param>
        public HubBubble(string baseUrl, string folder, bool keepFolder = false)
        {
            _keepFolder = keepFolder;
            Platform = new RecordingPlatform(folder);
            HubSettings.Current = HubSettings.ForServer(baseUrl, timeoutSeconds: 5);
            Host = new HeadlessHost(Platform, preferences: new FilePreferenceStore(Path.Combine(folder, "preferences.json"), _ => { }));
            Host.Runtime.Credentials = new EncryptedCredentialStore(Path.Combine(folder, "session.bin"), new KeyFileKeyStore(Path.Combine(folder, "keys", "session.key")), _ => { });
            HouseAds.LoadDelaySeconds = 0.5f;
            HouseAds.CountdownSeconds = 1f;
            Host.Runtime.Scenes.Add("Vantiro-Main", HubScenes.BuildMain);
            Host.Runtime.Scenes.Add("GameMenu", HubScenes.BuildGameMenu);
            Host.Runtime.Scenes.Add("1_BlockPuzzle_GameScene", () => new SceneObject("unused"));
            Host.Runtime.Scenes.Add(BubbleShooterScenes.HomeSceneName, BubbleShooterScenes.BuildHomeScene);
            Host.Runtime.Scenes.Add(BubbleShooterScenes.GameSceneName, BubbleShooterScenes.BuildGameScene);
            Host.Runtime.Scenes.Add(BubbleShooterScenes.LevelMapSceneName, BubbleShooterScenes.BuildLevelMapScene);
        }

        public HeadlessHost Host { get; }
        public RecordingPlatform Platform { get; }

        public HubBubble SignIn()
        {
            Host.Runtime.Credentials!.Set(User.EmailKey, DemoEmail);
            Host.Runtime.Credentials.Set(User.PasswordKey, "vantiro-demo");
            Host.Runtime.Credentials.Save();
            Host.LoadScene(0);
            WaitFor(() => Host.Scenes.ActiveName == "GameMenu", "the menu");
            return this;
        }

        public void WaitFor(Func<bool> condition, string what, float seconds = 20f)
        {
            if (!Host.RunUntilReal(condition, seconds)) Assert.Fail($"Timed out waiting for {what}. Log:\n" + string.Join("\n", Platform.LogLines));
        }

        public void Dispose()
        {
            if (!_keepFolder) Host.Dispose();
        }
    }

    [Fact]
    public async Task A_won_level_is_credited_shows_in_the_wallet_and_its_stars_survive_a_restart_and_a_logout()
    {
        var folder = NewFolder();
        await using var server = await StandInServer.StartAsync(new StandInOptions { DatabasePath = Path.Combine(folder, "standin.db"), Log = _ => { } });
        int score;
        using (var g = new HubBubble(server.BaseUrl, folder, keepFolder: true).SignIn())
        {
            GlobalData.gameMode = GameMode.PUZZLE_MODE;
            GlobalData.Level = 1;
            g.Host.LoadScene(BubbleShooterScenes.GameSceneName);
            g.WaitFor(() => GameplayController.Instance is { gameStarted: true }, "the round");
            var round = GameplayController.Instance!;
            round.Board!.DropEveryThing();
            round.Board.Core.needUpdateBoard = true;
            g.WaitFor(() => round.sceneController!.WinMenu!.ActiveSelf, "the win menu");
            score = round.CurrentScore;
            round.sceneController!.NextLevel();
            g.WaitFor(() => round.IsAlive() && round.Redeem.DialogShowing, "the redeem answer");
            Assert.StartsWith("Redeem " + score + " Points :  ", round.txt_redeemMesssage!.Value);
            Assert.Equal(score, server.BalanceOf(DemoEmail));

            using var http = new HttpClient();
            var page = await http.GetStringAsync(MainMenu.PageUrl("&page=wallet"));
            Assert.Contains("<p class=\"balance\">" + score.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " <span>coins</span>", page);

            g.WaitFor(() => g.Host.Scenes.ActiveName == BubbleShooterScenes.LevelMapSceneName, "the map");
            g.Host.Advance(1f);
            SceneObject.FindFirst<LevelSelectController>()!.BackToHomeScene();
            g.Host.Step(2);
            SceneObject.FindFirst<HomeScene>()!.GotoLevelScene();
            g.WaitFor(() => g.Host.Scenes.ActiveName == "GameMenu", "the hub");
            g.Host.Step(2);
            SceneObject.FindFirst<MainMenu>()!.Logout();
            g.WaitFor(() => g.Host.Scenes.ActiveName == "Vantiro-Main", "the login scene");
        }
        var stored = File.ReadAllText(Path.Combine(folder, "PlayerPrefs.txt"));
        Assert.Contains("LevelHighScore-1 : " + score + " : System.Int32", stored);

        // The next start over the same folder: the map offers level 2 and shows level 1's stars.
        using (var g = new HubBubble(server.BaseUrl, folder))
        {
            g.Host.LoadScene(BubbleShooterScenes.LevelMapSceneName);
            g.Host.Advance(3f);
            var map = SceneObject.FindFirst<LevelSelectController>()!;
            Assert.Equal([1, 2], map.Buttons.Where(b => b.Responding).Select(b => b.ID));
            Assert.NotEqual("0/360", map.StarCounterDisplay!.Value);
            LevelSelectController.ShowPlayDialog(1);
            g.Host.Step(2);
            Assert.Equal("Best: " + score.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), map.HighScoreText!.Value);
        }
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
