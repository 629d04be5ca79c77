/*
 * Checks what rays, sphere casts and overlap tests report for colliders placed at known distances,
 * so each expected number follows from a box face or edge. Most queries run straight after the
 * objects are built, with no simulation step, and so also require the query side to pick up
 * pending changes by itself. The later tests move, resize or switch static colliders between steps
 * and probe both the old and the new place. Layer names come from the table the base class
 * registers.
 */
using System.Numerics;
using P = Furrow.Engine.Physics;

namespace Furrow.Engine.Tests.Physics;

public sealed class QueryTests : PhysicsTest
{
    [Fact]
    public void Raycast_HitsNearest_WithPointNormalAndBody()
    {
        // The farther box is made first, so creation order cannot pass for nearness.
        StaticBox(new Vector3(0, 1, 10), new Vector3(2, 2, 2), name: "Far");
        var near = Crate(new Vector3(0, 1, 5), 1f, name: "Near");
        near.useGravity = false;

        Assert.True(P.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit));
        Assert.Equal("Near", hit.collider.name);
        // The crate's near face is at 5 - 0.5 = 4.5, which is also why the ray of length 4 at the
        // end falls short.
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(new Vector3(0, 1, 4.5f), hit.point);
        Assert.True(Vector3.Dot(hit.normal, -Vector3.UnitZ) > 0.999f);
        Assert.Same(near, hit.rigidbody);
        Assert.Same(near.transform, hit.transform);
        Assert.False(P.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 4f));
    }

    /// <summary>
    /// UseGlobal follows the global flag, while Ignore and Collide override it. The trigger zone
    /// stands in front of the wall, so it is hit whenever triggers count.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "Zone")]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "Wall")]
    [InlineData(QueryTriggerInteraction.Ignore, true, "Wall")]
    [InlineData(QueryTriggerInteraction.Collide, false, "Zone")]
    public void Raycast_TriggerInteraction_ChoosesWhatIsHit(QueryTriggerInteraction mode, bool global, string expected)
    {
        P.queriesHitTriggers = global;
        StaticBox(new Vector3(0, 0, 3), new Vector3(2, 2, 1), trigger: true, name: "Zone");
        StaticBox(new Vector3(0, 0, 6), new Vector3(2, 2, 1), name: "Wall");
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, P.DefaultRaycastLayers, mode));
        Assert.Equal(expected, hit.collider.name);
    }

    [Fact]
    public void Raycast_LayerMask_SkipsOtherLayersAndIgnoreRaycast()
    {
        var water = StaticBox(new Vector3(0, 0, 3), Vector3.One, name: "Water");
        water.gameObject.layer = LayerMask.NameToLayer("Water");
        var hidden = StaticBox(new Vector3(0, 0, 5), Vector3.One, name: "Hidden");
        hidden.gameObject.layer = LayerMask.NameToLayer("Ignore Raycast");
        StaticBox(new Vector3(0, 0, 7), Vector3.One, name: "HitAble").gameObject.layer = LayerMask.NameToLayer("HitAble");

        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, LayerMask.GetMask("HitAble")));
        Assert.Equal("HitAble", hit.collider.name);
        // With Water masked out the ray also passes the hidden box at z = 5, because the default
        // mask leaves out "Ignore Raycast".
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, P.DefaultRaycastLayers & ~LayerMask.GetMask("Water")));
        Assert.Equal("HitAble", hit.collider.name);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("Water", hit.collider.name);
    }

    [Fact]
    public void Raycast_ChangesWithoutStep_AreSeen()
    {
        var box = StaticBox(new Vector3(0, 0, 3), Vector3.One, name: "Fresh");
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        box.enabled = false;
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        box.enabled = true;
        box.size = new Vector3(1, 1, 3);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10f));
        // The new depth of 3 puts the near face at 3 - 1.5 = 1.5; the old depth would give 2.5.
        Assert.Equal(1.5f, hit.distance, 3);
    }

    [Fact]
    public void Physics_StaticMovedAfterALongRest_IsFollowed()
    {
        var post = StaticBox(new Vector3(0, 0, 3), Vector3.One, name: "Post");
        var other = StaticBox(new Vector3(0, 0, -30), Vector3.One, name: "Other");
        // 150 steps at rest, long enough for the simulation to treat both boxes as still.
        Seconds(3f);
        post.transform.position = new Vector3(5, 0, 3);
        other.transform.position = new Vector3(-5, 0, 3);
        // The sync makes both moves visible to queries at once, without a step.
        P.SyncTransforms();
        Assert.True(P.Raycast(new Vector3(5, 0, 0), Vector3.UnitZ, 10f));
        Assert.True(P.Raycast(new Vector3(-5, 0, 0), Vector3.UnitZ, 10f));
        // The old place of the post must be empty too, or a stale copy of it would still be hit.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));

        Seconds(3f);
        post.transform.position = new Vector3(0, 0, 3);
        Steps(10);   // without a sync, a still collider is looked at again within a few steps
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
    }

    [Fact]
    public void Raycast_FromInsideOrWithBadInput_HitsNothingAndDoesNotThrow()
    {
        StaticBox(Vector3.Zero, new Vector3(4, 4, 4), name: "Room");
        // The ray ends at z = 1.5, short of the wall at z = 2, so it lies wholly inside the box.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, 1.5f));
        // From z = -5 a proper ray would meet the box after 3 m, so these misses come from the
        // zero direction, the NaN origin and the negative length.
        Assert.False(P.Raycast(new Vector3(0, 0, -5), Vector3.Zero, 10f));
        Assert.False(P.Raycast(new Vector3(float.NaN, 0, -5), Vector3.UnitZ, 10f));
        Assert.False(P.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, -1f));
    }

    [Theory]
    [InlineData(2f, 3f)]      // through a shared grid vertex
    [InlineData(2.5f, 2.5f)]  // along the diagonal edge of a cell
    [InlineData(2.3f, 3.7f)]  // inside a triangle
    public void Raycast_OnTerrainGridLines_StillHitsFromAbove(float x, float z)
    {
        var go = new GameObject("Terrain");
        // Nine samples a side make eight cells, and new arrays hold zeros, so the ground is flat
        // at y = 0 and the ray from y = 10 travels 10.
        var heights = new float[9, 9];
        go.AddComponent<TerrainCollider>().SetHeights(heights, new Vector2(8, 8));
        Assert.True(P.Raycast(new Vector3(x, 10, z), -Vector3.UnitY, out var hit, 50f));
        Assert.Equal(10f, hit.distance, 2);
        Assert.True(hit.normal.Y > 0.99f);
        // Faces are one-sided: from below the ground there is nothing to hit.
        Assert.False(P.Raycast(new Vector3(x, -10, z), Vector3.UnitY, 50f));
    }

    [Fact]
    public void SphereCast_HitsWhatARayMisses_AndFacesTheCaster()
    {
        StaticBox(new Vector3(0.8f, 0, 5), new Vector3(1, 1, 1), name: "Post");
        // The post's near side is at x = 0.8 - 0.5 = 0.3, so a ray along x = 0 passes it, while a
        // sphere of radius 0.5 does not.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        Assert.True(P.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 20f));
        // The distance is how far the centre travels. At contact the centre is 0.3 from the edge
        // sideways, so it is sqrt(0.25 - 0.09) = 0.4 short of it in z.
        Assert.Equal("Post", hit.collider.name);
        // The sphere meets the post's near edge 0.3 m off its path: centre at z = 4.5 - 0.4.
        Assert.Equal(4.1f, hit.distance, 2);
        Assert.Equal(0.3f, hit.point.X, 2);
        Assert.Equal(4.5f, hit.point.Z, 2);
        // The centre stands at (0, 0, 4.1) and the contact at (0.3, 0, 4.5), so the normal should
        // be close to (-0.6, 0, -0.8).
        var towardsCentre = Vector3.Normalize(new Vector3(0, 0, hit.distance) - hit.point);
        Assert.True(Vector3.Dot(hit.normal, towardsCentre) > 0.99f, $"normal {hit.normal}");
        Assert.False(P.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 20f, LayerMask.GetMask("Water")));
    }

    [Fact]
    public void RaycastAll_GivesEachColliderOnce_NearestFirst()
    {
        // Built out of order, so the sorted result cannot come from creation order.
        StaticBox(new Vector3(0, 0, 8), Vector3.One, name: "C");
        StaticBox(new Vector3(0, 0, 2), Vector3.One, name: "A");
        StaticBox(new Vector3(0, 0, 5), Vector3.One, name: "B");
        var hits = P.RaycastAll(new Vector3(0, 0, -1), Vector3.UnitZ, 100f);
        Assert.Equal(new[] { "A", "B", "C" }, hits.Select(h => h.collider.name).ToArray());
        var buffer = new RaycastHit[2];
        // Three boxes are in line but the buffer holds two: the count stops at its length and the
        // two nearest are kept, in order.
        Assert.Equal(2, P.RaycastNonAlloc(new Vector3(0, 0, -1), Vector3.UnitZ, buffer, 100f));
        Assert.Equal("B", buffer[1].collider.name);
    }

    [Fact]
    public void OverlapSphere_FindsTouchingColliders_ByMask()
    {
        // This box starts at x = 0.7, inside the radius of 1; the next one starts at 2.5, outside
        // it.
        StaticBox(new Vector3(1.2f, 0, 0), Vector3.One, name: "Touching");
        StaticBox(new Vector3(3f, 0, 0), Vector3.One, name: "Away");
        var water = StaticBox(new Vector3(-1.2f, 0, 0), Vector3.One, trigger: true, name: "Pond");
        water.gameObject.layer = LayerMask.NameToLayer("Water");
        // Sorting by name keeps the test free of any order among the results. The trigger is found
        // as well, since triggers count here by default.
        var all = P.OverlapSphere(Vector3.Zero, 1f).Select(c => c.name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "Pond", "Touching" }, all);
        Assert.Equal(new[] { "Pond" }, P.OverlapSphere(Vector3.Zero, 1f, LayerMask.GetMask("Water")).Select(c => c.name).ToArray());
        // The small sphere lies entirely within the box, so overlap means shared volume and not
        // only crossing a face.
        Assert.True(P.CheckSphere(new Vector3(3, 0, 0), 0.2f));
        Assert.False(P.CheckSphere(new Vector3(0, 5, 0), 0.2f));
    }

    [Fact]
    public void Static_ReshapedWhileSwitchedOff_TakesItsNewPlaceAndSizeWhenSwitchedOn()
    {
        // A harvested block shrinks away with its collider off; one that came back on would have to be caught up.
        var block = StaticBox(new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: false, name: "Block");
        // The block takes part in a step first, so there is an earlier place and size that could
        // go stale.
        Steps(1);
        block.enabled = false;
        Steps(1);
        block.transform.position = new Vector3(10, 1, 0);
        block.transform.localScale = new Vector3(3, 1, 1);
        Steps(3);
        Assert.False(P.Raycast(new Vector3(12.5f, 5, 0), -Vector3.UnitY, out _, 10f));

        block.enabled = true;
        Steps(1);
        // Scaled by 3 the block is 6 wide and spans x = 7 to 13. At its old width it would end at
        // 11, so a hit at 12.5 needs both the new place and the new size.
        Assert.True(P.Raycast(new Vector3(12.5f, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(block, hit.collider);
        Assert.False(P.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f));
    }

    [Theory]
    [InlineData(0f)]
    // An off-centre box: its place within the object scales with it.
    [InlineData(1f)]
    public void Static_SquashedWhileLive_TakesItsNewSizeWithoutMakingShapes(float centreY)
    {
        // A sand heap is squashed a little on every touch of the blade while its collider stays on.
        var heap = StaticBox(new Vector3(0, 1 - centreY, 0), new Vector3(2, 2, 2), name: "Heap");
        // Either way the heap first spans y = 0 to 2: the object is lowered by as much as its box
        // is raised.
        heap.center = new Vector3(0, centreY, 0);
        Steps(1);
        float height = 1f;
        // The step before this puts the heap into the simulation, so only the resizing is
        // measured. Each call takes a tenth off the captured height, and the last check reads that
        // variable, so it holds for any number of calls.
        long allocated = Furrow.TestSupport.SteadyAllocations.OfRound(() =>
        {
            height *= 0.9f;
            heap.transform.localScale = new Vector3(1, height, 1);
            Steps(1);
        });
        Assert.Equal(0, allocated);
        Assert.True(P.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(heap, hit.collider);
        // The top is the object's y plus the scaled offset and half height. At height 0.9 that is
        // 1.9 for a centred box and 1.8 for centreY = 1; leaving the offset unscaled would give
        // 1.9 there.
        Assert.Equal(1f - centreY + (centreY + 1f) * height, hit.point.Y, 3);
    }
}
