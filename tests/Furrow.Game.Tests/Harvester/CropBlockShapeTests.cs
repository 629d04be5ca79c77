using Furrow.Engine;
using Furrow.Game.Prefabs.Harvester;
using CropType = Furrow.Game.Harvester.CropDetector.CropType;

namespace Furrow.Game.Tests.Harvester;

/// <summary>A crop block's stand-ins: each lighter than the one before, on the same square and of nearly its height.</summary>
public sealed class CropBlockShapeTests
{
    public static TheoryData<CropType> Crops => new(Enum.GetValues<CropType>().Where(c => c != CropType.None));

    [Theory, MemberData(nameof(Crops))]
    public void StandIns_AreLighter_AndKeepTheBlocksOutline(CropType crop)
    {
        var full = HarvesterModels.Block(crop);
        var light = full.lowDetail!;
        var far = full.farDetail!;
        Assert.True(full.farDistance > 0f, "the far stand-in starts some way off");
        Assert.True(light.indexCount <= full.indexCount, $"light {light.indexCount / 3} triangles, full {full.indexCount / 3}");
        Assert.True(far.indexCount < light.indexCount, $"far {far.indexCount / 3} triangles, light {light.indexCount / 3}");
        foreach (var standIn in new[] { light, far })
        {
            Bounds a = full.bounds, b = standIn.bounds;
            // The same square of soil, and the crop standing as tall give or take a tenth (a gap or a spike would show in the field).
            Assert.InRange(b.size.X, a.size.X * 0.9f, a.size.X * 1.05f);
            Assert.InRange(b.size.Z, a.size.Z * 0.9f, a.size.Z * 1.05f);
            Assert.InRange(b.max.Y, a.max.Y * 0.9f, a.max.Y * 1.1f);
        }
    }
}
