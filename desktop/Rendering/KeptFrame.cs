using Raylib_cs;
using Color = Vantiro.Engine.Color;

namespace Vantiro.Desktop.Rendering;

/// <summary>
/// The whole-frame cache: the target texture keeps the last frame drawn into it, and this is what that frame was
/// drawn for (the target, its size, the font atlases' generation, the background). A frame for the same is drawn
/// from what the target shows; any other from nothing.
/// </summary>
internal sealed class KeptFrame
{
    private uint _targetId;
    private int _generation = -1;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public Color Background { get; private set; }

    /// <summary>Whether the target may still show a frame this one can build on.</summary>
    public bool Holds(RenderTexture2D target, int generation, Color background) =>
        target.Id == _targetId && target.Texture.Width == Width && target.Texture.Height == Height
        && generation == _generation && background == Background;

    public void Keep(RenderTexture2D target, int generation, Color background)
    {
        _targetId = target.Id;
        Width = target.Texture.Width;
        Height = target.Texture.Height;
        _generation = generation;
        Background = background;
    }
}
