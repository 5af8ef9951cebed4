using System.Diagnostics;
using System.Numerics;
using BubbleShooter;
using Vantiro.Engine;
using Vantiro.Engine.Hosting;

namespace Vantiro.Bench;

/// <summary>
/// The bubble shooter's busiest board, headless: endless mode near the danger line with about 200 bubbles, three
/// bubbles always in flight and the aiming guide recomputed every frame.
/// </summary>
public static class BubbleShooterBench
{
    public static SceneBench[] Scenes => [Round, Busy];

    /// <summary>A level round in the window, aimed at with the mouse moving over the board the whole time.</summary>
    public static readonly SceneBench Round = new("bubble shooter", BubbleShooterScenes.GameSceneName, [], SettleSeconds: 4, Drive: Aim);

    private static long _moves = -1;

    // Input queued frame by frame rather than a script of a move per frame, which would sit in memory all run.
    private static void Aim(InputState input, double seconds)
    {
        if (seconds < 5) return;   // the level is open and playing (about a second to the first frame, then four)
        var i = _moves++;
        var at = i < 0 ? new Vector2(360, 600) : new Vector2(MathF.Round(360 + 200 * MathF.Sin(i * 0.01f)), MathF.Round(600 + 150 * MathF.Cos(i * 0.013f)));
        if (i < 0) input.QueuePointerDown(at);
        else input.QueuePointerMove(at);
    }

    /// <summary>
    /// Endless mode from the home screen's ENDLESS button, the board at the danger line: the board creeps down a
    /// step a frame (uncapped, within a few seconds) and a player shoots as soon as a bullet is loaded, landing
    /// shots low while the board is above the line and clearing the lowest groups once it is near, so it stays
    /// there with pops, falls and new rows the whole run. A round lost to the danger timer is replayed from the lose
    /// menu, a level-up goes on through Next.
    /// </summary>
    public static readonly SceneBench Busy = new("bubble shooter, busy", BubbleShooterScenes.HomeSceneName, [], SettleSeconds: 12, Drive: Shoot);

    private static int _pressFrames = -1;
    private static Vector2 _pressAt;
    private static long _driveFrames;

    // Everything through the pointer, as a player would: reads the screen (menus shown, bubbles, the loaded bullet's
    // colour) and presses where a finger would. Aim: the landing predicted by the board's own flight rules.
    private static void Shoot(InputState input, double seconds)
    {
        _driveFrames++;
        if (_pressFrames >= 0)
        {
            if (_pressFrames-- == 0) input.QueuePointerUp(_pressAt);
            return;
        }
        var g = GameplayController.Instance;
        if (g == null)
        {
            if (SceneObject.FindFirst<HomeScene>() is { UIs.ActiveSelf: true }) PressButton(input, "EndlessButton");
            return;
        }
        if (g.sceneController?.LoseMenu is { ActiveSelf: true }) { if (_driveFrames % 30 == 0) PressButton(input, "Replay"); return; }
        if (g.sceneController?.EndlessWinMenu is { ActiveSelf: true }) { if (_driveFrames % 30 == 0) PressButton(input, "Next"); return; }
        if (!g.gameStarted || g.gameEnded || g.gamePaused || g.Board is not { } board) return;
        if (!g._loadedBubble.IsAlive() || g._loadedBubble!.isMoving) return;
        var core = board.Core;
        var clear = core.lowestBubblePos < BoardCore.BottomLimit + 0.7f;
        var (angle, value) = BestShot(g, core, g._loadedBubble.ID, clear);
        if (g._waitingBubble.IsAlive() && !g._waitingBubble!.isMoving && g._waitingBubble.ID != g._loadedBubble.ID
            && BestShot(g, core, g._waitingBubble.ID, clear).Value > value + 20)
        {
            Press(input, ToScreen(new Vector3(-0.65f, -3.85f, 0)));   // swap, then aim the other one next time
            return;
        }
        // A point along the aim inside the aiming area, as a finger would touch it.
        var rad = angle * MathF.PI / 180f;
        var dir = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0);
        var reach = MathF.Min(0.8f / dir.Y, (dir.X > 0 ? GameplayController.RightWall - 0.05f - g.LoadedPosition.X : g.LoadedPosition.X - GameplayController.LeftWall - 0.05f) / MathF.Abs(dir.X));
        Press(input, ToScreen(g.LoadedPosition + dir * reach));
    }

    private static Vector2 ToScreen(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(MathF.Round(s.X), MathF.Round(s.Y));
    }

    // Near the line: pops first, the lower the better, and other shots land high so the bottom does not grow.
    // Above it: shots land low without popping, so the board grows back down to the line.
    private static (float Angle, float Value) BestShot(GameplayController g, BoardCore core, int colour, bool clear)
    {
        var from = new Vector2(g.LoadedPosition.X, g.LoadedPosition.Y);
        var best = (Angle: 90f, Value: float.NegativeInfinity);
        for (var a = 16f; a <= 164f; a += 4f)
        {
            if (core.Query.PredictShot(from, Flight.Velocity(a, g._FlyingSpeedDiv)) is not { } at) continue;
            var touching = Touching(core, at.Col, at.Row, colour);
            var value = clear ? touching >= 2 ? 100 - 2f * at.Row : at.Row - 10f * touching : -10f * touching - at.Row;
            if (value > best.Value) best = (a, value);
        }
        return best;
    }

    /// <summary>Presses the named button where its layout put it (the visible one of that name).</summary>
    private static void PressButton(InputState input, string name)
    {
        if (Vantiro.Engine.UI.TapTargets.Find(Runtime.Current, name) is { } at) Press(input, at);
    }

    private static void Press(InputState input, Vector2 at)
    {
        input.QueuePointerDown(at);
        _pressAt = at;
        _pressFrames = 1;
    }

    // Same-colour bubbles next to a landing cell (2 or more make a pop).
    private static int Touching(BoardCore core, int x, int y, int colour)
    {
        var d = (y & 1) ^ (core.mapData.isStartWithLeft ? 1 : 0);
        var n = 0;
        for (var k = 0; k < 6; k++)
        {
            var (cx, cy) = k switch
            {
                0 => (x - 1, y), 1 => (x + 1, y), 2 => (x - d, y + 1), 3 => (x + 1 - d, y + 1), 4 => (x - d, y - 1), _ => (x + 1 - d, y - 1),
            };
            if (core.GetBubbleAtGrid(cx, cy) is { } b && b.ID == colour && !b.isFreezed) n++;
        }
        return n;
    }

    /// <summary>Bytes a level round allocates per frame with the guide shown and nothing in flight.</summary>
    public static long QuietRoundBytes(int frames = 600)
    {
        using var host = new HeadlessHost();
        host.Runtime.Audio.KeepHistory = false; // as in the app: the tests' record of played clips would grow all run
        host.Scenes.Add(BubbleShooterScenes.GameSceneName, BubbleShooterScenes.BuildGameScene);
        GlobalData.gameMode = GameMode.PUZZLE_MODE;
        GlobalData.Level = 1;
        host.LoadScene(BubbleShooterScenes.GameSceneName);
        host.RunUntil(() => GameplayController.Instance is { gameStarted: true }, 10f);
        host.Step(120);
        host.PointerDown(300, 600);
        long bytes = 0;
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.PointerMove(300 + i % 50, 600);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return bytes / frames;
    }

    public static void Run(int frames = 2000)
    {
        Console.WriteLine($"Bubble shooter level round, aiming: {QuietRoundBytes()} B allocated per headless frame (the pointer events included)");
        var (median, p99, bytes, bubbles, landings) = Board(3, frames);
        Console.WriteLine($"Bubble shooter board, endless near the danger line ({bubbles} bubbles, 3 in flight, guide every frame)");
        Console.WriteLine($"  median {median:F4} ms (p99 {p99:F4} ms) per headless frame, {bytes} B allocated per frame ({landings} landings)");
        var quiet = Board(0, frames);
        Console.WriteLine($"  the same board with nothing in flight: {quiet.Bytes} B allocated per frame (landings, pops and falls make the rest)");
        Console.WriteLine($"  goal: median < 0.5 ms {(median < 0.5 ? "met" : "MISSED")}");
        Console.WriteLine();
    }

    private static (double Median, double P99, long Bytes, long Bubbles, int Landings) Board(int inFlight, int frames)
    {
        using var host = new HeadlessHost();
        host.Runtime.Audio.KeepHistory = false; // as in the app: the tests' record of played clips would grow all run
        host.Scenes.Add("GameMenu", () => new SceneObject("Menu"));
        host.Scenes.Add(BubbleShooterScenes.GameSceneName, BubbleShooterScenes.BuildGameScene);
        GlobalData.gameMode = GameMode.ENDLESS_MODE;
        GlobalData.Level = 1;
        host.LoadScene(BubbleShooterScenes.GameSceneName);
        host.RunUntil(() => GameplayController.Instance is { gameStarted: true }, 10f);
        var g = GameplayController.Instance!;
        var core = g.Board!.Core;
        g.EndlessTargetScore = int.MaxValue;
        while (core.Query.LiveCount() < 200) core.CreateBubbleRow();

        var times = new double[frames];
        var sw = new Stopwatch();
        var angle = 30f;
        var counts = 0L;
        long bytes = 0;
        var landings = 0;
        for (var i = -120; i < frames; i++)
        {
            // Held near the danger line: the lowest row just above it.
            core.UpdateBoardedBubbles(createRows: false);
            core.SetPosition(core.Position with { Y = core.Position.Y + (BoardCore.BottomLimit + 0.3f - core.lowestBubblePos) });
            while (core.Query.LiveCount() < 190) core.CreateBubbleRow();
            while (g.FlyingCells.Count < inFlight)
            {
                var o = new SceneObject("Shot") { Tag = "flyingbubble" };
                o.Transform.Position = g.LoadedPosition;
                var b = o.AddComponent<Bubble>();
                b.motionDelegate = g.onBubbleMove;
                b.SetBubbleColor(1 + (int)(angle % 4), false);
                b.Cell.Position = new Vector2(g.LoadedPosition.X, g.LoadedPosition.Y);
                b.velocity = Flight.Velocity(angle, g._FlyingSpeedDiv);
                b.isMoving = true;
                g.FlyingCells.Add(b.Cell);
                angle = angle >= 150 ? 30 : angle + 17;
                if (i >= 0) landings++;   // each one shot lands (or leaves) in the end
            }
            g._displayingArrow = true;
            g.needUpdateArrowPosition = true;
            g.Aim.Degrees = 40 + i % 100;
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Step();
            sw.Stop();
            if (i >= 0) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (i >= 0)
            {
                times[i] = sw.Elapsed.TotalMilliseconds;
                counts += core.Query.LiveCount();
            }
        }
        Array.Sort(times);
        return (times[frames / 2], times[(int)(frames * 0.99)], bytes / frames, counts / frames, landings);
    }
}
