using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace VantiroMain;

/// <summary>
/// Keeps one control of a panel lit: when the pointer comes onto one of <see cref="Controls"/>, the keyboard focus
/// moves there, so the card under the mouse and the card the keys were on never both show as chosen. Only the
/// pointer's arrival moves it: arrow keys pressed while the pointer rests on a card still move the focus away.
/// </summary>
public class HoverFocus : Component
{
    public List<Selectable> Controls { get; } = new();

    private Selectable? _hovered;

    protected override void OnDisable() => _hovered = null;

    protected override void OnUpdate()
    {
        Selectable? hovered = null;
        foreach (var c in Controls)
            if (c.IsAlive() && c.IsHovered && c.IsInteractable) { hovered = c; break; }
        if (hovered == _hovered) return;
        _hovered = hovered;
        var navigator = Runtime.Current.UI.Navigator;
        if (hovered != null && navigator.IsAlive() && navigator.Focus != hovered)
            navigator.SetFocus(hovered);
    }
}
