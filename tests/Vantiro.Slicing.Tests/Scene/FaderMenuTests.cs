/*
 * Plays through the menus and scene changes as a player would, using swipes, clicks and the back
 * action, with direct calls where exact timing matters. Cutting a start ball or pressing restart
 * begins a delayed scene change behind a fade, and the tests read the fader's alpha, the active
 * scene and the log to follow it. Leaving the game has to undo what outlives a scene: the fader,
 * its canvas, the ads timer, the time scale and the orientation. Pause sets the time scale to 0,
 * so several tests check what still moves then.
 */
using System.Numerics;
using DoridAvire;
using Vantiro.Engine;
using Vantiro.Engine.Audio;
using Vantiro.Engine.Storage;
using Vantiro.Engine.UI;
using VantiroMain;

namespace Vantiro.Slicing.Tests.Scene;

/// <summary>The fader, the start balls, the sliding menu, the music switch, the backgrounds and the exit.</summary>
public class FaderMenuTests
{
    /// <summary>
    /// Looked up afresh at each read, because leaving the game destroys the canvas and a later
    /// visit makes another. It throws when there is no fader canvas.
    /// </summary>
    private static Image FaderImage => FaderReferenceSetup.ourFaderReference!.faderRawImage!;

    /// <summary>
    /// Swipes level through the ball from 6 units left to 6 units right, so the cut goes through
    /// the slicer and its colliders, unlike a direct CutBall call.
    /// </summary>
    private static void CutStartBall(SlicingHost g, string label)
    {
        var ball = SceneObject.Find("StartBall-" + label)!;
        var p = ball.Transform.Position;
        g.Swipe(p - new Vector3(6, 0, 0), p + new Vector3(6, 0, 0), steps: 4);
    }

    [Fact]
    public void The_fader_is_one_named_singleton_with_one_canvas_that_never_takes_a_click()
    {
        using var g = new SlicingHost(scene: SlicingScenes.MenuSceneName);
        var fader = ScreenFaderSingleton.Instance;
        Assert.Same(fader, ScreenFaderSingleton.Instance);
        Assert.Equal("(singleton) DoridAvire.ScreenFaderSingleton", fader.Name);
        Assert.Single(SceneObject.FindAll<ScreenFaderSingleton>(includeInactive: true));
        Assert.Single(SceneObject.FindAll<FaderReferenceSetup>(includeInactive: true));
        Assert.NotNull(SceneObject.Find(ExitGame.FaderCanvasName));
        g.Load(SlicingScenes.RegularSceneName);
        // The second count comes after a scene load: the canvas is kept across loads, and the new
        // scene must not add another. Inactive objects are included so that a hidden duplicate is
        // found too.
        Assert.Single(SceneObject.FindAll<FaderReferenceSetup>(includeInactive: true));
        foreach (var p in new[] { new Vector2(10, 10), new Vector2(640, 360), new Vector2(1270, 710) })
        {
            var hit = g.Host.Runtime.UI.Raycast(p);
            // Being kept across loads is what marks a hit as belonging to the fader here. Hitting
            // nothing, or an object of the scene, is fine.
            Assert.True(hit == null || !hit.IsKeptAcrossLoads, $"the fader takes the click at {p}");
        }
    }

    [Fact]
    public void Cutting_a_start_ball_darkens_at_one_second_loads_at_2_2_and_clears_from_2_75()
    {
        using var g = new SlicingHost(scene: SlicingScenes.MenuSceneName);
        g.Host.Advance(1.5f);                                           // the entry fade is done
        Assert.Equal(0f, FaderImage.Alpha, 3);
        // Cut directly, not by a swipe, so that the clock read next is the exact moment of the
        // cut.
        SceneObject.Find("StartBall-Regular")!.GetComponent<DestroyBall>()!.CutBall(0);
        var cut = g.Host.Runtime.Time.GameTime;
        double Since() => g.Host.Runtime.Time.GameTime - cut;
        // The other start ball loses its colliders at once, so a second cut cannot ask for a
        // different scene during the fade.
        Assert.All(SceneObject.Find("StartBall-Chill")!.GetComponentsInChildren<Vantiro.Engine.Physics.Collider2D>(), c => Assert.False(c.Enabled));
        g.Host.RunUntil(() => Since() >= 0.95);
        Assert.Equal(0f, FaderImage.Alpha, 3);
        g.Host.RunUntil(() => Since() >= 1.5);
        // Darkening starts at 1 s, so at 1.5 s about 0.5 / 0.95 = 0.53 of it is done.
        Assert.InRange(FaderImage.Alpha, 0.3f, 0.8f);                   // over 0.95 s
        g.Host.RunUntil(() => g.ActiveScene == SlicingScenes.RegularSceneName, 3f);
        Assert.InRange(Since(), 2.19, 2.25);
        Assert.Equal(1f, FaderImage.Alpha, 2);
        // The screen stays black for about 0.55 s after the load before it begins to clear.
        g.Host.RunUntil(() => FaderImage.Alpha < 0.99f, 2f);
        Assert.InRange(g.Host.Runtime.Time.GameTime - cut, 2.74, 2.8);
        g.Host.Advance(0.9f);
        Assert.Equal(0f, FaderImage.Alpha, 3);
        Assert.True(g.LogContains("Scene loaded: " + SlicingScenes.RegularSceneName));
    }

    [Fact]
    public void Without_the_fader_template_a_start_ball_still_loads_its_scene_and_says_why_there_is_no_fade()
    {
        // The host starts without a scene, so the template can be taken away before the first load
        // makes a fader. Both the registered entry and the static reference are emptied, since
        // either could supply it.
        using var g = new SlicingHost();
        g.Host.Runtime.Templates.Register(GameVariables.FaderTemplatePath, (Template)null!);
        GameVariables.screenFaderTemplate = null;
        g.Load(SlicingScenes.MenuSceneName);
        Assert.True(g.LogContains("no fader canvas template"));
        g.Host.Advance(1f);
        CutStartBall(g, "Chill");
        // Longer than the 2.2 s delay, which shows that the load does not depend on the fade being
        // there.
        g.Host.Advance(2.5f);
        Assert.Equal(SlicingScenes.ChillSceneName, g.ActiveScene);
    }

    [Fact]
    public void Restart_while_paused_unpauses_at_once_and_reloads()
    {
        using var g = new SlicingHost(scene: SlicingScenes.RegularSceneName);
        g.Host.Advance(1f);
        g.Menu.CallPauseAndMenu();
        Assert.Equal(0f, Time.TimeScale);
        g.Menu.FaderReloadLevel();
        // Read without a step in between: the time scale is back to 1 within the call itself.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(g.Menu.readyToMove);
        g.Menu.CallPauseAndMenu();                                      // refused: a scene change is pending
        Assert.False(g.Menu.isPaused);
        // The scene was already logged when the host opened it, so the reload is checked as one
        // more than this count.
        var loads = g.LogCount("Scene loaded: " + SlicingScenes.RegularSceneName);
        g.Host.Advance(1.3f);
        Assert.Equal(loads + 1, g.LogCount("Scene loaded: " + SlicingScenes.RegularSceneName));
    }

    /// <summary>Top and bottom of a UI object on the canvas (y down).</summary>
    private static (float Top, float Bottom) Span(string name)
    {
        var rt = (RectTransform)SceneObject.Find(name)!.Transform;
        var (x, y, w, h) = rt.Rect;
        // Two opposite corners of the rectangle are taken to the screen, then ordered by y, so the
        // result does not depend on the direction of the local axis.
        var a = Camera.WorldToScreenPoint(rt.TransformPoint(new Vector3(x, y, 0)));
        var b = Camera.WorldToScreenPoint(rt.TransformPoint(new Vector3(x + w, y + h, 0)));
        return (MathF.Min(a.Y, b.Y), MathF.Max(a.Y, b.Y));
    }

    [Fact]
    public void The_end_menu_closes_the_resume_row_and_the_panel_fits_its_rows_in_both_forms()
    {
        using var g = new SlicingHost(scene: SlicingScenes.RegularSceneName);
        g.Host.Advance(1f);
        g.Menu.CallPauseAndMenu();
        g.Host.Advance(1f);
        var (panelTop, panelBottom) = Span("PauseMenu");
        // The gap and the bottom margin are measured with the Resume row present. In the end menu
        // Restart must move up to the same distance below Score, and the panel must shrink to keep
        // the same margin.
        var scoreToResume = Span("Resume").Top - Span("Score").Bottom;
        var margin = panelBottom - Span("MusicLabel").Bottom;
        Assert.InRange(margin, 10f, 60f);
        Assert.InRange(panelBottom - panelTop, 0f, 700f);
        g.Menu.CallPauseAndMenu();
        g.Host.Advance(1f);

        // Three missed balls end the round. The pause menu was closed first, so that time runs
        // again and the end menu opens by itself.
        GameVariables.BallsMissed = 3;
        g.Host.Advance(3f);
        Assert.True(g.Menu.onlyMenuIsUp);
        Assert.False(g.Menu.resumeButton!.ActiveSelf);
        Assert.Equal(scoreToResume, Span("Restart").Top - Span("Score").Bottom, 1);
        Assert.Equal(margin, Span("PauseMenu").Bottom - Span("MusicLabel").Bottom, 1);
    }

    [Fact]
    public void The_menu_slides_between_positions_taken_from_the_canvas_and_moves_while_paused()
    {
        using var g = new SlicingHost(scene: SlicingScenes.RegularSceneName);
        g.Host.Step();
        Assert.Equal(new Vector3(640, 360, 0), g.Menu.slideToPosition);
        Assert.Equal(new Vector3(640, -720, 0), g.Menu.slideFromPosition);
        var panel = g.Menu.pauseMenu!.RectTransform;
        // The anchored position is relative to the canvas centre: -720 - 360 = -1080.
        Assert.Equal(new Vector2(0, -1080), panel.AnchoredPosition);    // hidden below the screen
        g.Menu.CallPauseAndMenu();
        Assert.Equal(0f, Time.TimeScale);
        // The slide reaches its end while the time scale is 0, so it must run on unscaled time.
        g.Host.Advance(0.6f);
        Assert.Equal(1f, g.Menu.step);
        Assert.Equal(Vector2.Zero, panel.AnchoredPosition);
        Assert.True(g.Menu.tintedColorBG!.ActiveSelf);
        g.Menu.CallPauseAndMenu();
        g.Host.Advance(0.6f);
        Assert.Equal(0f, g.Menu.step);
        Assert.False(g.Menu.tintedColorBG.ActiveSelf);
    }

    [Fact]
    public void The_music_switch_is_stored_at_once_and_a_later_scene_keeps_the_mute_state_read_first()
    {
        // A fresh folder for each run keeps a stored mute state from reaching another run.
        var folder = Path.Combine(Path.GetTempPath(), "vantiro-slicing-tests", Guid.NewGuid().ToString("N"));
        var file = Path.Combine(folder, "preferences.json");
        try
        {
            // Declared inside the try block, so the host is disposed before the finally block
            // deletes the folder under it.
            using var g = new SlicingHost(new FilePreferenceStore(file, _ => { }), SlicingScenes.RegularSceneName);
            g.Host.Step();
            var music = g.Menu.musicASource!;
            Assert.Equal(SlicingSounds.Music, music.Clip);
            Assert.Equal(0.08f, music.Volume, 4);
            Assert.False(music.Mute);
            g.Menu.MuteAudio();
            Assert.True(music.Mute);
            Assert.Equal(1f, g.Menu.musicOnOffSlider!.Value);
            // No step comes between the switch and this read, so the value must be written to disk
            // within the call.
            Assert.Contains("\"mutedAudio\"", File.ReadAllText(file));

            g.Load(SlicingScenes.RegularSceneName);
            g.Host.Step();
            Assert.False(g.Menu.musicASource!.Mute);                     // the state read at first use
            Assert.Equal(1f, g.Menu.musicOnOffSlider!.Value);            // while the switch shows the stored one
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Out-of-range indexes wrap and are not cut off at the ends, despite the name ClampIndex. With
    /// three backgrounds 7 becomes 1 and the next is 2; -4 becomes 2 and the previous is 1.
    /// </summary>
    [Theory]
    // stored index, step, index after, with three backgrounds
    [InlineData(2, 1, 0)]
    [InlineData(0, -1, 2)]
    [InlineData(1, 1, 2)]
    [InlineData(7, 1, 2)]     // a stored index outside the list is brought back into range first
    [InlineData(-4, -1, 1)]
    public void Backgrounds_wrap_both_ways_and_the_choice_is_stored(int stored, int step, int after)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(Tags.backgroundKey, stored);
        using var g = new SlicingHost(prefs, SlicingScenes.MenuSceneName);
        g.Host.Step();
        var bg = SelectDojoBackground.instance!;
        Assert.Equal(3, bg.bgToUse.Length);
        Assert.Same(bg.bgToUse[SelectDojoBackground.ClampIndex(stored, 3)], bg.thisMaterial!.mainTexture);
        if (step > 0) UIDojoSelector.instance!.RunChangeNext(); else UIDojoSelector.instance!.RunChangePrevious();
        // The static number, the stored preference and the texture on the material must agree
        // after a change.
        Assert.Equal(after, GameVariables.dojoBGNum);
        Assert.Equal(after, g.Prefs.GetInt(Tags.backgroundKey));
        Assert.Same(bg.bgToUse[after], bg.thisMaterial.mainTexture);
    }

    [Fact]
    public void Leaving_while_paused_reaches_the_games_list_in_portrait_with_the_fader_and_counter_gone()
    {
        using var g = new SlicingHost(scene: SlicingScenes.RegularSceneName);
        g.Host.Advance(1f);
        Assert.Equal(ScreenOrientation.Landscape, Screen.Orientation);
        Assert.True(AdsEvery60Secs.Instance.IsAlive());
        g.Menu.CallPauseAndMenu();
        g.Host.Back();
        Assert.True(ExitGame.IsDialogOpen);
        g.Exit.ExitDoridAvire();
        // The button goes dead as soon as leaving begins, so a second press cannot start it again.
        Assert.False(g.Exit.yesButton!.Interactable);
        g.Host.RunUntil(() => g.ActiveScene == "GameMenu", 2f);
        Assert.Equal("GameMenu", g.ActiveScene);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
        Assert.True(g.FromGame);
        Assert.Contains("EndAdsTimer", g.Hub.Calls);
        // Existing can answer null, which makes it the property to ask whether the fader is gone.
        Assert.Null(ScreenFaderSingleton.Existing);
        Assert.Null(SceneObject.Find(ExitGame.FaderCanvasName));
        Assert.True(g.LogContains("WubFaderPrefab(DontDestroyOnLoad)has been destroyed."));
        // Three more seconds show that no delayed load pulls the player out of the games list.
        g.Host.Advance(3f);
        Assert.Equal("GameMenu", g.ActiveScene);
    }

    [Theory]
    [InlineData(SlicingScenes.MenuSceneName)]
    [InlineData(SlicingScenes.RegularSceneName)]
    [InlineData(SlicingScenes.ChillSceneName)]
    public void Leaving_draws_no_frame_of_the_landscape_scene_in_a_portrait_canvas(string scene)
    {
        using var g = new SlicingHost(scene: scene);
        g.Host.Advance(1f);
        g.Host.Back();
        g.Exit.ExitDoridAvire();
        // Every frame is drawn after its tick: the orientation in view must match the scene being drawn.
        for (var frame = 0; frame < 120 && g.ActiveScene != "GameMenu"; frame++)
        {
            Assert.Equal(ScreenOrientation.Landscape, Screen.Orientation);
            g.Host.Step();
        }
        Assert.Equal("GameMenu", g.ActiveScene);
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
    }

    /// <summary>
    /// With the dialog open the time scale is 0 in both cases. Answering No must restore the value
    /// from before: 1 in a running round, but 0 when the pause menu was already up, because a plain
    /// reset to 1 would start the round behind the menu.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void The_round_waits_while_the_exit_dialog_asks_and_No_gives_back_the_time_it_found(bool paused, float after)
    {
        using var g = new SlicingHost(scene: SlicingScenes.RegularSceneName);
        g.Host.Advance(4f);                                             // the first salvo is in the air
        if (paused) g.Menu.CallPauseAndMenu();
        g.Host.Back();
        // Ten seconds are enough for the balls in the air to fall and be missed if the round were
        // still running.
        g.Host.Advance(10f);
        Assert.Equal(0, GameVariables.BallsMissed);
        Assert.True(g.Game.gameIsRunning);
        Assert.Empty(g.Redeems);
        g.Host.Click(SceneObject.Find("No")!);
        Assert.False(ExitGame.IsDialogOpen);
        Assert.Equal(after, Time.TimeScale);
        Assert.Equal(paused, g.Menu.isPaused);
    }

    [Fact]
    public void Leaving_cancels_a_pending_fader_scene_change()
    {
        using var g = new SlicingHost(scene: SlicingScenes.MenuSceneName);
        g.Host.Advance(1f);
        CutStartBall(g, "Regular");                                     // loads at 2.2 s unless cancelled
        g.Exit.BackOnHome();
        g.Exit.ExitDoridAvire();
        g.Host.Advance(3f);
        Assert.Equal("GameMenu", g.ActiveScene);
        // The log also shows a load that was replaced afterwards, which the active scene alone
        // would not reveal.
        Assert.False(g.LogContains("Scene loaded: " + SlicingScenes.RegularSceneName));
    }

    [Fact]
    public void A_second_visit_after_leaving_fades_again_and_finds_one_canvas()
    {
        using var g = new SlicingHost(scene: SlicingScenes.MenuSceneName);
        g.Host.Advance(1f);
        g.Exit.BackOnHome();
        g.Exit.ExitDoridAvire();
        g.Host.Advance(1f);
        g.Load(SlicingScenes.MenuSceneName);
        Assert.Single(SceneObject.FindAll<FaderReferenceSetup>(includeInactive: true));
        // Checked straight after the load, before a step can begin to clear the screen.
        Assert.True(FaderImage.Alpha > 0.9f);                           // a fresh canvas starts dark
        g.Host.Advance(1f);
        Assert.Equal(0f, FaderImage.Alpha, 3);
    }

    [Fact]
    public void The_chill_mode_throws_without_bombs_or_end_and_shows_its_own_score()
    {
        using var g = new SlicingHost(scene: SlicingScenes.ChillSceneName);
        var salvos = new List<(string What, int N)>();
        // Records each salvo's kind and size, so the whole run can be examined afterwards and not
        // just what is in the air at the end.
        g.Launcher.SalvoRequested += (w, n) => salvos.Add((w, n));
        g.Host.Advance(0.2f);
        Assert.Empty(salvos);
        g.Host.Advance(33f);
        Assert.DoesNotContain(salvos, s => s.What == "bombs");
        Assert.Contains(salvos, s => s.What == "side");
        // Bottom salvos grow by one after the repeated first size. Side salvos are filtered out
        // because they fall between these.
        Assert.Equal([3, 3, 4, 5, 6, 7], salvos.Where(s => s.What == "bottom").Select(s => s.N).Take(6));
        // Looks only at objects present at this moment; the recorded salvos cover the time before.
        Assert.Null(SceneObject.FindWithTag(Tags.bombTag));
        Assert.True(g.Game.gameIsRunning);
        Assert.Empty(g.Redeems);
        Assert.Equal(11, g.Launcher.maximumSimultaneousBallLaunches);
        GameVariables.ChillModeScore = 12;
        g.Host.Step();
        Assert.Contains("12", g.Host.ScreenTexts());
        // The chill scene leaves both of these fields null, so code that runs in both modes has to
        // allow for that.
        Assert.Null(g.Menu.menuScoreField);
        Assert.Null(g.Game.regularModeText);
    }
}
