/*
 * Takes rounds from the waiting screen through play, pause and crash to a restart or back to the
 * games list, by touch and by keys. A restart loads the scene anew, so tests keep the old g.Game
 * in a local and compare it with the current one. Several tests also watch settings that outlive a
 * scene, namely Time.TimeScale, AudioListener.Volume and Physics2D, since a value left behind
 * would freeze, mute or disturb whatever comes next. Time-dependent checks advance the host first,
 * because loads, contacts and focus changes need frames to take effect.
 */
using System.Numerics;
using BallBlaster;
using Vantiro.Engine;
using Vantiro.Engine.Audio;
using Vantiro.Engine.Physics;
using Vantiro.Engine.Platform;

namespace Vantiro.BallBlaster.Tests.Scene;

/// <summary>Start, end and restart of a round; pause, back key, leaving; what carries over between scenes.</summary>
public class RoundTests
{
    [Fact]
    public void A_stone_on_the_cannon_ends_the_round_with_the_game_over_screen_and_vibration_and_later_contacts_are_ignored()
    {
        using var g = new BlasterHost();
        g.Start();
        Assert.False(g.Shown("Waiting"));
        Assert.True(g.Shown("CurrentScore"));
        g.Crash();
        Assert.True(g.Shown("GameOverScreen"));
        Assert.Contains(VibrationStrength.GameOver, g.Hub.Vibrations);
        Assert.True(g.Host.Platform.LogContains("game over"));

        var finished = 0;
        // Subscribed after the first end, so a count above 0 would mean that the round ended
        // twice.
        g.Game.GameFinishedEvent += () => finished++;
        var coin = StoneTemplates.BuildCoin(Vector2.Zero);
        coin.SetActive(true);
        coin.GetComponent<Coin>()!.ThrowThisCoin();
        // Coin and stone are both put right on the cannon, and the three steps below give physics
        // time to report the contacts.
        coin.Transform.Position = g.Player.Transform.Position;
        var stone = g.Generator.Spawn(g.Generator._smallStoneTemplate)!;
        stone.EnableMovement();
        stone.Transform.Position = g.Player.Transform.Position;
        g.Host.Step(3);
        Assert.Equal(0, finished);
        Assert.True(coin.IsAlive(), "a coin is not picked up after the end");
    }

    /// <summary>
    /// Two releases are needed in both rows. A finger still down at the end supplies the first when
    /// it lifts, leaving one tap; otherwise both must be taps.
    /// </summary>
    [Theory]
    // finger still down when the round ends?, taps needed after the end to restart
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void The_second_release_after_the_end_reloads_the_scene(bool fingerDownAtEnd, int taps)
    {
        using var g = new BlasterHost();
        g.Press();
        g.Host.Step(5);
        if (!fingerDownAtEnd) g.Release();
        g.Crash();
        var round = g.Game;
        if (fingerDownAtEnd) g.Release();   // the finger that was down only arms the restart
        // These taps come before the deciding one and must leave the same round in place; with one
        // tap needed the loop does not run.
        for (var i = 0; i < taps - 1; i++)
        {
            g.Tap();
            Assert.Same(round, g.Game);
        }
        g.Tap();
        g.Host.Step();
        Assert.NotSame(round, g.Game);
        Assert.False(g.Game.IsGameStarted);
        Assert.True(g.Shown("Waiting"));
    }

    [Fact]
    public void The_restart_tap_is_a_real_tap_on_the_game_over_screen_which_does_not_take_it()
    {
        using var g = new BlasterHost();
        g.Start();
        g.Crash();
        var round = g.Game;
        // Taken once and used for both clicks. If the text caught the click itself, the restart
        // would not see it and the round would stay.
        var onCard = g.CentreOf("TapToPlayAgain");
        g.Host.Click(onCard);
        g.Host.Click(onCard);
        g.Host.Step();
        Assert.NotSame(round, g.Game);
    }

    [Fact]
    public void Back_pauses_a_running_round_and_after_the_end_shows_quit_panel_and_pause_screen_with_time_stopped()
    {
        using var g = new BlasterHost();
        g.Host.Back();
        Assert.False(g.Shown("PauseScreen")); // before the first press the back key does nothing
        g.Start();
        g.Host.Back();
        Assert.True(g.Shown("PauseScreen"));
        Assert.False(g.Shown("QuitPanel"));
        Assert.Equal(0f, Time.TimeScale);
        g.ClickButton("ResumeButton");
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(g.Shown("PauseScreen"));

        // After the end Back opens the quit panel too, where during play it opened the pause
        // screen alone.
        g.Crash();
        g.Host.Back();
        Assert.True(g.Shown("PauseScreen") && g.Shown("QuitPanel"));
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void While_paused_taps_neither_start_nor_restart_a_round_and_a_restarted_round_runs_at_full_speed()
    {
        using var g = new BlasterHost();
        g.ClickButton("PauseButton");   // the pause button works before the first press too
        g.Tap(100, 1050);
        g.Tap(100, 1050);
        Assert.False(g.Game.IsGameStarted);
        // Space would start a round from the waiting screen, so it must be held back by the pause
        // as well.
        g.Host.PressKey(Key.Space);
        Assert.False(g.Game.IsGameStarted);
        g.ClickButton("ResumeButton");

        g.Start();
        g.Crash();
        g.Host.Back();                  // quit panel and pause screen, time stopped
        var round = g.Game;
        // One tap more than a restart needs, so neither the arming nor the reload may get through
        // while time is stopped.
        for (var i = 0; i < 3; i++) g.Tap(100, 1050);
        g.Host.Step();
        Assert.Same(round, g.Game);

        // Stay, then resume, then two taps: the new round is not frozen.
        g.ClickButton("StayButton");
        g.ClickButton("ResumeButton");
        g.Tap();
        g.Tap();
        g.Host.Step();
        Assert.NotSame(round, g.Game);
        // The paused round had set the scale to 0; a new scene that inherited it would stand
        // still, which the moving stone below rules out as well.
        Assert.Equal(1f, Time.TimeScale);
        g.Start();
        var stone = Assert.Single(g.Stones);
        var p = stone.Transform.Position;
        g.Host.Advance(0.5f);
        Assert.NotEqual(p, stone.Transform.Position);
    }

    [Fact]
    public void Leaving_through_the_pause_screen_mid_round_returns_to_the_games_list_without_a_redeem()
    {
        using var g = new BlasterHost();
        g.Start();
        g.Host.Advance(1f);
        g.ClickButton("PauseButton");
        // Both screens have a button of this name: the first click opens the quit panel, the
        // second confirms there.
        g.ClickButton("LeaveButton");           // the pause screen's "Leave game"
        Assert.True(g.Shown("QuitPanel"));
        g.ClickButton("LeaveButton");           // the quit panel's "Leave"
        Assert.Equal(1, g.Interstitials);
        // Time stays stopped while leaving, so the wait of 3 s has to run on real time or it would
        // not end.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("Leaving…", g.Ui.QuitText!.Value);
        g.Host.Advance(1f);
        Assert.Equal(BallBlasterScenes.GameSceneName, g.Host.Scenes.ActiveName); // 3 s of real time first
        g.Host.RunUntilReal(() => g.Host.Scenes.ActiveName == "GameMenu", 10f);
        g.Host.Step(2);
        Assert.Equal("GameMenu", g.Host.Scenes.ActiveName);
        // Banner and timer are each destroyed once, and the return from a game is noted once; a
        // second pass through the leaving code would show here as a 2.
        Assert.Equal((1, 1, 1), (g.BannersDestroyed, g.TimersDestroyed, g.FromGame));
        Assert.Empty(g.Redeems);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Sound_off_is_stored_and_applied_on_entry_and_the_volume_gravity_and_layers_do_not_leave_the_scene()
    {
        using var g = new BlasterHost();
        // With -1 as the fallback, a missing key cannot be mistaken for a stored value.
        Assert.Equal(1, BlasterHost.Prefs.GetInt(Data.SoundKey, -1)); // created on first launch
        g.ClickButton("SoundButton");
        Assert.Equal(0, BlasterHost.Prefs.GetInt(Data.SoundKey, -1));
        Assert.Equal(0f, AudioListener.Volume);
        Assert.True(Physics2D.GetIgnoreLayerCollision(Layers.Stone, Layers.Stone));

        // Leaving must undo what the scene changed: the volume goes back to 1 and stones collide
        // with each other again.
        g.Host.LoadScene("GameMenu");
        Assert.Equal(1f, AudioListener.Volume);
        Assert.False(Physics2D.GetIgnoreLayerCollision(Layers.Stone, Layers.Stone));

        // Another scene's gravity does not reach the round.
        Physics2D.Gravity = new Vector2(0f, -100f);
        // Together with the gravity above, this plays a scene that leaves its own physics settings
        // behind; entering the game must replace both.
        Physics2D.IgnoreLayerCollision(Layers.Coin, Layers.Bounds);
        g.Host.LoadScene(BallBlasterScenes.GameSceneName);
        g.Host.Step();
        Assert.Equal(BallBlasterScenes.Gravity, Physics2D.Gravity);
        Assert.False(Physics2D.GetIgnoreLayerCollision(Layers.Coin, Layers.Bounds));
        Assert.Equal(0f, AudioListener.Volume); // the stored switch applies again
        Assert.False(g.Ui.isSoundOn);
    }

    [Fact]
    public void Coins_fall_rest_on_the_ground_and_count_when_the_cannon_drives_over_them()
    {
        using var g = new BlasterHost();
        g.Start();
        var stone = Assert.Single(g.Stones);
        stone.EnableMovement();
        stone.Transform.Position = new Vector3(-2f, 0f, 0f);
        // Keeps the cannon away while the coin falls and comes to rest, so it cannot be collected
        // early.
        g.Input._touchPositionX = 3f;   // the cannon waits at the other side
        // One hit point makes the break worth exactly 1 point, which the sum at the end relies on.
        stone.UpdateHP(1);
        stone.Hit(1);
        var coin = Assert.Single(g.Coins);
        g.Host.Advance(3f);
        Assert.True(coin.IsAlive());
        var y = coin.Transform.Position.Y;
        // The coin's centre rests a little above the ground's top edge; a coin that sank in or
        // hung in the air falls outside this range.
        Assert.InRange(y, BallBlasterScenes.GroundTop + 0.1f, BallBlasterScenes.GroundTop + 0.2f);
        var x = coin.Transform.Position.X;
        g.Host.Advance(1f);
        Assert.Equal(x, coin.Transform.Position.X, 2); // at rest

        // Turns the coin's world x into canvas x, the reverse of the cannon's mapping: -2 becomes
        // 360 - 200 = 160.
        g.Press(360 + x * 100, 600);
        Assert.True(g.Host.RunUntil(() => !coin.IsAlive(), 3f), $"coin at {coin.Transform.Position}, cannon at {g.Player.Transform.Position}");
        // 1 for the stone's hit point and 5 for the coin, which also floats up as the text "5".
        Assert.Equal(1f + 5f, g.Score.CurrentScore);
        Assert.Contains(SceneObject.FindAll<FloatingText>(), t => t.GetComponentInChildren<Vantiro.Engine.UI.Text>()!.Value == "5");
    }

    [Fact]
    public void Without_a_mouse_the_pause_screen_quit_panel_and_upgrade_screen_answer_to_the_keys()
    {
        using var g = new BlasterHost();
        // A step after each key lets the focus move before the next key is read.
        void Press(Key key, int times = 1) { for (var i = 0; i < times; i++) { g.Host.PressKey(key); g.Host.Step(); } }
        // Name of the control that has the keyboard focus on the given screen, or null when none
        // has it.
        string? Focus(string screen) => SceneObject.Find(screen)!.GetComponentInChildren<Vantiro.Engine.UI.KeyboardNavigator>()!.Focus?.Object.Name;

        g.ClickButton("UpgradesButton");                 // a screen opens with the focus on its first control
        // The focus is read a moment after a screen opens; the same wait follows the later
        // openings, even with time stopped.
        g.Host.Advance(0.2f);
        Assert.Equal("SpeedTab", Focus("UpgradeScreen"));
        Press(Key.Tab); Press(Key.Enter);
        Assert.Equal("Fire power", g.Host.Find<UpgradeManager>()!._tabNameText!.Value);
        g.Host.Back();
        g.Host.Step();
        Assert.False(g.Shown("UpgradeScreen"));

        g.Host.Input.QueueKeyDown(Key.Space);
        g.Host.Step(2);
        g.Host.Input.QueueKeyUp(Key.Space);
        g.Host.Step();
        Assert.True(g.Game.IsGameStarted);
        g.Host.Back();
        g.Host.Advance(0.2f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("ResumeButton", Focus("PauseScreen"));
        Press(Key.Enter);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(g.Shown("PauseScreen"));

        g.Host.Back();
        g.Host.Advance(0.2f);
        // Two steps down from "ResumeButton" reach "LeaveButton", whose Enter opens the quit panel
        // instead of leaving at once.
        Press(Key.Down, 2);
        Assert.Equal("LeaveButton", Focus("PauseScreen"));
        Press(Key.Enter);
        g.Host.Advance(0.2f);
        Assert.True(g.Shown("QuitPanel"));
        Assert.Equal("LeaveButton", Focus("QuitPanel"));
        Press(Key.Enter);
        Assert.True(g.Ui.IsQuitting);
    }

    [Fact]
    public void After_the_end_back_shows_quit_panel_and_pause_screen_and_the_keys_work_the_quit_panel_on_top()
    {
        using var g = new BlasterHost();
        void Press(Key key) { g.Host.PressKey(key); g.Host.Step(); }
        g.Start();
        g.Crash();
        g.Host.Back();
        g.Host.Advance(0.2f);
        Assert.True(g.Shown("QuitPanel") && g.Shown("PauseScreen"));
        // Both screens are open, but the keys must go to the quit panel; its focus starts on
        // "LeaveButton", so Right is needed to reach "Stay".
        Assert.Equal("LeaveButton", SceneObject.Find("QuitPanel")!.GetComponentInChildren<Vantiro.Engine.UI.KeyboardNavigator>()!.Focus?.Object.Name);
        Press(Key.Right); Press(Key.Enter);              // "Stay": the pause screen is left, its "Resume" takes the keys
        g.Host.Advance(0.2f);
        Assert.False(g.Shown("QuitPanel"));
        // With the quit panel closed, Enter lands on the pause screen's "Resume", which sets time
        // running again.
        Press(Key.Enter);
        Assert.False(g.Shown("PauseScreen"));
        Assert.Equal(1f, Time.TimeScale);
    }
}
