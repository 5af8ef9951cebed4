/*
 * Synthesises the game's effects and music loops into static fields, so that playing one later
 * costs no synthesis. BaseManager takes these clips into its sound bank, and AudioHelper plays the
 * effects through short-lived objects and the two loops through fading ones. A one-shot object is
 * destroyed after its clip's length, so the durations given here also set how long those objects
 * live.
 */
using Vantiro.Engine.Audio;

namespace BubbleShooter;

/// <summary>The game's sounds and its two music loops, synthesised once per process.</summary>
public static class BubbleSounds
{
    public static readonly AudioClip Touch = Synth.Tone("bs-touch", 900, 600, 0.06f, Waveform.Triangle, 0.3f);
    public static readonly AudioClip Pop = Synth.Tone("bs-pop", 500, 1300, 0.07f, Waveform.Sine, 0.4f);
    /// <summary>
    /// The notes step downwards and last 0.28 in total, the final one longest.
    /// </summary>
    public static readonly AudioClip Drop = Synth.Melody("bs-drop", [(784, 0.06f), (659, 0.06f), (523, 0.06f), (392, 0.1f)], Waveform.Triangle, 0.3f);
    public static readonly AudioClip Swap = Synth.Tone("bs-swap", 400, 800, 0.12f, Waveform.Sine, 0.3f);
    /// <summary>
    /// Layers a rising tone over a shorter, quieter noise burst; the noise layer is given 0 for
    /// both pitches.
    /// </summary>
    public static readonly AudioClip Throw = Synth.Mix("bs-throw", Synth.Tone("bs-throw-a", 300, 900, 0.1f, Waveform.Triangle, 0.3f),
        Synth.Tone("bs-throw-n", 0, 0, 0.08f, Waveform.Noise, 0.08f));
    /// <summary>
    /// Noise supplies the blast and a sine sinking from 140 to 40 the rumble. Both last 0.5, so
    /// neither layer outlives the other.
    /// </summary>
    public static readonly AudioClip Bomb = Synth.Mix("bs-bomb", Synth.Tone("bs-bomb-n", 0, 0, 0.5f, Waveform.Noise, 0.45f, release: 0.4f),
        Synth.Tone("bs-bomb-b", 140, 40, 0.5f, Waveform.Sine, 0.6f, release: 0.3f));
    /// <summary>
    /// The zero-pitch entries are rests that separate two equal notes from the higher, longer last
    /// one; 0.8 in all.
    /// </summary>
    public static readonly AudioClip ReadyGo = Synth.Melody("bs-readygo", [(523, 0.15f), (0, 0.1f), (523, 0.15f), (0, 0.1f), (1047, 0.3f)], Waveform.Square, 0.18f);
    public static readonly AudioClip Victory = Synth.Melody("bs-victory", [(523, 0.12f), (659, 0.12f), (784, 0.12f), (1047, 0.24f), (784, 0.12f), (1047, 0.4f)], Waveform.Triangle, 0.4f);
    public static readonly AudioClip Failed = Synth.Melody("bs-failed", [(392, 0.2f), (330, 0.2f), (262, 0.2f), (196, 0.5f)], Waveform.Triangle, 0.4f);
    public static readonly AudioClip Combo = Synth.Melody("bs-combo", [(784, 0.07f), (988, 0.07f), (1319, 0.14f)], Waveform.Square, 0.16f);
    public static readonly AudioClip Button = Synth.Tone("bs-button", 1000, 750, 0.05f, Waveform.Triangle, 0.3f);
    /// <summary>
    /// The saw layer drops steeply from 1800 to 200 and ends 0.05 before the noise.
    /// </summary>
    public static readonly AudioClip Thunder = Synth.Mix("bs-thunder", Synth.Tone("bs-thunder-n", 0, 0, 0.35f, Waveform.Noise, 0.3f, release: 0.3f),
        Synth.Tone("bs-thunder-z", 1800, 200, 0.3f, Waveform.Saw, 0.15f));

    /// <summary>The calm menu loop.</summary>
    public static readonly AudioClip MenuMusic = Synth.Melody("bs-menu-music",
    [
        (392, 0.35f), (494, 0.35f), (587, 0.35f), (494, 0.35f), (440, 0.35f), (523, 0.35f), (659, 0.35f), (523, 0.35f),
        (349, 0.35f), (440, 0.35f), (523, 0.35f), (440, 0.35f), (392, 0.35f), (494, 0.35f), (587, 0.7f),
    ], Waveform.Sine, 0.16f);

    /// <summary>The brighter game loop.</summary>
    public static readonly AudioClip GameMusic = Synth.Melody("bs-game-music",
    [
        (523, 0.2f), (659, 0.2f), (784, 0.2f), (659, 0.2f), (587, 0.2f), (698, 0.2f), (880, 0.2f), (698, 0.2f),
        (523, 0.2f), (659, 0.2f), (784, 0.2f), (1047, 0.2f), (988, 0.2f), (784, 0.2f), (659, 0.4f),
        (440, 0.2f), (523, 0.2f), (659, 0.2f), (523, 0.2f), (494, 0.2f), (587, 0.2f), (784, 0.2f), (587, 0.4f),
    ], Waveform.Triangle, 0.13f);
}
