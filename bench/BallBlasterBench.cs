using System.Diagnostics;
using System.Numerics;
using BallBlaster;
using Vantiro.Engine;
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

    private static readonly Pilot _pilot = new();
    private static readonly List<Pilot.Seen> _view = new(32);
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
            _view.Add(new Pilot.Seen(new Vector2(p.X, p.Y), rb.Velocity, c.Radius));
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
            var d = MathF.Abs(Pilot.AimPoint(_view[i]) - cannonX);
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
        HubLink.Redeem = (_, _, _) => { };
        HubLink.ShowBanner = HubLink.DestroyBanner = HubLink.ShowInterstitial = () => { };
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

/// <summary>
/// The bench's copy of the playtest's pilot (tools/playtest/BallBlaster/BlasterPilot.cs), reading velocities
/// directly. Where to hold the finger, worked out from what a player sees: each stone's drawn centre and size, its motion
/// judged from where it was a moment ago. Stones fall under gravity and bounce off the ground and the side walls;
/// the pilot stays clear of every place a stone will come down on over the next second and, within that, stands
/// under the stone it aims at. Pure arithmetic in world units: the player's errors are added by the caller.
/// </summary>
internal sealed class Pilot
{
    public const float Gravity = 9.81f;
    public const float GroundTop = -5.2f;
    public const float WallInner = 3.6f;
    public const float CannonTop = -4.3f;
    public const float CannonHalfWidth = 0.35f;
    public const float MinX = -3f, MaxX = 3f;
    public const float BulletSpeed = 18f;
    public const float MuzzleY = -4.2f;

    /// <summary>A stone as seen: centre, radius and the velocity judged from its last two sightings.</summary>
    public readonly record struct Seen(Vector2 Position, Vector2 Velocity, float Radius);

    /// <summary>Extra room kept from a stone's edge, in world units.</summary>
    public float Margin { get; set; } = 0.25f;

    /// <summary>How far ahead the pilot looks for landings, in seconds.</summary>
    public float Horizon { get; set; } = 1.1f;

    /// <summary>The cannon's follow rate (its speed factor): the cannon closes this share of the gap per second.</summary>
    public float Follow { get; set; } = 8f;

    private const float Step = 0.02f;
    private readonly List<(float T, float X, float R)> _danger = new(256);

    /// <summary>The x to steer to, given the stones, the cannon's x, the stone aimed at (index, or -1) and the aim's error.</summary>
    public float Choose(IReadOnlyList<Seen> stones, float cannonX, int aim, float aimOffset = 0f)
    {
        _danger.Clear();
        foreach (var s in stones) Landings(s);
        var aimX = (aim >= 0 && aim < stones.Count ? AimPoint(stones[aim]) : cannonX) + aimOffset;
        var best = cannonX;
        var bestCost = float.MaxValue;
        for (var c = MinX; c <= MaxX + 1e-4f; c += 0.05f)
        {
            // Nearest to the aim among the safe places; where nothing is safe, the least overlap, the soonest weighed most.
            var cost = Risk(c, cannonX) * 100f + MathF.Abs(c - aimX) + 0.2f * MathF.Abs(c - cannonX);
            if (cost < bestCost) { bestCost = cost; best = c; }
        }
        return best;
    }

    /// <summary>Where bullets fired now meet the stone: its x when a bullet reaches its height.</summary>
    public static float AimPoint(Seen s)
    {
        var t = MathF.Max(0f, (s.Position.Y - MuzzleY) / BulletSpeed);
        var p = s.Position;
        var v = s.Velocity;
        Advance(ref p, ref v, s.Radius, t);
        return Math.Clamp(p.X, MinX, MaxX);
    }

    /// <summary>How badly a cannon steered to <paramref name="target"/> from <paramref name="from"/> meets the stones.</summary>
    private float Risk(float target, float from)
    {
        var risk = 0f;
        foreach (var (t, x, r) in _danger)
        {
            var at = target + (from - target) * MathF.Exp(-Follow * t);
            var overlap = CannonHalfWidth + r + Margin - MathF.Abs(at - x);
            if (overlap > 0f) risk += MathF.Min(overlap, Margin) / Margin * (1.5f - t / Horizon);
        }
        return risk;
    }

    /// <summary>Records every step over the horizon at which the stone is low enough to touch the cannon.</summary>
    private void Landings(Seen s)
    {
        var p = s.Position;
        var v = s.Velocity;
        for (var t = 0f; t <= Horizon; t += Step)
        {
            if (p.Y - s.Radius < CannonTop + 0.05f) _danger.Add((t, p.X, s.Radius));
            Advance(ref p, ref v, s.Radius, Step);
        }
    }

    /// <summary>Moves a stone along its flight: gravity, elastic bounces on the ground and the walls.</summary>
    public static void Advance(ref Vector2 p, ref Vector2 v, float r, float seconds)
    {
        var left = seconds;
        while (left > 1e-6f)
        {
            var dt = MathF.Min(Step, left);
            left -= dt;
            v.Y -= Gravity * dt;
            p += v * dt;
            if (p.Y - r < GroundTop && v.Y < 0f) { p.Y = GroundTop + r + (GroundTop + r - p.Y); v.Y = -v.Y; }
            if (p.X + r > WallInner && v.X > 0f) { p.X = 2 * (WallInner - r) - p.X; v.X = -v.X; }
            if (p.X - r < -WallInner && v.X < 0f) { p.X = 2 * (r - WallInner) - p.X; v.X = -v.X; }
        }
    }
}
