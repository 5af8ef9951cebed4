using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Audio;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Physics;
using Vantiro.Engine.Scenes;
using Vantiro.Engine.UI;

namespace BallBlaster;

/// <summary>
/// The ball blaster's scene, built in code. World (1 unit = 100 px, camera at the origin): the ground's top at
/// y −5.2 just above the banner strip, walls just outside the sides, the upper bound just above the top, two entry
/// paths from beyond the upper corners.
/// </summary>
public static class BallBlasterScenes
{
    public const string GameSceneName = "3_BallBlaster_GameScene";

    /// <summary>
    /// The ground's colliders and sprite are placed from this height. CannonY does not follow it:
    /// the wheels hang 0.3 below the cannon with a radius of 0.2, so −4.7 − 0.3 − 0.2 = −5.2 just
    /// touches the ground. Move both together.
    /// </summary>
    public const float GroundTop = -5.2f;
    public const float CannonY = -4.7f;
    public static readonly Vector2 Gravity = new(0f, -9.81f);

    /// <summary>Adds the game's scene as the next entry of the build list (tests; the app has its own list).</summary>
    public static SceneDefinition Register(SceneManagerState scenes) => scenes.Add(GameSceneName, BuildGameScene);

    public static void BuildGameScene()
    {
        // Gravity and the layer matrix belong to the one physics world of the run: set ours.
        Physics2D.Gravity = Gravity;
        Layers.Apply();

        var templates = Runtime.Current.Templates;
        var bulletTemplate = StoneTemplates.RegisterBullet(templates);
        var boundTemplate = StoneTemplates.RegisterBound(templates);
        var small = StoneTemplates.Register(templates, StoneTemplates.Size.Small);
        var medium = StoneTemplates.Register(templates, StoneTemplates.Size.Medium);
        var big = StoneTemplates.Register(templates, StoneTemplates.Size.Big);
        var coinText = Screens.RegisterCoinText(templates);

        var camera = new SceneObject("Main Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>();
        camera.Background = BlasterArt.SkyBottom;
        BuildBackdrop();
        var effects = new SceneObject("Effects").AddComponent<BlasterEffects>();
        effects._shake = camera.Object.AddComponent<CameraShake>();
        effects._audioSource = effects.Object.AddComponent<AudioSource>();
        effects._sparkleClip = BlasterSounds.Sparkle;
        effects.Prepare(BlasterArt.StoneColours);

        // The play-time counter the round's end reads; the first one lives on across restarts, later copies go.
        new SceneObject("AdsEvery60Secs").AddComponent<VantiroMain.AdsEvery60Secs>();

        var gmObject = new SceneObject("GameManager") { Tag = Tags.GameManager };
        var gameManager = gmObject.AddComponent<GameManager>();

        // The UI comes first: the cannon finds the input image when it is created.
        var ui = Screens.Build();
        gameManager.uiManager = ui.Manager;

        BuildGround();
        var bounds = new SceneObject("BoundsGenerator").AddComponent<BoundsGenerator>();
        bounds.BoundTemplate = boundTemplate;

        var upper = new SceneObject("UpperBound") { Tag = Tags.UpperBound, Layer = Layers.UpperBound };
        upper.Transform.Position = new Vector3(0f, 6.8f, 0f);
        var upperBox = upper.AddComponent<BoxCollider2D>();
        upperBox.Size = new Vector2(9f, 0.4f);
        upperBox.IsTrigger = true;

        var player = BuildCannon(bulletTemplate);

        var genObject = new SceneObject("StoneGenerator");
        genObject.SetActive(false);
        var generator = genObject.AddComponent<StoneGenerator>();
        generator._player = player;
        generator._smallStoneTemplate = small;
        generator._mediumStoneTemplate = medium;
        generator._bigStoneTemplate = big;
        generator._smallStoneCount = 3;
        // Big trees sooner: a tree of seven holds the count over the limit, so the field stays readable for longer.
        generator._mediumStoneCount = 1;
        // Room for five stones: with the faster fire the field fills up, so long rounds still end.
        generator._maxStoneCountInScene = 5;
        generator._startPoints = [Point(genObject, "Start0", -4.6f, 4.0f), Point(genObject, "Start1", 4.6f, 4.0f)];
        generator._endPoints = [Point(genObject, "End0", -2.3f, 4.0f), Point(genObject, "End1", 2.3f, 4.0f)];
        genObject.SetActive(true);

        var score = ui.Score;
        score._stoneGenerator = generator;
        score._player = player;
        score._pickedUpCoinTextTemplate = coinText;
        score.Object.SetActive(true);
        ui.Manager.Object.SetActive(true);
    }

    private static Transform Point(SceneObject parent, string name, float x, float y)
    {
        // The position is set after parenting and in world space, so x and y are scene coordinates
        // wherever the parent stands.
        var o = new SceneObject(name, parent);
        o.Transform.Position = new Vector3(x, y, 0f);
        return o.Transform;
    }

    private static void BuildBackdrop()
    {
        var sky = new SceneObject("Sky").AddComponent<SpriteRenderer>();
        sky.Sprite = BlasterArt.Sky;
        sky.Size = new Vector2(7.4f, 13f);
        // Sorting orders rise towards the viewer: sky −30, stars −25, hills −20, ground −5 and its
        // edge −4, stones 2 to 4, bullets 5, cannon 6 to 10. Coins take 6 and 7. A new sprite
        // needs a number that fits this ladder.
        sky.SortingOrder = -30;
        (float X, float Y, float R)[] hills = [(-2.6f, -6.1f, 2.4f), (1.2f, -6.6f, 3.0f), (3.6f, -5.9f, 1.8f)];
        // R is a radius, so the sprite is 2 × R wide and high. The first hill's square reaches up
        // to −6.1 + 2.4 = −3.7, and its lower part is hidden by the ground, which has a higher
        // order.
        foreach (var (x, y, r) in hills)
        {
            var h = new SceneObject("Hill").AddComponent<SpriteRenderer>();
            h.Sprite = BlasterArt.Hill;
            h.Size = new Vector2(2 * r, 2 * r);
            h.Transform.Position = new Vector3(x, y, 0f);
            h.SortingOrder = -20;
        }
        (float X, float Y, float S)[] stars = [(-3f, 5.6f, 0.12f), (-1.7f, 4.9f, 0.08f), (-0.4f, 5.9f, 0.1f), (1.1f, 5.2f, 0.14f), (2.5f, 5.8f, 0.09f),
            (3.1f, 4.6f, 0.11f), (-2.6f, 3.4f, 0.07f), (0.6f, 3.9f, 0.08f), (2.0f, 2.9f, 0.1f), (-1.2f, 2.2f, 0.07f), (-3.2f, 1.0f, 0.09f), (3.3f, 1.6f, 0.07f)];
        foreach (var (x, y, s) in stars)
        {
            var st = new SceneObject("Star").AddComponent<SpriteRenderer>();
            st.Sprite = BlasterArt.Star;
            st.Size = new Vector2(s, s);
            st.Transform.Position = new Vector3(x, y, 0f);
            st.SortingOrder = -25;
        }
    }

    private static void BuildGround()
    {
        var ground = new SceneObject("Ground") { Layer = Layers.Ground };
        // The object sits at the box's centre, half of the 1.2 height below the surface: −5.2 −
        // 0.6 = −5.8.
        ground.Transform.Position = new Vector3(0f, GroundTop - 0.6f, 0f);
        var box = ground.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(9f, 1.2f);
        // Full bounce without friction matches the stones' own collider values, so a stone keeps
        // its speed when it hits the ground.
        box.Bounciness = 1f;
        box.Friction = 0f;
        // The coins' ground, in the same place: it takes their bounce and lets them come to rest.
        var coinGround = new SceneObject("CoinGround", ground) { Layer = Layers.CoinGround };
        var coinBox = coinGround.AddComponent<BoxCollider2D>();
        coinBox.Size = box.Size;
        coinBox.Bounciness = 0.2f;
        coinBox.Friction = 1f;
        var sprite = ground.AddComponent<SpriteRenderer>();
        sprite.Sprite = BlasterArt.Ground;
        sprite.Size = new Vector2(7.4f, 1.2f);
        sprite.SortingOrder = -5;
        var edge = new SceneObject("Edge", ground).AddComponent<SpriteRenderer>();
        edge.Sprite = Sprite.Box("ground-edge", Color.Hex("#8C7FD0"));
        edge.Size = new Vector2(7.4f, 0.04f);
        // The strip is 0.04 high and centred at 0.58, so its top is at 0.6, level with the
        // ground's surface.
        edge.Transform.LocalPosition = new Vector3(0f, 0.58f, 0f);
        edge.SortingOrder = -4;
    }

    private static Player BuildCannon(Template bulletTemplate)
    {
        var o = new SceneObject("Player") { Layer = Layers.Player };
        o.SetActive(false);
        o.Transform.Position = new Vector3(0f, CannonY, 0f);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.7f, 0.8f);
        box.IsTrigger = true;
        var shots = o.AddComponent<AudioSource>();
        var coins = o.AddComponent<AudioSource>();
        coins.Clip = BlasterSounds.CoinPickUp;

        // The base: barrels that recoil while firing, the dome, the body.
        var baseObject = new SceneObject("PlayerBase", o);
        var barrels = new SceneObject("Barrels", baseObject);
        (float X, float Y, float H)[] barrelShapes = [(-0.12f, 0.2f, 0.42f), (0.12f, 0.2f, 0.42f), (0f, 0.24f, 0.52f)];
        foreach (var (x, y, h) in barrelShapes)
        {
            var b = new SceneObject("Barrel", barrels).AddComponent<SpriteRenderer>();
            b.Sprite = BlasterArt.Barrel;
            b.Size = new Vector2(0.12f, h);
            b.Transform.LocalPosition = new Vector3(x, y, 0f);
            b.SortingOrder = 6;
        }
        var dome = new SceneObject("Dome", baseObject).AddComponent<SpriteRenderer>();
        dome.Sprite = BlasterArt.Dome;
        dome.Size = new Vector2(0.4f, 0.4f);
        dome.Transform.LocalPosition = new Vector3(0f, -0.02f, 0f);
        dome.SortingOrder = 7;
        var body = new SceneObject("Body", baseObject).AddComponent<SpriteRenderer>();
        body.Sprite = BlasterArt.CannonBody;
        body.Size = new Vector2(0.74f, 0.34f);
        body.Transform.LocalPosition = new Vector3(0f, -0.14f, 0f);
        body.SortingOrder = 8;
        var animator = baseObject.AddComponent<Animator>();
        var rest = Vector3.Zero;
        animator.AddState("Idle", new AnimationClip("Idle", 1f, true, (_, _) => barrels.Transform.LocalPosition = rest))
            .AddState("Shooting", new AnimationClip("Shooting", 0.12f, true, (_, t) =>
                barrels.Transform.LocalPosition = new Vector3(0f, -0.05f * MathF.Sin(t * MathF.PI), 0f)))
            .AddBoolTransition("IsShooting", true, "Shooting", "Idle")
            .AddBoolTransition("IsShooting", false, "Idle", "Shooting");
        animator.DefaultState = "Idle";
        var playerBase = baseObject.AddComponent<PlayerBase>();
        playerBase._animator = animator;

        var muzzles = new[] { new Vector2(-0.12f, 0.45f), new Vector2(0f, 0.5f), new Vector2(0.12f, 0.45f) }
            .Select((p, i) =>
            {
                var m = new SceneObject("Muzzle" + i, o);
                m.Transform.LocalPosition = new Vector3(p, 0f);
                return m.Transform;
            }).ToArray();

        var player = o.AddComponent<Player>();
        player._audioSource = shots;
        player._pickedUpCoinAudioSource = coins;
        player._shotClip = BlasterSounds.Shot;
        player._gameOverClip = BlasterSounds.GameOver;
        player._bulletTemplate = bulletTemplate;
        // Ten light volleys a second rather than two heavy ones: the same damage per second grows stones' hit points
        // five times slower (their growth is built on these values), and the stream is easy to follow.
        player._useInspectorValues = true;
        player._shootSpeed = 0.1f;
        player._shootPower = 1;
        player._bulletPositions = muzzles;
        var flashes = muzzles.Select(m =>
        {
            var f = new SceneObject("Flash", m.Object).AddComponent<SpriteRenderer>();
            f.Sprite = BlasterArt.MuzzleFlash;
            f.Size = new Vector2(0.34f, 0.34f);
            f.Transform.LocalPosition = new Vector3(0f, 0.08f, 0f);
            f.SortingOrder = 11;
            return f;
        }).ToArray();
        var muzzleFlash = o.AddComponent<MuzzleFlash>();
        muzzleFlash._player = player;
        muzzleFlash._flashes = flashes;

        for (var side = -1; side <= 1; side += 2)
        {
            var w = new SceneObject("Wheel", o);
            w.SetActive(false);
            w.Transform.LocalPosition = new Vector3(side * 0.23f, -0.3f, 0f);
            var ws = w.AddComponent<SpriteRenderer>();
            ws.Sprite = BlasterArt.Wheel;
            ws.Size = new Vector2(0.4f, 0.4f);
            ws.SortingOrder = 9;
            var hub = new SceneObject("Hub", w).AddComponent<SpriteRenderer>();
            hub.Sprite = BlasterArt.WheelHub;
            hub.Size = new Vector2(0.26f, 0.26f);
            hub.SortingOrder = 10;
            w.AddComponent<Wheel>()._player = o.Transform;
            w.SetActive(true);
        }
        o.SetActive(true);
        return player;
    }
}
