/*
 * Builds the game-play screen in code, along with the templates for board cells, the board panel,
 * shapes and break effects. BuildGamePlay creates the whole object tree, adds the managers to its
 * root and connects them by setting their public fields, handing the board generator the cell and
 * panel templates and the tray's spawner the two shape lists. Cells, shapes, line flashes and tray
 * slots are laid out in the same unscaled units, and the board, flash layer and tray then get one
 * common scale, so their sizes have to change together. Siblings are added from back to front.
 */
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.UI;

namespace BlockPuzzle;

/// <summary>The game-play screen and the pieces it is built from: board cell, board panel, shapes, break effects.</summary>
internal static class GamePlayTemplates
{
    /// <summary>
    /// With CellSpace this gives a pitch of 110 from one cell to the next, so eight cells take 880,
    /// the side written out for the board and the flash layer in BuildGamePlay.
    /// </summary>
    public const int CellSize = 100;
    public const int CellSpace = 10;
    /// <summary>
    /// Shared by the board, the flash layer and the tray. A 100-unit cell shows at 75 and the 880
    /// board at 660; a different scale on one of the three would put shapes or flashes out of step
    /// with the cells.
    /// </summary>
    public const float BoardScale = 0.75f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>
    /// The builder must not run while the static fields are being set: it reads Explosions, which
    /// is declared further down and would still be null.
    /// </summary>
    public static readonly Template EmptyBlock = new("EmptyBlock", _ => BuildEmptyBlock());
    public static readonly Template BoardPanel = new("BoardPanel", _ => BuildPanel());
    /// <summary>
    /// Colours count from 1 but the array from 0, so colour c sits at index c - 1: "Explosion-1" is
    /// element 0 and "Explosion-7" is element 6.
    /// </summary>
    public static readonly Template[] Explosions = Enumerable.Range(1, 7).Select(c => new Template("Explosion-" + c, _ => BuildExplosion(c))).ToArray();

    /// <summary>
    /// One board cell: the empty-cell background at the back, then the picture with the counter
    /// inside it, then the line hint. The Block component gets the picture and the hint by
    /// reference, so both must exist before it is wired.
    /// </summary>
    private static SceneObject BuildEmptyBlock()
    {
        var cell = SceneObject.CreateUI("Block");
        cell.RectTransform.Place(Centre, Vector2.Zero, new Vector2(CellSize, CellSize));
        var back = cell.AddComponent<Image>();
        back.Sprite = GameArt.EmptyCell;
        back.RaycastTarget = false;
        var picture = SceneObject.CreateUI("Image", cell);
        picture.RectTransform.Stretch();
        var img = picture.AddComponent<Image>();
        // A new cell has no sprite and a clear colour, so only the background shows until
        // something fills the picture.
        img.Sprite = null;
        img.Color = Color.Clear;
        img.RaycastTarget = false;
        // The counter is a child of the picture, not of the cell, so hiding the picture object
        // would hide the number too.
        var counter = UIFactory.Label(picture, "Counter", "", 52, new Vector2(CellSize, CellSize), color: Color.White);
        counter.OutlineColor = Color.Black;
        counter.OutlineWidth = 4f;
        counter.Object.SetActive(false);
        var hint = SceneObject.CreateUI("LineHint", cell);
        hint.RectTransform.Stretch();
        var hintImage = hint.AddComponent<Image>();
        hintImage.Sprite = GameArt.LineHint;
        hintImage.RaycastTarget = false;
        hint.SetActive(false);
        var block = cell.AddComponent<Block>();
        block.blockImage = img;
        block.lineHint = hint;
        // The spread gives each cell its own collection, while the seven templates in it are
        // shared by all cells.
        block.explosion = [.. Explosions];
        return cell;
    }

    private static SceneObject BuildPanel()
    {
        // 110 * 8 + 100 = 980. At 0.95 that is 931, which still leaves about 25 on each side of
        // the 880 the cells take.
        var side = (CellSize + CellSpace) * 8 + 100; // a rim around the cells, also after the 0.95 scale
        var panel = SceneObject.CreateUI("BoardPanel");
        panel.RectTransform.Place(Centre, Vector2.Zero, new Vector2(side, side));
        var img = panel.AddComponent<Image>();
        img.Sprite = GameArt.BoardPanel;
        img.RaycastTarget = false;
        return panel;
    }

    private static SceneObject BuildExplosion(int colour)
    {
        var fx = new SceneObject("Explosion");
        var burst = fx.AddComponent<ParticleBurst>();
        var c = GameArt.ColourOf(colour);
        burst.Count = 14;
        burst.MinSpeed = 1f;
        burst.MaxSpeed = 3.2f;
        burst.MinLife = 0.3f;
        burst.MaxLife = 0.65f;
        burst.StartSize = 0.22f;
        burst.EndSize = 0.03f;
        burst.StartColor = c;
        // Fades to the same colour with zero alpha, so the hue stays the same while the particle
        // disappears.
        burst.EndColor = c.WithAlpha(0f);
        burst.Gravity = 6f;
        burst.Sprite = GameArt.CellSprite(colour);
        fx.AddComponent<AutoDestroy>();
        return fx;
    }

    /// <summary>A shape: a root with a see-through hit area and one "Block-row-column" cell per '#'.</summary>
    public static Template Shape(ShapeDefinition def) => new("Shape-" + def.BlockID, _ =>
    {
        var step = CellSize + CellSpace;
        var root = SceneObject.CreateUI("Shape-" + def.BlockID);
        var extent = new Vector2(def.Width * step, def.Height * step);
        // The larger value is taken for width and height separately, so small shapes keep a hit
        // area of at least 420 by 420. A shape 5 wide and 1 high has an extent of 550 by 110 and
        // gets 550 by 420.
        root.RectTransform.Place(Centre, Vector2.Zero, Vector2.Max(extent, new Vector2(420, 420)));
        var hit = root.AddComponent<Image>();
        hit.Color = Color.Clear;
        root.AddComponent<ShapeInfo>().ShapeID = def.BlockID;
        foreach (var (r, c) in def.Cells)
        {
            // Centres the columns on the root: a width of 3 gives x = -110, 0 and 110, and a width
            // of 2 gives -55 and 55.
            var x = (c - (def.Width - 1) / 2f) * step;
            // Rows count downwards while y grows upwards, so the row is subtracted: with a height
            // of 2, row 0 lies at 55 and row 1 at -55.
            var y = ((def.Height - 1) / 2f - r) * step;
            Look.Piece(root, "Block-" + r + "-" + c, GameArt.CellSprite(def.Colour), new Vector2(CellSize, CellSize), new Vector2(x, y));
        }
        return root;
    });

    /// <summary>
    /// Each entry carries the definition beside the template made from it, so the shape's cells can
    /// be read without building the shape.
    /// </summary>
    public static ShapeBlockList List(IReadOnlyList<ShapeDefinition> defs) => new()
    {
        ShapeBlocks = defs.Select(d => new ShapeBlockSpawn { BlockID = d.BlockID, spawnProbability = d.spawnProbability, shapeBlock = Shape(d), Definition = d }).ToList(),
    };

    /// <summary>
    /// Made on first use and then kept, so every game-play screen gets the same list object. A
    /// change made to its entries during one round would still be there in the next.
    /// </summary>
    private static readonly Lazy<ShapeBlockList> Basic = new(() => List(ShapeCatalogue.shapeBlockList));
    private static readonly Lazy<ShapeBlockList> Plus = new(() => List(ShapeCatalogue.shapeBlockList_Plus));

    /// <summary>
    /// Child order matters here: flashes and combo text come after the board to lie above it, and
    /// the slot marker comes before the tray to lie behind the shapes. Components that refer to
    /// each other are added first and wired once their targets exist.
    /// </summary>
    public static SceneObject BuildGamePlay()
    {
        var root = SceneObject.CreateUI("GamePlay");
        root.RectTransform.Stretch();
        var background = UIFactory.FullPanel(root, "Background", Color.White, GameArt.Screen).GetComponent<Image>()!;
        // The background fills the whole screen, so it is kept out of raycasts and does not catch
        // the pointer itself.
        background.RaycastTarget = false;

        root.AddComponent<GameProgressManager>();
        var generator = root.AddComponent<GameBoardGenerator>();
        var score = root.AddComponent<ScoreManager>();
        var ui = root.AddComponent<GamePlayUI>();

        // Top bar: best on the left, score in the middle, coins and pause on the right.
        var best = UIFactory.Column(root, "BestBox", 2, anchor: new Vector2(0, 1), offset: new Vector2(110, -60), theme: Look.Theme);
        Look.Label(best.Object, "BestLabel", "txt-best", Vantiro.Engine.UI.Theme.MinTextSize, GameArt.Dim, maxWidth: 200);
        score.highScore = Look.Label(best.Object, "BestScore", "", 38, GameArt.Accent, box: new Vector2(200, 50));
        var middle = UIFactory.Column(root, "ScoreBox", 0, anchor: Top, offset: new Vector2(0, -72), theme: Look.Theme);
        Look.Label(middle.Object, "ScoreLabel", "txt-score", 26, GameArt.Dim, maxWidth: 300);
        score.txtScore = Look.Label(middle.Object, "Score", "", 64, box: new Vector2(400, 76));
        var right = UIFactory.Row(root, "Corner", 16, anchor: new Vector2(1, 1), offset: new Vector2(-152, -60), theme: Look.Theme);
        // The coin balance opens the shop.
        var options = root.AddComponent<OptionPanel>();
        // The button has no text and a clear colour; what the player sees is the purse row inside
        // it, with the coin icon and the balance.
        var shop = UIFactory.Button(right.Object, "ShopButton", "", new Vector2(180, 72), color: Color.Clear, onClick: options.OnShopButtonPressed, theme: Look.Theme);
        var purse = UIFactory.Row(shop.Object, "Purse", 10, new Padding(10, 0), fill: true, theme: Look.Theme);
        purse.MainAlign = LayoutAlign.Start;
        Look.Image(purse.Object, "CoinIcon", GameArt.Coin, new Vector2(40, 40));
        var coins = root.AddComponent<CoinBalance>();
        coins.txtCoins = Look.Label(purse.Object, "Coins", "", 30, box: new Vector2(110, 40), align: TextAlign.Left);
        var pause = UIFactory.Button(right.Object, "PauseButton", "", new Vector2(84, 84), color: GameArt.PanelColor, onClick: () => ui.OnPauseButtonPressed(),
            sprite: GameArt.Button, theme: Look.Theme);
        // Two bars 14 wide, centred at -11 and 11, leave a gap of 8 between them.
        Look.Piece(pause.Object, "BarL", GameArt.Pause, new Vector2(14, 38), new Vector2(-11, 0));
        Look.Piece(pause.Object, "BarR", GameArt.Pause, new Vector2(14, 38), new Vector2(11, 0));

        // Timer bar (shown in the timer modes).
        var timerObject = SceneObject.CreateUI("Timer", root);
        // Hidden before the timer is added: it starts ticking the first time its object is active, which only the
        // timer modes' round start does. Added to a shown object it would tick (and end the round) in every mode.
        timerObject.SetActive(false);
        timerObject.RectTransform.Place(Top, new Vector2(0, -160), new Vector2(620, 26));
        Look.Image(timerObject, "Track", GameArt.Bar, new Vector2(620, 26), new Color(1, 1, 1, 0.12f));
        // Smaller than the track by 6 each way, which leaves a rim of 3 around the fill.
        var fill = Look.Image(timerObject, "Fill", GameArt.Bar, new Vector2(614, 20), GameArt.ColourOf(4));
        fill.FillMethod = FillMethod.Horizontal;
        var timer = timerObject.AddComponent<Timer>();
        timer.imageProgress = fill;

        // The board.
        var board = SceneObject.CreateUI("Game-Content", root);
        board.RectTransform.Place(Top, new Vector2(0, -525), new Vector2(880, 880));
        board.Transform.LocalScale = new Vector3(BoardScale, BoardScale, 1);
        generator.BoardContent = board;
        generator.emptyBlockTemplate = EmptyBlock;
        generator.blockPanel = BoardPanel;
        // The eight is also built into the 880 boxes, the panel's side and the 16 flash bars, so
        // another board size means changing all of them.
        generator.TotalRows = 8;
        generator.TotalColumns = 8;
        generator.blockSpace = CellSpace;

        // Above the board, laid exactly over it: the bars that sweep broken lines away and the combo's name.
        var show = root.AddComponent<LineBreakShow>();
        var flashLayer = SceneObject.CreateUI("LineFlashes", root);
        // Position, size and scale repeat the board's values above; move or resize both together,
        // or the flashes miss their lines.
        flashLayer.RectTransform.Place(Top, new Vector2(0, -525), new Vector2(880, 880));
        flashLayer.Transform.LocalScale = new Vector3(BoardScale, BoardScale, 1);
        // 8 rows + 8 columns = 16 bars, all hidden until needed.
        for (var i = 0; i < 16; i++)   // every row and column of the board at once
        {
            var bar = Look.Image(flashLayer, "Flash-" + i, GameArt.LineFlash, new Vector2(CellSize, CellSize));
            bar.Object.SetActive(false);
            show.flashes.Add(bar);
        }
        show.comboText = Look.Label(root, "Combo", "", 78, GameArt.Accent, box: new Vector2(640, 110));
        // Sits directly on the root, so the board's scale does not apply to it. At -470 it is 55
        // above the board's -525.
        show.comboText.RectTransform!.Place(Top, new Vector2(0, -470), new Vector2(640, 110));
        show.comboText.OutlineColor = new Color(0.25f, 0.1f, 0f, 0.85f);
        show.comboText.OutlineWidth = 5f;
        show.comboText.Object.SetActive(false);

        // The frame around the slot picked with the keys, behind the shapes.
        var marker = Look.Image(root, "SlotMarker", GameArt.SlotMarker, new Vector2(236, 236)).Object;
        marker.SetActive(false);

        // The tray of three slots, at the board's scale so a picked-up shape matches the cells.
        var tray = SceneObject.CreateUI("ShapeContainer", root);
        tray.RectTransform.Place(Top, new Vector2(0, -1012), new Vector2(960, 300));
        tray.Transform.LocalScale = new Vector3(BoardScale, BoardScale, 1);
        var slots = new Transform[3];
        for (var i = 0; i < 3; i++)
        {
            var slot = SceneObject.CreateUI("Slot-" + i, tray);
            // Slots 0, 1 and 2 lie at x = -320, 0 and 320, which fills the tray's width of 960.
            slot.RectTransform.Place(Centre, new Vector2((i - 1) * 320, 0), new Vector2(300, 300));
            slots[i] = slot.Transform;
        }
        var spawner = tray.AddComponent<BlockShapeSpawner>();
        spawner.ShapeContainers = slots;
        spawner.shapeBlockList = Basic.Value;
        spawner.shapeBlockList_Plus = Plus.Value;

        // Score pop-up and the game-over alert.
        var popup = SceneObject.CreateUI("ScorePopup", root);
        popup.RectTransform.Place(Centre, Vector2.Zero, new Vector2(300, 80));
        score.scoreAnimator = popup;
        score.txtAnimatedText = Look.Label(popup, "Text", "", 56, GameArt.Accent, box: new Vector2(300, 80));
        popup.SetActive(false);

        var alert = UIFactory.Panel(root, "Alert", new Vector2(620, 150), new Vector2(0, 120), sprite: GameArt.Window, color: Color.White);
        alert.GetComponent<Image>()!.RaycastTarget = false;
        ui.alertWindow = alert;
        ui.alertText = Look.Label(alert, "Reason", "", 46, GameArt.Accent, box: new Vector2(580, 120));
        alert.SetActive(false);

        // Added this late because it needs the timer, and KeyboardPlay below in turn needs this
        // component, the spawner and the marker.
        var gamePlay = root.AddComponent<GamePlay>();
        gamePlay.timeSlider = timer;
        gamePlay.MaxAllowedRescuePerGame = 1;

        var keys = root.AddComponent<KeyboardPlay>();
        keys.gamePlay = gamePlay;
        keys.tray = spawner;
        keys.slotMarker = marker;

        // With this component present, RemoveWindow hands the screen's removal to the animation
        // instead of destroying the object itself.
        var anim = root.AddComponent<PopupAnimation>();
        anim.AnimateOnDestroy = false;
        return root;
    }
}
