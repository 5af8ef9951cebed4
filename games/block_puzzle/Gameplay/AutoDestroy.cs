using Vantiro.Engine;

namespace BlockPuzzle;

/// <summary>Destroys its object a while after it starts (break effects).</summary>
public sealed class AutoDestroy : Component
{
    public float Delay = 2f;

    protected override void OnStart() => Destroy(Object, Delay);
}
