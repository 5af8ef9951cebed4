namespace Vantiro.Playtest.BlockPuzzle;

/// <summary>
/// How a player weighs a drop, on the board as they see it (8 × 8, true where a cell shows a block): lines broken
/// count most; then, on the board left after the break, few edges between filled and empty cells, no single holes,
/// and room for the big shapes (a 3 × 3 square, lines of five).
/// </summary>
public sealed class BoardPlanner
{
    public const int Size = 8;

    public readonly record struct Drop(int Shape, int Row, int Column, int Lines, double Worth);

    /// <summary>
    /// The best drop for the shapes in view. With <paramref name="lookAhead"/> the player also thinks of the tray's
    /// other shapes after this one (a drop that leaves no room for them is poor); without, each drop is judged alone.
    /// </summary>
    /// <param name="misjudge">Adds a normal error of this σ to each drop's worth (a player who sees the board less well).</param>
    public Drop? Best(bool[,] board, IReadOnlyList<IReadOnlyList<(int Row, int Column)>?> shapes, bool lookAhead, Func<double>? misjudge = null)
    {
        Drop? best = null;
        for (var s = 0; s < shapes.Count; s++)
        {
            if (shapes[s] is not { } cells) continue;
            for (var r = 0; r < Size; r++)
                for (var c = 0; c < Size; c++)
                {
                    var after = new bool[Size, Size];
                    if (!Place(board, cells, r, c, after, out var lines)) continue;
                    var worth = lines * 100 + Shape(after);
                    if (lookAhead) worth += FollowUp(after, shapes, s);
                    if (misjudge != null) worth += misjudge();
                    if (best == null || worth > best.Value.Worth) best = new Drop(s, r, c, lines, worth);
                }
        }
        return best;
    }

    /// <summary>The best a further tray shape can do on the board left (half weight); a shape with no spot costs dearly.</summary>
    private static double FollowUp(bool[,] board, IReadOnlyList<IReadOnlyList<(int Row, int Column)>?> shapes, int used)
    {
        double total = 0;
        var after = new bool[Size, Size];
        for (var s = 0; s < shapes.Count; s++)
        {
            if (s == used || shapes[s] is not { } cells) continue;
            double? best = null;
            for (var r = 0; r < Size; r++)
                for (var c = 0; c < Size; c++)
                {
                    if (!Place(board, cells, r, c, after, out var lines)) continue;
                    var worth = lines * 100 + Shape(after);
                    if (best == null || worth > best) best = worth;
                }
            total += best is { } b ? 0.5 * b : -400;
        }
        return total;
    }

    /// <summary>Puts the shape with its anchor (first cell) on (row, column) and breaks full lines; false where it does not fit.</summary>
    public static bool Place(bool[,] board, IReadOnlyList<(int Row, int Column)> cells, int row, int column, bool[,] after, out int lines)
    {
        lines = 0;
        var (ar, ac) = cells[0];
        foreach (var (r, c) in cells)
        {
            int y = row + r - ar, x = column + c - ac;
            if (y is < 0 or >= Size || x is < 0 or >= Size || board[y, x]) return false;
        }
        Array.Copy(board, after, Size * Size);
        foreach (var (r, c) in cells) after[row + r - ar, column + c - ac] = true;
        Span<bool> fullRow = stackalloc bool[Size], fullColumn = stackalloc bool[Size];
        for (var i = 0; i < Size; i++)
        {
            bool rowFull = true, columnFull = true;
            for (var j = 0; j < Size; j++) { rowFull &= after[i, j]; columnFull &= after[j, i]; }
            (fullRow[i], fullColumn[i]) = (rowFull, columnFull);
            lines += (rowFull ? 1 : 0) + (columnFull ? 1 : 0);
        }
        for (var i = 0; i < Size; i++)
            for (var j = 0; j < Size; j++)
                if (fullRow[i] || fullColumn[j]) after[i, j] = false;
        return true;
    }

    /// <summary>How good a board looks to keep playing on (higher is better).</summary>
    public static double Shape(bool[,] b)
    {
        int edges = 0, holes = 0, empty = 0;
        bool square = false, rowOf5 = false, columnOf5 = false;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var f = b[y, x];
                if (!f) empty++;
                if (f != At(b, y, x + 1)) edges++;
                if (f != At(b, y + 1, x)) edges++;
                if (x == 0 && !f) edges++;
                if (y == 0 && !f) edges++;
                if (!f && At(b, y - 1, x) && At(b, y + 1, x) && At(b, y, x - 1) && At(b, y, x + 1)) holes++;
                if (!square && y <= Size - 3 && x <= Size - 3) square = Free(b, y, x, 3, 3);
                if (!rowOf5 && x <= Size - 5) rowOf5 = Free(b, y, x, 1, 5);
                if (!columnOf5 && y <= Size - 5) columnOf5 = Free(b, y, x, 5, 1);
            }
        return -edges - 8 * holes + (square ? 12 : 0) + (rowOf5 ? 4 : 0) + (columnOf5 ? 4 : 0) + 0.5 * empty;
    }

    private static bool At(bool[,] b, int y, int x) => y is < 0 or >= Size || x is < 0 or >= Size || b[y, x];

    private static bool Free(bool[,] b, int y, int x, int h, int w)
    {
        for (var i = 0; i < h; i++)
            for (var j = 0; j < w; j++)
                if (b[y + i, x + j]) return false;
        return true;
    }
}
