using System.Numerics;
using System.Text;

namespace Vantiro.Engine;

/// <summary>
/// Input of a run. Hosts queue raw events (pointer, keys, text) at any time between frames; at the input phase of
/// the next frame they become that frame's state, so "went down this frame" is exact and deterministic.
/// Positions are canvas pixels (720 × 1280, origin top-left, y down). The mouse is pointer 0.
/// </summary>
public sealed class InputState
{
    private readonly Queue<RawEvent> _queue = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();
    private readonly Dictionary<int, PointerTrack> _pointers = new();
    private readonly List<Touch> _touches = new();
    private readonly StringBuilder _typed = new();
    private readonly List<int> _released = new();
    private readonly List<int> _ordered = new();
    private readonly HashSet<int> _pointerEdge = new();
    private readonly HashSet<Key> _keyEdge = new();

    private sealed class PointerTrack
    {
        public Vector2 Position, Previous;
        public bool Held, Down, Up;
    }

    private readonly record struct RawEvent(int Kind, int Id, Vector2 Position, Key Key, string? Text);

    // ---- what hosts call ------------------------------------------------------------------

    public void QueuePointerDown(Vector2 position, int id = 0) => _queue.Enqueue(new RawEvent(0, id, position, Key.None, null));
    public void QueuePointerMove(Vector2 position, int id = 0) => _queue.Enqueue(new RawEvent(1, id, position, Key.None, null));
    public void QueuePointerUp(Vector2 position, int id = 0) => _queue.Enqueue(new RawEvent(2, id, position, Key.None, null));
    public void QueueKeyDown(Key key) => _queue.Enqueue(new RawEvent(3, 0, default, key, null));
    public void QueueKeyUp(Key key) => _queue.Enqueue(new RawEvent(4, 0, default, key, null));
    public void QueueText(string text) => _queue.Enqueue(new RawEvent(5, 0, default, Key.None, text));

    /// <summary>Stops after the first press or release of each pointer so that a press and a release queued together span two frames.</summary>
    internal void BeginFrame(long frame)
    {
        _down.Clear();
        _up.Clear();
        _typed.Clear();
        foreach (var p in _pointers.Values) { p.Down = false; p.Up = false; p.Previous = p.Position; }
        if (_pointers.Count > 0)
        {
            _released.Clear();
            foreach (var (id, p) in _pointers)
                if (!p.Held) _released.Add(id);
            foreach (var id in _released) _pointers.Remove(id);
        }

        var pointerEdge = _pointerEdge;
        var keyEdge = _keyEdge;
        pointerEdge.Clear();
        keyEdge.Clear();
        while (_queue.Count > 0)
        {
            var e = _queue.Peek();
            if (e.Kind is 0 or 2 && pointerEdge.Contains(e.Id)) break;
            if (e.Kind is 3 or 4 && keyEdge.Contains(e.Key)) break;
            _queue.Dequeue();
            switch (e.Kind)
            {
                case 0:
                {
                    var p = Track(e.Id, e.Position);
                    p.Position = p.Previous = e.Position;
                    if (!p.Held) { p.Held = true; p.Down = true; }
                    pointerEdge.Add(e.Id);
                    break;
                }
                case 1: Track(e.Id, e.Position).Position = e.Position; break;
                case 2:
                {
                    var p = Track(e.Id, e.Position);
                    p.Position = e.Position;
                    if (p.Held) { p.Held = false; p.Up = true; }
                    pointerEdge.Add(e.Id);
                    break;
                }
                case 3:
                    if (_held.Add(e.Key)) _down.Add(e.Key);
                    keyEdge.Add(e.Key);
                    break;
                case 4:
                    if (_held.Remove(e.Key)) _up.Add(e.Key);
                    keyEdge.Add(e.Key);
                    break;
                case 5: _typed.Append(e.Text); break;
            }
        }

        _touches.Clear();
        if (_pointers.Count == 0) return;
        // In pointer order, through a reused list: a sort by LINQ would allocate every frame a finger is down.
        _ordered.Clear();
        foreach (var id in _pointers.Keys) _ordered.Add(id);
        _ordered.Sort();
        foreach (var id in _ordered)
        {
            var p = _pointers[id];
            if (!p.Held && !p.Up) continue;
            var phase = p.Down ? TouchPhase.Began : p.Up ? TouchPhase.Ended : p.Position != p.Previous ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches.Add(new Touch(id, p.Position, p.Position - p.Previous, phase));
        }
        if (_pointers.TryGetValue(0, out var m)) LastPointerPosition = m.Position;
    }

    private PointerTrack Track(int id, Vector2 pos)
    {
        if (!_pointers.TryGetValue(id, out var p)) _pointers[id] = p = new PointerTrack { Position = pos, Previous = pos };
        return p;
    }

    // ---- what the game reads ---------------------------------------------------------------

    /// <summary>Where the mouse (pointer 0) was last seen, in canvas pixels.</summary>
    public Vector2 LastPointerPosition { get; private set; } = new(-1, -1);

    public bool PointerHeld(int id = 0) => _pointers.TryGetValue(id, out var p) && p.Held;
    public bool PointerWentDown(int id = 0) => _pointers.TryGetValue(id, out var p) && p.Down;
    public bool PointerWentUp(int id = 0) => _pointers.TryGetValue(id, out var p) && p.Up;
    public Vector2 PointerPosition(int id = 0) => _pointers.TryGetValue(id, out var p) ? p.Position : LastPointerPosition;
    public Vector2 PointerDelta(int id = 0) => _pointers.TryGetValue(id, out var p) ? p.Position - p.Previous : Vector2.Zero;

    public IReadOnlyList<Touch> Touches => _touches;

    public bool KeyHeld(Key key) => _held.Contains(key);
    public bool KeyWentDown(Key key) => _down.Contains(key);
    public bool KeyWentUp(Key key) => _up.Contains(key);

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackPressed => _down.Contains(Key.Escape);

    /// <summary>Text typed this frame (printable characters only).</summary>
    public string TypedText => _typed.ToString();

    public bool HasQueuedEvents => _queue.Count > 0;
}

/// <summary>Static access to the current run's input.</summary>
public static class Input
{
    private static InputState S => Runtime.Current.Input;
    public static Vector2 PointerPosition => S.PointerPosition();
    public static bool PointerHeld => S.PointerHeld();
    public static bool PointerWentDown => S.PointerWentDown();
    public static bool PointerWentUp => S.PointerWentUp();
    public static IReadOnlyList<Touch> Touches => S.Touches;
    public static int TouchCount => S.Touches.Count;
    public static bool GetKey(Key key) => S.KeyHeld(key);
    public static bool GetKeyDown(Key key) => S.KeyWentDown(key);
    public static bool GetKeyUp(Key key) => S.KeyWentUp(key);
    public static bool BackPressed => S.BackPressed;
}
