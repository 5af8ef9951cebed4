/*
 * Assembles the slicing game's balls, bombs, cut effects and fader canvas by hand and wraps each
 * build function in a named template. Balls, Bomb, Streaks and Background are made on first use
 * and kept in static fields until the run's static reset clears them, so the scenes of one run
 * share them. A ball template holds its colour's piece, splatter and burst templates and puts them
 * on the DestroyBall of each ball it builds. SlicingScenes calls Register first, gives Balls and
 * Bomb to the pools, then calls the two prewarm methods, which raise _asleep so that the effect
 * builders return switched-off roots.
 */
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Audio;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Physics;
using Vantiro.Engine.UI;

namespace DoridAvire;

/// <summary>
/// The game's templates, built in code: balls in five colours with their pieces, streaks, splatters and bursts,
/// bombs with their shell pieces and blast, and the fader canvas. Registered with the run when a slicing scene is built.
/// </summary>
public static class SlicingContent
{
    /// <summary>
    /// World units. Pieces and streaks scale with it, splatters do not. SlicingScenes also places
    /// the boundary by it: launchers sit at -23, so a ball there reaches down to -25.5, and the
    /// boundary's top edge is at -31.5 + 4 = -27.5, two units lower.
    /// </summary>
    public const float BallRadius = 2.5f;

    /// <summary>Bombs stay a little smaller than the balls: easier to keep clear of, and they read as a different thing.</summary>
    public const float BombRadius = 2f;

    private static Template[]? _balls;
    private static Template? _bomb;
    private static BackgroundMaterial? _background;

    /// <summary>
    /// Runs before any cache can be filled. After a reset the next read of Background makes a new
    /// material from the index stored at that time.
    /// </summary>
    static SlicingContent() => Runtime.RegisterStaticReset(() => (_balls, _bomb, _background, _streaks) = (null, null, null, null));

    /// <summary>Registers the fader canvas template under its path (a scene needs it before the fader is created).</summary>
    public static void Register()
    {
        // SlicingScenes calls this for each scene it builds; the check leaves a template
        // registered by an earlier scene in place.
        if (!Runtime.Current.Templates.Exists(GameVariables.FaderTemplatePath)) Templates.Register(GameVariables.FaderTemplatePath, BuildFaderCanvas);
    }

    /// <summary>The shared background material of the run, showing the stored choice.</summary>
    public static BackgroundMaterial Background
    {
        get
        {
            // The stored index is read only when the material is made. Later choices reach it
            // through SelectDojoBackground, which sets mainTexture on the shared material.
            if (_background != null) return _background;
            var all = Backgrounds.All;
            // ClampIndex wraps a stored index: with five textures, 7 gives 7 % 5 = 2 and -1 gives
            // (-1 + 5) % 5 = 4.
            return _background = new BackgroundMaterial { mainTexture = all[SelectDojoBackground.ClampIndex(GameVariables.dojoBGNum, all.Length)] };
        }
    }

    /// <summary>
    /// Indexed by colour number. The builders use the same number in ColourNames, Balls, Skins,
    /// Flesh and Juice, so a new skin needs an entry in each of those tables.
    /// </summary>
    public static Template[] Balls => _balls ??= Enumerable.Range(0, SlicingArt.Skins.Length).Select(BallTemplate).ToArray();

    public static Template Bomb => _bomb ??= new Template("Bomb", _ => BuildBomb());

    // The streaks look the same for every colour: one template per cut kind, so their pooled copies are shared.
    private static Template[]? _streaks;
    /// <summary>
    /// The index is the cut kind that CutNormal takes: 0 vertical, 1 horizontal, 2 and 3 the two
    /// diagonals. BallTemplate hands them out in that order.
    /// </summary>
    private static Template[] Streaks => _streaks ??= Enumerable.Range(0, 4).Select(k => new Template($"Slice-{k}", _ => BuildStreak(k))).ToArray();

    // ---- balls --------------------------------------------------------------------------------------

    private static Template BallTemplate(int colour)
    {
        // Made outside the build function below, so all balls of a colour refer to the same effect
        // templates instead of getting new ones per ball.
        var gibs = Enumerable.Range(0, 4).Select(k => new Template($"Gibs-{SlicingArt.ColourNames[colour]}-{k}", _ => BuildGibs(colour, k))).ToArray();
        var slices = Streaks;
        var splats = Enumerable.Range(0, SlicingArt.Splats.Length).Select(s => new Template($"Splatter-{colour}-{s}", _ => BuildSplatter(colour, s))).ToArray();
        var burst = new Template($"Burst-{colour}", _ => BuildBurst(colour));
        return new Template("Ball-" + SlicingArt.ColourNames[colour], _ =>
        {
            // Built switched off, so DestroyBall has its templates and sounds set before it first
            // wakes.
            var ball = BuildBallBody("Ball-" + SlicingArt.ColourNames[colour], colour, BallRadius, RigidbodyType2D.Dynamic, inactive: true);
            var d = ball.AddComponent<DestroyBall>();
            // StartBall in SlicingScenes sets this to false on the menu's balls and gives them a
            // scene to load.
            d.inGameScene = true;
            d.ballSplatterTemplates = splats;
            d.ballExplosionParticleSystem = burst;
            d.splatSounds = SlicingSounds.Splats;
            (d.gibsForVerticalCuts, d.gibsForHorizontalCuts, d.gibsFor1DiagonalCuts, d.gibsForDiagonalCuts) = (gibs[0], gibs[1], gibs[2], gibs[3]);
            (d.sliceForVerticalCuts, d.sliceForHorizontalCuts, d.sliceFor1DiagonalCuts, d.sliceForDiagonalCuts) = (slices[0], slices[1], slices[2], slices[3]);
            return ball;
        });
    }

    // Set while copies are made ahead for the effect pool: they are built switched off, so nothing of theirs runs
    // (and no random number is drawn) until a cut takes them.
    private static bool _asleep;

    /// <summary>
    /// Makes copies of a ball template's effects ahead of play, about as many as a busy round keeps in use at once,
    /// so cutting takes them from the pool instead of building them.
    /// </summary>
    public static void PrewarmEffects(DestroyBall ball)
    {
        // Read by the four effect builders. It is raised only for this call, so copies built
        // later, during play, start switched on.
        _asleep = true;
        // Without the finally, an exception in a builder would leave the flag raised, and effects
        // built during play would come out switched off.
        try
        {
            // A ball may lack a piece template for some cut, so empty entries are skipped.
            foreach (var t in ball.Gibs) if (t != null) EffectPool.Prewarm(t, 3);
            foreach (var t in ball.ballSplatterTemplates) EffectPool.Prewarm(t, 6);
            if (ball.ballExplosionParticleSystem != null) EffectPool.Prewarm(ball.ballExplosionParticleSystem, 3);
        }
        finally { _asleep = false; }
    }

    /// <summary>Copies of the shared streaks made ahead, as for <see cref="PrewarmEffects"/>.</summary>
    public static void PrewarmStreaks()
    {
        // Called once per game scene, not once per colour: four cut kinds at six copies each make
        // 24 streaks.
        _asleep = true;
        try { foreach (var t in Streaks) EffectPool.Prewarm(t, 6); }
        finally { _asleep = false; }
    }

    /// <summary>
    /// A shaded ball: body and collider on the root, a fixed shaded sphere and shine, and a stem that spins.
    /// Pooled copies are made <paramref name="inactive"/>, so their components wake only when first thrown and a
    /// pool that waits costs nothing per frame.
    /// </summary>
    public static SceneObject BuildBallBody(string name, int colour, float radius, RigidbodyType2D type, bool inactive = false)
    {
        var ball = new SceneObject(name) { Tag = Tags.ballTag, Layer = SlicingLayers.Sliceable };
        // Done before any component is added, so none of them starts while the ball is still being
        // put together.
        if (inactive) ball.SetActive(false);
        var rb = ball.AddComponent<Rigidbody2D>();
        rb.BodyType = type;
        rb.Mass = 1f;
        // The root must not turn: shading and shine belong to a fixed light, and only the Spin
        // child rotates.
        rb.FixedRotation = true;
        rb.AngularDamping = 0f;
        ball.AddComponent<CircleCollider2D>().Radius = radius;
        // Size is the full width, so radius 2.5 gives a sprite of 5 that matches the collider.
        Sprite(ball, "Sphere", SlicingArt.Balls[colour], new Vector2(radius * 2f), Vector3.Zero);
        var spin = new SceneObject("Spin", ball);
        // The z offsets layer the parts and add up through the parents: sphere at 0, stem at
        // -0.01, leaf and spots at -0.02, lower values in front.
        spin.Transform.LocalPosition = new Vector3(0f, 0f, -0.01f);
        var turn = spin.AddComponent<RotateObject>();
        // Even colour numbers turn one way and odd ones the other. StartBall replaces the value
        // with a slower 25.
        turn.rotation = new Vector3(0f, 0f, colour % 2 == 0 ? 60f : -60f);
        var stem = Sprite(spin, "Stem", SlicingArt.Fuse, new Vector2(radius * 0.16f, radius * 0.5f), new Vector3(0f, radius * 0.95f, 0f));
        // The stem uses the bomb's fuse sprite; the brown tint tells them apart.
        stem.GetComponent<SpriteRenderer>()!.Color = Color.Hex("#6D4C41");
        var leaf = Sprite(spin, "Leaf", new Sprite("leaf", SpriteShape.Capsule) { Fill = Color.Hex("#7CB342"), GradientBottom = Color.Hex("#33691E") },
            new Vector2(radius * 0.5f, radius * 0.2f), new Vector3(radius * 0.22f, radius * 1.05f, -0.01f));
        leaf.Transform.LocalEulerAngles = new Vector3(0, 0, 25f);
        // The sphere sprite stands still, so these faint spots are what shows the spin on the
        // ball's face. They sit a third of a turn apart, at 0.6, 2.69 and 4.79 radians, 0.55 of
        // the radius from the middle.
        for (var i = 0; i < 3; i++)
        {
            var a = MathF.PI * 2f * i / 3f + 0.6f;
            var spot = Sprite(spin, "Spot", SlicingArt.Droplet, new Vector2(radius * 0.16f), new Vector3(MathF.Cos(a) * radius * 0.55f, MathF.Sin(a) * radius * 0.55f, -0.01f));
            spot.GetComponent<SpriteRenderer>()!.Color = new Color(1, 1, 1, 0.22f);
        }
        // Child of the ball, not of Spin, so the highlight stays at the upper left while the stem
        // goes round.
        var shine = Sprite(ball, "Shine", SlicingArt.Highlight, new Vector2(radius * 0.55f, radius * 0.38f), new Vector3(-radius * 0.38f, radius * 0.42f, -0.02f));
        shine.Transform.LocalEulerAngles = new Vector3(0, 0, 30f);
        return ball;
    }

    /// <summary>
    /// Position is relative to the parent. The renderer is added here, so callers may fetch it from
    /// the returned object without a null check.
    /// </summary>
    private static SceneObject Sprite(SceneObject parent, string name, Sprite sprite, Vector2 size, Vector3 localPos)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPos;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Size = size;
        return o;
    }

    /// <summary>The unit normal of a cut kind's line (the side one half's rind faces).</summary>
    public static Vector2 CutNormal(int kind) => kind switch
    {
        0 => new Vector2(1f, 0f),
        1 => new Vector2(0f, 1f),
        2 => Vector2.Normalize(new Vector2(-1f, 1f)),
        _ => Vector2.Normalize(new Vector2(1f, 1f)),
    };

    /// <summary>
    /// Two half discs on opposite sides of the cut line, each a body of its own, under a root whose
    /// ScatterAndDestroy handles both as its children.
    /// </summary>
    private static SceneObject BuildGibs(int colour, int kind)
    {
        var root = new SceneObject($"Gibs-{SlicingArt.ColourNames[colour]}-{kind}");
        if (_asleep) root.SetActive(false);
        var n = CutNormal(kind);
        foreach (var side in new[] { 1f, -1f })
        {
            // Each half's middle starts 1.25 + 0.3 = 1.55 from the cut line. A half is 2.5 tall,
            // so the flat edges begin 0.6 apart.
            var normal = n * side;
            var half = new SceneObject("Half", root) { Layer = SlicingLayers.Debris };
            // A little apart from the start, so the cut shows from the first frame.
            half.Transform.LocalPosition = new Vector3(normal * (BallRadius * 0.5f + 0.3f), 0f);
            // An unturned half disc has its rind upwards, hence the -90. For kind 1 the normal (0,
            // 1) gives 90 - 90 = 0 degrees, and the other half gets -90 - 90 = -180, rind down.
            half.Transform.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(normal.Y, normal.X) * MathUtil.Rad2Deg - 90f);
            var rb = half.AddComponent<Rigidbody2D>();
            rb.Mass = 1f;
            // A shape gives the piece a turning inertia; on the debris layer it touches nothing.
            half.AddComponent<CircleCollider2D>().Radius = BallRadius * 0.45f;
            // The halves spin apart, each its own way.
            half.AddComponent<PieceSpin>().degreesPerSecond = 540f * side;
            var skin = half.AddComponent<SpriteRenderer>();
            skin.Sprite = SlicingArt.HalfDisc;
            skin.Size = new Vector2(BallRadius * 2f, BallRadius);
            skin.Color = SlicingArt.Skins[colour];
            // The offsets keep the flat edges of the three layers on one line. Skin spans -1.25 to
            // 1.25, flesh is 2.125 tall around -0.1875 and pit 0.75 tall around -0.875, so each
            // starts at -1.25. Change a height and its offset must change too.
            var flesh = Sprite(half, "Flesh", SlicingArt.HalfDisc, new Vector2(BallRadius * 1.7f, BallRadius * 0.85f), new Vector3(0f, -BallRadius * 0.075f, -0.01f));
            flesh.GetComponent<SpriteRenderer>()!.Color = SlicingArt.Flesh[colour];
            var pit = Sprite(half, "Pit", SlicingArt.HalfDisc, new Vector2(BallRadius * 0.6f, BallRadius * 0.3f), new Vector3(0f, -BallRadius * 0.35f, -0.02f));
            pit.GetComponent<SpriteRenderer>()!.Color = SlicingArt.Juice[colour].WithAlpha(0.55f);
        }
        var scatter = root.AddComponent<ScatterAndDestroy>();
        scatter.destroyChildren = true;
        scatter.delay = 1.6f;
        scatter.pushChildAmount = 900f;
        return root;
    }

    private static SceneObject BuildStreak(int kind)
    {
        var root = new SceneObject($"Slice-{kind}");
        if (_asleep) root.SetActive(false);
        // The normal stands across the cut, so a quarter turn is added to it. Kind 0 has normal
        // (1, 0), angle 0, and its streak stands at 90 degrees, a vertical cut.
        var n = CutNormal(kind);
        // The streak runs along the cut line, across the normal.
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(n.Y, n.X) + MathF.PI / 2f);
        var r = root.AddComponent<SpriteRenderer>();
        r.Sprite = SlicingArt.Streak;
        // 11.25 long against a ball 5 wide, so the streak sticks out on both sides.
        r.Size = new Vector2(BallRadius * 4.5f, 0.35f);
        r.Color = new Color(1f, 1f, 1f, 0.95f);
        // A little larger than the streak and set behind it by the positive z, so it shows as a
        // rim.
        var glow = Sprite(root, "Glow", SlicingArt.Streak, new Vector2(BallRadius * 5f, 0.9f), new Vector3(0, 0, 0.01f));
        glow.GetComponent<SpriteRenderer>()!.Color = new Color(0.6f, 0.95f, 1f, 0.35f);
        var fade = root.AddComponent<FadeAndRemove>();
        fade.duration = 0.25f;
        fade.grow = 1.15f;
        return root;
    }

    private static SceneObject BuildSplatter(int colour, int shape)
    {
        var root = new SceneObject($"Splatter-{colour}");
        if (_asleep) root.SetActive(false);
        var r = root.AddComponent<SpriteRenderer>();
        r.Sprite = SlicingArt.Splats[shape];
        // Later shapes are smaller: 6.5, 5.9, 5.3 and so on. The size would drop below zero from
        // shape 11.
        r.Size = new Vector2(6.5f - shape * 0.6f);
        r.Color = SlicingArt.Juice[colour].WithAlpha(0.8f);
        // Above the backdrop, which SlicingScenes puts at -10. The drops below get the same value,
        // so the whole stain lies in one layer.
        r.SortingOrder = -5;
        for (var i = 0; i < 4; i++)
        {
            // Steps of 1.7 radians take four drops roughly once around the stain, and adding the
            // shape number turns the ring, so shapes differ without a random draw.
            var a = i * 1.7f + shape;
            var drop = Sprite(root, "Drop", SlicingArt.Droplet, new Vector2(0.6f + (i % 2) * 0.4f), new Vector3(MathF.Cos(a) * 4.2f, MathF.Sin(a) * 4.2f, 0f));
            var dr = drop.GetComponent<SpriteRenderer>()!;
            dr.Color = SlicingArt.Juice[colour].WithAlpha(0.75f);
            dr.SortingOrder = -5;
        }
        root.AddComponent<SplatterFade>().timeBeforeFadeStarts = 2.5f;
        root.AddComponent<SplatterDropsFade>();
        return root;
    }

    private static SceneObject BuildBurst(int colour)
    {
        var root = new SceneObject($"Burst-{colour}");
        if (_asleep) root.SetActive(false);
        var p = root.AddComponent<ParticleBurst>();
        p.Count = 18;
        p.MinSpeed = 8f;
        p.MaxSpeed = 22f;
        p.MinLife = 0.35f;
        p.MaxLife = 0.7f;
        p.StartSize = 0.8f;
        p.EndSize = 0.1f;
        p.Gravity = 50f;
        p.StartColor = SlicingArt.Skins[colour];
        // Fully transparent at the end, while the size falls from 0.8 to 0.1, so particles thin
        // out instead of vanishing at once.
        p.EndColor = SlicingArt.Juice[colour].WithAlpha(0f);
        p.Sprite = SlicingArt.Droplet;
        root.AddComponent<RemoveWhenDone>();
        return root;
    }

    // ---- bombs --------------------------------------------------------------------------------------

    private static readonly Template BombGibs = new("BombGibs", _ => BuildBombGibs());
    /// <summary>
    /// The bomb's two effect builders do not look at _asleep: the prewarm methods cover only ball
    /// effects and streaks.
    /// </summary>
    private static readonly Template BombBlast = new("BombBlast", _ => BuildBombBlast());

    /// <summary>
    /// Laid out like a ball: body, collider and shading on a root that does not turn, and a Spin
    /// child that carries cap, fuse and spark round.
    /// </summary>
    private static SceneObject BuildBomb()
    {
        var bomb = new SceneObject("Bomb") { Tag = Tags.bombTag, Layer = SlicingLayers.Sliceable };
        bomb.SetActive(false);   // made asleep, like the balls: it wakes when thrown
        var rb = bomb.AddComponent<Rigidbody2D>();
        rb.Mass = 1f;
        rb.FixedRotation = true;
        bomb.AddComponent<CircleCollider2D>().Radius = BombRadius;
        Sprite(bomb, "Shell", SlicingArt.Bomb, new Vector2(BombRadius * 2f), Vector3.Zero);
        Sprite(bomb, "Band", SlicingArt.BombBand, new Vector2(BombRadius * 1.3f), new Vector3(0, 0, -0.01f));
        var spin = new SceneObject("Spin", bomb);
        spin.Transform.LocalPosition = new Vector3(0, 0, -0.02f);
        spin.AddComponent<RotateObject>().rotation = new Vector3(0, 0, 45f);
        Sprite(spin, "Cap", SlicingArt.FuseCap, new Vector2(BombRadius * 0.55f, BombRadius * 0.35f), new Vector3(0, BombRadius * 0.95f, 0));
        // The z of 0.005 puts the fuse behind the cap but still in front of the band, since Spin
        // itself is at -0.02.
        var fuse = Sprite(spin, "Fuse", SlicingArt.Fuse, new Vector2(BombRadius * 0.14f, BombRadius * 0.6f), new Vector3(BombRadius * 0.12f, BombRadius * 1.3f, 0.005f));
        fuse.Transform.LocalEulerAngles = new Vector3(0, 0, -20f);
        // Placed at the fuse's upper end: half its length, 0.3 radii, tilted 20 degrees from its
        // middle ends near (0.22, 1.58) radii. Move or tilt the fuse and this must follow.
        var tip = Sprite(spin, "Spark", SlicingArt.Glow, new Vector2(BombRadius * 0.35f), new Vector3(BombRadius * 0.24f, BombRadius * 1.6f, -0.01f));
        tip.AddComponent<Flicker>();
        var sparks = tip.AddComponent<ParticleBurst>();
        sparks.PlayOnStart = true;
        sparks.Count = 4;
        sparks.EmitPerSecond = 45f;
        sparks.MinSpeed = 3f;
        sparks.MaxSpeed = 9f;
        sparks.MinLife = 0.15f;
        sparks.MaxLife = 0.35f;
        sparks.StartSize = 0.45f;
        sparks.EndSize = 0.05f;
        sparks.Gravity = 10f;
        sparks.StartColor = Color.Hex("#FFF59D");
        sparks.EndColor = Color.Hex("#FF6F00").WithAlpha(0f);
        sparks.Sprite = SlicingArt.Spark;
        Sprite(bomb, "Shine", SlicingArt.Highlight, new Vector2(BombRadius * 0.5f, BombRadius * 0.32f), new Vector3(-BombRadius * 0.4f, BombRadius * 0.4f, -0.03f))
            .Transform.LocalEulerAngles = new Vector3(0, 0, 30f);
        var d = bomb.AddComponent<DestroyBomb>();
        d.gameOverBombGibs = BombGibs;
        d.gameOverBombParticleEffect = BombBlast;
        return bomb;
    }

    private static SceneObject BuildBombGibs()
    {
        var root = new SceneObject("BombGibs");
        for (var i = 0; i < 4; i++)
        {
            // The shards sit at 45, 135, 225 and 315 degrees, one unit from the middle.
            var a = MathF.PI / 4f + MathF.PI / 2f * i;
            var shard = new SceneObject("Shard", root) { Layer = SlicingLayers.Debris };
            shard.Transform.LocalPosition = new Vector3(MathF.Cos(a) * BombRadius * 0.5f, MathF.Sin(a) * BombRadius * 0.5f, 0f);
            // Taking off 45 leaves turns of 0, 90, 180 and 270 degrees, so one sprite, unturned in
            // the upper right quarter, serves all four.
            shard.Transform.LocalEulerAngles = new Vector3(0, 0, a * MathUtil.Rad2Deg - 45f);
            shard.AddComponent<Rigidbody2D>().Mass = 1f;
            shard.AddComponent<CircleCollider2D>().Radius = BombRadius * 0.4f;
            var r = shard.AddComponent<SpriteRenderer>();
            r.Sprite = SlicingArt.Shard;
            r.Size = new Vector2(BombRadius * 1.1f);
        }
        var scatter = root.AddComponent<ScatterAndDestroy>();
        scatter.destroyChildren = true;
        scatter.delay = 1.6f;
        // The shards have the same mass as the ball halves but a larger push than their 900.
        scatter.pushChildAmount = 1500f;
        scatter.destroySound = SlicingSounds.Boom;
        return root;
    }

    private static SceneObject BuildBombBlast()
    {
        var root = new SceneObject("BombBlast");
        var p = root.AddComponent<ParticleBurst>();
        p.Count = 60;
        p.MinSpeed = 12f;
        p.MaxSpeed = 45f;
        p.MinLife = 0.4f;
        p.MaxLife = 1.0f;
        p.StartSize = 1.6f;
        p.EndSize = 0.2f;
        p.Gravity = 20f;
        p.StartColor = Color.Hex("#FFF3E0");
        p.EndColor = Color.Hex("#FF6D00").WithAlpha(0f);
        p.Sprite = SlicingArt.Droplet;
        root.AddComponent<RemoveWhenDone>();
        var flash = new SceneObject("Flash");
        flash.Transform.Position = root.Transform.Position;
        var fr = flash.AddComponent<SpriteRenderer>();
        fr.Sprite = SlicingArt.Ring;
        fr.Size = new Vector2(8f);
        fr.Color = Color.Hex("#FFE0B2").WithAlpha(0.9f);
        // Keeps the flash's local placement, so it goes along when a copy's root is moved.
        flash.Transform.SetParent(root.Transform, worldPositionStays: false);
        // Motion.Reduce is read while a copy is being built, so a changed setting shows in blasts
        // built after it.
        var fade = flash.AddComponent<FadeAndRemove>();
        fade.duration = 0.45f;
        // With reduced motion the flash fades where it is instead of sweeping out over the screen.
        fade.grow = Motion.Reduce ? 1f : 5f;
        return root;
    }

    // ---- fader canvas ----------------------------------------------------------------------------------

    private static SceneObject BuildFaderCanvas()
    {
        // Sorted above the pause canvas, which SlicingScenes puts at 500, so a fade covers open
        // menus too.
        var canvas = Canvas.Create(ExitGame.FaderCanvasName, sortingOrder: 1000);
        var group = canvas.Object.AddComponent<CanvasGroup>();
        // The panel fills the screen even when nothing of it is visible. With this and
        // RaycastTarget off, presses still reach the buttons beneath it.
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var image = UIFactory.FullPanel(canvas.Object, "FaderImage", Color.Black);
        var img = image.GetComponent<Image>()!;
        img.RaycastTarget = false;
        image.AddComponent<FaderReferenceSetup>();
        return canvas.Object;
    }
}
