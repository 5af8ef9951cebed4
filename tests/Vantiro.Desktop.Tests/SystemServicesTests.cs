/*
 * Checks where each system keeps its data and keys, and runs DesktopPlatform.OpenUrl end to end
 * with shell scripts in place of the real page opener. The folder tests hand in lambdas for
 * environment variables and special folders, so the machine's own settings play no part. The
 * opener tests share one path: FakeOpener writes a script into the temporary folder, Make builds a
 * platform around it, OpenUrl starts it, and Await polls the log or a failure queue until an
 * outcome shows. Only after that wait are the files the script recorded read, since the opener
 * runs beside the test.
 */
using System.Collections.Concurrent;
using Vantiro.Engine;
using Vantiro.Engine.Platform;

namespace Vantiro.Desktop.Tests;

/// <summary>The places and services each system gets: folders, and the page opener run as a real process.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SystemServicesTests : IDisposable
{
    /// <summary>
    /// Holds the scripts, what they record and the platform's data folder. xUnit builds a new
    /// instance of the class for each test case, so no case reads the args file of another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("vantiro-system-").FullName;
    /// <summary>
    /// Receives the platform's log, so a test can wait for a line to appear and also check that the
    /// token was not written to it.
    /// </summary>
    private readonly StringWriter _out = new();

    /// <summary>
    /// Swallows just IOException, so a folder that can't be removed doesn't fail a test that
    /// passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } }

    /// <summary>
    /// Read by plain indexing, so a platform that asks for a special folder not listed here fails
    /// the test with KeyNotFoundException instead of getting an empty path.
    /// </summary>
    private static readonly Dictionary<Environment.SpecialFolder, string> Folders = new()
    {
        [Environment.SpecialFolder.UserProfile] = "/home/ada",
        [Environment.SpecialFolder.LocalApplicationData] = @"C:\Users\ada\AppData\Local",
        [Environment.SpecialFolder.ApplicationData] = @"C:\Users\ada\AppData\Roaming",
    };

    // system, environment variable set (name=value or ""), → data folder, key folder
    [Theory]
    [InlineData(DesktopSystem.Linux, "", "/home/ada/.local/share/vantiro", "/home/ada/.config/vantiro/keys")]
    [InlineData(DesktopSystem.Linux, "XDG_DATA_HOME=/xdg/data", "/xdg/data/vantiro", "/home/ada/.config/vantiro/keys")]
    [InlineData(DesktopSystem.Linux, "XDG_CONFIG_HOME=/xdg/config", "/home/ada/.local/share/vantiro", "/xdg/config/vantiro/keys")]
    [InlineData(DesktopSystem.Linux, "XDG_DATA_HOME=relative/data", "/home/ada/.local/share/vantiro", "/home/ada/.config/vantiro/keys")]
    [InlineData(DesktopSystem.MacOS, "XDG_DATA_HOME=/xdg/data", "/home/ada/Library/Application Support/Vantiro", "/home/ada/Library/Application Support/com.vantiro.rewards/keys")]
    public void Each_system_keeps_data_and_keys_in_its_own_places(DesktopSystem system, string variable, string data, string keys)
    {
        // The pattern needs exactly two parts: "XDG_DATA_HOME=/xdg/data" gives a one-entry
        // dictionary, while "" splits into a single empty part and leaves the dictionary empty.
        var env = variable.Split('=') is [var name, var value] ? new Dictionary<string, string> { [name] = value } : [];
        // A name missing from env comes back as null, which plays the unset variable. The row with
        // relative/data expects the default folder: a relative path counts as if nothing were set.
        Assert.Equal(data, DesktopPlatform.DefaultDataFolder(system, n => env.GetValueOrDefault(n), f => Folders[f]));
        Assert.Equal(keys, DesktopPlatform.DefaultKeyFolder(system, n => env.GetValueOrDefault(n), f => Folders[f]));
    }

    [Fact]
    public void Windows_uses_the_local_and_roaming_application_data_folders()
    {
        // Path.Combine on this system joins with '/': compare the parts.
        var data = DesktopPlatform.DefaultDataFolder(DesktopSystem.Windows, _ => null, f => Folders[f]);
        var keys = DesktopPlatform.DefaultKeyFolder(DesktopSystem.Windows, _ => null, f => Folders[f]);
        Assert.Equal(Path.Combine(Folders[Environment.SpecialFolder.LocalApplicationData], "Vantiro"), data);
        Assert.Equal(Path.Combine(Folders[Environment.SpecialFolder.ApplicationData], "Vantiro", "keys"), keys);
        // The variable and the special folder differ on purpose, so the result shows that
        // LOCALAPPDATA is preferred when it is set.
        var fromEnv = DesktopPlatform.DefaultDataFolder(DesktopSystem.Windows, n => n == "LOCALAPPDATA" ? "/mnt/local" : null, f => Folders[f]);
        Assert.Equal(Path.Combine("/mnt/local", "Vantiro"), fromEnv);
    }

    // ---- opening pages -------------------------------------------------------------------------

    private const string WalletUrl = "http://127.0.0.1:5080/game-login?token=SECRET-\"'<>&|{x}&page=wallet";

    /// <summary>
    /// OpenerCommand points at a script, so no real browser starts. Five seconds is ample for a
    /// script that ends at once, so its exit code decides the outcome; the test of a waiting opener
    /// shortens the watch.
    /// </summary>
    private DesktopPlatform Make(string opener) => new(new DesktopOptions { DataFolder = Path.Combine(_dir, "data") }, () => true, _out)
    {
        OpenerCommand = opener,
        OpenerWatch = TimeSpan.FromSeconds(5),
    };

    /// <summary>A stand-in for xdg-open that records its arguments, the page file it got and that file's rights.</summary>
    private string FakeOpener(int exitCode, string stderr = "")
    {
        var script = Path.Combine(_dir, $"opener-{exitCode}.sh");
        // One argument goes on each line of args, so counting lines counts arguments. The page and
        // modes files appear only when the first argument is an existing file; modes then holds
        // the rights of the file and of its folder, as in "600 700 ". Carriage returns are
        // stripped because one after /bin/sh would become part of the interpreter's name and the
        // script would not start.
        File.WriteAllText(script, $"""
            #!/bin/sh
            printf '%s\n' "$@" > '{_dir}/args'
            if [ -f "$1" ]; then cat "$1" > '{_dir}/page'; stat -c '%a' "$1" "$(dirname "$1")" | tr '\n' ' ' > '{_dir}/modes'; fi
            printf '%s' '{stderr}' >&2
            exit {exitCode}
            """.Replace("\r", ""));
        // 0x1C0 is octal 700: read, write and execute for the owner. Without the execute bit the
        // script could not be started as a program.
        File.SetUnixFileMode(script, (UnixFileMode)0x1C0);
        return script;
    }

    /// <summary>
    /// Tries 200 times with 50 ms between, about ten seconds and so longer than the five-second
    /// watch, then throws. A null from the probe means "not yet", hence the class constraint.
    /// </summary>
    private static T Await<T>(Func<T?> probe) where T : class
    {
        for (var i = 0; i < 200; i++)
        {
            if (probe() is { } found) return found;
            Thread.Sleep(50);
        }
        throw new TimeoutException("nothing came");
    }

    /// <summary>
    /// Gives null while no line contains the text, which Await takes as a reason to go on polling.
    /// </summary>
    private string? LogLine(string text) => _out.ToString().Split('\n').FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void A_page_with_a_token_goes_to_the_opener_as_a_private_file_that_forwards_to_the_exact_url()
    {
        // The callback can arrive on another thread while the test sits in Await, so the queue has
        // to be a concurrent one.
        var failures = new ConcurrentQueue<UrlOpenFailure>();
        string? page;
        using (var p = Make(FakeOpener(0)))
        {
            p.ServePagesOnLoopback = false;   // as on macOS when LaunchServices cannot be called
            p.OpenUrl(WalletUrl, failures.Enqueue);
            Await(() => LogLine("Opened in the browser"));
            var args = File.ReadAllLines(Path.Combine(_dir, "args"));
            page = Assert.Single(args);
            // Command lines can be read from the process list, so the argument may carry only the
            // path of the page, not the token.
            Assert.DoesNotContain("SECRET", page);
            Assert.EndsWith(".html", page);
            Assert.Equal("600 700 ", File.ReadAllText(Path.Combine(_dir, "modes")));

            // The token reaches the browser byte for byte, and nothing in it can leave the attribute or the script.
            var html = File.ReadAllText(Path.Combine(_dir, "page"));
            Assert.Contains("content=\"0;url=" + System.Net.WebUtility.HtmlEncode(WalletUrl) + "\"", html);
            // HtmlEncode turns a double quote into &quot;, so the first bare quote after the
            // marker is the end of the attribute and the cut yields the whole encoded URL.
            Assert.Equal(WalletUrl, System.Net.WebUtility.HtmlDecode(html.Split("content=\"0;url=")[1].Split('"')[0]));
            var script = html.Split("location.replace(")[1].Split(");</script>")[0];
            Assert.Equal(WalletUrl, System.Text.Json.JsonSerializer.Deserialize<string>(script));
            // A raw "<" would let a URL containing "</script>" end the script element early; the
            // JSON string has to carry it escaped.
            Assert.DoesNotContain("<", script);
            Assert.True(File.Exists(page));   // kept for the browser to read
        }
        Assert.False(File.Exists(page));      // and gone when the app closes
        Assert.False(Directory.Exists(Path.GetDirectoryName(page)));
        Assert.Empty(failures);
        // Of the query just the page value is logged: "?token=…&page=wallet" becomes ", page
        // wallet".
        Assert.Contains("Opened in the browser: http://127.0.0.1:5080/game-login, page wallet", _out.ToString());
        Assert.DoesNotContain("SECRET", _out.ToString());
    }

    [Fact]
    public async Task On_Linux_a_page_with_a_token_is_a_one_time_loopback_address_served_to_this_user_only()
    {
        using var p = Make(FakeOpener(0));
        p.OpenUrl(WalletUrl, _ => { });
        Await(() => LogLine("Opened in the browser"));
        var address = Assert.Single(File.ReadAllLines(Path.Combine(_dir, "args")));
        Assert.StartsWith("http://127.0.0.1:", address);
        Assert.DoesNotContain("SECRET", address);
        var uri = new Uri(address);
        using var http = new HttpClient();

        // Another path, and another user of this machine (when the test may act as one), get nothing.
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync(new Uri(uri, "/" + new string('0', 32)))).StatusCode);
        // Switching to another user takes root and setpriv; without them this part is skipped and
        // the rest of the test still runs.
        if (Environment.UserName == "root" && File.Exists("/usr/bin/setpriv"))
        {
            // Bash opens the port itself through /dev/tcp after setpriv has dropped to user 65534,
            // so the connection belongs to that user and not to the one running the test.
            var other = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("/usr/bin/setpriv",
                ["--reuid=65534", "--regid=65534", "--clear-groups", "/bin/bash", "-c",
                 $"exec 3<>/dev/tcp/127.0.0.1/{uri.Port}; printf 'GET {uri.AbsolutePath} HTTP/1.0\r\n\r\n' >&3; cat <&3"])
                { RedirectStandardOutput = true, UseShellExecute = false })!;
            // Output is read to its end before waiting for the exit, because a child blocked on a
            // full pipe would not finish.
            var answer = await other.StandardOutput.ReadToEndAsync();
            await other.WaitForExitAsync();
            // The refusal must not use up the single serving: the same address still has to answer
            // this user further down.
            Assert.StartsWith("HTTP/1.1 403", answer);
            Assert.DoesNotContain("SECRET", answer);
            Assert.Contains("Refused the page to a connection of another user", _out.ToString());
        }

        // A browser may open a connection and never use it; the page still comes on the next one.
        using var idle = new System.Net.Sockets.TcpClient();
        await idle.ConnectAsync("127.0.0.1", uri.Port);

        // This user gets the page once; it forwards to the exact URL.
        var response = await http.GetAsync(uri);
        Assert.True(response.IsSuccessStatusCode, $"{response.StatusCode}\n{_out}");
        var html = await response.Content.ReadAsStringAsync();
        Assert.Equal(DesktopPlatform.ForwardingPage(WalletUrl), html);
        // Accepts any exception, as the second request may fail to connect or may get an error
        // status, which EnsureSuccessStatusCode turns into an exception.
        await Assert.ThrowsAnyAsync<Exception>(async () => (await http.GetAsync(uri)).EnsureSuccessStatusCode());
    }

    [Fact]
    public async Task A_page_nobody_fetched_is_no_longer_served_once_the_app_closes()
    {
        // Declared outside the block because the address is requested after the platform has been
        // disposed.
        Uri uri;
        using (var p = Make(FakeOpener(0)))
        {
            p.OpenUrl(WalletUrl, _ => { });
            Await(() => LogLine("Opened in the browser"));
            uri = new Uri(File.ReadAllLines(Path.Combine(_dir, "args"))[0]);
        }
        using var http = new HttpClient();
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => http.GetStringAsync(uri));
    }

    [Fact]
    public void A_plain_page_without_a_query_is_passed_as_it_is()
    {
        using var p = Make(FakeOpener(0));
        // No query means no token to hide, so the opener gets the URL itself instead of a file or
        // a one-time address.
        p.OpenUrl("http://127.0.0.1:5080/register", _ => { });
        Await(() => LogLine("Opened in the browser"));
        Assert.Equal(["http://127.0.0.1:5080/register"], File.ReadAllLines(Path.Combine(_dir, "args")));
    }

    // opener: missing program, or its exit code → the reason the player is told
    [Theory]
    [InlineData(-1, "is not installed.")]
    [InlineData(3, "No web browser was found.")]
    [InlineData(4, "The web browser did not start.")]
    public void Without_a_working_opener_the_player_is_told_what_to_install_and_the_log_has_one_warning(int exitCode, string reason)
    {
        var failures = new ConcurrentQueue<UrlOpenFailure>();
        // A negative code selects a path where no program exists, so the start itself fails; the
        // other rows run a script that writes to stderr and exits with the given code.
        using var p = Make(exitCode < 0 ? Path.Combine(_dir, "no-such-opener") : FakeOpener(exitCode, "xdg-open: no method available for opening"));
        p.OpenUrl(WalletUrl, failures.Enqueue);
        // TryPeek leaves the failure in the queue, so the count at the end still sees it.
        var failure = Await(() => failures.TryPeek(out var f) ? f : null);

        Assert.EndsWith(reason, failure.Reason);
        Assert.Contains("xdg-utils", failure.Remedy);
        var log = _out.ToString();
        Assert.DoesNotContain("Opened in the browser", log);
        Assert.DoesNotContain("SECRET", log);
        var warning = Assert.Single(log.Split('\n'), l => l.Contains(" WARN "));
        Assert.Contains("Could not open the browser for http://127.0.0.1:5080/game-login, page wallet", warning);
        // The warning joins the exit code and the opener's stderr, for example "exited with code
        // 3: xdg-open: no method available". A program that never started has neither.
        if (exitCode > 0) Assert.Contains($"exited with code {exitCode}: xdg-open: no method available", warning);
        // A refused start leaves no page file behind.
        if (exitCode > 0) Assert.False(File.Exists(File.ReadAllText(Path.Combine(_dir, "args")).Trim()));
        // Gives a second, unwanted callback time to arrive before the failures are counted.
        Thread.Sleep(100);
        Assert.Single(failures);
    }

    [Fact]
    public void An_opener_that_waits_for_the_browser_it_started_counts_as_opened()
    {
        // xdg-open without a desktop environment runs the browser in the foreground: still running is success.
        var script = Path.Combine(_dir, "waits.sh");
        File.WriteAllText(script, "#!/bin/sh\nsleep 2\nexit 1\n");
        File.SetUnixFileMode(script, (UnixFileMode)0x1C0);
        var failures = new ConcurrentQueue<UrlOpenFailure>();
        using var p = Make(script);
        // The watch ends after 300 ms while the script still sleeps for two seconds, so success is
        // reported before any exit code exists.
        p.OpenerWatch = TimeSpan.FromMilliseconds(300);
        p.OpenUrl(WalletUrl, failures.Enqueue);
        Await(() => LogLine("Opened in the browser"));
        // Outlasts the script's two seconds, so its exit code 1 has come by now and must not turn
        // into a late failure.
        Thread.Sleep(2500);
        Assert.Empty(failures);
        Assert.DoesNotContain(" WARN ", _out.ToString());
    }

    /// <summary>
    /// FailureFor takes the system as an argument and starts no opener, so the Windows and macOS
    /// wording can be checked here as well.
    /// </summary>
    [Theory]
    [InlineData(DesktopSystem.Windows, "Default apps")]
    [InlineData(DesktopSystem.MacOS, "System Settings")]
    [InlineData(DesktopSystem.Linux, "sudo apt install xdg-utils")]
    public void Each_system_says_its_own_remedy(DesktopSystem system, string remedy) =>
        Assert.Contains(remedy, DesktopPlatform.FailureFor(system, "x").Remedy);
}
