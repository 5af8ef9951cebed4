/*
 * Builds UI objects in code and returns them with their parts already wired. Panel is the base:
 * Button, Input, Slider and Toggle each start from a Panel, put their control component on that
 * same object and then hang labels and images under it as children. Child images inside a control
 * have RaycastTarget switched off, and Text switches its own off, so the pointer finds the
 * control's root and not a decoration. The control helpers return the component, while Panel,
 * FullPanel and Group return the SceneObject. Nothing is kept between calls.
 */
using System.Numerics;
using Vantiro.Engine.Drawing;

namespace Vantiro.Engine.UI;

/// <summary>
/// Shortcuts for building UI in code: panels, images, texts, buttons, inputs, sliders and toggles with a consistent
/// look. Every helper places the new object with <see cref="RectTransform.Place"/> at an anchor of the parent
/// (0..1 each axis, default the centre) with an offset in canvas pixels (y up) and a size.
/// </summary>
public static class UIFactory
{
    /// <summary>
    /// Ink is the text colour wherever a caller passes none; Accent likewise colours buttons,
    /// slider fills and the toggle's checkmark.
    /// </summary>
    public static readonly Color Ink = new(0.95f, 0.96f, 0.98f);
    public static readonly Color Accent = Color.Hex("#18B4A8");

    public static SceneObject Panel(SceneObject parent, string name, Vector2 size, Vector2 offset = default, Vector2? anchor = null,
        Sprite? sprite = null, Color? color = null)
    {
        var o = SceneObject.CreateUI(name, parent);
        // The anchor is nullable so that null can mean the centre; a plain Vector2 default would
        // be (0, 0), a corner.
        o.RectTransform.Place(anchor ?? new Vector2(0.5f, 0.5f), offset, size);
        var img = o.AddComponent<Image>();
        // With no sprite the white box is used, so the colour alone decides the look.
        img.Sprite = sprite ?? Sprite.WhiteBox;
        img.Color = color ?? Color.White;
        return o;
    }

    /// <summary>A panel that fills its parent.</summary>
    public static SceneObject FullPanel(SceneObject parent, string name, Color color, Sprite? sprite = null)
    {
        var o = SceneObject.CreateUI(name, parent);
        o.RectTransform.Stretch();
        var img = o.AddComponent<Image>();
        img.Sprite = sprite ?? Sprite.WhiteBox;
        img.Color = color;
        return o;
    }

    /// <summary>An empty UI object filling its parent (a container).</summary>
    public static SceneObject Group(SceneObject parent, string name)
    {
        var o = SceneObject.CreateUI(name, parent);
        o.RectTransform.Stretch();
        return o;
    }

    /// <summary>
    /// Creates a Text that takes no raycasts. MinFontSize stays 0, so the text is drawn at fontSize
    /// even where it does not fit the size given; set it on the returned Text to let long strings
    /// shrink.
    /// </summary>
    public static Text Label(SceneObject parent, string name, string text, float fontSize, Vector2 size, Vector2 offset = default,
        Vector2? anchor = null, Color? color = null, TextAlign align = TextAlign.Center)
    {
        var o = SceneObject.CreateUI(name, parent);
        o.RectTransform.Place(anchor ?? new Vector2(0.5f, 0.5f), offset, size);
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = color ?? Ink;
        t.Align = align;
        return t;
    }

    public static Button Button(SceneObject parent, string name, string label, Vector2 size, Vector2 offset = default,
        Vector2? anchor = null, Color? color = null, Action? onClick = null, float fontSize = 34f, Color? textColor = null, Sprite? sprite = null)
    {
        var o = Panel(parent, name, size, offset, anchor,
            sprite ?? new Sprite("button", SpriteShape.RoundedRectangle) { Fill = Color.White, CornerRadius = 0.3f, Bevel = 0.06f, Shine = true },
            color ?? Accent);
        var b = o.AddComponent<Button>();
        // An empty label creates no Text child at all, which suits a button that only shows its
        // sprite.
        if (!string.IsNullOrEmpty(label))
        {
            var t = Label(o, "Text", label, fontSize, size, color: textColor ?? Ink);
            // Stretch replaces the placement Label has just made, tying the text to the button's
            // rect.
            t.RectTransform!.Stretch();
        }
        if (onClick != null) b.AddListener(onClick);
        return b;
    }

    public static InputField Input(SceneObject parent, string name, string placeholder, Vector2 size, Vector2 offset = default,
        Vector2? anchor = null, bool password = false, float fontSize = 30f)
    {
        var o = Panel(parent, name, size, offset, anchor,
            new Sprite("input", SpriteShape.RoundedRectangle) { Fill = Color.White, CornerRadius = 0.25f, OutlineWidth = 2f, OutlineColor = new Color(1, 1, 1, 0.35f) },
            new Color(0.1f, 0.13f, 0.2f));
        var field = o.AddComponent<InputField>();
        field.IsPassword = password;
        var text = Label(o, "Text", "", fontSize, size, color: Ink, align: TextAlign.Left);
        // Text and placeholder get the same side insets, so typed text starts exactly where the
        // hint stood. A field 300 wide leaves 260 for either.
        text.RectTransform!.Stretch(left: 20, right: 20);
        var ph = Label(o, "Placeholder", placeholder, fontSize, size, color: new Color(1, 1, 1, 0.4f), align: TextAlign.Left);
        ph.RectTransform!.Stretch(left: 20, right: 20);
        var caret = SceneObject.CreateUI("Caret", o).AddComponent<Image>();
        caret.RaycastTarget = false;
        // The caret starts fully transparent and has not been placed; it shows nothing until its
        // colour is changed through the field's Caret.
        caret.Color = Color.Clear;
        field.TextComponent = text;
        field.Placeholder = ph;
        field.Caret = caret;
        return field;
    }

    public static Slider Slider(SceneObject parent, string name, Vector2 size, Vector2 offset = default, Vector2? anchor = null, Color? fill = null)
    {
        // The track's image is added before the Slider, so Selectable.OnCreate can find it as the
        // TargetGraphic. The Slider reads presses against this object's rect: on a track 300 wide,
        // a press 75 from the left gives 0.25 of the range.
        var o = Panel(parent, name, size, offset, anchor, new Sprite("track", SpriteShape.Capsule) { Fill = Color.White }, new Color(1, 1, 1, 0.18f));
        var s = o.AddComponent<Slider>();
        var f = FullPanel(o, "Fill", fill ?? Accent, new Sprite("fill", SpriteShape.Capsule) { Fill = Color.White });
        f.GetComponent<Image>()!.RaycastTarget = false;
        // The knob is 1.6 times the track's height, so a track 20 high gets a knob of 32. Its
        // centre placement is only a start, as Slider.Sync moves the anchors to the normalized
        // value. Raycasts are off, so the parts that stand out past the track take no press.
        var h = Panel(o, "Handle", new Vector2(size.Y * 1.6f, size.Y * 1.6f), sprite: new Sprite("knob", SpriteShape.Circle) { Fill = Color.White, Shine = true });
        h.GetComponent<Image>()!.RaycastTarget = false;
        s.FillImage = f.GetComponent<Image>();
        s.Handle = h.RectTransform;
        return s;
    }

    public static Toggle Toggle(SceneObject parent, string name, string label, Vector2 offset = default, Vector2? anchor = null, bool isOn = true)
    {
        var o = Panel(parent, name, new Vector2(64, 64), offset, anchor,
            new Sprite("box", SpriteShape.RoundedRectangle) { Fill = Color.White, CornerRadius = 0.25f }, new Color(1, 1, 1, 0.2f));
        var t = o.AddComponent<Toggle>();
        var check = Panel(o, "Checkmark", new Vector2(40, 40), sprite: new Sprite("check", SpriteShape.RoundedRectangle) { Fill = Color.White, CornerRadius = 0.3f }, color: Accent);
        check.GetComponent<Image>()!.RaycastTarget = false;
        t.Checkmark = check;
        // The offset puts the label beside the box: 400 wide and centred at 240, it begins at 40,
        // which is 8 past the box's edge at 32. It takes no raycasts, so a click has to land on
        // the box.
        if (!string.IsNullOrEmpty(label))
            Label(o, "Label", label, 30, new Vector2(400, 64), new Vector2(240, 0), align: TextAlign.Left);
        // Comes after Checkmark is assigned because it also shows or hides that object; with isOn
        // false the mark is hidden at once.
        t.SetIsOnWithoutNotify(isOn);
        return t;
    }
}
