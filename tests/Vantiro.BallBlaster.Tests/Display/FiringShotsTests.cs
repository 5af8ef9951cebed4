using Xunit.Abstractions;

namespace Vantiro.BallBlaster.Tests.Display;

/// <summary>The cannon in the real window fires while Space is held: bullets drawn up the field after, none before.</summary>
[Trait("Category", "Display")]
public class FiringShotsTests(ITestOutputHelper output)
{
    [DisplayFact]
    public void Holding_space_starts_the_round_and_fires_volleys_up_the_field()
    {
        var dir = AppRunner.TempDir();
        string At(string file) => Path.Combine(dir, file);
        File.WriteAllLines(At("fire.txt"),
            ["frames 30", "wait 1", "shot " + At("idle.png"), "shot " + At("idle.json"), "hold Space 1.5", "shot " + At("firing.png"), "shot " + At("firing.json"), "quit"]);
        var (code, log) = AppRunner.Run(TimeSpan.FromSeconds(90), "--seed", "7", "--lockstep", "--data-dir", At("data"),
            "--scene", "3_BallBlaster_GameScene", "--script", At("fire.txt"));
        output.WriteLine(log);
        Assert.True(code == 0, log);
        Assert.Contains("stone spawned: ", log);           // the hold pressed: the round started

        static List<DrawnCommand> Bullets(DrawnFrame f) => f.Sprites.Where(s => s.Sprite == "bullet").ToList();
        var idle = DrawnFrame.Read(At("idle.json"));
        Assert.Empty(Bullets(idle));
        idle.AssertShown("TapToStart", "UpgradesButton");
        var firing = DrawnFrame.Read(At("firing.json"));
        var bullets = Bullets(firing);
        // Volleys of three, several of them on their way up between the top of the field and the cannon.
        Assert.True(bullets.Count >= 6, $"{bullets.Count} bullets drawn after holding Space");
        Assert.True(bullets.Select(b => MathF.Round(b.Box.Centre.Y / 100f)).Distinct().Count() >= 2, "bullets at one height only");
        Assert.All(bullets, b => Assert.InRange(b.Box.Centre.Y, 0f, 1100f));
        firing.AssertShown("CurrentScore", "PauseButton");
    }
}
