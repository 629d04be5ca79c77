/*
 * Checks that named sound recipes become clips on request and that clip creation refuses or
 * repairs bad sample data. Recipes are registered by name, then fetched directly or through a
 * resource path.
 */
using Furrow.Engine.Tests.Core;

namespace Furrow.Engine.Tests.Audio;

public sealed class SoundBankTests : EngineTest
{
    // Registrations last for the process; these recipes are the test's own.
    static float[] Beep() => new[] { 0f, 0.5f, -0.5f, 0.25f };
    static float[] Silence() => Array.Empty<float>();

    [Fact]
    public void SoundBank_Get_MakesARegisteredSoundOnceAndWarnsOnUnknown()
    {
        SoundBank.Register("test_beep", Beep, loop: true, channels: 2, sampleRate: 8000);

        // Four values over two channels make two samples per channel, and the second Get must
        // return the same clip, not a new one.
        var clip = SoundBank.Get("test_beep")!;
        Assert.Same(clip, SoundBank.Get("test_beep"));
        Assert.Equal((2, 8000, 2), (clip.channels, clip.frequency, clip.samples));
        Assert.True(SoundBank.IsLoop("test_beep"));
        Assert.Contains("test_beep", SoundBank.Names);
        Assert.Null(SoundBank.Get("trumpet"));
        Assert.Contains(Warnings, w => w.Contains("trumpet"));
    }

    [Fact]
    public void SoundBank_RecipeWithoutSamples_GivesAnErrorAndNoClip()
    {
        SoundBank.Register("test_silence", Silence);
        Assert.Null(SoundBank.Get("test_silence"));
        Assert.Contains(Errors, e => e.Contains("test_silence"));
    }

    [Fact]
    public void SoundBank_Resources_ServeSoundsByPath()
    {
        // Another test registers the same name, so repeating it must work in either order.
        SoundBank.Register("test_beep", Beep, loop: true, channels: 2, sampleRate: 8000);
        SoundBank.RegisterResources();
        Assert.Same(SoundBank.Get("test_beep"), Resources.Load<AudioClip>("Sounds/test_beep"));
    }

    /// <summary>
    /// The rows cover three channels, a zero rate, five values that cannot split into two channels,
    /// and no values.
    /// </summary>
    [Theory]
    [InlineData(3, 8000, 6)]
    [InlineData(1, 0, 6)]
    [InlineData(2, 8000, 5)]
    [InlineData(1, 8000, 0)]
    public void AudioClip_Create_RejectsUnusableShapes(int channels, int rate, int samples)
    {
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("bad", new float[samples], channels, rate));
    }

    [Fact]
    public void AudioClip_Create_SilencesNaNAndClampsPeaks()
    {
        var clip = AudioClip.Create("wild", new[] { float.NaN, 3f, -7f, 0.25f }, 2, 8000);
        Assert.Equal(new[] { 0f, 1f, -1f, 0.25f }, clip.pcm.ToArray());
        Assert.Equal(2, clip.samples);
        // Length counts samples per channel: 4 values / 2 channels / 8000.
        Assert.Equal(2f / 8000f, clip.length, 6);
    }
}
