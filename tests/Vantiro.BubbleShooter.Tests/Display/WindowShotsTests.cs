using BubbleShooter;
using Vantiro.Engine;
using Xunit.Abstractions;

namespace Vantiro.BubbleShooter.Tests.Display;

/// <summary>Every window of the game in the real window, opened by name (the round's end windows through test keys) and shot.</summary>
[Trait("Category", "Display")]
public class WindowShotsTests(ITestOutputHelper output)
{
    public static readonly string[] Shots =
        ["w01-home", "w02-home-settings", "w03-map", "w04-dialog", "w05-level1", "w06-pause", "w07-game-settings", "w08-lose", "w09-endless-win", "w10-win", "w11-redeem"];

    /// <summary>The shots go to BUBBLE_SHOTS when it is set (a folder kept for comparing), else to a temporary folder.</summary>
    [DisplayFact]
    public void Every_window_opens_and_is_shot()
    {
        var dir = Environment.GetEnvironmentVariable("BUBBLE_SHOTS") is { Length: > 0 } keep ? keep : AppRunner.TempDir();
        Directory.CreateDirectory(dir);
        var data = Path.Combine(AppRunner.TempDir(), "data");
        output.WriteLine("screenshots in " + dir);
        string Shot(string name) => "shot " + Path.Combine(dir, name + ".png");
        string[] script =
        [
            "frames 30", "wait 3", Shot("w01-home"),
            "tap OptionsButton", "wait 0.6", Shot("w02-home-settings"),
            "tap Close", "wait 0.3", "tap LevelsButton", "wait 3", Shot("w03-map"),
            "key Enter # level 1", "wait 1", Shot("w04-dialog"),
            "tap PlayButton", "wait 6", Shot("w05-level1"),
            "tap PauseButton", "wait 0.6", Shot("w06-pause"),
            "tap Settings", "wait 0.6", Shot("w07-game-settings"),
            "tap Close", "wait 0.3", "tap Resume", "wait 0.3",
            "key F5 # the lose window", "wait 0.6", Shot("w08-lose"),
            "key F6 # the endless win window", "wait 0.6", Shot("w09-endless-win"),
            "key F7 # the win window", "wait 1.2", Shot("w10-win"),
            "key F8 # a redeem answer", "wait 0.5", Shot("w11-redeem"),
            "quit",
        ];
        var play = Path.Combine(dir, "windows.txt");
        File.WriteAllLines(play, script);
        var logFile = Path.Combine(dir, "run.log");
        var code = Vantiro.App.AppMain.Run(["--seed", "7", "--data-dir", data, "--scene", BubbleShooterScenes.HomeSceneName, "--script", play, "--offline", "--log", logFile],
            host => host.FrameCompleted += () => OpenByKey(host.Runtime!.Input));
        var log = File.ReadAllText(logFile);
        Assert.True(code == 0, log);
        foreach (var name in Shots)
        {
            var png = PngImage.Read(Path.Combine(dir, name + ".png"));
            Assert.True(png.DistinctColours() > 20, name + " is (nearly) one colour");
        }
    }

    /// <summary>F5 to F8 open the round's end windows and a redeem answer, which no short script reaches by playing.</summary>
    private static void OpenByKey(InputState input)
    {
        var scene = SceneObject.FindFirst<GameSceneController>();
        var g = GameplayController.Instance;
        if (scene == null || g == null) return;
        void HideAll()
        {
            foreach (var w in new[] { scene.PauseMenu, scene.WinMenu, scene.EndlessWinMenu, scene.LoseMenu, scene.OptionMenu }) w?.SetActive(false);
        }
        if (input.KeyWentDown(Key.F5)) { HideAll(); g.gameEnded = true; scene.ShowLose(); }
        if (input.KeyWentDown(Key.F6)) { HideAll(); if (g.txtEndlessWinScore != null) g.txtEndlessWinScore.Value = "212,480"; scene.ShowEndlessWin(3); }
        if (input.KeyWentDown(Key.F7))
        {
            HideAll();
            if (g.txtWinScore != null) g.txtWinScore.Value = "18,250";
            if (g.txtWinHighScore != null) g.txtWinHighScore.Value = "Best: 21,400";
            for (var i = 0; i < g.StarDisplay.Length; i++) g.StarDisplay[i].SetActive(i < 2);
            scene.ShowWin();
        }
        if (input.KeyWentDown(Key.F8)) { g.RedeemScoreValue = 18250; g.RedeemSuccess("18250 points are in your wallet.", "S001"); }
    }
}
