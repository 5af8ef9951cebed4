/*
 * Measures what one engine tick costs with 1,000 updating components and 200 sequences, and what
 * it costs with an empty scene. Run calls Measure twice, each time with a fresh host, and passes
 * the scene's content as a callback that runs when the scene loads. Both results come back as
 * Stats for BenchMain to print.
 */
using System.Collections;
using System.Diagnostics;
using Vantiro.Engine;
using Vantiro.Engine.Hosting;

namespace Vantiro.Bench;

/// <summary>Headless frame cost: 1,000 active components and 200 running sequences against an empty run.</summary>
public static class HeadlessFrameBench
{
    /// <summary>
    /// Does next to no work of its own, so the tick mostly shows the engine's cost per component;
    /// Angle grows by 1.5 per 1/60 s.
    /// </summary>
    private sealed class Spinner : Component
    {
        public float Angle;
        protected override void OnUpdate() => Angle += Time.DeltaTime * 90f;
    }

    private sealed class Looper : Component
    {
        /// <summary>
        /// One wait shared by all loopers, so a lap does not create a new one.
        /// </summary>
        private static readonly Wait Short = Wait.Seconds(0.05f);
        public int Laps;
        protected override void OnStart() => StartSequence(Loop());
        /// <summary>
        /// Never ends, and alternates the two kinds of pause: until the next frame, then for 0.05
        /// s.
        /// </summary>
        private IEnumerator Loop()
        {
            while (true)
            {
                Laps++;
                yield return null;
                yield return Short;
            }
        }
    }

    public static (Stats Loaded, Stats Empty) Run(int frames = 3000)
    {
        var empty = Measure(_ => { }, frames);
        var loaded = Measure(host =>
        {
            for (var i = 0; i < 1000; i++)
            {
                var o = new SceneObject("spinner-" + i);
                o.AddComponent<Spinner>();
            }
            for (var i = 0; i < 200; i++) new SceneObject("looper-" + i).AddComponent<Looper>();
        }, frames);
        return (loaded, empty);
    }

    private static Stats Measure(Action<HeadlessHost> setup, int frames)
    {
        using var host = new HeadlessHost();
        host.Scenes.Add("bench", () => setup(host));
        host.LoadScene("bench");
        // Lets start-up work and first-time compilation happen before the counters run.
        host.Step(120); // warm up
        var times = new double[frames];
        var sw = new Stopwatch();
        long allocated = 0;
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Runtime.Tick(1f / 60f);
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return new Stats(times[frames / 2], times[(int)(frames * 0.99)], allocated / (double)frames);
    }
}

/// <summary>
/// Figures for one run, times in milliseconds; the bytes are an average and can be a fraction.
/// </summary>
public readonly record struct Stats(double MedianMs, double P99Ms, double BytesPerFrame);
