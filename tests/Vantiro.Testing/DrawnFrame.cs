using System.Numerics;
using System.Text.Json;
using Vantiro.Desktop.Automation;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Hosting;

namespace Vantiro.Testing;

/// <summary>A box in canvas pixels, origin top-left, y down.</summary>
public readonly record struct Box(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;
    public Vector2 Centre => new(X + W / 2f, Y + H / 2f);

    /// <summary>Whether <paramref name="inner"/> lies inside this box, give or take <paramref name="slack"/> pixels.</summary>
    public bool Holds(Box inner, float slack = 1f) =>
        inner.X >= X - slack && inner.Y >= Y - slack && inner.Right <= Right + slack && inner.Bottom <= Bottom + slack;

    public bool Overlaps(Box o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    public bool Near(Box o, float slack = 1f) =>
        MathF.Abs(X - o.X) <= slack && MathF.Abs(Y - o.Y) <= slack && MathF.Abs(W - o.W) <= slack && MathF.Abs(H - o.H) <= slack;

    public override string ToString() => FormattableString.Invariant($"({X:0.#}, {Y:0.#}) {W:0.#} × {H:0.#}");
}

/// <summary>
/// One draw command as drawn: its box (before rotation), tint and the clip it was drawn under; for sprites the
/// sprite's own fill and gradient; for texts the font size and the size the text takes wrapped in its box.
/// </summary>
public sealed record DrawnCommand(int Index, DrawKind Kind, Box Box, float Rotation, Color Color, Box? Clip)
{
    public string? Sprite { get; init; }
    public SpriteShape Shape { get; init; }
    public Color Fill { get; init; } = Color.White;
    public Color? GradientBottom { get; init; }
    public FillMethod FillMethod { get; init; }
    public float FillAmount { get; init; } = 1f;
    public bool FillFromEnd { get; init; }
    public string Text { get; init; } = "";
    public float FontSize { get; init; }
    public Vector2 Taken { get; init; }
}

/// <summary>A UI object on an active canvas: its path from the canvas, layout rect on screen and what it is.</summary>
public sealed record ShownObject(string Path, string Name, Box Box, float Alpha, bool Clickable, string? Graphic, string? Text);

/// <summary>
/// What one frame showed, read from the draw list and the UI tree (never from pixels): of a headless run
/// (<see cref="Of"/>) or of the real app, from the JSON its script's <c>shot FILE.json</c> wrote (<see cref="Read"/>).
/// The checks answer every problem at once: <see cref="AssertShown"/> (the named object is on screen where its
/// layout puts it, and drawn there), <see cref="AssertTextsInTheirBoxes"/>; for contrast, sizes and click targets
/// see <see cref="Readability"/>.
/// </summary>
public sealed class DrawnFrame
{
    private DrawnFrame(float width, float height, Color background, List<DrawnCommand> commands, List<ShownObject> objects)
    {
        Width = width;
        Height = height;
        Background = background;
        Commands = commands;
        Objects = objects;
    }

    public float Width { get; }
    public float Height { get; }
    public Box Canvas => new(0, 0, Width, Height);
    public Color Background { get; }
    /// <summary>Sprites, texts and lines in drawing order (clips are folded into <see cref="DrawnCommand.Clip"/>).</summary>
    public IReadOnlyList<DrawnCommand> Commands { get; }
    public IEnumerable<DrawnCommand> Texts => Commands.Where(c => c.Kind == DrawKind.Text);
    public IEnumerable<DrawnCommand> Sprites => Commands.Where(c => c.Kind == DrawKind.Sprite);
    /// <summary>Every active UI object on an active canvas, parents before children.</summary>
    public IReadOnlyList<ShownObject> Objects { get; }

    /// <summary>The frame the headless host would draw now.</summary>
    public static DrawnFrame Of(HeadlessHost host) => Parse(FrameSnapshot.ToJson(host.Draw(), host.Runtime));

    public static DrawnFrame Read(string path) => Parse(File.ReadAllText(path));

    public static DrawnFrame Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var commands = new List<DrawnCommand>();
        var clips = new Stack<Box>();
        var index = 0;
        foreach (var c in root.GetProperty("commands").EnumerateArray())
        {
            var kind = Enum.Parse<DrawKind>(c.GetProperty("kind").GetString()!);
            if (kind == DrawKind.PopClip) { if (clips.Count > 0) clips.Pop(); continue; }
            if (kind == DrawKind.Polyline) { commands.Add(new DrawnCommand(index++, kind, default, 0, Color.Clear, Top(clips))); continue; }
            var box = BoxOf(c);
            if (kind == DrawKind.PushClip) { clips.Push(Top(clips) is { } outer ? Intersect(outer, box) : box); continue; }
            var cmd = new DrawnCommand(index++, kind, box, (float)c.GetProperty("rotation").GetDouble(), ColourOf(c, "color"), Top(clips));
            commands.Add(kind == DrawKind.Sprite
                ? cmd with
                {
                    Sprite = c.GetProperty("sprite").GetString(),
                    Shape = Enum.TryParse<SpriteShape>(c.GetProperty("shape").GetString(), out var shape) ? shape : SpriteShape.Rectangle,
                    Fill = ColourOf(c, "fill"),
                    GradientBottom = c.TryGetProperty("gradientBottom", out _) ? ColourOf(c, "gradientBottom") : null,
                    FillMethod = Enum.Parse<FillMethod>(c.GetProperty("fillMethod").GetString()!),
                    FillAmount = (float)c.GetProperty("fillAmount").GetDouble(),
                    FillFromEnd = c.GetProperty("fillFromEnd").GetBoolean(),
                }
                : cmd with
                {
                    Text = c.GetProperty("text").GetString() ?? "",
                    FontSize = (float)c.GetProperty("fontSize").GetDouble(),
                    Taken = new Vector2((float)c.GetProperty("takenWidth").GetDouble(), (float)c.GetProperty("takenHeight").GetDouble()),
                });
        }
        var objects = root.GetProperty("objects").EnumerateArray().Select(o => new ShownObject(
            o.GetProperty("path").GetString()!, o.GetProperty("name").GetString()!, BoxOf(o), (float)o.GetProperty("alpha").GetDouble(),
            o.GetProperty("clickable").GetBoolean(), o.TryGetProperty("graphic", out var g) ? g.GetString() : null,
            o.TryGetProperty("text", out var t) ? t.GetString() : null)).ToList();
        return new DrawnFrame((float)root.GetProperty("width").GetDouble(), (float)root.GetProperty("height").GetDouble(),
            Color.Hex(root.GetProperty("background").GetString()!), commands, objects);

        static Box? Top(Stack<Box> s) => s.Count > 0 ? s.Peek() : null;
    }

    /// <summary>The shown object of that path (from its canvas) or, failing that, the last one whose path ends so ("Play", "Menu/Play").</summary>
    public ShownObject? Find(string nameOrPath) =>
        Objects.FirstOrDefault(o => o.Path == nameOrPath) ?? Objects.LastOrDefault(o => o.Path.EndsWith("/" + nameOrPath, StringComparison.Ordinal));

    /// <summary>The object that drew a command: the one whose layout rect the command filled (for a text, with that text).</summary>
    public ShownObject? OwnerOf(DrawnCommand c) =>
        Objects.LastOrDefault(o => o.Box.Near(c.Box) && (c.Kind != DrawKind.Text || o.Text == c.Text));

    /// <summary>
    /// Why the object is not shown where its layout puts it, or null when it is: it must be visible, lie inside the
    /// canvas and its clip, and (when it has a graphic) have drawn its graphic at its layout rect.
    /// </summary>
    public string? NotShown(string nameOrPath)
    {
        if (Find(nameOrPath) is not { } o)
            return $"no \"{nameOrPath}\" on screen; shown: {string.Join(", ", Objects.Select(x => x.Name).Distinct().Take(60))}";
        if (o.Alpha <= 0.001f) return $"{o.Path} is faded out (alpha {o.Alpha:0.##})";
        if (!Canvas.Holds(o.Box)) return $"{o.Path} at {o.Box} is cut by the {Width:0} × {Height:0} canvas";
        if (o.Graphic == null) return null;
        var kind = o.Graphic == "Text" ? DrawKind.Text : DrawKind.Sprite;
        var drawn = Commands.Where(c => c.Kind == kind && c.Box.Near(o.Box)).ToList();
        if (drawn.Count == 0 && (kind == DrawKind.Sprite || !string.IsNullOrEmpty(o.Text)))
            return $"{o.Path}: nothing drawn at its layout rect {o.Box}";
        var cut = drawn.FirstOrDefault(c => c.Clip is { } clip && !clip.Holds(c.Box));
        return cut != null ? $"{o.Path} at {o.Box} is cut by its clip {cut.Clip}" : null;
    }

    /// <summary>Fails with every named object that is not shown where its layout puts it.</summary>
    public void AssertShown(params string[] namesOrPaths)
    {
        var problems = namesOrPaths.Select(NotShown).OfType<string>().ToList();
        if (problems.Count > 0) Assert.Fail(string.Join("\n", problems));
    }

    /// <summary>Every text that takes more room than its box, or whose box leaves the canvas or its clip.</summary>
    public IReadOnlyList<string> TextsOutOfTheirBoxes()
    {
        var problems = new List<string>();
        // World texts (3D text in the play field) have no box to be inside of.
        foreach (var t in Texts.Where(t => !string.IsNullOrWhiteSpace(t.Text) && t.Color.A > 0.001f && t.Box.W > 0f && t.Box.H > 0f))
        {
            var who = $"\"{t.Text}\" ({OwnerOf(t)?.Path ?? "text " + t.Index})";
            if (t.Taken.X > t.Box.W + 1f || t.Taken.Y > t.Box.H + 1f)
                problems.Add(FormattableString.Invariant($"{who} takes {t.Taken.X:0} × {t.Taken.Y:0} at {t.FontSize:0.#} px in a box of {t.Box.W:0} × {t.Box.H:0}"));
            else if (!Canvas.Holds(t.Box)) problems.Add($"{who} at {t.Box} is cut by the canvas");
            else if (t.Clip is { } clip && !clip.Holds(t.Box)) problems.Add($"{who} at {t.Box} is cut by its clip {clip}");
        }
        return problems;
    }

    /// <summary>Fails with every text not drawn inside its box (see <see cref="TextsOutOfTheirBoxes"/>).</summary>
    public void AssertTextsInTheirBoxes()
    {
        var problems = TextsOutOfTheirBoxes();
        if (problems.Count > 0) Assert.Fail(string.Join("\n", problems));
    }

    private static Box BoxOf(JsonElement e) => new((float)e.GetProperty("x").GetDouble(), (float)e.GetProperty("y").GetDouble(),
        (float)e.GetProperty("w").GetDouble(), (float)e.GetProperty("h").GetDouble());

    private static Color ColourOf(JsonElement e, string name) => Color.Hex(e.GetProperty(name).GetString()!);

    private static Box Intersect(Box a, Box b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        return new Box(x, y, MathF.Max(0, MathF.Min(a.Right, b.Right) - x), MathF.Max(0, MathF.Min(a.Bottom, b.Bottom) - y));
    }
}
