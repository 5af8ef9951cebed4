/*
 * Turns the state of a running game into indented JSON. Write builds its own draw list at the
 * moment of the call and hands it to ToJson, which first lists the draw commands through Command
 * and then walks the object tree under each canvas through Objects. Both sections share Box, Round
 * and Hex, so a number or colour has the same form wherever a test reads it. Nothing is kept
 * between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.UI;

namespace Vantiro.Desktop.Automation;

/// <summary>
/// What a frame shows, as JSON, for tests that check a screen from what was drawn rather than from pixels: the
/// draw commands in order (sprites with box, tint, sprite fill and gradient; texts with box, colour, font size and
/// the size the text takes wrapped in its box, measured with the run's fonts; clip rects) and every UI object on an
/// active canvas with its layout rect. Boxes are canvas pixels, origin top-left, before rotation. A script writes
/// one with <c>shot FILE.json</c> (the frame the previous <c>shot FILE.png</c> saved, when it comes right after).
/// </summary>
public static class FrameSnapshot
{
    /// <summary>
    /// The script runner calls this before the frame's Tick, so the JSON shows what the previous
    /// frame left. I/O and access errors are not caught here; the runner turns them into a script
    /// failure.
    /// </summary>
    public static void Write(string path, Runtime rt)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        File.WriteAllText(path, ToJson(new DrawListBuilder().Build(rt), rt));
    }

    public static string ToJson(DrawList list, Runtime rt)
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer into the stream. Reading
        // the stream before that would lose the end of the JSON.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("width", Camera.CanvasWidth);
            w.WriteNumber("height", Camera.CanvasHeight);
            w.WriteString("background", Hex(list.Background));
            w.WriteStartArray("commands");
            foreach (ref readonly var c in list.Items) Command(w, c, rt.TextMeasurer);
            w.WriteEndArray();
            w.WriteStartArray("objects");
            // Each canvas is a root: its path is just its name, and its alpha starts at 1 so that
            // only groups found on the way down lower it.
            foreach (var canvas in DrawListBuilder.CanvasesInOrder(rt)) Objects(w, canvas.Object, canvas.Object.Name, 1f);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void Command(Utf8JsonWriter w, in DrawCommand c, ITextMeasurer measurer)
    {
        w.WriteStartObject();
        w.WriteString("kind", c.Kind.ToString());
        // These two kinds carry no box here: PopClip writes its kind alone, and Polyline adds only
        // its point count below.
        if (c.Kind != DrawKind.PopClip && c.Kind != DrawKind.Polyline)
        {
            // The command stores its centre, the JSON the top-left corner: centre (100, 50) with
            // size (40, 20) gives x 80, y 40.
            Box(w, c.Center - c.Size / 2f, c.Size);
            w.WriteNumber("rotation", Round(c.Rotation));
        }
        switch (c.Kind)
        {
            case DrawKind.Sprite:
                w.WriteString("color", Hex(c.Color));
                // Without a sprite, name and shape are written as JSON null and the fill as white,
                // while gradientBottom is left out altogether.
                w.WriteString("sprite", c.Sprite?.Name);
                w.WriteString("shape", c.Sprite?.Shape.ToString());
                w.WriteString("fill", Hex(c.Sprite?.Fill ?? Color.White));
                if (c.Sprite?.GradientBottom is { } bottom) w.WriteString("gradientBottom", Hex(bottom));
                w.WriteString("fillMethod", c.Fill.ToString());
                w.WriteNumber("fillAmount", Round(c.FillAmount));
                w.WriteBoolean("fillFromEnd", c.FillFromEnd);
                break;
            case DrawKind.Text:
                var text = c.Text ?? "";
                w.WriteString("text", text);
                w.WriteString("color", Hex(c.Color));
                w.WriteNumber("fontSize", Round(c.FontSize));
                w.WriteString("align", c.Align.ToString());
                w.WriteBoolean("wrap", c.Wrap);
                w.WriteString("outlineColor", Hex(c.OutlineColor));
                w.WriteNumber("outlineWidth", Round(c.OutlineWidth));
                var size = c.FontSize;
                // Empty text or a font size of 0 or less takes no room, and the measurer is not
                // asked. Otherwise widths are measured rune by rune and the height of "X" serves
                // as line height; a wrap width of 0 is passed when wrapping is off.
                var taken = size <= 0f || text.Length == 0 ? Vector2.Zero
                    : TextFit.Size(text, c.Wrap ? c.Size.X : 0f, r => measurer.Measure(char.ConvertFromUtf32(r), size).X, measurer.Measure("X", size).Y, out _);
                w.WriteNumber("takenWidth", Round(taken.X));
                w.WriteNumber("takenHeight", Round(taken.Y));
                break;
            case DrawKind.Polyline:
                w.WriteNumber("points", c.PointCount);
                break;
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes an object before its children, depth first. Alpha is passed by value, so a group
    /// affects its own subtree and not its siblings.
    /// </summary>
    private static void Objects(Utf8JsonWriter w, SceneObject o, string path, float alpha)
    {
        // Returning here also skips the children, so nothing below an inactive object is listed.
        if (o.IsDestroyed || !o.ActiveSelf) return;
        // Nested groups multiply: 0.5 inside 0.5 gives 0.25. A disabled group changes nothing.
        if (o.GetComponent<CanvasGroup>() is { Enabled: true } group) alpha *= group.Alpha;
        // An object without a RectTransform gets no entry, but its children are still visited
        // below.
        if (o.Transform is RectTransform rt)
        {
            var (x, y, width, height) = rt.Rect;
            // All four corners are converted, then the smallest and largest coordinates taken,
            // because a transform may turn or flip the rectangle. The result is the upright box
            // that encloses it.
            var corners = new[] { new Vector3(x, y, 0), new Vector3(x + width, y, 0), new Vector3(x, y + height, 0), new Vector3(x + width, y + height, 0) }
                .Select(p => Camera.WorldToScreenPoint(rt.TransformPoint(p))).ToArray();
            var min = corners.Aggregate(Vector2.Min);
            var max = corners.Aggregate(Vector2.Max);
            w.WriteStartObject();
            w.WriteString("path", path);
            w.WriteString("name", o.Name);
            Box(w, min, max - min);
            w.WriteNumber("alpha", Round(alpha));
            var selectable = o.GetComponent<Selectable>();
            var graphic = o.GetComponent<Graphic>();
            // The selectable's target graphic decides, or the object's own graphic when no target
            // is set. With neither, the object is not clickable.
            w.WriteBoolean("clickable", selectable is { IsActiveAndEnabled: true, IsInteractable: true }
                && (selectable.TargetGraphic ?? graphic) is { RaycastTarget: true });
            if (graphic != null) w.WriteString("graphic", graphic.GetType().Name);
            if (o.GetComponent<Engine.UI.Text>() is { IsActiveAndEnabled: true } label) w.WriteString("text", label.Value);
            w.WriteEndObject();
        }
        // Paths join names with '/', as in "Menu/Panel/Play"; siblings of the same name get the
        // same path.
        foreach (var child in o.Transform.Children) Objects(w, child.Object, path + "/" + child.Object.Name, alpha);
    }

    private static void Box(Utf8JsonWriter w, Vector2 topLeft, Vector2 size)
    {
        w.WriteNumber("x", Round(topLeft.X));
        w.WriteNumber("y", Round(topLeft.Y));
        w.WriteNumber("w", Round(size.X));
        w.WriteNumber("h", Round(size.Y));
    }

    /// <summary>
    /// Two decimals hide float noise, so 0.1f is written as 0.1 and comparisons in tests stay
    /// stable.
    /// </summary>
    private static double Round(float v) => Math.Round(v, 2);

    /// <summary>
    /// Alpha comes last: red 255, green 128, blue 0, alpha 255 gives #FF8000FF.
    /// </summary>
    private static string Hex(Color c) => string.Create(CultureInfo.InvariantCulture, $"#{c.R8:X2}{c.G8:X2}{c.B8:X2}{c.A8:X2}");
}
