using System.Numerics;

namespace Vantiro.Engine;

/// <summary>
/// A transform laid out inside its parent's rectangle, in canvas units (the UI's pixels).
/// Size = parent size × (AnchorMax − AnchorMin) + SizeDelta. The pivot sits at the anchor reference point
/// (the anchors' box interpolated by the pivot) plus <see cref="AnchoredPosition"/>. Under a parent without a
/// rectangle the reference is the parent's origin. Setting <see cref="Transform.LocalPosition"/> moves the anchored position.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    internal RectTransform(SceneObject owner) : base(owner) { }

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Changed(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Changed(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Changed(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Changed(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Changed(); } }

    /// <summary>The rectangle's size in its own units.</summary>
    public Vector2 Size
    {
        get
        {
            var ps = ParentRect?.Size ?? Vector2.Zero;
            return ps * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>Sets the size, keeping the anchors (changes <see cref="SizeDelta"/>).</summary>
    public void SetSize(float width, float height)
    {
        var ps = ParentRect?.Size ?? Vector2.Zero;
        SizeDelta = new Vector2(width, height) - ps * (_anchorMax - _anchorMin);
    }

    /// <summary>Anchors to the parent's whole rectangle with the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        Changed();
    }

    /// <summary>Places the rectangle with fixed anchors and pivot at one point of the parent (0..1 each axis).</summary>
    public void Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot ?? new Vector2(0.5f, 0.5f);
        _anchoredPosition = anchoredPosition;
        _sizeDelta = size;
        Changed();
    }

    /// <summary>The rectangle in local coordinates (y up): x, y of the lower-left corner, then width and height.</summary>
    public (float X, float Y, float Width, float Height) Rect
    {
        get
        {
            var s = Size;
            return (-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    private RectTransform? ParentRect => Parent as RectTransform;

    private Vector2 AnchorReference
    {
        get
        {
            var pr = ParentRect;
            if (pr == null) return Vector2.Zero;
            var (x, y, w, h) = pr.Rect;
            var ax = MathUtil.LerpUnclamped(_anchorMin.X, _anchorMax.X, _pivot.X);
            var ay = MathUtil.LerpUnclamped(_anchorMin.Y, _anchorMax.Y, _pivot.Y);
            return new Vector2(x + w * ax, y + h * ay);
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            var r = AnchorReference + _anchoredPosition;
            return new Vector3(r.X, r.Y, LocalPos.Z);
        }
        set
        {
            LocalPos = new Vector3(0, 0, value.Z);
            _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            Changed();
        }
    }

    /// <summary>World positions of the four corners: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var (x, y, w, h) = Rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(x, y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(x, y + h, 0), m);
        corners[2] = Vector3.Transform(new Vector3(x + w, y + h, 0), m);
        corners[3] = Vector3.Transform(new Vector3(x + w, y, 0), m);
    }

    /// <summary>Whether a world point lies inside the rectangle (works for rotated and scaled rectangles).</summary>
    public bool ContainsWorldPoint(Vector3 world)
    {
        var local = InverseTransformPoint(world);
        var (x, y, w, h) = Rect;
        return local.X >= x && local.X <= x + w && local.Y >= y && local.Y <= y + h;
    }

    private protected override void OnParentChanged() => Changed();

    private void Changed()
    {
        Invalidate();
        InvalidateChildrenOnly();
    }
}
