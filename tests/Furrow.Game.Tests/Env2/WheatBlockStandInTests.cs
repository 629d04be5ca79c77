using Furrow.Game.Prefabs.Env2;

namespace Furrow.Game.Tests.Env2;

/// <summary>A wheat chunk's far stand-in: lighter than its light one, drawn farther off, over the same patch and nearly as tall.</summary>
public sealed class WheatBlockStandInTests
{
    [Theory]
    [InlineData(4.8f, 3.5f)]
    [InlineData(2.4f, 6f)]
    [InlineData(1f, 1f)]
    public void FarStandIn_IsLighter_AndKeepsTheChunksOutline(float width, float depth)
    {
        var full = Env2FieldModels.WheatBlock(width, depth);
        var light = full.lowDetail!;
        var far = full.farDetail!;
        Assert.True(full.farDistance > 0f, "the far stand-in starts some way off");
        Assert.True(far.indexCount < light.indexCount, $"far {far.indexCount / 3} triangles, light {light.indexCount / 3}");
        Assert.True(far.vertexCount < light.vertexCount, $"far {far.vertexCount} corners, light {light.vertexCount}");
        var a = full.bounds;
        var b = far.bounds;
        // A gap between chunks or a spike above them would show across the field.
        Assert.InRange(b.size.X, a.size.X * 0.85f, a.size.X * 1.05f);
        Assert.InRange(b.size.Z, a.size.Z * 0.85f, a.size.Z * 1.05f);
        Assert.InRange(b.max.Y, a.max.Y * 0.85f, a.max.Y * 1.05f);
        Assert.InRange(b.min.Y, a.min.Y - 0.01f, a.min.Y + 0.05f);
    }
}
