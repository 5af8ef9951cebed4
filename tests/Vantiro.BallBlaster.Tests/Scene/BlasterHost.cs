using System.Numerics;
using BallBlaster;
using Vantiro.Engine;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Storage;

namespace Vantiro.BallBlaster.Tests.Scene;

/// <summary>
/// The ball blaster scene in a headless host, with stand-in hub scenes and a recorder in place of the hub's
/// server client, ads and play-time counter. <see cref="Answer"/> decides what a redeem answers; with
/// <see cref="HoldAnswers"/> the answers wait in <see cref="Pending"/> until the test delivers them.
/// </summary>
internal sealed class BlasterHost : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly List<int> Redeems = [];
    public readonly List<Action> Pending = [];
    public (string Message, string Code) Answer = ("done", "S001");
    public bool HoldAnswers;
    public float? AdsTimer = 0f;
    public int Interstitials, BannersShown, BannersDestroyed, TimersDestroyed, FromGame;

    public BlasterHost(IPreferenceStore? prefs = null, int seed = 12345)
    {
        Host = new HeadlessHost(seed: seed, preferences: prefs ?? new MemoryPreferenceStore());
        Host.Runtime.Scenes.Add("Vantiro-Main", () => new SceneObject("Login"));
        Host.Runtime.Scenes.Add("GameMenu", () => new SceneObject("Menu"));
        BallBlasterScenes.Register(Host.Runtime.Scenes);
        HubLink.Redeem = (score, ok, fail) =>
        {
            Redeems.Add(score);
            var (m, c) = Answer;
            void Deliver() => (c == "S001" ? ok : fail)(m, c);
            if (HoldAnswers) Pending.Add(Deliver);
            else Deliver();
        };
        HubLink.ShowBanner = () => BannersShown++;
        HubLink.DestroyBanner = () => BannersDestroyed++;
        HubLink.ShowInterstitial = () => Interstitials++;
        HubLink.GetAdsTimer = () => AdsTimer;
        HubLink.SetAdsTimer = v => AdsTimer = v;
        HubLink.DestroyAdsTimer = () => TimersDestroyed++;
        HubLink.SetFromGame = () => FromGame++;
        Host.LoadScene(BallBlasterScenes.GameSceneName);
        Host.Step(2);
    }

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
