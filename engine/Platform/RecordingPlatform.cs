using System.Numerics;

namespace Vantiro.Engine.Platform;

/// <summary>A platform for tests: every request is recorded, reachability and clipboard are settable.</summary>
public sealed class RecordingPlatform : IPlatform
{
    private readonly List<string> _logLines = new();

    public RecordingPlatform(string? dataFolder = null)
    {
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

    public IReadOnlyList<string> LogLines { get { lock (_logLines) return _logLines.ToArray(); } }

    public bool LogContains(string text) => LogLines.Any(l => l.Contains(text, StringComparison.Ordinal));

    public void OpenUrl(string url) => OpenedUrls.Add(url);
    public void Quit() => QuitCount++;
    public void Vibrate(VibrationStrength strength) => Vibrations.Add(strength);

    public void WriteLog(LogLevel level, string line)
    {
        var text = level == LogLevel.Info ? line : $"{level.ToString().ToUpperInvariant()}: {line}";
        lock (_logLines) _logLines.Add(text);
        if (EchoToConsole) Console.WriteLine(text);
    }
}
