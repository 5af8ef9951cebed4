namespace Vantiro.Engine.UI;

/// <summary>An on/off switch: a click flips <see cref="IsOn"/>; the <see cref="Checkmark"/> object shows the state.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    public SceneObject? Checkmark { get; set; }
    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) { Sync(); return; }
            _isOn = value;
            Sync();
            ValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the state without raising <see cref="ValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) { _isOn = value; Sync(); }

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable) IsOn = !IsOn;
    }

    protected internal override bool Activate()
    {
        if (!IsInteractable) return false;
        IsOn = !IsOn;
        return true;
    }

    protected internal override void OnStart() => Sync();

    private void Sync() => Checkmark?.SetActive(_isOn);
}
