using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Vantiro.Engine.Physics;

// Ray casts and overlap queries. Every query first brings the world up to date with the scene, so colliders
// added, moved or switched off this frame count at once. Results with equal distance come in creation order.
public sealed partial class PhysicsWorld
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Rays longer than this are cut to it.</summary>
    public const float MaximumRayDistance = 100_000f;

    private readonly List<RaycastHit2D> _rayHits = new();
    private readonly List<Collider2D> _pointHits = new();

    /// <summary>
    /// The nearest collider along the ray, or null. A collider containing the origin is hit at distance 0. A zero
    /// direction or a distance of 0 (or less) tests only the origin point.
    /// </summary>
    public RaycastHit2D? RayCast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        CastRay(origin, direction, distance, layerMask, _rayHits);
        return _rayHits.Count > 0 ? _rayHits[0] : null;
    }

    /// <summary>Every collider along the ray, nearest first (see <see cref="RayCast"/>).</summary>
    public List<RaycastHit2D> RayCastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var list = new List<RaycastHit2D>();
        CastRay(origin, direction, distance, layerMask, list);
        return list;
    }

    private void CastRay(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit2D> hits)
    {
        SyncForQuery();
        hits.Clear();
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return;
        var length = direction.Length();
        var pointTest = !(distance > 0f) || !(length > 1e-12f) || !float.IsFinite(length);
        var dir = pointTest ? Vector2.Zero : direction / length;

        // Colliders the ray starts in are hit at once.
        CollectPoint(origin, layerMask, _pointHits);
        foreach (var c in _pointHits) hits.Add(new RaycastHit2D(c, origin, -dir, 0f, 0f));
        if (pointTest) return;

        CastAlong(origin, dir, Math.Min(distance, MaximumRayDistance), layerMask, hits);
    }

    // Apart from CastRay: the solver's callback captures these parameters, and a capturing lambda is allocated on
    // entry to its method, so point tests (a drag asks one every frame) would pay for it too.
    private void CastAlong(Vector2 origin, Vector2 dir, float reach, int layerMask, List<RaycastHit2D> hits)
    {
        var end = origin + dir * reach;
        var inside = hits.Count;
        _world.RayCast((fixture, point, normal, fraction) =>
        {
            if (fixture.Tag is Collider2D c && Accepts(c, layerMask))
            {
                for (var i = 0; i < inside; i++)
                    if (hits[i].Collider == c) return -1f;
                hits.Add(new RaycastHit2D(c, point.ToNumerics(), normal.ToNumerics(), fraction * reach, fraction));
            }
            return 1f;
        }, origin.ToAether(), end.ToAether());
        hits.Sort(static (a, b) =>
        {
            var d = a.Fraction.CompareTo(b.Fraction);
            return d != 0 ? d : a.Collider.Order.CompareTo(b.Collider.Order);
        });
    }

    /// <summary>A collider containing the point (the earliest created when several do), or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        SyncForQuery();
        CollectPoint(point, layerMask, _pointHits);
        return _pointHits.Count > 0 ? _pointHits[0] : null;
    }

    /// <summary>Every collider containing the point, in creation order.</summary>
    public List<Collider2D> OverlapPointAll(Vector2 point, int layerMask = AllLayers)
    {
        SyncForQuery();
        var list = new List<Collider2D>();
        CollectPoint(point, layerMask, list);
        return list;
    }

    /// <summary>A collider overlapping the circle (the earliest created when several do), or null.</summary>
    public Collider2D? OverlapCircle(Vector2 centre, float radius, int layerMask = AllLayers)
    {
        OverlapCircle(centre, radius, _pointHits, layerMask);
        return _pointHits.Count > 0 ? _pointHits[0] : null;
    }

    /// <summary>Every collider overlapping the circle, in creation order.</summary>
    public List<Collider2D> OverlapCircleAll(Vector2 centre, float radius, int layerMask = AllLayers)
    {
        var list = new List<Collider2D>();
        OverlapCircle(centre, radius, list, layerMask);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders overlapping the circle; answers their number.</summary>
    public int OverlapCircle(Vector2 centre, float radius, List<Collider2D> results, int layerMask = AllLayers)
    {
        SyncForQuery();
        results.Clear();
        if (!float.IsFinite(centre.X) || !float.IsFinite(centre.Y) || !float.IsFinite(radius)) return 0;
        if (radius <= 0f) { CollectPoint(centre, layerMask, results); return results.Count; }
        var circle = new CircleShape(radius, 0f);
        var xc = new AetherTransform(centre.ToAether(), 0f);
        var aabb = new AABB((centre - new Vector2(radius)).ToAether(), (centre + new Vector2(radius)).ToAether());
        _candidates.Clear();
        _world.QueryAABB(_collectCandidate, ref aabb);
        foreach (var f in _candidates)
        {
            if (f.Tag is not Collider2D c || !Accepts(c, layerMask) || results.Contains(c)) continue;
            var xf = f.Body.GetTransform();
            if (Overlap(circle, ref xc, f.Shape, ref xf)) results.Add(c);
        }
        _candidates.Clear();
        results.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return results.Count;
    }

    private void CollectPoint(Vector2 point, int layerMask, List<Collider2D> results)
    {
        results.Clear();
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y)) return;
        var p = point.ToAether();
        var e = new Vector2(1e-4f);
        var aabb = new AABB((point - e).ToAether(), (point + e).ToAether());
        _candidates.Clear();
        _world.QueryAABB(_collectCandidate, ref aabb);
        foreach (var f in _candidates)
            if (f.Tag is Collider2D c && Accepts(c, layerMask) && !results.Contains(c) && f.TestPoint(ref p)) results.Add(c);
        _candidates.Clear();
        results.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    private bool Accepts(Collider2D c, int layerMask) =>
        Live(c) && (layerMask & (1 << LayerOf(c))) != 0 && (QueriesHitTriggers || !c.IsTrigger);
}
