/*
 * Synthesises the game's audio clips in code and plays one-shot effects. Each clip property builds
 * its clip, or its whole set of variants, on first read and keeps it in a private field, so later
 * reads return the same object. Playback is separate: callers hand a clip to SlicingAudio, which
 * sends it to one audio source found in the scene by name.
 */
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Audio;

namespace DoridAvire;

/// <summary>The game's sounds, synthesised once: launch thud, swishes, splats, the bomb's blast, the start-ball chime, music.</summary>
public static class SlicingSounds
{
    private static AudioClip? _thud, _boom, _chime, _music, _click, _combo;
    private static AudioClip[]? _swishes, _splats;

    public static AudioClip Thud => _thud ??= Synth.Mix("thud", Synth.Tone("thud-low", 120, 45, 0.12f, Waveform.Sine, 0.7f, 0.002f, 0.08f),
        Synth.Tone("thud-noise", 1, 1, 0.05f, Waveform.Noise, 0.12f, 0.001f, 0.04f));

    /// <summary>
    /// The noise tones in this set each take a different seed, to keep the variants apart. The
    /// cached array itself is returned, so callers must not write to it.
    /// </summary>
    public static AudioClip[] Swishes => _swishes ??=
    [
        Synth.Tone("swish-1", 900, 2600, 0.16f, Waveform.Noise, 0.22f, 0.02f, 0.1f, seed: 3),
        Synth.Tone("swish-2", 1400, 500, 0.18f, Waveform.Noise, 0.2f, 0.03f, 0.12f, seed: 5),
        Synth.Mix("swish-3", Synth.Tone("swish-3a", 1, 1, 0.14f, Waveform.Noise, 0.18f, 0.01f, 0.1f, seed: 9), Synth.Tone("swish-3b", 1800, 700, 0.14f, Waveform.Sine, 0.05f, 0.01f, 0.1f)),
        Synth.Tone("swish-4", 2200, 900, 0.12f, Waveform.Noise, 0.2f, 0.015f, 0.09f, seed: 11),
    ];

    public static AudioClip[] Splats => _splats ??=
    [
        Synth.Mix("splat-1", Synth.Tone("splat-1a", 1, 1, 0.16f, Waveform.Noise, 0.3f, 0.001f, 0.14f, seed: 21), Synth.Tone("splat-1b", 220, 80, 0.12f, Waveform.Sine, 0.4f, 0.001f, 0.1f)),
        Synth.Mix("splat-2", Synth.Tone("splat-2a", 1, 1, 0.2f, Waveform.Noise, 0.26f, 0.001f, 0.17f, seed: 23), Synth.Tone("splat-2b", 180, 70, 0.16f, Waveform.Sine, 0.4f, 0.001f, 0.12f)),
        Synth.Mix("splat-3", Synth.Tone("splat-3a", 1, 1, 0.13f, Waveform.Noise, 0.3f, 0.001f, 0.11f, seed: 29), Synth.Tone("splat-3b", 260, 90, 0.1f, Waveform.Triangle, 0.35f, 0.001f, 0.08f)),
    ];

    public static AudioClip Boom => _boom ??= Synth.Mix("bomb-blast",
        Synth.Tone("boom-low", 90, 28, 0.9f, Waveform.Sine, 0.8f, 0.002f, 0.7f),
        Synth.Tone("boom-noise", 1, 1, 0.7f, Waveform.Noise, 0.5f, 0.001f, 0.6f, seed: 31));

    public static AudioClip Chime => _chime ??= Synth.Melody("start-chime", [(784f, 0.09f), (1046f, 0.09f), (1318f, 0.22f)], Waveform.Triangle, 0.35f);

    /// <summary>A bright rising arpeggio for a combo.</summary>
    public static AudioClip Combo => _combo ??= Synth.Melody("combo", [(988f, 0.06f), (1319f, 0.06f), (1568f, 0.06f), (1976f, 0.18f)], Waveform.Square, 0.22f);

    public static AudioClip Click => _click ??= Synth.Tone("click", 1200, 900, 0.05f, Waveform.Triangle, 0.3f, 0.001f, 0.04f);

    /// <summary>A calm pentatonic loop, mastered at full scale (it plays at 0.8 × 0.1 volume).</summary>
    public static AudioClip Music => _music ??= BuildMusic();

    /// <summary>
    /// Mixes a lead and a bass of equal length. The entries of tune are indexes into scale, so they
    /// must stay within 0 to 6. The 24 lead notes of 0.36 last 8.64, as do the 6 bass notes of
    /// 1.44, with four lead notes over each bass note; change one part and the other must follow,
    /// or they no longer end together.
    /// </summary>
    private static AudioClip BuildMusic()
    {
        float[] scale = [261.6f, 293.7f, 329.6f, 392f, 440f, 523.3f, 587.3f];
        int[] tune = [0, 2, 4, 3, 2, 4, 5, 4, 3, 2, 1, 2, 0, 2, 3, 4, 5, 6, 5, 4, 3, 4, 2, 0];
        var notes = tune.Select(i => (scale[i], 0.36f)).ToList();
        var lead = Synth.Melody("music-lead", notes, Waveform.Triangle, 0.9f);
        var bassNotes = new List<(float, float)>();
        foreach (var root in new[] { 130.8f, 98f, 110f, 87.3f, 130.8f, 98f })
            bassNotes.Add((root, 1.44f));
        var bass = Synth.Melody("music-bass", bassNotes, Waveform.Sine, 0.7f);
        return Synth.Mix("slicing-music", lead, bass);
    }
}

/// <summary>One-shot sounds at a point: the scene's shared effects source plays them (our audio is not positional).</summary>
public static class SlicingAudio
{
    /// <summary>
    /// The scene needs an object of this name carrying an AudioSource; without it PlayAt stays
    /// silent.
    /// </summary>
    public const string OneShotSourceName = "OneShotAudio";

    private static AudioSource? _source;

    /// <summary>
    /// Runs before the first PlayAt, so the reset is registered before a source can be cached, and
    /// a new run does not start with the last run's source.
    /// </summary>
    static SlicingAudio() => Runtime.RegisterStaticReset(() => _source = null);

    public static void PlayAt(AudioClip? clip, Vector3 point)
    {
        if (clip == null) return;
        // Searches only when the cached source is missing or no longer alive, for instance after
        // its object was destroyed. A failed search leaves null, so this sound is dropped and the
        // next call searches again.
        if (!_source.IsAlive()) _source = SceneObject.Find(OneShotSourceName)?.GetComponent<AudioSource>();
        _source?.PlayOneShot(clip);
    }
}
