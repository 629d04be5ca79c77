/*
 * Tests the field-work animation on small hand-built objects, with no game scenes registered.
 * Manager wires an AnimationManager to a tractor with four tools and to a plot, and a test then
 * requests an activity and steps a frame to see it taken up. Mover, Zone and MoveTo produce real
 * trigger contacts for the camera mark and the overhead mark. The self-driving tractor also
 * depends on state outside its own object, the stored truck number and static activity flags,
 * which the tests set before stepping.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Fieldwork;
using Furrow.Testing;
using Activities = Furrow.Game.Fieldwork.AnimationManager.Activities;

namespace Furrow.Game.Tests.Classic;

public sealed class WorkAnimationTests : IDisposable
{
    readonly GameHarness game = new(registerGameScenes: false);

    public void Dispose() => game.Dispose();

    (AnimationManager manager, FarmTractorScript tools, FarmAreaManager plot) Manager()
    {
        // Built inactive and switched on last, so the manager wakes up with tractor and plot
        // already assigned.
        var go = new GameObject("Animations");
        go.SetActive(false);
        var m = go.AddComponent<AnimationManager>();
        var tractor = new GameObject("Tractor", go.transform);
        tractor.SetActive(false);
        var tools = tractor.AddComponent<FarmTractorScript>();
        // Parts start inactive, so one found active later was switched on by the manager.
        GameObject Part(string name, Transform parent) { var p = new GameObject(name, parent); p.SetActive(false); return p; }
        tools.waterTank = Part("Tank", tractor.transform);
        tools.plower = Part("Plough", tractor.transform);
        tools.cutter = Part("Cutter", tractor.transform);
        tools.seedThrower = Part("Seeder", tractor.transform);
        var plot = new GameObject("Plot").AddComponent<FarmAreaManager>();
        plot.wheatField = Part("Wheat", plot.transform);
        plot.plowedArea = Part("Ploughed", plot.transform);
        plot.UnPlowedArea = Part("Unploughed", plot.transform);
        m.tractor = tools;
        m.farmArea = plot;
        go.SetActive(true);
        return (m, tools, plot);
    }

    /// <summary>
    /// Columns: the activity, the tool it must show, then whether ploughed ground, unploughed
    /// ground and wheat are active. Seeding is the one row on ploughed ground, harvesting the one
    /// with wheat.
    /// </summary>
    [Theory]
    [InlineData(Activities.plowing, "Plough", false, true, false)]
    [InlineData(Activities.seeding, "Seeder", true, false, false)]
    [InlineData(Activities.watering, "Tank", false, true, false)]
    [InlineData(Activities.harvesting, "Cutter", false, true, true)]
    public void Activity_ShowsItsToolAndThePlotItWorks(Activities act, string tool, bool plowed, bool unplowed, bool wheat)
    {
        var (m, tools, plot) = Manager();
        m.RunAnimationForActivity = act;
        game.Step();
        Assert.True(tools.gameObject.activeSelf);
        Assert.True(tools.transform.Find(tool)!.gameObject.activeSelf);
        Assert.Equal((plowed, unplowed, wheat), (plot.plowedArea!.activeSelf, plot.UnPlowedArea!.activeSelf, plot.wheatField!.activeSelf));
        // Taking up a request moves it to ActivityInAction and puts the request field back to
        // doNothing, so the same request is not read twice.
        Assert.Equal((act, Activities.doNothing), (m.ActivityInAction, m.RunAnimationForActivity));
    }

    [Fact]
    public void Manager_RunsOneActivityPerEnabling()
    {
        var (m, _, _) = Manager();
        // Idle frames without a request do not use up the one activity that an enabling allows.
        game.Step(3);
        Assert.False(m.activityPerformed);

        m.RunAnimationForActivity = Activities.parking;
        game.Step();
        Assert.Equal(Activities.parking, m.ActivityInAction);
        // A second request in the same enabling is not taken up, even over three frames, but it
        // stays in the field.
        m.RunAnimationForActivity = Activities.seeding;
        game.Step(3);
        Assert.Equal(Activities.parking, m.ActivityInAction);

        // Off and on again frees the manager; seeding is not requested anew, so the activity that
        // now starts is the one left waiting.
        m.gameObject.SetActive(false);
        m.gameObject.SetActive(true);
        game.Step();
        Assert.Equal(Activities.seeding, m.ActivityInAction);
    }

    /// <summary>
    /// Tools 0 to 3 each have an activity; 4 and 5 give null, meaning none.
    /// </summary>
    [Theory]
    [InlineData(3, Activities.plowing)]
    [InlineData(0, Activities.watering)]
    [InlineData(1, Activities.seeding)]
    [InlineData(2, Activities.harvesting)]
    [InlineData(4, null)]
    [InlineData(5, null)]
    public void ToolNumber_ChoosesTheActivity(int toolno, Activities? expected) => Assert.Equal(expected, activity.ActivityForTool(toolno));

    /// <summary>
    /// The three activities that turn by 40 degrees are ploughing, seeding and watering; the other
    /// named ones turn by 180. The cast value 6 matches none of the named rows and gives no turn.
    /// </summary>
    [Theory]
    [InlineData(Activities.plowing, 40f)]
    [InlineData(Activities.seeding, 40f)]
    [InlineData(Activities.watering, 40f)]
    [InlineData(Activities.doNothing, 180f)]
    [InlineData(Activities.parking, 180f)]
    [InlineData(Activities.harvesting, 180f)]
    [InlineData((Activities)6, 0f)]
    public void CameraTurn_ByActivity(Activities act, float degrees) => Assert.Equal(degrees, ChangeCamreaForActivity.TurnFor(act));

    /// <summary>A kinematic box carried through <paramref name="trigger"/> and out again, stepping physics on the way.</summary>
    GameObject Mover(string name, string tag, Vector3 at)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        var body = go.AddComponent<Rigidbody>();
        // Kinematic, so gravity and collisions do not shift it and MoveTo alone decides where it
        // is.
        body.isKinematic = true;
        go.AddComponent<BoxCollider>().size = new Vector3(1f);
        return go;
    }

    static GameObject Zone(string tag, Vector3 at)
    {
        var go = new GameObject("Zone") { tag = tag };
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Placed at z = 10, the zone reaches from 8.5 to 11.5. A mover 1 m wide is therefore clear
        // of it at z = 0 and z = 20 and fully inside at 10.
        box.size = new Vector3(3f);
        return go;
    }

    /// <summary>
    /// MovePosition takes effect when physics is stepped, so a few frames are needed for the move
    /// and for the enter or exit contact to arrive.
    /// </summary>
    void MoveTo(GameObject mover, Vector3 to)
    {
        mover.GetComponent<Rigidbody>()!.MovePosition(to);
        game.Step(3);
    }

    [Fact]
    public void CameraMark_TurnsTheFollowedPivotOnEntry_AndBackOnExit()
    {
        var (m, _, _) = Manager();
        // The mark takes its angle from the activity in action, so ploughing has to be running
        // first; it gives the 40 degrees expected below.
        m.RunAnimationForActivity = Activities.plowing;
        game.Step();
        var pivot = new GameObject("Pivot").transform;
        var mark = Zone("Untagged", new Vector3(0, 0, 10));
        var turn = mark.AddComponent<ChangeCamreaForActivity>();
        turn.followTarger = pivot;
        turn.animationsObject = m;
        var tractor = Mover("Tractor", ChangeCamreaForActivity.TractorMarkTag, Vector3.Zero);
        game.Step();

        MoveTo(tractor, new Vector3(0, 0, 10));
        Assert.Equal(40f, pivot.eulerAngles.Y, 2);
        MoveTo(tractor, new Vector3(0, 0, 20));
        // Compared as a difference of angles, because a pivot turned back may read 359.999 instead
        // of 0; DeltaAngle makes that -0.001.
        Assert.Equal(0f, Mathf.DeltaAngle(0f, pivot.eulerAngles.Y), 2);
    }

    [Theory]
    [InlineData(1, 45f)]
    [InlineData(2, 40f)]
    [InlineData(3, 45f)]
    [InlineData(4, 40f)]
    [InlineData(5, 30f)]
    [InlineData(0, 30f)]
    public void SelfDrivingTractor_PowerFollowsTheChosenTruck(int truck, float power)
    {
        // Stored before the drive component is added, since its power is chosen from the truck
        // number when it starts up. Trucks 1 and 3 give 45, 2 and 4 give 40, while 5 and 0 give
        // 30.
        StoredKeys.Truck.Set(truck);
        var tractor = Mover("Animated", "Untagged", Vector3.Zero);
        var drive = tractor.AddComponent<DriveScriptForAnimation>();
        game.Step();
        Assert.Equal(power, drive.enginePower);
    }

    [Fact]
    public void OverheadMark_AddsPowerWhileUnderIt_AndGivesItBack()
    {
        StoredKeys.Truck.Set(2);
        var tractor = Mover("Animated", "Untagged", Vector3.Zero);
        var drive = tractor.AddComponent<DriveScriptForAnimation>();
        Zone(DriveScriptForAnimation.OverHeadTag, new Vector3(0, 0, 10));
        game.Step();
        MoveTo(tractor, new Vector3(0, 0, 10));
        // Truck 2 starts with 40 and the mark adds 5; leaving must take off the same 5, so that
        // repeated passes do not build up power.
        Assert.Equal(45f, drive.enginePower);
        MoveTo(tractor, new Vector3(0, 0, 20));
        Assert.Equal(40f, drive.enginePower);
    }

    [Fact]
    public void EndOfRun_HandsBackThePlayersTractor_AndHidesTheScene()
    {
        var scene = new GameObject("Scene");
        var player = new GameObject("Player");
        player.SetActive(false);
        var tractor = Mover("Animated", "Untagged", Vector3.Zero);
        // The animated tractor is a child of the scene object, so hiding the scene at the end
        // hides it as well.
        tractor.transform.SetParent(scene.transform);
        var drive = tractor.AddComponent<DriveScriptForAnimation>();
        drive.tractor = player;
        drive.anim = scene;
        // Static flag: one frame with it set makes the drive script clear activity_perform.
        GameConstants.activity_complete = true;
        game.Step();
        Assert.False(DriveScriptForAnimation.activity_perform);

        // Ends the run in one call: the player's tractor is shown, the scene hidden, and both
        // static flags go back to the values a next run starts from.
        drive.loalevel();
        Assert.True(player.activeSelf);
        Assert.False(scene.activeSelf);
        Assert.False(GameConstants.activity_complete);
        Assert.True(DriveScriptForAnimation.activity_perform);
    }
}
