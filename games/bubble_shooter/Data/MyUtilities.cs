using System.Globalization;
using Vantiro.Engine;
using Vantiro.Engine.Storage;

namespace BubbleShooter;

/// <summary>Reader of the game's tab-separated integer tables.</summary>
public static class MyUtilities
{
    /// <summary>Where the game's data files sit under the content folder; code keeps the logical "MapData/..." paths.</summary>
    public const string ContentPrefix = "bubble_shooter/";

    /// <summary>
    /// True when a press at this canvas point lands on a control or panel (a menu, a dialog, an ad drawn over the
    /// scene): the board and the map read raw presses, and such a press belongs to the control, not to them.
    /// </summary>
    public static bool PressOnControl(System.Numerics.Vector2 canvasPoint) => Runtime.Current.UI.Raycast(canvasPoint) != null;

    private static readonly NamedLog log = Log.For("BubbleShooter");

    /// <summary>The table at <paramref name="path"/> as lines × columns; a missing resource logs an error and reads as no lines.</summary>
    public static int[][] ParseFile(string path, int columns)
    {
        var text = Resources.LoadText(ContentPrefix + path);
        if (text == null)
        {
            log.Error("Missing data file: " + path);
            return [];
        }
        return ParseText(text, columns, n => log.Info("Misforned input on line " + n));
    }

    /// <summary>The rule of the tables: lines end at CR or LF (empty ones dropped), cells at TAB; text reads −1, missing cells 0.</summary>
    public static int[][] ParseText(string text, int columns, Action<int>? misformed = null)
    {
        var lines = text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries);
        var grid = new int[lines.Length][];
        for (var i = 0; i < lines.Length; i++)
        {
            var row = grid[i] = new int[columns];
            var pieces = lines[i].Split('\t');
            if (pieces.Length != columns) misformed?.Invoke(i + 1);
            for (var j = 0; j < Math.Min(pieces.Length, columns); j++)
                row[j] = int.TryParse(pieces[j], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : -1;
        }
        return grid;
    }
}
