namespace Vantiro.Engine.Scenes;

/// <summary>One scene: a name, its build index (−1 outside the build list) and the code that builds its objects.</summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action Build);

/// <summary>A background scene load; done at the start of a later frame.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(SceneDefinition scene) => Scene = scene;
    public SceneDefinition Scene { get; }
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0.5f;
    public event Action<SceneLoad>? Completed;
    internal void Finish() { IsDone = true; Completed?.Invoke(this); }
}

/// <summary>
/// The scenes of a run: the build list, extra scenes outside it, the active scene, loading at once or in the background.
/// Loading destroys every object not kept across loads, then builds the new scene; its objects are created at once.
///
/// Every load, at once or in the background, starts the new scene from the run-wide defaults, set after the old
/// scene's objects are marked destroyed and before the new scene's builder runs: time scale 1, physics gravity
/// <see cref="Physics.PhysicsWorld.DefaultGravity"/>, every collision layer colliding with every other, queries
/// hitting triggers, master volume (<see cref="Audio.AudioListener.Volume"/>) 1 and portrait orientation. So
/// nothing one scene sets (a pause, its own gravity, a muted sound switch, landscape) leaks into the next; a scene
/// that needs other values sets them while it is built or when it starts (a landscape scene sets
/// <c>Screen.Orientation = ScreenOrientation.Landscape</c> in its builder). Objects kept across loads keep their
/// own state but live under these defaults too.
/// </summary>
public sealed class SceneManagerState
{
    private readonly Runtime _rt;
    private readonly List<SceneDefinition> _buildList = new();
    private readonly Dictionary<string, SceneDefinition> _byName = new(StringComparer.Ordinal);
    private readonly List<SceneLoad> _pending = new();
    private long _requestedFrame;
    private int _handle;

    internal SceneManagerState(Runtime rt) => _rt = rt;

    public SceneDefinition? Active { get; private set; }
    public string ActiveName => Active?.Name ?? "";
    public int ActiveIndex => Active?.BuildIndex ?? -1;
    internal int ActiveHandle => _handle;
    public IReadOnlyList<SceneDefinition> BuildList => _buildList;

    /// <summary>Raised after a scene has been built.</summary>
    public event Action<SceneDefinition>? Loaded;

    /// <summary>Adds the next scene of the build list (its index is its position).</summary>
    public SceneDefinition Add(string name, Action build)
    {
        var def = new SceneDefinition(name, _buildList.Count, build);
        _buildList.Add(def);
        _byName[name] = def;
        return def;
    }

    /// <summary>Replaces the builder of a build-list scene, keeping its index.</summary>
    public void Replace(string name, Action build)
    {
        var old = Find(name) ?? throw new ArgumentException($"No scene '{name}'.");
        var def = old with { Build = build };
        if (old.BuildIndex >= 0) _buildList[old.BuildIndex] = def;
        _byName[name] = def;
    }

    /// <summary>Adds a scene outside the build list (reachable by name only).</summary>
    public SceneDefinition AddExtra(string name, Action build)
    {
        var def = new SceneDefinition(name, -1, build);
        _byName[name] = def;
        return def;
    }

    public SceneDefinition? Find(string name) => _byName.GetValueOrDefault(name);
    public SceneDefinition? Find(int index) => index >= 0 && index < _buildList.Count ? _buildList[index] : null;

    public void Load(string name) => LoadNow(Resolve(Find(name), name));
    public void Load(int index) => LoadNow(Resolve(Find(index), index.ToString()));

    public SceneLoad? LoadAsync(string name) => Queue(Resolve(Find(name), name));
    public SceneLoad? LoadAsync(int index) => Queue(Resolve(Find(index), index.ToString()));

    private SceneDefinition? Resolve(SceneDefinition? def, string what)
    {
        if (def == null) _rt.Log.Error($"Scene '{what}' is not in the build list.");
        return def;
    }

    private SceneLoad? Queue(SceneDefinition? def)
    {
        if (def == null) return null;
        var op = new SceneLoad(def);
        _pending.Add(op);
        _requestedFrame = _rt.Time.FrameCount;
        return op;
    }

    internal void FinishBackgroundLoads()
    {
        if (_pending.Count == 0 || _rt.Time.FrameCount <= _requestedFrame) return;
        var ops = _pending.ToArray();
        _pending.Clear();
        // Several requests in one frame: the last one wins, all report done.
        LoadNow(ops[^1].Scene);
        foreach (var op in ops) op.Finish();
    }

    private void LoadNow(SceneDefinition? def)
    {
        if (def == null) return;
        _rt.DestroySceneObjects();
        ResetSceneDefaults();
        _handle++;
        Active = def;
        _rt.Log.Info($"Scene loaded: {def.Name}");
        try { def.Build(); }
        catch (Exception e) { _rt.Log.Exception(e, $"building scene {def.Name}"); }
        Loaded?.Invoke(def);
    }

    private void ResetSceneDefaults()
    {
        _rt.Time.TimeScale = 1f;
        _rt.Physics.ResetSceneDefaults();
        _rt.Audio.MasterVolume = 1f;
        _rt.Screen.Orientation = ScreenOrientation.Portrait;
    }
}

/// <summary>Static access to the current run's scenes.</summary>
public static class SceneManager
{
    private static SceneManagerState S => Runtime.Current.Scenes;
    public static void LoadScene(string name) => S.Load(name);
    public static void LoadScene(int buildIndex) => S.Load(buildIndex);
    public static SceneLoad? LoadSceneAsync(string name) => S.LoadAsync(name);
    public static SceneLoad? LoadSceneAsync(int buildIndex) => S.LoadAsync(buildIndex);
    public static string ActiveSceneName => S.ActiveName;
    public static int ActiveSceneIndex => S.ActiveIndex;
}
