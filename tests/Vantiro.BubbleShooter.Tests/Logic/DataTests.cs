using BubbleShooter;
using Vantiro.Engine.Hosting;

namespace Vantiro.BubbleShooter.Tests.Logic;

public class DataTests
{
    [Fact]
    public void Tables_read_text_as_minus_one_missing_cells_as_zero_and_skip_blank_lines()
    {
        var bad = new List<int>();
        var grid = MyUtilities.ParseText("1\t2\tx\r\n\r\n\n-4\t5\n7\t8\t9\t10", 3, bad.Add);
        Assert.Equal([[1, 2, -1], [-4, 5, 0], [7, 8, 9]], grid);
        Assert.Equal([2, 3], bad);
    }

    // first line (columns that hold a bubble) -> isStartWithLeft
    [Theory]
    [InlineData(new[] { 20 }, false)]
    [InlineData(new[] { 18 }, true)]
    [InlineData(new[] { 19 }, false)]
    [InlineData(new[] { 0 }, false)]
    [InlineData(new int[0], false)]
    public void The_first_line_decides_which_rows_are_full(int[] filled, bool startWithLeft)
    {
        var line = new int[21];
        foreach (var c in filled) line[c] = 1;
        var map = new MapData();
        map.FromGrid([line, new int[21], new int[21]]);
        Assert.Equal(startWithLeft, map.isStartWithLeft);
    }

    [Fact]
    public void A_layout_reads_top_row_first_right_to_left_with_row_parity()
    {
        // 4 lines: rows -3..0; flag false, so row 0 is shifted (odd columns) and row -1 full (even columns).
        var lines = Enumerable.Range(0, 4).Select(_ => new int[21]).ToArray();
        lines[0][19] = 5;             // row -3 is a full row: its odd column 19 is dropped
        lines[2][0] = 6;              // row -1 (full): column 0 is cell 10
        lines[2][19] = 9;             // ignored: odd column of a full row
        lines[3][1] = 7;              // row 0 (shifted): column 1 is cell 9
        var map = new MapData();
        map.FromGrid(lines);
        Assert.False(map.isStartWithLeft);
        Assert.Equal(4, map.MapSizeY);
        Assert.Equal([[9, 0, 7], [10, -1, 6]], map.BubbleData);
    }

    [Fact]
    public void Every_committed_layout_reads_back_cleanly_and_the_tables_fit_the_levels()
    {
        using var host = new HeadlessHost();
        GlobalData.LoadLevelData();
        Assert.Equal(120, GlobalData.LevelRequire.Count);
        Assert.Equal(120, GlobalData.StarTarget.Count);
        for (var level = 1; level <= 120; level++)
        {
            var map = new MapData();
            map.LoadData(level);
            Assert.True(map.Found);
            Assert.NotEmpty(map.BubbleData);
            Assert.DoesNotContain(map.BubbleData, e => e[2] is -1 or 19 or 20 or 11 or 12 or 16);
            var rings = map.BubbleData.Count(e => e[2] > 100 && e[2] < 3000 && e[2] % 100 == 1);
            Assert.Equal(rings, GlobalData.LevelRequire[level]);
            Assert.True(rings >= 1);
            var t = GlobalData.StarTarget[level];
            Assert.True(t[0] >= 1 && t[1] < t[2] && t[2] < t[3], "level " + level);
        }
        Assert.False(host.Platform.LogContains("Misforned"));
        Assert.Equal(1000, ScoreRules.ComboReward(1));
        Assert.Equal(16000, ScoreRules.ComboReward(15));
        Assert.Equal(14 * 1000 + 2 * 1000, ScoreRules.FallReward(16));
        Assert.Equal(3 * 30, ScoreRules.FallReward(3));
    }

    // code, dialog text for 120 points and the message "msg" (or: a strange message and what is shown of it)
    [Theory]
    [InlineData("S001", "Redeem 120 Points :  msg")]
    [InlineData("E001", "msg")]
    [InlineData("404", "msg")]
    [InlineData("E001", "m\u202Es\ng", "ms g")]
    public void The_redeem_dialog_shows_points_only_on_success(string code, string text, string? shown = null) =>
        Assert.Equal(shown ?? text, RedeemFlow.Text(120, shown == null ? "msg" : text, code));
}
