/*
 * Feeds script text to ScriptParser and checks the commands it returns or the ScriptException it
 * throws. Good scripts are checked by the kind of each command and then by its arguments, picked
 * by position in the list. Bad ones are checked by words in the message and by the source name and
 * line number in front of it. Comments and blank lines yield no command but still count as lines.
 */
using System.Numerics;
using Vantiro.Desktop.Automation;
using Vantiro.Engine;

namespace Vantiro.Desktop.Tests;

public class ScriptParserTests
{
    [Fact]
    public void Parses_every_command_with_its_arguments()
    {
        // The raw string drops the indentation of its closing quotes, so commands start at the
        // beginning of their lines, and both spaces after "type" are really there.
        var script = """
            # a comment, then a blank line

            wait 0.5
            frames 3   # trailing comments are allowed on numeric commands
            click 100 200.5
            down 1 2
            move 3 4
            up 5 6
            drag 10 20 30 40 0.25
            key Escape
            key a
            key 7
            key F11
            type  hello # not a comment
            shot out/menu #1.png
            QUIT
            """;
        var c = ScriptParser.Parse(script);

        Assert.Equal(
            [ScriptCommandKind.Wait, ScriptCommandKind.Frames, ScriptCommandKind.Click, ScriptCommandKind.Down, ScriptCommandKind.Move,
             ScriptCommandKind.Up, ScriptCommandKind.Drag, ScriptCommandKind.Key, ScriptCommandKind.Key, ScriptCommandKind.Key,
             ScriptCommandKind.Key, ScriptCommandKind.Type, ScriptCommandKind.Shot, ScriptCommandKind.Quit],
            c.Select(x => x.Kind));
        Assert.Equal(0.5, c[0].Seconds);
        Assert.Equal(3, c[1].Frames);
        Assert.Equal(new Vector2(100, 200.5f), c[2].From);
        Assert.Equal(new Vector2(5, 6), c[5].From);
        Assert.Equal((new Vector2(10, 20), new Vector2(30, 40), 0.25), (c[6].From, c[6].To, c[6].Seconds));
        // Key names match in any case, and a single digit is accepted for a member that cannot
        // start with one: "7" gives Key.D7.
        Assert.Equal([Key.Escape, Key.A, Key.D7, Key.F11], c.Skip(7).Take(4).Select(x => x.Key));
        // One space ends the command word and the second belongs to the text.
        Assert.Equal(" hello # not a comment", c[11].Text);   // the rest of the line, exactly
        Assert.Equal("out/menu #1.png", c[12].Text);
        Assert.Equal(3, c[0].Line);
    }

    // line, words the error must contain
    [Theory]
    [InlineData("jump 1 2", "unknown command 'jump'")]
    [InlineData("wait", "usage 'wait SECONDS'")]
    [InlineData("wait -1", "0 seconds or more")]
    [InlineData("wait soon", "'soon' is not a number")]
    [InlineData("wait NaN", "is not a number")]
    [InlineData("frames 2.5", "whole number")]
    [InlineData("click 10", "usage 'click X Y'")]
    [InlineData("click 10 20 30", "usage 'click X Y'")]
    [InlineData("drag 1 2 3 4", "usage 'drag X1 Y1 X2 Y2 SECONDS'")]
    [InlineData("key", "usage 'key NAME'")]
    [InlineData("key Hyper", "unknown key 'Hyper'")]
    [InlineData("key 12", "unknown key '12'")]
    [InlineData("type", "needs the text")]
    [InlineData("shot", "needs a file name")]
    [InlineData("shot out.jpg", "must end with .png")]
    [InlineData("quit now", "takes no arguments")]
    [InlineData("tap", "usage 'tap NAME'")]
    [InlineData("tap   # only a comment", "usage 'tap NAME'")]
    [InlineData("tap \"\"", "usage 'tap NAME'")]
    [InlineData("hold Space", "usage 'hold KEY SECONDS'")]
    [InlineData("hold Hyper 1", "unknown key 'Hyper'")]
    [InlineData("hold Space -1", "0 seconds or more")]
    [InlineData("hold Space long", "0 seconds or more")]
    public void Bad_lines_fail_with_a_clear_message(string line, string expected)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse("wait 0\n" + line, "s.txt"));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("s.txt:2:", e.Message);
    }

    [Fact]
    public void Tap_takes_the_rest_of_the_line_as_its_name_and_hold_a_key_and_seconds()
    {
        // A trailing comment is dropped along with the spaces before it, and so are quotes around
        // the name. Zero seconds are valid for hold, where negative ones are not.
        var c = ScriptParser.Parse("tap Play games   # the menu's first button\ntap \"Log in\"\ntap PlayButton\nhold Space 2.5\nhold right 0", "s.txt");
        Assert.Equal([ScriptCommandKind.Tap, ScriptCommandKind.Tap, ScriptCommandKind.Tap, ScriptCommandKind.Hold, ScriptCommandKind.Hold], c.Select(x => x.Kind));
        Assert.Equal(["Play games", "Log in", "PlayButton"], c.Take(3).Select(x => x.Text));
        Assert.Equal(("s.txt", 1), (c[0].Source, c[0].Line));
        Assert.Equal((Key.Space, 2.5), (c[3].Key, c[3].Seconds));
        Assert.Equal((Key.Right, 0.0), (c[4].Key, c[4].Seconds));
    }

    [Fact]
    public void A_missing_file_is_a_script_error()
    {
        // The new Guid gives a name that does not exist. The failed read must arrive as a
        // ScriptException, so callers can treat it like a syntax error.
        var e = Assert.Throws<ScriptException>(() => ScriptParser.ParseFile(Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".txt")));
        Assert.Contains("Cannot read script", e.Message);
    }
}
