using System.Numerics;

namespace Vantiro.Engine.UI;

/// <summary>
/// A horizontal slider: pressing or dragging on it sets <see cref="Value"/> from the pointer's place along the rect.
/// <see cref="FillImage"/> shows the filled part, <see cref="Handle"/> moves along.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public Image? FillImage { get; set; }
    public RectTransform? Handle { get; set; }
    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, MinValue, MaxValue);
            if (WholeNumbers) v = MathF.Round(v);
            var changed = v != _value;
            _value = v;
            Sync();
            if (changed) ValueChanged?.Invoke(v);
        }
    }

    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    public void OnPointerDown(PointerEvent e) => SetFrom(e);
    public void OnDrag(PointerEvent e) => SetFrom(e);

    private void SetFrom(PointerEvent e)
    {
        if (!IsInteractable) return;
        var rt = RectTransform!;
        var local = rt.InverseTransformPoint(Camera.ScreenToWorldPoint(e.Position));
        var (x, _, w, _) = rt.Rect;
        Value = MinValue + MathUtil.Clamp01((local.X - x) / Math.Max(1f, w)) * (MaxValue - MinValue);
    }

    /// <summary>Left and Right move a focused slider by a tenth of its range (one step for whole numbers).</summary>
    protected internal override bool Step(int direction)
    {
        if (!IsInteractable) return false;
        var step = WholeNumbers ? 1f : (MaxValue - MinValue) * 0.1f;
        Value = _value + direction * step;
        return true;
    }

    protected internal override void OnStart() => Sync();

    private void Sync()
    {
        var t = NormalizedValue;
        if (FillImage != null)
        {
            FillImage.FillMethod = Drawing.FillMethod.Horizontal;
            FillImage.FillAmount = t;
        }
        if (Handle != null)
        {
            Handle.AnchorMin = Handle.AnchorMax = new Vector2(t, 0.5f);
            Handle.AnchoredPosition = Vector2.Zero;
        }
    }
}
