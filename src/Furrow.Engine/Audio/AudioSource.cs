using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Plays a clip on its object, looped or once, plus overlapping one-shots. Playback is tracked in frame time
/// (unscaled: sound goes on at time scale 0), so <see cref="isPlaying"/> is right with or without a sound device.
/// Disabling the source stops it; enabling it plays the clip again when <see cref="playOnAwake"/> is set.
/// </summary>
public sealed class AudioSource : Behaviour
{
    struct OneShot
    {
        public long id;
        public AudioClip clip;
        public float volumeScale;
        public double position;
    }

    // Playback lives in its own object, checked against its owner, so a copied source never shares a template's voices.
    sealed class Playback
    {
        public readonly AudioSource owner;
        public long voiceId;
        public bool playing, paused;
        public int startFrame;
        public double position;
        public OneShot[] shots = new OneShot[4];
        public int shotCount;
        public Playback(AudioSource owner) => this.owner = owner;
    }

    /// <summary>One-shots beyond this many per source replace the oldest.</summary>
    public const int MaxOneShots = 16;

    AudioClip? clipField;
    bool loopField;
    float volumeField = 1f, pitchField = 1f, spatialBlendField, panField;
    float minDistanceField = 1f, maxDistanceField = 500f;
    Playback? playback;

    Playback State => playback != null && playback.owner == this ? playback : playback = new Playback(this);

    /// <summary>The clip <see cref="Play"/> starts. Changing it stops what the source was playing.</summary>
    public AudioClip? clip
    {
        get => clipField;
        set
        {
            if (ReferenceEquals(clipField, value)) return;
            clipField = value;
            StopMain();
        }
    }

    /// <summary>Loop the clip until stopped; can change while playing (turning it off lets the current pass finish).</summary>
    public bool loop { get => loopField; set => loopField = value; }
    public float volume { get => volumeField; set => volumeField = Finite(value, 1f, 0f, 1f); }
    /// <summary>Playback rate: 2 plays an octave up in half the time; 0 holds the sound still.</summary>
    public float pitch { get => pitchField; set => pitchField = Finite(value, 1f, 0f, 3f); }
    public bool mute { get; set; }
    /// <summary>Start playing whenever the source becomes enabled (and on first activation).</summary>
    public bool playOnAwake { get; set; } = true;
    /// <summary>0: heard flat (2D); 1: attenuated and panned from the listener's point of view.</summary>
    public float spatialBlend { get => spatialBlendField; set => spatialBlendField = Finite(value, 0f, 0f, 1f); }
    /// <summary>Left/right placement of flat sound, -1..1.</summary>
    public float panStereo { get => panField; set => panField = Finite(value, 0f, -1f, 1f); }
    /// <summary>Within this distance (metres) a spatial source is at full volume; beyond it, loudness falls as 1/distance.</summary>
    public float minDistance { get => minDistanceField; set => minDistanceField = Finite(value, 1f, 0.01f, float.MaxValue); }
    /// <summary>A spatial source fades out over the last fifth of this distance and is silent beyond it.</summary>
    public float maxDistance { get => maxDistanceField; set => maxDistanceField = Finite(value, 500f, 0.02f, float.MaxValue); }
    public AudioGroup outputGroup { get; set; }
    /// <summary>Keep playing while <see cref="AudioListener.pause"/> is set (menu clicks in a paused game).</summary>
    public bool ignoreListenerPause { get; set; }
    public bool ignoreListenerVolume { get; set; }

    /// <summary>The clip is playing (not paused, not finished). One-shots do not count; see <see cref="oneShotCount"/>.</summary>
    public bool isPlaying => State.playing && !State.paused;

    /// <summary>One-shots still sounding.</summary>
    public int oneShotCount => State.shotCount;

    /// <summary>Seconds into the clip; setting it while playing restarts the sound from there.</summary>
    public float time
    {
        get => (float)State.position;
        set
        {
            var p = State;
            double len = clipField?.length ?? 0;
            p.position = len <= 0 || float.IsNaN(value) ? 0 : Math.Clamp(value, 0, len - 1e-6);
            if (p.playing) p.voiceId = AudioEngine.NextVoiceId();
        }
    }

    internal bool HasVoices
    {
        get { var p = State; return (p.playing && clipField != null) || p.shotCount > 0; }
    }

    /// <summary>Plays the clip from the start (or from a <see cref="time"/> set while stopped).</summary>
    public void Play()
    {
        if (!CanSound("Play")) return;
        if (clipField == null) return;
        var p = State;
        if (p.playing) p.position = 0;
        p.playing = true;
        p.paused = false;
        p.startFrame = Time.frameCount;
        p.voiceId = AudioEngine.NextVoiceId();
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        StopMain();
        var p = State;
        Array.Clear(p.shots, 0, p.shotCount);
        p.shotCount = 0;
    }

    /// <summary>Holds the clip and one-shots where they are until <see cref="UnPause"/> or <see cref="Play"/>; one-shots added meanwhile wait too.</summary>
    public void Pause()
    {
        var p = State;
        if (p.playing || p.shotCount > 0) p.paused = true;
    }

    public void UnPause() => State.paused = false;

    /// <summary>Plays <paramref name="oneShot"/> once over whatever the source already plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null)
        {
            Debug.LogWarning($"{this}: PlayOneShot with no clip");
            return;
        }
        if (!CanSound("PlayOneShot")) return;
        var p = State;
        if (p.shotCount == MaxOneShots)
        {
            Array.Copy(p.shots, 1, p.shots, 0, MaxOneShots - 1);
            p.shotCount--;
        }
        if (p.shotCount == p.shots.Length) Array.Resize(ref p.shots, Math.Min(p.shots.Length * 2, MaxOneShots));
        p.shots[p.shotCount++] = new OneShot
        {
            id = AudioEngine.NextVoiceId(),
            clip = oneShot,
            volumeScale = Finite(volumeScale, 1f, 0f, 4f),
            position = 0,
        };
    }

    /// <summary>Plays a clip at a point in the world on a temporary object that removes itself when done.</summary>
    public static AudioSource PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.volume = volume;
        s.spatialBlend = 1f;
        s.Play();
        Destroy(go, clip.length + 0.1f);
        return s;
    }

    protected override void OnEnable()
    {
        AudioEngine.Register(this);
        if (playOnAwake && clipField != null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        State.paused = false;
        AudioEngine.Unregister(this);
    }

    protected override void OnDestroy() => AudioEngine.Unregister(this);

    protected override void Update() => Advance(Time.unscaledDeltaTime);

    /// <summary>Moves playback on by <paramref name="dt"/> real seconds; finished sounds stop.</summary>
    internal void Advance(float dt)
    {
        var p = State;
        if (p.paused || (AudioListener.pause && !ignoreListenerPause) || dt <= 0) return;
        double step = dt * (double)pitchField;

        // A sound started this frame has not been heard yet, whichever order behaviours ran in.
        if (p.playing && clipField != null && p.startFrame != Time.frameCount)
        {
            double len = clipField.length;
            p.position += step;
            if (p.position >= len)
            {
                if (loopField) p.position %= len;
                else StopMain();
            }
        }

        int w = 0;
        for (int i = 0; i < p.shotCount; i++)
        {
            ref var s = ref p.shots[i];
            s.position += step;
            if (s.position < s.clip.length) p.shots[w++] = s;
        }
        Array.Clear(p.shots, w, p.shotCount - w);
        p.shotCount = w;
    }

    internal void Spatialise(bool haveListener, Vector3 ears, Vector3 earsRight, out float gain, out float pan)
    {
        gain = 1f;
        pan = panField;
        if (!haveListener || spatialBlendField <= 0f) return;
        Vector3 to = transform.position - ears;
        float d = to.Length();
        float g3 = d <= minDistanceField ? 1f : minDistanceField / d;
        float fadeStart = maxDistanceField * 0.8f;
        if (d > fadeStart) g3 *= Mathf.Clamp01((maxDistanceField - d) / (maxDistanceField - fadeStart));
        float p3 = d > 1e-4f ? Vector3.Dot(to / d, earsRight) : 0f;
        gain = 1f + (g3 - 1f) * spatialBlendField;
        pan = Math.Clamp(panField + (p3 - panField) * spatialBlendField, -1f, 1f);
    }

    internal void EmitVoices(float spatialGain, float pan)
    {
        var p = State;
        float level = mute ? 0f : volumeField * AudioMixer.Gain(outputGroup) * spatialGain;
        if (!ignoreListenerVolume) level *= AudioListener.volume;
        bool held = p.paused || (AudioListener.pause && !ignoreListenerPause);
        if (p.playing && clipField != null)
            AudioEngine.Emit(new AudioVoice(p.voiceId, clipField, loopField, level, pitchField, pan, (float)p.position, held, outputGroup));
        for (int i = 0; i < p.shotCount; i++)
        {
            ref var s = ref p.shots[i];
            AudioEngine.Emit(new AudioVoice(s.id, s.clip, false, MathF.Min(1f, level * s.volumeScale), pitchField, pan, (float)s.position, held, outputGroup));
        }
    }

    void StopMain()
    {
        var p = State;
        p.playing = false;
        p.position = 0;
        p.voiceId = 0;
        if (p.shotCount == 0) p.paused = false;
    }

    bool CanSound(string what)
    {
        if (IsDestroyed) return false;
        if (isActiveAndEnabled) return true;
        Debug.LogWarning($"{this}: {what} on a disabled or inactive audio source is ignored");
        return false;
    }

    static float Finite(float v, float fallback, float min, float max) => float.IsNaN(v) ? fallback : Math.Clamp(v, min, max);
}
