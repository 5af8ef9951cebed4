namespace BlockPuzzle;

/// <summary>The rescue allowance and the three middle lines the out-of-moves rescue breaks.</summary>
public static class RescueRules
{
    /// <summary>A negative allowance means no limit.</summary>
    public static bool IsRescueAllowed(int done, int maxAllowed) => maxAllowed < 0 || done < maxAllowed;

    /// <summary>
    /// The three line indices starting at count × 0.5 − 1.5 (truncated toward zero), limited to lines that exist,
    /// so a restored board smaller than 3 × 3 breaks what it has instead of looking up missing lines.
    /// </summary>
    public static List<int> MiddleLines(int count)
    {
        var start = (int)(count * 0.5 - 1.5);
        var lines = new List<int>(3);
        for (var i = start; i < start + 3; i++)
        {
            if (i >= 0 && i < count) lines.Add(i);
        }
        return lines;
    }
}
