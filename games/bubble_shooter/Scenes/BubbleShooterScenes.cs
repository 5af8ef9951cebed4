/*
 * Builds the home, level map and game scenes in code and stores the parts in the controllers'
 * fields. Each scene builder calls Common first, then makes its controller before the buttons,
 * since the buttons take the controller's methods as handlers. Dialogs and menus are built in full
 * ahead of time, so a controller only has to switch them on. BuildGameScene lays out the world and
 * leaves the canvases to BuildHud. Texts and animation states are only prepared here; RoundSignals
 * and RedeemFlow later drive some of them through the stored references and by state name.
 */
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Physics;
using Vantiro.Engine.UI;

namespace BubbleShooter;

/// <summary>The game's scenes, built in code.</summary>
public static class BubbleShooterScenes
{
    public const string HomeSceneName = "2_BubbleShooter_HomeScene";
    public const string GameSceneName = "2_BubbleShooter_GameScene";
    public const string LevelMapSceneName = "2_BubbleShooter_LevelMapScene";

    /// <summary>
    /// Sets up what the three scenes share. Each builder runs it once, before anything else, so the
    /// base manager and the UI event dispatcher are there before the first canvas or button.
    /// </summary>
    private static void Common()
    {
        Time.TargetFrameRate = 60;
        new SceneObject("BaseManager").AddComponent<BaseManager>();
        new SceneObject("EventSystem").AddComponent<UIEventDispatcher>();
    }

    // ---------------------------------------------------------------- home
    public static void BuildHomeScene()
    {
        Common();
        var cam = SceneParts.MainCamera(BubbleArt.SkyBottom);
        var world = new SceneObject("World");
        SceneParts.Sprite(world, "Sky", new Sprite("home-sky", SpriteShape.Rectangle) { Fill = BubbleArt.Sky, GradientBottom = BubbleArt.SkyBottom }, Vector3.Zero, new Vector2(7.4f, 13f), 0);
        SceneParts.Sprite(world, "Ground", BubbleArt.Ground, new Vector3(0, -5.6f, 0), new Vector2(8f, 2.4f), 1).Object.AddComponent<MultiResolution>();
        SceneParts.Tree(world, new Vector3(-2.6f, -3.6f, 0), 1.6f, 2);
        SceneParts.Tree(world, new Vector3(2.7f, -3.9f, 0), 1.3f, 2);
        // Clear of the title and the buttons, so no bubble sits under a text.
        (float X, float Y)[] spots = [(-3.0f, 5.6f), (-3.15f, 3.3f), (2.4f, 5.3f), (3.05f, 5.1f), (-3.05f, 1.6f), (-2.55f, 0.9f), (2.9f, 1.3f), (2.45f, -0.4f), (-2.9f, -1.4f), (3.0f, -2.2f)];
        for (var i = 0; i < spots.Length; i++)
        {
            // Colour ids run from 1 to 10, so the ten spots get one bubble of each; an eleventh
            // spot would start again at 1.
            var id = i % 10 + 1;
            var o = new SceneObject("Deco", world);
            o.Transform.Position = new Vector3(spots[i].X, spots[i].Y, 0);
            var b = o.AddComponent<Bubble>();
            b.SortingBase = 3;
            b.SetBubbleColor(id, false);
            o.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1);
        }

        var canvas = Canvas.Create("HomeCanvas", 100).Object;
        // Added before the menu is built: the buttons below take its methods as handlers, and its
        // fields are filled as each part is made.
        var home = canvas.AddComponent<HomeScene>();
        var cloud = new Sprite("cloud", SpriteShape.Capsule) { Fill = new Color(1, 1, 1, 0.16f) };
        (float Y, float Speed, float W)[] clouds = [(-150, 14, 260), (-430, -9, 200), (-700, 11, 300)];
        foreach (var (y, speed, w) in clouds)
        {
            var c = SceneParts.Image(canvas, "Cloud", cloud, new Vector2(w, w * 0.32f));
            // One signed speed sets both the start and the drift: 14 starts at x = 280 with a
            // velocity of 56, while -9 starts at -180 and drifts the other way at -36.
            c.RectTransform!.Place(SceneParts.Top, new Vector2(speed * 20, y), c.RectTransform.Size);
            var px = c.Object.AddComponent<ParallaxScrolling>();
            px.Velocity = new Vector2(speed * 4, 0);
            px.HorizontalLimit = new Vector2(-520, 520);
        }
        // The back key quits the app, on a second press within two seconds as on the hub's menu.
        var quit = canvas.AddComponent<VantiroMain.QuitHandler>();
        var notice = SceneParts.Image(canvas, "PressAgainToQuit", BubbleArt.Panel, new Vector2(480, 80));
        notice.RectTransform!.Place(SceneParts.Bottom, new Vector2(0, 150), notice.RectTransform.Size);
        SceneParts.Label(notice.Object, "Text", VantiroMain.QuitHandler.NoticeText, 32, new Vector2(460, 64));
        // Hidden from the start; the quit handler gets the reference on the next line, so the
        // notice can be found while it is off.
        notice.Object.SetActive(false);
        quit.PressAgainToQuit = notice.Object;
        var loading = UIFactory.Column(canvas, "Loading", 30f, offset: new Vector2(0, -70), theme: BubbleArt.Theme).Object;
        SceneParts.Label(loading, "LoadingText", "Loading…", 40);
        var bar = SceneParts.Bar(loading, "LoadingBar", new Vector2(460, 34), 5f);
        // LoadingText is the whole column, not just its label, so switching it off takes the bar
        // away too.
        home.LoadingText = loading;
        home.LoadingBar = bar;

        var ui = UIFactory.Group(canvas, "UIs");
        var header = UIFactory.Column(ui, "Header", 24f, offset: new Vector2(0, -245), anchor: SceneParts.Top, theme: BubbleArt.Theme).Object;
        SceneParts.Label(header, "Title", "Bubble Squirrels", 76, color: BubbleArt.Accent);
        SceneParts.Label(header, "Subtitle", "Pop the bubbles, free the squirrels", 30);
        var menu = UIFactory.Column(ui, "Menu", 30f, offset: new Vector2(0, -95), theme: BubbleArt.Theme).Object;
        SceneParts.Button(menu, "LevelsButton", "LEVELS", new Vector2(360, 110), BubbleArt.Green, home.OpenLevelMap, font: 46);
        SceneParts.Button(menu, "EndlessButton", "ENDLESS", new Vector2(360, 110), BubbleArt.Blue, home.StartEndlessMode, font: 46);
        home.BestText = SceneParts.Label(menu, "Best", "", 28, new Vector2(500, 44));
        SceneParts.Button(menu, "OptionsButton", "Settings", new Vector2(260, 84), BubbleArt.Orange, home.ShowOptionMenu, font: 34);
        var back = SceneParts.Button(ui, "BackButton", "< Hub", new Vector2(170, 76), BubbleArt.Red, home.GotoLevelScene, 32);
        back.RectTransform!.Place(SceneParts.TopLeft, new Vector2(110, -70), back.RectTransform.Size);
        // The scene opens on the loading column. The title, the menu and the hub button hang under
        // this one group, so a single switch on UIs brings them all in.
        ui.SetActive(false);
        home.UIs = ui;
        // The home menu takes the keys too: Tab or the arrows move the ring, Enter presses.
        KeyboardNavigator.Create(BubbleArt.Theme.Focus).HideFocus();
        var gang = new SceneObject("Gang");
        // Each squirrel is placed through the body that Squirrel returns, because both share the
        // Gang root; moving the root would shift them together.
        BubbleArt.Squirrel(gang, 1.3f, 30).Transform.Position = new Vector3(-1.3f, -3.3f, 0);
        BubbleArt.Squirrel(gang, 1.0f, 30).Transform.Position = new Vector3(1.4f, -3.6f, 0);
        gang.SetActive(false);
        home.Gang = gang;
        home.OptionMenu = SceneParts.OptionMenu(canvas, home.HideOptionMenu);
        _ = cam;
    }

    // ---------------------------------------------------------------- map
    public static void BuildLevelMapScene()
    {
        Common();
        var cam = SceneParts.MainCamera(BubbleArt.SkyBottom);
        // The controller sits on the camera's object and is made before the map, so each part can
        // be stored in it as it is built.
        var controller = cam.Object.AddComponent<LevelSelectController>();
        var bg = new SceneObject("Background");
        SceneParts.Sprite(bg, "Sky", new Sprite("map-sky", SpriteShape.Rectangle) { Fill = Color.Hex("#7FC6E8"), GradientBottom = Color.Hex("#2A6E9E") }, new Vector3(0, 18, 0), new Vector2(7.4f, 50f), 0);
        controller.BackgroundContainer = bg;
        controller.MapCanvas = new SceneObject("MapCanvas");
        var map = controller.MapCanvas;
        // Ten sections of twelve make 120 levels; at three stars each that is the 360 in the star
        // counter's first text, so the two must change together. MapArt.SectionTints is read by
        // section and needs an entry for each.
        const int sections = 10, perSection = 12;
        var highlight = SceneParts.Sprite(map, "Selection", MapArt.Highlight, Vector3.Zero, new Vector2(1.05f, 1.05f), 14, BubbleArt.Accent).Object;
        highlight.SetActive(false);
        controller.Selection = highlight;
        for (var s = 0; s < sections; s++)
        {
            var section = new SceneObject("Section" + (s + 1), map);
            // A section's band reaches half a level step (a step is 76/119, about 0.64) beyond its
            // first and last level. Section 0 ends 11.5 steps above -4, at about 3.34, and section
            // 1 begins at the same 11.5 steps, so the bands meet. The extra 0.02 in the height
            // makes them overlap slightly, so no gap shows between them.
            var top = -4.0f + (s * perSection + perSection - 0.5f) * 76f / 119f;
            var bottom = -4.0f + (s * perSection - 0.5f) * 76f / 119f;
            SceneParts.Sprite(section, "Ground", MapArt.Section, new Vector3(0, (top + bottom) / 2, 1), new Vector2(7.2f, top - bottom + 0.02f), 1, MapArt.SectionTints[s]);
            var setup = section.AddComponent<BranchPairSetup>();
            for (var k = 0; k < perSection; k++)
            {
                // Levels count from 1 across all sections: s = 2 and k = 3 give level 28. The 119
                // steps between 120 levels span 76 units, so level 1 stands at y = -4 and level
                // 120 at y = 72.
                var i = s * perSection + k + 1;
                var y = -4.0f + (i - 1) * 76f / 119f;
                var x = MapX(i);
                // The path mark lies half way between a level and the one before it: the mean of
                // their x, and half a step (38/119) lower. Level 1 has no level before it, so it
                // gets no mark.
                if (i > 1) SceneParts.Sprite(section, "Path", BubbleArt.Path, new Vector3((x + MapX(i - 1)) / 2, y - 38f / 119f, 0.5f), new Vector2(0.28f, 0.2f), 2);
                var b = new SceneObject("Level", section);
                b.Transform.LocalPosition = new Vector3(x, y, 0);
                var select = b.AddComponent<SelectLevel>();
                // Sorting orders rise through the button: face 10, shackle 11, lock body and
                // number 12, stars 13. The selection highlight at 14 goes over them all, so a new
                // part needs an order that fits this stack.
                select.Face = SceneParts.Sprite(b, "Face", MapArt.LevelOpen, Vector3.Zero, new Vector2(0.8f, 0.8f), 10);
                var padlock = new SceneObject("Lock", b);
                SceneParts.Sprite(padlock, "Shackle", MapArt.Shackle, new Vector3(0, 0.09f, -0.05f), new Vector2(0.24f, 0.26f), 11);
                SceneParts.Sprite(padlock, "Body", MapArt.Lock, new Vector3(0, -0.06f, -0.1f), new Vector2(0.34f, 0.26f), 12);
                // The shackle and the body hang under one object, so the lock shows or hides with
                // a single switch on LockIcon.
                padlock.SetActive(false);
                select.LockIcon = padlock;
                var name = new SceneObject("MapName", b);
                name.Transform.LocalPosition = new Vector3(0, -0.02f, -0.1f);
                select.MapName = name.AddComponent<TextMesh>();
                select.MapName.CharacterSize = 0.36f;
                select.MapName.Color = MapArt.NumberInk;
                select.MapName.SortingOrder = 12;
                var stars = new SceneObject("StarContainer", b);
                stars.Transform.LocalPosition = new Vector3(0, -0.5f, -0.1f);
                // ToArray makes the three stars now, and once. Select alone is lazy: it would make
                // none until it was read, and new ones on each later pass.
                select.Stars = Enumerable.Range(0, 3).Select(j =>
                    SceneParts.Sprite(stars, "Star" + j, BubbleArt.StarOff, new Vector3((j - 1) * 0.26f, j == 1 ? -0.05f : 0, 0), new Vector2(0.26f, 0.26f), 13).Object).ToArray();
                select.StarContainer = stars;
                // The same button goes into its section's list and the controller's. Both loops
                // run upwards, so the controller's list is filled in level order, with level 28
                // added as the 28th.
                setup.ButtonList.Add(select);
                controller.Buttons.Add(select);
            }
        }
        // Squirrel returns the face, and Parent steps back to the icon's root. The MovingQueue
        // goes on that root, so the face is carried along with it.
        var icon = BubbleArt.Squirrel(new SceneObject("SquirrelIcon"), 0.7f, 30, "Face").Transform.Parent!.Object;
        icon.AddComponent<MovingQueue>();
        controller.SquirrelIcon = icon;

        var canvas = Canvas.Create("MapCanvasUI", 100).Object;
        var topBar = UIFactory.Row(canvas, "TopBar", 16f, new Padding(20, 0, 20, 0), new Vector2(700, 100), new Vector2(0, -60), SceneParts.Top, theme: BubbleArt.Theme);
        topBar.Object.AddComponent<Image>().Sprite = BubbleArt.Panel;
        SceneParts.Button(topBar.Object, "BackButton", "< Home", new Vector2(180, 72), BubbleArt.Red, controller.BackToHomeScene, 32);
        UIFactory.Spacer(topBar.Object);
        SceneParts.Label(topBar.Object, "Title", "Levels", 40, color: BubbleArt.Accent);
        UIFactory.Spacer(topBar.Object);
        SceneParts.Image(topBar.Object, "StarIcon", BubbleArt.StarOn, new Vector2(56, 56));
        controller.StarCounterDisplay = SceneParts.Label(topBar.Object, "StarCounter", "0/360", 38, new Vector2(150, 60));

        var (dialog, panel) = SceneParts.Window(canvas, "ConfirmPlayMenu", 560, "Level");
        controller.ConfirmPlayMenu = dialog;
        // The animator is looked up, not added: the window's panel has to come with one, or this
        // field stays null.
        controller.ConfirmPlayPopup = panel.Object.GetComponent<Animator>();
        controller.LevelText = SceneParts.Label(panel.Object, "LevelText", "01", 96, color: Color.White);
        var starRow = SceneParts.Row(panel.Object, "Stars", 20f);
        controller.HighestStars = Enumerable.Range(0, 3).Select(j => SceneParts.Image(starRow, "Star" + j, BubbleArt.StarOff, new Vector2(100, 100)).Object).ToArray();
        controller.HighScoreText = SceneParts.Label(panel.Object, "HighScore", "Best: 0", 34, new Vector2(400, 50));
        var buttons = SceneParts.Row(panel.Object, "Buttons");
        SceneParts.Button(buttons, "CloseButton", "Close", new Vector2(180, 96), BubbleArt.Red, controller.ClosePlayDialog, font: 34);
        controller.PlayButton = SceneParts.Button(buttons, "PlayButton", "PLAY", new Vector2(240, 96), BubbleArt.Green, controller.PlayGame, font: 44);

        var loadingCanvas = UIFactory.FullPanel(canvas, "LoadingCanvas", BubbleArt.SkyBottom);
        var loading = UIFactory.Column(loadingCanvas, "Loading", 30f, offset: new Vector2(0, -35), theme: BubbleArt.Theme).Object;
        SceneParts.Label(loading, "Text", "Loading map…", 40);
        var bar = SceneParts.Bar(loading, "LoadingBar", new Vector2(460, 34), 5f);
        controller.LoadingCanvas = loadingCanvas;
        controller.LoadingBar = bar;
        controller.FadeInScene = SceneParts.Fader(canvas);
        controller.FadeInScene.DefaultState = null;
        controller.FadeInScene.Object.GetComponent<CanvasGroup>();
        // The fader lies over the map's UI, so it starts fully transparent and with raycasts off.
        // An invisible cover that still took raycasts would swallow the presses meant for the
        // buttons.
        var fadeGroup = controller.FadeInScene.Object.AddComponent<CanvasGroup>();
        fadeGroup.Alpha = 0;
        fadeGroup.BlocksRaycasts = false;
    }

    /// <summary>Where each of the win menu's stars rests in its box (the stars fly in to it).</summary>
    public static Vector3 WinStarHome(int i) => new((i - 1) * 130, i == 1 ? 20 : 0, 0);

    /// <summary>
    /// The empty slots and the won stars are both placed through here, so a star lies exactly over
    /// its slot: x is -130, 0 or 130, with the middle one 20 higher.
    /// </summary>
    private static void PlaceStar(Image star, int i)
    {
        var home = WinStarHome(i);
        star.RectTransform!.AnchoredPosition = new Vector2(home.X, home.Y);
    }

    /// <summary>The map's path: a zigzag across the map, one unit sideways per level, so neighbours never overlap.</summary>
    public static float MapX(int level)
    {
        // The path repeats every ten levels. p from 0 to 5 climbs from -2.5 to 2.5 (levels 1 to
        // 6), then 6 to 9 comes back from 1.5 to -1.5, and level 11 is at -2.5 again. Levels start
        // at 1: a 0 would make p = -1, because the remainder keeps its sign, and give -3.5,
        // outside the path.
        var p = (level - 1) % 10;
        return p <= 5 ? -2.5f + p : 2.5f - (p - 5);
    }

    // ---------------------------------------------------------------- game
    public static void BuildGameScene()
    {
        Common();
        // Covers layers 0 to 31, the drop layer itself included, so dropped bubbles collide
        // neither with the board nor with each other.
        for (var l = 0; l < 32; l++) Physics2D.IgnoreLayerCollision(Bubble.DropLayer, l);
        var cam = SceneParts.MainCamera(BubbleArt.SkyBottom);
        cam.Object.AddComponent<MovingQueue>();

        var controllerObject = new SceneObject("GameplayController");
        var g = controllerObject.AddComponent<GameplayController>();
        var scene = new SceneObject("GameSceneController").AddComponent<GameSceneController>();
        // The two controllers are linked both ways before the rest is built, because the world
        // parts go into g and BuildHud needs both.
        g.sceneController = scene;
        scene.gameplay = g;

        var world = new SceneObject("World");
        SceneParts.Sprite(world, "Sky", new Sprite("game-sky", SpriteShape.Rectangle) { Fill = BubbleArt.Sky, GradientBottom = BubbleArt.SkyBottom }, new Vector3(0, 6, 2), new Vector2(7.4f, 26f), 0);
        // Centred between the two walls and 0.12 wider than the gap, so it shows 0.06 past each
        // wall. Taking the numbers from the wall constants keeps the picture in line with the play
        // area.
        SceneParts.Sprite(world, "Playfield", BubbleArt.Playfield, new Vector3((GameplayController.LeftWall + GameplayController.RightWall) / 2, 4.5f, 1),
            new Vector2(GameplayController.RightWall - GameplayController.LeftWall + 0.12f, 17f), 1);
        SceneParts.Sprite(world, "Ground", BubbleArt.Ground, new Vector3(0, -4.6f, 0.5f), new Vector2(7.6f, 1.6f), 2);
        // The ledge the rescued squirrels land on.
        SceneParts.Sprite(world, "Ledge", new Sprite("ledge", SpriteShape.RoundedRectangle) { Fill = Color.Hex("#5DB548"), GradientBottom = Color.Hex("#3C7F2E"), CornerRadius = 0.5f },
            new Vector3(-0.02f, -3.08f, 0.45f), new Vector2(GameplayController.RightWall - GameplayController.LeftWall - 0.1f, 0.1f), 3, new Color(1, 1, 1, 0.85f));
        SceneParts.Tree(world, new Vector3(-3.05f, -2.2f, 0), 1.0f, 3);
        SceneParts.Tree(world, new Vector3(3.0f, -1.4f, 0), 0.9f, 3);
        SceneParts.Tree(world, new Vector3(-3.0f, 1.6f, 0), 0.8f, 3);
        SceneParts.Tree(world, new Vector3(3.05f, 2.6f, 0), 0.85f, 3);
        // Drawn half a bubble radius under the board's bottom limit, from wall to wall. The 0.7
        // alpha is only a start: from the first warning on, RoundSignals sets the alpha each time
        // it updates.
        var danger = SceneParts.Sprite(world, "DangerLine", new Sprite("danger", SpriteShape.Rectangle) { Fill = Color.Hex("#FF4D4D") }, new Vector3(-0.02f, BoardCore.BottomLimit - Bubble.BUBBLE_RADIUS / 2, 0.4f),
            new Vector2(GameplayController.RightWall - GameplayController.LeftWall, 0.04f), 4, Color.Hex("#FF4D4D").WithAlpha(0.7f));
        // Switched off here. RoundSignals changes only the line's alpha, so switching the object
        // on is left to other code.
        danger.Object.SetActive(false);
        g.Signals.DangerLine = danger.Object;
        g.BoardParent = null;

        // The thrower and the bullets' places.
        var thrower = BubbleArt.Squirrel(new SceneObject("PlayerSquirrel"), 0.75f, 30, "Face").Transform.Parent!.Object;
        // This rest place is repeated as plain numbers in the Victory clip below, so the two must
        // be changed together.
        thrower.Transform.Position = new Vector3(0.95f, -4.05f, 0);
        var tail = SceneParts.Sprite(thrower, "Tail", BubbleArt.TailSprite, new Vector3(0.38f, 0.1f, 0.1f), new Vector2(0.7f, 0.3f), 29);
        tail.Transform.LocalEulerAngles = new Vector3(0, 0, 65);
        var throwAnim = thrower.AddComponent<Animator>();
        // Player-Throw squashes the squirrel to 1.15 by 0.88 at half time, is back at full shape
        // when it ends, and exits to Idle. Victory loops and sets the position outright, hopping
        // from y = -4.05 up to -3.75; if the rest place moved without it, the squirrel would jump
        // aside on winning.
        throwAnim.AddState("Idle", AnimationClip.Pulse("Idle", 2f, 0.02f))
            .AddState("Player-Throw", new AnimationClip("Player-Throw", 0.3f, false, (o, t) => o.Transform.LocalScale = new Vector3(1 + 0.15f * MathF.Sin(t * MathF.PI), 1 - 0.12f * MathF.Sin(t * MathF.PI), 1)), exitTo: "Idle")
            .AddState("Victory", new AnimationClip("Victory", 0.5f, true, (o, t) => o.Transform.LocalPosition = new Vector3(0.95f, -4.05f + 0.3f * MathF.Abs(MathF.Sin(t * MathF.PI)), 0)));
        throwAnim.DefaultState = "Idle";
        g.PlayerSquirrel = throwAnim;
        // The ring, the arrow and the arrow's start point all take their place from
        // LoadedPosition, so they stay together if it moves. The added 0.3 in z sets the ring
        // apart from the loaded bubble's own depth.
        SceneParts.Sprite(world, "LoadedRing", new Sprite("loaded-ring", SpriteShape.Ring) { Fill = new Color(1, 1, 1, 0.35f), InnerRatio = 0.85f }, g.LoadedPosition + new Vector3(0, 0, 0.3f), new Vector2(0.62f, 0.62f), 4);
        var remain = new SceneObject("BubbleRemainBoard");
        remain.Transform.Position = new Vector3(-1.9f, -4.1f, 0);
        SceneParts.Sprite(remain, "Back", new Sprite("remain-back", SpriteShape.RoundedRectangle) { Fill = new Color(0, 0, 0, 0.35f), CornerRadius = 0.4f }, Vector3.Zero, new Vector2(0.6f, 0.42f), 5);
        var remainText = new SceneObject("txtRemain", remain);
        remainText.Transform.LocalPosition = new Vector3(0, 0, -0.1f);
        g.txtRemain = remainText.AddComponent<TextMesh>();
        g.txtRemain.CharacterSize = 0.32f;
        g.txtRemain.SortingOrder = 6;
        // Sits on the same object as the count's text. RoundSignals writes its colour on each
        // update: red, blinking unless motion is reduced, at three bullets or fewer, and white
        // otherwise. Endless mode passes null for the count, which compares as false and so stays
        // white.
        g.Signals.RemainColour = remainText.AddComponent<MeshAnimationAdapter>();
        g.BubbleRemainBoard = remain;

        var arrowObject = new SceneObject("ShootArrow");
        g._shootArrow = arrowObject.AddComponent<ArrowController>();
        var start = new SceneObject("ArrowStart");
        start.Transform.Position = g.LoadedPosition;
        // The start point is an object of its own at the loaded bubble's place, not a child of the
        // arrow, so turning or moving the arrow leaves it where it is.
        g._shootArrow.startPoint = start;
        arrowObject.Transform.Position = g.LoadedPosition;

        // The rescued-squirrel counter (a world object in the HUD band, so faces fly to it). It rides on the camera,
        // so the opening pan does not carry it away from its count in the HUD.
        var counter = new SceneObject("SquirrelCounter");
        counter.Transform.Position = new Vector3(2.35f, 5.62f, -1);
        // At a tenth of world scale, sizes inside the counter are ten times larger: the 4.2 icon
        // is 0.42 world units and a flying face of 4 is 0.4. Distances measured in its local space
        // grow the same way, so a new scale would also change the flight value in
        // CreateSquirrelFace.
        counter.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1);
        counter.Transform.SetParent(cam.Transform, worldPositionStays: true);
        // Adding the component runs its OnCreate, which makes this counter the Instance that
        // flying faces look for.
        counter.AddComponent<SquirrelCounterController>();
        // Order 102 is one below the 103 of the flying faces, so an arriving face is drawn over
        // the icon.
        BubbleArt.Squirrel(counter, 4.2f, 102, "Icon");
        g.SquirrelCounter = counter;

        BuildHud(g, scene);
    }

    /// <summary>
    /// Fills both controllers: g gets the labels and images of the round, scene gets the menus and
    /// most of the buttons. The canvases are layered by their order: HUD 100, menus 110, fader 130
    /// and the redeem dialog 950, so a new canvas has to pick its place among these.
    /// </summary>
    private static void BuildHud(GameplayController g, GameSceneController scene)
    {
        var canvas = Canvas.Create("HUD", 100).Object;
        // Pause on the left, level, score and star bar in the middle, the rescued count on the right (its squirrel
        // is a world object just left of it, at the count's height).
        var bar = UIFactory.Row(canvas, "TopBar", 0f, new Padding(18, 0, 5, 0), new Vector2(720, 150), new Vector2(0, -75), SceneParts.Top, theme: BubbleArt.Theme).Object;
        bar.AddComponent<Image>().Sprite = new Sprite("topbar", SpriteShape.Rectangle) { Fill = Color.Hex("#1B3354").WithAlpha(0.92f), GradientBottom = Color.Hex("#10223A").WithAlpha(0.92f) };
        // The bar is only a backdrop. With its raycast target off, a press on an empty part of it
        // is not taken by the bar, while the pause button on it still works.
        bar.GetComponent<Image>()!.RaycastTarget = false;
        scene.PauseButton = SceneParts.Button(bar, "PauseButton", "II", new Vector2(84, 84), BubbleArt.Orange, scene.PauseGame, 38);
        UIFactory.Spacer(bar);
        var middle = UIFactory.Column(bar, "Middle", 4f, theme: BubbleArt.Theme).Object;
        g.txtLevelLabels.Add(SceneParts.Label(middle, "LevelLabel", "Level 1", 34, new Vector2(240, 40), BubbleArt.Accent));
        g.txtScore = SceneParts.Label(middle, "Score", "0", 44, new Vector2(300, 52));
        var starBar = SceneParts.Image(middle, "StarBar", BubbleArt.Bar, new Vector2(280, 26), new Color(0, 0, 0, 0.45f));
        // The fill is 266 wide inside a 280 bar, which leaves 7 at each end. It starts empty, and
        // the flags below are laid out over the same 266, so both numbers must change together.
        var fill = SceneParts.Image(starBar.Object, "StarRealBar", BubbleArt.Bar, new Vector2(266, 12.8f), BubbleArt.Accent);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        g.Starbar = fill;
        g.longStarBarSprite = BubbleArt.Bar;
        // Each target's star sits at its share of the bar.
        g.StarTargetFlags = Enumerable.Range(0, 3).Select(i =>
        {
            var f = SceneParts.Image(fill.Object, "Flag" + i, BubbleArt.StarOn, new Vector2(30, 30));
            // Anchored to the fill's left edge, the three flags start at thirds of its width:
            // about 88.7, 177.3 and 266. Their transforms are kept in StarTargetFlags, so they can
            // be moved later.
            f.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(266 * (i + 1) / 3f, 0), f.RectTransform.Size);
            return f.RectTransform!;
        }).ToArray();
        UIFactory.Spacer(bar);
        g.txtCounter = SceneParts.Label(bar, "SquirrelCount", "0/0", 38, new Vector2(130, 50));
        // Endless: the count of rescued squirrels stands alone, so it gets a caption under it.
        g.HUDBGEndless = UIFactory.Group(canvas, "HUDBGEndless");
        var caption = SceneParts.Label(g.HUDBGEndless, "RescuedCaption", "rescued", 24, new Vector2(130, 30));
        caption.RectTransform!.Place(SceneParts.TopRight, new Vector2(-70, -108), caption.RectTransform.Size);
        // Off by default, so the caption shows only once something turns the endless HUD on.
        g.HUDBGEndless.SetActive(false);
        g.SplitBar = UIFactory.Group(canvas, "SplitBar");
        g.SplitBar.SetActive(false);
        // Messages over the lower board: the combo, and the danger warning under it.
        var messages = UIFactory.Column(canvas, "Messages", 0f, offset: new Vector2(0, -147), theme: BubbleArt.Theme).Object;
        var combo = g.Signals.Combo = SceneParts.Label(messages, "Combo", "", 46, new Vector2(500, 56), BubbleArt.Accent);
        // Starts empty and stays active: RoundSignals writes the countdown into it and clears the
        // text again when the danger ends, so the label needs no switching on or off.
        g.Signals.Danger = SceneParts.Label(messages, "Danger", "", 44, new Vector2(600, 56), Color.Hex("#FF6B6B"));
        var comboAnim = combo.Object.AddComponent<Animator>();
        // RoundSignals.ShowCombo plays this state by the name "Pop", so renaming it here alone
        // would break the cheer.
        comboAnim.AddState("Pop", new AnimationClip("Pop", 0.9f, false, (o, t) =>
        {
            // The label grows from 0.6 to full size in the first fifth of the clip (0.6 + 2 × 0.2
            // = 1), holds, then fades over the last 0.3: at t = 0.85 the alpha is 0.5. It ends at
            // 0, so the label stays unseen after the clip.
            var s = t < 0.2f ? 0.6f + 2f * t : 1f;
            o.Transform.LocalScale = new Vector3(s, s, 1);
            (o.GetComponent<CanvasGroup>() ?? o.AddComponent<CanvasGroup>()).Alpha = t < 0.7f ? 1 : (1 - t) / 0.3f;
        })).AddState("Hidden", AnimationClip.FadeTo("Hidden", 0.01f, 0, 0));
        comboAnim.DefaultState = "Hidden";
        g.subTextRoot = UIFactory.Group(canvas, "SubTextRoot");

        var ready = SceneParts.Label(canvas, "ReadyGo", "Ready… Go!", 80, new Vector2(640, 120), BubbleArt.Accent);
        ready.RectTransform!.AnchoredPosition = new Vector2(0, 100);
        var readyAnim = ready.Object.AddComponent<Animator>();
        readyAnim.AddState("Hidden", AnimationClip.FadeTo("Hidden", 0.01f, 0, 0))
            .AddState("ReadyGoAppear", new AnimationClip("ReadyGoAppear", 1.4f, false, (o, t) =>
            {
                // The same shape as the combo's clip with other numbers: scale 0.4 to 1 by t =
                // 0.25 (0.4 + 2.4 × 0.25), full alpha until 0.75, then (1 - t) × 4, which starts
                // at 1 and so fades without a jump.
                var s = t < 0.25f ? 0.4f + 2.4f * t : 1f;
                o.Transform.LocalScale = new Vector3(s, s, 1);
                (o.GetComponent<CanvasGroup>() ?? o.AddComponent<CanvasGroup>()).Alpha = t < 0.75f ? 1 : (1 - t) * 4;
            }), exitTo: "Hidden");
        // The text is already set when the label is made, so the hidden state is what keeps it
        // from showing before ReadyGoAppear is played.
        readyAnim.DefaultState = "Hidden";
        g.ReadyGoText = readyAnim;

        var menus = Canvas.Create("Menus", 110).Object;
        // Pause: resume, settings, replay, home.
        var (pause, pausePanel) = SceneParts.Window(menus, "PauseMenu", 520, "Paused");
        var p = pausePanel.Object;
        // Resume calls the same PauseGame as the pause button in the HUD, so that method has to
        // serve both for stopping the round and for going on.
        SceneParts.Button(p, "Resume", "Resume", new Vector2(320, 90), BubbleArt.Green, scene.PauseGame);
        SceneParts.Button(p, "Settings", "Settings", new Vector2(320, 90), BubbleArt.Orange, scene.OpenSetting);
        // Replay, home and next buttons from the different menus are gathered in shared lists, so
        // the controller can treat all buttons of a kind alike. A button added to a menu should
        // join its list too.
        scene.ReplayButtons.Add(SceneParts.Button(p, "Replay", "Replay", new Vector2(320, 90), BubbleArt.Blue, scene.RestartLevel));
        scene.HomeButtons.Add(SceneParts.Button(p, "Home", "Home", new Vector2(320, 90), BubbleArt.Red, scene.GoToHomeScene));
        scene.PauseMenu = pause;
        scene.OptionMenu = SceneParts.OptionMenu(menus, scene.CloseSetting);

        // Win: stars, score, best, next / replay / home.
        var (win, winPanel) = SceneParts.Window(menus, "WinMenu", 600, "Level complete!");
        var w = winPanel.Object;
        // The stars fly in to their places in this box (WinStarHome), so they are placed, not listed.
        var starRow = UIFactory.Group(w, "Stars");
        starRow.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 150));
        // The middle star is larger, 130 against 110. Slots and stars both ask this function, so a
        // star covers its slot exactly.
        Vector2 StarSize(int i) => new(i == 1 ? 130 : 110, i == 1 ? 130 : 110);
        for (var i = 0; i < 3; i++) PlaceStar(SceneParts.Image(starRow, "Slot" + i, BubbleArt.StarOff, StarSize(i)), i);
        g.StarDisplay = Enumerable.Range(0, 3).Select(i =>
        {
            var s = SceneParts.Image(starRow, "Star" + i, BubbleArt.StarOn, StarSize(i));
            PlaceStar(s, i);
            // Each star waits hidden over its slot. The slots were made first and stay on, so a
            // star that was not won still shows as an empty place.
            s.Object.SetActive(false);
            return s.Object;
        }).ToArray();
        for (var i = 0; i < 8; i++)
        {
            // The sparks are children of the win panel, so they appear and disappear with the
            // window.
            var spark = SceneParts.Image(w, "StarParticle", BubbleArt.Spark, new Vector2(20, 20), BubbleArt.Accent.WithAlpha(0.8f)).Object;
            spark.AddComponent<LayoutItem>().Ignore = true;   // it falls where its physics takes it
            spark.AddComponent<StarParticle>();
        }
        g.txtWinScore = SceneParts.Label(w, "Score", "0", 64, new Vector2(500, 80), Color.White);
        g.txtWinHighScore = SceneParts.Label(w, "HighScore", "Best: 0", 32, new Vector2(500, 44));
        scene.PlayButtons.Add(SceneParts.Button(w, "Next", "Next", new Vector2(220, 90), BubbleArt.Green, scene.NextLevel));
        var winButtons = SceneParts.Row(w, "Buttons", 120f);
        scene.ReplayButtons.Add(SceneParts.Button(winButtons, "Replay", "Replay", new Vector2(170, 80), BubbleArt.Blue, scene.RestartLevel, font: 30));
        // Labelled Map, yet it calls the same GoToHomeScene as the Home buttons and joins the same
        // list.
        scene.HomeButtons.Add(SceneParts.Button(winButtons, "Home", "Map", new Vector2(170, 80), BubbleArt.Red, scene.GoToHomeScene, font: 30));
        scene.WinMenu = win;

        var (endless, endlessPanel) = SceneParts.Window(menus, "EndlessWinMenu", 600, "Level up!");
        var e = endlessPanel.Object;
        // The subtitle starts empty and belongs to scene, while the score under it belongs to g,
        // so two controllers fill this one window.
        scene.txtEndlessWinTitle = SceneParts.Label(e, "Subtitle", "", 34, new Vector2(540, 50));
        g.txtEndlessWinScore = SceneParts.Label(e, "Score", "0", 64, new Vector2(500, 80), Color.White);
        var endlessButtons = SceneParts.Row(e, "Buttons");
        scene.PlayButtons.Add(SceneParts.Button(endlessButtons, "Next", "Next", new Vector2(220, 90), BubbleArt.Green, scene.NextLevel));
        scene.HomeButtons.Add(SceneParts.Button(endlessButtons, "Home", "Home", new Vector2(220, 90), BubbleArt.Red, scene.GoToHomeScene));
        scene.EndlessWinMenu = endless;

        var (lose, losePanel) = SceneParts.Window(menus, "LoseMenu", 560, "Out of bubbles!");
        var l = losePanel.Object;
        SceneParts.Label(l, "Text", "The squirrels are still waiting.", 32, maxWidth: 480);
        var loseButtons = SceneParts.Row(l, "Buttons");
        // The lose menu offers only replay and home, and adds nothing to PlayButtons: there is no
        // next level to go to from here.
        scene.ReplayButtons.Add(SceneParts.Button(loseButtons, "Replay", "Replay", new Vector2(220, 90), BubbleArt.Blue, scene.RestartLevel));
        scene.HomeButtons.Add(SceneParts.Button(loseButtons, "Home", "Home", new Vector2(220, 90), BubbleArt.Red, scene.GoToHomeScene));
        scene.LoseMenu = lose;

        // The server's answer shows above everything, the interstitial of the same report included.
        var redeemCanvas = Canvas.Create("RedeemCanvas", 950).Object;
        // It covers the window it opens over with a tint of its own, so that window's title and buttons do not read as its own.
        var dialog = UIFactory.FullPanel(redeemCanvas, "gb_RedeemDialog", new Color(0.02f, 0.04f, 0.1f, 0.6f));
        var card = UIFactory.Dialog(dialog, "Card", 640, new Vector2(0, -400), theme: BubbleArt.Theme, color: Color.White);
        card.Padding = new Padding(20, 10, 20, 10);
        // RedeemFlow writes the answer into this label before it shows the dialog, so the text is
        // in place when the card appears.
        g.txt_redeemMesssage = SceneParts.Label(card.Object, "Message", "", 34, new Vector2(600, 150));
        g.txt_redeemMesssage.MinFontSize = Theme.MinTextSize;   // a long answer shrinks to stay inside its card, never below the readable size
        // Hidden until an answer comes. RedeemFlow switches the dialog on, stops game time for 2.5
        // s of real time, and then switches it off again.
        dialog.SetActive(false);
        g.gb_RedeemDialog = dialog;
        // On a canvas of its own at 130, so the fade covers both the HUD and the menus but stays
        // under the redeem dialog.
        scene.FadeObject = SceneParts.Fader(Canvas.Create("FaderCanvas", 130).Object);
    }
}
