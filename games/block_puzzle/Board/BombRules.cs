namespace BlockPuzzle;

/// <summary>When bombs appear, where they go and what the bomb rescue does to a counter.</summary>
public static class BombRules
{
    public const int NewBombCounter = 9;

    /// <summary>True when a new bomb is placed after the given move count.</summary>
    public static bool ShouldPlaceBomb(int moveCount) => moveCount switch
    {
        <= 0 => false,
        <= 10 => moveCount % 5 == 0,
        <= 30 => moveCount % 4 == 2,
        <= 48 => (moveCount - 30) % 3 == 0,
        _ => moveCount % 2 == 0,
    };

    /// <summary>A row takes a bomb when it holds at least one filled cell and more than one empty cell.</summary>
    public static bool CheckRowForBombPlace<T>(BoardCells<T> board, int row) where T : class, IBoardCell
    {
        var filled = 0;
        var empty = 0;
        for (var c = 0; c < board.Columns; c++)
        {
            var cell = board.Find(row, c);
            if (cell == null) continue;
            if (cell.Filled) filled++; else empty++;
        }
        return filled >= 1 && empty > 1;
    }

    /// <summary>
    /// Picks the cell for a new bomb: a random eligible row (or any row when none is eligible), then a random
    /// empty cell of it. Null when the picked row has no empty cell. <paramref name="range"/> draws a whole
    /// number from a below b.
    /// </summary>
    public static T? ChooseBombCell<T>(BoardCells<T> board, Func<int, int, int> range) where T : class, IBoardCell
    {
        if (board.Rows <= 0) return null;
        var eligible = new List<int>();
        for (var r = 0; r < board.Rows; r++)
        {
            if (CheckRowForBombPlace(board, r)) eligible.Add(r);
        }
        var row = eligible.Count > 0 ? eligible[range(0, eligible.Count)] : range(0, board.Rows);
        var empty = new List<T>();
        for (var c = 0; c < board.Columns; c++)
        {
            if (board.Find(row, c) is { Filled: false } cell) empty.Add(cell);
        }
        return empty.Count == 0 ? null : empty[range(0, empty.Count)];
    }

    /// <summary>The bomb rescue raises near-zero counters by 4, then counts every bomb down once.</summary>
    public static int RescuedCounter(int counter) => (counter <= 1 ? counter + 4 : counter) - 1;
}
