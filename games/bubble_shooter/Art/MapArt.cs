/*
 * Holds the sprites and colours of the level map as shared static fields: level buttons, a padlock
 * in two pieces, a highlight ring and tinted section backgrounds.
 */
using Vantiro.Engine;

namespace BubbleShooter;

/// <summary>Pictures of the level map.</summary>
public static class MapArt
{
    public static readonly Sprite LevelOpen = new("level-open", SpriteShape.Circle) { Fill = Color.Hex("#FFB23F"), GradientBottom = Color.Hex("#E0761A"), Shine = true, OutlineWidth = 4f, OutlineColor = Color.Hex("#FFF1C9") };
    /// <summary>
    /// Differs from LevelOpen by its grey colours and the missing shine, so the state shows in more
    /// than hue.
    /// </summary>
    public static readonly Sprite LevelLocked = new("level-locked", SpriteShape.Circle) { Fill = Color.Hex("#7E8799"), GradientBottom = Color.Hex("#4C5363"), OutlineWidth = 3f, OutlineColor = Color.Hex("#B8BFCC") };
    public static readonly Sprite Lock = new("lock", SpriteShape.RoundedRectangle) { Fill = Color.Hex("#2F3440"), CornerRadius = 0.25f };
    /// <summary>The level numbers: dark, to read on the light orange of an open level.</summary>
    public static readonly Color NumberInk = Color.Hex("#3B1D00");
    /// <summary>
    /// Uses the same fill as Lock so that the two read as one padlock; recolour them together.
    /// </summary>
    public static readonly Sprite Shackle = new("shackle", SpriteShape.Ring) { Fill = Color.Hex("#2F3440"), InnerRatio = 0.6f };
    public static readonly Sprite Highlight = new("highlight", SpriteShape.Ring) { Fill = Color.White, InnerRatio = 0.82f };
    /// <summary>
    /// Neutral white to grey, so the hue can come from SectionTints.
    /// </summary>
    public static readonly Sprite Section = new("section", SpriteShape.RoundedRectangle) { Fill = Color.White, GradientBottom = new Color(0.8f, 0.8f, 0.8f), CornerRadius = 0.05f };
    /// <summary>
    /// Ten entries, so an index must stay within 0 to 9.
    /// </summary>
    public static readonly Color[] SectionTints =
    [
        Color.Hex("#4E9F55"), Color.Hex("#5AA8A0"), Color.Hex("#C9A659"), Color.Hex("#7B9BD1"), Color.Hex("#B980C4"),
        Color.Hex("#D98A5B"), Color.Hex("#63B3D9"), Color.Hex("#9BC25A"), Color.Hex("#D46A7E"), Color.Hex("#8E8ED9"),
    ];
}
