using System.Collections;
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Audio;
using Vantiro.Engine.Physics;
using Vantiro.Engine.Tweens;
using Vantiro.Engine.UI;
using VantiroMain;

namespace BlockPuzzle;

/// <summary>
/// The round controller: takes the pointer events of the tray's shapes, previews and places them, breaks full
/// lines, runs the bomb countdown and the rescue, and ends the round.
/// </summary>
public sealed partial class GamePlay : Singleton<GamePlay>, IPointerDownHandler, IBeginDragHandler, IDragHandler, IPointerUpHandler
{
    private static readonly NamedLog log = Log.For("BlockPuzzle");

    public List<Block> blockGrid = [];
    public ShapeInfo? currentShape;
    public Block? hittingBlock;
    public List<Block> highlightingBlocks = [];

    public AudioClip? blockPlaceSound = GameSounds.BlockPlace;
    public AudioClip? blockSelectSound = GameSounds.BlockSelect;
    public AudioClip? blockNotPlacedSound = GameSounds.BlockNotPlaced;
    public AudioClip? lineClear1 = GameSounds.LineClear1;
    public AudioClip? lineClear2 = GameSounds.LineClear2;
    public AudioClip? lineClear3 = GameSounds.LineClear3;
    public AudioClip? lineClear4 = GameSounds.LineClear4;

    public int MoveCount;
    public bool isHelpOnScreen;
    public int currentID;

    public int MaxAllowedRescuePerGame = 1;
    public int TotalRescueDone;
    public int TotalFreeRescueDone;
    public Sprite? BombSprite = GameArt.BombSprite;
    public Timer? timeSlider;

    public int RoundScore;
    public SceneObject? gameOverScreen;

    /// <summary>True once the round has ended (the game-over window is up); a running round can be saved until then.</summary>
    public bool IsRoundOver { get; private set; }

    public BoardCells<Block> Board
    {
        get
        {
            // Kept while the grid list and the board size stay: it is asked for on every drag frame.
            var gen = GameBoardGenerator.Current;
            int rows = gen?.TotalRows ?? 0, columns = gen?.TotalColumns ?? 0;
            if (_board == null || _boardGrid != blockGrid || _board.Rows != rows || _board.Columns != columns)
            {
                _board = new BoardCells<Block>(blockGrid, rows, columns);
                _boardGrid = blockGrid;
            }
            return _board;
        }
    }

    private BoardCells<Block>? _board;
    private List<Block>? _boardGrid;

    protected override void OnStart()
    {
        Time.TargetFrameRate = 60;
        GameBoardGenerator.Instance.GenerateBoard();
        highlightingBlocks = [];
        GameHub.Current.ShowBanner();
        GameHub.Current.LoadRewarded(); // ready by the time a rescue may want it
        if (ModeRules.HasTimer(GameController.gameMode) && timeSlider != null) timeSlider.Object.SetActive(true);
        CallLater(nameof(CheckForHelp), 0.5f);
    }

    // ---- pointer --------------------------------------------------------------------------

    public void OnPointerDown(PointerEvent e)
    {
        var hit = e.PressedObject;
        var shape = hit?.GetComponent<ShapeInfo>();
        if (shape == null || hit!.Transform.ChildCount == 0 || currentShape != null) return;
        currentShape = shape;
        hittingBlock = null; // a new pick-up checks its first cell afresh
        Tweener.KillAll(shape.Object);
        shape.Transform.LocalScale = Vector3.One;
        var w = e.WorldPosition;
        shape.Transform.LocalPosition = new Vector3(w.X, w.Y, 0);
        AudioManager.Instance.PlaySound(blockSelectSound);
        if (isHelpOnScreen) GetComponent<InGameHelp>()?.StopHelp();
    }

    public void OnBeginDrag(PointerEvent e)
    {
        if (!currentShape.IsAlive()) return;
        var w = e.WorldPosition;
        currentShape.Transform.LocalPosition = new Vector3(w.X, w.Y, currentShape.Transform.LocalPosition.Z);
    }

    public void OnDrag(PointerEvent e)
    {
        if (!currentShape.IsAlive()) return;
        var w = e.WorldPosition;
        currentShape.Transform.Position = new Vector3(w.X, w.Y + 1f, 0);
        var anchor = currentShape.firstBlock?.block;
        if (!anchor.IsAlive()) return;
        var cell = CellAt(anchor.Transform.Position);
        if (cell != null)
        {
            if (cell != hittingBlock)
            {
                hittingBlock = cell;
                CanPlaceShape(cell);
            }
        }
        else
        {
            StopHighlighting();
        }
    }

    private static readonly int BoardCellMask = Physics2D.MaskOf(GameBoardGenerator.BoardCellLayer);

    /// <summary>
    /// The board cell under a world point: a ray of length 1 with no direction (a point test) against the board
    /// cells' colliders. Only the board layer is asked, so the held shape's own cells are never found.
    /// </summary>
    public Block? CellAt(Vector3 world)
    {
        var hit = Physics2D.RayCast(new Vector2(world.X, world.Y), Vector2.Zero, 1f, BoardCellMask);
        return hit?.Collider.Object.GetComponent<Block>() is { } cell && blockGrid.Contains(cell) ? cell : null;
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (!currentShape.IsAlive())
        {
            currentShape = null;
            return;
        }
        if (KeyboardPlay.IsHolding(this)) return;   // the keys hold this shape, not the pointer
        if (!TryPlaceCurrentShape()) ReturnCurrentShape();
    }

    /// <summary>Places the held shape on the previewed cells; false (nothing changes) when there is no valid spot.</summary>
    public bool TryPlaceCurrentShape()
    {
        // A bomb may have landed on a previewed cell since the check; the drop only counts on cells still empty.
        if (!currentShape.IsAlive() || highlightingBlocks.Count == 0 || highlightingBlocks.Any(b => b.isFilled)) return false;
        SetImageToPlacingBlocks();
        StopLineHints();
        // The check reads this move's cells from its own copy: the next shape may be picked up and previewed
        // before it runs, which empties highlightingBlocks.
        placedMoves.Enqueue(highlightingBlocks.ToList());
        BlockShapeSpawner.Instance.ReturnShape(currentShape);
        currentShape = null;
        MoveCount++;
        CallLater(nameof(CheckBoardStatus), 0.1f);
        return true;
    }

    private readonly Queue<List<Block>> placedMoves = new();

    /// <summary>A failed drop: the held shape flies back to its slot at its tray size.</summary>
    public void ReturnCurrentShape()
    {
        StopHighlighting();
        if (currentShape.IsAlive())
        {
            Tweener.LocalMove(currentShape.Transform, Vector3.Zero, 0.5f);
            Tweener.Scale(currentShape.Transform, currentShape.trayScale, 0.5f);
        }
        currentShape = null;
        AudioManager.Instance.PlaySound(blockNotPlacedSound);
    }

    // ---- preview and placement ---------------------------------------------------------------

    public bool CanPlaceShape(Block cell)
    {
        var keep = hittingBlock;
        StopHighlighting();
        hittingBlock = keep;
        var shape = currentShape;
        if (shape?.Cells is not { } cells) return false;
        // Straight into the kept lists: this runs each time a dragged shape's anchor enters a new cell.
        var board = Board;
        if (!board.TryLandingCells(cells, cell.rowID, cell.columnID, highlightingBlocks)) return false;
        SetHighLightImage();
        // The rows and columns this drop would break light up.
        board.LinesCompletedBy(highlightingBlocks, lineHintBlocks);
        foreach (var b in lineHintBlocks) b.SetLineHint(true);
        return true;
    }

    /// <summary>Cells lit because the previewed drop would complete their line.</summary>
    public readonly List<Block> lineHintBlocks = [];

    private void StopLineHints()
    {
        foreach (var b in lineHintBlocks) if (b.IsAlive()) b.SetLineHint(false);
        lineHintBlocks.Clear();
    }

    public void StopHighlighting()
    {
        foreach (var b in highlightingBlocks) if (b.IsAlive()) b.StopHighlighting();
        StopLineHints();
        hittingBlock = null;
        highlightingBlocks.Clear();
    }

    public void SetHighLightImage()
    {
        foreach (var b in highlightingBlocks) b.SetHighlightImage(currentShape?.blockImage);
    }

    public void SetImageToPlacingBlocks()
    {
        var shape = currentShape!;
        foreach (var b in highlightingBlocks) b.SetBlockImage(shape.blockImage, shape.ShapeID);
        currentID = (NumberText.TryParseInt(shape.blockImage?.Name, out var colour) ? colour : 1) - 1;
        AudioManager.Instance.PlaySound(blockPlaceSound);
    }

    public void CheckBoardStatus()
    {
        var placed = placedMoves.Count > 0 ? placedMoves.Dequeue() : highlightingBlocks.ToList();
        var n = placed.Count;
        // A newer preview (the next shape already held over the board) stays.
        if (highlightingBlocks.SequenceEqual(placed)) highlightingBlocks.Clear();
        var (rows, columns) = Board.CompletedLines(placed);
        if (rows.Count + columns.Count > 0)
        {
            StartSequence(BreakAllCompletedLines(rows, columns, n));
        }
        else
        {
            BlockShapeSpawner.Instance.FillShapeContainer();
            ScoreManager.Instance.AddScore(n, true);
        }
        if (ModeRules.HasBombs(GameController.gameMode)) CallLater(nameof(UpdateBlockCount), 0.5f);
    }

    public List<Block>? GetEntireRow(int row) => Board.GetEntireRow(row);

    public List<Block>? GetEntireColumn(int column) => Board.GetEntireColumn(column);

    public IEnumerator BreakAllCompletedLines(List<List<Block>> rows, List<List<Block>> columns, int placedCount)
    {
        var lines = rows.Count + columns.Count;
        var sound = ScoreRules.LineClearSound(lines) switch { 1 => lineClear1, 2 => lineClear2, 3 => lineClear3, _ => lineClear4 };
        AudioManager.Instance.PlaySound(sound);
        ScoreManager.Instance.AddScore(ScoreRules.LineClearScore(lines, placedCount), true);
        GetComponent<LineBreakShow>()?.Show(rows, columns);
        yield return null;
        foreach (var row in rows) StartSequence(BreakThisLine(row));
        if (rows.Count > 0) yield return Wait.Seconds(0.1f);
        foreach (var column in columns) StartSequence(BreakThisLine(column));
        BlockShapeSpawner.Instance.FillShapeContainer();
        if (ModeRules.HasTimer(GameController.gameMode)) timeSlider?.AddSeconds(ScoreRules.TimeBonus(lines));
    }

    public IEnumerator BreakThisLine(List<Block> line)
    {
        foreach (var cell in line)
        {
            if (cell.IsAlive()) cell.ClearBlock(currentID);
            yield return Wait.Seconds(0.02f);
        }
    }

    public bool CheckShapeCanPlace(Block cell, ShapeInfo? shape) => Board.CheckShapeCanPlace(cell, shape?.Cells);

    public bool CanExistingBlocksPlaced(List<ShapeInfo> shapes) =>
        Board.CanExistingBlocksPlaced(shapes.Select(s => s.Cells).ToList());
}
