namespace Vantiro.Engine.Platform;

public enum VibrationStrength { Light, Medium, Heavy, GameOver }

public enum Reachability { NotReachable, ViaCarrierData, ViaLocalNetwork }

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
