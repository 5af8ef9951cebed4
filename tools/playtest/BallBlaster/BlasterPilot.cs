using System.Numerics;

namespace Vantiro.Playtest.BallBlaster;

/// <summary>
/// Where to hold the finger, worked out from what a player sees: each stone's drawn centre and size, its motion
/// judged from where it was a moment ago. Stones fall under gravity and bounce off the ground and the side walls;
/// the pilot stays clear of every place a stone will come down on over the next second and, within that, stands
/// under the stone it aims at. Pure arithmetic in world units: the player's errors are added by the caller.
/// </summary>
public sealed class BlasterPilot
{
    public const float Gravity = 9.81f;
    public const float GroundTop = -5.2f;
    public const float WallInner = 3.6f;
    public const float CannonTop = -4.3f;
    public const float CannonHalfWidth = 0.35f;
    public const float MinX = -3f, MaxX = 3f;
    public const float BulletSpeed = 18f;
    public const float MuzzleY = -4.2f;

    /// <summary>A stone as seen: centre, radius and the velocity judged from its last two sightings.</summary>
    public readonly record struct Seen(Vector2 Position, Vector2 Velocity, float Radius, bool Free);

    /// <summary>Extra room kept from a stone's edge, in world units.</summary>
    public float Margin { get; set; } = 0.25f;

    /// <summary>Height above the cannon's top within which a stone counts as coming down on it.</summary>
    public float Clearance { get; set; } = 0.6f;

    /// <summary>How far ahead the pilot looks for landings, in seconds.</summary>
    public float Horizon { get; set; } = 1.1f;

    /// <summary>The cannon's follow rate (its speed factor): the cannon closes this share of the gap per second.</summary>
    public float Follow { get; set; } = 8f;

    private const float Step = 0.02f;
    private readonly List<(float T, float X, float R)> _danger = new(256);

    /// <summary>The x to steer to, given the stones, the cannon's x, the stone aimed at (index, or -1) and the aim's error.</summary>
    public float Choose(IReadOnlyList<Seen> stones, float cannonX, int aim, float aimOffset = 0f)
    {
        _danger.Clear();
        foreach (var s in stones) Landings(s);
        var aimX = (aim >= 0 && aim < stones.Count ? AimPoint(stones[aim]) : cannonX) + aimOffset;
        var best = cannonX;
        var bestCost = float.MaxValue;
        for (var c = MinX; c <= MaxX + 1e-4f; c += 0.05f)
        {
            // Nearest to the aim among the safe places; where nothing is safe, the least overlap, the soonest weighed most.
            var cost = Risk(c, cannonX) * 100f + MathF.Abs(c - aimX) + 0.2f * MathF.Abs(c - cannonX);
            if (cost < bestCost) { bestCost = cost; best = c; }
        }
        return best;
    }

    /// <summary>Where bullets fired now meet the stone: its x when a bullet reaches its height.</summary>
    public static float AimPoint(Seen s)
    {
        if (!s.Free) return Math.Clamp(s.Position.X, MinX, MaxX);
        var t = MathF.Max(0f, (s.Position.Y - MuzzleY) / BulletSpeed);
        var p = s.Position;
        var v = s.Velocity;
        Advance(ref p, ref v, s.Radius, t);
        return Math.Clamp(p.X, MinX, MaxX);
    }

    /// <summary>How badly a cannon steered to <paramref name="target"/> from <paramref name="from"/> meets the stones.</summary>
    private float Risk(float target, float from)
    {
        var risk = 0f;
        foreach (var (t, x, r) in _danger)
        {
            var at = target + (from - target) * MathF.Exp(-Follow * t);
            var overlap = CannonHalfWidth + r + Margin - MathF.Abs(at - x);
            if (overlap > 0f) risk += MathF.Min(overlap, Margin) / Margin * (1.5f - t / Horizon);
        }
        return risk;
    }

    /// <summary>Records every step over the horizon at which the stone is low enough to touch the cannon.</summary>
    private void Landings(Seen s)
    {
        var p = s.Position;
        var v = s.Velocity;
        if (!s.Free)
        {
            // Still on its entry path at the top: no threat within the horizon.
            return;
        }
        for (var t = 0f; t <= Horizon; t += Step)
        {
            if (p.Y - s.Radius < CannonTop + Clearance) _danger.Add((t, p.X, s.Radius));
            Advance(ref p, ref v, s.Radius, Step);
        }
    }

    /// <summary>Moves a stone along its flight: gravity, elastic bounces on the ground and the walls.</summary>
    public static void Advance(ref Vector2 p, ref Vector2 v, float r, float seconds)
    {
        var left = seconds;
        while (left > 1e-6f)
        {
            var dt = MathF.Min(Step, left);
            left -= dt;
            v.Y -= Gravity * dt;
            p += v * dt;
            if (p.Y - r < GroundTop && v.Y < 0f) { p.Y = GroundTop + r + (GroundTop + r - p.Y); v.Y = -v.Y; }
            if (p.X + r > WallInner && v.X > 0f) { p.X = 2 * (WallInner - r) - p.X; v.X = -v.X; }
            if (p.X - r < -WallInner && v.X < 0f) { p.X = 2 * (r - WallInner) - p.X; v.X = -v.X; }
        }
    }
}
