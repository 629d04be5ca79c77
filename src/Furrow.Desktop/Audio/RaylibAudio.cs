using Furrow.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Furrow.Desktop.Audio;

/// <summary>
/// The desktop's sound output. <see cref="Init"/> opens the device (without one the game runs silent and every call is a no-op),
/// <see cref="Update"/> mirrors the engine's voices every frame, <see cref="Shutdown"/> releases everything. All three are safe
/// in any order and repeated. Main thread only.
/// One-shots play as raylib sounds (overlapping through aliases of one buffer); looping voices stream, so loops join seamlessly.
/// </summary>
public static class RaylibAudio
{
    enum Mode { Off, Silent, Running }

    static Mode mode;
    static Backend? backend;

    /// <summary>What the game says once when no sound device can be opened.</summary>
    public const string NoDeviceLine = "No sound device found: the game plays without sound.";

    /// <summary>True while a sound device plays the engine's voices.</summary>
    public static bool IsRunning => mode == Mode.Running;

    public static void Init()
    {
        if (mode != Mode.Off) return;
        bool ready;
        try
        {
            AlsaQuiet.Install();
            InitAudioDevice();
            ready = IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            ready = false;
        }
        if (!ready)
        {
            mode = Mode.Silent;
            // The one line a player without speakers needs; the device search itself stays quiet.
            Debug.LogWarning(NoDeviceLine);
            return;
        }
        SetAudioStreamBufferSizeDefault(Backend.StreamFrames);
        backend = new Backend();
        AudioEngine.backend = backend;
        mode = Mode.Running;
    }

    public static void Update()
    {
        if (mode != Mode.Running || backend == null) return;
        try
        {
            AudioEngine.Mirror();
            backend.Pump();
        }
        catch (Exception e)
        {
            // Sound is never worth a crash: report the first failure, keep the game going.
            if (backend.FirstFailure()) Debug.LogException(e, "audio update");
        }
    }

    public static void Shutdown()
    {
        if (mode == Mode.Running && backend != null)
        {
            if (ReferenceEquals(AudioEngine.backend, backend)) AudioEngine.backend = null;
            backend.ReleaseAll();
            backend = null;
            CloseAudioDevice();
        }
        mode = Mode.Off;
    }

    /// <summary>What the device side holds now: voices mirrored, streams the device reports playing, clips uploaded as sounds.</summary>
    internal static (int voices, int streamsPlaying, int clipsUploaded) Stats() => backend?.Stats() ?? (0, 0, 0);

    /// <summary>Raylib's pan runs 0..1 with 0.5 centred and 1 fully left (checked on the mixed output); the engine's runs -1 (left) .. +1 (right).</summary>
    internal static float ToRaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    /// <summary>Float samples to 16-bit PCM for upload.</summary>
    internal static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        return pcm;
    }

    /// <summary>The device side: only constructed when a device is ready, so nothing here runs without one.</summary>
    sealed unsafe class Backend : IAudioBackend
    {
        public const int StreamFrames = 4096;
        const int MaxAliases = 8;
        const int MaxStreams = 24;

        sealed class ClipSounds
        {
            public Sound main;
            public readonly List<Sound> aliases = new();
            // Voice id holding each slot (0 free): slot 0 is the main sound, slot i the alias i - 1.
            public readonly List<long> holder = new() { 0 };
            public readonly List<long> startedAt = new() { 0 };
        }

        sealed class StreamSlot
        {
            public AudioStream stream;
            public int rate, channels;
            public bool busy;
        }

        sealed class Playing
        {
            public long id;
            public AudioClip clip = null!;
            public ClipSounds? sounds;
            public int soundSlot;
            public StreamSlot? stream;
            public int cursor;
            public bool loop, paused, ended;
            public float volume = -1, pitch = -1, pan = -2;
            public int seen;
        }

        readonly Dictionary<long, Playing> live = new();
        readonly Dictionary<AudioClip, ClipSounds> sounds = new(ReferenceEqualityComparer.Instance);
        readonly List<StreamSlot> streams = new();
        readonly Stack<Playing> spare = new();
        readonly List<long> gone = new();
        readonly float[] scratch = new float[StreamFrames * 2];
        int frame;
        long starts;
        bool failed;

        public bool FirstFailure()
        {
            bool first = !failed;
            failed = true;
            return first;
        }

        public void Sync(ReadOnlySpan<AudioVoice> voices)
        {
            frame++;
            foreach (ref readonly var v in voices)
            {
                if (!live.TryGetValue(v.id, out var p))
                {
                    p = Start(v);
                    if (p == null) continue;
                    live[v.id] = p;
                }
                p.seen = frame;
                Mirror(p, v);
            }
            gone.Clear();
            foreach (var (id, p) in live)
                if (p.seen != frame) gone.Add(id);
            foreach (long id in gone)
            {
                Stop(live[id]);
                live.Remove(id);
            }
        }

        /// <summary>Keeps every stream's queue filled; call each frame after <see cref="Sync"/>.</summary>
        public void Pump()
        {
            foreach (var p in live.Values)
                if (p.stream != null && !p.ended) Feed(p);
        }

        Playing? Start(in AudioVoice v)
        {
            var p = spare.Count > 0 ? spare.Pop() : new Playing();
            p.id = v.id;
            p.clip = v.clip;
            p.loop = v.loop;
            p.paused = false;
            p.ended = false;
            p.volume = -1; p.pitch = -1; p.pan = -2;
            p.sounds = null;
            p.stream = null;
            if (v.loop)
            {
                var slot = TakeStream(v.clip);
                if (slot == null) { spare.Push(p); return null; }
                p.stream = slot;
                p.cursor = Math.Clamp((int)(v.time * v.clip.frequency), 0, v.clip.samples - 1);
                Feed(p);
                PlayAudioStream(slot.stream);
            }
            else
            {
                var cs = SoundsOf(v.clip);
                p.sounds = cs;
                p.soundSlot = TakeSoundSlot(cs, v.id);
                PlaySound(SoundAt(cs, p.soundSlot));
            }
            return p;
        }

        void Mirror(Playing p, in AudioVoice v)
        {
            float pitch = MathF.Max(0.01f, v.pitch);
            // Stereo clips (music) keep their own stereo image; only mono sounds are placed left or right.
            float pan = p.clip.channels == 1 ? ToRaylibPan(v.pan) : 0.5f;
            if (p.stream != null)
            {
                var s = p.stream.stream;
                if (v.volume != p.volume) SetAudioStreamVolume(s, v.volume);
                if (pitch != p.pitch) SetAudioStreamPitch(s, pitch);
                if (pan != p.pan) SetAudioStreamPan(s, pan);
                if (v.paused != p.paused) { if (v.paused) PauseAudioStream(s); else ResumeAudioStream(s); }
                // A loop switched off plays out its current pass.
                p.loop = v.loop;
            }
            else if (p.sounds != null)
            {
                var s = SoundAt(p.sounds, p.soundSlot);
                if (v.volume != p.volume) SetSoundVolume(s, v.volume);
                if (pitch != p.pitch) SetSoundPitch(s, pitch);
                if (pan != p.pan) SetSoundPan(s, pan);
                if (v.paused != p.paused) { if (v.paused) PauseSound(s); else ResumeSound(s); }
                // A one-shot clip switched to looping restarts when it runs out (a short gap; loops normally stream).
                if (v.loop && !v.paused && !IsSoundPlaying(s)) PlaySound(s);
            }
            p.volume = v.volume; p.pitch = pitch; p.pan = pan; p.paused = v.paused;
        }

        void Stop(Playing p)
        {
            if (p.stream != null)
            {
                StopAudioStream(p.stream.stream);
                p.stream.busy = false;
            }
            else if (p.sounds != null)
            {
                StopSound(SoundAt(p.sounds, p.soundSlot));
                if (p.sounds.holder[p.soundSlot] == p.id) p.sounds.holder[p.soundSlot] = 0;
            }
            p.stream = null;
            p.sounds = null;
            p.clip = null!;
            spare.Push(p);
        }

        void Feed(Playing p)
        {
            var slot = p.stream!;
            var data = p.clip.pcm;
            int ch = slot.channels;
            int total = p.clip.samples;
            for (int guard = 0; guard < 2 && IsAudioStreamProcessed(slot.stream); guard++)
            {
                int written = 0;
                while (written < StreamFrames)
                {
                    if (p.cursor >= total)
                    {
                        if (!p.loop) break;
                        p.cursor = 0;
                    }
                    int n = Math.Min(StreamFrames - written, total - p.cursor);
                    data.Slice(p.cursor * ch, n * ch).CopyTo(scratch.AsSpan(written * ch));
                    written += n;
                    p.cursor += n;
                }
                if (written < StreamFrames)
                {
                    Array.Clear(scratch, written * ch, (StreamFrames - written) * ch);
                    p.ended = true;
                }
                fixed (float* ptr = scratch) UpdateAudioStream(slot.stream, ptr, StreamFrames);
                if (p.ended) return;
            }
        }

        StreamSlot? TakeStream(AudioClip clip)
        {
            foreach (var s in streams)
                if (!s.busy && s.rate == clip.frequency && s.channels == clip.channels) { s.busy = true; return s; }
            if (streams.Count >= MaxStreams)
            {
                Debug.LogWarning($"audio: more than {MaxStreams} loops at once; '{clip.name}' stays silent");
                return null;
            }
            var slot = new StreamSlot
            {
                stream = LoadAudioStream((uint)clip.frequency, 32, (uint)clip.channels),
                rate = clip.frequency,
                channels = clip.channels,
                busy = true,
            };
            streams.Add(slot);
            return slot;
        }

        ClipSounds SoundsOf(AudioClip clip)
        {
            if (sounds.TryGetValue(clip, out var cs)) return cs;
            var pcm = ToPcm16(clip.pcm);
            Sound s;
            fixed (short* ptr = pcm)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.samples,
                    SampleRate = (uint)clip.frequency,
                    SampleSize = 16,
                    Channels = (uint)clip.channels,
                    Data = ptr,
                };
                // raylib copies the samples; the managed buffer may go.
                s = LoadSoundFromWave(wave);
            }
            cs = new ClipSounds { main = s };
            sounds[clip] = cs;
            return cs;
        }

        int TakeSoundSlot(ClipSounds cs, long id)
        {
            starts++;
            for (int i = 0; i < cs.holder.Count; i++)
            {
                if (cs.holder[i] != 0 && IsSoundPlaying(SoundAt(cs, i))) continue;
                if (cs.holder[i] != 0 && live.TryGetValue(cs.holder[i], out var old) && old.sounds == cs && old.soundSlot == i) old.sounds = null;
                return Claim(cs, i, id);
            }
            if (cs.aliases.Count < MaxAliases)
            {
                cs.aliases.Add(LoadSoundAlias(cs.main));
                cs.holder.Add(0);
                cs.startedAt.Add(0);
                return Claim(cs, cs.holder.Count - 1, id);
            }
            // All busy: the oldest start gives way.
            int oldest = 0;
            for (int i = 1; i < cs.startedAt.Count; i++) if (cs.startedAt[i] < cs.startedAt[oldest]) oldest = i;
            if (live.TryGetValue(cs.holder[oldest], out var stolen)) stolen.sounds = null;
            StopSound(SoundAt(cs, oldest));
            return Claim(cs, oldest, id);
        }

        int Claim(ClipSounds cs, int slot, long id)
        {
            cs.holder[slot] = id;
            cs.startedAt[slot] = starts;
            return slot;
        }

        static Sound SoundAt(ClipSounds cs, int slot) => slot == 0 ? cs.main : cs.aliases[slot - 1];

        public (int, int, int) Stats()
        {
            int playing = 0;
            foreach (var st in streams) if (IsAudioStreamPlaying(st.stream)) playing++;
            return (live.Count, playing, sounds.Count);
        }

        public void ReleaseAll()
        {
            foreach (var p in live.Values) Stop(p);
            live.Clear();
            foreach (var s in streams) UnloadAudioStream(s.stream);
            streams.Clear();
            foreach (var cs in sounds.Values)
            {
                foreach (var a in cs.aliases) UnloadSoundAlias(a);
                UnloadSound(cs.main);
            }
            sounds.Clear();
        }
    }
}
