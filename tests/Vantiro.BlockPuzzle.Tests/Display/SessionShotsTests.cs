using Xunit.Abstractions;

namespace Vantiro.BlockPuzzle.Tests.Display;

/// <summary>The block puzzle in the real window (test.sh runs these under Xvfb), played by a script and shot.</summary>
[Trait("Category", "Display")]
public class SessionShotsTests(ITestOutputHelper output)
{
    // Canvas point of the tray's first slot; the classic tray closes up towards it after every drop.
    private const string Slot0 = "120 1012";

    /// <summary>Drags the shape in slot 0 and lets go with the pointer at (x, y); an optional shot before the release.</summary>
    private static IEnumerable<string> Drop(string at, string? shotBeforeRelease = null)
    {
        yield return "down " + Slot0;
        yield return "move 140 990";
        yield return "move 400 700";
        yield return "move " + at;
        if (shotBeforeRelease != null)
        {
            yield return "wait 0.3";
            yield return "shot " + shotBeforeRelease;
        }
        yield return "up " + at;
    }

    [DisplayFact]
    public void A_signed_in_session_shows_preview_cleared_line_pause_and_the_redeemed_game_over()
    {
        var dir = AppRunner.TempDir();
        var data = Path.Combine(dir, "data");
        output.WriteLine("screenshots in " + dir);

        // First start: sign in with the demo account the login form offers, so the session is stored.
        AppRunner.SignInWithDemo(dir, data);

        string Shot(string name) => Path.Combine(dir, name + ".png");
        string Frame(string name) => Path.Combine(dir, name + ".json");
        // Seed 7 deals an L of five, a small corner and a T: placed on (0,5), (3,6) and (5,7) they fill column 7.
        // The timed round's shape goes to the middle of the empty board, where every shape of its list fits.
        var script = new List<string> { "frames 30", "wait 1.5" };
        script.AddRange(Drop("590 440", Shot("1-preview")));
        script.Add("wait 0.8");
        script.AddRange(Drop("607 625"));
        script.Add("wait 0.8");
        script.AddRange(Drop("607 831"));
        script.AddRange(["wait 0.25", "shot " + Shot("2-line-cleared"), "wait 1.2",
            "tap PauseButton", "wait 0.6", "shot " + Shot("3-paused"), "shot " + Frame("3-paused"),
            "tap Modes", "wait 0.6", "tap Mode-TIMED", "wait 1.5", "tap Got it # closes the help", "wait 0.8"]);
        script.AddRange(Drop("360 620"));
        script.AddRange(["wait 62 # the clock runs out", "tap No thanks # no rescue", "wait 4", "shot " + Shot("4-game-over"), "shot " + Frame("4-game-over"), "quit"]);
        var play = Path.Combine(dir, "play.txt");
        File.WriteAllLines(play, script);

        var (code, log) = AppRunner.Run(TimeSpan.FromSeconds(180), "--seed", "7", "--data-dir", data, "--scene", "1_BlockPuzzle_GameScene", "--script", play);
        output.WriteLine(log);
        Assert.True(code == 0, log);
        foreach (var name in new[] { "1-preview", "2-line-cleared", "3-paused", "4-game-over" })
        {
            var png = PngImage.Read(Shot(name));
            Assert.Equal((720, 1280), (png.Width, png.Height));
            Assert.True(png.DistinctColours() > 20, name + " is (nearly) one colour");
        }
        // What the windows showed, from the app's own draw list: each button where the layout put it, every text in
        // its box, and the game's texts readable (the hub's banner below is not this game's to audit).
        var paused = DrawnFrame.Read(Frame("3-paused"));
        paused.AssertShown("Paused/Content/Title", "Paused/Content/Resume", "Paused/Content/Home", "Paused/Content/Modes",
            "Paused/Content/Settings", "Paused/Content/Exit", "Paused/Content/Switches/SoundSwitch/Sound", "Paused/Content/Switches/MusicSwitch/Music");
        paused.AssertTextsInTheirBoxes();
        static bool Of(Finding f, params string[] windows) => windows.Any(w => ("/" + f.Where).Contains("/" + w + "/", StringComparison.Ordinal));
        var findings = Readability.Audit(paused).Where(f => Of(f, "Paused", "GamePlay")).ToList();
        var over = DrawnFrame.Read(Frame("4-game-over"));
        over.AssertShown("GameOver/Content/Title", "GameOver/Content/ScoreBox/Score", "GameOver/Content/Replay", "GameOver/Content/HomeAndRate/Home",
            "GameOver/Content/HomeAndRate/Rate", "RedeemPoints/Content/Message");
        over.AssertTextsInTheirBoxes();
        findings.AddRange(Readability.Audit(over).Where(f => Of(f, "GameOver", "RedeemPoints")));
        foreach (var f in Readability.Audit(paused).Concat(Readability.Audit(over))) output.WriteLine("audit: " + f);
        Assert.True(findings.Count == 0, string.Join("\n", findings));
        Assert.Contains("push Paused", log);
        Assert.Contains("game 1 redeem score : ", log);
        Assert.Contains("\"code\":\"S001\"", log[log.IndexOf("game 1 redeem score", StringComparison.Ordinal)..]);
        Assert.Contains("push RedeemPoints", log);
    }

    [DisplayFact]
    public void A_round_is_played_with_the_keys_alone_in_the_real_window()
    {
        var dir = AppRunner.TempDir();
        var data = Path.Combine(dir, "data");
        output.WriteLine("screenshots in " + dir);
        string Shot(string name) => Path.Combine(dir, name + ".png");
        static IEnumerable<string> Keys(string names) => names.Split(' ').Select(k => "key " + k);

        // Seed 7 deals an L of five, a small corner and a T; then a domino and two corners. Five moves, the last one
        // finishing row 5, a shape put back with Escape, and the pause window opened and closed with Escape.
        var script = new List<string> { "frames 30", "wait 1.5" };
        script.AddRange(Keys("Right Enter Down Down Down Down Down Down Left Left Left Left Enter"));
        script.Add("wait 1");
        script.AddRange(Keys("Right Enter Right Enter"));
        script.Add("wait 1");
        script.AddRange(Keys("Enter Down Down Enter"));
        script.Add("wait 1.2");
        script.AddRange(Keys("Enter Down Down Right Right Enter"));
        script.Add("wait 1");
        script.AddRange(Keys("Right Enter Down Right Right Right"));
        script.AddRange(["frames 2", "shot " + Shot("k1-lines-lit")]);
        script.AddRange(Keys("Enter"));
        script.AddRange(["wait 0.25", "shot " + Shot("k2-line-cleared"), "wait 1"]);
        script.AddRange(Keys("Enter Escape"));
        script.Add("wait 0.6");
        script.AddRange(Keys("Escape"));
        script.AddRange(["wait 0.6", "shot " + Shot("k3-paused")]);
        script.AddRange(Keys("Escape"));
        script.AddRange(["wait 0.6", "quit"]);
        var play = Path.Combine(dir, "keys.txt");
        File.WriteAllLines(play, script);

        var (code, log) = AppRunner.Run(TimeSpan.FromSeconds(120), "--seed", "7", "--data-dir", data, "--scene", "1_BlockPuzzle_GameScene", "--script", play);
        output.WriteLine(log);
        Assert.True(code == 0, log);
        foreach (var name in new[] { "k1-lines-lit", "k2-line-cleared", "k3-paused" })
            Assert.True(PngImage.Read(Shot(name)).DistinctColours() > 20, name + " is (nearly) one colour");
        Assert.Contains("push Paused", log);
        // Quitting saved the round the keys played: five moves, 5 + 4 + 3 + 2 + 3 cells and one line of 10.
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "preferences.json")));
        var saved = prefs.RootElement.GetProperty("GameProgressCLASSIC").GetProperty("v").GetString();
        Assert.Contains("<Score>27</Score>", saved);
        Assert.Contains("<MovesCount>5</MovesCount>", saved);
    }

    [DisplayFact]
    public void Two_lines_broken_at_once_flash_away_with_the_combo_named_and_the_points_popping()
    {
        var dir = AppRunner.TempDir();
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        output.WriteLine("screenshots in " + dir);
        string Shot(string name) => Path.Combine(dir, name + ".png");

        // A saved round: rows 0 and 1 full but for column 7, and a standing domino in the tray. Dropped into that gap
        // it breaks both rows at once.
        var full = "0,0,0,0,0,0,0,-1";
        var empty = "-1,-1,-1,-1,-1,-1,-1,-1";
        var rows = string.Concat(new[] { full, full, empty, empty, empty, empty, empty, empty }.Select(r => "<Row>" + r + "</Row>"));
        var round = "<BoardData><ModeName>CLASSIC</ModeName><BlockData>" + rows + "</BlockData><ShapeInfo>2,-1,-1</ShapeInfo>" +
                    "<Score>14</Score><TotalRescueDone>0</TotalRescueDone><TotalFreeRescueDone>0</TotalFreeRescueDone>" +
                    "<PlacedBombs /><RemainingTime>0</RemainingTime><MovesCount>2</MovesCount></BoardData>";
        File.WriteAllText(Path.Combine(data, "preferences.json"), System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["GameProgressCLASSIC"] = new { t = "s", v = round },
            ["isBasicHelpShown"] = new { t = "i", v = 1 },
        }));

        // The held shape floats 100 px above the pointer and its top cell is half a cell (41 px) above its middle:
        // cell (0, 7) is at (649, 236) on the canvas.
        var script = new List<string> { "frames 30", "wait 1.5", "down " + Slot0, "move 140 990", "move 500 600", "move 649 378",
            "wait 0.3", "shot " + Shot("c1-lines-lit"), "up 649 378", "wait 0.2", "shot " + Shot("c2-combo"), "wait 1.5",
            "shot " + Shot("c3-after"), "quit" };
        var play = Path.Combine(dir, "combo.txt");
        File.WriteAllLines(play, script);

        var (code, log) = AppRunner.Run(TimeSpan.FromSeconds(90), "--data-dir", data, "--scene", "1_BlockPuzzle_GameScene", "--script", play);
        output.WriteLine(log);
        Assert.True(code == 0, log);
        var lit = PngImage.Read(Shot("c1-lines-lit"));
        var combo = PngImage.Read(Shot("c2-combo"));
        var after = PngImage.Read(Shot("c3-after"));
        // Row 0 under the flash is near white; once it has faded the row shows empty cells, darker than both.
        Assert.True(Brightness(combo, 200, 236) > Brightness(after, 200, 236) + 0.3, "no flash over the broken row");
        // The combo's name stands over the board in the accent colour (orange: much more red than blue).
        Assert.True(CountAccent(combo, 180, 420, 540, 520) > 200, "no combo text");
        Assert.True(CountAccent(after, 180, 420, 540, 520) < 50, "the combo text stays");
        Assert.True(lit.DistinctColours() > 20);
    }

    private static double Brightness(PngImage png, int x, int y)
    {
        var (r, g, b) = png.Pixel(x, y);
        return (r + g + b) / (3 * 255.0);
    }

    private static int CountAccent(PngImage png, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = png.Pixel(x, y);
                if (r > 200 && g > 120 && g < 210 && b < 110) n++;
            }
        return n;
    }
}
