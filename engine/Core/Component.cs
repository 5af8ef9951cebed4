namespace Vantiro.Engine;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="SceneObject"/>.
/// Lifecycle, in this order: <see cref="OnCreate"/> (at once when added to an active object, else when the object
/// first becomes active in the hierarchy), <see cref="OnEnable"/>, <see cref="OnStart"/> (before its first frame),
/// <see cref="OnUpdate"/> every frame, <see cref="OnLateUpdate"/>, <see cref="OnPhysicsStep"/> every fixed step,
/// <see cref="OnDisable"/>, <see cref="OnDestroy"/>. Only enabled components on active objects get the frame steps.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    internal bool Created;
    internal bool Started;
    internal bool EnabledCalled; // whether OnEnable ran without a matching OnDisable
    internal int Order;          // creation order, keeps frame steps deterministic

    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public RectTransform? RectTransform => Object.Transform as RectTransform;

    public override string Name { get => Object?.Name ?? ""; set { if (Object != null) Object.Name = value; } }
    public string Tag => Object.Tag;

    /// <summary>Whether the component wants its frame steps. Toggling runs OnEnable/OnDisable when the object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Runtime.Current.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an active object, not destroyed.</summary>
    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && Object.ActiveInHierarchy;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>True when the subclass overrides the step, so the frame loop can skip components that do nothing.</summary>
    internal StepMask Steps;

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Object.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    // ---- timed sequences -------------------------------------------------------------------

    /// <summary>
    /// Starts a timed sequence owned by this component. It runs at once up to its first wait.
    /// Yield <c>null</c> for the next frame, or a <see cref="Wait"/>, a nested <see cref="System.Collections.IEnumerator"/>
    /// or a <see cref="Sequence"/> to wait for it. The sequence stops when the component or its object is destroyed,
    /// or the object is deactivated.
    /// </summary>
    public Sequence StartSequence(System.Collections.IEnumerator routine) => Runtime.Current.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => Runtime.Current.Sequences.StopAll(this);

    // ---- delayed calls by method name -------------------------------------------------------

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="delay"/> game seconds.</summary>
    public DelayedCall CallLater(string methodName, float delay) => Runtime.Current.DelayedCalls.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/>, then every <paramref name="interval"/> game seconds.</summary>
    public DelayedCall CallRepeating(string methodName, float delay, float interval) =>
        Runtime.Current.DelayedCalls.Schedule(this, methodName, delay, Math.Max(interval, 0.0001f));

    /// <summary>Cancels pending calls of this component: of one method, or all of them when the name is null.</summary>
    public void CancelCalls(string? methodName = null) => Runtime.Current.DelayedCalls.Cancel(this, methodName);

    /// <summary>Whether a call of the method (or any call when the name is null) is pending.</summary>
    public bool HasPendingCall(string? methodName = null) => Runtime.Current.DelayedCalls.IsPending(this, methodName);
}

[Flags]
internal enum StepMask
{
    None = 0,
    Update = 1,
    Late = 2,
    Physics = 4,
}
