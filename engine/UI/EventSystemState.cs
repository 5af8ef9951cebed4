using System.Numerics;

namespace Vantiro.Engine.UI;

/// <summary>
/// Turns this frame's pointers into UI events. For each pointer: on press, the topmost raycast target under it
/// (last drawn wins; canvas groups that block no raycasts and clip rectangles are respected) is found, and
/// pointer-down goes to the nearest handler on it or an ancestor. Moving more than <see cref="DragThreshold"/>
/// pixels starts a drag (begin-drag, then drag on each move, end-drag on release) sent to the nearest drag
/// handler. On release, pointer-up goes to the object that got pointer-down, and a click goes to the nearest
/// click handler if it is the same one the pointer went down on.
/// </summary>
public sealed class EventSystemState
{
    private readonly Runtime _rt;
    private readonly Dictionary<int, Track> _tracks = new();

    private sealed class Track
    {
        public PointerEvent Event = null!;
        public SceneObject? DownTarget, ClickTarget, DragTarget;
    }

    internal EventSystemState(Runtime rt) => _rt = rt;

    /// <summary>Dispatchers that have been created (an inactive one created later is not known until it is first active).</summary>
    internal readonly List<UIEventDispatcher> Dispatchers = new();

    public float DragThreshold { get; set; } = 8f;

    /// <summary>The focused text input, if any.</summary>
    public InputField? Focused { get; set; }

    /// <summary>The keyboard navigator of the loaded scene, if it has one (see <see cref="KeyboardNavigator"/>).</summary>
    public KeyboardNavigator? Navigator => _navigators.Count > 0 ? _navigators[^1] : null;

    private readonly List<KeyboardNavigator> _navigators = new();
    internal void AddNavigator(KeyboardNavigator n) { if (!_navigators.Contains(n)) _navigators.Add(n); }
    internal void RemoveNavigator(KeyboardNavigator n) => _navigators.Remove(n);

    /// <summary>
    /// The frame whose navigation key a navigator has taken: one that closes its dialog hands the keys to the one
    /// under it in that same frame, which must not act on the key again.
    /// </summary>
    internal long NavigationKeyFrame = -1;

    private Selectable? _hovered;
    private Vector2 _hoverAt = new(float.NaN);

    /// <summary>True while UI events are delivered (see <see cref="UIEventDispatcher"/>).</summary>
    public bool IsEnabled
    {
        get
        {
            var any = false;
            foreach (var d in Dispatchers)
            {
                if (d.IsDestroyed) continue;
                if (d.IsActiveAndEnabled) return true;
                any = true;
            }
            return !any;
        }
    }

    internal void Process()
    {
        if (Focused != null && (!Focused.IsAlive() || !Focused.IsInteractable)) Focused = null;
        ProcessPointers();
        UpdateHover();
        Focused?.HandleKeys();
    }

    private void ProcessPointers()
    {
        var touches = _rt.Input.Touches;
        if (touches.Count == 0 && _tracks.Count == 0) return;
        var enabled = IsEnabled;
        for (var i = 0; i < touches.Count; i++)   // by index: a foreach over the interface allocates
        {
            var t = touches[i];
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    if (enabled) Begin(t);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (_tracks.TryGetValue(t.FingerId, out var tr)) Move(tr, t, enabled);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (_tracks.Remove(t.FingerId, out var done)) End(done, t, enabled);
                    break;
            }
        }
    }

    /// <summary>
    /// Marks the control under the mouse as hovered. The raycast runs only when the mouse has moved (or while a
    /// hovered control may have gone), so a still pointer costs nothing.
    /// </summary>
    private void UpdateHover()
    {
        if (_hovered != null && (!_hovered.IsAlive() || !_hovered.IsActiveAndEnabled))
        {
            if (_hovered.IsAlive()) _hovered.IsHovered = false;
            _hovered = null;
            _hoverAt = new Vector2(float.NaN);
        }
        var at = _rt.Input.LastPointerPosition;
        if (at == _hoverAt || at.X < 0) return;
        _hoverAt = at;
        Selectable? now = null;
        if (IsEnabled && Raycast(at) is { } hit)
        {
            for (var t = hit.Transform; t != null && now == null; t = t.Parent)
                foreach (var c in t.Object.ComponentList)
                    if (c is Selectable s && s.IsActiveAndEnabled) { now = s; break; }
        }
        if (now == _hovered) return;
        if (_hovered.IsAlive()) _hovered.IsHovered = false;
        _hovered = now;
        if (now != null) now.IsHovered = true;
    }

    /// <summary>
    /// The control under the pointer stops showing as hovered until the pointer moves again (the keys moved the
    /// focus elsewhere, and one control at a time reads as chosen).
    /// </summary>
    public void DropHover()
    {
        if (_hovered.IsAlive()) _hovered.IsHovered = false;
        _hovered = null; // the position stays: the raycast runs again only once the pointer moves
    }

    private void Begin(Touch t)
    {
        var hit = Raycast(t.Position);
        var ev = new PointerEvent { PointerId = t.FingerId, Position = t.Position, PressPosition = t.Position, PressedObject = hit, HoveredObject = hit };
        var track = new Track { Event = ev };
        _tracks[t.FingerId] = track;
        if (Focused != null && (hit == null || !hit.Transform.IsChildOf(Focused.Transform))) Focused = null;
        if (hit == null) return;
        track.DownTarget = Send<IPointerDownHandler>(hit, ev, static (h, e) => h.OnPointerDown(e));
        track.ClickTarget = HandlerOf<IPointerClickHandler>(hit);
        track.DragTarget = HandlerOf<IDragHandler>(hit) ?? HandlerOf<IBeginDragHandler>(hit);
    }

    private void Move(Track tr, Touch t, bool enabled)
    {
        var ev = tr.Event;
        ev.Delta = t.Position - ev.Position;
        ev.Position = t.Position;
        if (!enabled || tr.DragTarget == null || tr.DragTarget.IsDestroyed) return;
        if (!ev.Dragging)
        {
            if (Vector2.Distance(ev.PressPosition, t.Position) < DragThreshold) return;
            ev.Dragging = true;
            Call<IBeginDragHandler>(tr.DragTarget, ev, static (h, e) => h.OnBeginDrag(e));
        }
        if (t.Phase == TouchPhase.Moved) Call<IDragHandler>(tr.DragTarget, ev, static (h, e) => h.OnDrag(e));
    }

    private void End(Track tr, Touch t, bool enabled)
    {
        var ev = tr.Event;
        ev.Delta = t.Position - ev.Position;
        ev.Position = t.Position;
        var hit = Raycast(t.Position);
        ev.HoveredObject = hit;
        if (!enabled) return;
        if (tr.DownTarget.IsAlive()) Call<IPointerUpHandler>(tr.DownTarget, ev, static (h, e) => h.OnPointerUp(e));
        else if (tr.ClickTarget.IsAlive()) Call<IPointerUpHandler>(tr.ClickTarget, ev, static (h, e) => h.OnPointerUp(e));
        if (ev.Dragging && tr.DragTarget.IsAlive()) Call<IEndDragHandler>(tr.DragTarget, ev, static (h, e) => h.OnEndDrag(e));
        if (tr.ClickTarget.IsAlive() && hit != null && HandlerOf<IPointerClickHandler>(hit) == tr.ClickTarget)
            Call<IPointerClickHandler>(tr.ClickTarget, ev, static (h, e) => h.OnPointerClick(e));
    }

    /// <summary>The topmost UI element under a canvas pixel that takes raycasts, or null.</summary>
    public SceneObject? Raycast(Vector2 screen)
    {
        SceneObject? best = null;
        var world = Camera.ScreenToWorldPoint(screen);
        // The same order as drawing; the list is reused, since hover and keyboard focus raycast while nothing is pressed.
        _raycastCanvases.Clear();
        foreach (var root in _rt.Roots) FindCanvases(root, _raycastCanvases);
        _raycastCanvases.Sort(CanvasOrder);
        foreach (var canvas in _raycastCanvases)
        {
            canvas.Sync();
            Visit(canvas.Object, world, ref best);
        }
        _raycastCanvases.Clear();
        return best;
    }

    private readonly List<Canvas> _raycastCanvases = new();
    private static readonly Comparison<Canvas> CanvasOrder =
        (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Order.CompareTo(b.Order);

    private static void FindCanvases(SceneObject o, List<Canvas> list)
    {
        if (o.IsDestroyed || !o.ActiveSelf) return;
        var c = o.GetComponent<Canvas>();
        if (c != null && c.Enabled) { list.Add(c); return; }
        foreach (var child in o.Transform.Children) FindCanvases(child.Object, list);
    }

    private static void Visit(SceneObject o, Vector3 world, ref SceneObject? best)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && !group.BlocksRaycasts) return;
        var rt = o.Transform as RectTransform;
        if (o.GetComponent<RectClip>() != null && rt != null && !rt.ContainsWorldPoint(world)) return;
        foreach (var c in o.ComponentList)
        {
            if (c is Graphic g && g.Enabled && !g.IsDestroyed && g.RaycastTarget && rt != null && rt.ContainsWorldPoint(world))
            {
                best = o;
                break;
            }
        }
        foreach (var child in o.Transform.Children) Visit(child.Object, world, ref best);
    }

    private static SceneObject? HandlerOf<T>(SceneObject start) where T : class
    {
        for (var t = start.Transform; t != null; t = t.Parent)
            foreach (var c in t.Object.ComponentList)
                if (c is T && c.IsActiveAndEnabled) return t.Object;
        return null;
    }

    private SceneObject? Send<T>(SceneObject start, PointerEvent ev, Action<T, PointerEvent> call) where T : class
    {
        var target = HandlerOf<T>(start);
        if (target != null) Call(target, ev, call);
        return target;
    }

    /// <summary>
    /// Calls the handlers on <paramref name="target"/>, over a snapshot of its components (a handler may add or
    /// remove some); the snapshot is a pooled array and the calls are static lambdas, so a drag allocates nothing.
    /// </summary>
    private void Call<T>(SceneObject target, PointerEvent ev, Action<T, PointerEvent> call) where T : class
    {
        var list = target.ComponentList;
        var n = list.Count;
        var snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        list.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < n; i++)
            {
                var c = snapshot[i];
                if (c is not T h || !c.IsActiveAndEnabled) continue;
                try { call(h, ev); }
                catch (Exception e) { _rt.Log.Exception(e, $"{c.GetType().Name} UI event"); }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            System.Buffers.ArrayPool<Component>.Shared.Return(snapshot);
        }
    }

    internal void FocusNext(InputField from, bool backwards)
    {
        var all = SceneObject.FindAll<InputField>().Where(f => f.IsInteractable).OrderBy(f => f.Order).ToList();
        if (all.Count == 0) return;
        var i = all.IndexOf(from);
        var next = all[((i < 0 ? 0 : i) + (backwards ? all.Count - 1 : 1)) % all.Count];
        Focused = next;
    }
}
