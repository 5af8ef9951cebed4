using Raylib_cs;
using Vantiro.Engine.Audio;

namespace Vantiro.Desktop.Audio;

/// <summary>
/// Plays the audio model through raylib: each clip becomes one sound (16-bit mono at the clip's rate) and each
/// voice an alias of it, so the same clip can overlap itself with its own volume and pitch. Looping voices restart
/// when they end (see <see cref="Update"/>). Without a sound device nothing plays and nothing fails; the engine still
/// tracks voices by clip length.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<int, Sound> _clips = new();
    private readonly Dictionary<int, (Sound Sound, bool Loop)> _voices = new();
    private readonly HashSet<int> _paused = new();
    private int _nextVoice = 1;

    /// <summary>Opens the default sound device; <see cref="Available"/> says whether it worked.</summary>
    public RaylibAudioBackend(Action<string> log)
    {
        // Without any device the sound library prints a screen of errors while it searches; skip the search.
        if (DeviceLikely())
        {
            Raylib.InitAudioDevice();
            Available = Raylib.IsAudioDeviceReady();
        }
        if (!Available) log("Audio: no sound device found; running silently.");
    }

    /// <summary>A sound card, a sound server's socket or the user's own ALSA configuration is there.</summary>
    internal static bool DeviceLikely()
    {
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcm*").Any()) return true;
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
            var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(runtime) &&
                (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
                return true;
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return File.Exists(Path.Combine(home, ".asoundrc")) || File.Exists("/etc/asound.conf");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;   // cannot tell: let the library try
        }
    }

    public bool Available { get; }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!Available || clip.Samples.Length == 0) return 0;
        if (!_clips.TryGetValue(clip.Id, out var baseSound))
        {
            baseSound = Load(clip);
            _clips[clip.Id] = baseSound;
        }
        if (!Raylib.IsSoundValid(baseSound)) return 0;
        var voice = Raylib.LoadSoundAlias(baseSound);
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(voice, pitch <= 0 ? 1f : pitch);
        Raylib.PlaySound(voice);
        var handle = _nextVoice++;
        _voices[handle] = (voice, loop);
        return handle;
    }

    private static Sound Load(AudioClip clip)
    {
        var n = clip.Samples.Length;
        var data = (short*)Raylib.MemAlloc((uint)(n * sizeof(short)));
        for (var i = 0; i < n; i++) data[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        var wave = new Wave { SampleCount = (uint)n, SampleRate = (uint)Math.Max(1, clip.SampleRate), SampleSize = 16, Channels = 1, Data = data };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);   // the sound keeps its own copy
        return sound;
    }

    public void Stop(int voice)
    {
        _paused.Remove(voice);
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.Loop || Raylib.IsSoundPlaying(v.Sound));

    public void SetPaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (paused) Raylib.PauseSound(v.Sound);
        else Raylib.ResumeSound(v.Sound);
        if (paused) _paused.Add(voice);
        else _paused.Remove(voice);
    }

    /// <summary>Restarts looping voices that ran out and releases finished ones. Once per frame.</summary>
    public void Update()
    {
        if (_voices.Count == 0) return;
        List<int>? done = null;
        foreach (var (handle, v) in _voices)
        {
            if (Raylib.IsSoundPlaying(v.Sound) || _paused.Contains(handle)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else (done ??= new()).Add(handle);
        }
        if (done != null) foreach (var h in done) Stop(h);
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) { Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); }
        _voices.Clear();
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _clips.Clear();
        if (Available) Raylib.CloseAudioDevice();
    }
}
