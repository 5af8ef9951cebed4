using BubbleShooter;
using Vantiro.Engine;
using Vantiro.Engine.Hosting;
using Vantiro.Testing;

namespace Vantiro.BubbleShooter.Tests.Scene;

/// <summary>The bubble shooter's scenes in a headless host, with stand-in hub scenes and the recording hub in place of the real one.</summary>
internal sealed class BubbleHost : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly RecordingGameHub Hub;
    public readonly string DataFolder;

    /// <summary>The answer every redeem gets at once ("S001" succeeds, any other code fails); null leaves redeems waiting.</summary>
    public (string Message, string Code)? Answer { get => Hub.AnswerEvery; set => Hub.AnswerEvery = value; }

    public List<int> Redeems => Hub.Scores;
    public int Interstitials => Hub.CountOf("ShowInterstitial");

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
        Hub = RecordingGameHub.Install();
        Answer = ("Done", "S001");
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
