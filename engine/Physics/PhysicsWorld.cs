using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Vantiro.Engine.Physics;

/// <summary>
/// The 2D physics of a run, on Aether.Physics2D. One engine world unit is one solver metre (so under the default
/// camera 1 metre = 100 canvas pixels); keep moving bodies roughly 0.1 to 10 units across and under 100 units/s
/// (the solver moves a body at most 2 units a step). Gravity defaults to (0, −9.81).
///
/// Each fixed step (see <see cref="Runtime"/>): transforms that were moved teleport their bodies (static,
/// kinematic and dynamic alike), colliders follow added, removed, resized or re-parented state, pending
/// <see cref="Rigidbody2D.MovePosition"/> moves and gravity scales apply; the solver steps; dynamic and kinematic
/// bodies write their pose back to their transforms; then contact and trigger events go to components. Event
/// handlers run with the solver idle, so they may create, move, change or destroy anything. Solid contacts come from
/// the solver (at least one dynamic body; kinematic and static bodies do not collide with each other). Trigger
/// overlaps are found by an own pass, so they also fire between two triggers and for kinematic or static
/// rigidbodies. When one side of a pair is destroyed or switched off, the other side gets the exit event; a
/// destroyed object gets no events. An object switched off keeps its body and fixtures in the world, disabled, and
/// comes back at its transform's pose (pooled objects cost no rebuild); only destroying takes them out.
/// </summary>
public sealed partial class PhysicsWorld
{
    internal const float MinimumExtent = 0.0005f;

    private readonly Runtime _rt;
    private readonly World _world;
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly uint[] _collidesWith = new uint[32];
    private readonly List<Action> _deferred = new();
    // Sized for a busy scene from the start, so the first busy seconds do not grow them step by step.
    private const int PairCapacity = 256;
    private readonly List<Fixture> _candidates = new(PairCapacity);
    private readonly QueryReportFixtureDelegate _collectCandidate;
    private bool _dirty = true;
    private bool _inStep;
    private bool _syncing;

    private Dictionary<ContactPair, ContactInfo> _touching = new(PairCapacity), _touchingBefore = new(PairCapacity);
    private List<ContactPair> _touchingOrder = new(PairCapacity), _touchingOrderBefore = new(PairCapacity);
    private HashSet<ContactPair> _overlapping = new(PairCapacity), _overlappingBefore = new(PairCapacity);
    private List<ContactPair> _overlappingOrder = new(PairCapacity), _overlappingOrderBefore = new(PairCapacity);
    private readonly List<PendingEvent> _events = new(PairCapacity);

    /// <summary>The gravity every run and every scene load starts with.</summary>
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    internal PhysicsWorld(Runtime rt)
    {
        _rt = rt;
        _world = new World(DefaultGravity.ToAether());
        Array.Fill(_collidesWith, uint.MaxValue);
        _collectCandidate = f => { _candidates.Add(f); return true; };
    }

    /// <summary>World gravity in units per second squared. Changing it wakes every body.</summary>
    public Vector2 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set
        {
            _world.Gravity = value.ToAether();
            foreach (var rb in _bodies)
                if (rb.Body != null && rb.BodyType == RigidbodyType2D.Dynamic) rb.Body.Awake = true;
        }
    }

    /// <summary>Whether ray casts and overlap queries report triggers (default true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Draw collider outlines over the frame (<see cref="EmitDebug(Drawing.DrawList)"/>).</summary>
    public bool ShowDebug { get; set; }

    // ---- layers --------------------------------------------------------------------------

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or not), triggers included.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            _collidesWith[a] &= ~(1u << b);
            _collidesWith[b] &= ~(1u << a);
        }
        else
        {
            _collidesWith[a] |= 1u << b;
            _collidesWith[b] |= 1u << a;
        }
        MarkDirty();
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_collidesWith[a] & (1u << b)) == 0;
    }

    /// <summary>
    /// Back to the defaults a scene starts with: default gravity, every layer colliding with every layer, queries
    /// hitting triggers. Called by scene loading before the new scene is built.
    /// </summary>
    internal void ResetSceneDefaults()
    {
        if (Gravity != DefaultGravity) Gravity = DefaultGravity;
        var changed = false;
        for (var i = 0; i < _collidesWith.Length; i++)
        {
            if (_collidesWith[i] == uint.MaxValue) continue;
            _collidesWith[i] = uint.MaxValue;
            changed = true;
        }
        if (changed) MarkDirty();
        QueriesHitTriggers = true;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Physics layers run from 0 to 31.");
    }

    private static int LayerOf(Collider2D c) => Math.Clamp(c.Object.Layer, 0, 31);

    private bool LayersCollide(int a, int b) => (_collidesWith[a] & (1u << b)) != 0;

    // ---- registration (from the components) ------------------------------------------------

    internal void MarkDirty() => _dirty = true;

    internal void Register(Rigidbody2D rb)
    {
        rb.World = this;
        if (!_bodies.Contains(rb)) _bodies.Add(rb);
        CreateBody(rb);
        MarkDirty();
    }

    internal void Register(Collider2D c)
    {
        c.World = this;
        if (!_colliders.Contains(c)) _colliders.Add(c);
        MarkDirty();
    }

    private void CreateBody(Rigidbody2D rb)
    {
        if (rb.Body != null) return;
        if (_world.IsLocked) { Defer(CreateBody, rb); return; }
        var t = rb.Transform;
        var pos = t.Position.XY();
        var angle = AetherMath.ZAngle(t.Rotation);
        var body = _world.CreateBody(pos.ToAether(), angle, Map(rb.BodyType));
        body.Tag = rb;
        body.LinearDamping = rb.LinearDamping;
        body.AngularDamping = rb.AngularDamping;
        body.FixedRotation = rb.FixedRotation;
        body.IsBullet = rb.IsBullet;
        body.IgnoreGravity = rb.GravityScale != 1f;
        rb.Body = body;
        if (rb.BodyType != RigidbodyType2D.Static)
        {
            body.LinearVelocity = rb.StoredVelocity.ToAether();
            body.AngularVelocity = rb.StoredAngularVelocity * MathUtil.Deg2Rad;
        }
        Record(rb, pos, angle);
        body.Enabled = WantsEnabled(rb);
        rb.MassDirty = true;
        ApplyMass(rb);
    }

    private static bool WantsEnabled(Rigidbody2D rb) => rb.Simulated && rb.IsActiveAndEnabled;

    internal void RefreshEnabled(Rigidbody2D rb)
    {
        var body = rb.Body;
        if (body == null) return;
        var want = WantsEnabled(rb);
        if (body.Enabled == want) return;
        if (_world.IsLocked) { Defer(RefreshEnabled, rb); return; }
        if (want) TeleportFromTransform(rb); // the object may have been moved while it was out
        else WakeTouching(body);             // resting bodies on it fall once it is gone
        body.Enabled = want;
        MarkDirty();
    }

    internal void ApplyType(Rigidbody2D rb)
    {
        if (rb.Body == null) return;
        if (_world.IsLocked) { Defer(ApplyType, rb); return; }
        rb.Body.BodyType = Map(rb.BodyType);
        if (rb.BodyType != RigidbodyType2D.Static) rb.Body.Awake = true;
        ApplyMass(rb);
    }

    internal void ApplyMass(Rigidbody2D rb)
    {
        var body = rb.Body;
        if (body == null || rb.BodyType != RigidbodyType2D.Dynamic) { rb.MassDirty = false; return; }
        if (_world.IsLocked) { Defer(ApplyMass, rb); return; }
        var area = 0f;
        foreach (var f in body.FixtureList) area += f.Shape.MassData.Area;
        if (area > 1e-12f)
        {
            var density = rb.Mass / area;
            foreach (var f in body.FixtureList)
                if (f.Shape.Density != density) f.Shape.Density = density;
            body.ResetMassData();
        }
        else
        {
            body.Mass = rb.Mass;
        }
        rb.MassDirty = false;
    }

    /// <summary>Moves the body to where its transform is now, at once.</summary>
    internal void TeleportFromTransform(Rigidbody2D rb)
    {
        var body = rb.Body;
        if (body == null) return;
        if (_world.IsLocked) { Defer(TeleportFromTransform, rb); return; }
        var pos = rb.Transform.Position.XY();
        var angle = AetherMath.ZAngle(rb.Transform.Rotation);
        WakeTouching(body);
        body.SetTransform(pos.ToAether(), angle);
        if (rb.BodyType != RigidbodyType2D.Static) body.Awake = true;
        Record(rb, pos, angle);
    }

    /// <summary>Wakes the dynamic bodies touching one that is about to move or change, so resting bodies notice.</summary>
    private static void WakeTouching(Body? body)
    {
        if (body?.World == null) return;
        for (var edge = body.ContactList; edge != null; edge = edge.Next)
            if (edge.Other is { BodyType: AetherBodyType.Dynamic } other) other.Awake = true;
    }

    private static void Record(Rigidbody2D rb, Vector2 transformPos, float transformAngle)
    {
        rb.SyncedTransformPos = transformPos;
        rb.SyncedTransformAngle = transformAngle;
        rb.SyncedBodyPos = rb.Body!.Position.ToNumerics();
        rb.SyncedBodyAngle = rb.Body.Rotation;
    }

    /// <summary>Sets a transform's rotation about z, keeping tilts about x and y when it has them.</summary>
    internal static void SetTransformAngle(Transform t, float radians)
    {
        var q = t.Rotation;
        if (MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Y) < 1e-6f) t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);
        else { var e = t.EulerAngles; t.EulerAngles = new Vector3(e.X, e.Y, radians * MathUtil.Rad2Deg); }
    }

    internal void Release(Rigidbody2D rb)
    {
        var body = rb.Body;
        if (body == null) return;
        if (_world.IsLocked) { Defer(Release, rb); return; }
        foreach (var c in _colliders)
            if (c.Attached == rb) { c.Fixture = null; c.Attached = null; }
        rb.Body = null;
        _world.Remove(body);
        MarkDirty();
    }

    internal void Release(Collider2D c) => Detach(c);

    /// <summary>
    /// A collider switched off. When its whole body leaves the simulation with it (a pooled object switched off),
    /// the fixture stays on the disabled body, so switching it on again costs no new shape; otherwise it leaves.
    /// </summary>
    internal void Deactivate(Collider2D c)
    {
        if (KeepsShapeWhileOff(c)) return;
        Detach(c);
    }

    private bool KeepsShapeWhileOff(Collider2D c)
    {
        if (c.IsDestroyed || c.Fixture == null) return false;
        if (c.OwnBody != null)
        {
            if (!c.OwnBody.Enabled) return true;
            if (_world.IsLocked) return false;
            WakeTouching(c.OwnBody);
            c.OwnBody.Enabled = false;
            MarkDirty();
            return true;
        }
        var rb = c.Attached;
        if (rb == null || rb.IsDestroyed || rb.Body == null || c.Fixture.Body != rb.Body) return false;
        if (WantsEnabled(rb) && rb.Body.Enabled) return false; // the body stays in: the shape must go
        if (rb.Body.Enabled)
        {
            if (_world.IsLocked) return false;
            RefreshEnabled(rb);
        }
        return !rb.Body.Enabled;
    }

    /// <summary>Takes a collider's fixture (and its own static body) out of the world.</summary>
    internal void Detach(Collider2D c)
    {
        if (c.Fixture == null && c.OwnBody == null) return;
        if (_world.IsLocked) { Defer(Detach, c); return; }
        if (c.OwnBody != null)
        {
            WakeTouching(c.OwnBody);
            _world.Remove(c.OwnBody);
            c.OwnBody = null;
        }
        else if (c.Fixture != null)
        {
            var body = c.Fixture.Body;
            WakeTouching(body);
            if (body?.World != null) body.Remove(c.Fixture);
            if (c.Attached != null) c.Attached.MassDirty = true;
        }
        c.Fixture = null;
        c.Attached = null;
        MarkDirty();
    }

    private static AetherBodyType Map(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Static => AetherBodyType.Static,
        RigidbodyType2D.Kinematic => AetherBodyType.Kinematic,
        _ => AetherBodyType.Dynamic,
    };

    /// <summary>
    /// Queues work the solver forbids while it is stepping. Callers test <c>_world.IsLocked</c> first and pass the
    /// method and its argument, so no closure is made on the common path (the sync runs these every step).
    /// </summary>
    private void Defer<T>(Action<T> work, T arg) => _deferred.Add(() => work(arg));

    private void RunDeferred()
    {
        for (var i = 0; i < _deferred.Count; i++) _rt.Safe(_deferred[i], "deferred physics change");
        _deferred.Clear();
    }

    // ---- the step --------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        Sync();
        BeforeStep(dt);
        _inStep = true;
        try { _world.Step(dt); }
        catch (Exception e) { _rt.Log.Exception(e, "physics step"); }
        finally { _inStep = false; }
        RunDeferred();
        AfterStep();
        CollectTouching();
        CollectOverlapping();
        DispatchEvents();
    }

    /// <summary>Brings bodies and fixtures up to date with the scene before a query.</summary>
    internal void SyncForQuery()
    {
        if (_inStep || _world.IsLocked) return;
        Sync();
    }

    private void Sync()
    {
        if (_syncing) return;
        _syncing = true;
        try
        {
            for (var i = 0; i < _bodies.Count; i++) SyncBody(_bodies[i]);
            for (var i = 0; i < _colliders.Count; i++) SyncCollider(_colliders[i]);
            if (_dirty)
            {
                _bodies.RemoveAll(rb => rb.IsDestroyed && rb.Body == null);
                _colliders.RemoveAll(c => c.IsDestroyed && c.Fixture == null && c.OwnBody == null);
                _dirty = false;
            }
            foreach (var rb in _bodies)
                if (rb.MassDirty) ApplyMass(rb);
        }
        finally { _syncing = false; }
    }

    private void SyncBody(Rigidbody2D rb)
    {
        if (rb.IsDestroyed) { Release(rb); return; }
        if (rb.Body == null) { if (rb.Created) CreateBody(rb); else return; }
        RefreshEnabled(rb);
        var body = rb.Body!;
        if (!body.Enabled) return;
        if (body.BodyType != Map(rb.BodyType)) ApplyType(rb);
        var t = rb.Transform;
        var pos = t.Position.XY();
        var angle = AetherMath.ZAngle(t.Rotation);
        if (pos != rb.SyncedTransformPos || angle != rb.SyncedTransformAngle)
        {
            WakeTouching(body);
            body.SetTransform(pos.ToAether(), angle);
            if (rb.BodyType != RigidbodyType2D.Static) body.Awake = true;
            Record(rb, pos, angle);
        }
    }

    private void SyncCollider(Collider2D c)
    {
        if (!c.IsActiveAndEnabled || !c.Created) { Deactivate(c); return; }
        var rb = c.Object.GetComponentInParent<Rigidbody2D>();
        if (rb != null && rb.Body == null) rb = null;

        Body target;
        Vector2 relPos, relScale;
        float relAngle;
        if (rb != null)
        {
            if (c.OwnBody != null) Detach(c);
            (relPos, relAngle, relScale) = RelativePose(c.Transform, rb.Transform);
            var bodyScale = rb.Transform.LossyScale.XY();
            relPos *= bodyScale;
            relScale *= bodyScale;
            target = rb.Body!;
        }
        else
        {
            var t = c.Transform;
            var pos = t.Position.XY();
            var angle = AetherMath.ZAngle(t.Rotation);
            if (c.OwnBody is { Enabled: false } && c.Attached == null)
            {
                // Back on after being switched off: wherever its transform is now.
                c.OwnBody.SetTransform(pos.ToAether(), angle);
                c.OwnBody.Enabled = true;
                (c.OwnBodyPos, c.OwnBodyAngle) = (pos, angle);
                MarkDirty();
            }
            if (c.OwnBody == null || c.Attached != null)
            {
                Detach(c);
                c.OwnBody = _world.CreateBody(pos.ToAether(), angle, AetherBodyType.Static);
                c.OwnBody.Tag = c;
                (c.OwnBodyPos, c.OwnBodyAngle) = (pos, angle);
            }
            else if (pos != c.OwnBodyPos || angle != c.OwnBodyAngle)
            {
                WakeTouching(c.OwnBody);
                c.OwnBody.SetTransform(pos.ToAether(), angle);
                (c.OwnBodyPos, c.OwnBodyAngle) = (pos, angle);
            }
            relPos = Vector2.Zero;
            relAngle = 0f;
            relScale = t.LossyScale.XY();
            target = c.OwnBody;
        }

        var centre = relPos + AetherMath.Rotate(relScale * c.Offset, relAngle);
        var key = new ShapeKey(target, centre, relAngle, relScale, c.Dimensions, c.Offset);
        if (c.Fixture == null || key != c.Key)
        {
            if (c.Fixture != null)
            {
                WakeTouching(c.Fixture.Body);
                if (c.Fixture.Body?.World != null) c.Fixture.Body.Remove(c.Fixture);
                if (c.Attached != null) c.Attached.MassDirty = true;
            }
            c.Fixture = target.CreateFixture(c.BuildShape(centre, relAngle, relScale));
            c.Fixture.Tag = c;
            c.Key = key;
            if (rb != null) rb.MassDirty = true;
        }
        c.Attached = rb;

        var f = c.Fixture;
        if (f.IsSensor != c.IsTrigger) f.IsSensor = c.IsTrigger;
        if (f.Friction != c.Friction) f.Friction = c.Friction;
        if (f.Restitution != c.Bounciness) f.Restitution = c.Bounciness;
        var layer = LayerOf(c);
        var category = (Category)(int)(1u << layer);
        // Triggers stay out of the solver entirely; the overlap pass handles them.
        var with = c.IsTrigger ? Category.None : (Category)(int)_collidesWith[layer];
        if (f.CollisionCategories != category) f.CollisionCategories = category;
        if (f.CollidesWith != with) f.CollidesWith = with;
    }

    /// <summary>
    /// Pose of <paramref name="t"/>'s local space inside <paramref name="stop"/>'s, from local values only, so it
    /// stays bit-stable while the body moves. Exact for uniform scales.
    /// </summary>
    private static (Vector2 Pos, float Angle, Vector2 Scale) RelativePose(Transform t, Transform stop)
    {
        var p = Vector2.Zero;
        var a = 0f;
        var s = Vector2.One;
        for (var x = t; x != null && x != stop; x = x.Parent)
        {
            var ls = x.LocalScale.XY();
            var la = AetherMath.ZAngle(x.LocalRotation);
            p = AetherMath.Rotate(ls * p, la) + x.LocalPosition.XY();
            a += la;
            s = ls * s;
        }
        return (p, a, s);
    }

    private void BeforeStep(float dt)
    {
        var gravity = _world.Gravity.ToNumerics();
        foreach (var rb in _bodies)
        {
            var body = rb.Body;
            if (body == null || !body.Enabled) { rb.PendingMove = null; rb.PendingRotation = null; continue; }
            rb.MovedThisStep = false;
            if (rb.PendingMove != null || rb.PendingRotation != null)
            {
                if (rb.BodyType == RigidbodyType2D.Static)
                {
                    body.SetTransform((rb.PendingMove ?? body.Position.ToNumerics()).ToAether(), rb.PendingRotation ?? body.Rotation);
                }
                else
                {
                    rb.MovedThisStep = true;
                    rb.VelocityBeforeMove = body.LinearVelocity.ToNumerics();
                    rb.AngularBeforeMove = body.AngularVelocity;
                    rb.MoveTarget = rb.PendingMove;
                    rb.RotationTarget = rb.PendingRotation;
                    if (rb.PendingMove is { } target) body.LinearVelocity = ((target - body.Position.ToNumerics()) / dt).ToAether();
                    if (rb.PendingRotation is { } turn) body.AngularVelocity = (turn - body.Rotation) / dt;
                    body.Awake = true;
                }
                rb.PendingMove = null;
                rb.PendingRotation = null;
            }
            var scale = rb.GravityScale;
            if (rb.BodyType == RigidbodyType2D.Dynamic && scale != 1f && scale != 0f && body.Awake)
                body.ApplyForce((gravity * scale * body.Mass).ToAether());
            rb.PreStepVelocity = rb.BodyType == RigidbodyType2D.Static ? Vector2.Zero : body.LinearVelocity.ToNumerics();
        }
    }

    private void AfterStep()
    {
        foreach (var rb in _bodies)
        {
            var body = rb.Body;
            if (body == null || !body.Enabled || rb.BodyType == RigidbodyType2D.Static) continue;
            if (rb.MovedThisStep)
            {
                if (rb.BodyType == RigidbodyType2D.Kinematic)
                    body.SetTransform((rb.MoveTarget ?? body.Position.ToNumerics()).ToAether(), rb.RotationTarget ?? body.Rotation);
                if (rb.MoveTarget != null) body.LinearVelocity = rb.VelocityBeforeMove.ToAether();
                if (rb.RotationTarget != null) body.AngularVelocity = rb.AngularBeforeMove;
                rb.MovedThisStep = false;
            }
            var pos = body.Position.ToNumerics();
            var angle = body.Rotation;
            if (pos == rb.SyncedBodyPos && angle == rb.SyncedBodyAngle) continue;

            var t = rb.Transform;
            if (pos != rb.SyncedBodyPos) t.Position = new Vector3(pos.X, pos.Y, t.Position.Z);
            if (angle != rb.SyncedBodyAngle) SetTransformAngle(t, angle);
            Record(rb, t.Position.XY(), AetherMath.ZAngle(t.Rotation));
        }
    }

    // ---- contacts and events -----------------------------------------------------------------

    private static bool Live(Collider2D c) => c.IsActiveAndEnabled && c.Fixture != null && c.Fixture.Body.Enabled;

    private void CollectTouching()
    {
        (_touching, _touchingBefore) = (_touchingBefore, _touching);
        (_touchingOrder, _touchingOrderBefore) = (_touchingOrderBefore, _touchingOrder);
        _touching.Clear();
        _touchingOrder.Clear();
        // The list head's enumerator is a struct reached only through IEnumerable, so foreach boxes it every step;
        // the list is circular with the head as its sentinel.
        var head = _world.ContactList;
        for (var contact = head.Next; contact != head; contact = contact.Next)
        {
            if (!contact.IsTouching || !contact.Enabled) continue;
            var fa = contact.FixtureA;
            var fb = contact.FixtureB;
            if (fa == null || fb == null || fa.IsSensor || fb.IsSensor) continue;
            if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b || !Live(a) || !Live(b)) continue;
            contact.GetWorldManifold(out var normal, out var points);
            var count = Math.Clamp(contact.Manifold.PointCount, 0, 2);
            var n = normal.ToNumerics();
            if (a.Order > b.Order) { (a, b) = (b, a); n = -n; }
            var pair = new ContactPair(a, b);
            if (_touching.ContainsKey(pair)) continue;
            _touching.Add(pair, new ContactInfo(n, count, points[0].ToNumerics(), points[1].ToNumerics()));
            _touchingOrder.Add(pair);
        }
    }

    private void CollectOverlapping()
    {
        (_overlapping, _overlappingBefore) = (_overlappingBefore, _overlapping);
        (_overlappingOrder, _overlappingOrderBefore) = (_overlappingOrderBefore, _overlappingOrder);
        _overlapping.Clear();
        _overlappingOrder.Clear();
        foreach (var t in _colliders)
        {
            if (!t.IsTrigger || !Live(t)) continue;
            var ft = t.Fixture!;
            // Fixture.GetAABB answers the box from when the fixture was made; compute the current one.
            var xt = ft.Body.GetTransform();
            ft.Shape.ComputeAABB(out var aabb, ref xt, 0);
            _candidates.Clear();
            _world.QueryAABB(_collectCandidate, ref aabb);
            if (_candidates.Count == 0) continue;
            var layer = LayerOf(t);
            foreach (var f in _candidates)
            {
                if (f.Tag is not Collider2D o || o == t || f.Body == ft.Body || !Live(o)) continue;
                if (o.IsTrigger && o.Order < t.Order) continue; // found from the other trigger's side
                if (t.Attached == null && o.Attached == null) continue;
                if (!LayersCollide(layer, LayerOf(o))) continue;
                var xo = f.Body.GetTransform();
                if (!Overlap(ft.Shape, ref xt, f.Shape, ref xo)) continue;
                var pair = t.Order < o.Order ? new ContactPair(t, o) : new ContactPair(o, t);
                if (_overlapping.Add(pair)) _overlappingOrder.Add(pair);
            }
        }
        _candidates.Clear();
    }

    /// <summary>
    /// Whether two shapes overlap, by the solver's own narrow phase for the shapes colliders build. The general
    /// <c>Collision.TestOverlap</c> allocates its distance proxies on every call, which the trigger pass makes
    /// hundreds of times a step.
    /// </summary>
    internal static bool Overlap(Shape a, ref AetherTransform xa, Shape b, ref AetherTransform xb)
    {
        var m = new Manifold();
        switch (a, b)
        {
            case (CircleShape ca, CircleShape cb): AetherCollision.CollideCircles(ref m, ca, ref xa, cb, ref xb); break;
            case (PolygonShape pa, CircleShape cb): AetherCollision.CollidePolygonAndCircle(ref m, pa, ref xa, cb, ref xb); break;
            case (CircleShape ca, PolygonShape pb): AetherCollision.CollidePolygonAndCircle(ref m, pb, ref xb, ca, ref xa); break;
            case (PolygonShape pa, PolygonShape pb): AetherCollision.CollidePolygons(ref m, pa, ref xa, pb, ref xb); break;
            default: return AetherCollision.TestOverlap(a, 0, b, 0, ref xa, ref xb);
        }
        return m.PointCount > 0;
    }

    private void DispatchEvents()
    {
        _events.Clear();
        foreach (var p in _touchingOrder)
            _events.Add(new PendingEvent(_touchingBefore.ContainsKey(p) ? EventKind.CollisionStay : EventKind.CollisionEnter, p, _touching[p]));
        foreach (var p in _touchingOrderBefore)
            if (!_touching.ContainsKey(p)) _events.Add(new PendingEvent(EventKind.CollisionExit, p, default));
        foreach (var p in _overlappingOrder)
            _events.Add(new PendingEvent(_overlappingBefore.Contains(p) ? EventKind.TriggerStay : EventKind.TriggerEnter, p, default));
        foreach (var p in _overlappingOrderBefore)
            if (!_overlapping.Contains(p)) _events.Add(new PendingEvent(EventKind.TriggerExit, p, default));
        if (_events.Count == 0) return;

        // Handlers may add or destroy anything; the list is this step's snapshot, in a buffer kept between steps
        // (a fresh copy only if a handler steps the world again while this one is delivered).
        var count = _events.Count;
        var events = _dispatching ? new PendingEvent[count] : _eventBuffer.Length >= count ? _eventBuffer : _eventBuffer = new PendingEvent[Math.Max(count, _eventBuffer.Length * 2)];
        _events.CopyTo(events);
        _events.Clear();
        var outer = _dispatching;
        _dispatching = true;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var e = events[i];
                Deliver(e, e.Pair.A, e.Pair.B, -e.Info.Normal);
                Deliver(e, e.Pair.B, e.Pair.A, e.Info.Normal);
            }
        }
        finally
        {
            _dispatching = outer;
            if (!outer) Array.Clear(events, 0, count);   // no colliders kept alive by old events
        }
    }

    private void Deliver(PendingEvent e, Collider2D self, Collider2D other, Vector2 normalTowardsSelf)
    {
        var selfObject = self.Object;
        if (selfObject.IsDestroyed || !selfObject.ActiveInHierarchy) return;
        var exit = e.Kind is EventKind.CollisionExit or EventKind.TriggerExit;
        if (!exit && (!self.IsActiveAndEnabled || !other.IsActiveAndEnabled)) return;
        if (exit && self.IsDestroyed) return;

        Collision2D? collision = null;
        var bodyObject = self.Attached?.Object;
        DeliverTo(selfObject);
        if (bodyObject != null && bodyObject != selfObject && !bodyObject.IsDestroyed) DeliverTo(bodyObject);

        void DeliverTo(SceneObject receiver)
        {
            var list = receiver.ComponentList;
            var count = list.Count;
            for (var i = 0; i < count && i < list.Count; i++)
            {
                var c = list[i];
                if (!c.IsActiveAndEnabled) continue;
                try
                {
                    switch (e.Kind)
                    {
                        case EventKind.CollisionEnter when c is ICollisionEnter2D h: h.OnCollisionEnter2D(collision ??= MakeCollision(e, self, other, normalTowardsSelf)); break;
                        case EventKind.CollisionStay when c is ICollisionStay2D h: h.OnCollisionStay2D(collision ??= MakeCollision(e, self, other, normalTowardsSelf)); break;
                        case EventKind.CollisionExit when c is ICollisionExit2D h: h.OnCollisionExit2D(collision ??= MakeCollision(e, self, other, normalTowardsSelf)); break;
                        case EventKind.TriggerEnter when c is ITriggerEnter2D h: h.OnTriggerEnter2D(other); break;
                        case EventKind.TriggerStay when c is ITriggerStay2D h: h.OnTriggerStay2D(other); break;
                        case EventKind.TriggerExit when c is ITriggerExit2D h: h.OnTriggerExit2D(other); break;
                    }
                }
                catch (Exception ex) { _rt.Log.Exception(ex, $"{c.GetType().Name}.{e.Kind}"); }
                if (!exit && (!self.IsActiveAndEnabled || !other.IsActiveAndEnabled)) return; // a handler took one side away
            }
        }
    }

    private static Collision2D MakeCollision(in PendingEvent e, Collider2D self, Collider2D other, Vector2 normal)
    {
        var points = e.Kind == EventKind.CollisionExit ? Array.Empty<ContactPoint2D>() : new ContactPoint2D[e.Info.Count];
        if (points.Length > 0) points[0] = new ContactPoint2D(e.Info.Point0, normal);
        if (points.Length > 1) points[1] = new ContactPoint2D(e.Info.Point1, normal);
        var relative = (other.Attached?.PreStepVelocity ?? Vector2.Zero) - (self.Attached?.PreStepVelocity ?? Vector2.Zero);
        return new Collision2D(other, self, points, relative);
    }

    private PendingEvent[] _eventBuffer = new PendingEvent[64];
    private bool _dispatching;

    private enum EventKind { CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerStay, TriggerExit }

    private readonly record struct ContactPair(Collider2D A, Collider2D B);

    /// <summary>Normal from A to B and up to two world points.</summary>
    private readonly record struct ContactInfo(Vector2 Normal, int Count, Vector2 Point0, Vector2 Point1);

    private readonly record struct PendingEvent(EventKind Kind, ContactPair Pair, ContactInfo Info);
}
