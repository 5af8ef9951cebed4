/*
 * Holds the index constants, the scenes BuildList registers and the name constants of the owning
 * subsystems to one another. The Scenes table feeds the theory, which registers the list in a
 * headless host and looks each scene up by index and by name. The fact then checks the set as a
 * whole, so a gap, a repeated index or a scene without a row in the table fails as well.
 */
using System.Reflection;
using Vantiro.App.Scenes;
using Vantiro.Engine.Hosting;
using VantiroMain;

namespace Vantiro.App.Tests;

/// <summary>The one list of build indices against what the app registers and what every subsystem calls its scenes.</summary>
public class BuildListTests
{
    /// <summary>Each index constant with the scene-name constant of the subsystem that owns the scene.</summary>
    public static TheoryData<string, int, string> Scenes => new()
    {
        { nameof(BuildIndex.Main), BuildIndex.Main, HubScenes.MainSceneName },
        { nameof(BuildIndex.GameMenu), BuildIndex.GameMenu, HubScenes.GameMenuSceneName },
        { nameof(BuildIndex.BlockPuzzle), BuildIndex.BlockPuzzle, BlockPuzzle.BlockPuzzleScenes.GameSceneName },
        { nameof(BuildIndex.BubbleShooterHome), BuildIndex.BubbleShooterHome, BubbleShooter.BubbleShooterScenes.HomeSceneName },
        { nameof(BuildIndex.BubbleShooterGame), BuildIndex.BubbleShooterGame, BubbleShooter.BubbleShooterScenes.GameSceneName },
        { nameof(BuildIndex.BubbleShooterLevelMap), BuildIndex.BubbleShooterLevelMap, BubbleShooter.BubbleShooterScenes.LevelMapSceneName },
        { nameof(BuildIndex.SlicingMenu), BuildIndex.SlicingMenu, DoridAvire.SlicingScenes.MenuSceneName },
        { nameof(BuildIndex.BallBlaster), BuildIndex.BallBlaster, BallBlaster.BallBlasterScenes.GameSceneName },
        { nameof(BuildIndex.SlicingRegular), BuildIndex.SlicingRegular, DoridAvire.SlicingScenes.RegularSceneName },
        { nameof(BuildIndex.SlicingChill), BuildIndex.SlicingChill, DoridAvire.SlicingScenes.ChillSceneName },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_index_names_its_scene_alike_in_the_list_the_app_registers_and_the_owner(string constant, int index, string ownersName)
    {
        // Each row gets a fresh host, so registrations from another row cannot satisfy the lookup.
        using var host = new HeadlessHost();
        BuildList.Register(host.Runtime);
        // Assert.True is used for its message, which names the constant at fault. The two lookups
        // after it turn a scene that is not found into null, which fails the comparison instead of
        // throwing.
        Assert.True(BuildIndex.Names[index] == ownersName, $"{constant} = {index}: \"{BuildIndex.Names[index]}\", its owner says \"{ownersName}\"");
        Assert.Equal(ownersName, host.Runtime.Scenes.Find(index)?.Name);
        Assert.Equal(index, host.Runtime.Scenes.Find(ownersName)?.BuildIndex);
    }

    [Fact]
    public void The_constants_cover_the_list_once_each_and_the_games_list_opens_each_games_first_scene()
    {
        // IsLiteral keeps const fields and leaves out static ones such as Names. Sorted, the
        // values must equal 0 to Length - 1: constants 0, 1, 1 would fail against 0, 1, 2.
        var constants = typeof(BuildIndex).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(int)).Select(f => (int)f.GetRawConstantValue()!).Order();
        Assert.Equal(Enumerable.Range(0, BuildIndex.Names.Length), constants);
        Assert.Equal(Scenes.Count, BuildIndex.Names.Length);
        // Order counts here: the indices are turned into names and compared position by position.
        Assert.Equal(
            [BlockPuzzle.BlockPuzzleScenes.GameSceneName, BubbleShooter.BubbleShooterScenes.HomeSceneName,
             BallBlaster.BallBlasterScenes.GameSceneName, DoridAvire.SlicingScenes.MenuSceneName],
            HubScenes.GameSceneIndices.Select(i => BuildIndex.Names[i]));
    }
}
