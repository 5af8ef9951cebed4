/*
 * Plays through the game's scenes in a headless host: winning, losing, leaving, endless mode, the
 * map, input, music and the data tables. A test builds its own BubbleHost, loads a scene or starts
 * a round, moves the clock with Step (frames) or Advance (seconds), then checks the controllers,
 * the redeems the hub recorded and the preference file. Mode, level, time scale and preferences
 * are static, so the mode and level are set before the game scene loads. The waiting times belong
 * to the checks: shorten one and the next assertion may look too early.
 */
using BubbleShooter;
using Vantiro.Engine;
using Vantiro.Engine.Audio;
using Vantiro.Engine.UI;
using Prefs = BubbleShooter.Utilities.PlayerPrefs;

namespace Vantiro.BubbleShooter.Tests.Scene;

public class FlowTests
{
    /// <summary>
    /// Wins by the board's own route: the bubbles drop, the flag asks for another look at the
    /// board, and two frames let it find the board empty and end the round. Needs a round that is
    /// already playing, because Board is used without a null check.
    /// </summary>
    private static void WinNow(BubbleHost h)
    {
        h.Game.Board!.DropEveryThing();
        h.Game.Board.Core.needUpdateBoard = true;
        h.Host.Step(2);
        Assert.True(h.Game.gameEnded);
    }

    [Fact]
    public void A_won_level_counts_its_leftover_bullets_stores_stars_and_unlocks_the_next_level()
    {
        using var h = new BubbleHost();
        h.StartRound(1);
        var left = h.Game.RemainBubbleShoot + 2; // the loaded and the waiting bullet count back
        WinNow(h);
        // Taken after the win but before the throw-ups, so the difference checked below is the
        // leftover bonus alone.
        var before = h.Game.CurrentScore;
        h.Host.Advance(6f + 0.1f * left + 1f); // the throw-ups take 0.1 s each, the stars come after them
        // The bonus per bullet itself depends on how many are left, so the total does not grow in
        // step with the count.
        Assert.Equal(before + left * ScoreRules.LeftoverBonus(left), h.Game.CurrentScore);
        Assert.True(h.Game.sceneController!.WinMenu!.ActiveSelf);
        Assert.Equal(2, LevelSelectController.NewUnlockedLevel);
        var file = File.ReadAllText(Prefs.fileName);
        Assert.Contains("LevelUnlocked-2 : True : System.Boolean", file);
        Assert.Contains("LevelHighScore-1 : " + h.Game.CurrentScore + " : System.Int32", file);
        Assert.Empty(h.Redeems); // a won level reports when the player leaves it
    }

    [Fact]
    public void Leaving_a_won_level_redeems_once_shows_the_answer_and_opens_the_map_with_the_walk()
    {
        using var h = new BubbleHost();
        h.StartRound(1);
        WinNow(h);
        // Long enough for the leftover bullets to be counted, so the score read next is the final
        // one that must be redeemed.
        h.Host.Advance(9f);
        var score = h.Game.CurrentScore;
        h.Game.sceneController!.NextLevel();
        h.Host.Step(2);
        Assert.Equal([score], h.Redeems);
        Assert.Equal("Redeem " + score + " Points :  Done", h.Game.txt_redeemMesssage!.Value);
        Assert.True(h.Game.gb_RedeemDialog!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // The time scale is 0 at this point, so the way from the dialog to the map must not hang
        // on scaled time.
        h.Host.RunUntil(() => h.Host.Scenes.ActiveName == BubbleShooterScenes.LevelMapSceneName, 10f);
        Assert.Equal(1f, Time.TimeScale);
        h.Host.Advance(4f);
        // Winning level 1 makes the map walk on to level 2 and offer it; four seconds cover the
        // walk and the opening of the dialog.
        Assert.Equal(2, LevelSelectController.LastVisit);
        Assert.True(SceneObject.FindFirst<LevelSelectController>()!.DialogOpen);
        Assert.Equal(2, LevelSelectController.QueuedLevel);
    }

    [Fact]
    public void A_redeem_answer_after_the_round_is_gone_or_a_load_during_the_dialog_never_leaves_time_stopped()
    {
        using var h = new BubbleHost();
        // With no answer set the redeem stays open, so the test can deliver the answer itself once
        // the map has replaced the round.
        h.Answer = null;
        h.StartRound(1);
        h.Game.CurrentScore = 500;
        h.Game.sceneController!.GoToHomeScene();
        h.Host.RunUntil(() => h.Host.Scenes.ActiveName == BubbleShooterScenes.LevelMapSceneName, 10f);
        h.Hub.Answer(true, "Done", "S001");
        h.Host.Step(3);
        // The late answer is still logged, but it must not stop the clock: the round whose dialog
        // would start it again no longer exists.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(h.Host.Platform.LogContains("Redeem Message : Done"));

        h.Answer = ("Done", "S001");
        h.StartRound(1);
        h.Game.CurrentScore = 10;
        // The answer comes at once here, so the dialog has stopped time by the next line; loading
        // another scene over it has to set the scale back to 1.
        h.Game.ReportScoreToServer();
        Assert.Equal(0f, Time.TimeScale);
        h.Host.LoadScene(BubbleShooterScenes.HomeSceneName);
        h.Host.Step(2);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_level_without_a_layout_goes_back_to_the_map_and_stores_nothing()
    {
        using var h = new BubbleHost();
        GlobalData.gameMode = GameMode.PUZZLE_MODE;
        // One past the last of the 120 levels.
        GlobalData.Level = 121;
        h.Host.LoadScene(BubbleShooterScenes.GameSceneName);
        h.Host.Advance(2f);
        Assert.Equal(BubbleShooterScenes.LevelMapSceneName, h.Host.Scenes.ActiveName);
        // A missing file passes too; the && keeps ReadAllText from throwing in that case.
        Assert.False(File.Exists(Prefs.fileName) && File.ReadAllText(Prefs.fileName).Contains("LevelStar-121"));
        Assert.True(h.Host.Platform.LogContains("level 121 has no layout"));
    }

    [Fact]
    public void Restarting_endless_starts_again_at_level_one()
    {
        using var h = new BubbleHost();
        h.StartRound(1, GameMode.ENDLESS_MODE);
        // Moved off 1 by hand, or the reset to level one could not be told from a level that never
        // changed.
        GlobalData.Level = 5;
        h.Game.sceneController!.RestartLevel();
        h.Host.Advance(4.5f);
        Assert.Equal(1, GlobalData.Level);
        Assert.Equal(GameMode.ENDLESS_MODE, GlobalData.gameMode);
    }

    [Fact]
    public void Endless_below_the_danger_line_loses_after_ten_seconds_and_reports()
    {
        using var h = new BubbleHost();
        h.StartRound(1, GameMode.ENDLESS_MODE);
        var core = h.Game.Board!.Core;
        // Pushes the whole board down past the danger line while X and the other parts of its
        // position stay as they were.
        core.SetPosition(core.Position with { Y = -2.5f });
        h.Game.CurrentScore = 40;
        // At 5 s the warning runs but the round goes on; at 10.5 s it is lost, which brackets the
        // ten seconds. The lose window then gets another 3.5 s to appear.
        h.Host.Advance(5f);
        Assert.True(core.onWarning);
        Assert.False(h.Game.gameEnded);
        h.Host.Advance(5.5f);
        Assert.True(h.Game.gameEnded);
        h.Host.Advance(3.5f);
        Assert.True(h.Game.sceneController!.LoseMenu!.ActiveSelf);
        Assert.Equal([40], h.Redeems);
    }

    [Fact]
    public void Leaving_for_the_hub_stops_the_bubble_music_and_a_bubble_scene_applies_the_stored_sound_switch()
    {
        using var h = new BubbleHost();
        h.Host.LoadScene(BubbleShooterScenes.HomeSceneName);
        h.Host.Advance(3f);
        Assert.True(BaseManager.globalMenuMusic.IsAlive());
        // Leaves through the game's own button, while the second half loads a foreign scene
        // directly; the music has to end on both ways.
        SceneObject.FindFirst<HomeScene>()!.GotoLevelScene();
        h.Host.Step(2);
        Assert.Equal("GameMenu", h.Host.Scenes.ActiveName);
        Assert.Null(SceneObject.Find("Audio-MenuMusic"));

        // However the game is left, its music does not play on into another scene.
        h.Host.LoadScene(BubbleShooterScenes.GameSceneName);
        h.Host.Step(2);
        Assert.True(BaseManager.globalGameMusic.IsAlive());
        h.Host.LoadScene("Vantiro-Main");
        h.Host.Step(2);
        Assert.Null(SceneObject.Find("Audio-GameMusic"));

        // Changes the stored value only. The volume follows when the next bubble scene loads,
        // which is why a load stands before each volume check.
        Prefs.SetBool("AudioEnable", false);
        h.Host.LoadScene(BubbleShooterScenes.HomeSceneName);
        h.Host.Step(2);
        Assert.Equal(0f, AudioListener.Volume);
        Prefs.SetBool("AudioEnable", true);
        h.Host.LoadScene(BubbleShooterScenes.LevelMapSceneName);
        h.Host.Step(2);
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void Keyboard_turns_the_aim_shoots_with_space_and_swaps_with_s()
    {
        using var h = new BubbleHost();
        h.StartRound(1);
        // Kept from before the swap, so the checks compare the same two objects and not just
        // bubbles of equal colour.
        var (loaded, waiting) = (h.Game._loadedBubble!, h.Game._waitingBubble!);
        h.Host.PressKey(Key.S);
        h.Host.Advance(0.5f);
        Assert.Same(waiting, h.Game._loadedBubble);
        Assert.Same(loaded, h.Game._waitingBubble);
        // Holds the key down for half a second, because the aim turns for as long as the key is
        // held; a single press would hardly move it.
        h.Host.Input.QueueKeyDown(Key.Left);
        h.Host.Advance(0.5f);
        h.Host.Input.QueueKeyUp(Key.Left);
        h.Host.Step();
        Assert.True(h.Game.Aim.Degrees > 110);
        Assert.True(h.Game._shootArrow!.Object.ActiveSelf);
        h.Host.PressKey(Key.Space);
        // After the swap the former waiting bubble is the loaded one, so it is the one that flies.
        // An aim beyond 90 degrees points left, hence the negative X speed.
        Assert.Contains(waiting.Cell, h.Game.FlyingCells);
        Assert.True(waiting.velocity.X < 0);
    }

    [Fact]
    public void A_first_visit_of_the_map_offers_level_one_only_and_a_second_visit_numbers_the_buttons_again()
    {
        using var h = new BubbleHost();
        // The second pass catches buttons that keep state or numbering from the first visit.
        for (var visit = 0; visit < 2; visit++)
        {
            h.Host.LoadScene(BubbleShooterScenes.LevelMapSceneName);
            h.Host.Advance(3f);
            var map = SceneObject.FindFirst<LevelSelectController>()!;
            Assert.Equal(120, map.Buttons.Count(b => b.Object.ActiveSelf));
            Assert.Equal([1], map.Buttons.Where(b => b.Responding).Select(b => b.ID));
            // 120 levels with three stars each make 360.
            Assert.Equal("0/360", map.StarCounterDisplay!.Value);
            Assert.Equal(map.Buttons[0].Transform.Position.Y + LevelSelectController.ICON_OFFSET, map.SquirrelIcon!.Transform.Position.Y, 3);
            h.Host.LoadScene(BubbleShooterScenes.HomeSceneName);
            h.Host.Step();
        }
    }

    [Fact]
    public void A_click_on_a_panel_over_the_map_opens_no_level_and_the_same_click_opens_it_once_the_panel_is_gone()
    {
        using var h = new BubbleHost();
        h.Host.LoadScene(BubbleShooterScenes.LevelMapSceneName);
        h.Host.Advance(3f);
        var map = SceneObject.FindFirst<LevelSelectController>()!;
        // Both clicks use this one point, so the panel is the only thing that differs between
        // them.
        var at = Camera.WorldToScreenPoint(map.Buttons[0].Transform.Position);
        var overlay = Canvas.Create("Overlay", 900);
        UIFactory.FullPanel(overlay.Object, "Ad", new Color(0, 0, 0, 0.9f));
        h.Host.Click(at.X, at.Y);
        h.Host.Advance(0.5f);
        Assert.False(map.DialogOpen);

        EngineObject.Destroy(overlay.Object);
        // Lets a frame pass so that the destroyed panel is gone before the second click looks for
        // what lies under the pointer.
        h.Host.Step();
        h.Host.Click(at.X, at.Y);
        h.Host.Advance(0.5f);
        Assert.True(map.DialogOpen);
    }

    [Fact]
    public void An_endless_level_up_reports_and_the_next_level_wants_two_hundred_thousand_more_with_a_colour_added_at_six()
    {
        using var h = new BubbleHost();
        h.StartRound(1, GameMode.ENDLESS_MODE);
        // Level 5 with a full target is the last state before the sixth level, where the extra
        // colour comes in.
        GlobalData.Level = 5;
        h.Game.CurrentScore = GlobalData.ENDLESS_TARGET_EACHLEVEL;
        h.Game.AnnounceVictory();
        h.Host.Advance(4f);
        // Checked before NextLevel, which shows that the level-up itself sends the score and not
        // the button that goes on.
        Assert.Equal([GlobalData.ENDLESS_TARGET_EACHLEVEL], h.Redeems);
        Assert.True(h.Game.sceneController!.EndlessWinMenu!.ActiveSelf);
        h.Game.sceneController.NextLevel();
        Assert.False(h.Game.gameEnded);
        Assert.Equal(6, GlobalData.Level);
        // The target is a running total: 400000 at this point, although the score has started
        // again from 0.
        Assert.Equal(2 * GlobalData.ENDLESS_TARGET_EACHLEVEL, h.Game.EndlessTargetScore);
        Assert.Equal(5, h.Game.Board!.Core.bubbleTypes);
        // Reporting emptied the score, so the bar stays empty for the first 200000 of the new level.
        h.Host.Step();
        Assert.Equal(0f, h.Game.Starbar!.FillAmount);
    }

    [Fact]
    public void The_home_loading_bar_waits_at_twenty_percent_until_the_tables_are_read()
    {
        using var h = new BubbleHost();
        h.Host.LoadScene(BubbleShooterScenes.HomeSceneName);
        // Counted in frames, not seconds: after 40 of them the bar must still stand at 20 with the
        // menu hidden.
        h.Host.Step(40);
        var home = SceneObject.FindFirst<HomeScene>()!;
        Assert.Equal(20, home.currentLoadPercent);
        Assert.False(home.UIs!.ActiveSelf);
        h.Host.Advance(3f);
        Assert.True(home.UIs.ActiveSelf);
        // A second visit finds the tables read and runs straight through.
        h.Host.LoadScene(BubbleShooterScenes.HomeSceneName);
        h.Host.Step(60);
        Assert.True(SceneObject.FindFirst<HomeScene>()!.currentLoadPercent > 50);
    }

    [Fact]
    public void A_map_drag_of_more_than_one_unit_coasts_on_and_dragging_up_moves_the_camera_down()
    {
        using var h = new BubbleHost();
        h.Host.LoadScene(BubbleShooterScenes.LevelMapSceneName);
        h.Host.Advance(3f);
        var cam = Camera.Main!.Transform;
        // Starts well up the map so that the camera has room to move both ways.
        cam.Position = cam.Position with { Y = 20 };
        h.Host.PointerDown(360, 900);
        h.Host.PointerMove(360, 1092);  // 192 px down the screen: the camera rises 1.5
        h.Host.PointerUp(360, 1092);
        var y = cam.Position.Y;
        // 192 px for 1.5 units is 128 px per unit, so the camera goes from 20 to 21.5.
        Assert.Equal(21.5f, y, 2);
        h.Host.Step();
        // One frame after the release the camera has coasted another 0.18 with no pointer down.
        Assert.Equal(y + 0.18f, cam.Position.Y, 2);
        h.Host.PointerDown(360, 900);
        h.Host.PointerMove(360, 800);
        // 100 px up is about 0.78 units down, more than the 0.18 gained by coasting, so the camera
        // ends below y.
        Assert.True(cam.Position.Y < y);
        h.Host.PointerUp(360, 800);
    }

    [Fact]
    public void A_board_of_specials_only_still_gets_bullets_and_endless_ignores_a_blank_bubble()
    {
        using var h = new BubbleHost();
        h.StartRound(1);
        var core = h.Game.Board!.Core;
        // Loops over a copy, because removing from the list while it is being enumerated would
        // throw.
        foreach (var c in core._bubbleList.ToList()) core.RemoveFromList(c);
        core.CreateBubbleAt(3, 0, 13);
        // Without its waiting bullet the game must make a new one, and the board holds no plain
        // colour to choose from; the ID must still be one from 1 to 4.
        EngineObject.Destroy(h.Game._waitingBubble!.Object);
        h.Host.Step(2);
        Assert.True(h.Game._waitingBubble.IsAlive());
        Assert.InRange(h.Game._waitingBubble!.ID, 1, 4);

        h.StartRound(1, GameMode.ENDLESS_MODE);
        h.Game.ReduceShootTrigger();
        // Endless rounds keep -1 as their bullet count, and the trigger must not take it down to
        // -2.
        Assert.Equal(-1, h.Game.RemainBubbleShoot);
    }

    [Fact]
    public void Values_set_without_a_write_reach_the_file_when_the_app_ends()
    {
        using var h = new BubbleHost();
        // No Flush follows on purpose: the quit notice has to write the file.
        Prefs.SetInt("EndlessHighScore", 1234);
        h.Host.Runtime.NotifyQuitting();
        Assert.Contains("EndlessHighScore : 1234 : System.Int32", File.ReadAllText(Prefs.fileName));
    }

    [Fact]
    public void A_level_missing_from_the_tables_is_logged_and_gets_safe_values()
    {
        using var h = new BubbleHost();
        // The tables must be loaded first, so that level 500 is a gap in a read table and not a
        // table that was never read.
        GlobalData.LoadLevelData();
        Assert.Equal(GlobalData.FallbackStarTarget, GlobalData.StarTargetOf(500));
        Assert.Equal(0, GlobalData.RequireOf(500));
        Assert.True(h.Host.Platform.LogContains("level 500 is missing from MapData/config_star_evaluate_data"));
    }
}
