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
        foreach (var c in _cells)
        {
            if (c.Row == row && c.Column == column) return c;
        }
        return null;
    }

    /// <summary>The whole row from column 0 when every cell of it is filled; otherwise null.</summary>
    public List<T>? GetEntireRow(int row) => FullLine(Columns, i => Find(row, i));

    /// <summary>The whole column from row 0 when every cell of it is filled; otherwise null.</summary>
    public List<T>? GetEntireColumn(int column) => FullLine(Rows, i => Find(i, column));

    private static List<T>? FullLine(int length, Func<int, T?> at)
    {
        if (length <= 0) return null;
        var line = new List<T>(length);
        for (var i = 0; i < length; i++)
        {
            var cell = at(i);
            if (cell == null || !cell.Filled) return null;
            line.Add(cell);
        }
        return line;
    }

    /// <summary>
    /// The distinct empty cells a shape covers with its anchor (its first cell) on (row, column),
    /// or null when any of its cells would land outside the board or on a filled cell.
    /// </summary>
    public List<T>? LandingCells(IReadOnlyList<(int Row, int Column)> shape, int row, int column)
    {
        if (shape.Count == 0) return null;
        var (ar, ac) = shape[0];
        var result = new List<T>(shape.Count);
        foreach (var (r, c) in shape)
        {
            var cell = Find(row + r - ar, column + c - ac);
            if (cell == null || cell.Filled) return null;
            if (!result.Contains(cell)) result.Add(cell);
        }
        return result;
    }

    /// <summary>True when the shape fits with its anchor on the cell. A missing or not yet built shape counts as fitting.</summary>
    public bool CheckShapeCanPlace(T cell, IReadOnlyList<(int Row, int Column)>? shape) =>
        shape == null || shape.Count == 0 || LandingCells(shape, cell.Row, cell.Column) != null;

    /// <summary>
    /// True at the first empty cell (board order) and shape (list order) that fit. Only the anchor is tried on
    /// each empty cell: the anchor must itself land on an empty cell, so this covers every drop.
    /// </summary>
    public bool CanExistingBlocksPlaced(IReadOnlyList<IReadOnlyList<(int Row, int Column)>?> shapes)
    {
        if (shapes.Count == 0) return false;
        foreach (var cell in _cells)
        {
            if (cell.Filled) continue;
            foreach (var shape in shapes)
            {
                if (CheckShapeCanPlace(cell, shape)) return true;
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
    public List<T> LinesCompletedBy(IReadOnlyCollection<T> landing)
    {
        var cells = new List<T>();
        void AddIfFull(List<T> line)
        {
            if (line.Count == 0 || !line.All(c => c.Filled || landing.Contains(c))) return;
            foreach (var c in line) if (!cells.Contains(c)) cells.Add(c);
        }
        foreach (var r in landing.Select(c => c.Row).Distinct()) AddIfFull(RowCells(r));
        foreach (var c in landing.Select(c => c.Column).Distinct()) AddIfFull(ColumnCells(c));
        return cells;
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
