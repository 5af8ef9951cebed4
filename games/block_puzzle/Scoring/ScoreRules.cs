namespace BlockPuzzle;

/// <summary>Points for breaking lines and the frames of the score and coin count-ups.</summary>
public static class ScoreRules
{
    /// <summary>Points for a move that broke <paramref name="lines"/> lines with a shape of <paramref name="cells"/> cells.</summary>
    public static int LineClearScore(int lines, int cells) => cells + lines switch
    {
        <= 0 => 0,
        1 => 10,
        2 => 30,
        3 => 60,
        4 => 100,
        _ => 30 * lines,
    };

    /// <summary>Which line-clear sound plays: 1 to 4, four and more lines share the last.</summary>
    public static int LineClearSound(int lines) => Math.Clamp(lines, 1, 4);

    /// <summary>Seconds the timer gains for a break.</summary>
    public static int TimeBonus(int lines) => 5 * lines;

    /// <summary>
    /// The ten texts a score count-up shows, one per frame: nine steps of (to − from) / 10 in integer division,
    /// then the exact value.
    /// </summary>
    public static List<string> ScoreCountUp(int from, int to) => CountUp(from, to, 10);

    /// <summary>The fifty texts a coin display shows, one per frame, moving from what it shows to the balance.</summary>
    public static List<string> CoinCountUp(string shown, int balance) => CountUp(NumberText.ReadGrouped(shown), balance, 50);

    private static List<string> CountUp(int from, int to, int frames)
    {
        var step = (to - from) / frames;
        var texts = new List<string>(frames);
        for (var i = 0; i < frames - 1; i++)
        {
            from += step;
            texts.Add(NumberText.Grouped(from));
        }
        texts.Add(NumberText.Grouped(to));
        return texts;
    }
}
