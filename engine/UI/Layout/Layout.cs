namespace Vantiro.Engine.UI;

/// <summary>
/// Runs the layout of every enabled <see cref="LayoutElement"/> of the current run: deepest boxes first, an object's
/// auto-size before its stack. Called by canvases before raycasts and drawing; call it directly to read positions
/// of a screen built in the same frame. Allocates nothing once the lists have grown.
/// </summary>
public static class Layout
{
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
            // Twice: a column that stretches its children may change what a nested row had to place.
            for (var pass = 0; pass < 2; pass++)
                for (var i = 0; i < list.Count; i++)
                {
                    var e = list[i];
                    if (!e.IsActiveAndEnabled || e.RectTransform == null) continue;
                    try { e.Arrange(); }
                    catch (Exception ex) { rt.Log.Exception(ex, $"{e.GetType().Name}.Arrange"); }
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
