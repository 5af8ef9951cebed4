/*
 * Turns script text into the ordered command list that ScriptRunner plays. ParseFile reads the
 * file and passes its text to Parse, which sends each line to ParseLine and drops the nulls.
 * ParseLine works in stages: type and shot take the raw rest of the line, then the comment is cut,
 * tap takes what remains as one name, and the other commands split it into arguments. The first
 * bad line throws a ScriptException and no list is returned; the host calls this before it opens
 * the window, so it can exit early.
 */
using System.Globalization;
using System.Numerics;
using Vantiro.Engine;

namespace Vantiro.Desktop.Automation;

/// <summary>
/// Reads automation scripts: one command a line, blank lines and lines starting with '#' ignored. Commands other
/// than <c>type</c> and <c>shot</c> may end with a '#' comment. Every line is checked before anything runs, so a
/// typo at the end of a script does not leave a half-played session behind.
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// Only the unknown-command message reads this list; the switches in ParseLine decide what is
    /// accepted. A new command needs a case there, a ScriptCommandKind, a branch in
    /// ScriptRunner.Run and its name here.
    /// </summary>
    public static readonly IReadOnlyList<string> CommandNames =
        ["wait", "frames", "click", "tap", "down", "move", "up", "drag", "key", "hold", "type", "shot", "quit"];

    /// <summary>
    /// I/O and access errors become a ScriptException, the one type the host catches around this
    /// call. Messages from parsing carry the file name without its folder.
    /// </summary>
    public static List<ScriptCommand> ParseFile(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"Cannot read script '{path}': {e.Message}");
        }
        return Parse(text, Path.GetFileName(path));
    }

    public static List<ScriptCommand> Parse(string text, string source = "script")
    {
        var list = new List<ScriptCommand>();
        // Windows line ends are reduced first; otherwise a '\r' would stay at the end of the text
        // that 'type' enters.
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Blank and comment lines are counted though they yield no command, so the number in a
            // message matches the line in an editor.
            var cmd = ParseLine(lines[i], i + 1, source);
            if (cmd != null) list.Add(cmd);
        }
        return list;
    }

    /// <summary>One line, or null for a blank or comment line.</summary>
    public static ScriptCommand? ParseLine(string raw, int line = 1, string source = "script")
    {
        // Only the start is trimmed, because trailing spaces belong to the text of 'type'.
        var trimmed = raw.TrimStart();
        if (trimmed.Length == 0 || trimmed[0] == '#') return null;
        var space = trimmed.IndexOfAny([' ', '\t']);
        var name = (space < 0 ? trimmed : trimmed[..space]).ToLowerInvariant();
        // Just one separator is dropped, so 'type' followed by two spaces and "hi" types " hi".
        var rest = space < 0 ? "" : trimmed[(space + 1)..];
        string Where() => $"{source}:{line}";

        // These two commands come before the comment is cut, since '#' may be part of typed text
        // or of a file name.
        switch (name)
        {
            case "type":
                // The rest of the line exactly, spaces and '#' included.
                if (rest.Length == 0) throw new ScriptException($"{Where()}: 'type' needs the text to type.");
                return new ScriptCommand(ScriptCommandKind.Type, line) { Text = rest };
            case "shot":
            {
                var file = rest.Trim();
                if (file.Length == 0) throw new ScriptException($"{Where()}: 'shot' needs a file name, e.g. 'shot out/menu.png'.");
                // The ending is checked without regard to case, and it matters later: the runner
                // writes a .json name through FrameSnapshot and sends other names to the sink as a
                // screenshot.
                if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && !file.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                    throw new ScriptException($"{Where()}: 'shot' writes a PNG file, or the frame's draw list for a .json name; the name must end with .png or .json (got '{file}').");
                return new ScriptCommand(ScriptCommandKind.Shot, line) { Text = file };
            }
        }

        // The '#' needs no space before it: "click 10 20#menu" reads as "click 10 20".
        var hash = rest.IndexOf('#');
        if (hash >= 0) rest = rest[..hash];
        if (name == "tap")
        {
            // The rest of the line is the name: labels have spaces ("Play games"); quotes are optional.
            var target = rest.Trim();
            // Quotes are removed only as a pair, which keeps spaces just inside them. An empty
            // pair leaves an empty name, refused on the next line.
            if (target.Length >= 2 && target[0] == '"' && target[^1] == '"') target = target[1..^1];
            if (target.Length == 0) throw new ScriptException($"{Where()}: usage 'tap NAME' (an object name or a button's label).");
            return new ScriptCommand(ScriptCommandKind.Tap, line) { Text = target, Source = source };
        }
        // Dropping empty entries lets any run of spaces or tabs separate arguments, and ensures
        // that KeyByName, which reads the first character, gets a non-empty name.
        var args = rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);

        switch (name)
        {
            case "wait":
            {
                var n = Numbers(args, 1, "wait SECONDS");
                if (n[0] < 0) throw new ScriptException($"{Where()}: 'wait' needs a duration of 0 seconds or more.");
                return new ScriptCommand(ScriptCommandKind.Wait, line) { Seconds = n[0] };
            }
            case "frames":
            {
                // NumberStyles.None admits digits alone, so "-1", "+3" and "1.5" are refused, as
                // is a number too large for an int.
                if (args.Length != 1 || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frames))
                    throw new ScriptException($"{Where()}: usage 'frames N' with N a whole number of 0 or more.");
                return new ScriptCommand(ScriptCommandKind.Frames, line) { Frames = frames };
            }
            case "click" or "down" or "move" or "up":
            {
                var n = Numbers(args, 2, name + " X Y");
                var kind = name switch
                {
                    "click" => ScriptCommandKind.Click, "down" => ScriptCommandKind.Down,
                    "move" => ScriptCommandKind.Move, _ => ScriptCommandKind.Up,
                };
                return new ScriptCommand(kind, line) { From = new Vector2((float)n[0], (float)n[1]) };
            }
            case "drag":
            {
                var n = Numbers(args, 5, "drag X1 Y1 X2 Y2 SECONDS");
                // Zero is allowed: the runner then makes a single move straight to the end point
                // before it releases.
                if (n[4] < 0) throw new ScriptException($"{Where()}: 'drag' needs a duration of 0 seconds or more.");
                return new ScriptCommand(ScriptCommandKind.Drag, line)
                {
                    From = new Vector2((float)n[0], (float)n[1]), To = new Vector2((float)n[2], (float)n[3]), Seconds = n[4],
                };
            }
            case "key":
            {
                if (args.Length != 1) throw new ScriptException($"{Where()}: usage 'key NAME' (Escape, Enter, Tab, Backspace, F11, a letter or a digit).");
                var key = KeyByName(args[0]) ?? throw new ScriptException($"{Where()}: unknown key '{args[0]}' (Escape, Enter, Tab, Backspace, F1-F12, Space, arrows, letters, digits).");
                return new ScriptCommand(ScriptCommandKind.Key, line) { Key = key };
            }
            case "hold":
            {
                if (args.Length != 2) throw new ScriptException($"{Where()}: usage 'hold KEY SECONDS'.");
                var key = KeyByName(args[0]) ?? throw new ScriptException($"{Where()}: unknown key '{args[0]}' (Escape, Enter, Tab, Backspace, F1-F12, Space, arrows, letters, digits).");
                // The duration is parsed here rather than by Numbers because the first argument is
                // a key name. The finite check is needed since TryParse accepts "NaN" and
                // "Infinity".
                if (!double.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0)
                    throw new ScriptException($"{Where()}: 'hold' needs a duration of 0 seconds or more (usage 'hold KEY SECONDS').");
                return new ScriptCommand(ScriptCommandKind.Hold, line) { Key = key, Seconds = s, Source = source };
            }
            case "quit":
                if (args.Length != 0) throw new ScriptException($"{Where()}: 'quit' takes no arguments.");
                return new ScriptCommand(ScriptCommandKind.Quit, line);
            default:
                throw new ScriptException($"{Where()}: unknown command '{name}' (known: {string.Join(", ", CommandNames)}).");
        }

        // Demands exactly the given count and throws at the first value that is not a finite
        // number, so callers can index the result without checks. The invariant culture makes '.'
        // the decimal point on every machine: "1.5" and "1e2" pass, "1,5" does not.
        double[] Numbers(string[] a, int count, string usage)
        {
            if (a.Length != count) throw new ScriptException($"{Where()}: usage '{usage}'.");
            var result = new double[count];
            for (var i = 0; i < count; i++)
                if (!double.TryParse(a[i], NumberStyles.Float, CultureInfo.InvariantCulture, out result[i]) || !double.IsFinite(result[i]))
                    throw new ScriptException($"{Where()}: '{a[i]}' is not a number (usage '{usage}').");
            return result;
        }
    }

    /// <summary>Key names as a person writes them: "Escape"/"Esc", "Enter"/"Return", "F11", "a", "7", any engine key name.</summary>
    public static Key? KeyByName(string name)
    {
        if (name.Length == 1)
        {
            var c = char.ToUpperInvariant(name[0]);
            // Counts on the engine's letter keys being consecutive, as the digit keys must be
            // below: 'c' is 'A' + 2, hence Key.A + 2.
            if (c is >= 'A' and <= 'Z') return Key.A + (c - 'A');
            if (c is >= '0' and <= '9') return Key.D0 + (c - '0');
            return null;
        }
        // Aliases that are not left to the enum lookup below; lower-casing makes "ESC" and "Esc"
        // equal.
        switch (name.ToLowerInvariant())
        {
            case "esc" or "back": return Key.Escape;
            case "return": return Key.Enter;
        }
        // Enum.TryParse also accepts numbers such as "65", so the first character must be a
        // letter. IsDefined rejects values that match no member, which a comma-separated list of
        // names can produce, and None counts as unknown.
        return char.IsLetter(name[0]) && Enum.TryParse<Key>(name, ignoreCase: true, out var k) && k != Key.None && Enum.IsDefined(k) ? k : null;
    }
}
