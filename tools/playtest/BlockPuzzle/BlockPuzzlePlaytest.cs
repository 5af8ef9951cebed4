using System.Numerics;
using BlockPuzzle;
using Vantiro.Engine;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Storage;

namespace Vantiro.Playtest.BlockPuzzle;

/// <summary>
/// The block puzzle's players: CLASSIC rounds of the real scene, each on a fresh host (a new player's first round:
/// nothing stored, the first-time help on screen until the first shape is picked up). A move is what a person does
/// with a mouse: look at the board and the tray, think (the reaction time, give or take the timing error), press a
/// shape, drag it over the board, look at the preview and correct once or twice when it is not where they meant,
/// let go.
///
/// Dragging has no angle to miss, so the aim error is the swipe one: where the pointer is let go strays from the
/// meant spot by a normal error of σ <see cref="PlayerProfile.SwipeErrorPixels"/> canvas pixels on each axis
/// (30 px novice, 10 px skilled; a board cell is 82.5 px apart). The timing error (σ 100 / 30 ms) is added to every
/// wait of the player's own. The novice judges each drop alone and misjudges its worth by σ 8 points (about a
/// cell's worth of edges; a line is 100); the skilled player also thinks of the tray's other shapes and misjudges by
/// σ 2. A round ends when the game says it is out of moves (the player cannot pay the 200-coin rescue with the
/// 100 coins a new player has).
/// </summary>
public sealed class BlockPuzzlePlaytest : IGamePlaytest
{
    public string Game => "block_puzzle";
    public int DefaultRounds => 40;

    /// <summary>A round still going after this many placements is stopped and counted at the cap.</summary>
    public const int MoveCap = 600;

    public IReadOnlyList<KeyValuePair<string, string>> Run(PlayerProfile player, int seed, int rounds)
    {
        var results = new List<RoundResult>();
        for (var i = 0; i < rounds; i++) results.Add(new RoundPlayer(player, seed * 7919 + i).Play());
        var moves = results.Select(r => (double)r.Moves).ToList();
        var tries = results.Sum(r => r.Releases);
        return
        [
            new("median_moves", Stats.F(Stats.Median(moves), 1)),
            new("p10_moves", Stats.F(Stats.Percentile(moves, 10), 1)),
            new("p90_moves", Stats.F(Stats.Percentile(moves, 90), 1)),
            new("median_score", Stats.F(Stats.Median(results.Select(r => (double)r.Score)), 0)),
            new("lines_per_move", Stats.F(results.Sum(r => r.Lines) / Math.Max(1.0, results.Sum(r => r.Moves)), 3)),
            new("combo_share", Stats.F(results.Sum(r => r.Combos) / Math.Max(1.0, results.Sum(r => r.Clears)), 3)),
            new("failed_drops", Stats.F(tries == 0 ? double.NaN : results.Sum(r => r.Failed) / (double)tries, 3)),
            new("median_round_s", Stats.F(Stats.Median(results.Select(r => r.Seconds)), 0)),
            new("capped", Stats.F(Stats.Share(results, r => r.Moves >= MoveCap), 2)),
        ];
    }

    private sealed record RoundResult(int Moves, int Score, int Lines, int Clears, int Combos, int Releases, int Failed, double Seconds);

    /// <summary>One round, played frame by frame through queued pointer input.</summary>
    private sealed class RoundPlayer(PlayerProfile profile, int seed)
    {
        private readonly BoardPlanner planner = new();
        private readonly bool skilled = profile == PlayerProfile.Skilled;
        private readonly Rng rng = new(seed ^ 0x5bd1e995);
        private HeadlessHost host = null!;
        private Vector2 pointer;
        private int moves, lines, clears, combos, releases, failed;

        public RoundResult Play()
        {
            using var h = new HeadlessHost(seed: seed, preferences: new MemoryPreferenceStore());
            host = h;
            host.Scenes.Add("Vantiro-Main", () => new SceneObject("Login"));
            host.Scenes.Add("GameMenu", () => new SceneObject("Menu"));
            BlockPuzzleScenes.Register(host.Scenes);
            host.LoadScene(BlockPuzzleScenes.GameSceneName);

            while (moves < MoveCap && !RoundOver())
            {
                // Wait for the tray to settle (shapes flying in or sliding over), then look and think.
                if (!WaitUntil(() => TrayShapes().Any(s => s != null) && TraySettled(), 5f)) break;
                Think();
                if (RoundOver()) break;
                var shapes = TrayShapes();
                var board = SeeBoard();
                var drop = planner.Best(board, shapes.Select(s => s?.Cells).ToList(), lookAhead: skilled,
                    () => Stats.Gaussian(rng, skilled ? 2 : 8));
                if (drop is not { } d)
                {
                    // Nothing fits: the game will say so.
                    WaitUntil(RoundOver, 5f);
                    break;
                }
                MakeMove(shapes[d.Shape]!, d);
            }
            var score = NumberText.TryParseInt((ScoreManager.Current?.txtScore?.Value ?? "").Replace(",", ""), out var s) ? s : 0;
            return new RoundResult(moves, score, lines, clears, combos, releases, failed, Time.TimeSinceStart);
        }

        private void MakeMove(ShapeInfo shape, BoardPlanner.Drop drop)
        {
            var game = GamePlay.Current!;
            var targetCell = game.Board.Find(drop.Row, drop.Column)!;
            var target = HeadlessHost.ScreenCentreOf(targetCell.Object);
            var meant = PlannedCells(shape, drop);

            pointer = HeadlessHost.ScreenCentreOf(shape.Object);
            host.Input.QueuePointerDown(pointer);
            host.Step();
            // Lift it off the tray, then sweep toward the spot; the held shape floats above the pointer with its
            // anchor off-centre, which the player sees and allows for.
            MoveTo(pointer + new Vector2(0, -60), 4);
            for (var attempt = 0; attempt < 3; attempt++)
            {
                if (!shape.IsAlive() || shape.firstBlock?.block is not { } anchor || !anchor.IsAlive()) break;
                var aim = pointer + (target - HeadlessHost.ScreenCentreOf(anchor));
                var error = new Vector2((float)Stats.Gaussian(rng, profile.SwipeErrorPixels), (float)Stats.Gaussian(rng, profile.SwipeErrorPixels));
                MoveTo(aim + error, attempt == 0 ? 18 : 8);
                // Look at the preview before letting go.
                Wait(Delay());
                if (SamePreview(meant)) break;
            }
            releases++;
            host.Input.QueuePointerUp(pointer);
            host.Step();
            if (shape.IsAlive() && shape.Object.ActiveInHierarchy)
            {
                failed++;   // back to the tray
                Wait(0.5f);
                return;
            }
            moves++;
            // The player sees the lines go.
            var before = ScoreText();
            WaitUntil(() => ScoreText() != before, 0.6f);
            host.Step(12);   // the count-up ends on the exact score
            var gained = ScoreText() - before;
            var broken = BrokenLines(gained, meant.Count);
            if (broken > 0) { clears++; lines += broken; if (broken >= 2) combos++; }
        }

        /// <summary>Lines broken, read back from the points the drop scored (cells alone when none broke).</summary>
        private static int BrokenLines(int gained, int cells)
        {
            for (var l = 1; l <= 16; l++)
                if (ScoreRules.LineClearScore(l, cells) == gained) return l;
            return 0;
        }

        private int ScoreText() =>
            NumberText.TryParseInt((ScoreManager.Current?.txtScore?.Value ?? "").Replace(",", ""), out var s) ? s : 0;

        private static HashSet<Block> PlannedCells(ShapeInfo shape, BoardPlanner.Drop drop)
        {
            var cells = shape.Cells!;
            var (ar, ac) = cells[0];
            var set = new HashSet<Block>();
            foreach (var (r, c) in cells)
                if (GamePlay.Current!.Board.Find(drop.Row + r - ar, drop.Column + c - ac) is { } b) set.Add(b);
            return set;
        }

        /// <summary>Whether the half-bright preview on the board covers exactly the cells the player meant.</summary>
        private static bool SamePreview(HashSet<Block> meant)
        {
            var shown = 0;
            foreach (var b in GamePlay.Current!.blockGrid)
            {
                if (b.blockImage is not { } img || img.Sprite == null || img.Color.A is < 0.4f or > 0.6f) continue;
                if (!meant.Contains(b)) return false;
                shown++;
            }
            return shown == meant.Count;
        }

        private void MoveTo(Vector2 to, int frames)
        {
            var from = pointer;
            for (var i = 1; i <= frames; i++)
            {
                pointer = Vector2.Lerp(from, to, i / (float)frames);
                host.Input.QueuePointerMove(pointer);
                host.Step();
            }
        }

        private float Delay() => (float)Math.Max(0.05, profile.ReactionSeconds + Stats.Gaussian(rng, profile.TimingErrorSeconds));

        private void Think() => Wait(Delay() + 0.2f);   // a glance over the tray and the board

        private void Wait(float seconds) => host.Advance(seconds);

        private bool WaitUntil(Func<bool> condition, float seconds) => host.RunUntil(condition, seconds);

        private static bool RoundOver()
        {
            var top = StackManager.Current?.PeekWindow()?.Name;
            return top is "Rescue" or "GameOver" or "RedeemPoints" || GamePlayUI.Current?.alertWindow?.ActiveSelf == true;
        }

        private static List<ShapeInfo?> TrayShapes() =>
            BlockShapeSpawner.Current?.ShapeContainers.Select(BlockShapeSpawner.ShapeIn).ToList() ?? [];

        private static bool TraySettled() =>
            TrayShapes().All(s => s == null || (s.Transform.LocalPosition.LengthSquared() < 1f && s.Cells != null));

        /// <summary>The board as drawn: a cell shows a block when its picture is opaque.</summary>
        private static bool[,] SeeBoard()
        {
            var seen = new bool[BoardPlanner.Size, BoardPlanner.Size];
            foreach (var b in GamePlay.Current!.blockGrid)
                if (b.rowID < BoardPlanner.Size && b.columnID < BoardPlanner.Size)
                    seen[b.rowID, b.columnID] = b.blockImage is { } img && img.Sprite != null && img.Color.A > 0.9f;
            return seen;
        }
    }
}
