using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Vantiro.Engine.Physics;

/// <summary>
/// A 2D shape for contacts and queries. It belongs to the nearest <see cref="Rigidbody2D"/> on its object or an
/// ancestor; without one it is static and follows its transform when that moves (UI objects included). Sizes are in
/// the object's local units and scale with its world scale, so a collider under a canvas scaled 0.01 measures
/// canvas pixels. A trigger reports overlaps (<see cref="ITriggerEnter2D"/>) instead of pushing; trigger events need
/// a rigidbody on at least one side, of any type. The collider's physics layer is its object's
/// <see cref="SceneObject.Layer"/>. Disabling the component or the object takes it out of contacts and queries.
/// </summary>
public abstract class Collider2D : Component
{
    private bool _isTrigger;
    private float _friction = 0.4f;
    private float _bounciness;
    private Vector2 _offset;

    internal Fixture? Fixture;
    internal Body? OwnBody;          // the static body of a collider without a rigidbody
    internal Rigidbody2D? Attached;  // the rigidbody whose body carries the fixture
    internal ShapeKey Key;
    internal PhysicsWorld? World;
    internal Vector2 OwnBodyPos;
    internal float OwnBodyAngle;

    /// <summary>Reports overlaps instead of colliding.</summary>
    public bool IsTrigger { get => _isTrigger; set => _isTrigger = value; }

    /// <summary>Friction coefficient (default 0.4); two touching colliders combine theirs as the geometric mean.</summary>
    public float Friction { get => _friction; set => _friction = Math.Max(0f, value); }

    /// <summary>Bounciness 0 (none) to 1 (full); the larger of two touching colliders wins. Slow bounces (under 1 unit/s) stop.</summary>
    public float Bounciness { get => _bounciness; set => _bounciness = Math.Clamp(value, 0f, 1f); }

    /// <summary>Centre of the shape in the object's local units.</summary>
    public Vector2 Offset { get => _offset; set => _offset = value; }

    /// <summary>The rigidbody this collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody => Attached.IsAlive() ? Attached : null;

    /// <summary>Whether the world point lies inside this collider (false while it is not in the simulation).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        World?.SyncForQuery();
        if (Fixture == null || !IsActiveAndEnabled || !Fixture.Body.Enabled) return false;
        var p = point.ToAether();
        return Fixture.TestPoint(ref p);
    }

    /// <summary>World bounds of the shape (centre and size), or null while it is not in the simulation.</summary>
    public (Vector2 Centre, Vector2 Size)? Bounds
    {
        get
        {
            World?.SyncForQuery();
            if (Fixture == null || !IsActiveAndEnabled) return null;
            var xf = Fixture.Body.GetTransform();
            Fixture.Shape.ComputeAABB(out var aabb, ref xf, 0);
            return (aabb.Center.ToNumerics(), (aabb.UpperBound - aabb.LowerBound).ToNumerics());
        }
    }

    /// <summary>Shape dimensions in local units (size for a box, radius in X for a circle).</summary>
    internal abstract Vector2 Dimensions { get; }

    /// <summary>Builds the shape in body space: centre, angle (radians) and the object's scale relative to the body.</summary>
    internal abstract Shape BuildShape(Vector2 centre, float angle, Vector2 scale);

    protected internal override void OnCreate() => Runtime.Current.Physics.Register(this);
    protected internal override void OnEnable() => World?.MarkDirty();
    protected internal override void OnDisable() => World?.Deactivate(this);
    protected internal override void OnDestroy() => World?.Release(this);
}

/// <summary>A rectangle of <see cref="Size"/> local units around <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size { get => _size; set => _size = new Vector2(MathF.Abs(value.X), MathF.Abs(value.Y)); }

    /// <summary>Matches the object's rect (for UI objects): size and the offset of the rect's centre from the pivot.</summary>
    public void FitToRect()
    {
        if (Transform is not RectTransform rt) return;
        var (x, y, w, h) = rt.Rect;
        Size = new Vector2(w, h);
        Offset = new Vector2(x + w / 2f, y + h / 2f);
    }

    internal override Vector2 Dimensions => _size;

    internal override Shape BuildShape(Vector2 centre, float angle, Vector2 scale)
    {
        var hx = Math.Max(_size.X * MathF.Abs(scale.X) / 2f, PhysicsWorld.MinimumExtent);
        var hy = Math.Max(_size.Y * MathF.Abs(scale.Y) / 2f, PhysicsWorld.MinimumExtent);
        var vertices = nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(hx, hy, centre.ToAether(), angle);
        return new PolygonShape(vertices, 1f);
    }
}

/// <summary>A circle of <see cref="Radius"/> local units around <see cref="Collider2D.Offset"/>; under a non-uniform scale the larger axis counts.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius { get => _radius; set => _radius = MathF.Abs(value); }

    internal override Vector2 Dimensions => new(_radius, 0f);

    internal override Shape BuildShape(Vector2 centre, float angle, Vector2 scale)
    {
        var r = Math.Max(_radius * Math.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)), PhysicsWorld.MinimumExtent);
        return new CircleShape(r, 1f) { Position = centre.ToAether() };
    }
}

/// <summary>What a fixture was built from; a change rebuilds it.</summary>
internal readonly record struct ShapeKey(Body? Body, Vector2 Centre, float Angle, Vector2 Scale, Vector2 Dimensions, Vector2 Offset);
