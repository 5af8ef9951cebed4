using Vantiro.Engine;
using Vantiro.Engine.Hosting;

namespace Vantiro.Engine.Tests;

public class SmokeTests
{
    private sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void OnCreate() => Calls.Add("create");
        protected internal override void OnEnable() => Calls.Add("enable");
        protected internal override void OnStart() => Calls.Add("start");
        protected internal override void OnUpdate() => Calls.Add("update");
        protected internal override void OnDisable() => Calls.Add("disable");
        protected internal override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void A_scene_runs_and_a_destroyed_object_leaves_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        host.Scenes.Add("A", () => new SceneObject("probe").AddComponent<Probe>());
        host.LoadScene("A");
        var p = host.Find<Probe>()!;
        host.Step();
        EngineObject.Destroy(p.Object);
        Assert.Null(host.Find<Probe>());
        host.Step();
        Assert.Equal(new[] { "create", "enable", "start", "update", "update", "disable", "destroy" }, p.Calls);
    }
}
