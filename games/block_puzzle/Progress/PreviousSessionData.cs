namespace BlockPuzzle;

/// <summary>A saved round, as read from (or about to be written to) the progress document.</summary>
public sealed class PreviousSessionData
{
    public GameMode currentMode { get; set; } = GameMode.CLASSIC;

    /// <summary>One text per board row, top row first: the cells' shape ids (-1 empty) joined by ",".</summary>
    public List<string> blockGridInfo { get; set; } = [];

    /// <summary>The tray text: one shape id or -1 per slot, joined by ",".</summary>
    public string shapeInfo { get; set; } = "";

    public int score { get; set; }
    public int totalRescueDone { get; set; }
    public int totalFreeRescueDone { get; set; }
    public List<PlacedBomb> placedBombInfo { get; set; } = [];

    /// <summary>Whole seconds left on the timer (timer modes only).</summary>
    public int remainingTime { get; set; }

    public int movesCount { get; set; }

    /// <summary>The saved grid as numbers, row by row as written (rows may differ in length).</summary>
    public List<int[]> GridIds() =>
        blockGridInfo.Select(row => row.Split(',').Select(p => NumberText.TryParseInt(p, out var v) ? v : -1).ToArray()).ToList();
}
