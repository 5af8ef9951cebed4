using BlockPuzzle;

namespace Vantiro.BlockPuzzle.Tests.Logic;

public class BoardRulesTests
{
    [Theory]
    // rows, columns, width, height, space, row, column, x, y
    [InlineData(8, 8, 100, 100, 10, 0, 0, -385, 385)]
    [InlineData(8, 8, 100, 100, 10, 7, 7, 385, -385)]
    [InlineData(8, 8, 100, 100, 10, 0, 1, -275, 385)]
    [InlineData(1, 2, 101, 100, 0, 0, 0, -50, 0)]   // half extent 50.5 truncated
    [InlineData(1, 2, 101, 100, 0, 0, 1, 51, 0)]
    [InlineData(3, 3, 100, 101, 0, 2, 0, -100, -101)]
    public void Cells_are_centred_with_truncated_half_extents(int rows, int cols, int w, int h, int space, int r, int c, int x, int y)
    {
        Assert.Equal((x, y), new BoardLayout(rows, cols, w, h, space).CellPosition(r, c));
    }

    [Fact]
    public void Completed_lines_come_in_order_of_first_appearance_and_a_crossing_cell_is_in_both()
    {
        // Column 2 and rows 1 and 0 are full once the shape's cells (1,2), (0,2), (2,2) are placed.
        var (board, cells) = FakeBoard.Parse("###/###/..#");
        var placed = new[] { board.Find(1, 2)!, board.Find(0, 2)!, board.Find(2, 2)! };

        var (rows, columns) = board.CompletedLines(placed);

        Assert.Equal([1, 0], rows.Select(l => l[0].Row));
        Assert.Equal([2], columns.Select(l => l[0].Column));
        Assert.Equal([0, 1, 2], columns[0].Select(c => c.Row));
        Assert.Contains(board.Find(1, 2), rows[0]);
        Assert.Contains(board.Find(1, 2), columns[0]);
        Assert.Equal(9, cells.Count);
    }

    [Theory]
    // board, shape, anchor row, anchor column, expected covered cells or null when it cannot drop
    [InlineData("..../..../....", "##/##", 0, 0, "(0,0)(0,1)(1,0)(1,1)")]
    [InlineData("..../..../....", "##/##", 2, 0, null)]          // sticks out at the bottom
    [InlineData("..../..../....", "###", 0, 2, null)]            // sticks out at the right
    [InlineData("..../.#../....", "###", 1, 0, null)]            // lands on a filled cell
    [InlineData("..../..../....", ".#/##", 0, 1, "(0,1)(1,0)(1,1)")] // anchor is the first cell, not the corner
    [InlineData("..../..../....", ".#/##", 0, 0, null)]          // its lower-left cell would be at column -1
    public void Landing_cells(string drawing, string shape, int r, int c, string? expected)
    {
        var (board, _) = FakeBoard.Parse(drawing);
        var landed = board.LandingCells(FakeBoard.Shape(shape), r, c);
        Assert.Equal(expected, landed == null ? null : string.Concat(landed));
    }

    [Theory]
    // board, shapes in the tray ("-" for one whose cells are not built yet), any fits
    [InlineData("##./###/###", "##", false)]
    [InlineData("##./###/###", "#", true)]
    [InlineData("#.#/###/#.#", "##|#/#", false)]   // holes, but no room for two cells in a line
    [InlineData("#.#/#.#/###", "##|#/#", true)]    // the second shape fits the column gap
    [InlineData("###/###/###", "-", false)]        // no empty cell: nothing fits, even an unbuilt shape
    [InlineData("##./###/###", "-", true)]
    [InlineData("...", "", false)]                 // empty tray
    public void Fit_check_over_the_tray(string drawing, string tray, bool expected)
    {
        var (board, _) = FakeBoard.Parse(drawing);
        var shapes = tray.Length == 0
            ? []
            : tray.Split('|').Select(s => s == "-" ? null : FakeBoard.Shape(s)).ToList();
        Assert.Equal(expected, board.CanExistingBlocksPlaced(shapes));
    }

    [Theory]
    // move count -> a new bomb after that move
    [InlineData(new[] { 5, 10, 14, 18, 22, 26, 30, 33, 36, 39, 42, 45, 48, 50, 52, 54, 56, 58, 60 })]
    public void Bomb_schedule_up_to_move_60(int[] expected)
    {
        Assert.Equal(expected, Enumerable.Range(0, 61).Where(BombRules.ShouldPlaceBomb));
    }

    [Theory]
    // row drawing, eligible for a bomb
    [InlineData("#.", false)]      // one filled, one empty: not enough room
    [InlineData("#..", true)]
    [InlineData("...", false)]     // nothing filled
    [InlineData("###", false)]
    public void Bomb_row_eligibility(string row, bool expected)
    {
        var (board, _) = FakeBoard.Parse(row);
        Assert.Equal(expected, BombRules.CheckRowForBombPlace(board, 0));
    }

    [Fact]
    public void Bomb_goes_into_an_eligible_row_or_any_row_when_none_is()
    {
        // Only row 1 is eligible; a draw of 0 must therefore pick row 1, then its first empty cell.
        var (board, _) = FakeBoard.Parse("..../#.../####");
        Assert.Equal((1, 1), At(BombRules.ChooseBombCell(board, (a, _) => a)));

        // No eligible row: any row by draw (the last row here), which has empty cells.
        var (open, _) = FakeBoard.Parse("..../....");
        Assert.Equal((1, 3), At(BombRules.ChooseBombCell(open, (_, b) => b - 1)));

        // The picked row is full: no bomb.
        var (full, _) = FakeBoard.Parse("####/#.##");
        Assert.Null(BombRules.ChooseBombCell(full, (a, _) => a));

        static (int, int)? At(FakeCell? c) => c == null ? null : (c.Row, c.Column);
    }

    [Theory]
    // counter before the bomb rescue, after
    [InlineData(0, 3)]
    [InlineData(1, 4)]
    [InlineData(2, 1)]
    [InlineData(7, 6)]
    public void Bomb_rescue_counters(int before, int after) => Assert.Equal(after, BombRules.RescuedCounter(before));

    [Theory]
    // line count, middle lines the rescue breaks
    [InlineData(8, new[] { 2, 3, 4 })]
    [InlineData(9, new[] { 3, 4, 5 })]
    [InlineData(10, new[] { 3, 4, 5 })]
    [InlineData(3, new[] { 0, 1, 2 })]
    [InlineData(2, new[] { 0, 1 })]     // too small a restored board: only lines that exist
    public void Rescue_breaks_the_middle_lines(int count, int[] expected) => Assert.Equal(expected, RescueRules.MiddleLines(count));

    [Theory]
    // done, allowed, rescue offered
    [InlineData(0, 1, true)]
    [InlineData(1, 1, false)]
    [InlineData(0, 0, false)]
    [InlineData(5, -1, true)]
    public void Rescue_allowance(int done, int max, bool expected) => Assert.Equal(expected, RescueRules.IsRescueAllowed(done, max));
}
