using Xunit.Abstractions;

namespace Vantiro.Slicing.Tests.Display;

/// <summary>
/// The slicing game in the real window (test.sh runs these under Xvfb), played by a script and shot: the menu in
/// landscape, swipes with the blade trail, cuts, combos, a bomb's shake and fringe, the end of the round with the
/// redeem answer, the chill mode, the pause menu and the hub again in portrait after the exit.
/// </summary>
[Trait("Category", "Display")]
public class SessionShotsTests(ITestOutputHelper output)
{
    // Canvas points of the landscape screens (1280 × 720).
    private const string RegularBall = "435 378", ChillBall = "845 378";
    private static readonly int[] Rows = [220, 330, 440, 560, 270, 500];

    /// <summary>One fast stroke across the screen (about 6,000 px/s), optionally shot while the blade is down.</summary>
    private static IEnumerable<string> Stroke(int row, bool leftToRight, string? shot = null)
    {
        var (from, to) = leftToRight ? (20, 1260) : (1260, 20);
        yield return $"down {from} {row}";
        for (var i = 1; i <= 12; i++)
        {
            yield return $"move {from + (to - from) * i / 12} {row + (leftToRight ? 3 : -3) * i}";
            if (i == 8 && shot != null) yield return "shot " + shot;
        }
        yield return $"up {to} {row + (leftToRight ? 36 : -36)}";
    }

    /// <summary>A zigzag over the whole screen in half a second: every ball in the air is cut within one combo window.</summary>
    private static IEnumerable<string> Zigzag(string? shot = null)
    {
        yield return "down 20 150";
        for (var k = 1; k <= 30; k++)
        {
            yield return $"move {20 + 1240 * k / 30} {((k / 2) % 2 == 0 ? 150 : 620)}";
            if (k == 26 && shot != null) yield return "shot " + shot;
        }
        yield return "up 1260 400";
    }

    private static string Cut(string at)
    {
        var p = at.Split(' ').Select(int.Parse).ToArray();
        return $"drag {p[0] - 110} {p[1]} {p[0] + 110} {p[1]} 0.15";
    }

    // Seed 4 throws two balls first and two balls with a bomb next, so the round scores before a bomb can end it.
    [DisplayFact]
    public void A_session_plays_both_modes_and_returns_to_the_hub_in_portrait()
    {
        var dir = AppRunner.TempDir();
        var data = Path.Combine(dir, "data");
        output.WriteLine("screenshots in " + dir);
        string Shot(string name) => Path.Combine(dir, name + ".png");
        string Frame(string name) => Path.Combine(dir, name + ".json");
        // What these frames should show, read from the app's own draw list and UI tree.
        var shown = new Dictionary<string, string[]>
        {
            ["01-menu"] = ["Hub", "TitlePlate/Title", "Settings", "PreviousBackground", "NextBackground", "Tutorial"],
            ["20-end-17"] = ["GameOverPanel", "Lives", "PauseMenu", "Restart", "SlicingMenu", "BackToHub", "QuitApp", "MusicSlider"],
            ["33-chill"] = ["ScorePlate", "ChillScore", "Exit", "Pause"],
            ["34-paused"] = ["PauseMenu", "Resume", "Restart", "SlicingMenu", "BackToHub", "QuitApp", "MusicSlider"],
            ["35-exit-dialog"] = ["Card", "Question", "Yes", "No"],
        };
        string ShotOf(string name) => shown.ContainsKey(name) ? $"shot {Shot(name)}\nshot {Frame(name)}" : "shot " + Shot(name);

        // First start: sign in with the demo account the login form offers, so the session is stored.
        AppRunner.SignInWithDemo(dir, data);

        var s = new List<string> { "frames 30", "wait 1", ShotOf("01-menu"), "tap NextBackground", "wait 0.4",
            "shot " + Shot("02-menu-background"), Cut(RegularBall) + " # the Regular start ball", "wait 3.9" };
        for (var i = 0; i < 24; i++) s.AddRange(Stroke(Rows[i % Rows.Length], i % 2 == 0, Shot($"10-stroke-{i:00}")));
        for (var i = 0; i < 18; i++) s.AddRange(["wait 0.8", ShotOf($"20-end-{i:00}")]);
        s.AddRange(["tap Slicing menu", "wait 3", "shot " + Shot("30-menu-again"), Cut(ChillBall) + " # the Chill start ball",
            "wait 4", "shot " + Shot("31-chill-hint"), "wait 2"]);
        for (var i = 0; i < 16; i++) s.AddRange([.. Zigzag(Shot($"32-chill-zigzag-{i:00}")), "wait 0.3", "shot " + Shot($"32-chill-after-{i:00}")]);
        s.AddRange(["wait 0.3", ShotOf("33-chill"), "tap Pause", "wait 0.8", ShotOf("34-paused"),
            "tap Back to hub", "wait 0.3", ShotOf("35-exit-dialog"), "tap Yes", "wait 2", "shot " + Shot("40-hub"), "quit"]);
        var play = Path.Combine(dir, "play.txt");
        File.WriteAllLines(play, s);

        var (code, log) = AppRunner.Run(TimeSpan.FromSeconds(240), "--seed", "4", "--data-dir", data, "--scene", "4_Slicing_MenuScene", "--script", play);
        output.WriteLine(log);
        Assert.True(code == 0, log);

        foreach (var name in new[] { "01-menu", "02-menu-background", "10-stroke-03", "20-end-05", "30-menu-again", "33-chill", "34-paused", "35-exit-dialog" })
        {
            var png = PngImage.Read(Shot(name));
            Assert.Equal((1280, 720), (png.Width, png.Height));
            Assert.True(png.DistinctColours() > 20, name + " is (nearly) one colour");
        }
        // The combo pops by the cut and fades out within a second: a frame taken by the clock catches it half
        // transparent over whatever lies under it. Fully shown, it is audited headless on every background.
        Exemption[] FadingCombo = [new("ComboNumber", "the combo is caught mid-fade"), new("ComboWord", "the combo is caught mid-fade"),
            new("Bonus", "the combo is caught mid-fade")];
        var problems = new List<string>();
        foreach (var (name, objects) in shown)
        {
            var frame = DrawnFrame.Read(Frame(name));
            problems.AddRange(objects.Select(frame.NotShown).OfType<string>().Select(p => $"{name}: {p}"));
            // World texts (the start balls' names and notes) have no box to stay in: they take what their text needs.
            problems.AddRange(frame.TextsOutOfTheirBoxes().Where(p => !p.EndsWith("in a box of 0 × 0", StringComparison.Ordinal)).Select(p => $"{name}: {p}"));
            problems.AddRange(Readability.Audit(frame, FadingCombo).Select(f => $"{name}: {f}"));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        var hub = PngImage.Read(Shot("40-hub"));
        Assert.Equal((720, 1280), (hub.Width, hub.Height));

        Assert.Contains("Scene loaded: 4_Slicing_RegularScene", log);
        Assert.Contains("Game Over", log);
        if (!log.Contains("Regular Mode Score : 0", StringComparison.Ordinal)) Assert.Contains("redeem success", log);
        Assert.Contains("Scene loaded: 4_Slicing_ChillScene", log);
        Assert.Contains("WubFaderPrefab(DontDestroyOnLoad)has been destroyed.", log);
        Assert.EndsWith("Scene loaded: GameMenu", log.Split('\n').Last(l => l.Contains("Scene loaded: ", StringComparison.Ordinal)).TrimEnd());
    }
}
