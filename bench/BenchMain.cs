/*
 * Turns the command line into one benchmark session and prints its report on the console. Run
 * either hands over to a child process's work or a picture comparison, or goes through the stages
 * in order: headless benches, window scenes, time to play, start-up. Each window scene is
 * bracketed by runs of the empty window; Mean joins the two into a baseline, and Row prints the
 * scene's figures as ratios to it with a verdict from Mark. The window stages share one prepared
 * resource, which is deleted when they end, even by an exception.
 */
using System.Globalization;

namespace Vantiro.Bench;

/// <summary>
/// Prints each measure against a baseline measured in the same run, with the goal beside it.
/// Options: <c>--seconds N</c> (length of each window run, 60 by default: the resident memory is read at its
/// end), <c>--only TITLE</c> (one scene; <c>--only busy</c>: every busy scene), <c>--no-start</c>, <c>--no-headless</c>,
/// <c>--no-play</c> (no time to play), <c>--only-start</c>, <c>--alloc</c> (the window thread's allocations by type, sampled).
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
        ..RendererBench.Scenes,
    ];

    // Goals, as ratios to the empty window (bytes are absolute).
    private const double QuietFrameGoal = 1.3, BusyFrameGoal = 1.5, CpuGoal = 1.5, StartGoal = 2.0, ResidentGoal = 1.8, BytesGoal = 256;

    /// <summary>
    /// The exit code is 2 for an unknown option and 0 once the report ends, whether or not goals
    /// were missed: a MISSED shows only in the text. The child and compare modes return their own
    /// codes.
    /// </summary>
    public static int Run(string[] args)
    {
        // Most lines below use plain interpolation, which follows the current culture; this keeps
        // the decimal point a dot on each machine.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        // Recognised only as the first argument with at least one more after it; otherwise the
        // option loop rejects it as unknown.
        if (args.Length >= 2 && args[0] == "--child") return WindowBench.RunChild(args[1..]);
        if (args.Length == 3 && args[0] == "--compare") return PictureCompare.Run(args[1], args[2]);
        var seconds = 60.0;
        string? only = null;
        bool start = true, headless = true, timeToPlay = true;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard makes a trailing --seconds without a value fall through to the
                // unknown-option case. The ++i consumes the value so the loop does not read it as
                // an option; text that is not a number throws.
                case "--seconds" when i + 1 < args.Length: seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--only" when i + 1 < args.Length: only = args[++i]; break;
                case "--no-start": start = false; break;
                case "--no-headless": headless = false; break;
                case "--no-play": timeToPlay = false; break;
                // The NUL is a filter that is set but matches no title, so the scene loop skips
                // its runs while the start measure stays on.
                case "--only-start": headless = false; timeToPlay = false; only = "\0"; break;
                case "--alloc": WindowBench.AllocationTypes = true; break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        Console.WriteLine("Vantiro benchmarks (each against a baseline of the same run)");
        Console.WriteLine();

        // Not subject to --only, which filters window scenes alone; add --no-headless to go
        // straight to the chosen scene.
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

        // Leaving here also skips time to play and start-up, and comes before Prepare, so there is
        // nothing to delete.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("Window measures skipped: no display (run under xvfb-run -a).");
            return 0;
        }
        // The longest settle time over the whole list, filtered-out scenes included, so the empty
        // window is measured the same way whichever scenes are chosen.
        var settle = Scenes.Max(s => s.SettleSeconds);
        var prepared = WindowBench.Prepare();
        try
        {
            // Every scene has its own baseline: the empty window just before it and just after it (the one after is the
            // next scene's "before"), so a change of the machine's load between a baseline and a scene moves no ratio.
            Console.WriteLine($"Window runs of {seconds:F0} s, uncapped; steady figures after the settle time; each scene against the empty");
            Console.WriteLine("window measured just before and just after it (their mean; both printed).");
            Console.WriteLine();
            WindowBench.Figures? before = null;
            foreach (var scene in Scenes)
            {
                // Titles match in any letter case, but the word busy must be lower case.
                if (only != null && !scene.Title.Equals(only, StringComparison.OrdinalIgnoreCase)
                    && !(only == "busy" && scene.IsBusy)) continue;
                // Measured only for the first chosen scene, or when the previous closing run gave
                // no figures. Three scenes thus normally take seven window runs, not nine.
                before ??= WindowBench.MeasureEmpty(seconds, settle);
                var f = WindowBench.MeasureScene(scene, prepared, seconds);
                var after = WindowBench.MeasureEmpty(seconds, settle);
                Console.WriteLine($"{scene.Title} ({scene.Scene}), {f?.Frames ?? 0} steady frames");
                var baseline = Mean(before, after);
                // The baseline is null only if both empty runs failed. The closing run is still
                // handed on, so the next scene keeps its opening baseline.
                if (f == null || baseline == null) { Console.WriteLine(); before = after; continue; }
                Console.WriteLine(FormattableString.Invariant(
                    $"  {"its empty window",-26}before {Describe(before)}; after {Describe(after)}"));
                var frameGoal = scene.IsBusy ? BusyFrameGoal : QuietFrameGoal;
                // For example, 3.6 ms against an empty 3.0 ms prints 1.20x, which meets the quiet
                // goal of 1.3.
                Row("drawn frame", $"{f.FrameMs:F3} ms", $"{baseline.FrameMs:F3} ms", f.FrameMs / baseline.FrameMs, frameGoal);
                Row("CPU per drawn frame", $"{f.CpuMsPerFrame:F3} ms", $"{baseline.CpuMsPerFrame:F3} ms", f.CpuMsPerFrame / baseline.CpuMsPerFrame, CpuGoal);
                Console.WriteLine(FormattableString.Invariant($"  {"  of it the window thread",-26}{f.WindowThreadMs,11:F3} ms  empty {baseline.WindowThreadMs,7:F3} ms"));
                // Judged against a fixed byte limit instead of a ratio, so Row does not fit; the
                // blank fields keep its columns aligned.
                Console.WriteLine($"  {"managed bytes per frame",-26}{f.BytesPerFrame,12:F0} B  {"",-12}  {"",7}  goal <= {BytesGoal} B  {Mark(f.BytesPerFrame <= BytesGoal)}");
                Row($"resident after {seconds:F0} s", $"{f.ResidentMiB:F0} MiB", $"{baseline.ResidentMiB:F0} MiB", f.ResidentMiB / baseline.ResidentMiB, ResidentGoal);
                if (f.Rendering != null) Console.WriteLine($"  {"renderer, whole run",-26}{f.Rendering}");
                if (f.AB != null) Console.WriteLine($"  {"renderer A/B, one run",-26}{f.AB}");
                Console.WriteLine();
                before = after;
            }
            if (timeToPlay) TimeToPlayBench.Run(prepared);
            if (start)
            {
                var (app, own, empty) = WindowBench.MeasureStart(prepared);
                Console.WriteLine("Start: exec to the first presented frame, whole process, median of 5 (the sign-in screen with a stored");
                Console.WriteLine("session), against a minimal Raylib-cs program started the same way");
                if (app is { } a && empty is { } e)
                {
                    Row("wall time", $"{a.WallMs:F0} ms", $"{e.WallMs:F0} ms", a.WallMs / e.WallMs, StartGoal);
                    Row("CPU time", $"{a.CpuMs:F0} ms", $"{e.CpuMs:F0} ms", a.CpuMs / e.CpuMs, StartGoal);
                }
                else Console.WriteLine("  (a start gave no result)");
                // The login scene waits for the embedded stand-in server's address; a configured server has none to wait for.
                if (own is { } o && empty is { } e2)
                {
                    // Divided by the same empty start as the rows above, so the two kinds of start
                    // can be compared directly.
                    Row("  with its own server, wall", $"{o.WallMs:F0} ms", $"{e2.WallMs:F0} ms", o.WallMs / e2.WallMs, StartGoal);
                    Row("  with its own server, CPU", $"{o.CpuMs:F0} ms", $"{e2.CpuMs:F0} ms", o.CpuMs / e2.CpuMs, StartGoal);
                }
            }
        }
        finally { WindowBench.TryDelete(prepared); }
        return 0;
    }

    /// <summary>
    /// The verdict uses the unrounded ratio: 1.304 against 1.3 prints 1.30x yet reads MISSED. A NaN
    /// ratio also reads MISSED, since its comparison is false.
    /// </summary>
    private static void Row(string what, string value, string empty, double ratio, double goal) =>
        Console.WriteLine($"  {what,-26}{value,14}  empty {empty,10}  {ratio,5:F2}x  goal <= {goal:F1}x  {Mark(ratio <= goal)}");

    /// <summary>
    /// With one side missing the other stands alone; null comes back only when both are. Both runs
    /// weigh the same however many frames each drew, while Frames is summed: 3.0 ms over 1000
    /// frames and 3.2 ms over 1200 give 3.1 ms over 2200.
    /// </summary>
    private static WindowBench.Figures? Mean(WindowBench.Figures? a, WindowBench.Figures? b) =>
        a == null ? b : b == null ? a
            : new WindowBench.Figures((a.FrameMs + b.FrameMs) / 2, (a.CpuMsPerFrame + b.CpuMsPerFrame) / 2, (a.BytesPerFrame + b.BytesPerFrame) / 2,
                (a.ResidentMiB + b.ResidentMiB) / 2, a.Frames + b.Frames) { WindowThreadMs = (a.WindowThreadMs + b.WindowThreadMs) / 2 };

    private static string Describe(WindowBench.Figures? f) =>
        f == null ? "(no figures)" : FormattableString.Invariant($"{f.FrameMs:F3} ms, CPU {f.CpuMsPerFrame:F3} ms, {f.ResidentMiB:F0} MiB");

    private static string Mark(bool met) => met ? "met" : "MISSED";
}
