/*
 * Runs the menu, regular and chill scenes in turn in one SlicingHost, whose Dispose fails the test
 * if a failure was logged.
 */
using DoridAvire;

namespace Vantiro.Slicing.Tests.Scene;

public class SmokeTests
{
    [Fact]
    public void Every_scene_builds_and_runs_without_errors()
    {
        using var g = new SlicingHost(scene: SlicingScenes.MenuSceneName);
        g.Host.Advance(2f);
        g.Load(SlicingScenes.RegularSceneName);
        g.Host.Advance(8f);
        g.Load(SlicingScenes.ChillSceneName);
        g.Host.Advance(8f);
        foreach (var l in g.Host.Platform.LogLines) Console.WriteLine(l);
    }
}
