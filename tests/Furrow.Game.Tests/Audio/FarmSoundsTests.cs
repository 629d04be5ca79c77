/*
 * Runs checks over the sounds SoundBank holds once the game has booted: level and length,
 * repeatable rendering, and a smooth join for the loops. The theory data takes its names from the
 * bank itself, which is why GameSounds boots the game before it reads them.
 */
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Tests.Audio;

public sealed class FarmSoundsTests
{
    static IEnumerable<string> GameSounds()
    {
        GameBoot.Boot();
        return SoundBank.Names;
    }

    public static TheoryData<string> AllNames() => new(GameSounds());

    public static TheoryData<string> LoopNames() => new(GameSounds().Where(SoundBank.IsLoop));

    [Theory]
    [MemberData(nameof(AllNames))]
    public void FarmSounds_EverySound_IsAudibleAndWithinRange(string name)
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
    public void FarmSounds_Render_GivesTheSameSamplesEveryTime(string name)
    {
        // The inline names do not come through GameSounds, so this test boots the game itself.
        GameBoot.Boot();
        Assert.Equal(SoundBank.Render(name), SoundBank.Render(name));
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void FarmSounds_Loop_JoinsItsEndToItsStartWithoutAJump(string name)
    {
        var clip = SoundBank.Get(name)!;
        var data = clip.pcm.ToArray();
        int ch = clip.channels;
        for (int c = 0; c < ch; c++)
        {
            // The step across the seam must look like any other step between neighbouring samples.
            var steps = new List<float>();
            // Samples of the channels are interleaved, so the neighbour of i in the same channel
            // is i + ch.
            for (int i = c; i + ch < data.Length; i += ch) steps.Add(MathF.Abs(data[i + ch] - data[i]));
            steps.Sort();
            // The 99th percentile ignores rare clicks, and the floor of 0.001 keeps a nearly
            // silent channel from demanding an exact match.
            float typical = MathF.Max(steps[(int)(steps.Count * 0.99)], 1e-3f);
            float seam = MathF.Abs(data[c] - data[data.Length - ch + c]);
            Assert.True(seam <= typical, $"{name} channel {c}: seam step {seam} against typical {typical}");
        }
    }
}
