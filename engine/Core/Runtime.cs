using System.Collections.Concurrent;
using System.Reflection;
using Vantiro.Engine.Physics;

namespace Vantiro.Engine;

/// <summary>
/// One run of the engine: the objects of the loaded scenes, their components, the clocks and every per-run service.
/// A host creates it, feeds input and calls <see cref="Tick"/> once per frame.
///
/// Frame order (one <see cref="Tick"/>):
///  1. clocks advance (game time scaled and clamped to <see cref="TimeState.MaximumDeltaTime"/>);
///  2. work posted from other threads (<see cref="MainThread.Post"/>) runs, and background scene loads finish;
///  3. input: queued pointer, key and text events become this frame's state;
///  4. UI events (pointer down, begin drag, drag, end drag, up, click) go to the topmost raycast target;
///  5. pending OnStart calls, then OnUpdate of every active, enabled component in creation order;
///  6. timed sequences resume (next-frame, game-seconds, real-seconds and condition waits);
///  7. delayed calls by name (and delayed destroys) that are due;
///  8. tweens apply;
///  9. OnLateUpdate;
/// 10. physics: as many fixed steps (<see cref="TimeState.FixedDeltaTime"/> of game time) as the frame needs, each
///     running OnPhysicsStep, the world step, then contact events; the backlog is capped;
/// 11. end-of-frame waits resume;
/// 12. destroyed objects and components are removed (OnDisable, OnDestroy, detached from the hierarchy);
/// 13. layout boxes (stacks, auto-sizes) place and size what changed (again before raycasts and drawing).
/// The host then draws (<see cref="Drawing.DrawListBuilder"/>).
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] private static Runtime? _threadCurrent;
    private static Runtime? _current;
    private static readonly List<Action> StaticResets = new();
    private static readonly ConcurrentDictionary<(Type, string), StepMask> StepCache = new();

    private readonly List<SceneObject> _objects = new();
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _updateList = new();
    private readonly List<Component> _lateList = new();
    private readonly List<Component> _physicsList = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly ConcurrentQueue<Action> _posted = new();
    private int _componentOrder;
    private float _physicsAccumulator;
    private bool _inRemoval;

    public Runtime(Platform.IPlatform platform, Storage.IPreferenceStore? preferences = null)
    {
        Platform = platform;
        Log = new Logger(platform);
        Preferences = preferences ?? new Storage.MemoryPreferenceStore();
        Time = new TimeState();
        Input = new InputState();
        Sequences = new SequenceScheduler(this);
        DelayedCalls = new DelayedCallScheduler(this);
        Timers = new TimerScheduler(this);
        Tweens = new Tweens.TweenScheduler(this);
        Scenes = new Scenes.SceneManagerState(this);
        Templates = new TemplateRegistry();
        Audio = new Audio.AudioSystem();
        UI = new UI.EventSystemState(this);
        Physics = new PhysicsWorld(this);
        Rng = new Rng();
        Screen = new ScreenState(this);
        MakeCurrent();
        lock (StaticResets)
            foreach (var reset in StaticResets) reset();
    }

    /// <summary>The runtime of the calling thread's host (or the last one made current).</summary>
    public static Runtime Current => _threadCurrent ?? _current ?? throw new InvalidOperationException("No engine runtime is running.");

    public static bool HasCurrent => (_threadCurrent ?? _current) != null;

    public void MakeCurrent()
    {
        _current = this;
        _threadCurrent = this;
    }

    /// <summary>
    /// Registers a reset of per-run static state (shared instances, game-wide statics). Every new runtime runs all
    /// registered resets, so a new host starts from a clean run.
    /// </summary>
    public static void RegisterStaticReset(Action reset)
    {
        lock (StaticResets)
            if (!StaticResets.Contains(reset)) StaticResets.Add(reset);
    }

    public Platform.IPlatform Platform { get; }
    public Logger Log { get; }
    public Storage.IPreferenceStore Preferences { get; set; }
    public Storage.ICredentialStore? Credentials { get; set; }
    public Storage.TextResources Resources { get; set; } = new(Path.Combine(AppContext.BaseDirectory, "content"));
    public TimeState Time { get; }
    public InputState Input { get; }
    internal SequenceScheduler Sequences { get; }
    internal DelayedCallScheduler DelayedCalls { get; }
    internal TimerScheduler Timers { get; }
    internal Tweens.TweenScheduler Tweens { get; }
    public Scenes.SceneManagerState Scenes { get; }
    public TemplateRegistry Templates { get; }
    public Audio.AudioSystem Audio { get; }
    public UI.EventSystemState UI { get; }
    public PhysicsWorld Physics { get; }
    public Rng Rng { get; }
    /// <summary>The orientation and size of the canvas in view.</summary>
    public ScreenState Screen { get; }
    public Drawing.ITextMeasurer TextMeasurer { get; set; } = new Drawing.ApproximateTextMeasurer();

    // The layout components enabled in this run, laid out before raycasts and drawing.
    internal readonly List<UI.LayoutElement> LayoutElements = new();
    internal bool ApplyingLayout;

    /// <summary>Set by <see cref="Vantiro.Engine.Platform.IPlatform.Quit"/> callers through <see cref="Application.Quit"/>.</summary>
    public bool QuitRequested { get; internal set; }

    internal IReadOnlyList<SceneObject> AllObjects => _objects;
    // A list (not an interface) so walks over it use the struct enumerator and allocate nothing.
    internal List<SceneObject> Roots => _roots;

    internal void Post(Action action) => _posted.Enqueue(action);

    /// <summary>Raised by the host when the app window gains (true) or loses (false) the focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised by the host once, when the app is about to close.</summary>
    public event Action? Quitting;

    /// <summary>For hosts: the window's focus changed.</summary>
    public void NotifyFocus(bool focused)
    {
        MakeCurrent();
        if (FocusChanged != null) Safe(() => FocusChanged(focused), "focus change");
    }

    /// <summary>For hosts: the app is closing (after the last frame).</summary>
    public void NotifyQuitting()
    {
        MakeCurrent();
        if (Quitting != null) Safe(() => Quitting(), "closing");
    }

    // ---- the frame --------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real time. See the class summary for the order.</summary>
    public void Tick(float realDeltaSeconds)
    {
        MakeCurrent();
        Time.Advance(realDeltaSeconds);
        while (_posted.TryDequeue(out var action)) Safe(action, "posted work");
        Scenes.FinishBackgroundLoads();
        Input.BeginFrame(Time.FrameCount);
        UI.Process();

        RunStarts();
        RunStep(_updateList, StepMask.Update);
        Sequences.Resume(endOfFrame: false);
        DelayedCalls.Run();
        Timers.Run();
        Tweens.Run();
        RunStep(_lateList, StepMask.Late);

        _physicsAccumulator += Time.DeltaTime;
        var steps = 0;
        while (_physicsAccumulator >= Time.FixedDeltaTime - 1e-6f && steps < Time.MaximumPhysicsStepsPerFrame)
        {
            _physicsAccumulator -= Time.FixedDeltaTime;
            steps++;
            Time.InPhysicsStep = true;
            RunStep(_physicsList, StepMask.Physics);
            Physics.Step(Time.FixedDeltaTime);
            Time.InPhysicsStep = false;
        }
        if (steps == Time.MaximumPhysicsStepsPerFrame) _physicsAccumulator = Math.Min(_physicsAccumulator, Time.FixedDeltaTime);

        Sequences.Resume(endOfFrame: true);
        Audio.Update(Time.UnscaledDeltaTime);
        RemoveDestroyed();
        Vantiro.Engine.UI.Layout.Apply(this);
    }

    private void RunStarts()
    {
        // Compacted in place, nothing copied: components waiting on inactive objects stay, in order, and those
        // queued by an OnStart of this pass follow them and start in the next frame. The waiting ones at the front
        // are not looked at again until something may have changed for them (an object switched on or moved, a
        // component enabled, the list compacted): a scene's pools can keep a thousand of them waiting.
        var count = _pendingStart.Count;
        var first = _waitingVersion == _startsVersion ? Math.Min(_waiting, count) : 0;
        if (first == count) return;
        var version = _startsVersion;
        var kept = first;
        for (var i = first; i < count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsDestroyed || c.Started) continue;
            if (!c.IsActiveAndEnabled) { _pendingStart[kept++] = c; continue; }
            c.Started = true;
            Safe(static c => c.OnStart(), c, "OnStart");
        }
        var queued = _pendingStart.Count - count;
        for (var j = 0; j < queued; j++) _pendingStart[kept + j] = _pendingStart[count + j];
        _pendingStart.RemoveRange(kept + queued, _pendingStart.Count - kept - queued);
        // A start that switched something on may have freed one looked at before it: then all are looked at again.
        _waiting = kept;
        _waitingVersion = _startsVersion == version ? version : -1;
    }

    // The first _waiting components of _pendingStart were found waiting at _waitingVersion of _startsVersion,
    // which moves whenever a waiting component may have become ready to start.
    private long _startsVersion, _waitingVersion = -1;
    private int _waiting;

    private void MayStart() => _startsVersion++;

    private void RunStep(List<Component> list, StepMask step)
    {
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Started || c.IsDestroyed || !c.Enabled || !c.Object.ActiveInHierarchy) continue;
            try
            {
                switch (step)
                {
                    case StepMask.Update: c.OnUpdate(); break;
                    case StepMask.Late: c.OnLateUpdate(); break;
                    case StepMask.Physics: c.OnPhysicsStep(); break;
                }
            }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.{step}"); }
        }
    }

    // ---- objects and components -------------------------------------------------------------

    internal void Register(SceneObject obj)
    {
        obj.SceneHandle = Scenes.ActiveHandle;
        _objects.Add(obj);
        _roots.Add(obj);
    }

    internal int RootIndex(Transform t) => _roots.IndexOf(t.Object);

    internal void AttachComponent(SceneObject obj, Component c)
    {
        c.Object = obj;
        if (obj.IsDestroyed)
        {
            // Counts as none, like everything on a destroyed object; the caller gets a dead component.
            c.IsDestroyed = true;
            Log.Error($"Cannot add {c.GetType().Name} to destroyed '{obj.Name}'.");
            return;
        }
        c.Order = _componentOrder++;
        c.Steps = StepsOf(c.GetType());
        obj.ComponentList.Add(c);
        if ((c.Steps & StepMask.Update) != 0) _updateList.Add(c);
        if ((c.Steps & StepMask.Late) != 0) _lateList.Add(c);
        if ((c.Steps & StepMask.Physics) != 0) _physicsList.Add(c);
        if (obj.ActiveInHierarchy) Create(c);
    }

    private void Create(Component c)
    {
        c.Created = true;
        Safe(static c => c.OnCreate(), c, "OnCreate");
        if (!c.IsDestroyed && c.Enabled && c.Object.ActiveInHierarchy && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Safe(static c => c.OnEnable(), c, "OnEnable");
        }
        if (!c.IsDestroyed) _pendingStart.Add(c);
    }

    internal void RefreshEnabled(Component c)
    {
        MayStart();
        if (c.IsDestroyed || !c.Created || !c.Object.ActiveInHierarchy) return;
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Safe(static c => c.OnEnable(), c, "OnEnable");
            if (!c.Started && !_pendingStart.Contains(c)) _pendingStart.Add(c);
        }
        else if (!c.Enabled && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Safe(static c => c.OnDisable(), c, "OnDisable");
        }
    }

    private readonly Stack<List<SceneObject>> _activationObjects = new();
    private readonly Stack<List<Component>> _activationComponents = new();

    internal void OnHierarchyActiveChanged(SceneObject root, bool active)
    {
        MayStart();
        // Only the subtree whose effective state changed: descendants inactive themselves stay as they are.
        // Lists from a small pool (handlers may switch other objects while this runs), so pooled objects switched
        // every frame cost nothing.
        var affected = _activationObjects.Count > 0 ? _activationObjects.Pop() : new List<SceneObject>();
        var components = _activationComponents.Count > 0 ? _activationComponents.Pop() : new List<Component>();
        Collect(root, affected);
        foreach (var o in affected)
        {
            if (o.IsDestroyed) continue;
            components.Clear();
            components.AddRange(o.ComponentList);
            foreach (var c in components)
            {
                if (c.IsDestroyed) continue;
                if (active)
                {
                    if (!c.Created) Create(c);
                    else RefreshEnabled(c);
                }
                else
                {
                    if (c.EnabledCalled)
                    {
                        c.EnabledCalled = false;
                        Safe(static c => c.OnDisable(), c, "OnDisable");
                    }
                    Sequences.StopAll(c);
                }
            }
        }
        affected.Clear();
        components.Clear();
        _activationObjects.Push(affected);
        _activationComponents.Push(components);

        static void Collect(SceneObject o, List<SceneObject> list)
        {
            list.Add(o);
            foreach (var child in o.Transform.Children)
                if (child.Object.ActiveSelf) Collect(child.Object, list);
        }
    }

    internal void DestroyObject(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.IsDestroyed = true;
        Tweens.KillFor(obj);
        foreach (var c in obj.ComponentList) MarkComponentDestroyed(c);
        foreach (var child in obj.Transform.Children.ToArray()) DestroyObject(child.Object);
        _destroyQueue.Add(obj);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        MarkComponentDestroyed(c);
        _destroyQueue.Add(c);
    }

    private void MarkComponentDestroyed(Component c)
    {
        c.IsDestroyed = true;
        Sequences.StopAll(c);
        DelayedCalls.Cancel(c, null);
        // The object's tweens belong to the object, not to one of its components: they end with the object.
    }

    private void RemoveDestroyed()
    {
        if (_destroyQueue.Count == 0 || _inRemoval) return;
        _inRemoval = true;
        try
        {
            while (_destroyQueue.Count > 0)
            {
                var batch = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var item in batch)
                {
                    if (item is SceneObject so) RemoveObject(so);
                    else if (item is Component c && !c.Object.IsDestroyed) RemoveComponent(c);
                }
            }
            _updateList.RemoveAll(c => c.IsDestroyed);
            _lateList.RemoveAll(c => c.IsDestroyed);
            _physicsList.RemoveAll(c => c.IsDestroyed);
            _pendingStart.RemoveAll(c => c.IsDestroyed);
            MayStart();
        }
        finally { _inRemoval = false; }
    }

    private void RemoveObject(SceneObject so)
    {
        foreach (var c in so.ComponentList.ToArray()) FinishComponent(c);
        foreach (var child in so.Transform.Children.ToArray()) RemoveObject(child.Object);
        so.Transform.DetachFromParentForRemoval();
        _objects.Remove(so);
        _roots.Remove(so);
    }

    private void RemoveComponent(Component c)
    {
        FinishComponent(c);
        c.Object.ComponentList.Remove(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Safe(static c => c.OnDisable(), c, "OnDisable");
        }
        if (c.Created) Safe(static c => c.OnDestroy(), c, "OnDestroy");
        c.Created = false;
    }

    internal void OnReparented(SceneObject obj, bool isRoot)
    {
        if (isRoot) { if (!_roots.Contains(obj)) _roots.Add(obj); }
        else _roots.Remove(obj);
    }

    // ---- finding ---------------------------------------------------------------------------

    internal SceneObject? FindObject(Func<SceneObject, bool> match)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && match(o)) return o;
        return null;
    }

    /// <summary>The first live, active object with this tag (the main camera is looked up this way every frame).</summary>
    internal SceneObject? FindActiveWithTag(string tag)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    internal List<SceneObject> FindObjects(Func<SceneObject, bool> match)
    {
        var list = new List<SceneObject>();
        foreach (var o in _objects)
            if (!o.IsDestroyed && match(o)) list.Add(o);
        return list;
    }

    internal T? FindComponent<T>(bool includeInactive) where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal List<T> FindComponents<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.ComponentList)
                if (!c.IsDestroyed && c is T t) list.Add(t);
        }
        return list;
    }

    /// <summary>Destroys every object that is not kept across scene loads (used by scene loading).</summary>
    internal void DestroySceneObjects()
    {
        foreach (var root in _roots.ToArray())
            if (!root.KeepAcrossLoads && !root.IsDestroyed) DestroyObject(root);
    }

    // ---- helpers ---------------------------------------------------------------------------

    // The hooks go through static lambdas: a method group would make a new delegate on every call.
    private void Safe(Action<Component> hook, Component c, string what)
    {
        try { hook(c); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.{what}"); }
    }

    internal void Safe(Action action, Component c, string what)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.{what}"); }
    }

    internal void Safe(Action action, string what)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e, what); }
    }

    private static StepMask StepsOf(Type type)
    {
        return StepCache.GetOrAdd((type, ""), _ =>
        {
            var mask = StepMask.None;
            if (Overrides(type, nameof(Component.OnUpdate))) mask |= StepMask.Update;
            if (Overrides(type, nameof(Component.OnLateUpdate))) mask |= StepMask.Late;
            if (Overrides(type, nameof(Component.OnPhysicsStep))) mask |= StepMask.Physics;
            return mask;
        });

        static bool Overrides(Type t, string name)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return m != null && m.DeclaringType != typeof(Component);
        }
    }
}
