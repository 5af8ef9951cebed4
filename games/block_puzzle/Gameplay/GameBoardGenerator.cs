using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Physics;
using Vantiro.Engine.UI;

namespace BlockPuzzle;

/// <summary>Builds the board when a round starts, fresh or from the saved round of the current mode.</summary>
public sealed class GameBoardGenerator : Singleton<GameBoardGenerator>
{
    /// <summary>The physics layer of the board cells' colliders; the drag's point test looks at this layer only.</summary>
    public const int BoardCellLayer = 8;

    public int TotalRows = 8;
    public int TotalColumns = 8;
    public int blockSpace = 10;
    public SceneObject? BoardContent;
    public Template? emptyBlockTemplate;
    public Template? blockPanel;
    public int startPosx;
    public int startPosy;
    public int blockWidth;
    public int blockHeight;
    public PreviousSessionData? previousSessionData;

    protected override void OnStart()
    {
        previousSessionData = GetComponent<GameProgressManager>()?.GetPreviousSessionData();
    }

    public void GenerateBoard()
    {
        if (previousSessionData is { blockGridInfo.Count: > 0 } saved)
        {
            TotalRows = saved.blockGridInfo.Count;
            TotalColumns = saved.blockGridInfo[0].Split(',').Length;
        }

        var size = TemplateSize();
        blockWidth = (int)size.X;
        blockHeight = (int)size.Y;
        var layout = new BoardLayout(TotalRows, TotalColumns, blockWidth, blockHeight, blockSpace);
        startPosx = layout.StartX;
        startPosy = layout.StartY;

        if (blockPanel != null && BoardContent.IsAlive())
        {
            var panel = blockPanel.Instantiate(BoardContent);
            panel.Transform.LocalScale = new Vector3(0.95f, 0.95f, 0.95f);
            if (panel.Transform is RectTransform prt) prt.AnchoredPosition = Vector2.Zero;
            panel.Transform.LocalPosition = Vector3.Zero;
        }

        var grid = GamePlay.Instance.blockGrid;
        for (var r = 0; r < TotalRows; r++)
        {
            var row = new List<Block>(TotalColumns);
            for (var c = 0; c < TotalColumns; c++)
            {
                var cell = GenerateNewBlock(r, c);
                var (x, y) = layout.CellPosition(r, c);
                if (cell.Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(x, y);
                var block = cell.GetComponent<Block>() ?? cell.AddComponent<Block>();
                block.blockImage = cell.Transform.ChildCount > 0 ? cell.Transform.GetChild(0).Object.GetComponent<Image>() : null;
                block.rowID = r;
                block.columnID = c;
                row.Add(block);
            }
            grid.AddRange(row);
        }
        SetupPreviousSessionBoard();
    }

    private Vector2 TemplateSize()
    {
        if (emptyBlockTemplate == null) return new Vector2(100, 100);
        var probe = emptyBlockTemplate.Instantiate();
        var size = probe.Transform is RectTransform rt ? rt.Size : new Vector2(100, 100);
        Destroy(probe);
        return size;
    }

    public SceneObject GenerateNewBlock(int row, int column)
    {
        var cell = emptyBlockTemplate?.Instantiate(BoardContent) ?? SceneObject.CreateUI("Block", BoardContent);
        if (BoardContent.IsAlive() && cell.Transform.Parent != BoardContent.Transform) cell.Transform.SetParent(BoardContent.Transform, false);
        if (cell.Transform is RectTransform rt) rt.SetSize(blockWidth, blockHeight);
        cell.Transform.LocalScale = Vector3.One;
        cell.Transform.SetAsLastSibling();
        cell.Name = "Block-" + NumberText.Plain(row) + "-" + NumberText.Plain(column);
        // The collider covers the cell plus half the gap on each side, so the board has no dead strips between cells.
        cell.Layer = BoardCellLayer;
        var collider = cell.GetComponent<BoxCollider2D>() ?? cell.AddComponent<BoxCollider2D>();
        collider.FitToRect();
        collider.Size += new Vector2(blockSpace, blockSpace);
        return cell;
    }

    public void SetupPreviousSessionBoard()
    {
        var saved = previousSessionData;
        var mode = GameController.gameMode;
        if (saved != null)
        {
            var gamePlay = GamePlay.Instance;
            var board = gamePlay.Board;
            var rows = saved.GridIds();
            for (var i = 0; i < rows.Count; i++)
                for (var j = 0; j < rows[i].Length; j++)
                    if (rows[i][j] >= 0) board.Find(i, j)?.ConvertToFilledBlock(rows[i][j]);
            if (ModeRules.HasBombs(mode))
                foreach (var b in saved.placedBombInfo) board.Find(b.rowID, b.columnID)?.ConvertToBomb(b.bombCounter);
            ScoreManager.Instance.AddScore(saved.score, false);
            gamePlay.MoveCount = saved.movesCount;
            gamePlay.TotalRescueDone = saved.totalRescueDone;
            gamePlay.TotalFreeRescueDone = saved.totalFreeRescueDone;
            if (ModeRules.HasTimer(mode)) gamePlay.timeSlider?.SetTime(saved.remainingTime);
            // The restored round stays stored until a newer save replaces it or the round ends, so an app
            // killed after the restore brings it back again instead of losing it.
            return;
        }
        // Nothing usable was stored: drop whatever is there (a damaged entry) so it is not read again.
        GetComponent<GameProgressManager>()?.ClearProgress();
    }
}
