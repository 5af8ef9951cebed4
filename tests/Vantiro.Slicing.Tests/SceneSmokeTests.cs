/*
 * Loads the three slicing scenes one after another in a plain HeadlessHost, without the hooks
 * SlicingHost installs. Each scene is registered by name before the first load. Nothing is
 * asserted, so only an exception can fail the test.
 */
using Vantiro.Engine.Hosting;

namespace Vantiro.Slicing.Tests;

public class SceneSmokeTests
{
    [Fact]
    public void Every_scene_of_the_game_builds_and_runs_a_second()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.AddExtra(DoridAvire.SlicingScenes.MenuSceneName, DoridAvire.SlicingScenes.BuildMenuScene);
        host.Runtime.Scenes.AddExtra(DoridAvire.SlicingScenes.RegularSceneName, DoridAvire.SlicingScenes.BuildRegularScene);
        host.Runtime.Scenes.AddExtra(DoridAvire.SlicingScenes.ChillSceneName, DoridAvire.SlicingScenes.BuildChillScene);
        host.LoadScene(DoridAvire.SlicingScenes.MenuSceneName);
        host.Advance(1f);
        host.LoadScene(DoridAvire.SlicingScenes.RegularSceneName);
        host.Advance(1f);
        host.LoadScene(DoridAvire.SlicingScenes.ChillSceneName);
        host.Advance(1f);
    }
}
