namespace Vantiro.Engine;

/// <summary>
/// The engine's log: each line exactly as the code wrote it, with the name of its source (a subsystem such as
/// "APIManager", or none) as a field of its own, through the platform's sink (standard output, a file, a test
/// recorder). Sinks may show time, level and source in columns before the line; the line itself is never changed.
/// Never log a password or a token.
/// </summary>
public sealed class Logger
{
    private readonly Platform.IPlatform _platform;

    internal Logger(Platform.IPlatform platform) => _platform = platform;

    public void Info(string line) => _platform.WriteLog(LogLevel.Info, null, line);
    public void Warning(string line) => _platform.WriteLog(LogLevel.Warning, null, line);
    public void Error(string line) => _platform.WriteLog(LogLevel.Error, null, line);

    /// <summary>A line from a named source.</summary>
    public void Write(LogLevel level, string? source, string line) => _platform.WriteLog(level, source, line);

    public void Exception(Exception e, string where) =>
        _platform.WriteLog(LogLevel.Error, null, $"{where} failed: {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");
}

public enum LogLevel { Info, Warning, Error }

/// <summary>Static access to the log, and named loggers whose lines carry their source.</summary>
public static class Log
{
    public static void Info(string line) => Runtime.Current.Log.Info(line);
    public static void Warning(string line) => Runtime.Current.Log.Warning(line);
    public static void Error(string line) => Runtime.Current.Log.Error(line);

    /// <summary>A named logger: its lines are kept as written, with <paramref name="name"/> as their source.</summary>
    public static NamedLog For(string name) => new(name);
}

public readonly struct NamedLog
{
    public NamedLog(string name) => Name = name;
    public string Name { get; }
    public void Info(string line) => Runtime.Current.Log.Write(LogLevel.Info, Name, line);
    public void Warning(string line) => Runtime.Current.Log.Write(LogLevel.Warning, Name, line);
    public void Error(string line) => Runtime.Current.Log.Write(LogLevel.Error, Name, line);
}
