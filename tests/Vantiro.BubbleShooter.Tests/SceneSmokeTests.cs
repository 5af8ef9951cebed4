/*
 * Loads the home, game and level map scenes in turn in one headless host and runs each for a
 * second, so that an exception while building or updating a scene fails the test.
 */
using Vantiro.Engine.Hosting;

namespace Vantiro.BubbleShooter.Tests;

public class SceneSmokeTests
{
    [Fact]
    public void Every_scene_of_the_game_builds_and_runs_a_second()
    {
        using var host = new HeadlessHost();
        // Inside this namespace a bare BubbleShooter would mean Vantiro.BubbleShooter, hence the
        // global:: prefix.
        host.Runtime.Scenes.AddExtra(global::BubbleShooter.BubbleShooterScenes.HomeSceneName, global::BubbleShooter.BubbleShooterScenes.BuildHomeScene);
        host.Runtime.Scenes.AddExtra(global::BubbleShooter.BubbleShooterScenes.GameSceneName, global::BubbleShooter.BubbleShooterScenes.BuildGameScene);
        host.Runtime.Scenes.AddExtra(global::BubbleShooter.BubbleShooterScenes.LevelMapSceneName, global::BubbleShooter.BubbleShooterScenes.BuildLevelMapScene);
        host.LoadScene(global::BubbleShooter.BubbleShooterScenes.HomeSceneName);
        host.Advance(1f);
        host.LoadScene(global::BubbleShooter.BubbleShooterScenes.GameSceneName);
        host.Advance(1f);
        host.LoadScene(global::BubbleShooter.BubbleShooterScenes.LevelMapSceneName);
        host.Advance(1f);
    }
}
