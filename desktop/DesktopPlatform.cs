using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Vantiro.Engine;
using Vantiro.Engine.Platform;
using Vantiro.Engine.Storage;

namespace Vantiro.Desktop;

public enum DesktopSystem { Linux, Windows, MacOS }

/// <summary>
/// The machine services on the desktop: a per-install device id kept in the data folder, the app version,
/// reachability (reachable when the server is on loopback or a non-loopback interface is up; <see cref="Offline"/>
/// forces "not reachable"), URLs opened in the system browser, the clipboard, the game-over shake, and the log
/// (standard output, one line per entry, with an optional copy in a file).
/// </summary>
public sealed class DesktopPlatform : IPlatform, IDisposable
{
    public const string DeviceIdFile = "device-id";

    private static readonly string[] AllowedSchemes = ["http", "https", "mailto"];

    private readonly DesktopOptions _options;
    private readonly Func<bool> _interfaceUp;
    private readonly TextWriter _out;
    private readonly object _logLock = new();
    private readonly List<string> _openedUrls = new();
    private readonly List<VibrationStrength> _vibrations = new();
    private StreamWriter? _logFile;
    private string? _deviceId;
    private Reachability _cachedReach;
    private long? _reachCheckedAt;

    /// <param name="options">Data folder, offline switch, log file, version.</param>
    /// <param name="nonLoopbackInterfaceUp">Replaces the network interface check (tests).</param>
    /// <param name="output">Replaces standard output (tests).</param>
    public DesktopPlatform(DesktopOptions options, Func<bool>? nonLoopbackInterfaceUp = null, TextWriter? output = null)
    {
        _options = options;
        _interfaceUp = nonLoopbackInterfaceUp ?? AnyNonLoopbackInterfaceUp;
        _out = output ?? Console.Out;
        Offline = options.Offline;
        DataFolder = string.IsNullOrWhiteSpace(options.DataFolder) ? DefaultDataFolder() : Path.GetFullPath(options.DataFolder);
        try { Vantiro.Engine.Storage.PrivateFiles.EnsureFolder(DataFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { WriteLog(LogLevel.Error, $"Cannot create the data folder '{DataFolder}': {e.Message}"); }
        OpenLogFile(options.LogFile);
        AppVersion = !string.IsNullOrWhiteSpace(options.AppVersion) ? options.AppVersion : EntryAssemblyVersion();
    }

    /// <summary>The system this run is on, which picks the data folder, the key store, the fonts and the URL opener.</summary>
    public static DesktopSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux;

    /// <summary>
    /// The data folder of this system: %LOCALAPPDATA%\Vantiro on Windows, ~/Library/Application Support/Vantiro on
    /// macOS, $XDG_DATA_HOME/vantiro (else ~/.local/share/vantiro) on Linux.
    /// </summary>
    public static string DefaultDataFolder() => DefaultDataFolder(CurrentSystem, Environment.GetEnvironmentVariable, Environment.GetFolderPath);

    /// <param name="env">reads an environment variable</param>
    /// <param name="folder">answers a special folder of the user</param>
    public static string DefaultDataFolder(DesktopSystem system, Func<string, string?> env, Func<Environment.SpecialFolder, string> folder) => system switch
    {
        DesktopSystem.Windows => Path.Combine(RootedOr(env("LOCALAPPDATA"), () => folder(Environment.SpecialFolder.LocalApplicationData)), "Vantiro"),
        DesktopSystem.MacOS => Path.Combine(folder(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "Vantiro"),
        _ => Path.Combine(RootedOr(env("XDG_DATA_HOME"), () => Path.Combine(folder(Environment.SpecialFolder.UserProfile), ".local", "share")), "vantiro"),
    };

    /// <summary>
    /// Where key files go, apart from the data folder so a copy of that folder carries no key: %APPDATA%\Vantiro\keys
    /// on Windows, ~/Library/Application Support/com.vantiro.rewards/keys on macOS, $XDG_CONFIG_HOME/vantiro/keys (else
    /// ~/.config/vantiro/keys) on Linux.
    /// </summary>
    public static string DefaultKeyFolder() => DefaultKeyFolder(CurrentSystem, Environment.GetEnvironmentVariable, Environment.GetFolderPath);

    public static string DefaultKeyFolder(DesktopSystem system, Func<string, string?> env, Func<Environment.SpecialFolder, string> folder) => system switch
    {
        DesktopSystem.Windows => Path.Combine(RootedOr(env("APPDATA"), () => folder(Environment.SpecialFolder.ApplicationData)), "Vantiro", "keys"),
        DesktopSystem.MacOS => Path.Combine(folder(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "com.vantiro.rewards", "keys"),
        _ => Path.Combine(RootedOr(env("XDG_CONFIG_HOME"), () => Path.Combine(folder(Environment.SpecialFolder.UserProfile), ".config")), "vantiro", "keys"),
    };

    // A relative or empty variable is ignored, as the XDG rules say.
    private static string RootedOr(string? value, Func<string> fallback) =>
        !string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value) ? value : fallback();

    public string DataFolder { get; }
    public string AppVersion { get; }

    /// <summary>When set, reachability answers "not reachable" whatever the network does.</summary>
    public bool Offline { get; set; }


    /// <summary>Set by <see cref="Quit"/>; the host ends the frame loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised for the game-over vibration; the host shakes the window content.</summary>
    public event Action? ShakeRequested;

    /// <summary>Reads the system clipboard; the host installs this once its window is open.</summary>
    public Func<string?>? ClipboardReader { get; set; }

    public IReadOnlyList<string> OpenedUrls { get { lock (_openedUrls) return _openedUrls.ToArray(); } }
    public IReadOnlyList<VibrationStrength> Vibrations { get { lock (_vibrations) return _vibrations.ToArray(); } }

    // ---- device id ---------------------------------------------------------------------------

    /// <summary>A GUID made on first use and kept in the data folder; if it cannot be stored it lasts for this run.</summary>
    public string DeviceId => _deviceId ??= LoadOrCreateDeviceId();

    private string LoadOrCreateDeviceId()
    {
        var path = Path.Combine(DataFolder, DeviceIdFile);
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (Guid.TryParse(text, out var g)) return g.ToString("D");
                AtomicFile.MoveAside(path, "The stored device id", "not an id", "a new one is made", line => WriteLog(LogLevel.Warning, line));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteLog(LogLevel.Warning, $"Cannot read the device id: {e.Message}");
        }

        var id = Guid.NewGuid().ToString("D");
        try { AtomicFile.Write(path, Encoding.UTF8.GetBytes(id)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteLog(LogLevel.Warning, $"Cannot store the device id ({e.Message}); it lasts for this run only.");
        }
        return id;
    }

    private static string EntryAssemblyVersion()
    {
        var info = Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(info)) return "1.0";
        var plus = info.IndexOf('+');   // drop build metadata such as "+commit"
        return plus > 0 ? info[..plus] : info;
    }

    // ---- reachability ------------------------------------------------------------------------

    public Reachability Reachability
    {
        get
        {
            if (Offline) return Reachability.NotReachable;
            if (ServerIsLoopback()) return Reachability.ViaLocalNetwork;
            // Enumerating interfaces costs a little; games may ask every frame.
            var now = Environment.TickCount64;
            if (_reachCheckedAt is not { } at || now - at > 2000)
            {
                _cachedReach = SafeInterfaceUp() ? Reachability.ViaLocalNetwork : Reachability.NotReachable;
                _reachCheckedAt = now;
            }
            return _cachedReach;
        }
    }

    private bool ServerIsLoopback()
    {
        try { return _options.ServerIsLoopback?.Invoke() == true; }
        catch (Exception e) { WriteLog(LogLevel.Warning, $"Reachability: the loopback check failed: {e.Message}"); return false; }
    }

    private bool SafeInterfaceUp()
    {
        try { return _interfaceUp(); }
        catch (Exception e)
        {
            // Cannot tell: do not lock the player out of the network.
            WriteLog(LogLevel.Warning, $"Reachability: cannot list network interfaces ({e.Message}); assuming reachable.");
            return true;
        }
    }

    private static bool AnyNonLoopbackInterfaceUp() =>
        NetworkInterface.GetAllNetworkInterfaces().Any(n =>
            n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);

    // ---- URLs, quit, vibration, clipboard ----------------------------------------------------------

    /// <summary>The program that opens pages on Linux (and on macOS when LaunchServices cannot be called); tests use a stand-in.</summary>
    public string OpenerCommand { get; set; } = CurrentSystem == DesktopSystem.MacOS ? "open" : "xdg-open";

    /// <summary>
    /// How long an opener is watched for a failing exit. One still running then has handed the page over: xdg-open
    /// without a desktop environment waits for the browser it started.
    /// </summary>
    public TimeSpan OpenerWatch { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>How long a page's redirect file stays for the browser to read (a browser's first start can be slow).</summary>
    public TimeSpan RedirectFileLife { get; set; } = TimeSpan.FromMinutes(2);

    public void OpenUrl(string url) => OpenUrl(url, null);

    /// <summary>
    /// Opens an absolute http, https or mailto URL exactly as the caller built it (re-escaping would change a token
    /// the page must get unchanged) in the system's browser: the shell on Windows, LaunchServices on macOS (what
    /// `open` calls), xdg-open on Linux. Anything else is refused with a log line. The log names the page but shows no
    /// query (it may carry a token), also when a URL is refused; <see cref="OpenedUrls"/> keeps the full URLs for tests.
    /// When the system cannot open it, one warning line is logged and <paramref name="failed"/> is told why.
    /// </summary>
    public void OpenUrl(string url, Action<UrlOpenFailure>? failed)
    {
        if (!Uri.TryCreate(url?.Trim(), UriKind.Absolute, out var uri) || !AllowedSchemes.Contains(uri.Scheme))
        {
            WriteLog(LogLevel.Warning, $"Refused to open {SchemeForLog(url ?? "")}: only http, https and mailto links are opened.");
            return;
        }
        var exact = url!.Trim();
        lock (_openedUrls) _openedUrls.Add(exact);
        var shown = ForLog(uri);
        if (_options.Hidden || _options.NoBrowser)
        {
            WriteLog(LogLevel.Info, $"Open URL (not launched in this run): {shown}");
            return;
        }
        switch (CurrentSystem)
        {
            case DesktopSystem.Windows: OpenWithShell(exact, shown, failed); break;
            case DesktopSystem.MacOS when OpenWithLaunchServices(exact, shown, failed): break;
            default: OpenWithCommand(exact, uri, shown, failed); break;
        }
    }

    /// <summary>What the player is told when no browser opened, by system.</summary>
    public static UrlOpenFailure FailureFor(DesktopSystem system, string reason) => new(reason, system switch
    {
        DesktopSystem.Windows => "Choose a default web browser in Windows Settings, Apps, Default apps, then try again.",
        DesktopSystem.MacOS => "Choose a default web browser in System Settings, Desktop & Dock, then try again.",
        _ => "Install a web browser and xdg-utils (for example: sudo apt install xdg-utils), then try again.",
    });

    private void Failed(Action<UrlOpenFailure>? failed, string shown, string reason, string detail)
    {
        WriteLog(LogLevel.Warning, $"Could not open the browser for {shown}: {detail}");
        try { failed?.Invoke(FailureFor(CurrentSystem, reason)); }
        catch (Exception e) { WriteLog(LogLevel.Error, $"The browser failure handler failed: {e.GetType().Name}: {e.Message}"); }
    }

    // Windows lets only the same user and administrators read a process's command line, so the shell may pass the
    // URL to the browser as an argument.
    private void OpenWithShell(string exact, string shown, Action<UrlOpenFailure>? failed)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(exact) { UseShellExecute = true });
            WriteLog(LogLevel.Info, $"Opened in the browser: {shown}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Failed(failed, shown, "No program is set to open web pages.", e.Message);
        }
    }

    // LaunchServices hands the URL to the browser in an Apple event: no command line carries it. False when it
    // cannot be called (or the URL is one CFURL refuses); `open` with a redirect file is used then.
    private bool OpenWithLaunchServices(string exact, string shown, Action<UrlOpenFailure>? failed)
    {
        try
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(exact);
            var cfUrl = MacServices.CFURLCreateWithBytes(IntPtr.Zero, bytes, bytes.Length, MacServices.Utf8Encoding, IntPtr.Zero);
            if (cfUrl == IntPtr.Zero) return false;
            try
            {
                var status = MacServices.LSOpenCFURLRef(cfUrl, IntPtr.Zero);
                if (status == 0) WriteLog(LogLevel.Info, $"Opened in the browser: {shown}");
                else Failed(failed, shown, "No app is set to open web pages.", $"LaunchServices answered {status}");
                return true;
            }
            finally { MacServices.CFRelease(cfUrl); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Runs the opener with the page as its one argument (a list, never through a shell). A URL with a query or a
    /// fragment (the session token rides in the query) is not put on the command line, which every user of the
    /// machine can read: the opener gets a one-time loopback address (Linux) or a user-only HTML file that sends
    /// the browser on to the URL.
    /// </summary>
    private void OpenWithCommand(string exact, Uri uri, string shown, Action<UrlOpenFailure>? failed)
    {
        var target = exact;
        string? redirect = null;
        if (uri.Scheme != "mailto" && (uri.Query.Length > 1 || uri.Fragment.Length > 1))
        {
            var page = ForwardingPage(exact);
            OneTimePage? served = null;
            if (ServePagesOnLoopback)
            {
                try { served = OneTimePage.Start(page, RedirectFileLife, WriteLog); }
                catch (Exception e) when (e is System.Net.Sockets.SocketException or IOException or UnauthorizedAccessException)
                {
                    WriteLog(LogLevel.Warning, $"Cannot serve the page on loopback ({e.Message}); handing it over as a file.");
                }
            }
            if (served != null)
            {
                lock (_redirects) _served.Add(served);
                target = served.Address;
            }
            else
            {
                try { target = redirect = WriteRedirectFile(page); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Failed(failed, shown, "The page could not be handed to the browser.", $"cannot write the redirect file ({e.Message})");
                    return;
                }
            }
        }
        Process? p;
        try
        {
            var psi = new ProcessStartInfo(OpenerCommand) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
            psi.ArgumentList.Add(target);
            p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            DeleteRedirect(redirect);
            Failed(failed, shown, $"{OpenerCommand} is not installed.", $"{OpenerCommand} could not be started ({e.Message})");
            return;
        }
        if (p == null)
        {
            DeleteRedirect(redirect);
            Failed(failed, shown, $"{OpenerCommand} did not start.", $"{OpenerCommand} did not start");
            return;
        }
        _ = WatchOpener(p, shown, redirect, failed);
    }

    private async Task WatchOpener(Process p, string shown, string? redirect, Action<UrlOpenFailure>? failed)
    {
        using (p)
        {
            try { p.StandardInput.Close(); } catch (IOException) { }
            // The browser it starts may inherit these pipes and write to them for as long as it runs.
            var output = Drain(p.StandardOutput);
            var errors = Drain(p.StandardError);
            using var watch = new CancellationTokenSource(OpenerWatch);
            try { await p.WaitForExitAsync(watch.Token).ConfigureAwait(false); }
            catch (OperationCanceledException)
            {
                WriteLog(LogLevel.Info, $"Opened in the browser: {shown}");
                if (redirect != null) _ = DeleteRedirectLater(redirect);
                return;
            }
            if (p.ExitCode == 0)
            {
                WriteLog(LogLevel.Info, $"Opened in the browser: {shown}");
                if (redirect != null) _ = DeleteRedirectLater(redirect);
                return;
            }
            DeleteRedirect(redirect);
            var said = (await Said(errors).ConfigureAwait(false)).Trim();
            if (said.Length == 0) said = (await Said(output).ConfigureAwait(false)).Trim();
            var first = said.Split('\n')[0];
            if (first.Length > 200) first = first[..200] + "…";
            // xdg-open: 3 means no program for the link was found, 4 that the one it found failed.
            var reason = p.ExitCode == 3 ? "No web browser was found." : "The web browser did not start.";
            Failed(failed, shown, reason, $"{OpenerCommand} exited with code {p.ExitCode}{(first.Length > 0 ? ": " + first : "")}");
        }
    }

    /// <summary>Reads a pipe to its end, keeping only its first 2,000 characters.</summary>
    private static async Task<string> Drain(StreamReader reader)
    {
        var kept = new System.Text.StringBuilder();
        var buffer = new char[1024];
        try
        {
            int n;
            while ((n = await reader.ReadAsync(buffer).ConfigureAwait(false)) > 0)
                if (kept.Length < 2000) kept.Append(buffer, 0, Math.Min(n, 2000 - kept.Length));
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        return kept.ToString();
    }

    // What the opener said, if it has said it within a second (a process it started may keep the pipe open).
    private static async Task<string> Said(Task<string> drained)
    {
        try { return await drained.WaitAsync(TimeSpan.FromSeconds(1)).ConfigureAwait(false); }
        catch (TimeoutException) { return ""; }
    }

    private readonly List<string> _redirects = new();
    private readonly List<OneTimePage> _served = new();
    private string? _redirectFolder;

    /// <summary>
    /// Linux hands a tokened page to the browser as a one-time loopback address (see <see cref="OneTimePage"/>):
    /// browsers confined as snaps or flatpaks cannot read a file in the temporary or runtime folder, but all of them
    /// reach loopback. Elsewhere, and when the address cannot be served, a user-only file is used.
    /// </summary>
    public bool ServePagesOnLoopback { get; set; } = CurrentSystem == DesktopSystem.Linux;

    /// <summary>An HTML page whose only job is to send the browser on to <paramref name="url"/>, byte for byte.</summary>
    public static string ForwardingPage(string url)
    {
        var attribute = System.Net.WebUtility.HtmlEncode(url);
        var script = System.Text.Json.JsonSerializer.Serialize(url);   // escapes <, > and & as well: no way out of the script
        return "<!DOCTYPE html>\n<html><head><meta charset=\"utf-8\"><meta name=\"referrer\" content=\"no-referrer\">" +
               $"<meta http-equiv=\"refresh\" content=\"0;url={attribute}\"><title>Vantiro</title>" +
               $"<script>location.replace({script});</script></head>" +
               $"<body><p><a href=\"{attribute}\">Continue to the page</a></p></body></html>\n";
    }

    /// <summary>A new HTML file, readable by this user alone, holding <paramref name="html"/>.</summary>
    private string WriteRedirectFile(string html)
    {
        var folder = RedirectFolder();
        var path = Path.Combine(folder, "page-" + Guid.NewGuid().ToString("N") + ".html");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(path, options))
            f.Write(System.Text.Encoding.UTF8.GetBytes(html));
        lock (_redirects) _redirects.Add(path);
        return path;
    }

    // One user-only folder a run, in the user's runtime folder when there is one (private, emptied at logout), else
    // under the temporary folder; a name nobody can guess, checked to be a real folder of ours.
    private string RedirectFolder()
    {
        lock (_redirects)
        {
            if (_redirectFolder != null && Directory.Exists(_redirectFolder)) return _redirectFolder;
            var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            var root = !string.IsNullOrEmpty(runtime) && Path.IsPathRooted(runtime) && Directory.Exists(runtime) ? runtime : Path.GetTempPath();
            var folder = Path.Combine(root, "vantiro-pages-" + Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8)).ToLowerInvariant());
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
            else
            {
                var info = Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                if (info.LinkTarget != null || (File.GetUnixFileMode(folder) & (UnixFileMode)0x3F) != 0)
                    throw new IOException($"'{folder}' is not a private folder.");
            }
            return _redirectFolder = folder;
        }
    }

    private async Task DeleteRedirectLater(string path)
    {
        try { await Task.Delay(RedirectFileLife).ConfigureAwait(false); } catch (ObjectDisposedException) { }
        DeleteRedirect(path);
    }

    private void DeleteRedirect(string? path)
    {
        if (path == null) return;
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        lock (_redirects) _redirects.Remove(path);
    }

    private void DeleteRedirects()
    {
        string[] left;
        string? folder;
        OneTimePage[] served;
        lock (_redirects) { left = _redirects.ToArray(); folder = _redirectFolder; _redirectFolder = null; served = _served.ToArray(); _served.Clear(); }
        foreach (var page in served) page.Dispose();
        foreach (var path in left) DeleteRedirect(path);
        if (folder != null)
            try { Directory.Delete(folder, recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The URL as it may appear in a log: scheme, host and path, and the name of the page when the query names one
    /// ("…/game-login, page wallet"); nothing else of the query or fragment.
    /// </summary>
    public static string ForLog(Uri uri)
    {
        if (uri.Scheme == "mailto") return "mailto:…";
        var s = uri.GetLeftPart(UriPartial.Path);
        var page = PageOf(uri.Query);
        if (page != null) s += ", page " + page;
        var rest = uri.Query.Length > 1 && page == null || uri.Fragment.Length > 1;
        return rest ? s + " (query hidden)" : s;
    }

    // Only a plain word is named: the page suffixes are words, a token never stands there.
    private static string? PageOf(string query)
    {
        foreach (var part in query.TrimStart('?').Split('&'))
        {
            if (!part.StartsWith("page=", StringComparison.Ordinal)) continue;
            var value = part[5..];
            return value.Length is > 0 and <= 20 && value.All(char.IsAsciiLetterLower) ? value : null;
        }
        return null;
    }

    /// <summary>A refused URL is named by its scheme alone (when it has a plain one), never by what follows.</summary>
    private static string SchemeForLog(string url)
    {
        var colon = url.IndexOf(':');
        var scheme = colon > 0 ? url[..colon].Trim() : "";
        return scheme.Length is > 0 and <= 16 && scheme.All(char.IsAsciiLetterOrDigit) ? $"a '{scheme.ToLowerInvariant()}:' link" : "a link that is not a URL";
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Only the game-over strength does something on the desktop: the window content shakes briefly.</summary>
    public void Vibrate(VibrationStrength strength)
    {
        lock (_vibrations) _vibrations.Add(strength);
        if (strength == VibrationStrength.GameOver) ShakeRequested?.Invoke();
    }

    public string? ClipboardText
    {
        get
        {
            try { return ClipboardReader?.Invoke(); }
            catch (Exception e) { WriteLog(LogLevel.Warning, $"Clipboard unavailable: {e.Message}"); return null; }
        }
    }

    // ---- log -----------------------------------------------------------------------------------

    public void WriteLog(LogLevel level, string line) => WriteLog(level, null, line);

    /// <summary>
    /// One line per entry on standard output and in the log file: time, level and source in columns, then the line
    /// as written (line breaks inside an entry become " | ").
    /// </summary>
    public void WriteLog(LogLevel level, string? source, string line)
    {
        var text = FormatLine(level, source, line, DateTime.Now);
        lock (_logLock)
        {
            try { _out.WriteLine(text); _out.Flush(); } catch (IOException) { }
            if (_logFile != null)
            {
                try { _logFile.WriteLine(text); }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    _logFile = null;
                    try { _out.WriteLine(FormatLine(LogLevel.Warning, null, $"Log file write failed, continuing without it: {e.Message}", DateTime.Now)); } catch (IOException) { }
                }
            }
        }
    }

    /// <summary>
    /// "12:03:04.567 WARN  APIManager   the line": the source column is "-" for lines without one. Line breaks inside
    /// an entry become " | "; other control characters (a server answer may carry an escape sequence or a lone
    /// carriage return) are shown as "\xNN", and invisible direction and zero-width characters as "\uNNNN", so no
    /// entry can forge another line, drive the terminal or read other than it is.
    /// </summary>
    public static string FormatLine(LogLevel level, string? source, string line, DateTime at)
    {
        var single = Visible(line.Replace("\r\n", "\n").TrimEnd('\n').Replace("\n", " | "));
        var lvl = level switch { LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };
        var src = string.IsNullOrWhiteSpace(source) ? "-" : Visible(source.Replace('\n', ' '));
        return $"{at:HH:mm:ss.fff} {lvl,-5} {src,-12} {single}";
    }

    private static string Visible(string s)
    {
        var i = 0;
        while (i < s.Length && !IsHidden(s[i])) i++;
        if (i == s.Length) return s;
        var sb = new System.Text.StringBuilder(s.Length + 8).Append(s, 0, i);
        for (; i < s.Length; i++)
        {
            var c = s[i];
            if (!IsHidden(c)) sb.Append(c);
            else if (c <= '\xFF') sb.Append("\\x").Append(((int)c).ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>
    /// C0 and C1 controls (the tab too), DEL, and the characters that change what a line seems to say without showing
    /// themselves: direction marks, embeddings, overrides and isolates (which can run a line backwards), zero-width
    /// spaces and joiners, the line and paragraph separators (some viewers break lines there), the byte-order mark.
    /// </summary>
    private static bool IsHidden(char c) =>
        c < ' ' || c is >= '\x7F' and <= '\x9F'
        || c is '\u061C' or '\u180E' or (>= '\u200B' and <= '\u200F') or (>= '\u2028' and <= '\u202E')
            or (>= '\u2060' and <= '\u2064') or (>= '\u2066' and <= '\u2069') or '\uFEFF';

    private void OpenLogFile(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _logFile = new StreamWriter(new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            WriteLog(LogLevel.Warning, $"Cannot open the log file '{path}': {e.Message}; logging to standard output only.");
        }
    }

    public void Dispose()
    {
        DeleteRedirects();
        lock (_logLock)
        {
            _logFile?.Dispose();
            _logFile = null;
        }
    }
}

/// <summary>The macOS calls the desktop services use (frameworks every macOS has).</summary>
internal static class MacServices
{
    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
    private const string CoreServices = "/System/Library/Frameworks/CoreServices.framework/CoreServices";

    public const uint Utf8Encoding = 0x08000100;   // kCFStringEncodingUTF8

    [DllImport(CoreFoundation)]
    public static extern IntPtr CFURLCreateWithBytes(IntPtr allocator, byte[] bytes, nint length, uint encoding, IntPtr baseUrl);

    [DllImport(CoreFoundation)]
    public static extern void CFRelease(IntPtr value);

    [DllImport(CoreServices)]
    public static extern int LSOpenCFURLRef(IntPtr url, IntPtr launchedUrl);
}

/// <summary>
/// One page served once on 127.0.0.1 at an unguessable path, and only to a connection of this same user (the
/// connection's owner is read from the kernel's socket table): what goes on the opener's command line is an address
/// that is no use to anyone else. It stops once served, or after its life.
/// </summary>
internal sealed class OneTimePage : IDisposable
{
    private readonly System.Net.Sockets.TcpListener _listener;
    private readonly byte[] _response;
    private readonly string _path;
    private readonly CancellationTokenSource _stop;
    private readonly Action<LogLevel, string> _log;
    private readonly string _ownUid;
    private int _served;

    private OneTimePage(string html, TimeSpan life, Action<LogLevel, string> log)
    {
        _log = log;
        _ownUid = OwnUid() ?? throw new IOException("cannot tell this process's user");
        _path = "/" + Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        var body = System.Text.Encoding.UTF8.GetBytes(html);
        _response = System.Text.Encoding.ASCII.GetBytes(
            $"HTTP/1.1 200 OK\r\nContent-Type: text/html; charset=utf-8\r\nContent-Length: {body.Length}\r\nCache-Control: no-store\r\n" +
            "Referrer-Policy: no-referrer\r\nConnection: close\r\n\r\n").Concat(body).ToArray();
        _listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        _listener.Start();
        _stop = new CancellationTokenSource(life);
        _stop.Token.Register(() => { try { _listener.Stop(); } catch (System.Net.Sockets.SocketException) { } });
        _ = Serve();
    }

    public static OneTimePage Start(string html, TimeSpan life, Action<LogLevel, string> log) => new(html, life, log);

    public int Port => ((System.Net.IPEndPoint)_listener.LocalEndpoint).Port;

    public string Address => $"http://127.0.0.1:{Port}{_path}";

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            System.Net.Sockets.TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is OperationCanceledException or System.Net.Sockets.SocketException or ObjectDisposedException) { return; }
            _ = Answer(client);   // a browser may open a connection it never uses: one at a time would stall
        }
    }

    private async Task Answer(System.Net.Sockets.TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                timeout.CancelAfter(TimeSpan.FromSeconds(10));
                var path = await RequestPath(stream, timeout.Token).ConfigureAwait(false);
                var peer = (System.Net.IPEndPoint)client.Client.RemoteEndPoint!;
                if (path != _path)
                {
                    await Reply(stream, "404 Not Found", timeout.Token).ConfigureAwait(false);
                    return;
                }
                if (PeerUid(peer.Port, Port) is var uid && uid != _ownUid)
                {
                    _log(LogLevel.Warning, $"Refused the page to a connection of another user ({(uid == null ? "unknown" : "uid " + uid)}).");
                    await Reply(stream, "403 Forbidden", timeout.Token).ConfigureAwait(false);
                    return;
                }
                if (Interlocked.Exchange(ref _served, 1) == 1)
                {
                    await Reply(stream, "410 Gone", timeout.Token).ConfigureAwait(false);
                    return;
                }
                await stream.WriteAsync(_response, timeout.Token).ConfigureAwait(false);
                await stream.FlushAsync(timeout.Token).ConfigureAwait(false);
                _stop.Cancel();
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or System.Net.Sockets.SocketException or ObjectDisposedException) { }
        }
    }

    private static async Task Reply(Stream stream, string status, CancellationToken token) =>
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), token).ConfigureAwait(false);

    /// <summary>The path of the request line, once the whole head (up to 8 KiB) has come.</summary>
    private static async Task<string?> RequestPath(Stream stream, CancellationToken token)
    {
        var head = new List<byte>();
        var buffer = new byte[1024];
        while (head.Count < 8192)
        {
            var n = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0) break;
            head.AddRange(buffer.AsSpan(0, n));
            var text = System.Text.Encoding.ASCII.GetString(head.ToArray());
            if (!text.Contains("\r\n\r\n", StringComparison.Ordinal) && !text.Contains("\n\n", StringComparison.Ordinal)) continue;
            var parts = text.Split('\n')[0].Trim().Split(' ');
            return parts.Length >= 2 && parts[0] == "GET" ? parts[1] : null;
        }
        return null;
    }

    private static string? OwnUid()
    {
        try
        {
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Uid:", StringComparison.Ordinal));
            return line?.Split((char[])['\t', ' '], StringSplitOptions.RemoveEmptyEntries)[2];   // the effective user
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// The user owning the connection from loopback port <paramref name="clientPort"/> to ours, from the kernel's
    /// socket tables: /proc/net/tcp, or tcp6 for a dual-stack client (its address is the mapped ::ffff:127.0.0.1).
    /// </summary>
    private static string? PeerUid(int clientPort, int serverPort)
    {
        var local = $"0100007F:{clientPort:X4}";
        var remote = $"0100007F:{serverPort:X4}";
        foreach (var table in new[] { "/proc/net/tcp", "/proc/net/tcp6" })
        {
            try
            {
                foreach (var line in File.ReadLines(table).Skip(1))
                {
                    var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (f.Length > 7 && f[1].EndsWith(local, StringComparison.Ordinal) && f[2].EndsWith(remote, StringComparison.Ordinal)) return f[7];
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    public void Dispose()
    {
        try { _stop.Cancel(); } catch (ObjectDisposedException) { }
        _stop.Dispose();
    }
}
