using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Vantiro.Desktop;

namespace Vantiro.Bench;

/// <summary>
/// The window measures, each in a child process of its own so every run starts cold and is measured alone:
/// per scene, the drawn frame (uncapped), the whole process's CPU per drawn frame, the window thread's managed
/// bytes per steady frame and the resident memory at the end of the run; the start to the first drawn frame.
/// Every figure is set against an empty Raylib-cs window of the same size that clears a 720 × 1280 canvas
/// texture and scales it into the window, measured the same way in the same run.
/// </summary>
public static class WindowBench
{
    /// <summary>What one child measured.</summary>
    public sealed record Figures(double FrameMs, double CpuMsPerFrame, double BytesPerFrame, double ResidentMiB, long Frames)
    {
        /// <summary>How the renderer met the run's frames (scene runs), as a line for the table.</summary>
        public string? Rendering { get; init; }
        /// <summary>CPU of the window thread alone per drawn frame (the rest is the GL driver's and other threads').</summary>
        public double WindowThreadMs { get; init; } = double.NaN;
        /// <summary>An A/B run's halves (VANTIRO_BENCH_AB=1), as a line for the table.</summary>
        public string? AB { get; init; }
    }

    // ---- parent side --------------------------------------------------------------------------

    public static Figures? MeasureEmpty(double seconds, double settle)
    {
        var output = Child(["empty", Num(seconds), Num(settle)]);
        var figures = Parse(output);
        if (output.Split('\n').LastOrDefault(l => l.StartsWith("THREAD ", StringComparison.Ordinal)) is { } th && figures != null)
            figures = figures with { WindowThreadMs = D(th[7..].Trim()) };
        return figures;
    }

    /// <summary>Set to "1" in a child's environment: it also reports the window thread's allocations by type.</summary>
    public const string AllocationVariable = "VANTIRO_BENCH_ALLOC";

    /// <summary>Whether scene runs report their allocations by type (the bench's --alloc).</summary>
    public static bool AllocationTypes { get; set; }

    public static Figures? MeasureScene(SceneBench bench, string preparedData, double seconds)
    {
        var data = FreshCopy(bench.SignedIn ? preparedData : null);
        string? script = null;
        if (bench.Script.Length > 0)
        {
            script = Path.Combine(data, "bench-script.txt");
            File.WriteAllLines(script, bench.Script);
        }
        var index = Array.IndexOf(BenchMain.Scenes, bench);
        var args = new List<string> { "scene", index.ToString(CultureInfo.InvariantCulture), data, Num(seconds) };
        if (script != null) args.Add(script);
        try
        {
            var output = Child(args, AllocationTypes);
            foreach (var line in output.Split('\n').Where(l => l.StartsWith("ALLOC ", StringComparison.Ordinal)))
                Console.WriteLine("  allocated" + line[5..]);
            var figures = Parse(output);
            if (output.Split('\n').LastOrDefault(l => l.StartsWith("THREAD ", StringComparison.Ordinal)) is { } th && figures != null)
                figures = figures with { WindowThreadMs = D(th[7..].Trim()) };
            if (output.Split('\n').LastOrDefault(l => l.StartsWith("AB ", StringComparison.Ordinal)) is { } abLine && figures != null)
            {
                var v = abLine[3..].Trim().Split(' ').Select(D).ToArray();
                figures = figures with { AB = FormattableString.Invariant(
                    $"as it was: frame {v[0]:F3} ms, CPU {v[2]:F3} ms (window thread {v[4]:F3}); as it is: frame {v[1]:F3} ms, CPU {v[3]:F3} ms (window thread {v[5]:F3}); after/before frame {v[1] / v[0]:F2}x, CPU {v[3] / v[2]:F2}x") };
            }
            var rendered = output.Split('\n').LastOrDefault(l => l.StartsWith("RENDERED ", StringComparison.Ordinal))?[9..].Trim().Split(' ');
            if (figures != null && rendered is [var all, var kept, var partial, var rects, var area, var structure] && long.TryParse(all, out var n) && n > 0
                && long.TryParse(kept, out var k) && long.TryParse(partial, out var p) && long.TryParse(rects, out var r)
                && long.TryParse(area, out var wa) && long.TryParse(structure, out var ws))
                figures = figures with { Rendering = FormattableString.Invariant(
                    $"{n} frames: {100.0 * k / n:F0}% left as they were, {100.0 * p / n:F0}% drawn where they changed ({(p > 0 ? (double)r / p : 0):F1} rectangles each), {100.0 * (n - k - p) / n:F0}% drawn whole ({100.0 * wa / n:F0}% for the changes' area, {100.0 * ws / n:F0}% for a clip or kind changed)") };
            return figures;
        }
        finally { TryDelete(data); }
    }

    /// <summary>Signs in with the demo account once; every scene run starts from a copy of this folder.</summary>
    public static string Prepare()
    {
        // The folder outlives this method; the caller owns it and has to delete it.
        var data = FreshCopy(null);
        var script = Path.Combine(Path.GetTempPath(), $"vantiro-bench-login-{Environment.ProcessId}.txt");
        File.WriteAllLines(script, ["frames 30", "wait 1", "click 550 1130", "frames 5", "click 360 830", "wait 3", "quit"]);
        // Child returns only after the process has exited, so the script file is no longer needed
        // and the data folder is complete. The output is not looked at.
        Child(["prepare", data, script]);
        File.Delete(script);
        return data;
    }

    /// <summary>
    /// Median start to first drawn frame of the app (login scene, returning player), of the app with a server of its
    /// own (no embedded stand-in to wait for) and of the empty window.
    /// </summary>
    public static (Start? App, Start? OwnServer, Start? Empty) MeasureStart(string preparedData, int runs = 5)
    {
        var app = new List<Start?>();
        var own = new List<Start?>();
        var empty = new List<Start?>();
        for (var i = 0; i < runs; i++)
        {
            empty.Add(StartOf(Child(["start-empty"])));
            var data = FreshCopy(preparedData);
            app.Add(StartOf(Child(["start-app", data])));
            TryDelete(data);
            data = FreshCopy(preparedData);
            own.Add(StartOf(Child(["start-app", data, "--Server:BaseUrl=http://127.0.0.1:9/"])));
            TryDelete(data);
        }
        return (MedianStart(app), MedianStart(own), MedianStart(empty));
    }

    /// <summary>A whole process's start: wall time from its exec to the first presented frame, and its CPU time by then.</summary>
    public readonly record struct Start(double WallMs, double CpuMs);

    private static Start? StartOf(string output)
    {
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal));
        var v = line?[7..].Trim().Split(' ');
        return v is [var w, var c] && double.TryParse(w, NumberStyles.Float, CultureInfo.InvariantCulture, out var wall) && !double.IsNaN(wall)
            && double.TryParse(c, NumberStyles.Float, CultureInfo.InvariantCulture, out var cpu) ? new Start(wall, cpu) : null;
    }

    // Each median on its own: the run with the median wall time need not be the one with the median CPU.
    private static Start? MedianStart(List<Start?> runs)
    {
        var wall = Median(runs.Select(r => r?.WallMs).ToList());
        var cpu = Median(runs.Select(r => r?.CpuMs).ToList());
        return wall is { } w && cpu is { } c ? new Start(w, c) : null;
    }

    // ---- child side ---------------------------------------------------------------------------

    public static int RunChild(string[] a)
    {
        switch (a[0])
        {
            case "prepare":
                return Vantiro.App.AppMain.Run(["--data-dir", a[1], "--script", a[2], "--hidden"]);
            case "scene":
            {
                var bench = BenchMain.Scenes[int.Parse(a[1], CultureInfo.InvariantCulture)];
                var meter = new Meter(D(a[3]), bench.SettleSeconds);
                // VANTIRO_BENCH_AB=1: the renderer as it was (every frame whole, every sprite its own texture) and as it is,
                // alternating every 40 frames in this one run, each half measured on its own.
                var ab = Environment.GetEnvironmentVariable("VANTIRO_BENCH_AB") == "1";
                // VANTIRO_BENCH_AB_COVERAGE=A,B: the largest share of the canvas drawn as a partial frame, A against B.
                var coverage = Environment.GetEnvironmentVariable("VANTIRO_BENCH_AB_COVERAGE")?.Split(',').Select(D).ToArray();
                var args = new List<string> { "--scene", bench.Scene, "--data-dir", a[2], "--seed", "7" };
                if (a.Length > 4) args.AddRange(["--script", a[4]]);
                var clock = Stopwatch.StartNew();
                DesktopHost? shown = null;
                Vantiro.App.AppMain.Run(args.ToArray(), host => host.FrameCompleted += () =>
                {
                    if (shown == null)
                    {
                        // Before and after a renderer change, in one build: the bench's A/B switches.
                        if (Environment.GetEnvironmentVariable("VANTIRO_BENCH_NO_ATLAS") == "1" && host.Renderer != null) host.Renderer.Sprites.UseAtlas = false;
                        if (Environment.GetEnvironmentVariable("VANTIRO_BENCH_WHOLE") == "1" && host.Renderer != null) host.Renderer.Shortcuts = false;
                        bench.Setup?.Invoke(host.Runtime!);
                    }
                    shown = host;
                    host.Runtime!.Time.TargetFrameRate = -1;
                    bench.Drive?.Invoke(host.Runtime.Input, clock.Elapsed.TotalSeconds);
                    if (meter.Frame()) host.Platform.Quit();
                    if (coverage is [var c0, var c1] && host.Renderer is { } cr) cr.PartialMaxCoverage = meter.Half == 0 ? (float)c0 : (float)c1;
                    if (ab && host.Renderer is { } r && meter.Half != (r.Shortcuts ? 1 : 0))
                    {
                        r.Shortcuts = meter.Half == 1;
                        r.Sprites.UseAtlas = meter.Half == 1;
                    }
                });
                meter.Print();
                // How the renderer met the frames: left as they were, drawn only where they changed, or drawn whole.
                if (shown?.Renderer is { } r)
                    Console.WriteLine(FormattableString.Invariant($"RENDERED {shown.FramesDrawn} {r.FramesReused} {r.PartialFrames} {r.DirtyRectangles} {r.WholeForArea} {r.WholeForStructure}"));
                return 0;
            }
            case "shot":
            {
                // A scene's picture at a frame, in lockstep (the drive sees frame time, not the wall clock), to compare
                // renderer changes by: scene index, data folder, frame, PNG path.
                var bench = BenchMain.Scenes[int.Parse(a[1], CultureInfo.InvariantCulture)];
                var at = int.Parse(a[3], CultureInfo.InvariantCulture);
                var frames = 0;
                DesktopHost? shown = null;
                Vantiro.App.AppMain.Run(["--scene", bench.Scene, "--data-dir", a[2], "--seed", "7", "--lockstep", "--hidden"], host => host.FrameCompleted += () =>
                {
                    if (shown == null)
                    {
                        if (Environment.GetEnvironmentVariable("VANTIRO_BENCH_NO_ATLAS") == "1" && host.Renderer != null) host.Renderer.Sprites.UseAtlas = false;
                        if (Environment.GetEnvironmentVariable("VANTIRO_BENCH_WHOLE") == "1" && host.Renderer != null) host.Renderer.Shortcuts = false;
                        bench.Setup?.Invoke(host.Runtime!);
                    }
                    shown = host;
                    frames++;
                    bench.Drive?.Invoke(host.Runtime!.Input, frames / 60.0);
                    if (frames == at) { Console.WriteLine(host.SaveCanvas(a[4]) ?? "SHOT " + a[4]); host.Platform.Quit(); }
                });
                return 0;
            }
            case "play":
                return TimeToPlayBench.RunChild(a);
            case "empty":
            {
                var meter = new Meter(D(a[1]), D(a[2]));
                EmptyWindow(meter.Frame);
                meter.Print();
                return 0;
            }
            case "start-app":
            {
                var first = double.NaN;
                var cpu = double.NaN;
                Vantiro.App.AppMain.Run(["--data-dir", a[1], .. a[2..]], host => host.FrameCompleted += () =>
                {
                    if (double.IsNaN(first)) { (first, cpu) = SinceProcessStart(); if (Environment.GetEnvironmentVariable("VANTIRO_BENCH_THREADS") == "1") ThreadTimes(); host.Platform.Quit(); }
                });
                Console.WriteLine("RESULT " + Num(first) + " " + Num(cpu));
                return 0;
            }
            case "start-empty":
            {
                var first = double.NaN;
                var cpu = double.NaN;
                EmptyWindow(() => { (first, cpu) = SinceProcessStart(); return true; });
                Console.WriteLine("RESULT " + Num(first) + " " + Num(cpu));
                return 0;
            }
            default:
                Console.Error.WriteLine($"unknown child mode {a[0]}");
                return 2;
        }
    }

    /// <summary>The baseline: the app's window (same flags and size), a 720 × 1280 canvas cleared and letterboxed.</summary>
    private static void EmptyWindow(Func<bool> frameDone)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(540, 960, "Vantiro");
        DesktopHost.FitToScreen();   // the app's first window, by the app's own rule
        var canvas = Raylib.LoadRenderTexture(CanvasWidth, CanvasHeight);
        Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
        // Zero lifts raylib's frame cap, to match the uncapped scene runs.
        Raylib.SetTargetFPS(0);
        var bg = new Raylib_cs.Color(14, 22, 38, 255);
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginTextureMode(canvas);
            Raylib.ClearBackground(bg);
            Raylib.EndTextureMode();
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), CanvasWidth, CanvasHeight);
            var (x, y, w, h) = box.Destination;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            // Render textures are stored bottom-up, so the negative source height flips the canvas
            // upright.
            Raylib.DrawTexturePro(canvas.Texture, new Rectangle(0, 0, CanvasWidth, -CanvasHeight),
                new Rectangle(x, y, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Raylib.EndDrawing();
            // Asked after EndDrawing, so the buffer swap belongs to the measured frame.
            if (frameDone()) break;
        }
        Raylib.UnloadRenderTexture(canvas);
        Raylib.CloseWindow();
    }

    private const int CanvasWidth = 720, CanvasHeight = 1280;

    /// <summary>Counts frames; from the settle time on, records frame times, CPU and managed bytes.</summary>
    private sealed class Meter(double seconds, double settle)
    {
        private readonly Stopwatch _clock = new();
        private readonly double[] _times = new double[1 << 20];
        private int _count;
        private double _last;
        private bool _steady;
        private TimeSpan _cpu0, _cpu1;
        private double _thread0, _thread1;
        private long _bytes0, _bytes1;
        private double _resident;
        // Halves for an A/B run: frames alternate between them every HalfFrames; the first frame after a switch is left out.
        private const int HalfFrames = 40;
        private readonly List<double>[] _halfTimes = [new(), new()];
        private readonly double[] _halfCpu = new double[2], _halfThread = new double[2];
        private readonly int[] _halfFrames = new int[2];
        private long _frameNo;
        private double _segCpu, _segThread;

        /// <summary>Which half the next frame belongs to (A/B runs).</summary>
        public int Half => (int)(_frameNo / HalfFrames % 2);

        private readonly AllocationTypes? _types = Environment.GetEnvironmentVariable(AllocationVariable) == "1" ? new AllocationTypes() : null;

        /// <summary>Answers true when the run is over.</summary>
        public bool Frame()
        {
            if (!_clock.IsRunning) { _clock.Start(); return false; }
            var now = _clock.Elapsed.TotalMilliseconds;
            if (!_steady && now >= settle * 1000)
            {
                _steady = true;
                _cpu0 = Cpu();
                _thread0 = ThreadCpuMs();
                _bytes0 = GC.GetAllocatedBytesForCurrentThread();
                _types?.Start();
            }
            else if (_steady && _count < _times.Length)
            {
                _times[_count++] = now - _last;
                // The frame just ended belongs to the half that was set before it.
                var half = (int)((_frameNo - 1) / HalfFrames % 2);
                if ((_frameNo - 1) % HalfFrames != 0) _halfTimes[half].Add(now - _last);
                if (_frameNo % HalfFrames == 0)
                {
                    var cpu = Cpu().TotalMilliseconds;
                    var thread = ThreadCpuMs();
                    if (_segCpu > 0) { _halfCpu[half] += cpu - _segCpu; _halfThread[half] += thread - _segThread; _halfFrames[half] += HalfFrames; }
                    (_segCpu, _segThread) = (cpu, thread);
                }
            }
            _frameNo++;
            _last = now;
            if (now < seconds * 1000) return false;
            _bytes1 = GC.GetAllocatedBytesForCurrentThread();
            _types?.Stop();
            _cpu1 = Cpu();
            _thread1 = ThreadCpuMs();
            using var p = Process.GetCurrentProcess();
            _resident = p.WorkingSet64 / 1048576.0;
            return true;
        }

        public void Print()
        {
            if (_count == 0) return;
            var frames = _count;
            Array.Sort(_times, 0, _count);
            var median = _times[_count / 2];
            Console.WriteLine(FormattableString.Invariant(
                $"FIGURES {median:R} {(_cpu1 - _cpu0).TotalMilliseconds / frames:R} {(double)(_bytes1 - _bytes0) / frames:R} {_resident:R} {frames}"));
            Console.WriteLine(FormattableString.Invariant($"THREAD {(_thread1 - _thread0) / frames:R}"));
            var abRun = Environment.GetEnvironmentVariable("VANTIRO_BENCH_AB") == "1" || Environment.GetEnvironmentVariable("VANTIRO_BENCH_AB_COVERAGE") != null;
            if (abRun && _halfFrames[0] > 0 && _halfFrames[1] > 0)
            {
                static double Median(List<double> v) { v.Sort(); return v.Count == 0 ? double.NaN : v[v.Count / 2]; }
                Console.WriteLine(FormattableString.Invariant(
                    $"AB {Median(_halfTimes[0]):R} {Median(_halfTimes[1]):R} {_halfCpu[0] / _halfFrames[0]:R} {_halfCpu[1] / _halfFrames[1]:R} {_halfThread[0] / _halfFrames[0]:R} {_halfThread[1] / _halfFrames[1]:R}"));
            }
            if (_types == null) return;
            foreach (var line in _types.Report()) Console.WriteLine(line);
            _types.Dispose();
        }

        [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
        private struct TimeSpec { public long Seconds, Nanoseconds; }

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
        private static extern int ClockGetTime(int clock, out TimeSpec t);

        /// <summary>CPU time of the calling (window) thread, in ms; NaN where the clock is not there.</summary>
        private static double ThreadCpuMs()
        {
            const int ThreadCpuClock = 3;   // CLOCK_THREAD_CPUTIME_ID
            try { return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return double.NaN; }
        }

        private static TimeSpan Cpu()
        {
            using var p = Process.GetCurrentProcess();
            return p.TotalProcessorTime;
        }
    }

    // ---- plumbing -----------------------------------------------------------------------------

    /// <summary>Runs a child of this bench (see <see cref="RunChild"/>) and answers its standard output.</summary>
    public static string ChildOutput(IEnumerable<string> args) => Child(args);

    /// <summary>A fresh copy of a prepared data folder; delete it with <see cref="TryDelete"/>.</summary>
    public static string FreshData(string from) => FreshCopy(from);

    private static string Child(IEnumerable<string> args, bool allocationTypes = false)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (allocationTypes) psi.Environment[AllocationVariable] = "1";
        // Started as "dotnet Vantiro.Bench.dll", the child needs the dll path again.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            psi.ArgumentList.Add(System.Reflection.Assembly.GetEntryAssembly()!.Location);
        psi.ArgumentList.Add("--child");
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    private static Figures? Parse(string output)
    {
        // The app may print lines of its own, so only the last one with the prefix counts.
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("FIGURES ", StringComparison.Ordinal));
        if (line == null) { Console.WriteLine("  (a run gave no figures)"); return null; }
        var v = line[8..].Trim().Split(' ').Select(D).ToArray();
        return new Figures(v[0], v[1], v[2], v[3], (long)v[4]);
    }

    private static double? Median(List<double?> values)
    {
        // Failed runs drop out before sorting: from 120, null and 100 the result is 120, the upper
        // of the two left.
        var list = values.Where(v => v.HasValue).Select(v => v!.Value).Order().ToList();
        return list.Count == 0 ? null : list[list.Count / 2];
    }

    private static string FreshCopy(string? from)
    {
        // The random part gives each run a folder of its own within the one parent process.
        var dir = Path.Combine(Path.GetTempPath(), $"vantiro-bench-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        if (from != null)
            foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(dir, Path.GetRelativePath(from, f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
        return dir;
    }

    public static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Where a start's CPU went: every thread's name and CPU time so far (Linux), largest first.</summary>
    private static void ThreadTimes()
    {
        var rows = new List<(string Name, double Ms)>();
        foreach (var dir in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var name = File.ReadAllText(Path.Combine(dir, "comm")).Trim();
                var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                rows.Add((name, (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) * 10.0));
            }
            catch (IOException) { }
        }
        foreach (var g in rows.GroupBy(r => r.Name).Select(g => (g.Key, Ms: g.Sum(r => r.Ms), N: g.Count())).OrderByDescending(r => r.Ms))
            Console.WriteLine(FormattableString.Invariant($"THREADCPU {g.Ms,6:F0} ms  {g.N,2} x {g.Key}"));
    }

    /// <summary>Wall time since this process was started (its exec) and the CPU time it has used, in ms.</summary>
    private static (double Wall, double Cpu) SinceProcessStart()
    {
        using var p = Process.GetCurrentProcess();
        return ((DateTime.Now - p.StartTime).TotalMilliseconds, p.TotalProcessorTime.TotalMilliseconds);
    }
    private static string Num(double v) => v.ToString("R", CultureInfo.InvariantCulture);
    private static double D(string s) => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
