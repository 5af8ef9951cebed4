namespace BlockPuzzle;

/// <summary>
/// Where each cell of a board sits, in layout units, with the grid centred on the board's origin.
/// Half extents use integer division, so an odd total span drops its fraction toward zero.
/// </summary>
public readonly record struct BoardLayout(int Rows, int Columns, int CellWidth, int CellHeight, int Space)
{
    public int StartX => -(((CellWidth + Space) * (Columns - 1)) / 2);

    public int StartY => ((CellHeight + Space) * (Rows - 1)) / 2;

    public (int X, int Y) CellPosition(int row, int column) =>
        (StartX + column * (CellWidth + Space), StartY - row * (CellHeight + Space));
}
