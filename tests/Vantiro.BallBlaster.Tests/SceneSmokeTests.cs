/*
 * Registers the game scene by name, loads it in a HeadlessHost and runs one second; the test
 * passes when nothing on the way throws.
 */
using Vantiro.Engine.Hosting;

namespace Vantiro.BallBlaster.Tests;

public class SceneSmokeTests
{
    [Fact]
    public void Every_scene_of_the_game_builds_and_runs_a_second()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.AddExtra(global::BallBlaster.BallBlasterScenes.GameSceneName, global::BallBlaster.BallBlasterScenes.BuildGameScene);
        host.LoadScene(global::BallBlaster.BallBlasterScenes.GameSceneName);
        host.Advance(1f);
    }
}
