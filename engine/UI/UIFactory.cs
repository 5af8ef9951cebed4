using System.Numerics;
using Vantiro.Engine.Drawing;

namespace Vantiro.Engine.UI;

/// <summary>
/// Builds UI in code with one look, the <see cref="Theme"/> passed in (default <see cref="Theme.Default"/>): panels,
/// texts, buttons, inputs, sliders, toggles, and the layout boxes that place them (<see cref="Column"/>,
/// <see cref="Row"/>, <see cref="Dialog"/>). Under a stack, children need no position: they are listed in order and
/// the stack places them. Elsewhere a helper places the new object with <see cref="RectTransform.Place"/> at an
/// anchor of the parent (0..1 each axis, default the centre) with an offset in canvas pixels (y up) and a size.
/// </summary>
public static class UIFactory
{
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
    /// A text. With a <paramref name="size"/> it keeps that box; without one it grows to its text (wrapping at
    /// <paramref name="maxWidth"/> when given), which is what a text listed in a stack usually wants.
    /// </summary>
    public static Text Label(SceneObject parent, string name, string text, float fontSize, Vector2? size = null, Vector2 offset = default,
        Vector2? anchor = null, Color? color = null, TextAlign align = TextAlign.Center, Theme? theme = null, float maxWidth = 0f)
    {
        theme ??= Theme.Default;
        var o = SceneObject.CreateUI(name, parent);
        o.RectTransform.Place(anchor ?? new Vector2(0.5f, 0.5f), offset, size ?? new Vector2(maxWidth > 0 ? maxWidth : 10f, fontSize * 1.2f));
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = color ?? theme.Ink;
        t.Align = align;
        if (size == null)
        {
            var auto = o.AddComponent<AutoSize>();
            auto.Max = new Vector2(maxWidth, 0f);
        }
        return t;
    }

    /// <summary>
    /// A button with a label. The size defaults to the theme's button and never falls under its smallest target;
    /// the label's colour, unless given, is the theme's ink that reads best on the fill.
    /// </summary>
    public static Button Button(SceneObject parent, string name, string label, Vector2? size = null, Vector2 offset = default,
        Vector2? anchor = null, Color? color = null, Action? onClick = null, float? fontSize = null, Color? textColor = null, Sprite? sprite = null,
        Theme? theme = null)
    {
        theme ??= Theme.Default;
        var box = theme.Target(size ?? theme.ButtonSize);
        var fill = color ?? theme.Accent;
        var o = Panel(parent, name, box, offset, anchor, sprite ?? theme.ButtonSprite, fill);
        var b = o.AddComponent<Button>();
        if (!string.IsNullOrEmpty(label))
        {
            var t = Label(o, "Text", label, fontSize ?? theme.ButtonTextSize, box, color: textColor ?? theme.InkOn(fill));
            t.RectTransform!.Stretch(left: 12, right: 12);
            t.MinFontSize = Theme.MinTextSize;
        }
        if (onClick != null) b.AddListener(onClick);
        return b;
    }

    public static InputField Input(SceneObject parent, string name, string placeholder, Vector2 size, Vector2 offset = default,
        Vector2? anchor = null, bool password = false, float fontSize = 30f, Theme? theme = null)
    {
        theme ??= Theme.Default;
        var o = Panel(parent, name, theme.Target(size), offset, anchor, theme.InputSprite, theme.InputFill);
        var field = o.AddComponent<InputField>();
        field.IsPassword = password;
        var text = Label(o, "Text", "", fontSize, size, color: theme.Ink, align: TextAlign.Left);
        text.RectTransform!.Stretch(left: 20, right: 20);
        var ph = Label(o, "Placeholder", placeholder, fontSize, size, color: theme.MutedInk, align: TextAlign.Left);
        ph.RectTransform!.Stretch(left: 20, right: 20);
        var caret = SceneObject.CreateUI("Caret", o).AddComponent<Image>();
        caret.RaycastTarget = false;
        caret.Color = Color.Clear;
        field.TextComponent = text;
        field.Placeholder = ph;
        field.Caret = caret;
        return field;
    }

    public static Slider Slider(SceneObject parent, string name, Vector2 size, Vector2 offset = default, Vector2? anchor = null, Color? fill = null,
        Theme? theme = null)
    {
        theme ??= Theme.Default;
        var o = Panel(parent, name, size, offset, anchor, new Sprite("track", SpriteShape.Capsule) { Fill = Color.White }, new Color(1, 1, 1, 0.18f));
        var s = o.AddComponent<Slider>();
        var f = FullPanel(o, "Fill", fill ?? theme.Accent, new Sprite("fill", SpriteShape.Capsule) { Fill = Color.White });
        f.GetComponent<Image>()!.RaycastTarget = false;
        var h = Panel(o, "Handle", new Vector2(size.Y * 1.6f, size.Y * 1.6f), sprite: new Sprite("knob", SpriteShape.Circle) { Fill = Color.White, Shine = true });
        h.GetComponent<Image>()!.RaycastTarget = false;
        s.FillImage = f.GetComponent<Image>();
        s.Handle = h.RectTransform;
        return s;
    }

    public static Toggle Toggle(SceneObject parent, string name, string label, Vector2 offset = default, Vector2? anchor = null, bool isOn = true,
        Theme? theme = null)
    {
        theme ??= Theme.Default;
        var side = MathF.Max(64f, theme.MinTarget);
        var o = Panel(parent, name, new Vector2(side, side), offset, anchor,
            new Sprite("box", SpriteShape.RoundedRectangle) { Fill = Color.White, CornerRadius = 0.25f }, new Color(1, 1, 1, 0.2f));
        var t = o.AddComponent<Toggle>();
        var check = Panel(o, "Checkmark", new Vector2(40, 40), sprite: new Sprite("check", SpriteShape.RoundedRectangle) { Fill = Color.White, CornerRadius = 0.3f }, color: theme.Accent);
        check.GetComponent<Image>()!.RaycastTarget = false;
        t.Checkmark = check;
        if (!string.IsNullOrEmpty(label))
            Label(o, "Label", label, theme.BodySize, new Vector2(400, side), new Vector2(side / 2f + 16f + 200f, 0), align: TextAlign.Left, color: theme.Ink);
        t.SetIsOnWithoutNotify(isOn);
        return t;
    }

    // ---- layout boxes ---------------------------------------------------------------------

    /// <summary>
    /// A box that places its children in a row or a column. It grows to them (auto-size) unless it is given a
    /// <paramref name="size"/>; with <paramref name="fill"/> it stretches over its parent instead.
    /// </summary>
    public static Stack Stack(SceneObject parent, string name, LayoutAxis axis, float? spacing = null, Padding padding = default,
        Vector2? size = null, Vector2 offset = default, Vector2? anchor = null, bool fill = false, Theme? theme = null,
        LayoutAlign mainAlign = LayoutAlign.Center, LayoutAlign crossAlign = LayoutAlign.Center)
    {
        theme ??= Theme.Default;
        var o = SceneObject.CreateUI(name, parent);
        if (fill) o.RectTransform.Stretch();
        else o.RectTransform.Place(anchor ?? new Vector2(0.5f, 0.5f), offset, size ?? new Vector2(10f, 10f));
        var s = o.AddComponent<Stack>();
        s.Axis = axis;
        s.Spacing = spacing ?? theme.Spacing;
        s.Padding = padding;
        s.MainAlign = mainAlign;
        s.CrossAlign = crossAlign;
        if (size == null && !fill) o.AddComponent<AutoSize>();
        return s;
    }

    /// <summary>A column of children, top to bottom (see <see cref="Stack"/>).</summary>
    public static Stack Column(SceneObject parent, string name, float? spacing = null, Padding padding = default, Vector2? size = null,
        Vector2 offset = default, Vector2? anchor = null, bool fill = false, Theme? theme = null) =>
        Stack(parent, name, LayoutAxis.Column, spacing, padding, size, offset, anchor, fill, theme);

    /// <summary>A row of children, left to right (see <see cref="Stack"/>).</summary>
    public static Stack Row(SceneObject parent, string name, float? spacing = null, Padding padding = default, Vector2? size = null,
        Vector2 offset = default, Vector2? anchor = null, bool fill = false, Theme? theme = null) =>
        Stack(parent, name, LayoutAxis.Row, spacing, padding, size, offset, anchor, fill, theme);

    /// <summary>An empty child of a stack that takes the space the others leave (its share: <paramref name="flex"/>).</summary>
    public static SceneObject Spacer(SceneObject parent, string name = "Spacer", float flex = 1f, float size = 0f)
    {
        var o = SceneObject.CreateUI(name, parent);
        o.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        o.AddComponent<LayoutItem>().Flex = flex;
        return o;
    }

    /// <summary>
    /// A window: a panel (the theme's panel sprite and colour unless given) whose column of children sets its
    /// height, with the theme's padding and spacing. List the window's texts and buttons under the returned column.
    /// <paramref name="width"/> fixes the width (the height always follows the content, up to <paramref name="maxHeight"/>).
    /// </summary>
    public static Stack Dialog(SceneObject parent, string name, float width, Vector2 offset = default, Vector2? anchor = null,
        Theme? theme = null, Color? color = null, Sprite? sprite = null, float maxHeight = 0f)
    {
        theme ??= Theme.Default;
        var panel = Panel(parent, name, new Vector2(width, 200f), offset, anchor, sprite ?? theme.PanelSprite, color ?? theme.Panel);
        var column = panel.AddComponent<Stack>();
        column.Axis = LayoutAxis.Column;
        column.Spacing = theme.Spacing;
        column.Padding = new Padding(theme.PanelPadding);
        var auto = panel.AddComponent<AutoSize>();
        auto.Width = false;
        auto.Max = new Vector2(0f, maxHeight);
        return column;
    }
}
