/*
 * Plays rounds of the block puzzle in a headless host and checks board, tray, score, coins and
 * window stack after each step. A test builds a GameHost, fills the board with Paint and the tray
 * with Deal, moves shapes with Drop and then advances game time, because line checks, refills,
 * pop-ups and windows come later than the action that causes them. Paint reads rows from the top,
 * parted by '/', with '#' for a filled cell and '.' for an empty one.
 */
using System.Numerics;
using BlockPuzzle;
using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace Vantiro.BlockPuzzle.Tests.Scene;

public class RoundTests
{
    [Fact]
    public void The_scene_opens_on_a_classic_round_with_a_centred_board_and_a_full_tray()
    {
        using var g = new GameHost();

        Assert.Equal(["GamePlay"], g.StackNames);
        Assert.Equal(64, g.Game.blockGrid.Count);
        // The grid runs row by row, so its first eight entries are row 0. Cell centres lie 110
        // units apart: x = -385 + 110 × column and y = 385 - 110 × row, which puts (7,7) at (385,
        // -385) and the middle of the board at the origin.
        Assert.Equal([0, 0, 0, 0, 0, 0, 0, 0], g.Game.blockGrid.Take(8).Select(b => b.rowID));
        Assert.Equal(new Vector2(-385, 385), g.Cell(0, 0).Object.RectTransform.AnchoredPosition);
        Assert.Equal(new Vector2(385, -385), g.Cell(7, 7).Object.RectTransform.AnchoredPosition);
        Assert.Equal("Block-7-7", g.Cell(7, 7).Object.Name);
        Assert.All(g.Tray.ShapeContainers, s => Assert.NotNull(BlockShapeSpawner.ShapeIn(s)));
    }

    [Theory]
    // mode, whether its clock runs
    [InlineData(GameMode.CLASSIC, false)]
    [InlineData(GameMode.BLAST, false)]
    [InlineData(GameMode.TIMED, true)]
    public void Only_the_timer_modes_have_a_clock_so_a_classic_round_outlasts_a_minute(GameMode mode, bool ticks)
    {
        using var g = new GameHost(mode);
        g.Host.Advance(65f);

        var timer = g.Game.timeSlider!;
        // After 65 s a running clock is well below 59, while a stopped one must still read 59 or
        // more.
        Assert.Equal(ticks, timer.timeRemaining < 59f);
        Assert.Equal(ticks, GamePlayUI.Current!.alertWindow!.ActiveSelf || g.Top != "GamePlay");
    }

    [Fact]
    public void Dropping_a_line_of_three_that_completes_a_row_scores_13_and_breaks_the_row()
    {
        using var g = new GameHost();
        g.Paint("#####");
        g.Deal(3, 0, 0);

        // Shape 3 is a flat line of three, so from column 5 it covers columns 5 to 7. The pointer
        // stays down, which lets the preview be read before the shape is placed.
        g.Drop(0, row: 0, column: 5, release: false);
        Assert.Equal(3, g.Game.highlightingBlocks.Count);
        Assert.Equal(0.5f, g.Cell(0, 6).blockImage!.Color.A);
        g.Host.PointerUp();
        g.Host.Advance(1.5f);

        // 3 points for the three placed cells and 10 for the one broken line.
        Assert.Equal(13, ScoreManager.Current!.Score);
        Assert.Equal("13", ScoreManager.Current.txtScore!.Value);
        Assert.All(Enumerable.Range(0, 8), c => Assert.False(g.Cell(0, c).isFilled));
        Assert.Equal(1, g.Game.MoveCount);
        // Classic: the other two shapes closed up, nothing new dealt.
        Assert.NotNull(BlockShapeSpawner.ShapeIn(g.Tray.ShapeContainers[1]));
        Assert.Null(BlockShapeSpawner.ShapeIn(g.Tray.ShapeContainers[2]));
    }

    /// <summary>
    /// The first drop's fit check falls due after the second drop has taken the last shape and
    /// before the refill. An empty tray holds no shape that fits, yet it must not count as out of
    /// moves, or the alert would be up at the end.
    /// </summary>
    [Fact]
    public void Placing_the_last_shape_right_after_another_is_no_dead_end_while_the_refill_is_due()
    {
        using var g = new GameHost();
        g.Deal(0, 0);
        g.Drop(0, row: 7, column: 0);
        g.Host.Advance(0.15f);              // this drop's check is done; its fit check is due at 0.3 s
        g.Drop(0, row: 7, column: 7);        // the last shape: the tray is empty until this drop's refill
        g.Host.Advance(2.5f);

        Assert.False(GamePlayUI.Current!.alertWindow!.ActiveSelf);
        Assert.Equal(["GamePlay"], g.StackNames);
        Assert.All(g.Tray.ShapeContainers, s => Assert.NotNull(BlockShapeSpawner.ShapeIn(s)));
    }

    [Fact]
    public void A_second_break_and_deal_show_again_the_effect_and_the_shape_the_first_made()
    {
        using var g = new GameHost();
        g.Paint("#######.");
        g.Deal(0);
        var first = BlockShapeSpawner.ShapeIn(g.Tray.ShapeContainers[0])!;
        g.Drop(0, row: 0, column: 7);
        g.Host.Advance(2.5f);                       // the row broke and its effects have hidden themselves
        // Finished effects are inactive but stay under their cell, so the search has to include
        // inactive objects.
        var effects = g.Cell(0, 0).Object.GetComponentsInChildren<AutoDestroy>(includeInactive: true);
        Assert.Single(effects);
        Assert.False(effects[0].Object.ActiveSelf);

        g.Paint("#######.");
        g.Deal(0);
        var again = BlockShapeSpawner.ShapeIn(g.Tray.ShapeContainers[0])!;
        Assert.Same(first, again);                  // the placed shape, dealt again as new
        Assert.Equal((0.6f, Vector3.Zero), (again.Transform.LocalScale.X, again.Transform.LocalPosition));
        g.Drop(0, row: 0, column: 7);
        Assert.Equal(2, g.Game.MoveCount);
        g.Host.Advance(0.6f);                       // the sweep: a cell every 0.02 s, two frames each
        // Same and Single together prove that the second break switched the old effect on again
        // instead of adding another under the cell.
        Assert.Same(effects[0], Assert.Single(g.Cell(0, 0).Object.GetComponentsInChildren<AutoDestroy>(includeInactive: true)));
        Assert.True(effects[0].Object.ActiveSelf);
        Assert.DoesNotContain(g.Game.blockGrid.Take(8), b => b.isFilled);
    }

    [Fact]
    public void Two_lines_broken_at_once_flash_and_name_the_combo_in_the_frame_of_the_break()
    {
        using var g = new GameHost();
        // Rows 0 and 1 each lack only column 7. Shape 2 covers two cells, one above the other, so
        // at (0,7) it finishes both rows at once.
        g.Paint("#######./#######.");
        g.Deal(2, 0, 0);
        var show = g.Game.GetComponent<LineBreakShow>()!;

        g.Drop(0, row: 0, column: 7);
        // Stops at the first frame with a score. A fixed Advance could not tell effects shown with
        // the score from effects shown some frames later.
        Assert.True(g.Host.RunUntil(() => ScoreManager.Current!.Score > 0, 1f));

        // The frame that scored the break shows it: two bars, the name, the points and the sound.
        Assert.Equal(2, show.flashes.Count(f => f.Object.ActiveSelf));
        Assert.Equal(("Double!", true), (show.comboText!.Value, show.comboText.Object.ActiveSelf));
        // 2 points for the placed cells and 30 for two lines broken together, where a single line
        // brings 10.
        Assert.Equal("+32", ScoreManager.Current!.txtAnimatedText!.Value);
        Assert.Contains(g.Host.Runtime.Audio.History, h => h.Clip == GameSounds.LineClear2!.Name);
        g.Host.Advance(1.5f);
        Assert.DoesNotContain(show.flashes, f => f.Object.ActiveSelf);
        Assert.False(show.comboText.Object.ActiveSelf);
        Assert.Equal("", show.ComboName(1));
        Assert.Equal("Combo ×6!", show.ComboName(6));
    }

    /// <summary>
    /// With centres 110 units apart, the border between neighbours lies 55 units from a centre: 54
    /// still belongs to (0,0), 56 to the next cell. Left of column 0 there is no neighbour, so at
    /// -56 CellAt returns null.
    /// </summary>
    [Theory]
    // point in cell (0,0)'s local units, the cell found ("" for none)
    [InlineData(0, 0, "0,0")]
    [InlineData(54, -54, "0,0")]     // in the gap, nearer (0,0)
    [InlineData(56, 0, "0,1")]       // past the middle of the gap
    [InlineData(0, -56, "1,0")]
    [InlineData(-56, 0, "")]         // left of the board
    public void The_anchor_finds_the_cell_whose_square_and_half_gap_hold_it(float x, float y, string expected)
    {
        using var g = new GameHost();
        var world = g.Cell(0, 0).Transform.TransformPoint(new Vector3(x, y, 0));
        var cell = g.Game.CellAt(world);
        Assert.Equal(expected, cell == null ? "" : cell.rowID + "," + cell.columnID);
    }

    [Fact]
    public void A_pop_up_right_after_another_is_not_faded_or_hidden_by_the_earlier_one()
    {
        using var g = new GameHost();
        var score = ScoreManager.Current!;
        score.AddScore(3, true);
        g.Host.Advance(0.8f);
        score.AddScore(14, true);
        // The first pop-up began 1.25 s ago, the second 0.45 s ago, and both use the same text and
        // object. Timers left over from the first would by now have faded the text or hidden the
        // object.
        g.Host.Advance(0.45f);                  // past the first one's fade and its hide

        Assert.True(score.scoreAnimator!.ActiveSelf);
        Assert.Equal(("+14", 1f), (score.txtAnimatedText!.Value, score.txtAnimatedText.Alpha));
        g.Host.Advance(1.5f);
        Assert.False(score.scoreAnimator.ActiveSelf);
    }

    [Fact]
    public void A_fading_pop_up_fades_its_outline_with_its_text()
    {
        using var g = new GameHost();
        ScoreManager.Current!.AddScore(13, true);
        g.Host.Advance(0.8f);                   // half way through the fade

        var drawn = g.Host.Draw().Items.ToArray().Single(c => c.Kind == Vantiro.Engine.Drawing.DrawKind.Text && c.Text == "+13");
        Assert.InRange(drawn.Color.A, 0.2f, 0.8f);
        // The outline may have 0.35 of the text's alpha, plus 0.001 for rounding. At a text alpha
        // of 0.5 that allows 0.176, so an outline still at 0.35 would fail.
        Assert.True(drawn.OutlineColor.A <= drawn.Color.A * 0.35f + 1e-3f, "outline alpha " + drawn.OutlineColor.A + " over text alpha " + drawn.Color.A);
    }

    [Fact]
    public void A_drop_off_the_board_or_onto_filled_cells_fails_and_the_shape_flies_back()
    {
        using var g = new GameHost();
        g.Paint("......#");
        g.Deal(3, 0, 0);

        g.DropOffBoard(0);
        g.Drop(0, row: 0, column: 5);        // would cover the filled (0,6)
        g.Drop(0, row: 0, column: 6);        // sticks out of the board
        g.Host.Advance(0.8f);

        // A refused drop leaves no trace: the shape is back in its own container at the tray
        // scale, nothing is scored or counted as a move, and the painted cell is still the only
        // filled one.
        var shape = BlockShapeSpawner.ShapeIn(g.Tray.ShapeContainers[0])!;
        Assert.Equal(3, shape.ShapeID);
        Assert.Equal(0.6f, shape.Transform.LocalScale.X, 3);
        Assert.Equal(0, g.Game.MoveCount);
        Assert.Equal(0, ScoreManager.Current!.Score);
        Assert.Equal(1, g.Game.blockGrid.Count(b => b.isFilled));
    }

    [Fact]
    public void A_shape_picked_up_and_previewed_before_the_last_drop_was_checked_leaves_that_drop_whole()
    {
        using var g = new GameHost();
        g.Paint("#####");
        g.Deal(3, 9);

        g.Drop(0, row: 0, column: 5);                      // finishes row 0 ...
        // No time passes between the drop and this pick-up, so the check of row 0 is still
        // pending. It must not depend on highlightingBlocks, which by now holds the square's four
        // cells.
        g.Drop(1, row: 4, column: 4, release: false);      // ... and the square is over the board within 0.1 s
        Assert.Equal(4, g.Game.highlightingBlocks.Count);
        g.Host.Advance(1f);

        Assert.Equal(13, ScoreManager.Current!.Score);
        Assert.All(Enumerable.Range(0, 8), c => Assert.False(g.Cell(0, c).isFilled));
        Assert.Equal(4, g.Game.highlightingBlocks.Count);  // the square's preview is still there
        g.Host.PointerUp();
        g.Host.Advance(1f);
        Assert.Equal(13 + 4, ScoreManager.Current.Score);
    }

    [Fact]
    public void A_row_and_a_column_at_once_score_34_and_the_shared_cell_is_cleared()
    {
        using var g = new GameHost();
        // Row 7 misses (7,0) and (7,1); column 0 misses (6,0) and (7,0); a 2 × 2 square at (6,0) finishes both.
        g.Paint("#/#/#/#/#/#/./..######");
        g.Deal(9);

        g.Drop(0, row: 6, column: 0);
        g.Host.Advance(1.5f);

        // 4 points for the square and 30 for two lines at once. Cell (7,0) belongs to both lines
        // but adds nothing extra.
        Assert.Equal(34, ScoreManager.Current!.Score);
        Assert.False(g.Cell(7, 0).isFilled);
        Assert.True(g.Cell(6, 1).isFilled); // the square's own cell outside both lines stays
    }

    [Fact]
    public void Out_of_moves_shows_the_alert_offers_the_rescue_and_closing_it_ends_the_round()
    {
        using var g = new GameHost();
        // One hole is left, at (0,7), and shape 1 needs more room than that. Nothing has been
        // dropped, so the test asks for the fit check itself; the alert is up within 0.6 s and the
        // Rescue window within another 1.6 s.
        g.Paint("#######./########/########/########/########/########/########/########");
        g.Deal(1);
        g.Tray.CheckOnBoardShapeStatus();

        g.Host.Advance(0.6f);
        Assert.True(GamePlayUI.Current!.alertWindow!.ActiveSelf);
        Assert.Equal("No more moves!", GamePlayUI.Current.alertText!.Value);
        g.Host.Advance(1.6f);
        Assert.Equal("Rescue", g.Top);

        g.Stack.PeekWindow()!.GetComponent<Rescue>()!.OnCloseButtonPressed();
        g.Host.Advance(0.3f);
        Assert.Equal("GameOver", g.Top);
        Assert.Empty(g.Redeems);                       // a score of 0 is never sent
        // 100 coins at the start and 10 for the finished round, paid even for a score of 0.
        Assert.Equal(110, CurrencyManager.Instance.coinBalance);
        Assert.False(g.Stack.PeekWindow()!.GetComponent<GameOver>()!.btn_replayButton!.Interactable);
    }

    [Fact]
    public void The_coin_rescue_clears_the_middle_lines_and_adds_180_but_150_coins_are_not_enough()
    {
        using var g = new GameHost();
        g.Paint("########/########/########/########/########/########/########/#######.");
        g.Game.OnUnableToPlaceShape();
        g.Host.Advance(2.2f);
        CurrencyManager.Instance.AddCoinBalance(150);   // 250

        g.Stack.PeekWindow()!.GetComponent<Rescue>()!.OnCoinsButtonPressed();
        g.Host.Advance(1.5f);

        // 250 - 200 = 50, as a coin rescue costs 200.
        Assert.Equal(50, CurrencyManager.Instance.coinBalance);
        Assert.Equal(180, ScoreManager.Current!.Score);
        // Rows 2 to 4 and columns 2 to 4 are cleared, probed by one cell of each, and the 180
        // points are for these six lines. Cell (0,0) lies outside them and stays.
        Assert.All(new[] { 2, 3, 4 }, i => Assert.False(g.Cell(i, 0).isFilled || g.Cell(0, i).isFilled));
        Assert.True(g.Cell(0, 0).isFilled);
        Assert.Equal(1, g.Game.TotalRescueDone);

        // The allowance of one is used: the next dead end ends the round at once.
        g.Game.OnUnableToPlaceShape();
        g.Host.Step();
        Assert.Contains("GameOver", g.StackNames);
        Assert.Equal([180], g.Redeems);
    }

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_rescues_for_free_and_a_skipped_one_does_not()
    {
        using var g = new GameHost();
        VantiroMain.GameHub.Current = new VantiroMain.HubServices();   // the hub's own ads manager, not the recorder
        // An ad takes 0.5 s to load and counts as watched after 1 s; the waits of 0.6 s and 1.1 s
        // below each end just past one of these times.
        VantiroMain.HouseAds.LoadDelaySeconds = 0.5f;
        VantiroMain.HouseAds.CountdownSeconds = 1f;
        var services = new SceneObject("Services");
        services.KeepAcrossSceneLoads();
        services.AddComponent<VantiroMain.AdmobManager>();
        g.Paint("########/########/########/########/########/########/########/#######.");
        g.Game.OnUnableToPlaceShape();
        g.Host.Advance(2.2f);
        var rescue = g.Stack.PeekWindow()!.GetComponent<Rescue>()!;
        Assert.False(rescue.btnWatchVideo!.Interactable);   // dimmed until an ad is loaded
        Assert.Equal(0.3f, rescue.btnWatchVideo.Object.GetComponent<CanvasGroup>()!.Alpha);
        g.Host.Advance(0.6f);
        Assert.True(rescue.btnWatchVideo.Interactable);

        // One button both skips and closes the ad, and the time the ad has been up decides: a
        // press at once earns nothing, a press after 1.1 s earns the rescue. The lookup runs anew
        // on each call.
        Button AdButton() => SceneObject.Find("House Ads")!.FindChild("Ad Panel/Card/Close")!.GetComponent<Button>()!;
        g.Host.Click(rescue.btnWatchVideo.Object);
        g.Host.Click(AdButton().Object);                     // skipped at once
        g.Host.Step();
        Assert.Equal("Rescue", g.Top);
        Assert.False(rescue.btnWatchVideo.Interactable);     // the next ad is still loading
        Assert.Equal(0, g.Game.TotalFreeRescueDone);

        g.Host.Advance(0.6f);
        g.Host.Click(rescue.btnWatchVideo.Object);
        g.Host.Advance(1.1f);
        g.Host.Click(AdButton().Object);                     // watched to the end
        g.Host.Advance(1.5f);

        Assert.Equal("GamePlay", g.Top);
        // Free and paid rescues are counted apart. The free one brings the same 180 points and
        // leaves the 100 coins alone.
        Assert.Equal((1, 0), (g.Game.TotalFreeRescueDone, g.Game.TotalRescueDone));
        Assert.Equal(180, ScoreManager.Current!.Score);
        Assert.Equal(100, CurrencyManager.Instance.coinBalance);
    }

    [Fact]
    public void Paying_a_rescue_with_150_coins_fails_and_ends_the_round()
    {
        using var g = new GameHost();
        CurrencyManager.Instance.AddCoinBalance(50);
        // 100 + 50 = 150 coins, less than the price of 200. The failed payment takes nothing and
        // does not return to the offer.
        g.Game.OnUnableToPlaceShape();
        g.Host.Advance(2.2f);

        g.Stack.PeekWindow()!.GetComponent<Rescue>()!.OnCoinsButtonPressed();
        g.Host.Advance(0.3f);

        Assert.Equal("GameOver", g.Top);
        Assert.Equal(160, CurrencyManager.Instance.coinBalance); // 150 kept, plus the round's 10
    }

    [Fact]
    public void Picking_up_a_shape_while_the_basic_help_shows_removes_it_for_good()
    {
        using var g = new GameHost(skipHelp: false);
        Assert.Equal("Help-Classic", g.Top);
        Assert.True(g.Game.isHelpOnScreen);

        var shape = BlockShapeSpawner.ShapeIn(g.Tray.ShapeContainers[0])!;
        // The help is the top window at this moment, so a single press at the shape's place on the
        // screen has to close it.
        var p = Vantiro.Engine.Hosting.HeadlessHost.ScreenCentreOf(shape.Object);
        g.Host.Click(p);
        g.Host.Advance(0.6f);

        Assert.Equal("GamePlay", g.Top);
        Assert.False(g.Game.isHelpOnScreen);
        Assert.Equal(1, GameHost.Prefs.GetInt("isBasicHelpShown"));
    }
}
