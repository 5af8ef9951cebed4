/*
 * Builds the boxes, balls and floors that the physics tests use and records the contact events
 * their objects receive. A test creates objects with the builders, calls Record on those it wants
 * to listen to, runs the host and then reads the Recorder's lists. Rigidbody and collider are
 * separate choices, so a shape can be made without a body.
 */
using System.Numerics;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Physics;

namespace Vantiro.Engine.Tests.Physics;

/// <summary>Small scene builders and an event recorder shared by the physics tests.</summary>
internal static class PhysicsFixture
{
    /// <summary>
    /// The position is local, so under a parent it is an offset from that parent. A null body adds
    /// no Rigidbody2D, which is not the same as passing Static.
    /// </summary>
    public static SceneObject Box(string name, Vector2 position, Vector2 size, RigidbodyType2D? body = null, bool trigger = false, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position.ToVector3();
        if (body is { } type) o.AddComponent<Rigidbody2D>().BodyType = type;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    /// <summary>
    /// Unlike Box, this adds a dynamic body unless told otherwise; pass null to get a bare
    /// collider.
    /// </summary>
    public static SceneObject Ball(string name, Vector2 position, float radius = 0.5f, RigidbodyType2D? body = RigidbodyType2D.Dynamic, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position.ToVector3();
        if (body is { } type) o.AddComponent<Rigidbody2D>().BodyType = type;
        var circle = o.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        circle.IsTrigger = trigger;
        return o;
    }

    /// <summary>A wide static floor whose top is at y = <paramref name="top"/>.</summary>
    public static SceneObject Ground(float top = -1.5f) => Box("ground", new Vector2(0, top - 0.5f), new Vector2(20, 1));

    /// <summary>
    /// Reuses a recorder that is already there, so a second call returns the same log instead of
    /// recording each event twice.
    /// </summary>
    public static Recorder Record(this SceneObject o) => o.GetComponent<Recorder>() ?? o.AddComponent<Recorder>();

    public static Vector2 Pos(this SceneObject o) => o.Transform.Position.XY();

    public static IEnumerable<string> Errors(this HeadlessHost host) => host.Platform.LogLines.Where(l => l.StartsWith("ERROR", StringComparison.Ordinal));
}

/// <summary>Writes every contact event it receives as "Kind:otherName".</summary>
internal sealed class Recorder : Component, ICollisionEnter2D, ICollisionExit2D, ITriggerEnter2D, ITriggerExit2D
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Holds enter collisions alone, so its indexes do not line up with those of Events.
    /// </summary>
    public readonly List<Collision2D> Collisions = new();
    public Action<Collision2D>? OnEnter;

    public void OnCollisionEnter2D(Collision2D collision)
    {
        Events.Add("CollisionEnter:" + collision.Object.Name);
        Collisions.Add(collision);
        // Runs after the event is logged, so a handler that destroys objects cannot lose the
        // entry.
        OnEnter?.Invoke(collision);
    }

    public void OnCollisionExit2D(Collision2D collision) => Events.Add("CollisionExit:" + collision.Object.Name);
    public void OnTriggerEnter2D(Collider2D other) => Events.Add("TriggerEnter:" + other.Name);
    public void OnTriggerExit2D(Collider2D other) => Events.Add("TriggerExit:" + other.Name);
}
