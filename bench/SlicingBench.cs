using System.Diagnostics;
using System.Numerics;
using DoridAvire;
using Vantiro.Engine;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Physics;

namespace Vantiro.Bench;

/// <summary>
/// A busy regular round of the slicing game, headless: 12 balls and 3 bombs kept in the air (thrown up again from
/// the bottom of the view, a cut ball again 1.2 s after its cut), the busy window scene's pointer cutting
/// them near their peaks (each cut leaves pieces, a streak, a splatter and a burst), 40 falling pieces and 200
/// splatters besides, the game controller, combo counter, menu and slicer all running. Measured once the pools are
/// warm: time and managed bytes per frame.
/// </summary>
public static class SlicingBench
{
    public static SceneBench[] Scenes =>
    [
        new("slicing game", SlicingScenes.RegularSceneName, []),
        new("slicing game, busy", SlicingScenes.RegularSceneName, [], SettleSeconds: 6, Drive: BusyRound.Drive),
    ];

    public static void Run(int frames = 180, AllocationTypes? types = null)
    {
        using var host = new HeadlessHost();
        host.Runtime.Audio.KeepHistory = false; // as in the app: the tests' record of played clips would grow all run
        string[] names = ["Vantiro-Main", "GameMenu", "2", "3", "4", "5", SlicingScenes.MenuSceneName, "7", SlicingScenes.RegularSceneName];
        foreach (var n in names)
            host.Scenes.Add(n, n == SlicingScenes.RegularSceneName ? SlicingScenes.BuildRegularScene : () => new SceneObject(n));
        Vantiro.Playtest.SimulatedHub.Answering();
        host.LoadScene(SlicingScenes.RegularSceneName);
        host.Step(3);
        var launcher = LauncherController.LaunchControllerInstance!;
        launcher.timeBetweenLaunches = float.MaxValue;     // the bench keeps its own objects in the air

        var flying = new List<Rigidbody2D>();
        var balls = SceneObject.FindWithTag(Tags.BallPools)!.GetComponentsInChildren<ObjectPoolScript>();
        for (var i = 0; i < 12; i++) flying.Add(Throw(balls[i % balls.Count].GetPooledObject()!, i));
        var bombs = SceneObject.FindWithTag(Tags.OtherPools)!.GetComponentInChildren<ObjectPoolScript>()!;
        for (var i = 0; i < 3; i++) flying.Add(Throw(bombs.GetPooledObject()!, 12 + i));

        var ball = balls[0].pooledObjects[^1].GetComponent<DestroyBall>()!;
        void Extras()
        {
            for (var i = 0; i < 20; i++)
            {
                var gibs = ball.gibsForVerticalCuts!.Instantiate();
                gibs.Transform.Position = new Vector3(-30 + i * 3, 10, 0);
                gibs.GetComponent<ScatterAndDestroy>()!.delay = 1e6f;
            }
            for (var i = 0; i < 200; i++)
                ball.ballSplatterTemplates[i % ball.ballSplatterTemplates.Length].Instantiate().Transform.Position = new Vector3(-33 + i % 20 * 3.3f, -18 + i / 20 * 3.6f, 55);
        }

        var times = new double[frames];
        var sw = new Stopwatch();
        // 25 seconds of warming up fill the effect pools to what the cutting keeps in use (a splatter lasts 4.5 s)
        // and cover the first calls of the methods called by name, which set up their reflection once. The extra
        // pieces and splatters come half a second before the measure: splatters live 4.5 s, so all 200 stay.
        var cutsBefore = 0;
        for (var i = -1500; i < frames; i++)
        {
            if (i == -30) Extras();
            if (i == 0)
            {
                _madeBefore = EffectPool.Made;
                GC.Collect();
                types?.Start();
                _allocStart = GC.GetAllocatedBytesForCurrentThread();
                cutsBefore = GameVariables.RegularModeScore;
            }
            var t = host.Runtime.Time.GameTime;
            sw.Restart();
            Juggle(flying, t);
            BusyRound.Drive(host.Runtime.Input, 10 + t);
            host.Step();
            sw.Stop();
            if (i >= 0) times[i] = sw.Elapsed.TotalMilliseconds;
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - _allocStart) / (double)frames;
        types?.Stop();
        var made = EffectPool.Made - _madeBefore;
        var cuts = GameVariables.RegularModeScore - cutsBefore;
        Array.Sort(times);
        var median = times[frames / 2];
        Console.WriteLine($"Slicing game, busy regular round (15 balls and bombs in the air, {cuts * 60.0 / frames:F1} cuts a second, 40 pieces and 200 splatters besides)");
        Console.WriteLine($"  median {median:F4} ms (p99 {times[(int)(frames * 0.99)]:F4} ms) per headless frame, {bytes:F0} B allocated per frame; {made} effects made anew, {EffectPool.Made - made} before the measure");
        Console.WriteLine($"  goal: median < 0.5 ms {(median < 0.5 ? "met" : "MISSED")}; no allocation per frame {(bytes < 1 ? "met" : "MISSED")}");
        Console.WriteLine();
    }

    private static long _allocStart;
    private static int _madeBefore;

    private static Rigidbody2D Throw(SceneObject o, int i)
    {
        o.SetActive(true);
        var rb = o.GetComponent<Rigidbody2D>()!;
        rb.Position = new Vector2(-28 + i * 4f, -16 + i % 5 * 6f);
        rb.Velocity = new Vector2(i % 2 == 0 ? 4f : -4f, 40f);
        return rb;
    }

    private static readonly double[] CutAt = new double[64];

    /// <summary>
    /// Throws up again whatever has fallen to the bottom of the view, and a cut ball 1.2 s after its cut, so
    /// the count in the air stays.
    /// </summary>
    private static void Juggle(List<Rigidbody2D> flying, double now)
    {
        for (var i = 0; i < flying.Count; i++)
        {
            var rb = flying[i];
            if (!rb.Object.ActiveSelf)
            {
                if (CutAt[i] == 0) CutAt[i] = now;
                if (now - CutAt[i] < 1.2) continue;
                CutAt[i] = 0;
                rb.Object.SetActive(true);
                rb.Position = new Vector2(-28 + i * 4f, -18f);
                rb.Velocity = new Vector2(i % 2 == 0 ? 4f : -4f, 75f);
                continue;
            }
            if (rb.Position.Y > -18f || rb.Velocity.Y > 0f) continue;
            rb.Position = new Vector2(rb.Position.X, -18f);
            rb.Velocity = new Vector2(-rb.Velocity.X, 75f);
        }
    }
}

/// <summary>
/// Plays the regular round in the window so it stays mid-salvo for the whole measure: the pointer stays down and
/// jumps from ball to ball as each passes its peak, so pieces, streaks, splatters, bursts and the trail are always
/// on screen, and it lifts clear of every bomb, so the round never ends. It only reads where things are and moves
/// the pointer; nothing is allocated per frame.
/// </summary>
internal static class BusyRound
{
    // Bombs are kept at least this far (world units) from the blade and from every path it sweeps.
    private const float BombClearance = 6f;
    // A ball is cut once it rises slower than this (near its peak) or when it drops low, before it is missed.
    private const float PeakSpeed = 18f, LowLine = -13f;

    private static List<ObjectPoolScript>? _ballPools;
    private static ObjectPoolScript? _bombPool;
    private static bool _held;
    private static Vector2 _at;            // world point of the pointer
    // Recent pointer points: the blade's sweep box can span every move since the last physics step.
    private static readonly Vector2[] Recent = new Vector2[8];
    private static readonly double[] RecentAt = new double[8];
    private static int _recentCount, _recentNext;
    private static double _idlePhase;

    public static void Drive(InputState input, double seconds)
    {
        if (seconds < 3) return;     // the round is open and its first salvo due
        if (!FindPools()) return;
        var bombs = _bombPool!.pooledObjects;

        // A bomb near the blade: lift at once.
        if (_held && !Clear(_at, _at, bombs, seconds))
        {
            Lift(input);
            return;
        }

        var target = Pick(bombs, seconds);
        if (target is { } t)
        {
            if (_held) Move(input, t, seconds);
            else Press(input, t, seconds);
            return;
        }
        if (target == null && _pendingJump is { } jump)
        {
            // The way to the next ball crosses a bomb's path: lift here and press down there.
            _pendingJump = null;
            if (_held) Lift(input);
            else Press(input, jump, seconds);
            return;
        }

        // Nothing to cut yet: circle over the middle so the trail stays, clear of any bomb.
        _idlePhase += 0.05;
        var idle = new Vector2(MathF.Cos((float)_idlePhase) * 10f, 4f + MathF.Sin((float)_idlePhase) * 6f);
        if (!_held)
        {
            if (Clear(idle, idle, bombs, seconds)) Press(input, idle, seconds);
        }
        else if (Clear(_at, idle, bombs, seconds)) Move(input, idle, seconds);
        else Lift(input);
    }

    private static Vector2? _pendingJump;

    /// <summary>The nearest ball ready to be cut that the pointer can reach without a bomb near its path.</summary>
    private static Vector2? Pick(List<SceneObject> bombs, double seconds)
    {
        Vector2? best = null, jump = null;
        var bestDistance = float.MaxValue;
        for (var p = 0; p < _ballPools!.Count; p++)
        {
            var list = _ballPools[p].pooledObjects;
            for (var i = 0; i < list.Count; i++)
            {
                var o = list[i];
                if (!o.IsAlive() || !o.ActiveSelf || o.GetComponent<Rigidbody2D>() is not { } rb) continue;
                var at = rb.Position;
                if (at.Y < -17f || at.Y > 13f || MathF.Abs(at.X) > 33f) continue;   // out of view, or under the top bar
                if (rb.Velocity.Y > PeakSpeed && at.Y > LowLine) continue;           // still rising: let it fly
                if (!Clear(at, at, bombs, seconds)) continue;
                var d = Vector2.DistanceSquared(at, _at);
                if (d >= bestDistance) continue;
                if (_held && !Clear(_at, at, bombs, seconds)) { jump ??= at; continue; }
                bestDistance = d;
                best = at;
            }
        }
        _pendingJump = best == null ? jump : null;
        return best;
    }

    private static bool FindPools()
    {
        if (_bombPool.IsAlive() && _ballPools is { Count: > 0 } && _ballPools[0].IsAlive()) return true;
        _ballPools = SceneObject.FindWithTag(Tags.BallPools)?.GetComponentsInChildren<ObjectPoolScript>();
        _bombPool = SceneObject.FindWithTag(Tags.OtherPools)?.GetComponentInChildren<ObjectPoolScript>();
        _held = false;
        _recentCount = 0;
        return _bombPool != null && _ballPools is { Count: > 0 };
    }

    /// <summary>Whether every bomb in view keeps its distance from the path from each recent point to <paramref name="to"/>.</summary>
    private static bool Clear(Vector2 from, Vector2 to, List<SceneObject> bombs, double seconds)
    {
        for (var i = 0; i < bombs.Count; i++)
        {
            var b = bombs[i];
            if (!b.IsAlive() || !b.ActiveSelf || b.GetComponent<Rigidbody2D>() is not { } rb) continue;
            // Where the bomb is now and a little later: it moves while the pointer waits.
            var at = rb.Position;
            var soon = at + rb.Velocity * 0.06f;
            if (Near(from, to, at) || Near(from, to, soon)) return false;
            if (!_held) continue;
            for (var r = 0; r < _recentCount; r++)
            {
                var k = (_recentNext - 1 - r + Recent.Length) % Recent.Length;
                if (seconds - RecentAt[k] > 0.08) break;
                if (Near(Recent[k], to, at) || Near(Recent[k], to, soon)) return false;
            }
        }
        return true;
    }

    private static bool Near(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        var t = len < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.DistanceSquared(a + ab * t, p) < BombClearance * BombClearance;
    }

    private static void Press(InputState input, Vector2 world, double seconds)
    {
        input.QueuePointerDown(ToScreen(world));
        _held = true;
        _recentCount = 0;
        Remember(world, seconds);
    }

    private static void Move(InputState input, Vector2 world, double seconds)
    {
        input.QueuePointerMove(ToScreen(world));
        Remember(world, seconds);
    }

    private static void Lift(InputState input)
    {
        input.QueuePointerUp(ToScreen(_at));
        _held = false;
    }

    private static void Remember(Vector2 world, double seconds)
    {
        _at = world;
        Recent[_recentNext] = world;
        RecentAt[_recentNext] = seconds;
        _recentNext = (_recentNext + 1) % Recent.Length;
        _recentCount = Math.Min(_recentCount + 1, Recent.Length);
    }

    // The slicing camera sits at the origin; 1 unit = 18 pixels on the 1280 × 720 canvas.
    private static Vector2 ToScreen(Vector2 w)
    {
        var ppu = 720f / (2f * SlicingScenes.CameraSize);
        return new Vector2(MathF.Round(640f + w.X * ppu), MathF.Round(360f - w.Y * ppu));
    }
}
