using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.UI;

namespace BallBlaster;

/// <summary>
/// The one look of the game's screens, handed to every <see cref="UIFactory"/> call. Button fills are dark enough
/// for the light labels to read (3:1 at their size); the bright green and red stay for texts on the dark cards.
/// </summary>
internal static class BlasterTheme
{
    public static readonly Color GoButton = Color.Hex("#1F8A5B");
    public static readonly Color StopButton = Color.Hex("#C8374A");
    public static readonly Color CalmButton = Color.Hex("#5B64B8");
    public static readonly Color ShopButton = Color.Hex("#6A5AE0");

    public static readonly Theme Current = Theme.Default with
    {
        Ink = BlasterArt.Ink,
        MutedInk = BlasterArt.Dim,
        Accent = GoButton,
        Secondary = CalmButton,
        Danger = StopButton,
        // The card sprite carries its own colours: the panel's tint leaves them as they are.
        Panel = Color.White,
        Scrim = new Color(0.02f, 0.02f, 0.08f, 0.7f),
        Focus = Color.White,
        TitleSize = 64f,
        ButtonTextSize = 38f,
        SmallSize = 24f,
        Spacing = 20f,
        PanelPadding = 36f,
        ButtonSprite = BlasterArt.Button,
        PanelSprite = BlasterArt.Card,
    };
}
