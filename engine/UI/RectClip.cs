namespace Vantiro.Engine.UI;

/// <summary>Clips the drawing of its subtree to its own rectangle (scroll views, masks); also limits raycasts.</summary>
public sealed class RectClip : Component
{
}
