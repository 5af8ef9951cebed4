/*
 * Runs small scenes on a headless host to check the life of a component from creation to
 * destruction, and the playback state of audio sources. Scenes are registered as builder functions
 * and exist once LoadScene returns, so the tests can find or capture their components before the
 * first Step. After that only Step and Advance move time, and the recorded calls or voice counts
 * show the result.
 */
using Vantiro.Engine;
using Vantiro.Engine.Hosting;

namespace Vantiro.Engine.Tests;

public class SmokeTests
{
    /// <summary>
    /// Records the callbacks in the order they arrive, so one list comparison checks both order and
    /// count.
    /// </summary>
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
        // A destroyed object can't be found any more, yet it still gets the update of the coming
        // frame. The reference in p, taken earlier, is what keeps its log readable.
        Assert.Null(host.Find<Probe>());
        host.Step();
        Assert.Equal(new[] { "create", "enable", "start", "update", "update", "disable", "destroy" }, p.Calls);
    }
}

public class AudioModelTests
{
    [Fact]
    public void A_paused_clip_keeps_its_place_and_goes_on_after_unpause()
    {
        using var host = new HeadlessHost();
        Vantiro.Engine.Audio.AudioSource? source = null;
        host.Scenes.Add("A", () =>
        {
            source = new SceneObject("music").AddComponent<Vantiro.Engine.Audio.AudioSource>();
            source.Clip = Vantiro.Engine.Audio.Synth.Tone("beep", 440, 440, 1f);
        });
        host.LoadScene("A");
        source!.Play();
        host.Advance(0.5f);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        // The pause outlasts the whole one-second clip, so a position that kept moving would have
        // reached the end.
        host.Advance(2f);
        source.UnPause();
        Assert.True(source.IsPlaying);
        host.Advance(0.4f);
        Assert.True(source.IsPlaying);
        // Played time is 0.5 + 0.4 = 0.9 s before this line and 1.2 s after it, which passes the
        // clip's end.
        host.Advance(0.3f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_reuse_their_voices_without_touching_a_finished_main_clip()
    {
        using var host = new HeadlessHost();
        Vantiro.Engine.Audio.AudioSource? source = null;
        var tick = Vantiro.Engine.Audio.Synth.Tone("tick", 880, 880, 0.1f);
        host.Scenes.Add("A", () =>
        {
            source = new SceneObject("sfx").AddComponent<Vantiro.Engine.Audio.AudioSource>();
            source.Clip = Vantiro.Engine.Audio.Synth.Tone("beep", 440, 440, 0.2f);
        });
        host.LoadScene("A");
        source!.Play();
        host.Advance(0.5f);                       // the main clip is over; the source still holds its voice
        Assert.False(source.IsPlaying);
        for (var round = 0; round < 3; round++)
        {
            source.PlayOneShot(tick);
            source.PlayOneShot(tick);
            Assert.Equal(2, host.Runtime.Audio.ActiveVoices);
            // IsPlaying speaks for the main clip alone; two sounding one-shots don't turn it on.
            Assert.False(source.IsPlaying);
            host.Advance(0.3f);
            Assert.Equal(0, host.Runtime.Audio.ActiveVoices);
        }
        // One Play and three rounds of two one-shots make seven entries.
        Assert.Equal(7, host.Runtime.Audio.History.Count);
        Assert.False(new Vantiro.Engine.Audio.AudioSystem().KeepHistory); // the app keeps no record
    }
}
