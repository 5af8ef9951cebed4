using System.Numerics;
using Vantiro.Engine;

namespace DoridAvire;

/// <summary>
/// Copies of the effect templates a cut leaves (pieces, streaks, splatters, bursts), kept for reuse: an effect that
/// is done is switched off and handed back, and the next cut takes it instead of building a new one, physics bodies
/// and all. A taken copy starts exactly as a new one would; the effects restart themselves each time they are
/// switched on. The free lists belong to the run; copies that went with a scene are skipped.
/// </summary>
public static class EffectPool
{
    private static readonly Dictionary<Template, Stack<SceneObject>> Free = new();

    static EffectPool() => Runtime.RegisterStaticReset(() => { Free.Clear(); Made = 0; });

    /// <summary>A copy of <paramref name="template"/> at the point (keeping its own rotation), switched on.</summary>
    public static SceneObject Take(Template template, Vector3 position) => Take(template, position, null);

    /// <summary>A copy of <paramref name="template"/> at the point with the rotation, switched on.</summary>
    public static SceneObject Take(Template template, Vector3 position, Quaternion? rotation)
    {
        SceneObject? o = null;
        if (Free.TryGetValue(template, out var free))
            while (free.Count > 0 && o == null)
            {
                var next = free.Pop();
                if (next.IsAlive() && !next.ActiveSelf) o = next;
            }
        var fresh = o == null;
        o ??= template.Instantiate();
        if (fresh)
        {
            o.AddComponent<PooledCopy>().template = template;
            Made++;
        }
        o.Transform.Position = position;
        if (rotation is { } r) o.Transform.Rotation = r;
        if (!fresh) o.SetActive(true);
        return o;
    }

    /// <summary>
    /// Makes copies ahead until <paramref name="count"/> wait for reuse. The template must build them switched off:
    /// they wake on their first take, as a new copy would.
    /// </summary>
    public static void Prewarm(Template template, int count)
    {
        if (!Free.TryGetValue(template, out var free)) Free[template] = free = new Stack<SceneObject>();
        // Copies that went with an earlier scene are let go here.
        if (free.Any(o => !o.IsAlive())) Free[template] = free = new Stack<SceneObject>(free.Where(o => o.IsAlive()).Reverse());
        var waiting = free.Count(o => !o.ActiveSelf);
        for (var i = waiting; i < count; i++)
        {
            var o = template.Instantiate();
            o.AddComponent<PooledCopy>().template = template;
            o.SetActive(false);
            free.Push(o);
        }
    }

    /// <summary>Ends an effect: a pooled copy goes back to its free list, anything else is removed.</summary>
    public static void Release(SceneObject o)
    {
        if (!o.IsAlive()) return;
        if (o.GetComponent<PooledCopy>() is not { template: { } t })
        {
            Component.Destroy(o);
            return;
        }
        o.SetActive(false);
        if (!Free.TryGetValue(t, out var free)) Free[t] = free = new Stack<SceneObject>();
        free.Push(o);
    }

    /// <summary>Copies made in this run (taken anew, not reused), for tests and the bench.</summary>
    internal static int Made { get; private set; }

    /// <summary>Copies waiting for reuse, for tests.</summary>
    internal static int FreeCount(Template t) => Free.TryGetValue(t, out var f) ? f.Count(o => o.IsAlive()) : 0;
}

/// <summary>Marks a copy the pool made, and which template it copies.</summary>
public sealed class PooledCopy : Component
{
    public Template? template;
}
