using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;

namespace BubbleShooter;

/// <summary>The bubble's animation clips, shared by every bubble: touch wobbles per ID, the bursts, the ice's thaw.</summary>
public static class BubbleClips
{
    public static readonly int[] TouchIds = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 13, 14, 15, 17, 19, 20];

    // Every picture rebuild fills an animator with these names: made once, not per bubble.
    private static readonly string[] TouchedStates = Enumerable.Range(0, 21).Select(id => "Touched-ID-" + id).ToArray();

    /// <summary>The name of the touch wobble state for a bubble ID.</summary>
    public static string TouchedState(int id) => (uint)id < (uint)TouchedStates.Length ? TouchedStates[id] : "Touched-ID-" + id;

    private static void SetAlpha(SceneObject o, float a)
    {
        // Runs every frame of a burst: walk the components instead of collecting them into a new list.
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is SpriteRenderer { IsDestroyed: false } r) r.Alpha = a;
    }

    /// <summary>
    /// Stretches one axis while squashing the other, and is back at 1 at both ends. With amount
    /// 0.25 and t 0.5, the scale is 1.125 by 0.875.
    /// </summary>
    private static AnimationClip Wobble(string name, float amount) => new(name, 0.3f, false, (o, t) =>
    {
        var s = 1f + amount * MathF.Sin(t * MathF.PI) * (1 - t);
        o.Transform.LocalScale = new Vector3(s, 2 - s, 1);
    });

    public static readonly AnimationClip Idle = AnimationClip.Idle();
    public static readonly AnimationClip Touched = Wobble("Touched", 0.25f);
    private static readonly Dictionary<int, AnimationClip> TouchedById = TouchIds.ToDictionary(id => id, id => Wobble(TouchedState(id), 0.22f));

    public static readonly AnimationClip Broken = new("Broken", 0.3f, false, (o, t) =>
    {
        var s = 1f + 0.6f * t;
        o.Transform.LocalScale = new Vector3(s, s, 1);
        SetAlpha(o, 1 - t);
    });

    public static readonly AnimationClip BombBroken = new("BombBroken", 0.4f, false, (o, t) =>
    {
        var s = 1f + 2.2f * t;
        o.Transform.LocalScale = new Vector3(s, s, 1);
        SetAlpha(o, 1 - t);
    });

    public static readonly AnimationClip Die = new("Die", 0.4f, false, (o, t) =>
    {
        var s = 1f + 0.4f * t;
        o.Transform.LocalScale = new Vector3(s, s, 1);
        SetAlpha(o, 1 - t);
    });

    public static void Fill(Animator a)
    {
        a.AddState("Idle", Idle).AddState("Touched", Touched, exitTo: "Idle").AddState("Broken", Broken).AddState("BombBroken", BombBroken);
        foreach (var (id, clip) in TouchedById)
        {
            var state = TouchedState(id);
            a.AddState(state, clip, exitTo: "Idle");
            a.AddTrigger("Touch", state, from: state);
        }
        a.DefaultState = "Idle";
    }
}
