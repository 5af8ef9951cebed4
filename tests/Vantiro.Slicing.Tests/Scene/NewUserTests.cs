/*
 * Plays whole scenes through SlicingHost: input goes in as back key, pointer or direct calls, and
 * the host's Step, Advance and RunUntil move the game's time. Results are then read from static
 * state such as ExitGame.IsDialogOpen, Time.TimeScale and GameVariables, or from colours, screen
 * texts and log lines. Each test builds its own host and disposes it at the end. Waiting times are
 * chosen just short of or just past the moment under test, so changing a delay in a scene can call
 * for new numbers here.
 */
using System.Numerics;
using DoridAvire;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Storage;
using Vantiro.Engine.UI;

namespace Vantiro.Slicing.Tests.Scene;

/// <summary>What a new user trips over: the back key on the leave dialog, stacked windows, the menu's question, bad stored values.</summary>
public class NewUserTests
{
    [Fact]
    public void Esc_opens_the_leave_dialog_and_a_second_esc_answers_no()
    {
        using var g = new SlicingHost(scene: SlicingScenes.RegularSceneName);
        g.Host.Back();
        Assert.True(ExitGame.IsDialogOpen);
        Assert.Equal(0f, Time.TimeScale);
        // The second press has to do what the No button does: close the dialog, let time run again
        // and stay in the scene.
        g.Host.Back();
        Assert.False(ExitGame.IsDialogOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(SlicingScenes.RegularSceneName, g.ActiveScene);
    }

    [Fact]
    public void Esc_after_yes_does_not_call_the_leave_off()
    {
        using var g = new SlicingHost(scene: SlicingScenes.RegularSceneName);
        g.Host.Back();
        // Leaving takes some time to reach the hub's menu, and the next back press falls into that
        // gap. If it counted as No, the scene would never change and the wait would run out.
        g.Exit.ExitDoridAvire();
        g.Host.Back();
        g.Host.RunUntil(() => g.ActiveScene == "GameMenu", 2f);
        Assert.Equal("GameMenu", g.ActiveScene);
    }

    [Fact]
    public void The_leave_dialog_over_the_pause_panel_covers_it_darker_than_over_the_game()
    {
        using var g = new SlicingHost(scene: SlicingScenes.RegularSceneName);
        var tint = g.Exit.ExitCanvas!.GetComponent<Image>()!;
        g.Exit.BackOnHome();
        Assert.Equal(0.6f, tint.Color.A, 3);
        // The first dialog has to be closed before the pause panel opens, so that the second tint
        // is measured over the panel and not left over from the first.
        g.Exit.NoButton();
        g.Menu.CallPauseAndMenu();
        g.Host.Advance(0.6f);
        g.Host.Back();                                  // over the pause panel, the back key still opens the dialog
        Assert.True(ExitGame.IsDialogOpen);
        Assert.True(tint.Color.A >= 0.85f, $"tint {tint.Color.A}");
    }

    [Theory]
    [InlineData(SlicingScenes.MenuSceneName, "Leave the slicing game?")]
    [InlineData(SlicingScenes.RegularSceneName, "Leave the slicing game? A game in progress is not redeemed.")]
    [InlineData(SlicingScenes.ChillSceneName, "Leave the slicing game? A game in progress is not redeemed.")]
    public void The_leave_question_speaks_of_a_game_only_where_one_runs(string scene, string question)
    {
        using var g = new SlicingHost(scene: scene);
        g.Exit.BackOnHome();
        // One frame puts the opened dialog on the screen before its texts are read.
        g.Host.Step();
        Assert.Contains(question, g.Host.ScreenTexts());
    }

    [Theory]
    // key, what is stored (string or int), value used, whether it stays stored
    [InlineData(Tags.highestRegularScore, "x", 0, false)]
    [InlineData(Tags.highestRegularScore, -40, 0, false)]
    [InlineData(Tags.highestRegularScore, 12, 12, true)]
    [InlineData(Tags.mutedAudioKey, 5, 0, false)]
    [InlineData(Tags.mutedAudioKey, 1, 1, true)]
    [InlineData(Tags.backgroundKey, "planks", 0, false)]
    [InlineData(Tags.backgroundKey, 2, 2, true)]
    public void A_stored_value_of_the_wrong_type_or_range_is_logged_and_not_kept(string key, object stored, int used, bool kept)
    {
        // The value has to be stored before the host is built, because loading the menu scene is
        // what reads and checks it. The rows cover a string where a number belongs, and numbers
        // out of range such as -40 for a score or 5 for the mute switch.
        var prefs = new MemoryPreferenceStore();
        if (stored is string s) prefs.SetString(key, s); else prefs.SetInt(key, (int)stored);
        using var g = new SlicingHost(prefs, scene: SlicingScenes.MenuSceneName);
        // The last arm stands for the background key, so a row with a new key needs its own arm
        // here.
        var value = key switch
        {
            Tags.highestRegularScore => GameVariables.RegularModeHighestScore,
            Tags.mutedAudioKey => GameVariables.mutedVolume,
            _ => GameVariables.dojoBGNum,
        };
        Assert.Equal(used, value);
        Assert.Equal(kept, prefs.HasKey(key));
        // A good value must leave no such line. For a dropped one the line has to name the key,
        // the bad value and the 0 used instead.
        var line = g.Host.Platform.LogLines.FirstOrDefault(l => l.Contains("stored " + key, StringComparison.Ordinal));
        if (kept) Assert.Null(line);
        else
        {
            Assert.NotNull(line);
            Assert.Contains("using 0", line);
            Assert.Contains("dropping the stored value", line);
            Assert.Contains(stored.ToString()!, line);
        }
    }

    [Fact]
    public void The_overlap_cut_centres_on_the_ball_the_ray_hit_not_on_the_slicer()
    {
        using var g = new SlicingHost(scene: SlicingScenes.RegularSceneName);
        // Such a long timer keeps the launcher from throwing balls into the test.
        g.Launcher.timeBetweenLaunches = 1e6f;
        var hit = g.PlaceBall(new Vector3(10, 0, 0));
        var p = g.ScreenOf(hit.Transform.Position);
        g.Host.PointerDown(p.X, p.Y);                  // the ray cuts the ball under the finger
        g.Host.PointerUp(p.X, p.Y);
        Assert.False(hit.ActiveSelf);
        var near = g.PlaceBall(new Vector3(13, 0, 0));  // 3 units from the hit ball
        // The slicer now stands 33 units from the second ball, while the ball hit before was 3
        // units away. Only a cut centred on that earlier hit can reach it.
        g.Slicer.Transform.Position = new Vector3(-20, 0, -10);
        g.Slicer.CheckSwipeOverlap(1);
        Assert.False(near.ActiveSelf);
    }

    [Fact]
    public void A_splatter_waits_as_long_as_the_scene_set_after_adding_the_fade()
    {
        using var g = new SlicingHost(scene: SlicingScenes.RegularSceneName);
        var splat = new SceneObject("Splat");
        var r = splat.AddComponent<SpriteRenderer>();
        r.Sprite = SlicingArt.Droplet;
        splat.AddComponent<SplatterFade>().timeBeforeFadeStarts = 4f;   // set after the component is added, as a scene does
        // At 3.5 seconds the delay of 4 is still running, so the splatter must be fully opaque. At
        // 6.2 seconds in total, delay and fade are both over and the object is gone. A delay read
        // while the component was being added would miss the 4.
        g.Host.Advance(3.5f);
        Assert.Equal(1f, r.Alpha);
        Assert.True(splat.IsAlive());
        g.Host.Advance(2.7f);
        Assert.False(splat.IsAlive());
    }

    [Fact]
    public void Once_the_fader_canvas_has_gone_a_fetched_image_is_not_faded()
    {
        using var g = new SlicingHost(scene: SlicingScenes.RegularSceneName);
        // Lets the scene's opening fade finish, so the image starts out transparent.
        g.Host.Advance(1.5f);
        var fader = ScreenFaderSingleton.Instance;
        var image = FaderReferenceSetup.ourFaderReference!.faderRawImage!;
        Assert.Equal(0f, image.Alpha, 3);
        fader.screenFadeTexture = null;                 // the image must be fetched again
        // This flag tells the fader that its canvas is gone. The image was fetched beforehand, so
        // the test can still see that FadeOut leaves its alpha at 0.
        FaderReferenceSetup.applicationIsQuiting = true;
        fader.FadeOut();
        g.Host.Advance(1.2f);
        Assert.Equal(0f, image.Alpha, 3);
    }

    [Fact]
    public void A_slide_in_moves_as_far_whatever_the_objects_own_scale()
    {
        using var g = new SlicingHost(scene: SlicingScenes.MenuSceneName);
        var canvas = SlicingUi.Canvas("TestCanvas", 50);
        var a = SlicingUi.Label(canvas, "Plain", "A", 30, box: new Vector2(100, 40)).Object;
        var b = SlicingUi.Label(canvas, "Big", "B", 30, box: new Vector2(100, 40)).Object;
        b.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // Both labels are made alike on one canvas, so the start of the first serves for both.
        var start = a.Transform.Position;
        foreach (var o in new[] { a, b })
        {
            var m = o.AddComponent<AnimationCurveMover>();
            m.moveDelayTime = 10f;                      // hold at the slide-from point
        }
        g.Host.Step();
        // Positions are in world units and the slide is set in pixels, hence the conversion. If
        // the object's own scale entered into it, the label of scale 2 would start 400 pixels to
        // the left instead of 200.
        var pixels = Camera.Main!.PixelsPerUnit;
        Assert.Equal(-200f, (a.Transform.Position.X - start.X) * pixels, 1f);
        Assert.Equal(-200f, (b.Transform.Position.X - start.X) * pixels, 1f);
    }
}
