using System.Globalization;
using BubbleShooter;
using Vantiro.BubbleLevels;
using Vantiro.Engine.Hosting;

// Usage: dotnet run --project tools/bubble_levels -- [content folder] [--seed N] [--no-bot]
// Writes the 120 layouts and the three tables under content/bubble_shooter/MapData, checks each layout by loading
// it back with the game's own loader, then lets the level bot play every level to set bullets and star scores.
var root = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? "content";
var seed = args.SkipWhile(a => a != "--seed").Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).FirstOrDefault(7);
var folder = Path.Combine(root, "bubble_shooter", "MapData");
Directory.CreateDirectory(folder);

var bot = !args.Contains("--no-bot");
LevelBot.UseScoreRules();
var clock = System.Diagnostics.Stopwatch.StartNew();
// With the bot, a layout whose median win takes it more shots than the level's limit is cut down (fewer rows,
// rings, colours) until it fits, and one won too soon gets more rows: the length of a level is measured, not
// guessed from its size.
var made = Enumerable.Range(1, LevelGenerator.Levels).AsParallel().AsOrdered().Select(l =>
{
    if (!bot) { var quick = LevelGenerator.Plan(l, seed); return (Plan: quick, Result: LevelBot.Estimate(quick)); }
    var plan = LevelGenerator.Plan(l, seed);
    var result = LevelBot.Evaluate(plan, seeds: 12);
    // Too short: lengthen; too long: cut down. Each way stops at its limit or when a step changes nothing.
    var step = result.MedianShots < LevelBot.MedianFloor(l) ? -1 : result.MedianShots > LevelBot.MedianLimit(l) ? 1 : 0;
    for (var cut = step; step != 0 && Math.Abs(cut) <= (step < 0 ? LevelBot.MaxLengthen : LevelBot.MaxCut) && LevelGenerator.Cut(l, cut) != LevelGenerator.Cut(l, cut - step); cut += step)
    {
        plan = LevelGenerator.Plan(l, seed, cut);
        result = LevelBot.Evaluate(plan, seeds: 12);
        if (step < 0 ? result.MedianShots >= LevelBot.MedianFloor(l) : result.MedianShots <= LevelBot.MedianLimit(l)) break;
    }
    return (Plan: plan, Result: result);
}).ToList();
var plans = made.Select(m => m.Plan).ToList();
var results = made.Select(m => m.Result).ToList();
Console.WriteLine($"bot: {clock.Elapsed.TotalSeconds:0.0} s");
foreach (var p in plans) File.WriteAllText(Path.Combine(folder, "config_level_data_" + p.Level + ".txt"), LevelGenerator.Write(p));
File.WriteAllText(Path.Combine(folder, "config_aim_data.txt"), LevelGenerator.WriteAim(plans));
File.WriteAllText(Path.Combine(folder, "ScoreRulesData.txt"), LevelGenerator.WriteScoreRules());

using (var host = new HeadlessHost())
{
    host.Runtime.Resources = new Vantiro.Engine.Storage.TextResources(root);
    foreach (var p in plans)
    {
        var data = new MapData();
        data.LoadData(p.Level);
        var same = data.BubbleData.Count == p.Cells.Count && data.BubbleData.Zip(p.Cells).All(z => z.First.SequenceEqual(z.Second));
        if (!same || data.isStartWithLeft) throw new InvalidOperationException("level " + p.Level + " does not read back as written");
    }
    if (host.Platform.LogLines.Any(l => l.Contains("Misforned", StringComparison.Ordinal))) throw new InvalidOperationException("a layout line has the wrong width");
}

File.WriteAllText(Path.Combine(folder, "config_star_evaluate_data.txt"), LevelGenerator.WriteStars(results.Select(r => (r.Level, r.Bullets, r.T1, r.T2, r.T3))));
if (bot) File.WriteAllText(Path.Combine(root, "bubble_shooter", "bot_summary.tsv"), LevelBot.Summary(results));
Console.WriteLine($"wrote {plans.Count} levels to {folder}");
