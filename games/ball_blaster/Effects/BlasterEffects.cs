using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Audio;
using Vantiro.Engine.Drawing;

namespace BallBlaster;

/// <summary>
/// The round's bursts, made once with the scene and reused: one chip emitter and one break emitter per stone
/// colour (a particle keeps its own position, so one emitter serves every stone of that colour), a sparkle for
/// picked-up coins and the camera's shake. Nothing is created per hit, break or pick-up.
/// </summary>
public class BlasterEffects : Component
{
    public static BlasterEffects? Instance { get; private set; }

    static BlasterEffects() => Runtime.RegisterStaticReset(() => Instance = null);

    public CameraShake? _shake;
    public AudioSource? _audioSource;
    public AudioClip? _sparkleClip;

    private readonly Dictionary<Color, (ParticleBurst Chips, ParticleBurst Burst)> _byColour = new();
    private ParticleBurst? _sparkle;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Makes the emitters for these stone colours up front.</summary>
    public void Prepare(IEnumerable<Color> colours)
    {
        foreach (var c in colours)
        {
            if (_byColour.ContainsKey(c)) continue;
            var chips = Emitter("Chips", c, count: 4, minSpeed: 1.2f, maxSpeed: 3.2f, size: 0.07f, life: (0.25f, 0.5f), gravity: 9f, order: 4);
            chips.DirectionDegrees = -90f;   // thrown down and out of the face the bullets enter
            chips.SpreadDegrees = 150f;
            var burst = Emitter("Burst", c, count: 18, minSpeed: 1.8f, maxSpeed: 5f, size: 0.16f, life: (0.4f, 0.9f), gravity: 6f, order: 4);
            _byColour[c] = (chips, burst);
        }
        _sparkle ??= Emitter("Sparkle", BlasterArt.Accent, count: 10, minSpeed: 0.8f, maxSpeed: 2.4f, size: 0.1f, life: (0.3f, 0.6f), gravity: 1f, order: 8,
            sprite: BlasterArt.Twinkle);
    }

    private ParticleBurst Emitter(string name, Color c, int count, float minSpeed, float maxSpeed, float size, (float Min, float Max) life,
        float gravity, int order, Sprite? sprite = null)
    {
        var o = new SceneObject(name, Object);
        var p = o.AddComponent<ParticleBurst>();
        p.PlayOnStart = false;
        p.Count = count;
        p.MinSpeed = minSpeed;
        p.MaxSpeed = maxSpeed;
        p.StartSize = size;
        p.EndSize = size * 0.15f;
        p.MinLife = life.Min;
        p.MaxLife = life.Max;
        p.Gravity = gravity;
        p.StartColor = c;
        p.EndColor = c.WithAlpha(0f);
        p.SortingOrder = order;
        if (sprite != null) p.Sprite = sprite;
        return p;
    }

    /// <summary>A few chips off the stone where a bullet went in.</summary>
    public void Chips(Vector3 at, Color colour)
    {
        if (!_byColour.TryGetValue(colour, out var e)) return;
        e.Chips.Transform.Position = at;
        e.Chips.Emit(e.Chips.Count);
    }

    /// <summary>A stone breaking: fragments of its colour, and a short shake for a big one.</summary>
    public void Break(Vector3 at, Color colour, float radius, bool big)
    {
        if (_byColour.TryGetValue(colour, out var e))
        {
            e.Burst.Transform.Position = at;
            e.Burst.StartSize = radius * 0.4f;
            e.Burst.EndSize = radius * 0.05f;
            e.Burst.MaxSpeed = 3f + radius * 4f;
            e.Burst.Emit(e.Burst.Count + (int)(radius * 12f));
        }
        if (big) _shake?.Shake(0.28f, 0.09f);
    }

    /// <summary>A picked-up coin's sparkle, with its chime.</summary>
    public void Sparkle(Vector3 at)
    {
        if (_sparkle == null) return;
        _sparkle.Transform.Position = at;
        _sparkle.Emit(_sparkle.Count);
        if (_audioSource != null && _sparkleClip != null) _audioSource.PlayOneShot(_sparkleClip);
    }
}
