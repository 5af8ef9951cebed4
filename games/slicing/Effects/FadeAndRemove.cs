using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Tweens;

namespace DoridAvire;

/// <summary>Fades its sprite (and grows it a little) over <see cref="duration"/>, then removes the object: streaks and flashes.</summary>
public sealed class FadeAndRemove : Component
{
    public float duration = 0.25f;
    public float grow = 1f;

    protected override void OnStart()
    {
        foreach (var r in Object.GetComponentsInChildren<SpriteRenderer>()) Tweener.Fade(r, 0f, duration);
        if (grow != 1f) Tweener.Scale(Transform, Transform.LocalScale * grow, duration).SetEase(Ease.OutCubic);
        StartSequence(Removal.After(Object, duration + 0.05f));
    }
}

/// <summary>
/// Removing an object after a delay through a sequence of its own: the engine's delayed destroys are looked at
/// with a fresh list every frame, which a screen full of splatters would pay for each frame.
/// </summary>
public static class Removal
{
    public static System.Collections.IEnumerator After(SceneObject obj, float seconds)
    {
        yield return Wait.Seconds(seconds);
        Component.Destroy(obj);
    }
}

/// <summary>Removes a particle burst once its particles are gone.</summary>
public sealed class RemoveWhenDone : Component
{
    public float atLeast = 0.2f;
    private float _age;

    protected override void OnUpdate()
    {
        _age += Time.DeltaTime;
        if (_age >= atLeast && GetComponent<ParticleBurst>() is { IsAlive: false }) Destroy(Object);
    }
}
