using System.Diagnostics;
using System.Numerics;
using BallBlaster;
using Vantiro.Engine;
using Vantiro.Playtest;
using Vantiro.Playtest.BallBlaster;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Physics;

namespace Vantiro.Bench;

/// <summary>
/// The ball blaster's busiest round, headless: the stone count at its limit plus a whole big tree, 150 (then about
/// 500, the whole pool) bullets in flight (fed from the pool as they return), 20 coins on the ground, the cannon firing all the time. Stones are
/// too tough to break and never reach the cannon, so the scene stays this busy.
/// </summary>
public static class BallBlasterBench
{
    public static SceneBench[] Scenes => [new("ball blaster", "3_BallBlaster_GameScene", []), Busy];

    /// <summary>
    /// A round in the window played through the pointer alone: held down the whole time (a volley every cool-down),
    /// dragged clear of where stones come down and under the one it aims at, so stones keep breaking and the field
    /// fills up to its four-stone limit. A round that ends anyway is restarted with the game's two taps.
    /// </summary>
    public static readonly SceneBench Busy = new("ball blaster, busy", BallBlasterScenes.GameSceneName, [], SettleSeconds: 8, Drive: Play);

    // The playtest's pilot, reading velocities directly (every stone counts as free) and only what touches the cannon.
    private static readonly BlasterPilot _pilot = new() { Clearance = 0.05f };
    private static readonly List<BlasterPilot.Seen> _view = new(32);
    private static readonly List<Stone> _ids = new(32);
    private static readonly List<Collider2D> _found = new(32);
    private static readonly int StoneMask = Physics2D.MaskOf(Layers.Stone);
    private static GameManager? _game;
    private static Player? _cannon;
    private static Stone? _aim;
    private static long _frame;
    private static long _endedAt = -1;
    private static bool _held;
    private static float _lastX = float.NaN;

    private static Vector2 Canvas(float worldX) => new(MathF.Round(360f + 100f * worldX), 1000f);

    // Input queued frame by frame; the scene is only read (where the stones and the cannon are, whether the round runs).
    private static void Play(InputState input, double seconds)
    {
        if (seconds < 2) return;
        var frame = _frame++;
        if (!_game.IsAlive() || !_cannon.IsAlive())
        {
            if (frame % 10 != 0) return;
            _game = SceneObject.FindFirst<GameManager>();
            _cannon = SceneObject.FindFirst<Player>();
            _held = false;
            _endedAt = -1;
            if (_game == null || _cannon == null) return;
        }
        var game = _game!;
        if (!game.IsGameStarted)
        {
            if (!_held) { input.QueuePointerDown(Canvas(0f)); _held = true; _lastX = 0f; }
            return;
        }
        if (game.IsGameFinished)
        {
            // Let go, then a tap: the release arms the restart and the tap's release reloads the round.
            if (_endedAt < 0) _endedAt = frame;
            var since = frame - _endedAt;
            if (since == 30 && _held) { input.QueuePointerUp(Canvas(_lastX)); _held = false; }
            else if (since == 45) input.QueuePointerDown(Canvas(0f));
            else if (since == 47) input.QueuePointerUp(Canvas(0f));
            return;
        }
        // What is on the field, looked up into a list kept from frame to frame.
        _found.Clear();
        Physics2D.OverlapCircle(Vector2.Zero, 12f, _found, StoneMask);
        _view.Clear();
        _ids.Clear();
        foreach (var col in _found)
        {
            if (col.AttachedRigidbody?.Object.GetComponent<Stone>() is not { } s || _ids.Contains(s)) continue;
            if (!s.IsAlive() || !s.Object.ActiveInHierarchy || s._rb2D is not { } rb || s._collider2D is not CircleCollider2D c) continue;
            var p = s.Transform.Position;
            _view.Add(new BlasterPilot.Seen(new Vector2(p.X, p.Y), rb.Velocity, c.Radius, Free: true));
            _ids.Add(s);
        }
        var cannonX = _cannon!.Transform.Position.X;
        // The same stone while it lasts, then the one nearest above the cannon.
        var aim = _aim != null ? _ids.IndexOf(_aim) : -1;
        if (aim < 0)
        {
            aim = NearestIndex(cannonX);
            _aim = aim >= 0 ? _ids[aim] : null;
        }
        var x = _pilot.Choose(_view, cannonX, aim);
        if (x != _lastX) { input.QueuePointerMove(Canvas(x)); _lastX = x; }
    }

    private static int NearestIndex(float cannonX)
    {
        var best = -1;
        var bestD = float.MaxValue;
        for (var i = 0; i < _view.Count; i++)
        {
            var d = MathF.Abs(BlasterPilot.AimPoint(_view[i]) - cannonX);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    public static void Run(int frames = 2000)
    {
        Round(150, frames);
        // The whole pool in the air but one volley's worth, so the cannon keeps firing.
        Round(497, frames);
    }

    private static void Round(int inFlight, int frames)
    {
        using var host = new HeadlessHost();
        host.Runtime.Audio.KeepHistory = false; // as in the app: the tests' record of played clips would grow all run
        host.Scenes.Add("GameMenu", () => new SceneObject("Menu"));
        BallBlasterScenes.Register(host.Scenes);
        SimulatedHub.Silent();
        host.LoadScene(BallBlasterScenes.GameSceneName);
        host.Step(2);
        host.PointerDown(360, 1000);
        var player = host.Find<Player>()!;
        var gen = host.Find<StoneGenerator>()!;
        Physics2D.IgnoreLayerCollision(Layers.Stone, Layers.Player);

        var stones = new List<Stone>();
        for (var i = 0; i < 3; i++) stones.Add(gen.Spawn(gen._smallStoneTemplate)!);
        stones.Add(gen.Spawn(gen._bigStoneTemplate)!);
        stones.AddRange(SceneObject.FindAll<Stone>().Where(s => !stones.Contains(s)));
        host.Step(90); // the entries end; every stone flies
        foreach (var s in SceneObject.FindAll<Stone>()) s.UpdateHP(1_000_000_000);
        for (var i = 0; i < 20; i++)
        {
            var coin = StoneTemplates.BuildCoin(Vector2.Zero);
            coin.Transform.Position = new Vector3((i % 2 == 0 ? 1 : -1) * (1.2f + i * 0.09f), -4.9f, 0f);
            coin.GetComponent<Coin>()!.ThrowThisCoin();
        }
        host.Step(60);

        var rng = new Rng(5);
        void Feed()
        {
            var flying = 0;
            foreach (var b in player.AllBullets) if (b.Object.ActiveSelf) flying++;
            while (flying < inFlight && player._bullets.Count > 0)
            {
                var t = player._bullets.Dequeue();
                t.Position = new Vector3(rng.Range(-3.2f, 3.2f), rng.Range(-4.2f, 6.2f), 0f);
                t.Object.GetComponent<Bullet>()!.EnableMovement();
                flying++;
            }
        }
        for (var i = 0; i < 240; i++) { Feed(); host.Step(); } // warm up

        var times = new double[frames];
        var sw = new Stopwatch();
        long allocated = 0;
        for (var i = 0; i < frames; i++)
        {
            Feed();
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Runtime.Tick(1f / 60f);
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        var median = times[frames / 2];
        var stonesAlive = SceneObject.FindAll<Stone>(includeInactive: true).Count;
        var coins = SceneObject.FindAll<Coin>().Count;
        var bytes = allocated / (double)frames;
        Console.WriteLine($"Ball blaster busy round ({gen._stoneCountInScene} stones counted, {stonesAlive} stone objects, {inFlight} bullets in flight, {coins} coins, firing)");
        Console.WriteLine($"  median {median:F4} ms (p99 {times[(int)(frames * 0.99)]:F4} ms) per headless frame, {bytes:F0} B allocated per frame");
        Console.WriteLine($"  goal: median < 0.5 ms {(median < 0.5 ? "met" : "MISSED")}; no allocation per frame {(bytes < 1 ? "met" : "MISSED")}");
        Console.WriteLine();
    }
}
