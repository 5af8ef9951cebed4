using Raylib_cs;

namespace Vantiro.Desktop.Tests;

/// <summary>A hidden window that gives a test its GL context, closed when disposed.</summary>
internal sealed class HiddenWindow : IDisposable
{
    public HiddenWindow(string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(360, 640, title);
    }

    public void Dispose() => Raylib.CloseWindow();
}
