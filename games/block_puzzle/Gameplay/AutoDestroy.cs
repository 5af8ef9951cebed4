using Vantiro.Engine;

namespace BlockPuzzle;

/// <summary>
/// Removes its object a while after it starts (break effects). A pooled effect is hidden instead, to be shown again
/// by the next break of its cell; each showing counts its own while.
/// </summary>
public sealed class AutoDestroy : Component
{
    public float Delay = 2f;

    /// <summary>Hide instead of destroy: the object is kept for reuse.</summary>
    public bool Pooled;

    private float shownFor;

    protected override void OnEnable() => shownFor = 0f;

    protected override void OnStart()
    {
        if (!Pooled) Destroy(Object, Delay);
    }

    protected override void OnUpdate()
    {
        if (!Pooled) return;
        shownFor += Time.DeltaTime;
        if (shownFor >= Delay) Object.SetActive(false);
    }
}
