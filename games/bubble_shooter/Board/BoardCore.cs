/*
 * Runs a bubble board as plain data, for fixed levels and for the endless mode. An Init method
 * places the board, then Update runs once a frame: it loads bubbles and, once the host reports
 * play, runs a pending pass, judges the outcome, moves the board and lands flying bubbles. A
 * landing sets _lastFlyingBubble and needUpdateBoard, which the next pass turns into pops and
 * falls. The list, the grid look-up and the bubbles' links describe the same board and must change
 * together. Score, shots and drawing are reached through the host.
 */
using System.Numerics;
using Vantiro.Engine;

namespace BubbleShooter;

/// <summary>
/// The rules of a bubble board, level or endless: the staggered grid, links, contact and snapping of shot bubbles,
/// the processing pass (groups, bomb, colour copy, thunder, plasma, falls, frozen and changing bubbles), the
/// slide and the outcome after each pass. Plain data, so the board component and the level bot run the same code.
/// </summary>
public sealed class BoardCore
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

    public bool HasColour(int id)
    {
        foreach (var b in _bubbleList)
            if (!b.Destroyed && b.ID == id) return true;
        return false;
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

    // ---- frame ---------------------------------------------------------------------------------------------

    /// <summary>The board's frame: loading, then (during play) the pass, the outcome, the slide and the contact test.</summary>
    public void Update(float dt)
    {
        if (Endless) UpdateEndless(dt);
        else UpdateLevel();
    }

    private bool AnyFlying => Host.FlyingCells.Count > 0;

    private void UpdateLevel()
    {
        UpdateLoadingMap();
        if (!Host.gameStarted || Host.gameEnded) return;
        if (needUpdateBoard)
        {
            // Cleared before the pass, since the pass may set it again to get another one next
            // frame.
            needUpdateBoard = false;
            needUpdateMoving = true;
            UpdateProcessList();
            UpdateWinLose();
            if (Host.gameEnded) return;
        }
        if (AnyFlying || needUpdateMoving)
        {
            UpdateBoardedBubbles();
            if (needUpdateMoving)
            {
                UpdateMoving();
                Host.needUpdateArrowPosition = true;
            }
        }
        if (AnyFlying)
        {
            // Measured again because UpdateMoving may just have shifted the board, and the landing
            // test relies on lowestBubblePos.
            UpdateBoardedBubbles();
            UpdateFlyingBubble();
        }
    }

    private void UpdateEndless(float dt)
    {
        UpdateLoadingMap();
        if (!Host.gameStarted || Host.gameEnded || Host.gamePaused) return;
        if (needUpdateBoard)
        {
            needUpdateBoard = false;
            needUpdateMoving = true;
            UpdateProcessList();
            UpdateWinLose();
            if (Host.gameEnded) return;
        }
        UpdateBoardedBubbles();
        UpdateEndlessSlide(dt);
        Host.needUpdateArrowPosition = true;
        if (AnyFlying) UpdateFlyingBubble();
    }

    public void UpdateBoardedBubbles(bool createRows = true)
    {
        // Start values for a board without bubbles. They also bound the result: in endless mode
        // the lowest position is never reported above 4.
        lowestBubblePos = Endless ? 4.0f : Position.Y;
        lowestBubbleY = 0;
        highestBubblePos = GameplayController.BotWall;
        foreach (var b in _bubbleList)
        {
            if (b.Destroyed) continue;
            var y = Position.Y + R * b._positionY;
            if (y < lowestBubblePos)
            {
                lowestBubblePos = y;
                lowestBubbleY = b._positionY;
            }
            if (y > highestBubblePos) highestBubblePos = y;
        }
        Host.LowestBubblePos = lowestBubblePos;
        // Runs after the loop because it extends the list being walked. At most one row is added
        // per call, and it is measured on the next call.
        if (createRows && Endless && didFinishLoading && highestBubblePos < 4.0f) CreateBubbleRow();
    }

    public void UpdateMoving()
    {
        var target = MathF.Max(GameplayController.TopLimit, GameplayController.BotLimit - lowestBubbleY * R);
        var diff = Position.Y - target;
        // The last step snaps to the target, so the board cannot swing around it. With a gap of
        // 0.1 and a speed of 0.03 the gap goes 0.07, 0.04, 0.01, 0 in four calls.
        if (MathF.Abs(diff) > movingspeed)
        {
            SetPosition(Position with { Y = Position.Y - MathF.Sign(diff) * movingspeed });
            needUpdateMoving = true;
        }
        else
        {
            SetPosition(Position with { Y = target });
            needUpdateMoving = false;
        }
    }

    /// <summary>The level board's resting height for the current bubbles (where <see cref="UpdateMoving"/> heads).</summary>
    public float MovingTarget()
    {
        UpdateBoardedBubbles();
        return MathF.Max(GameplayController.TopLimit, GameplayController.BotLimit - lowestBubbleY * R);
    }

    private void UpdateEndlessSlide(float dt)
    {
        // The cases exclude one another in this order: push back up, quick pull down, danger
        // countdown, normal slide. Timers shrink by dt, while the distances are fixed per call.
        if (moveBackTime > 0)
        {
            moveBackTime -= dt;
            if (onWarning)
            {
                onWarning = false;
                dangerTimer = DANGER_TIME;
            }
            SetPosition(Position with { Y = Position.Y + 0.01f });
        }
        else if (pullDownTime > 0)
        {
            pullDownTime -= dt;
            SetPosition(Position with { Y = Position.Y - 0.02f });
        }
        else if (lowestBubblePos < BottomLimit)
        {
            // Below the limit the board stands still while the timer runs. Leaving the danger zone
            // refills it: with 4 of the 10 used up, the next warning starts from 10 again.
            dangerTimer -= dt;
            if (dangerTimer <= 0) Host.AnnounceDefeated();
            onWarning = true;
        }
        else
        {
            if (lowestBubblePos > GameplayController.TopLimit) pullDownTime = PULL_DOWN_TIME;
            SetPosition(Position with { Y = Position.Y - (lowestBubblePos < 1.0f ? 0.00175f : 0.006f) });
            if (onWarning)
            {
                onWarning = false;
                dangerTimer = DANGER_TIME;
            }
        }
    }

    public void UpdateFlyingBubble()
    {
        var flying = Host.FlyingCells;
        for (var i = 0; i < flying.Count; i++)
        {
            var b = flying[i];
            if (b.Position.Y < lowestBubblePos - R) continue;
            // A level has a ceiling: a bubble above row 0 lands without touching anything. An
            // endless board has none and needs contact.
            if ((!Endless && b.Position.Y > Position.Y) || MeetAnyBubble(b.Position))
            {
                AddFlyingBubble(b);
                // One landing per call: the flying list has just lost an entry, and
                // _lastFlyingBubble holds a single bubble until a pass has dealt with it.
                return;
            }
        }
    }

    // ---- landing -------------------------------------------------------------------------------------------

    public void AddFlyingBubble(BubbleCell b)
    {
        Host.FlyingCells.Remove(b);
        b.isMoving = false;
        var (col, row) = LandingCell(b.Position, b.velocity);
        b._positionX = col;
        b._positionY = row;
        b.Position = CellWorld(col, row);
        SetBubbleLinks(b);
        AddToList(b, front: true);

        var ripple = new List<BubbleCell>();
        var stamp = NextStamp();
        b.searchStamp = stamp;
        GetConnectedBubble(b, ripple, 2, 1, stamp);
        Host.OnCellAttached(b, ripple);

        // b is listed by now, so a plasma neighbour queues b along with the other bubbles of its
        // ID. Thunder queues its own row and thereby itself; plasma has to be queued separately.
        foreach (var n in b.linkedBubbles)
        {
            if (n.Destroyed) continue;
            if (n.ID == 14) ActiveThunderEffect(n);
            if (n.ID == 17)
            {
                ActivePlasmaEffect(b.ID);
                Queue(n);
            }
        }
        _lastFlyingBubble = b;
        needUpdateBoard = true;
    }

    /// <summary>
    /// The cell a bubble touching the board at <paramref name="pos"/> takes: the nearest cell, or, when that is taken,
    /// the first free one met moving back along its path (bouncing off the side walls).
    /// </summary>
    public (int Col, int Row) LandingCell(Vector2 pos, Vector2 velocity)
    {
        // Walks back in tenths of the velocity. With zero velocity the point never moves, and the
        // search ends through the step limit.
        var step = velocity / 10f;
        var (col, row) = Snap(pos);
        var steps = 0;
        const float left = GameplayController.LeftWall + R / 2, right = GameplayController.RightWall - R / 2;
        while (GetBubbleAtGrid(col, row) != null)
        {
            if (++steps > MaxPushBackSteps)
            {
                Report?.Invoke("a landed bubble found no free cell along its path; placed beside " + col + "," + row);
                return NearestFreeCell(col, row);
            }
            pos -= step;
            if (pos.X <= left)
            {
                pos.X = left;
                step.X = -step.X;
            }
            else if (pos.X >= right)
            {
                pos.X = right;
                step.X = -step.X;
            }
            (col, row) = Snap(pos);
        }
        return (col, row);
    }

    /// <summary>
    /// Where a shot from <paramref name="from"/> lands, frame by frame as the round runs it (flight, then the
    /// board's contact test), without changing anything; null when it leaves through the bottom.
    /// </summary>
    public (int Col, int Row, int Frames)? PredictShot(Vector2 from, Vector2 velocity, int maxFrames = 2000)
    {
        var pos = from;
        var vel = velocity;
        // A prediction must not add rows; it only refreshes the measured heights.
        UpdateBoardedBubbles(createRows: false);
        for (var f = 1; f <= maxFrames; f++)
        {
            if (Flight.Step(ref pos, ref vel, Flight.WallCode)) return null;
            if (pos.Y < lowestBubblePos - R) continue;
            // Same conditions as in UpdateFlyingBubble, tested after one flight step. Change both
            // together, or predictions drift from play.
            if ((!Endless && pos.Y > Position.Y) || MeetAnyBubble(pos))
            {
                var (c, r) = LandingCell(pos, vel);
                return (c, r, f);
            }
        }
        return null;
    }

    private (int Col, int Row) Snap(Vector2 world)
    {
        var local = world - Position;
        // The row comes first because its shift decides the column. Ties go to the even number:
        // -2.5 gives row -2 and -3.5 gives row -4.
        var row = (int)MathF.Round(local.Y / R, MidpointRounding.ToEven);
        var h = CheckLeftDisplacement(row) ? 0 : R / 2;
        var col = (int)MathF.Round((local.X - h) / R, MidpointRounding.ToEven);
        return (col, row);
    }

    private (int, int) NearestFreeCell(int col, int row)
    {
        // Tries left, the lower pair, right, then the upper pair. After that it goes straight down
        // the column, which must reach a free cell because the board is finite.
        var d = (row & 1) ^ (mapData.isStartWithLeft ? 1 : 0);
        (int, int)[] around = [(col - 1, row), (col - d, row - 1), (col + 1 - d, row - 1), (col + 1, row), (col - d, row + 1), (col + 1 - d, row + 1)];
        foreach (var (x, y) in around)
            if (GetBubbleAtGrid(x, y) == null) return (x, y);
        for (var y = row - 1; ; y--)
            if (GetBubbleAtGrid(col, y) == null) return (col, y);
    }

    private int NextStamp() => ++_stamp;

    /// <summary>
    /// Depth-first search along links: condition 0 follows the bubble's own colour (frozen ones excluded),
    /// condition 1 any bubble; times −1 has no depth limit. Records each found bubble's pop delay from its root.
    /// </summary>
    public void GetConnectedBubble(BubbleCell bubble, List<BubbleCell> container, int times, int condition, int stamp)
    {
        // times counts the links still allowed; a start of -1 only moves further from 0, so it
        // does not stop the search.
        if (times == 0) return;
        foreach (var nb in bubble.linkedBubbles)
        {
            if (nb.Destroyed || nb.searchStamp == stamp) continue;
            // A frozen bubble of the same colour is neither collected nor searched through, so it
            // can cut a group in two.
            if (condition == 0 && (nb.ID != bubble.ID || nb.isFreezed)) continue;
            // The delay is the distance in columns plus rows from the root: root (4, -3) and
            // bubble (6, -4) give 2 + 1 = 3. If the start has no root, its neighbours become their
            // own roots with delay 0.
            if (bubble.rootDelay is { } r)
            {
                nb.dieDelayCount = Math.Abs(r._positionX - nb._positionX) + Math.Abs(r._positionY - nb._positionY);
                nb.rootDelay = r;
            }
            else
            {
                nb.dieDelayCount = 0;
                nb.rootDelay = nb;
            }
            // Marked before going deeper: links run both ways, and the search would otherwise come
            // back here without end.
            nb.searchStamp = stamp;
            container.Add(nb);
            GetConnectedBubble(nb, container, times - 1, condition, stamp);
        }
    }

    /// <summary>A fresh search from <paramref name="from"/> (counted in the container as the search's start).</summary>
    private int StartSearch(BubbleCell from, List<BubbleCell> container, bool includeStart)
    {
        container.Clear();
        var stamp = NextStamp();
        from.searchStamp = stamp;
        if (includeStart) container.Add(from);
        return stamp;
    }

    private void Queue(BubbleCell b)
    {
        if (b.inNextProcess) return;
        b.inNextProcess = true;
        _nextProcessList.Add(b);
    }

    // ---- the processing pass ------------------------------------------------------------------------------

    public void UpdateProcessList()
    {
        if (_lastFlyingBubble is { } b)
        {
            ProcessLanded(b);
            UpdateChangingBubbles();
        }

        // The queue is copied and emptied before anything pops, so bubbles queued from here on
        // wait for the next pass.
        _popped.Clear();
        foreach (var p in _nextProcessList)
        {
            p.inNextProcess = false;
            _popped.Add(p);
        }
        _nextProcessList.Clear();
        if (_popped.Count == 0 && !_fallCheckPending) return;
        _fallCheckPending = false;

        foreach (var p in _popped)
        {
            // Skips bubbles that an earlier pass has already taken off the board. Frozen ones
            // still go through and stay listed until the last loop.
            if (p.Destroyed || p.markedToKill && !p.onBoard && !p.isFreezed) continue;
            if (!p.isFreezed) RemoveFromList(p);
            if (p.IsRing) Host.IncreaseSquirrel();
            p.DisconnectBubble(true);
            Host.AddBubbleToKillList(p);
            p.markedToKill = true;
        }

        if (_popped.Count > 0) needUpdateBoard = true;
        var falling = FindFalling();
        if (falling.Count > 0)
        {
            Host.GiveComboReward(true, falling.Count);
            foreach (var f in falling)
            {
                RemoveFromList(f);
                if (f.IsRing) Host.IncreaseSquirrel();
                f.DisconnectBubble(false);
                Host.AddBubbleToDropList(f);
                f.markedToKill = true;
            }
        }
        Host.needUpdateBullet = true;

        // Frozen bubbles popped in this pass leave the board now: left in the list they would block cells, hold up
        // their neighbours and keep an emptied board from counting as cleared. A fall check follows for what hung from them.
        foreach (var p in _popped)
            if (p.onBoard && p.markedToKill)
            {
                RemoveFromList(p);
                _fallCheckPending = true;
                needUpdateBoard = true;
            }
    }

    private void ProcessLanded(BubbleCell b)
    {
        if (b.IsNormalColor)
        {
            b.dieDelayCount = 0;
            b.rootDelay = b;
            var stamp = StartSearch(b, _connectedList, includeStart: true);
            GetConnectedBubble(b, _connectedList, -1, 0, stamp);
            // The group includes the landed bubble, so it needs two more of its colour. A smaller
            // group resets the combo.
            if (_connectedList.Count < 3) Host.SetComboCount(0);
            else
            {
                Host.SetComboCount(Endless ? Math.Min(Host.ComboCount + 1, 15) : Host.ComboCount + 1);
                Host.GiveComboReward(false, 1);
                foreach (var c in _connectedList) Queue(c);
            }
            _lastFlyingBubble = null;
        }
        else if (b.ID == 20)
        {
            b.dieDelayCount = 0;
            b.rootDelay = b;
            var stamp = StartSearch(b, _connectedList, includeStart: true);
            // Takes bubbles of any kind up to two links away. There is no minimum count, so the
            // landed bubble pops even alone and the combo still grows.
            GetConnectedBubble(b, _connectedList, 2, 1, stamp);
            Host.SetComboCount(Host.ComboCount + 1);
            Host.GiveComboReward(false, 1);
            foreach (var c in _connectedList) Queue(c);
            _lastFlyingBubble = null;
        }
        else if (b.ID == 19)
        {
            var candidate = -1;
            foreach (var nb in b.linkedBubbles)
            {
                if (nb.Destroyed || !nb.IsNormalColor) continue;
                candidate = nb.ID;
                var stamp = StartSearch(nb, _scratch, includeStart: false);
                // Clearing the stamp lets the search find nb again through a twin. A lone nb gives
                // 0; nb with one twin gives 2, which together with b makes a group of three.
                nb.searchStamp = 0;
                GetConnectedBubble(nb, _scratch, -1, 0, stamp);
                if (_scratch.Count >= 2)
                {
                    // _lastFlyingBubble stays set on this path, so the next pass looks at b again
                    // under its new ID and can pop the group.
                    b.ID = nb.ID;
                    needUpdateBoard = true;
                    return;
                }
            }
            var colour = candidate != -1 ? candidate : GetRandomColor();
            // −1 is "no colour": the copy bubble then stays what it is.
            if (colour != -1 && b.SetColor(colour)) Host.OnCellRecolored(b, true);
            _lastFlyingBubble = null;
            needUpdateBoard = true;
        }
    }

    /// <summary>
    /// Gives changing bubbles a new colour after a landing; a drawn colour 4 is passed on as 3004.
    /// Bubbles queued to pop are left alone, and without a plain colour on the board the round
    /// stops.
    /// </summary>
    public void UpdateChangingBubbles()
    {
        foreach (var c in _bubbleList)
        {
            if (c.Destroyed || !c.IsChanging || c.markedToKill || c.inNextProcess) continue;
            var colour = GetRandomColor();
            if (colour == -1) return;
            c.SetColor(3000 + colour);
            Host.OnCellRecolored(c, true);
        }
    }

    private readonly List<BubbleCell> _reached = new(256);
    private readonly List<BubbleCell> _falling = new(128);

    private List<BubbleCell> FindFalling()
    {
        // The row the others hang from: row 0 in a level, the newest row in endless mode. With
        // eight endless rows made, that is row 7.
        var top = Endless ? _currentRowCount - 1 : 0;
        _reached.Clear();
        var stamp = NextStamp();
        // ID 15 is an anchor in any row. ID 13 is never one, so even in the top row it falls
        // unless it is linked to something held.
        foreach (var b in _bubbleList)
            if (!b.Destroyed && b.ID != 13 && (b._positionY == top || b.ID == 15))
            {
                if (b.searchStamp != stamp) _reached.Add(b);
                b.searchStamp = stamp;
            }
        var anchors = _reached.Count;
        // The search appends to the list it starts from, so the count taken beforehand limits the
        // starts to the anchors. Bubbles left without this stamp are falling.
        for (var i = 0; i < anchors; i++) GetConnectedBubble(_reached[i], _reached, -1, 1, stamp);
        _falling.Clear();
        foreach (var b in _bubbleList)
            if (!b.Destroyed && b.searchStamp != stamp) _falling.Add(b);
        return _falling;
    }

    public void ActiveThunderEffect(BubbleCell root)
    {
        foreach (var b in _bubbleList)
        {
            if (b.Destroyed || b._positionY != root._positionY) continue;
            // The pop runs outwards from the root: root in column 3 and bubble in column 8 give 5.
            // The root itself gets 0.
            b.dieDelayCount = Math.Abs(b._positionX - root._positionX);
            Queue(b);
        }
    }

    public void ActivePlasmaEffect(int color)
    {
        var k = 0;
        foreach (var b in _bubbleList)
        {
            if (b.Destroyed || b.ID != color) continue;
            // Delays follow list order (1, 2, 3 and so on), not distance.
            b.dieDelayCount = ++k;
            Queue(b);
        }
    }

    public void UpdateWinLose()
    {
        if (Endless)
        {
            // The target is checked before the remaining chances, so a last shot that reaches it
            // wins. The level case below does the same with an emptied board.
            if (Host.CurrentScore >= Host.EndlessTargetScore) Host.AnnounceVictory();
            else if (!Host.HasAnyChance()) Host.AnnounceDefeated();
            return;
        }
        if (LiveCount() == 0) Host.AnnounceVictory();
        else if (!Host.HasAnyChance()) Host.AnnounceDefeated();
    }

    public int LiveCount()
    {
        var n = 0;
        foreach (var b in _bubbleList)
            if (!b.Destroyed) n++;
        return n;
    }

    public void DropEveryThing()
    {
        _scratch.Clear();
        // Works on a copy because RemoveFromList shortens _bubbleList during the loop. Unlike a
        // fall in a pass, this gives no reward and counts no squirrel.
        _scratch.AddRange(_bubbleList);
        foreach (var b in _scratch)
        {
            RemoveFromList(b);
            b.DisconnectBubble(false);
            Host.AddBubbleToDropList(b);
            b.markedToKill = true;
        }
    }

    public void increaseBubbleType()
    {
        // Widens the range CreateBubbleRow draws from, up to 9. Bubbles already on the board keep
        // their colour, and a level ignores the call.
        if (Endless) bubbleTypes = Math.Min(9, bubbleTypes + 1);
    }
}
