/*
 * Drives both traffic vehicles frame by frame through the harness that the base class supplies,
 * and checks speed, position and route state after set numbers of steps. Most tests build a
 * waypoint vehicle with Driver, let it run up to its limit, then put a tagged box or a signal in
 * its path and look at functionState, currentSpeed or the route pointer. The last test does the
 * same for the straight-line vehicle, which turns only while inside a signal. Distances follow
 * from speed divided by 60, as one step is a sixtieth of a second.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.AI;
using Furrow.Game.Prefabs.Traffic;
using Furrow.Game.Tests.Testing;

namespace Furrow.Game.Tests.AI;

/// <summary>The waypoint driver and the straight-line driver on an empty road facing +Z.</summary>
public sealed class TrafficTests : BareSceneTests
{
    readonly Transform road;

    public TrafficTests() : base("Road", "Sun") => road = new GameObject("Road").transform;

    /// <summary>
    /// Applies configure before SetActive(true), so a test's settings are in place by the time the
    /// vehicle becomes active. With no route given, the driver gets an empty array and simply runs
    /// along +Z.
    /// </summary>
    WayPointDriver Driver(Transform[]? route = null, Action<WayPointDriver>? configure = null)
    {
        var d = TrafficPrefab.WaypointVehicle(TrafficKind.Car, road, Vector3.Zero, 0f, route ?? Array.Empty<Transform>(), 10f, 0);
        configure?.Invoke(d);
        d.gameObject.SetActive(true);
        return d;
    }

    static void Block(string tag, Vector3 at, Vector3 size)
    {
        var go = new GameObject("Block") { tag = tag };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
    }

    [Fact]
    public void WayPointDriver_GainsAFixedStepEachFrame_CappedOnlyAfterTheMove()
    {
        var d = Driver();
        game.Step(1);
        Assert.Equal(0.64f, d.currentSpeed, 4);
        Assert.Equal(0.64f / 60f, d.transform.position.Z, 4);
        // Eleven frames at 0.64 each give 7.04, still under the limit. Ten more would give 13.44,
        // so the equality with speedLimit below shows the cap at work.
        game.Step(10);
        Assert.Equal(7.04f, d.currentSpeed, 3);

        game.Step(10);
        Assert.Equal(d.speedLimit, d.currentSpeed);
        // At the limit each frame's move still carries the step gained that frame.
        float before = d.transform.position.Z;
        // The move uses the speed before it is clamped: the distance is (limit + 0.64) / 60,
        // although currentSpeed reads exactly the limit afterwards.
        game.Step(1);
        Assert.Equal((d.speedLimit + 0.64f) / 60f, d.transform.position.Z - before, 4);
        Assert.Equal(d.speedLimit, d.currentSpeed);
    }

    [Theory]
    [InlineData(WayPointDriver.HurdleTag)]
    [InlineData(WayPointDriver.TruckTag)]
    public void WayPointDriver_BrakesForAHurdleOrTruckAcrossTheRoad_DownToAStandstill(string tag)
    {
        var d = Driver();
        game.Step(30);
        // The box is placed relative to where the vehicle is after 30 frames, its near face 4.25
        // ahead (4.5 less half of 0.5), and at 6 wide it spans the whole path.
        Block(tag, new Vector3(0, 1, 4.5f + d.transform.position.Z), new Vector3(6, 2, 0.5f));
        game.Step(1);
        Assert.Equal(1, d.functionState);
        // One braking frame from full speed leaves the limit times inertia, which also proves that
        // the 30 frames of run-up had reached the limit.
        Assert.Equal(d.speedLimit * d.inertia, d.currentSpeed, 3);

        game.StepUntil(() => d.currentSpeed == 0f, 2f);
        Assert.Equal(0, d.functionState);
        var stoppedAt = d.transform.position.Z;
        // The state drops back to 0 at standstill, so the vehicle may gain speed again before it
        // next brakes. The 1.3 bound leaves room for two gains of 0.64 (1.28) but not for a third.
        game.Step(30);
        Assert.True(d.currentSpeed < 1.3f, $"still creeping at {d.currentSpeed}");
        Assert.True(d.transform.position.Z - stoppedAt < 0.5f);
    }

    [Theory]
    [InlineData(0.6f)]
    [InlineData(0f)]
    public void WayPointDriver_ObstacleMissedByTheThirdProbe_DoesNotKeepItSlowing(float x)
    {
        var d = Driver();
        game.Step(30);
        // A narrow post, 0.3 wide, covers x from 0.45 to 0.75 in the first case and from -0.15 to
        // 0.15 in the second. The tag is one that does cause braking, so only the post's position
        // can explain the unchanged speed.
        Block(WayPointDriver.HurdleTag, new Vector3(x, 1, 4f + d.transform.position.Z), new Vector3(0.3f, 2, 0.3f));
        game.Step(1);
        Assert.Equal(0, d.functionState);
        Assert.Equal(d.speedLimit, d.currentSpeed);
    }

    [Fact]
    public void WayPointDriver_OtherObjectsAhead_AreNoReasonToBrake()
    {
        var d = Driver();
        game.Step(30);
        // As wide as the hurdle in the braking test, so the tag alone makes the difference.
        Block("Untagged", new Vector3(0, 1, 4f + d.transform.position.Z), new Vector3(6, 2, 0.5f));
        game.Step(1);
        Assert.Equal(0, d.functionState);
    }

    [Fact]
    public void WayPointDriver_SignalTriggers_SlowAndAdvanceTheRoute_WrappingAfterTheLast()
    {
        var a = TrafficPrefab.Signal(road, "A", new Vector3(0, 0, 12), 4f).transform;
        var b = TrafficPrefab.Signal(road, "B", new Vector3(0, 0, 30), 4f).transform;
        var d = Driver(new[] { a, b });
        game.Step(1);
        Assert.Same(a, d.waypoint);
        // Reaching A moves the pointer to 1 and puts the driver in its slowing state; reaching B,
        // the last entry, takes the pointer back to 0 and so to A again.
        game.StepUntil(() => d.WPindexPointer == 1, 5f);
        Assert.Same(b, d.waypoint);
        Assert.Equal(1, d.functionState);
        game.StepUntil(() => d.WPindexPointer == 0, 10f);
        Assert.Same(a, d.waypoint);
    }

    [Fact]
    public void WayPointDriver_Stop_SlowsOneFrameWithoutChangingState()
    {
        // With the component disabled no frame update touches the speed, leaving Stop as the one
        // thing that changes it. From 5 it goes to 4.5, but from 1.05 it goes straight to 0
        // instead of leaving a small remainder.
        var d = Driver(configure: x => x.enabled = false);
        d.currentSpeed = 5f;
        d.Stop();
        Assert.Equal(4.5f, d.currentSpeed, 4);
        Assert.Equal(0, d.functionState);
        d.currentSpeed = 1.05f;
        d.Stop();
        Assert.Equal(0f, d.currentSpeed);
    }

    [Fact]
    public void WayPointDriver_LoadTargets_TakesTheChildrenInOrder()
    {
        var parent = new GameObject("Targets");
        var kids = new Transform[3];
        for (int i = 0; i < 3; i++) kids[i] = new GameObject("T" + i, parent.transform).transform;
        // The route starts as three empty slots, one for each child, so the result can only come
        // from loadTargets.
        var d = Driver(new Transform[3], x => x.targetPoints = parent);
        d.loadTargets();
        Assert.Equal(kids, d.waypoints);
    }

    [Fact]
    public void Taffic_DrivesStraight_SwingsEastOnlyInsideASignal_KeepingItsHeadingAfter()
    {
        TrafficPrefab.Signal(road, "Junction", new Vector3(0, 0, 20), 6f);
        var t = TrafficPrefab.StraightVehicle(TrafficKind.Truck, road, Vector3.Zero, 0f, 10f, 0);
        t.gameObject.SetActive(true);
        game.Step(60);
        Assert.Equal(10f, t.transform.position.Z, 1);
        Assert.Equal(0f, t.transform.position.X, 3);
        Assert.Equal(90f, t.tempobj!.transform.eulerAngles.Y, 2);

        // The signal is centred at Z 20, and after 60 frames at speed 10 the truck is only at Z
        // 10, still heading straight. The turn flag is then followed in and out of the signal.
        game.StepUntil(() => t.turn, 2f);
        Assert.True(game.LogContains("Signal Start"));
        game.StepUntil(() => !t.turn, 3f);
        Assert.True(game.LogContains("Signal End"));
        float yaw = t.transform.eulerAngles.Y;
        // The truck leaves the signal before completing the quarter turn, so the yaw is checked as
        // a range. The 30 further frames show that it neither finishes the turn nor swings back.
        Assert.InRange(yaw, 5f, 89.9f);
        game.Step(30);
        Assert.Equal(yaw, t.transform.eulerAngles.Y, 3);
    }
}
