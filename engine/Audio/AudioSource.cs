namespace Vantiro.Engine.Audio;

/// <summary>
/// Plays a clip (looping or once) and one-shots. Muting silences its voices without stopping them.
/// Destroying or disabling the source stops its main clip; one-shots play out.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioSystem.Voice? _main;
    private float _volume = 1f;
    private bool _mute;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Pitch { get; set; } = 1f;
    public bool PlayOnStart { get; set; }

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); if (_main != null) Runtime.Current.Audio.SetVolume(_main, Effective); }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; if (_main != null) Runtime.Current.Audio.SetVolume(_main, Effective); }
    }

    private float Effective => _mute ? 0f : _volume;

    /// <summary>Playing and not paused.</summary>
    public bool IsPlaying => _main is { Done: false, Paused: false };

    public bool IsPaused => _main is { Done: false, Paused: true };

    /// <summary>Holds the main clip where it is; <see cref="UnPause"/> lets it go on from there.</summary>
    public void Pause()
    {
        if (_main != null) Runtime.Current.Audio.SetPaused(_main, true);
    }

    public void UnPause()
    {
        if (_main != null) Runtime.Current.Audio.SetPaused(_main, false);
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    public void Play()
    {
        if (Clip == null) return;
        Stop();
        _main = Runtime.Current.Audio.Start(this, Clip, Effective, Pitch, Loop);
    }

    public void Stop()
    {
        if (_main != null) Runtime.Current.Audio.Stop(_main);
        _main = null;
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || _mute) return;
        Runtime.Current.Audio.PlayOnce(clip, _volume * volumeScale, Pitch);
    }

    protected internal override void OnDisable() => Stop();
}
