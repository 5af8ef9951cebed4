/*
 * Builds the game's clips from tones, noise and short melodies, and keeps them in static fields so
 * that playing one costs no synthesis. Simple sounds are a single Synth call; the three stone
 * crashes share Crash, which layers noise over a falling boom.
 */
using Vantiro.Engine.Audio;

namespace BallBlaster;

/// <summary>The game's sounds, synthesised once per process.</summary>
public static class BlasterSounds
{
    // Volleys come twice a second: short and light.
    public static readonly AudioClip Shot = Synth.Tone("bb-shot", 880, 440, 0.06f, Waveform.Square, 0.12f, release: 0.04f);
    public static readonly AudioClip Hit = Synth.Tone("bb-hit", 1500, 1200, 0.03f, Waveform.Triangle, 0.12f, release: 0.02f);
    /// <summary>
    /// The three sizes step together: a bigger stone sounds longer, deeper and louder.
    /// </summary>
    public static readonly AudioClip CrashSmall = Crash("bb-crash-small", 0.18f, 320, 0.35f);
    public static readonly AudioClip CrashMedium = Crash("bb-crash-medium", 0.26f, 200, 0.45f);
    public static readonly AudioClip CrashBig = Crash("bb-crash-big", 0.36f, 120, 0.55f);
    public static readonly AudioClip CoinPickUp = Synth.Melody("bb-coin", [(1319, 0.05f), (1760, 0.09f)], Waveform.Triangle, 0.3f);
    public static readonly AudioClip Sparkle = Synth.Melody("bb-sparkle", [(2093, 0.04f), (2637, 0.04f), (3136, 0.08f)], Waveform.Sine, 0.16f);
    public static readonly AudioClip GameOver = Synth.Melody("bb-gameover", [(523, 0.16f), (415, 0.16f), (330, 0.16f), (220, 0.45f)], Waveform.Triangle, 0.4f);
    public static readonly AudioClip ChooseTab = Synth.Tone("bb-tab", 900, 760, 0.05f, Waveform.Triangle, 0.28f);
    public static readonly AudioClip Upgrade = Synth.Melody("bb-upgrade", [(660, 0.07f), (880, 0.07f), (1320, 0.14f)], Waveform.Triangle, 0.32f);
    public static readonly AudioClip Click = Synth.Tone("bb-click", 900, 700, 0.05f, Waveform.Triangle, 0.25f);

    /// <summary>
    /// The boom falls to 0.4 of its starting pitch, so the big crash slides from 120 to 48 Hz in
    /// 0.36 seconds. Both layers get the same volume and length, and their releases scale with the
    /// length, so a longer crash also fades longer.
    /// </summary>
    private static AudioClip Crash(string name, float seconds, float boomHz, float volume) => Synth.Mix(name,
        Synth.Tone(name + "-noise", 0, 0, seconds, Waveform.Noise, volume, release: seconds * 0.8f),
        Synth.Tone(name + "-boom", boomHz, boomHz * 0.4f, seconds, Waveform.Sine, volume, release: seconds * 0.7f));
}
