/*
 * Loads both switches from the preferences when enabled, then gates each effect on the sound flag
 * at the moment it is requested. A toggle stores the new state, updates the flag and only then
 * raises its static event, so BackgroundMusic and the switch buttons can read the flag from inside
 * their handlers.
 */
using Vantiro.Engine;
using Vantiro.Engine.Audio;

namespace BlockPuzzle;

/// <summary>Plays the game's sound effects and keeps the sound and music switches (stored as "muted").</summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public bool isSoundEnabled = true;
    public bool isMusicEnabled = true;
    public AudioSource? audioSource;
    public AudioClip? clickSound = GameSounds.Click;

    public static event Action<bool>? OnSoundStatusChangedEvent;
    public static event Action<bool>? OnMusicStatusChangedEvent;

    /// <summary>
    /// Static events would otherwise hold on to their subscribers across a static reset.
    /// </summary>
    static AudioManager() => Runtime.RegisterStaticReset(() =>
    {
        OnSoundStatusChangedEvent = null;
        OnMusicStatusChangedEvent = null;
    });

    protected override void OnEnable() => initAudioStatus();

    public void initAudioStatus()
    {
        var store = Runtime.Current.Preferences;
        isSoundEnabled = AudioSwitches.IsOn(store, PrefKeys.SoundMuted);
        isMusicEnabled = AudioSwitches.IsOn(store, PrefKeys.MusicMuted);
        // Only an off state is announced on load; a switch button reads the flag itself when it is
        // enabled.
        if (!isSoundEnabled) OnSoundStatusChangedEvent?.Invoke(false);
        if (!isMusicEnabled) OnMusicStatusChangedEvent?.Invoke(false);
    }

    public void ToggleSoundStatus()
    {
        isSoundEnabled = AudioSwitches.Toggle(Runtime.Current.Preferences, PrefKeys.SoundMuted, isSoundEnabled);
        OnSoundStatusChangedEvent?.Invoke(isSoundEnabled);
    }

    public void ToggleMusicStatus()
    {
        isMusicEnabled = AudioSwitches.Toggle(Runtime.Current.Preferences, PrefKeys.MusicMuted, isMusicEnabled);
        OnMusicStatusChangedEvent?.Invoke(isMusicEnabled);
    }

    /// <summary>
    /// Reuses the live source, else finds or adds one on this object and remembers it.
    /// </summary>
    private AudioSource Source => audioSource.IsAlive() ? audioSource : audioSource = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();

    public void PlaySound(AudioClip? clip)
    {
        if (isSoundEnabled && clip != null) Source.PlayOneShot(clip);
    }

    public void PlayButtonClickSound()
    {
        if (isSoundEnabled && clickSound != null) Source.PlayOneShot(clickSound);
    }
}
