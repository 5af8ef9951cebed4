using System.Numerics;

namespace Vantiro.Engine.Physics;

/// <summary>Static access to the current run's <see cref="PhysicsWorld"/> (see there for units and the step).</summary>
public static class Physics2D
{
    public const int AllLayers = PhysicsWorld.AllLayers;

    private static PhysicsWorld World => Runtime.Current.Physics;

    /// <summary>Default (0, −9.81) units per second squared.</summary>
    public static Vector2 Gravity { get => World.Gravity; set => World.Gravity = value; }

    /// <summary>Whether queries report triggers (default true).</summary>
    public static bool QueriesHitTriggers { get => World.QueriesHitTriggers; set => World.QueriesHitTriggers = value; }

    /// <summary>The collider outline overlay (toggled with F4 on the desktop).</summary>
    public static bool ShowDebug { get => World.ShowDebug; set => World.ShowDebug = value; }

    /// <summary>A mask of the given layers, for the queries' layer mask.</summary>
    public static int MaskOf(params int[] layers)
    {
        var mask = 0;
        foreach (var l in layers)
            if (l is >= 0 and <= 31) mask |= 1 << l;
        return mask;
    }

    /// <inheritdoc cref="PhysicsWorld.RayCast"/>
    public static RaycastHit2D? RayCast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.RayCast(origin, direction, distance, layerMask);

    /// <inheritdoc cref="PhysicsWorld.RayCastAll"/>
    public static List<RaycastHit2D> RayCastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.RayCastAll(origin, direction, distance, layerMask);

    /// <inheritdoc cref="PhysicsWorld.OverlapPoint"/>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers) => World.OverlapPoint(point, layerMask);

    /// <inheritdoc cref="PhysicsWorld.OverlapPointAll"/>
    public static List<Collider2D> OverlapPointAll(Vector2 point, int layerMask = AllLayers) => World.OverlapPointAll(point, layerMask);

    /// <inheritdoc cref="PhysicsWorld.OverlapCircle(Vector2, float, int)"/>
    public static Collider2D? OverlapCircle(Vector2 centre, float radius, int layerMask = AllLayers) => World.OverlapCircle(centre, radius, layerMask);

    /// <inheritdoc cref="PhysicsWorld.OverlapCircleAll"/>
    public static List<Collider2D> OverlapCircleAll(Vector2 centre, float radius, int layerMask = AllLayers) => World.OverlapCircleAll(centre, radius, layerMask);

    /// <inheritdoc cref="PhysicsWorld.OverlapCircle(Vector2, float, List{Collider2D}, int)"/>
    public static int OverlapCircle(Vector2 centre, float radius, List<Collider2D> results, int layerMask = AllLayers) =>
        World.OverlapCircle(centre, radius, results, layerMask);

    /// <inheritdoc cref="PhysicsWorld.IgnoreLayerCollision"/>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.IgnoreLayerCollision(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => World.GetIgnoreLayerCollision(a, b);
}
