using System.Numerics;

namespace Vantiro.Engine.Platform;

/// <summary>A platform for tests: every request is recorded, reachability and clipboard are settable.</summary>
public sealed class RecordingPlatform : IPlatform
{
    private readonly List<string> _logLines = new();
    /// <summary>
    /// Guarded by the lock on _logLines, like that list; the same index in both is the same call.
    /// </summary>
    private readonly List<(LogLevel Level, string? Source, string Line)> _logEntries = new();

    public RecordingPlatform(string? dataFolder = null)
    {
        // The GUID keeps instances without a given folder from sharing files.
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "vantiro-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
    }

    public string DeviceId { get; set; } = "test-device-0001";
    public string AppVersion { get; set; } = "1.0";
    public string DataFolder { get; }
    public Reachability Reachability { get; set; } = Reachability.ViaLocalNetwork;
    public string? ClipboardText { get; set; }
    public bool EchoToConsole { get; set; }

    public List<string> OpenedUrls { get; } = new();
    public List<VibrationStrength> Vibrations { get; } = new();
    public int QuitCount { get; private set; }

    /// <summary>Every line as written, warnings and errors with "WARNING: " or "ERROR: " in front.</summary>
    public IReadOnlyList<string> LogLines { get { lock (_logLines) return _logLines.ToArray(); } }

    /// <summary>Every entry: level, source (null: none) and the line exactly as written.</summary>
    public IReadOnlyList<(LogLevel Level, string? Source, string Line)> LogEntries { get { lock (_logLines) return _logEntries.ToArray(); } }

    /// <summary>
    /// Searches the prefixed text, case-sensitively, so "ERROR: " can be matched but a source name
    /// cannot.
    /// </summary>
    public bool LogContains(string text) => LogLines.Any(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>When set, every URL "fails" to open with this answer (after it is recorded).</summary>
    public UrlOpenFailure? UrlOpenFailure { get; set; }

    public void OpenUrl(string url) => OpenedUrls.Add(url);

    public void OpenUrl(string url, Action<UrlOpenFailure> failed)
    {
        OpenedUrls.Add(url);
        if (UrlOpenFailure is { } f) failed(f);
    }
    public void Quit() => QuitCount++;
    public void Vibrate(VibrationStrength strength) => Vibrations.Add(strength);

    public void WriteLog(LogLevel level, string line) => WriteLog(level, null, line);

    public void WriteLog(LogLevel level, string? source, string line)
    {
        // Invariant upper-casing keeps the prefix independent of the machine's culture.
        var text = level == LogLevel.Info ? line : $"{level.ToString().ToUpperInvariant()}: {line}";
        lock (_logLines)
        {
            _logLines.Add(text);
            _logEntries.Add((level, source, line));
        }
        // Pads the source to 12 characters, left-aligned; longer names are not cut.
        if (EchoToConsole) Console.WriteLine(source == null ? text : $"{source,-12} {text}");
    }
}
