/*
 * Runs the game scene in a GameHost with simulated time and checks what follows when a round can't
 * go on: alert, rescue window, game-over window, redeem of the points and the way out of the
 * scene. A test prepares board, tray and counters, triggers the event with a drop, a back key or a
 * direct call, then moves time with Step (one frame) or Advance (seconds) before it reads the
 * window stack. The host's Answer has to be set before the round ends, as the redeem starts then.
 * State that must outlive a host goes through a preference store shared between hosts.
 */
using BlockPuzzle;
using Vantiro.Engine;
using Vantiro.Engine.Scenes;
using Vantiro.Engine.Storage;
using Vantiro.Engine.UI;

namespace Vantiro.BlockPuzzle.Tests.Scene;

/// <summary>Bombs from real moves, the ways a round ends, the rescue allowance and the restore of a saved round.</summary>
public class EndingTests
{
    /// <summary>From now on the tray is refilled with this shape only.</summary>
    private static void DealOnly(GameHost g, int id)
    {
        // The pool is changed in place, so shapes already in the tray stay as dealt and the change
        // shows at the next refill. With a hundred entries of one id, whichever entry is drawn
        // gives that shape.
        var pool = g.Tray.shapeBlockProbabilityPool;
        pool.Clear();
        pool.AddRange(Enumerable.Repeat(id, 100));
    }

    [Fact]
    public void Bombs_come_from_real_moves_and_count_down_with_the_moves_after_them()
    {
        using var g = new GameHost(GameMode.BLAST);
        g.Deal(0, 0, 0);
        // The test makes six drops and the deal covers three, so the refills have to be single
        // cells too.
        DealOnly(g, 0);
        // Five cells leave row 7 three short of the eight it needs, so no line breaks and the row
        // stays open for a bomb.
        for (var c = 0; c < 5; c++)
        {
            g.Drop(0, row: 7, column: c);
            g.Host.Advance(0.8f);
        }

        Assert.Equal(5, g.Game.MoveCount);
        var bomb = Assert.Single(g.Game.blockGrid, b => b.isBomb);
        Assert.Equal(7, bomb.rowID);                 // the only row with a filled cell and two or more empty ones
        Assert.Equal("9", bomb.txtCounter!.Value);

        // Move 6 adds no bomb; it just takes the counter from 9 to 8.
        g.Drop(0, row: 0, column: 0);
        g.Host.Advance(0.8f);
        Assert.Equal(8, bomb.bombCounter);
        Assert.Single(g.Game.blockGrid, b => b.isBomb);
    }

    /// <summary>
    /// The bomb is placed after the drop, so the search for a remaining fit has to treat the bomb's
    /// cell as taken. After the drop row 0 is the one row with two empty cells, and a bomb in
    /// either of them destroys the domino's spot.
    /// </summary>
    [Theory]
    [InlineData(GameMode.BLAST)]
    [InlineData(GameMode.CHALLENGE)]
    public void A_bomb_that_takes_the_last_spot_where_a_shape_fits_ends_the_round(GameMode mode)
    {
        using var g = new GameHost(mode);
        // After the single cell goes to (0,5) only (0,6)-(0,7) takes the domino; the hole at (1,5) keeps column 5 open.
        g.Paint("#####.../#####.##/########/########/########/########/########/########");
        g.Deal(0, 1);
        DealOnly(g, 10);                             // the 3 × 3 square fits nowhere
        // The drop raises the count from 4 to 5, a move on which a bomb is due.
        g.Game.MoveCount = 4;

        g.Drop(0, row: 0, column: 5);                // move 5 places a bomb
        // The alert is still hidden at 0.5 s, the bomb is there by 0.7 s and the alert shows by
        // 1.3 s. An alert at the first check would mean the round had ended before the bomb was
        // placed.
        g.Host.Advance(0.5f);
        Assert.False(GamePlayUI.Current!.alertWindow!.ActiveSelf);
        g.Host.Advance(0.2f);
        var bomb = Assert.Single(g.Game.blockGrid, b => b.isBomb);
        Assert.Equal(0, bomb.rowID);

        g.Host.Advance(0.6f);
        Assert.True(GamePlayUI.Current.alertWindow.ActiveSelf);
        Assert.Equal("No more moves!", GamePlayUI.Current.alertText!.Value);
        g.Host.Advance(1.6f);
        Assert.Equal("Rescue", g.Top);
    }

    /// <summary>
    /// Counters at 0 and 1 gain 4 and then lose 1 with all the others, so 0 becomes 3 and 1 becomes
    /// 4, while 2 becomes 1 and 7 becomes 6. The bomb at 2 marks the boundary: it gets no raise.
    /// </summary>
    [Fact]
    public void The_bomb_rescue_raises_the_counters_near_zero_and_counts_every_bomb_down_once()
    {
        using var g = new GameHost(GameMode.BLAST);
        var cells = new[] { g.Cell(0, 0), g.Cell(2, 3), g.Cell(4, 4), g.Cell(7, 7) };
        int[] start = [1, 2, 3, 8];
        for (var i = 0; i < cells.Length; i++) cells[i].ConvertToBomb(start[i]);
        g.Game.MoveCount = 1;                        // no new bomb after this countdown

        // Called without a drop, so the countdown runs exactly once and no placed shape or broken
        // line changes the board.
        g.Game.UpdateBlockCount();                   // 0, 1, 2, 7: the first one goes off
        Assert.Equal([0, 1, 2, 7], cells.Select(c => c.bombCounter));
        g.Host.Advance(2.2f);
        Assert.Equal("Rescue", g.Top);
        Assert.Equal(GameOverReason.BOMB_COUNTER_ZERO, GamePlayUI.Current!.currentGameOverReson);

        // Added to the 100 coins the host starts with, this gives 200, enough for one rescue.
        CurrencyManager.Instance.AddCoinBalance(100);
        g.Stack.PeekWindow()!.GetComponent<Rescue>()!.OnCoinsButtonPressed();
        g.Host.Advance(0.7f);

        Assert.Equal("GamePlay", g.Top);
        Assert.Equal([3, 4, 1, 6], cells.Select(c => c.bombCounter));
        // The labels are checked apart from the numbers, since a raised counter could still show
        // its old text.
        Assert.Equal(["3", "4", "1", "6"], cells.Select(c => c.txtCounter!.Value));
        Assert.All(cells, c => Assert.True(c.isBomb));
        Assert.Equal(0, ScoreManager.Current!.Score);          // no lines broken by a bomb rescue
        Assert.False(g.Game.IsRoundOver);
    }

    /// <summary>
    /// Running out of time differs from a tray that fits nowhere: with an allowance of 0 the alert
    /// still comes first and the rescue window alone is skipped. The score stays 0, so no redeem
    /// window covers GameOver.
    /// </summary>
    [Fact]
    public void Running_out_of_time_with_no_rescue_allowed_still_shows_the_alert_then_ends_the_round()
    {
        using var g = new GameHost(GameMode.TIMED);
        g.Game.MaxAllowedRescuePerGame = 0;
        // This little time runs out early in the 0.7 s below, which is long enough for the alert
        // to appear and too short for it to end.
        g.Game.timeSlider!.timeRemaining = 0.05f;

        g.Host.Advance(0.7f);
        Assert.Equal("Time's up!", GamePlayUI.Current!.alertText!.Value);
        Assert.Equal("GamePlay", g.Top);
        g.Host.Advance(1.6f);

        Assert.Equal("GameOver", g.Top);
        Assert.DoesNotContain("Rescue", g.StackNames);
        Assert.True(g.Game.IsRoundOver);
    }

    /// <summary>
    /// The round ends at once when the rescues done have reached the allowance, as with 1 of 1. A
    /// negative allowance has to be handled before that comparison: 5 is more than -1, yet the
    /// rescue must still be offered.
    /// </summary>
    [Theory]
    // allowance, rescues already paid, the window on top one frame after the dead end, and after the alert
    [InlineData(0, 0, "GameOver", "GameOver")]
    [InlineData(1, 1, "GameOver", "GameOver")]
    [InlineData(1, 0, "GamePlay", "Rescue")]
    [InlineData(-1, 5, "GamePlay", "Rescue")]     // no limit: the 2 s alert always comes first
    public void The_rescue_allowance_decides_between_the_alert_and_an_end_at_once(int allowed, int done, string atOnce, string after)
    {
        using var g = new GameHost();
        g.Game.MaxAllowedRescuePerGame = allowed;
        g.Game.TotalRescueDone = done;

        // Reports the dead end directly, so the board need not be blocked for it.
        g.Game.OnUnableToPlaceShape();
        g.Host.Step();
        Assert.Equal(atOnce, g.Top);
        g.Host.Advance(2.2f);
        Assert.Equal(after, g.Top);
    }

    [Fact]
    public void Without_a_limit_a_paid_rescue_can_follow_another()
    {
        using var g = new GameHost();
        g.Game.MaxAllowedRescuePerGame = -1;
        CurrencyManager.Instance.AddCoinBalance(300);   // 400
        // Each pass pays one rescue, and the two together use up the 400 coins, so the final
        // balance of 0 shows that both were charged.
        for (var i = 1; i <= 2; i++)
        {
            g.Game.OnUnableToPlaceShape();
            g.Host.Advance(2.2f);
            Assert.Equal("Rescue", g.Top);
            g.Stack.PeekWindow()!.GetComponent<Rescue>()!.OnCoinsButtonPressed();
            g.Host.Advance(1.5f);
            Assert.Equal(i, g.Game.TotalRescueDone);
        }
        Assert.Equal(0, CurrencyManager.Instance.coinBalance);
        Assert.Equal("GamePlay", g.Top);
    }

    /// <summary>
    /// Closing the rescue window with the back key counts as refusing it: the window leaves the
    /// stack, the 25 points are redeemed and no rescue is counted.
    /// </summary>
    [Fact]
    public void The_back_key_on_the_rescue_window_discards_it_and_ends_the_round()
    {
        using var g = new GameHost();
        ScoreManager.Current!.AddScore(25, false);
        g.Game.OnUnableToPlaceShape();
        g.Host.Advance(2.2f);
        Assert.Equal("Rescue", g.Top);

        g.Host.Back();
        g.Host.Advance(0.3f);

        Assert.Equal(["GamePlay", "GameOver", "RedeemPoints"], g.StackNames);
        Assert.Equal([25], g.Redeems);
        Assert.Equal(0, g.Game.TotalRescueDone);
    }

    [Fact]
    public void An_answer_after_the_player_went_home_shows_over_the_next_round_without_taking_its_back_key()
    {
        using var g = new GameHost();
        // With null the host gives no answer by itself, and the redeem stays pending until the
        // test calls Hub.Answer.
        g.Answer = null;
        ScoreManager.Current!.AddScore(50, false);
        g.Game.MaxAllowedRescuePerGame = 0;
        g.Game.OnUnableToPlaceShape();
        g.Host.Step();
        g.Game.gameOverScreen!.GetComponent<GameOver>()!.OnHomeButtonPressed();
        g.Host.Advance(1.5f);
        Assert.Equal(["GamePlay"], g.StackNames);
        // The painted cell marks this round, so the last assertion can tell it from another one
        // started by the late answer.
        g.Paint("#");                                   // the new round is under way

        g.Hub.Answer(true, "Done", "S001");
        g.Host.Step();
        Assert.Contains("Redeem 50 Points :  Success : Done", g.Host.ScreenTexts());
        // The result is visible as text but has no entry on the window stack, and time isn't
        // frozen. That is why the next back key opens the pause window rather than closing the
        // message.
        Assert.Equal(["GamePlay"], g.StackNames);
        Assert.Equal(1f, Time.TimeScale);
        g.Host.Advance(3.5f);
        Assert.DoesNotContain("Redeem 50 Points :  Success : Done", g.Host.ScreenTexts());

        g.Host.Back();
        Assert.Equal(["GamePlay", "Paused"], g.StackNames);
        Assert.True(g.Cell(0, 0).isFilled);             // still the same round
    }

    /// <summary>
    /// Ten rows of nine cells, unlike the 8 × 8 board of a fresh round, so a restore has to take
    /// the size from the save. A -1 is a cell without a block. Both bombs sit on such cells and are
    /// described by PlacedBombs alone.
    /// </summary>
    private const string ChallengeSave =
        "<BoardData><ModeName>CHALLENGE</ModeName><BlockData>" +
        "<Row>0,1,2,3,4,5,6,-1,-1</Row><Row>-1,-1,-1,-1,-1,-1,-1,-1,-1</Row><Row>-1,-1,-1,-1,-1,-1,-1,-1,-1</Row>" +
        "<Row>-1,-1,-1,-1,-1,-1,-1,-1,-1</Row><Row>-1,-1,-1,-1,-1,-1,-1,-1,-1</Row><Row>-1,-1,-1,-1,-1,-1,-1,-1,-1</Row>" +
        "<Row>-1,-1,-1,-1,-1,-1,-1,-1,-1</Row><Row>-1,-1,-1,-1,-1,-1,-1,-1,-1</Row><Row>-1,-1,-1,-1,-1,-1,-1,-1,-1</Row>" +
        "<Row>23,23,23,-1,-1,-1,-1,-1,-1</Row></BlockData>" +
        "<ShapeInfo>23,-1,5</ShapeInfo><Score>250</Score><TotalRescueDone>1</TotalRescueDone><TotalFreeRescueDone>2</TotalFreeRescueDone>" +
        "<PlacedBombs><Bomb rowID=\"9\" columnID=\"8\" bombCounter=\"4\" /><Bomb rowID=\"0\" columnID=\"7\" bombCounter=\"1\" /></PlacedBombs>" +
        "<RemainingTime>42</RemainingTime><MovesCount>17</MovesCount></BoardData>";

    [Fact]
    public void A_restored_challenge_round_of_another_size_brings_back_bombs_moves_rescues_and_time_and_survives_a_kill()
    {
        // All the hosts below share this store, which makes each new host act as another start of
        // the app.
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("GameProgressCHALLENGE", ChallengeSave);

        for (var start = 0; start < 2; start++)     // the second start comes after a kill: nothing was saved in between
        {
            using var g = new GameHost(GameMode.CHALLENGE, prefs);
            var gen = GameBoardGenerator.Current!;
            Assert.Equal((10, 9, 90), (gen.TotalRows, gen.TotalColumns, g.Game.blockGrid.Count));
            Assert.Equal([0, 1, 2, 3, 4, 5, 6, -1, -1], Enumerable.Range(0, 9).Select(c => g.Cell(0, c).blockID));
            Assert.Equal(23, g.Cell(9, 2).blockID);
            Assert.Equal(("4", "1"), (g.Cell(9, 8).txtCounter!.Value, g.Cell(0, 7).txtCounter!.Value));
            Assert.Equal(2, g.Game.blockGrid.Count(b => b.isBomb));
            Assert.Equal((17, 1, 2), (g.Game.MoveCount, g.Game.TotalRescueDone, g.Game.TotalFreeRescueDone));
            Assert.InRange(g.Game.timeSlider!.timeRemaining, 40f, 41.5f);   // 42 less the second and a bit since the start
            Assert.Equal((250, "250"), (ScoreManager.Current!.Score, ScoreManager.Current.txtScore!.Value));
            Assert.Equal(23, BlockShapeSpawner.ShapeIn(g.Tray.ShapeContainers[0])!.ShapeID);
            // Reading a save must not remove it, or a kill before the next save would lose the
            // round.
            Assert.True(prefs.HasKey("GameProgressCHALLENGE"));
        }

        using (var g = new GameHost(GameMode.CHALLENGE, prefs))
        {
            g.Game.MaxAllowedRescuePerGame = 0;
            g.Game.OnUnableToPlaceShape();
            g.Host.Step();
            Assert.Equal([250], g.Redeems);
            Assert.False(prefs.HasKey("GameProgressCHALLENGE"));             // the round ended: it is gone
        }
        // 64 empty cells are a fresh 8 × 8 board. The saved round has 90 cells with ten blocks and
        // two bombs, so it would leave at least 78.
        using (var g = new GameHost(GameMode.CHALLENGE, prefs))
            Assert.Equal(64, g.Game.blockGrid.Count(b => !b.isFilled));
    }

    /// <summary>
    /// On this way out the result text has no "Success : " in front of the message, unlike after a
    /// normal game over. An ordinary refusal such as E001 still leads to the menu; E002 erases the
    /// store and leads to the login scene.
    /// </summary>
    [Theory]
    // server answer, code, result text, scene reached, store erased
    [InlineData("Done", "S001", "Redeem 120 Points :  Done", "GameMenu", false)]
    [InlineData("Daily limit reached", "E001", "Redeem 120 Points :  Daily limit reached", "GameMenu", false)]
    [InlineData("Session expired", "E002", "Redeem 120 Points :  Session expired", "Vantiro-Main", true)]
    public void Leaving_from_the_pause_screen_shows_the_answer_and_leaves_for_the_menu_or_signs_out(
        string message, string code, string text, string scene, bool erased)
    {
        using var g = new GameHost();
        g.Answer = (message, code);
        ScoreManager.Current!.AddScore(120, false);
        g.Host.Back();
        g.Stack.PeekWindow()!.GetComponent<PausedScreen>()!.OnExitGame();
        g.Host.Step();

        Assert.Equal([120], g.Redeems);
        Assert.Equal(text, g.Stack.PeekWindow()!.GetComponent<RedeemPoints>()!.redeemPoints!.Value);
        // The result stays for 3 s: the scene is unchanged at 2.8 s and has been left by 3.3 s.
        g.Host.Advance(2.8f);
        Assert.Equal(BlockPuzzleScenes.GameSceneName, SceneManager.ActiveSceneName);
        g.Host.Advance(0.5f);

        Assert.Equal(scene, SceneManager.ActiveSceneName);
        Assert.Equal(1, g.BannersDestroyed);
        Assert.Equal(erased, !GameHost.Prefs.HasKey("coinBalance"));
    }

    [Theory]
    // left through the pause window's exit, points on the board
    [InlineData(false, 120)]
    [InlineData(true, 120)]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    public void While_a_slow_redeem_is_pending_the_game_over_window_says_the_points_are_on_their_way(bool fromPause, int score)
    {
        const string sending = "Sending your score…";
        using var g = new GameHost();
        g.Answer = null;
        if (score > 0) ScoreManager.Current!.AddScore(score, false);
        if (fromPause)
        {
            g.Host.Back();
            g.Stack.PeekWindow()!.GetComponent<PausedScreen>()!.OnExitGame();
        }
        else g.Game.OnGameOver();
        g.Host.Step();
        // Found by name and not taken from the top, because leaving through the pause window with
        // 0 points puts the result window above it.
        var over = g.Stack.WindowStack.First(w => w.Name == "GameOver").GetComponent<GameOver>()!;
        if (score == 0)
        {
            // Nothing is sent, so nothing is said to be on its way.
            Assert.False(over.IsSending);
            Assert.DoesNotContain(sending, g.Host.ScreenTexts());
            return;
        }

        Assert.True(over.IsSending);
        Assert.Contains(sending, g.Host.ScreenTexts());
        // ToList takes a snapshot now. A lazy query would read the buttons again at the comparison
        // 6 s later and would match whatever had happened to them.
        var buttons = over.Object.GetComponentsInChildren<Button>().Select(b => (b.Object.Name, b.Interactable)).ToList();
        var dots = over.sendingStatus!.GetComponent<SendingDots>()!.dots;
        var before = dots.Select(d => d.Alpha).ToList();
        g.Host.Advance(0.3f);
        Assert.NotEqual(before, dots.Select(d => d.Alpha).ToList());    // the indicator moves
        g.Host.Advance(5.7f);
        Assert.True(over.IsSending);
        Assert.Equal(buttons, over.Object.GetComponentsInChildren<Button>().Select(b => (b.Object.Name, b.Interactable)).ToList());

        g.Hub.Answer(true, "Done", "S001");
        g.Host.Step();
        Assert.False(over.IsSending);
        Assert.DoesNotContain(sending, g.Host.ScreenTexts());
        // Only the start is compared, since the two ways out word the rest differently: "Success :
        // Done" after a game over, "Done" after the pause exit.
        Assert.StartsWith("Redeem 120 Points :  ", g.Stack.PeekWindow()!.GetComponent<RedeemPoints>()!.redeemPoints!.Value);
    }

    /// <summary>
    /// Until the answer comes, neither back nor home may change the window stack. Otherwise a new
    /// round could begin and the late answer would then throw the player out of it to the menu.
    /// </summary>
    [Fact]
    public void While_the_pause_exit_waits_for_a_slow_answer_back_and_home_do_not_start_a_round_the_answer_then_ends()
    {
        using var g = new GameHost();
        g.Answer = null;
        ScoreManager.Current!.AddScore(120, false);
        g.Paint("#");
        g.Host.Back();
        g.Stack.PeekWindow()!.GetComponent<PausedScreen>()!.OnExitGame();
        g.Host.Step();
        var waiting = g.StackNames;
        Assert.Equal(["GamePlay", "Paused", "GameOver"], waiting);

        g.Host.Advance(2f);
        g.Host.Back();                                  // the points are on their way: nothing to go back to
        g.Host.Advance(0.5f);
        g.Stack.PeekWindow()!.GetComponent<GameOver>()!.OnHomeButtonPressed();
        g.Host.Advance(0.5f);
        Assert.Equal(waiting, g.StackNames);
        // The painted cell shows that the board was not replaced under an unchanged stack.
        Assert.True(g.Cell(0, 0).isFilled);

        g.Hub.Answer(true, "Done", "S001");
        g.Host.Step();
        Assert.Equal("Redeem 120 Points :  Done", g.Stack.PeekWindow()!.GetComponent<RedeemPoints>()!.redeemPoints!.Value);
        g.Host.Back();                                  // nor during the result's 3 s
        g.Host.Step();
        Assert.Equal("RedeemPoints", g.Top);
        g.Host.Advance(3.5f);
        Assert.Equal("GameMenu", SceneManager.ActiveSceneName);
        // A single entry: the extra key presses did not send the points a second time.
        Assert.Equal([120], g.Redeems);
    }

    [Fact]
    public void A_back_key_during_the_pause_exits_freeze_leaves_no_closed_input_gate_for_the_next_visit()
    {
        using var g = new GameHost();
        ScoreManager.Current!.AddScore(40, false);
        g.Host.Back();
        // Longer than the 0.25 s in which a second back key is ignored, so the gate is open again
        // before the freeze begins.
        g.Host.Advance(0.5f);
        g.Stack.PeekWindow()!.GetComponent<PausedScreen>()!.OnExitGame();
        g.Host.Step();
        g.Host.Advance(1f);
        g.Host.Back();                                  // time is frozen: the gate it closes would stay closed
        g.Host.Advance(3f);
        Assert.Equal("GameMenu", SceneManager.ActiveSceneName);

        // The scene is loaded again in the same host, so a gate left closed by the earlier visit
        // would still swallow the back key below.
        g.Host.LoadScene(BlockPuzzleScenes.GameSceneName);
        g.Host.Advance(1.2f);
        g.Host.Back();
        g.Host.Step();
        Assert.Equal(["GamePlay", "Paused"], g.StackNames);
    }
    [Fact]
    public void Opened_without_the_hubs_services_a_redeem_fails_as_the_server_client_fails_with_a_log_line()
    {
        using var g = new GameHost();
        // Replaced after the host is built and before the round ends, so the redeem goes through
        // this hub and not through the host's Answer.
        VantiroMain.GameHub.Current = new VantiroMain.HubServices();   // the real hub, but no server client in this scene
        // Announced before the failure happens, because the redeem is expected to log this error.
        g.Host.ExpectErrors("no server client to redeem with");
        ScoreManager.Current!.AddScore(50, false);
        g.Game.MaxAllowedRescuePerGame = 0;
        g.Game.OnUnableToPlaceShape();
        g.Host.Advance(0.5f);

        Assert.Equal("RedeemPoints", g.Top);
        Assert.Equal("Redeem 50 Points :  Something went wrong", g.Stack.PeekWindow()!.GetComponent<RedeemPoints>()!.redeemPoints!.Value);
    }
}
