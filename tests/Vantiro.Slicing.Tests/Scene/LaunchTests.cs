/*
 * Exercises the launcher controller's launch step by recording its SalvoRequested events, then the
 * object pool and a single launcher beneath it. The salvo tests share two helpers: Regular builds
 * the scene with gameIsRunning off and a fixed salvo kind, and Steps zeroes the timer before each
 * launch step. The pool, throw and side launcher tests build their own host, since they call those
 * objects directly or watch them frame by frame. The last test leaves the game running and checks
 * that the scene throws by itself.
 */
using System.Numerics;
using DoridAvire;
using Vantiro.Engine;
using Vantiro.Engine.Physics;
using Vantiro.Engine.Scenes;

namespace Vantiro.Slicing.Tests.Scene;

/// <summary>The launch step's salvos, the pools and the throws, in the regular scene with the game controller idle.</summary>
public class LaunchTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The list is filled by the event
    /// handler while the launch step runs, so it is read after Steps. The setup callback comes last
    /// and can overwrite anything fixed here.
    /// </summary>
    private static (SlicingHost G, List<(string What, int N)> Salvos) Regular(int kind, Action<LauncherController>? setup = null)
    {
        var g = new SlicingHost(scene: SlicingScenes.RegularSceneName);
        g.Game.gameIsRunning = false;            // the test drives the launch step itself
        var salvos = new List<(string, int)>();
        g.Launcher.SalvoRequested += (w, n) => salvos.Add((w, n));
        g.Launcher.DrawSalvoKind = () => kind;
        setup?.Invoke(g.Launcher);
        return (g, salvos);
    }

    /// <summary>
    /// Setting the timer to zero before each call makes the step due at once, whatever the previous
    /// step left in it, so no frames have to pass between salvos.
    /// </summary>
    private static void Steps(SlicingHost g, int salvos)
    {
        for (var i = 0; i < salvos; i++)
        {
            g.Launcher.timeBetweenLaunches = 0f;
            g.Launcher.ReduceLaunchTimersAndLaunchObjects();
        }
    }

    /// <summary>
    /// In the first row 3 and 4 fly, then growth reaches 5, equals the maximum and is replaced by
    /// 2, after which the cycle is 2, 3, 4.
    /// </summary>
    [Theory]
    // first plain salvo, maximum, reset, the salvo sizes that follow
    [InlineData(3, 5, 2, new[] { 3, 4, 2, 3, 4, 2 })]
    [InlineData(6, 5, 2, new[] { 6, 7, 8, 9 })]          // above the maximum: equality never comes, so no reset
    [InlineData(2, 7, 3, new[] { 2, 3, 4, 5, 6, 3, 4 })] // the scene's values: a salvo of 7 never flies
    public void Plain_salvos_grow_and_drop_back(int first, int max, int reset, int[] expected)
    {
        var (g, salvos) = Regular(0, l => (l.bottomLauncherSalvoAmount, l.maximumSimultaneousBallLaunches, l.resetBallLauncherAmount) = (first, max, reset));
        using (g)
        {
            Steps(g, expected.Length);
            Assert.Equal(expected, salvos.Select(s => s.N));
        }
    }

    /// <summary>
    /// Kind 1 still raises a bomb event, with a count of 0, and the bomb level rises from 1 to 2
    /// for both kinds.
    /// </summary>
    [Theory]
    // kind, balls, bombs at bomb level 1
    [InlineData(1, 3, 0)]
    [InlineData(2, 2, 1)]
    public void Mixed_salvos_follow_the_bomb_level(int kind, int balls, int bombs)
    {
        var (g, salvos) = Regular(kind, l => l.BombSalvoAmount = 1);
        using (g)
        {
            Steps(g, 1);
            Assert.Equal([("bottom", balls), ("bombs", bombs)], salvos);
            Assert.Equal(2, g.Launcher.BombSalvoAmount);
        }
    }

    [Fact]
    public void The_bomb_level_falls_back_to_one_or_two_after_passing_three()
    {
        var (g, _) = Regular(2, l => l.BombSalvoAmount = 1);
        using (g)
        {
            // Starting at 1, the level reads 2 and then 3, and the third step takes it past 3.
            // Where it lands is drawn, so only a range can be checked, and 40 steps repeat that
            // wrap many times.
            var levels = new List<int>();
            for (var i = 0; i < 40; i++) { Steps(g, 1); levels.Add(g.Launcher.BombSalvoAmount); }
            Assert.All(levels, l => Assert.InRange(l, 1, 3));
            Assert.Equal(2, levels[0]);
            Assert.Equal(3, levels[1]);
            Assert.InRange(levels[2], 1, 2);
        }
    }

    [Fact]
    public void The_launch_step_never_throws_in_chill_mode_and_waits_for_its_timer()
    {
        var (g, salvos) = Regular(0);
        using (g)
        {
            g.Launcher.timeBetweenLaunches = 0.5f;
            g.Launcher.ReduceLaunchTimersAndLaunchObjects();
            Assert.Empty(salvos);                                   // still counting down
            // Steps zeroes the timer, so from here on the mode alone has to keep the launcher
            // silent.
            g.Game.gameModes = GameModes.ChillGameMode;
            Steps(g, 5);
            Assert.Empty(salvos);
        }
    }

    [Fact]
    public void A_pool_that_may_not_grow_runs_dry_and_a_destroyed_copy_is_replaced()
    {
        using var g = new SlicingHost(scene: SlicingScenes.RegularSceneName);
        var pool = new SceneObject("TestPool").AddComponent<ObjectPoolScript>();
        pool.pooledObject = SlicingContent.Balls[0];
        pool.willGrow = false;
        // The pool's settings are assigned after AddComponent, so a frame has to run before its 20
        // inactive copies can be counted.
        g.Host.Step();
        Assert.Equal(20, pool.pooledObjects.Count);
        Assert.All(pool.pooledObjects, o => Assert.False(o.ActiveSelf));
        // GetPooledObject hands out a copy still inactive. Activating it is what marks it as
        // taken, so 20 rounds use up the pool.
        for (var i = 0; i < 20; i++) pool.GetPooledObject()!.SetActive(true);
        Assert.Null(pool.GetPooledObject());

        // The other 19 copies are active, so only slot 4 can serve the next request. The new copy
        // takes over that slot, which is why it is allowed although willGrow is false.
        var gone = pool.pooledObjects[4];
        EngineObject.Destroy(gone);
        var fresh = pool.GetPooledObject()!;
        Assert.NotSame(gone, fresh);
        Assert.Same(fresh, pool.pooledObjects[4]);
        Assert.False(fresh.ActiveSelf);

        pool.willGrow = true;
        // With this copy active too, all 20 are in use and growing to 21 is the only way to
        // answer.
        fresh.SetActive(true);
        Assert.NotNull(pool.GetPooledObject());
        Assert.Equal(21, pool.pooledObjects.Count);
    }

    [Theory]
    // launcher turn in degrees
    [InlineData(0f)]
    [InlineData(-12f)]
    [InlineData(30f)]
    public void A_throw_leaves_along_the_launchers_axes_within_the_configured_ranges(float degrees)
    {
        using var g = new SlicingHost(scene: SlicingScenes.RegularSceneName);
        var launcher = SceneObject.FindWithTag(Tags.bottomBallLaunchers)!.GetComponent<BallLauncher>()!;
        launcher.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        (launcher.minXValue, launcher.maxXValue, launcher.forceMin, launcher.forceMax) = (-0.1f, 0.2f, 70f, 80f);
        var before = SceneObject.FindAllWithTag(Tags.ballTag).ToHashSet();
        launcher.LoadAndFireRandomBall();
        var ball = SceneObject.FindAllWithTag(Tags.ballTag).Single(b => !before.Contains(b));
        var v = ball.GetComponent<Rigidbody2D>()!.Velocity;
        // Turning the velocity by the opposite angle undoes the launcher's turn. At 30 degrees a
        // straight throw of force f has world velocity (-0.5f, 0.866f), which comes back as (0,
        // f).
        var (s, c) = MathF.SinCos(-degrees * MathF.PI / 180f);
        var local = new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);   // back into launcher axes
        var f = launcher.force;
        Assert.InRange(f, 70f, 80f);
        Assert.Equal(f, local.Y, 2);
        // Sideways speed is a fraction of the force, so at 70 it lies between -7 and 14. The extra
        // 0.0001 allows for float rounding.
        Assert.InRange(local.X / f, -0.1001f, 0.2001f);
        Assert.Equal(launcher.Transform.Position.XY(), ball.Transform.Position.XY());
    }

    [Fact]
    public void Side_salvos_use_the_side_launchers_in_turn()
    {
        using var g = new SlicingHost(scene: SlicingScenes.RegularSceneName);
        g.Game.gameIsRunning = false;
        var seen = new List<int>();
        g.Launcher.RequestBallSalvoFromSide(5);
        // The launcher index is compared before and after each frame, so a throw shows as a
        // change. The limit of 400 frames ends the loop if fewer than five come.
        for (var i = 0; i < 400 && seen.Count < 5; i++)
        {
            var before = g.Launcher.cycleThruSideLaunchersForFrenzy;
            g.Host.Step();
            if (g.Launcher.cycleThruSideLaunchersForFrenzy != before) seen.Add(g.Launcher.cycleThruSideLaunchersForFrenzy);
        }
        Assert.Equal([1, 2, 1, 2, 1], seen);
    }

    [Fact]
    public void A_regular_game_throws_its_first_salvo_when_the_go_sign_is_gone()
    {
        using var g = new SlicingHost(scene: SlicingScenes.RegularSceneName);
        var salvos = new List<(string, int)>();
        g.Launcher.SalvoRequested += (w, n) => salvos.Add((w, n));
        // Stops 0.2 seconds short of the first salvo, and the next advance ends 0.2 seconds past
        // it.
        g.Host.Advance(SlicingScenes.SalvoEvery - 0.2f);
        Assert.Empty(salvos);
        g.Host.Advance(0.4f);
        Assert.NotEmpty(salvos);
        Assert.Equal(SlicingScenes.RegularSceneIndex, SceneManager.ActiveSceneIndex);
    }
}
