/*
 * Renders lists of draw commands with CanvasRenderer and compares the resulting textures pixel by
 * pixel. Two tests keep one renderer for a whole sequence and set each frame against that of a
 * renderer made new for it; counters then prove that the shortcuts were really taken. Other tests
 * compare a target holding old contents with a cleared one, two ways of drawing outlines, and the
 * font library's characters with the texts that need them. S and T build the commands, Frame and
 * Scattered the scenes, and Difference does the comparing.
 */
using System.Numerics;
using Raylib_cs;
using Vantiro.Desktop.Rendering;
using Vantiro.Desktop.Text;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Color = Vantiro.Engine.Color;

namespace Vantiro.Desktop.Tests;

/// <summary>
/// The renderer's shortcuts (frames left as they are, frames drawn only where they changed, the layer of unchanging
/// leading commands) must give the very pixels of a frame drawn from nothing.
/// </summary>
[Trait("Category", "Display")]
[Collection("Window")]
public class RendererTests
{
    /// <summary>
    /// The colours of these sprites are opaque, so Backdrop over the whole canvas hides what lies
    /// beneath it unless the command's own alpha is below 1.
    /// </summary>
    private static readonly Sprite Backdrop = new("backdrop", SpriteShape.Rectangle) { Fill = Color.Hex("#1B2A44"), GradientBottom = Color.Hex("#0B1220") };
    private static readonly Sprite Panel = new("panel", SpriteShape.RoundedRectangle) { Fill = Color.Hex("#2A3A5C"), GradientBottom = Color.Hex("#1A2238"), OutlineWidth = 2, OutlineColor = Color.Hex("#44557A") };
    private static readonly Sprite Ball = new("ball", SpriteShape.Circle) { Fill = Color.Hex("#E85D4A"), GradientBottom = Color.Hex("#A03020"), Shine = true };

    private static DrawCommand S(Sprite s, float x, float y, float w, float h, float rot = 0f, float alpha = 1f) =>
        new() { Kind = DrawKind.Sprite, Sprite = s, Center = new(x, y), Size = new(w, h), Rotation = rot, Color = new Color(1, 1, 1, alpha) };

    /// <summary>
    /// The box is 300 wide whatever the text and 1.3 times the font size high, so size 34 gives
    /// 44.2. Texts that need another box replace Size using "with".
    /// </summary>
    private static DrawCommand T(string text, float x, float y, float size, float outline = 0f) =>
        new() { Kind = DrawKind.Text, Text = text, Center = new(x, y), Size = new(300, size * 1.3f), FontSize = size, Align = TextAlign.Center,
            Color = Color.White, OutlineColor = Color.Black, OutlineWidth = outline };

    /// <summary>Frame k of a scene: a still backdrop, board and labels, a moving ball, a counting score, a clip.</summary>
    private static List<DrawCommand> Frame(int k)
    {
        // The first 18 commands (backdrop, 16 panels, the "Score" label) are equal in every frame,
        // which gives the renderer the unchanging start of the list that a layer needs.
        var list = new List<DrawCommand> { S(Backdrop, 360, 640, 720, 1280) };
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
                list.Add(S(Panel, 150 + c * 140, 300 + r * 140, 120, 120));
        list.Add(T("Score", 360, 90, 34, outline: 2));
        list.Add(T((k / 3).ToString(), 360, 150, 60, outline: 2));   // changes every third frame
        // The remainder is taken before the sum, so the centre wraps within x 100 to 619 and y 900
        // to 1099: k = 23 gives x = 100 + 529 % 520 = 109.
        list.Add(S(Ball, 100 + k * 23 % 520, 900 + k * 7 % 200, 80, 80, rot: k * 9f));
        list.Add(new DrawCommand { Kind = DrawKind.PushClip, Center = new(360, 1150), Size = new(600, 80) });
        // The clip spans y 1110 to 1190 and the panel 1090 to 1210, so 20 pixels are cut at the
        // top and at the bottom. At k = 0 the panel also starts at x 0, left of the clip's edge at
        // 60.
        list.Add(S(Panel, 100 + k * 31 % 600, 1150, 200, 120));   // half hidden by the clip
        list.Add(new DrawCommand { Kind = DrawKind.PopClip });
        if (k >= 12) list.Add(T("Well done", 360, 1000, 48, outline: 3));   // a command more: a whole frame again
        // At k = 20 this spans x 50 to 750 and y 140 to 1140. It is translucent, so the board
        // beneath still counts for the result and cannot be left out.
        if (k >= 20) list.Add(S(Panel, 300 + k * 5, 640, 700, 1000, alpha: 0.6f));   // covers most: whole frames over a layer
        return list;
    }

    [DisplayFact]
    public void Every_frame_of_a_sequence_matches_the_same_frame_drawn_from_nothing()
    {
        // Disposal runs in reverse order of declaration: renderer, fonts, window. The graphics
        // context thus outlives what was made in it.
        using var window = new HiddenWindow("renderer test");
        using var fonts = new FontLibrary(CodepointSet.CreateBase(), _ => { });
        fonts.Load(0);
        // The lasting renderer draws to canvas, which keeps its pixels from frame to frame; reuse
        // and partial drawing depend on that. The other target is drawn by a new renderer each
        // time.
        var canvas = Raylib.LoadRenderTexture(720, 1280);
        var fresh = Raylib.LoadRenderTexture(720, 1280);
        using var steady = new CanvasRenderer(fonts);
        var list = new DrawList();
        var mismatches = new List<string>();
        // Each frame twice (the second is left as it is), with still frames in between.
        int[] frames = [0, 0, 1, 2, 3, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 14, 15, 20, 21, 22, 23, 24, 24, 25, 26, 27];
        var layered = 0;
        foreach (var k in frames)
        {
            list.Clear();
            foreach (var c in Frame(k)) list.Add(c);
            steady.Render(list, canvas);
            // A new renderer has no earlier frame to compare with, so it has to draw everything,
            // which makes its output the reference.
            using var once = new CanvasRenderer(fonts);
            once.Render(list, fresh);
            var diff = Differing(canvas, fresh);
            if (diff > 0) mismatches.Add($"frame {k}: {diff} pixels differ");
            if (steady.LayerCount > 0) layered++;
        }
        // Mismatches are collected instead of asserted in the loop, so a failure lists every wrong
        // frame and not just the first.
        Assert.Empty(mismatches);
        // Equal pixels would also come from a renderer that draws every frame whole, so the
        // counters must show each shortcut at work. Frames 0, 3, 14 and 24 come twice in a row,
        // which gives four chances of reuse.
        Assert.True(steady.FramesReused >= 3, $"{steady.FramesReused} frames reused");
        Assert.True(steady.PartialFrames >= 5, $"{steady.PartialFrames} partial frames");
        Assert.True(layered >= 3, $"{layered} frames over a layer");
        Raylib.UnloadRenderTexture(canvas);
        Raylib.UnloadRenderTexture(fresh);
    }

    // Shared by every frame and changed in place, as trails do with their points.
    private static readonly Vector2[] TrailPoints = new Vector2[8];

    /// <summary>
    /// Frame k of a busy scene: small balls spread over the canvas, each moving a little; one that appears and
    /// vanishes in the middle of the list; a trail whose points change in place.
    /// </summary>
    private static List<DrawCommand> Scattered(int k)
    {
        var list = new List<DrawCommand> { S(Backdrop, 360, 640, 720, 1280) };
        for (var i = 0; i < 6; i++)
        {
            // The balls form three columns and two rows, at x 90, 360 and 630 and y 150 and 950
            // for k = 0. One rectangle around them would cover more than half of the canvas, so
            // separate rectangles pay off.
            list.Add(S(Ball, 90 + i % 3 * 270 + k * 3, 150 + i / 3 * 800 + k * 2, 50, 50, rot: k * 5f));
            // The panel is missing at k = 1, 4, 7 and 10. It sits after the third ball, so its
            // coming or going shifts the index of all later commands by one, and a comparison by
            // position alone would take them all for changed.
            if (i == 2 && k % 3 != 1) list.Add(S(Panel, 360, 640 + k, 90, 60, alpha: 0.7f));
        }
        // The array is the same object in every frame, so comparing references would show no
        // change although the points have moved. The renderer has to notice the new values.
        for (var i = 0; i < TrailPoints.Length; i++) TrailPoints[i] = new Vector2(500 + i * 12 - k * 4, 450 + MathF.Sin(i + k) * 20);
        list.Add(new DrawCommand { Kind = DrawKind.Polyline, Points = TrailPoints, PointCount = TrailPoints.Length, Size = new(6, 6), Color = Color.White });
        list.Add(T("Score", 360, 60, 34, outline: 2));
        // Texts that grow past their rects, one anchored on each side, the other below the middle.
        list.Add(T(new string('W', 4 + k % 5) + " left", 200, 1200, 40, outline: 2) with { Align = TextAlign.BottomLeft, Size = new(120, 30) });
        // The letter counts cycle, here through 3, 4, 5 and 6, so the texts shrink as well as
        // grow, and what a longer text left outside its rect must be cleared too.
        list.Add(T("right " + new string('M', 3 + k % 4), 600, 700, 36) with { Align = TextAlign.TopRight, Size = new(100, 20) });
        return list;
    }

    [DisplayFact]
    public void Scattered_changes_are_drawn_in_several_rectangles_and_give_the_pixels_of_whole_frames()
    {
        using var window = new HiddenWindow("renderer test");
        using var fonts = new FontLibrary(CodepointSet.CreateBase(), _ => { });
        fonts.Load(0);
        var canvas = Raylib.LoadRenderTexture(720, 1280);
        var fresh = Raylib.LoadRenderTexture(720, 1280);
        using var steady = new CanvasRenderer(fonts);
        var list = new DrawList();
        var mismatches = new List<string>();
        for (var k = 0; k < 12; k++)
        {
            list.Clear();
            foreach (var c in Scattered(k)) list.Add(c);
            steady.Render(list, canvas);
            using var once = new CanvasRenderer(fonts);
            once.Render(list, fresh);
            var diff = Differing(canvas, fresh);
            if (diff > 0) mismatches.Add($"frame {k}: {diff} pixels differ");
        }
        Assert.Empty(mismatches);
        // The first of the twelve frames has nothing to build on, so at most eleven can be
        // partial.
        Assert.True(steady.PartialFrames >= 10, $"{steady.PartialFrames} partial frames");   // the panel coming and going included
        // An average of four rectangles per partial frame shows that changes far apart are not
        // merged into one large area.
        Assert.True(steady.DirtyRectangles >= 4 * steady.PartialFrames, $"{steady.DirtyRectangles} rectangles in {steady.PartialFrames} frames");
        Raylib.UnloadRenderTexture(canvas);
        Raylib.UnloadRenderTexture(fresh);
    }

    [DisplayFact]
    public void A_frame_leaves_nothing_of_what_the_target_showed_before_whatever_its_first_command_covers()
    {
        using var window = new HiddenWindow("cover test");
        using var fonts = new FontLibrary(CodepointSet.CreateBase(), _ => { });
        fonts.Load(0);
        var box = new Sprite("box", SpriteShape.Rectangle) { Fill = Color.Hex("#20304A") };
        // Opaque backdrops over the whole canvas (the clear can go), and near misses that must still clear.
        (string Case, DrawCommand First)[] cases =
        [
            ("opaque gradient", S(Backdrop, 360, 640, 720, 1280)),
            ("opaque box, larger", S(box, 360, 640, 740, 1300)),
            ("translucent", S(Backdrop, 360, 640, 720, 1280, alpha: 0.9f)),
            ("a pixel short", S(Backdrop, 360, 640, 718, 1280)),
            ("turned", S(box, 360, 640, 740, 1300, rot: 1f)),
            ("cut", S(Backdrop, 360, 640, 720, 1280) with { Fill = FillMethod.Vertical, FillAmount = 0.5f }),
            ("translucent bottom", S(new Sprite("fade", SpriteShape.Rectangle) { Fill = Color.Hex("#20304A"), GradientBottom = new Color(0, 0, 0, 0.5f) }, 360, 640, 720, 1280)),
        ];
        var stale = Raylib.LoadRenderTexture(720, 1280);
        var cleared = Raylib.LoadRenderTexture(720, 1280);
        var mismatches = new List<string>();
        // Each near miss would let old pixels through if the clear were skipped. At 718 wide the
        // sprite spans x 1 to 719, a column short on each side; the turned box has a margin of
        // only 10, too little to keep the canvas corners covered.
        foreach (var (name, first) in cases)
        {
            var list = new DrawList { Background = Color.Hex("#0E1626") };
            list.Add(first);
            list.Add(S(Panel, 360, 640, 300, 200));
            Fill(stale, new Raylib_cs.Color(255, 0, 255, 255));   // what an earlier frame left
            // This target already holds the list's background, so it comes out right whether or
            // not the renderer clears, and serves as the reference.
            Fill(cleared, CanvasRenderer.ToRl(list.Background));
            // Each target gets a renderer of its own, so neither can rely on having drawn there
            // before.
            using (var r = new CanvasRenderer(fonts)) r.Render(list, stale);
            using (var r = new CanvasRenderer(fonts)) r.Render(list, cleared);
            var diff = Differing(stale, cleared);
            if (diff > 0) mismatches.Add($"{name}: {diff} pixels differ");
        }
        Assert.Empty(mismatches);
        Raylib.UnloadRenderTexture(stale);
        Raylib.UnloadRenderTexture(cleared);

        static void Fill(RenderTexture2D target, Raylib_cs.Color colour)
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(colour);
            Raylib.EndTextureMode();
        }
    }

    [DisplayFact]
    public void Outlines_in_one_pass_give_the_pixels_of_eight_copies()
    {
        using var window = new HiddenWindow("outline test");
        using var fonts = new FontLibrary(CodepointSet.CreateBase(), _ => { });
        fonts.Load(0);
        var list = new DrawList();
        list.Add(S(Backdrop, 360, 640, 720, 1280));
        // Sizes between atlas sizes (offsets of several texels), tight letter pairs, a thin and a wide outline,
        // a translucent outline colour, a rotated label and two lines.
        list.Add(T("WAVE fjord", 360, 120, 56, outline: 4));
        list.Add(T("Ball Blaster", 360, 260, 92, outline: 5));
        list.Add(T("0123456789", 360, 380, 30, outline: 1.5f));
        list.Add(T("Tap to start", 360, 500, 20, outline: 2) with { OutlineColor = new Color(0.35f, 0.12f, 0.05f, 0.6f) });
        list.Add(T("Tilted", 360, 700, 64, outline: 3) with { Rotation = 17f });
        list.Add(T("two\nlines", 360, 950, 44, outline: 3) with { Size = new(300, 130) });

        var plain = Raylib.LoadRenderTexture(720, 1280);
        using (var r = new CanvasRenderer(fonts)) r.Render(WithoutOutlines(list), plain);
        var copies = Raylib.LoadRenderTexture(720, 1280);
        using (var r = new CanvasRenderer(fonts) { OutlinesInOnePass = false }) r.Render(list, copies);
        var onePass = Raylib.LoadRenderTexture(720, 1280);
        using (var r = new CanvasRenderer(fonts)) r.Render(list, onePass);

        // Without this check two renderers that both drew no outlines would agree, and the
        // comparison below would pass.
        Assert.True(Differing(plain, copies) > 5000, "the outlines show");
        // One blend instead of eight rounds once instead of eight times: a few levels apart at most.
        var (count, largest) = Difference(copies, onePass, tolerance: 3);
        // Only a difference above the tolerance counts: 3 levels pass, 4 fail.
        Assert.True(count == 0, $"{count} pixels differ by more than 3 levels (largest {largest})");
        Raylib.UnloadRenderTexture(plain);
        Raylib.UnloadRenderTexture(copies);
        Raylib.UnloadRenderTexture(onePass);

        static DrawList WithoutOutlines(DrawList from)
        {
            var l = new DrawList();
            // The "with" expression copies the command, so the list passed in keeps its outlines
            // for the two later renders.
            foreach (var c in from.Items) l.Add(c with { OutlineWidth = 0f });
            return l;
        }
    }

    [DisplayFact]
    public void Characters_of_the_content_prepared_in_the_background_are_there_when_a_text_first_needs_them()
    {
        var dir = Directory.CreateTempSubdirectory("vantiro-fonts-").FullName;
        using var window = new HiddenWindow("font test");
        try
        {
            File.WriteAllText(Path.Combine(dir, "strings.txt"), "中文 Ελληνικά");
            // Declared inside the try, so the library is disposed before the finally block deletes
            // the folder it was given.
            using var fonts = new FontLibrary(CodepointSet.CreateBase(), _ => { });
            fonts.BeginLoad(dir);
            fonts.Load(0);
            // Which fonts a machine has is not up to this code, so the test is skipped there
            // instead of failing.
            Skip.If(fonts.UsesBuiltInFont, "no font files on this machine");
            foreach (var text in new[] { "Ελληνικά", "中文" })
            {
                fonts.Note(text);   // the first frame that draws it
                var face = fonts.Pick(24, text);
                // Runes are whole code points, like the keys of Index, even where a character
                // takes two UTF-16 units. A character that is not in fonts.Codepoints is excused;
                // one that is listed there must be in the face.
                foreach (var r in text.EnumerateRunes())
                    Assert.True(face.Index.ContainsKey(r.Value) || !fonts.Codepoints.Contains(r.Value), $"U+{r.Value:X4} of '{text}' missing");
            }
            // Capital lambda does not occur in the text file, so it shows that the base set is
            // still there beside the content's characters.
            Assert.True(fonts.Pick(24).Index.ContainsKey('Λ'), "Greek of the base set comes with the content build");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// With tolerance 0 any difference in red, green or blue counts; alpha is not compared.
    /// </summary>
    private static int Differing(RenderTexture2D a, RenderTexture2D b) => Difference(a, b, 0).Count;

    /// <summary>Pixels whose channels differ by more than <paramref name="tolerance"/>, and the largest difference.</summary>
    private static (int Count, int Largest) Difference(RenderTexture2D a, RenderTexture2D b, int tolerance)
    {
        // The images are copies in main memory that have to be unloaded by hand. The loops run
        // over the size of the first, so both textures should be equally large.
        var ia = Raylib.LoadImageFromTexture(a.Texture);
        var ib = Raylib.LoadImageFromTexture(b.Texture);
        try
        {
            var count = 0;
            var largest = 0;
            for (var y = 0; y < ia.Height; y++)
                for (var x = 0; x < ia.Width; x++)
                {
                    var ca = Raylib.GetImageColor(ia, x, y);
                    var cb = Raylib.GetImageColor(ib, x, y);
                    // The largest of the three channel differences, not their sum: (10, 20, 30)
                    // against (12, 15, 30) gives 5. Bytes widen to int when subtracted, so a
                    // negative result is kept for Abs.
                    var d = Math.Max(Math.Abs(ca.R - cb.R), Math.Max(Math.Abs(ca.G - cb.G), Math.Abs(ca.B - cb.B)));
                    // Taken over all pixels, also those within the tolerance, so it can be above 0
                    // when the count is 0.
                    largest = Math.Max(largest, d);
                    if (d > tolerance) count++;
                }
            return (count, largest);
        }
        finally
        {
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }
}
