using System.Numerics;
using System.Text;

namespace Vantiro.Engine.UI;

/// <summary>
/// A one-line text input. A click focuses it (and unfocuses the others); while focused, typed text is appended,
/// Backspace removes the last character, Ctrl+V pastes the clipboard, Tab moves the focus to the next input of
/// the scene (in creation order, wrapping), Enter raises <see cref="Submitted"/>. The caret blinks at the end.
/// A password input shows one mask character per character.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string _value = "";
    private static readonly Color CaretColor = new(1, 1, 1, 0.9f);

    public Text? TextComponent { get; set; }
    public Text? Placeholder { get; set; }
    public Image? Caret { get; set; }
    public bool IsPassword { get; set; }
    public char MaskCharacter { get; set; } = '•';
    /// <summary>Most characters (UTF-16 units) the value keeps; long enough for a pasted passphrase or token.</summary>
    public int CharacterLimit { get; set; } = 4096;

    public event Action<string>? ValueChanged;
    public event Action<string>? Submitted;

    public string Value
    {
        get => _value;
        set
        {
            var v = value ?? "";
            if (v.Length > CharacterLimit)
            {
                var cut = Math.Max(0, CharacterLimit);
                if (cut > 0 && char.IsHighSurrogate(v[cut - 1])) cut--; // never keep half a character
                v = v[..cut];
            }
            if (v == _value) return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }

    public bool IsFocused => Runtime.Current.UI.Focused == this;

    public void Focus()
    {
        if (!IsInteractable) return;
        Runtime.Current.UI.Focused = this;
    }

    public void Unfocus()
    {
        if (IsFocused) Runtime.Current.UI.Focused = null;
    }

    public void OnPointerClick(PointerEvent e) => Focus();

    protected internal override bool Activate()
    {
        if (!IsInteractable) return false;
        Focus();
        return true;
    }

    protected override void OnInteractableChanged()
    {
        if (!Interactable) Unfocus();
    }

    protected internal override void OnDisable() => Unfocus();

    protected internal override void OnUpdate()
    {
        if (IsFocused && !IsInteractable) Unfocus();
        Refresh();
    }

    /// <summary>Run once per frame by the event system for the focused input only.</summary>
    internal void HandleKeys()
    {
        var input = Runtime.Current.Input;
        var typed = input.TypedText;
        var ctrl = input.KeyHeld(Key.LeftControl) || input.KeyHeld(Key.RightControl);
        if (ctrl && input.KeyWentDown(Key.V))
        {
            var clip = Runtime.Current.Platform.ClipboardText;
            if (!string.IsNullOrEmpty(clip)) Value = _value + Printable(clip);
        }
        else if (typed.Length > 0 && !ctrl)
        {
            Value = _value + Printable(typed);
        }
        if (input.KeyWentDown(Key.Backspace) && _value.Length > 0)
        {
            // Remove one whole character (a surrogate pair counts as one).
            var cut = _value.Length - 1;
            if (cut > 0 && char.IsLowSurrogate(_value[cut]) && char.IsHighSurrogate(_value[cut - 1])) cut--;
            Value = _value[..cut];
        }
        if (input.KeyWentDown(Key.Tab))
        {
            // A scene with keyboard navigation moves the focus over all its controls; without one, Tab goes to the next input.
            if (Runtime.Current.UI.Navigator == null)
                Runtime.Current.UI.FocusNext(this, backwards: input.KeyHeld(Key.LeftShift) || input.KeyHeld(Key.RightShift));
        }
        else if (input.KeyWentDown(Key.Enter))
        {
            Submitted?.Invoke(_value);
        }
    }

    private static string Printable(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var r in s.EnumerateRunes())
            if (!Rune.IsControl(r)) sb.Append(r.ToString());
        return sb.ToString();
    }

    /// <summary>What the text component shows: the value, or its mask.</summary>
    public string DisplayText => IsPassword ? new string(MaskCharacter, _value.EnumerateRunes().Count()) : _value;

    private string? _shownFor;
    private float _shownWidth;
    private float _shownSize;
    private bool _shownMasked;
    private string _shown = "";

    /// <summary>The end of <see cref="DisplayText"/> that fits the text box (the caret sits at the end, so that is where the eye is).</summary>
    public string VisibleText
    {
        get
        {
            if (TextComponent?.RectTransform is not { } tr) return DisplayText;
            var width = tr.Rect.Width - 8f; // room for the caret
            var size = TextComponent.FontSize;
            if (ReferenceEquals(_shownFor, _value) && _shownWidth == width && _shownSize == size && _shownMasked == IsPassword) return _shown;
            _shownFor = _value;
            _shownMasked = IsPassword;
            _shownWidth = width;
            _shownSize = size;
            var full = DisplayText;
            var measure = Runtime.Current.TextMeasurer;
            if (full.Length == 0 || width <= 0 || measure.Measure(full, size).X <= width) return _shown = full;
            // Longest tail that fits: binary search on where it starts, never inside a surrogate pair.
            int lo = 0, hi = full.Length;
            while (lo < hi)
            {
                var mid = (lo + hi) / 2;
                if (mid > 0 && char.IsLowSurrogate(full[mid])) mid++;
                if (mid >= hi) { hi = mid; break; }
                if (measure.Measure(full[mid..], size).X <= width) hi = mid; else lo = mid + 1;
            }
            return _shown = full[Math.Min(hi, full.Length)..];
        }
    }

    private void Refresh()
    {
        if (TextComponent != null) TextComponent.Value = VisibleText;
        if (Placeholder != null) Placeholder.Object.SetActive(_value.Length == 0 && !IsFocused);
        if (Caret == null || TextComponent == null) return;
        var blinkOn = IsFocused && ((int)(Runtime.Current.Time.RealTime * 2) % 2 == 0);
        Caret.Color = blinkOn ? CaretColor : Color.Clear;
        if (!blinkOn) return;
        var width = _value.Length == 0 ? 0 : Runtime.Current.TextMeasurer.Measure(VisibleText, TextComponent.FontSize).X;
        var tr = TextComponent.RectTransform!;
        var (x, _, _, _) = tr.Rect;
        var crt = Caret.RectTransform!;
        crt.AnchorMin = crt.AnchorMax = new Vector2(0.5f, 0.5f);
        crt.SizeDelta = new Vector2(3, TextComponent.FontSize * 1.1f);
        var local = tr.LocalPosition;
        crt.AnchoredPosition = new Vector2(local.X + x + width + 3, local.Y);
    }
}
