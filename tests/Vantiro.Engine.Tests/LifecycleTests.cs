/*
 * Pins down when the engine calls a component: creation, enabling, start, the steps of a frame,
 * disabling and destruction, along with sequences, delayed calls and tweens. Most tests attach a
 * Recorder, step a HeadlessHost frame by frame and compare the shared list with the exact expected
 * order. Where physics entries are part of that order, FrameTime is set to 0.02 so that each frame
 * brings one physics step. Adding a component to an active object runs its create and enable
 * callbacks at once, before any frame, whereas start waits for a frame.
 */
using System.Collections;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Tweens;
using Vantiro.Engine.UI;

namespace Vantiro.Engine.Tests;

/// <summary>Records every lifecycle callback it gets into a shared list, prefixed with its label.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Starts as a private list, so callbacks that run inside AddComponent have somewhere to go
    /// before On swaps in the shared one.
    /// </summary>
    public List<string> Log = new();
    public string Label = "";

    private void Add(string what) => Log.Add(Label.Length == 0 ? what : $"{Label}:{what}");

    protected internal override void OnCreate() => Add("create");
    protected internal override void OnEnable() => Add("enable");
    protected internal override void OnStart() => Add("start");
    protected internal override void OnUpdate() => Add("update");
    protected internal override void OnLateUpdate() => Add("late");
    protected internal override void OnPhysicsStep() => Add("physics");
    protected internal override void OnDisable() => Add("disable");
    protected internal override void OnDestroy() => Add("destroy");

    public void Ping() => Add("ping");

    /// <summary>
    /// Attaches a Recorder and makes it write to the caller's list. On an active object "create"
    /// and "enable" are already in the private list by then, so they are copied over with the
    /// label, as in "child:create"; on an inactive object there is nothing to copy and they arrive
    /// later.
    /// </summary>
    public static Recorder On(SceneObject o, List<string> log, string label = "")
    {
        var r = o.AddComponent<Recorder>();
        // OnCreate/OnEnable may already have run into the default list.
        log.AddRange(r.Log.Select(x => label.Length == 0 ? x : $"{label}:{x}"));
        // Swapped only after the copy, since the early entries can be reached through r.Log alone.
        r.Log = log;
        r.Label = label;
        return r;
    }
}

public class LifecycleTests
{
    [Fact]
    public void Callbacks_come_in_lifecycle_order()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f }; // exactly one physics step a frame
        var log = new List<string>();
        var o = new SceneObject("o");
        Recorder.On(o, log);
        Assert.Equal(["create", "enable"], log);

        host.Step();
        o.SetActive(false);
        // The object is already inactive, so "disable" is not logged a second time; "destroy"
        // follows within the next Step.
        EngineObject.Destroy(o);
        host.Step();

        Assert.Equal(["create", "enable", "start", "update", "late", "physics", "disable", "destroy"], log);
    }

    [Fact]
    public void An_object_created_inactive_is_created_when_it_first_becomes_active()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var log = new List<string>();
        var parent = new SceneObject("parent");
        // Switched off before the child exists, so the child is never active while its Recorder is
        // being added and even "create" has to wait.
        parent.SetActive(false);
        var child = new SceneObject("child", parent);
        Recorder.On(child, log);
        host.Step(3);
        Assert.Empty(log);

        parent.SetActive(true);
        // Both callbacks run inside SetActive, before the next frame; start is still left to that
        // frame.
        Assert.Equal(["create", "enable"], log);
        host.Step();
        Assert.Equal(["create", "enable", "start", "update", "late", "physics"], log);
    }

    /// <summary>
    /// Activates another object from within the start phase, to show what happens to a component
    /// that becomes ready while starts are already running.
    /// </summary>
    private sealed class Switcher : Component
    {
        public SceneObject? Target;
        protected internal override void OnStart() => Target?.SetActive(true);
    }

    [Fact]
    public void Components_left_waiting_for_frames_start_once_what_held_them_back_changes()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var log = new List<string>();
        var switchedOff = new SceneObject("off");
        Recorder.On(switchedOff, log, "off");
        switchedOff.SetActive(false);
        var disabledOn = new SceneObject("disabled");
        var disabled = Recorder.On(disabledOn, log, "disabled");
        // Disabled before the first frame, so "create" and "enable" have been logged but "start"
        // has not.
        disabled.Enabled = false;
        var parent = new SceneObject("parent");
        var moved = new SceneObject("moved", parent);
        Recorder.On(moved, log, "moved");
        // Holds back "moved" through its parent alone; the object itself stays switched on, so
        // taking it out of the parent is enough to let it start.
        parent.SetActive(false);
        var byStart = new SceneObject("byStart");
        Recorder.On(byStart, log, "byStart");
        byStart.SetActive(false);
        host.Step(3);
        // Four components are held back in three ways: switched off, disabled, or under an
        // inactive parent. Three frames must start none of them.
        Assert.DoesNotContain(log, l => l.EndsWith(":start"));

        bool Started(string label) => log.Contains(label + ":start");
        switchedOff.SetActive(true);
        host.Step();
        Assert.True(Started("off"));
        disabled.Enabled = true;
        host.Step();
        Assert.True(Started("disabled"));
        moved.Transform.SetParent(null);
        host.Step();
        Assert.True(Started("moved"));
        // Switched on by a start that comes after it in the same frame: it starts in the next frame.
        new SceneObject("switcher").AddComponent<Switcher>().Target = byStart;
        host.Step();
        Assert.False(Started("byStart"));
        host.Step();
        Assert.True(Started("byStart"));
    }

    private sealed class Spawner : Component
    {
        public List<string> Log = new();
        public Recorder? Spawned;
        protected internal override void OnUpdate()
        {
            // Adds the Recorder in the first update only; without the check each frame would add
            // another.
            if (Spawned == null) Spawned = Recorder.On(Object, Log);
        }
    }

    [Fact]
    public void A_component_added_during_OnUpdate_starts_next_frame()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var spawner = new SceneObject("s").AddComponent<Spawner>();
        host.Step(); // the spawner starts and adds the recorder in its first OnUpdate
        // The new component gets none of the remaining steps of this frame, not even the late
        // update and physics that come after the update which added it.
        Assert.Equal(["create", "enable"], spawner.Log);
        host.Step();
        Assert.Equal(["create", "enable", "start", "update", "late", "physics"], spawner.Log);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_childrens_components_and_reactivating_does_not_create_again()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var log = new List<string>();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        var hidden = new SceneObject("hidden", parent);
        Recorder.On(child, log, "child");
        Recorder.On(hidden, log, "hidden");
        hidden.SetActive(false); // inactive itself: stays out when the parent comes back
        host.Step();
        // Drops the entries of the first frame, so the list below holds just what the switching
        // causes.
        log.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        host.Step();
        parent.SetActive(true);
        host.Step();

        // The frame run while the parent was off adds nothing, and coming back brings "enable"
        // without a second "create" or "start". "hidden" is absent altogether because it is still
        // off by itself.
        Assert.Equal(["child:disable", "child:enable", "child:update", "child:late", "child:physics"], log);
    }

    [Fact]
    public void Disabling_a_component_stops_its_steps_and_reenabling_resumes_them()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var log = new List<string>();
        var r = Recorder.On(new SceneObject("o"), log);
        host.Step();
        log.Clear();
        r.Enabled = false;
        host.Step();
        r.Enabled = true;
        host.Step();
        // "disable" and "enable" come from setting Enabled; the frame between them leaves no
        // entry, and "start" is not repeated.
        Assert.Equal(["disable", "enable", "update", "late", "physics"], log);
    }

    [Fact]
    public void Destroy_counts_at_once_and_removal_with_children_happens_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var root = new SceneObject("root");
        var parent = new SceneObject("parent", root);
        var child = new SceneObject("child", parent);
        Recorder.On(parent, log, "parent");
        Recorder.On(child, log, "child");
        host.Step();
        log.Clear();

        EngineObject.Destroy(parent);

        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        // Searches must skip destroyed objects at once, even with inactive ones included, although
        // the tree still holds them until the frame ends.
        Assert.Null(SceneObject.FindFirst<Recorder>());
        Assert.Null(SceneObject.Find("child"));
        Assert.Null(root.FindChild("parent"));
        Assert.Empty(SceneObject.FindAll<Recorder>(includeInactive: true));
        Assert.Empty(log); // nothing runs until the end of the frame
        // The parent is still attached here; only the Step below detaches it and runs the destroy
        // callbacks for it and its child.
        Assert.Single(root.Transform.Children);

        host.Step();
        Assert.Empty(root.Transform.Children);
        Assert.Contains("parent:destroy", log);
        Assert.Contains("child:destroy", log);
        // The destruction came before this frame, so neither component gets a last update in it.
        Assert.DoesNotContain("parent:update", log);
        Assert.DoesNotContain("child:update", log);
    }

    [Fact]
    public void Destroy_with_a_delay_counts_game_seconds()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        EngineObject.Destroy(o, 0.5f);
        // 0.4 s is short of the 0.5 s delay; the next 0.2 s brings the total to 0.6 s and passes
        // it.
        host.Advance(0.4f);
        Assert.True(o.IsAlive());
        host.Advance(0.2f);
        Assert.False(o.IsAlive());
    }

    private sealed class Busy : Component
    {
        public int Ticks, Pings;
        public void Ping() => Pings++;
        /// <summary>
        /// Never ends by itself, so only the destruction of its component can stop it.
        /// </summary>
        public IEnumerator Loop() { while (true) { Ticks++; yield return null; } }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sequences_and_delayed_calls_of_a_destroyed_component_stop(bool destroyObject)
    {
        using var host = new HeadlessHost();
        var busy = new SceneObject("o").AddComponent<Busy>();
        var seq = busy.StartSequence(busy.Loop());
        busy.CallRepeating(nameof(Busy.Ping), 0f, 0.05f);
        host.Step(5);
        // Taken just before the destruction and compared after a further second of game time. Both
        // have to be above zero first, or equal counts would prove nothing.
        var (ticks, pings) = (busy.Ticks, busy.Pings);
        Assert.True(ticks > 0 && pings > 0);

        // Destroying the component alone must stop its work just as destroying the whole object
        // does.
        EngineObject.Destroy(destroyObject ? busy.Object : busy);
        host.Advance(1f);

        Assert.False(seq.IsRunning);
        Assert.False(busy.HasPendingCall());
        Assert.Equal((ticks, pings), (busy.Ticks, busy.Pings));
    }

    /// <summary>
    /// Logs one word for each phase of a frame in which it is called. With its pointer handler, its
    /// sequence and its delayed call it covers the phases that the plain lifecycle callbacks don't
    /// reach.
    /// </summary>
    private sealed class Phases : Component, IPointerDownHandler
    {
        public List<string> Log = null!;
        public SceneObject Victim = null!;
        /// <summary>
        /// Stays true until the sequence passes the end of the first frame, so update, late and
        /// physics entries of later frames would not be logged.
        /// </summary>
        private bool _first = true;

        protected internal override void OnStart() => Log.Add("start");
        protected internal override void OnUpdate()
        {
            if (!_first) return;
            // The longer text proves that the pointer press is already visible to the update of
            // the frame that delivers it.
            Log.Add(Input.PointerWentDown ? "update(pointer down seen)" : "update");
        }
        protected internal override void OnLateUpdate()
        {
            if (!_first) return;
            Log.Add("late");
            // Destroyed in the late update, yet "removal" has to come last, after physics and the
            // end-of-frame wait.
            EngineObject.Destroy(Victim);
        }
        protected internal override void OnPhysicsStep() { if (_first) Log.Add("physics"); }
        public void OnPointerDown(PointerEvent e) => Log.Add("ui");
        public void Delayed() => Log.Add("delayed");

        /// <summary>
        /// The first yield puts "sequence" into a frame, not into the StartSequence call; the
        /// second continues once that frame's other steps are done.
        /// </summary>
        public IEnumerator Waits()
        {
            yield return null;
            Log.Add("sequence");
            yield return Wait.EndOfFrame;
            Log.Add("end-of-frame");
            _first = false;
        }
    }

    private sealed class Victim : Component
    {
        public List<string> Log = null!;
        protected internal override void OnDestroy() => Log.Add("removal");
    }

    [Fact]
    public void One_frame_runs_its_phases_in_the_documented_order()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var log = new List<string>();
        var canvas = Canvas.Create();
        var target = UIFactory.Panel(canvas.Object, "target", new(200, 200));
        var p = target.AddComponent<Phases>();
        p.Log = log;
        p.Victim = new SceneObject("victim");
        p.Victim.AddComponent<Victim>().Log = log;
        p.StartSequence(p.Waits());
        // A delay of zero still doesn't run inside this call: "delayed" has to appear in the
        // frame, after the update and the sequence.
        p.CallLater(nameof(Phases.Delayed), 0f);
        var tweened = false;
        // The callback may run more than once during the one-second tween; the flag keeps it to a
        // single entry.
        Tweener.Value(0, 1, 1f, _ => { if (!tweened) { tweened = true; log.Add("tween"); } }, target);
        MainThread.Post(() => log.Add("posted"));
        // The middle of the 720 × 1280 screen, where the 200 × 200 panel lies; a press elsewhere
        // would miss it and "ui" would not be logged.
        host.Input.QueuePointerDown(new(360, 640));

        host.Step();

        // The pointer event precedes "start", so a handler can be called on a component whose
        // OnStart has not run yet.
        Assert.Equal(
            ["posted", "ui", "start", "update(pointer down seen)", "sequence", "delayed", "tween", "late", "physics", "end-of-frame", "removal"],
            log);
    }
}
