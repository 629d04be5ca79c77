/*
 * Tests the route line between a start and a target on a small navigation mesh built in the
 * constructor. `Creator` makes a `mapPathCreator` with its two line renderers, `Routed` adds the
 * start and target, and stepping the game makes it compute a path and copy the corners to both
 * lines. The tests then move a transform, change a switch or set a new target, step again and
 * compare the points with a copy taken earlier. The event tests subscribe to a static event of the
 * class.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career.Navigation;
using Furrow.Game.Tests.Testing;

namespace Furrow.Game.Tests.Navigation;

public sealed class MapPathCreatorTests : BareSceneTests
{
    /// <summary>
    /// Differs from the mesh's height of 0, so a road point at 0.3 must have got its height from
    /// the setting.
    /// </summary>
    const float RoadY = 0.3f;

    readonly Transform start, end;

    public MapPathCreatorTests() : base("Farm", "Sun")
    {
        // A 40 x 40 m yard with a wall across the middle, and a walled-off island to the east.
        var b = new NavMeshBuilder { agentRadius = 0.5f };
        b.AddWalkableRect(Vector2.Zero, new Vector2(40, 40));
        // The wall stands at x = 20, between the start at x = 10 and the target at x = 30, so the
        // straight line is blocked and a route needs at least one bend.
        b.AddObstacleBox(new Vector3(20, 0, 20), new Vector3(1, 2, 20));
        // The gap from x = 40 to x = 60 has no mesh, so nothing in the yard connects to this
        // piece.
        b.AddWalkableRect(new Vector2(60, 0), new Vector2(70, 10));
        NavMesh.AddNavMeshData(b.Build());
        start = Spot("Tractor Arrow Pos", new Vector3(10, 0, 20));
        end = Spot("Tool Stand", new Vector3(30, 0, 22));
    }

    /// <summary>
    /// The object stays inactive while it is put together, so the component starts up only at the
    /// final `SetActive(true)`, when its lines and any settings from `configure` are in place.
    /// Startup sets the width and layer of the lines and so needs them.
    /// </summary>
    static mapPathCreator Creator(Action<mapPathCreator>? configure = null)
    {
        var go = new GameObject("Route");
        go.SetActive(false);
        var c = go.AddComponent<mapPathCreator>();
        c.minimapLineRenderer = new GameObject("Minimap Line", go.transform).AddComponent<LineRenderer>();
        c.onRoadLineRenderer = new GameObject("Road Line", go.transform).AddComponent<LineRenderer>();
        c.onRoadYPosition = RoadY;
        configure?.Invoke(c);
        go.SetActive(true);
        return c;
    }

    /// <summary>
    /// The caller's `configure` runs after the start and target are set, so it can override either.
    /// </summary>
    mapPathCreator Routed(Action<mapPathCreator>? configure = null) => Creator(c =>
    {
        c.StartTransform = start;
        c.SetTarget(end);
        configure?.Invoke(c);
    });

    /// <summary>
    /// Returns a copy of the points, so a result kept from before a step does not change with the
    /// line.
    /// </summary>
    static Vector3[] Points(LineRenderer line)
    {
        var p = new Vector3[line.positionCount];
        line.GetPositions(p);
        return p;
    }

    [Fact]
    public void Creation_RegistersAndSetsUpBothLines()
    {
        var c = Creator();
        Assert.Same(c, game.Hub.ref_mapPathCreator);
        Assert.Equal(10f, c.minimapLineRenderer!.startWidth);
        Assert.Equal(10f, c.minimapLineRenderer.endWidth);
        Assert.Equal(5f, c.onRoadLineRenderer!.startWidth);
        Assert.Equal(LayerMask.NameToLayer("Minimap"), c.minimapLineRenderer.gameObject.layer);
        // Calculation is on from creation, which is why the routed tests need only step the game.
        Assert.True(c.startCalculation);
        Assert.Equal(NavMesh.AllAreas, c.AreaNumber);
    }

    [Fact]
    public void Route_AroundAWall_DrawsOnePointPerCornerUnderTheMapAndOnTheRoad()
    {
        var c = Routed();
        game.Step();

        var corners = c.Drawpath.corners;
        Assert.Equal(NavMeshPathStatus.PathComplete, c.Drawpath.status);
        Assert.True(corners.Length >= 3, $"{corners.Length} corners: the wall must bend the route");
        Assert.Equal(corners, c.wayPoint);
        // Both lines keep the x and z of each corner and differ only in height, the map line at a
        // fixed one and the road line at `onRoadYPosition`.
        Assert.Equal(corners.Select(p => new Vector3(p.X, mapPathCreator.MinimapHeight, p.Z)), Points(c.minimapLineRenderer!));
        Assert.Equal(corners.Select(p => new Vector3(p.X, RoadY, p.Z)), Points(c.onRoadLineRenderer!));
    }

    [Fact]
    public void Route_WithShowOnRoadLine_FloatsTheRoadLineJustAboveTheStart()
    {
        start.position = new Vector3(10, 0.5f, 20);
        var c = Routed(r => r.showOnRoadLine = true);
        game.Step();

        var road = Points(c.onRoadLineRenderer!);
        Assert.True(road.Length >= 3);
        // The height now follows the start: 0.5 plus a lift of 0.1 gives 0.6, and the `RoadY` of
        // 0.3 is not used.
        Assert.All(road, p => Assert.Equal(0.6f, p.Y, 4));
        Assert.Equal(Points(c.minimapLineRenderer!).Select(p => (p.X, p.Z)), road.Select(p => (p.X, p.Z)));
    }

    [Fact]
    public void Route_FollowsTheStartEveryFrame()
    {
        var c = Routed();
        game.Step();
        // No setter is called here; moving the transform alone has to be picked up in the next
        // frame.
        start.position = new Vector3(25, 0, 5);
        game.Step();

        var first = c.minimapLineRenderer!.GetPosition(0);
        Assert.Equal((25f, 5f), (first.X, first.Z));
    }

    [Fact]
    public void Route_ToAnUnreachableTarget_DrawsThePartialPathToTheNearestReachablePoint()
    {
        // Puts the target on the island, which has mesh under it but no way across the gap.
        end.position = new Vector3(65, 0, 5);
        var c = Routed();
        game.Step();

        Assert.Equal(NavMeshPathStatus.PathPartial, c.Drawpath.status);
        var last = c.onRoadLineRenderer!.GetPosition(c.onRoadLineRenderer.positionCount - 1);
        // The yard ends at x = 40, and an agent radius of 0.5 leaves about 39.5 as the nearest
        // point, so the range allows a little either way.
        Assert.InRange(last.X, 38f, 40f);
    }

    // Without a path (start off the mesh) or with start and end together, the lines keep what they showed.
    [Theory]
    [InlineData(100f, 100f)]
    [InlineData(30f, 22f)]
    public void Route_WithoutTwoCorners_KeepsTheLastDrawnLines(float x, float z)
    {
        // A real route is drawn first, so there is something to keep when the start then moves off
        // the mesh or onto the target.
        var c = Routed();
        game.Step();
        var before = Points(c.onRoadLineRenderer!);

        start.position = new Vector3(x, 0, z);
        game.Step();

        // Confirms that the row really gives fewer than two corners; otherwise the comparison
        // below would test nothing.
        Assert.True(c.Drawpath.cornerCount < 2);
        Assert.Equal(before, Points(c.onRoadLineRenderer!));
        Assert.Equal(before.Length, c.minimapLineRenderer!.positionCount);
    }

    [Fact]
    public void Route_WithoutStartOrTarget_LeavesTheLinesAlone()
    {
        // First a target without a start, then the reverse: either one missing must leave the
        // lines empty.
        var c = Creator(r => r.SetTarget(end));
        game.Step(3);
        Assert.Equal(0, c.onRoadLineRenderer!.positionCount);
        c.StartTransform = start;
        c.EndTransform = null;
        game.Step();
        Assert.Equal(0, c.onRoadLineRenderer.positionCount);
    }

    [Fact]
    public void ResetPath_EmptiesBothLinesAndStopsUntilTheNextTarget()
    {
        var c = Routed();
        game.Step();
        c.EnableOnRoadLineRenderer(false);
        c.ResetPath();
        Assert.Equal(0, c.minimapLineRenderer!.positionCount);
        Assert.Equal(0, c.onRoadLineRenderer!.positionCount);
        Assert.False(c.onRoadLineRenderer.enabled); // emptied, not switched
        Assert.True(c.minimapLineRenderer.enabled);

        // Moving the start would redraw a running route, so a line that stays empty shows that the
        // reset also stopped the calculation.
        start.position = new Vector3(5, 0, 5);
        game.Step(3);
        Assert.Equal(0, c.onRoadLineRenderer.positionCount);

        // A new target restarts the calculation and switches the road line, turned off above, back
        // on.
        c.SetTarget(end);
        game.Step();
        Assert.True(c.onRoadLineRenderer.enabled);
        Assert.True(c.onRoadLineRenderer.positionCount >= 2);
    }

    [Fact]
    public void StartCalculation_Off_ShowsTheLinesButStopsRecomputing()
    {
        var c = Routed();
        game.Step();
        c.EnablePathLine(false);
        Assert.False(c.minimapLineRenderer!.enabled || c.onRoadLineRenderer!.enabled);
        var before = Points(c.onRoadLineRenderer!);

        // Turning the calculation off also makes both lines visible again, still with the points
        // of the last redraw.
        c.StartCalculation(false);
        start.position = new Vector3(5, 0, 5);
        game.Step(3);

        Assert.True(c.minimapLineRenderer.enabled && c.onRoadLineRenderer.enabled);
        Assert.Equal(before, Points(c.onRoadLineRenderer));
    }

    [Fact]
    public void EnableOnRoadLineRenderer_SwitchesTheRoadLineOnly()
    {
        var c = Routed();
        c.EnableOnRoadLineRenderer(false);
        Assert.False(c.onRoadLineRenderer!.enabled);
        Assert.True(c.minimapLineRenderer!.enabled);
        c.EnableOnRoadLineRenderer(true);
        Assert.True(c.onRoadLineRenderer.enabled);
    }

    [Fact]
    public void Event_IsRaisedOnceAfterTheFirstRedrawOfEachTargetOrRestart()
    {
        var raised = new List<(bool started, LineRenderer? line, int points)>();
        // The number of points is noted inside the handler, because that is the only moment that
        // shows whether the lines were drawn before the event; -1 stands for no line.
        mapPathCreator.pathCalculationStartedEvent += (s, line) => raised.Add((s, line, line?.positionCount ?? -1));
        var c = Routed();
        game.Step(5);
        Assert.Single(raised);
        Assert.Same(c.onRoadLineRenderer, raised[0].line);
        Assert.True(raised[0].started);
        Assert.True(raised[0].points >= 3, "raised after the lines were drawn");

        // Swapping the two ends counts as one new target and `StartCalculation(true)` as one
        // restart, so with the first route there are three events over fifteen frames.
        c.SetTarget(start);
        c.StartTransform = end;
        game.Step(5);
        c.StartCalculation(true);
        game.Step(5);
        Assert.Equal(3, raised.Count);
        Assert.True(c.pathEventInvoked);
    }

    [Fact]
    public void Event_WithoutSubscribers_StaysArmedForALaterOne()
    {
        var c = Routed();
        game.Step(2);
        // With nobody listening the event is not marked as raised, so a later subscriber still
        // gets it, and only once although two more frames run.
        Assert.False(c.pathEventInvoked);

        int raised = 0;
        mapPathCreator.pathCalculationStartedEvent += (_, _) => raised++;
        game.Step(2);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Route_EveryFrame_AllocatesNothing()
    {
        // The floating road line is switched on so that its height calculation is measured as
        // well.
        var c = Routed(r => r.showOnRoadLine = true);
        long allocated = SteadyAllocations.OfRound(() =>
        {
            for (int i = 0; i < 300; i++)
            {
                // The start moves over x from 5 to 14 and z from 5 to 34, all west of the wall, so
                // the path is recomputed from changing points and not from one spot.
                start.position = new Vector3(5 + i % 10, 0, 5 + i % 30);
                // Calls the component's update directly, so the other work of a game frame is not
                // counted.
                c.CallUpdate();
            }
        });
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void EndSpot_FindActive_TakesTheFirstActiveMarker()
    {
        Assert.Null(ArrowEndSpotIdentifier.FindActive());
        // The inactive marker is created first, so a search that ignored the active state could
        // return it instead of the second.
        var hidden = new GameObject("End Spot 1");
        hidden.AddComponent<ArrowEndSpotIdentifier>();
        hidden.SetActive(false);
        var shown = new GameObject("End Spot 2");
        shown.AddComponent<ArrowEndSpotIdentifier>();

        Assert.Same(shown.transform, ArrowEndSpotIdentifier.FindActive());
    }
}
