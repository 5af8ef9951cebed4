using System.Numerics;
using Vantiro.Engine.Drawing;

namespace Vantiro.Engine.UI;

/// <summary>
/// A look for <see cref="UIFactory"/>: colours, the type scale, spacing, the smallest target, and the button, panel
/// and input sprites. A game makes its own with <c>Theme.Default with { ... }</c> and passes it to the factory.
/// Text colours are chosen against their fill (<see cref="InkOn"/>), so a bright button still gets a readable label.
/// </summary>
public sealed record Theme
{
    public static Theme Default { get; } = new();

    /// <summary>Text on the theme's dark panels and backdrops.</summary>
    public Color Ink { get; init; } = new(0.95f, 0.96f, 0.98f);
    /// <summary>Text on light fills.</summary>
    public Color DarkInk { get; init; } = Color.Hex("#101826");
    /// <summary>Secondary text on panels (still readable: at least 4.5:1 on <see cref="Panel"/>).</summary>
    public Color MutedInk { get; init; } = Color.Hex("#B4C0D6");
    public Color Panel { get; init; } = Color.Hex("#16233B");
    public Color Backdrop { get; init; } = Color.Hex("#0E1626");
    /// <summary>The main button fill.</summary>
    public Color Accent { get; init; } = Color.Hex("#0E7A72");
    /// <summary>A second-rank button fill (cancel, back).</summary>
    public Color Secondary { get; init; } = Color.Hex("#33466B");
    public Color Danger { get; init; } = Color.Hex("#B3261E");
    public Color InputFill { get; init; } = new(0.1f, 0.13f, 0.2f);
    /// <summary>The tint laid over what a window covers.</summary>
    public Color Scrim { get; init; } = new(0f, 0f, 0f, 0.72f);
    public Color Focus { get; init; } = Color.Hex("#FFD76A");

    public float TitleSize { get; init; } = 56f;
    public float HeadingSize { get; init; } = 44f;
    public float BodySize { get; init; } = 32f;
    public float ButtonTextSize { get; init; } = 36f;
    /// <summary>The smallest text a player must read.</summary>
    public float SmallSize { get; init; } = 26f;
    public const float MinTextSize = 24f;
    /// <summary>The smallest click target on either axis, in canvas pixels.</summary>
    public float MinTarget { get; init; } = 60f;

    public float Spacing { get; init; } = 24f;
    public float PanelPadding { get; init; } = 36f;
    public Vector2 ButtonSize { get; init; } = new(440f, 110f);

    public Sprite ButtonSprite { get; init; } = new("button", SpriteShape.RoundedRectangle) { Fill = Color.White, CornerRadius = 0.3f, Bevel = 0.06f, Shine = true };
    public Sprite PanelSprite { get; init; } = new("panel", SpriteShape.RoundedRectangle) { Fill = Color.White, CornerRadius = 0.08f };
    public Sprite InputSprite { get; init; } = new("input", SpriteShape.RoundedRectangle) { Fill = Color.White, CornerRadius = 0.25f, OutlineWidth = 2f, OutlineColor = new Color(1, 1, 1, 0.35f) };

    /// <summary>The theme's light or dark ink, whichever reads better on <paramref name="fill"/>.</summary>
    public Color InkOn(Color fill) =>
        Contrast.Ratio(Ink, fill) >= Contrast.Ratio(DarkInk, fill) ? Ink : DarkInk;

    /// <summary>A size grown to the smallest click target where it is smaller.</summary>
    public Vector2 Target(Vector2 size) => Vector2.Max(size, new Vector2(MinTarget));
}
