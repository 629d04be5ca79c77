using System.Numerics;

namespace Furrow.Engine;

/// <summary>One sound as the engine hears it this frame; a backend starts, updates and stops its own playback to match.</summary>
public readonly struct AudioVoice
{
    /// <summary>Unique per start: a restart of the same source is a new voice.</summary>
    public readonly long id;
    public readonly AudioClip clip;
    public readonly bool loop;
    /// <summary>Final loudness 0..1: source volume, mute, mixer group, master, listener volume and distance.</summary>
    public readonly float volume;
    public readonly float pitch;
    /// <summary>-1 full left, 0 centre, +1 full right.</summary>
    public readonly float pan;
    /// <summary>Seconds into the clip the engine believes the voice is (where a late-starting backend should begin).</summary>
    public readonly float time;
    public readonly bool paused;
    public readonly AudioGroup group;

    public AudioVoice(long id, AudioClip clip, bool loop, float volume, float pitch, float pan, float time, bool paused, AudioGroup group)
    {
        this.id = id; this.clip = clip; this.loop = loop; this.volume = volume; this.pitch = pitch;
        this.pan = pan; this.time = time; this.paused = paused; this.group = group;
    }
}

/// <summary>
/// A sound output. The engine owns the truth (what plays, how loud, at what pitch); the backend mirrors it.
/// <see cref="Sync"/> runs on the main thread once per frame, after the frame's Update; it must not call back into audio sources.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Makes the device play exactly <paramref name="voices"/>: start unknown ids, update known ones, stop ids that are gone.</summary>
    void Sync(ReadOnlySpan<AudioVoice> voices);
}

/// <summary>The registry of sounding sources and the hand-over of their voices to the sound backend (none when headless).</summary>
public static class AudioEngine
{
    internal static readonly List<AudioSource> Sources = new();
    static AudioVoice[] voices = new AudioVoice[32];
    static int voiceCount;
    static long lastVoiceId;

    /// <summary>Where voices go each <see cref="Mirror"/>; null runs silent with the same state.</summary>
    public static IAudioBackend? backend { get; set; }

    /// <summary>Default mixer and listener, no sources (an entry of <see cref="RunReset"/>).</summary>
    internal static void ResetRun()
    {
        AudioMixer.Reset();
        AudioListener.ResetStatics();
        Sources.Clear();
        voiceCount = 0;
    }

    internal static long NextVoiceId() => Interlocked.Increment(ref lastVoiceId);

    /// <summary>Every voice that should sound now, gathered from the enabled sources into a reused buffer (valid until the next call).</summary>
    public static ReadOnlySpan<AudioVoice> CollectVoices()
    {
        voiceCount = 0;
        var listener = AudioListener.current;
        bool haveListener = listener.IsAlive() && listener!.isActiveAndEnabled;
        Vector3 ears = default, right = Vector3.UnitX;
        if (haveListener)
        {
            ears = listener!.transform.position;
            right = listener.transform.right;
        }
        for (int i = 0; i < Sources.Count; i++)
        {
            var s = Sources[i];
            if (!s.HasVoices) continue;
            s.Spatialise(haveListener, ears, right, out float gain, out float pan);
            s.EmitVoices(gain, pan);
        }
        return new ReadOnlySpan<AudioVoice>(voices, 0, voiceCount);
    }

    /// <summary>Hands this frame's voices to the backend; the host calls it once per frame.</summary>
    public static void Mirror()
    {
        var b = backend;
        if (b == null) return;
        b.Sync(CollectVoices());
    }

    internal static void Emit(in AudioVoice v)
    {
        if (voiceCount == voices.Length) Array.Resize(ref voices, voices.Length * 2);
        voices[voiceCount++] = v;
    }

    internal static void Register(AudioSource s)
    {
        if (!Sources.Contains(s)) Sources.Add(s);
    }

    internal static void Unregister(AudioSource s) => Sources.Remove(s);
}
