/*
 * Renders sound effects into mono sample buffers at one fixed rate and wraps each buffer in an
 * AudioClip. Tone and Melody size the buffer first, then have Fill run an oscillator and envelope
 * over a stretch of it. Mix works on finished clips, adding them sample by sample from a common
 * start. Noise comes from a seeded generator, so equal arguments give equal samples.
 */
namespace Vantiro.Engine.Audio;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>Synthesises short clips from code: tones with pitch slides, noise bursts, chords, all with an envelope.</summary>
public static class Synth
{
    /// <summary>
    /// Mix adds samples by index without resampling, so the clips it gets must have this rate too.
    /// </summary>
    public const int Rate = 22050;

    /// <summary>A tone sliding from <paramref name="fromHz"/> to <paramref name="toHz"/> with attack/decay envelope.</summary>
    public static AudioClip Tone(string name, float fromHz, float toHz, float seconds, Waveform wave = Waveform.Sine,
        float volume = 0.5f, float attack = 0.005f, float release = 0.08f, int seed = 1)
    {
        var n = Math.Max(1, (int)(seconds * Rate));
        var data = new float[n];
        Fill(data, 0, n, fromHz, toHz, wave, volume, attack, release, seed);
        return new AudioClip(name, data, Rate);
    }

    /// <summary>Notes played one after another (frequency, seconds).</summary>
    public static AudioClip Melody(string name, IReadOnlyList<(float Hz, float Seconds)> notes, Waveform wave = Waveform.Triangle, float volume = 0.4f)
    {
        // Rounds each note exactly as the loop below does, so the lengths add up to the buffer
        // size.
        var total = notes.Sum(n => Math.Max(1, (int)(n.Seconds * Rate)));
        var data = new float[total];
        var at = 0;
        foreach (var (hz, s) in notes)
        {
            var len = Math.Max(1, (int)(s * Rate));
            // A frequency of zero or less is a rest: its samples stay zero while the position
            // still advances.
            if (hz > 0) Fill(data, at, len, hz, hz, wave, volume, 0.01f, Math.Min(0.1f, s / 2), 7);
            at += len;
        }
        return new AudioClip(name, data, Rate);
    }

    /// <summary>Several clips mixed together (the longest sets the length), soft-clipped.</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips)
    {
        var n = clips.Max(c => c.Samples.Length);
        var data = new float[n];
        foreach (var c in clips)
            for (var i = 0; i < c.Samples.Length; i++) data[i] += c.Samples[i];
        // Tanh squeezes sums into -1 to 1: 1.0 becomes about 0.76.
        for (var i = 0; i < n; i++) data[i] = MathF.Tanh(data[i]);
        return new AudioClip(name, data, Rate);
    }

    private static void Fill(float[] data, int start, int len, float fromHz, float toHz, Waveform wave, float volume,
        float attack, float release, int seed)
    {
        var phase = 0.0;
        // Setting the low bit keeps the state nonzero; the xorshift steps would turn zero into
        // zero forever.
        uint noise = (uint)(seed * 2654435761u) | 1u;
        var a = Math.Max(1, (int)(attack * Rate));
        var r = Math.Max(1, (int)(release * Rate));
        for (var i = 0; i < len; i++)
        {
            var t = i / (float)len;
            var hz = fromHz + (toHz - fromHz) * t;
            // Accumulating phase keeps the wave continuous while the pitch slides.
            phase += hz / Rate;
            phase -= Math.Floor(phase);
            float s = wave switch
            {
                Waveform.Sine => MathF.Sin((float)(phase * 2 * Math.PI)),
                Waveform.Square => phase < 0.5 ? 0.6f : -0.6f,
                Waveform.Triangle => (float)(4 * Math.Abs(phase - 0.5) - 1),
                Waveform.Saw => (float)(2 * phase - 1) * 0.6f,
                _ => NextNoise(ref noise),
            };
            // An attack of 0.005 s gives 110 samples, so sample 55 has half gain.
            var env = Math.Min(1f, i / (float)a) * Math.Min(1f, (len - i) / (float)r);
            data[start + i] += s * volume * env;
        }

        static float NextNoise(ref uint x)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            return x / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
