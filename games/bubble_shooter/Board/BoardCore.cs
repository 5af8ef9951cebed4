using System.Numerics;
using Vantiro.Engine;

namespace BubbleShooter;

/// <summary>
/// The rules of a bubble board, level or endless: the staggered grid, links, contact and snapping of shot bubbles,
/// the processing pass (groups, bomb, colour copy, thunder, plasma, falls, frozen and changing bubbles), the
/// slide and the outcome after each pass. Plain data, so the board component and the level bot run the same code.
/// </summary>
public sealed partial class BoardCore
{
    /// <summary>
    /// Spacing of the grid: neighbouring columns and rows both lie one R apart, and a shifted row
    /// is moved by R / 2.
    /// </summary>
    public const float R = Bubble.BUBBLE_RADIUS;
    public const float BottomLimit = -1.0f;
    public const float DANGER_TIME = 10f;
    public const float PULL_DOWN_TIME = 0.2f;
    public const int MaxPushBackSteps = 500;
    /// <summary>
    /// One-in-N odds, tried by CreateBubbleRow in this order; a later one is drawn only when the
    /// earlier ones missed.
    /// </summary>
    public const int THUNDER_RATE = 300, PLASMA_RATE = 500, CHANGING_RATE = 100, IRON_RATE = 100, SQUIRREL_RATE = 200;

    public readonly bool Endless;
    public readonly IBoardHost Host;
    public readonly Rng Rng;
    public MapData mapData = new();

    /// <summary>
    /// Layout bubbles and new rows go to the end, landed shots to the front. Change it through
    /// AddToList and RemoveFromList, or _grid goes stale.
    /// </summary>
    public readonly List<BubbleCell> _bubbleList = new(256);
    public readonly List<BubbleCell> _nextProcessList = new(64);
    public readonly List<BubbleCell> _connectedList = new(64);
    public BubbleCell? _lastFlyingBubble;

    /// <summary>
    /// Asks for a pass in the next frame of play. It starts true, so the outcome is judged once
    /// before a shot has landed.
    /// </summary>
    public bool needUpdateBoard = true;
    public bool needUpdateMoving = true;
    public float lowestBubblePos, highestBubblePos;
    public int lowestBubbleY;
    public float movingspeed = 0.03f;
    public bool didFinishLoading;
    public int currentLoadState;
    public int bubbleCreatePerFrame = 9999;

    public int _bubbleEachRow = 8;
    public int _currentRowCount;
    public int bubbleTypes = 4;
    public int loadingRowsPerFrame = 1, initBubbleRow = 8;
    public float pullDownTime, moveBackTime;
    public bool onWarning;
    public float dangerTimer = DANGER_TIME;

    /// <summary>World position of the board object (the grid's origin).</summary>
    public Vector2 Position;

    /// <summary>Called whenever the board object moves, so its drawing can follow.</summary>
    public Action? Moved;

    /// <summary>A warning or error of the rules, for the log (the bot leaves it empty).</summary>
    public Action<string>? Report;

    private readonly Dictionary<long, BubbleCell> _grid = new(256);
    private readonly List<BubbleCell> _scratch = new(256);
    private readonly List<BubbleCell> _popped = new(64);
    /// <summary>
    /// Number of the latest search. A bubble counts as visited when its searchStamp equals it, so
    /// no marks need clearing between searches. Counting starts at 1, which leaves 0 free for "not
    /// visited".
    /// </summary>
    private int _stamp;
    /// <summary>
    /// Makes the next pass look for falling bubbles even when nothing is queued to pop.
    /// </summary>
    private bool _fallCheckPending;

    /// <summary>Questions about the board that change nothing (what is left, where a shot would land).</summary>
    public BoardQueries Query => _query ??= new BoardQueries(this);
    private BoardQueries? _query;

    public BoardCore(bool endless, IBoardHost host, Rng rng)
    {
        Endless = endless;
        Host = host;
        Rng = rng;
    }

    // ---- set-up -------------------------------------------------------------------------------------

    /// <summary>Level board: the layout is placed so its lowest row sits at the lower limit, the top row never below the top limit.</summary>
    public void InitLevel(MapData data, float templateX)
    {
        // The bubbles themselves come later, from UpdateLoadingMap. Lists and grid are not emptied
        // here, so the board must not hold bubbles yet.
        didFinishLoading = false;
        mapData = data;
        // Level rows count downwards from row 0 at the origin. With 12 rows the lowest is 11 R
        // below it, so an origin 11 R above BotLimit puts that row on the limit.
        var y = MathF.Max(R * (data.MapSizeY - 1) + GameplayController.BotLimit, GameplayController.TopLimit);
        SetPosition(new Vector2(templateX + GetMapDisplacement(), y));
        currentLoadState = 0;
    }

    public void InitEndless(float templateX)
    {
        didFinishLoading = false;
        mapData = new MapData();
        mapData.LoadEndlessMapData();
        // Endless rows count upwards: row 0 is the lowest, at height 3, and later rows are stacked
        // above it.
        SetPosition(new Vector2(templateX + R / 2, 3.0f));
        currentLoadState = 0;
        _currentRowCount = 0;
        dangerTimer = DANGER_TIME;
    }

    /// <summary>
    /// Cells store only column and row, so moving this origin moves the whole grid. Assigning
    /// Position directly would skip Moved and leave the drawing behind.
    /// </summary>
    public void SetPosition(Vector2 p)
    {
        Position = p;
        Moved?.Invoke();
    }

    public float GetMapDisplacement()
    {
        if (mapData.isStartWithLeft)
        {
            // The first bubble in column 10 decides at once: 0 in a full row, -R / 2 in a shifted
            // one. Without one, a bubble in column 0 of a shifted row gives R / 2; otherwise this
            // start value stays.
            var result = -R / 2;
            foreach (var e in mapData.BubbleData)
            {
                var full = CheckLeftDisplacement(e[1]);
                if (full && e[0] == 10) return 0;
                if (!full && e[0] == 10) return -R / 2;
                if (!full && e[0] == 0) result = R / 2;
            }
            return result;
        }
        foreach (var e in mapData.BubbleData)
            if (CheckLeftDisplacement(e[1]) && e[0] == 0) return R / 2;
        return 0;
    }

    /// <summary>True for a full row (11 cells, no shift).</summary>
    public bool CheckLeftDisplacement(int y) => ((y & 1) == 0) == mapData.isStartWithLeft;

    /// <summary>
    /// Example with isStartWithLeft: cell (3, -1) lies in a shifted row, as -1 &amp; 1 is 1, and
    /// gets (3.5 R, -R); cell (3, -2) gets (3 R, -2 R).
    /// </summary>
    public Vector2 CellLocal(int x, int y) => new(R * x + (CheckLeftDisplacement(y) ? 0 : R / 2), R * y);

    public Vector2 CellWorld(int x, int y) => Position + CellLocal(x, y);

    /// <summary>One frame of loading; true once every starting bubble exists.</summary>
    public bool UpdateLoadingMap()
    {
        if (didFinishLoading) return true;
        if (Endless)
        {
            // currentLoadState counts finished rows here and finished layout entries below, so
            // loading resumes where the last frame stopped. At one row a frame, eight rows take
            // eight calls.
            for (var i = 0; i < loadingRowsPerFrame && currentLoadState < initBubbleRow; i++)
            {
                CreateBubbleRow();
                currentLoadState++;
            }
            if (currentLoadState >= initBubbleRow) didFinishLoading = true;
            return didFinishLoading;
        }
        var entries = mapData.BubbleData;
        for (var n = 0; n < bubbleCreatePerFrame && currentLoadState < entries.Count; n++, currentLoadState++)
        {
            var e = entries[currentLoadState];
            var value = e[2] == 18 ? RandomLayoutColour() : e[2];
            CreateBubbleAt(e[0], e[1], value);
        }
        if (currentLoadState >= entries.Count) didFinishLoading = true;
        return didFinishLoading;
    }

    /// <summary>
    /// Draws entries until one has a plain colour, so a colour's chance follows its share of the
    /// layout: with six cells of colour 1 and two of colour 2, colour 1 comes up three times in
    /// four.
    /// </summary>
    private int RandomLayoutColour()
    {
        var entries = mapData.BubbleData;
        var any = false;
        foreach (var e in entries)
            if (e[2] is >= 1 and <= 10) { any = true; break; }
        if (!any)
        {
            // No plain colour to copy: drawing again would never end.
            Report?.Invoke("random-colour cell in a layout without plain colours; using colours 1 to 4");
            return Rng.Range(1, 5);
        }
        while (true)
        {
            var v = entries[Rng.Range(0, entries.Count)][2];
            if (v is >= 1 and <= 10) return v;
        }
    }

    /// <summary>
    /// Returns null and adds nothing when SetColor refuses the value. Otherwise the position is set
    /// first, because the grid key and the links are worked out from it, and the host hears of the
    /// cell last, when it is listed and linked.
    /// </summary>
    public BubbleCell? CreateBubbleAt(int x, int y, int color)
    {
        var cell = new BubbleCell();
        if (!cell.SetColor(color))
        {
            Report?.Invoke("no bubble for value " + color + " at " + x + "," + y);
            return null;
        }
        cell._positionX = x;
        cell._positionY = y;
        AddToList(cell, front: false);
        SetBubbleLinks(cell);
        Host.OnCellCreated(cell);
        return cell;
    }

    public void CreateBubbleRow()
    {
        var row = _currentRowCount;
        for (var x = 1; x <= _bubbleEachRow; x++)
        {
            // The upper bound is exclusive, so bubbleTypes = 4 draws 1 to 4. c is kept because
            // changing and squirrel values carry it: c = 3 gives 3003 or 301.
            var c = Rng.Range(1, bubbleTypes + 1);
            var v = c;
            if (didFinishLoading)
            {
                if (Rng.Range(0, THUNDER_RATE) == 0) v = 14;
                else if (Rng.Range(0, PLASMA_RATE) == 0) v = 17;
                else if (Rng.Range(0, CHANGING_RATE) == 0) v = 3000 + c;
                else if (Rng.Range(0, IRON_RATE) == 0) v = 13;
                else if (Rng.Range(0, SQUIRREL_RATE) == 0) v = c * 100 + 1;
            }
            CreateBubbleAt(x, row, v);
        }
        _currentRowCount++;
    }

    // ---- grid --------------------------------------------------------------------------------------------

    private static long Key(int x, int y) => ((long)x << 32) ^ (uint)y;

    /// <summary>
    /// A landed bubble (front) takes over its cell in the look-up even if it is occupied; a bubble
    /// added at the end leaves an earlier owner in place.
    /// </summary>
    private void AddToList(BubbleCell cell, bool front)
    {
        if (front) _bubbleList.Insert(0, cell);
        else _bubbleList.Add(cell);
        cell.onBoard = true;
        var k = Key(cell._positionX, cell._positionY);
        if (front || !_grid.ContainsKey(k)) _grid[k] = cell;
    }

    /// <summary>
    /// Leaves the links alone; callers deal with those through DisconnectBubble. A second call does
    /// nothing, as onBoard is already false.
    /// </summary>
    public void RemoveFromList(BubbleCell cell)
    {
        if (!cell.onBoard) return;
        cell.onBoard = false;
        _bubbleList.Remove(cell);
        var k = Key(cell._positionX, cell._positionY);
        if (_grid.TryGetValue(k, out var at) && at == cell)
        {
            _grid.Remove(k);
            // Another bubble of the list on the same cell (never made by the rules, but keep the look-up true).
            foreach (var b in _bubbleList)
                if (b._positionX == cell._positionX && b._positionY == cell._positionY && !b.Destroyed) { _grid[k] = b; break; }
        }
    }

    public BubbleCell? GetBubbleAtGrid(int x, int y) =>
        _grid.TryGetValue(Key(x, y), out var c) && !c.Destroyed ? c : null;

    public void SetBubbleLinks(BubbleCell b)
    {
        var x = b._positionX;
        var y = b._positionY;
        // d is 1 in a full row and 0 in a shifted one. The neighbours above and below column 4 are
        // then columns 3 and 4 in a full row, 4 and 5 in a shifted one.
        var d = (y & 1) ^ (mapData.isStartWithLeft ? 1 : 0);
        Link(b, x - 1, y);
        Link(b, x - d, y + 1);
        Link(b, x + 1 - d, y + 1);
        Link(b, x + 1, y);
        Link(b, x - d, y - 1);
        Link(b, x + 1 - d, y - 1);
    }

    /// <summary>
    /// Writes both directions, because the bubbles already on the board are not revisited when a
    /// new one arrives.
    /// </summary>
    private void Link(BubbleCell b, int x, int y)
    {
        var n = GetBubbleAtGrid(x, y);
        if (n == null || n == b) return;
        b.linkedBubbles.Add(n);
        if (!n.linkedBubbles.Contains(b)) n.linkedBubbles.Add(b);
    }

    /// <summary>A normal colour present on the board, or −1 when there is none.</summary>
    public int GetRandomColor()
    {
        // Counting first guarantees that the random draw below can end.
        var normals = 0;
        foreach (var b in _bubbleList)
            if (!b.Destroyed && b.IsNormalColor) normals++;
        if (normals == 0) return -1;
        while (true)
        {
            var b = _bubbleList[Rng.Range(0, _bubbleList.Count)];
            if (!b.Destroyed && b.IsNormalColor) return b.ID;
        }
    }

    /// <summary>Square contact test: a board bubble with at most 5 links within 0.25 of the point on both axes.</summary>
    public bool MeetAnyBubble(Vector2 pos)
    {
        var local = pos - Position;
        const float c = Bubble.BUBBLE_COLLIDE_RADIUS;
        // Looks up only cells whose centres can lie within c, instead of scanning the list.
        // Ceiling and Floor let a distance of exactly c through, which the strict tests below
        // reject.
        var rowLo = (int)MathF.Ceiling((local.Y - c) / R);
        var rowHi = (int)MathF.Floor((local.Y + c) / R);
        for (var row = rowLo; row <= rowHi; row++)
        {
            if (MathF.Abs(R * row - local.Y) >= c) continue;
            var h = CheckLeftDisplacement(row) ? 0 : R / 2;
            var colLo = (int)MathF.Ceiling((local.X - h - c) / R);
            var colHi = (int)MathF.Floor((local.X - h + c) / R);
            for (var col = colLo; col <= colHi; col++)
            {
                var b = GetBubbleAtGrid(col, row);
                // A cell has six neighbours, so a bubble with six links is fully enclosed and is
                // skipped.
                if (b == null || b.linkedBubbles.Count > 5) continue;
                var w = Position + new Vector2(R * col + h, R * row);
                if (MathF.Abs(w.X - pos.X) < c && MathF.Abs(w.Y - pos.Y) < c) return true;
            }
        }
        return false;
    }
}
