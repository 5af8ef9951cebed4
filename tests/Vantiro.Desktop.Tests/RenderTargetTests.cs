/*
 * Draws the same shapes into a colour-only target and into raylib's own render texture, which has
 * a depth buffer, then compares the two pixel by pixel. The window comes first, since raylib needs
 * its graphics context to make textures, and both targets are read back into main memory once
 * drawing has ended.
 */
using System.Numerics;
using Raylib_cs;
using Vantiro.Desktop.Rendering;

namespace Vantiro.Desktop.Tests;

/// <summary>
/// Raylib holds one window per process, and xUnit runs the tests of one collection one after
/// another.
/// </summary>
[Trait("Category", "Display")]
[Collection("Window")]
public class RenderTargetTests
{
    [DisplayFact]
    public void A_colour_only_target_draws_the_pixels_of_a_render_texture_with_depth_and_unloads_the_usual_way()
    {
        using var window = new HiddenWindow("render target test");
        var plain = RenderTargets.LoadColorOnly(300, 200);
        var usual = Raylib.LoadRenderTexture(300, 200);
        Assert.NotEqual(0u, plain.Id);
        Assert.NotEqual(0u, plain.Texture.Id);
        Assert.Equal((300, 200), (plain.Texture.Width, plain.Texture.Height));
        foreach (var target in new[] { plain, usual })
        {
            // Overlapping, half-transparent shapes, a clear first: what a frame does.
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(14, 22, 38, 255));
            Raylib.DrawRectangle(20, 30, 200, 100, new Color(200, 60, 40, 255));
            Raylib.DrawCircleV(new Vector2(150, 100), 60, new Color(40, 180, 90, 128));
            Raylib.DrawTriangle(new Vector2(250, 20), new Vector2(200, 180), new Vector2(290, 180), new Color(240, 240, 240, 200));
            Raylib.EndTextureMode();
        }
        var a = Raylib.LoadImageFromTexture(plain.Texture);
        var b = Raylib.LoadImageFromTexture(usual.Texture);
        try
        {
            var differing = 0;
            for (var y = 0; y < a.Height; y++)
                for (var x = 0; x < a.Width; x++)
                {
                    var (ca, cb) = (Raylib.GetImageColor(a, x, y), Raylib.GetImageColor(b, x, y));
                    if (ca.R != cb.R || ca.G != cb.G || ca.B != cb.B || ca.A != cb.A) differing++;
                }
            Assert.Equal(0, differing);
            // This point lies outside all three shapes, even with the image upside down, so it
            // must show the clear colour. Without this check two equally blank targets would pass.
            Assert.Equal(new Color(14, 22, 38, 255), Raylib.GetImageColor(a, 5, 5));
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
        Raylib.UnloadRenderTexture(plain);
        Raylib.UnloadRenderTexture(usual);
    }
}
