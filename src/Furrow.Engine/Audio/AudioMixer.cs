namespace Furrow.Engine;

/// <summary>The mixer bus an audio source plays through.</summary>
public enum AudioGroup { Effects, Music }

/// <summary>Master, music and effects volumes (0..1) that settings set; every source's loudness is multiplied by its group and the master.</summary>
public static class AudioMixer
{
    static float master = 1f, music = 1f, effects = 1f;

    public static float masterVolume { get => master; set => master = Clamp(value); }
    public static float musicVolume { get => music; set => music = Clamp(value); }
    public static float effectsVolume { get => effects; set => effects = Clamp(value); }

    public static float GetGroupVolume(AudioGroup group) => group == AudioGroup.Music ? music : effects;

    public static void SetGroupVolume(AudioGroup group, float volume)
    {
        if (group == AudioGroup.Music) musicVolume = volume;
        else effectsVolume = volume;
    }

    /// <summary>Group volume times master volume.</summary>
    public static float Gain(AudioGroup group) => master * GetGroupVolume(group);

    internal static void Reset() => master = music = effects = 1f;

    // Settings files may hold anything: out-of-range and NaN values become the nearest sane level.
    static float Clamp(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);
}
