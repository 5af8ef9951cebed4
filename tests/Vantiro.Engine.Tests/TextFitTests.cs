/*
 * Checks how a label with a smallest font size shrinks to fit its box, and when that size is
 * worked out again. Each test puts a label on a canvas, sets MinFontSize, and reads FittedFontSize
 * or the drawn command. Two test measurers replace the runtime's own: one counts its calls, to
 * show when a stored size is reused, and the other lets the glyph width and the generation change
 * separately.
 */
using System.Numerics;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.UI;

namespace Vantiro.Engine.Tests;

public class TextFitTests
{
    /// <summary>
    /// Passes the work on to the approximate measurer, so sizes stay the same and only the number
    /// of calls is added.
    /// </summary>
    private sealed class CountingMeasurer : ITextMeasurer
    {
        private readonly ApproximateTextMeasurer _inner = new();
        public int Calls;
        public Vector2 Measure(string text, float fontSize) { Calls++; return _inner.Measure(text, fontSize); }
    }

    [Theory]
    // text, box, font size, smallest size, wrap, size drawn (0.55 em a character, 1.2 em a line)
    [InlineData("Hello", 200, 50, 32, 10, true, 32)]              // fits as it is
    [InlineData("Hello world", 100, 40, 32, 10, true, 16.5)]      // two lines of 16.5 fill 39.6 of 40
    [InlineData("Hello world", 100, 40, 32, 0, true, 32)]         // no smallest size: never shrinks
    [InlineData("Hello world", 100, 40, 32, 20, true, 20)]        // nothing fits: the smallest size
    [InlineData("Unbreakable", 60, 200, 32, 4, true, 9.5)]        // a word is never split: 11 × 0.55 × 9.5 ≤ 60
    [InlineData("一二三四五六", 70, 60, 32, 8, true, 25)]         // breaks between characters: five and one
    public void A_text_with_a_smallest_size_shrinks_until_it_fits_its_box(string value, float w, float h, float font, float min, bool wrap, float drawn)
    {
        using var host = new HeadlessHost();
        var text = UIFactory.Label(Canvas.Create("UI").Object, "Label", value, font, new Vector2(w, h));
        text.MinFontSize = min;
        text.Wrap = wrap;
        // Expected sizes lie on half points. "Unbreakable" at 10 would need 11 × 0.55 × 10 = 60.5
        // of 60, so it drops to 9.5.
        Assert.Equal(drawn, text.FittedFontSize, 3);
        // The draw command must carry the same size as the property, or the text would be drawn at
        // a size that was never fitted.
        var cmd = host.Draw().Items.ToArray().Single(c => c.Kind == DrawKind.Text);
        Assert.Equal(drawn, cmd.FontSize, 3);
    }

    [Fact]
    public void The_fit_is_measured_again_only_when_the_text_or_its_box_changes()
    {
        using var host = new HeadlessHost();
        var measurer = new CountingMeasurer();   // a generation that never changes
        host.Runtime.TextMeasurer = measurer;
        var text = UIFactory.Label(Canvas.Create("UI").Object, "Label", "Hello world", 32, new Vector2(100, 40));
        text.MinFontSize = 10;

        host.Draw();
        // One fit may measure many times, so the test compares counts before and after and expects
        // no fixed number.
        var first = measurer.Calls;
        Assert.True(first > 0);
        host.Step(5);
        host.Draw();
        host.Draw();
        Assert.Equal(first, measurer.Calls);

        text.Value = "Hello there";
        host.Draw();
        Assert.True(measurer.Calls > first);
        var second = measurer.Calls;
        // At 32 the text is 11 × 0.55 × 32 = 193.6 wide and 38.4 high, so it fits the wider box on
        // one line. Reading the property is enough to trigger the new fit; no draw is needed.
        text.RectTransform!.SizeDelta = new Vector2(300, 40);
        Assert.Equal(32, text.FittedFontSize);
        Assert.True(measurer.Calls > second);
    }

    private sealed class GrowingMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Changing this alone must not cause a new fit; only a different Generation tells the
        /// label that its stored size is out of date.
        /// </summary>
        public float Em = 0.55f;
        public int Generation { get; set; }
        public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * Em, fontSize * 1.2f);
    }

    [Fact]
    public void A_new_measurer_generation_fits_the_text_again()
    {
        using var host = new HeadlessHost();
        var measurer = new GrowingMeasurer();
        host.Runtime.TextMeasurer = measurer;
        var text = UIFactory.Label(Canvas.Create("UI").Object, "Label", "Hello", 32, new Vector2(200, 40));
        text.MinFontSize = 10;
        Assert.Equal(32, text.FittedFontSize);   // 5 × 0.55 × 32 = 88

        measurer.Em = 1.6f;                       // the real glyphs came in wider
        Assert.Equal(32, text.FittedFontSize);   // the same generation: not measured again
        measurer.Generation++;
        Assert.Equal(25, text.FittedFontSize);   // 5 × 1.6 × 25 = 200
    }
}
