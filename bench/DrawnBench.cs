/*
 * Compares the Showcase with an empty window, both in frame time and in time from process start to
 * first frame. Run starts this same program again for each measure through Child; the new process
 * goes through RunChild, which picks the measure and prints one RESULT line. Child reads that line
 * back, and a missing one becomes null, which leaves out the comparison that needs it. The frame
 * measures hook the host's FrameCompleted event and quit the window from there.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Vantiro.Desktop;
using Vantiro.Engine;

namespace Vantiro.Bench;

/// <summary>
/// Window measures, each in a child process of its own so that every run starts cold:
/// the drawn frame cost of the Showcase against an empty frame of the same window, and the time from process
/// start to the first drawn frame of the app against an empty window's. Needs a display (xvfb-run works).
/// </summary>
public static class DrawnBench
{
    /// <summary>
    /// Number of frame intervals kept for the median, counted after the first 60 drawn frames.
    /// </summary>
    private const int Frames = 600;

    public static void Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("Drawn measures skipped: no display (run under xvfb-run -a).");
            return;
        }
        var showcase = Child("frames-showcase");
        var empty = Child("frames-empty");
        if (showcase is { } s && empty is { } e)
        {
            Console.WriteLine("Drawn frame, Showcase against an empty frame of the same window (uncapped)");
            Console.WriteLine($"  showcase median {s:F3} ms, empty median {e:F3} ms, ratio {s / e:F2}x (target at most 2x -> {(s / e <= 2 ? "met" : "MISSED")})");
        }
        Console.WriteLine();
        // The sequence is lazy, so the three child processes run one after another inside Median,
        // and the app's starts are over before the empty window's begin.
        var appStart = Median(Enumerable.Range(0, 3).Select(_ => Child("start-app")));
        var emptyStart = Median(Enumerable.Range(0, 3).Select(_ => Child("start-empty")));
        if (appStart is { } a && emptyStart is { } b)
        {
            Console.WriteLine("Process start to first drawn frame (median of 3)");
            Console.WriteLine($"  app (Showcase, embedded server) {a:F0} ms, empty window {b:F0} ms, ratio {a / b:F2}x (target at most 2x -> {(a / b <= 2 ? "met" : "MISSED")})");
        }
    }

    /// <summary>Runs one measure in this process (called through the child switch).</summary>
    public static int RunChild(string mode)
    {
        double result;
        switch (mode)
        {
            case "frames-showcase": result = FrameMedian(showcase: true); break;
            case "frames-empty": result = FrameMedian(showcase: false); break;
            case "start-app": result = StartApp(); break;
            case "start-empty": result = StartEmptyWindow(); break;
            default: Console.Error.WriteLine($"unknown child mode {mode}"); return 2;
        }
        // The prefix lets the parent find the figure among other output. "R" with the invariant
        // culture writes a number that parses back to the same value.
        Console.WriteLine("RESULT " + result.ToString("R", CultureInfo.InvariantCulture));
        return 0;
    }

    private static double? Child(string mode)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in ChildArgs()) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--child");
        psi.ArgumentList.Add(mode);
        using var p = Process.Start(psi)!;
        // Drains the error stream in the background. Left unread, a full pipe would block the
        // child while the parent waits on its standard output.
        _ = p.StandardError.ReadToEndAsync();
        // Reads to the end before waiting for the exit; the other way round, a child with much
        // output could block on a full pipe and never exit.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // Takes the last matching line and ignores whatever else was printed; the prefix is 7
        // characters long, hence the slice below.
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal));
        if (line != null && double.TryParse(line[7..], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
        Console.WriteLine($"  ({mode} gave no result; exit {p.ExitCode})");
        return null;
    }

    // When started as "dotnet Vantiro.Bench.dll", the child needs the dll path again.
    private static IEnumerable<string> ChildArgs()
    {
        var entry = System.Reflection.Assembly.GetEntryAssembly()!.Location;
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") yield return entry;
    }

    /// <summary>
    /// Leaves out failed runs and gives null only when none succeeded. With an even count it takes
    /// the upper middle: 300 and 340 give 340.
    /// </summary>
    private static double? Median(IEnumerable<double?> values)
    {
        var list = values.Where(v => v.HasValue).Select(v => v!.Value).OrderBy(v => v).ToList();
        return list.Count == 0 ? null : list[list.Count / 2];
    }

    /// <summary>
    /// Times the gap between completed frames, so a sample covers the whole cycle and not just the
    /// drawing. Gives NaN when no sample was taken.
    /// </summary>
    private static double FrameMedian(bool showcase)
    {
        var times = new List<double>();
        var sw = Stopwatch.StartNew();
        var last = 0.0;
        void Watch(DesktopHost host)
        {
            host.FrameCompleted += () =>
            {
                // Set again after every frame, so a frame rate chosen by a scene in the meantime
                // does not stay in force.
                host.Runtime!.Time.TargetFrameRate = -1;
                var now = sw.Elapsed.TotalMilliseconds;
                if (host.FramesDrawn > 60) times.Add(now - last);
                // Updated on the skipped frames as well; otherwise the first kept sample would
                // span the whole warm-up.
                last = now;
                if (times.Count >= Frames) host.Platform.Quit();
            };
        }

        // The process id keeps the folder apart from those of other processes running at the same
        // time.
        var data = Path.Combine(Path.GetTempPath(), "vantiro-bench-" + Environment.ProcessId);
        if (showcase)
        {
            Vantiro.App.AppMain.Run(["--scene", "Showcase", "--data-dir", data, "--Server:BaseUrl=http://127.0.0.1:9/"], Watch);
        }
        else
        {
            var host = new DesktopHost(new DesktopOptions { DataFolder = data, Title = "Vantiro" });
            Watch(host);
            host.Run(rt =>
            {
                rt.Scenes.Add("Empty", () => new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>());
                rt.Scenes.Load("Empty");
            });
        }
        // A folder that is still in use or was never created raises an IOException, which must not
        // cost the finished measure.
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        times.Sort();
        return times.Count == 0 ? double.NaN : times[times.Count / 2];
    }

    /// <summary>
    /// Counts from the operating system's start time of the process, so loading the runtime is
    /// included.
    /// </summary>
    private static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private static double StartApp()
    {
        var first = double.NaN;
        var data = Path.Combine(Path.GetTempPath(), "vantiro-bench-" + Environment.ProcessId);
        Vantiro.App.AppMain.Run(["--scene", "Showcase", "--data-dir", data], host => host.FrameCompleted += () =>
        {
            // NaN stands for "no frame yet", so only the first completed frame sets the time, even
            // if more follow before the window closes.
            if (double.IsNaN(first)) { first = SinceProcessStart(); host.Platform.Quit(); }
        });
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        return first;
    }

    private static double StartEmptyWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(540, 960, "Vantiro");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
        // Read after the frame has been presented and before the window closes, so closing does
        // not count.
        var t = SinceProcessStart();
        Raylib.CloseWindow();
        return t;
    }
}
