using System.Numerics;
using Body = nkast.Aether.Physics2D.Dynamics.Body;

namespace Vantiro.Engine.Physics;

/// <summary>
/// Puts its object under 2D physics. Colliders on the object and on its descendants (down to the next rigidbody)
/// move with it. Units are engine world units (1 unit = 1 metre for the solver); angles are degrees, angular
/// velocity degrees per second. A dynamic body writes its position and z rotation to the transform after each
/// step; moving the transform yourself teleports the body. Values set while the object is inactive are kept and
/// applied when it becomes active. Disabling the component (or the object) takes the body out of the simulation.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D _type = RigidbodyType2D.Dynamic;
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _gravityScale = 1f;
    private float _mass = 1f;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private bool _fixedRotation;
    private bool _isBullet;
    private bool _simulated = true;

    internal Body? Body;
    internal PhysicsWorld? World;
    internal bool MassDirty = true;
    // What the transform and the body said when they were last made to agree; a difference means someone moved one.
    internal Vector2 SyncedTransformPos, SyncedBodyPos;
    internal float SyncedTransformAngle, SyncedBodyAngle;
    internal Vector2? PendingMove;
    internal float? PendingRotation;
    internal Vector2 VelocityBeforeMove;
    internal float AngularBeforeMove;
    internal Vector2? MoveTarget;
    internal float? RotationTarget;
    internal bool MovedThisStep;
    internal Vector2 PreStepVelocity;

    public RigidbodyType2D BodyType
    {
        get => _type;
        set { if (_type == value) return; _type = value; MassDirty = true; World?.ApplyType(this); }
    }

    /// <summary>Linear velocity in units per second.</summary>
    public Vector2 Velocity
    {
        get => Body != null ? Body.LinearVelocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (Body == null || _type == RigidbodyType2D.Static) return;
            Body.LinearVelocity = value.ToAether();
            if (value != Vector2.Zero) Body.Awake = true;
        }
    }

    /// <summary>Angular velocity in degrees per second (counter-clockwise positive).</summary>
    public float AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity * MathUtil.Rad2Deg : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body == null || _type == RigidbodyType2D.Static) return;
            Body.AngularVelocity = value * MathUtil.Deg2Rad;
            if (value != 0f) Body.Awake = true;
        }
    }

    /// <summary>Multiplies the world's gravity for this body (0 = no gravity).</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set { _gravityScale = value; if (Body != null) { Body.IgnoreGravity = value != 1f; Body.Awake = true; } }
    }

    /// <summary>Mass of the body (default 1), spread over its colliders by area.</summary>
    public float Mass
    {
        get => _mass;
        set { _mass = Math.Max(1e-4f, value); MassDirty = true; World?.ApplyMass(this); }
    }

    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = Math.Max(0f, value); if (Body != null) Body.LinearDamping = _linearDamping; }
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = Math.Max(0f, value); if (Body != null) Body.AngularDamping = _angularDamping; }
    }

    public bool FixedRotation
    {
        get => _fixedRotation;
        set { _fixedRotation = value; if (Body != null) { Body.FixedRotation = value; MassDirty = true; World?.ApplyMass(this); } }
    }

    /// <summary>Continuous collision against other moving bodies, for small fast objects.</summary>
    public bool IsBullet
    {
        get => _isBullet;
        set { _isBullet = value; if (Body != null) Body.IsBullet = value; }
    }

    /// <summary>False takes the body and its colliders out of the simulation and the queries, keeping its state.</summary>
    public bool Simulated
    {
        get => _simulated;
        set { if (_simulated == value) return; _simulated = value; World?.RefreshEnabled(this); }
    }

    /// <summary>Whether the body is awake (sleeping bodies at rest cost nothing until touched).</summary>
    public bool Awake
    {
        get => Body?.Awake ?? false;
        set { if (Body != null && _type != RigidbodyType2D.Static) Body.Awake = value; }
    }

    public bool IsSleeping => Body != null && !Body.Awake;
    public void WakeUp() => Awake = true;
    public void Sleep() => Awake = false;

    /// <summary>World position of the body. Setting it teleports the body and its transform.</summary>
    public Vector2 Position
    {
        get => Body != null ? Body.Position.ToNumerics() : Transform.Position.XY();
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value.X, value.Y, p.Z);
            World?.TeleportFromTransform(this);
        }
    }

    /// <summary>Rotation about z in degrees. Setting it turns the body and its transform at once.</summary>
    public float Rotation
    {
        get => (Body?.Rotation ?? AetherMath.ZAngle(Transform.Rotation)) * MathUtil.Rad2Deg;
        set
        {
            PhysicsWorld.SetTransformAngle(Transform, value * MathUtil.Deg2Rad);
            World?.TeleportFromTransform(this);
        }
    }

    /// <summary>Applies a force at the centre of mass over the next step, or an impulse at once.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body == null || _type != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) Body.ApplyLinearImpulse(force.ToAether());
        else Body.ApplyForce(force.ToAether());
    }

    public void AddImpulse(Vector2 impulse) => AddForce(impulse, ForceMode2D.Impulse);

    /// <summary>Applies a torque (or an angular impulse) about z, in solver units (radians).</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body == null || _type != RigidbodyType2D.Dynamic || _fixedRotation) return;
        if (mode == ForceMode2D.Impulse) Body.ApplyAngularImpulse(torque);
        else Body.ApplyTorque(torque);
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> during the next physics step, sweeping through what lies between
    /// (so contacts and triggers on the way are seen), unlike setting the position, which teleports.
    /// </summary>
    public void MovePosition(Vector2 position) => PendingMove = position;

    /// <summary>Turns the body to <paramref name="degrees"/> during the next physics step.</summary>
    public void MoveRotation(float degrees) => PendingRotation = degrees * MathUtil.Deg2Rad;

    // Stored values, pushed to the body when it is made.
    internal Vector2 StoredVelocity => _velocity;
    internal float StoredAngularVelocity => _angularVelocity;

    protected internal override void OnCreate() => Runtime.Current.Physics.Register(this);
    protected internal override void OnEnable() => World?.RefreshEnabled(this);
    protected internal override void OnDisable() => World?.RefreshEnabled(this);
    protected internal override void OnDestroy() => World?.Release(this);
}
