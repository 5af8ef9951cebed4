using Xunit.Abstractions;

namespace Vantiro.Slicing.Tests.Display;

/// <summary>
/// What a cut feels like, shot in the real window (chill mode: no bombs, so a seed plays the same): the blade's
/// glowing, tapered trail up to the pointer while a stroke is under way, the halves spinning apart just after a
/// cut, and the combo text after a stroke that cuts a whole salvo.
/// </summary>
[Trait("Category", "Display")]
public class FeedbackShotsTests(ITestOutputHelper output)
{
    [DisplayFact]
    public void A_stroke_shows_its_trail_the_halves_spin_and_a_combo_is_named()
    {
        var dir = AppRunner.TempDir();
        var data = Path.Combine(dir, "data");
        output.WriteLine("screenshots in " + dir);
        string Shot(string name) => Path.Combine(dir, name + ".png");
        AppRunner.SignInWithDemo(dir, data);

        // The first salvo is up about a second after entry: a zigzag over the whole screen within one combo window,
        // shot while the pointer is held at (640, 200) (below the hint's plate, which lies over the play field), then
        // shots of the pieces; zigzags go on over the later salvos.
        var s = new List<string> { "frames 10", "wait 1.1" };
        for (var k = 0; k < 24; k++)
        {
            s.Add("down 20 200");
            for (var i = 1; i <= 24; i++)
            {
                s.Add($"move {20 + 1240 * i / 24} {((i / 2) % 2 == 0 ? 200 : 650)}");
                if (k == 0 && i == 12) s.Add("shot " + Shot("01-trail"));
            }
            s.AddRange(["up 1260 450", "wait 0.1", "shot " + Shot($"{k + 2:00}-pieces"), "wait 0.25", "shot " + Shot($"{k + 2:00}-later")]);
        }
        s.Add("quit");
        var play = Path.Combine(dir, "play.txt");
        File.WriteAllLines(play, s);
        var (code, log) = AppRunner.Run(TimeSpan.FromSeconds(120), "--seed", "4", "--data-dir", data, "--scene", "4_Slicing_ChillScene", "--script", play);
        output.WriteLine(log);
        Assert.True(code == 0, log);

        // The trail: a white core at the pointer and a cyan glow around it, the glow wider than the core.
        var trail = PngImage.Read(Shot("01-trail"));
        var (r, g, b) = trail.Pixel(640, 204);
        Assert.True(r > 200 && g > 200 && b > 200, $"no bright core at the pointer: {r},{g},{b}");
        // A little behind the head (the stroke came up from (590, 650)), beside the white core: the cyan glow.
        var glow = Enumerable.Range(8, 20).Select(dx => trail.Pixel(636 + dx, 250)).ToList();
        Assert.Contains(glow, p => p.B > p.R + 10 && p.G > 120);

        Assert.Contains("Combo ", log);
    }
}
