/*
 * Sets up the static bodies and the trigger zone once, then adds falling balls on request. Build
 * makes the floor, the ramps and a zone whose GlowZone counts the colliders inside it. DropBall is
 * called by ShowcaseController, both on a timer and from a button. The physics callbacks change
 * only the count; GlowZone's update turns it into brightness.
 */
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Physics;

namespace Vantiro.App.Scenes;

/// <summary>The Showcase's physics corner: a floor, two ramps, a glowing trigger zone and balls that fall through it.</summary>
public static class ShowcasePhysics
{
    private static readonly Color[] BallColours =
        [ShowcaseScene.Gold, ShowcaseScene.Coral, ShowcaseScene.Teal, ShowcaseScene.Violet];

    public static void Build(ShowcaseController controller)
    {
        Solid("Floor", new Vector3(0, -5.35f, 0), new Vector2(6.6f, 0.3f), 0f);
        // The two ramps mirror each other: opposite positions and opposite tilts of 14 degrees.
        Solid("RampLeft", new Vector3(-2.1f, -4.1f, 0), new Vector2(2.4f, 0.18f), -14f);
        Solid("RampRight", new Vector3(2.1f, -4.1f, 0), new Vector2(2.4f, 0.18f), 14f);

        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(0, -3.0f, 0);
        var zr = zone.AddComponent<SpriteRenderer>();
        zr.Sprite = new Sprite("zone", SpriteShape.RoundedRectangle) { Fill = Color.White, CornerRadius = 0.3f, OutlineWidth = 3, OutlineColor = Color.White };
        zr.Size = new Vector2(3.2f, 0.9f);
        zr.Color = ShowcaseScene.Teal.WithAlpha(0.18f);
        zr.SortingOrder = -1;
        var trigger = zone.AddComponent<BoxCollider2D>();
        trigger.Size = zr.Size;
        trigger.IsTrigger = true;
        // GlowZone reads Renderer in each update, so it has to be set before the first one.
        zone.AddComponent<GlowZone>().Renderer = zr;
    }

    /// <summary>
    /// The collider takes the sprite's size, so what is seen is what the balls hit.
    /// </summary>
    private static void Solid(string name, Vector3 at, Vector2 size, float degrees)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(name, SpriteShape.RoundedRectangle) { Fill = Color.Hex("#3A4F78"), GradientBottom = Color.Hex("#24324F"), CornerRadius = 0.5f, Bevel = 0.15f };
        r.Size = size;
        o.AddComponent<BoxCollider2D>().Size = size;
    }

    public static void DropBall(ShowcaseController controller)
    {
        var ball = new SceneObject("Ball");
        // Balls start above the zone, whose top is at -3.0 + 0.45 = -2.55. The zone reaches only
        // 1.6 to either side, so a ball dropped near 2.6 can miss it.
        ball.Transform.Position = new Vector3(RandomNumbers.Range(-2.6f, 2.6f), -1.7f, 0);
        var r = ball.AddComponent<SpriteRenderer>();
        var colour = BallColours[RandomNumbers.Range(0, BallColours.Length)];
        r.Sprite = new Sprite("ball-" + colour, SpriteShape.Circle) { Fill = colour, GradientBottom = colour.Scale(0.65f), Shine = true };
        var size = RandomNumbers.Range(0.28f, 0.42f);
        r.Size = new Vector2(size, size);
        var body = ball.AddComponent<Rigidbody2D>();
        body.Velocity = new Vector2(RandomNumbers.Range(-1f, 1f), 0);
        var c = ball.AddComponent<CircleCollider2D>();
        // Size is the drawn diameter, so half of it makes the collider fit the circle.
        c.Radius = size / 2f;
        c.Bounciness = 0.55f;
        // Delayed removal keeps the regular drops from piling up without end.
        EngineObject.Destroy(ball, 8f);
    }
}

/// <summary>Lights up while balls are inside it.</summary>
public sealed class GlowZone : Component, ITriggerEnter2D, ITriggerExit2D
{
    public SpriteRenderer Renderer { get; set; } = null!;
    public int Inside { get; private set; }
    public int Entered { get; private set; }

    public void OnTriggerEnter2D(Collider2D other) { Inside++; Entered++; }
    /// <summary>
    /// Held at zero, so an exit without a matching enter cannot make the count negative and keep
    /// the zone dark.
    /// </summary>
    public void OnTriggerExit2D(Collider2D other) => Inside = Math.Max(0, Inside - 1);

    protected override void OnUpdate()
    {
        // The resting value equals the alpha Build gives the zone, so an empty zone does not
        // change at the start.
        var target = Inside > 0 ? 0.55f : 0.18f;
        var c = Renderer.Color;
        // Moves at 2 alpha units a second whatever the frame rate: from 0.18 to 0.55 takes about
        // 0.19 seconds.
        Renderer.Color = c.WithAlpha(MathUtil.MoveTowards(c.A, target, Time.DeltaTime * 2f));
    }
}
