using System.Numerics;

namespace Vantiro.Engine.UI;

/// <summary>
/// Places its children in a row (left to right) or a column (top to bottom) inside its box, with
/// <see cref="Spacing"/> between them, <see cref="Padding"/> around them, and alignment on both axes.
/// Children that are switched off, stretched over the box (anchors apart, such as a background) or marked
/// <see cref="LayoutItem.Ignore"/> are left alone and take no room. A child's position is written only when the
/// layout moves it, so a tween may still animate a placed child until the layout changes.
/// </summary>
public sealed class Stack : LayoutElement
{
    public LayoutAxis Axis { get; set; } = LayoutAxis.Column;
    public float Spacing { get; set; }
    public Padding Padding { get; set; }

    /// <summary>Where the run of children sits along the main axis when it is shorter than the box.</summary>
    public LayoutAlign MainAlign { get; set; } = LayoutAlign.Center;

    /// <summary>Where each child sits across the main axis.</summary>
    public LayoutAlign CrossAlign { get; set; } = LayoutAlign.Center;

    /// <summary>Children take the whole inner width of a column (height of a row), unless they size themselves on that axis.</summary>
    public bool FillCross { get; set; }

    // What the stack last wrote per child, so it moves a child only when the layout itself changes.
    private readonly List<RectTransform> _placed = new();
    private readonly List<Vector2> _placedAt = new();

    /// <summary>The size the children need on both axes, padding included.</summary>
    public Vector2 ContentSize()
    {
        var main = 0f;
        var cross = 0f;
        var n = 0;
        foreach (var rt in Placed())
        {
            var s = rt.Size;
            main += Main(s);
            cross = MathF.Max(cross, Cross(s));
            n++;
        }
        if (n > 1) main += Spacing * (n - 1);
        return Axis == LayoutAxis.Column
            ? new Vector2(cross + Padding.Horizontal, main + Padding.Vertical)
            : new Vector2(main + Padding.Horizontal, cross + Padding.Vertical);
    }

    internal override void Arrange()
    {
        var box = RectTransform!.Size;
        var innerMain = Axis == LayoutAxis.Column ? box.Y - Padding.Vertical : box.X - Padding.Horizontal;
        var innerCross = Axis == LayoutAxis.Column ? box.X - Padding.Horizontal : box.Y - Padding.Vertical;

        var used = 0f;
        var flex = 0f;
        var n = 0;
        foreach (var rt in Placed())
        {
            if (FillCross && !SizesItself(rt, crossAxis: true)) SetCross(rt, innerCross);
            // A flexible child's own size does not count: it is given its share of what the others leave.
            var f = FlexOf(rt);
            if (f > 0f) flex += f;
            else used += Main(rt.Size);
            n++;
        }
        if (n == 0) return;
        used += Spacing * (n - 1);
        var spare = innerMain - used;
        if (flex > 0f)
        {
            var share = MathF.Max(0f, spare);
            foreach (var rt in Placed())
            {
                var f = FlexOf(rt);
                if (f > 0f) SetMain(rt, share * f / flex);
            }
            spare -= share;
        }

        var lead = MainAlign switch { LayoutAlign.Start => 0f, LayoutAlign.End => spare, _ => spare / 2f };
        // Local box coordinates, y up, origin at the box centre.
        var cursor = lead;
        var i = 0;
        foreach (var rt in Placed())
        {
            var s = rt.Size;
            var along = cursor + Main(s) / 2f;
            var crossFree = innerCross - Cross(s);
            var across = (CrossAlign switch { LayoutAlign.Start => 0f, LayoutAlign.End => crossFree, _ => crossFree / 2f }) + Cross(s) / 2f;
            Vector2 centre = Axis == LayoutAxis.Column
                ? new Vector2(-box.X / 2f + Padding.Left + across, box.Y / 2f - Padding.Top - along)
                : new Vector2(-box.X / 2f + Padding.Left + along, box.Y / 2f - Padding.Top - across);
            // The pivot sits at the child's anchored position: offset the centre by the pivot.
            var at = centre + (rt.Pivot - new Vector2(0.5f, 0.5f)) * s;
            Place(i++, rt, at);
            cursor += Main(s) + Spacing;
        }
        if (_placed.Count > i)
        {
            _placed.RemoveRange(i, _placed.Count - i);
            _placedAt.RemoveRange(i, _placedAt.Count - i);
        }
    }

    private void Place(int index, RectTransform rt, Vector2 at)
    {
        var middle = new Vector2(0.5f, 0.5f);
        var moved = index >= _placed.Count || !ReferenceEquals(_placed[index], rt) || _placedAt[index] != at;
        if (!moved) return;
        if (rt.AnchorMin != middle || rt.AnchorMax != middle)
        {
            var size = rt.Size;
            rt.AnchorMin = rt.AnchorMax = middle;
            rt.SizeDelta = size;
        }
        if (rt.AnchoredPosition != at)
        {
            rt.AnchoredPosition = at;
            Layout.Writes++;
        }
        if (index < _placed.Count)
        {
            _placed[index] = rt;
            _placedAt[index] = at;
        }
        else
        {
            _placed.Add(rt);
            _placedAt.Add(at);
        }
    }

    private float Main(Vector2 s) => Axis == LayoutAxis.Column ? s.Y : s.X;
    private float Cross(Vector2 s) => Axis == LayoutAxis.Column ? s.X : s.Y;

    private void SetMain(RectTransform rt, float v)
    {
        var s = rt.Size;
        if (Axis == LayoutAxis.Column) { if (s.Y != v) Resize(rt, s.X, v); }
        else if (s.X != v) Resize(rt, v, s.Y);
    }

    private void SetCross(RectTransform rt, float v)
    {
        var s = rt.Size;
        if (Axis == LayoutAxis.Column) { if (s.X != v) Resize(rt, v, s.Y); }
        else if (s.Y != v) Resize(rt, s.X, v);
    }

    private static void Resize(RectTransform rt, float w, float h)
    {
        rt.SetSize(w, h);
        Layout.Writes++;
    }

    private bool SizesItself(RectTransform rt, bool crossAxis)
    {
        var auto = rt.Object.GetComponent<AutoSize>();
        if (auto == null || !auto.IsActiveAndEnabled) return false;
        var column = Axis == LayoutAxis.Column;
        return crossAxis == column ? auto.Width : auto.Height;
    }

    private static float FlexOf(RectTransform rt) => rt.Object.GetComponent<LayoutItem>() is { } item ? item.Flex : 0f;

    private ChildWalk Placed() => new(Transform);

    /// <summary>The children a stack places, without allocating.</summary>
    private readonly struct ChildWalk(Transform parent)
    {
        public Enumerator GetEnumerator() => new(parent);

        public struct Enumerator(Transform parent)
        {
            private int _i = -1;
            public RectTransform Current { get; private set; } = null!;

            public bool MoveNext()
            {
                while (++_i < parent.ChildCount)
                {
                    if (parent.GetChild(_i) is not RectTransform rt) continue;
                    var o = rt.Object;
                    if (!o.ActiveSelf || o.IsDestroyed) continue;
                    if (rt.AnchorMin != rt.AnchorMax) continue;
                    if (o.GetComponent<LayoutItem>() is { Ignore: true }) continue;
                    Current = rt;
                    return true;
                }
                return false;
            }
        }
    }
}
