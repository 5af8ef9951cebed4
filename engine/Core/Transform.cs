using System.Collections;
using System.Numerics;

namespace Vantiro.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and its place among its siblings.
/// World values are derived through the parent chain (cached, invalidated on change). The world is y-up;
/// see <see cref="Camera"/> for the mapping to the 720 × 1280 canvas.
/// </summary>
public class Transform
{
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private protected Vector3 LocalPos;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _dirty = true;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }
    public string Name => Object.Name;
    public Transform? Parent => _parent;
    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }
    /// <summary>The children in sibling order; a foreach over it allocates nothing.</summary>
    public ChildList Children => new(_children);
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    // ---- local values ------------------------------------------------------------------

    public virtual Vector3 LocalPosition
    {
        get => LocalPos;
        set { LocalPos = value; Invalidate(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Invalidate(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (x, y, z applied in z, x, y order).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Invalidate(); }
    }

    // ---- world values ------------------------------------------------------------------

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                            Matrix4x4.CreateTranslation(LocalPosition);
                _world = _parent != null ? local * _parent.LocalToWorld : local;
                _dirty = false;
            }
            return _world;
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = _parent != null ? Vector3.Transform(value, _parent.WorldToLocal) : value;
    }

    public Quaternion Rotation
    {
        get => _parent != null ? Quaternion.Concatenate(_localRotation, _parent.Rotation) : _localRotation;
        set => LocalRotation = _parent != null ? Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation)) : value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>World scale, ignoring skew from rotated parents.</summary>
    public Vector3 LossyScale => _parent != null ? _parent.LossyScale * _localScale : _localScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Unit direction of the local x axis in world space.</summary>
    public Vector3 Right => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, LocalToWorld));
    public Vector3 Up => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, LocalToWorld));

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Rotates about the local z axis by degrees.</summary>
    public void RotateZ(float degrees) =>
        LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f), _localRotation);

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Concatenate(MathUtil.FromEuler(eulerDegrees), _localRotation);

    // ---- hierarchy ---------------------------------------------------------------------

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null for a root), as the last sibling.
    /// With <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// Becoming part of an inactive or active hierarchy runs the matching lifecycle steps.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        var wasActive = Object.ActiveInHierarchy;
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (parent != null) Object.KeepAcrossLoads = false;
        Runtime.Current.OnReparented(Object, parent == null);
        if (worldPositionStays)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            _localRotation = parent != null ? Quaternion.Concatenate(worldRot, Quaternion.Inverse(parent.Rotation)) : worldRot;
            Invalidate();
            Position = worldPos;
        }
        else
        {
            Invalidate();
        }
        OnParentChanged();
        var nowActive = Object.ActiveInHierarchy;
        if (wasActive != nowActive && !Object.IsDestroyed) Runtime.Current.OnHierarchyActiveChanged(Object, nowActive);

        static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;
    }

    private protected virtual void OnParentChanged() { }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? Runtime.Current.RootIndex(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    /// <summary>Moves this transform to the end of its siblings, so it draws above them.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a direct child by name, or walks a path "a/b/c" of child names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (!c.Object.IsDestroyed && c.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Finds a descendant at any depth by name, depth-first in sibling order.</summary>
    public Transform? FindDescendant(string name)
    {
        foreach (var c in _children)
        {
            if (c.Object.IsDestroyed) continue;
            if (c.Name == name) return c;
            var d = c.FindDescendant(name);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    internal void DetachFromParentForRemoval()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    protected void Invalidate()
    {
        if (_dirty) { InvalidateChildrenOnly(); return; }
        _dirty = true;
        InvalidateChildrenOnly();
    }

    private protected void InvalidateChildrenOnly()
    {
        foreach (var c in _children) c.Invalidate();
    }
}

/// <summary>A read-only view of a transform's children whose enumerator is a struct, so walking it allocates nothing.</summary>
public readonly struct ChildList : IReadOnlyList<Transform>
{
    private readonly List<Transform> _list;

    internal ChildList(List<Transform> list) => _list = list;

    public int Count => _list.Count;
    public Transform this[int index] => _list[index];
    public List<Transform>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
