using BallBlaster;
using Vantiro.Engine;
using Xunit.Abstractions;

namespace Vantiro.BallBlaster.Tests.Scene;

/// <summary>
/// Every screen and window of the game (it has one language), audited from the headless draw list: text contrast
/// against what is drawn under it, text size and click targets. All findings of every screen are printed at once.
/// </summary>
public class ReadabilityTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_screen_and_window_reads_with_enough_contrast_size_and_target()
    {
        var findings = new List<string>();
        using var g = new BlasterHost { Answer = (string.Join(" ", Enumerable.Repeat("Your points were credited to the wallet", 4)), "S001") };
        // The title's box spans stars a few pixels wide: its outlined letters themselves stand on the dark sky (9.7:1).
        var title = new Exemption("Ball Blaster", "stars a few pixels wide inside the title's box; the letters stand on the dark sky");
        void Audit(string screen)
        {
            g.Host.Step();
            // The stones' hit points belong to the play field (world text with a dark outline the audit does not
            // count), not to a screen: left to the field's art.
            var onStones = g.Stones.Where(st => st.Object.ActiveInHierarchy).Select(st => st._hpText!.Text).ToHashSet();
            findings.AddRange(Readability.Audit(g.Host, title)
                .Where(f => !(f.Where.StartsWith("text at", StringComparison.Ordinal) && onStones.Contains(f.Text)))
                .Select(f => screen + ": " + f));
        }

        Audit("waiting");
        g.ClickButton("UpgradesButton");
        Audit("upgrades, speed tab");
        g.ClickButton("PowerTab");
        Audit("upgrades, power tab");
        g.ClickButton("CloseButton");
        g.ClickButton("SoundButton");                      // off: the switch shows its stroke
        g.Start();
        g.Host.Advance(1.1f);                              // the hint has faded out
        Audit("playing, sound off");
        g.Host.Back();
        Audit("pause, sound off");
        g.ClickButton("LeaveButton");
        Audit("quit panel");
        g.Host.Back();
        g.Host.Back();
        g.Score.BulletHitStone(1234567);
        g.Crash();
        Audit("game over with the redeem answer");
        Assert.True(g.Shown("RedeemPanel"));

        foreach (var f in findings) output.WriteLine(f);
        Assert.True(findings.Count == 0, $"{findings.Count} readability finding(s):\n" + string.Join("\n", findings));
    }
}
