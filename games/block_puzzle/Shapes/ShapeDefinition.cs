namespace BlockPuzzle;

/// <summary>
/// One shape of the catalogue. <see cref="Pattern"/> draws the cells: '#' a cell, '.' a gap, '/' the next row.
/// Cells are listed row by row, left to right, so the first '#' is the anchor.
/// </summary>
public sealed class ShapeDefinition
{
    public ShapeDefinition(int blockID, int colour, int weight, string pattern)
    {
        if (colour is < 1 or > 7) throw new ArgumentOutOfRangeException(nameof(colour), "colour numbers run from 1 to 7");
        BlockID = blockID;
        Colour = colour;
        spawnProbability = weight;
        Pattern = pattern;
        Cells = ParsePattern(pattern);
        if (Cells.Count == 0) throw new ArgumentException("a shape needs at least one cell", nameof(pattern));
    }

    public int BlockID { get; }

    /// <summary>The colour number, which is also the name of the shape's cell image.</summary>
    public int Colour { get; }

    /// <summary>Relative weight of the shape in the bag.</summary>
    public int spawnProbability { get; }

    public string Pattern { get; }

    public IReadOnlyList<(int Row, int Column)> Cells { get; }

    public int Height => Cells.Max(c => c.Row) + 1;

    public int Width => Cells.Max(c => c.Column) + 1;

    private static List<(int, int)> ParsePattern(string pattern)
    {
        var cells = new List<(int, int)>();
        var rows = pattern.Split('/');
        for (var r = 0; r < rows.Length; r++)
        {
            for (var c = 0; c < rows[r].Length; c++)
            {
                switch (rows[r][c])
                {
                    case '#': cells.Add((r, c)); break;
                    case '.': break;
                    default: throw new ArgumentException($"unknown mark '{rows[r][c]}' in shape pattern {pattern}", nameof(pattern));
                }
            }
        }
        return cells;
    }
}
