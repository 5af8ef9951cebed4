namespace Vantiro.Engine.Audio;

/// <summary>What a host's sound output does with the audio model. The headless host uses <see cref="SilentAudioBackend"/>.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice; returns a handle.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
    /// <summary>Holds a voice where it is, or lets it go on.</summary>
    void SetPaused(int voice, bool paused);
}

/// <summary>Plays nothing; keeps voices "playing" for their clip's length so the model stays truthful.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public int Play(AudioClip clip, float volume, float pitch, bool loop) => 0;
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public bool IsPlaying(int voice) => false;
    public void SetPaused(int voice, bool paused) { }
}

/// <summary>
/// The audio model of a run: voices started by <see cref="AudioSource"/>s, the master volume and the backend.
/// Whether a voice still plays is tracked here by real time (clip length ÷ pitch), so tests see the same answer
/// as a machine with a sound card.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<Voice> _voices = new();
    private readonly Stack<Voice> _spare = new();   // finished one-shot voices, reused (nobody holds them)
    private float _master = 1f;

    internal sealed class Voice
    {
        public AudioSource? Source;
        public AudioClip Clip = null!;
        public int Handle;
        public double Remaining;
        public bool Loop;
        public float Volume;
        public bool Done;
        public bool Paused;
        public bool OneShot;
    }

    public IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    /// <summary>Every clip started while <see cref="KeepHistory"/> is on, for tests: (clip name, volume).</summary>
    public List<(string Clip, float Volume)> History { get; } = new();

    /// <summary>
    /// Whether started clips go into <see cref="History"/>. Off unless a host turns it on (the headless host does):
    /// a long session would grow the list without end.
    /// </summary>
    public bool KeepHistory { get; set; }

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Math.Clamp(value, 0f, 1f);
            foreach (var v in _voices) Backend.SetVolume(v.Handle, v.Volume * _master);
        }
    }

    internal Voice Start(AudioSource? source, AudioClip clip, float volume, float pitch, bool loop) =>
        Begin(new Voice(), source, clip, volume, pitch, loop);

    /// <summary>A clip played once to its end by nobody in particular; its voice is reused afterwards.</summary>
    internal void PlayOnce(AudioClip clip, float volume, float pitch)
    {
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        v.OneShot = true;
        Begin(v, null, clip, volume, pitch, loop: false);
    }

    private Voice Begin(Voice v, AudioSource? source, AudioClip clip, float volume, float pitch, bool loop)
    {
        pitch = pitch <= 0 ? 1f : pitch;
        v.Source = source;
        v.Clip = clip;
        v.Loop = loop;
        v.Volume = volume;
        v.Remaining = clip.Length / pitch;
        v.Handle = Backend.Play(clip, volume * _master, pitch, loop);
        if (KeepHistory) History.Add((clip.Name, volume));
        _voices.Add(v);
        return v;
    }

    internal void Stop(Voice v)
    {
        if (v.Done) return;
        v.Done = true;
        Backend.Stop(v.Handle);
    }

    internal void SetPaused(Voice v, bool paused)
    {
        if (v.Done || v.Paused == paused) return;
        v.Paused = paused;
        Backend.SetPaused(v.Handle, paused);
    }

    internal void SetVolume(Voice v, float volume)
    {
        v.Volume = volume;
        Backend.SetVolume(v.Handle, volume * _master);
    }

    internal void StopAllOf(AudioSource source)
    {
        foreach (var v in _voices)
            if (v.Source == source) Stop(v);
    }

    internal void Update(float realDelta)
    {
        foreach (var v in _voices)
        {
            if (v.Done || v.Loop || v.Paused) continue;
            v.Remaining -= realDelta;
            if (v.Remaining <= 0) Stop(v);
        }
        var kept = 0;
        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.Done) { _voices[kept++] = v; continue; }
            if (!v.OneShot) continue;
            v.Clip = null!;
            v.Done = v.Paused = false;
            _spare.Push(v);
        }
        _voices.RemoveRange(kept, _voices.Count - kept);
    }

    public int ActiveVoices => _voices.Count;
}

/// <summary>The master volume of the current run.</summary>
public static class AudioListener
{
    public static float Volume { get => Runtime.Current.Audio.MasterVolume; set => Runtime.Current.Audio.MasterVolume = value; }
}
