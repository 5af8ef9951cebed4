namespace Vantiro.Engine.UI;

/// <summary>
/// The scene's switch for UI events. While every dispatcher of the loaded scenes is disabled, no pointer event
/// reaches any UI element. A scene without a dispatcher gets UI events.
/// </summary>
public sealed class UIEventDispatcher : Component
{
    protected internal override void OnCreate() => Runtime.Current.UI.Dispatchers.Add(this);
    protected internal override void OnDestroy() => Runtime.Current.UI.Dispatchers.Remove(this);
}
