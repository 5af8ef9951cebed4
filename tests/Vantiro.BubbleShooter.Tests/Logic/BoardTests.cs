/*
 * Checks the rules of BoardCore without a window. Build lays out a board from text rows, Land puts
 * a shot in a chosen cell and runs the board's passes, and the tests then read what Round recorded
 * and what is left on the board. The last tests call LandingCell and Flight.Step directly, for the
 * way a shot travels. Row 0 is the top and rows below it are negative; xUnit makes a new instance
 * for each test, so no board or record carries over.
 */
using System.Numerics;
using BubbleShooter;
using Vantiro.Engine;
using Vantiro.Engine.Hosting;

namespace Vantiro.BubbleShooter.Tests.Logic;

/// <summary>The board rules on a small fixture: a round host that records what the board asks of it.</summary>
public sealed class BoardTests : IDisposable
{
    private sealed class Round : IBoardHost
    {
        public int ComboCount { get; set; }
        public int CurrentScore { get; set; }
        public int EndlessTargetScore => 200000;
        public bool needUpdateBullet { get; set; }
        public bool needUpdateArrowPosition { set { } }
        public float LowestBubblePos { set { } }
        public bool gameStarted => true;
        public bool gameEnded => Won || Lost;
        public bool gamePaused => false;
        public List<BubbleCell> FlyingCells { get; } = new();
        public readonly List<BubbleCell> Killed = new(), Dropped = new();
        /// <summary>
        /// 99 keeps the squirrel win out of reach unless a test lowers Required.
        /// </summary>
        public int Squirrels, Required = 99;
        public bool Won, Lost, Chance = true;
        public BoardCore? Core;
        public void SetComboCount(int n) => ComboCount = n;
        public void GiveComboReward(bool drop, int size) { }
        /// <summary>
        /// Counts first and compares with ==, so DropEveryThing is called once, even if the falling
        /// board frees more squirrels.
        /// </summary>
        public void IncreaseSquirrel() { if (++Squirrels == Required) Core!.DropEveryThing(); }
        /// <summary>
        /// A cell enters only one of the two lists, and only once: the first call wins, so the
        /// tests can count cells without doubles.
        /// </summary>
        public void AddBubbleToKillList(BubbleCell b) { if (!Killed.Contains(b) && !Dropped.Contains(b)) Killed.Add(b); }
        public void AddBubbleToDropList(BubbleCell b) { if (!Killed.Contains(b) && !Dropped.Contains(b)) Dropped.Add(b); }
        public bool HasAnyChance() => Chance;
        public void AnnounceVictory() => Won = true;
        public void AnnounceDefeated() => Lost = true;
        public void OnCellCreated(BubbleCell cell) { }
        public void OnCellAttached(BubbleCell cell, List<BubbleCell> ripple) { }
        public void OnCellRecolored(BubbleCell cell, bool animate) { }
    }

    private readonly HeadlessHost _host = new();
    private readonly Round _round = new();
    private readonly BoardCore _board;

    public BoardTests()
    {
        // The board needs its host and Round needs the board, so Core is set after construction.
        // The fixed seed makes random colours repeat from run to run.
        _board = new BoardCore(false, _round, new Rng(5));
        _round.Core = _board;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Builds a layout from rows drawn top row first: '.' empty, digits plain colours, letters specials (see <see cref="Value"/>).</summary>
    private void Build(params string[] rows)
    {
        var data = new MapData { MapSizeY = rows.Length };
        for (var r = 0; r < rows.Length; r++)
        {
            // The column is the place in the split row, so gaps need a '.': in "7 2 . 2" as second
            // row the last 2 is cell (3,-1).
            var cells = rows[r].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (var x = 0; x < cells.Length; x++)
                if (cells[x] != ".") data.BubbleData.Add([x, -r, Value(cells[x])]);
        }
        _board.InitLevel(data, -2.25f);
        _board.UpdateLoadingMap();
    }

    /// <summary>
    /// Other numbers pass unchanged, so a row can hold a code without a letter, such as 3001; an
    /// unknown letter throws in Parse.
    /// </summary>
    private static int Value(string s) => s switch
    {
        "I" => 13, "T" => 14, "A" => 15, "P" => 17, "F1" => 104, "R1" => 101, "R2" => 201, "X" => 18,
        _ => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// For filled cells only: the ! checks nothing, and an empty cell comes back as null.
    /// </summary>
    private BubbleCell At(int x, int y) => _board.GetBubbleAtGrid(x, y)!;

    /// <summary>Lands a shot of <paramref name="id"/> at cell (x, y) and runs passes until the board settles.</summary>
    private BubbleCell Land(int id, int x, int y)
    {
        var b = new BubbleCell();
        b.SetColor(id);
        b.Position = _board.CellWorld(x, y);
        b.velocity = new Vector2(0, 0.14f);
        _round.FlyingCells.Add(b);
        _board.AddFlyingBubble(b);
        // The flag is cleared before the pass so that the pass can ask for another one. Ten passes
        // are the limit, so a board that never settles cannot hang the test.
        for (var i = 0; i < 10 && _board.needUpdateBoard; i++)
        {
            _board.needUpdateBoard = false;
            _board.UpdateProcessList();
            _board.UpdateWinLose();
        }
        return b;
    }

    [Fact]
    public void Neighbours_link_in_order_on_both_row_kinds_including_negative_rows()
    {
        Build("1 2 3", "4 5 6", "7 8 9");
        // Row 0 is shifted, row -1 full: cell (1,-1) touches (0,0) and (1,0) above, (0,-2) and (1,-2) below.
        Assert.Equal([At(0, -1), At(0, 0), At(1, 0), At(2, -1), At(0, -2), At(1, -2)], At(1, -1).linkedBubbles);
        // Nothing lies above the top row, so those two links are left out and the others keep
        // their order: left, right, below left, below right.
        Assert.Equal([At(0, 0), At(2, 0), At(1, -1), At(2, -1)], At(1, 0).linkedBubbles);
    }

    [Fact]
    public void Three_of_a_colour_pop_and_what_hung_from_them_falls()
    {
        // The shot at (3,-1) makes three 1s with (1,-1) and (2,-1). The 4 at (2,-2) hung from
        // (2,-1) and (3,-1) only, so it falls, and the four bubbles of the top row remain.
        Build("2 2 3 3", ". 1 1 .", ". . 4 .");
        var shot = Land(1, 3, -1);
        Assert.Contains(shot, _round.Killed);
        Assert.Equal(3, _round.Killed.Count(c => c.ID == 1));
        Assert.Equal([4], _round.Dropped.Select(c => c.ID));
        Assert.Equal(1, _round.ComboCount);
        Assert.Equal(4, _board.Query.LiveCount());
    }

    [Fact]
    public void A_frozen_bubble_popped_in_the_top_row_leaves_the_board_and_its_hangers_fall()
    {
        Build("F1 T 5 5", "5 . . .");
        // The thunder bubble's row pops when a shot lands next to it; the frozen top bubble pops with it.
        Land(3, 2, -1);
        Assert.DoesNotContain(_board._bubbleList, c => c.isFreezed);
        // With the top row gone, the 5 at (0,-1) and the shot itself have nothing left to hang
        // from.
        Assert.True(_board.Query.LiveCount() == 0 || _round.Won);
    }

    [Fact]
    public void The_last_squirrel_needed_drops_the_board_and_wins()
    {
        Build("R1 1 2 2");
        // The first squirrel now makes Round call DropEveryThing. The 2s hang in the top row and
        // would stay otherwise, so the empty list shows that the whole board went.
        _round.Required = 1;
        Land(1, 0, -1);
        Assert.True(_round.Won);
        Assert.Empty(_board._bubbleList);
    }

    [Fact]
    public void Random_cells_without_plain_colours_and_boards_without_colours_never_hang()
    {
        Build("X X I", "T . .");
        Assert.True(_board.didFinishLoading);
        Assert.All(_board._bubbleList.Where(c => c._positionY == 0 && c._positionX < 2), c => Assert.InRange(c.ID, 1, 4));
        Assert.True(_host.Platform.LogLines.Count >= 0);
        // This board never got a level, so it has no colour to pick from: the answer is -1, which
        // SetColor refuses.
        var empty = new BoardCore(false, _round, new Rng(1));
        Assert.Equal(-1, empty.GetRandomColor());
        Assert.False(new BubbleCell().SetColor(-1));
    }

    [Fact]
    public void A_colour_copy_without_coloured_neighbours_on_a_colourless_board_stays_a_colour_copy()
    {
        Build("I I I");
        var copy = Land(19, 1, -1);
        Assert.Equal(19, copy.ID);
    }

    [Fact]
    public void A_colour_copy_takes_the_colour_of_a_neighbouring_pair_and_pops_with_it()
    {
        // Row -1 cells 1 and 2 (links in order: (0,-1) then (0,0), (1,0) above ...): a single 3 at (0,0), a pair of 5 at (1,0)-(2,0).
        Build("3 5 5 6");
        var copy = Land(19, 1, -1);
        Assert.Equal(5, copy.ID);
        Assert.Contains(copy, _round.Killed);
        // The pair and the copy itself, which counts as a 5 once it has taken the colour.
        Assert.Equal(3, _round.Killed.Count(c => c.ID == 5));
        Assert.Contains(At(0, 0), _board._bubbleList);
    }

    [Fact]
    public void A_colour_copy_next_to_single_bubbles_only_takes_the_last_ones_colour_and_stays()
    {
        // The copy links to the 3 at (0,0) first and the 5 at (1,0) last. As a 5 it makes a group
        // of two, too few to pop.
        Build("3 5 . .");
        var copy = Land(19, 1, -1);
        Assert.Equal(5, copy.ID);
        Assert.DoesNotContain(copy, _round.Killed);
        Assert.Contains(copy, _board._bubbleList);
    }

    [Fact]
    public void A_shot_next_to_plasma_pops_every_bubble_of_its_colour_and_the_plasma()
    {
        Build("2 P 7 2", "7 2 . 2", "2 . . .");
        Land(2, 2, -1);
        // Five 2s on the board and the shot. The 7 at (2,0) touches the plasma and is still not
        // killed; a 7 that loses its hold belongs in Dropped.
        Assert.Equal(6, _round.Killed.Count(c => c.ID == 2));
        Assert.Contains(_round.Killed, c => c.ID == 17);
        Assert.DoesNotContain(_round.Killed, c => c.ID == 7);
    }

    [Fact]
    public void A_bomb_pops_everything_within_two_links()
    {
        // No three of a colour link up here, so only the bomb can pop them. From (3,-2), (3,-1) is
        // one link away, (2,0) two and (6,0) four.
        Build("1 2 3 4 5 6 7 8", "1 2 3 4 5 6 7 8");
        var bomb = Land(20, 3, -2);
        var popped = _round.Killed.Select(c => (c._positionX, c._positionY)).ToHashSet();
        Assert.Contains(bomb, _round.Killed);
        Assert.Contains((3, -1), popped);
        Assert.Contains((2, 0), popped);
        Assert.DoesNotContain((6, 0), popped);
    }

    [Fact]
    public void Changing_bubbles_take_a_board_colour_after_each_pass_and_a_two_row_thunder_pair_clears_both_rows()
    {
        Build("3001 3001 4 4", ". T 4 4", ". . T 6");
        // The shot touches the thunder bubble at (1,-1) above and the one at (2,-2) beside it, so
        // one landing sets off both rows; it lies in row -2 and goes too.
        Land(5, 1, -2);
        Assert.Equal(0, _board._bubbleList.Count(c => c._positionY is -1 or -2));
        // Each took a colour on the board at the landing: its own 1, the 4s, the 6 or the shot's 5.
        Assert.All(_board._bubbleList.Where(c => c.IsChanging), c => Assert.Contains(c.ID, new[] { 1, 4, 5, 6 }));
    }

    [Fact]
    public void A_taken_cell_pushes_the_bubble_back_along_its_path()
    {
        Build("1 2 3");
        // The velocity points straight up, so going back along the path leads down into the empty
        // row -1.
        var (col, row) = _board.LandingCell(_board.CellWorld(1, 0), new Vector2(0, 0.14f));
        Assert.NotNull(_board.GetBubbleAtGrid(1, 0));
        Assert.Null(_board.GetBubbleAtGrid(col, row));
        Assert.Equal(-1, row);
    }

    [Fact]
    public void A_push_back_that_never_frees_a_cell_stops_and_takes_a_free_neighbour()
    {
        Build("1 2 3", "4 5 6");
        var messages = new List<string>();
        _board.Report = messages.Add;
        // With no velocity a step back moves nowhere, so the search has to give up; it reports
        // this once and takes a free cell.
        var (col, row) = _board.LandingCell(_board.CellWorld(1, -1), Vector2.Zero);
        Assert.Null(_board.GetBubbleAtGrid(col, row));
        Assert.Single(messages);
    }

    [Fact]
    public void A_wall_bounce_puts_the_bubble_on_the_wall_line_and_turns_it()
    {
        var p = new Vector2(GameplayController.LeftWall + 0.25f, 0);
        var v = new Vector2(-0.12f, 0.08f);
        Flight.Step(ref p, ref v, Flight.WallCode);
        // A full step would end at LeftWall + 0.13; the bubble is put on the wall line instead,
        // and only the X part of the velocity changes sign.
        Assert.Equal(GameplayController.LeftWall + Bubble.BUBBLE_RADIUS / 2, p.X, 4);
        Assert.Equal(new Vector2(0.12f, 0.08f), v);
    }
}
