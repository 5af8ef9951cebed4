using System.Numerics;
using DoridAvire;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;

namespace Vantiro.Playtest.Slicing;

/// <summary>One ball or bomb as drawn this frame: where its disc is and how big.</summary>
public readonly record struct Seen(SceneObject Object, bool Bomb, Vector2 Position, float Radius);

/// <summary>
/// What is on screen, frame by frame: the balls and bombs whose discs are in view, read from the pools that hold
/// them (their drawn sphere gives the size). Keeps the last second of frames, so a player can see the screen as it
/// was a reaction time ago, and answers how long each object has been in view.
/// </summary>
public sealed class SlicingEyes
{
    private readonly List<ObjectPoolScript> _pools = new();
    private readonly Dictionary<SceneObject, float> _radius = new();
    private readonly Dictionary<SceneObject, double> _firstSeen = new();
    private readonly List<(double Time, List<Seen> Items)> _frames = new();
    private readonly Stack<List<Seen>> _spare = new();

    public IReadOnlyList<Seen> Now => _frames.Count == 0 ? [] : _frames[^1].Items;
    public double Time { get; private set; }

    public static float HalfWidth => SlicingScenes.HalfWidth;
    public const float HalfHeight = SlicingScenes.CameraSize;

    /// <summary>Finds the pools of the scene just loaded and forgets the last one.</summary>
    public void Attach()
    {
        _pools.Clear();
        _radius.Clear();
        _firstSeen.Clear();
        foreach (var (_, items) in _frames) _spare.Push(items);
        _frames.Clear();
        foreach (var tag in new[] { Tags.BallPools, Tags.OtherPools })
            if (SceneObject.FindWithTag(tag) is { } holder) _pools.AddRange(holder.GetComponentsInChildren<ObjectPoolScript>());
    }

    /// <summary>Looks at the screen at game time <paramref name="time"/>.</summary>
    public void Look(double time)
    {
        Time = time;
        var items = _spare.Count > 0 ? _spare.Pop() : new List<Seen>();
        items.Clear();
        foreach (var pool in _pools)
        {
            if (!pool.IsAlive()) continue;
            foreach (var o in pool.pooledObjects)
            {
                if (!o.IsAlive() || !o.ActiveInHierarchy) continue;
                var r = RadiusOf(o);
                var p = o.Transform.Position.XY();
                if (MathF.Abs(p.X) > HalfWidth + r || MathF.Abs(p.Y) > HalfHeight + r) { _firstSeen.Remove(o); continue; }
                _firstSeen.TryAdd(o, time);
                items.Add(new Seen(o, o.Tag == Tags.bombTag, p, r));
            }
        }
        // Objects that left the view start over when they come back.
        if (_frames.Count > 0)
            foreach (var s in _frames[^1].Items)
                if (!items.Exists(i => i.Object == s.Object)) _firstSeen.Remove(s.Object);
        _frames.Add((time, items));
        while (_frames.Count > 2 && _frames[0].Time < time - 1.2)
        {
            _spare.Push(_frames[0].Items);
            _frames.RemoveAt(0);
        }
    }

    /// <summary>Seconds the object has been in view without a break, or −1 when it is not in view.</summary>
    public double InViewFor(SceneObject o) => _firstSeen.TryGetValue(o, out var t) ? Time - t : -1;

    /// <summary>The frame seen closest to (not after) <paramref name="time"/> and when it was seen, or null before the first.</summary>
    public (double Time, IReadOnlyList<Seen> Items)? At(double time)
    {
        for (var i = _frames.Count - 1; i >= 0; i--)
            if (_frames[i].Time <= time + 1e-6) return (_frames[i].Time, _frames[i].Items);
        return null;
    }

    /// <summary>Where the object was seen in each frame from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Samples(SceneObject o, double from, double to, List<(double Time, Vector2 Position)> into)
    {
        into.Clear();
        foreach (var (time, items) in _frames)
        {
            if (time < from - 1e-6 || time > to + 1e-6) continue;
            foreach (var s in items)
                if (s.Object == o) { into.Add((time, s.Position)); break; }
        }
    }

    private float RadiusOf(SceneObject o)
    {
        if (_radius.TryGetValue(o, out var r)) return r;
        // The first sprite drawn on the object's root is its sphere or shell.
        var sprite = o.GetComponentsInChildren<SpriteRenderer>().FirstOrDefault();
        r = sprite == null ? 2f : sprite.Size.X / 2f * sprite.Transform.LossyScale.X;
        _radius[o] = r;
        return r;
    }
}
