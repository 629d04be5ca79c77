namespace Furrow.Engine;

/// <summary>A sound held as PCM samples in memory (interleaved floats in -1..1), made by code rather than loaded from files.</summary>
public sealed class AudioClip : EngineObject
{
    readonly float[] data;

    AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        this.data = data;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
    }

    /// <summary>1 (mono) or 2 (stereo, interleaved left/right).</summary>
    public int channels { get; }
    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }
    /// <summary>Sample frames per channel.</summary>
    public int samples { get; }
    /// <summary>Duration in seconds at pitch 1.</summary>
    public float length => (float)samples / frequency;

    /// <summary>The interleaved samples, read-only (sound backends upload from here).</summary>
    public ReadOnlySpan<float> pcm => data;

    /// <summary>
    /// A clip over <paramref name="samples"/> (interleaved when stereo). The array is kept, not copied: do not change it afterwards.
    /// Values are clamped to -1..1 and NaN becomes silence, so a bad synthesiser cannot blow up the mixer.
    /// </summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An audio clip needs a name", nameof(name));
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Audio clip '{name}' must be mono or stereo");
        if (frequency is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"Audio clip '{name}' has an unusable sample rate");
        if (samples.Length == 0 || samples.Length % channels != 0)
            throw new ArgumentException($"Audio clip '{name}' has {samples.Length} samples, not a positive multiple of {channels} channels", nameof(samples));
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (float.IsNaN(s)) samples[i] = 0f;
            else if (s > 1f) samples[i] = 1f;
            else if (s < -1f) samples[i] = -1f;
        }
        return new AudioClip(name, samples, channels, frequency);
    }

    /// <summary>Copies samples starting at frame <paramref name="offsetSamples"/> into <paramref name="destination"/>; false if out of range.</summary>
    public bool GetData(float[] destination, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(destination);
        long start = (long)offsetSamples * channels;
        if (offsetSamples < 0 || start >= data.Length) return false;
        int n = (int)Math.Min(destination.Length, data.Length - start);
        Array.Copy(data, start, destination, 0, n);
        return true;
    }
}
