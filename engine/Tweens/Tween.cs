using System.Numerics;

namespace Vantiro.Engine.Tweens;

/// <summary>
/// An animation of one value over a duration, computed from its start time and the clock (not summed from frame
/// deltas), so it lands exactly on its end value. The start value is read when the delay has passed. A tween whose
/// target object is destroyed ends silently; <see cref="Kill"/> stops it (optionally jumping to the end).
/// </summary>
public sealed class Tween
{
    internal readonly SceneObject? Target;
    internal readonly Action Begin;
    internal readonly Action<float> Apply;
    internal double StartTime;     // on the clock the tween counts (game or real)
    internal double StartGameTime; // both clocks at creation, so UseRealTime may come after it
    internal double StartRealTime;
    internal bool Started;
    internal float DelaySeconds;
    internal float Duration;
    internal Ease EaseKind = Ease.OutQuad;
    internal Action? Completed;
    internal bool Real;
    internal int Loops = 1;

    internal Tween(SceneObject? target, float duration, Action begin, Action<float> apply)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        Begin = begin;
        Apply = apply;
    }

    public bool IsActive { get; internal set; } = true;

    public Tween SetDelay(float seconds) { DelaySeconds = Math.Max(0f, seconds); return this; }
    public Tween SetEase(Ease ease) { EaseKind = ease; return this; }
    public Tween OnComplete(Action callback) { Completed += callback; return this; }
    /// <summary>Counts real time, so it runs while the game is paused.</summary>
    public Tween UseRealTime()
    {
        if (!Real && !Started) StartTime = StartRealTime;
        Real = true;
        return this;
    }
    /// <summary>Plays <paramref name="loops"/> times from the start value; −1 (any negative) forever, 0 the same as 1.</summary>
    public Tween SetLoops(int loops) { Loops = loops == 0 ? 1 : loops; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end value and runs the callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        IsActive = false;
        if (complete)
        {
            if (!Started) Begin();
            Apply(1f);
            Completed?.Invoke();
        }
    }
}

internal sealed class TweenScheduler
{
    private readonly Runtime _rt;
    private readonly List<Tween> _tweens = new();

    public TweenScheduler(Runtime rt) => _rt = rt;

    public int Count => _tweens.Count;

    public Tween Add(Tween t)
    {
        t.StartGameTime = _rt.Time.GameTime;
        t.StartRealTime = _rt.Time.RealTime;
        t.StartTime = t.Real ? t.StartRealTime : t.StartGameTime;
        _tweens.Add(t);
        return t;
    }

    public void KillFor(SceneObject target)
    {
        foreach (var t in _tweens)
            if (t.Target == target) t.IsActive = false;
    }

    public void Run()
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) continue;
            if (t.Target != null && t.Target.IsDestroyed) { t.IsActive = false; continue; }
            var now = t.Real ? _rt.Time.RealTime : _rt.Time.GameTime;
            var elapsed = (float)(now - t.StartTime) - t.DelaySeconds;
            if (elapsed < 0f) continue;
            try
            {
                if (!t.Started) { t.Started = true; t.Begin(); }
                var p = t.Duration <= 0f ? 1f : elapsed / t.Duration;
                if (p >= 1f && t.Loops != 1)
                {
                    if (t.Loops > 1) t.Loops--;
                    t.StartTime += t.DelaySeconds + t.Duration;
                    t.DelaySeconds = 0;
                    t.Apply(Easing.Apply(t.EaseKind, 1f));
                    continue;
                }
                t.Apply(p >= 1f ? 1f : Easing.Apply(t.EaseKind, p));
                if (p >= 1f)
                {
                    t.IsActive = false;
                    t.Completed?.Invoke();
                }
            }
            catch (Exception e)
            {
                t.IsActive = false;
                _rt.Log.Exception(e, "tween");
            }
        }
        _tweens.RemoveAll(t => !t.IsActive);
    }
}

/// <summary>Something with an alpha that a fade tween can drive.</summary>
public interface IFadeable
{
    float Alpha { get; set; }
    SceneObject Object { get; }
}

/// <summary>Starting tweens: move, local move, scale, fade, and any float.</summary>
public static class Tweener
{
    private static TweenScheduler S => Runtime.Current.Tweens;

    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static Tween Move(Transform t, Vector3 to, float duration)
    {
        var from = Vector3.Zero;
        return S.Add(new Tween(t.Object, duration, () => from = t.Position, p => t.Position = Vector3.Lerp(from, to, p)));
    }

    public static Tween LocalMove(Transform t, Vector3 to, float duration)
    {
        var from = Vector3.Zero;
        return S.Add(new Tween(t.Object, duration, () => from = t.LocalPosition, p => t.LocalPosition = Vector3.Lerp(from, to, p)));
    }

    /// <summary>Moves a rect transform's anchored position.</summary>
    public static Tween AnchorMove(RectTransform t, Vector2 to, float duration)
    {
        var from = Vector2.Zero;
        return S.Add(new Tween(t.Object, duration, () => from = t.AnchoredPosition, p => t.AnchoredPosition = Vector2.Lerp(from, to, p)));
    }

    public static Tween Scale(Transform t, Vector3 to, float duration)
    {
        var from = Vector3.One;
        return S.Add(new Tween(t.Object, duration, () => from = t.LocalScale, p => t.LocalScale = Vector3.Lerp(from, to, p)));
    }

    public static Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to, to, to), duration);

    public static Tween RotateZ(Transform t, float toDegrees, float duration)
    {
        var from = 0f;
        return S.Add(new Tween(t.Object, duration, () => from = t.LocalEulerAngles.Z,
            p => t.LocalEulerAngles = new Vector3(0, 0, MathUtil.LerpUnclamped(from, toDegrees, p))));
    }

    public static Tween Fade(IFadeable target, float toAlpha, float duration)
    {
        var from = 1f;
        return S.Add(new Tween(target.Object, duration, () => from = target.Alpha, p => target.Alpha = MathUtil.LerpUnclamped(from, toAlpha, p)));
    }

    /// <summary>Drives any float from <paramref name="from"/> to <paramref name="to"/>; ends with the owner object when given.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> apply, SceneObject? owner = null) =>
        S.Add(new Tween(owner, duration, () => { }, p => apply(MathUtil.LerpUnclamped(from, to, p))));

    /// <summary>Kills every tween of the object.</summary>
    public static void KillAll(SceneObject target) => S.KillFor(target);
}
