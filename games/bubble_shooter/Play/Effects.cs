/*
 * Each effect is a throwaway scene object with a configured ParticleBurst, and nothing is handed
 * back to the caller. The object is scheduled for destruction as soon as it is set up, so callers
 * have nothing to clean up or keep.
 */
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;

namespace BubbleShooter;

/// <summary>Particle effects of the round: the burst of a popped bubble and the fireworks of a win.</summary>
public static class Effects
{
    public static void PopBurst(Vector3 at, Color colour)
    {
        var o = new SceneObject("PopBurst");
        // Only the depth is replaced: the burst keeps the x and y of the given point but is always
        // placed at z -1.
        o.Transform.Position = at with { Z = -1 };
        var p = o.AddComponent<ParticleBurst>();
        p.Count = 8;
        p.MinSpeed = 0.8f;
        p.MaxSpeed = 2f;
        p.MinLife = 0.25f;
        p.MaxLife = 0.45f;
        p.StartSize = 0.1f;
        p.EndSize = 0.02f;
        p.StartColor = colour;
        p.EndColor = colour.WithAlpha(0);
        p.Gravity = 3f;
        p.SortingOrder = 20;
        p.Sprite = BubbleArt.Spark;
        // The delay outlasts the longest particle life of 0.45 s, so no particle is cut off.
        EngineObject.Destroy(o, 0.6f);
    }

    /// <summary>
    /// One clip is shared by all fireworks. Its callback is empty, so playing it changes nothing on
    /// the object by itself.
    /// </summary>
    public static readonly AnimationClip FireworkClip = new("Firework", 1.2f, false, (_, _) => { });

    public static void Firework(Vector3 at)
    {
        var o = new SceneObject("Firework");
        o.Transform.Position = at;
        var colour = BubbleArt.Palette[RandomNumbers.Range(0, 8)];
        var p = o.AddComponent<ParticleBurst>();
        p.Count = 28;
        p.MinSpeed = 1.2f;
        p.MaxSpeed = 2.6f;
        p.MinLife = 0.6f;
        p.MaxLife = 1.1f;
        p.StartSize = 0.14f;
        p.EndSize = 0.03f;
        p.StartColor = colour.Scale(1.2f);
        p.EndColor = Color.White.WithAlpha(0);
        p.Gravity = 1.2f;
        p.SortingOrder = 60;
        p.Sprite = BubbleArt.Spark;
        var a = o.AddComponent<Animator>();
        a.AddState("Firework", FireworkClip);
        a.Play("Firework");
        // Longer than both the 1.1 s maximum particle life and the 1.2 s clip, so both finish
        // before the object goes.
        EngineObject.Destroy(o, 1.3f);
    }
}
