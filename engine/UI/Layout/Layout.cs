namespace Vantiro.Engine.UI;

/// <summary>
/// Runs the layout of every enabled <see cref="LayoutElement"/> of the current run: deepest boxes first, an object's
/// auto-size before its stack. Called by canvases before raycasts and drawing; call it directly to read positions
/// of a screen built in the same frame. Allocates nothing once the lists have grown.
/// </summary>
public static class Layout
{
    private const int MaxPasses = 6;

    /// <summary>Counts every size or position a layout wrote; a pass that adds none ends the layout.</summary>
    internal static int Writes;

    internal static void Register(LayoutElement e)
    {
        var list = Runtime.Current.LayoutElements;
        if (!list.Contains(e)) list.Add(e);
    }

    internal static void Unregister(LayoutElement e) => Runtime.Current.LayoutElements.Remove(e);

    public static void Apply() => Apply(Runtime.Current);

    public static void Apply(Runtime rt)
    {
        var list = rt.LayoutElements;
        if (list.Count == 0 || rt.ApplyingLayout) return;
        rt.ApplyingLayout = true;
        try
        {
            foreach (var e in list) e.Depth = DepthOf(e.Transform) * 2 + (e.Stage == 0 ? 1 : 0);
            // Insertion sort: the order barely changes between frames, and List.Sort with a comparison allocates.
            for (var i = 1; i < list.Count; i++)
            {
                var x = list[i];
                var j = i - 1;
                while (j >= 0 && list[j].Depth < x.Depth)
                {
                    list[j + 1] = list[j];
                    j--;
                }
                list[j + 1] = x;
            }
            // Sizes flow up (deepest first) and widths given by a parent flow down, so a pass may leave work for the
            // next: passes run until one writes nothing (a few at most; the cap stops a box that never settles).
            for (var pass = 0; pass < MaxPasses; pass++)
            {
                var before = Writes;
                for (var i = 0; i < list.Count; i++)
                {
                    var e = list[i];
                    if (!e.IsActiveAndEnabled || e.RectTransform == null) continue;
                    try { e.Arrange(); }
                    catch (Exception ex) { rt.Log.Exception(ex, $"{e.GetType().Name}.Arrange"); }
                }
                if (Writes == before) break;
            }
        }
        finally { rt.ApplyingLayout = false; }
    }

    private static int DepthOf(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }
}
