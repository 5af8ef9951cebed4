using System.Collections.Concurrent;
using Vantiro.Engine;
using Vantiro.Engine.Platform;

namespace Vantiro.App;

/// <summary>
/// The embedded server's lines in the app's log (output and log file). The server starts before the window, so
/// its first lines (a damaged database set aside, say) wait here until the log is there.
/// </summary>
internal sealed class EmbeddedServerLog
{
    private const string Source = "stand-in";
    private readonly ConcurrentQueue<(LogLevel Level, string Line)> _early = new();
    private readonly Lock _gate = new();
    private IPlatform? _platform;

    public void Write(string line) => Write(LogLevel.Info, line);

    public void Write(LogLevel level, string line)
    {
        lock (_gate)
        {
            if (_platform == null) { _early.Enqueue((level, line)); return; }
        }
        _platform.WriteLog(level, Source, line);
    }

    public void Attach(IPlatform platform)
    {
        lock (_gate)
        {
            _platform = platform;
            while (_early.TryDequeue(out var e)) platform.WriteLog(e.Level, Source, e.Line);
        }
    }
}
