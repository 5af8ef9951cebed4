using System.Numerics;

namespace Vantiro.Engine.UI;

/// <summary>
/// Keyboard use of a scene's UI. Tab and Shift+Tab move the focus over the scene's controls in reading order
/// (rows top to bottom, each left to right, wrapping); the arrow keys move it to the nearest control in their
/// direction; Enter or Space activates the focused control (a button is pressed and clicked, a toggle flips, an
/// input takes the typing focus; Enter in a focused input is its own submit, Space there is text). Escape is left
/// alone: the back key keeps its meaning.
/// A control takes part while it is interactable, navigable and reachable: its centre is not covered by anything
/// else that takes raycasts, so a dialog's overlay keeps the focus inside the dialog. When the focused control
/// goes (its panel hides, a dialog covers it) the focus moves to the first reachable control, and comes back to it
/// when it can be reached again (the dialog closes). The focus follows a
/// click and the typing focus of inputs; the ring (<see cref="FocusRing"/>) shows from a key press until the
/// next pointer press.
/// Opt-in per scene (<see cref="Create"/>), since games give the arrow keys, Enter and Space their own meaning.
/// </summary>
public sealed class KeyboardNavigator : Component
{
    private static readonly Key[] NavigationKeys = [Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter, Key.Space];

    private Button? _flashing;
    private double _flashUntil;
    private readonly List<Selectable> _candidates = new();
    private readonly List<Selectable> _earlier = new();

    /// <summary>The control with the keyboard focus, if any.</summary>
    public Selectable? Focus { get; private set; }

    /// <summary>True from a navigation key until the next pointer press; the ring shows only then.</summary>
    public bool ShowingFocus { get; private set; } = true;

    /// <summary>
    /// Hides the ring as a pointer press does: the next navigation key only shows where the focus is. For a
    /// navigator switched on while its scene's keys were doing something else.
    /// </summary>
    public void HideFocus() => ShowingFocus = false;

    /// <summary>
    /// A navigator with its ring on an overlay canvas above the scene's UI. <paramref name="ringColor"/> should stand
    /// out against every control of the scene.
    /// </summary>
    public static KeyboardNavigator Create(Color ringColor, int sortingOrder = 900) =>
        Build(Canvas.Create("Keyboard Focus", sortingOrder).Object, ringColor);

    /// <summary>
    /// A navigator inside a panel (a dialog shown over scenes that may have a navigator of their own): it works
    /// while the panel is shown, and the most recently shown navigator is the one that takes the keys.
    /// </summary>
    public static KeyboardNavigator CreateIn(SceneObject panel, Color ringColor)
    {
        var holder = SceneObject.CreateUI("Keyboard Focus", panel);
        holder.RectTransform.Stretch();
        return Build(holder, ringColor);
    }

    private static KeyboardNavigator Build(SceneObject holder, Color ringColor)
    {
        var nav = holder.AddComponent<KeyboardNavigator>();
        var ringObject = SceneObject.CreateUI("Focus Ring", holder);
        ringObject.RectTransform.Stretch();
        var ring = ringObject.AddComponent<FocusRing>();
        ring.Navigator = nav;
        ring.Color = ringColor;
        return nav;
    }

    protected internal override void OnEnable() => Runtime.Current.UI.AddNavigator(this);

    protected internal override void OnDisable()
    {
        Runtime.Current.UI.RemoveNavigator(this);
        SetFocus(null);
    }

    /// <summary>This navigator takes the keys now (the most recently enabled one does).</summary>
    public bool IsCurrent => Runtime.Current.UI.Navigator == this;

    protected internal override void OnUpdate()
    {
        var input = Runtime.Current.Input;
        var ui = Runtime.Current.UI;
        EndFlash(force: false);
        if (!IsCurrent) return;

        if (input.PointerWentDown()) ShowingFocus = false;

        // A click or code that focuses an input moves the keyboard focus with it.
        if (ui.Focused != null && ui.Focused != Focus && ui.Focused.IsAlive()) SetFocus(ui.Focused);
        if (Focus != null && !IsCandidate(Focus))
        {
            // Covered by a dialog or hidden with its panel: remembered, so closing the dialog brings the focus back.
            _earlier.Remove(Focus);
            _earlier.Add(Focus);
            if (_earlier.Count > 8) _earlier.RemoveAt(0);
            SetFocus(null);
        }

        var pressed = Key.None;
        foreach (var k in NavigationKeys)
            if (input.KeyWentDown(k)) { pressed = k; break; }
        if (pressed == Key.None)
        {
            // A lost focus comes back on the first control, looked for a few times a second rather than every frame.
            if (Focus == null && ShowingFocus && Runtime.Current.Time.FrameCount % 6 == 0) SetFocus(Earlier() ?? First());
            return;
        }
        var frame = Runtime.Current.Time.FrameCount;
        if (ui.NavigationKeyFrame == frame) return;   // another navigator acted on this key already
        ui.NavigationKeyFrame = frame;
        if (!ui.IsEnabled) return;
        var wasShowing = ShowingFocus;
        ShowingFocus = true;

        var shift = input.KeyHeld(Key.LeftShift) || input.KeyHeld(Key.RightShift);
        var typing = Focus is InputField;
        var before = Focus;
        switch (pressed)
        {
            case Key.Tab:
                SetFocus(Focus == null ? (shift ? Last() : First()) : Next(Focus, shift ? -1 : 1));
                break;
            case Key.Enter or Key.Space:
                // The first key after pointer use only shows where the focus is.
                if (Focus == null) { SetFocus(First()); break; }
                if (typing || !wasShowing) break;
                var target = Focus;
                if (target is Button b)
                {
                    b.ShowPressed(true);
                    _flashing = b;
                    _flashUntil = Runtime.Current.Time.RealTime + 0.12f;
                }
                target.Activate();
                break;
            default:
                var dir = pressed switch
                {
                    Key.Up => new Vector2(0, -1),
                    Key.Down => new Vector2(0, 1),
                    Key.Left => new Vector2(-1, 0),
                    _ => new Vector2(1, 0),
                };
                if (Focus == null) { SetFocus(First()); break; }
                // Left and Right belong to a slider that is focused, and to the text of a focused input.
                if (dir.Y == 0 && (typing || Focus.Step((int)dir.X))) break;
                SetFocus(Nearest(Focus, dir) ?? Focus);
                break;
        }
        // The keys chose another control: the one under a resting pointer no longer reads as chosen too.
        if (Focus != before) ui.DropHover();
    }

    protected internal override void OnDestroy()
    {
        EndFlash(force: true);
        SetFocus(null);
    }

    /// <summary>Puts the keyboard focus on <paramref name="target"/> (or nowhere).</summary>
    public void SetFocus(Selectable? target)
    {
        if (target == Focus) return;
        var ui = Runtime.Current.UI;
        if (Focus.IsAlive())
        {
            Focus.HasKeyboardFocus = false;
            if (Focus is InputField old && ui.Focused == old) old.Unfocus();
        }
        Focus = target;
        if (target == null) return;
        target.HasKeyboardFocus = true;
        if (target is InputField field) field.Focus();
        else if (ui.Focused != null) ui.Focused.Unfocus();
    }

    private void EndFlash(bool force)
    {
        if (_flashing == null || (!force && Runtime.Current.Time.RealTime < _flashUntil)) return;
        if (_flashing.IsAlive()) _flashing.ShowPressed(false);
        _flashing = null;
    }

    // ---- candidates

    /// <summary>The controls the focus can move to now, in reading order.</summary>
    public IReadOnlyList<Selectable> Candidates()
    {
        _candidates.Clear();
        foreach (var s in SceneObject.FindAll<Selectable>())
            if (IsCandidate(s)) _candidates.Add(s);
        _candidates.Sort(ReadingOrder);
        return _candidates;
    }

    private static int ReadingOrder(Selectable a, Selectable b)
    {
        var (ca, _) = a.CanvasRect();
        var (cb, _) = b.CanvasRect();
        // Controls whose centres are within a few pixels of each other vertically share a row.
        if (MathF.Abs(ca.Y - cb.Y) > 12f) return ca.Y.CompareTo(cb.Y);
        return ca.X != cb.X ? ca.X.CompareTo(cb.X) : a.Order.CompareTo(b.Order);
    }

    private static bool IsCandidate(Selectable s)
    {
        if (!s.IsAlive() || !s.Navigable || !s.IsInteractable || !s.Object.ActiveInHierarchy) return false;
        var (centre, size) = s.CanvasRect();
        if (size.X < 1f || size.Y < 1f) return false;
        if (centre.X < 0 || centre.Y < 0 || centre.X > Camera.CanvasWidth || centre.Y > Camera.CanvasHeight) return false;
        var hit = Runtime.Current.UI.Raycast(centre);
        return hit != null && hit.Transform.IsChildOf(s.Transform);
    }

    /// <summary>The most recent earlier focus that can take the focus again.</summary>
    private Selectable? Earlier()
    {
        for (var i = _earlier.Count - 1; i >= 0; i--)
        {
            var s = _earlier[i];
            if (!s.IsAlive()) { _earlier.RemoveAt(i); continue; }
            if (IsCandidate(s)) { _earlier.RemoveAt(i); return s; }
        }
        return null;
    }

    private Selectable? First() { var c = Candidates(); return c.Count > 0 ? c[0] : null; }
    private Selectable? Last() { var c = Candidates(); return c.Count > 0 ? c[^1] : null; }

    private Selectable? Next(Selectable from, int step)
    {
        var c = Candidates();
        if (c.Count == 0) return null;
        var i = IndexOf(c, from);
        if (i < 0) return step > 0 ? c[0] : c[^1];
        return c[(i + step + c.Count) % c.Count];
    }

    private static int IndexOf(IReadOnlyList<Selectable> list, Selectable s)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i] == s) return i;
        return -1;
    }

    /// <summary>The closest control whose centre lies in <paramref name="dir"/> (canvas pixels, y down), straight lines first.</summary>
    private Selectable? Nearest(Selectable from, Vector2 dir)
    {
        var (origin, _) = from.CanvasRect();
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in Candidates())
        {
            if (s == from) continue;
            var d = s.CanvasRect().Centre - origin;
            var along = Vector2.Dot(d, dir);
            if (along < 4f) continue;
            var across = MathF.Abs(dir.X == 0 ? d.X : d.Y);
            var score = along + 2.5f * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }
}
