namespace Vantiro.Engine.UI;

/// <summary>
/// A component that sizes or places UI boxes. Every enabled one is laid out before UI raycasts and before drawing
/// (<see cref="Layout.Apply"/>), deepest first, so a box that grows to its children sees their final sizes.
/// </summary>
public abstract class LayoutElement : Component
{
    internal int Depth;

    protected internal override void OnEnable() => Layout.Register(this);
    protected internal override void OnDisable() => Layout.Unregister(this);
    protected internal override void OnDestroy() => Layout.Unregister(this);

    /// <summary>Sizes this box (auto-size) or places its children (stack). Writes only what changed.</summary>
    internal abstract void Arrange();

    /// <summary>Auto-sizes run before stacks on the same object: a stack places children inside its final box.</summary>
    internal virtual int Stage => 1;
}
