using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Audio;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Physics;
using Vantiro.Engine.UI;
using VantiroMain;

namespace DoridAvire;

/// <summary>
/// The game's scenes, built in code: its own menu (start balls for the two modes), the regular mode (three lives,
/// bombs, redeem) and the chill mode (no bombs, no end). The play area is seen by a camera of orthographic size 20,
/// so gravity (0, −100) gives arcs of about 1.5–2 s; positions follow the view's edges.
/// </summary>
public static class SlicingScenes
{
    public const string MenuSceneName = "4_Slicing_MenuScene";
    public const string RegularSceneName = "4_Slicing_RegularScene";
    public const string ChillSceneName = "4_Slicing_ChillScene";

    public const int MenuSceneIndex = BuildIndex.SlicingMenu;
    public const int RegularSceneIndex = BuildIndex.SlicingRegular;
    public const int ChillSceneIndex = BuildIndex.SlicingChill;

    /// <summary>
    /// Half the view's height in world units, so the view runs from y -20 to 20 on any screen and
    /// only its width varies. On a 16:9 canvas HalfWidth is 20 * 16 / 9, about 35.6.
    /// </summary>
    public const float CameraSize = 20f;

    /// <summary>Bottom launchers: place (share of the half width) and the sideways range of their throws.</summary>
    internal static readonly (float X, float Min, float Max)[] BottomLaunchers =
        [(-0.8f, 0.08f, 0.22f), (-0.48f, -0.04f, 0.16f), (-0.16f, -0.14f, 0.10f), (0.16f, -0.10f, 0.14f), (0.48f, -0.16f, 0.04f), (0.8f, -0.22f, -0.08f)];

    /// <summary>Seconds between salvos, and the spread of the single throws of one salvo.</summary>
    internal const float SalvoEvery = 5f, ThrowSpreadMin = 0.05f, ThrowSpreadMax = 1.4f;

    /// <summary>Chill salvos come closer together in time: the first ball is up within a second of entry.</summary>
    internal const float ChillThrowSpreadMax = 0.6f;

    /// <summary>The bomb level of the first mixed salvo: 0 throws no bomb, so the first bomb comes in the second mixed salvo at the earliest.</summary>
    internal const int StartingBombLevel = 0;

    /// <summary>Half the blade's cutting width, in world units.</summary>
    internal const float BladeRadius = 1.3f;

    /// <summary>Throw speeds of the bottom launchers: peaks between 40 % and 80 % of the view's height.</summary>
    internal const float ForceMin = 84f, ForceMax = 90f;

    /// <summary>Half the view's width in world units (the canvas in view decides it).</summary>
    public static float HalfWidth => CameraSize * Camera.CanvasWidth / Camera.CanvasHeight;

    public static void BuildMenuScene()
    {
        var parts = Common(inGame: false, showScore: false);
        var hw = HalfWidth;
        var selector = new SceneObject("DojoSelector").AddComponent<UIDojoSelector>();

        SlicingScreens.MenuHud(parts.Menu, parts.Exit, selector);

        StartBall("Regular", 0, new Vector3(-hw * 0.32f, -1f, 0f), RegularSceneIndex,
            "Best " + GameVariables.RegularModeHighestScore.ToString(System.Globalization.CultureInfo.InvariantCulture));
        StartBall("Chill", 3, new Vector3(hw * 0.32f, -1f, 0f), ChillSceneIndex, "No bombs, no end");

        SlicingScreens.Tutorial();

        Slicer();
        // Placed now, so the title's slide starts from where the layout puts it.
        Layout.Apply();
    }

    public static void BuildRegularScene() => BuildGameScene(GameModes.RegularGameMode);

    public static void BuildChillScene() => BuildGameScene(GameModes.ChillGameMode);

    private static void BuildGameScene(GameModes mode)
    {
        var regular = mode == GameModes.RegularGameMode;
        var parts = Common(inGame: true, showScore: regular);
        var hw = HalfWidth;
        new SceneObject("AdsCounter").AddComponent<AdsEvery60Secs>();

        // Pools: five ball colours and the bombs.
        var ballPools = new SceneObject("ColorBallPools") { Tag = Tags.BallPools };
        for (var c = 0; c < SlicingContent.Balls.Length; c++)
        {
            var pool = new SceneObject("Pool-" + SlicingArt.ColourNames[c], ballPools).AddComponent<ObjectPoolScript>();
            pool.pooledObject = SlicingContent.Balls[c];
        }
        // The effects a cut leaves, made ahead from one ball of each colour (its templates are the colour's).
        for (var c = 0; c < SlicingContent.Balls.Length; c++)
        {
            var sample = SlicingContent.Balls[c].Instantiate();
            SlicingContent.PrewarmEffects(sample.GetComponent<DestroyBall>()!);
            EngineObject.Destroy(sample);
        }
        SlicingContent.PrewarmStreaks();
        if (regular)
        {
            var bombPool = new SceneObject("BombPool", new SceneObject("OtherPools") { Tag = Tags.OtherPools }).AddComponent<ObjectPoolScript>();
            bombPool.pooledObject = SlicingContent.Bomb;
            bombPool.pooledAmount = 10;
        }

        // Launchers 3 units below the bottom edge, spread over the width, each throwing across towards the middle:
        // the arcs of one salvo cross rather than rise in columns, so a ball seldom flies in a bomb's track, and
        // every landing stays on screen.
        var bottom = -CameraSize - 3f;
        foreach (var (x, min, max) in BottomLaunchers)
            Launcher("BottomLauncher", Tags.bottomBallLaunchers, new Vector3(x * hw, bottom, 0f), 0f, min, max, ForceMin, ForceMax);
        Launcher("SideLauncherLeft", Tags.sideBallLaunchers, new Vector3(-0.45f * hw, bottom, 0f), -12f, -0.05f, 0.05f, 72f, 86f);
        Launcher("SideLauncherRight", Tags.sideBallLaunchers, new Vector3(0.45f * hw, bottom, 0f), 12f, -0.05f, 0.05f, 72f, 86f);

        var launch = new SceneObject("LaunchController").AddComponent<LauncherController>();
        (launch.timeBetweenLaunches, launch.minWaitTime, launch.maxWaitTime) = (SalvoEvery, ThrowSpreadMin, regular ? ThrowSpreadMax : ChillThrowSpreadMax);
        launch.BombSalvoAmount = StartingBombLevel;
        (launch.bottomLauncherSalvoAmount, launch.maximumSimultaneousBallLaunches, launch.resetBallLauncherAmount) = (2, 7, 3);
        launch.maxBombSalvoAmt = 3;

        // The boundary below the launchers catches what falls out, wide enough for balls that leave at the sides.
        var boundary = new SceneObject("DojoBoundary") { Layer = SlicingLayers.Boundary };
        boundary.Transform.Position = new Vector3(0f, bottom - SlicingContent.BallRadius - 6f, 0f);
        var box = boundary.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(hw * 2f + 50f, 8f);
        var dojo = boundary.AddComponent<DojoBoundaryController>();
        dojo.redXHeight = -CameraSize + 2.5f;
        dojo.ballMissedX = Enumerable.Range(0, 3).Select(i =>
        {
            var x = new SceneObject("MissedX" + i);
            x.Transform.Position = new Vector3(0, 0, -5f);
            var r = x.AddComponent<SpriteRenderer>();
            r.Sprite = SlicingArt.MissMark;
            r.Size = new Vector2(3.2f);
            x.AddComponent<DisableAfterDelay>().delay = 1.5f;
            x.SetActive(false);
            return x;
        }).ToArray();

        // Combo anchors on both sides, at three heights.
        foreach (var (x, y) in new[] { (-0.35f, 12f), (0.35f, 12f), (-0.35f, 2f), (0.35f, 2f), (-0.35f, -8f), (0.35f, -8f) })
            new SceneObject("ComboAnchor") { Tag = Tags.comboTextLocations }.Transform.Position = new Vector3(x * hw, y, 0f);

        var slicer = Slicer();

        var hud = SlicingScreens.GameHud(regular, parts.Menu, parts.Exit);
        SlicingScreens.ComboDisplay();
        var (chillHint, chillHintPlate) = SlicingScreens.RoundStart(regular);
        var end = SlicingScreens.GameOverPanels();

        var holder = new SceneObject("GameController");
        holder.SetActive(false);
        var game = holder.AddComponent<GameController>();
        game.gameModes = mode;
        game.gameOverPanel = end.Panel;
        game.blueXRegMode = regular ? hud.Lives : [];
        game.redXRegMode = regular ? hud.Lost : [];
        game.regularModeText = regular ? hud.Score : null;
        game.slicerGO = slicer.Object;
        game.waitForMenuAtEnd = 1.5f;
        game.RedeemPanel = end.RedeemPanel;
        game.redeemText = end.RedeemText;
        game.gameOverScoreText = end.Score;
        game.gameOverBestText = end.Best;
        holder.SetActive(true);

        if (!regular)
        {
            var driver = new SceneObject("ChillLauncherDriver").AddComponent<ChillLauncherDriver>();
            driver.chillScoreText = hud.ChillScore;
            driver.hint = chillHint;
            driver.hintPlate = chillHintPlate;
        }
    }

    /// <summary>
    /// Hands back only the two components that the scenes' HUD buttons call, so callers need not
    /// search for them.
    /// </summary>
    private sealed record CommonParts(SettingsAndPauseMenu Menu, ExitGame Exit);

    /// <summary>What every slicing scene has: camera with shake and fringe, scene entry, background, sounds, pause menu, exit dialog.</summary>
    private static CommonParts Common(bool inGame, bool showScore)
    {
        SlicingContent.Register();
        // Scene entry first: it turns the screen, so everything below is laid out for the canvas in view.
        new SceneObject("SceneEntry").AddComponent<FaderCaller>();

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        var material = SlicingContent.Background;
        camera.Background = material.mainTexture?.Clear ?? Color.Black;
        var shake = cam.AddComponent<SimpleCameraShake>();
        (shake.shakeDuration, shake.shakeMagnitude) = (0.5f, 0.5f);
        var fringe = cam.AddComponent<ChromaticAberration>();
        (fringe.minTime, fringe.duration, fringe.speedMulti) = (0f, 5f, 12f);

        var bg = new SceneObject("Background");
        bg.Transform.Position = new Vector3(0f, 0f, 60f);
        var backdrop = bg.AddComponent<BackdropRenderer>();
        backdrop.sharedMaterial = material;
        backdrop.SortingOrder = -10;
        bg.AddComponent<SelectDojoBackground>().bgToUse = Backgrounds.All;

        var sfx = new SceneObject("GameSfx") { Tag = Tags.GameSfxAudio }.AddComponent<AudioSource>();
        sfx.Volume = 0.8f;
        new SceneObject(SlicingAudio.OneShotSourceName).AddComponent<AudioSource>().Volume = 0.7f;

        var exitHolder = new SceneObject("ExitGame");
        var exit = SlicingUi.ExitDialog(exitHolder, inGame);
        var menuCanvas = SlicingUi.Canvas("PauseCanvas", 500);
        var menu = SlicingUi.PauseMenu(menuCanvas, inGame, showScore, exit);
        // Tab and the arrows move a ring over the buttons of whatever window is up; it shows from the first key.
        KeyboardNavigator.Create(SlicingUi.Theme.Focus).HideFocus();
        return new CommonParts(menu, exit);
    }

    /// <summary>
    /// Sets up one launch point. The degrees tilt the object about z, and the X range and force
    /// range are the spread within which a throw may vary. With a mass of 1 and gravity of 100, a
    /// launch speed of 78 to 90 would give a flight of 2v/g, about 1.6 to 1.8 seconds.
    /// </summary>
    private static void Launcher(string name, string tag, Vector3 at, float degrees, float minX, float maxX, float forceMin, float forceMax)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = at;
        o.Transform.LocalEulerAngles = new Vector3(0f, 0f, degrees);
        var l = o.AddComponent<BallLauncher>();
        (l.minXValue, l.maxXValue, l.forceMin, l.forceMax) = (minX, maxX, forceMin, forceMax);
        l.cannonThud = SlicingSounds.Thud;
    }

    /// <summary>
    /// The slicer: a kinematic body moved to the finger, its first child the blade (circle trigger and trail) with a
    /// chain of circle triggers that covers the blade's path since the last physics step. The blade and each link
    /// carry a kinematic body of their own, so moving them or switching them off never rebuilds a shape.
    /// </summary>
    private static JaskTouchSlicer Slicer()
    {
        var o = new SceneObject("Slicer");
        o.Transform.Position = new Vector3(0f, 0f, -10f);
        var rb = o.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        var blade = new SceneObject("Blade", o) { Layer = SlicingLayers.Blade };
        BladeCircle(blade);
        blade.AddComponent<BladeTrail>().HeadGlow = SlicingArt.Glow;
        blade.AddComponent<TrailRendererHelper>();
        var slicer = o.AddComponent<JaskTouchSlicer>();
        for (var i = 0; i < SweepLinks; i++)
        {
            var link = new SceneObject("Sweep" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), blade) { Layer = SlicingLayers.Blade };
            BladeCircle(link);
            slicer.sweepLinks.Add(link.Transform);
        }
        slicer.swordSlashSounds = SlicingSounds.Swishes;
        (slicer.emulateTouchesWithMouse, slicer.useColliderAndRaycast, slicer.maxQueueSize) = (true, true, 5);
        (slicer.minimumSliceDistanceForAudio, slicer.minimumTimeBetweenSwipes) = (3f, 0.15f);
        return slicer;
    }

    /// <summary>Links of the sweep chain: a path of up to this many blade radii per physics step is covered without gaps.</summary>
    private const int SweepLinks = 12;

    private static void BladeCircle(SceneObject o)
    {
        var body = o.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        var circle = o.AddComponent<CircleCollider2D>();
        circle.Radius = BladeRadius;
        circle.IsTrigger = true;
        o.AddComponent<BladeContact>();
    }

    private static void StartBall(string label, int colour, Vector3 at, int scene, string note)
    {
        var ball = SlicingContent.BuildBallBody("StartBall-" + label, colour, 3.5f, RigidbodyType2D.Kinematic);
        ball.Transform.Position = at;
        var chime = ball.AddComponent<AudioSource>();
        chime.Clip = SlicingSounds.Chime;
        // A dark plate under the name and the note keeps them readable over every background.
        var plate = new SceneObject("Plate", ball);
        plate.Transform.LocalPosition = new Vector3(0f, -6.3f, -0.05f);
        var plateRenderer = plate.AddComponent<SpriteRenderer>();
        plateRenderer.Sprite = SlicingUi.PlateSprite;
        plateRenderer.Color = SlicingUi.PlateColor;
        plateRenderer.Size = new Vector2(15f, 5.2f);
        var name = new SceneObject("Label", ball);
        name.Transform.LocalPosition = new Vector3(0f, -5.3f, -0.1f);
        var text = name.AddComponent<TextMesh>();
        text.Text = label;
        text.CharacterSize = 2.4f;
        text.Color = SlicingUi.Ink;
        var sub = new SceneObject("Note", ball);
        sub.Transform.LocalPosition = new Vector3(0f, -7.6f, -0.1f);
        var subText = sub.AddComponent<TextMesh>();
        subText.Text = note;
        subText.CharacterSize = 1.6f;
        subText.Color = SlicingArt.Gold;
        ball.GetComponentInChildren<RotateObject>()!.rotation = new Vector3(0f, 0f, 25f);
        var d = ball.AddComponent<DestroyBall>();
        d.inGameScene = false;
        d.sceneToLoadIfNot = scene;
        d.splatSounds = SlicingSounds.Splats;
        var all = SlicingContent.Balls[colour].Instantiate();
        // The start ball borrows a game ball's pieces and splatters; the borrowed ball itself is not needed.
        var donor = all.GetComponent<DestroyBall>()!;
        (d.gibsForVerticalCuts, d.gibsForHorizontalCuts, d.gibsFor1DiagonalCuts, d.gibsForDiagonalCuts) =
            (donor.gibsForVerticalCuts, donor.gibsForHorizontalCuts, donor.gibsFor1DiagonalCuts, donor.gibsForDiagonalCuts);
        (d.sliceForVerticalCuts, d.sliceForHorizontalCuts, d.sliceFor1DiagonalCuts, d.sliceForDiagonalCuts) =
            (donor.sliceForVerticalCuts, donor.sliceForHorizontalCuts, donor.sliceFor1DiagonalCuts, donor.sliceForDiagonalCuts);
        d.ballSplatterTemplates = donor.ballSplatterTemplates;
        d.ballExplosionParticleSystem = donor.ballExplosionParticleSystem;
        EngineObject.Destroy(all);
    }
}
