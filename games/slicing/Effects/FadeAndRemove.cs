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
        Destroy(Object, duration + 0.05f);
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
