/*
 * Checks how iterator sequences and calls scheduled by method name run on a component, using a
 * host that moves only when a test tells it to. Starting a sequence runs its iterator up to the
 * first yield; Step then moves whole frames and Advance a span of seconds. The iterators and the
 * owner's methods leave traces in logs and counters, and the tests compare these with what should
 * have run by then. The time scale is static state that some tests change after making their host.
 */
using System.Collections;
using Vantiro.Engine.Hosting;

namespace Vantiro.Engine.Tests;

public class SequenceTests
{
    /// <summary>
    /// Gives the tests a component to start sequences on. Ping, Pong and Boom are looked up by name
    /// through CallLater and CallRepeating, so they count or throw instead of returning anything.
    /// </summary>
    private sealed class Owner : Component
    {
        public readonly List<string> Log = new();
        public int Pings, Pongs;
        public void Ping() => Pings++;
        public void Pong() => Pongs++;
        public void Boom() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do with a using
    /// declaration on the first item of the pair.
    /// </summary>
    private static (HeadlessHost, Owner) Make()
    {
        var host = new HeadlessHost();
        return (host, new SceneObject("owner").AddComponent<Owner>());
    }

    /// <summary>
    /// "after" reaches the log only once the wait is over, so its presence tells a test whether the
    /// sequence resumed. A null wait means the next frame.
    /// </summary>
    private static IEnumerator Steps(List<string> log, Wait? wait)
    {
        log.Add("before");
        yield return wait;
        log.Add("after");
    }

    [Fact]
    public void A_sequence_runs_at_once_up_to_its_first_wait_and_resumes_next_frame()
    {
        var (host, owner) = Make();
        using var _ = host;
        var seq = owner.StartSequence(Steps(owner.Log, null));
        // No frame has run yet, so "before" can only come from within StartSequence.
        Assert.Equal(["before"], owner.Log);
        Assert.True(seq.IsRunning);
        host.Step();
        Assert.Equal(["before", "after"], owner.Log);
        Assert.False(seq.IsRunning);
    }

    /// <summary>
    /// Each half-second wait is checked a little before and a little after its end, at 0.4 and 0.55
    /// s. At time scale 0 a game-time wait is still pending after 2 s, while a real-time one ends
    /// on time. The frame rows write seconds as frames over 60: three frames are too few for
    /// Frames(4), the fourth resumes it.
    /// </summary>
    [Theory]
    // wait, time scale, seconds run, resumed?
    [InlineData("game", 1f, 0.4f, false)]
    [InlineData("game", 1f, 0.55f, true)]
    [InlineData("game", 0f, 2f, false)]
    [InlineData("real", 0f, 0.4f, false)]
    [InlineData("real", 0f, 0.55f, true)]
    [InlineData("frames", 1f, 3 / 60f, false)]
    [InlineData("frames", 1f, 4 / 60f, true)]
    public void Timed_waits_count_their_own_clock(string kind, float timeScale, float seconds, bool resumed)
    {
        var (host, owner) = Make();
        using var _ = host;
        Time.TimeScale = timeScale;
        owner.StartSequence(Steps(owner.Log, kind switch
        {
            "game" => Wait.Seconds(0.5f),
            "real" => Wait.RealSeconds(0.5f),
            _ => Wait.Frames(4),
        }));
        host.Advance(seconds);
        Assert.Equal(resumed, owner.Log.Contains("after"));
    }

    [Fact]
    public void A_game_time_wait_frozen_at_time_scale_zero_resumes_when_time_runs_again()
    {
        var (host, owner) = Make();
        using var _ = host;
        owner.StartSequence(Steps(owner.Log, Wait.Seconds(0.5f)));
        host.Advance(0.25f);
        Time.TimeScale = 0;
        host.Advance(5f);
        Assert.DoesNotContain("after", owner.Log);
        Time.TimeScale = 1;
        // The 0.25 s counted before the freeze is kept: 0.25 + 0.3 = 0.55 s passes the 0.5 s wait,
        // while the 5 s spent at scale 0 add nothing. A wait that started over would still be
        // pending here.
        host.Advance(0.3f);
        Assert.Contains("after", owner.Log);
    }

    [Fact]
    public void A_condition_wait_resumes_on_the_frame_after_it_holds()
    {
        var (host, owner) = Make();
        using var _ = host;
        var flag = false;
        owner.StartSequence(Steps(owner.Log, Wait.Until(() => flag)));
        host.Step(5);
        Assert.DoesNotContain("after", owner.Log);
        flag = true;
        // The flag changes between two frames, so a single Step is enough to notice it and resume.
        host.Step();
        Assert.Contains("after", owner.Log);
    }

    /// <summary>
    /// Logs each phase of a frame in order, with a sequence started from inside OnUpdate, so the
    /// log shows where the end-of-frame wait resumes among them.
    /// </summary>
    private sealed class EndOfFrameProbe : Component
    {
        public readonly List<string> Log = new();
        private bool _started;
        protected internal override void OnUpdate()
        {
            Log.Add("update");
            // OnUpdate comes back every frame; without this guard each one would start another
            // sequence.
            if (_started) return;
            _started = true;
            StartSequence(Run());
        }
        protected internal override void OnLateUpdate() => Log.Add("late");
        protected internal override void OnPhysicsStep() => Log.Add("physics");
        private IEnumerator Run()
        {
            yield return Wait.EndOfFrame;
            Log.Add("end");
        }
    }

    [Fact]
    public void End_of_frame_resumes_in_the_same_frame_after_late_and_physics()
    {
        // The expected log holds exactly one physics step for the one frame, which depends on this
        // frame time.
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var probe = new SceneObject("p").AddComponent<EndOfFrameProbe>();
        host.Step();
        Assert.Equal(["update", "late", "physics", "end"], probe.Log);
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner 1");
        yield return null;
        log.Add("inner 2");
        yield return null;
        log.Add("inner done");
    }

    private static IEnumerator Outer(List<string> log)
    {
        log.Add("outer");
        // Yielding the iterator itself hands control to it; Outer goes on only when Inner has no
        // more steps.
        yield return Inner(log);
        log.Add("outer done");
    }

    [Fact]
    public void A_nested_iterator_runs_to_its_end_before_the_outer_one_goes_on()
    {
        var (host, owner) = Make();
        using var _ = host;
        owner.StartSequence(Outer(owner.Log));
        Assert.Equal(["outer", "inner 1"], owner.Log);
        host.Step();
        Assert.Equal(["outer", "inner 1", "inner 2"], owner.Log);
        host.Step();
        // Inner's end costs no extra frame: "inner done" and "outer done" come from the same Step.
        Assert.Equal(["outer", "inner 1", "inner 2", "inner done", "outer done"], owner.Log);
    }

    private static IEnumerator WaitFor(List<string> log, Sequence other)
    {
        yield return other;
        log.Add("other ended");
    }

    [Fact]
    public void Waiting_on_another_sequence_resumes_after_it_ends_or_is_stopped()
    {
        var (host, owner) = Make();
        using var _ = host;
        var flag = false;
        var slow = owner.StartSequence(Steps(new List<string>(), Wait.Until(() => flag)));
        // This condition can't come true, so only Stop can end the sequence and release the one
        // waiting on it.
        var never = owner.StartSequence(Steps(new List<string>(), Wait.Until(() => false)));
        var a = new List<string>();
        var b = new List<string>();
        owner.StartSequence(WaitFor(a, slow));
        owner.StartSequence(WaitFor(b, never));
        host.Step(3);
        Assert.Empty(a);
        flag = true;
        never.Stop();
        // One awaited sequence now finishes by itself and the other was stopped from outside; both
        // must release their waiter. Three frames leave room for the condition, the end and the
        // resume to fall in different frames.
        host.Step(3);
        Assert.Equal(["other ended"], a);
        Assert.Equal(["other ended"], b);
    }

    private static IEnumerator Forever(List<string> log, string name)
    {
        // The yield gives control back on each pass; without it StartSequence would never return.
        while (true) { log.Add(name); yield return null; }
    }

    [Fact]
    public void Stop_ends_one_sequence_and_StopAll_ends_the_owners_others()
    {
        var (host, owner) = Make();
        using var _ = host;
        var other = new SceneObject("other").AddComponent<Owner>();
        var a = owner.StartSequence(Forever(owner.Log, "a"));
        var b = owner.StartSequence(Forever(owner.Log, "b"));
        var c = other.StartSequence(Forever(other.Log, "c"));
        owner.StopSequence(a);
        host.Step();
        // Starting logs "a" and "b" at once; after a is stopped, the one frame adds only another
        // "b".
        Assert.Equal(["a", "b", "b"], owner.Log);
        owner.StopAllSequences();
        host.Step();
        Assert.Equal(["a", "b", "b"], owner.Log);
        Assert.False(b.IsRunning);
        // StopAllSequences was called on owner, so the sequence started on the other component
        // goes on.
        Assert.True(c.IsRunning);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_sequences_for_good()
    {
        var (host, owner) = Make();
        using var _ = host;
        var parent = new SceneObject("parent");
        // The owner is a child, so switching the parent off tests deactivation that arrives
        // through the hierarchy.
        owner.Transform.SetParent(parent.Transform);
        var seq = owner.StartSequence(Forever(owner.Log, "tick"));
        host.Step();
        parent.SetActive(false);
        host.Step();
        parent.SetActive(true);
        host.Step(3);
        Assert.False(seq.IsRunning);
        // One tick from the start and one from the first Step. Reactivating the parent and running
        // three more frames adds none, so a stopped sequence has to be started anew.
        Assert.Equal(["tick", "tick"], owner.Log);
    }

    [Fact]
    public void A_sequence_that_throws_is_logged_and_stopped()
    {
        var (host, owner) = Make();
        using var _ = host;
        static IEnumerator Throws() { yield return null; throw new InvalidOperationException("broken"); }
        // Declares the error before it happens. The throw comes after the first yield, so it
        // surfaces inside Step and not in StartSequence.
        host.ExpectErrors("broken");
        var seq = owner.StartSequence(Throws());
        host.Step(2);
        Assert.False(seq.IsRunning);
        Assert.True(host.Platform.LogContains("broken"));
    }

    // ---- delayed calls by name ---------------------------------------------------------------

    [Fact]
    public void A_delayed_call_runs_once_after_its_game_time_delay()
    {
        var (host, owner) = Make();
        using var _ = host;
        owner.CallLater(nameof(Owner.Ping), 0.5f);
        host.Advance(0.4f);
        Assert.Equal(0, owner.Pings);
        Assert.True(owner.HasPendingCall(nameof(Owner.Ping)));
        // Total game time is now 0.6 s, past the 0.5 s delay. The later second of running shows
        // that the call doesn't repeat.
        host.Advance(0.2f);
        Assert.Equal(1, owner.Pings);
        Assert.False(owner.HasPendingCall());
        host.Advance(1f);
        Assert.Equal(1, owner.Pings);
    }

    [Fact]
    public void A_repeating_call_runs_after_the_delay_then_every_interval_and_stops_at_time_scale_zero()
    {
        var (host, owner) = Make();
        using var _ = host;
        owner.CallRepeating(nameof(Owner.Ping), 0.1f, 0.25f);
        // The fifth call would be due at 1.1 s, so the end point lies clear of both neighbours.
        host.Advance(0.95f); // 0.1, 0.35, 0.6, 0.85
        Assert.Equal(4, owner.Pings);
        Time.TimeScale = 0;
        host.Advance(2f);
        Assert.Equal(4, owner.Pings);
        Assert.True(owner.HasPendingCall(nameof(Owner.Ping)));
    }

    [Fact]
    public void Cancelling_by_name_leaves_other_calls_and_cancelling_all_clears_them()
    {
        var (host, owner) = Make();
        using var _ = host;
        owner.CallRepeating(nameof(Owner.Ping), 0.1f, 0.1f);
        owner.CallLater(nameof(Owner.Pong), 0.5f);
        owner.CancelCalls(nameof(Owner.Ping));
        Assert.False(owner.HasPendingCall(nameof(Owner.Ping)));
        Assert.True(owner.HasPendingCall(nameof(Owner.Pong)));
        Assert.True(owner.HasPendingCall());
        // Ping is scheduled again so that two different names are pending when everything is
        // cancelled. The following second outlasts both delays and would expose a call that
        // survived.
        owner.CallLater(nameof(Owner.Ping), 0.2f);
        owner.CancelCalls();
        Assert.False(owner.HasPendingCall());
        host.Advance(1f);
        Assert.Equal((0, 0), (owner.Pings, owner.Pongs));
    }

    [Fact]
    public void An_unknown_method_name_is_logged_and_nothing_is_scheduled()
    {
        var (host, owner) = Make();
        using var _ = host;
        // A failed lookup still returns a call object, one that is not pending, so callers can
        // query it without a null check.
        var call = owner.CallLater("NoSuchMethod", 0.1f);
        Assert.False(call.IsPending);
        Assert.False(owner.HasPendingCall());
        Assert.True(host.Platform.LogContains("NoSuchMethod"));
        host.Advance(0.5f);
    }

    [Fact]
    public void A_repeating_call_that_throws_is_logged_and_keeps_repeating()
    {
        var (host, owner) = Make();
        using var _ = host;
        host.ExpectErrors("boom");
        owner.CallRepeating(nameof(Owner.Boom), 0f, 0.1f);
        host.Advance(0.35f);
        Assert.True(owner.HasPendingCall(nameof(Owner.Boom)));
        // Calls fall due at about 0, 0.1, 0.2 and 0.3 s. Asking for three rather than four allows
        // for a shift of a frame.
        Assert.True(host.Platform.LogLines.Count(l => l.Contains("boom")) >= 3);
    }
}
