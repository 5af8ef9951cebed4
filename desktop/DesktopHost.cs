using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vantiro.Desktop.Audio;
using Vantiro.Desktop.Automation;
using Vantiro.Desktop.Rendering;
using Vantiro.Desktop.Text;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Key = Vantiro.Engine.Key;

namespace Vantiro.Desktop;

/// <summary>
/// The desktop window and frame loop. <see cref="Run"/> opens a resizable, high-DPI aware window ("Vantiro",
/// the canvas shape as large as the monitor leaves room for; F11 toggles full screen), creates the engine run on the window thread, lets
/// the app compose it, then each frame: real input (or the automation script), <see cref="Runtime.Tick"/>, the draw
/// list rendered into a canvas texture of the canvas in view (720 × 1280, or 1280 × 720 when the run's
/// <see cref="Screen"/> is landscape), letterboxed into the window. When the orientation changes the canvas texture
/// is made again in the new size and the window turns (width and height swap, kept on the monitor; in full screen
/// only the letterbox changes). SIGTERM, SIGINT and SIGHUP end the loop the way closing the window does (the
/// run's <see cref="Runtime.Quitting"/> fires, answers to what was reported on the way out are waited for up to
/// <see cref="CloseWaitLimit"/> (<see cref="PendingOnClose"/>), then <see cref="Run"/> answers <see cref="ExitOk"/>); a second
/// signal while the first is still being handled ends the process at once. The loop ends when the window
/// closes, the app quits, or the script quits. Raylib is only ever called from the thread that calls <see cref="Run"/>.
/// </summary>
public sealed unsafe class DesktopHost : IDisposable
{
    /// <summary>Exit codes of <see cref="Run"/>.</summary>
    public const int ExitOk = 0, ExitScriptFailed = 1, ExitStartupFailed = 2;

    private readonly DesktopOptions _options;
    private readonly DrawListBuilder _builder = new();
    private readonly InputPump _pump = new();
    private RenderTexture2D _canvas;
    private RenderTexture2D _shown;   // what is presented and shot: the canvas, or the canvas through the fringe pass
    private readonly Rendering.FringePass _fringe = new();
    private Action<string>? _warn;
    private FontLibrary? _fonts;
    private CanvasRenderer? _renderer;
    private RaylibAudioBackend? _audio;
    private ScriptRunner? _script;
    private string? _pendingShot;
    private bool _scriptQuit;
    private readonly WindowShake _shake = new(() => Vantiro.Engine.Runtime.HasCurrent && Motion.Reduce);
    private bool _ran;
    private volatile string? _signal;
    private bool _focused = true;
    private int _errorsLogged;
    // The C heap is trimmed a moment after memory was released: a scene loaded, sprites dropped, fonts rebuilt;
    // after a scene load the managed heap is collected first.
    private const double HeapTrimDelay = 1.0;
    // Other threads (the embedded server, the network, the font builds) free memory at any time: a trim now and
    // then hands that back too, a millisecond or two every few seconds.
    private const double HeapTrimPeriod = 10.0;
    private double _heapTrimAt = double.PositiveInfinity, _lastHeapTrim;
    private int _trimSprites, _trimFonts = -1;
    private bool _sceneChanged = true, _collectOnTrim;

    public DesktopHost(DesktopOptions options)
    {
        _options = options;
        NativeHeap.Configure();
        Platform = new DesktopPlatform(options);
        FontLibrary.Prefetch(Path.Combine(Platform.DataFolder, "font-matches.tsv"));
        // The glyphs are rasterised while the window opens; the run's content folder is the default one.
        _fonts = new FontLibrary(CodepointSet.CreateBase(), line => Platform.WriteLog(LogLevel.Info, line));
        _fonts.BeginLoad(Path.Combine(AppContext.BaseDirectory, "content"));
        Platform.ShakeRequested += () => { if (Raylib.IsWindowReady()) _shake.Start(Raylib.GetTime()); };
    }

    public DesktopPlatform Platform { get; }
    public Runtime? Runtime { get; private set; }

    /// <summary>The canvas renderer, once the window is open (its counters are read by benchmarks).</summary>
    public CanvasRenderer? Renderer => _renderer;

    /// <summary>Frames drawn so far (benchmarks, tests).</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Raised on the window thread after each presented frame.</summary>
    public event Action? FrameCompleted;

    /// <summary>Opens the window, composes the run, runs frames until the end; answers the process exit code.</summary>
    public int Run(Action<Runtime> compose)
    {
        if (_ran) throw new InvalidOperationException("A desktop host runs once.");
        _ran = true;
        var log = (string line) => Platform.WriteLog(LogLevel.Info, line);

        List<ScriptCommand>? commands = null;
        if (!string.IsNullOrWhiteSpace(_options.ScriptPath))
        {
            try { commands = ScriptParser.ParseFile(_options.ScriptPath); }
            catch (ScriptException e)
            {
                Platform.WriteLog(LogLevel.Error, "Script: " + e.Message);
                return ExitScriptFailed;
            }
        }

        using var signals = ListenForSignals();
        RaylibLog.Install(Platform.WriteLog);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow;
        if (_options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        // The sound device opens on the thread pool while the window opens: both take a while, and neither needs the other.
        var audio = Task.Run(() => new RaylibAudioBackend(log));
        Raylib.InitWindow(540, 960, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            Platform.WriteLog(LogLevel.Error, $"Cannot open a window (DISPLAY='{Environment.GetEnvironmentVariable("DISPLAY")}'). A graphical session or Xvfb is needed.");
            audio.GetAwaiter().GetResult().Dispose();
            return ExitStartupFailed;
        }
        try
        {
            return RunWindow(compose, commands, log, audio);
        }
        finally
        {
            _renderer?.Sprites.Store?.Flush();
            _renderer?.Dispose();
            _fringe.Dispose();
            _fonts?.Dispose();
            (_audio ?? audio.GetAwaiter().GetResult()).Dispose();
            if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
            Raylib.CloseWindow();
        }
    }

    private int RunWindow(Action<Runtime> compose, List<ScriptCommand>? commands, Action<string> log, Task<RaylibAudioBackend> audio)
    {
        Raylib.SetExitKey(KeyboardKey.Null);   // Escape is the back key, not "close"
        Raylib.SetWindowMinSize(180, 320);
        FitToScreen();
        if (!MakeCanvas(ScreenState.PortraitWidth, ScreenState.PortraitHeight))
        {
            Platform.WriteLog(LogLevel.Error, "Cannot create the canvas texture.");
            return ExitStartupFailed;
        }

        var rt = new Runtime(Platform);
        Runtime = rt;
        if (_options.Seed is { } seed) rt.Rng.Seed(seed);
        Platform.ClipboardReader = Raylib.GetClipboardText_;
        _audio = audio.GetAwaiter().GetResult();
        rt.Audio.Backend = _audio;

        var contentRoot = rt.Resources.Root;
        _fonts!.Load(Raylib.GetTime());
        rt.TextMeasurer = _fonts;
        _renderer = new CanvasRenderer(_fonts, log);
        _renderer.Sprites.Store = new SpriteStore(Path.Combine(Platform.DataFolder, "cache", "sprites"), log);

        try { compose(rt); }
        catch (Exception e)
        {
            rt.Log.Exception(e, "Starting the app");
            return ExitStartupFailed;
        }
        if (rt.Resources.Root != contentRoot) _fonts.Codepoints.AddContentFolder(rt.Resources.Root, log);

        if (!string.IsNullOrWhiteSpace(_options.StartScene))
        {
            if (rt.Scenes.Find(_options.StartScene) == null)
            {
                var known = string.Join(", ", rt.Scenes.BuildList.Select(s => s.Name));
                Platform.WriteLog(LogLevel.Error, $"No scene '{_options.StartScene}'. Scenes of the build list: {known}.");
                return ExitStartupFailed;
            }
            rt.Scenes.Load(_options.StartScene);
        }

        if (commands != null)
        {
            _script = new ScriptRunner(commands, new Sink(this));
            log($"Script: {commands.Count} commands from {_options.ScriptPath}.");
        }
        return Loop(rt);
    }

    private int Loop(Runtime rt)
    {
        rt.Scenes.Loaded += _ => _sceneChanged = true;
        var appliedFps = int.MinValue;
        while (!Raylib.WindowShouldClose())
        {
            try
            {
                var target = rt.Time.TargetFrameRate > 0 ? rt.Time.TargetFrameRate : 0;
                if (Raylib.IsWindowMinimized()) target = target == 0 ? 15 : Math.Min(target, 15);   // nobody is watching
                if (target != appliedFps) { Raylib.SetTargetFPS(target); appliedFps = target; }

                var now = Raylib.GetTime();
                var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _canvas.Texture.Width, _canvas.Texture.Height);
                var scripted = _script is { Finished: false };
                if (!scripted)
                {
                    // A running script owns the pointer: stray mouse moves would change a reproducible session.
                    _pump.Pump(rt.Input, box);
                    if (_pump.Pressed.Contains(Key.F11)) ToggleFullScreen();
                }
                else _script!.Step(now);

                var focused = Raylib.IsWindowFocused();
                if (focused != _focused)
                {
                    _focused = focused;
                    rt.NotifyFocus(focused);
                }

                rt.Tick(_options.Lockstep ? 1f / 60f : Raylib.GetFrameTime());
                if (rt.Input.KeyWentDown(Key.F4)) rt.Physics.ShowDebug = !rt.Physics.ShowDebug;
                if (FollowOrientation(rt.Screen))
                    box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _canvas.Texture.Width, _canvas.Texture.Height);
                _audio?.Update();
                _fonts!.Maintain(now);
                var list = _builder.Build(rt);
                rt.Physics.EmitDebug(list);
                _shown = RenderFrame(list);
                if (_pendingShot != null)
                {
                    var path = _pendingShot;
                    _pendingShot = null;
                    var error = SaveCanvas(path);
                    if (error != null) _script?.Fail(error);
                }
                Present(box, now);
                FramesDrawn++;
                FrameCompleted?.Invoke();
                TrimHeapAfterReleases(now);
            }
            catch (Exception e)
            {
                // Keep the window alive; log the first few so a broken frame does not flood the log.
                if (_errorsLogged++ < 10) rt.Log.Exception(e, "Frame");
            }

            if (_script is { Failed: true })
            {
                Platform.WriteLog(LogLevel.Error, "Script failed: " + _script.Error);
                Close(rt);
                return ExitScriptFailed;
            }
            if (_scriptQuit || rt.QuitRequested || Platform.QuitRequested || _signal != null) break;
        }
        if (_signal != null) Platform.WriteLog(LogLevel.Info, $"{_signal}: closing the app.");
        Close(rt);
        return ExitOk;
    }

    /// <summary>How long the close waits for <see cref="PendingOnClose"/> work.</summary>
    public static readonly TimeSpan CloseWaitLimit = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Asked once the run's <see cref="Runtime.Quitting"/> has run: true while work started on the way out (a round's
    /// points being reported) still waits for its answer. The close then goes on delivering work posted to the main
    /// thread, with the game's clock standing, for at most <see cref="CloseWaitLimit"/>; a signal ends the wait.
    /// </summary>
    public Func<bool>? PendingOnClose { get; set; }

    private void Close(Runtime rt)
    {
        rt.NotifyQuitting();
        if (PendingOnClose is not { } pending) return;
        var signal = _signal;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        bool Pending()
        {
            try { return pending(); }
            catch (Exception e) { rt.Log.Exception(e, "Closing"); return false; }
        }
        if (!Pending()) return;
        Platform.WriteLog(LogLevel.Info, "Closing: waiting for answers to reports made on the way out.");
        while (clock.Elapsed < CloseWaitLimit && _signal == signal)
        {
            Thread.Sleep(5);
            // No time passes for the game: only answers posted from the network threads and the waits on them move.
            try { rt.Tick(0f); }
            catch (Exception e) { if (_errorsLogged++ < 10) rt.Log.Exception(e, "Closing"); }
            if (!Pending())
            {
                Platform.WriteLog(LogLevel.Info, $"Closing: the answers came in {clock.Elapsed.TotalSeconds:0.00} s.");
                return;
            }
        }
        Platform.WriteLog(LogLevel.Warning, _signal != signal
            ? $"{_signal}: closing without waiting further for answers."
            : $"Closing: no answer within {CloseWaitLimit.TotalSeconds:0} s; the app closes without it.");
    }

    private void TrimHeapAfterReleases(double now)
    {
        var sprites = _renderer!.Sprites.Count;
        var fonts = _fonts!.Generation;
        if (_sceneChanged || sprites < _trimSprites || fonts != _trimFonts)
            _heapTrimAt = Math.Min(_heapTrimAt, now + HeapTrimDelay);
        _collectOnTrim |= _sceneChanged;
        _sceneChanged = false;
        _trimSprites = sprites;
        _trimFonts = fonts;
        var due = now >= _heapTrimAt;
        if (!due && now < _lastHeapTrim + HeapTrimPeriod) return;
        _lastHeapTrim = now;
        if (due) _heapTrimAt = double.PositiveInfinity;
        if (due && _collectOnTrim)
        {
            // A scene's frames allocate nothing, so no collection would ever come to free the load's garbage or
            // give back the managed heap's pages it filled: one now, a few milliseconds once per scene.
            _collectOnTrim = false;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
        NativeHeap.Trim();
    }

    private void Present(Letterbox box, double now)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var (x, y, w, h) = box.Destination;
        if (_shake.Active(now))
        {
            var offset = _shake.Offset(now);
            x += offset.X;
            y += offset.Y;
        }
        var shown = _shown.Id != 0 ? _shown : _canvas;
        Raylib.DrawTexturePro(shown.Texture, new Rectangle(0, 0, shown.Texture.Width, -shown.Texture.Height),
            new Rectangle(x, y, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Writes the canvas as last rendered (the canvas in view: 720 × 1280 or 1280 × 720, opaque) as a PNG; relative paths resolve against the current
    /// directory, missing folders are created. Answers an error message, or null when written.
    /// </summary>
    // The colour fringe is a pass over the camera's image: the canvases that lie over it stay clear, so a pause
    // menu opened during a bomb's pulse stays readable.
    private RenderTexture2D RenderFrame(DrawList list)
    {
        var warn = _warn ??= line => Platform.WriteLog(LogLevel.Warning, line);   // made once: this runs every frame
        if (!_fringe.WillApply(list.AberrationOffset) || list.WorldEnd >= list.Count)
        {
            _renderer!.Render(list, _canvas);
            return _fringe.Apply(_canvas, list.AberrationOffset, warn);
        }
        _renderer!.Render(list, _canvas, list.WorldEnd);
        var shown = _fringe.Apply(_canvas, list.AberrationOffset, warn);
        if (shown.Id == _canvas.Id)
        {
            // The pass turned itself off: the canvas gets the rest of the frame the usual way.
            _renderer.Render(list, _canvas);
            return _canvas;
        }
        _renderer.DrawOver(list, list.WorldEnd, shown);
        return shown;
    }

    public string? SaveCanvas(string path)
    {
        if (_canvas.Texture.Id == 0) return "no canvas yet";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"bad screenshot path '{path}': {e.Message}"; }

        var img = Raylib.LoadImageFromTexture((_shown.Id != 0 ? _shown : _canvas).Texture);
        byte[] png;
        try
        {
            Raylib.ImageFlipVertical(ref img);   // render textures come out upside down
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
            var size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(img, (sbyte*)type, &size);
            if (data == null || size <= 0) return "PNG encoding failed";
            png = new ReadOnlySpan<byte>(data, size).ToArray();
            Raylib.MemFree(data);
        }
        finally { Raylib.UnloadImage(img); }

        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(full, png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write screenshot '{full}': {e.Message}";
        }
        Platform.WriteLog(LogLevel.Info, $"Screenshot: {full}");
        return null;
    }

    /// <summary>Whether a termination signal asked the app to close.</summary>
    public bool SignalReceived => _signal != null;

    private CompositeDisposable ListenForSignals()
    {
        var list = new CompositeDisposable();
        if (OperatingSystem.IsWindows()) return list;
        foreach (var sig in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                list.Add(PosixSignalRegistration.Create(sig, ctx =>
                {
                    if (_signal != null) return;        // the second one: let it end the process
                    _signal = ctx.Signal.ToString();
                    ctx.Cancel = true;                  // the frame loop closes the app as if the window closed
                }));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                Platform.WriteLog(LogLevel.Warning, $"Cannot listen for {sig}: {e.Message}");
            }
        }
        return list;
    }

    private sealed class CompositeDisposable : IDisposable
    {
        private readonly List<IDisposable> _items = new();
        public void Add(IDisposable d) => _items.Add(d);
        public void Dispose() { foreach (var d in _items) d.Dispose(); }
    }

    /// <summary>Sizes and places the first window by the app's rule for the monitor it opened on.</summary>
    public static void FitToScreen()
    {
        var m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0) return;
        var pos = Raylib.GetMonitorPosition(m);
        var (x, y, w, h) = WindowLayout.Initial((int)pos.X, (int)pos.Y, mw, mh, portrait: true);
        if (w != 540 || h != 960) Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(x, y);
    }

    private bool MakeCanvas(int width, int height)
    {
        var made = RenderTargets.LoadColorOnly(width, height);
        if (made.Texture.Id == 0) return false;
        if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
        _canvas = made;
        Raylib.SetTextureFilter(_canvas.Texture, TextureFilter.Bilinear);
        return true;
    }

    /// <summary>Makes the canvas texture match the screen's orientation and turns the window; answers whether it changed.</summary>
    private bool FollowOrientation(ScreenState screen)
    {
        if (_canvas.Texture.Width == screen.Width && _canvas.Texture.Height == screen.Height) return false;
        if (!MakeCanvas(screen.Width, screen.Height))
        {
            if (_errorsLogged++ < 10) Platform.WriteLog(LogLevel.Error, $"Cannot create a {screen.Width} × {screen.Height} canvas texture.");
            return false;
        }
        var windowPortrait = Raylib.GetScreenWidth() <= Raylib.GetScreenHeight();
        if (windowPortrait != screen.IsPortrait && !Raylib.IsWindowFullscreen() && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)
            && !Raylib.IsWindowMaximized())
        {
            var m = Raylib.GetCurrentMonitor();
            var mp = Raylib.GetMonitorPosition(m);
            var wp = Raylib.GetWindowPosition();
            var (x, y, w, h) = WindowLayout.Turned((int)wp.X, (int)wp.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(),
                (int)mp.X, (int)mp.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            Raylib.SetWindowSize(w, h);
            Raylib.SetWindowPosition(x, y);
        }
        return true;
    }

    private static void ToggleFullScreen() => Raylib.ToggleBorderlessWindowed();

    public void Dispose()
    {
        _fonts?.Dispose();   // a host that never ran still has its glyphs in the making
        Platform.Dispose();
    }

    /// <summary>Script actions into this host's input queue.</summary>
    private sealed class Sink(DesktopHost host) : IScriptSink
    {
        private InputState Input => host.Runtime!.Input;
        public void PointerDown(Vector2 p) => Input.QueuePointerDown(p);
        public void PointerMove(Vector2 p) => Input.QueuePointerMove(p);
        public void PointerUp(Vector2 p) => Input.QueuePointerUp(p);
        public void KeyDown(Key key)
        {
            Input.QueueKeyDown(key);
            if (key == Key.F11) ToggleFullScreen();
        }
        public void KeyUp(Key key) => Input.QueueKeyUp(key);
        public void Type(string text) => Input.QueueText(text);
        public void Shot(string path) => host._pendingShot = path;
        public void Quit() => host._scriptQuit = true;
        public Vector2? FindTapTarget(string name) => Vantiro.Engine.UI.TapTargets.Find(host.Runtime!, name);
    }
}
