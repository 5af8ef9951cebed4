namespace Vantiro.Engine.UI;

/// <summary>
/// The scene's switch for UI events. While every dispatcher of the loaded scenes is disabled, no pointer event
/// reaches any UI element. A scene without a dispatcher gets UI events.
/// </summary>
public sealed class UIEventDispatcher : Component
{
}
