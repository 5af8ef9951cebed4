using System.Numerics;
using BlockPuzzle;
using Vantiro.Engine;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Storage;

namespace Vantiro.Bench;

/// <summary>
/// The block puzzle's round: as it opens (board, tray, first-round hint), with a shape being dragged, and busy: shapes
/// placed one after another by a player who looks at the board and goes for lines, so lines break all the time.
/// </summary>
public static class BlockPuzzleBench
{
    public static SceneBench[] Scenes => [Round, Dragging, Busy];

    /// <summary>Drops every ~0.35 s, most of them breaking lines; a round that ends is left with the back key and a new one starts.</summary>
    public static readonly SceneBench Busy = new("block puzzle, busy", "1_BlockPuzzle_GameScene", [], Drive: new BusyPlayer().Drive);

    public static readonly SceneBench Round = new("block puzzle", "1_BlockPuzzle_GameScene", []);

    /// <summary>The first tray shape held from the first second on and moved every frame in loops over the board, never let go.</summary>
    public static readonly SceneBench Dragging = new("block puzzle, dragging", "1_BlockPuzzle_GameScene", [], Drive: Drag);

    private static long _moves = -1;

    private static void Drag(InputState input, double seconds)
    {
        if (seconds < 2.5) return;   // the round has dealt its shapes
        input.QueuePointer(PathPoint(_moves), _moves < 0);
        _moves++;
    }

    /// <summary>Where the drag is at its nth move: the first press on the tray's first slot, then loops over the board.</summary>
    private static Vector2 PathPoint(long n)
    {
        if (n < 0) return new Vector2(120, 1012);
        if (n == 0) return new Vector2(140, 990);
        var a = n * 0.02;
        return new Vector2((float)(360 + 220 * Math.Cos(a)), (float)(560 + 220 * Math.Sin(a * 1.3)));
    }

    private static void QueuePointer(this InputState input, Vector2 at, bool press)
    {
        if (press) input.QueuePointerDown(at);
        else input.QueuePointerMove(at);
    }

    /// <summary>
    /// The same drag headless: managed bytes per frame over all frames, and over the frames where the anchor entered
    /// a new cell (the preview and the lit lines are rebuilt there).
    /// </summary>
    public static void Run(int frames = 3000)
    {
        using var host = OpenRound();
        host.Advance(2.5f);

        var game = GamePlay.Current!;
        long total = 0, onChange = 0;
        var changes = 0;
        for (var i = -1; i < frames; i++)
        {
            var at = game.hittingBlock;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Input.QueuePointer(PathPoint(i), i < 0);
            host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i < 120) continue;   // the first moves warm up the lists and the caches
            total += bytes;
            if (game.hittingBlock != at) { onChange += bytes; changes++; }
        }
        var measured = frames - 120;
        Console.WriteLine($"Block puzzle, a shape dragged over the board (headless, {measured} frames, {changes} cell changes)");
        Console.WriteLine($"  {total / (double)measured:F0} B allocated per frame, {(changes == 0 ? 0 : onChange / (double)changes):F0} B per cell change");
        Console.WriteLine($"  goal: no allocation per frame {(total == 0 ? "met" : "MISSED")}");
        Console.WriteLine();
        RunClearing();
    }

    /// <summary>A headless host on the game scene with every help already seen, so the round takes drops at once.</summary>
    private static HeadlessHost OpenRound()
    {
        var host = new HeadlessHost(preferences: new MemoryPreferenceStore());
        host.Scenes.Add("Vantiro-Main", () => new SceneObject("Login"));
        host.Scenes.Add("GameMenu", () => new SceneObject("Menu"));
        BlockPuzzleScenes.Register(host.Scenes);
        var prefs = Runtime.Current.Preferences;
        prefs.SetInt(PrefKeys.BasicHelpShown, 1);
        foreach (var m in Enum.GetValues<GameMode>()) prefs.SetInt(PrefKeys.HelpShown(m), 1);
        host.LoadScene(BlockPuzzleScenes.GameSceneName);
        return host;
    }

    /// <summary>
    /// The busy round headless: the same player as the window's busy scene, one drop every ~0.35 s, lines breaking all
    /// the time. Time and managed bytes per frame over every frame after the warm-up (drops, breaks, refills included).
    /// </summary>
    public static void RunClearing(int frames = 6000, int warmUp = 3600)
    {
        using var host = OpenRound();
        var player = new BusyPlayer();
        var clock = 0.0;
        long movesAtStart = 0, scoreAtStart = 0, rounds = 0;
        var lastGame = GamePlay.Current;
        var times = new double[frames];
        var sw = new System.Diagnostics.Stopwatch();
        long allocated = 0, quiet = 0;
        for (var i = -warmUp; i < frames; i++)
        {
            player.Drive(host.Input, clock);
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Runtime.Tick(1f / 60f);
            sw.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            clock += 1 / 60.0;
            if (GamePlay.Current != lastGame) { rounds++; lastGame = GamePlay.Current; }
            if (i == -1) (movesAtStart, scoreAtStart, rounds) = (player.Moves, player.LinesBroken, 0);
            if (i < 0) continue;
            allocated += bytes;
            if (bytes == 0) quiet++;
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        var median = times[frames / 2];
        var perFrame = allocated / (double)frames;
        Console.WriteLine($"Block puzzle, busy round (headless, {frames} frames: {player.Moves - movesAtStart} drops, {player.LinesBroken - scoreAtStart} lines broken, {rounds} new rounds)");
        var drops = player.Moves - movesAtStart;
        Console.WriteLine($"  median {median:F4} ms (p99 {times[(int)(frames * 0.99)]:F4} ms, max {times[^1]:F3} ms) per headless frame, {perFrame:F0} B allocated per frame");
        Console.WriteLine($"  {quiet * 100.0 / frames:F1}% of frames allocate nothing; {(drops == 0 ? 0 : allocated / (double)drops):F0} B per drop (its check, break, refill, score count-up and tweens)");
        Console.WriteLine($"  goal: median < 0.5 ms {(median < 0.5 ? "met" : "MISSED")}; no allocation per frame {(perFrame < 1 ? "met" : "MISSED")}");
        Console.WriteLine();
    }

    /// <summary>
    /// Plays by sight, through the pointer only: reads the filled cells and the tray's shapes, picks the drop that
    /// breaks the most lines (else the one that packs tightest), and drags it there in a few frames.
    /// </summary>
    public sealed class BusyPlayer
    {
        private int _step;
        private double _nextAt = 2.5;   // the round has dealt its shapes
        private ShapeInfo? _shape;
        private Vector2 _target, _pointer;
        private readonly bool[,] _filled = new bool[8, 8];
        private int _plannedLines;

        /// <summary>Drops let go over a valid spot, and the lines they were planned to break (as the player counts them).</summary>
        public long Moves { get; private set; }
        public long LinesBroken { get; private set; }

        public void Drive(InputState input, double seconds)
        {
            if (seconds < _nextAt) return;
            var game = GamePlay.Current;
            var tray = BlockShapeSpawner.Current;
            if (game == null || tray == null) return;
            var top = StackManager.Current?.PeekWindow()?.Name;
            if (top is "GameOver" or "RedeemPoints" or "Rescue")
            {
                // The round is over: back closes the rescue offer, then starts a new round.
                input.QueueKeyDown(Key.Escape);
                input.QueueKeyUp(Key.Escape);
                _nextAt = seconds + 0.6;
                _step = 0;
                return;
            }
            switch (_step)
            {
                case 0:
                    if (!Plan(game, tray, out _shape, out var row, out var column)) { _nextAt = seconds + 0.1; return; }
                    _target = HeadlessHost.ScreenCentreOf(game.Board.Find(row, column)!.Object);
                    _pointer = HeadlessHost.ScreenCentreOf(_shape!.Object);
                    input.QueuePointerDown(_pointer);
                    _step = 1;
                    break;
                case 1:
                    _pointer += new Vector2(0, -40);
                    input.QueuePointerMove(_pointer);
                    _step = 2;
                    break;
                case 2:
                    // The shape floats above the pointer with its anchor off its centre: aim by where the anchor is seen.
                    if (_shape.IsAlive() && _shape.firstBlock?.block is { } anchor && anchor.IsAlive())
                        _pointer += _target - HeadlessHost.ScreenCentreOf(anchor);
                    input.QueuePointerMove(_pointer);
                    _step = 3;
                    break;
                default:
                    if (game.highlightingBlocks.Count > 0) { Moves++; LinesBroken += _plannedLines; }
                    input.QueuePointerUp(_pointer);
                    _step = 0;
                    _nextAt = seconds + 0.3;   // the check runs 0.1 s after the drop; new shapes fly in over 0.3 s
                    break;
            }
        }

        private bool Plan(GamePlay game, BlockShapeSpawner tray, out ShapeInfo? best, out int bestRow, out int bestColumn)
        {
            var board = game.Board;
            for (var r = 0; r < 8; r++)
                for (var c = 0; c < 8; c++) _filled[r, c] = board.Find(r, c)?.isFilled ?? true;
            best = null;
            bestRow = bestColumn = 0;
            var bestScore = double.MinValue;
            foreach (var slot in tray.ShapeContainers)
            {
                // Still flying in from the right: not yet where a press would find it.
                if (BlockShapeSpawner.ShapeIn(slot) is not { } shape || shape.Cells is not { } cells || shape.Transform.LocalPosition.X > 1) continue;
                for (var r = 0; r < 8; r++)
                    for (var c = 0; c < 8; c++)
                    {
                        var score = Evaluate(cells, r, c);
                        if (score > bestScore) (bestScore, best, bestRow, bestColumn, _plannedLines) = (score, shape, r, c, _lines);
                    }
            }
            return best != null;
        }

        /// <summary>
        /// A drop's worth, −∞ where the shape does not fit: lines broken count most; then, on the board as it is after
        /// the break, few edges between filled and empty cells, no single holes, and room for a 3 × 3 square.
        /// </summary>
        private double Evaluate(IReadOnlyList<(int Row, int Column)> cells, int row, int column)
        {
            // Indexed loops: the player runs on the window thread, whose bytes the bench counts.
            var (ar, ac) = cells[0];
            for (var k = 0; k < cells.Count; k++)
            {
                var (r, c) = cells[k];
                int y = row + r - ar, x = column + c - ac;
                if (y is < 0 or > 7 || x is < 0 or > 7 || _filled[y, x]) return double.MinValue;
            }
            var after = _after;
            Array.Copy(_filled, after, 64);
            for (var k = 0; k < cells.Count; k++) after[row + cells[k].Row - ar, column + cells[k].Column - ac] = true;
            var lines = 0;
            Span<bool> fullRow = stackalloc bool[8], fullColumn = stackalloc bool[8];
            for (var i = 0; i < 8; i++)
            {
                bool rowFull = true, columnFull = true;
                for (var j = 0; j < 8; j++) { rowFull &= after[i, j]; columnFull &= after[j, i]; }
                (fullRow[i], fullColumn[i]) = (rowFull, columnFull);
                lines += (rowFull ? 1 : 0) + (columnFull ? 1 : 0);
            }
            for (var i = 0; i < 8; i++)
                for (var j = 0; j < 8; j++)
                    if (fullRow[i] || fullColumn[j]) after[i, j] = false;
            int edges = 0, holes = 0, empty = 0;
            bool room = false, row5 = false, column5 = false;
            for (var y = 0; y < 8; y++)
                for (var x = 0; x < 8; x++)
                {
                    var f = after[y, x];
                    if (f != At(after, y, x + 1)) edges++;
                    if (f != At(after, y + 1, x)) edges++;
                    if (x == 0 && f != true) edges++;
                    if (y == 0 && f != true) edges++;
                    if (!f && At(after, y - 1, x) && At(after, y + 1, x) && At(after, y, x - 1) && At(after, y, x + 1)) holes++;
                    if (!room && y <= 5 && x <= 5) room = Free(after, y, x, 3, 3);
                    if (!row5 && x <= 3) row5 = Free(after, y, x, 1, 5);
                    if (!column5 && y <= 3) column5 = Free(after, y, x, 5, 1);
                    if (!f) empty++;
                }
            _lines = lines;
            return lines * 100 - edges - 8 * holes + (room ? 12 : 0) + (row5 ? 4 : 0) + (column5 ? 4 : 0) + 0.5 * empty;
        }

        private readonly bool[,] _after = new bool[8, 8];
        private int _lines;

        private static bool At(bool[,] b, int y, int x) => y is < 0 or > 7 || x is < 0 or > 7 || b[y, x];

        private static bool Free(bool[,] b, int y, int x, int h, int w)
        {
            for (var i = 0; i < h; i++)
                for (var j = 0; j < w; j++)
                    if (b[y + i, x + j]) return false;
            return true;
        }
    }
}
