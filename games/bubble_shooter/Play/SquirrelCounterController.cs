/*
 * Shows a rescue in two places: a face flies to the counter in the HUD, and a little squirrel
 * drops to the ground line. CreateSquirrelFace starts both and makes the ground squirrel first, so
 * that one can appear even when no counter is there. The movements run as coroutines, and the
 * animation states are played by name. The counter's Instance and the Squirrels list are static
 * and outlive a scene, so both are registered to be reset for a new run.
 */
using System.Collections;
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;

namespace BubbleShooter;

/// <summary>The rescued-squirrel counter: faces fly to it from rescued rings, and a little squirrel drops to the ground.</summary>
public sealed class SquirrelCounterController : Component
{
    public static SquirrelCounterController? Instance;
    static SquirrelCounterController() => Runtime.RegisterStaticReset(() => Instance = null);

    public Vector3 FaceTarget = Vector3.Zero;

    protected override void OnCreate() => Instance = this;

    public static void CreateSquirrelFace(Vector3 position)
    {
        LittleSquirrelController.Create(position);
        var counter = Instance;
        // Nothing here clears Instance when its object goes, so IsAlive catches a destroyed
        // counter.
        if (!counter.IsAlive() || !counter!.Object.ActiveInHierarchy) return;
        var face = BubbleArt.Squirrel(counter.Object, 4f, 103, "SquirrelFace");
        face.Transform.LocalPosition = counter.Transform.InverseTransformPoint(position) with { Z = -1 };
        var anim = face.AddComponent<Animator>();
        anim.AddState("Fly", AnimationClip.Idle("Fly")).AddState("End", AnimationClip.ScaleTo("End", 0.3f, 1.4f, 1f));
        anim.Play("Fly");
        var q = face.AddComponent<MovingQueue>();
        var d = Vector2.Distance(new Vector2(face.Transform.LocalPosition.X, face.Transform.LocalPosition.Y), new Vector2(counter.FaceTarget.X, counter.FaceTarget.Y));
        // The travel value grows with the distance: 35 local units give 0.5. Arrive is an
        // iterator, so passing it here runs none of it; its body starts only when it is stepped.
        q.moveToLocal(counter.FaceTarget with { Z = -1 }, d / 70f, Vector3.Zero, Arrive(anim, face));
    }

    /// <summary>How long a face stays at the counter after its "End".</summary>
    public const float FaceLife = 5f;

    private static IEnumerator Arrive(Animator anim, SceneObject face)
    {
        anim.Play("End");
        yield return Wait.Seconds(FaceLife);
        EngineObject.Destroy(face);
    }
}

/// <summary>A rescued squirrel that drops to the ground line; in endless mode six of them line up.</summary>
public sealed class LittleSquirrelController : Component
{
    public static readonly List<LittleSquirrelController> Squirrels = new();
    static LittleSquirrelController() => Runtime.RegisterStaticReset(Squirrels.Clear);

    public Vector3 Target;
    private Animator? _anim;

    public static void Create(Vector3 at)
    {
        if (GameplayController.Instance == null) return;
        // Squirrel returns the body it made under the new object; Parent leads back to that root,
        // which carries the tail, the animator and this component.
        var o = BubbleArt.Squirrel(new SceneObject("LittleSquirrel"), 0.32f, 40, "Body").Transform.Parent!.Object;
        o.Transform.Position = at with { Z = -0.8f };
        var tail = new SceneObject("Tail", o);
        tail.Transform.LocalPosition = new Vector3(0.14f, -0.02f, 0.01f);
        tail.Transform.LocalEulerAngles = new Vector3(0, 0, 70);
        var tr = tail.AddComponent<SpriteRenderer>();
        tr.Sprite = BubbleArt.TailSprite;
        tr.Size = new Vector2(0.3f, 0.14f);
        tr.SortingOrder = 39;
        var c = o.AddComponent<LittleSquirrelController>();
        c._anim = o.AddComponent<Animator>();
        c._anim.AddState("Dropping", AnimationClip.Pulse("Dropping", 0.3f, 0.1f))
            .AddState("Landing", new AnimationClip("Landing", 0.4f, true, (ob, t) => ob.Transform.LocalScale = new Vector3(1, 1 + 0.08f * MathF.Sin(t * 2 * MathF.PI), 1)))
            .AddState("FadeoutAndDie", AnimationClip.ScaleTo("FadeoutAndDie", 0.4f, 1f, 0f, Vantiro.Engine.Tweens.Ease.InQuad));
        c._anim.Play("Dropping");
        if (GlobalData.gameMode == GameMode.PUZZLE_MODE)
            c.Target = new Vector3(RandomNumbers.Range(-2f, 2f), -2.9f, -0.8f);
        else
        {
            // The slot is n % 6, 0.7 apart, from x = -1.74 to 1.76. The seventh squirrel (n = 6)
            // takes slot 0 again, so the one added six before it leaves first. Entries stay in the
            // list because its count picks the slot.
            var n = Squirrels.Count;
            if (n >= 6 && Squirrels[n - 6].IsAlive()) Squirrels[n - 6].Leave();
            c.Target = new Vector3(0.7f * (n % 6) - 1.74f, -2.9f, -0.8f);
            Squirrels.Add(c);
        }
        c.StartSequence(c.Walk(at));
    }

    private void Leave()
    {
        _anim?.Play("FadeoutAndDie");
        EngineObject.Destroy(Object, 0.5f);
    }

    private IEnumerator Walk(Vector3 from)
    {
        var t = 0f;
        while (Vector3.Distance(Transform.Position, Target) >= 0.05f)
        {
            t += Time.DeltaTime;
            // t / 3 is the share of a three-second trip, capped at 1 so a long frame cannot
            // overshoot. The loop also ends within 0.05 of Target, and the position is then set to
            // it exactly.
            Transform.Position = Vector3.Lerp(from, Target, Math.Min(1f, t / 3f));
            if (t >= 3f) break;
            yield return null;
        }
        Transform.Position = Target;
        _anim?.Play("Landing");
    }
}
