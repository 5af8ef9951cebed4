namespace Vantiro.Bench;

/// <summary>The block puzzle's round: as it opens (board, tray, first-round hint), and with a shape being dragged.</summary>
public static class BlockPuzzleBench
{
    public static readonly SceneBench Round = new("block puzzle", "1_BlockPuzzle_GameScene", []);

    /// <summary>The first tray shape held and moved every frame in circles over the board, never let go.</summary>
    public static readonly SceneBench Dragging = new("block puzzle, dragging", "1_BlockPuzzle_GameScene", DragScript());

    private static string[] DragScript()
    {
        var lines = new List<string> { "wait 1", "down 120 1012", "move 140 990" };
        for (var i = 0; i < 60_000; i++)
        {
            var a = i * 0.02;
            lines.Add(FormattableString.Invariant($"move {360 + 220 * Math.Cos(a):F0} {560 + 220 * Math.Sin(a * 1.3):F0}"));
        }
        return lines.ToArray();
    }
}
