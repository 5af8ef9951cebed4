using System.Numerics;
using DoridAvire;
using Vantiro.Engine;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Storage;
using VantiroMain;

namespace Vantiro.Slicing.Tests.Scene;

/// <summary>
/// The slicing scenes at their build indices in a headless host, with stand-in hub scenes and a recorder in place
/// of the hub's server client, ads and the orientation. <see cref="Answer"/> decides what a redeem answers;
/// null holds the answer back until <see cref="Deliver"/>.
/// </summary>
internal sealed class SlicingHost : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly List<int> Redeems = [];
    public readonly List<(Action<string, string> Ok, Action<string, string> Fail)> Pending = [];
    public (string Message, string Code)? Answer = ("ok", "S001");
    public int Interstitials;
    public float? AdsTimer = 0f;
    public bool FromGame;

    public SlicingHost(IPreferenceStore? prefs = null, string? scene = null, int seed = 12345)
    {
        Host = new HeadlessHost(seed: seed, preferences: prefs ?? new MemoryPreferenceStore());
        string[] names = ["Vantiro-Main", "GameMenu", "1_BlockPuzzle_GameScene", "2_BubbleShooter_HomeScene", "2_BubbleShooter_GameScene",
            "2_BubbleShooter_LevelMapScene", SlicingScenes.MenuSceneName, "3_BallBlaster_GameScene", SlicingScenes.RegularSceneName, SlicingScenes.ChillSceneName];
        foreach (var n in names)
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
        SlicingHub.Redeem = (score, ok, fail) =>
        {
            Redeems.Add(score);
            if (Answer is { } a) (a.Code == "S001" ? ok : fail)(a.Message, a.Code);
            else Pending.Add((ok, fail));
        };
        SlicingHub.ShowInterstitial = () => Interstitials++;
        SlicingHub.AdsTimer = () => AdsTimer;
        SlicingHub.SetAdsTimer = v => AdsTimer = v;
        SlicingHub.DestroyAdsCounter = () => { if (AdsEvery60Secs.Instance.IsAlive()) AdsEvery60Secs.Instance.DestroyME(); };
        SlicingHub.SetFromGame = () => FromGame = true;
        if (scene != null) Load(scene);
    }

    public IPreferenceStore Prefs => Host.Runtime.Preferences;
    public string ActiveScene => Host.Runtime.Scenes.ActiveName;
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
        foreach (var (ok, fail) in Pending) (code == "S001" ? ok : fail)(message, code);
        Pending.Clear();
    }

    public Vector2 ScreenOf(Vector3 world) => Camera.Main!.WorldToScreen(world);

    /// <summary>A ball from the pools, placed and held still (no gravity) where a test wants it.</summary>
    public SceneObject PlaceBall(Vector3 at, bool still = true)
    {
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
            var p = Vector2.Lerp(a, b, i / (float)steps);
            Host.PointerMove(p.X, p.Y);
        }
        Host.PointerUp(b.X, b.Y);
    }

    public bool LogContains(string text) => Host.Platform.LogLines.Any(l => l.Contains(text, StringComparison.Ordinal));

    public int LogCount(string text) => Host.Platform.LogLines.Count(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Host.Dispose();
}
