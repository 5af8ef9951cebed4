using System.Numerics;
using Vantiro.Engine.Drawing;
using RlColor = Raylib_cs.Color;

namespace Vantiro.Desktop.Text;

/// <summary>
/// The fonts text is drawn and measured with, as one object for the host and the renderer: a system font found
/// through fontconfig (<see cref="FontFinder"/>), merged glyph by glyph with a CJK fallback font when one is
/// installed (<see cref="AtlasBuilder"/>), loaded at a few pixel sizes so each text uses the nearest size at or
/// above its own, with raylib's built-in font when no font file loads; the faces and their background rebuilds
/// (<see cref="AtlasScheduler"/>), the measures (<see cref="TextMeasurer"/>) and the drawing
/// (<see cref="TextPainter"/>). Window thread only: atlases are GPU textures.
/// </summary>
public sealed class FontLibrary : ITextMeasurer, IDisposable
{
    public static int[] Sizes => AtlasScheduler.Sizes;
    public const double RebuildInterval = AtlasScheduler.RebuildInterval;
    public const float LineSpacing = TextMeasurer.LineSpacing;

    public FontLibrary(CodepointSet set, Action<string> log)
    {
        Atlases = new AtlasScheduler(set, log);
        Measurer = new TextMeasurer(Atlases);
        Painter = new TextPainter(Measurer);
    }

    public AtlasScheduler Atlases { get; }
    public TextMeasurer Measurer { get; }
    public TextPainter Painter { get; }

    /// <summary>Which files are in use, for the log.</summary>
    public string Description => Atlases.Description;
    public bool UsesBuiltInFont => Atlases.UsesBuiltInFont;
    public CodepointSet Codepoints => Atlases.Codepoints;

    /// <summary>Bumped on every rebuild, so layout caches know to drop lines measured with old glyphs.</summary>
    public int Generation => Atlases.Generation;

    /// <inheritdoc cref="AtlasScheduler.BeginLoad"/>
    public void BeginLoad(string? contentFolder = null) => Atlases.BeginLoad(contentFolder);

    /// <inheritdoc cref="AtlasScheduler.Load"/>
    public void Load(double now) => Atlases.Load(now);

    /// <inheritdoc cref="AtlasScheduler.Note"/>
    public void Note(string text) => Atlases.Note(text);

    /// <inheritdoc cref="AtlasScheduler.Maintain"/>
    public void Maintain(double now) => Atlases.Maintain(now);

    public FontFace Pick(float size) => Atlases.Pick(size);
    public FontFace Pick(float size, string? text) => Atlases.Pick(size, text);
    public float Advance(FontFace face, int codepoint, float size) => Measurer.Advance(face, codepoint, size);
    public Vector2 Measure(string text, float fontSize) => Measurer.Measure(text, fontSize);

    public void DrawLine(FontFace face, ReadOnlySpan<char> line, Vector2 position, float size, RlColor tint) =>
        Painter.DrawLine(face, line, position, size, tint);

    public void DrawOutlineLine(FontFace face, ReadOnlySpan<char> line, Vector2 position, float size, float grow) =>
        Painter.DrawOutlineLine(face, line, position, size, grow);

    /// <inheritdoc cref="FontFinder.Prefetch"/>
    public static void Prefetch(string? cacheFile = null) => FontFinder.Prefetch(cacheFile);

    public static bool CollectionAsFirstFace(Span<byte> data) => FontFile.CollectionAsFirstFace(data);

    public static bool FileCovers(string path, int codepoint, Action<string> log) => FontFile.FileCovers(path, codepoint, log);

    public void Dispose() => Atlases.Dispose();
}
