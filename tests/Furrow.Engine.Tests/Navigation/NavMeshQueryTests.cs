/*
 * Checks how navigation queries answer on small baked yards: nearest-point sampling, straight-line
 * raycasts, area masks, builder input checks and area settings. The query tests bake a flat 40 by
 * 40 ground through the NavWorld helpers, which reset the runtime, bake with a 0.5 m agent radius
 * and register the mesh, and then ask the static NavMesh. Mesh, area names and costs are shared
 * static state, so a test that relies on them starts from a reset. Expected coordinates include
 * the 0.5 m that baking takes off outer edges and adds around blocks.
 */
using System.Numerics;
using Furrow.Engine;
using static Furrow.Engine.Tests.Navigation.NavWorld;

namespace Furrow.Engine.Tests.Navigation;

public class NavMeshQueryTests
{
    // Ground 0..40 (edge kept at 0.5..39.5) with a block at x, z 27..33 (edge kept at 26.5..33.5).
    static void Yard() => Load(new Vector2(40, 40), b => b.Wall(27, 27, 33, 33));

    /// <summary>
    /// From (31, 30) the nearest edge of the grown block is x = 33.5, 2.5 m away, so a reach of 3
    /// finds it and a reach of 2 does not. Height counts towards the distance too: the point 1.5 m
    /// up needs the reach of 2. The zeros in the rows that expect no hit are not compared.
    /// </summary>
    [Theory]
    [InlineData("on the mesh", 10, 0, 10, 1, true, 10, 0, 10)]
    [InlineData("above the mesh", 10, 1.5f, 10, 2, true, 10, 0, 10)]
    [InlineData("inside the block, near its edge", 31, 0, 30, 3, true, 33.5f, 0, 30)]
    [InlineData("inside the block, out of reach", 31, 0, 30, 2, false, 0, 0, 0)]
    [InlineData("outside the ground", 41, 0, 20, 2, true, 39.5f, 0, 20)]
    [InlineData("far away", 100, 0, 100, 5, false, 0, 0, 0)]
    public void SamplePosition_FindsTheNearestPointWithinDistance(string scenario, float x, float y, float z, float maxDistance,
        bool expected, float ex, float ey, float ez)
    {
        Yard();
        var source = new Vector3(x, y, z);
        bool found = NavMesh.SamplePosition(source, out var hit, maxDistance, NavMesh.AllAreas);

        Assert.True(expected == found, scenario);
        Assert.Equal(expected, hit.hit);
        if (expected)
        {
            Near(new Vector3(ex, ey, ez), hit.position);
            Assert.Equal(Vector3.Distance(source, hit.position), hit.distance, 3);
            // Plain ground is area 0, and the mask carries the area as a bit: 1 << 0 = 1.
            Assert.Equal(1, hit.mask);
        }
        else
        {
            // A miss still fills the out value, with an infinite position and an empty mask, so it
            // can't be mistaken for a hit at the origin.
            Assert.True(float.IsPositiveInfinity(hit.position.X) && float.IsPositiveInfinity(hit.position.Y) && float.IsPositiveInfinity(hit.position.Z));
            Assert.Equal(0, hit.mask);
        }
    }

    [Fact]
    public void SamplePosition_AreaMask_SkipsExcludedAreasAndReportsTheArea()
    {
        // The strip x 10..14 replaces the ground it overlaps with area 3, which is why its middle
        // reports 1 << 3 = 8.
        Load(new Vector2(40, 40), b => b.AddWalkableRect(new Vector2(10, 0), new Vector2(14, 40), 0f, 3));

        Assert.True(NavMesh.SamplePosition(P(12, 20), out var road, 1, NavMesh.AllAreas));
        Assert.Equal(1 << 3, road.mask);

        // Ground only (the mask animals sample with): the road's middle is 2 m from the nearest ground.
        Assert.False(NavMesh.SamplePosition(P(12, 20), out _, 1.5f, 1));
        // Ground resumes at x = 10 and x = 14, exactly 2 m from x = 12: a border between two
        // walkable areas is not pulled back by the agent radius, unlike an edge against a hole.
        Assert.True(NavMesh.SamplePosition(P(12, 20), out var ground, 3, 1));
        Assert.Equal(1, ground.mask);
        Assert.Equal(2, ground.distance, 3);
    }

    /// <summary>
    /// The 15..25 hole grows by the radius to 14.5..25.5, so its centre is 5.5 m from the nearest
    /// mesh: out of reach at 4, found at 6.
    /// </summary>
    [Fact]
    public void NotWalkableArea_CutsAnErodedHole()
    {
        Load(new Vector2(40, 40), b => b.AddWalkableRect(new Vector2(15, 15), new Vector2(25, 25), 0f, NavMesh.NotWalkableArea));

        Assert.False(NavMesh.SamplePosition(P(20, 20), out _, 4, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(P(20, 20), out var hit, 6, NavMesh.AllAreas));
        Assert.Equal(5.5f, hit.distance, 3);
    }

    /// <summary>
    /// Raycast returns true when something stops the line. The hit is then the point on the trimmed
    /// edge (27 - 0.5 = 26.5 for the block) and the normal faces back towards the start. On a clear
    /// line the hit position is the target itself, and the normal is not compared.
    /// </summary>
    [Theory]
    [InlineData("clear line", 5, 5, 20, 10, false, 20, 10, 0, 1)]
    [InlineData("into the block", 5, 30, 35, 30, true, 26.5f, 30, -1, 0)]
    [InlineData("off the ground", 20, 5, 20, -5, true, 20, 0.5f, 0, 1)]
    public void Raycast_StopsWhereTheLineLeavesTheMesh(string scenario, float sx, float sz, float tx, float tz,
        bool blocked, float hx, float hz, float nx, float nz)
    {
        Yard();
        bool result = NavMesh.Raycast(P(sx, sz), P(tx, tz), out var hit, NavMesh.AllAreas);

        Assert.True(blocked == result, scenario);
        Near(P(hx, hz), hit.position);
        if (blocked) Near(new Vector3(nx, 0, nz), hit.normal);
    }

    [Fact]
    public void Raycast_AreaMask_TreatsExcludedAreaAsEdge()
    {
        Load(new Vector2(40, 40), b => b.AddWalkableRect(new Vector2(10, 0), new Vector2(14, 40), 0f, 3));

        Assert.False(NavMesh.Raycast(P(5, 20), P(20, 20), out _, NavMesh.AllAreas));
        // The mask allows all areas but 3, so the line ends where the strip begins, at x = 10 with
        // no radius offset.
        Assert.True(NavMesh.Raycast(P(5, 20), P(20, 20), out var hit, ~(1 << 3)));
        Near(P(10, 20), hit.position);
    }

    /// <summary>
    /// One refused call per row, each made on a builder that already holds valid ground. The flat
    /// polygon has three points on one line and so encloses nothing; area 32 is the first index
    /// past the 32 bits of an area mask.
    /// </summary>
    public static TheoryData<string, Action<NavMeshBuilder>> BadInput => new()
    {
        { "polygon with two points", b => b.AddWalkablePolygon(new[] { Vector2.Zero, Vector2.One }) },
        { "polygon with a NaN point", b => b.AddObstaclePolygon(new[] { Vector2.Zero, new Vector2(float.NaN, 1), Vector2.One }) },
        { "flat polygon", b => b.AddWalkablePolygon(new[] { Vector2.Zero, Vector2.One, new Vector2(2, 2) }) },
        { "empty rectangle", b => b.AddWalkableRect(Vector2.One, Vector2.One) },
        { "area index 32", b => b.AddWalkableRect(Vector2.Zero, Vector2.One, 0, 32) },
        { "infinite height", b => b.AddWalkableRect(Vector2.Zero, Vector2.One, float.PositiveInfinity) },
        { "box of zero width", b => b.AddObstacleBox(Vector3.Zero, new Vector3(0, 1, 1)) },
        { "circle of negative radius", b => b.AddObstacleCircle(Vector3.Zero, -1) },
        { "zero cell size", b => b.cellSize = 0 },
        { "NaN agent radius", b => b.agentRadius = float.NaN },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Builder_BadInput_ThrowsAndKeepsWhatWasAdded(string scenario, Action<NavMeshBuilder> bad)
    {
        // A mesh left over from another test could answer the final sample, hence the reset.
        Runtime.Reset();
        var b = new NavMeshBuilder().AddWalkableRect(Vector2.Zero, new Vector2(10, 10));

        // The bad call or setter itself must throw, before any Build; ThrowsAny also accepts types
        // derived from ArgumentException.
        var e = Assert.ThrowsAny<ArgumentException>(() => bad(b));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), scenario);

        // The same builder must still bake its 10 by 10 ground, so a refused value, such as a cell
        // size of 0, must not have been stored.
        NavMesh.AddNavMeshData(b.Build());
        Assert.True(NavMesh.SamplePosition(P(5, 5), out _, 0.1f, NavMesh.AllAreas));
    }

    [Fact]
    public void Builder_HugeExtent_FailsWithAClearMessage()
    {
        // Adding the huge rectangle is legal; only Build turns it down, and as an invalid
        // operation, not a bad argument.
        var b = new NavMeshBuilder().AddWalkableRect(Vector2.Zero, new Vector2(100_000, 100_000));

        var e = Assert.Throws<InvalidOperationException>(() => b.Build());
        Assert.Contains("cells", e.Message);
    }

    [Fact]
    public void AreaNamesAndCosts_ResetWithTheRuntime()
    {
        Runtime.Reset();
        NavMesh.SetAreaName(3, "Road");
        NavMesh.SetAreaCost(3, 5);
        Assert.Equal(3, NavMesh.GetAreaFromName("Road"));
        Assert.Throws<ArgumentOutOfRangeException>(() => NavMesh.SetAreaCost(3, 0));

        // Reset must drop the custom name, so the lookup gives -1, and put the cost back to 1,
        // while the built-in "Walkable" stays at index 0.
        Runtime.Reset();

        Assert.Equal(-1, NavMesh.GetAreaFromName("Road"));
        Assert.Equal(0, NavMesh.GetAreaFromName("Walkable"));
        Assert.Equal(1f, NavMesh.GetAreaCost(3));
    }
}
