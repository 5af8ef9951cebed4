/*
 * Builds the clips from tones, noise and note lists. Synth.Tone makes one sound, Synth.Mix layers
 * several, and Synth.Melody runs notes in sequence; Clear wraps Melody for the line-clear sounds.
 * The static fields are filled together when the class is initialised, and readers such as
 * AudioManager and BackgroundMusic then share the same clip objects.
 */
using Vantiro.Engine.Audio;

namespace BlockPuzzle;

/// <summary>The game's sounds, synthesised once per process.</summary>
public static class GameSounds
{
    public static readonly AudioClip BlockSelect = Synth.Tone("bp-select", 520, 780, 0.08f, Waveform.Triangle, 0.35f);
    public static readonly AudioClip BlockPlace = Synth.Mix("bp-place",
        Synth.Tone("bp-place-thump", 220, 110, 0.12f, Waveform.Sine, 0.55f),
        Synth.Tone("bp-place-click", 1400, 900, 0.04f, Waveform.Square, 0.12f));
    public static readonly AudioClip BlockNotPlaced = Synth.Tone("bp-fail", 300, 160, 0.22f, Waveform.Saw, 0.25f);
    /// <summary>
    /// The line-clear clips grow by one note per step, from two here to five in LineClear4, and all
    /// begin 660, 880, so a bigger clear sounds longer and climbs higher.
    /// </summary>
    public static readonly AudioClip LineClear1 = Clear("bp-clear1", [660, 880]);
    public static readonly AudioClip LineClear2 = Clear("bp-clear2", [660, 880, 990]);
    public static readonly AudioClip LineClear3 = Clear("bp-clear3", [660, 880, 990, 1320]);
    public static readonly AudioClip LineClear4 = Synth.Mix("bp-clear4", Clear("bp-clear4-a", [660, 880, 990, 1320, 1760]),
        Synth.Tone("bp-clear4-sweep", 300, 1200, 0.5f, Waveform.Sine, 0.2f));
    public static readonly AudioClip Click = Synth.Tone("bp-click", 900, 700, 0.05f, Waveform.Triangle, 0.3f);
    public static readonly AudioClip BombTick = Synth.Tone("bp-tick", 1200, 1100, 0.05f, Waveform.Square, 0.15f);
    public static readonly AudioClip BombBlast = Synth.Mix("bp-blast",
        Synth.Tone("bp-blast-noise", 0, 0, 0.6f, Waveform.Noise, 0.5f, release: 0.5f),
        Synth.Tone("bp-blast-boom", 120, 40, 0.6f, Waveform.Sine, 0.6f, release: 0.4f));
    public static readonly AudioClip TimerWarning = Synth.Tone("bp-warning", 880, 880, 0.12f, Waveform.Square, 0.18f);
    public static readonly AudioClip GameOver = Synth.Melody("bp-gameover", [(523, 0.18f), (440, 0.18f), (349, 0.18f), (262, 0.45f)], Waveform.Triangle, 0.4f);

    /// <summary>A calm loop: a slow broken chord progression.</summary>
    public static readonly AudioClip Music = Synth.Melody("bp-music",
    [
        (262, 0.4f), (330, 0.4f), (392, 0.4f), (330, 0.4f), (220, 0.4f), (262, 0.4f), (330, 0.4f), (262, 0.4f),
        (175, 0.4f), (220, 0.4f), (262, 0.4f), (220, 0.4f), (196, 0.4f), (247, 0.4f), (294, 0.4f), (247, 0.4f),
    ], Waveform.Sine, 0.16f);

    /// <summary>
    /// Gives each pitch the same 0.07 length, so two notes last 0.14 and five last 0.35; the 0.5
    /// sweep mixed into LineClear4 therefore outlasts its notes.
    /// </summary>
    private static AudioClip Clear(string name, float[] notes) =>
        Synth.Melody(name, notes.Select(n => (n, 0.07f)).ToList(), Waveform.Triangle, 0.35f);
}
