/*
 * Drives the windows by key press and ends rounds by closing the app, through the same BubbleHost
 * as the other scene tests. Back stands for Esc and acts on the topmost window; Tab, Enter and
 * Space go through the KeyboardNavigator of the open window, which needs some frames before its
 * focus can be read. The later tests check redeem counts on the recording hub, the fitting of a
 * long answer, the life of a squirrel face and the binding of the sound toggle.
 */
using System.Numerics;
using BubbleShooter;
using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace Vantiro.BubbleShooter.Tests.Scene;

/// <summary>The back key on the home screen and over the pause window, the keys in the windows, and what closing the app does to a round.</summary>
public class KeysAndLeavingTests
{
    [Fact]
    public void Esc_on_the_home_screen_asks_first_and_quits_on_a_second_press_within_two_seconds()
    {
        using var h = new BubbleHost();
        h.Host.LoadScene(BubbleShooterScenes.HomeSceneName);
        h.Host.Advance(3f);
        // The first press only shows the notice. The next comes 2.5 s later and counts as a first
        // press again; the third follows it after 1 s and quits.
        h.Host.Back();
        Assert.Equal(0, h.Host.Platform.QuitCount);
        Assert.Contains("Press Esc again to quit", h.Host.ScreenTexts());

        h.Host.Advance(2.5f);   // too late: the notice is gone and the next press asks again
        Assert.DoesNotContain("Press Esc again to quit", h.Host.ScreenTexts());
        h.Host.Back();
        Assert.Equal(0, h.Host.Platform.QuitCount);
        h.Host.Advance(1f);
        h.Host.Back();
        Assert.Equal(1, h.Host.Platform.QuitCount);
    }

    [Fact]
    public void Esc_pauses_then_presses_resume_and_on_the_settings_window_presses_close()
    {
        using var h = new BubbleHost();
        h.StartRound(1);
        var scene = h.Game.sceneController!;
        h.Host.Back();
        Assert.True(h.Game.gamePaused);
        Assert.True(scene.PauseMenu!.ActiveSelf);
        h.Host.Back();
        Assert.False(h.Game.gamePaused);
        Assert.False(scene.PauseMenu.ActiveSelf);

        h.Host.Back();
        // Puts the settings over the pause window, so the next Back has two windows to choose from
        // and may close the upper one only.
        scene.OpenSetting();
        h.Host.Step();
        h.Host.Back();
        Assert.False(scene.OptionMenu!.ActiveSelf);
        Assert.True(scene.PauseMenu.ActiveSelf);
        Assert.True(h.Game.gamePaused);
    }

    [Fact]
    public void The_play_dialog_opens_with_the_focus_on_play_and_enter_presses_the_button_the_ring_is_on()
    {
        using var h = new BubbleHost();
        h.Host.LoadScene(BubbleShooterScenes.LevelMapSceneName);
        var map = SceneObject.FindFirst<LevelSelectController>()!;
        // Opening the dialog before the map is set up and its loading cover gone would test a
        // state the player cannot reach.
        Assert.True(h.Host.RunUntil(() => LevelSelectController.FinishedSetup && map.LoadingCanvas is { ActiveSelf: false }, 10f));
        LevelSelectController.ShowPlayDialog(1);
        h.Host.Advance(0.5f);
        var nav = map.ConfirmPlayMenu!.GetComponentInChildren<KeyboardNavigator>()!;
        Assert.Same(map.PlayButton, nav.Focus);

        h.Host.PressKey(Key.Tab);   // onto Close: Enter now closes the dialog and does not play
        Assert.Equal("CloseButton", nav.Focus!.Object.Name);
        h.Host.PressKey(Key.Enter);
        Assert.False(map.DialogOpen);
        // A button left disabled by the closed dialog would make the second opening below useless.
        Assert.True(map.PlayButton!.Interactable);

        LevelSelectController.ShowPlayDialog(1);
        h.Host.Advance(0.5f);
        h.Host.PressKey(Key.Enter);
        Assert.True(h.Host.RunUntil(() => h.Host.Scenes.ActiveName == BubbleShooterScenes.GameSceneName, 5f));
    }

    [Fact]
    public void Space_on_resume_closes_the_pause_window_without_also_shooting()
    {
        using var h = new BubbleHost();
        h.StartRound(1);
        h.Host.Back();
        var nav = h.Game.sceneController!.PauseMenu!.GetComponentInChildren<KeyboardNavigator>()!;
        h.Host.Step(7);   // the window's navigator puts its ring on its first button
        Assert.Equal("Resume", nav.Focus!.Object.Name);
        h.Host.PressKey(Key.Space);
        Assert.False(h.Game.gamePaused);
        // One key press must not serve both the window and the round: Space is used up by Resume
        // even though the game is running again.
        Assert.Empty(h.Game.FlyingCells);
        h.Host.PressKey(Key.Space);   // the next Space is a shot again
        Assert.Single(h.Game.FlyingCells);
    }

    [Fact]
    public void Closing_the_app_on_the_win_panel_reports_the_won_score_once_and_after_leaving_nothing_more()
    {
        using var h = new BubbleHost();
        h.StartRound(1);
        h.Game.Board!.DropEveryThing();
        h.Game.Board.Core.needUpdateBoard = true;
        h.Host.RunUntil(() => h.Game.sceneController!.WinMenu!.ActiveSelf, 30f);
        var score = h.Game.CurrentScore;
        Assert.True(score > 0);
        // Counted after the win panel has opened, so that an advertisement shown earlier does not
        // count against the exit.
        var ads = h.Interstitials;
        h.Host.Runtime.NotifyQuitting();
        // The second notice proves that the score is marked as reported and not sent twice.
        h.Host.Runtime.NotifyQuitting();
        Assert.Equal([score], h.Redeems);
        Assert.Equal(ads, h.Interstitials);   // no advertisement on the way out of the app

        // A second host with its own hub, so its list of redeems starts empty; the first one is
        // not used again after this.
        using var left = new BubbleHost();
        left.StartRound(1);
        left.Game.CurrentScore = 700;
        left.Game.sceneController!.GoToHomeScene();
        left.Host.Step();
        left.Host.Runtime.NotifyQuitting();
        // Leaving the round has already sent the 700, so quitting afterwards must add nothing.
        Assert.Equal([700], left.Redeems);
    }

    [Fact]
    public void A_long_server_answer_shrinks_inside_its_card_and_the_dialog_tints_the_window_below()
    {
        using var h = new BubbleHost();
        // 40 + 1 + 118 + 4 = 163 characters. The long unbroken word tests the width, the many
        // short ones the wrapping, and U+202E, which turns the text direction round, has to be
        // removed before display.
        h.Answer = (new string('W', 40) + " " + string.Join(" ", Enumerable.Repeat("points", 17)) + "\u202Eend", "S001");
        Assert.True(h.Answer.Value.Message.Length >= 160);
        h.StartRound(1);
        h.Game.CurrentScore = 1234;
        h.Game.sceneController!.GoToHomeScene();
        h.Host.Step();
        var text = h.Game.txt_redeemMesssage!;
        Assert.DoesNotContain('\u202E', text.Value);
        var box = text.RectTransform!.Size;
        var fitted = text.FittedFontSize;
        // Strictly between the two sizes: the text did shrink, but did not hit the minimum, where
        // it might still overflow.
        Assert.True(fitted < text.FontSize && fitted > text.MinFontSize, "drawn at " + fitted);
        // Searches from the drawn size to half a point below it; getting the drawn size back means
        // the text really fits the box at that size.
        Assert.Equal(fitted, TextFit.Largest(text.Value, fitted, fitted - 0.5f, true, box, h.Host.Runtime.TextMeasurer));

        var tint = h.Game.gb_RedeemDialog!.GetComponent<Image>()!;
        Assert.True(tint.Color.A >= 0.5f);
        Assert.Equal(new Vector2(720, 1280), tint.RectTransform!.Size);
    }

    [Fact]
    public void A_rescued_squirrels_face_stays_at_the_counter_five_seconds_after_it_arrives()
    {
        using var h = new BubbleHost();
        h.StartRound(1);
        var counter = SquirrelCounterController.Instance!;
        // Created at the counter's own position, so the flight there covers no distance and the
        // five seconds can be bracketed by 4.8 and 5.3.
        SquirrelCounterController.CreateSquirrelFace(counter.Transform.Position);
        h.Host.Advance(4.8f);
        Assert.NotNull(counter.Object.Transform.Children.FirstOrDefault(c => c.Object.Name == "SquirrelFace"));
        h.Host.Advance(0.5f);
        Assert.Null(counter.Object.Transform.Children.FirstOrDefault(c => c.Object.Name == "SquirrelFace"));
    }

    [Fact]
    public void The_standard_sound_toggle_shows_the_stored_switch_and_stores_what_it_is_set_to()
    {
        using var h = new BubbleHost();
        h.StartRound(1);
        Utilities.PlayerPrefs.SetBool("AudioEnable", false);
        // The settings window is closed during play, so the search has to include inactive
        // objects.
        var setting = SceneObject.FindFirst<GameAudioSetting>(includeInactive: true)!;
        var toggle = UIFactory.Toggle(Canvas.Create("T").Object, "Sound", "Sound");
        setting.SoundToggle = toggle;
        setting.Refresh();
        Assert.False(toggle.IsOn);
        toggle.IsOn = true;
        // The default passed is the opposite of the expected value, here and below, so a missing
        // key cannot pass for a stored one.
        Assert.True(Utilities.PlayerPrefs.GetBool("AudioEnable", false));
        // A repeated Refresh must leave the toggle still storing its changes.
        setting.Refresh();
        toggle.IsOn = false;
        Assert.False(Utilities.PlayerPrefs.GetBool("AudioEnable", true));
    }
}
