using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;

namespace BubbleShooter;

/// <summary>Particle effects of the round: the burst of a popped bubble and the fireworks of a win.</summary>
public static class Effects
{
    // One emitter per colour, kept in the scene: a pop moves it and emits there. Its sparks live in world space,
    // so earlier bursts fly on where they started, and a pop makes no objects of its own.
    private static readonly Dictionary<Color, ParticleBurst> Bursts = new();
    static Effects() => Runtime.RegisterStaticReset(Bursts.Clear);

    public static void PopBurst(Vector3 at, Color colour)
    {
        if (!Bursts.TryGetValue(colour, out var p) || !p.IsAlive())
        {
            var o = new SceneObject("PopBurst");
            p = o.AddComponent<ParticleBurst>();
            p.PlayOnStart = false;
            // Big enough to read at a glance: a ring of sparks about two bubbles wide.
            p.Count = 14;
            p.MinSpeed = 1.4f;
            p.MaxSpeed = 3.2f;
            p.MinLife = 0.3f;
            p.MaxLife = 0.5f;
            p.StartSize = 0.17f;
            p.EndSize = 0.04f;
            p.StartColor = colour;
            p.EndColor = colour.WithAlpha(0);
            p.Gravity = 3f;
            p.SortingOrder = 20;
            p.Sprite = BubbleArt.Spark;
            Bursts[colour] = p;
        }
        p.Transform.Position = at with { Z = -1 };
        p.Emit(p.Count);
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
