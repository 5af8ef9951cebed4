using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;

namespace BubbleShooter;

/// <summary>Moves its rectangle by <see cref="Velocity"/>/60 each frame, wrapping between the limits (clouds, leaves).</summary>
public sealed class ParallaxScrolling : Component
{
    public Vector2 Velocity;
    public Vector2 VerticalLimit, HorizontalLimit;
    public bool VerticalParallax;

    protected override void OnUpdate()
    {
        var rt = Object.RectTransform;
        var p = rt.AnchoredPosition + Velocity / 60f;
        if (VerticalParallax)
        {
            if (p.Y < VerticalLimit.X) p.Y = VerticalLimit.Y;
            else if (p.Y > VerticalLimit.Y) p.Y = VerticalLimit.X;
        }
        else
        {
            if (p.X < HorizontalLimit.X) p.X = HorizontalLimit.Y;
            else if (p.X > HorizontalLimit.Y) p.X = HorizontalLimit.X;
        }
        rt.AnchoredPosition = p;
    }
}

/// <summary>A falling star of the menus: restarts at the top with a random size, weight and sideways push when it drops below −800.</summary>
public sealed class StarParticle : Component
{
    public float Mass;
    public Vector2 Velocity;
    private const float Gravity = -600f;

    protected override void OnStart() => Restart();

    private void Restart()
    {
        var r = RandomNumbers.Value;
        if (r >= 1f) r = 0.999f;
        Mass = (1 - r) * 0.5f;
        var rt = Object.RectTransform;
        rt.AnchoredPosition = new Vector2(0, RandomNumbers.Range(200, 300));
        Velocity = new Vector2(RandomNumbers.Range(-80, 80) / Math.Max(0.05f, Mass) * 0.02f, 0);
        var size = MathF.Floor(50 * r);
        rt.SizeDelta = new Vector2(size, size);
    }

    protected override void OnUpdate()
    {
        Velocity.Y += Gravity * Time.DeltaTime;
        var rt = Object.RectTransform;
        rt.AnchoredPosition += Velocity * Time.DeltaTime;
        if (rt.AnchoredPosition.Y < -800) Restart();
    }
}

/// <summary>Widens or narrows its object for the screen against the 480 × 800 layout the art was drawn for.</summary>
public sealed class MultiResolution : Component
{
    public const float BASE_WIDTH = 480, BASE_HEIGHT = 800;
    public float baseRatio, percentScale;

    protected override void OnStart()
    {
        var screen = Vantiro.Engine.Platform.PlatformServices.Current.ScreenSize;
        baseRatio = BASE_WIDTH / BASE_HEIGHT * screen.Y;
        percentScale = screen.X / baseRatio;
        var s = Transform.LocalScale;
        Transform.LocalScale = s with { X = s.X * percentScale };
    }
}

/// <summary>Lets an animation recolour a 3D text through <see cref="color"/>.</summary>
public sealed class MeshAnimationAdapter : Component
{
    public Color color;
    private TextMesh? _text;

    protected override void OnStart()
    {
        _text = GetComponent<TextMesh>();
        if (_text != null) color = _text.Color;
    }

    protected override void OnUpdate()
    {
        if (_text != null && !_text.Color.Equals(color)) _text.Color = color;
    }
}
