/*
 * Runs work later on the clocks of a Runtime: DelayedCallScheduler invokes parameterless component
 * methods found by name, TimerScheduler runs plain actions. Scheduling only adds an entry to a
 * list; nothing happens until Run finds it due. Both Run methods first copy the due entries to a
 * second list, so callbacks can schedule more while it is walked, and what they add waits for a
 * later Run.
 */
using System.Reflection;

namespace Vantiro.Engine;

/// <summary>A delayed call by method name; <see cref="Cancel"/> stops it.</summary>
public sealed class DelayedCall
{
    internal Component Owner = null!;
    internal string Method = "";
    internal MethodInfo? Info;
    internal double Due;
    internal float Interval; // < 0: once
    internal long Seq;
    public bool IsPending { get; internal set; } = true;
    public void Cancel() => IsPending = false;
}

internal sealed class DelayedCallScheduler
{
    /// <summary>
    /// Shared by all schedulers, hence the lock in Lookup. A null value records a method that was
    /// not found, so the search is not repeated.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();
    private readonly Runtime _rt;
    private readonly List<DelayedCall> _calls = new();
    private long _seq;

    public DelayedCallScheduler(Runtime rt) => _rt = rt;

    public DelayedCall Schedule(Component owner, string method, float delay, float interval)
    {
        var info = Lookup(owner.GetType(), method);
        var call = new DelayedCall
        {
            Owner = owner, Method = method, Info = info, Interval = interval, Seq = _seq++,
            Due = _rt.Time.GameTime + Math.Max(0f, delay),
        };
        if (info == null)
        {
            _rt.Log.Error($"{owner.GetType().Name} has no parameterless method '{method}' to call later.");
            call.IsPending = false;
            return call;
        }
        if (!owner.IsDestroyed) _calls.Add(call);
        else call.IsPending = false;
        return call;
    }

    /// <summary>
    /// A null method matches all calls of the owner. Calls are only marked here; Run skips them and
    /// takes them off the list.
    /// </summary>
    public void Cancel(Component owner, string? method)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && (method == null || c.Method == method)) c.IsPending = false;
    }

    public bool IsPending(Component owner, string? method)
    {
        foreach (var c in _calls)
            if (c.IsPending && c.Owner == owner && (method == null || c.Method == method)) return true;
        return false;
    }

    public void Run()
    {
        if (_calls.Count == 0) return;
        var now = _rt.Time.GameTime;
        var due = _due;
        due.Clear();
        foreach (var c in _calls)
            if (c.IsPending && c.Due <= now + 1e-9) due.Add(c);
        if (due.Count == 0)
        {
            _calls.RemoveAll(c => !c.IsPending);   // cancelled calls go; the common frame allocates nothing
            return;
        }
        due.Sort(ByDue);
        foreach (var c in due)
        {
            if (!c.IsPending) continue;
            if (c.Owner.IsDestroyed) { c.IsPending = false; continue; }
            // Updated before the invoke, so a one-shot method no longer sees itself as pending. A
            // repeating call runs at most once per Run and counts on from its due time, not from
            // now: with Due 1.0, Interval 0.1 and now 1.35 it runs once and Due becomes 1.1, still
            // due in the next Run.
            if (c.Interval < 0) c.IsPending = false;
            else c.Due += c.Interval;
            try { c.Info!.Invoke(c.Owner, null); }
            catch (TargetInvocationException e) { _rt.Log.Exception(e.InnerException ?? e, $"{c.Owner.GetType().Name}.{c.Method}"); }
        }
        due.Clear();
        _calls.RemoveAll(c => !c.IsPending);
    }

    private readonly List<DelayedCall> _due = new();
    /// <summary>
    /// Equal due times fall back to scheduling order, because List.Sort is not stable.
    /// </summary>
    private static readonly Comparison<DelayedCall> ByDue = (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq);

    private static MethodInfo? Lookup(Type type, string name)
    {
        lock (Methods)
        {
            if (Methods.TryGetValue((type, name), out var m)) return m;
            // Walks up level by level because reflection on a derived type does not return private
            // methods of its base types; the most derived match wins.
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            Methods[(type, name)] = m;
            return m;
        }
    }
}

/// <summary>Engine-internal timers (delayed destroys and the like), not tied to a component.</summary>
internal sealed class TimerScheduler
{
    private readonly Runtime _rt;
    private readonly List<(double Due, bool Real, Action Action)> _timers = new();

    public TimerScheduler(Runtime rt) => _rt = rt;

    public void Schedule(float delay, bool realTime, Action action) =>
        _timers.Add(((realTime ? _rt.Time.RealTime : _rt.Time.GameTime) + delay, realTime, action));

    private readonly List<(double Due, bool Real, Action Action)> _ready = new();
    private bool _running;

    public void Run()
    {
        if (_timers.Count == 0) return;
        // The due list is kept between frames (a fresh one only if a timer's action runs the timers again).
        var ready = _running ? new List<(double Due, bool Real, Action Action)>() : _ready;
        foreach (var t in _timers)
            if ((t.Real ? _rt.Time.RealTime : _rt.Time.GameTime) >= t.Due - 1e-9) ready.Add(t);
        if (ready.Count == 0) return;
        // Removed before any action runs, so a nested Run cannot run the same timers again.
        foreach (var t in ready) _timers.Remove(t);
        var outer = _running;
        _running = true;
        try
        {
            foreach (var t in ready) _rt.Safe(t.Action, "timer");
        }
        finally
        {
            // Restores the earlier value, so a nested Run leaves the flag set while the outer one
            // still walks _ready.
            _running = outer;
            ready.Clear();
        }
    }
}
