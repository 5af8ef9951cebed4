/*
 * Runs the real bubble shooter scenes without a window. The constructor registers them beside two
 * empty hub scenes and replaces the static HubLink hooks, so redeems and interstitials are
 * recorded. A test then loads a scene or calls StartRound, drives time and input through Host, and
 * disposes the whole to remove the data folder.
 */
using BubbleShooter;
using Vantiro.Engine;
using Vantiro.Engine.Hosting;

namespace Vantiro.BubbleShooter.Tests.Scene;

/// <summary>The bubble shooter's scenes in a headless host, with stand-in hub scenes and a recorder in place of the hub's redeem and ads.</summary>
internal sealed class BubbleHost : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly List<int> Redeems = [];
    /// <summary>
    /// The code picks the callback: S001 calls ok, anything else calls fail. With null the request
    /// is recorded but never answered.
    /// </summary>
    public (string Message, string Code)? Answer = ("Done", "S001");
    public int Interstitials;
    public readonly string DataFolder;

    public BubbleHost(string? dataFolder = null)
    {
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "bubble-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Host = new HeadlessHost(new Vantiro.Engine.Platform.RecordingPlatform(DataFolder));
        Host.Runtime.Scenes.Add("Vantiro-Main", () => new SceneObject("Login"));
        Host.Runtime.Scenes.Add("GameMenu", () => new SceneObject("Menu"));
        Host.Runtime.Scenes.Add(BubbleShooterScenes.HomeSceneName, BubbleShooterScenes.BuildHomeScene);
        Host.Runtime.Scenes.Add(BubbleShooterScenes.GameSceneName, BubbleShooterScenes.BuildGameScene);
        Host.Runtime.Scenes.Add(BubbleShooterScenes.LevelMapSceneName, BubbleShooterScenes.BuildLevelMapScene);
        HubLink.Redeem = (score, ok, fail) =>
        {
            // Recorded before the answer, which is given inside the same call, so the game's
            // reaction has already run when Redeem returns.
            Redeems.Add(score);
            if (Answer is { } a) (a.Code == "S001" ? ok : fail)(a.Message, a.Code);
        };
        HubLink.ShowBanner = () => { };
        HubLink.DestroyBanner = () => { };
        HubLink.ShowInterstitial = () => Interstitials++;
        HubLink.SetFromGame = () => { };
    }

    public GameplayController Game => GameplayController.Instance!;

    /// <summary>Starts a round of the level (or endless) and runs until it is playing.</summary>
    public void StartRound(int level, GameMode mode = GameMode.PUZZLE_MODE)
    {
        // Mode and level are static and must be set before the load, because the new scene starts
        // its round from them.
        GlobalData.gameMode = mode;
        GlobalData.Level = level;
        Host.LoadScene(BubbleShooterScenes.GameSceneName);
        // A started game is not enough: the loaded bubble must also exist and have stopped moving,
        // or the test's first shot or swap could come too early. The wait is limited to 20
        // seconds.
        Host.RunUntil(() => GameplayController.Instance is { gameStarted: true } g && g._loadedBubble.IsAlive() && !g._loadedBubble!.isMoving, 20f);
    }

    public void Dispose()
    {
        Host.Dispose();
        // A file still in use must not turn a passed test into a failed one, so an IOException
        // leaves the folder behind. A folder passed in by the caller is deleted too.
        try { Directory.Delete(DataFolder, true); } catch (IOException) { }
    }
}
