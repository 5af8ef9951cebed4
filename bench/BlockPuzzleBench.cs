using System.Numerics;

namespace Vantiro.Bench;

/// <summary>The block puzzle's round: as it opens (board, tray, first-round hint), and with a shape being dragged.</summary>
public static class BlockPuzzleBench
{
    public static readonly SceneBench Round = new("block puzzle", "1_BlockPuzzle_GameScene", []);

    /// <summary>The first tray shape held from the first second on and moved every frame in loops over the board, never let go.</summary>
    public static readonly SceneBench Dragging = new("block puzzle, dragging", "1_BlockPuzzle_GameScene", [], Drive: Drag);

    private static long _moves = -1;

    private static void Drag(Vantiro.Engine.InputState input, double seconds)
    {
        if (seconds < 2.5) return;   // the round has dealt its shapes
        if (_moves < 0) input.QueuePointerDown(new Vector2(120, 1012));
        else if (_moves == 0) input.QueuePointerMove(new Vector2(140, 990));
        else
        {
            var a = _moves * 0.02;
            input.QueuePointerMove(new Vector2((float)(360 + 220 * Math.Cos(a)), (float)(560 + 220 * Math.Sin(a * 1.3))));
        }
        _moves++;
    }
}
