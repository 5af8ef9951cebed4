using System.Numerics;

namespace Vantiro.Engine.Drawing;

/// <summary>
/// A clip: a function of normalised time applied to an object (scale, offset, alpha, rotation), with a length and
/// whether it loops. Clips are made in code, e.g. <see cref="AnimationClip.ScalePop"/>.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, Action<SceneObject, float> apply)
    {
        Name = name;
        Length = Math.Max(0.0001f, length);
        Loop = loop;
        Apply = apply;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public Action<SceneObject, float> Apply { get; }

    /// <summary>Scale from <paramref name="from"/> to <paramref name="to"/> with an ease.</summary>
    public static AnimationClip ScaleTo(string name, float length, float from, float to, Tweens.Ease ease = Tweens.Ease.OutBack) =>
        new(name, length, false, (o, t) =>
        {
            var s = MathUtil.LerpUnclamped(from, to, Tweens.Easing.Apply(ease, t));
            o.Transform.LocalScale = new Vector3(s, s, 1);
        });

    /// <summary>Alpha of the object's <see cref="UI.CanvasGroup"/> (added when missing) from one value to another.</summary>
    public static AnimationClip FadeTo(string name, float length, float from, float to) =>
        new(name, length, false, (o, t) =>
        {
            var g = o.GetComponent<UI.CanvasGroup>() ?? o.AddComponent<UI.CanvasGroup>();
            g.Alpha = MathUtil.LerpUnclamped(from, to, t);
        });

    /// <summary>A looping pulse of the scale around 1.</summary>
    public static AnimationClip Pulse(string name, float length, float amount) =>
        new(name, length, true, (o, t) =>
        {
            var s = 1f + amount * MathF.Sin(t * 2 * MathF.PI);
            o.Transform.LocalScale = new Vector3(s, s, 1);
        });

    /// <summary>Does nothing for a while (an idle state).</summary>
    public static AnimationClip Idle(string name = "Idle") => new(name, 1f, true, (_, _) => { });
}

/// <summary>
/// A small state machine of clips. States map names to clips; transitions fire on a named trigger (from a state or
/// from any state), on a boolean parameter, or when a non-looping clip ends (its exit state). Query the current
/// state with <see cref="IsInState"/> and <see cref="NormalizedTime"/>. Runs on game time unless <see cref="UseRealTime"/>.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationClip> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _exits = new(StringComparer.Ordinal);
    private readonly List<(string? From, string Trigger, string To)> _triggers = new();
    private readonly List<(string? From, string Bool, bool Value, string To)> _bools = new();
    private readonly HashSet<string> _pendingTriggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _boolValues = new(StringComparer.Ordinal);
    private float _time;
    private bool _ended;

    public string? CurrentState { get; private set; }
    public string? DefaultState { get; set; }
    public bool UseRealTime { get; set; }
    public float Speed { get; set; } = 1f;

    /// <summary>Raised when a non-looping clip reaches its end (before moving to its exit state).</summary>
    public event Action<string>? ClipFinished;

    public Animator AddState(string name, AnimationClip clip, string? exitTo = null)
    {
        _states[name] = clip;
        if (exitTo != null) _exits[name] = exitTo;
        DefaultState ??= name;
        return this;
    }

    public Animator AddTrigger(string trigger, string to, string? from = null) { _triggers.Add((from, trigger, to)); return this; }
    public Animator AddBoolTransition(string parameter, bool value, string to, string? from = null) { _bools.Add((from, parameter, value, to)); return this; }

    public void SetTrigger(string trigger) => _pendingTriggers.Add(trigger);
    public void ResetTrigger(string trigger) => _pendingTriggers.Remove(trigger);
    public void SetBool(string parameter, bool value) => _boolValues[parameter] = value;
    public bool GetBool(string parameter) => _boolValues.GetValueOrDefault(parameter);

    public bool IsInState(string name) => CurrentState == name;
    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>Time in the current state divided by its clip length (keeps growing past 1 for looping clips).</summary>
    public float NormalizedTime => CurrentState != null && _states.TryGetValue(CurrentState, out var c) ? _time / c.Length : 0f;

    /// <summary>Jumps straight to a state and applies its first pose.</summary>
    public void Play(string state)
    {
        if (!_states.ContainsKey(state)) { Log.Error($"Animator on '{Name}' has no state '{state}'."); return; }
        CurrentState = state;
        _time = 0;
        _ended = false;
        _states[state].Apply(Object, 0f);
    }

    protected internal override void OnStart()
    {
        if (CurrentState == null && DefaultState != null) Play(DefaultState);
    }

    protected internal override void OnUpdate() => Advance(UseRealTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    internal void Advance(float dt)
    {
        if (CurrentState == null) { if (DefaultState != null) Play(DefaultState); else return; }
        foreach (var (from, trig, to) in _triggers)
        {
            if (!_pendingTriggers.Contains(trig) || (from != null && from != CurrentState)) continue;
            _pendingTriggers.Remove(trig);
            Play(to);
            break;
        }
        foreach (var (from, p, v, to) in _bools)
        {
            if (GetBool(p) != v || (from != null && from != CurrentState) || CurrentState == to) continue;
            Play(to);
            break;
        }
        var clip = _states[CurrentState!];
        _time += dt * Speed;
        var t = _time / clip.Length;
        if (clip.Loop) { clip.Apply(Object, t - MathF.Floor(t)); return; }
        clip.Apply(Object, Math.Min(1f, t));
        if (t >= 1f && !_ended)
        {
            _ended = true;
            var finished = CurrentState!;
            if (_exits.TryGetValue(finished, out var next)) Play(next);
            ClipFinished?.Invoke(finished);
        }
    }
}
