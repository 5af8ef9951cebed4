using System.Numerics;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.UI;

namespace Vantiro.Engine.Tests;

/// <summary>The readability audit (Vantiro.Testing) on two tiny screens, one made to fail every rule and one to pass.</summary>
public class ReadabilityTests
{
    private static readonly Color Sun = Color.Hex("#FFC928");

    /// <summary>White on a bright yellow button, a 16 px hint, a 40 × 40 close button, a label half on white.</summary>
    private static HeadlessHost BadScreen()
    {
        var host = new HeadlessHost();
        var root = Canvas.Create().Object;
        UIFactory.FullPanel(root, "Backdrop", Color.Hex("#FFF3C4"));
        UIFactory.Button(root, "Play", "Play", new Vector2(300, 100), new Vector2(0, 200), color: Sun, textColor: Color.White);
        UIFactory.Label(root, "Hint", "Tap to start", 16, new Vector2(400, 40), new Vector2(0, 80), color: Color.Hex("#222222"));
        // Made by hand: the factory's buttons are never smaller than the theme's target.
        UIFactory.Panel(root, "Close", new Vector2(40, 40), new Vector2(300, 560), color: Color.Hex("#333333")).AddComponent<Button>();
        var dark = UIFactory.Panel(root, "Dark", new Vector2(200, 60), new Vector2(-100, -200), color: Color.Black);
        UIFactory.Label(root, "Split", "Half and half", 30, new Vector2(400, 60), new Vector2(0, -200), color: Color.White);
        Assert.NotNull(dark);
        host.Step();
        return host;
    }

    /// <summary>Dark panel, white 32 px texts, a big dark button, a dimming veil under large text.</summary>
    private static HeadlessHost GoodScreen()
    {
        var host = new HeadlessHost();
        var root = Canvas.Create().Object;
        UIFactory.FullPanel(root, "Backdrop", Color.Hex("#102040"));
        UIFactory.Label(root, "Title", "Welcome", 32, new Vector2(400, 60), new Vector2(0, 300), color: Color.White);
        UIFactory.Button(root, "Go", "Go", new Vector2(200, 80), color: Color.Hex("#0B3D91"), textColor: Color.White);
        host.Step();
        return host;
    }

    [Fact]
    public void A_known_bad_screen_gives_one_finding_per_fault_with_where_and_how_much()
    {
        using var host = BadScreen();
        var findings = Readability.Audit(host);

        var play = Assert.Single(findings, f => f.Rule == "contrast" && f.Text == "Play");
        Assert.EndsWith("Play/Text", play.Where);
        Assert.InRange(play.Measured, 1.0, 2.0);                 // white on #FFC928 is about 1.5:1
        Assert.Equal(Readability.MinContrast, play.Required);
        var hint = Assert.Single(findings, f => f.Rule == "size");
        Assert.Equal(("Tap to start", 16.0), (hint.Text, hint.Measured));
        var close = Assert.Single(findings, f => f.Rule == "target");
        Assert.Equal(("Canvas/Close", 40.0), (close.Where, close.Measured));
        // White text half over black and half over the pale backdrop: the pale half decides.
        var split = Assert.Single(findings, f => f.Text == "Half and half");
        Assert.True(split.Measured < 1.2, split.ToString());
        Assert.Equal(4, findings.Count);
        Assert.Contains("contrast: Canvas/Play/Text \"Play\": ", play.ToString());
    }

    [Fact]
    public void A_known_good_screen_has_no_finding_and_exemptions_need_a_reason()
    {
        using (var host = GoodScreen()) Readability.Assert(DrawnFrame.Of(host));

        using var bad = BadScreen();
        var frame = DrawnFrame.Of(bad);
        Assert.Empty(Readability.Audit(frame,
            new Exemption("Play", "the sun button is being restyled"), new Exemption("Tap to start", "decoration"),
            new Exemption("Close", "the cross keeps a 90 px hit area"), new Exemption("Canvas/Split", "a test of the worst point")));
        Assert.Throws<ArgumentException>(() => Readability.Audit(frame, new Exemption("Play", " ")));
        var e = Assert.ThrowsAny<Exception>(() => Readability.Assert(frame));
        Assert.Contains("4 readability finding(s)", e.Message);
    }

    [Theory]
    // veil alpha over white under white text, font size, whether it passes: 50 % black gives about 3.9:1
    [InlineData(0.5f, 32f, false)]
    [InlineData(0.5f, 40f, true)]                                 // large text needs 3:1
    [InlineData(0.8f, 32f, true)]
    public void Contrast_is_measured_against_the_sprites_under_the_text_by_their_alpha(float veil, float size, bool passes)
    {
        using var host = new HeadlessHost();
        var root = Canvas.Create().Object;
        UIFactory.FullPanel(root, "White", Color.White);
        UIFactory.FullPanel(root, "Veil", Color.Black.WithAlpha(veil));
        UIFactory.Label(root, "T", "Score", size, new Vector2(300, 80), color: Color.White);
        host.Step();
        Assert.Equal(passes, !Readability.Audit(host).Any(f => f.Rule == "contrast"));
    }

    [Theory]
    // WCAG 2 reference values
    [InlineData("#000000", "#FFFFFF", 21.0)]
    [InlineData("#767676", "#FFFFFF", 4.54)]
    [InlineData("#777777", "#FFFFFF", 4.48)]
    [InlineData("#FFFFFF", "#FFFFFF", 1.0)]
    public void The_contrast_ratio_is_the_wcag_one(string a, string b, double ratio)
    {
        Assert.Equal(ratio, Readability.ContrastRatio(Color.Hex(a), Color.Hex(b)), 2);
    }
}
