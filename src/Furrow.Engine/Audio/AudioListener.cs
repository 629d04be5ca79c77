namespace Furrow.Engine;

/// <summary>The ears of the scene (usually on the camera): spatial sources are heard from its position. The most recently enabled listener is the active one.</summary>
public sealed class AudioListener : Behaviour
{
    static readonly List<AudioListener> Enabled = new();
    static float globalVolume = 1f;
    static bool globalPause;

    /// <summary>Loudness of everything heard (0..1), applied on top of the mixer.</summary>
    public static float volume
    {
        get => globalVolume;
        set => globalVolume = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Freezes every source that does not ignore listener pause (a pause menu); their places are kept.</summary>
    public static bool pause
    {
        get => globalPause;
        set => globalPause = value;
    }

    /// <summary>The listener that spatial sources are heard from, or null.</summary>
    public static AudioListener? current => Enabled.Count == 0 ? null : Enabled[^1];

    protected override void OnEnable()
    {
        Enabled.Remove(this);
        // Cameras hand over by enabling the next before disabling the last: no complaint about two at once.
        Enabled.Add(this);
    }

    protected override void OnDisable() => Enabled.Remove(this);

    internal static void ResetStatics()
    {
        Enabled.Clear();
        globalVolume = 1f;
        globalPause = false;
    }
}
