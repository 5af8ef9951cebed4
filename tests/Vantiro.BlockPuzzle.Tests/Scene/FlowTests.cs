/*
 * Follows a player through whole visits to the game scene: pausing, leaving, replaying, saving and
 * coming back, along with bombs, help windows, language and music. Each test starts a GameHost in
 * some mode, acts through back keys or the handlers of the window on top, and lets simulated time
 * pass before it checks windows, score and stored keys. Tests about a later visit dispose one host
 * and build another on the same preference store. The redeem result freezes game time while the
 * host's clock goes on, so the waits have to cover the freeze as well.
 */
using BlockPuzzle;
using Vantiro.Engine;
using Vantiro.Engine.Scenes;
using Vantiro.Engine.Storage;
using Vantiro.Engine.UI;

namespace Vantiro.BlockPuzzle.Tests.Scene;

public class FlowTests
{
    [Fact]
    public void Back_opens_the_pause_window_and_closes_it_again_resuming_a_timed_timer()
    {
        using var g = new GameHost(GameMode.TIMED);
        var timer = g.Game.timeSlider!;
        Assert.True(timer.Object.ActiveSelf);

        g.Host.Back();
        Assert.Equal("Paused", g.Top);
        // Read once the pause window is open, so the same value a second later proves that the
        // timer stands still.
        var left = timer.timeRemaining;
        g.Host.Advance(1f);
        Assert.Equal(left, timer.timeRemaining);       // paused

        g.Host.Back();
        // If this second key counted, it would open the pause window again and the stack would not
        // be GamePlay alone.
        g.Host.Back();                                  // within 0.25 s: ignored
        Assert.Equal(["GamePlay"], g.StackNames);
        g.Host.Advance(1f);
        Assert.True(timer.timeRemaining < left - 0.5f); // running again
    }

    /// <summary>
    /// The round starts in BLAST with blocks and 40 points, so the mode, the board and the score
    /// would each show a leftover. Going home gives up the points: no redeem is sent.
    /// </summary>
    [Fact]
    public void Home_on_the_pause_window_starts_a_fresh_classic_round_without_redeeming()
    {
        using var g = new GameHost(GameMode.BLAST);
        g.Paint("###");
        ScoreManager.Current!.AddScore(40, false);

        g.Host.Back();
        g.Stack.PeekWindow()!.GetComponent<PausedScreen>()!.OnHomeButtonPressed();
        g.Host.Advance(1f);

        Assert.Equal(["GamePlay"], g.StackNames);
        Assert.Equal(GameMode.CLASSIC, GameController.gameMode);
        Assert.Equal(0, ScoreManager.Current!.Score);
        Assert.DoesNotContain(g.Game.blockGrid, b => b.isFilled);
        Assert.Empty(g.Redeems);
    }

    /// <summary>
    /// Both a success and a failed connection show their result and then let the player go on; only
    /// the success text gets "Success : " in front.
    /// </summary>
    [Theory]
    // server answer, code, result text
    [InlineData("Done", "S001", "Redeem 120 Points :  Success : Done")]
    [InlineData("No Internet", "400", "Redeem 120 Points :  No Internet")]
    public void Game_over_redeems_shows_the_answer_and_enables_replay_after_the_freeze(string message, string code, string text)
    {
        using var g = new GameHost { };
        g.Answer = (message, code);
        ScoreManager.Current!.AddScore(120, false);
        g.Game.MaxAllowedRescuePerGame = 0;
        g.Game.OnUnableToPlaceShape();
        g.Host.Step();

        Assert.Equal([120], g.Redeems);
        Assert.Equal(text, g.Stack.PeekWindow()!.GetComponent<RedeemPoints>()!.redeemPoints!.Value);
        // The best score is stored for each mode under its own key, here with the 120 points of
        // this round.
        Assert.Equal(120, GameHost.Prefs.GetInt("BestScore_CLASSIC"));
        var gameOver = g.Game.gameOverScreen!.GetComponent<GameOver>()!;
        Assert.False(gameOver.btn_replayButton!.Interactable);
        // At 2.1 s the replay button already works while game time is still frozen; the freeze is
        // over by 4.7 s.
        g.Host.Advance(2.1f);
        Assert.True(gameOver.btn_replayButton.Interactable);
        Assert.Equal(1, g.Interstitials);
        Assert.Equal(0f, Time.TimeScale);
        g.Host.Advance(2.6f);
        Assert.Equal(1f, Time.TimeScale);

        // Replay leaves exactly one game-play screen.
        gameOver.OnReplayButtonPressed();
        g.Host.Advance(1f);
        Assert.Equal(["GamePlay"], g.StackNames);
    }

    [Fact]
    public void An_E002_answer_erases_the_store_and_opens_the_login_scene()
    {
        using var g = new GameHost();
        g.Answer = ("Session expired", "E002");
        ScoreManager.Current!.AddScore(50, false);
        g.Game.MaxAllowedRescuePerGame = 0;
        g.Game.OnUnableToPlaceShape();
        // Slower than the pause exit, which leaves after 3 s in all: here the result's 3 s start
        // when the 2.5 s freeze is over, so the change comes at about 5.5 s.
        g.Host.Advance(5f);
        Assert.Equal(BlockPuzzleScenes.GameSceneName, SceneManager.ActiveSceneName); // 2.5 s frozen + 3 s of game time
        g.Host.Advance(1f);

        Assert.Equal("Vantiro-Main", SceneManager.ActiveSceneName);
        Assert.False(GameHost.Prefs.HasKey("coinBalance"));
        Assert.False(GameHost.Prefs.HasKey("BestScore_CLASSIC"));
    }

    /// <summary>
    /// With 0 points there is nothing to redeem, yet the exit still shows a result window and
    /// leaves after the same 3 s.
    /// </summary>
    [Fact]
    public void Leaving_from_the_pause_screen_with_no_points_sends_nothing_and_returns_to_the_games_list()
    {
        using var g = new GameHost();
        g.Host.Back();
        g.Stack.PeekWindow()!.GetComponent<PausedScreen>()!.OnExitGame();
        g.Host.Step();

        Assert.Equal("Redeem 0 Points :  Not enough redeem Points", g.Stack.PeekWindow()!.GetComponent<RedeemPoints>()!.redeemPoints!.Value);
        Assert.Empty(g.Redeems);
        // Game time stands still from here on; the windows' labels are there all the same.
        Assert.Equal(0f, Time.TimeScale);
        var texts = g.Host.ScreenTexts();
        Assert.All(new[] { "Game Over", "Score", "Best", "Reward", "Replay", "Home", "Redeem" }, t => Assert.Contains(t, texts));
        g.Host.Advance(3.2f);
        Assert.Equal("GameMenu", SceneManager.ActiveSceneName);
        Assert.Equal(1, g.BannersDestroyed);
    }

    [Fact]
    public void A_round_closed_mid_play_is_restored_per_mode()
    {
        var prefs = new MemoryPreferenceStore();
        // Disposing the host ends the first visit; the store is all that carries over to the
        // second.
        using (var g = new GameHost(prefs: prefs))
        {
            g.Paint("##.#");
            g.Deal(3, 7, 1);
            ScoreManager.Current!.AddScore(30, false);
            BlockPuzzleScenes.SaveRunningRound();           // what the app does when it is closed or killed mid-round
        }
        // Written between the two visits, so it would show if loading the CLASSIC round touched
        // the save of another mode.
        prefs.SetString("GameProgressTIMED", "<BoardData><ModeName>TIMED</ModeName></BoardData>");

        using (var g = new GameHost(prefs: prefs))
        {
            Assert.Equal("3,7,1", g.Tray.GetAllOnBoardShapeNames());
            // The gap in column 2 is checked too, so a restore that merely filled the first cells
            // would fail.
            Assert.Equal([true, true, false, true], Enumerable.Range(0, 4).Select(c => g.Cell(0, c).isFilled));
            Assert.Equal((30, "30"), (ScoreManager.Current!.Score, ScoreManager.Current.txtScore!.Value));
            Assert.True(prefs.HasKey("GameProgressCLASSIC"));   // kept until a newer save or the end of the round
            Assert.True(prefs.HasKey("GameProgressTIMED"));   // another mode's save is untouched
        }
    }

    /// <summary>
    /// The exit has two duties: remove a save written earlier in the round, and keep a later save
    /// call from writing it again while the result shows. Without both, the next visit would bring
    /// back points that were already redeemed.
    /// </summary>
    [Theory]
    // points on the board, whether the app is closed while the exit's result shows
    [InlineData(30, false)]
    [InlineData(0, false)]
    [InlineData(30, true)]
    public void A_round_left_through_the_pause_exit_is_not_saved_and_the_next_visit_starts_fresh(int score, bool closedDuringResult)
    {
        var prefs = new MemoryPreferenceStore();
        using (var g = new GameHost(prefs: prefs))
        {
            g.Paint("##.#");
            g.Deal(3, 7, 1);
            if (score > 0) ScoreManager.Current!.AddScore(score, false);
            BlockPuzzleScenes.SaveRunningRound();           // taken earlier in the round: the window lost focus
            g.Host.Back();
            g.Stack.PeekWindow()!.GetComponent<PausedScreen>()!.OnExitGame();
            g.Host.Step();
            BlockPuzzleScenes.SaveRunningRound();           // focus lost, or the app closing, while the result shows
            Assert.False(prefs.HasKey("GameProgressCLASSIC"));
            // When this is skipped, the host is disposed with the result still on screen, as if
            // the app were closed at that moment.
            if (!closedDuringResult)
            {
                g.Host.Advance(3.5f);
                Assert.Equal("GameMenu", SceneManager.ActiveSceneName);
            }
        }

        using (var g = new GameHost(prefs: prefs))
        {
            Assert.DoesNotContain(g.Game.blockGrid, b => b.isFilled);
            Assert.Equal((0, "0"), (ScoreManager.Current!.Score, ScoreManager.Current.txtScore!.Value));
            // Three shapes in the tray, none of the slots at -1: a full new deal.
            Assert.Equal(3, g.Tray.GetAllOnBoardShapeNames().Split(',').Count(id => id != "-1"));
        }
    }

    [Theory]
    // how the round is left after a save taken while it ran (the window lost focus)
    [InlineData("game over, then home")]
    [InlineData("home on the pause window")]
    public void A_round_that_ended_or_was_abandoned_after_a_save_is_not_brought_back(string how)
    {
        using var g = new GameHost();
        g.Paint("##.#");
        ScoreManager.Current!.AddScore(30, false);
        BlockPuzzleScenes.SaveRunningRound();
        g.Host.Advance(0.5f);
        if (how == "game over, then home")
        {
            g.Game.MaxAllowedRescuePerGame = 0;
            g.Game.OnUnableToPlaceShape();
            // Covers the 2.5 s freeze and the 3 s of the result, so home is pressed after both are
            // over.
            g.Host.Advance(6f);
            g.Game.gameOverScreen!.GetComponent<GameOver>()!.OnHomeButtonPressed();
        }
        else
        {
            g.Host.Back();
            g.Stack.PeekWindow()!.GetComponent<PausedScreen>()!.OnHomeButtonPressed();
        }
        g.Host.Advance(1.5f);

        Assert.Equal(["GamePlay"], g.StackNames);
        Assert.Equal(0, ScoreManager.Current!.Score);        // the redeemed 30 never comes back to be paid again
        Assert.DoesNotContain(g.Game.blockGrid, b => b.isFilled);
    }

    [Fact]
    public void A_timed_break_stops_at_the_maximum_and_running_out_offers_the_rescue_that_adds_30_s()
    {
        using var g = new GameHost(GameMode.TIMED);
        var timer = g.Game.timeSlider!;
        g.Paint("#####");
        // Shape 3 covers three cells in a row: dropped at column 5 it fills columns 5 to 7 and
        // completes row 0 with the five painted cells.
        g.Deal(3, 0, 0);
        timer.timeRemaining = 57f;
        g.Drop(0, row: 0, column: 5);
        g.Host.Advance(0.5f);
        Assert.InRange(timer.timeRemaining, 59f, 60f);      // 57 + 5 is clamped to 60

        timer.timeRemaining = 0.05f;
        g.Host.Advance(0.7f);
        Assert.Equal("Time's up!", GamePlayUI.Current!.alertText!.Value);
        var frozen = timer.timeRemaining;
        // The remaining time is read while the alert shows and compared after the rescue window
        // has opened, so the timer has to stand still across that change.
        g.Host.Advance(1.6f);
        Assert.Equal(frozen, timer.timeRemaining);           // paused while the round is ending
        Assert.Equal("Rescue", g.Top);

        // With the coins the host starts with, this is more than one rescue costs.
        CurrencyManager.Instance.AddCoinBalance(200);
        g.Stack.PeekWindow()!.GetComponent<Rescue>()!.OnCoinsButtonPressed();
        g.Host.Advance(0.7f);
        Assert.Equal("GamePlay", g.Top);
        // The timer was practically at zero, so the 30 s of the rescue are nearly all that is left
        // on it.
        Assert.InRange(timer.timeRemaining, 29f, 30.01f);
        g.Host.Advance(1f);
        Assert.True(timer.timeRemaining < 29.5f);           // running again
    }

    [Fact]
    public void A_broken_save_gives_a_fresh_round_with_a_log_line_and_keeps_everything_else()
    {
        var prefs = new MemoryPreferenceStore();
        // Unreadable in two ways: the root element is never closed and the score is not a number.
        prefs.SetString("GameProgressCLASSIC", "<BoardData><ModeName>CLASSIC</ModeName><Score>lots</Score>");
        // An unrelated key, there to show that a failed restore leaves the rest of the store
        // alone.
        prefs.SetInt("coinBalance", 345);

        using var g = new GameHost(prefs: prefs);

        Assert.True(g.Host.Platform.LogContains("saved round of CLASSIC cannot be read"));
        Assert.DoesNotContain(g.Game.blockGrid, b => b.isFilled);
        Assert.Equal(345, CurrencyManager.Instance.coinBalance);
    }

    [Fact]
    public void Blast_bombs_appear_on_schedule_count_down_and_end_the_round_at_zero()
    {
        using var g = new GameHost(GameMode.BLAST);
        g.Paint("#");
        g.Game.MoveCount = 5;
        // The move count is set by hand and the update called directly, so the schedule is tested
        // without any drops.
        g.Game.UpdateBlockCount();
        var bomb = Assert.Single(g.Game.blockGrid, b => b.isBomb);
        Assert.Equal(0, bomb.rowID);                        // the only eligible row
        Assert.Equal("9", bomb.txtCounter!.Value);

        // Eight updates take the first bomb from 9 to 1. The update that places a bomb does not
        // count it down, which is why it still shows 9 after move 5.
        for (var m = 6; m <= 13; m++) { g.Game.MoveCount = m; g.Game.UpdateBlockCount(); }
        Assert.Equal(1, bomb.bombCounter);
        Assert.Equal(2, g.Game.blockGrid.Count(b => b.isBomb));   // one more after move 10

        g.Game.MoveCount = 14;
        g.Game.UpdateBlockCount();
        Assert.Equal(0, bomb.bombCounter);
        Assert.Equal(3, g.Game.blockGrid.Count(b => b.isBomb));   // the bomb of move 14 comes after the countdown
        g.Host.Advance(0.6f);
        Assert.Equal("A bomb went off!", GamePlayUI.Current!.alertText!.Value);

        // Clearing the cell has to remove the bomb and hide its counter as well, or a number would
        // stay on an empty cell.
        bomb.ClearBlock(0);
        Assert.False(bomb.isBomb || bomb.isFilled);
        Assert.False(bomb.txtCounter.Object.ActiveSelf);
    }

    /// <summary>
    /// That the bomb help was seen is remembered in the store, so the second host, built on the
    /// same one, must not open it again.
    /// </summary>
    [Fact]
    public void The_first_blast_round_shows_the_bomb_help_once_then_the_basic_help()
    {
        var prefs = new MemoryPreferenceStore();
        using (var g = new GameHost(GameMode.BLAST, prefs, skipHelp: false))
        {
            Assert.Equal("Help-Bomb-Mode", g.Top);
            // Closing the first help window is what brings up the basic one.
            g.Stack.PeekWindow()!.GetComponent<HelpPopup>()!.OnCloseButtonPressed();
            g.Host.Advance(0.5f);
            Assert.Equal("Help-Classic", g.Top);
        }
        using (var g = new GameHost(GameMode.BLAST, prefs, skipHelp: false))
            Assert.NotEqual("Help-Bomb-Mode", g.Top);
    }

    [Theory]
    // stored language code, text of the score label
    [InlineData("de", "Punkte")]
    [InlineData("xx", "Score")]
    public void Labels_follow_the_stored_language_with_english_as_fallback(string code, string text)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("currentLangCode", code);
        using var g = new GameHost(prefs: prefs);
        Assert.Contains(text, g.Host.ScreenTexts());

        // Changes the language while the scene is open: labels already on screen must follow
        // without a reload.
        LocalizationManager.Instance.SetLanguage("FR");
        g.Host.Step();
        Assert.Contains("Meilleur", g.Host.ScreenTexts());
    }

    [Fact]
    public void The_music_switch_holds_the_loop_and_lets_it_go_on_without_starting_it_again()
    {
        using var g = new GameHost();
        var source = BackgroundMusic.Instance.CurrentAudioSource!;
        // Counts how often the music clip was started. A switch that stopped the loop and played
        // it anew would raise this to 2, even though the source would be playing just the same.
        int Starts() => g.Host.Runtime.Audio.History.Count(h => h.Clip == GameSounds.Music.Name);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, Starts());

        AudioManager.Instance.ToggleMusicStatus();
        Assert.True(source.IsPaused);
        g.Host.Advance(2f);
        Assert.False(source.IsPlaying);

        AudioManager.Instance.ToggleMusicStatus();
        Assert.True(source.IsPlaying);
        Assert.Equal(1, Starts());
    }

    [Fact]
    public void The_language_window_marks_the_language_in_use_and_follows_a_choice()
    {
        using var g = new GameHost();
        var window = g.Stack.SpawnUIScreen("SelectLanguage")!.GetComponent<SimpleWindow>()!;
        g.Host.Step();
        // Reads the colour afresh at each call, so the same helper serves before and after the
        // choice.
        Color Of(string code) => window.languageButtons[code].Object.GetComponent<Image>()!.Color;
        Assert.Equal(WindowTemplates.LanguageChosen, Of("EN"));
        Assert.Equal(WindowTemplates.LanguageIdle, Of("KO"));

        window.OnLanguageChosen("KO");
        g.Host.Step();
        Assert.Equal((WindowTemplates.LanguageIdle, WindowTemplates.LanguageChosen), (Of("EN"), Of("KO")));
    }
}
