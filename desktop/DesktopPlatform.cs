using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Numerics;
using System.Reflection;
using Vantiro.Engine;
using Vantiro.Engine.Platform;

namespace Vantiro.Desktop;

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

    /// <summary>$XDG_DATA_HOME/vantiro, else ~/.local/share/vantiro.</summary>
    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "vantiro");
    }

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
                WriteLog(LogLevel.Warning, "The stored device id was unreadable; a new one was made.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteLog(LogLevel.Warning, $"Cannot read the device id: {e.Message}");
        }

        var id = Guid.NewGuid().ToString("D");
        try
        {
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, id);
            File.Move(tmp, path, overwrite: true);
        }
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

    /// <summary>
    /// Opens an absolute http, https or mailto URL with xdg-open (arguments passed as a list, never through a
    /// shell), exactly as the caller built it: re-escaping would change a token the page must get unchanged.
    /// Anything else is refused with a log line. The log names the page but shows no query (it may carry a token),
    /// also when a URL is refused; <see cref="OpenedUrls"/> keeps the full URLs for tests.
    /// </summary>
    public void OpenUrl(string url)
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
        WriteLog(LogLevel.Info, $"Open URL: {shown}");
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(exact);
            using var p = Process.Start(psi);
            if (p == null) WriteLog(LogLevel.Warning, "Could not start xdg-open.");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            WriteLog(LogLevel.Warning, $"Could not open the browser (is xdg-open installed?): {e.Message}");
        }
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
    /// carriage return) are shown as "\xNN", so no entry can forge another line or drive the terminal.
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
            if (IsHidden(c)) sb.Append("\\x").Append(((int)c).ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    // C0 and C1 controls and DEL, but not the tab.
    private static bool IsHidden(char c) => c != '\t' && (c < ' ' || c is >= '\x7F' and <= '\x9F');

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
        lock (_logLock)
        {
            _logFile?.Dispose();
            _logFile = null;
        }
    }
}
