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
    }

    // ---- parent side --------------------------------------------------------------------------

    public static Figures? MeasureEmpty(double seconds, double settle) =>
        Parse(Child(["empty", Num(seconds), Num(settle)]));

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
            var rendered = output.Split('\n').LastOrDefault(l => l.StartsWith("RENDERED ", StringComparison.Ordinal))?[9..].Trim().Split(' ');
            if (figures != null && rendered is [var all, var kept, var partial] && long.TryParse(all, out var n) && n > 0
                && long.TryParse(kept, out var k) && long.TryParse(partial, out var p))
                figures = figures with { Rendering = FormattableString.Invariant(
                    $"{n} frames: {100.0 * k / n:F0}% left as they were, {100.0 * p / n:F0}% drawn where they changed, {100.0 * (n - k - p) / n:F0}% drawn whole") };
            return figures;
        }
        finally { TryDelete(data); }
    }

    /// <summary>Signs in with the demo account once; every scene run starts from a copy of this folder.</summary>
    public static string Prepare()
    {
        var data = FreshCopy(null);
        var script = Path.Combine(Path.GetTempPath(), $"vantiro-bench-login-{Environment.ProcessId}.txt");
        File.WriteAllLines(script, ["frames 30", "wait 1", "click 550 1130", "frames 5", "click 360 830", "wait 3", "quit"]);
        Child(["prepare", data, script]);
        File.Delete(script);
        return data;
    }

    /// <summary>
    /// Median start to first drawn frame of the app (login scene, returning player), of the app with a server of its
    /// own (no embedded stand-in to wait for) and of the empty window.
    /// </summary>
    public static (double? App, double? OwnServer, double? Empty) MeasureStart(string preparedData, int runs = 3)
    {
        var app = new List<double?>();
        var own = new List<double?>();
        var empty = new List<double?>();
        for (var i = 0; i < runs; i++)
        {
            empty.Add(Single(Child(["start-empty"])));
            var data = FreshCopy(preparedData);
            app.Add(Single(Child(["start-app", data])));
            TryDelete(data);
            data = FreshCopy(preparedData);
            own.Add(Single(Child(["start-app", data, "--Server:BaseUrl=http://127.0.0.1:9/"])));
            TryDelete(data);
        }
        return (Median(app), Median(own), Median(empty));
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
                var args = new List<string> { "--scene", bench.Scene, "--data-dir", a[2], "--seed", "7" };
                if (a.Length > 4) args.AddRange(["--script", a[4]]);
                var clock = Stopwatch.StartNew();
                DesktopHost? shown = null;
                Vantiro.App.AppMain.Run(args.ToArray(), host => host.FrameCompleted += () =>
                {
                    shown = host;
                    host.Runtime!.Time.TargetFrameRate = -1;
                    bench.Drive?.Invoke(host.Runtime.Input, clock.Elapsed.TotalSeconds);
                    if (meter.Frame()) host.Platform.Quit();
                });
                meter.Print();
                // How the renderer met the frames: left as they were, drawn only where they changed, or drawn whole.
                if (shown?.Renderer is { } r)
                    Console.WriteLine(FormattableString.Invariant($"RENDERED {shown.FramesDrawn} {r.FramesReused} {r.PartialFrames}"));
                return 0;
            }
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
                Vantiro.App.AppMain.Run(["--data-dir", a[1], .. a[2..]], host => host.FrameCompleted += () =>
                {
                    if (double.IsNaN(first)) { first = SinceProcessStart(); host.Platform.Quit(); }
                });
                Console.WriteLine("RESULT " + Num(first));
                return 0;
            }
            case "start-empty":
            {
                var first = double.NaN;
                EmptyWindow(() => { first = SinceProcessStart(); return true; });
                Console.WriteLine("RESULT " + Num(first));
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
            Raylib.DrawTexturePro(canvas.Texture, new Rectangle(0, 0, CanvasWidth, -CanvasHeight),
                new Rectangle(x, y, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Raylib.EndDrawing();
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
        private long _bytes0, _bytes1;
        private double _resident;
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
                _bytes0 = GC.GetAllocatedBytesForCurrentThread();
                _types?.Start();
            }
            else if (_steady && _count < _times.Length) _times[_count++] = now - _last;
            _last = now;
            if (now < seconds * 1000) return false;
            _bytes1 = GC.GetAllocatedBytesForCurrentThread();
            _types?.Stop();
            _cpu1 = Cpu();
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
            if (_types == null) return;
            foreach (var line in _types.Report()) Console.WriteLine(line);
            _types.Dispose();
        }

        private static TimeSpan Cpu()
        {
            using var p = Process.GetCurrentProcess();
            return p.TotalProcessorTime;
        }
    }

    // ---- plumbing -----------------------------------------------------------------------------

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
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("FIGURES ", StringComparison.Ordinal));
        if (line == null) { Console.WriteLine("  (a run gave no figures)"); return null; }
        var v = line[8..].Trim().Split(' ').Select(D).ToArray();
        return new Figures(v[0], v[1], v[2], v[3], (long)v[4]);
    }

    private static double? Single(string output)
    {
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal));
        return line != null && double.TryParse(line[7..], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && !double.IsNaN(v) ? v : null;
    }

    private static double? Median(List<double?> values)
    {
        var list = values.Where(v => v.HasValue).Select(v => v!.Value).Order().ToList();
        return list.Count == 0 ? null : list[list.Count / 2];
    }

    private static string FreshCopy(string? from)
    {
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

    private static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    private static string Num(double v) => v.ToString("R", CultureInfo.InvariantCulture);
    private static double D(string s) => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
