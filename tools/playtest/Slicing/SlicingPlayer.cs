using System.Numerics;
using Vantiro.Engine;

namespace Vantiro.Playtest.Slicing;

/// <summary>
/// A person with a mouse. An object is acted on a reaction time after it appeared: they judge its arc from the
/// first 0.1 s they watched and follow it on from there, so what they know of any object is that old, and plan one straight swipe at a time:
/// through as many balls as they can line up, clear of every bomb they know of, judged by how likely their own
/// aim and timing errors let it cut (so they prefer slow balls and swipes along a ball's path). The swipe is then
/// made with those errors: each end point off by the swipe error, the whole stroke early or late by the timing
/// error. Only pointer down, move and up reach the game.
/// </summary>
public sealed class SlicingPlayer(PlayerProfile profile, Rng rng)
{
    /// <summary>Stroke speed in world units a second (about 2,500 px/s) and the pause before the next stroke.</summary>
    public const float StrokeSpeed = 140f, Recovery = 0.08f;
    public const float Gravity = -100f, Blade = 0.8f, PixelsPerUnit = 18f;
    private const float BottomStrip = -5f;

    private readonly float _aim = (float)(profile.SwipeErrorPixels / PixelsPerUnit);
    private readonly float _timing = (float)profile.TimingErrorSeconds;
    private readonly double _reaction = profile.ReactionSeconds;

    private Stroke? _stroke;
    private double _readyAt;
    private readonly Dictionary<SceneObject, double> _aimedAt = new();

    /// <summary>The stroke being made, for the observer (null between strokes).</summary>
    public Stroke? Current => _stroke;

    public sealed class Stroke
    {
        public Vector2 From, To;
        public double Start, Duration;
        public bool Down, Ended;
        public List<SceneObject> Targets = new();
        public int HoldFrames;
        public Vector2 PointAt(double t)
        {
            var f = Duration <= 0 ? 1f : (float)Math.Clamp((t - Start) / Duration, 0, 1);
            return Vector2.Lerp(From, To, f);
        }
    }

    private readonly record struct Known(SceneObject Object, bool Bomb, Vector2 P, Vector2 V, float R);

    /// <summary>One frame: answers the pointer event to queue (kind 0 down, 1 move, 2 up; −1 nothing) at a canvas point.</summary>
    public (int Kind, Vector2 Screen) Frame(SlicingEyes eyes, double now)
    {
        if (_stroke is { } s)
        {
            if (now < s.Start) return (-1, default);
            if (!s.Down && !StillSafe(eyes, now, s))
            {
                // A bomb came up since the plan: hold back and think again.
                _stroke = null;
                foreach (var o in s.Targets) _aimedAt.Remove(o);
                return (-1, default);
            }
            if (!s.Down)
            {
                s.Down = true;
                return (0, ToScreen(s.PointAt(now)));
            }
            if (now < s.Start + s.Duration) return (1, ToScreen(s.PointAt(now)));
            // Stop at the end for a frame, as a hand does, then lift.
            if (s.HoldFrames++ < 1) return (1, ToScreen(s.To));
            _stroke = null;
            s.Ended = true;
            _readyAt = now + Recovery;
            return (2, ToScreen(s.To));
        }
        if (now < _readyAt) return (-1, default);
        var plan = Plan(eyes, now);
        if (plan == null) return (-1, default);
        _stroke = plan;
        return (-1, default);
    }

    private Stroke? Plan(SlicingEyes eyes, double now)
    {
        _planTime = now;
        var known = Perceive(eyes, now);
        foreach (var o in _aimedAt.Where(kv => now - kv.Value > _reaction + 0.15).Select(kv => kv.Key).ToList()) _aimedAt.Remove(o);
        var balls = known.Where(k => !k.Bomb && !_aimedAt.ContainsKey(k.Object)).ToList();
        if (balls.Count == 0) return null;
        var bombs = known.Where(k => k.Bomb).ToList();

        (double Value, Vector2 A, Vector2 B, double Start, List<SceneObject> Targets, double Wait)? best = null;
        // The stroke is aimed a little ahead (one timing error), so an early hand mostly has time; later strokes are
        // weighed too, but only a stroke due now is made: the rest is thought over again next frame.
        var lead = 0.02 + _timing;
        foreach (var wait in Waits)
        {
            var start = now + lead + wait;
            foreach (var (a, b) in Lines(balls, start))
            {
                var (value, targets) = Judge(a, b, start, balls, bombs);
                if (targets.Count == 0) continue;
                // A ball that drops out before a later stroke is lost; sooner is better when all else is equal.
                var lost = balls.Count(k => !targets.Contains(k.Object) && Predict(k, start).Y < -17f && Velocity(k, start).Y < 0f);
                value -= 0.8 * lost + 0.3 * wait;
                if (best == null || value > best.Value.Value) best = (value, a, b, start, targets, wait);
            }
        }
        if (best is not { } plan || plan.Value < 0.4 || plan.Wait > 0) return null;
        foreach (var t in plan.Targets) _aimedAt[t] = now;
        var err = (float)Stats.Gaussian(rng, _timing);
        var from = plan.A + new Vector2((float)Stats.Gaussian(rng, _aim), (float)Stats.Gaussian(rng, _aim));
        var to = plan.B + new Vector2((float)Stats.Gaussian(rng, _aim), (float)Stats.Gaussian(rng, _aim));
        return new Stroke
        {
            From = Inside(from, true), To = Inside(to, false),
            Start = Math.Max(now, plan.Start + err),
            Duration = Math.Clamp(Vector2.Distance(from, to) / StrokeSpeed, 0.06, 0.35),
            Targets = plan.Targets,
        };
    }

    /// <summary>Whether the stroke about to start keeps clear of every bomb known now.</summary>
    private bool StillSafe(SlicingEyes eyes, double now, Stroke s)
    {
        _planTime = now;
        var bombs = Perceive(eyes, now).Where(k => k.Bomb).ToList();
        return bombs.Count == 0 || !double.IsNegativeInfinity(Judge(s.From, s.To, s.Start, [], bombs).Value);
    }

    /// <summary>Candidate strokes: through each ball (along its path and across it) and through each pair.</summary>
    private IEnumerable<(Vector2, Vector2)> Lines(List<Known> balls, double start)
    {
        foreach (var k in balls)
        {
            // Along its path: from behind where it is at the press to past where it will be (the stroke is faster).
            var v = Velocity(k, start);
            var along = v.LengthSquared() > 1f ? Vector2.Normalize(v) : Vector2.UnitY;
            yield return (Predict(k, start) - along * 4f, Predict(k, start + 0.12) + along * 4f);
            // Across it, meeting it about a third of a stroke in.
            var p = Predict(k, start + 0.03);
            var across = new Vector2(-along.Y, along.X);
            yield return (p - across * 4f, p + across * 4f);
        }
        const double guess = 0.08;   // about half a stroke
        for (var i = 0; i < balls.Count; i++)
            for (var j = i + 1; j < balls.Count; j++)
            {
                var p = Predict(balls[i], start + guess);
                var q = Predict(balls[j], start + guess + Vector2.Distance(p, Predict(balls[j], start + guess)) / StrokeSpeed);
                if (Vector2.Distance(p, q) < 0.5f || Vector2.Distance(p, q) > 45f) continue;
                var d = Vector2.Normalize(q - p);
                yield return Through(p, q, d);
                yield return Through(q, p, -d);
            }
    }

    private static (Vector2, Vector2) Through(Vector2 first, Vector2 last, Vector2 dir) => (first - dir * 4f, last + dir * 4f);

    /// <summary>How many balls the stroke is expected to cut with this player's errors, and which; −∞ near a known bomb.</summary>
    private (double Value, List<SceneObject> Targets) Judge(Vector2 a, Vector2 b, double start, List<Known> balls, List<Known> bombs)
    {
        var targets = new List<SceneObject>();
        var len = Vector2.Distance(a, b);
        if (len < 1e-3f) return (0, targets);
        var dir = (b - a) / len;
        var normal = new Vector2(-dir.Y, dir.X);
        var duration = Math.Clamp(len / StrokeSpeed, 0.06, 0.35);
        var value = 0.0;
        // Things come up unseen at the bottom edge: people keep out of that strip unless a ball falling there would
        // be lost.
        var low = Math.Min(a.Y, b.Y) < BottomStrip;
        foreach (var k in balls)
        {
            var t = start;
            Vector2 p = default;
            var f = 0f;
            for (var it = 0; it < 3; it++)
            {
                p = Predict(k, t);
                f = Math.Clamp(Vector2.Dot(p - a, dir) / len, 0f, 1f);
                t = start + f * duration;
            }
            if (f <= 0f || f >= 1f) continue;
            var off = Vector2.Dot(p - a, normal);
            var vPerp = Vector2.Dot(Velocity(k, t), normal);
            var sigma = Math.Sqrt(Sq(_aim) * (Sq(1 - f) + Sq(f)) + Sq(vPerp * _timing)) + 1e-3;
            var tol = k.R + 0.3;   // the disc they see, and a little for the trail's width
            var chance = Phi((tol - off) / sigma) - Phi((-tol - off) / sigma);
            if (chance < 0.3) continue;
            if (low && !(Velocity(k, t).Y < 0f && p.Y < BottomStrip + 6f)) continue;
            value += chance;
            targets.Add(k.Object);
        }
        // A bomb must stay clear of the stroke however early or late it comes (within two of this player's timing
        // errors) and however far off it lands (two aim errors).
        foreach (var k in bombs)
            foreach (var shift in Shifts)
                for (var i = 0; i <= 10; i++)
                {
                    var f = i / 10f;
                    var t = start + shift * _timing + f * duration;
                    if (Vector2.Distance(Vector2.Lerp(a, b, f), Predict(k, t)) < k.R + Blade + 0.5f + 2f * _aim)
                        return (double.NegativeInfinity, targets);
                }
        return (value, targets);
    }

    private static readonly double[] Waits = [0.0, 0.1, 0.25, 0.45];
    private static readonly float[] Shifts = [-2f, -1f, 0f, 1f, 2f];

    /// <summary>
    /// What the player knows now: objects in view a reaction time ago, their arcs judged from the 0.1 s seen before
    /// that, followed on to now.
    /// </summary>
    private List<Known> Perceive(SlicingEyes eyes, double now)
    {
        var list = new List<Known>();
        // The picture acted on is older than the reaction by the look it takes to judge a motion, so an object is
        // first acted on a reaction time after it appeared.
        if (eyes.At(now - _reaction + Look) is not { } seen) return list;
        var tSeen = seen.Time;
        foreach (var s in seen.Items)
        {
            eyes.Samples(s.Object, tSeen - Look, tSeen, _samples);
            if (_samples.Count < 2 || _samples[^1].Time - _samples[0].Time < Look - 0.005) continue;   // not yet seen long enough
            // The picture moves in physics steps: over 0.1 s (six frames, five steps) the shift is the whole motion.
            var (t0, p0) = _samples[0];
            var (t1, p1) = _samples[^1];
            var span = (float)(t1 - t0);
            var v = (p1 - p0) / span + new Vector2(0, 0.5f * Gravity * span);
            // What is drawn is the last physics step's position, on average half a frame old.
            var at = p1 + v * (0.5f / 60f);
            var age = (float)(now - tSeen);
            var pNow = at + v * age + new Vector2(0, 0.5f * Gravity * age * age);
            list.Add(new Known(s.Object, s.Bomb, pNow, v + new Vector2(0, Gravity * age), s.Radius));
        }
        return list;
    }

    private readonly List<(double Time, Vector2 Position)> _samples = new();

    /// <summary>How long a motion must be watched to judge it: six frames, five physics steps.</summary>
    private const double Look = 0.1;

    private static Seen? Find(IReadOnlyList<Seen> frame, SceneObject o)
    {
        foreach (var s in frame) if (s.Object == o) return s;
        return null;
    }

    // Known positions and velocities are as of the planning moment; these run the arc on from there.
    private Vector2 Predict(Known k, double t)
    {
        var dt = (float)(t - _planTime);
        return k.P + k.V * dt + new Vector2(0, 0.5f * Gravity * dt * dt);
    }

    private Vector2 Velocity(Known k, double t) => k.V + new Vector2(0, Gravity * (float)(t - _planTime));

    // The moment the known positions refer to (the planning moment).
    private double _planTime;

    /// <summary>A point on the canvas; a press also keeps below the top bar, where it would land on a button.</summary>
    private static Vector2 Inside(Vector2 w, bool press) =>
        new(Math.Clamp(w.X, -SlicingEyes.HalfWidth + 0.2f, SlicingEyes.HalfWidth - 0.2f),
            Math.Clamp(w.Y, -SlicingEyes.HalfHeight + 0.2f, press ? 13.5f : SlicingEyes.HalfHeight - 0.2f));

    /// <summary>World point to canvas pixel (the slicing camera at the origin, 18 px a unit).</summary>
    public static Vector2 ToScreen(Vector2 w) => new(MathF.Round(640f + w.X * PixelsPerUnit), MathF.Round(360f - w.Y * PixelsPerUnit));

    private static double Sq(double x) => x * x;

    private static double Phi(double x) => 0.5 * (1 + Erf(x / Math.Sqrt(2)));

    private static double Erf(double x)
    {
        // Abramowitz and Stegun 7.1.26, plenty for a player's judgement.
        var sign = Math.Sign(x);
        x = Math.Abs(x);
        var t = 1 / (1 + 0.3275911 * x);
        var y = 1 - ((((1.061405429 * t - 1.453152027) * t + 1.421413741) * t - 0.284496735) * t + 0.254829592) * t * Math.Exp(-x * x);
        return sign * y;
    }
}
