namespace BlockPuzzle;

/// <summary>The tray's compaction, refill and text rules, on slot occupancy alone.</summary>
public static class TrayRules
{
    /// <summary>
    /// Moves that close the shapes up toward slot 0, keeping their order: each shape hands itself to the
    /// earliest free slot before it, and the slot it leaves joins the free queue.
    /// </summary>
    public static List<(int From, int To)> ReorderMoves(IReadOnlyList<bool> occupied)
    {
        var moves = new List<(int, int)>();
        var free = new Queue<int>();
        for (var i = 0; i < occupied.Count; i++)
        {
            if (!occupied[i])
            {
                free.Enqueue(i);
            }
            else if (free.Count > 0)
            {
                moves.Add((i, free.Dequeue()));
                free.Enqueue(i);
            }
        }
        return moves;
    }

    /// <summary>Slots to deal into after compaction: every empty one when kept filled, else all of them only when the tray is empty.</summary>
    public static List<int> SlotsToDeal(IReadOnlyList<bool> occupied, bool keepFilledAlways)
    {
        var empty = new List<int>();
        for (var i = 0; i < occupied.Count; i++)
        {
            if (!occupied[i]) empty.Add(i);
        }
        if (keepFilledAlways || empty.Count == occupied.Count) return empty;
        return [];
    }

    /// <summary>One id per slot, -1 for an empty slot, joined by ",".</summary>
    public static string FormatTrayText(IEnumerable<int?> slots) =>
        string.Join(",", slots.Select(id => id?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-1"));

    /// <summary>
    /// The shape id per slot of a saved tray text (-1 for empty). Missing parts leave slots empty and parts beyond
    /// the slot count are dropped. Null when a part is not a whole number.
    /// </summary>
    public static int[]? ParseTrayText(string text, int slotCount)
    {
        var slots = Enumerable.Repeat(-1, slotCount).ToArray();
        if (string.IsNullOrWhiteSpace(text)) return slots;
        var parts = text.Split(',');
        for (var i = 0; i < parts.Length; i++)
        {
            if (!NumberText.TryParseInt(parts[i], out var id)) return null;
            if (i < slotCount) slots[i] = id < 0 ? -1 : id;
        }
        return slots;
    }
}
