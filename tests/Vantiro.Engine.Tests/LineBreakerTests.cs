using Vantiro.Engine.UI;

namespace Vantiro.Engine.Tests;

/// <summary>The one line breaker: what the desktop draws and what fitting measures.</summary>
public class LineBreakerTests
{
    // Every character is 10 px wide.
    private static float Ten(int _) => 10f;

    // text, width (0: no wrapping), the lines joined by '|', the widest unbreakable run
    [Theory]
    [InlineData("hello world", 0f, "hello world", 50f)]
    [InlineData("hello world", 60f, "hello|world", 50f)]
    [InlineData("hello world again", 115f, "hello world|again", 50f)]
    [InlineData("one\ntwo three", 60f, "one|two|three", 50f)]              // '\n' always breaks
    [InlineData("one\r\ntwo\r\n\nend", 0f, "one|two||end", 30f)]           // "\r\n" is one break, wrapped or not
    [InlineData("one\r\ntwo three", 60f, "one|two|three", 50f)]
    [InlineData("end\n", 50f, "end|", 30f)]                                // a closing '\n' opens an empty line
    [InlineData("abcdefghij", 40f, "abcd|efgh|ij", 100f)]                  // a word wider than the box breaks between characters
    [InlineData("开始游戏吧", 30f, "开始游|戏吧", 10f)]                     // CJK breaks between any two characters
    [InlineData("Play 开始游戏", 70f, "Play 开始|游戏", 40f)]               // and between a word and CJK
    [InlineData("go   far", 30f, "go|far", 30f)]                          // spaces at a break disappear
    [InlineData("trail   ", 200f, "trail", 50f)]                           // trailing spaces are not part of a wrapped line
    [InlineData("trail   ", 0f, "trail   ", 50f)]                          // unwrapped, the line is as written
    [InlineData("", 50f, "", 0f)]
    public void Lines_break_at_newlines_spaces_and_between_cjk(string text, float width, string expected, float widestWord)
    {
        var lines = LineBreaker.Lines(text, width, Ten);
        Assert.Equal(expected, string.Join("|", lines));

        // Fitting measures with the same lines: their count, the widest, and the run no break may split.
        var size = TextFit.Size(text, width, Ten, 12f, out var word);
        Assert.Equal(lines.Count * 12f, size.Y);
        Assert.Equal(lines.Max(l => LineBreaker.Width(l, Ten)), size.X);
        Assert.Equal(widestWord, word);
    }

    [Fact]
    public void A_character_outside_the_basic_plane_is_one_character()
    {
        var lines = LineBreaker.Lines("ab 😀😀", 30f, Ten);
        Assert.Equal(["ab", "😀😀"], lines);
    }
}
