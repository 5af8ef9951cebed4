namespace BlockPuzzle;

/// <summary>
/// Rules over the board list (row-major cells): lookup, full lines, where a shape lands and whether it fits.
/// A position outside the board finds no cell, which is what rejects shapes that would stick out.
/// </summary>
public sealed class BoardCells<T> where T : class, IBoardCell
{
    private readonly IReadOnlyList<T> _cells;

    public BoardCells(IReadOnlyList<T> cells, int rows, int columns)
    {
        _cells = cells;
        Rows = rows;
        Columns = columns;
    }

    public int Rows { get; }
    public int Columns { get; }

    /// <summary>The first cell of the list with that row and column, or null.</summary>
    public T? Find(int row, int column)
    {
        // Indexed, not foreach: enumerating through the interface boxes an enumerator, and this runs while dragging.
        for (var i = 0; i < _cells.Count; i++)
        {
            var c = _cells[i];
            if (c.Row == row && c.Column == column) return c;
        }
        return null;
    }

    /// <summary>The whole row from column 0 when every cell of it is filled; otherwise null.</summary>
    public List<T>? GetEntireRow(int row) => FullLine(row, -1, Columns);

    /// <summary>The whole column from row 0 when every cell of it is filled; otherwise null.</summary>
    public List<T>? GetEntireColumn(int column) => FullLine(-1, column, Rows);

    // A row (column −1) or a column (row −1). Looked at first, listed only when full: most lines checked after a
    // drop are not, and the check runs on every drop.
    private List<T>? FullLine(int row, int column, int length)
    {
        if (length <= 0) return null;
        for (var i = 0; i < length; i++)
            if (Find(row < 0 ? i : row, column < 0 ? i : column) is not { Filled: true }) return null;
        var line = new List<T>(length);
        for (var i = 0; i < length; i++) line.Add(Find(row < 0 ? i : row, column < 0 ? i : column)!);
        return line;
    }

    /// <summary>
    /// The distinct empty cells a shape covers with its anchor (its first cell) on (row, column),
    /// or null when any of its cells would land outside the board or on a filled cell.
    /// </summary>
    public List<T>? LandingCells(IReadOnlyList<(int Row, int Column)> shape, int row, int column)
    {
        var result = new List<T>(shape.Count);
        return TryLandingCells(shape, row, column, result) ? result : null;
    }

    /// <summary>
    /// <see cref="LandingCells"/> into a list the caller keeps (cleared first; left empty when the shape does not
    /// land), so the drag preview allocates nothing.
    /// </summary>
    public bool TryLandingCells(IReadOnlyList<(int Row, int Column)> shape, int row, int column, List<T> into)
    {
        into.Clear();
        if (shape.Count == 0) return false;
        var (ar, ac) = shape[0];
        for (var i = 0; i < shape.Count; i++)
        {
            var (r, c) = shape[i];
            var cell = Find(row + r - ar, column + c - ac);
            if (cell == null || cell.Filled)
            {
                into.Clear();
                return false;
            }
            if (!into.Contains(cell)) into.Add(cell);
        }
        return true;
    }

    /// <summary>True when the shape fits with its anchor on the cell. A missing or not yet built shape counts as fitting.</summary>
    public bool CheckShapeCanPlace(T cell, IReadOnlyList<(int Row, int Column)>? shape) =>
        shape == null || shape.Count == 0 || Fits(shape, cell.Row, cell.Column);

    private bool Fits(IReadOnlyList<(int Row, int Column)> shape, int row, int column)
    {
        var (ar, ac) = shape[0];
        for (var i = 0; i < shape.Count; i++)
        {
            var (r, c) = shape[i];
            if (Find(row + r - ar, column + c - ac) is not { Filled: false }) return false;
        }
        return true;
    }

    /// <summary>
    /// True at the first empty cell (board order) and shape (list order) that fit. Only the anchor is tried on
    /// each empty cell: the anchor must itself land on an empty cell, so this covers every drop.
    /// </summary>
    public bool CanExistingBlocksPlaced(IReadOnlyList<IReadOnlyList<(int Row, int Column)>?> shapes)
    {
        if (shapes.Count == 0) return false;
        for (var i = 0; i < _cells.Count; i++)
        {
            var cell = _cells[i];
            if (cell.Filled) continue;
            for (var s = 0; s < shapes.Count; s++)
            {
                if (CheckShapeCanPlace(cell, shapes[s])) return true;
            }
        }
        return false;
    }

    /// <summary>The full rows and full columns through the given cells, each in order of first appearance.</summary>
    public (List<List<T>> Rows, List<List<T>> Columns) CompletedLines(IEnumerable<T> placed)
    {
        var rowIds = new List<int>();
        var columnIds = new List<int>();
        foreach (var c in placed)
        {
            if (!rowIds.Contains(c.Row)) rowIds.Add(c.Row);
            if (!columnIds.Contains(c.Column)) columnIds.Add(c.Column);
        }
        var rows = new List<List<T>>();
        foreach (var r in rowIds)
        {
            if (GetEntireRow(r) is { } line) rows.Add(line);
        }
        var columns = new List<List<T>>();
        foreach (var c in columnIds)
        {
            if (GetEntireColumn(c) is { } line) columns.Add(line);
        }
        return (rows, columns);
    }

    /// <summary>
    /// The cells of every row and column that would be full once the landing cells are filled (each cell once, rows
    /// first): what a drop there would break.
    /// </summary>
    public List<T> LinesCompletedBy(IReadOnlyList<T> landing)
    {
        var cells = new List<T>();
        LinesCompletedBy(landing, cells);
        return cells;
    }

    /// <summary><see cref="LinesCompletedBy(IReadOnlyList{T})"/> appended to a list the caller keeps; allocates nothing.</summary>
    public void LinesCompletedBy(IReadOnlyList<T> landing, List<T> into)
    {
        for (var i = 0; i < landing.Count; i++)
        {
            var row = landing[i].Row;
            if (!SeenBefore(landing, i, row, byRow: true) && LineWouldFill(landing, row, byRow: true)) AddLine(row, byRow: true, into);
        }
        for (var i = 0; i < landing.Count; i++)
        {
            var column = landing[i].Column;
            if (!SeenBefore(landing, i, column, byRow: false) && LineWouldFill(landing, column, byRow: false)) AddLine(column, byRow: false, into);
        }
    }

    private static bool SeenBefore(IReadOnlyList<T> landing, int i, int line, bool byRow)
    {
        for (var j = 0; j < i; j++)
        {
            if ((byRow ? landing[j].Row : landing[j].Column) == line) return true;
        }
        return false;
    }

    /// <summary>True when the line has cells and every one of them is filled or among the landing cells.</summary>
    private bool LineWouldFill(IReadOnlyList<T> landing, int line, bool byRow)
    {
        var any = false;
        for (var i = 0; i < (byRow ? Columns : Rows); i++)
        {
            if ((byRow ? Find(line, i) : Find(i, line)) is not { } cell) continue;
            any = true;
            if (!cell.Filled && !Contains(landing, cell)) return false;
        }
        return any;
    }

    private void AddLine(int line, bool byRow, List<T> into)
    {
        for (var i = 0; i < (byRow ? Columns : Rows); i++)
        {
            if ((byRow ? Find(line, i) : Find(i, line)) is { } cell && !into.Contains(cell)) into.Add(cell);
        }
    }

    private static bool Contains(IReadOnlyList<T> list, T item)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item)) return true;
        }
        return false;
    }

    /// <summary>Every cell of the line, filled or not; used by the rescue, which breaks fixed lines.</summary>
    public List<T> RowCells(int row) => LineCells(Columns, i => Find(row, i));

    public List<T> ColumnCells(int column) => LineCells(Rows, i => Find(i, column));

    private static List<T> LineCells(int length, Func<int, T?> at)
    {
        var line = new List<T>();
        for (var i = 0; i < length; i++)
        {
            if (at(i) is { } cell) line.Add(cell);
        }
        return line;
    }
}
