/*
 * Turns an object by rotation, in degrees per second, each frame. OnEnable decides whether a body
 * on this very object is used; without one, or with a kinematic one, the transform is turned
 * directly, otherwise only the Z part reaches the body and space has no effect.
 */
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Physics;

namespace DoridAvire;

public enum RotationSpace { Self, World }

/// <summary>Spins an object: its transform, or its dynamic body through the physics engine's turn.</summary>
public sealed class RotateObject : Component
{
    public Vector3 rotation;
    public RotationSpace space = RotationSpace.Self;
    public Rigidbody2D? thisRB;
    public Transform? thisTransform;

    protected override void OnEnable()
    {
        thisTransform = Transform;
        thisRB = Object.GetComponentInChildren<Rigidbody2D>(includeInactive: true) != null ? GetComponent<Rigidbody2D>() : null;
    }

    protected override void OnUpdate()
    {
        var step = rotation * Time.DeltaTime;
        if (thisRB == null || thisRB.BodyType == RigidbodyType2D.Kinematic)
        {
            var q = Quaternion.CreateFromYawPitchRoll(step.Y * MathUtil.Deg2Rad, step.X * MathUtil.Deg2Rad, step.Z * MathUtil.Deg2Rad);
            // Multiplying on the left turns about world axes, on the right about the object's own.
            Transform.Rotation = space == RotationSpace.World ? q * Transform.Rotation : Transform.Rotation * q;
        }
        else thisRB.MoveRotation(thisRB.Rotation + step.Z);
    }
}
