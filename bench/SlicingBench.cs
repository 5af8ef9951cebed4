using System.Diagnostics;
using System.Numerics;
using DoridAvire;
using Vantiro.Engine;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Physics;

namespace Vantiro.Bench;

/// <summary>
/// A busy regular round of the slicing game, headless: 12 balls and 3 bombs kept in the air (thrown up again from
/// the bottom of the view), 40 falling pieces and 200 splatters, the game controller, combo counter, menu and
/// slicer all running. Measured once the pools are warm: time and managed bytes per frame.
/// </summary>
public static class SlicingBench
{
    public static SceneBench[] Scenes => [new("slicing game", "4_Slicing_RegularScene", [])];

    public static void Run(int frames = 180)
    {
        using var host = new HeadlessHost();
        host.Runtime.Audio.KeepHistory = false; // as in the app: the tests' record of played clips would grow all run
        string[] names = ["Vantiro-Main", "GameMenu", "2", "3", "4", "5", SlicingScenes.MenuSceneName, "7", SlicingScenes.RegularSceneName];
        foreach (var n in names)
            host.Scenes.Add(n, n == SlicingScenes.RegularSceneName ? SlicingScenes.BuildRegularScene : () => new SceneObject(n));
        SlicingHub.Redeem = (_, _, _) => { };
        SlicingHub.ShowInterstitial = () => { };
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
        for (var i = 0; i < 20; i++)
        {
            var gibs = ball.gibsForVerticalCuts!.Instantiate();
            gibs.Transform.Position = new Vector3(-30 + i * 3, 10, 0);
            gibs.GetComponent<ScatterAndDestroy>()!.delay = 1e6f;
        }
        for (var i = 0; i < 200; i++)
            ball.ballSplatterTemplates[i % ball.ballSplatterTemplates.Length].Instantiate().Transform.Position = new Vector3(-33 + i % 20 * 3.3f, -18 + i / 20 * 3.6f, 55);

        var times = new double[frames];
        var sw = new Stopwatch();
        // Splatters live 4.5 s: 1 s of warming up and 3 s measured keep all 200 on screen. The warm-up also covers
        // the first calls of the methods called by name, which set up their reflection once.
        for (var i = -60; i < frames; i++)
        {
            if (i == 0) GC.Collect();
            var before = i == 0 ? GC.GetAllocatedBytesForCurrentThread() : 0;
            if (i == 0) _allocStart = before;
            sw.Restart();
            Juggle(flying);
            host.Step();
            sw.Stop();
            if (i >= 0) times[i] = sw.Elapsed.TotalMilliseconds;
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - _allocStart) / (double)frames;
        var inAir = flying.Count(r => r.Object.ActiveSelf);
        Array.Sort(times);
        var median = times[frames / 2];
        Console.WriteLine($"Slicing game, busy regular round ({inAir} balls and bombs in the air, 40 pieces, 200 splatters)");
        Console.WriteLine($"  median {median:F4} ms (p99 {times[(int)(frames * 0.99)]:F4} ms) per headless frame, {bytes:F0} B allocated per frame");
        Console.WriteLine($"  goal: median < 0.5 ms {(median < 0.5 ? "met" : "MISSED")}; no allocation per frame {(bytes < 1 ? "met" : "MISSED")}");
        Console.WriteLine();
    }

    private static long _allocStart;

    private static Rigidbody2D Throw(SceneObject o, int i)
    {
        o.SetActive(true);
        var rb = o.GetComponent<Rigidbody2D>()!;
        rb.Position = new Vector2(-28 + i * 4f, -16 + i % 5 * 6f);
        rb.Velocity = new Vector2(i % 2 == 0 ? 4f : -4f, 40f);
        return rb;
    }

    /// <summary>Throws up again whatever has fallen to the bottom of the view, so the count in the air stays.</summary>
    private static void Juggle(List<Rigidbody2D> flying)
    {
        for (var i = 0; i < flying.Count; i++)
        {
            var rb = flying[i];
            if (rb.Position.Y > -18f || rb.Velocity.Y > 0f) continue;
            rb.Position = new Vector2(rb.Position.X, -18f);
            rb.Velocity = new Vector2(-rb.Velocity.X, 75f);
        }
    }
}
