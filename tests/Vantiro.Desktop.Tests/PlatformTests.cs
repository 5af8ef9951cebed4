/*
 * Tests the desktop platform services without a visible window: reachability, the device id,
 * opening links, log lines, vibration and the window shake. Make builds a DesktopPlatform whose
 * network state is supplied by the test and whose output goes to _out, so the asserts can read
 * what was logged. Platforms made in one test share the folder _dir, which is how a later one sees
 * what an earlier one stored. WindowShake is tested by itself, with times passed in instead of a
 * clock.
 */
using Vantiro.Engine;
using Vantiro.Engine.Platform;

namespace Vantiro.Desktop.Tests;

public sealed class PlatformTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vantiro-platform-").FullName;
    private readonly StringWriter _out = new();

    public void Dispose() { try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } }

    /// <summary>
    /// With the defaults an interface is up and the offline switch is off. A test changes only what
    /// it is about.
    /// </summary>
    private DesktopPlatform Make(bool offline = false, Func<bool>? loopback = null, bool interfaceUp = true, string? logFile = null) =>
        new(new DesktopOptions { DataFolder = _dir, Offline = offline, ServerIsLoopback = loopback, Hidden = true, LogFile = logFile },
            () => interfaceUp, _out);

    // offline switch, server on loopback, a non-loopback interface up → reachability
    [Theory]
    [InlineData(false, false, true, Reachability.ViaLocalNetwork)]
    [InlineData(false, true, false, Reachability.ViaLocalNetwork)]
    [InlineData(false, false, false, Reachability.NotReachable)]
    [InlineData(true, true, true, Reachability.NotReachable)]
    public void Reachability_follows_the_network_unless_forced_offline(bool offline, bool loopback, bool up, Reachability expected)
    {
        using var p = Make(offline, () => loopback, up);
        // The offline switch wins over everything. Otherwise a server on loopback or an interface
        // that is up is enough.
        Assert.Equal(expected, p.Reachability);
    }

    [Fact]
    public void The_offline_switch_works_at_run_time_and_a_failing_loopback_check_counts_as_remote()
    {
        // With no interface up, only the loopback check could make the server reachable, so
        // NotReachable shows that the exception counted as a no.
        using var p = Make(loopback: () => throw new InvalidOperationException("no config"), interfaceUp: false);
        Assert.Equal(Reachability.NotReachable, p.Reachability);
        Assert.Contains("loopback check failed", _out.ToString());

        using var q = Make(loopback: () => true);
        // Loopback and interface both say yes for q, so the switch alone causes the change, and
        // clearing it takes effect at once.
        q.Offline = true;
        Assert.Equal(Reachability.NotReachable, q.Reachability);
        q.Offline = false;
        Assert.Equal(Reachability.ViaLocalNetwork, q.Reachability);
    }

    [Fact]
    public void The_device_id_is_kept_across_runs_and_replaced_when_unreadable_the_bad_one_set_aside()
    {
        string first;
        using (var p = Make()) first = p.DeviceId;
        Assert.True(Guid.TryParse(first, out _));
        // The first platform is gone by now, so an equal id can only have come from the data
        // folder.
        using (var p = Make()) Assert.Equal(first, p.DeviceId);

        File.WriteAllText(Path.Combine(_dir, DesktopPlatform.DeviceIdFile), "garbage");
        using (var p = Make())
        {
            Assert.NotEqual(first, p.DeviceId);
            Assert.True(Guid.TryParse(p.DeviceId, out _));
        }
        Assert.Contains("device id could not be read (not an id); moved aside", _out.ToString());
        // Exactly one file was set aside, and its content is untouched, so the unreadable id can
        // still be inspected.
        Assert.Equal("garbage", File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, DesktopPlatform.DeviceIdFile + ".corrupt-*"))));
    }

    [Fact]
    public void Urls_other_than_web_links_are_refused_and_queries_stay_out_of_the_log()
    {
        using var p = Make();
        p.OpenUrl("https://example.test/profile?token=SECRET123#top");
        p.OpenUrl("file:///etc/passwd");
        p.OpenUrl("--help");
        p.OpenUrl("javascript:alert(1)");
        p.OpenUrl("file:///home/SECRET456/game-login?token=SECRET456");
        // A token the web page must get byte for byte, although Uri would escape some of it.
        p.OpenUrl("http://127.0.0.1:5080/game-login?token=SECRET789|%7e{x}&page=wallet");

        // Only the two web links are recorded, each character as passed in, including the query
        // and the fragment.
        Assert.Equal(["https://example.test/profile?token=SECRET123#top", "http://127.0.0.1:5080/game-login?token=SECRET789|%7e{x}&page=wallet"], p.OpenedUrls);
        var log = _out.ToString();
        // Each token used above contains this word, so one check covers opened and refused links
        // alike.
        Assert.DoesNotContain("SECRET", log);
        Assert.Contains("https://example.test/profile (query hidden)", log);
        Assert.Contains("Open URL (not launched in this run): http://127.0.0.1:5080/game-login, page wallet", log);
        // Two file links, the option-like text and the javascript link make four refusals.
        Assert.Equal(4, log.Split('\n').Count(l => l.Contains("Refused to open")));
    }

    [Fact]
    public void Each_log_entry_is_one_line_on_the_output_and_in_the_log_file()
    {
        var file = Path.Combine(_dir, "logs", "run.log");
        using (var p = Make(logFile: file))
        {
            // A line break becomes a space and a bar. The three spaces that follow in the
            // pattern's gap are the stack trace's own indent. Without a source name the column
            // shows a dash.
            p.WriteLog(LogLevel.Error, "boom\n   at Somewhere()\n   at Elsewhere()");
            p.WriteLog(LogLevel.Info, "plain");
            p.WriteLog(LogLevel.Warning, "APIManager", "[not a tag] Login failed : 401");
        }
        // Read only after the platform is disposed, so that the log file is closed and complete.
        var lines = File.ReadAllLines(file);
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} ERROR -            boom \|    at Somewhere\(\) \|    at Elsewhere\(\)$", lines[0]);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} INFO  -            plain$", lines[1]);
        // The line stands exactly as written after the time, level and source columns.
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} WARN  APIManager   \[not a tag\] Login failed : 401$", lines[2]);
        Assert.Equal(3, _out.ToString().TrimEnd('\n').Split('\n').Length);
    }

    [Theory]
    [InlineData("gc : {\"a\":\"x\rINFO  -  forged\"}", "gc : {\"a\":\"x\\x0DINFO  -  forged\"}")]
    [InlineData("\u001b[2Jcleared", "\\x1B[2Jcleared")]
    [InlineData("tab\tand \u0085 next line", "tab\\x09and \\x85 next line")]
    [InlineData("Zoë 🎲 ok", "Zoë 🎲 ok")]
    // A right-to-left override makes "txt.exe" read "exe.txt"; isolates and embeddings reorder as well.
    [InlineData("file \u202Eexe.txt", "file \\u202Eexe.txt")]
    [InlineData("\u2066a\u2067b\u2068c\u2069 \u202A\u202B\u202C\u202D", "\\u2066a\\u2067b\\u2068c\\u2069 \\u202A\\u202B\\u202C\\u202D")]
    // Zero-width space, joiners and marks, a word joiner, a byte-order mark, a line separator.
    [InlineData("pay\u200Bpal\u200C\u200D\u200E\u200F\u2060\uFEFF\u2028x", "pay\\u200Bpal\\u200C\\u200D\\u200E\\u200F\\u2060\\uFEFF\\u2028x")]
    public void Control_characters_in_a_line_are_shown_not_obeyed(string line, string shown)
    {
        // A fixed time makes the whole line predictable: 6 milliseconds are printed as 006.
        var text = DesktopPlatform.FormatLine(LogLevel.Info, "APIManager", line, new DateTime(2026, 1, 2, 3, 4, 5, 6));
        Assert.Equal("03:04:05.006 INFO  APIManager   " + shown, text);
        // A source name from outside is cleaned the same way.
        Assert.Contains("\\u202Eevil", DesktopPlatform.FormatLine(LogLevel.Info, "\u202Eevil", "x", default));
    }

    [Fact]
    public void Only_the_game_over_vibration_shakes()
    {
        using var p = Make();
        var shakes = 0;
        p.ShakeRequested += () => shakes++;
        p.Vibrate(VibrationStrength.Light);
        p.Vibrate(VibrationStrength.GameOver);
        Assert.Equal(1, shakes);
        // The light vibration is still recorded. It just raises no shake.
        Assert.Equal([VibrationStrength.Light, VibrationStrength.GameOver], p.Vibrations);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_window_shake_decays_and_stays_still_when_motion_is_reduced(bool reduce)
    {
        var shake = new WindowShake(() => reduce);
        shake.Start(10.0);
        // Samples 27 frames at 60 per second, from the start to 26 / 60, about 0.43 seconds later.
        var moved = Enumerable.Range(0, 27).Select(i => shake.Offset(10.0 + i / 60.0).Length()).ToArray();
        // Reduced motion demands exactly zero in every sample. Otherwise one sample beyond half of
        // WindowShake.Pixels is enough, since the offset varies and decays.
        if (reduce) Assert.All(moved, d => Assert.Equal(0f, d));
        else Assert.True(moved.Max() > WindowShake.Pixels / 2, $"largest {moved.Max()}");
        // At the end time itself the window must be back in place and the shake over, in both
        // cases, or it would be left displaced.
        Assert.Equal(0f, shake.Offset(10.0 + WindowShake.Seconds).Length());
        Assert.False(shake.Active(10.0 + WindowShake.Seconds));
    }
}
