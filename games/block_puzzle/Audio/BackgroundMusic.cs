/*
 * Starts the loop one second after the component starts, then follows AudioManager's music event
 * while enabled. The source itself records the progress: no clip means the loop never started,
 * paused means it can continue.
 */
using Vantiro.Engine;
using Vantiro.Engine.Audio;

namespace BlockPuzzle;

/// <summary>The looping music; follows the music switch. Switching off holds the loop where it is, switching on lets it go on from there.</summary>
public sealed class BackgroundMusic : Singleton<BackgroundMusic>
{
    public AudioClip? BGMusicMain = GameSounds.Music;
    public AudioSource? CurrentAudioSource;

    private AudioSource Source => CurrentAudioSource.IsAlive() ? CurrentAudioSource : CurrentAudioSource = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();

    protected override void OnStart() => CallLater(nameof(StartBGMusic), 1f);

    protected override void OnEnable() => AudioManager.OnMusicStatusChangedEvent += OnMusicStatus;

    protected override void OnDisable() => AudioManager.OnMusicStatusChangedEvent -= OnMusicStatus;

    private void OnMusicStatus(bool on)
    {
        if (on) ResumeBGMusic();
        else PauseBGMusic();
    }

    public void StartBGMusic()
    {
        // With music off this returns before a clip is set, which ResumeBGMusic later recognises
        // as never started.
        if (!AudioManager.Instance.isMusicEnabled || Source.IsPlaying) return;
        Source.Clip = BGMusicMain;
        Source.Loop = true;
        Source.Volume = 0.6f;
        Source.Play();
    }

    public void PauseBGMusic()
    {
        if (Source.IsPlaying) Source.Pause();
    }

    public void ResumeBGMusic()
    {
        if (Source.IsPlaying) return;
        // If music was off at launch, the first switch-on finds no clip and goes through
        // StartBGMusic, whose flag check passes because AudioManager updates the flag before
        // announcing.
        if (Source.IsPaused) Source.UnPause();
        else if (Source.Clip == null) StartBGMusic();
        else Source.Play();
    }
}
