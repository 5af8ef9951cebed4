using BlockPuzzle;
using Vantiro.Engine;

namespace Vantiro.BlockPuzzle.Tests.Scene;

/// <summary>A round played with the keys alone.</summary>
public class KeyboardTests
{
    private static KeyboardPlay Keys(GameHost g) => g.Game.GetComponent<KeyboardPlay>()!;

    private static void Press(GameHost g, Key key, int times = 1)
    {
        for (var i = 0; i < times; i++) g.Host.PressKey(key);
    }

    [Fact]
    public void A_whole_round_is_played_with_the_keys_from_the_first_drop_to_the_next_round()
    {
        using var g = new GameHost();
        // The line of three can only finish row 7; after that single holes are left, where no square fits.
        g.Paint(".#######/#.######/##.#####/####.###/#####.##/######.#/#######./...#####");
        g.Deal(10, 3, 10);

        Press(g, Key.Right);                          // the first key picks the first slot
        Assert.Equal(0, Keys(g).selectedSlot);
        Assert.True(Keys(g).slotMarker!.ActiveSelf);
        Press(g, Key.Right);
        Assert.Equal(1, Keys(g).selectedSlot);
        Press(g, Key.Enter);                          // lifted onto the board, over filled cells: nothing previewed
        Assert.True(Keys(g).holding);
        Assert.Equal(3, g.Game.currentShape!.ShapeID);
        Assert.Empty(g.Game.highlightingBlocks);
        Press(g, Key.Enter);                          // no spot here: it stays up
        Assert.True(Keys(g).holding);

        Press(g, Key.Down, 9);                        // clamped to the board
        Press(g, Key.Left, 9);
        Assert.Equal((7, 0), (Keys(g).cursorRow, Keys(g).cursorColumn));
        Assert.Equal(3, g.Game.highlightingBlocks.Count);
        Assert.All(g.Game.Board.RowCells(7), c => Assert.True(c.IsLineHinted));
        Press(g, Key.Enter);
        g.Host.Advance(0.8f);

        Assert.False(Keys(g).holding);
        Assert.Equal((1, 13), (g.Game.MoveCount, ScoreManager.Current!.Score));
        Assert.All(g.Game.Board.RowCells(7), c => Assert.False(c.isFilled));

        g.Host.Advance(2.2f);                         // the squares fit nowhere: the rescue is offered
        Assert.Equal("Rescue", g.Top);
        var nav = g.Stack.navigator!;                 // the window's buttons take the keys now, not the board
        var rescue = g.Stack.PeekWindow()!.GetComponent<Rescue>()!;
        Press(g, Key.Enter);                          // an Enter meant for the board only shows the focus
        Assert.Same(rescue.btnCoins, nav.Focus);
        Assert.Equal("Rescue", g.Top);
        Assert.Null(g.Game.currentShape);
        Press(g, Key.Down);                           // the video button is dimmed: "No thanks" is next
        Assert.Same(rescue.btnClose, nav.Focus);
        Press(g, Key.Enter);
        g.Host.Advance(0.5f);
        Assert.Equal(["GamePlay", "GameOver", "RedeemPoints"], g.StackNames);
        Assert.Equal([13], g.Redeems);

        g.Host.Advance(5f);                           // replay is usable once the answer has been shown
        var over = g.Game.gameOverScreen!.GetComponent<GameOver>()!;
        Press(g, Key.Tab);
        Press(g, Key.Up);
        Assert.Same(over.btn_replayButton, nav.Focus);
        Press(g, Key.Enter);                          // a new round
        g.Host.Advance(1.5f);
        Assert.Equal(["GamePlay"], g.StackNames);
        Assert.DoesNotContain(g.Game.blockGrid, b => b.isFilled);
        Assert.False(nav.Enabled);
        Press(g, Key.Up);                             // the keys play the new round at once
        Assert.True(Keys(g).holding);
    }

    [Fact]
    public void On_the_board_Enter_and_the_arrows_never_reach_the_screen_buttons()
    {
        using var g = new GameHost();
        Press(g, Key.Tab);
        Press(g, Key.Right);
        Press(g, Key.Enter);                          // lifted
        Assert.True(Keys(g).holding);
        Press(g, Key.Enter);                          // dropped in the middle of the empty board
        g.Host.Advance(0.5f);
        Assert.Equal(1, g.Game.MoveCount);
        Assert.Equal(["GamePlay"], g.StackNames);     // neither the pause nor the shop button was pressed
        Assert.Null(g.Stack.navigator!.Focus);
    }

    [Fact]
    public void Escape_puts_a_held_shape_back_and_only_the_next_one_opens_the_pause_window()
    {
        using var g = new GameHost();
        g.Deal(9);
        Press(g, Key.Up);
        var shape = g.Game.currentShape!;
        Press(g, Key.Right);
        Assert.NotEmpty(g.Game.highlightingBlocks);

        g.Host.Back();
        g.Host.Advance(0.7f);
        Assert.False(Keys(g).holding);
        Assert.Null(g.Game.currentShape);
        Assert.Empty(g.Game.highlightingBlocks);
        Assert.Equal(shape.trayScale, shape.Transform.LocalScale.X, 3);
        Assert.Equal("GamePlay", g.Top);
        Assert.Equal(0, g.Game.MoveCount);

        g.Host.Back();
        Assert.Equal("Paused", g.Top);
        Press(g, Key.Up);                             // the pause window keeps the keys
        Assert.False(Keys(g).holding);
    }

    [Fact]
    public void A_shape_held_with_the_keys_when_the_time_runs_out_goes_back_to_its_slot()
    {
        using var g = new GameHost(GameMode.TIMED);
        g.Game.MaxAllowedRescuePerGame = 0;
        Press(g, Key.Up);
        var shape = g.Game.currentShape!;
        g.Game.timeSlider!.timeRemaining = 0.05f;
        g.Host.Advance(2.8f);

        Assert.Equal("GameOver", g.Top);
        Assert.False(Keys(g).holding);
        Assert.Null(g.Game.currentShape);
        Assert.Equal(shape.trayScale, shape.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_keys_leave_a_shape_the_pointer_holds_alone_and_the_pointer_leaves_theirs()
    {
        using var g = new GameHost();
        g.Deal(0, 9);
        g.Drop(0, row: 3, column: 3, release: false);  // the pointer holds the single cell
        Press(g, Key.Right);
        Press(g, Key.Enter);
        Assert.False(Keys(g).holding);
        g.Host.PointerUp();
        g.Host.Advance(0.5f);
        Assert.Equal(1, g.Game.MoveCount);

        Press(g, Key.Up);                              // the keys hold the square; a click and release change nothing
        var held = g.Game.currentShape!;
        g.Host.Click(100, 1012);
        Assert.Same(held, g.Game.currentShape);
        Assert.True(Keys(g).holding);
    }
}
