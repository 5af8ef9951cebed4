using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vantiro.Engine;

namespace Vantiro.Desktop;

/// <summary>Routes raylib's own messages (warnings and errors) into our log instead of raw standard output.</summary>
internal static unsafe class RaylibLog
{
    private static Action<LogLevel, string?, string>? _sink;

    public static void Install(Action<LogLevel, string?, string> sink)
    {
        _sink = sink;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            // Atlas packing notes about tall glyphs are expected with accents and CJK; the audio failure is
            // reported once by the audio backend itself.
            if (message.StartsWith("FONT: Character", StringComparison.Ordinal) || message.StartsWith("AUDIO: Failed to initialize", StringComparison.Ordinal)) return;
            var lvl = level >= (int)TraceLogLevel.Error ? LogLevel.Error : level == (int)TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info;
            _sink?.Invoke(lvl, "raylib", message);
        }
        catch
        {
            // Never let an exception cross back into native code.
        }
    }
}
