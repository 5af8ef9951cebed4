using System.Numerics;
using BlockPuzzle;
using Vantiro.Engine;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Storage;

namespace Vantiro.Bench;

/// <summary>The block puzzle's round: as it opens (board, tray, first-round hint), and with a shape being dragged.</summary>
public static class BlockPuzzleBench
{
    public static SceneBench[] Scenes => [Round, Dragging];

    public static readonly SceneBench Round = new("block puzzle", "1_BlockPuzzle_GameScene", []);

    /// <summary>The first tray shape held from the first second on and moved every frame in loops over the board, never let go.</summary>
    public static readonly SceneBench Dragging = new("block puzzle, dragging", "1_BlockPuzzle_GameScene", [], Drive: Drag);

    private static long _moves = -1;

    private static void Drag(InputState input, double seconds)
    {
        if (seconds < 2.5) return;   // the round has dealt its shapes
        input.QueuePointer(PathPoint(_moves), _moves < 0);
        _moves++;
    }

    /// <summary>Where the drag is at its nth move: the first press on the tray's first slot, then loops over the board.</summary>
    private static Vector2 PathPoint(long n)
    {
        if (n < 0) return new Vector2(120, 1012);
        if (n == 0) return new Vector2(140, 990);
        var a = n * 0.02;
        return new Vector2((float)(360 + 220 * Math.Cos(a)), (float)(560 + 220 * Math.Sin(a * 1.3)));
    }

    private static void QueuePointer(this InputState input, Vector2 at, bool press)
    {
        if (press) input.QueuePointerDown(at);
        else input.QueuePointerMove(at);
    }

    /// <summary>
    /// The same drag headless: managed bytes per frame over all frames, and over the frames where the anchor entered
    /// a new cell (the preview and the lit lines are rebuilt there).
    /// </summary>
    public static void Run(int frames = 3000)
    {
        using var host = new HeadlessHost(preferences: new MemoryPreferenceStore());
        host.Scenes.Add("Vantiro-Main", () => new SceneObject("Login"));
        host.Scenes.Add("GameMenu", () => new SceneObject("Menu"));
        BlockPuzzleScenes.Register(host.Scenes);
        var prefs = Runtime.Current.Preferences;
        prefs.SetInt(PrefKeys.BasicHelpShown, 1);
        foreach (var m in Enum.GetValues<GameMode>()) prefs.SetInt(PrefKeys.HelpShown(m), 1);
        host.LoadScene(BlockPuzzleScenes.GameSceneName);
        host.Advance(2.5f);

        var game = GamePlay.Current!;
        long total = 0, onChange = 0;
        var changes = 0;
        for (var i = -1; i < frames; i++)
        {
            var at = game.hittingBlock;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Input.QueuePointer(PathPoint(i), i < 0);
            host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i < 120) continue;   // the first moves warm up the lists and the caches
            total += bytes;
            if (game.hittingBlock != at) { onChange += bytes; changes++; }
        }
        var measured = frames - 120;
        Console.WriteLine($"Block puzzle, a shape dragged over the board (headless, {measured} frames, {changes} cell changes)");
        Console.WriteLine($"  {total / (double)measured:F0} B allocated per frame, {(changes == 0 ? 0 : onChange / (double)changes):F0} B per cell change");
        Console.WriteLine($"  goal: no allocation per frame {(total == 0 ? "met" : "MISSED")}");
        Console.WriteLine();
    }
}
