namespace BubbleShooter;

/// <summary>The score table's rules: a combo of c, n bubbles falling at once, the leftover bonus.</summary>
public static class ScoreRules
{
    public static int ComboReward(int c) =>
        c <= 14 ? GlobalData.PointReward[Math.Max(0, c), 1] : GlobalData.PointReward[14, 1] + (c - 14) * 2000;

    public static int FallReward(int n) =>
        n <= 14 ? n * GlobalData.PointReward[Math.Max(0, n), 2] : 14 * GlobalData.PointReward[14, 2] + (n - 14) * 1000;

    /// <summary>Points of each bubble thrown up after a won level with <paramref name="remaining"/> shots left.</summary>
    public static int LeftoverBonus(int remaining) => GlobalData.PointReward[Math.Clamp(remaining, 0, 14), 2];

    /// <summary>Stars of a won level: at least one.</summary>
    public static int Stars(int score, int[] starTargets) => score >= starTargets[2] ? 3 : score >= starTargets[1] ? 2 : 1;
}
