using Vantiro.Engine;

namespace Vantiro.App.Scenes;

/// <summary>The scene build list of the app: index, name and the subsystem's builder.</summary>
public static class BuildList
{
    /// <summary>The build list in index order (written once, in the hub).</summary>
    public static readonly string[] Names = VantiroMain.BuildIndex.Names;

    /// <summary>Registers every scene with the run: the build list in index order, then the extra scenes.</summary>
    public static void Register(Runtime rt)
    {
        var builders = new Dictionary<string, Action>
        {
            [VantiroMain.HubScenes.MainSceneName] = VantiroMain.HubScenes.BuildMain,
            [VantiroMain.HubScenes.GameMenuSceneName] = VantiroMain.HubScenes.BuildGameMenu,
            [BlockPuzzle.BlockPuzzleScenes.GameSceneName] = BlockPuzzle.BlockPuzzleScenes.BuildGameScene,
            [BubbleShooter.BubbleShooterScenes.HomeSceneName] = BubbleShooter.BubbleShooterScenes.BuildHomeScene,
            [BubbleShooter.BubbleShooterScenes.GameSceneName] = BubbleShooter.BubbleShooterScenes.BuildGameScene,
            [BubbleShooter.BubbleShooterScenes.LevelMapSceneName] = BubbleShooter.BubbleShooterScenes.BuildLevelMapScene,
            [DoridAvire.SlicingScenes.MenuSceneName] = DoridAvire.SlicingScenes.BuildMenuScene,
            [BallBlaster.BallBlasterScenes.GameSceneName] = BallBlaster.BallBlasterScenes.BuildGameScene,
            [DoridAvire.SlicingScenes.RegularSceneName] = DoridAvire.SlicingScenes.BuildRegularScene,
            [DoridAvire.SlicingScenes.ChillSceneName] = DoridAvire.SlicingScenes.BuildChillScene,
        };
        foreach (var name in Names)
            rt.Scenes.Add(name, builders.TryGetValue(name, out var build) ? build : () => PlaceholderScene.Build(name));
        rt.Scenes.AddExtra(Extras[0], ShowcaseScene.Build);
    }

    /// <summary>Scenes the run has under that name: the build list and the extra scenes.</summary>
    public static readonly string[] Extras = ["Showcase"];

    public static bool Knows(string name) => Array.IndexOf(Names, name) >= 0 || Array.IndexOf(Extras, name) >= 0;

    /// <summary>
    /// Scenes past the sign-in (the games list and the games): opening one directly first brings up the hub's
    /// long-lived objects and signs the stored session in, as the sign-in scene would.
    /// </summary>
    public static bool IsGameScene(string name) => Array.IndexOf(Names, name) >= VantiroMain.BuildIndex.GameMenu;
}
