namespace Vantiro.Engine;

/// <summary>
/// The engine's log: plain lines, through the platform's sink (standard output, a file, a test recorder).
/// Never log a password or a token.
/// </summary>
public sealed class Logger
{
    private readonly Platform.IPlatform _platform;

    internal Logger(Platform.IPlatform platform) => _platform = platform;

    public void Info(string line) => _platform.WriteLog(LogLevel.Info, line);
    public void Warning(string line) => _platform.WriteLog(LogLevel.Warning, line);
    public void Error(string line) => _platform.WriteLog(LogLevel.Error, line);

    public void Exception(Exception e, string where) =>
        _platform.WriteLog(LogLevel.Error, $"{where} failed: {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");
}

public enum LogLevel { Info, Warning, Error }

/// <summary>Static access to the log with an optional subsystem name in front of each line.</summary>
public static class Log
{
    public static void Info(string line) => Runtime.Current.Log.Info(line);
    public static void Warning(string line) => Runtime.Current.Log.Warning(line);
    public static void Error(string line) => Runtime.Current.Log.Error(line);

    /// <summary>A named logger: lines read "[name] text".</summary>
    public static NamedLog For(string name) => new(name);
}

public readonly struct NamedLog
{
    private readonly string _prefix;
    public NamedLog(string name) => _prefix = "[" + name + "] ";
    public void Info(string line) => Runtime.Current.Log.Info(_prefix + line);
    public void Warning(string line) => Runtime.Current.Log.Warning(_prefix + line);
    public void Error(string line) => Runtime.Current.Log.Error(_prefix + line);
}
