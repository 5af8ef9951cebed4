using System.Numerics;

namespace Vantiro.Engine.Physics;

/// <summary>How a <see cref="Rigidbody2D"/> moves.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by gravity, forces and contacts.</summary>
    Dynamic,
    /// <summary>Moved only by its velocity, <see cref="Rigidbody2D.MovePosition"/> or its transform; pushes dynamic bodies.</summary>
    Kinematic,
    /// <summary>Does not move by itself; follows its transform when that is moved.</summary>
    Static,
}

public enum ForceMode2D
{
    /// <summary>A force (or torque) applied over the next physics step: the change of velocity scales with the step.</summary>
    Force,
    /// <summary>An instant change of momentum: velocity changes by impulse / mass.</summary>
    Impulse,
}

/// <summary>One point where two colliders touch, in world units.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);

/// <summary>
/// A solid contact as seen by one side. <see cref="Collider"/>, <see cref="Rigidbody"/> and <see cref="Object"/>
/// describe the other side; <see cref="OtherCollider"/> and <see cref="OtherRigidbody"/> are the receiver's own.
/// </summary>
public sealed class Collision2D
{
    internal Collision2D(Collider2D collider, Collider2D own, ContactPoint2D[] contacts, Vector2 relativeVelocity)
    {
        Collider = collider;
        OtherCollider = own;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider that was hit (the other side).</summary>
    public Collider2D Collider { get; }
    /// <summary>The receiver's own collider.</summary>
    public Collider2D OtherCollider { get; }
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;
    /// <summary>The other side's object: its rigidbody's object when it has one, else the collider's.</summary>
    public SceneObject Object => Rigidbody?.Object ?? Collider.Object;
    public Transform Transform => Object.Transform;
    /// <summary>Contact points; each normal points from the other collider towards the receiver's. Empty on exit.</summary>
    public IReadOnlyList<ContactPoint2D> Contacts { get; }
    public int ContactCount => Contacts.Count;
    public ContactPoint2D GetContact(int index) => Contacts[index];
    /// <summary>Velocity of the other side relative to the receiver, as it was before the step that made the contact.</summary>
    public Vector2 RelativeVelocity { get; }
}

/// <summary>What a ray cast hit. <see cref="Fraction"/> is the hit's distance over the cast distance.</summary>
public readonly record struct RaycastHit2D(Collider2D Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Transform;
}

// Contact event receivers. Any enabled component on a collider's object (and on its rigidbody's object, when the
// collider sits on a child) that implements one gets the event after the physics step that caused it.

public interface ICollisionEnter2D { void OnCollisionEnter2D(Collision2D collision); }
public interface ICollisionStay2D { void OnCollisionStay2D(Collision2D collision); }
public interface ICollisionExit2D { void OnCollisionExit2D(Collision2D collision); }
public interface ITriggerEnter2D { void OnTriggerEnter2D(Collider2D other); }
public interface ITriggerStay2D { void OnTriggerStay2D(Collider2D other); }
public interface ITriggerExit2D { void OnTriggerExit2D(Collider2D other); }

internal static class AetherMath
{
    public static nkast.Aether.Physics2D.Common.Vector2 ToAether(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this nkast.Aether.Physics2D.Common.Vector2 v) => new(v.X, v.Y);

    /// <summary>Rotation about z in radians (the z Euler angle of the engine's convention).</summary>
    public static float ZAngle(Quaternion q) =>
        MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));

    public static Vector2 Rotate(Vector2 v, float radians)
    {
        var (s, c) = MathF.SinCos(radians);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }
}
