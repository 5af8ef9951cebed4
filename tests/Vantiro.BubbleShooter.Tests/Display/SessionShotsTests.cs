using Xunit.Abstractions;

namespace Vantiro.BubbleShooter.Tests.Display;

/// <summary>The bubble shooter in the real window (test.sh runs these under Xvfb), played by a script and shot.</summary>
[Trait("Category", "Display")]
public class SessionShotsTests(ITestOutputHelper output)
{
    private static readonly string[] Shots = ["01-home", "02-map", "03-guide", "04-thunder", "04b-thunder", "05-pause", "05b-redeem", "06-map", "07-dialog", "08-level1", "09-pop", "09b-fall", "09c-combo", "10-win", "11-redeem", "12-map-walk", "12b-map-next", "13-endless-danger", "14-home", "15-hub"];

    /// <summary>What the scripted shots must show where their layout puts it (the player's own shots, 09*, have no draw list).</summary>
    private static readonly (string Shot, string[] Shown)[] Probes =
    [
        ("01-home", ["Menu/LevelsButton", "Menu/EndlessButton", "UIs/BackButton"]),
        ("02-map", ["TopBar/BackButton", "TopBar/StarCounter"]),
        ("05-pause", ["PauseMenu/Panel/Resume", "PauseMenu/Panel/Home"]),
        ("07-dialog", ["ConfirmPlayMenu/Panel/LevelText", "Buttons/PlayButton", "Buttons/CloseButton"]),
        ("08-level1", ["TopBar/PauseButton", "Middle/Score", "TopBar/SquirrelCount"]),
        ("10-win", ["WinMenu/Panel/Score", "WinMenu/Panel/Next", "WinMenu/Panel/Buttons/Home"]),
        ("11-redeem", ["gb_RedeemDialog/Card/Message"]),
        ("12b-map-next", ["ConfirmPlayMenu/Panel/LevelText", "Buttons/PlayButton"]),
        ("13-endless-danger", ["Messages/Danger", "HUDBGEndless/RescuedCaption"]),
        ("14-home", ["Menu/LevelsButton"]),
    ];

    /// <summary>
    /// A returning player (levels 1 to 16 open, stars on 1 to 15) signs in, opens the game from the hub, fires a
    /// thunder bubble on level 16 with a bank shot after aiming at a wall with the keys, goes home through the pause
    /// menu (the redeem answer shows), picks level 1 with the keys, wins it (a player in the app shoots through the
    /// pointer; the pop, a fall and a combo are shot as they happen), sees the stars, the redeem
    /// answer over the interstitial and the squirrel icon walking to level 2, waits in endless mode until the board
    /// is in danger, and goes back to the hub. With seed 7 the bullets come out the same on every run.
    /// </summary>
    [DisplayFact]
    public void A_session_from_the_hub_shows_map_guide_thunder_win_redeem_endless_danger_and_the_hub_again()
    {
        var dir = AppRunner.TempDir();
        var data = Path.Combine(dir, "data");
        output.WriteLine("screenshots in " + dir);

        AppRunner.SignInWithDemo(dir, data);

        var progress = Enumerable.Range(2, 15).Select(l => $"LevelUnlocked-{l} : True : System.Boolean")
            .Concat(Enumerable.Range(1, 15).Select(l => $"LevelStar-{l} : {(l % 3 == 0 ? 2 : 3)} : System.Int32"));
        File.WriteAllText(Path.Combine(data, "PlayerPrefs.txt"), string.Join(" ; ", progress));

        string Shot(string name) => Path.Combine(dir, name + ".png");
        var script = new List<string>();
        script.Add("frames 30");
        script.Add("wait 4");
        script.Add("tap Play games");
        script.Add("wait 1");
        script.Add("tap Bubble Shooter");
        script.Add("wait 3");
        script.Add("shot " + Shot("01-home"));
        script.Add("tap LevelsButton");
        script.Add("wait 3");
        script.Add("shot " + Shot("02-map"));
        script.Add("click 610 730 # level 16 (a world object on the map)");
        script.Add("wait 1");
        script.Add("tap PlayButton");
        script.Add("wait 6");
        script.AddRange(Enumerable.Repeat("key Left", 10));
        script.Add("wait 0.3");
        script.Add("shot " + Shot("03-guide"));
        script.Add("click 542 688 # aim off the right wall next to a thunder bubble (the playfield)");
        script.Add("wait 0.5");
        script.Add("shot " + Shot("04-thunder"));
        script.Add("wait 0.5");
        script.Add("shot " + Shot("04b-thunder"));
        script.Add("wait 2");
        script.Add("tap PauseButton");
        script.Add("wait 0.5");
        script.Add("shot " + Shot("05-pause"));
        script.Add("tap Home");
        script.Add("wait 1.6");
        script.Add("shot " + Shot("05b-redeem"));
        script.Add("wait 9");
        script.Add("shot " + Shot("06-map"));
        script.AddRange(Enumerable.Repeat("key Down", 16));
        script.Add("key Enter # the highlighted level");
        script.Add("wait 1");
        script.Add("shot " + Shot("07-dialog"));
        script.Add("tap PlayButton");
        script.Add("wait 6");
        script.Add("shot " + Shot("08-level1"));
        script.Add("wait 75 # the player in the app wins level 1");
        script.Add("shot " + Shot("10-win"));
        script.Add("tap Next");
        script.Add("wait 1.6");
        script.Add("shot " + Shot("11-redeem"));
        script.Add("wait 5.4");
        script.Add("tap Close # the interstitial");
        script.Add("wait 1.9");
        script.Add("shot " + Shot("12-map-walk"));
        script.Add("wait 2.5");
        script.Add("shot " + Shot("12b-map-next"));
        script.Add("tap CloseButton # the play dialog");
        script.Add("wait 0.5");
        script.Add("tap BackButton # back home");
        script.Add("wait 3");
        script.Add("tap EndlessButton");
        script.Add("wait 31");
        script.Add("shot " + Shot("13-endless-danger"));
        script.Add("key Escape # pause");
        script.Add("wait 0.5");
        script.Add("tap Home");
        script.Add("wait 8");
        script.Add("shot " + Shot("14-home"));
        script.Add("tap BackButton # back to the hub");
        script.Add("wait 2");
        script.Add("shot " + Shot("15-hub"));
        script.Add("quit");
        var play = Path.Combine(dir, "play.txt");
        // Each scripted shot also writes what its frame drew, for the probes below.
        File.WriteAllLines(play, script.SelectMany(l => l.StartsWith("shot ", StringComparison.Ordinal) ? new[] { l, Path.ChangeExtension(l, ".json") } : [l]));
        var logFile = Path.Combine(dir, "run.log");
        var player = new LevelPlayer(level: 1, Shot("09-pop"), Shot("09b-fall"), Shot("09c-combo"));
        // In this process, as the runner starts the app: the session key beside the data.
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.GetFullPath(data) + "-config");
        int code;
        try
        {
            code = Vantiro.App.AppMain.Run(["--seed", "7", "--data-dir", data, "--scene", "Vantiro-Main", "--script", play, "--log", logFile],
                host => host.FrameCompleted += () => player.Frame(host));
        }
        finally { Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config); }
        var log = File.ReadAllText(logFile);
        output.WriteLine(log);
        Assert.True(code == 0, log);
        foreach (var name in Shots)
        {
            var png = PngImage.Read(Shot(name));
            Assert.Equal((720, 1280), (png.Width, png.Height));
            Assert.True(png.DistinctColours() > 20, name + " is (nearly) one colour");
        }
        var problems = new List<string>();
        foreach (var (name, shown) in Probes)
        {
            var frame = DrawnFrame.Read(Path.ChangeExtension(Shot(name), ".json"));
            problems.AddRange(shown.Select(frame.NotShown).OfType<string>().Select(p => name + ": " + p));
            // World texts (the level numbers, the bullets left) have no box to stay in.
            problems.AddRange(frame.TextsOutOfTheirBoxes().Where(p => !p.EndsWith("in a box of 0 × 0", StringComparison.Ordinal)).Select(p => name + ": " + p));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Contains("Redeem Message : ", log);
        Assert.True(player.Shots > 1, "level 1 took " + player.Shots + " shots");
        var stored = File.ReadAllText(Path.Combine(data, "PlayerPrefs.txt"));
        Assert.Contains("LevelHighScore-1 : ", stored);
        Assert.Contains("LevelUnlocked-2 : True : System.Boolean", stored);
        Assert.True(log.LastIndexOf("Scene loaded: GameMenu", StringComparison.Ordinal) > log.LastIndexOf("Scene loaded: 2_BubbleShooter_HomeScene", StringComparison.Ordinal));
    }
}
