using Furrow.Game.Settings;

namespace Furrow.Game.Tests.Menus;

/// <summary>How the graphics choices turn into what the renderer draws with, on a GPU and on a CPU rasteriser.</summary>
public sealed class GraphicsOptionsTests
{
    [Theory]
    // quality, anti-aliasing, scale, software driver → msaa, per-vertex lighting and low-detail meshes (both follow the quality), scale
    [InlineData("auto", "auto", "auto", false, true, false, 1f)]
    [InlineData("auto", "auto", "auto", true, false, true, 0.75f)]
    [InlineData("high", "auto", "auto", true, true, false, 1f)]
    [InlineData("low", "auto", "auto", false, false, true, 0.75f)]
    [InlineData("auto", "4x", "auto", true, true, true, 0.75f)]
    [InlineData("high", "off", "0.5", false, false, false, 0.5f)]
    [InlineData("low", "auto", "1", true, false, true, 1f)]
    public void Resolve_AutoFollowsTheQuality_AndAutoQualityFollowsTheDriver(
        string quality, string aa, string scale, bool software, bool msaa, bool perVertex, float renderScale)
    {
        var plan = new GraphicsOptions(quality, aa, scale).Resolve(software);
        Assert.Equal(new GraphicsPlan(msaa, perVertex, renderScale, lowDetail: perVertex), plan);
    }
}
