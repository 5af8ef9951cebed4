using System.Numerics;
using Vantiro.Engine;

namespace Vantiro.Desktop.Automation;

public enum ScriptCommandKind { Wait, Frames, Click, Down, Move, Up, Drag, Key, Type, Shot, Quit, Tap, Hold }

/// <summary>One parsed script line. Points are canvas pixels; <see cref="Seconds"/> is real time.</summary>
public sealed record ScriptCommand(ScriptCommandKind Kind, int Line)
{
    public Vector2 From { get; init; }
    public Vector2 To { get; init; }
    public double Seconds { get; init; }
    public int Frames { get; init; }
    public Key Key { get; init; }
    /// <summary>The text to type, the screenshot path, or the name to tap.</summary>
    public string Text { get; init; } = "";
    /// <summary>The script's file name, for messages that point at the line.</summary>
    public string Source { get; init; } = "script";
}

/// <summary>A script line that cannot run; the message names the file and line.</summary>
public sealed class ScriptException(string message) : Exception(message);
