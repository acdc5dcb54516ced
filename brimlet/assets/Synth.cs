namespace Tavrel.Brimlet.Assets;

/// <summary>
/// A tiny offline synthesiser: oscillators, noise, envelopes and filters writing into float buffers at
/// <see cref="Rate"/>. Everything is deterministic (noise comes from a seeded generator), so a sound is the same on
/// every run and on every thread.
/// </summary>
public static class Synth
{
    public const int Rate = 44100;

    public static float[] Buffer(float seconds) => new float[(int)MathF.Round(seconds * Rate)];

    public enum Wave { Sine, Triangle, Square, Saw }

    /// <summary>Deterministic white noise in [−1, 1].</summary>
    public struct NoiseSource
    {
        private uint state;
        public NoiseSource(uint seed) { state = seed == 0 ? 0x9E3779B9u : seed; }
        public float Next()
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }

    /// <summary>One period of a wave at phase 0..1. Square and saw are softened a little, so they do not buzz.</summary>
    public static float Osc(Wave wave, float phase)
    {
        phase -= MathF.Floor(phase);
        switch (wave)
        {
            case Wave.Sine: return MathF.Sin(phase * MathF.Tau);
            case Wave.Triangle: return 1f - 4f * MathF.Abs(phase - 0.5f);
            case Wave.Square:
                {
                    float s = MathF.Sin(phase * MathF.Tau);
                    return MathF.Tanh(s * 4f) * 0.8f;
                }
            default:
                {
                    // A few harmonics of a saw: bright but without the aliasing of a raw ramp.
                    float x = phase * MathF.Tau, sum = 0;
                    for (int k = 1; k <= 6; k++) sum += MathF.Sin(k * x) / k;
                    return sum * 0.55f;
                }
        }
    }

    /// <summary>
    /// Adds a tone of <paramref name="seconds"/> from <paramref name="start"/> seconds: frequency glides exponentially
    /// from <paramref name="f0"/> to <paramref name="f1"/>, attack then exponential decay (<paramref name="decay"/> is
    /// the time constant). Writes wrap around the buffer end when <paramref name="wrap"/> is set (for loops).
    /// </summary>
    public static void Tone(float[] buf, float start, float seconds, float f0, float f1, float gain, Wave wave = Wave.Sine,
        float attack = 0.005f, float decay = 1e9f, float release = 0.01f, float vibrato = 0f, bool wrap = false)
    {
        int s0 = (int)(start * Rate), n = (int)(seconds * Rate);
        if (n <= 0) return;
        // Glide and decay advance by one multiplication a sample; the curve is the same as Pow and Exp would give.
        float glide = MathF.Pow(f1 / f0, 1f / n), f = f0;
        double phase = 0;
        var env = new EnvelopeWalker(seconds, attack, decay, release);
        float vib = vibrato > 0 ? MathF.Tau * 5.5f / Rate : 0;
        for (int i = 0; i < n; i++)
        {
            float fi = vibrato > 0 ? f * (1 + vibrato * MathF.Sin(i * vib)) : f;
            phase += fi / Rate;
            f *= glide;
            int k = s0 + i;
            if (wrap) k %= buf.Length; else if (k >= buf.Length) break;
            buf[k] += Osc(wave, (float)(phase - Math.Floor(phase))) * env.Next() * gain;
        }
    }

    /// <summary>
    /// Smoothstep attack, exponential decay (time constant in seconds) and a linear release that reaches 0 exactly at
    /// the end, walked one sample at a time.
    /// </summary>
    private struct EnvelopeWalker
    {
        private readonly int attackSamples, releaseSamples, length;
        private readonly float decayStep;
        private float decayLevel;
        private int i;

        public EnvelopeWalker(float seconds, float attack, float decay, float release)
        {
            length = (int)(seconds * Rate);
            attackSamples = Math.Max(0, (int)(attack * Rate));
            releaseSamples = Math.Max(0, (int)(release * Rate));
            decayStep = decay < 1e8f ? MathF.Exp(-1f / (decay * Rate)) : 1f;
            decayLevel = 1; i = 0;
        }

        public float Next()
        {
            float a = attackSamples > 0 ? MathF.Min(1, (float)i / attackSamples) : 1;
            a = a * a * (3 - 2 * a);
            if (i >= attackSamples) decayLevel *= decayStep;
            float r = releaseSamples > 0 ? Math.Clamp((float)(length - i) / releaseSamples, 0, 1) : 1;
            i++;
            return a * decayLevel * r;
        }
    }

    /// <summary>
    /// Adds band-limited noise from <paramref name="start"/>: a state-variable band-pass whose centre glides from
    /// <paramref name="f0"/> to <paramref name="f1"/>, shaped like <see cref="Tone"/>.
    /// </summary>
    public static void Noise(float[] buf, float start, float seconds, float f0, float f1, float q, float gain, uint seed,
        float attack = 0.003f, float decay = 1e9f, float release = 0.01f, bool wrap = false)
    {
        var rng = new NoiseSource(seed);
        int s0 = (int)(start * Rate), n = (int)(seconds * Rate);
        if (n <= 0) return;
        float low = 0, band = 0;
        float damp = 1f / MathF.Max(0.5f, q);
        float glide = MathF.Pow(f1 / f0, 1f / n), fc = f0, fcoef = 0;
        var env = new EnvelopeWalker(seconds, attack, decay, release);
        for (int i = 0; i < n; i++)
        {
            // The filter's coefficient changes slowly; refreshing it every 16 samples is inaudible.
            if ((i & 15) == 0) fcoef = 2 * MathF.Sin(MathF.PI * MathF.Min(fc, Rate / 6f) / Rate);
            fc *= glide;
            float x = rng.Next();
            low += fcoef * band;
            float high = x - low - damp * band;
            band += fcoef * high;
            int k = s0 + i;
            if (wrap) k %= buf.Length; else if (k >= buf.Length) break;
            buf[k] += band * env.Next() * gain;
        }
    }

    /// <summary>One-pole low-pass in place.</summary>
    public static void LowPass(float[] buf, float cutoff)
    {
        float a = 1 - MathF.Exp(-MathF.Tau * cutoff / Rate), y = 0;
        for (int i = 0; i < buf.Length; i++) { y += a * (buf[i] - y); buf[i] = y; }
    }

    /// <summary>Scales to the given peak, removes any DC offset, and fades the first and last milliseconds to silence.</summary>
    public static float[] Finish(float[] buf, float peak = 0.85f, float fadeSeconds = 0.004f)
    {
        double mean = 0;
        foreach (var x in buf) mean += x;
        mean /= Math.Max(1, buf.Length);
        float max = 1e-9f;
        for (int i = 0; i < buf.Length; i++) { buf[i] -= (float)mean; max = MathF.Max(max, MathF.Abs(buf[i])); }
        float k = peak / max;
        int fade = Math.Min(buf.Length / 2, (int)(fadeSeconds * Rate));
        for (int i = 0; i < buf.Length; i++)
        {
            float g = k;
            if (i < fade) g *= (float)i / fade;
            int fromEnd = buf.Length - 1 - i;
            if (fromEnd < fade) g *= (float)fromEnd / fade;
            buf[i] *= g;
        }
        return buf;
    }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
