using System.Numerics;
using Vantiro.Desktop.Rendering;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;

namespace Vantiro.Desktop.Tests;

public class GeometryTests
{
    // window size, canvas in view → scale, offset of the canvas in the window
    [Theory]
    [InlineData(720, 1280, 720, 1280, 1.0, 0, 0)]
    [InlineData(540, 960, 720, 1280, 0.75, 0, 0)]
    [InlineData(1440, 1280, 720, 1280, 1.0, 360, 0)]      // bars left and right
    [InlineData(720, 1600, 720, 1280, 1.0, 0, 160)]       // bars top and bottom
    [InlineData(1000, 1000, 720, 1280, 0.78125, 218.75, 0)]
    [InlineData(960, 540, 1280, 720, 0.75, 0, 0)]         // landscape in a turned window
    [InlineData(540, 960, 1280, 720, 0.421875, 0, 328.125)] // landscape in a portrait window: bars top and bottom
    public void Letterbox_fits_centres_and_maps_points_back(float w, float h, float cw, float ch, float scale, float ox, float oy)
    {
        var box = Letterbox.Fit(w, h, cw, ch);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.Offset.X, 3);
        Assert.Equal(oy, box.Offset.Y, 3);
        Assert.Equal(cw * scale, box.Destination.Width, 3);
        foreach (var p in new[] { Vector2.Zero, new Vector2(cw, ch), new Vector2(123.5f, 587) })
        {
            var back = box.ToCanvas(box.ToWindow(p));
            Assert.Equal(p.X, back.X, 3);
            Assert.Equal(p.Y, back.Y, 3);
        }
        // A click in the bar lies outside the canvas.
        if (ox > 0) Assert.True(box.ToCanvas(new Vector2(ox / 2, h / 2)).X < 0);
    }

    [Fact]
    public void Letterbox_of_a_zero_sized_window_does_not_divide_by_zero()
    {
        var box = Letterbox.Fit(0, 0, 720, 1280);
        Assert.True(float.IsFinite(box.ToCanvas(new Vector2(5, 5)).X));
    }

    // window x, y, w, h on a monitor → the turned window
    [Theory]
    [InlineData(100, 50, 540, 960, 1920, 1080, -110, 260, 960, 540)]    // swapped about the centre, clamped to the left edge
    [InlineData(690, 60, 540, 960, 1920, 1080, 480, 270, 960, 540)]     // swapped about the centre
    [InlineData(1500, 100, 540, 960, 1920, 1080, 960, 310, 960, 540)]   // would stick out on the right: moved in
    [InlineData(0, 0, 540, 960, 800, 600, 0, 173, 760, 427)]            // too wide for the monitor: scaled down
    [InlineData(400, 200, 960, 540, 1920, 1080, 610, 40, 540, 960)]     // back to portrait, moved below the title bar
    public void The_window_turns_and_stays_on_the_monitor(int x, int y, int w, int h, int mw, int mh, int ex, int ey, int ew, int eh)
    {
        var (nx, ny, nw, nh) = WindowLayout.Turned(x, y, w, h, 0, 0, mw, mh);
        Assert.Equal((ew, eh), (nw, nh));
        Assert.Equal((Math.Max(0, ex), Math.Max(0, ey)), (nx, ny));
        Assert.InRange(nx, 0, mw - nw);
        Assert.InRange(ny, 0, mh - nh);
        Assert.InRange(nw / (float)nh, (h / (float)w) * 0.99f, (h / (float)w) * 1.01f);
    }

    // monitor → the first window: as tall as the title bar and the task bar leave room for, never above the canvas
    [Theory]
    [InlineData(0, 0, 1920, 1080, 681, 40, 558, 992)]       // 0.78 × the canvas
    [InlineData(0, 0, 1280, 1024, 377, 40, 526, 936)]
    [InlineData(0, 0, 1920, 1200, 647, 40, 625, 1112)]
    [InlineData(1920, 0, 2560, 1440, 2840, 76, 720, 1280)]  // a second monitor with room to spare: the canvas 1:1
    [InlineData(0, 0, 1280, 720, 462, 40, 355, 632)]
    public void The_first_window_has_the_canvas_shape_and_fills_the_room_the_monitor_leaves(int mx, int my, int mw, int mh, int ex, int ey, int ew, int eh)
    {
        Assert.Equal((ex, ey, ew, eh), WindowLayout.Initial(mx, my, mw, mh, portrait: true));
        Assert.Equal(9f / 16f, ew / (float)eh, 2);
        Assert.True(ey + eh <= my + mh - WindowLayout.TaskBar);
    }

    // method, from end, amount → visible x0, y0, x1, y1 of a 100 × 40 sprite centred at 0 (no padding)
    [Theory]
    [InlineData(FillMethod.None, false, 0.3f, -50, -20, 50, 20)]
    [InlineData(FillMethod.Horizontal, false, 0.25f, -50, -20, -25, 20)]
    [InlineData(FillMethod.Horizontal, true, 0.25f, 25, -20, 50, 20)]
    [InlineData(FillMethod.Vertical, false, 0.5f, -50, 0, 50, 20)]    // grows from the bottom (y down)
    [InlineData(FillMethod.Vertical, true, 0.5f, -50, -20, 50, 0)]
    [InlineData(FillMethod.Horizontal, false, 1f, -50, -20, 50, 20)]
    public void Fill_ranges_cut_the_right_side(FillMethod method, bool fromEnd, float amount, float x0, float y0, float x1, float y1)
    {
        var c = new DrawCommand { Fill = method, FillFromEnd = fromEnd, FillAmount = amount };
        Assert.Equal((x0, y0, x1, y1), CanvasRenderer.FillRange(c, new Vector2(100, 40), Vector2.Zero));
    }

    [Fact]
    public void Rasterised_shapes_have_soft_edges_and_keep_their_colour_under_transparent_pixels()
    {
        var sprite = Sprite.Circle("c", new Color(1, 0, 0));
        const int size = 40, p = SpriteRasterizer.Padding, side = size + 2 * p;
        var px = SpriteRasterizer.Rasterize(sprite, size, size);
        byte Alpha(int x, int y) => px[(y * side + x) * 4 + 3];

        Assert.Equal(255, Alpha(p + size / 2, p + size / 2));    // centre
        Assert.Equal(0, Alpha(p + 1, p + 1));                     // corner of the bounding box
        // Anti-aliased: along the rim (about 125 px long) many pixels are partly covered.
        var partial = Enumerable.Range(0, side * side).Count(i => px[i * 4 + 3] is > 20 and < 235);
        Assert.InRange(partial, 40, 200);
        Assert.Equal(255, px[0]);                                 // red even where transparent: no dark fringe
    }

    [Fact]
    public void Outline_and_gradient_colour_the_right_places()
    {
        var sprite = new Sprite("b", SpriteShape.Rectangle) { Fill = Color.White, GradientBottom = Color.Black, OutlineWidth = 3, OutlineColor = new Color(0, 0, 1) };
        const int w = 20, h = 20, p = SpriteRasterizer.Padding, side = w + 2 * p;
        var px = SpriteRasterizer.Rasterize(sprite, w, h);
        (byte R, byte G, byte B) At(int x, int y) { var i = (y * side + x) * 4; return (px[i], px[i + 1], px[i + 2]); }

        Assert.Equal((0, 0, 255), At(p + 1, p + 10));             // inside the outline band
        var top = At(p + 10, p + 4);
        var bottom = At(p + 10, p + h - 5);
        Assert.True(top.R > bottom.R + 100, $"gradient runs top {top} to bottom {bottom}");
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(8, 8)]
    [InlineData(100, 107)]
    [InlineData(107, 107)]
    [InlineData(5000, SpriteCache.MaxSide)]
    public void Sprite_texture_sizes_step_up_and_are_bounded(float v, int expected) => Assert.Equal(expected, SpriteCache.Step(v));
}
