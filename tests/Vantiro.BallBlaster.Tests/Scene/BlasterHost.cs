using System.Numerics;
using BallBlaster;
using Vantiro.Engine;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Storage;

namespace Vantiro.BallBlaster.Tests.Scene;

/// <summary>
/// The ball blaster scene in a headless host, with stand-in hub scenes and a recorder in place of the hub's
/// server client, ads and play-time counter (a <see cref="RecordingGameHub"/>). <see cref="Answer"/> decides what a redeem
/// answers; with <see cref="HoldAnswers"/> the answers wait until the test delivers them (<see cref="DeliverHeld"/>).
/// </summary>
internal sealed class BlasterHost : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly RecordingGameHub Hub;
    public (string Message, string Code) Answer = ("done", "S001");

    /// <summary>Redeems wait for <see cref="DeliverHeld"/> instead of being answered at once.</summary>
    public bool HoldAnswers
    {
        get => Hub.AutoAnswer == null;
        set => Hub.AutoAnswer = value ? null : _ => (Answer.Code == "S001", Answer.Message, Answer.Code);
    }

    private int _delivered;

    public BlasterHost(IPreferenceStore? prefs = null, int seed = 12345)
    {
        Host = new HeadlessHost(seed: seed, preferences: prefs ?? new MemoryPreferenceStore());
        Host.Runtime.Scenes.Add("Vantiro-Main", () => new SceneObject("Login"));
        Host.Runtime.Scenes.Add("GameMenu", () => new SceneObject("Menu"));
        BallBlasterScenes.Register(Host.Runtime.Scenes);
        Hub = RecordingGameHub.Install();
        Hub.AdsTimer = 0f;
        HoldAnswers = false;
        Host.LoadScene(BallBlasterScenes.GameSceneName);
        Host.Step(2);
    }

    /// <summary>The scores asked to be redeemed, in order.</summary>
    public List<int> Redeems => Hub.Redeems.Select(r => r.Score).ToList();

    /// <summary>Delivers the redeems held back by <see cref="HoldAnswers"/>, with <see cref="Answer"/>.</summary>
    public void DeliverHeld()
    {
        for (; _delivered < Hub.Redeems.Count; _delivered++) Hub.Answer(Answer.Code == "S001", Answer.Message, Answer.Code);
    }

    public float? AdsTimer { get => Hub.AdsTimer; set => Hub.AdsTimer = value; }
    public int Interstitials => Count("ShowInterstitial");
    public int BannersShown => Count("ShowBanner");
    public int BannersDestroyed => Count("DestroyBanner");
    public int TimersDestroyed => Count("EndAdsTimer");
    public int FromGame => Count("MarkFromGame");
    private int Count(string call) => Hub.Calls.Count(c => c == call);

    public static IPreferenceStore Prefs => Runtime.Current.Preferences;

    public GameManager Game => Host.Find<GameManager>()!;
    public Player Player => Host.Find<Player>()!;
    public StoneGenerator Generator => Host.Find<StoneGenerator>()!;
    public ScoreCounter Score => Host.Find<ScoreCounter>()!;
    public UIManager Ui => UIManager.Instance!;
    public UniversalInput Input => Host.Find<UniversalInput>()!;
    public List<Stone> Stones => SceneObject.FindAll<Stone>();
    public List<Coin> Coins => SceneObject.FindAll<Coin>();
    public IEnumerable<Bullet> Flying => Player.AllBullets.Where(b => b.Object.ActiveSelf);

    // Canvas points: an empty spot of the playfield (taken by the input image only).
    public const float FieldX = 360, FieldY = 560;

    public BlasterHost Press(float x = FieldX, float y = FieldY) { Host.PointerDown(x, y); return this; }
    public BlasterHost Release() { Host.PointerUp(); return this; }
    public BlasterHost Tap(float x = FieldX, float y = FieldY) { Host.Click(x, y); return this; }

    /// <summary>Presses to start the round and lets go at once; the first stone is on its way.</summary>
    public BlasterHost Start()
    {
        Tap();
        Assert.True(Game.IsGameStarted);
        return this;
    }

    /// <summary>Drops a free stone onto the cannon, which ends the round.</summary>
    public void Crash()
    {
        var stone = Stones.First(s => s.Object.ActiveInHierarchy);
        stone.EnableMovement();
        stone.Transform.Position = Player.Transform.Position + new Vector3(0f, 0.2f, 0f);
        Host.Step(3);
        Assert.True(Game.IsGameFinished);
    }

    /// <summary>The centre of the topmost shown UI object of that name, for clicks.</summary>
    public Vector2 CentreOf(string name) =>
        HeadlessHost.ScreenCentreOf(SceneObject.Find("UICanvas")!.Descendants().Last(o => o.Name == name && o.ActiveInHierarchy));

    public void ClickButton(string name) => Host.Click(CentreOf(name));

    public bool Shown(string name) => SceneObject.Find(name) != null;

    public void Dispose() => Host.Dispose();
}
