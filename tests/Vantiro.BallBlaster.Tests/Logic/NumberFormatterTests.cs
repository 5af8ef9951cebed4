/*
 * Pins the short number text, with its K, M and B suffixes, and the overload that takes the text
 * already shown and hands back that same string when the number still reads alike.
 */
using BallBlaster;

namespace Vantiro.BallBlaster.Tests.Logic;

public class NumberFormatterTests
{
    /// <summary>
    /// 999,999 stays in thousands and rounds up to "1000K" rather than moving on to "1M"; below a
    /// thousand the fraction is cut, so -7.8 gives "-7".
    /// </summary>
    [Theory]
    // number, shown
    [InlineData(999_999f, "1000K")]
    [InlineData(1_000_000f, "1M")]
    [InlineData(-1500f, "-1.5K")]
    [InlineData(999f, "999")]
    [InlineData(1000f, "1K")]
    [InlineData(1200f, "1.2K")]
    [InlineData(2_500_000f, "2.5M")]
    [InlineData(1_234_567_890f, "1.235B")]
    [InlineData(0f, "0")]
    [InlineData(-7.8f, "-7")]
    public void Compact_format(float number, string shown)
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        // A comma-decimal desktop locale must not change the text.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try { Assert.Equal(shown, NumberFormatter.ToKMB(number)); }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
    }

    [Theory]
    // number, text shown now, whether that text is kept
    [InlineData(1240f, "1.2K", true)]
    [InlineData(1260f, "1.2K", false)]
    [InlineData(999_999_000f, "1000M", true)]
    [InlineData(42f, "42", true)]
    [InlineData(42f, null, false)]
    public void Refresh_keeps_the_shown_text_when_it_reads_the_same(float number, string? shown, bool kept)
    {
        var text = NumberFormatter.ToKMB(number, shown);
        Assert.Equal(NumberFormatter.ToKMB(number), text);
        // Compares instances, not contents: 1240 still reads "1.2K" and returns the string passed
        // in, while 1260 rounds to "1.3K" and needs another.
        Assert.Equal(kept, ReferenceEquals(text, shown));
    }
}
