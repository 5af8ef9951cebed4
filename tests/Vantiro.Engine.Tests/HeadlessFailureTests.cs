/*
 * Checks how HeadlessHost turns exceptions thrown by components, scene builds, sequences and quit
 * handlers into a ComponentFailureException. Thrower fails at a step the test chooses. Failures
 * inside a frame surface from Step, those outside one from Dispose, and those declared with
 * ExpectErrors are just collected in Failures.
 */
using System.Collections;
using Vantiro.Engine.Hosting;

namespace Vantiro.Engine.Tests;

/// <summary>What throws in a headless run fails the test running it, unless the test declared it.</summary>
public class HeadlessFailureTests
{
    private sealed class Thrower : Component
    {
        /// <summary>
        /// Names the one step that throws; with the empty default none does, so a test can add the
        /// component first and arm it afterwards.
        /// </summary>
        public string At = "";
        public int Updates;

        private void Throw(string step)
        {
            if (At == step) throw new InvalidOperationException("thrown in " + step);
        }

        protected internal override void OnStart() => Throw("start");
        /// <summary>
        /// Counts before throwing, so Updates includes the frames in which the update failed.
        /// </summary>
        protected internal override void OnUpdate() { Updates++; Throw("update"); }
        protected internal override void OnLateUpdate() => Throw("late");

        /// <summary>
        /// Yields once first, so the exception comes when a frame resumes the sequence, not while
        /// it is being started.
        /// </summary>
        public IEnumerator Breaks() { yield return null; throw new InvalidOperationException("thrown in sequence"); }
    }

    [Theory]
    [InlineData("start", "Thrower.OnStart failed")]
    [InlineData("update", "Thrower.Update failed")]
    [InlineData("late", "Thrower.Late failed")]
    public void A_component_that_throws_fails_the_frame_with_where_and_why(string at, string where)
    {
        using var host = new HeadlessHost();
        new SceneObject("o").AddComponent<Thrower>().At = at;

        var e = Assert.Throws<ComponentFailureException>(() => host.Step());
        var failure = Assert.Single(e.Failures);
        Assert.StartsWith(where + ": InvalidOperationException: thrown in " + at, failure);
        Assert.Contains(where, e.Message);
    }

    [Fact]
    public void Scene_builds_and_sequences_that_throw_fail_too()
    {
        using var host = new HeadlessHost();
        host.Scenes.Add("Broken", () => throw new InvalidDataException("no layout"));
        var built = Assert.Throws<ComponentFailureException>(() => host.LoadScene("Broken"));
        Assert.Contains("building scene Broken failed: InvalidDataException: no layout", built.Message);

        // The same host goes on after the failed build: a failure already thrown is not raised
        // again by the next Step.
        var c = new SceneObject("o").AddComponent<Thrower>();
        c.StartSequence(c.Breaks());
        var seq = Assert.Throws<ComponentFailureException>(() => host.Step(2));
        Assert.Contains("thrown in sequence", seq.Message);
    }

    [Fact]
    public void A_declared_failure_is_recorded_and_the_run_plays_on()
    {
        using var host = new HeadlessHost();
        host.ExpectErrors("Thrower.Update");
        var c = new SceneObject("o").AddComponent<Thrower>();
        c.At = "update";

        host.Step(3);

        // A component that throws is not switched off; it is updated in all three frames, with one
        // recorded failure each.
        Assert.Equal(3, c.Updates);
        Assert.Equal(3, host.Failures.Count);
        Assert.All(host.Failures, f => Assert.StartsWith("Thrower.Update failed: ", f));
        c.At = "late";                                    // not declared
        Assert.Throws<ComponentFailureException>(() => host.Step());
    }

    [Fact]
    public void A_failure_outside_a_frame_fails_the_dispose_and_plain_error_lines_are_no_failure()
    {
        // Not in a using statement, because the exception from Dispose is itself what the test
        // checks.
        var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        Log.Error("sign-in failed: Server unavailable: the database is read-only.");
        Log.Error("login failed: Timeout: no answer");    // one line: an error the code reported, not an exception
        host.Step();
        Assert.Empty(host.Failures);

        host.Runtime.Quitting += () => throw new IOException("disk full");
        // Raising the event does not throw here; the handler's exception is kept until the host is
        // disposed.
        host.Runtime.NotifyQuitting();
        var e = Assert.Throws<ComponentFailureException>(host.Dispose);
        Assert.Contains("closing failed: IOException: disk full", e.Message);
    }
}
