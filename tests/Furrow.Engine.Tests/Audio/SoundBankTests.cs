using Furrow.Engine.Tests.Core;

namespace Furrow.Engine.Tests.Audio;

public sealed class SoundBankTests : EngineTest
{
    public static TheoryData<string> AllNames() => new(SoundBank.Names);

    public static TheoryData<string> LoopNames() => new(SoundBank.Names.Where(SoundBank.IsLoop));

    [Theory]
    [MemberData(nameof(AllNames))]
    public void SoundBank_EverySound_IsAudibleAndWithinRange(string name)
    {
        var clip = SoundBank.Get(name)!;
        var data = clip.pcm;

        Assert.Equal(name, clip.name);
        Assert.InRange(clip.length, 0.02f, 20f);
        float peak = 0;
        foreach (float s in data)
        {
            Assert.False(float.IsNaN(s));
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        Assert.InRange(peak, 0.2f, 0.95f);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("engine")]
    [InlineData("spray")]
    [InlineData("crash")]
    [InlineData("music_menu")]
    public void SoundBank_Render_GivesTheSameSamplesEveryTime(string name)
    {
        Assert.Equal(SoundBank.Render(name), SoundBank.Render(name));
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void SoundBank_Loop_JoinsItsEndToItsStartWithoutAJump(string name)
    {
        var clip = SoundBank.Get(name)!;
        var data = clip.pcm.ToArray();
        int ch = clip.channels;
        for (int c = 0; c < ch; c++)
        {
            // The step across the seam must look like any other step between neighbouring samples.
            var steps = new List<float>();
            for (int i = c; i + ch < data.Length; i += ch) steps.Add(MathF.Abs(data[i + ch] - data[i]));
            steps.Sort();
            float typical = MathF.Max(steps[(int)(steps.Count * 0.99)], 1e-3f);
            float seam = MathF.Abs(data[c] - data[data.Length - ch + c]);
            Assert.True(seam <= typical, $"{name} channel {c}: seam step {seam} against typical {typical}");
        }
    }

    [Fact]
    public void SoundBank_Get_CachesByNameAndWarnsOnUnknown()
    {
        Assert.Same(SoundBank.Get("coin"), SoundBank.Get("coin"));
        Assert.Null(SoundBank.Get("trumpet"));
        Assert.Contains(Warnings, w => w.Contains("trumpet"));
    }

    [Fact]
    public void SoundBank_Resources_ServeSoundsByPath()
    {
        SoundBank.RegisterResources();
        try
        {
            Assert.Same(SoundBank.Get("moo"), Resources.Load<AudioClip>("Sounds/moo"));
        }
        finally { Resources.Reset(); }
    }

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
        Assert.Equal(2f / 8000f, clip.length, 6);
    }
}
