/*
 * Checks audio playback without a sound device, by stepping the runtime and looking at the voices
 * the engine would hand to a backend. Each test builds a synthetic clip and a source, plays it,
 * advances time, then compares the source's own state with the collected voice list. Volume and
 * pan are read from that list, where source, mixer and listener settings come together. The mixer,
 * the listener's volume and pause, the time scale and the backend are static, so a change to one
 * reaches every source.
 */
using System.Numerics;
using Furrow.Engine.Tests.Core;

namespace Furrow.Engine.Tests.Audio;

public sealed class AudioSourceTests : EngineTest
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Builds a mono sine wave whose peak of 0.5 stays clear of clamping. The sample count is
    /// seconds times rate, so the clip's length is the requested time; a length that comes to zero
    /// samples is refused by AudioClip.Create.
    /// </summary>
    static AudioClip Tone(float seconds, string name = "tone", int rate = 8000)
    {
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = 0.5f * MathF.Sin(i * 0.3f);
        return AudioClip.Create(name, s, 1, rate);
    }

    static AudioSource Source(AudioClip? clip, string name = "speaker")
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    static void StepSeconds(float seconds) => Runtime.Step((int)MathF.Round(seconds / Frame), Frame);

    /// <summary>
    /// Copies the voices into a new array, so ids and values read before a step can be compared
    /// with later ones.
    /// </summary>
    static AudioVoice[] Voices() => AudioEngine.CollectVoices().ToArray();

    [Theory]
    [InlineData(1f, 0.9f, 1.1f)]
    [InlineData(2f, 0.45f, 0.55f)]
    [InlineData(0.5f, 1.9f, 2.1f)]
    public void AudioSource_IsPlaying_EndsAfterLengthOverPitch(float pitch, float stillPlayingAt, float stoppedBy)
    {
        var s = Source(Tone(1f));
        s.pitch = pitch;
        s.Play();

        StepSeconds(stillPlayingAt);
        Assert.True(s.isPlaying);
        // Time is a position in the clip, not time elapsed: at pitch 2, after 0.45 seconds, it
        // reads 0.9. The one second clip then ends at 0.5 seconds, or at 2 seconds for pitch 0.5.
        Assert.Equal(stillPlayingAt * pitch, s.time, 0.02f);

        StepSeconds(stoppedBy - stillPlayingAt);
        Assert.False(s.isPlaying);
        Assert.Empty(Voices());
    }

    [Fact]
    public void AudioSource_Loop_StaysPlayingAndWrapsTime()
    {
        var s = Source(Tone(0.5f));
        s.loop = true;
        s.Play();
        // 2.3 seconds is four passes of 0.5 and 0.3 into the fifth.
        StepSeconds(2.3f);

        Assert.True(s.isPlaying);
        Assert.Equal(0.3f, s.time, 0.02f);
        var v = Assert.Single(Voices());
        Assert.True(v.loop);

        // Turning the loop off lets the current pass finish.
        s.loop = false;
        // 0.2 seconds of the pass remain, so this runs just past its end.
        StepSeconds(0.3f);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void AudioSource_PlayOneShot_OverlapsMainClipAndExpiresOnItsOwn()
    {
        var music = Tone(5f, "music");
        var s = Source(music);
        s.loop = true;
        s.Play();
        // The main clip is expected first in the list, ahead of the one-shots; the order check
        // further down relies on the same rule.
        long mainId = Voices()[0].id;

        s.PlayOneShot(Tone(0.2f, "click"), 0.5f);
        StepSeconds(0.1f);
        // The click runs from 0 to 0.2 seconds and the coin from 0.1 to 0.6. The checks fall at
        // 0.1 with all three sounding, at 0.3 with the click gone, and at 0.8 with only the music
        // left.
        s.PlayOneShot(Tone(0.5f, "coin"));
        var voices = Voices();
        Assert.Equal(3, voices.Length);
        Assert.Equal(3, voices.Select(v => v.id).Distinct().Count());
        Assert.Equal(0.5f, voices.Single(v => v.clip.name == "click").volume, 0.002f);

        StepSeconds(0.2f);
        Assert.Equal(new[] { "music", "coin" }, Voices().Select(v => v.clip.name));
        Assert.Equal(mainId, Voices()[0].id);
        Assert.True(s.isPlaying);

        StepSeconds(0.5f);
        Assert.Equal(0, s.oneShotCount);
        Assert.Equal(mainId, Assert.Single(Voices()).id);
    }

    [Fact]
    public void AudioSource_Play_Again_RestartsAsNewVoice()
    {
        var s = Source(Tone(2f));
        s.Play();
        StepSeconds(0.5f);
        long first = Voices()[0].id;

        // Playing again replaces the voice instead of adding one. The new id is visible at once,
        // with time back at 0 and no step needed.
        s.Play();
        var v = Assert.Single(Voices());
        Assert.NotEqual(first, v.id);
        Assert.Equal(0f, v.time);
    }

    [Fact]
    public void AudioSource_Stop_EndsClipAndOneShots()
    {
        var s = Source(Tone(2f));
        s.Play();
        s.PlayOneShot(Tone(1f, "shot"));
        // Both sounds have well over half a second left here, so only Stop can account for the
        // empty list.
        StepSeconds(0.2f);

        s.Stop();

        Assert.False(s.isPlaying);
        Assert.Equal(0, s.oneShotCount);
        Assert.Equal(0f, s.time);
        Assert.Empty(Voices());
    }

    [Theory]
    [InlineData(false, false, false)] // source paused: frozen
    [InlineData(true, false, false)] // listener paused: frozen
    [InlineData(true, true, true)] // listener paused but the source ignores it: goes on
    public void AudioSource_Pause_HoldsTimeUntilResumed(bool viaListener, bool ignoreListenerPause, bool advances)
    {
        var s = Source(Tone(2f));
        s.ignoreListenerPause = ignoreListenerPause;
        s.Play();
        StepSeconds(0.5f);

        if (viaListener) AudioListener.pause = true;
        else s.Pause();
        StepSeconds(0.5f);

        Assert.Equal(advances ? 1f : 0.5f, s.time, 0.02f);
        // A paused voice stays in the list with its flag set; it is not removed.
        Assert.Equal(!advances, Voices()[0].paused);
        // The two kinds of pause differ here: pausing the source makes isPlaying false, while
        // pausing the listener leaves it true even though time is frozen.
        Assert.Equal(viaListener || advances, s.isPlaying);

        // Undoes both kinds of pause whichever one the row used, then 0.25 seconds more gives 0.75
        // from a frozen source or 1.25 from one that kept going.
        AudioListener.pause = false;
        s.UnPause();
        StepSeconds(0.25f);
        Assert.Equal(advances ? 1.25f : 0.75f, s.time, 0.02f);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void AudioSource_TimeScaleZero_StillRunsOutInRealTime()
    {
        var s = Source(Tone(1f));
        s.Play();
        Time.timeScale = 0f;
        // Sound runs on unscaled time, so the one second clip is over after 1.2 seconds even with
        // game time stopped.
        StepSeconds(1.2f);
        Assert.False(s.isPlaying);
    }

    /// <summary>
    /// Only the source's own group counts: with the same settings, effects give 0.5 × 0.8 × 0.5 =
    /// 0.2 and music gives 0.5 × 0.2 × 0.5 = 0.05. In the last row master clamps to 1 and effects
    /// to 0, so the product is 0 and not -2.
    /// </summary>
    [Theory]
    // group, master, music, effects, listener, source volume, mute, expected
    [InlineData(AudioGroup.Effects, 1f, 1f, 1f, 1f, 1f, false, 1f)]
    [InlineData(AudioGroup.Effects, 0.5f, 0.2f, 0.8f, 1f, 0.5f, false, 0.2f)]
    [InlineData(AudioGroup.Music, 0.5f, 0.2f, 0.8f, 1f, 0.5f, false, 0.05f)]
    [InlineData(AudioGroup.Music, 1f, 1f, 1f, 0.25f, 1f, false, 0.25f)]
    [InlineData(AudioGroup.Effects, 1f, 1f, 1f, 1f, 1f, true, 0f)]
    [InlineData(AudioGroup.Effects, 2f, 1f, -1f, 1f, 1f, false, 0f)] // out-of-range settings clamp
    public void AudioVoice_Volume_MultipliesSourceGroupMasterAndListener(AudioGroup group, float master, float music, float effects, float listener, float volume, bool mute, float expected)
    {
        AudioMixer.masterVolume = master;
        AudioMixer.musicVolume = music;
        AudioMixer.effectsVolume = effects;
        AudioListener.volume = listener;
        var s = Source(Tone(1f));
        s.outputGroup = group;
        s.volume = volume;
        s.mute = mute;
        s.Play();

        Assert.Equal(expected, Voices()[0].volume, 0.002f);
    }

    /// <summary>
    /// The expected gains follow one over distance: 0.1 at 10 units and 0.5 at 2, held at 1 when
    /// close and cut to 0 far out. Blend mixes that with flat sound, so 0.5 at 10 units gives (1 +
    /// 0.1) / 2 = 0.55 and halves the pan.
    /// </summary>
    [Theory]
    // source position, spatial blend, expected gain, expected pan
    [InlineData(10f, 0f, 1f, 0.1f, 1f)]
    [InlineData(-2f, 0f, 1f, 0.5f, -1f)]
    [InlineData(0f, 0.5f, 1f, 1f, 0f)] // within the minimum distance, dead ahead
    [InlineData(10f, 0f, 0f, 1f, 0f)] // flat sound ignores the listener
    [InlineData(10f, 0f, 0.5f, 0.55f, 0.5f)]
    [InlineData(600f, 0f, 1f, 0f, 1f)] // past the maximum distance
    public void AudioSource_Spatial_AttenuatesAndPansFromListener(float x, float z, float blend, float gain, float pan)
    {
        // The listener stays at the origin without rotation, so x alone decides the side and its
        // size the distance.
        new GameObject("camera").AddComponent<AudioListener>();
        var s = Source(Tone(1f));
        s.transform.position = new Vector3(x, 0, z);
        s.spatialBlend = blend;
        s.Play();

        var v = Voices()[0];
        Assert.Equal(gain, v.volume, 0.02f);
        Assert.Equal(pan, v.pan, 0.02f);
    }

    [Fact]
    public void AudioSource_Spatial_FollowsListenerTurning()
    {
        var ears = new GameObject("camera").AddComponent<AudioListener>();
        var s = Source(Tone(1f));
        s.transform.position = new Vector3(0, 0, 5);
        s.spatialBlend = 1f;
        s.Play();
        Assert.Equal(0f, Voices()[0].pan, 0.002f);

        // Turning right (clockwise from above) puts a sound that was ahead on the left.
        ears.transform.rotation = Vectors.Euler(0, 90, 0);
        // Nothing is stepped between the turn and this read, so pan must be worked out from the
        // listener's rotation when voices are collected.
        Assert.Equal(-1f, Voices()[0].pan, 0.002f);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AudioSource_Reenabled_PlaysAgainOnlyWithPlayOnAwake(bool playOnAwake, bool playsAfter)
    {
        var s = Source(Tone(1f));
        s.playOnAwake = playOnAwake;
        // Both rows start from a playing source. Disabling ends the voice either way, so the
        // play-on-awake setting alone decides whether sound returns.
        s.Play();

        s.gameObject.SetActive(false);
        Assert.False(s.isPlaying);
        Assert.Empty(Voices());

        s.gameObject.SetActive(true);
        Assert.Equal(playsAfter, s.isPlaying);
    }

    [Fact]
    public void AudioSource_Disabled_IgnoresPlayWithWarning()
    {
        var s = Source(Tone(1f));
        s.enabled = false;
        s.Play();
        // A null clip on a disabled source must not throw either; two ignored calls leave two
        // warnings.
        s.PlayOneShot(null);

        Assert.False(s.isPlaying);
        Assert.Equal(2, Warnings.Count);
    }

    [Fact]
    public void AudioSource_Copy_GetsItsOwnVoice()
    {
        var template = Source(Tone(1f));
        template.Play();
        StepSeconds(0.5f);

        // The template is half a second in, yet the copy must start at 0 under its own id:
        // settings are copied, the playback position is not.
        var copy = EngineObject.Instantiate(template.gameObject).GetComponent<AudioSource>()!;

        Assert.True(copy.isPlaying);
        Assert.Equal(0f, copy.time);
        var ids = Voices().Select(v => v.id).ToArray();
        Assert.Equal(2, ids.Distinct().Count());
    }

    [Fact]
    public void AudioSource_PlayClipAtPoint_RemovesItsObjectWhenDone()
    {
        var clip = Tone(0.5f);
        var s = AudioSource.PlayClipAtPoint(clip, new Vector3(3, 0, 0));
        Assert.True(s.isPlaying);
        Assert.Equal(1f, s.spatialBlend);

        // Runs past the half second clip; the helper's object has no other owner, so it has to
        // destroy itself.
        StepSeconds(0.7f);
        Assert.True(s.gameObject.IsDestroyed);
    }

    [Fact]
    public void AudioEngine_Mirror_HandsVoicesToBackend()
    {
        var backend = new RecordingBackend();
        AudioEngine.backend = backend;
        try
        {
            var s = Source(Tone(1f));
            s.Play();
            // Mirror is called directly, so each call gives one entry. The second must reach the
            // backend even with no voices, or the backend would not learn that the sound stopped.
            AudioEngine.Mirror();
            s.Stop();
            AudioEngine.Mirror();

            Assert.Equal(new[] { 1, 0 }, backend.counts);
        }
        finally { AudioEngine.backend = null; }
    }

    [Fact]
    public void Runtime_Reset_RestoresMixerAndListener()
    {
        AudioMixer.masterVolume = 0.1f;
        AudioMixer.musicVolume = 0.2f;
        AudioListener.volume = 0.3f;
        AudioListener.pause = true;

        Runtime.Reset();

        // The music gain is master times music, so one value of 1 covers both settings.
        Assert.Equal(1f, AudioMixer.Gain(AudioGroup.Music));
        Assert.Equal(1f, AudioListener.volume);
        Assert.False(AudioListener.pause);
    }

    [Fact]
    public void AudioSource_SteadyFrames_AllocateNothing()
    {
        var ears = new GameObject("camera").AddComponent<AudioListener>();
        var sources = new List<AudioSource>();
        // Made once outside the measured round, because building a tone allocates.
        var blip = Tone(0.1f);
        for (int i = 0; i < 20; i++)
        {
            var s = Source(Tone(0.3f), "s" + i);
            // Even numbers loop and odd ones end, so ten sources keep going while ten are
            // restarted each round.
            s.loop = i % 2 == 0;
            s.spatialBlend = 1f;
            s.Play();
            sources.Add(s);
        }
        Runtime.Step(5);

        // Every round starts the short sounds again, plays them out and keeps the loops going.
        long allocated = SteadyAllocations.OfRound(() =>
        {
            foreach (var s in sources)
            {
                if (!s.loop) s.Play();
                s.PlayOneShot(blip);
            }
            for (int i = 0; i < 60; i++)
            {
                Runtime.Step(1);
                // Calls the engine directly, since the array copy made by the Voices helper would
                // itself count as an allocation.
                _ = AudioEngine.CollectVoices();
            }
        });
        Assert.Equal(0, allocated);
        Assert.NotNull(ears);
    }

    sealed class RecordingBackend : IAudioBackend
    {
        /// <summary>
        /// Keeps one count per call, because a span cannot be stored in a list and the voices are
        /// gone once Sync returns.
        /// </summary>
        public readonly List<int> counts = new();
        public void Sync(ReadOnlySpan<AudioVoice> voices) => counts.Add(voices.Length);
    }
}
