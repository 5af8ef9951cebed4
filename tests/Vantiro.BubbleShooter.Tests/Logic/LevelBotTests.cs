/*
 * Holds the committed level layouts to a tab-separated table of bot results that is copied beside
 * the test assembly. One test judges the stored win rates alone; the other rebuilds a dozen levels
 * and replays them, so a change to the generator, the bot or the score rules shows up as a
 * difference from the table.
 */
using System.Globalization;
using Vantiro.BubbleLevels;

namespace Vantiro.BubbleShooter.Tests.Logic;

/// <summary>The committed levels against the bot's committed summary.</summary>
public class LevelBotTests
{
    private static readonly string SummaryPath = Path.Combine(AppContext.BaseDirectory, "content", "bubble_shooter", "bot_summary.tsv");

    /// <summary>
    /// Skips the header row and blank lines; columns are addressed by index, so a moved column
    /// breaks both tests.
    /// </summary>
    private static List<string[]> Summary() =>
        File.ReadAllLines(SummaryPath).Skip(1).Where(l => l.Length > 0).Select(l => l.Split('\t')).ToList();

    [Fact]
    public void Every_level_is_won_often_enough_with_its_bullets()
    {
        var rows = Summary();
        Assert.Equal(120, rows.Count);
        foreach (var r in rows)
        {
            var level = int.Parse(r[0], CultureInfo.InvariantCulture);
            var rate = double.Parse(r[9], CultureInfo.InvariantCulture);
            // Level 30 still needs 95 %, level 31 needs 80 %.
            Assert.True(rate >= (level <= 30 ? 0.95 : 0.80), $"level {level} is won in {rate:P0} of the bot's tries");
        }
    }

    [Fact]
    public void A_replay_of_a_sample_plays_the_same_shots_as_the_summary()
    {
        LevelBot.UseScoreRules();
        var rows = Summary().ToDictionary(r => int.Parse(r[0], CultureInfo.InvariantCulture));
        int[] sample = [1, 5, 11, 16, 21, 26, 31, 41, 46, 60, 90, 120];
        foreach (var level in sample)
        {
            // The tool cut some layouts down to their length; the summary's last column says how far.
            var plan = LevelGenerator.Plan(level, 7, int.Parse(rows[level][12], CultureInfo.InvariantCulture));
            // The first three entries belong to seeds 1 to 3, with -1 for a lost try: "12,-1,15"
            // means won in 12, lost, won in 15.
            var expected = rows[level][11].Split(',').Take(3).Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
            var played = Enumerable.Range(1, 3).Select(seed => LevelBot.Play(plan, seed)).Select(p => p.Won ? p.Shots : -1).ToArray();
            Assert.Equal(expected, played);
            Assert.Equal(int.Parse(rows[level][2], CultureInfo.InvariantCulture), plan.Cells.Count);
        }
    }
}
