namespace Furrow.Engine;

/// <summary>Small deterministic building blocks for sounds made in code: noise, envelopes, filters, loop-safe rendering.</summary>
public static class Synth
{
    public const float TwoPi = MathF.PI * 2f;

    /// <summary>Seeded xorshift noise, identical on every run and machine (unlike library random generators).</summary>
    public struct Noise
    {
        uint state;
        public Noise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

        public uint NextUInt()
        {
            uint x = state;
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            return state = x;
        }

        /// <summary>Uniform in [-1, 1).</summary>
        public float Next() => (NextUInt() >> 8) * (2f / (1 << 24)) - 1f;

        /// <summary>Uniform in [0, 1).</summary>
        public float Next01() => (NextUInt() >> 8) * (1f / (1 << 24));
    }

    /// <summary>Chamberlin state-variable filter: low, band and high outputs with a cutoff that may move per sample.</summary>
    public struct Svf
    {
        public float low, band, high;

        public float Process(float x, float cutoffHz, float q, int rate)
        {
            float f = 2f * MathF.Sin(MathF.PI * MathF.Min(cutoffHz, rate * 0.16f) / rate);
            float damp = 1f / MathF.Max(q, 0.5f);
            low += f * band;
            high = x - low - damp * band;
            band += f * high;
            return band;
        }
    }

    /// <summary>One-pole low-pass coefficient for a cutoff.</summary>
    public static float OnePole(float cutoffHz, int rate) => 1f - MathF.Exp(-TwoPi * cutoffHz / rate);

    /// <summary>Attack, then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static float Pluck(float t, float attack, float tau)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / tau);
    }

    /// <summary>Linear attack, sustain, linear release ending at <paramref name="length"/>.</summary>
    public static float Gate(float t, float length, float attack, float release)
    {
        if (t < 0 || t >= length) return 0;
        float a = attack > 0 ? MathF.Min(1f, t / attack) : 1f;
        float r = release > 0 ? MathF.Min(1f, (length - t) / release) : 1f;
        return MathF.Min(a, r);
    }

    /// <summary>Equal-time Hann bump over [0, length].</summary>
    public static float Bell(float t, float length) => t <= 0 || t >= length ? 0 : 0.5f - 0.5f * MathF.Cos(TwoPi * t / length);

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Band-limited-ish triangle from odd harmonics.</summary>
    public static float Triangle(float phase) => MathF.Sin(phase) - MathF.Sin(3f * phase) / 9f + MathF.Sin(5f * phase) / 25f;

    /// <summary>Soft square from odd harmonics.</summary>
    public static float Square(float phase) => MathF.Sin(phase) + MathF.Sin(3f * phase) / 3f + MathF.Sin(5f * phase) / 5f + MathF.Sin(7f * phase) / 7f;

    /// <summary>Soft sawtooth from the first harmonics.</summary>
    public static float Saw(float phase, int harmonics)
    {
        float s = 0;
        for (int k = 1; k <= harmonics; k++) s += MathF.Sin(k * phase) / k;
        return s;
    }

    /// <summary>
    /// Runs a recursive filter over a loop twice and keeps the second pass, so the filter state at the end meets
    /// the start and the loop has no click. <paramref name="step"/> maps an input sample to an output sample.
    /// </summary>
    public static void FilterLoop<TState>(float[] buffer, ref TState state, FilterStep<TState> step)
    {
        for (int i = 0; i < buffer.Length; i++) step(ref state, buffer[i], i);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = step(ref state, buffer[i], i);
    }

    /// <summary>One sample through a recursive filter: <paramref name="x"/> in, the filtered sample out.</summary>
    public delegate float FilterStep<TState>(ref TState state, float x, int index);

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        float max = 0;
        for (int i = 0; i < buffer.Length; i++) max = MathF.Max(max, MathF.Abs(buffer[i]));
        if (max < 1e-9f) return;
        float g = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= g;
    }

    /// <summary>Short fades at both ends so a one-shot neither starts nor stops with a click.</summary>
    public static void Declick(float[] buffer, int rate, float seconds = 0.004f)
    {
        int n = Math.Min(buffer.Length / 2, (int)(seconds * rate));
        for (int i = 0; i < n; i++)
        {
            float g = (float)i / n;
            buffer[i] *= g;
            buffer[buffer.Length - 1 - i] *= g;
        }
    }

    public static float[] Samples(float seconds, int rate) => new float[Math.Max(1, (int)MathF.Round(seconds * rate))];
}
