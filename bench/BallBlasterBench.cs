using System.Diagnostics;
using System.Numerics;
using BallBlaster;
using Vantiro.Engine;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Physics;

namespace Vantiro.Bench;

/// <summary>
/// The ball blaster's busiest round, headless: the stone count at its limit plus a whole big tree, 150 bullets in
/// flight (fed from the pool as they return), 20 coins on the ground, the cannon firing all the time. Stones are
/// too tough to break and never reach the cannon, so the scene stays this busy.
/// </summary>
public static class BallBlasterBench
{
    public static SceneBench[] Scenes => [new("ball blaster", "3_BallBlaster_GameScene", [])];

    public static void Run(int frames = 2000)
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
            while (flying < 150 && player._bullets.Count > 0)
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
        Console.WriteLine($"Ball blaster busy round ({gen._stoneCountInScene} stones counted, {stonesAlive} stone objects, 150 bullets in flight, {coins} coins, firing)");
        Console.WriteLine($"  median {median:F4} ms (p99 {times[(int)(frames * 0.99)]:F4} ms) per headless frame, {bytes:F0} B allocated per frame");
        Console.WriteLine($"  goal: median < 0.5 ms {(median < 0.5 ? "met" : "MISSED")}; no allocation per frame {(bytes < 1 ? "met" : "MISSED")}");
        Console.WriteLine();
    }
}
