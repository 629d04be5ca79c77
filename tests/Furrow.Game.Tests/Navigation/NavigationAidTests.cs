/*
 * Exercises the player's navigation aids: the instruction panel, the pointer and waypoint arrows,
 * the red image chase, the map and the checklist. Each test builds its few objects by hand in the
 * bare scene set up by the base class, wires the component inside the delegate given to Make, then
 * drives it by stepping the game or by calling its trigger handler directly. Results are read from
 * transforms, active flags, colours and the logged errors. The map and checklist tests also depend
 * on the stored level key, which has to be written before the component reads it.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career.Navigation;
using Furrow.Game.Core;
using Furrow.Game.Tests.Testing;

namespace Furrow.Game.Tests.Navigation;

public sealed class NavigationAidTests : BareSceneTests
{
    public NavigationAidTests() : base("Farm", "Sun") { }

    /// <summary>
    /// The position is assigned after parenting and in world space, so the coordinates a test
    /// passes hold whatever parent is given.
    /// </summary>
    static Collider Solid(string name, Vector3 at, string tag = "Untagged", Transform? parent = null)
    {
        var go = new GameObject(name, parent) { tag = tag };
        go.transform.position = at;
        return go.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// Compares full 3D directions, so a height difference between arrow and point counts. It suits
    /// the waypoint arrows, which look at their target; the pointer arrow lies flat and needs the
    /// check below.
    /// </summary>
    static void AssertFaces(Transform arrow, Vector3 point) =>
        Assert.True(Vectors.Angle(arrow.forward, point - arrow.position) < 0.5f, $"arrow looks along {arrow.forward}, not at {point}");

    // With no camera in the scene the pointer arrow lies flat, its tip along the ground towards the point.
    static void AssertPointsAcrossTheGround(Transform arrow, Vector3 point)
    {
        // The arrow hovers above its target, so the raw way slopes down and could never match a
        // level tip. From (0, 4, 0) to (10, 0, 10) it is (10, -4, 10), and dropping Y leaves (10,
        // 0, 10).
        var way = point - arrow.position;
        way.Y = 0;
        Assert.True(Vectors.Angle(arrow.up, way) < 0.5f, $"arrow tips along {arrow.up}, not towards {point}");
        Assert.True(Vectors.Angle(arrow.forward, Vector3.UnitY) < 0.5f, $"arrow's face looks along {arrow.forward}, not up");
    }

    // ---- instruction panel ----

    [Fact]
    public void PrintInstruction_ShowsTheLineAndClosesAndIsRegisteredOnceCreated()
    {
        var panel = new GameObject("Instruction Panel");
        // Starting hidden makes the later active check prove that PrintMessage opened the panel.
        panel.SetActive(false);
        var canvas = UiFactory.CreateCanvas("HUD");
        var text = UiFactory.CreateText(canvas.transform, "Instruction", "");
        var print = Make<PrintInstruction>("Instructions", p => { p.instructionPanel = panel; p.instructionTxt = text; });
        // No frame has been stepped yet, so the hub reference must be set during creation itself.
        Assert.Same(print, game.Hub.ref_PrintInstruction);

        print.PrintMessage("Work Has been done");
        Assert.True(panel.activeSelf);
        Assert.Equal("Work Has been done", text.text);

        print.ClosePanel();
        Assert.False(panel.activeSelf);
    }

    // ---- pointer arrow ----

    [Fact]
    public void PointerArrow_FacesTheDestinationAndLaterTheTargetTheLevelSets()
    {
        // The arrow is given no target here, so it can find this object only by its tag.
        var destination = new GameObject("Checkpoint") { tag = ArrowPointerTarget.DestinationTag };
        destination.transform.position = new Vector3(10, 0, 10);
        var arrow = Make<ArrowPointerTarget>("Arrow", a => a.transform.position = new Vector3(0, 4, 0));
        game.Step();
        // The flat pose checked next applies only without a view, so this guards the precondition.
        Assert.Null(Camera.main);
        AssertPointsAcrossTheGround(arrow.transform, destination.transform.position);

        var endSpot = new GameObject("End").transform;
        endSpot.position = new Vector3(-5, 0, 0);
        arrow.target = endSpot;
        game.Step();
        AssertPointsAcrossTheGround(arrow.transform, endSpot.position);

        // Right over its target (a stand the tractor stands in) the way is unclear: it keeps the last one.
        arrow.transform.position = new Vector3(-5.2f, 4, 0.1f);
        game.Step();
        // The last clear way was -X, from (0, 4, 0) to (-5, 0, 0). Now the target is only (0.2, 0,
        // -0.1) away on the ground, and an arrow that followed it would swing round to point
        // mostly along +X.
        AssertPointsAcrossTheGround(arrow.transform, arrow.transform.position - Vector3.UnitX);
    }

    [Fact]
    public void PointerArrow_WithoutADestination_KeepsItsLastWay()
    {
        var arrow = Make<ArrowPointerTarget>("Arrow");
        game.Step(3);
        Assert.Null(arrow.target);
        // With no earlier way to keep, the arrow rests on +Z.
        AssertPointsAcrossTheGround(arrow.transform, arrow.transform.position + Vector3.UnitZ);
    }

    // ---- waypoint arrows ----

    [Fact]
    public void WaypointArrow_ReachingTheCurrentWaypoint_HidesItAndLeadsOnWrappingToTheFirst()
    {
        var route = new GameObject("Waypoints").transform;
        var points = new[] { Solid("W0", new Vector3(0, 0, 10), parent: route), Solid("W1", new Vector3(10, 0, 10), parent: route), Solid("W2", new Vector3(10, 0, 0), parent: route) };
        var sensor = Make<ArrowCollider>("Sensor", s =>
        {
            s.targetObjects = route.gameObject;
            // The list is sized beforehand because loadTargets fills the slots that already exist;
            // three children need three slots.
            s.waypoints = new List<Transform?> { null, null, null };
            s.loadTargets();
        });
        var arrow = Make<Arrow>("Arrow", a => a.arrowCollider = sensor.gameObject);
        game.Step();
        Assert.Same(points[0].transform, sensor.waypoint);
        AssertFaces(arrow.transform, points[0].transform.position);

        // Waypoints count only in route order: touching W2 while W0 is current neither advances
        // the index nor hides W2.
        sensor.CallOnTriggerEnter(points[2]); // not the current one
        Assert.Equal(0, sensor.WPindexPointer);
        Assert.True(points[2].gameObject.activeSelf);

        // Touched in order, the index runs 0, 1, 2 and wraps to 0, each waypoint being hidden as
        // it is reached.
        foreach (var p in points) sensor.CallOnTriggerEnter(p);
        Assert.All(points, p => Assert.False(p.gameObject.activeSelf));
        Assert.Equal(0, sensor.WPindexPointer);
        game.Step();
        // The first waypoint is inactive by now, yet the arrow still leads to it: hiding does not
        // take it off the route.
        AssertFaces(arrow.transform, points[0].transform.position);
    }

    [Fact]
    public void WaypointArrow_LoadTargets_WithTooFewChildren_FillsWhatItCanAndSaysSo()
    {
        var route = new GameObject("Waypoints").transform;
        var only = new GameObject("W0", route).transform;
        var kept = new GameObject("Old").transform;
        var sensor = Make<ArrowCollider>("Sensor", s => { s.targetObjects = route.gameObject; s.waypoints = new List<Transform?> { null, kept }; });

        sensor.loadTargets();

        // One child for two slots: the first slot is filled and the second keeps its old entry
        // instead of being cleared.
        Assert.Equal(new[] { only, kept }, sensor.waypoints);
        Assert.Contains(game.Errors, e => e.Contains("Waypoints", StringComparison.Ordinal));
    }

    [Fact]
    public void ArrowScript_AnyTargetTagged_AdvancesThroughTheFirstTenAndWraps()
    {
        var route = new GameObject("Targets").transform;
        // Twelve children are two more than the chain takes. The 5-unit spacing gives each a
        // different direction, so facing child 1 cannot pass for facing child 0.
        for (int i = 0; i < 12; i++) new GameObject("T" + i, route).transform.position = new Vector3(i * 5, 0, 20);
        var arrow = Make<ArrowScript>("Arrow", a => a.targetObjects = route.gameObject);
        game.Step();
        Assert.Equal(ArrowScript.WaypointCount, arrow.waypoints.Count);
        Assert.True(game.LogContains(" Object Num = 9"));
        AssertFaces(arrow.transform, route.GetChild(0).position);

        // An untagged collider must not move the chain on.
        arrow.CallOnTriggerEnter(Solid("Rock", Vector3.Zero));
        Assert.Equal(0, arrow.WPindexPointer);

        var pickups = new List<Collider>();
        // The pickups lie far from the chain's targets, which shows that the tag alone advances
        // the arrow, not which object was touched. Each touch uses a fresh one because the touched
        // pickup is switched off.
        for (int i = 0; i < 10; i++) pickups.Add(Solid("Pickup" + i, new Vector3(0, 0, -20 - i), ArrowScript.TargetTag));
        arrow.CallOnTriggerEnter(pickups[0]);
        game.Step();
        Assert.False(pickups[0].gameObject.activeSelf);
        Assert.Equal(1, arrow.WPindexPointer);
        AssertFaces(arrow.transform, route.GetChild(1).position);

        // Nine more touches after the first make ten, taking the index from 1 through 9 and back
        // to 0.
        for (int i = 1; i < 10; i++) arrow.CallOnTriggerEnter(pickups[i]);
        Assert.Equal(0, arrow.WPindexPointer);
    }

    [Fact]
    public void ArrowScript_WithFewerThanTenChildren_MakesAShorterChainAndSaysSo()
    {
        var route = new GameObject("Targets").transform;
        for (int i = 0; i < 3; i++) new GameObject("T" + i, route);
        var arrow = Make<ArrowScript>("Arrow", a => a.targetObjects = route.gameObject);
        game.Step();

        Assert.Equal(3, arrow.waypoints.Count);
        Assert.Contains(game.Errors, e => e.Contains("Targets", StringComparison.Ordinal));
        // Three touches return to 0, so the wrap follows the chain's real length and not
        // WaypointCount.
        for (int i = 0; i < 3; i++) arrow.CallOnTriggerEnter(Solid("Pickup" + i, Vector3.Zero, ArrowScript.TargetTag));
        Assert.Equal(0, arrow.WPindexPointer);
        game.Step();
    }

    [Fact]
    public void ArrowAnimation_ChasesRedFromTheLastImageToTheFirstAndStartsAgain()
    {
        var canvas = UiFactory.CreateCanvas("HUD");
        var holder = new GameObject("Arrows", canvas.transform);
        // Kept inactive until the images and the component are in place, so the chase begins with
        // the activation below.
        holder.SetActive(false);
        var images = new Image[3];
        for (int i = 0; i < 3; i++) images[i] = UiFactory.CreateImage(holder.transform, "Arrow" + i, null, Color.white);
        holder.AddComponent<ArrowAnimation>();
        holder.SetActive(true);

        game.StepSeconds(0.3f);
        // At 0.3 s of a 0.6 s chase over three images, the last is fully red, the middle one is
        // half way and the first is untouched. Turning red means losing green while red stays at
        // 1, so green measures the progress.
        Assert.Equal(0f, images[2].color.g, 2);
        Assert.InRange(images[1].color.g, 0.2f, 0.8f);
        Assert.Equal(1f, images[0].color.g, 2);
        Assert.Equal(1f, images[1].color.r, 2);

        game.StepSeconds(0.4f); // past the 0.6 s chase: it runs again from the first colours
        // 0.7 s in total is 0.1 s into the second run: the last image is fading again and the
        // other two are back to white.
        Assert.InRange(images[2].color.g, 0.2f, 0.8f);
        Assert.Equal(1f, images[1].color.g, 2);
        Assert.Equal(1f, images[0].color.g, 2);
    }

    // ---- map and checklist (stops: start, end, gas station, sleeping point, repair shop) ----

    static GameObject[] Markers(bool active)
    {
        // All five markers start from one material, yet the checklist must be able to dim some and
        // leave the others white.
        var shared = new Material { name = "Marker" };
        var markers = new GameObject[5];
        for (int i = 0; i < 5; i++)
        {
            markers[i] = new GameObject("Stop" + i);
            markers[i].AddComponent<MeshRenderer>().material = shared;
            markers[i].SetActive(active);
        }
        return markers;
    }

    /// <summary>
    /// Writes a stop's letter where its marker is active and a dash where it is not: with only the
    /// first and third active the result is "S-G--".
    /// </summary>
    static string Shown(GameObject[] markers) => string.Concat(markers.Select((m, i) => m.activeSelf ? "SEGPR"[i] : '-'));

    [Theory]
    [InlineData(0, "-----", "-----")]
    [InlineData(1, "SE---", "SE---")]
    [InlineData(2, "S-G--", "S-G--")]
    [InlineData(7, "SE-P-", "SE-P-")]
    [InlineData(17, "SE-P-", "SE-P-")]
    [InlineData(13, "S-GPR", "S-GPR")]
    [InlineData(19, "SEGPR", "SEGPR")]
    [InlineData(20, "SEGPR", "SEGP-")] // the repair shop keeps its state
    [InlineData(21, "SEGPR", "-----")] // no row: nothing changes
    [InlineData(-1, "SEGPR", "-----")]
    public void Map_SetMap_ShowsTheStoredLevelsStopsAndHidesTheRest(int level, string fromAllShown, string fromAllHidden)
    {
        StoredKeys.Level.Set(level);
        // Running from both all shown and all hidden separates stops the level sets from stops it
        // leaves alone. A stop that is set ends the same either way; one that is left alone keeps
        // its starting state, as the repair shop does at level 20.
        foreach (var (startActive, expected) in new[] { (true, fromAllShown), (false, fromAllHidden) })
        {
            var m = Markers(startActive);
            var map = Make<MapScript>("Map", s =>
            {
                s.startingPosition = m[0]; s.endingPosition = m[1]; s.gasStation = m[2]; s.sleepingPoint = m[3]; s.repairShop = m[4];
            });
            map.setMap();
            Assert.Equal(expected, Shown(m));
        }
    }

    /// <summary>
    /// Being unlisted does not always mean being dimmed: level 1 dims the three stops it does not
    /// show, while level 2 shows two and dims none. The markers start hidden, and a dimmed one
    /// stays inactive.
    /// </summary>
    [Theory]
    [InlineData(0, "-----", "-----")]
    [InlineData(1, "SE---", "--GPR")]
    [InlineData(2, "S-G--", "-----")]
    [InlineData(14, "SE-PR", "--G--")]
    [InlineData(20, "SEGP-", "-----")]
    [InlineData(21, "-----", "-----")]
    public void CheckList_SetCheckList_ShowsListedItemsAndDimsTheOthers(int level, string shown, string dimmed)
    {
        StoredKeys.Level.Set(level);
        var m = Markers(active: false);
        var list = Make<CheckListScript>("Checklist", s =>
        {
            s.startingPosition = m[0]; s.endingPosition = m[1]; s.gasStation = m[2]; s.sleepingPoint = m[3]; s.repairShop = m[4];
        });
        game.Step(); // start: the list is set, then every item white again
        Assert.All(m, g => Assert.Equal(Color.white, g.GetComponent<MeshRenderer>()!.material!.color));

        // Every marker was white just before this call, so a dimmed colour found below can come
        // only from it.
        list.setCheckList();

        Assert.Equal(shown, Shown(m));
        var colours = m.Select(g => g.GetComponent<MeshRenderer>()!.material!.color).ToArray();
        Assert.Equal(dimmed, string.Concat(colours.Select((c, i) => c == CheckListScript.Dimmed ? "SEGPR"[i] : '-')));
        // Rules out a third colour, which the dimmed string above would report as a plain dash.
        Assert.All(colours, c => Assert.True(c == Color.white || c == CheckListScript.Dimmed));
    }
}
