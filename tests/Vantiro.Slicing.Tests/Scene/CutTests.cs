/*
 * Swipes through the regular scene without a window and checks what is cut, what it scores and
 * what is left alone. A test places balls or bombs at world points, converts those to screen
 * points and sends a press, moves and a release through the host. The outcome is read from whether
 * the object is still active, from the static GameVariables, and from the effects and sounds left
 * behind. Quiet comes first in each test, so nothing else is in the air.
 */
using System.Numerics;
using DoridAvire;
using Vantiro.Engine;
using Vantiro.Engine.Physics;

namespace Vantiro.Slicing.Tests.Scene;

/// <summary>Swipes in the regular scene: what is cut, how, and what is never cut.</summary>
public class CutTests
{
    /// <summary>The regular scene with the launches stopped, so only the test's balls fly.</summary>
    private static SlicingHost Quiet()
    {
        var g = new SlicingHost(scene: SlicingScenes.RegularSceneName);
        g.Launcher.timeBetweenLaunches = 1e6f;
        g.Host.Advance(0.2f);
        return g;
    }

    [Fact]
    public void A_cut_ball_leaves_pieces_a_streak_a_burst_a_splat_and_scores_a_point()
    {
        using var g = Quiet();
        var ball = g.PlaceBall(new Vector3(0, 0, 0));
        g.Swipe(new Vector3(-8, 0, 0), new Vector3(8, 0, 0));
        Assert.False(ball.ActiveSelf);
        Assert.Equal(1, GameVariables.RegularModeScore);
        Assert.Equal(1, g.Slicer.gibsToUse);                           // a sideways swipe cuts horizontally
        Assert.NotNull(SceneObject.Find("Gibs-Red-1"));
        Assert.NotNull(SceneObject.Find("Slice-1"));
        Assert.NotNull(SceneObject.Find("Burst-0"));
        Assert.Contains(g.Host.Runtime.Audio.History, h => h.Clip.StartsWith("splat-", StringComparison.Ordinal));
        // The pieces are compared by height: the first child has to lie above the horizontal cut
        // through y = 0 and the second below it.
        var halves = SceneObject.Find("Gibs-Red-1")!.Transform.Children.Select(c => c.Position.Y).ToList();
        Assert.True(halves[0] > 0 && halves[1] < 0, "the halves lie above and below the cut line");
    }

    [Fact]
    public void The_ray_cut_takes_a_neighbour_within_four_units_once_each()
    {
        using var g = Quiet();
        var hit = g.PlaceBall(new Vector3(0, 0, 0));
        var near = g.PlaceBall(new Vector3(3, 0, 0));
        var far = g.PlaceBall(new Vector3(12, 0, 0));
        g.Slicer.useColliderAndRaycast = false;                        // the ray and its overlap alone
        // Press and release at the same point, so there is no swipe path. The ray finds the ball
        // at 0 and the overlap the one at 3, while the one at 12 is out of reach. A score of 2
        // shows that the first ball is not counted again by the overlap around it.
        var p = g.ScreenOf(Vector3.Zero);
        g.Host.PointerDown(p.X, p.Y);
        g.Host.PointerUp(p.X, p.Y);
        Assert.False(hit.ActiveSelf);
        Assert.False(near.ActiveSelf);
        Assert.True(far.ActiveSelf);
        Assert.Equal(2, GameVariables.RegularModeScore);
    }

    [Fact]
    public void A_swipe_at_6000_pixels_a_second_cuts_every_ball_it_crosses()
    {
        using var g = Quiet();
        g.Host.FrameTime = 1f / 30f;                                   // 200 px between frames: the finger jumps over balls
        var ppu = Camera.Main!.PixelsPerUnit;
        // 6000 px/s at 30 frames a second is 200 px a frame. The first ball sits 300 px from the
        // start, between the finger points at 200 and 400, so only a test along the path between
        // frames can hit it.
        var step = 6000f * g.Host.FrameTime;
        var a = g.ScreenOf(new Vector3(-10, 0, 0));
        var balls = new List<SceneObject>();
        for (var i = 0; i < 4; i++)
        {
            // Centred between two finger points, farther from each than the ball's radius.
            var x = a.X + step * (i + 1.5f);
            var world = Camera.Main!.ScreenToWorld(new Vector2(x, a.Y));
            balls.Add(g.PlaceBall(new Vector3(world.X, world.Y, 0)));
            Assert.True(step / 2f > SlicingContent.BallRadius * ppu, "the finger points miss the ball");
        }
        g.Host.PointerDown(a.X, a.Y);
        // Six moves end at 6 steps, beyond the last ball at 4.5, so the path crosses all four.
        for (var i = 1; i <= 6; i++) g.Host.PointerMove(a.X + step * i, a.Y);
        g.Host.PointerUp(a.X + step * 6, a.Y);
        Assert.All(balls, b => Assert.False(b.ActiveSelf));
        Assert.Equal(1 + 1 + 3 + 3, GameVariables.RegularModeScore);   // four quick cuts: the last two are combos
    }

    [Fact]
    public void Touches_cut_as_the_mouse_does()
    {
        using var g = Quiet();
        g.Slicer.emulateTouchesWithMouse = false;
        var ball = g.PlaceBall(new Vector3(0, 0, 0));
        g.Swipe(new Vector3(0, -8, 0), new Vector3(0, 8, 0));
        Assert.False(ball.ActiveSelf);
        Assert.Equal(0, g.Slicer.gibsToUse);                           // straight up: a vertical cut
    }

    [Theory]
    // swipe length in world units per frame, frames, most swishes allowed
    [InlineData(0.4f, 30, 0)]       // never longer than the minimum: silent
    [InlineData(3f, 30, 4)]         // long: at most one per 0.15 s of moving
    public void The_swish_needs_a_long_swipe_and_a_pause_between(float perFrame, int frames, int most)
    {
        using var g = Quiet();
        var history = g.Host.Runtime.Audio.History;
        // Swishes already in the history are counted first and taken off afterwards, so only those
        // of this swipe matter.
        var before = history.Count(h => h.Clip.StartsWith("swish-", StringComparison.Ordinal));
        var start = g.ScreenOf(new Vector3(-30, -15, 0));
        var step = perFrame * Camera.Main!.PixelsPerUnit;
        g.Host.PointerDown(start.X, start.Y);
        // The product is taken modulo 1100, so x starts over instead of running 1100 px or more
        // past the start. The y value flips by 2 px from frame to frame.
        for (var i = 1; i <= frames; i++) g.Host.PointerMove(start.X + step * i % 1100, start.Y + (i % 2) * 2);
        g.Host.PointerUp(start.X, start.Y);
        var swishes = history.Count(h => h.Clip.StartsWith("swish-", StringComparison.Ordinal)) - before;
        // The lower bound is 1 for the long swipe, so a swish that never sounds fails as well as
        // one that sounds too often.
        Assert.InRange(swishes, most == 0 ? 0 : 1, most);
    }

    [Fact]
    public void A_new_press_does_not_cut_along_the_line_from_the_last_release()
    {
        using var g = Quiet();
        // This swipe ends at (-12, 10) and the next begins at (12, -10). The straight line between
        // them runs through (0, 0), where the ball is put, so a blade path kept over the release
        // would cut it.
        g.Swipe(new Vector3(-14, 10, 0), new Vector3(-12, 10, 0));
        var between = g.PlaceBall(new Vector3(0, 0, 0));
        g.Swipe(new Vector3(12, -10, 0), new Vector3(14, -10, 0));
        g.Host.Step(3);
        Assert.True(between.ActiveSelf);
        Assert.Equal(0, GameVariables.RegularModeScore);
    }

    [Fact]
    public void Presses_on_buttons_never_slice_nor_does_anything_while_paused_or_asked_to_leave()
    {
        using var g = Quiet();
        // A bomb under the pause button: pressing the button pauses and explodes nothing.
        var pause = SceneObject.Find("Pause")!;
        // The bomb goes to the world point behind the middle of the button, so the click lands on
        // both. A sliced bomb would raise BallsMissed, which is why it has to stay 0.
        var at = HeadlessHostExtensions.CentreOf(pause);
        var world = Camera.Main!.ScreenToWorld(at);
        var bomb = g.PlaceBomb(new Vector3(world.X, world.Y, 0));
        g.Host.Click(at);
        Assert.True(g.Menu.isPaused);
        Assert.True(bomb.ActiveSelf);
        Assert.Equal(0, GameVariables.BallsMissed);

        var ball = g.PlaceBall(new Vector3(0, 0, 0));
        g.Swipe(new Vector3(-8, 0, 0), new Vector3(8, 0, 0));
        Assert.True(ball.ActiveSelf);                                  // paused: no cut

        // Called while paused, this resumes the game, so the next swipe is held back by the exit
        // dialog alone.
        g.Menu.CallPauseAndMenu();
        g.Host.Advance(0.5f);
        g.Exit.BackOnHome();
        g.Swipe(new Vector3(-8, 0, 0), new Vector3(8, 0, 0));
        Assert.True(ball.ActiveSelf);                                  // the exit dialog is up
        g.Exit.NoButton();
        // The same swipe now cuts the ball, which proves that the earlier ones failed because of
        // the pause and the dialog and not because they missed.
        g.Swipe(new Vector3(-8, 0, 0), new Vector3(8, 0, 0));
        Assert.False(ball.ActiveSelf);
        Assert.True(bomb.ActiveSelf);
    }

    [Fact]
    public void A_press_on_the_menu_panel_does_not_slice_what_lies_under_it()
    {
        using var g = Quiet();
        g.Menu.CallMenuOnly();                                         // in view without a pause, as at the end of a round
        g.Host.Advance(0.6f);
        var ball = g.PlaceBall(new Vector3(-11.5f, -6, 0));            // under the panel, beside its buttons
        var p = g.ScreenOf(ball.Transform.Position);
        // Makes sure the panel really covers the point; otherwise the ball could survive for some
        // other reason.
        Assert.NotNull(g.Host.Runtime.UI.Raycast(p));
        g.Host.PointerDown(p.X - 15, p.Y);
        g.Host.PointerMove(p.X + 15, p.Y);
        g.Host.PointerUp(p.X + 15, p.Y);
        Assert.True(ball.ActiveSelf);
    }

    [Fact]
    public void A_sliced_bomb_ends_the_game_at_once_with_every_life_red()
    {
        using var g = Quiet();
        var bomb = g.PlaceBomb(new Vector3(0, 0, 0));
        var a = g.ScreenOf(new Vector3(-8, 0, 0));
        var b = g.ScreenOf(new Vector3(8, 0, 0));
        g.Host.PointerDown(a.X, a.Y);
        // The loop stops at the move that sets off the bomb, so the asserts after it see the state
        // of that very frame. Each move covers a tenth of the way, and the tenth would reach the
        // far end.
        var steps = 0;
        while (bomb.ActiveSelf && steps++ < 10) g.Host.PointerMove(a.X + (b.X - a.X) * steps / 10f, a.Y);
        // Five is beyond the three misses that end a round, so the bomb leads into the usual game
        // over, which is logged once.
        Assert.Equal(5, GameVariables.BallsMissed);
        Assert.All(g.Game.redXRegMode, r => Assert.True(r.ActiveSelf));
        Assert.All(g.Game.blueXRegMode, r => Assert.False(r.ActiveSelf));
        Assert.False(g.Game.slicerGO!.ActiveSelf);
        Assert.NotNull(SceneObject.Find("BombGibs"));
        Assert.NotNull(SceneObject.Find("BombBlast"));
        g.Host.Step();
        Assert.False(g.Game.gameIsRunning);
        Assert.Equal(1, g.LogCount("Game Over"));
        g.Host.PointerUp(b.X, b.Y);
    }

    [Fact]
    public void A_bomb_blast_pushes_nearby_balls_away()
    {
        using var g = Quiet();
        var ball = g.PlaceBall(new Vector3(6, 0, 0));
        var bomb = g.PlaceBomb(new Vector3(0, 0, 0));
        g.Host.Step();
        // The bomb is set off directly, without a swipe that could also cut the ball. The ball
        // lies to the right, so a push away from the bomb shows as a positive X velocity.
        bomb.GetComponent<DestroyBomb>()!.GameOverBombDestroy();
        g.Host.Step();
        Assert.True(ball.GetComponent<Rigidbody2D>()!.Velocity.X > 10f);
    }

    [Fact]
    public void Fallen_balls_show_markers_up_to_three_and_always_count()
    {
        using var g = Quiet();
        var dojo = SceneObject.FindFirst<DojoBoundaryController>()!;
        var top = dojo.Transform.Position.Y + 4f;
        for (var i = 0; i < 4; i++)
        {
            // Three misses would end the round, so before each ball the game is marked as running
            // and the counter held at 2 or less. That lets a fourth ball fall after all three
            // markers are used.
            g.Game.gameIsRunning = true;
            GameVariables.BallsMissed = Math.Min(GameVariables.BallsMissed, 2);
            // The ball starts one unit clear of the top edge and is not held still, so it falls in
            // by itself. The run ends when it is switched off, or after 3 s.
            var ball = g.PlaceBall(new Vector3(i * 4, top + SlicingContent.BallRadius + 1f, 0), still: false);
            g.Host.RunUntil(() => !ball.ActiveSelf, 3f);
            Assert.Equal(Math.Min(i + 1, 3), dojo.usedRedXs);
        }
        Assert.True(dojo.ballMissedX[2].ActiveSelf);
        Assert.Equal(dojo.redXHeight, dojo.ballMissedX[2].Transform.Position.Y);
    }

    [Fact]
    public void Splatters_go_deeper_by_a_hundredth_each()
    {
        using var g = Quiet();
        Assert.Equal(55f, GameVariables.splatterQuadSpawnDistance);
        var ball = g.PlaceBall(Vector3.Zero);
        var n = 0;
        for (var i = 0; i < 30; i++)
        {
            ball.SetActive(true);
            var before = GameVariables.splatterQuadSpawnDistance;
            ball.GetComponent<DestroyBall>()!.CutBall(0);
            // The distance shrinks only when a cut leaves a splat, so n counts the splats without
            // looking for the objects.
            if (GameVariables.splatterQuadSpawnDistance < before) n++;
        }
        // Chance decides each splat. Of 30 cuts about 24 leave one, and the lower bound of 15
        // gives room for an unlucky run.
        Assert.InRange(n, 15, 30);                                     // four in five cuts leave one
        // With 24 splats the distance would be 55 - 0.24 = 54.76.
        Assert.Equal(55f - 0.01f * n, GameVariables.splatterQuadSpawnDistance, 3);
    }
}

internal static class HeadlessHostExtensions
{
    public static Vector2 CentreOf(SceneObject o) => Vantiro.Engine.Hosting.HeadlessHost.ScreenCentreOf(o);
}
