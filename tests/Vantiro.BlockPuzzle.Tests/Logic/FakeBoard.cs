/*
 * Turns short text drawings into boards and shapes for the logic tests, with FakeCell as a simple
 * in-memory cell that prints as its coordinates.
 */
using BlockPuzzle;

namespace Vantiro.BlockPuzzle.Tests.Logic;

internal sealed class FakeCell(int row, int column, bool filled) : IBoardCell
{
    public int Row { get; } = row;
    public int Column { get; } = column;
    public bool Filled { get; set; } = filled;
    public override string ToString() => $"({Row},{Column})";
}

/// <summary>A board drawn as rows of '#' (filled) and '.' (empty), joined by '/'.</summary>
internal static class FakeBoard
{
    /// <summary>
    /// Cells are listed row by row from the top left. The column count is taken from the first row,
    /// so rows must be drawn equally long.
    /// </summary>
    public static (BoardCells<FakeCell> Board, List<FakeCell> Cells) Parse(string drawing)
    {
        var rows = drawing.Split('/');
        var cells = new List<FakeCell>();
        for (var r = 0; r < rows.Length; r++)
            for (var c = 0; c < rows[r].Length; c++)
                cells.Add(new FakeCell(r, c, rows[r][c] == '#'));
        return (new BoardCells<FakeCell>(cells, rows.Length, rows[0].Length), cells);
    }

    public static IReadOnlyList<(int, int)> Shape(string pattern) => new ShapeDefinition(0, 1, 1, pattern).Cells;
}
