using System.Numerics;
using DoridAvire;
using Vantiro.Engine;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Storage;
using Vantiro.Testing;
using VantiroMain;

namespace Vantiro.Slicing.Tests.Scene;

/// <summary>
/// The slicing scenes at their build indices in a headless host, with stand-in hub scenes and the recording hub in
/// place of the hub's server client and ads. <see cref="Answer"/> decides what a redeem answers;
/// null holds the answer back until <see cref="Deliver"/>.
/// </summary>
internal sealed class SlicingHost : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly RecordingGameHub Hub;

    /// <summary>What every redeem answers at once ("S001" succeeds); null holds the answers back until <see cref="Deliver"/>.</summary>
    public (string Message, string Code)? Answer { get => Hub.AnswerEvery; set => Hub.AnswerEvery = value; }

    public List<int> Redeems => Hub.Scores;
    public int Interstitials => Hub.CountOf("ShowInterstitial");
    public float? AdsTimer { get => Hub.AdsTimer; set => Hub.AdsTimer = value; }
    public bool FromGame => Hub.Calls.Contains("MarkFromGame");

    public SlicingHost(IPreferenceStore? prefs = null, string? scene = null, int seed = 12345)
    {
        Host = new HeadlessHost(seed: seed, preferences: prefs ?? new MemoryPreferenceStore());
        foreach (var n in BuildIndex.Names)
        {
            Action build = n switch
            {
                SlicingScenes.MenuSceneName => SlicingScenes.BuildMenuScene,
                SlicingScenes.RegularSceneName => SlicingScenes.BuildRegularScene,
                SlicingScenes.ChillSceneName => SlicingScenes.BuildChillScene,
                "GameMenu" => () => new SceneObject("Menu").AddComponent<GameMenuController>(),
                _ => () => new SceneObject(n),
            };
            Host.Runtime.Scenes.Add(n, build);
        }
        Hub = RecordingGameHub.Install();
        Hub.AdsTimer = 0f;
        Answer = ("ok", "S001");
        if (scene != null) Load(scene);
    }

    public IPreferenceStore Prefs => Host.Runtime.Preferences;
    public string ActiveScene => Host.Runtime.Scenes.ActiveName;
    /// <summary>
    /// The accessors here look their object up at each use, so nothing is cached across a scene
    /// load. The ! only quiets the compiler: an instance that is not set still comes back as null.
    /// </summary>
    public GameController Game => GameController.GameControllerInstance!;
    public JaskTouchSlicer Slicer => JaskTouchSlicer.currentSlicer!;
    public SettingsAndPauseMenu Menu => SettingsAndPauseMenu.instance!;
    public ExitGame Exit => SceneObject.FindFirst<ExitGame>()!;
    public LauncherController Launcher => LauncherController.LaunchControllerInstance!;

    public SlicingHost Load(string scene)
    {
        Host.LoadScene(scene);
        return this;
    }

    /// <summary>Delivers the held-back answers.</summary>
    public void Deliver(string message, string code)
    {
        Hub.AnswerWaiting(code == "S001", message, code);
    }

    public Vector2 ScreenOf(Vector3 world) => Camera.Main!.WorldToScreen(world);

    /// <summary>A ball from the pools, placed and held still (no gravity) where a test wants it.</summary>
    public SceneObject PlaceBall(Vector3 at, bool still = true)
    {
        // Uses the first pool found under the tagged object. Position is written to the transform
        // before activation and to the body afterwards, so both agree on where the ball is.
        var pool = SceneObject.FindWithTag(Tags.BallPools)!.GetComponentInChildren<ObjectPoolScript>()!;
        var ball = pool.GetPooledObject()!;
        ball.Transform.Position = at;
        ball.SetActive(true);
        var rb = ball.GetComponent<Vantiro.Engine.Physics.Rigidbody2D>()!;
        rb.Position = new Vector2(at.X, at.Y);
        rb.Velocity = Vector2.Zero;
        if (still) rb.GravityScale = 0f;
        return ball;
    }

    /// <summary>
    /// Works as PlaceBall does, but draws from the other pools and switches gravity off in every
    /// case.
    /// </summary>
    public SceneObject PlaceBomb(Vector3 at)
    {
        var pool = SceneObject.FindWithTag(Tags.OtherPools)!.GetComponentInChildren<ObjectPoolScript>()!;
        var bomb = pool.GetPooledObject()!;
        bomb.Transform.Position = at;
        bomb.SetActive(true);
        var rb = bomb.GetComponent<Vantiro.Engine.Physics.Rigidbody2D>()!;
        rb.Position = new Vector2(at.X, at.Y);
        rb.Velocity = Vector2.Zero;
        rb.GravityScale = 0f;
        return bomb;
    }

    /// <summary>Swipes with the mouse between two world points, one move per frame of <paramref name="steps"/>.</summary>
    public void Swipe(Vector3 from, Vector3 to, int steps = 6)
    {
        var a = ScreenOf(from);
        var b = ScreenOf(to);
        Host.PointerDown(a.X, a.Y);
        for (var i = 1; i <= steps; i++)
        {
            // The cast prevents integer division, which would give 0 until the last step. With 6
            // steps the moves land at 1/6, 2/6 and so on up to 6/6, so the pointer is at the end
            // point before release.
            var p = Vector2.Lerp(a, b, i / (float)steps);
            Host.PointerMove(p.X, p.Y);
        }
        Host.PointerUp(b.X, b.Y);
    }

    public bool LogContains(string text) => Host.Platform.LogLines.Any(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Counts lines, not occurrences: a line holding the text twice adds one.
    /// </summary>
    public int LogCount(string text) => Host.Platform.LogLines.Count(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Host.Dispose();
}
