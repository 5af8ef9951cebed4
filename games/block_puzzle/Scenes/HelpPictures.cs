using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.UI;

namespace BlockPuzzle;

/// <summary>The pictures of the modes' help windows, drawn into a box of 500 × 110.</summary>
internal static class HelpPictures
{
    // A running-down clock bar and the seconds a broken line adds.
    public static void Timer(SceneObject art)
    {
        var row = UIFactory.Row(art, "Row", 30, fill: true, theme: Look.Theme);
        var bar = Look.Image(row.Object, "Track", GameArt.Bar, new Vector2(320, 26), new Color(1, 1, 1, 0.12f));
        var fill = Look.Image(bar.Object, "Fill", GameArt.Bar, new Vector2(314, 20), GameArt.ColourOf(4));
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.55f;
        Look.Label(row.Object, "Bonus", "", 44, GameArt.Accent).Value = "+5";
    }

    // Three placed cells and a bomb with its counter, drawn like the board's.
    public static void Bomb(SceneObject art)
    {
        var row = UIFactory.Row(art, "Row", 8, fill: true, theme: Look.Theme);
        for (var i = 0; i < 4; i++)
        {
            if (i == 2)
            {
                var bomb = Look.Image(row.Object, "Bomb", GameArt.BombSprite, new Vector2(84, 84));
                var counter = UIFactory.Label(bomb.Object, "Counter", "9", 44, new Vector2(84, 84), color: Color.White);
                counter.OutlineColor = Color.Black;
                counter.OutlineWidth = 4f;
            }
            else Look.Image(row.Object, "Cell-" + i, GameArt.CellSprite(i + 2), new Vector2(84, 84));
        }
    }

    // A plus sign, one of the larger shapes of this mode: cells on a grid of 37 px.
    public static void Plus(SceneObject art)
    {
        foreach (var (x, y) in new[] { (0, 1), (-1, 0), (0, 0), (1, 0), (0, -1) })
            Look.Piece(art, "Cell-" + x + y, GameArt.CellSprite(5), new Vector2(34, 34), new Vector2(x, y) * 37);
    }
}
