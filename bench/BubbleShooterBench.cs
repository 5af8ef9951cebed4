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
    public static SceneBench[] Scenes => [Round];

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

    /// <summary>Bytes a level round allocates per frame with the guide shown and nothing in flight.</summary>
    public static long QuietRoundBytes(int frames = 600)
    {
        using var host = new HeadlessHost();
        host.Runtime.Audio.KeepHistory = false; // as in the app: the tests' record of played clips would grow all run
        host.Scenes.Add(BubbleShooterScenes.GameSceneName, BubbleShooterScenes.BuildGameScene);
        HubLink.ShowBanner = HubLink.DestroyBanner = HubLink.ShowInterstitial = () => { };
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
        HubLink.Redeem = (_, _, _) => { };
        HubLink.ShowBanner = HubLink.DestroyBanner = HubLink.ShowInterstitial = () => { };
        GlobalData.gameMode = GameMode.ENDLESS_MODE;
        GlobalData.Level = 1;
        host.LoadScene(BubbleShooterScenes.GameSceneName);
        host.RunUntil(() => GameplayController.Instance is { gameStarted: true }, 10f);
        var g = GameplayController.Instance!;
        var core = g.Board!.Core;
        g.EndlessTargetScore = int.MaxValue;
        while (core.LiveCount() < 200) core.CreateBubbleRow();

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
            while (core.LiveCount() < 190) core.CreateBubbleRow();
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
            g.aimDegrees = 40 + i % 100;
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Step();
            sw.Stop();
            if (i >= 0) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (i >= 0)
            {
                times[i] = sw.Elapsed.TotalMilliseconds;
                counts += core.LiveCount();
            }
        }
        Array.Sort(times);
        return (times[frames / 2], times[(int)(frames * 0.99)], bytes / frames, counts / frames, landings);
    }
}
