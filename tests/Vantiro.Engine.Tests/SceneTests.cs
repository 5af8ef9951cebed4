/*
 * Checks that scenes load by name, by build index and in the background on a headless host. Make
 * registers three scenes that form the build list and one extra scene outside it, and each builder
 * adds its scene's name to a list, so a test can tell what was built and in which order. Results
 * are read through the static SceneManager and SceneObject.Find instead of from the host.
 */
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Scenes;

namespace Vantiro.Engine.Tests;

public class SceneTests
{
    private static HeadlessHost Make(List<string> built)
    {
        var host = new HeadlessHost();
        // The order here sets the build indexes: Menu is 0, Game is 1 and Map is 2.
        foreach (var name in new[] { "Menu", "Game", "Map" })
            host.Scenes.Add(name, () => { built.Add(name); new SceneObject(name + " object"); });
        // An extra scene can be loaded by name but has no place in the build list, so its index is
        // reported as -1.
        host.Scenes.AddExtra("Showroom", () => built.Add("Showroom"));
        return host;
    }

    [Theory]
    [InlineData("Menu", 0)]
    [InlineData("Map", 2)]
    [InlineData("Showroom", -1)]
    public void Scenes_load_by_name_and_report_their_build_index(string name, int index)
    {
        var built = new List<string>();
        using var host = Make(built);
        host.LoadScene(name);
        Assert.Equal(name, SceneManager.ActiveSceneName);
        Assert.Equal(index, SceneManager.ActiveSceneIndex);
        Assert.Equal([name], built);
    }

    [Fact]
    public void Scenes_load_by_build_index()
    {
        var built = new List<string>();
        using var host = Make(built);
        host.LoadScene(1);
        Assert.Equal("Game", SceneManager.ActiveSceneName);
        Assert.Equal(["Menu", "Game", "Map"], host.Scenes.BuildList.Select(s => s.Name));
    }

    [Fact]
    public void Loading_at_once_destroys_the_old_scene_except_kept_objects()
    {
        var built = new List<string>();
        using var host = Make(built);
        host.LoadScene("Menu");
        // Taken before the load, because a lookup by name no longer finds the object once it is
        // destroyed.
        var old = SceneObject.Find("Menu object")!;
        var keptParent = new SceneObject("kept");
        var keptChild = new SceneObject("kept child", keptParent);
        // Only the parent is marked, so the child has to survive through its parent.
        keptParent.KeepAcrossSceneLoads();

        // The switch happens inside this call: the checks that follow it pass before any frame is
        // stepped.
        SceneManager.LoadScene("Game");

        Assert.False(old.IsAlive());
        Assert.NotNull(SceneObject.Find("Game object"));
        Assert.True(keptParent.IsAlive() && keptChild.IsAlive());
        host.Step();
        Assert.True(keptChild.IsAlive());
        Assert.Null(SceneObject.Find("Menu object"));
    }

    private sealed class AsyncLoader : Component
    {
        public SceneLoad? Load;
        public readonly List<string> Seen = new();
        protected internal override void OnUpdate()
        {
            // The name is recorded before the load is requested, so the first entry is the scene
            // that was active when the frame's update ran. The ??= keeps later updates from
            // starting a second load.
            Seen.Add(SceneManager.ActiveSceneName);
            Load ??= SceneManager.LoadSceneAsync("Game");
        }
    }

    [Fact]
    public void A_background_load_finishes_at_the_start_of_the_next_frame_not_the_same_one()
    {
        var built = new List<string>();
        using var host = Make(built);
        host.LoadScene("Menu");
        var kept = new SceneObject("loader");
        // Without this the loader would go away with Menu, and the later frame would add no second
        // entry to Seen.
        kept.KeepAcrossSceneLoads();
        var loader = kept.AddComponent<AsyncLoader>();

        host.Step();
        Assert.False(loader.Load!.IsDone);
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        host.Step();
        Assert.True(loader.Load.IsDone);
        Assert.Equal(["Menu", "Game"], loader.Seen); // already loaded when OnUpdate ran in the later frame
        Assert.Equal(["Menu", "Game"], built);
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_the_active_scene_stays()
    {
        var built = new List<string>();
        using var host = Make(built);
        host.LoadScene("Menu");
        SceneManager.LoadScene("Nowhere");
        // The build list ends at index 2, so 17 names no scene. The log must still mention the
        // number.
        SceneManager.LoadScene(17);
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        host.Step();
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        Assert.True(host.Platform.LogContains("Nowhere"));
        Assert.True(host.Platform.LogContains("17"));
        Assert.NotNull(SceneObject.Find("Menu object"));
    }
}
