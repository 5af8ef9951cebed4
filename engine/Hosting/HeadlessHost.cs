using System.Numerics;
using System.Text.RegularExpressions;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Platform;
using Vantiro.Engine.Scenes;

namespace Vantiro.Engine.Hosting;

/// <summary>
/// Runs the engine without a window, deterministically, for tests and benchmarks: a fixed frame time (default
/// 1/60 s), input helpers that act at canvas points, and the draw list of the last frame for reading the screen.
/// Each host is its own run (fresh static state); tests sharing static state must not run in parallel.
/// A component, scene build, sequence or callback that throws fails the frame it threw in: the next frame the host
/// runs throws <see cref="ComponentFailureException"/> (the desktop host logs it and plays on). A test that provokes
/// one on purpose names it first with <see cref="ExpectErrors"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly DrawListBuilder _draw = new();
    private readonly FailureWatch _watch;

    public HeadlessHost(RecordingPlatform? platform = null, int seed = 12345, Storage.IPreferenceStore? preferences = null)
    {
        Platform = platform ?? new RecordingPlatform();
        _watch = new FailureWatch(Platform);
        Runtime = new Runtime(_watch, preferences);
        Runtime.Audio.KeepHistory = true;   // tests read what was played
        Runtime.Rng.Seed(seed);
    }

    public Runtime Runtime { get; }
    public RecordingPlatform Platform { get; }
    public float FrameTime { get; set; } = 1f / 60f;
    public SceneManagerState Scenes => Runtime.Scenes;
    public InputState Input => Runtime.Input;
    public Vector2 PointerPosition { get; private set; } = new(360, 640);

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public HeadlessHost Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Tick();
        return this;
    }

    private void Tick()
    {
        Runtime.Tick(FrameTime);
        ThrowFailures();
    }

    // ---- failures ------------------------------------------------------------------------

    /// <summary>Every failure caught and logged in this run so far ("where failed: Type: message", stack after it), expected ones too.</summary>
    public IReadOnlyList<string> Failures => _watch.All;

    /// <summary>
    /// Declares failures this test provokes on purpose: one whose text contains any of <paramref name="parts"/>
    /// (e.g. "Boom.Update", "building scene Menu") is recorded in <see cref="Failures"/> without failing the run.
    /// </summary>
    public HeadlessHost ExpectErrors(params string[] parts)
    {
        _watch.Expect(parts);
        return this;
    }

    /// <summary>Throws <see cref="ComponentFailureException"/> for the unexpected failures since the last check.</summary>
    public void ThrowFailures()
    {
        var unexpected = _watch.TakeUnexpected();
        if (unexpected.Count > 0) throw new ComponentFailureException(unexpected);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public HeadlessHost Advance(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f)));

    /// <summary>Runs frames until the condition holds or the time limit passes; answers whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        var frames = (int)(maxSeconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Tick();
        }
        return condition();
    }

    /// <summary>Runs frames in real time steps until work from other threads (HTTP answers) has arrived and the condition holds.</summary>
    public bool RunUntilReal(Func<bool> condition, float maxRealSeconds = 10f)
    {
        var until = DateTime.UtcNow.AddSeconds(maxRealSeconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Tick();
            System.Threading.Thread.Sleep(2);
        }
        return condition();
    }

    public HeadlessHost LoadScene(string name) { Runtime.MakeCurrent(); Scenes.Load(name); return Step(); }
    public HeadlessHost LoadScene(int index) { Runtime.MakeCurrent(); Scenes.Load(index); return Step(); }

    // ---- pointer ------------------------------------------------------------------------

    public HeadlessHost PointerDown(float x, float y) { PointerPosition = new(x, y); Input.QueuePointerDown(PointerPosition); return Step(); }
    public HeadlessHost PointerMove(float x, float y) { PointerPosition = new(x, y); Input.QueuePointerMove(PointerPosition); return Step(); }
    public HeadlessHost PointerUp() { Input.QueuePointerUp(PointerPosition); return Step(); }
    public HeadlessHost PointerUp(float x, float y) { PointerPosition = new(x, y); Input.QueuePointerUp(PointerPosition); return Step(); }

    /// <summary>Press and release at a point (two frames).</summary>
    public HeadlessHost Click(float x, float y) => PointerDown(x, y).PointerUp(x, y);

    public HeadlessHost Click(Vector2 p) => Click(p.X, p.Y);

    /// <summary>Clicks the centre of a UI object on screen.</summary>
    public HeadlessHost Click(SceneObject uiObject) => Click(ScreenCentreOf(uiObject));

    /// <summary>
    /// Clicks the centre of the visible, clickable UI object named or labelled <paramref name="name"/>, as the
    /// scripts' <c>tap</c> does (<see cref="UI.TapTargets"/>); throws when there is none on screen now.
    /// </summary>
    public HeadlessHost Tap(string name)
    {
        Runtime.MakeCurrent();
        var at = UI.TapTargets.Find(Runtime, name) ?? throw new InvalidOperationException($"no visible \"{name}\"");
        return Click(at);
    }

    /// <summary>Press at one point, move in <paramref name="steps"/> frames to another, release there.</summary>
    public HeadlessHost Drag(float x1, float y1, float x2, float y2, int steps = 10, bool release = true)
    {
        PointerDown(x1, y1);
        for (var i = 1; i <= steps; i++)
        {
            var t = i / (float)steps;
            PointerMove(x1 + (x2 - x1) * t, y1 + (y2 - y1) * t);
        }
        return release ? PointerUp(x2, y2) : this;
    }

    // ---- keys and text ----------------------------------------------------------------------

    public HeadlessHost PressKey(Key key) { Input.QueueKeyDown(key); Step(); Input.QueueKeyUp(key); return Step(); }
    public HeadlessHost Back() => PressKey(Key.Escape);
    public HeadlessHost Type(string text) { Input.QueueText(text); return Step(); }

    // ---- reading the screen ----------------------------------------------------------------------

    /// <summary>Builds and answers this frame's draw list.</summary>
    public DrawList Draw() { Runtime.MakeCurrent(); return _draw.Build(Runtime); }

    /// <summary>Every text drawn on screen now.</summary>
    public List<string> ScreenTexts() => Draw().Texts().ToList();

    /// <summary>Where a UI object's rect centre is on the canvas.</summary>
    public static Vector2 ScreenCentreOf(SceneObject o)
    {
        if (o.Transform is RectTransform rt)
        {
            var (x, y, w, h) = rt.Rect;
            return Camera.WorldToScreenPoint(rt.TransformPoint(new Vector3(x + w / 2, y + h / 2, 0)));
        }
        return Camera.WorldToScreenPoint(o.Transform.Position);
    }

    public T? Find<T>() where T : class { Runtime.MakeCurrent(); return SceneObject.FindFirst<T>(); }

    /// <summary>Deletes the data folder, then fails on what threw after the last frame (a direct call, the close).</summary>
    public void Dispose()
    {
        try { Directory.Delete(Platform.DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        ThrowFailures();
    }

    /// <summary>
    /// The run's platform: everything goes to the recording platform; a line in the form the log gives a caught
    /// exception (<see cref="Logger.Exception"/>) is also kept as a failure. Lines may come from other threads.
    /// </summary>
    private sealed class FailureWatch(RecordingPlatform inner) : IPlatform
    {
        private readonly List<string> _all = new();
        private readonly List<string> _unexpected = new();
        private readonly List<string> _expected = new();

        public string DeviceId => inner.DeviceId;
        public string AppVersion => inner.AppVersion;
        public string DataFolder => inner.DataFolder;
        public Reachability Reachability => inner.Reachability;
        public string? ClipboardText => inner.ClipboardText;
        public void OpenUrl(string url) => inner.OpenUrl(url);
        public void OpenUrl(string url, Action<UrlOpenFailure> failed) => inner.OpenUrl(url, failed);
        public void Quit() => inner.Quit();
        public void Vibrate(VibrationStrength strength) => inner.Vibrate(strength);
        public void WriteLog(LogLevel level, string line) => WriteLog(level, null, line);

        public void WriteLog(LogLevel level, string? source, string line)
        {
            inner.WriteLog(level, source, line);
            if (level != LogLevel.Error || source != null || !CaughtExceptionLine.IsMatch(line)) return;
            lock (_all)
            {
                _all.Add(line);
                if (!_expected.Any(p => line.Contains(p, StringComparison.Ordinal))) _unexpected.Add(line);
            }
        }

        public IReadOnlyList<string> All { get { lock (_all) return _all.ToArray(); } }

        public void Expect(string[] parts) { lock (_all) _expected.AddRange(parts); }

        // Called every frame: nothing is allocated while there is nothing to report (the bench counts bytes per frame).
        public IReadOnlyList<string> TakeUnexpected()
        {
            lock (_all)
            {
                if (_unexpected.Count == 0) return Array.Empty<string>();
                var taken = _unexpected.ToList();
                _unexpected.Clear();
                return taken;
            }
        }

        // "{where} failed: {type name}: {message}" and the stack on the lines after it.
        private static readonly Regex CaughtExceptionLine = new(@"\A[^\n]+? failed: [A-Za-z_][\w`]*: [^\n]*\n", RegexOptions.Compiled);
    }
}

/// <summary>Components (or scene builds, sequences, callbacks) threw in a headless run; each failure as logged, stack included.</summary>
public sealed class ComponentFailureException(IReadOnlyList<string> failures)
    : Exception($"{failures.Count} failure(s) in the run:\n" + string.Join("\n\n", failures))
{
    public IReadOnlyList<string> Failures { get; } = failures;
}
