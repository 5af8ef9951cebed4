using System.Numerics;
using System.Text;
using Raylib_cs;
using Vantiro.Engine;

namespace Vantiro.Desktop;

/// <summary>
/// Turns raylib's keyboard and mouse into the engine's queued input once per frame: the left button is pointer 0 at
/// canvas pixels (through the letterbox), keys map to <see cref="Key"/> (Escape is the back key), typed characters
/// become text. Editing keys repeat while held.
/// </summary>
internal sealed class InputPump
{
    private static readonly (KeyboardKey Raylib, Key Engine)[] Map = BuildMap();
    private static readonly Key[] Repeating = [Key.Backspace, Key.Delete, Key.Left, Key.Right];

    private readonly HashSet<Key> _held = new();
    private bool _mouseHeld;
    private Vector2 _lastMouse = new(float.NaN);

    /// <summary>Keys that went down this frame (the host looks for F11).</summary>
    public List<Key> Pressed { get; } = new();

    public void Pump(InputState input, Letterbox box)
    {
        Pressed.Clear();
        var mouse = box.ToCanvas(Raylib.GetMousePosition());
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !_mouseHeld)
        {
            _mouseHeld = true;
            input.QueuePointerDown(mouse);
        }
        else if (mouse != _lastMouse) input.QueuePointerMove(mouse);
        if (_mouseHeld && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            _mouseHeld = false;
            input.QueuePointerUp(mouse);
        }
        _lastMouse = mouse;

        foreach (var (rk, key) in Map)
        {
            if (Raylib.IsKeyPressed(rk))
            {
                if (_held.Add(key)) { input.QueueKeyDown(key); Pressed.Add(key); }
            }
            else if (_held.Contains(key) && !Raylib.IsKeyDown(rk))
            {
                _held.Remove(key);
                input.QueueKeyUp(key);
            }
            else if (_held.Contains(key) && Array.IndexOf(Repeating, key) >= 0 && Raylib.IsKeyPressedRepeat(rk))
            {
                // A release and a press again: the engine sees one more "went down".
                input.QueueKeyUp(key);
                input.QueueKeyDown(key);
            }
        }

        StringBuilder? typed = null;
        for (var cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            if (cp >= 0x20 && cp != 0x7F && Rune.IsValid(cp)) (typed ??= new()).Append(new Rune(cp).ToString());
        if (typed != null) input.QueueText(typed.ToString());
    }

    private static (KeyboardKey, Key)[] BuildMap()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
        };
        for (var i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        for (var i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.D0 + i));
        return list.ToArray();
    }
}
