using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace BlockPuzzle;

/// <summary>Three dots that light up in turn while the points are on their way to the server.</summary>
public sealed class SendingDots : Component
{
    public List<Image> dots = [];

    /// <summary>Seconds for one light to travel across the three dots.</summary>
    public float period = 0.9f;

    // Real time: the wait for the answer can overlap a frozen game.
    protected override void OnUpdate() => Animate(Time.RealTimeSinceStart);

    public void Animate(float now)
    {
        for (var i = 0; i < dots.Count; i++)
        {
            var phase = (now / period - i / (float)Math.Max(dots.Count, 1)) % 1f;
            if (phase < 0) phase += 1f;
            // A quick rise and a slower fade behind the travelling light.
            var glow = phase < 0.2f ? phase / 0.2f : MathF.Max(0f, 1f - (phase - 0.2f) / 0.5f);
            dots[i].Alpha = 0.3f + 0.7f * glow;
            var s = Motion.Reduce ? 1f : 0.8f + 0.35f * glow;
            dots[i].Object.Transform.LocalScale = new Vector3(s, s, 1);
        }
    }
}
