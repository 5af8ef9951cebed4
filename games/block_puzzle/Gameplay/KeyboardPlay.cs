using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Tweens;
using Vantiro.Engine.UI;

namespace BlockPuzzle;

/// <summary>
/// Play with the keys: Left and Right pick a tray shape, Up or Enter lifts it onto the board, the arrows move it
/// cell by cell, Enter drops it where it fits, Escape puts it back. Keys act only while the round's own screen is on
/// top (windows keep their keys), and never while the pointer holds a shape.
/// </summary>
public sealed class KeyboardPlay : Component
{
    public GamePlay? gamePlay;
    public BlockShapeSpawner? tray;

    /// <summary>The frame around the picked tray slot; shown once the keys are used.</summary>
    public SceneObject? slotMarker;

    public int selectedSlot = -1;
    public int cursorRow;
    public int cursorColumn;

    /// <summary>True while the keys hold a shape over the board.</summary>
    public bool holding;

    public static bool IsHolding(GamePlay g) => g.GetComponent<KeyboardPlay>() is { holding: true };

    private bool OurTurn =>
        gamePlay.IsAlive() && tray.IsAlive() && !gamePlay.IsRoundOver
        && StackManager.Instance.PeekWindow() is { } top && (top == gamePlay.Object || top.Name == "Help-Classic");

    protected override void OnUpdate()
    {
        if (holding && (!gamePlay.IsAlive() || !gamePlay.currentShape.IsAlive()))
        {
            holding = false;   // the shape went away under the keys (a new round)
        }
        if (holding && gamePlay!.IsRoundOver) PutBack();   // the round ended (time ran out) while a shape was up
        if (!OurTurn)
        {
            return;
        }
        if (!holding && gamePlay!.currentShape != null) return;   // the pointer has it
        var (dr, dc) = Input.GetKeyDown(Key.Left) ? (0, -1) : Input.GetKeyDown(Key.Right) ? (0, 1)
            : Input.GetKeyDown(Key.Up) ? (-1, 0) : Input.GetKeyDown(Key.Down) ? (1, 0) : (0, 0);
        var enter = Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space);
        if (holding)
        {
            if (dr != 0 || dc != 0) MoveTo(cursorRow + dr, cursorColumn + dc);
            else if (enter) Drop();
            return;
        }
        if (dc != 0) Pick(dc);
        else if (dr < 0 || enter) Lift();
        ShowMarker();
    }

    /// <summary>The occupied slots in order.</summary>
    private List<int> Occupied() =>
        Enumerable.Range(0, tray!.ShapeContainers.Length).Where(i => BlockShapeSpawner.ShapeIn(tray.ShapeContainers[i]) != null).ToList();

    private void Pick(int step)
    {
        var occupied = Occupied();
        if (occupied.Count == 0) return;
        var at = occupied.IndexOf(selectedSlot);
        selectedSlot = at < 0 ? occupied[step > 0 ? 0 : ^1] : occupied[(at + step + occupied.Count) % occupied.Count];
    }

    private void Lift()
    {
        var occupied = Occupied();
        if (occupied.Count == 0) return;
        if (!occupied.Contains(selectedSlot)) selectedSlot = occupied.LastOrDefault(i => i <= selectedSlot, occupied[0]);
        var shape = BlockShapeSpawner.ShapeIn(tray!.ShapeContainers[selectedSlot])!;
        if (shape.Cells is not { } cells) return;   // its cells are not built yet (it was dealt this frame)
        var g = gamePlay!;
        g.currentShape = shape;
        g.hittingBlock = null;
        Tweener.KillAll(shape.Object);
        shape.Transform.LocalScale = Vector3.One;
        AudioManager.Instance.PlaySound(g.blockSelectSound);
        if (g.isHelpOnScreen) g.GetComponent<InGameHelp>()?.StopHelp();
        holding = true;
        var (rows, columns) = Range(cells);
        MoveTo((rows.Min + rows.Max) / 2, (columns.Min + columns.Max) / 2);
    }

    /// <summary>The rows and columns the anchor may take so that every cell of the shape lies on the board.</summary>
    private ((int Min, int Max) Rows, (int Min, int Max) Columns) Range(IReadOnlyList<(int Row, int Column)> cells)
    {
        var board = gamePlay!.Board;
        var (ar, ac) = cells[0];
        var up = cells.Min(c => c.Row - ar);
        var down = cells.Max(c => c.Row - ar);
        var left = cells.Min(c => c.Column - ac);
        var right = cells.Max(c => c.Column - ac);
        return ((-up, board.Rows - 1 - down), (-left, board.Columns - 1 - right));
    }

    private void MoveTo(int row, int column)
    {
        var g = gamePlay!;
        var shape = g.currentShape!;
        var (rows, columns) = Range(shape.Cells!);
        cursorRow = Math.Clamp(row, rows.Min, Math.Max(rows.Min, rows.Max));
        cursorColumn = Math.Clamp(column, columns.Min, Math.Max(columns.Min, columns.Max));
        var cell = g.Board.Find(cursorRow, cursorColumn);
        var anchor = shape.firstBlock?.block;
        if (cell == null || !anchor.IsAlive()) return;
        // The shape lies exactly over the cells it would fill; the preview and the lit lines show under it.
        shape.Transform.Position += cell.Transform.Position - anchor.Transform.Position;
        g.hittingBlock = cell;
        var fits = g.CanPlaceShape(cell);
        var group = shape.Object.GetComponent<CanvasGroup>() ?? shape.Object.AddComponent<CanvasGroup>();
        group.Alpha = fits ? 0.9f : 0.45f;
    }

    private void Drop()
    {
        var g = gamePlay!;
        var at = g.Board.Find(cursorRow, cursorColumn);
        if (at != null && ScoreManager.Current is { } score) score.nextPopupAt = Camera.WorldToScreenPoint(at.Transform.Position);
        if (g.TryPlaceCurrentShape())
        {
            holding = false;
            return;
        }
        if (ScoreManager.Current is { } s) s.nextPopupAt = null;
        AudioManager.Instance.PlaySound(g.blockNotPlacedSound);   // no spot here: the shape stays up
    }

    /// <summary>Escape while a shape is held: it goes back to its slot. True when it took the key.</summary>
    public bool PutBack()
    {
        if (!holding || !gamePlay.IsAlive()) return false;
        holding = false;
        if (gamePlay.currentShape.IsAlive() && gamePlay.currentShape.Object.GetComponent<CanvasGroup>() is { } group) group.Alpha = 1f;
        gamePlay.ReturnCurrentShape();
        return true;
    }

    private void ShowMarker()
    {
        if (!slotMarker.IsAlive() || tray == null) return;
        // Only around a shape: a slot left empty by a drop shows nothing until the next key.
        var show = selectedSlot >= 0 && selectedSlot < tray.ShapeContainers.Length && !holding
            && BlockShapeSpawner.ShapeIn(tray.ShapeContainers[selectedSlot]) != null;
        if (slotMarker.ActiveSelf != show) slotMarker.SetActive(show);
        if (show) PlaceMarker(tray.ShapeContainers[selectedSlot]);
    }

    /// <summary>Space between the picked shape and its frame, in canvas pixels.</summary>
    public const float MarkerPadding = 20f;

    /// <summary>The frame never comes closer than this to the screen's edges.</summary>
    public const float MarkerMargin = 12f;

    /// <summary>
    /// Frames the slot's shape with some room around it, kept off the screen's edges: the outer slots sit close to
    /// them, and a frame of the slot's own size touched the edge.
    /// </summary>
    private void PlaceMarker(Transform slot)
    {
        var marker = slotMarker!;
        if (marker.RectTransform is not { } rt || rt.Parent is not { } parent) return;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        if (BlockShapeSpawner.ShapeIn(slot) is { } shape)
        {
            var blocks = shape.ShapeBlocks;
            for (var i = 0; i < blocks.Count; i++)
            {
                if (!blocks[i].block.IsAlive() || blocks[i].block.RectTransform is not { } b) continue;
                var (x, y, w, h) = b.Rect;
                var p = Camera.WorldToScreenPoint(b.TransformPoint(new Vector3(x, y, 0)));
                var q = Camera.WorldToScreenPoint(b.TransformPoint(new Vector3(x + w, y + h, 0)));
                min = Vector2.Min(min, Vector2.Min(p, q));
                max = Vector2.Max(max, Vector2.Max(p, q));
            }
        }
        if (min.X > max.X)
        {
            // No cells yet (dealt this frame): the slot's middle.
            min = max = Camera.WorldToScreenPoint(slot.Position);
        }
        var edge = new Vector2(MarkerMargin);
        var screen = new Vector2(Camera.CanvasWidth, Camera.CanvasHeight) - edge;
        min = Vector2.Clamp(min - new Vector2(MarkerPadding), edge, screen);
        max = Vector2.Clamp(max + new Vector2(MarkerPadding), edge, screen);
        // Screen corners into the frame's parent space (y flips between the two).
        var a = parent.InverseTransformPoint(Camera.ScreenToWorldPoint(min));
        var c = parent.InverseTransformPoint(Camera.ScreenToWorldPoint(max));
        var size = new Vector2(MathF.Abs(c.X - a.X), MathF.Abs(c.Y - a.Y));
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        marker.Transform.Position = Camera.ScreenToWorldPoint((min + max) / 2f);
    }

    // Follows the tray as it closes up after a drop.
    protected override void OnLateUpdate()
    {
        if (selectedSlot >= 0) ShowMarker();
    }
}
