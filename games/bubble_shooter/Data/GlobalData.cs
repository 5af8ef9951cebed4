using Vantiro.Engine;

namespace BubbleShooter;

/// <summary>What the game keeps from one of its scenes to the next: mode, level and the three tables, read once per run.</summary>
public static class GlobalData
{
    public const int ENDLESS_TARGET_EACHLEVEL = 200000;
    public const int LEVELUP_RATE = 6;
    public const int MAX_LEVEL = 120;

    public static GameMode gameMode = GameMode.PUZZLE_MODE;
    public static int Level = 1;
    public static Dictionary<int, int> LevelRequire = new();
    public static Dictionary<int, int[]> StarTarget = new();
    public static int[,] PointReward = new int[15, 3];
    public static bool DataLoaded;

    /// <summary>Used for a level that its table lacks: bullets, then the 1-, 2- and 3-star scores.</summary>
    public static readonly int[] FallbackStarTarget = [30, 1000, 2000, 3000];

    private static readonly NamedLog log = Log.For("BubbleShooter");

    static GlobalData() => Runtime.RegisterStaticReset(Reset);

    public static void Reset()
    {
        gameMode = GameMode.PUZZLE_MODE;
        Level = 1;
        LevelRequire = new();
        StarTarget = new();
        PointReward = new int[15, 3];
        DataLoaded = false;
    }

    public static void LoadLevelData()
    {
        if (DataLoaded) return;
        var aim = MyUtilities.ParseFile("MapData/config_aim_data", 6);
        for (var i = 0; i < aim.Length; i++) LevelRequire[i + 1] = aim[i][2];
        var stars = MyUtilities.ParseFile("MapData/config_star_evaluate_data", 5);
        for (var i = 0; i < stars.Length; i++) StarTarget[i + 1] = [stars[i][1], stars[i][2], stars[i][3], stars[i][4]];
        var rules = MyUtilities.ParseFile("MapData/ScoreRulesData", 3);
        // At least 15 rows, so every lookup of the score rules stays in range; rows the file lacks stay 0.
        PointReward = new int[Math.Max(15, rules.Length), 3];
        for (var i = 0; i < rules.Length; i++)
            for (var j = 0; j < 3; j++) PointReward[i, j] = rules[i][j];
        if (rules.Length < 15) log.Error("MapData/ScoreRulesData has " + rules.Length + " rows, 15 expected");
        DataLoaded = true;
    }

    /// <summary>The squirrels to rescue on a level; a level the table lacks is logged and needs none.</summary>
    public static int RequireOf(int level)
    {
        if (LevelRequire.TryGetValue(level, out var n)) return n;
        log.Error("level " + level + " is missing from MapData/config_aim_data");
        return 0;
    }

    /// <summary>{bullets, 1-star, 2-star, 3-star} of a level; a level the table lacks is logged and gets the fallback.</summary>
    public static int[] StarTargetOf(int level)
    {
        if (StarTarget.TryGetValue(level, out var t)) return t;
        log.Error("level " + level + " is missing from MapData/config_star_evaluate_data");
        return (int[])FallbackStarTarget.Clone();
    }
}
