/*
 * Plays the regular slicing game without a window and checks its rules from the inside. Each test
 * opens a host on the regular scene, usually through Quiet, sets the score and miss count in the
 * static GameVariables, and steps the host so that the game controller reacts to them. The results
 * are read from the controller, the host's record of redeems and advertisements, its log and the
 * stored preferences. Score and misses are shared static state, so a test sets them after the
 * scene has started and steps afterwards. The last class strips the scene of its parts first and
 * expects the same ending with log lines in place of a crash.
 */
using System.Numerics;
using DoridAvire;
using Vantiro.Engine;
using Vantiro.Engine.Storage;

namespace Vantiro.Slicing.Tests.Scene;

/// <summary>The regular game's lives, game over, redeem answer, advertisement rule, best score and combos.</summary>
public class ControllerTests
{
    /// <summary>
    /// Sets the launch interval to a million seconds, so that scheduled salvos do not disturb the
    /// score or misses a test sets by hand. The short advance lets the scene start before the test
    /// touches it. The caller disposes the host.
    /// </summary>
    private static SlicingHost Quiet(IPreferenceStore? prefs = null)
    {
        var g = new SlicingHost(prefs, SlicingScenes.RegularSceneName);
        g.Launcher.timeBetweenLaunches = 1e6f;
        g.Host.Advance(0.2f);
        return g;
    }

    /// <summary>
    /// Ends the game in a single frame. The score has to be in place before the step, because the
    /// frame that sees three misses also redeems the score and compares it with the best.
    /// </summary>
    private static void EndWithScore(SlicingHost g, int score)
    {
        GameVariables.RegularModeScore = score;
        GameVariables.BallsMissed = 3;
        g.Host.Step();
    }

    [Fact]
    public void Three_misses_turn_the_lives_red_one_by_one_then_end_the_game_once_in_order()
    {
        using var g = Quiet();
        GameVariables.RegularModeScore = 7;
        Assert.All(g.Game.blueXRegMode, b => Assert.True(b.ActiveSelf));
        for (var miss = 1; miss <= 2; miss++)
        {
            GameVariables.BallsMissed = miss;
            g.Host.Step();
            Assert.Equal(miss, g.Game.redXRegMode.Count(r => r.ActiveSelf));
            Assert.True(g.Game.gameIsRunning);
        }
        GameVariables.BallsMissed = 3;
        // Five frames with the miss count still at three: the redeem list and the "Game Over"
        // count below would show a second ending if the controller reacted on each frame.
        g.Host.Step(5);
        Assert.All(g.Game.redXRegMode, r => Assert.True(r.ActiveSelf));
        Assert.False(g.Game.gameIsRunning);
        Assert.True(g.Game.gameOverPanel!.ActiveSelf);
        Assert.False(g.Game.slicerGO!.ActiveSelf);
        Assert.Equal([7], g.Redeems);
        var lines = g.Host.Platform.LogLines.ToList();
        // FindIndex gives -1 for a line that is absent, which breaks the chain for the later three
        // lines. For "Game Over", the first in the chain, the count below proves that it was
        // logged.
        int At(string s) => lines.FindIndex(l => l.Contains(s, StringComparison.Ordinal));
        Assert.True(At("Game Over") < At("Ads timer : 0") && At("Ads timer : 0") < At("Regular Mode Score : 7")
            && At("Regular Mode Score : 7") < At("Regular Mode High Score : 0"));
        Assert.Equal(1, g.LogCount("Game Over"));
    }

    [Fact]
    public void A_game_over_with_no_points_sends_nothing_and_still_opens_the_end_menu()
    {
        using var g = Quiet();
        // Well over the sixty seconds an advertisement needs, so the zero count below comes from
        // the empty score and not from the timer.
        g.AdsTimer = 90f;
        EndWithScore(g, 0);
        Assert.Empty(g.Redeems);
        Assert.Equal(0, g.Interstitials);
        Assert.True(g.Game.gameOverPanel!.ActiveSelf);
        // The end menu becomes ready between about 1.4 and 1.6 seconds after the game over, so the
        // two advances check both sides of that moment.
        g.Host.Advance(1.4f);
        Assert.False(g.Menu.readyToMove);
        g.Host.Advance(0.2f);
        Assert.True(g.Menu.readyToMove && g.Menu.onlyMenuIsUp);
        g.Host.Advance(1f);
        Assert.Equal(1f, g.Menu.step);
        Assert.False(g.Menu.resumeButton!.ActiveSelf);
        g.Menu.CallPauseAndMenu();                                     // ignored after game over
        Assert.False(g.Menu.isPaused);
    }

    /// <summary>
    /// The limit is inclusive: 60 shows one advertisement and sets the counter back to 0, while
    /// 59.9 shows none and stays as it was. The score is redeemed in each case.
    /// </summary>
    [Theory]
    // play-time counter at game over (null: no counter), advertisements shown, counter after
    [InlineData(59.9f, 0, 59.9f)]
    [InlineData(60f, 1, 0f)]
    [InlineData(null, 0, null)]
    public void An_interstitial_needs_sixty_seconds_of_play(float? timer, int ads, float? after)
    {
        using var g = Quiet();
        g.AdsTimer = timer;
        EndWithScore(g, 5);
        Assert.Equal(ads, g.Interstitials);
        Assert.Equal(after, g.AdsTimer);
        Assert.Equal([5], g.Redeems);                                  // a missing counter does not stop the game over
        Assert.False(g.Game.gameIsRunning);
        Assert.Equal(timer == null, g.LogContains("no play-time counter"));
    }

    /// <summary>
    /// Only S001 puts the redeemed score in front of the message; the other codes show the message
    /// alone. In the last row two unprintable characters in a row become one space, not two.
    /// </summary>
    [Theory]
    // answer code, message, text shown
    [InlineData("S001", "ok", "Redeem 1234 Points :  ok")]
    [InlineData("E001", "Daily limit reached", "Daily limit reached")]
    [InlineData("E002", "Session expired", "Session expired")]
    [InlineData("400", "No Internet", "No Internet")]
    [InlineData("S001", "ok\u0000\u202Edone", "Redeem 1234 Points :  ok done")]   // a strange byte is shown as a space
    public void The_answer_shows_for_three_seconds_of_real_time(string code, string message, string text)
    {
        using var g = Quiet();
        g.Prefs.SetInt("keep", 1);
        // Set before the game over, since the answer is already on the panel when EndWithScore
        // returns.
        g.Answer = (message, code);
        EndWithScore(g, 1234);
        Assert.True(g.Game.RedeemPanel!.ActiveSelf);
        Assert.Equal(text, g.Game.redeemText!.Value);
        Time.TimeScale = 0f;                                           // real time: a paused game still clears it
        // 2.9 seconds and then 3.1 in total, one check on each side of the three-second limit.
        g.Host.Advance(2.9f);
        Assert.True(g.Game.RedeemPanel.ActiveSelf);
        g.Host.Advance(0.2f);
        Assert.False(g.Game.RedeemPanel.ActiveSelf);
        Assert.True(g.Prefs.HasKey("keep"));                           // no code signs the user out
        Assert.Equal(SlicingScenes.RegularSceneName, g.ActiveScene);
    }

    [Fact]
    public void Without_the_hubs_server_client_the_redeem_fails_with_a_log_line()
    {
        using var g = Quiet();
        VantiroMain.GameHub.Current = new VantiroMain.HubServices();   // the real hub, opened without its services
        EndWithScore(g, 12);
        Assert.True(g.Game.RedeemPanel!.ActiveSelf);
        Assert.Equal("Something went wrong", g.Game.redeemText!.Value);
        Assert.True(g.LogContains("no server client to redeem with"));
        Assert.False(g.Game.gameIsRunning);
    }

    [Fact]
    public void A_runaway_answer_is_cut_to_fit_its_card()
    {
        using var g = Quiet();
        // E001 adds no prefix, so the shown length is exactly the limit for the message itself.
        g.Answer = (new string('x', 1_000_000), "E001");
        EndWithScore(g, 5);
        Assert.Equal(Vantiro.Engine.UI.ServerText.DefaultMaxLength, g.Game.redeemText!.Value.Length);
    }

    [Fact]
    public void An_answer_that_arrives_after_a_restart_is_dropped_and_the_sent_score_is_shown()
    {
        using var g = Quiet();
        // With no answer prepared the redeem stays open, and the test hands the answer in itself,
        // first directly to the controller and later through the host.
        g.Answer = null;
        EndWithScore(g, 42);
        GameVariables.RegularModeScore = 0;                            // the restart's zeroing, before the answer
        g.Game.ShowRedeemDialog("ok", "S001");
        Assert.Equal("Redeem 42 Points :  ok", g.Game.redeemText!.Value);

        g.Load(SlicingScenes.RegularSceneName);
        g.Host.Advance(0.2f);
        // This answer belongs to the round before the reload. The new round must not open its
        // panel for it, only log that it was dropped.
        g.Deliver("ok", "S001");
        g.Host.Step();
        Assert.False(g.Game.RedeemPanel!.ActiveSelf);
        Assert.True(g.LogContains("dropped"));
    }

    [Fact]
    public void A_new_best_is_stored_on_disk_at_once_and_read_at_the_next_start()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vantiro-slicing-tests", Guid.NewGuid().ToString("N"));
        var file = Path.Combine(folder, "preferences.json");
        try
        {
            using (var g = Quiet(new FilePreferenceStore(file, _ => { })))
            {
                EndWithScore(g, 17);
                // Read while the first host is still open, which proves that the best score is
                // written at the game over and not on closing.
                Assert.Contains("\"highestRegularModeScore\"", File.ReadAllText(file));
                Assert.Contains("New best!", g.Game.gameOverBestText!.Value);
            }
            using (var g = Quiet(new FilePreferenceStore(file, _ => { })))
            {
                Assert.Equal(17, GameVariables.RegularModeHighestScore);
                // 9 is below the stored 17, so neither the store nor the shown best may change.
                EndWithScore(g, 9);
                Assert.Equal(17, g.Prefs.GetInt(Tags.highestRegularScore));
                Assert.True(g.LogContains("Regular Mode High Score : 17"));
                Assert.Equal("Best 17", g.Game.gameOverBestText!.Value);
            }
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }

    [Fact]
    public void Stored_values_are_read_again_after_the_store_is_cleared()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(Tags.highestRegularScore, 50);
        prefs.SetInt(Tags.mutedAudioKey, 1);
        using var g = Quiet(prefs);
        Assert.Equal(50, GameVariables.RegularModeHighestScore);
        Assert.Equal(1, GameVariables.mutedVolume);
        Prefs.DeleteAll();                                             // the hub's logout
        Assert.Equal(0, GameVariables.RegularModeHighestScore);
        Assert.Equal(0, GameVariables.mutedVolume);
        // Written straight to the store, past GameVariables, which has already read and kept 0
        // since the clearing.
        g.Prefs.SetInt(Tags.highestRegularScore, 3);
        Assert.Equal(0, GameVariables.RegularModeHighestScore);        // once read, kept for the run again
    }

    [Fact]
    public void Five_quick_cuts_make_eleven_points_and_ten_make_the_display_stop_at_nine()
    {
        using var g = Quiet();
        var combo = SceneObject.FindFirst<BallDestroyCombo>()!;
        var ball = g.PlaceBall(new Vector3(0, 0, 0));
        // Cutting one ball again and again stands in for a salvo. It is switched on before each
        // cut, and no frame passes between cuts, so they all fall within one combo window.
        void Cut() { ball.SetActive(true); ball.GetComponent<DestroyBall>()!.CutBall(0); }
        combo.comboAmountOfTime = 0.5f;
        combo.ballsDestroyedInTime = 0;
        for (var i = 0; i < 5; i++) Cut();
        // The first two cuts give 1 point each and the next three give 3 each: 1 + 1 + 9 = 11.
        Assert.Equal(11, GameVariables.RegularModeScore);

        g.Host.Advance(0.6f);                                          // a new window
        GameVariables.RegularModeScore = 0;
        combo.comboAmountOfTime = 0.5f;
        combo.ballsDestroyedInTime = 0;
        var shown = new List<string>();
        for (var i = 0; i < 10; i++) { Cut(); shown.Add(combo.ballComboNum!.Value); }
        // Cuts three to nine give 3 points each and the tenth falls back to 1, which makes 24. The
        // number shown also stops at nine.
        Assert.Equal(1 + 1 + 7 * 3 + 1, GameVariables.RegularModeScore);
        Assert.Equal(["3", "4", "5", "6", "7", "8", "9", "9"], shown.Skip(2));
        g.Host.Advance(0.6f);
        Assert.Equal(1f, combo.comboTweenCanvasGroup!.Alpha, 3);        // popped in
        g.Host.Advance(4f);
        Assert.Equal(0f, combo.comboTweenCanvasGroup.Alpha, 3);         // and faded out 4 s later
    }

    [Fact]
    public void The_combo_display_goes_to_the_anchor_nearest_the_ball()
    {
        using var g = Quiet();
        var combo = SceneObject.FindFirst<BallDestroyCombo>()!;
        var anchors = SceneObject.FindAllWithTag(Tags.comboTextLocations);
        var target = anchors.OrderBy(a => a.Transform.Position.X).ThenByDescending(a => a.Transform.Position.Y).First();
        // The leftmost anchor, the upper one on a tie, is the target. The point is one unit off it
        // on both axes, so the choice rests on distance and not on an exact match.
        combo.SortDistanceToComboTextAnchorLocation(target.Transform.Position + new Vector3(1, 1, 0));
        Assert.Same(target.Transform, combo.selectedComboTextPoint);
        combo.SetComboTextToBallPosition(target.Transform.Position);
        var v = Camera.Main!.WorldToViewport(target.Transform.Position);
        var size = combo.comboRectParent!.Size;
        // Viewport coordinates run from 0 to 1 from a corner, while the anchored position counts
        // from the centre. On a parent 1280 wide, 0.75 becomes 960 - 640 = 320.
        Assert.Equal(new Vector2(v.X * size.X - size.X / 2, v.Y * size.Y - size.Y / 2), combo.comboRect!.AnchoredPosition);
    }
}

/// <summary>A scene missing its parts still plays to a clean game over, and says what is missing.</summary>
public class MissingPartsTests
{
    [Fact]
    public void Without_launchers_pools_markers_or_ads_counter_the_round_ends_cleanly_with_log_lines()
    {
        using var g = new SlicingHost();
        // The scene's builder is replaced before the load below, so that load builds the regular
        // scene and then removes launchers, pools and most markers.
        g.Host.Runtime.Scenes.Replace(SlicingScenes.RegularSceneName, () =>
        {
            SlicingScenes.BuildRegularScene();
            foreach (var tag in new[] { Tags.bottomBallLaunchers, Tags.sideBallLaunchers, Tags.BallPools, Tags.OtherPools })
                foreach (var o in SceneObject.FindAllWithTag(tag)) EngineObject.Destroy(o);
            var game = SceneObject.FindFirst<GameController>()!;
            (game.blueXRegMode, game.redXRegMode) = ([game.blueXRegMode[0]], []);
            SceneObject.FindFirst<DojoBoundaryController>()!.ballMissedX = [];
        });
        // Components made with the scene still found the parts; build them again without.
        g.Load(SlicingScenes.RegularSceneName);
        g.AdsTimer = null;
        // The launcher holds its own lists of launcher scripts; they are emptied too, so a salvo
        // request finds none.
        g.Launcher.bottomLaunchersScriptReference.Clear();
        g.Launcher.sideLaunchersScriptReference.Clear();
        g.Host.Advance(4f);                                           // salvos requested, nothing to throw with
        // Called directly as well as by the timer. An exception from either request would fail the
        // test.
        g.Launcher.RequestBallSalvoFromSide(2);
        g.Launcher.RequestBombSalvoFromBottomLauncher(2);
        g.Host.Advance(6f);
        GameVariables.RegularModeScore = 3;
        GameVariables.BallsMissed = 3;
        g.Host.Step(3);
        Assert.False(g.Game.gameIsRunning);
        Assert.Equal([3], g.Redeems);
        Assert.True(g.LogContains("fewer than three life markers"));
        Assert.True(g.LogContains("fewer than three miss markers"));
        Assert.True(g.LogContains("no play-time counter"));
        Assert.Equal(1, g.LogCount("Game Over"));
    }
}
