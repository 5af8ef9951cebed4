using System.Numerics;
using BubbleShooter;
using Vantiro.BubbleLevels;
using Vantiro.Engine;
using Vantiro.Engine.Hosting;

namespace Vantiro.Playtest.BubbleShooter;

/// <summary>
/// The bubble shooter's players: each try opens a level's game scene, waits for the round, and shoots through the
/// pointer (press on the aim line inside the aiming area, release there; a press on the waiting bullet swaps).
/// Before each shot the player copies the board on screen into a board of its own and picks the shot there, as the
/// level bot does (<see cref="ShotChooser"/>); its aim then strays by the profile's error. Levels 1–10 are all
/// played, 11–120 every fourth one; each level <c>rounds</c> times.
/// </summary>
public sealed class BubbleShooterPlaytest : IGamePlaytest
{
    public string Game => "bubble_shooter";
    public int DefaultRounds => 3;

    public static IEnumerable<int> SampledLevels() => Enumerable.Range(1, 10).Concat(Enumerable.Range(0, 28).Select(i => 11 + 4 * i));

    private sealed record Try(int Level, bool Won, int Shots);

    public IReadOnlyList<KeyValuePair<string, string>> Run(PlayerProfile player, int seed, int rounds)
    {
        var tries = new List<Try>();
        foreach (var level in SampledLevels())
            for (var r = 0; r < rounds; r++)
                tries.Add(Play(player, level, seed * 7919 + level * 131 + r));
        double MedianShots(int lo, int hi) => Stats.Median(tries.Where(t => t.Won && t.Level >= lo && t.Level <= hi).Select(t => (double)t.Shots));
        double WinShare(int lo, int hi) => Stats.Share(tries.Where(t => t.Level >= lo && t.Level <= hi).ToList(), t => t.Won);
        return
        [
            new("shots_1_3", Stats.F(MedianShots(1, 3), 1)),
            new("shots_4_10", Stats.F(MedianShots(4, 10), 1)),
            new("shots_11_120", Stats.F(MedianShots(11, 120), 1)),
            new("win_1_30", Stats.F(WinShare(1, 30))),
            new("win_31_120", Stats.F(WinShare(31, 120))),
        ];
    }

    private static Try Play(PlayerProfile player, int level, int seed)
    {
        using var host = new HeadlessHost(seed: seed);
        host.Runtime.Audio.KeepHistory = false;
        host.Scenes.Add("GameMenu", () => new SceneObject("Menu"));
        host.Scenes.Add(BubbleShooterScenes.HomeSceneName, () => new SceneObject("Home"));
        host.Scenes.Add(BubbleShooterScenes.LevelMapSceneName, () => new SceneObject("Map"));
        host.Scenes.Add(BubbleShooterScenes.GameSceneName, BubbleShooterScenes.BuildGameScene);
        // The level chosen on the map.
        GlobalData.gameMode = GameMode.PUZZLE_MODE;
        GlobalData.Level = level;
        host.LoadScene(BubbleShooterScenes.GameSceneName);
        var rng = new Rng(seed ^ 0x5bd1e995);
        if (!host.RunUntil(() => GameplayController.Instance is { gameStarted: true } || GameplayController.Instance is { gameEnded: true }, 20f))
            return new Try(level, false, 0);
        var g = GameplayController.Instance!;
        var shots = 0;
        var readySince = -1f;
        var wait = 0f;
        for (var frame = 0; frame < 60 * 60 * 8 && !g.gameEnded; frame++)
        {
            var core = g.Board!.Core;
            var ready = g._loadedBubble.IsAlive() && !g._loadedBubble!.isMoving && g.FlyingCells.Count == 0
                && !(g._waitingBubble.IsAlive() && g._waitingBubble!.isMoving) && !core.needUpdateBoard && !core.needUpdateMoving;
            if (!ready)
            {
                readySince = -1;
                host.Step();
                continue;
            }
            var now = (float)host.Runtime.Time.RealTime;
            if (readySince < 0)
            {
                readySince = now;
                wait = (float)Math.Max(0.05, player.ReactionSeconds + Stats.Gaussian(rng, player.TimingErrorSeconds));
            }
            if (now - readySince < wait)
            {
                host.Step();
                continue;
            }
            var skilled = player.AimErrorDegrees <= 1.0;
            var (angle, swap) = ShotChooser.Choose(ShotChooser.Seen(core), g._loadedBubble!.ID, g._waitingBubble.IsAlive() ? g._waitingBubble!.ID : 0,
                step: skilled ? 2f : 4f, considerSwap: skilled);
            if (swap)
            {
                host.Click(ToScreen(new Vector3(-0.65f, -3.85f, 0)));
                readySince = -1;
                continue;
            }
            angle += (float)Stats.Gaussian(rng, player.AimErrorDegrees);
            var before = g._loadedBubble;
            var at = AimPoint(g, angle);
            host.PointerDown(at.X, at.Y).PointerUp(at.X, at.Y);
            if (g._loadedBubble != before) shots++;
            readySince = -1;
        }
        var won = g.gameEnded && (g.RequiredSquirrel > 0 && g.CurrentSquirrel >= g.RequiredSquirrel || g.Board!.Core.Query.LiveCount() == 0);
        GameplayController.Instance = null;
        return new Try(level, won, shots);
    }

    /// <summary>Where a finger presses to aim at <paramref name="degrees"/>: on the aim line, inside the aiming area.</summary>
    private static Vector2 AimPoint(GameplayController g, float degrees)
    {
        var area = g.touchableArea;
        var rad = Math.Clamp(degrees, 5f, 175f) * MathF.PI / 180f;
        var dir = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0);
        var from = g.LoadedPosition;
        var reach = 1.2f / dir.Y;
        if (dir.X > 0) reach = MathF.Min(reach, (area.X + area.Width - 0.02f - from.X) / dir.X);
        else if (dir.X < 0) reach = MathF.Min(reach, (area.X + 0.02f - from.X) / dir.X);
        var p = from + dir * reach;
        p.Y = MathF.Max(p.Y, area.Y + 0.005f);   // flatter than the area allows: the flattest it can
        return ToScreen(p);
    }

    private static Vector2 ToScreen(Vector3 world) => Camera.WorldToScreenPoint(world);
}
