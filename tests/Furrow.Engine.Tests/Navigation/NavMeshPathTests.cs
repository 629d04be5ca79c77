/*
 * Checks the paths NavMesh computes: their status, corners, length, area choice, heights and
 * memory use, along with when the mesh is discarded. Each test loads or builds a mesh, asks for a
 * path and compares it with corners worked out by hand or, for random clutter, with a separate
 * distance calculation. Obstacles and outer edges are kept 0.5 m away, which explains the
 * half-metre offsets in the expected points. Mesh, area names and area costs are static state, so
 * a mesh is loaded before they are set or queried.
 */
using System.Numerics;
using Furrow.Engine;
using static Furrow.Engine.Tests.Navigation.NavWorld;

namespace Furrow.Engine.Tests.Navigation;

public class NavMeshPathTests
{
    [Fact]
    public void CalculatePath_OpenGround_IsOneStraightSegment()
    {
        Load(new Vector2(40, 40));
        var path = Path(P(5, 5), P(35, 30));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // Two corners are just the start and the end, so the path is not split where it crosses
        // mesh polygons.
        Assert.Equal(2, path.cornerCount);
        Near(P(5, 5), path.corners[0]);
        Near(P(35, 30), path.corners[1]);
    }

    [Fact]
    public void CalculatePath_AroundWall_BendsAtTheWallsErodedCorners()
    {
        // Wall x 19.5..20.5, z 10..30; kept 0.5 away, so the mesh edge runs at x 19 and 21 and z 30.5.
        Load(new Vector2(40, 40), b => b.Wall(19.5f, 10, 20.5f, 30));
        // The upper end is the shorter way: about 28.2 m, against 31.2 m round the lower end.
        var path = Path(P(10, 20), P(30, 22));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(4, path.cornerCount);
        var c = path.corners;
        Near(P(10, 20), c[0]);
        Near(P(19, 30.5f), c[1]);
        Near(P(21, 30.5f), c[2]);
        Near(P(30, 22), c[3]);
    }

    // Ground 0..40 with a 6 m block at x, z 27..33 (edge kept at 26.5..33.5) and a separate island at x 50..60.
    [Theory]
    [InlineData("target inside an obstacle", 5, 0, 5, 31, 0, 30, NavMeshPathStatus.PathPartial, 33.5f, 30f)]
    [InlineData("target on an island", 5, 0, 5, 55, 0, 5, NavMeshPathStatus.PathPartial, 39.5f, 5f)]
    [InlineData("target far off the mesh", 5, 0, 5, 200, 0, 5, NavMeshPathStatus.PathPartial, 39.5f, 5f)]
    [InlineData("target high above the mesh", 5, 0, 5, 20, 10, 5, NavMeshPathStatus.PathPartial, 20f, 5f)]
    [InlineData("start just past the mesh edge snaps on", 39.8f, 0, 5, 10, 0, 5, NavMeshPathStatus.PathComplete, 10f, 5f)]
    [InlineData("target slightly above the ground", 5, 0, 5, 10, 1.5f, 5, NavMeshPathStatus.PathComplete, 10f, 5f)]
    [InlineData("start inside an obstacle", 30, 0, 30, 5, 0, 5, NavMeshPathStatus.PathInvalid, float.NaN, float.NaN)]
    [InlineData("start high above the mesh", 5, 5, 5, 10, 0, 10, NavMeshPathStatus.PathInvalid, float.NaN, float.NaN)]
    [InlineData("start on the island, target on the ground", 55, 0, 5, 5, 0, 5, NavMeshPathStatus.PathPartial, 50.5f, 5f)]
    public void CalculatePath_Status_MatchesReachability(string scenario, float sx, float sy, float sz, float tx, float ty, float tz,
        NavMeshPathStatus expected, float endX, float endZ)
    {
        // The start and target heights matter as well as their place. A target 1.5 m up still
        // counts as reached, one 10 m up gives a partial path ending below it, and a start 5 m up
        // gives no path. For (31,30) inside the block, the nearest kept-clear edge is x 33.5, 2.5
        // m away.
        Load(new Vector2(40, 40), b =>
        {
            b.Wall(27, 27, 33, 33);
            // The gap from x 40 to 50 has no ground, so no route joins the island to the rest.
            b.AddWalkableRect(new Vector2(50, 0), new Vector2(60, 10));
        });
        var path = new NavMeshPath();
        bool found = NavMesh.CalculatePath(new Vector3(sx, sy, sz), new Vector3(tx, ty, tz), NavMesh.AllAreas, path);

        Assert.True(expected == path.status, $"{scenario}: {path.status}");
        // A partial path also returns true; only an invalid one returns false.
        Assert.Equal(expected != NavMeshPathStatus.PathInvalid, found);
        // Invalid rows have NaN as their end point and no corners to index, so the test stops
        // here.
        if (expected == NavMeshPathStatus.PathInvalid)
        {
            Assert.Equal(0, path.cornerCount);
            return;
        }
        Near(P(endX, endZ), path.corners[^1]);
    }

    [Fact]
    public void CalculatePath_StartEqualsTarget_HasOneCorner()
    {
        Load(new Vector2(10, 10));
        var path = Path(P(5, 5), P(5, 5));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // The start and end fall together and are not listed twice.
        Assert.Equal(1, path.cornerCount);
    }

    // Ground 0..40; a road (area 3) across x 18..22 from z 0 to roadEnd. The path runs from (5, 5) to (35, 5).
    [Theory]
    [InlineData("all areas: straight over the road", 30f, true, 1f, NavMeshPathStatus.PathComplete, 2, 30f)]
    [InlineData("road excluded: around its end", 30f, false, 1f, NavMeshPathStatus.PathComplete, 4, 30f)]
    [InlineData("road excluded and spanning the yard: partial at its edge", 40f, false, 1f, NavMeshPathStatus.PathPartial, 2, 13f)]
    [InlineData("costly road: detour is cheaper", 30f, true, 10f, NavMeshPathStatus.PathComplete, 4, 30f)]
    [InlineData("mildly costly road: crossing is cheaper", 30f, true, 1.5f, NavMeshPathStatus.PathComplete, 2, 30f)]
    public void CalculatePath_AreaMaskAndCost_ChooseTheRoute(string scenario, float roadEnd, bool allowRoad, float roadCost,
        NavMeshPathStatus expected, int corners, float length)
    {
        // The road lies on top of the ground and turns that strip into area 3, so excluding area 3
        // really blocks the way.
        Load(new Vector2(40, 40), b => b.AddWalkableRect(new Vector2(18, 0), new Vector2(22, roadEnd), 0f, 3));
        NavMesh.SetAreaName(3, "Road");
        int road = NavMesh.GetAreaFromName("Road");
        // The cost multiplies the length walked in the area. Straight across is 26 + 4 × cost: 32
        // at 1.5 and 66 at 10. The detour past z 30 is about 60.4, so it wins only at the higher
        // cost.
        NavMesh.SetAreaCost(road, roadCost);
        // Clears the road's bit and leaves the other areas allowed.
        int mask = allowRoad ? NavMesh.AllAreas : ~(1 << road);

        var path = Path(P(5, 5), P(35, 5), mask);

        Assert.True(expected == path.status && corners == path.cornerCount, $"{scenario}: {path.status} with {path.cornerCount} corners");
        if (corners == 4)
        {
            // Area borders are not eroded: the detour touches the road's corners.
            Near(P(18, 30), path.corners[1]);
            Near(P(22, 30), path.corners[2]);
        }
        else Assert.Equal(length, Length(path), 2);
        // The path stops at the near side of the road, 18 - 5 = 13 m from the start.
        if (expected == NavMeshPathStatus.PathPartial) Near(P(18, 5), path.corners[^1]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void CalculatePath_ThroughCluttered_CornersOnlyAtObstaclesAndClearOfThem(int seed)
    {
        // A fixed seed makes each layout repeatable. The order of the draws matters: adding or
        // moving one changes everything drawn after it.
        var rng = new Random(seed);
        var boxes = new List<(Vector2 c, Vector2 half, float yaw)>();
        var circles = new List<(Vector2 c, float r)>();
        Load(new Vector2(80, 80), b =>
        {
            for (int i = 0; i < 25; i++)
            {
                // Centres stay within 10 to 70, away from the strips at either side where starts
                // and targets are drawn.
                var c = new Vector2(10 + rng.NextSingle() * 60, 10 + rng.NextSingle() * 60);
                if (i % 3 == 0)
                {
                    float r = 0.5f + rng.NextSingle() * 2;
                    circles.Add((c, r));
                    b.AddObstacleCircle(new Vector3(c.X, 0, c.Y), r);
                }
                else
                {
                    var half = new Vector2(0.3f + rng.NextSingle() * 4, 0.3f + rng.NextSingle() * 4);
                    // Even-numbered boxes stay aligned with the axes, odd ones are turned by up to
                    // 90 degrees, so both kinds are covered.
                    float yaw = i % 2 == 0 ? 0 : rng.NextSingle() * 90;
                    boxes.Add((c, half, yaw));
                    // The list keeps half sizes for the distance calculation, while the builder
                    // takes full sizes.
                    b.AddObstacleBox(new Vector3(c.X, 0, c.Y), new Vector3(half.X * 2, 1, half.Y * 2), yaw);
                }
            }
        });

        // Signed distance from p to the nearest obstacle, negative inside one. It is worked out
        // from the recorded shapes and not from the mesh, so a mesh error cannot hide itself.
        float Clearance(Vector2 p)
        {
            float best = float.PositiveInfinity;
            foreach (var (c, r) in circles) best = MathF.Min(best, Vector2.Distance(p, c) - r);
            foreach (var (c, half, yaw) in boxes)
            {
                float a = yaw * MathF.PI / 180;
                var d = p - c;
                // Into the box's own axes (right, forward).
                var local = new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
                // Positive parts are how far p lies beyond each side. With half sizes (2,1), local
                // (5,5) gives (3,4) and a distance of 5, while (1,0) gives (-1,-1), so it is 1 m
                // deep inside.
                var q = Vector2.Abs(local) - half;
                float outside = Vector2.Max(q, Vector2.Zero).Length();
                best = MathF.Min(best, outside + MathF.Min(MathF.Max(q.X, q.Y), 0));
            }
            return best;
        }

        int checkedPaths = 0;
        for (int i = 0; i < 12; i++)
        {
            var from = P(2 + rng.NextSingle() * 6, 2 + rng.NextSingle() * 76);
            var to = P(72 + rng.NextSingle() * 6, 2 + rng.NextSingle() * 76);
            // A start or target this near an obstacle could lie off the mesh, where a complete
            // path is not assured.
            if (Clearance(new Vector2(from.X, from.Z)) < 1 || Clearance(new Vector2(to.X, to.Z)) < 1) continue;
            var path = Path(from, to);
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
            checkedPaths++;
            var c = path.corners;
            // Skips the first and last corners, which are the free start and target and need not
            // be near an obstacle.
            for (int k = 1; k < c.Length - 1; k++)
            {
                // A bend in open ground (a zig-zag along mesh polygons) would be far from every obstacle.
                float clearance = Clearance(new Vector2(c[k].X, c[k].Z));
                // A square corner pushed out by the radius on both axes lies radius × √2 from the
                // box, about 0.71 m here. The 0.75 is slack on top.
                Assert.True(clearance < Radius * MathF.Sqrt(2) + 0.75f, $"path {i}: corner {k} at {c[k]} is {clearance:0.00} m from any obstacle");
            }
            // Corners alone could be clear while a segment cuts through an obstacle, so points
            // about every 2% along each segment are tested.
            for (int k = 1; k < c.Length; k++)
                for (float t = 0; t <= 1; t += 0.02f)
                {
                    var p = Vector3.Lerp(c[k - 1], c[k], t);
                    Assert.True(Clearance(new Vector2(p.X, p.Z)) >= Radius - 1e-3f, $"path {i}: {p} is closer than the agent radius to an obstacle");
                }
        }
        // Skipped pairs are not checked, so this keeps the test from passing with hardly any paths
        // examined.
        Assert.True(checkedPaths >= 6);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CalculatePath_Corners_LieOnTheGround(bool sampler)
    {
        Runtime.Reset();
        // The slope gives 2 at (10,20) and 4.1 at (30,22). Without a sampler the ground is flat at
        // 2, the height passed to AddWalkableRect.
        Func<float, float, float> ground = sampler ? (x, z) => 0.1f * x + 0.05f * z : (x, z) => 2f;
        var b = new NavMeshBuilder();
        if (sampler) b.heightSampler = ground;
        b.AddWalkableRect(Vector2.Zero, new Vector2(40, 40), 2f);
        b.Wall(19.5f, 10, 20.5f, 30);
        NavMesh.AddNavMeshData(b.Build());

        var path = Path(P(10, 20, ground(10, 20)), P(30, 22, ground(30, 22)));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(4, path.cornerCount);
        // The bends must follow the ground too: at (19,30.5) the slope gives 1.9 + 1.525 = 3.425,
        // not a value blended between start and target.
        foreach (var c in path.corners)
            Assert.Equal(ground(c.X, c.Z), c.Y, 4);
    }

    [Fact]
    public void CalculatePath_IntoReusedPath_DoesNotAllocate()
    {
        Load(new Vector2(80, 80), b =>
        {
            // Eight walls leave their gap at the top and the bottom in turn, which forces a long
            // winding path. Two bends per wall plus both ends is 18 corners, so the 32-entry
            // buffer has room.
            for (int i = 0; i < 8; i++) b.Wall(8 + i * 8, i % 2 == 0 ? 0 : 20, 9 + i * 8, i % 2 == 0 ? 60 : 80);
        });
        // Created once before measuring, so that the count covers the queries and not their
        // containers.
        var path = new NavMeshPath();
        var buffer = new Vector3[32];
        void Query()
        {
            NavMesh.CalculatePath(P(2, 2), P(78, 78), NavMesh.AllAreas, path);
            path.GetCornersNonAlloc(buffer);
            NavMesh.SamplePosition(P(40, 40), out _, 5, NavMesh.AllAreas);
            NavMesh.Raycast(P(2, 2), P(78, 2), out _, NavMesh.AllAreas);
        }
        long allocated = SteadyAllocations.OfRound(() =>
        {
            for (int i = 0; i < 50; i++) Query();
        });

        Assert.Equal(0, allocated);
        // Confirms that the measured queries really produced the long path and did not cheaply
        // fail.
        Assert.True(path.cornerCount > 8);
    }

    [Fact]
    public void NavMesh_ClearedOnSceneLoadAndReset()
    {
        Load(new Vector2(10, 10));
        // The builder runs when the scene loads, not at registration.
        SceneManager.Register("Yard", () => NavMesh.AddNavMeshData(new NavMeshBuilder().AddWalkableRect(Vector2.Zero, new Vector2(10, 10)).Build()));
        SceneManager.Register("Empty", () => { });
        Assert.True(NavMesh.SamplePosition(P(5, 5), out _, 1, NavMesh.AllAreas));

        SceneManager.LoadScene("Empty");
        // The scene change is checked after a step, which lets the requested load take effect.
        Runtime.Step(1);
        Assert.False(NavMesh.SamplePosition(P(5, 5), out _, 1, NavMesh.AllAreas));

        SceneManager.LoadScene("Yard");
        Runtime.Step(1);
        // Clearing must come before the new scene's setup; the other way round, the mesh Yard has
        // just added would be lost.
        Assert.True(NavMesh.SamplePosition(P(5, 5), out _, 1, NavMesh.AllAreas));

        Runtime.Reset();
        Assert.False(NavMesh.SamplePosition(P(5, 5), out _, 1, NavMesh.AllAreas));
    }
}
