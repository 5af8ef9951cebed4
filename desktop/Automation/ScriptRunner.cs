using System.Numerics;

namespace Vantiro.Desktop.Automation;

/// <summary>
/// Plays a parsed script against a sink, one call of <see cref="Step"/> per frame with the real time of that frame.
/// Every input action (and every shot) ends the frame, so a press and its release always land in different frames
/// and each action is seen by the game before the next one. <c>wait</c> counts real seconds, <c>frames</c> frames;
/// a <c>drag</c> presses, moves once per frame along the line for its duration, then releases at the end point;
/// a <c>tap</c> looks its target up when it runs (not when the script is read), presses its centre and releases
/// there in the next frame, and stops the script with <c>FILE:LINE: no visible "NAME"</c> when nothing matches;
/// a <c>hold</c> keeps its key down for that many real seconds (at least one frame).
/// </summary>
public sealed class ScriptRunner
{
    private readonly IReadOnlyList<ScriptCommand> _commands;
    private readonly IScriptSink _sink;
    private int _index;
    private int _phase;          // progress inside the current command
    private double _startedAt;   // real time the current command began
    private int _framesLeft;
    private Vector2 _tapAt;

    public ScriptRunner(IReadOnlyList<ScriptCommand> commands, IScriptSink sink)
    {
        _commands = commands;
        _sink = sink;
    }

    /// <summary>True once every command ran, the script quit, or it failed.</summary>
    public bool Finished => Failed || _index >= _commands.Count;
    public bool Failed => Error != null;
    public string? Error { get; private set; }
    public ScriptCommand? Current => _index < _commands.Count ? _commands[_index] : null;

    /// <summary>Stops the script with an error (a shot that could not be written, for example).</summary>
    public void Fail(string message) => Error ??= message;

    /// <summary>Runs what is due at real time <paramref name="now"/> (seconds, any origin) until the frame must end.</summary>
    public void Step(double now)
    {
        while (!Finished)
        {
            var c = _commands[_index];
            if (!Run(c, now)) return;
            _index++;
            _phase = 0;
            if (c.Kind == ScriptCommandKind.Quit) { _index = _commands.Count; return; }
            if (EndsFrame(c)) return;
        }
    }

    private static bool EndsFrame(ScriptCommand c) => c.Kind is not (ScriptCommandKind.Wait or ScriptCommandKind.Frames);

    /// <summary>Advances one command; true when it is complete.</summary>
    private bool Run(ScriptCommand c, double now)
    {
        switch (c.Kind)
        {
            case ScriptCommandKind.Wait:
                if (_phase == 0) { _startedAt = now; _phase = 1; }
                return now - _startedAt >= c.Seconds;
            case ScriptCommandKind.Frames:
                // "frames N" lets N frames pass: the first is this one.
                if (_phase == 0) { _framesLeft = c.Frames; _phase = 1; }
                if (_framesLeft <= 0) return true;
                _framesLeft--;
                return false;
            case ScriptCommandKind.Click:
                if (_phase == 0) { _sink.PointerDown(c.From); _phase = 1; return false; }
                _sink.PointerUp(c.From);
                return true;
            case ScriptCommandKind.Down: _sink.PointerDown(c.From); return true;
            case ScriptCommandKind.Move: _sink.PointerMove(c.From); return true;
            case ScriptCommandKind.Up: _sink.PointerUp(c.From); return true;
            case ScriptCommandKind.Drag:
                return Drag(c, now);
            case ScriptCommandKind.Key:
                if (_phase == 0) { _sink.KeyDown(c.Key); _phase = 1; return false; }
                _sink.KeyUp(c.Key);
                return true;
            case ScriptCommandKind.Tap:
                if (_phase == 0)
                {
                    if (_sink.FindTapTarget(c.Text) is not { } p)
                    {
                        Fail($"{c.Source}:{c.Line}: no visible \"{c.Text}\"");
                        return true;
                    }
                    _tapAt = p;
                    _sink.PointerDown(p);
                    _phase = 1;
                    return false;
                }
                _sink.PointerUp(_tapAt);
                return true;
            case ScriptCommandKind.Hold:
                if (_phase == 0) { _sink.KeyDown(c.Key); _startedAt = now; _phase = 1; return false; }
                if (now - _startedAt < c.Seconds) return false;
                _sink.KeyUp(c.Key);
                return true;
            case ScriptCommandKind.Type: _sink.Type(c.Text); return true;
            case ScriptCommandKind.Shot when c.Text.EndsWith(".json", StringComparison.OrdinalIgnoreCase):
                try { FrameSnapshot.Write(c.Text, Vantiro.Engine.Runtime.Current); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Fail($"{c.Source}:{c.Line}: cannot write {c.Text}: {e.Message}"); }
                return true;
            case ScriptCommandKind.Shot: _sink.Shot(c.Text); return true;
            case ScriptCommandKind.Quit: _sink.Quit(); return true;
            default: Fail($"line {c.Line}: cannot run '{c.Kind}'"); return true;
        }
    }

    private bool Drag(ScriptCommand c, double now)
    {
        switch (_phase)
        {
            case 0:
                _sink.PointerDown(c.From);
                _startedAt = now;
                _phase = 1;
                return false;
            case 1:
            {
                var t = c.Seconds <= 0 ? 1.0 : Math.Clamp((now - _startedAt) / c.Seconds, 0.0, 1.0);
                _sink.PointerMove(Vector2.Lerp(c.From, c.To, (float)t));
                if (t >= 1.0) _phase = 2;
                return false;
            }
            default:
                _sink.PointerUp(c.To);
                return true;
        }
    }
}
