/*
 * Checks the layer name table, the collisions switched off by layer or by collider pair, and the
 * bounds and triangle checks of colliders. The base class registers the extra layer names and
 * resets the runtime before each test body runs. Names outlive that reset, as one test asserts, so
 * a name added here stays registered for the tests that follow.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.Physics;

public sealed class LayerAndBoundsTests : PhysicsTest
{
    /// <summary>
    /// "Default", "Ignore Raycast" and "UI" resolve without the base class registering them; the
    /// other found names come from its table.
    /// </summary>
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("HitAble", 6)]
    [InlineData("Ground", 8)]
    [InlineData("Vehicle", 9)]
    [InlineData("Trigger", 10)]
    [InlineData("Drone", 12)]
    [InlineData("NoSuchLayer", -1)]
    [InlineData("", -1)]
    public void LayerMask_BuiltInAndRegisteredNames_RoundTrip(string name, int layer)
    {
        Assert.Equal(layer, LayerMask.NameToLayer(name));
        // -1 means not found and is no layer index, so only found names are mapped back.
        if (layer >= 0) Assert.Equal(name, LayerMask.LayerToName(layer));
    }

    [Fact]
    public void LayerMask_GetMask_CombinesKnownNamesAndSkipsUnknown()
    {
        // An unknown name adds no bit: 16 | 64 = 80.
        Assert.Equal((1 << 4) | (1 << 6), LayerMask.GetMask("Water", "HitAble", "Nope"));
        Assert.Equal(0, LayerMask.GetMask());
        Assert.Equal("", LayerMask.LayerToName(40));
        LayerMask.SetLayerName(20, "Silo");
        Assert.Equal(20, LayerMask.NameToLayer("Silo"));
        // The mapping is one to one: layer 5 already belongs to "UI", and "Silo" already sits at
        // 20.
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(5, "Lake"));
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(21, "Silo"));
        Assert.Equal("UI", LayerMask.LayerToName(5));
        Runtime.Reset();
        Assert.Equal(20, LayerMask.NameToLayer("Silo"));
    }

    [Fact]
    public void Physics_IgnoredLayers_PassThroughEachOther()
    {
        Ground().gameObject.layer = LayerMask.NameToLayer("Ground");
        var ghost = Crate(new Vector3(0, 2, 0));
        ghost.gameObject.layer = LayerMask.NameToLayer("Drone");
        Engine.Physics.IgnoreLayerCollision(LayerMask.NameToLayer("Drone"), LayerMask.NameToLayer("Ground"));
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(LayerMask.NameToLayer("Ground"), LayerMask.NameToLayer("Drone")));
        Seconds(1f);
        // The slab spans y = -1 to 0 and would hold the crate at 0.5, so a centre below -1 has
        // passed right through.
        Assert.True(ghost.transform.position.Y < -1f);
    }

    [Fact]
    public void Physics_IgnoreCollision_BetweenTwoColliders()
    {
        var ground = Ground();
        var crate = Crate(new Vector3(0, 2, 0));
        Engine.Physics.IgnoreCollision(ground, crate.GetComponent<BoxCollider>()!);
        Seconds(1f);
        Assert.True(crate.transform.position.Y < -1f);
    }

    [Fact]
    public void Collider_Bounds_FollowTransformRotationAndScale()
    {
        var box = StaticBox(new Vector3(1, 2, 3), new Vector3(2, 1, 1));
        box.transform.rotation = Vectors.Euler(0, 90, 0);
        var b = box.bounds;
        // The quarter turn about Y swaps the X and Z extents, so size (2, 1, 1) becomes (1, 1, 2)
        // in the world.
        Assert.Equal(new Vector3(1, 2, 3), b.center);
        Assert.Equal(1f, b.size.X, 3);
        Assert.Equal(2f, b.size.Z, 3);

        var ball = new GameObject("Ball").AddComponent<SphereCollider>();
        ball.transform.localScale = new Vector3(1, 3, 1);
        ball.radius = 0.5f;
        // A sphere stays round under uneven scale by taking the largest axis: 2 * 0.5 * 3 = 3 on
        // each side.
        Assert.Equal(new Vector3(3), ball.bounds.size);

        var pill = new GameObject("Pill").AddComponent<CapsuleCollider>();
        pill.direction = 2;
        pill.height = 4f;
        pill.radius = 0.5f;
        // Direction 2 lays the pill along Z, and its height includes the round caps, so the length
        // is 4 and not 5.
        Assert.Equal(new Vector3(1, 1, 4), pill.bounds.size);
        Assert.Throws<ArgumentOutOfRangeException>(() => pill.direction = 3);
    }

    [Fact]
    public void MeshCollider_BadTriangles_AreRefusedAndTheOldMeshKept()
    {
        var mesh = new GameObject("Floor").AddComponent<MeshCollider>();
        mesh.SetTriangles(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 4), new Vector3(4, 0, 0) }, new[] { 0, 1, 2 });
        // Indices 1 and 2 point past the single vertex; in the next call two indices make no whole
        // triangle.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { Vector3.Zero }, new[] { 0, 1, 2 }));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { Vector3.Zero, Vector3.One }, new[] { 0, 1 }));
        Assert.Equal(1, mesh.triangleCount);
        // The point (1, 1) is inside the first triangle, whose winding faces up, so a hit shows
        // the old shape is still in use.
        Assert.True(Engine.Physics.Raycast(new Vector3(1, 5, 1), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(mesh, hit.collider);
    }
}
