/*
 * Assembles the stones, coins, bullets and bounds in code and registers each kind under a path in
 * the template registry. Register wraps BuildTree in a builder lambda; BuildTree calls BuildStone,
 * which calls itself for the smaller stones and BuildCoin for the coins, so a whole tree hangs
 * under one root. Stones and coins are built inactive and BuildTree switches on only the root, so
 * everything nested stays hidden until it is activated itself, as Coin.ThrowThisCoin does for a
 * coin. References between components are written into their fields during the build, before that
 * activation, and this order has to be kept.
 */
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Audio;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Physics;
using Vantiro.Engine.Scenes;

namespace BallBlaster;

/// <summary>
/// The stone trees, coins and bullets as templates. A small stone carries one coin; a medium one two small stones
/// and a coin; a big one two medium stones and two coins. The pieces and coins wait hidden inside their parent.
/// </summary>
public static class StoneTemplates
{
    /// <summary>
    /// The names end up in template paths, object names and sprite names, so renaming a member
    /// changes those strings. The switches below treat whatever is not Small or Medium as big,
    /// while the child size falls back to Small, so a new member needs its own case in each of
    /// them.
    /// </summary>
    public enum Size { Small, Medium, Big }

    public const string Folder = "BallBlaster/";

    /// <summary>
    /// Radius in world units. The collider uses it directly and the sprite is 2 * r wide, so what
    /// is seen and what is hit stay the same size; craters and burst size scale from it too.
    /// </summary>
    public static float RadiusOf(Size size) => size switch { Size.Small => 0.32f, Size.Medium => 0.5f, _ => 0.75f };

    /// <summary>
    /// The velocity a root stone flies off with when its entry ends (pointed towards the middle on spawn). Sideways
    /// speeds stay above the solver's 1 unit/s bounce threshold: slower, a stone would stick to a wall it meets.
    /// </summary>
    public static readonly Vector2 RootFlyingVelocity = new(1.2f, 0f);

    /// <summary>
    /// Registers one template per colour of the size's palette, under paths such as
    /// "BallBlaster/Stone/Big/0". The returned array is in palette order, so its index is the
    /// variant.
    /// </summary>
    public static Template[] Register(TemplateRegistry templates, Size size)
    {
        var colours = size switch { Size.Small => BlasterArt.SmallColours, Size.Medium => BlasterArt.MediumColours, _ => BlasterArt.BigColours };
        var list = new Template[colours.Length];
        for (var i = 0; i < colours.Length; i++)
        {
            // A for loop has a single i that its lambdas share, so without this copy a builder run
            // after the loop would see i equal to colours.Length.
            var variant = i;
            var path = $"{Folder}Stone/{size}/{i}";
            var t = Template.Of(path, () => BuildTree(size, variant, RootFlyingVelocity));
            templates.Register(path, t);
            list[i] = t;
        }
        return list;
    }

    /// <summary>Builds a whole tree, active and ready to be spawned.</summary>
    public static SceneObject BuildTree(Size size, int variant, Vector2 flyingVelocity)
    {
        var root = BuildStone(size, variant, flyingVelocity);
        // Only the root's own flag changes: the child stones and coins were each set inactive
        // themselves and stay hidden beneath it.
        root.SetActive(true);
        return root;
    }

    private static SceneObject BuildStone(Size size, int variant, Vector2 flyingVelocity)
    {
        var r = RadiusOf(size);
        var colours = size switch { Size.Small => BlasterArt.SmallColours, Size.Medium => BlasterArt.MediumColours, _ => BlasterArt.BigColours };
        // Children get their parent's variant, but their palette may be shorter, so the index is
        // clamped: variant 3 in a palette of two gives colour 1. An empty palette would make
        // Math.Clamp throw, as its maximum would be -1.
        var colour = colours[Math.Clamp(variant, 0, colours.Length - 1)];

        var o = new SceneObject(size + "Stone") { Tag = Tags.Stone, Layer = Layers.Stone };
        o.SetActive(false);
        var rb = o.AddComponent<Rigidbody2D>();
        // Without rotation the HP number, a descendant of this object, stays upright however the
        // stone bounces.
        rb.FixedRotation = true;
        rb.BodyType = RigidbodyType2D.Kinematic;
        var col = o.AddComponent<CircleCollider2D>();
        col.Radius = r;
        col.Bounciness = 1f;
        col.Friction = 0f;
        col.IsTrigger = true;
        var audio = o.AddComponent<AudioSource>();
        audio.Clip = size switch { Size.Small => BlasterSounds.CrashSmall, Size.Medium => BlasterSounds.CrashMedium, _ => BlasterSounds.CrashBig };

        // Everything visible hangs under Body, so the squash animation can scale it without
        // touching the collider on the parent.
        var body = new SceneObject("Body", o);
        var sprite = body.AddComponent<SpriteRenderer>();
        sprite.Sprite = BlasterArt.Stone($"stone-{size}-{variant}", colour);
        sprite.Size = new Vector2(2 * r, 2 * r);
        sprite.SortingOrder = 2;
        var crater = BlasterArt.Crater(colour);
        // Crater positions are fractions of the radius and d is a fraction of the diameter: d =
        // 0.25 on a medium stone (r = 0.5) gives a crater 0.25 units wide.
        foreach (var (at, d) in BlasterArt.Craters)
        {
            var c = new SceneObject("Crater", body);
            c.Transform.LocalPosition = new Vector3(at * r, 0f);
            var cs = c.AddComponent<SpriteRenderer>();
            cs.Sprite = crater;
            cs.Size = new Vector2(d * 2 * r, d * 2 * r);
            cs.SortingOrder = 3;
        }
        var flashObject = new SceneObject("Flash", body);
        var flashSprite = flashObject.AddComponent<SpriteRenderer>();
        flashSprite.Sprite = BlasterArt.Flash;
        flashSprite.Size = new Vector2(2 * r, 2 * r);
        flashSprite.SortingOrder = 3;
        var flash = body.AddComponent<HitFlash>();
        flash._overlay = flashSprite;
        flashSprite.Alpha = 0f;
        var hpObject = new SceneObject("HP", body);
        var hp = hpObject.AddComponent<TextMesh>();
        hp.CharacterSize = size switch { Size.Small => 0.3f, Size.Medium => 0.4f, _ => 0.54f };
        hp.Color = Color.White;
        hp.OutlineColor = new Color(0, 0, 0, 0.75f);
        hp.OutlineWidth = 3f;
        hp.SortingOrder = 6; // above the bullets passing through, so the number stays readable under fire
        var squash = body.AddComponent<Animator>();
        squash.AddState("Idle", AnimationClip.Idle())
            .AddState("Hit", new AnimationClip("Hit", 0.1f, false, (b, t) =>
            {
                // The two scales add up to 2, so the stone widens as it flattens: at t = 0.5, k is
                // 0.88 and the scale is (1.12, 0.88). At t = 0 and t = 1 it is back to (1, 1),
                // which lets it return to Idle without a jump.
                var k = 1f - 0.12f * MathF.Sin(t * MathF.PI);
                b.Transform.LocalScale = new Vector3(2f - k, k, 1f);
            }), exitTo: "Idle")
            .AddTrigger("Hit", "Hit");
        squash.DefaultState = "Idle";

        var stone = o.AddComponent<Stone>();
        stone._startFlyingVelocity = flyingVelocity;
        stone._hpText = hp;
        stone._crashAudioSource = audio;
        stone._hitClip = BlasterSounds.Hit;
        stone._animator = squash;
        stone._flash = flash;
        stone._burstColour = colour;
        stone._burstSize = r * 0.4f;

        var children = new List<Stone>();
        // The recursion ends at Small, whose _childStones becomes an empty array, not null.
        if (size != Size.Small)
        {
            var childSize = size == Size.Big ? Size.Medium : Size.Small;
            var (dx, push) = size == Size.Big ? (0.32f, new Vector2(1.4f, 4.5f)) : (0.22f, new Vector2(1.6f, 4.0f));
            // Side is -1, then 1, so the pair mirrors: a big stone's mediums sit at x = -0.32 and
            // 0.32 and get velocities (-1.4, 4.5) and (1.4, 4.5).
            for (var side = -1; side <= 1; side += 2)
            {
                var child = BuildStone(childSize, variant, new Vector2(side * push.X, push.Y));
                child.Transform.SetParent(o.Transform, worldPositionStays: false);
                child.Transform.LocalPosition = new Vector3(side * dx, 0f, 0f);
                children.Add(child.GetComponent<Stone>()!);
            }
        }
        stone._childStones = children.ToArray();

        // Counts this stone's own coins only. A full big tree holds 2 + 2 * 1 + 4 * 1 = 8, worth
        // 40 at Coin's default value of 5.
        var coinCount = size == Size.Big ? 2 : 1;
        var coins = new Coin[coinCount];
        for (var i = 0; i < coinCount; i++)
        {
            // A lone coin goes right for even variants and left for odd ones; a pair splits, the
            // first left and the second right.
            var side = coinCount == 1 ? (variant % 2 == 0 ? 1 : -1) : (i == 0 ? -1 : 1);
            var coin = BuildCoin(new Vector2(side * 1.0f, 3.5f));
            coin.Transform.SetParent(o.Transform, worldPositionStays: false);
            coin.Transform.LocalPosition = new Vector3(side * 0.1f, 0.05f, 0f);
            coins[i] = coin.GetComponent<Coin>()!;
        }
        stone._coins = coins;
        return o;
    }

    /// <summary>A coin, inactive (hidden) as it waits inside a stone.</summary>
    public static SceneObject BuildCoin(Vector2 thrown)
    {
        var o = new SceneObject("Coin") { Tag = Tags.Coin, Layer = Layers.Coin };
        o.SetActive(false);
        var rb = o.AddComponent<Rigidbody2D>();
        rb.FixedRotation = true;
        // Kinematic and a trigger while it waits, so it neither falls nor pushes anything inside
        // the stone. ThrowThisCoin makes it dynamic and solid, and only then does the bounciness
        // above matter.
        rb.BodyType = RigidbodyType2D.Kinematic;
        var col = o.AddComponent<CircleCollider2D>();
        col.Radius = 0.14f;
        col.Bounciness = 0.2f;
        col.IsTrigger = true;
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.Sprite = BlasterArt.Coin;
        sprite.Size = new Vector2(0.3f, 0.3f);
        sprite.SortingOrder = 6; // in front of the stones it flies out of
        var mark = new SceneObject("Mark", o).AddComponent<SpriteRenderer>();
        mark.Sprite = BlasterArt.CoinMark;
        mark.Size = new Vector2(0.16f, 0.16f);
        mark.SortingOrder = 7;
        var glint = new SceneObject("Glint", o);
        glint.Transform.LocalPosition = new Vector3(0.07f, 0.07f, 0f);
        var star = glint.AddComponent<SpriteRenderer>();
        star.Sprite = BlasterArt.Twinkle;
        star.Size = new Vector2(0.26f, 0.26f);
        star.SortingOrder = 8;
        o.AddComponent<Twinkle>()._star = star;
        var coin = o.AddComponent<Coin>();
        coin._thrownVelocity = thrown;
        return o;
    }

    public static Template RegisterBullet(TemplateRegistry templates)
    {
        var t = Template.Of(Folder + "Bullet", () =>
        {
            var o = new SceneObject("Bullet") { Tag = Tags.Bullet, Layer = Layers.Bullet };
            o.SetActive(false);
            var rb = o.AddComponent<Rigidbody2D>();
            rb.BodyType = RigidbodyType2D.Kinematic;
            var col = o.AddComponent<BoxCollider2D>();
            col.Size = new Vector2(0.08f, 0.24f);
            col.IsTrigger = true;
            // Drawn larger than it hits, with a fading streak behind it, so a stream can be followed.
            var sprite = o.AddComponent<SpriteRenderer>();
            sprite.Sprite = BlasterArt.Bullet;
            sprite.Size = new Vector2(0.11f, 0.34f);
            sprite.SortingOrder = 5;
            var streak = new SceneObject("Streak", o).AddComponent<SpriteRenderer>();
            streak.Sprite = BlasterArt.BulletStreak;
            streak.Size = new Vector2(0.07f, 0.5f);
            // The streak is 0.5 long and centred 0.2 below the bullet, so it spans y from -0.45 to
            // 0.05 and its top stays tucked under the sprite.
            streak.Transform.LocalPosition = new Vector3(0f, -0.2f, 0f);
            streak.SortingOrder = 4;
            o.AddComponent<Bullet>();
            // Switched on last, once the parts are in place; unlike a coin, a bullet leaves its
            // builder active.
            o.SetActive(true);
            return o;
        });
        templates.Register(t.Name, t);
        return t;
    }

    public static Template RegisterBound(TemplateRegistry templates)
    {
        var t = Template.Of(Folder + "Bound", () =>
        {
            var o = new SceneObject("Bound") { Layer = Layers.Bounds };
            var box = o.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(1f, 1f);
            // Full bounce and no friction, matching the stone's collider, so a stone is not slowed
            // along the surface it meets.
            box.Bounciness = 1f;
            box.Friction = 0f;
            return o;
        });
        templates.Register(t.Name, t);
        return t;
    }
}
