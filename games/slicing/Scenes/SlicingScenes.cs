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
        var theme = SlicingUi.Theme;
        var selector = new SceneObject("DojoSelector").AddComponent<UIDojoSelector>();

        // The hub button, the title and the menu button along the top; the background arrows at the sides of the
        // start balls; the hint along the bottom.
        var hud = SlicingUi.Canvas("MenuCanvas", 10);
        var screen = SlicingUi.Screen(hud, "MenuLayout", new Padding(24f, 12f, 24f, 20f));
        var top = SlicingUi.Bar(screen.Object, "TopBar", 120f);
        SlicingUi.Button(SlicingUi.Cell(top.Object, "TopLeft", LayoutAlign.Start).Object, "Hub", "Hub", parts.Exit.BackOnHome, theme.Secondary, new Vector2(130, 70));
        var titlePlate = SlicingUi.PlateRow(top.Object, "TitlePlate");
        SlicingUi.Label(titlePlate.Object, "Title", "Swipe & Slice", theme.TitleSize, SlicingArt.Gold);
        var mover = titlePlate.Object.AddComponent<AnimationCurveMover>();
        mover.destroyAfterMove = true;
        mover.moveSpeed = 1.4f;
        mover.slideFromDistance = new Vector3(-200f, 0f, 0f);
        SlicingUi.RoundButton(SlicingUi.Cell(top.Object, "TopRight", LayoutAlign.End).Object, "Settings", "II", parts.Menu.CallPauseAndMenu, 80f);
        UIFactory.Spacer(screen.Object);
        var sides = SlicingUi.Bar(screen.Object, "BackgroundRow", 84f);
        SlicingUi.RoundButton(sides.Object, "PreviousBackground", "<", selector.RunChangePrevious, 84f, theme.Secondary, 44);
        UIFactory.Spacer(sides.Object);
        SlicingUi.RoundButton(sides.Object, "NextBackground", ">", selector.RunChangeNext, 84f, theme.Secondary, 44);
        UIFactory.Spacer(screen.Object);
        SlicingUi.Label(SlicingUi.PlateRow(screen.Object, "HintPlate").Object, "Hint", "Swipe through a ball to play", 34);

        StartBall("Regular", 0, new Vector3(-hw * 0.32f, -1f, 0f), RegularSceneIndex,
            "Best " + GameVariables.RegularModeHighestScore.ToString(System.Globalization.CultureInfo.InvariantCulture));
        StartBall("Chill", 3, new Vector3(hw * 0.32f, -1f, 0f), ChillSceneIndex, "No bombs, no end");

        // The tutorial, shown once: it takes no clicks, any press dismisses it. It sits in the strip below the
        // start balls' notes (they end near y 540 of 720), covering only the hint it stands in for.
        var tutorialCanvas = SlicingUi.Canvas("TutorialCanvas", 20);
        var strip = SlicingUi.Screen(tutorialCanvas, "TutorialLayout", new Padding(0f, 0f, 0f, 12f), LayoutAlign.End);
        var card = UIFactory.Dialog(strip.Object, "Tutorial", 1000f, theme: theme);
        card.Padding = new Padding(20f, 14f);
        card.Spacing = 6f;
        card.Object.GetComponent<Image>()!.RaycastTarget = false;
        strip.FillCross = false;
        SlicingUi.Label(card.Object, "Line1", "Swipe through a ball to pick a mode", 28, SlicingArt.Gold);
        SlicingUi.Label(card.Object, "Line2", "Regular: slice balls, never slice a bomb — three missed balls end the game", 24, maxWidth: 960f);
        SlicingUi.Label(card.Object, "Line3", "Chill: no bombs, no end; points are not redeemed", 24, maxWidth: 960f);
        var tut = new SceneObject("TutorialControl").AddComponent<DeactivateTutorial>();
        tut.tutorialCavas = tutorialCanvas;
        tut.destroyTime = 8f;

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

        // HUD along the top: the score with its ball icon at the left; lives, the hub button and pause at the right.
        var theme = SlicingUi.Theme;
        var hud = SlicingUi.Canvas("HudCanvas", 10);
        var screen = SlicingUi.Screen(hud, "HudLayout", new Padding(20f, 14f));
        var top = SlicingUi.Bar(screen.Object, "TopBar", 84f);
        var scoreRow = SlicingUi.PlateRow(top.Object, "ScorePlate", 14f);
        var iconImage = SlicingUi.Image(scoreRow.Object, "BallTweenIcon", SlicingArt.Balls[0], new Vector2(64, 64));
        iconImage.Object.Tag = Tags.ballTweenIcon;
        SlicingUi.Pop(iconImage.Object, Tags.cutBallAnimTrigger, 1.35f, 0.25f);
        var scoreText = ScoreLabel(scoreRow.Object, "Score", "");
        scoreText.Object.AddComponent<ShowCutBallUI>().ScoreText = scoreText;
        Text? chillLabel = null;
        if (!regular)
        {
            chillLabel = ScoreLabel(scoreRow.Object, "ChillScore", "0");
            scoreText.Object.SetActive(false);
        }
        UIFactory.Spacer(top.Object);

        // A life still to lose is a hollow light cross; a lost one a solid red cross with a white rim, larger:
        // told apart by shape and brightness as well as colour, on a dark plate over any background.
        var blue = new SceneObject[3];
        var red = new SceneObject[3];
        if (regular)
        {
            var lives = SlicingUi.PlateRow(top.Object, "Lives", 12f);
            for (var i = 0; i < 3; i++)
            {
                var slot = SceneObject.CreateUI("Life" + i, lives.Object);
                slot.RectTransform.SizeDelta = new Vector2(60, 60);
                blue[i] = SlicingUi.Image(slot, "LifeX" + i, SlicingArt.LifeOutline, Vector2.Zero).Object;
                blue[i].RectTransform.Stretch(6f, 6f, 6f, 6f);
                red[i] = SlicingUi.Image(slot, "LostX" + i, SlicingArt.LifeRed, Vector2.Zero).Object;
                red[i].RectTransform.Stretch();
                blue[i].SetActive(false);
                red[i].SetActive(false);
            }
        }
        SlicingUi.Button(top.Object, "Exit", "Hub", parts.Exit.BackOnHome, theme.Secondary, new Vector2(110, 64), 28);
        SlicingUi.RoundButton(top.Object, "Pause", "II", parts.Menu.CallPauseAndMenu, 80f);

        // The combo display: a number, "COMBO" and "+2" that pop near the cut (the counter moves its first child there).
        var comboCanvas = SlicingUi.Canvas("ComboCanvasRoot", 12);
        var combo = UIFactory.Group(comboCanvas, "ComboDisplay");
        combo.Tag = Tags.comboCanvasTag;
        var group = combo.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Alpha = 0f;
        // Big enough to catch the eye in the middle of a salvo: about a fifth of the screen's height.
        var comboRect = UIFactory.Row(combo, "ComboRect", 0f, new Padding(16f, 10f), size: new Vector2(390, 250), theme: theme);
        SlicingUi.Pop(comboRect.Object, Tags.comboAnimStringToHash, 1.8f, 0.35f);
        var backdrop = SlicingUi.Image(comboRect.Object, "Backdrop", new Sprite("combo-backdrop", SpriteShape.RoundedRectangle) { Fill = Color.White, CornerRadius = 0.3f },
            Vector2.Zero, new Color(0.08f, 0.06f, 0.1f, 0.6f));
        backdrop.RectTransform!.Stretch();
        var count = UIFactory.Column(comboRect.Object, "Count", 0f, theme: theme);
        var number = SlicingUi.Label(count.Object, "ComboNumber", "3", 132, SlicingArt.Gold, new Vector2(240, 160));
        number.Object.Tag = Tags.comboNumTag;
        number.OutlineColor = new Color(0.25f, 0.12f, 0f, 0.9f);
        number.OutlineWidth = 4f;
        SlicingUi.Label(count.Object, "ComboWord", "COMBO", 48, box: new Vector2(240, 60));
        var bonus = UIFactory.Column(comboRect.Object, "BonusColumn", 0f, new Padding(0f, 0f, 0f, 90f), theme: theme);
        SlicingUi.Label(bonus.Object, "Bonus", "+2", 66, Color.Hex("#7CFC9A"), new Vector2(110, 80));
        var comboCounter = combo.AddComponent<BallDestroyCombo>();
        comboCounter.comboAmountOfTime = 0.5f;
        comboCounter.comboSound = SlicingSounds.Combo;

        // Round start and the chill hint, over the play field.
        var panels = SlicingUi.Canvas("PanelCanvas", 14);
        Text? chillHint = null;
        Image? chillHintPlate = null;
        if (regular)
        {
            var middle = UIFactory.Column(panels, "GoLayout", fill: true, theme: theme);
            var go = SlicingUi.Label(middle.Object, "Go", "GO!", 150, box: new Vector2(500, 180));
            go.OutlineColor = SlicingArt.Gold;
            go.OutlineWidth = 6f;
            var fade = go.Object.AddComponent<GenericUIElementFade>();
            (fade.goTextImage, fade.fadeOutDelayTimeForGoText, fade.fadeOutSpeedForGoText, fade.fadeOutCompletedValueForGoText) = (go, 0.8f, 0.6f, 0f);
        }
        else
        {
            var below = SlicingUi.Screen(panels, "HintLayout", new Padding(0f, 112f, 0f, 0f));
            below.FillCross = false;
            var plate = SlicingUi.PlateRow(below.Object, "ChillHintPlate");
            chillHintPlate = plate.Object.GetComponent<Image>();
            chillHint = SlicingUi.Label(plate.Object, "ChillHint", "Chill — no bombs, no end. Points are not redeemed.", 36, SlicingArt.Gold);
        }

        // Game over in the middle of the strip left of the end-of-game menu (which slides into the middle of the
        // screen); the redeem answer as a card at the bottom of that strip, growing upwards with its text.
        var overCanvas = SlicingUi.Canvas("GameOverCanvas", 520);
        var overLayout = UIFactory.Row(overCanvas, "GameOverLayout", 0f, new Padding(25f, 24f), fill: true, theme: theme);
        overLayout.MainAlign = LayoutAlign.Start;
        var strip = SceneObject.CreateUI("GameOverStrip", overLayout.Object);
        strip.RectTransform.SizeDelta = new Vector2(340, 672);
        var over = UIFactory.Dialog(UIFactory.Column(strip, "Middle", fill: true, theme: theme).Object, "GameOverPanel", 340f, theme: theme);
        over.Spacing = 18f;
        over.Padding = new Padding(20f, 34f);
        over.Object.GetComponent<Image>()!.RaycastTarget = false;
        SlicingUi.Label(over.Object, "Title", "Game over", 48, Color.Hex("#FF6B6B"));
        var overScore = SlicingUi.Label(over.Object, "Score", "Score 0", 40);
        var overBest = SlicingUi.Label(over.Object, "Best", "Best 0", 30, SlicingArt.Gold, maxWidth: 300f);
        var foot = UIFactory.Column(strip, "Bottom", fill: true, theme: theme);
        foot.MainAlign = LayoutAlign.End;
        var redeem = UIFactory.Dialog(foot.Object, "RedeemPanel", 340f, theme: theme, maxHeight: 220f);
        redeem.Padding = new Padding(16f, 14f);
        redeem.Object.GetComponent<Image>()!.RaycastTarget = false;
        var redeemText = SlicingUi.Label(redeem.Object, "RedeemText", "", 26, maxWidth: 308f);
        redeemText.Object.GetComponent<AutoSize>()!.Max = new Vector2(308f, 192f);
        redeemText.MinFontSize = Theme.MinTextSize;   // a long answer shrinks to stay inside its card, never under the smallest size
        redeem.Object.SetActive(false);

        var holder = new SceneObject("GameController");
        holder.SetActive(false);
        var game = holder.AddComponent<GameController>();
        game.gameModes = mode;
        game.gameOverPanel = over.Object;
        game.blueXRegMode = regular ? blue : [];
        game.redXRegMode = regular ? red : [];
        game.regularModeText = regular ? scoreText : null;
        game.slicerGO = slicer.Object;
        game.waitForMenuAtEnd = 1.5f;
        game.RedeemPanel = redeem.Object;
        game.redeemText = redeemText;
        game.gameOverScoreText = overScore;
        game.gameOverBestText = overBest;
        holder.SetActive(true);

        if (!regular)
        {
            var driver = new SceneObject("ChillLauncherDriver").AddComponent<ChillLauncherDriver>();
            driver.chillScoreText = chillLabel;
            driver.hint = chillHint;
            driver.hintPlate = chillHintPlate;
        }
    }

    /// <summary>The HUD's score: its plate grows with the digits.</summary>
    private static Text ScoreLabel(SceneObject row, string name, string text)
    {
        var label = SlicingUi.Label(row, name, text, 52, align: TextAlign.Left);
        label.Object.GetComponent<AutoSize>()!.Min = new Vector2(40f, 64f);
        return label;
    }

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
