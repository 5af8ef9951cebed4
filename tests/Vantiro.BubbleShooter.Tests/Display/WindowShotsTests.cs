/*
 * Runs the app once with a script that walks through the game's windows and saves a picture and a
 * JSON draw list of each. After every completed frame OpenByKey looks for F5 to F8 and opens the
 * windows the script cannot reach by tapping, so the keys in the script and in OpenByKey must
 * agree. When the app has quit, the test reads the saved files back by name; Shots, the script and
 * Expected share these names. A bad exit code or a nearly blank picture fails at once, while
 * layout and readability problems are gathered over all shots and reported together.
 */
using BubbleShooter;
using Vantiro.Engine;
using Xunit.Abstractions;

namespace Vantiro.BubbleShooter.Tests.Display;

/// <summary>Every window of the game in the real window, opened by name (the round's end windows through test keys) and shot.</summary>
[Trait("Category", "Display")]
public class WindowShotsTests(ITestOutputHelper output)
{
    /// <summary>
    /// A name added here needs a Shot step in the script, which writes its two files, and an entry
    /// in Expected, or the lookup by name throws.
    /// </summary>
    public static readonly string[] Shots =
        ["w01-home", "w02-home-settings", "w03-map", "w04-dialog", "w05-level1", "w06-pause", "w07-game-settings", "w08-lose", "w09-endless-win", "w10-win", "w11-redeem"];

    /// <summary>The shots go to BUBBLE_SHOTS when it is set (a folder kept for comparing), else to a temporary folder.</summary>
    [DisplayFact]
    public void Every_window_opens_and_is_shot()
    {
        var dir = Environment.GetEnvironmentVariable("BUBBLE_SHOTS") is { Length: > 0 } keep ? keep : AppRunner.TempDir();
        Directory.CreateDirectory(dir);
        // The player data stays out of the shots folder, so a folder kept through BUBBLE_SHOTS
        // holds no saved progress.
        var data = Path.Combine(AppRunner.TempDir(), "data");
        output.WriteLine("screenshots in " + dir);
        // Gives two script lines in one string, the picture and the draw list; they are split
        // again when the script file is written.
        string Shot(string name) => "shot " + Path.Combine(dir, name + ".png") + "\nshot " + Path.Combine(dir, name + ".json");
        // Each step relies on the window the last one left open: the settings are closed before
        // Resume is tapped, and F5 to F8 come only after PlayButton, because OpenByKey does
        // nothing outside a level.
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
        File.WriteAllLines(play, script.SelectMany(l => l.Split('\n')));
        var logFile = Path.Combine(dir, "run.log");
        // Run returns once the script quits. Runtime is read inside the handler, at each frame,
        // not when the handler is attached.
        var code = Vantiro.App.AppMain.Run(["--seed", "7", "--data-dir", data, "--scene", BubbleShooterScenes.HomeSceneName, "--script", play, "--offline", "--log", logFile],
            host => host.FrameCompleted += () => OpenByKey(host.Runtime!.Input));
        var log = File.ReadAllText(logFile);
        // Checked before any picture is read: a run that broke off may leave shots missing, or
        // older ones in a kept folder. The log is the failure message.
        Assert.True(code == 0, log);
        var problems = new List<string>();
        foreach (var name in Shots)
        {
            var png = PngImage.Read(Path.Combine(dir, name + ".png"));
            Assert.True(png.DistinctColours() > 20, name + " is (nearly) one colour");
            // What the frame drew, from the app's own draw list: the window's parts where their layout puts them,
            // texts inside their boxes, and the readability rules with the real font's measures.
            var frame = DrawnFrame.Read(Path.Combine(dir, name + ".json"));
            // NotShown gives a text for a part that is not where it should be; OfType drops the
            // nulls of the others.
            problems.AddRange(Expected[name].Select(frame.NotShown).OfType<string>().Select(p => name + ": " + p));
            // World texts (the level numbers, the bullets left) have no box to stay in.
            problems.AddRange(frame.TextsOutOfTheirBoxes().Where(p => !p.EndsWith("in a box of 0 × 0", StringComparison.Ordinal)).Select(p => name + ": " + p));
            problems.AddRange(Readability.Audit(frame, Exemptions).Select(f => name + ": " + f));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Passed to the audit of every shot, so an exemption holds in all windows, not just in the one
    /// that needed it.
    /// </summary>
    private static readonly Exemption[] Exemptions =
    [
        new("PauseButton/Text", "the pause button is switched off (and dimmed) while a window shows over it"),
        new("Banner/Tag", "the hub's house banner under the game, not one of its screens"),
        new("Banner/Text", "the hub's house banner under the game, not one of its screens"),
    ];

    /// <summary>What each shot must show where its layout puts it.</summary>
    private static readonly Dictionary<string, string[]> Expected = new()
    {
        ["w01-home"] = ["Header/Title", "Menu/LevelsButton", "Menu/EndlessButton", "Menu/Best", "Menu/OptionsButton", "UIs/BackButton"],
        ["w02-home-settings"] = ["OptionMenu/Panel/Title", "Sound/SoundLabel", "Sound/SoundOn", "OptionMenu/Panel/Close"],
        ["w03-map"] = ["TopBar/BackButton", "TopBar/Title", "TopBar/StarCounter"],
        ["w04-dialog"] = ["ConfirmPlayMenu/Panel/LevelText", "ConfirmPlayMenu/Panel/HighScore", "Buttons/CloseButton", "Buttons/PlayButton"],
        ["w05-level1"] = ["TopBar/PauseButton", "Middle/LevelLabel", "Middle/Score", "Middle/StarBar", "TopBar/SquirrelCount"],
        ["w06-pause"] = ["PauseMenu/Panel/Title", "PauseMenu/Panel/Resume", "PauseMenu/Panel/Settings", "PauseMenu/Panel/Replay", "PauseMenu/Panel/Home"],
        ["w07-game-settings"] = ["OptionMenu/Panel/Title", "Sound/SoundOn", "OptionMenu/Panel/Close"],
        ["w08-lose"] = ["LoseMenu/Panel/Title", "LoseMenu/Panel/Text", "LoseMenu/Panel/Buttons/Replay", "LoseMenu/Panel/Buttons/Home"],
        ["w09-endless-win"] = ["EndlessWinMenu/Panel/Subtitle", "EndlessWinMenu/Panel/Score", "EndlessWinMenu/Panel/Buttons/Next", "EndlessWinMenu/Panel/Buttons/Home"],
        ["w10-win"] = ["WinMenu/Panel/Title", "Stars/Star0", "Stars/Star1", "WinMenu/Panel/Score", "WinMenu/Panel/Next", "WinMenu/Panel/Buttons/Replay", "WinMenu/Panel/Buttons/Home"],
        ["w11-redeem"] = ["gb_RedeemDialog/Card/Message"],
    };

    /// <summary>F5 to F8 open the round's end windows and a redeem answer, which no short script reaches by playing.</summary>
    private static void OpenByKey(InputState input)
    {
        var scene = SceneObject.FindFirst<GameSceneController>();
        var g = GameplayController.Instance;
        if (scene == null || g == null) return;
        // The windows are opened directly, so nothing else closes the one before; without this
        // they would pile up in the shots.
        void HideAll()
        {
            foreach (var w in new[] { scene.PauseMenu, scene.WinMenu, scene.EndlessWinMenu, scene.LoseMenu, scene.OptionMenu }) w?.SetActive(false);
        }
        // gameEnded stays true for the windows after this one, which do not set it themselves.
        if (input.KeyWentDown(Key.F5)) { HideAll(); g.gameEnded = true; scene.ShowLose(); }
        if (input.KeyWentDown(Key.F6)) { HideAll(); if (g.txtEndlessWinScore != null) g.txtEndlessWinScore.Value = "212,480"; scene.ShowEndlessWin(3); }
        if (input.KeyWentDown(Key.F7))
        {
            HideAll();
            if (g.txtWinScore != null) g.txtWinScore.Value = "18,250";
            if (g.txtWinHighScore != null) g.txtWinHighScore.Value = "Best: 21,400";
            // Stars 0 and 1 are on and any further one is off, which matches Star0 and Star1 in
            // Expected.
            for (var i = 0; i < g.StarDisplay.Length; i++) g.StarDisplay[i].SetActive(i < 2);
            scene.ShowWin();
        }
        // No HideAll here: the answer comes up over the win window, with the same 18250 points as
        // its score.
        if (input.KeyWentDown(Key.F8)) { g.RedeemScoreValue = 18250; g.RedeemSuccess("18250 points are in your wallet.", "S001"); }
    }
}
