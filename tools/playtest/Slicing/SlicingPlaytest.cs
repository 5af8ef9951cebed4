/*
 * Plays whole rounds of the slicing game in a headless host and boils them down to a few named
 * figures. Run seeds the rounds, PlayRound and ChillFirstBall each load a scene into a fresh host,
 * and the medians and shares are taken over their results. In a round's loop the eyes look at the
 * field, changes since the last look are credited to salvos and strokes, the player answers with a
 * pointer event, and only then does the host step. That order matters, because cuts are found by
 * comparing one look with the next. Round state is read through static instances and
 * GameVariables, so rounds run one after another.
 */
using System.Numerics;
using DoridAvire;
using Vantiro.Engine;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Storage;

namespace Vantiro.Playtest.Slicing;

/// <summary>
/// The slicing players: regular rounds in the real scene, played with the mouse by <see cref="SlicingPlayer"/>,
/// and entries into the chill mode. What the figures need beyond the screen (salvo sizes, when a combo scored,
/// why a round ended) is only read, never changed.
/// </summary>
public sealed class SlicingPlaytest : IGamePlaytest
{
    public string Game => "slicing";
    public int DefaultRounds => 40;

    /// <summary>A round still running after this long is stopped and counted at this length.</summary>
    public const double RoundCap = 300;

    /// <summary>
    /// Round seeds are seed * 1000 + r, so seed 2 plays 2000, 2001 and on; runs with neighbouring
    /// seeds share no round while there are at most 1000 rounds. The chill entries reuse the first
    /// three of these seeds.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, string>> Run(PlayerProfile player, int seed, int rounds)
    {
        var results = new List<RoundResult>();
        for (var r = 0; r < rounds; r++) results.Add(PlayRound(player, seed * 1000 + r));
        var chill = Enumerable.Range(0, 3).Select(i => ChillFirstBall(seed * 1000 + i)).ToList();

        var salvos = results.SelectMany(x => x.Salvos).Where(s => s.Balls >= 3).ToList();
        var crossing = results.SelectMany(x => x.Strokes).Where(s => s.Crossed > 0).ToList();
        var bombEnds = results.Where(x => x.BombSeenFor != null).ToList();
        var firstBombs = results.Where(x => x.FirstBombSalvo > 0).Select(x => (double)x.FirstBombSalvo).ToList();
        Console.Error.WriteLine($"slicing/{player.Name}: lengths {string.Join(" ", results.Select(x => Stats.F(x.Seconds, 0)))}; " +
            $"ended by a bomb {bombEnds.Count}/{results.Count}; strokes {results.Sum(x => x.Strokes.Count)}, crossing {crossing.Count}; " +
            $"salvos of 3+ {salvos.Count}; bomb seen for {string.Join(" ", bombEnds.Select(x => Stats.F(x.BombSeenFor!.Value)))}");
        // The shares have different bases: combo_share the salvos of three or more balls, cut_rate
        // the strokes that crossed a ball, unseen_bombs all rounds. A null BombSeenFor compares
        // false with 0.3, so a round not ended by a bomb still weighs in the last base. first_bomb
        // leaves out rounds without a bomb salvo.
        return
        [
            new("median_s", Stats.F(Stats.Median(results.Select(x => x.Seconds)), 1)),
            new("first_bomb", Stats.F(Stats.Median(firstBombs), 1)),
            new("combo_share", Stats.F(Stats.Share(salvos, s => s.Combo))),
            new("cut_rate", Stats.F(Stats.Share(crossing, s => s.Cut == s.Crossed))),
            new("chill_first_s", Stats.F(Stats.Median(chill))),
            new("unseen_bombs", Stats.F(Stats.Share(results, x => x.BombSeenFor < 0.3))),
        ];
    }

    private sealed class SalvoRecord
    {
        /// <summary>
        /// Index counts from 1 within a round; 0 marks a blank record that is not in the round's
        /// list.
        /// </summary>
        public int Index, Frame, Balls, Bombs;
        public bool Combo;
    }

    private sealed class StrokeRecord
    {
        public readonly Dictionary<SceneObject, double> CrossedAt = new();
        public int Crossed, Cut;
        /// <summary>
        /// Stays at the maximum until the pointer lifts, so a stroke cut short by the end of the
        /// round is limited by the round's length instead.
        /// </summary>
        public double End = double.MaxValue;
    }

    /// <summary>
    /// FirstBombSalvo is 0 when no bomb was requested; BombSeenFor is null unless the round counts
    /// as ended by a bomb.
    /// </summary>
    private sealed record RoundResult(double Seconds, List<SalvoRecord> Salvos, List<StrokeRecord> Strokes, int FirstBombSalvo, double? BombSeenFor);

    private static HeadlessHost Host(int seed)
    {
        var host = new HeadlessHost(seed: seed, preferences: new MemoryPreferenceStore());
        host.Runtime.Audio.KeepHistory = false;
        // The build list as the app has it, the other games standing in as empty scenes.
        for (var i = 0; i < 10; i++)
        {
            var name = i switch
            {
                SlicingScenes.MenuSceneIndex => SlicingScenes.MenuSceneName,
                SlicingScenes.RegularSceneIndex => SlicingScenes.RegularSceneName,
                SlicingScenes.ChillSceneIndex => SlicingScenes.ChillSceneName,
                _ => "Scene" + i,
            };
            Action build = i switch
            {
                SlicingScenes.MenuSceneIndex => SlicingScenes.BuildMenuScene,
                SlicingScenes.RegularSceneIndex => SlicingScenes.BuildRegularScene,
                SlicingScenes.ChillSceneIndex => SlicingScenes.BuildChillScene,
                _ => () => new SceneObject(name),
            };
            host.Scenes.Add(name, build);
        }
        SimulatedHub.Answering();
        return host;
    }

    private static RoundResult PlayRound(PlayerProfile profile, int seed)
    {
        using var host = Host(seed);
        var player = new SlicingPlayer(profile, new Rng(seed ^ 0x5A17));
        var eyes = new SlicingEyes();
        host.LoadScene(SlicingScenes.RegularSceneName);
        eyes.Attach();
        var dt = host.FrameTime;
        var frame = 0;

        var salvos = new List<SalvoRecord>();
        // The handler reads the live frame counter, so requests made in the same frame fold into
        // one salvo: 4 balls and 1 bomb in frame 120 give a single record. It needs the loaded
        // scene, which supplies the launcher.
        LauncherController.LaunchControllerInstance!.SalvoRequested += (what, n) =>
        {
            if (salvos.Count == 0 || salvos[^1].Frame != frame) salvos.Add(new SalvoRecord { Index = salvos.Count + 1, Frame = frame });
            if (what == "bombs") salvos[^1].Bombs += Math.Max(0, n);
            else salvos[^1].Balls += n;
        };
        var salvoOf = new Dictionary<SceneObject, SalvoRecord>();
        var cuts = new List<(SceneObject Ball, double Time)>();
        var strokes = new List<StrokeRecord>();
        StrokeRecord? stroke = null;
        Vector2? lastPoint = null;
        var combo = SceneObject.FindWithTag(Tags.comboCanvasTag)?.GetComponent<BallDestroyCombo>();
        var lastCount = 0;
        double? bombSeenFor = null;
        var game = GameController.GameControllerInstance!;

        while (game.gameIsRunning && frame * dt < RoundCap)
        {
            var now = frame * dt;
            // Must be copied before Look, which forgets objects that have gone; InViewFor would
            // then answer −1. These times are as of the previous look, hence the added dt when a
            // bomb is found cut.
            var before = eyes.Now.Select(x => (Seen: x, For: eyes.InViewFor(x.Object))).ToList();
            eyes.Look(now);
            // Pooled objects come back, so one that has just entered view (in view for 0 s) is
            // assigned afresh to the latest salvo.
            foreach (var s in eyes.Now)
                if (!salvoOf.ContainsKey(s.Object) || eyes.InViewFor(s.Object) == 0) salvoOf[s.Object] = salvos.Count > 0 ? salvos[^1] : new SalvoRecord();

            // What went this frame: a ball or bomb that was in view and is now inactive was cut (the boundary lies
            // far below the view).
            var cutNow = new List<SceneObject>();
            foreach (var (s, seenFor) in before)
                if (!s.Object.ActiveInHierarchy)
                {
                    if (s.Bomb) bombSeenFor ??= seenFor + dt;
                    else { cuts.Add((s.Object, now)); cutNow.Add(s.Object); }
                }
            if (combo != null)
            {
                var count = combo.ballsDestroyedInTime;
                // A combo scores when the count reaches 3, or drops but is still 3 or more,
                // meaning a new one has begun: 2 to 3 and 5 to 3 mark a salvo, 3 to 4 does not.
                // Only the first ball cut this frame with a known salvo gets the credit.
                if (count >= 3 && count <= 9 && (lastCount < 3 || count < lastCount))
                    foreach (var b in cutNow)
                        if (salvoOf.TryGetValue(b, out var sr)) { sr.Combo = true; break; }
                lastCount = count;
            }

            var (kind, point) = player.Frame(eyes, now);
            switch (kind)
            {
                case 0:
                    host.Input.QueuePointerDown(point);
                    stroke = new StrokeRecord();
                    strokes.Add(stroke);
                    // A press is a segment of no length, so a ball already under the pointer
                    // counts as crossed.
                    Cross(stroke, point, point, eyes.Now, now);
                    lastPoint = point;
                    break;
                case 1:
                    host.Input.QueuePointerMove(point);
                    if (stroke != null && lastPoint is { } from) Cross(stroke, from, point, eyes.Now, now);
                    lastPoint = point;
                    break;
                // No crossing test is needed here: the player holds at the end point for a frame
                // before lifting there.
                case 2:
                    host.Input.QueuePointerUp(point);
                    if (stroke != null) stroke.End = now;
                    stroke = null;
                    lastPoint = null;
                    break;
            }
            host.Step();
            frame++;
        }
        // The game notices a cut bomb a frame after the cut: the last frame's view tells how long it was seen.
        if (GameVariables.BallsMissed == 5 && bombSeenFor == null)
            foreach (var s in eyes.Now)
                if (s.Bomb && !s.Object.ActiveInHierarchy) bombSeenFor = eyes.InViewFor(s.Object) + dt;
        foreach (var s in strokes)
        {
            s.Crossed = s.CrossedAt.Count;
            // A crossed ball counts as cut if it vanished between 0.05 s before the crossing and
            // 0.15 s after the stroke's end. Crossed at 2.00 with the stroke ending at 2.10, a cut
            // noticed at 2.20 counts and one at 2.30 does not.
            s.Cut = s.CrossedAt.Count(kv => cuts.Any(c => c.Ball == kv.Key && c.Time >= kv.Value - 0.05 && c.Time <= Math.Min(s.End, frame * dt) + 0.15));
        }
        var firstBomb = salvos.FirstOrDefault(s => s.Bombs > 0)?.Index ?? 0;
        // Five missed balls is read as the mark of a bomb ending. If no cut bomb was caught in
        // view the time is 0, which falls among the unseen ones.
        var ended = GameVariables.BallsMissed == 5 ? bombSeenFor ?? 0 : (double?)null;
        return new RoundResult(frame * dt, salvos, strokes, firstBomb, ended);
    }

    /// <summary>Notes every ball whose drawn disc the pointer's move of this frame crosses.</summary>
    private static void Cross(StrokeRecord stroke, Vector2 fromScreen, Vector2 toScreen, IReadOnlyList<Seen> seen, double now)
    {
        var a = ToWorld(fromScreen);
        var b = ToWorld(toScreen);
        foreach (var s in seen)
        {
            // Keeps the first crossing time, from which the window for a matching cut is measured.
            if (s.Bomb || stroke.CrossedAt.ContainsKey(s.Object)) continue;
            if (DistanceToSegment(s.Position, a, b) < s.Radius) stroke.CrossedAt[s.Object] = now;
        }
    }

    /// <summary>
    /// Undoes SlicingPlayer.ToScreen apart from its rounding: pixel (658, 342) is world (1, 1).
    /// </summary>
    private static Vector2 ToWorld(Vector2 screen) =>
        new((screen.X - 640f) / SlicingPlayer.PixelsPerUnit, (360f - screen.Y) / SlicingPlayer.PixelsPerUnit);

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var l = ab.LengthSquared();
        // A segment of almost no length would divide by nearly zero, so its start point is used.
        var t = l < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / l, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Seconds from entering the chill mode to its first ball in view.</summary>
    private static double ChillFirstBall(int seed)
    {
        using var host = Host(seed);
        var eyes = new SlicingEyes();
        host.LoadScene(SlicingScenes.ChillSceneName);
        eyes.Attach();
        for (var frame = 1; frame < 60 * 15; frame++)
        {
            eyes.Look(frame * host.FrameTime);
            if (eyes.Now.Count > 0) return frame * host.FrameTime;
            host.Step();
        }
        // No ball came within 899 looks, just under 15 s at 60 frames a second.
        return double.NaN;
    }
}
