using Xunit.Abstractions;

namespace Vantiro.BallBlaster.Tests.Display;

/// <summary>The ball blaster in the real window (test.sh runs these under Xvfb), played by a planned script and shot.</summary>
[Trait("Category", "Display")]
public class SessionShotsTests(ITestOutputHelper output)
{
    public static readonly string[] Shots = ["1-waiting", "2-upgrades", "3-volley", "4-split", "5-paused", "6-game-over"];

    [DisplayFact]
    public void A_signed_in_session_shows_waiting_upgrades_volley_split_pause_and_the_redeemed_game_over()
    {
        var dir = Environment.GetEnvironmentVariable("BLASTER_SHOTS") is { Length: > 0 } keep ? keep : AppRunner.TempDir();
        Directory.CreateDirectory(dir);
        var data = Path.Combine(dir, "data");
        output.WriteLine("screenshots in " + dir);

        // First start: sign in with the demo account the login form offers, so the session is stored.
        AppRunner.SignInWithDemo(dir, data);

        string Shot(string name) => Path.Combine(dir, name + ".png");
        // The window's press may fall on another phase of the 0.02 s physics step: the first seed whose plan splits
        // a medium stone in all six phases.
        var seed = Enumerable.Range(7, 24).FirstOrDefault(s =>
        {
            var p = SessionPlan.Make(s, Shot);
            return p.Split && Enumerable.Range(0, 6).All(k => SessionPlan.Replay(s, p.Script, k).Split);
        });
        Assert.True(seed != 0, "no seed from 7 to 30 gives a plan that splits a medium stone in every phase");
        output.WriteLine("seed " + seed);
        var plan = SessionPlan.Make(seed, Shot);
        var play = Path.Combine(dir, "play.txt");
        File.WriteAllLines(play, plan.Script);

        var (code, log) = AppRunner.Run(TimeSpan.FromSeconds(240), "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--lockstep", "--data-dir", data, "--scene", "3_BallBlaster_GameScene", "--script", play);
        output.WriteLine(log);
        Assert.True(code == 0, log);
        foreach (var name in Shots)
        {
            var png = PngImage.Read(Shot(name));
            Assert.Equal((720, 1280), (png.Width, png.Height));
            Assert.True(png.DistinctColours() > 20, name + " is (nearly) one colour");
        }
        // What the frames drew: the named objects where the layout puts them, every text inside its box.
        var waiting = DrawnFrame.Read(SessionPlan.FrameOf(Shot("1-waiting")));
        waiting.AssertShown("Title", "TapToStart", "HowTo", "UpgradesButton", "PauseButton", "SoundButton");
        waiting.AssertTextsInTheirBoxes();
        var upgrades = DrawnFrame.Read(SessionPlan.FrameOf(Shot("2-upgrades")));
        upgrades.AssertShown("UpgradeScreen/Card", "SpeedTab", "PowerTab", "SpeedTab/Content/Open", "UpgradeButton", "CloseButton", "Note");
        upgrades.AssertTextsInTheirBoxes();
        Assert.Contains(upgrades.Texts, t => t.Text == "450");                 // one speed upgrade bought
        var end = DrawnFrame.Read(SessionPlan.FrameOf(Shot("6-game-over")));
        end.AssertShown("GameOverScreen/Place/Card", "TapToPlayAgain", "Score", "CurrentScore");
        end.AssertTextsInTheirBoxes();

        // The same seed brings the same stones as the plan, and the window's round splits a medium stone too.
        var spawned = log.Split('\n').Where(l => l.Contains("stone spawned: ")).Select(l => l[(l.IndexOf("stone spawned: ", StringComparison.Ordinal) + 15)..].Split(' ')[0]).ToList();
        Assert.Equal(plan.Spawns.Take(5), spawned.Take(5));
        Assert.Contains("stone broken: MediumStone", log);
        var over = log.IndexOf("game over", StringComparison.Ordinal);
        Assert.True(over >= 0, "the round ended");
        Assert.Contains("\"code\":\"S001\"", log[over..]);
    }
}
