using Raylib_cs;

namespace Vantiro.Desktop.Rendering;

/// <summary>
/// Render textures without the depth buffer raylib's own attaches. Everything is drawn in 2D with the depth test
/// off, so that buffer is never read, yet each clear writes it: with the software renderer it is 3.5 MiB of memory
/// at 720 × 1280, touched every frame. Unloaded with <see cref="Raylib.UnloadRenderTexture"/> as usual.
/// </summary>
public static class RenderTargets
{
    /// <summary>A colour-only render texture (RGBA, one level); a zero id when the driver refuses it.</summary>
    public static unsafe RenderTexture2D LoadColorOnly(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return default;
        Rlgl.EnableFramebuffer(target.Id);
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        target.Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (texture != 0)
            Rlgl.FramebufferAttach(target.Id, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = texture != 0 && Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        if (texture != 0) Rlgl.UnloadTexture(texture);
        Rlgl.UnloadFramebuffer(target.Id);
        return default;
    }
}
