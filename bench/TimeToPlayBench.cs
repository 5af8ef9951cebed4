using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vantiro.Desktop;
using Vantiro.Engine;
using Vantiro.Engine.Scenes;
using Vantiro.Engine.UI;

namespace Vantiro.Bench;

/// <summary>
/// Time to play, per game: from the press on the game's card in the hub's games list to the first frame whose
/// input the game takes as a game action, on a first visit and on a later one (back to the hub, the card pressed
/// again) in the same app run. A quick player goes through the game's own menus: every button on the way is
/// pressed in the frame it becomes visible. "Takes a game action", read from state the bench may inspect:
/// <list type="bullet">
/// <item>block puzzle: a press on a tray shape reaches the board's drag handler (no window over it);</item>
/// <item>bubble shooter: through "LEVELS", level 1 on the map and "PLAY", the round has started (shots are taken);</item>
/// <item>ball blaster: a press on the play field reaches the cannon's input ("Tap to start" included);</item>
/// <item>slicing game: the menu's "Regular" ball is in view and the blade takes swipes through it.</item>
/// </list>
/// </summary>
public static class TimeToPlayBench
{
    private sealed record Game(string Title, int Card, Func<Runtime, bool> Live, Func<Runtime, Vector2?>? Next = null);

    private static readonly Game[] Games =
    [
        new("block puzzle", 1, BlockPuzzleLive),
        new("bubble shooter", 2, BubbleLive, BubbleNext),
        new("ball blaster", 3, BallBlasterLive),
        new("slicing game", 4, SlicingLive),
    ];

    private const double VisitLimitSeconds = 40;

    public static void Run(string preparedData)
    {
        Console.WriteLine("Time to play: games-list press to the first frame that takes a game action (median of 3 app runs)");
        foreach (var g in Games)
        {
            var first = new List<double>();
            var later = new List<double>();
            for (var run = 0; run < 3; run++)
            {
                var data = WindowBench.FreshData(preparedData);
                var output = WindowBench.ChildOutput(["play", g.Card.ToString(CultureInfo.InvariantCulture), data]);
                WindowBench.TryDelete(data);
                var line = output.Split('\n').LastOrDefault(l => l.StartsWith("PLAY ", StringComparison.Ordinal))?[5..].Trim().Split(' ');
                if (line is [var f, var l])
                {
                    if (double.TryParse(f, NumberStyles.Float, CultureInfo.InvariantCulture, out var fv) && !double.IsNaN(fv)) first.Add(fv);
                    if (double.TryParse(l, NumberStyles.Float, CultureInfo.InvariantCulture, out var lv) && !double.IsNaN(lv)) later.Add(lv);
                }
            }
            Console.WriteLine($"  {g.Title,-26}first visit {Describe(first),10}   later visit {Describe(later),10}");
        }
        Console.WriteLine();
    }

    private static string Describe(List<double> v)
    {
        if (v.Count == 0) return "not reached";
        v.Sort();
        return (v[v.Count / 2] / 1000).ToString("F2", CultureInfo.InvariantCulture) + " s";
    }

    /// <summary>The child: the hub's games list of a signed-in player, the game entered twice.</summary>
    public static int RunChild(string[] a)
    {
        var game = Games.First(g => g.Card == int.Parse(a[1], CultureInfo.InvariantCulture));
        var clock = Stopwatch.StartNew();
        var results = new List<double>();
        var visitStart = double.NaN;
        var releaseAt = (Vector2?)null;
        var nextPressAt = 0.0;
        var waitingFrom = 0.0;
        Vantiro.App.AppMain.Run(["--scene", "GameMenu", "--data-dir", a[2], "--seed", "7"], host => host.FrameCompleted += () =>
        {
            var rt = host.Runtime!;
            var now = clock.Elapsed.TotalMilliseconds;
            if (releaseAt is { } up)
            {
                rt.Input.QueuePointerUp(up);
                releaseAt = null;
                return;
            }
            void Press(Vector2 p)
            {
                rt.Input.QueuePointerDown(p);
                releaseAt = p;
                nextPressAt = now + 300;   // a button's own animation or the scene change runs before the next press
            }
            if (double.IsNaN(visitStart))
            {
                // In the hub: the card when the games list shows, else "Play games" to open it.
                if (now < nextPressAt) return;
                if (TapTargets.Find(rt, "btn_Game" + game.Card) is { } card)
                {
                    Press(card);
                    visitStart = now + host.FrameMs();   // the click is the release, in the next frame
                    waitingFrom = now;
                }
                else if (TapTargets.Find(rt, "Play games") is { } play) Press(play);
                else if (now > 60_000) host.Platform.Quit();
                return;
            }
            if (game.Live(rt))
            {
                results.Add(now - visitStart);
                visitStart = double.NaN;
                if (results.Count == 2) { host.Platform.Quit(); return; }
                nextPressAt = now + 500;
                rt.Scenes.Load("GameMenu");   // back to the hub, as a game's own exit does
                return;
            }
            if (now - waitingFrom > VisitLimitSeconds * 1000)
            {
                results.Add(double.NaN);
                host.Platform.Quit();
                return;
            }
            if (now >= nextPressAt && game.Next?.Invoke(rt) is { } next) Press(next);
        });
        while (results.Count < 2) results.Add(double.NaN);
        Console.WriteLine("PLAY " + string.Join(" ", results.Select(r => r.ToString("R", CultureInfo.InvariantCulture))));
        return 0;
    }

    private static double FrameMs(this DesktopHost host) => host.Runtime!.Time.UnscaledDeltaTime * 1000.0;

    // ---- what "takes a game action" means per game ----------------------------------------------------------

    /// <summary>Whether a press at a canvas point lands on an object with a <typeparamref name="T"/> on it or above it.</summary>
    private static bool PressReaches<T>(Runtime rt, Vector2 at) where T : class
    {
        var hit = rt.UI.Raycast(at);
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t.Object.GetComponent<T>() is Component c && c.IsActiveAndEnabled) return true;
        return false;
    }

    private static bool BlockPuzzleLive(Runtime rt)
    {
        if (SceneManager.ActiveSceneName != "1_BlockPuzzle_GameScene") return false;
        foreach (var shape in SceneObject.FindAll<BlockPuzzle.ShapeInfo>())
            if (shape.Transform.ChildCount > 0 && PressReaches<BlockPuzzle.GamePlay>(rt, Camera.WorldToScreenPoint(shape.Transform.Position)))
                return true;
        return false;
    }

    private static bool BallBlasterLive(Runtime rt) =>
        SceneManager.ActiveSceneName == BallBlaster.BallBlasterScenes.GameSceneName
        && PressReaches<BallBlaster.UniversalInput>(rt, new Vector2(Camera.CanvasWidth / 2, Camera.CanvasHeight * 0.45f));

    private static bool SlicingLive(Runtime rt)
    {
        if (SceneManager.ActiveSceneName != DoridAvire.SlicingScenes.MenuSceneName) return false;
        var ball = SceneObject.Find("StartBall-Regular");
        if (ball == null || !ball.ActiveInHierarchy || SceneObject.FindFirst<DoridAvire.JaskTouchSlicer>() is not { IsActiveAndEnabled: true }) return false;
        var p = Camera.WorldToScreenPoint(ball.Transform.Position);
        return p.X > 0 && p.Y > 0 && p.X < Camera.CanvasWidth && p.Y < Camera.CanvasHeight;
    }

    private static bool BubbleLive(Runtime rt) =>
        SceneManager.ActiveSceneName == BubbleShooter.BubbleShooterScenes.GameSceneName
        && SceneObject.FindFirst<BubbleShooter.GameplayController>() is { gameStarted: true, gamePaused: false, gameEnded: false };

    /// <summary>The bubble shooter's way in: LEVELS on its home screen, level 1 on the map, PLAY in the level's dialog.</summary>
    private static Vector2? BubbleNext(Runtime rt)
    {
        var scene = SceneManager.ActiveSceneName;
        if (scene == BubbleShooter.BubbleShooterScenes.HomeSceneName) return TapTargets.Find(rt, "LevelsButton");
        if (scene != BubbleShooter.BubbleShooterScenes.LevelMapSceneName) return null;
        if (TapTargets.Find(rt, "PlayButton") is { } play) return play;
        if (!BubbleShooter.LevelSelectController.FinishedSetup) return null;
        foreach (var level in SceneObject.FindAll<BubbleShooter.SelectLevel>())
        {
            if (level.ID != 1 || !level.Responding) continue;
            var p = Camera.WorldToScreenPoint(level.Transform.Position);
            if (p.X > 0 && p.Y > 0 && p.X < Camera.CanvasWidth && p.Y < Camera.CanvasHeight) return p;
        }
        return null;
    }
}
