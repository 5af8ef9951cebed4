using System.Numerics;

namespace Vantiro.Engine.UI;

/// <summary>
/// Finds what a person would press for a name: a visible, clickable UI object whose object name is the name, or
/// whose label (a <see cref="Text"/> on it or under it) reads it. Clickable: it or an ancestor takes clicks or
/// presses (a <see cref="Button"/>, a toggle, any pointer handler) and an enabled, interactable control. Visible:
/// active, not faded out by a canvas group, its centre on the canvas in view, and a press there lands on it (not
/// covered by a dialog or another object). Exact matches win over matches that ignore case; object names over label
/// texts; among equals the one drawn last (on top).
/// </summary>
public static class TapTargets
{
    /// <summary>The canvas point (pixels, y down) to press for <paramref name="name"/>, or null when nothing visible matches.</summary>
    public static Vector2? Find(Runtime rt, string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        Layout.Apply(rt);
        var ui = rt.UI;
        Vector2? best = null;
        var bestRank = int.MaxValue;
        foreach (var o in rt.FindObjects(static o => o.ActiveInHierarchy && o.Transform is RectTransform))
        {
            int rank;
            SceneObject? target;
            if (Matches(o.Name, name, out var exact))
            {
                target = ClickableSelfOrAncestor(o);
                rank = exact ? 0 : 2;
            }
            else if (o.GetComponent<Text>() is { IsActiveAndEnabled: true } label && Matches(label.Value.Trim(), name, out exact))
            {
                target = ClickableSelfOrAncestor(o);
                rank = exact ? 1 : 3;
            }
            else continue;
            if (target == null || rank > bestRank) continue;
            if (!Visible(target, o, ui, out var centre)) continue;
            // Later in the object list is later made: for equal ranks it is usually the one on top.
            best = centre;
            bestRank = rank;
        }
        return best;
    }

    private static bool Matches(string value, string name, out bool exact)
    {
        exact = string.Equals(value, name, StringComparison.Ordinal);
        return exact || string.Equals(value, name, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The nearest object from <paramref name="o"/> up that takes presses, or null.</summary>
    private static SceneObject? ClickableSelfOrAncestor(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var handler = false;
            foreach (var c in t.Object.ComponentList)
            {
                if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
                if (c is Selectable s && !s.IsInteractable) return null;   // a switched-off button is not pressable
                if (c is IPointerClickHandler or IPointerDownHandler) handler = true;
            }
            if (handler) return t.Object;
        }
        return null;
    }

    private static bool Visible(SceneObject target, SceneObject matched, EventSystemState ui, out Vector2 centre)
    {
        centre = default;
        for (var t = matched.Transform; t != null; t = t.Parent)
            if (t.Object.GetComponent<CanvasGroup>() is { Enabled: true } g && g.Alpha <= 0.001f) return false;
        centre = CentreOf(target);
        if (centre.X < 0 || centre.Y < 0 || centre.X >= Camera.CanvasWidth || centre.Y >= Camera.CanvasHeight) return false;
        var hit = ui.Raycast(centre);
        return hit != null && hit.Transform.IsChildOf(target.Transform);
    }

    /// <summary>Where a UI object's rect centre is on the canvas (pixels, y down).</summary>
    public static Vector2 CentreOf(SceneObject o)
    {
        if (o.Transform is RectTransform rt)
        {
            var (x, y, w, h) = rt.Rect;
            return Camera.WorldToScreenPoint(rt.TransformPoint(new Vector3(x + w / 2, y + h / 2, 0)));
        }
        return Camera.WorldToScreenPoint(o.Transform.Position);
    }
}
