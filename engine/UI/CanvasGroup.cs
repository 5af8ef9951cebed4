namespace Vantiro.Engine.UI;

/// <summary>Multiplies the alpha of everything below it; can make its subtree non-interactive or transparent to raycasts.</summary>
public sealed class CanvasGroup : Component, Tweens.IFadeable
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
