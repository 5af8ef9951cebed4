using BubbleShooter;
using Vantiro.Engine;
using Vantiro.Engine.Audio;
using Prefs = BubbleShooter.Utilities.PlayerPrefs;

namespace Vantiro.BubbleShooter.Tests.Scene;

public class FlowTests
{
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
        var before = h.Game.CurrentScore;
        h.Host.Advance(9f);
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
        h.Host.Advance(9f);
        var score = h.Game.CurrentScore;
        h.Game.sceneController!.NextLevel();
        h.Host.Step(2);
        Assert.Equal([score], h.Redeems);
        Assert.Equal("Redeem " + score + " Points :  Done", h.Game.txt_redeemMesssage!.Value);
        Assert.True(h.Game.gb_RedeemDialog!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        h.Host.RunUntil(() => h.Host.Scenes.ActiveName == BubbleShooterScenes.LevelMapSceneName, 10f);
        Assert.Equal(1f, Time.TimeScale);
        h.Host.Advance(4f);
        Assert.Equal(2, LevelSelectController.LastVisit);
        Assert.True(SceneObject.FindFirst<LevelSelectController>()!.DialogOpen);
        Assert.Equal(2, LevelSelectController.QueuedLevel);
    }

    [Fact]
    public void A_redeem_answer_after_the_round_is_gone_or_a_load_during_the_dialog_never_leaves_time_stopped()
    {
        using var h = new BubbleHost();
        Action<string, string>? late = null;
        HubLink.Redeem = (score, ok, _) => { h.Redeems.Add(score); late = ok; };
        h.StartRound(1);
        h.Game.CurrentScore = 500;
        h.Game.sceneController!.GoToHomeScene();
        h.Host.RunUntil(() => h.Host.Scenes.ActiveName == BubbleShooterScenes.LevelMapSceneName, 10f);
        late!("Done", "S001");
        h.Host.Step(3);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(h.Host.Platform.LogContains("Redeem Message : Done"));

        h.Answer = ("Done", "S001");
        HubLink.Redeem = (score, ok, fail) => ok("Done", "S001");
        h.StartRound(1);
        h.Game.CurrentScore = 10;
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
        GlobalData.Level = 121;
        h.Host.LoadScene(BubbleShooterScenes.GameSceneName);
        h.Host.Advance(2f);
        Assert.Equal(BubbleShooterScenes.LevelMapSceneName, h.Host.Scenes.ActiveName);
        Assert.False(File.Exists(Prefs.fileName) && File.ReadAllText(Prefs.fileName).Contains("LevelStar-121"));
        Assert.True(h.Host.Platform.LogContains("level 121 has no layout"));
    }

    [Fact]
    public void Restarting_endless_starts_again_at_level_one()
    {
        using var h = new BubbleHost();
        h.StartRound(1, GameMode.ENDLESS_MODE);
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
        core.SetPosition(core.Position with { Y = -2.5f });
        h.Game.CurrentScore = 40;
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
        SceneObject.FindFirst<HomeScene>()!.GotoLevelScene();
        h.Host.Step(2);
        Assert.Equal("GameMenu", h.Host.Scenes.ActiveName);
        Assert.Null(SceneObject.Find("Audio-MenuMusic"));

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
        var (loaded, waiting) = (h.Game._loadedBubble!, h.Game._waitingBubble!);
        h.Host.PressKey(Key.S);
        h.Host.Advance(0.5f);
        Assert.Same(waiting, h.Game._loadedBubble);
        Assert.Same(loaded, h.Game._waitingBubble);
        h.Host.Input.QueueKeyDown(Key.Left);
        h.Host.Advance(0.5f);
        h.Host.Input.QueueKeyUp(Key.Left);
        h.Host.Step();
        Assert.True(h.Game.aimDegrees > 110);
        Assert.True(h.Game._shootArrow!.Object.ActiveSelf);
        h.Host.PressKey(Key.Space);
        Assert.Contains(waiting.Cell, h.Game.FlyingCells);
        Assert.True(waiting.velocity.X < 0);
    }

    [Fact]
    public void A_first_visit_of_the_map_offers_level_one_only_and_a_second_visit_numbers_the_buttons_again()
    {
        using var h = new BubbleHost();
        for (var visit = 0; visit < 2; visit++)
        {
            h.Host.LoadScene(BubbleShooterScenes.LevelMapSceneName);
            h.Host.Advance(3f);
            var map = SceneObject.FindFirst<LevelSelectController>()!;
            Assert.Equal(120, map.Buttons.Count(b => b.Object.ActiveSelf));
            Assert.Equal([1], map.Buttons.Where(b => b.Responding).Select(b => b.ID));
            Assert.Equal("0/360", map.StarCounterDisplay!.Value);
            Assert.Equal(map.Buttons[0].Transform.Position.Y + LevelSelectController.ICON_OFFSET, map.SquirrelIcon!.Transform.Position.Y, 3);
            h.Host.LoadScene(BubbleShooterScenes.HomeSceneName);
            h.Host.Step();
        }
    }
}
