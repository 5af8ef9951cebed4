using System.Globalization;

namespace Vantiro.Bench;

/// <summary>
/// Prints each measure against a baseline measured in the same run, with the goal beside it.
/// Options: <c>--seconds N</c> (length of each window run, 60 by default: the resident memory is read at its
/// end), <c>--only TITLE</c> (one scene), <c>--no-start</c>, <c>--no-headless</c>, <c>--alloc</c> (the window
/// thread's allocations by type, sampled).
/// </summary>
public static class BenchMain
{
    /// <summary>The scenes measured in the window: each bench file lists its own (quiet and busy) scenes.</summary>
    public static readonly SceneBench[] Scenes =
    [
        ..HubBench.Scenes,
        ..BlockPuzzleBench.Scenes,
        ..BubbleShooterBench.Scenes,
        ..BallBlasterBench.Scenes,
        ..SlicingBench.Scenes,
    ];

    // Goals, as ratios to the empty window (bytes are absolute).
    private const double FrameGoal = 1.3, CpuGoal = 1.5, StartGoal = 2.0, ResidentGoal = 1.8, BytesGoal = 256;

    public static int Run(string[] args)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        if (args.Length >= 2 && args[0] == "--child") return WindowBench.RunChild(args[1..]);
        var seconds = 60.0;
        string? only = null;
        bool start = true, headless = true;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seconds" when i + 1 < args.Length: seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--only" when i + 1 < args.Length: only = args[++i]; break;
                case "--no-start": start = false; break;
                case "--no-headless": headless = false; break;
                case "--alloc": WindowBench.AllocationTypes = true; break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        Console.WriteLine("Vantiro benchmarks (each against a baseline of the same run)");
        Console.WriteLine();

        if (headless)
        {
            var (loaded, empty) = HeadlessFrameBench.Run();
            Console.WriteLine("Headless engine frame, 1,000 components + 200 sequences");
            Console.WriteLine($"  median {loaded.MedianMs:F4} ms (p99 {loaded.P99Ms:F4} ms), {loaded.BytesPerFrame:F0} B allocated per frame");
            Console.WriteLine($"  empty  {empty.MedianMs:F4} ms (p99 {empty.P99Ms:F4} ms), {empty.BytesPerFrame:F0} B allocated per frame");
            Console.WriteLine($"  goal: median < 0.5 ms {Mark(loaded.MedianMs < 0.5)}; at most {BytesGoal} B per frame {Mark(loaded.BytesPerFrame <= BytesGoal)}");
            Console.WriteLine();
            RecordReaderBench.Run();
            StandInRedeemBench.Run();
            BlockPuzzleBench.Run();
            BubbleShooterBench.Run();
            BallBlasterBench.Run();
            SlicingBench.Run();
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("Window measures skipped: no display (run under xvfb-run -a).");
            return 0;
        }
        var settle = Scenes.Max(s => s.SettleSeconds);
        var prepared = WindowBench.Prepare();
        try
        {
            var baseline = WindowBench.MeasureEmpty(seconds, settle);
            if (baseline == null) return 1;
            Console.WriteLine($"Window runs of {seconds:F0} s, uncapped; steady figures after the settle time; the empty window:");
            Console.WriteLine($"  frame {baseline.FrameMs:F3} ms, CPU {baseline.CpuMsPerFrame:F3} ms per frame, {baseline.BytesPerFrame:F0} B per frame, {baseline.ResidentMiB:F0} MiB resident, {baseline.Frames} frames");
            Console.WriteLine();
            foreach (var scene in Scenes)
            {
                if (only != null && !scene.Title.Equals(only, StringComparison.OrdinalIgnoreCase)) continue;
                var f = WindowBench.MeasureScene(scene, prepared, seconds);
                Console.WriteLine($"{scene.Title} ({scene.Scene}), {f?.Frames ?? 0} steady frames");
                if (f == null) { Console.WriteLine(); continue; }
                Row("drawn frame", $"{f.FrameMs:F3} ms", $"{baseline.FrameMs:F3} ms", f.FrameMs / baseline.FrameMs, FrameGoal);
                Row("CPU per drawn frame", $"{f.CpuMsPerFrame:F3} ms", $"{baseline.CpuMsPerFrame:F3} ms", f.CpuMsPerFrame / baseline.CpuMsPerFrame, CpuGoal);
                Console.WriteLine($"  {"managed bytes per frame",-26}{f.BytesPerFrame,12:F0} B  {"",-12}  {"",7}  goal <= {BytesGoal} B  {Mark(f.BytesPerFrame <= BytesGoal)}");
                Row($"resident after {seconds:F0} s", $"{f.ResidentMiB:F0} MiB", $"{baseline.ResidentMiB:F0} MiB", f.ResidentMiB / baseline.ResidentMiB, ResidentGoal);
                if (f.Rendering != null) Console.WriteLine($"  {"renderer, whole run",-26}{f.Rendering}");
                Console.WriteLine();
            }
            if (start)
            {
                var (app, own, empty) = WindowBench.MeasureStart(prepared);
                Console.WriteLine("Start to first drawn frame (median of 3; the login screen of a returning player)");
                if (app is { } a && empty is { } e) Row("first drawn frame", $"{a:F0} ms", $"{e:F0} ms", a / e, StartGoal);
                else Console.WriteLine("  (a start gave no result)");
                // The login scene waits for the embedded stand-in server's address; a configured server has none to wait for.
                if (own is { } o && empty is { } e2) Row("  with its own server", $"{o:F0} ms", $"{e2:F0} ms", o / e2, StartGoal);
            }
        }
        finally { WindowBench.TryDelete(prepared); }
        return 0;
    }

    private static void Row(string what, string value, string empty, double ratio, double goal) =>
        Console.WriteLine($"  {what,-26}{value,14}  empty {empty,10}  {ratio,5:F2}x  goal <= {goal:F1}x  {Mark(ratio <= goal)}");

    private static string Mark(bool met) => met ? "met" : "MISSED";
}
