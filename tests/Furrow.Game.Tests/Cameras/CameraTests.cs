/*
 * Exercises three cameras in a bare scene: one that orbits a target, a rig whose pivot turns by
 * touch, and a chase camera behind a truck. Each test builds its camera with Make, steps the game,
 * and compares the camera's position and angles with values worked out by hand. Pointer input goes
 * through Drag, which spends one frame on each phase, so a drag of a known number of pixels gives
 * a known turn.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Cameras;
using Furrow.Game.Tests.Testing;
using Furrow.Testing;

namespace Furrow.Game.Tests.Cameras;

public sealed class CameraTests : BareSceneTests
{
    static readonly Vector3 Target = new(0, 1, 0);

    public CameraTests() : base("Yard", "Sun") { }

    /// <summary>An orbit camera looking at <see cref="Target"/> from pitch 20, yaw 0; obstacles on the "Obstacle" layer block it.</summary>
    static CameraMovement Orbit() => Make<CameraMovement>("Main Camera", c =>
    {
        c.target = Spot("Tractor", Target);
        c.layerMask = LayerMask.GetMask("Obstacle");
        // The camera takes its first pitch and yaw from this rotation, which is where the 20 and 0
        // in the orbit tests come from.
        c.transform.rotation = Vectors.Euler(20, 0, 0);
    });

    /// <summary>
    /// The wall is centred on z, so its near face lies half a thickness closer to the target: z =
    /// -5 with thickness 1 gives -4.5. At 30 by 30 it is too large for the orbit line to pass
    /// beside it.
    /// </summary>
    static GameObject Wall(float z, float thickness = 1f)
    {
        var wall = new GameObject("Barn Wall") { layer = LayerMask.NameToLayer("Obstacle") };
        wall.transform.position = new Vector3(0, 0, z);
        wall.AddComponent<BoxCollider>().size = new Vector3(30, 30, thickness);
        return wall;
    }

    /// <summary>Hovers the pointer at <paramref name="from"/>, presses, drags by <paramref name="by"/> pixels in one frame and lets go.</summary>
    void Drag(Vector2 from, Vector2 by)
    {
        // The pointer rests at the start for a frame before the press, so the jump from its former
        // place is not taken as part of the drag.
        game.Pointer(from, false);
        game.Step();
        game.Pointer(from, true);
        game.Step();
        game.Pointer(from + by, true);
        game.Step();
        game.Pointer(from + by, false);
        game.Step();
    }

    // ---- orbit camera ----

    [Fact]
    public void Orbit_ClearView_RestsAtDistanceMaxLookingAtTheTarget()
    {
        var cam = Orbit();
        game.Step(2);

        // Ten metres back along a view tilted 20 degrees down: about 3.42 up and 9.40 behind, so
        // the camera rests near (0, 4.42, -9.40).
        var expected = Target + Vector3.Transform(new Vector3(0, 0, -10), Vectors.Euler(20, 0, 0));
        Assert.True(Vector3.Distance(expected, cam.transform.position) < 1e-3f, $"camera at {cam.transform.position}");
        Assert.Equal(10f, cam.distance, 3);
        Assert.True(Vectors.Angle(cam.transform.forward, Target - cam.transform.position) < 0.1f);
    }

    [Fact]
    public void Orbit_StartingTiltedUp_TakesTheLowestPitchNotTheHighest()
    {
        var cam = Make<CameraMovement>("Main Camera", c =>
        {
            c.target = Spot("Tractor", Target);
            c.transform.rotation = Vectors.Euler(-20, 30, 0); // read back as 340 degrees
        });
        game.Step();
        // Clamping the raw 340 to the range 10 to 80 would give 80; it has to be read as -20
        // first, which gives 10.
        Assert.Equal(10f, cam.y, 3);
        Assert.Equal(30f, cam.x, 2);
    }

    [Theory]
    [InlineData(50f, 0f, 50f, 20f)]      // drag right: 50 px at 0.1 per px times 10 degrees
    [InlineData(-30f, 0f, -30f, 20f)]
    [InlineData(0f, -3f, 0f, 23f)]       // drag down tips the view further down
    [InlineData(0f, 1000f, 0f, 10f)]     // never below 10 degrees of pitch
    [InlineData(0f, -1000f, 0f, 80f)]    // nor above 80
    public void Orbit_MouseDrag_TurnsWithinThePitchLimits(float dx, float dy, float yaw, float pitch)
    {
        var cam = Orbit();
        game.Step();
        Drag(new Vector2(400, 300), new Vector2(dx, dy));

        // DeltaAngle brings both sides into one turn, so a yaw of -30 and one of 330 count as
        // equal.
        Assert.Equal(Mathf.DeltaAngle(0, yaw), Mathf.DeltaAngle(0, cam.x), 2);
        Assert.Equal(pitch, cam.y, 2);
        Assert.Equal(pitch, Mathf.DeltaAngle(0, cam.transform.eulerAngles.X), 1);
    }

    [Fact]
    public void Orbit_RightButtonDrag_TurnsToo()
    {
        var cam = Orbit();
        game.Step();
        game.Pointer(new Vector2(400, 300), false);
        game.Step();
        Input.device.SetMouseButton(1, true);
        game.Step();
        // The left button stays up here, so the 20 degrees for 20 pixels can come only from the
        // right button set on the device.
        game.Pointer(new Vector2(420, 300), false);
        game.Step();
        Input.device.SetMouseButton(1, false);
        game.Step();
        Assert.Equal(20f, cam.x, 2);
    }

    [Fact]
    public void Orbit_PointerMovesWithoutAButtonOrFromAHudControl_DoesNotTurn()
    {
        var cam = Orbit();
        game.Step();
        game.Pointer(new Vector2(100, 100), false);
        game.Step();
        game.Pointer(new Vector2(600, 400), false);
        game.Step(2);
        Assert.Equal(0f, cam.x, 3);

        var canvas = UiFactory.CreateCanvas("HUD");
        var pedal = UiFactory.CreateButton(canvas.transform, "Race", "Go");
        game.Step();
        var onPedal = GameHarness.ScreenCentre(pedal.gameObject);
        // The press lands on the button, so the drag belongs to the HUD and the camera must ignore
        // all 200 pixels of it.
        Drag(onPedal, new Vector2(200, 0));
        Assert.Equal(0f, cam.x, 3);
        Assert.Equal(20f, cam.y, 3);
    }

    [Fact]
    public void Orbit_ObstacleComingBetween_PullsTheCameraInFrontOfItAtOnceAndEasesOutWhenItGoes()
    {
        var cam = Orbit();
        game.Step(2);
        // The orbit line from the target meets the wall's near face (z = -4.5) at about 4.8 m.
        var wall = Wall(-5f);
        game.Step();

        Assert.True(cam.distance < 4.8f, $"distance {cam.distance}");
        Assert.True(cam.transform.position.Z > -4.5f, $"camera at {cam.transform.position} is not in front of the wall");
        Assert.True(Vectors.Angle(cam.transform.forward, Target - cam.transform.position) < 0.1f, "still looking at the target");

        wall.SetActive(false);
        float last = cam.distance;
        game.Step();
        Assert.True(cam.distance > last && cam.distance < last + 1f, $"eased {last} -> {cam.distance}, not jumped");
        for (int i = 0; i < 120; i++)
        {
            last = cam.distance;
            game.Step();
            Assert.True(cam.distance >= last - 1e-4f, "easing out never pulls back in");
        }
        game.StepSeconds(2f);
        // The lower bound leaves room for easing that nears 10 without quite reaching it.
        Assert.InRange(cam.distance, 9.9f, 10f);
    }

    [Fact]
    public void Orbit_ObstacleRightBehindTheTarget_KeepsTheDistanceAtItsMinimum()
    {
        var cam = Orbit();
        game.Step(2);
        // The near face is at z = -0.3, about 0.32 m along the orbit line, so the minimum distance
        // has to win over the obstacle.
        Wall(-0.4f, thickness: 0.2f);
        game.Step(3);
        Assert.Equal(cam.distanceMin, cam.distance, 3);
    }

    [Theory]
    [InlineData(370f, -360f, 360f, 10f)]
    [InlineData(-370f, -360f, 360f, -10f)]
    [InlineData(100f, 10f, 80f, 80f)]
    [InlineData(5f, 10f, 80f, 10f)]
    [InlineData(45f, 10f, 80f, 45f)]
    public void ClampAngle_WrapsOncePastAFullTurnThenClamps(float angle, float min, float max, float expected)
        => Assert.Equal(expected, CameraMovement.ClampAngle(angle, min, max), 4);

    // ---- rig with a touch-turned pivot ----

    (CameraHandle rig, Transform pivot, Transform tracked) Rig()
    {
        // Pitch and roll are set besides the heading, so a rig that copied the whole rotation
        // would fail.
        var tracked = Spot("Drone", new Vector3(5, 2, 3), Vectors.Euler(20, 90, 10));
        Transform? pivot = null;
        var rig = Make<CameraHandle>("Camera Rig", r =>
        {
            pivot = new GameObject("Pivot", r.transform).transform;
            r.Tracked = tracked;
            r.CameraRotation = pivot;
            r.isRotateOnTouch = true;
        });
        return (rig, pivot!, tracked);
    }

    [Fact]
    public void Rig_FollowsPositionAndHeadingOnly()
    {
        var (rig, _, tracked) = Rig();
        game.Step();
        Assert.Same(rig, CameraHandle.instance);
        Assert.Equal(tracked.position, rig.transform.position);
        Assert.True(Vectors.Angle(Vectors.Euler(0, 90, 0), rig.transform.rotation) < 0.1f, "no pitch or roll");

        tracked.position = new Vector3(-4, 1, 8);
        game.Step();
        Assert.Equal(tracked.position, rig.transform.position);
    }

    /// <summary>
    /// Each pixel tilts by 0.1 degree, with upward drags lowering the pitch: 1000 would give -100
    /// and stops at -10, -1000 would give 100 and stops at 70, and -200 gives 20.
    /// </summary>
    [Theory]
    [InlineData(1000f, -10f)]
    [InlineData(-1000f, 70f)]
    [InlineData(-200f, 20f)]
    public void Rig_DragTiltsThePivotWithinItsLimits(float dy, float pitch)
    {
        var (_, pivot, _) = Rig();
        game.Step();
        Drag(new Vector2(400, 300), new Vector2(0, dy));
        Assert.Equal(pitch, Mathf.DeltaAngle(0, pivot.localEulerAngles.X), 2);
    }

    [Fact]
    public void Rig_ThreeSecondsAfterTheLastDrag_SwingsBackToRestInOneSecond()
    {
        var (rig, pivot, _) = Rig();
        game.Step();
        Drag(new Vector2(400, 300), new Vector2(300, 0)); // 30 degrees of yaw
        float turned = Vectors.Angle(Quaternion.Identity, pivot.localRotation);
        Assert.Equal(30f, turned, 1);
        // The waits below count from the rig's own time stamp, as Drag runs on for another frame
        // after the last movement.
        float released = rig.m_LastRotationTime;

        game.StepSeconds(2.9f);
        Assert.Equal(turned, Vectors.Angle(Quaternion.Identity, pivot.localRotation), 2);
        // At 3.5 s the one-second swing is half done, so about half of the 30 degrees should be
        // left.
        game.StepUntil(() => Time.time - released >= 3.5f, 2f);
        Assert.InRange(Vectors.Angle(Quaternion.Identity, pivot.localRotation), turned * 0.4f, turned * 0.6f);
        game.StepUntil(() => Time.time - released > 4.05f, 2f);
        Assert.True(Vectors.Angle(Quaternion.Identity, pivot.localRotation) < 0.1f);
    }

    // ---- chase camera ----

    [Fact]
    public void Chase_WithoutATruck_StaysPut()
    {
        var cam = Make<SimpleSmoothFollow>("Chase Camera", c => c.transform.position = new Vector3(1, 2, 3));
        game.Step(10);
        Assert.Equal(new Vector3(1, 2, 3), cam.transform.position);
        Assert.Null(cam.target);
    }

    [Fact]
    public void Chase_SettlesBehindAndAboveTheTruckWithDampedHeightAndHeading()
    {
        // The camera finds its truck by tag, so the truck is made before the camera.
        var truck = new GameObject("Truck") { tag = SimpleSmoothFollow.TruckTag };
        truck.transform.SetPositionAndRotation(new Vector3(10, 0, 0), Vectors.Euler(0, 90, 0));
        var cam = Make<SimpleSmoothFollow>("Chase Camera");
        game.Step();
        Assert.Same(truck.transform, cam.target);
        // The camera starts at height 0 and ends at 1.5, so anything up to 1.4 after one frame
        // shows that the climb is damped.
        Assert.InRange(cam.transform.position.Y, 0.01f, 1.4f); // climbing, not jumped
        Assert.True(Vectors.Angle(cam.transform.forward, truck.transform.position - cam.transform.position) < 0.1f);

        game.StepSeconds(5f);
        var settled = cam.transform.position;
        // Heading 90 faces along +X, so 6 m behind a truck at x = 10 is x = 4, with the camera 1.5
        // m up.
        Assert.True(Vector3.Distance(new Vector3(4, 1.5f, 0), settled) < 0.05f, $"camera at {settled}");

        truck.SetActive(false);
        game.Step(5);
        Assert.Equal(settled, cam.transform.position);
    }
}
