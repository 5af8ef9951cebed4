namespace Vantiro.Engine.Platform;

public enum VibrationStrength { Light, Medium, Heavy, GameOver }

public enum Reachability { NotReachable, ViaCarrierData, ViaLocalNetwork }

/// <summary>Why the system could not open a URL, in words for the player: what went wrong and what to install or set.</summary>
public sealed record UrlOpenFailure(string Reason, string Remedy);

/// <summary>What the engine asks of the machine it runs on. Desktop and test implementations exist.</summary>
public interface IPlatform
{
    /// <summary>A stable per-install identifier.</summary>
    string DeviceId { get; }
    string AppVersion { get; }
    /// <summary>The app's persistent data folder.</summary>
    string DataFolder { get; }
    Reachability Reachability { get; }
    /// <summary>Size of the canvas in view, in pixels (the run's <see cref="Screen"/>).</summary>
    System.Numerics.Vector2 ScreenSize => Screen.Size;
    bool IsPortrait => Screen.IsPortrait;
    /// <summary>Opens a URL in the system (browser or store app).</summary>
    void OpenUrl(string url);
    /// <summary>
    /// As <see cref="OpenUrl(string)"/>; when the system has no way to open it, <paramref name="failed"/> is called
    /// once, on any thread and possibly a moment later (the opener may fail after it started).
    /// </summary>
    void OpenUrl(string url, Action<UrlOpenFailure> failed) => OpenUrl(url);
    void Quit();
    void Vibrate(VibrationStrength strength);
    string? ClipboardText { get; }
    void WriteLog(LogLevel level, string line);
    /// <summary>A log line from a named source (null: none); the line is written as it stands.</summary>
    void WriteLog(LogLevel level, string? source, string line) => WriteLog(level, line);
}

/// <summary>Static access to the current run's platform services.</summary>
public static class PlatformServices
{
    public static IPlatform Current => Runtime.Current.Platform;
}
