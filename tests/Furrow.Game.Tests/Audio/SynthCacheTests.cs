using Furrow.Game.Audio;
using Furrow.Testing;

namespace Furrow.Game.Tests.Audio;

/// <summary>The state-folder cache of long synthesised sounds: read back when it is this build's, rendered again otherwise.</summary>
public sealed class SynthCacheTests : IDisposable
{
    readonly GameHarness game = new();
    int renders;

    public void Dispose() => game.Dispose();

    float[] Render()
    {
        renders++;
        return new[] { 0.25f, -0.5f, 1f, float.Epsilon };
    }

    [Fact]
    public void SecondLoad_ReadsTheSameSamplesBack_WithoutRendering()
    {
        var first = SynthCache.Wrap("probe", Render)();
        var second = SynthCache.Wrap("probe", Render)();
        Assert.Equal(1, renders);
        Assert.Equal(first, second);
    }

    [Theory]
    [InlineData(0)]     // empty
    [InlineData(10)]    // cut short in the header
    [InlineData(-1)]    // cut short in the samples
    public void DamagedFile_IsRenderedAgain_AndReplaced(int keep)
    {
        SynthCache.Wrap("probe", Render)();
        string path = Path.Combine(SynthCache.Folder, "probe.samples");
        byte[] bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes[..(keep >= 0 ? keep : bytes.Length - 2)]);

        Assert.Equal(Render(), SynthCache.Wrap("probe", Render)());
        Assert.Equal(3, renders);
        Assert.Equal(bytes, File.ReadAllBytes(path));
    }
}
