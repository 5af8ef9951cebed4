/*
 * Turns the active scene tree into one ordered list of draw commands. Build resets the shared list
 * and drawing context, collects renderers and canvases from the roots, sorts both and merges them
 * by sorting order. World renderers emit directly, while each canvas is walked recursively by
 * DrawUI, which passes alpha down and brackets clipped subtrees with push and pop commands. The
 * list, the context and the two work lists are reused, so a later Build overwrites the result of
 * the one before.
 */
using Vantiro.Engine.UI;

namespace Vantiro.Engine.Drawing;

/// <summary>
/// Builds a frame's <see cref="DrawList"/> from the scene: the main camera's clear colour; world renderers
/// (outside canvases) by sorting order, then farther z first, then creation; canvases by sorting order above world
/// renderers of the same order, each drawn depth-first in sibling order with canvas-group alpha and clip rects.
/// </summary>
public sealed class DrawListBuilder
{
    private readonly List<Renderer> _world = new();
    private readonly List<Canvas> _canvases = new();
    private readonly DrawContext _ctx;

    /// <summary>
    /// Property initializers run before the constructor body, so List already exists here and the
    /// context writes into the same instance that Build returns.
    /// </summary>
    public DrawListBuilder() => _ctx = new DrawContext(List);

    public DrawList List { get; } = new();

    public DrawList Build(Runtime rt)
    {
        var list = List;
        list.Clear();
        var cam = Camera.Main;
        list.Background = cam?.Background ?? new Color(0.05f, 0.07f, 0.12f);
        list.AberrationOffset = cam?.AberrationOffset ?? 0f;
        _ctx.CameraCentre = cam != null ? cam.Transform.Position.XY() : System.Numerics.Vector2.Zero;
        _ctx.CameraSize = cam?.OrthographicSize ?? 6.4f;
        _ctx.Alpha = 1f;

        _world.Clear();
        _canvases.Clear();
        foreach (var root in rt.Roots) Collect(root);
        // List.Sort is not stable, so creation order settles ties and keeps equal renderers from
        // swapping between frames. The z comparison is reversed: z 5 is drawn before z 1.
        _world.Sort((a, b) =>
        {
            var c = a.SortingOrder.CompareTo(b.SortingOrder);
            if (c != 0) return c;
            c = b.Transform.Position.Z.CompareTo(a.Transform.Position.Z);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        });
        _canvases.Sort((a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Order.CompareTo(b.Order));

        var w = 0;
        var worldEnd = 0;
        // Merges two sorted lists, with w only moving forward. With renderers at 0 and 5 and
        // canvases at 0 and 10, the order is renderer 0, canvas 0, renderer 5, canvas 10; worldEnd
        // then falls after renderer 5, so canvas 0 counts as part of the camera's image.
        foreach (var canvas in _canvases)
        {
            while (w < _world.Count && _world[w].SortingOrder <= canvas.SortingOrder)
            {
                EmitRenderer(_world[w++]);
                worldEnd = list.Count;
            }
            canvas.Sync();
            _ctx.Alpha = 1f;
            DrawUI(canvas.Object, 1f);
        }
        while (w < _world.Count)
        {
            EmitRenderer(_world[w++]);
            worldEnd = list.Count;
        }
        list.WorldEnd = worldEnd;
        return list;
    }

    private void EmitRenderer(Renderer r)
    {
        _ctx.Alpha = 1f;
        // A renderer that throws is logged and the frame goes on; commands it added before
        // throwing stay in the list.
        try { r.Emit(_ctx); }
        catch (Exception e) { Runtime.Current.Log.Exception(e, $"{r.GetType().Name} drawing"); }
    }

    private void Collect(SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveSelf) return;
        var canvas = o.GetComponent<Canvas>();
        // The descent stops at an enabled canvas, because DrawUI draws its whole subtree. A canvas
        // nested inside is therefore not sorted on its own.
        if (canvas != null && canvas.Enabled) { _canvases.Add(canvas); return; }
        foreach (var c in o.ComponentList)
            if (c is Renderer r && r.Enabled && !r.IsDestroyed) _world.Add(r);
        foreach (var child in o.Transform.Children) Collect(child.Object);
    }

    private void DrawUI(SceneObject o, float alpha)
    {
        if (o.IsDestroyed || !o.ActiveSelf) return;
        var group = o.GetComponent<CanvasGroup>();
        // Group alphas multiply down the tree: 0.5 inside 0.5 draws at 0.25. A nearly invisible
        // subtree is skipped before any clip is pushed, so push and pop stay paired.
        if (group != null) alpha *= group.Alpha;
        if (alpha <= 0.001f) return;
        var clip = o.GetComponent<RectClip>() != null && o.Transform is RectTransform;
        if (clip)
        {
            var g = new ClipGraphic(o);
            var (centre, size, _) = g.ScreenRectOf(_ctx);
            List.Add(new DrawCommand { Kind = DrawKind.PushClip, Center = centre, Size = size });
        }
        foreach (var c in o.ComponentList)
        {
            if (!c.Enabled || c.IsDestroyed) continue;
            try
            {
                // Graphics take the alpha as an argument, whereas renderers get it through the
                // context, which must be set before each Emit.
                if (c is Graphic gr) gr.Emit(_ctx, alpha);
                else if (c is Renderer r) { _ctx.Alpha = alpha; r.Emit(_ctx); }
            }
            catch (Exception e) { Runtime.Current.Log.Exception(e, $"{c.GetType().Name} drawing"); }
        }
        foreach (var child in o.Transform.Children) DrawUI(child.Object, alpha);
        // Popped only after the children, so the clip covers this object's own components and its
        // whole subtree.
        if (clip) List.Add(new DrawCommand { Kind = DrawKind.PopClip });
    }

    /// <summary>Active canvases of the loaded scenes in drawing order (also the order of UI raycasts).</summary>
    public static List<Canvas> CanvasesInOrder(Runtime rt) => CanvasesInOrder(rt, new List<Canvas>());

    /// <summary>As <see cref="CanvasesInOrder(Runtime)"/>, into <paramref name="list"/> (cleared first), for callers that ask every frame.</summary>
    public static List<Canvas> CanvasesInOrder(Runtime rt, List<Canvas> list)
    {
        list.Clear();
        foreach (var root in rt.Roots) Find(root, list);
        // Uses the same comparison as Build; change both together, or raycast order will no longer
        // match what is drawn.
        list.Sort((a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Order.CompareTo(b.Order));
        return list;

        static void Find(SceneObject o, List<Canvas> list)
        {
            if (o.IsDestroyed || !o.ActiveSelf) return;
            var c = o.GetComponent<Canvas>();
            if (c != null && c.Enabled) { list.Add(c); return; }
            foreach (var child in o.Transform.Children) Find(child.Object, list);
        }
    }

    // Reuses the rect maths of graphics for clip rectangles.
    private sealed class ClipGraphic
    {
        private readonly SceneObject _o;
        public ClipGraphic(SceneObject o) => _o = o;
        public (System.Numerics.Vector2, System.Numerics.Vector2, float) ScreenRectOf(DrawContext ctx)
        {
            var rt = (RectTransform)_o.Transform;
            var (x, y, w, h) = rt.Rect;
            // The rect is local, so its middle is offset from the pivot: x -20 and width 100 give
            // a local centre of 30.
            var centre = rt.TransformPoint(new System.Numerics.Vector3(x + w / 2f, y + h / 2f, 0));
            var s = rt.LossyScale;
            // Absolute scales keep the size positive when an object is mirrored. A width of 200 at
            // scale 0.01 and 100 pixels per unit gives 200 pixels.
            return (ctx.ToScreen(centre), new System.Numerics.Vector2(w * MathF.Abs(s.X), h * MathF.Abs(s.Y)) * ctx.PixelsPerUnit, 0f);
        }
    }
}
