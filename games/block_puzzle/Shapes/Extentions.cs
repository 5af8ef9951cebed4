namespace BlockPuzzle;

public static class Extentions
{
    /// <summary>
    /// Fisher–Yates shuffle in place. <paramref name="nextBelow"/>(n) draws a whole number from 0 below n;
    /// the caller gives it a freshly seeded generator.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list, Func<int, int> nextBelow)
    {
        var n = list.Count;
        while (n > 1)
        {
            var k = nextBelow(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
