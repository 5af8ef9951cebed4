using System.Globalization;
using System.Text;
using BubbleShooter;
using Vantiro.Engine;

namespace Vantiro.BubbleLevels;

/// <summary>The intended layout of one level: cells {x, y, value} top row first, and the level's settings.</summary>
public sealed record LevelPlan(int Level, int Rows, int Colours, List<int[]> Cells, int Rings, int Cut = 0);

/// <summary>
/// Makes the 120 layouts from a seed, on a difficulty curve: more rows, colours and rings as levels go on, each
/// special bubble introduced on its own in a level that shows it off. Row 0 is a shifted row (cells 0–9), odd rows
/// are full rows using cells 1–10, and every layout has an odd number of rows, so the loader reads it back exactly.
/// </summary>
public static class LevelGenerator
{
    public const int Levels = 120;

    /// <summary>Rows from the top that every shape fills whole: the rings are buried in them.</summary>
    public const int TopBand = 5;

    /// <summary>First level of each special: random cells, iron, thunder, frozen, anchor, changing, blank, plasma.</summary>
    public static readonly (int Level, string Name)[] Introductions =
        [(6, "random"), (11, "iron"), (16, "thunder"), (21, "frozen"), (26, "anchor"), (31, "changing"), (41, "blank"), (46, "plasma")];

    public static int RowsOf(int level)
    {
        var band = level switch { <= 3 => 7, <= 10 => 9 + (level - 4) / 3, <= 20 => 9 + (level - 11) / 5, <= 30 => 11 + (level - 21) / 5, <= 40 => 13, <= 60 => 13 + (level - 41) / 10 * 2, <= 90 => 15 + (level - 61) / 8, _ => 19 + (level - 91) / 8 };
        if (level % 10 == 0) band += 2;
        if (level % 10 == 1 && level > 1) band -= 2;
        band = Math.Clamp(band, 5, 23);
        return band % 2 == 0 ? band + 1 : band;
    }

    public static int ColoursOf(int level) => level switch { <= 3 => 3, <= 30 => 4, <= 60 => 5, <= 90 => level % 2 == 0 ? 6 : 5, <= 110 => 6, _ => 7 };

    public static int RingsOf(int level)
    {
        var r = level switch { <= 3 => 1, <= 10 => 3, <= 20 => 3 + (level - 11) / 5, <= 30 => 3 + (level - 21) / 4, <= 40 => 4 + (level - 31) / 5, <= 60 => 4 + (level - 41) / 7, <= 90 => 5 + (level - 61) / 10, _ => 6 + (level - 91) / 8 };
        if (level % 10 == 0) r++;
        return Math.Max(1, r);
    }

    private static bool Has(int level, string name) => Introductions.First(i => i.Name == name).Level <= level;
    private static bool Introduces(int level, string name) => Introductions.First(i => i.Name == name).Level == level;

    /// <summary>Rows a layout keeps while rings and colours can still be cut instead.</summary>
    public const int CutRows = TopBand + 4;

    /// <summary>Fewest rows, rings and colours a cut-down layout keeps.</summary>
    public const int MinRows = TopBand + 2, MinColours = 4;

    /// <summary>Most rows a layout has.</summary>
    public const int MaxRows = 23;

    /// <summary>
    /// How far <paramref name="cut"/> steps shorten a level for the bot's length check: two rows off the bottom down
    /// to <see cref="CutRows"/>; then a ring and a colour by turns (keeping two rings); then rows down to
    /// <see cref="MinRows"/>; then the last ring. A negative cut lengthens a level that is over too soon: two more rows
    /// under the rings a step.
    /// </summary>
    public static (int Rows, int Rings, int Colours) Cut(int level, int cut)
    {
        var (rows, rings, colours) = (RowsOf(level), RingsOf(level), ColoursOf(level));
        if (cut < 0) return (Math.Min(MaxRows, rows - 2 * cut), rings, colours);
        for (var step = 0; step < cut; step++)
        {
            if (rows - 2 >= CutRows) rows -= 2;
            else if (rings > 2 && (colours <= MinColours || step % 2 == 0)) rings--;
            else if (colours > MinColours) colours--;
            else if (rows - 2 >= MinRows) rows -= 2;
            else if (rings > 1) rings--;
            else break;
        }
        return (rows, rings, colours);
    }

    /// <summary>The layout of a level, shortened by <paramref name="cut"/> steps (see <see cref="Cut"/>).</summary>
    public static LevelPlan Plan(int level, int seed, int cut = 0)
    {
        var rng = new Rng(seed * 7919 + level * 104729 + 1);
        var (rows, ringCount, colours) = Cut(level, cut);
        var shape = (level * 7 + seed) % 6;
        var occupied = new Dictionary<(int X, int Y), int>();
        for (var r = 0; r < rows; r++)
        {
            var y = -r;
            var full = (y & 1) != 0;
            var (lo, hi) = full ? (1, 10) : (0, 9);
            for (var x = lo; x <= hi; x++)
                if (InShape(shape, x - (full ? 0.5f : 0f), r, rows) || r < TopBand) occupied[(x, y)] = 0;
        }
        // The lowest row holds at least one bubble in a shifted cell, so the loader's first line decides "not start with left".
        var bottom = -(rows - 1);
        if (!occupied.Keys.Any(k => k.Y == bottom))
            for (var x = 3; x <= 6; x++) occupied[(x, bottom)] = 0;
        KeepConnected(occupied);

        // Colours in clusters of two or three.
        var keys = occupied.Keys.OrderByDescending(k => k.Y).ThenBy(k => k.X).ToList();
        foreach (var k in keys)
        {
            var near = Neighbours(k).Where(occupied.ContainsKey).Select(n => occupied[n]).Where(v => v > 0).ToList();
            occupied[k] = near.Count > 0 && rng.Range(0, 100) < 55 ? near[rng.Range(0, near.Count)] : rng.Range(1, colours + 1);
        }

        // Rings apart from each other, buried: just under the top row, inside the full top band, every neighbour a
        // bubble of another colour, so a ring is reached only through the rows below it (a wall bounce along the
        // top finds no gap) and no group next to it takes it along by chance.
        var rings = ringCount;
        IEnumerable<(int X, int Y)> Near((int X, int Y) k) => Neighbours(k).SelectMany(n => Neighbours(n).Prepend(n)).Where(n => n != k && n.Y <= 0).Distinct();
        var buried = keys.Where(k => k.Y <= -1 && k.Y >= -(TopBand - 2) && k.X is >= 1 and <= 8 && Near(k).All(occupied.ContainsKey)).ToList();
        var placed = 0;
        for (var tries = 0; placed < rings && tries < 2000 && buried.Count > 0; tries++)
        {
            var k = buried[rng.Range(0, buried.Count)];
            if (occupied[k] > 100 || Neighbours(k).Any(n => occupied.TryGetValue(n, out var v) && v % 100 == 1 && v > 100)) continue;
            var c = occupied[k];
            // Nothing of its colour within two cells: a ring pops only once two shots of its colour meet it.
            foreach (var n in Near(k))
                if (occupied[n] == c) occupied[n] = c % colours + 1;
            occupied[k] = c * 100 + 1;
            placed++;
        }

        BreakGroups(occupied, colours, MaxGroupOf(level), rng, keep: k => Neighbours(k).Any(n => occupied.TryGetValue(n, out var v) && v > 100 && v < 3000 && v % 100 == 1));

        void Sprinkle(string name, int normal, int showcase, Func<int, int> value, Func<(int X, int Y), bool>? where = null)
        {
            if (!Has(level, name)) return;
            var n = Introduces(level, name) ? showcase : normal;
            var candidates = keys.Where(k => occupied[k] is >= 1 and <= 10 && (where?.Invoke(k) ?? true)).ToList();
            for (var i = 0; i < n && candidates.Count > 0; i++)
            {
                var k = candidates[rng.Range(0, candidates.Count)];
                candidates.Remove(k);
                occupied[k] = value(occupied[k]);
            }
        }
        Sprinkle("random", 2 + level / 30, 6, _ => 18);
        Sprinkle("iron", 1 + level / 40, 5, _ => 13, k => k.Y < 0);
        Sprinkle("thunder", 1, 3, _ => 14, k => k.Y < -1);
        Sprinkle("frozen", 2 + level / 40, 6, c => c * 100 + 4, k => k.Y < 0);
        Sprinkle("anchor", level % 3 == 0 ? 1 : 0, 2, _ => 15, k => k.Y < -2);
        Sprinkle("changing", 1 + level / 50, 4, c => 3000 + c);
        Sprinkle("blank", 1 + level / 50, 4, c => c * 100 + 3);
        Sprinkle("plasma", level % 2 == 0 ? 1 : 0, 2, _ => 17, k => k.Y < -1);

        // The top row always holds a plain bubble; irons never cut anything off from the top.
        if (!keys.Any(k => k.Y == 0 && occupied[k] is >= 1 and <= 10)) occupied[keys[0]] = 1;
        foreach (var k in keys.Where(k => occupied[k] == 13))
            if (!Anchored(occupied, without: k)) occupied[k] = rng.Range(1, colours + 1);

        var cells = keys.Select(k => new[] { k.X, k.Y, occupied[k] }).ToList();
        return new LevelPlan(level, rows, colours, cells, cells.Count(c => c[2] > 100 && c[2] < 3000 && c[2] % 100 == 1), cut);
    }

    /// <summary>Largest group of one plain colour a layout starts with: a shot pops a cluster, not half the board (a little more from level 11, whose boards are deeper).</summary>
    public static int MaxGroupOf(int level) => level <= 10 ? 4 : 5;

    private static int ColourOf(int v) => v is >= 1 and <= 10 ? v : v > 100 && v < 3000 ? v / 100 : 0;

    /// <summary>Recolours cells (never rings) until no plain-colour group is larger than <paramref name="max"/>.</summary>
    private static void BreakGroups(Dictionary<(int X, int Y), int> cells, int colours, int max, Rng rng, Func<(int X, int Y), bool> keep)
    {
        for (var round = 0; round < 20; round++)
        {
            var changed = false;
            var seen = new HashSet<(int, int)>();
            foreach (var start in cells.Keys.OrderByDescending(k => k.Y).ThenBy(k => k.X).ToList())
            {
                var c = ColourOf(cells[start]);
                if (c == 0 || !seen.Add(start)) continue;
                var group = new List<(int X, int Y)> { start };
                for (var i = 0; i < group.Count; i++)
                    foreach (var n in Neighbours(group[i]))
                        if (cells.TryGetValue(n, out var v) && ColourOf(v) == c && seen.Add(n)) group.Add(n);
                if (group.Count <= max) continue;
                foreach (var k in group.Where(k => cells[k] is >= 1 and <= 10 && !keep(k)).Skip(max - 1).Where((_, i) => i % 2 == 0))
                {
                    var taken = Neighbours(k).Where(cells.ContainsKey).Select(n => ColourOf(cells[n])).ToHashSet();
                    var free = Enumerable.Range(1, colours).Where(x => !taken.Contains(x)).ToList();
                    cells[k] = free.Count > 0 ? free[rng.Range(0, free.Count)] : c % colours + 1;
                    changed = true;
                }
            }
            if (!changed) return;
        }
    }

    private static bool InShape(int shape, float x, int r, int rows)
    {
        var cx = 4.5f;
        var t = r / (float)Math.Max(1, rows - 1);
        return shape switch
        {
            0 => true,
            1 => MathF.Abs(x - cx) <= 5.2f - 3.2f * t,
            2 => MathF.Abs(x - cx) <= 1.5f + 4f * (1 - MathF.Abs(2 * t - 1)),
            3 => (int)MathF.Floor(x / 2.5f) % 2 == 0 || r < 3,
            4 => MathF.Abs(x - cx) >= 0.8f + 1.5f * t || r < 2,
            _ => MathF.Abs(x - cx - 2.5f * MathF.Sin(r * 0.6f)) <= 3.3f,
        };
    }

    private static IEnumerable<(int X, int Y)> Neighbours((int X, int Y) k)
    {
        var d = k.Y & 1; // isStartWithLeft false
        yield return (k.X - 1, k.Y);
        yield return (k.X - d, k.Y + 1);
        yield return (k.X + 1 - d, k.Y + 1);
        yield return (k.X + 1, k.Y);
        yield return (k.X - d, k.Y - 1);
        yield return (k.X + 1 - d, k.Y - 1);
    }

    private static void KeepConnected(Dictionary<(int X, int Y), int> cells)
    {
        var reached = new HashSet<(int, int)>();
        var queue = new Queue<(int X, int Y)>(cells.Keys.Where(k => k.Y == 0));
        foreach (var q in queue) reached.Add(q);
        while (queue.Count > 0)
            foreach (var n in Neighbours(queue.Dequeue()))
                if (cells.ContainsKey(n) && reached.Add(n)) queue.Enqueue(n);
        foreach (var k in cells.Keys.ToList())
            if (!reached.Contains(k)) cells.Remove(k);
    }

    /// <summary>Every bubble hangs from the top row (non-iron) or an anchor through links.</summary>
    public static bool Anchored(Dictionary<(int X, int Y), int> cells, (int, int)? without = null)
    {
        var reached = new HashSet<(int, int)>();
        var queue = new Queue<(int X, int Y)>(cells.Where(c => (c.Key.Y == 0 && c.Value != 13 || c.Value == 15) && c.Key != without).Select(c => c.Key));
        foreach (var q in queue) reached.Add(q);
        while (queue.Count > 0)
            foreach (var n in Neighbours(queue.Dequeue()))
                if (cells.ContainsKey(n) && n != without && reached.Add(n)) queue.Enqueue(n);
        return cells.Keys.All(k => k == without || reached.Contains(k));
    }

    /// <summary>The level file: one line per row, lowest first; full rows in even columns (20 − 2x), shifted rows in odd (19 − 2x).</summary>
    public static string Write(LevelPlan plan)
    {
        var sb = new StringBuilder();
        for (var r = plan.Rows - 1; r >= 0; r--)
        {
            var y = -r;
            var line = new int[MapData.Columns];
            foreach (var c in plan.Cells.Where(c => c[1] == y))
                line[(y & 1) != 0 ? 20 - 2 * c[0] : 19 - 2 * c[0]] = c[2];
            sb.Append(string.Join('\t', line.Select(v => v.ToString(CultureInfo.InvariantCulture)))).Append('\n');
        }
        return sb.ToString();
    }

    public static string WriteAim(IEnumerable<LevelPlan> plans) =>
        string.Concat(plans.Select(p => $"{p.Level}\t0\t{p.Rings}\t0\t0\t0\n"));

    public static readonly int[] ComboColumn = [0, 1000, 2000, 3000, 4000, 5000, 6000, 7000, 8000, 9000, 10000, 11000, 12000, 13000, 14000];
    public static readonly int[] FallColumn = [0, 10, 20, 30, 50, 80, 120, 160, 200, 300, 400, 500, 600, 800, 1000];

    public static string WriteScoreRules() =>
        string.Concat(Enumerable.Range(0, 15).Select(n => $"{n}\t{ComboColumn[n]}\t{FallColumn[n]}\n"));

    /// <summary>Star table lines: level, bullets as stored (from level 40 the game adds 15), T1 &lt; T2 &lt; T3.</summary>
    public static string WriteStars(IEnumerable<(int Level, int Bullets, int T1, int T2, int T3)> rows) =>
        string.Concat(rows.Select(r => $"{r.Level}\t{(r.Level >= 40 ? Math.Max(1, r.Bullets - 15) : r.Bullets)}\t{r.T1}\t{r.T2}\t{r.T3}\n"));
}
