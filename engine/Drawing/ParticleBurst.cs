/*
 * Simulates and draws a burst of short-lived sprites. Play adds a batch at the transform's
 * position and decides whether emission continues; OnUpdate then emits any further particles, ages
 * and moves the live ones and drops the expired. The drawing Emit only reads that list and turns
 * each particle's age into size and colour. Particles keep world positions, so moving the
 * transform later affects new ones only.
 */
using System.Numerics;

namespace Vantiro.Engine.Drawing;

/// <summary>
/// A burst of particles simulated in world space with game time: each flies out in a random direction within
/// <see cref="SpreadDegrees"/> around <see cref="DirectionDegrees"/>, falls with <see cref="Gravity"/>, shrinks and fades.
/// <see cref="EmitPerSecond"/> above 0 keeps emitting while playing.
/// </summary>
public sealed class ParticleBurst : Renderer
{
    private struct Particle
    {
        public Vector3 Pos, Vel;
        public float Age, Life, Size, Spin, Angle;
    }

    private readonly List<Particle> _live = new();
    /// <summary>
    /// Fraction of a particle still owed, below 1 after each update; at 30 per second and 1/60 s
    /// frames it gains 0.5, so one particle appears every second frame.
    /// </summary>
    private float _emitCarry;

    public int Count { get; set; } = 16;
    public float EmitPerSecond { get; set; }
    public bool PlayOnStart { get; set; } = true;
    public float MinSpeed { get; set; } = 1f;
    public float MaxSpeed { get; set; } = 3f;
    public float MinLife { get; set; } = 0.4f;
    public float MaxLife { get; set; } = 0.9f;
    public float StartSize { get; set; } = 0.15f;
    public float EndSize { get; set; } = 0.02f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public float Gravity { get; set; } = 4f;
    public float DirectionDegrees { get; set; } = 90f;
    public float SpreadDegrees { get; set; } = 360f;
    public Sprite Sprite { get; set; } = Engine.Sprite.Circle("particle", Color.White);
    public bool IsEmitting { get; private set; }

    public int LiveCount => _live.Count;
    public bool IsAlive => IsEmitting || _live.Count > 0;

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    /// <summary>Emits <see cref="Count"/> particles now (and starts continuous emission if set).</summary>
    public void Play()
    {
        _live.EnsureCapacity(_live.Count + Count);   // one array for the burst, not a few grown on the way
        Emit(Count);
        IsEmitting = EmitPerSecond > 0;
    }

    /// <summary>
    /// Live particles play out their remaining life, so IsAlive can stay true after this.
    /// </summary>
    public void Stop() => IsEmitting = false;

    public void Emit(int n)
    {
        var rng = Runtime.Current.Rng;
        var origin = Transform.Position;
        for (var i = 0; i < n; i++)
        {
            // Half the spread lies on each side: direction 90 (up) with spread 60 gives 60 to 120
            // degrees.
            var ang = (DirectionDegrees + rng.Range(-SpreadDegrees / 2f, SpreadDegrees / 2f)) * MathUtil.Deg2Rad;
            var speed = rng.Range(MinSpeed, MaxSpeed);
            _live.Add(new Particle
            {
                Pos = origin, Vel = new Vector3(MathF.Cos(ang) * speed, MathF.Sin(ang) * speed, 0),
                Life = rng.Range(MinLife, MaxLife), Size = StartSize * rng.Range(0.7f, 1.3f),
                Spin = rng.Range(-360f, 360f), Angle = rng.Range(0f, 360f),
            });
        }
    }

    protected internal override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        if (IsEmitting)
        {
            _emitCarry += EmitPerSecond * dt;
            var n = (int)_emitCarry;
            _emitCarry -= n;
            if (n > 0) Emit(n);
        }
        // Backwards, because RemoveAt shifts only later entries, which were already visited.
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            var p = _live[i];
            p.Age += dt;
            if (p.Age >= p.Life) { _live.RemoveAt(i); continue; }
            p.Vel.Y -= Gravity * dt;
            p.Pos += p.Vel * dt;
            p.Angle += p.Spin * dt;
            // Particle is a struct, so the changed copy must be stored back or the step is lost.
            _live[i] = p;
        }
    }

    protected internal override void Emit(DrawContext ctx)
    {
        foreach (var p in _live)
        {
            var t = p.Age / p.Life;
            // The end size keeps the particle's random scale: with the defaults, 0.18 is 1.2 times
            // StartSize, so it shrinks to 0.024.
            var size = MathUtil.LerpUnclamped(p.Size, EndSize * (p.Size / StartSize), t);
            ctx.Sprite(Sprite, p.Pos, new Vector2(size, size), p.Angle, Color.Lerp(StartColor, EndColor, t));
        }
    }
}
