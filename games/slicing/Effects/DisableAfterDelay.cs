using Vantiro.Engine;

namespace DoridAvire;

/// <summary>Switches its object off a while after each time it is switched on.</summary>
public sealed class DisableAfterDelay : Component
{
    public float delay = 1.5f;

    protected override void OnEnable() => CallLater(nameof(DisableObj), delay);

    protected override void OnDisable() => CancelCalls(nameof(DisableObj));

    public void DisableObj() => Object.SetActive(false);
}
