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
        var standIns = new List<Mesh> { full.lowDetail! };
        float lastDistance = 0f;
        for (var m = full; m.farDetail is { } far; m = far)
        {
            Assert.True(m.farDistance > lastDistance, $"{far.name} starts farther off than the stand-in before it");
            lastDistance = m.farDistance;
            standIns.Add(far);
        }
        Assert.True(standIns.Count >= 2, "the block has a far stand-in");
        var before = full;
        foreach (var standIn in standIns)
        {
            Assert.True(standIn.indexCount < before.indexCount || (standIn == standIns[0] && standIn.indexCount == before.indexCount),
                $"{standIn.name} has {standIn.indexCount / 3} triangles, {before.name} {before.indexCount / 3}");
            Assert.True(standIn.vertexCount <= before.vertexCount, $"{standIn.name} has {standIn.vertexCount} corners, {before.name} {before.vertexCount}");
            Bounds a = full.bounds, b = standIn.bounds;
            // The same square of soil, and the crop standing as tall give or take a tenth (a gap or a spike would show in the field).
            Assert.InRange(b.size.X, a.size.X * 0.9f, a.size.X * 1.05f);
            Assert.InRange(b.size.Z, a.size.Z * 0.9f, a.size.Z * 1.05f);
            Assert.InRange(b.max.Y, a.max.Y * 0.9f, a.max.Y * 1.1f);
            before = standIn;
        }
    }
}
