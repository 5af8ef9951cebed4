using System.Globalization;
using System.Numerics;
using System.Text;
using BubbleShooter;
using Vantiro.Engine;

namespace Vantiro.BubbleLevels;

/// <summary>What the bot found for one level.</summary>
public sealed record LevelResult(int Level, int Rows, int Bubbles, int Rings, int Colours, int Bullets, int T1, int T2, int T3, double WinRate, int MedianShots, int[] Shots, int Cut = 0);

/// <summary>
/// A headless player for the level files. It plays with the game's own board rules, flight and processing pass
/// (<see cref="BoardCore"/>, <see cref="Flight"/>): for each shot it tries direct and bounced angles with the
/// loaded and the waiting bullet, predicts where each lands, takes the one that pops or rescues most, and plays it
/// frame by frame. From the shots it needed over several seeds it sets each level's bullets and star scores.
/// </summary>
public static class LevelBot
{
    /// <summary>
    /// Ends a play that isn't won. FromPlays also uses it: a loss counts as twice this many shots,
    /// and it is the median when no play is won.
    /// </summary>
    public const int ShotCap = 250;
    private static readonly Vector2 Loaded = new(-0.02f, -3.45f);

    /// <summary>A board host that keeps score as the round does and records nothing else.</summary>
    private sealed class BotRound : IBoardHost
    {
        public int ComboCount { get; private set; }
        public int CurrentScore { get; set; }
        public int EndlessTargetScore => int.MaxValue;
        public bool needUpdateBullet { get; set; }
        public bool needUpdateArrowPosition { set { } }
        public float LowestBubblePos { get; set; }
        public bool gameStarted => true;
        public bool gameEnded => Won || Lost;
        public bool gamePaused => false;
        public List<BubbleCell> FlyingCells { get; } = new();
        /// <summary>
        /// Bullets stays at 2 for the whole play, so HasAnyChance is always true and the shot cap,
        /// not a lack of bullets, ends a losing play.
        /// </summary>
        public int Squirrels, Required, Bullets = 2;
        public bool Won, Lost;
        /// <summary>
        /// Set right after construction, because BoardCore takes the host in its constructor and
        /// the two refer to each other.
        /// </summary>
        public BoardCore Core = null!;
        public Rng Rng = null!;
        public int Loaded, Waiting;

        public void SetComboCount(int n)
        {
            ComboCount = n;
            // Combos 6, 12, 18 and so on turn the loaded bullet into a 20 or a 19. Play has
            // already moved the next bullet up when a shot lands, so the gift is used on the
            // following shot. Zero means nothing has been loaded yet.
            if (n > 0 && n % 6 == 0 && Loaded != 0) Loaded = Rng.Range(0, 2) == 0 ? 20 : 19;
        }

        /// <summary>
        /// A drop is paid by its size, a pop by the running combo count; the 10 points for each
        /// bubble are added separately by the two list methods below.
        /// </summary>
        public void GiveComboReward(bool drop, int size) => CurrentScore += drop ? ScoreRules.FallReward(size) : ScoreRules.ComboReward(ComboCount);
        public void IncreaseSquirrel()
        {
            Squirrels++;
            // Equality makes this fire once, when the last required ring is counted.
            if (Squirrels == Required) Core.DropEveryThing();
        }
        public void AddBubbleToKillList(BubbleCell b) => CurrentScore += 10;
        public void AddBubbleToDropList(BubbleCell b) => CurrentScore += 10;
        public bool HasAnyChance() => Bullets > 0 || FlyingCells.Count > 0;
        public void AnnounceVictory() => Won = true;
        public void AnnounceDefeated() => Lost = true;
        public void OnCellCreated(BubbleCell cell) { }
        public void OnCellAttached(BubbleCell cell, List<BubbleCell> ripple) { }
        public void OnCellRecolored(BubbleCell cell, bool animate) { }
    }

    /// <summary>
    /// Shots counts bullets fired, and equals ShotCap when the level was not won.
    /// </summary>
    public sealed record PlayResult(bool Won, int Shots, int Score);

    /// <summary>Plays one level with one seed until it is won or <see cref="ShotCap"/> shots are spent.</summary>
    public static PlayResult Play(LevelPlan plan, int seed)
    {
        var round = new BotRound { Rng = new Rng(seed * 31 + plan.Level) };
        var core = new BoardCore(false, round, round.Rng);
        round.Core = core;
        var data = new MapData();
        data.FromGrid(MyUtilities.ParseText(LevelGenerator.Write(plan), MapData.Columns));
        core.InitLevel(data, -2.25f);
        core.UpdateLoadingMap();
        round.Required = plan.Rings;
        Settle(core);
        round.Loaded = NewBullet(core, round.Rng);
        round.Waiting = NewBullet(core, round.Rng);
        var shots = 0;
        while (!round.Won && shots < ShotCap)
        {
            var (angle, swap) = ShotChooser.Choose(core, round.Loaded, round.Waiting);
            if (swap) (round.Loaded, round.Waiting) = (round.Waiting, round.Loaded);
            angle += AimError(round.Rng);
            var cell = new BubbleCell();
            cell.SetColor(round.Loaded);
            cell.Position = Loaded;
            cell.velocity = Flight.Velocity(angle, 7);
            cell.isMoving = true;
            round.FlyingCells.Add(cell);
            shots++;
            round.Loaded = round.Waiting;
            round.Waiting = NewBullet(core, round.Rng);
            for (var f = 0; f < 3000 && round.FlyingCells.Count > 0; f++)
            {
                var p = cell.Position;
                var v = cell.velocity;
                var gone = Flight.Step(ref p, ref v, pos =>
                {
                    var code = Flight.WallCode(pos);
                    if (code == 4) round.FlyingCells.Remove(cell);
                    return code;
                });
                cell.Position = p;
                cell.velocity = v;
                if (gone) break;
                core.UpdateBoardedBubbles();
                core.UpdateFlyingBubble();
            }
            round.FlyingCells.Clear();
            for (var pass = 0; pass < 50 && core.needUpdateBoard && !round.Won; pass++)
            {
                core.needUpdateBoard = false;
                core.UpdateProcessList();
                core.UpdateWinLose();
            }
            if (round.needUpdateBullet && core.Query.LiveCount() > 0)
            {
                round.needUpdateBullet = false;
                if (round.Waiting is not (19 or 20) && !core.Query.HasColour(round.Waiting) && core.GetRandomColor() is var w and not -1) round.Waiting = w;
                if (round.Loaded is not (19 or 20) && !core.Query.HasColour(round.Loaded) && core.GetRandomColor() is var l and not -1) round.Loaded = l;
            }
            round.Lost = false;
            Settle(core);
        }
        return new PlayResult(round.Won, shots, round.CurrentScore);
    }

    /// <summary>The skilled player's aim: σ 1° off the chosen angle.</summary>
    public const double AimSigmaDegrees = 1.0;

    private static float AimError(Rng rng)
    {
        var u1 = Math.Max(1e-9, 1.0 - rng.Value);
        return (float)(AimSigmaDegrees * Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * rng.Value));
    }

    private static int NewBullet(BoardCore core, Rng rng)
    {
        var c = core.GetRandomColor();
        // With no colour on offer, any of 1 to 4 will do.
        return c == -1 ? rng.Range(1, 5) : c;
    }

    private static void Settle(BoardCore core)
    {
        // Steps the board until nothing moves, so shots are predicted against bubbles at rest;
        // 2000 frames is the upper limit.
        for (var i = 0; i < 2000; i++)
        {
            core.UpdateBoardedBubbles();
            core.UpdateMoving();
            if (!core.needUpdateMoving) break;
        }
    }

    /// <summary>The score table the bot counts with (the one the generator writes).</summary>
    public static void UseScoreRules()
    {
        // Replaces a table in shared static state. Play doesn't call this, so a caller that wants
        // these scores must do so first.
        var grid = new int[15, 3];
        for (var n = 0; n < 15; n++) (grid[n, 0], grid[n, 1], grid[n, 2]) = (n, LevelGenerator.ComboColumn[n], LevelGenerator.FallColumn[n]);
        GlobalData.PointReward = grid;
    }

    /// <summary>Most shots the bot's median win of a level may take before the layout is cut down (levels 1–10 keep their size).</summary>
    public static int MedianLimit(int level) => level <= 10 ? int.MaxValue : 28;

    /// <summary>Fewest shots the bot's median win of a level may take before the layout gets more rows.</summary>
    public static int MedianFloor(int level) => level switch { <= 3 => 7, <= 10 => 14, _ => 15 };

    /// <summary>Most cut steps tried on one layout, and most lengthening steps.</summary>
    public const int MaxCut = 20, MaxLengthen = 4;

    public static LevelResult Evaluate(LevelPlan plan, int seeds)
    {
        // At least one seed is needed, since Percentile must have a value to return.
        var plays = Enumerable.Range(1, seeds).Select(s => Play(plan, s)).ToList();
        return FromPlays(plan, plays);
    }

    /// <summary>
    /// Takes the nearest rank from an ascending list: for p = 0.85 and 10 values, Ceiling(8.5) - 1
    /// = 8, the ninth value.
    /// </summary>
    private static int Percentile(IReadOnlyList<int> sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];

    /// <summary>
    /// Halves go to the even multiple, so 1250 becomes 1000 and 1750 becomes 2000; the result is
    /// never below 500.
    /// </summary>
    private static int Round500(double v) => Math.Max(500, (int)Math.Round(v / 500.0) * 500);

    public static LevelResult FromPlays(LevelPlan plan, List<PlayResult> plays)
    {
        var wins = plays.Where(p => p.Won).ToList();
        var shots = plays.Select(p => p.Won ? p.Shots : ShotCap * 2).OrderBy(s => s).ToList();
        var slack = plan.Level <= 30 ? 2.6 : 2.0;
        var need = Percentile(shots, plan.Level <= 30 ? 0.9 : plan.Level <= 80 ? 0.9 : 0.85);
        var bullets = Math.Max(plan.Level >= 40 ? 16 : 8 + plan.Level / 5, (int)Math.Ceiling(Math.Min(need, ShotCap) * slack));
        var winRate = plays.Count(p => p.Won && p.Shots <= bullets) / (double)plays.Count;
        var scores = wins.Where(p => p.Shots <= bullets).Select(p =>
        {
            var left = bullets - p.Shots;
            return p.Score + left * ScoreRules.LeftoverBonus(left);
        }).OrderBy(s => s).ToList();
        if (scores.Count == 0) scores = [1000];
        var t2 = Round500(Percentile(scores, 0.5));
        var t3 = Math.Max(t2 + 500, Round500(Percentile(scores, 0.85)));
        var t1 = Math.Max(500, Math.Min(t2 - 500, Round500(t2 / 2.0)));
        if (t1 >= t2) t1 = t2 / 2;
        var median = wins.Count > 0 ? wins.Select(p => p.Shots).OrderBy(s => s).ElementAt(wins.Count / 2) : ShotCap;
        return new LevelResult(plan.Level, plan.Rows, plan.Cells.Count, plan.Rings, plan.Colours, bullets, t1, t2, t3, winRate, median,
            plays.Select(p => p.Won ? p.Shots : -1).ToArray(), plan.Cut);
    }

    /// <summary>Bullets and stars from the layout alone (for a quick run without the bot).</summary>
    public static LevelResult Estimate(LevelPlan plan)
    {
        var bullets = plan.Cells.Count / 2 + 10;
        return new LevelResult(plan.Level, plan.Rows, plan.Cells.Count, plan.Rings, plan.Colours, bullets, 5000, 10000, 20000, 0, 0, [], plan.Cut);
    }

    public const string SummaryHeader = "level\trows\tbubbles\trings\tcolours\tbullets\tt1\tt2\tt3\twin_rate\tmedian_shots\tshots_per_seed\tcut";

    public static string Summary(IEnumerable<LevelResult> results)
    {
        var sb = new StringBuilder(SummaryHeader).Append('\n');
        foreach (var r in results)
            sb.Append(string.Join('\t', r.Level, r.Rows, r.Bubbles, r.Rings, r.Colours, r.Bullets, r.T1, r.T2, r.T3,
                r.WinRate.ToString("0.00", CultureInfo.InvariantCulture), r.MedianShots, string.Join(',', r.Shots), r.Cut)).Append('\n');
        return sb.ToString();
    }
}
