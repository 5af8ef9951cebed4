using Xunit.Abstractions;

namespace Vantiro.BallBlaster.Tests.Display;

/// <summary>The cannon in the real window fires while Space is held: bullets above it after, none before.</summary>
[Trait("Category", "Display")]
public class FiringShotsTests(ITestOutputHelper output)
{
    [DisplayFact]
    public void Holding_space_starts_the_round_and_fires_volleys_up_the_field()
    {
        var dir = AppRunner.TempDir();
        var idle = Path.Combine(dir, "idle.png");
        var firing = Path.Combine(dir, "firing.png");
        var script = Path.Combine(dir, "fire.txt");
        File.WriteAllLines(script, ["frames 30", "wait 1", "shot " + idle, "hold Space 1.5", "shot " + firing, "quit"]);
        var (code, log) = AppRunner.Run(TimeSpan.FromSeconds(90), "--seed", "7", "--lockstep", "--data-dir", Path.Combine(dir, "data"),
            "--scene", "3_BallBlaster_GameScene", "--script", script);
        output.WriteLine(log);
        Assert.True(code == 0, log);
        Assert.Contains("stone spawned: ", log);           // the hold pressed: the round started

        // Bullets are the bright orange-yellow strokes in the cannon's column above it (the field is dark blue), read
        // between the waiting screen's title and button and between the button and the cannon: 360 px of a volley
        // every 250 px or so.
        static int BulletPixels(PngImage png)
        {
            var n = 0;
            foreach (var y in Enumerable.Range(420, 210).Concat(Enumerable.Range(895, 150)).Where(v => v % 2 == 0))
                for (var x = 336; x < 384; x += 2)
                {
                    var (r, g, b) = png.Pixel(x, y);
                    if (r > 220 && g is > 140 and < 235 && b < 130) n++;
                }
            return n;
        }
        Assert.Equal(0, BulletPixels(PngImage.Read(idle)));
        var shots = BulletPixels(PngImage.Read(firing));
        Assert.True(shots > 40, $"{shots} bullet pixels after holding Space");
    }
}
