/*
 * Tests PaintDraw, which lays a track as sections in a fixed ring and gives each slot four
 * vertices and six indices in one mesh. AddSkidMark takes the index of the previous section and
 * returns the one to pass next time, and that chain is what joins sections into a strip. The early
 * tests call it directly; the later ones set isDrawing and step frames, so the painter adds
 * sections itself from tractor wheels or from the drone's ground flag. Painter builds the
 * component for all of them, with BuildTractor, TractorPainter and DronePainter adding what each
 * mode needs.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;
using Furrow.Game.Fieldwork;
using Furrow.Testing;

namespace Furrow.Game.Tests.Fieldwork;

/// <summary>
/// xUnit makes a new instance for each test, so every test has its own harness, painter and empty
/// ring.
/// </summary>
public sealed class PaintDrawTests : IDisposable
{
    static readonly Vector3 Up = Vector3.UnitY;
    static readonly Color32 Black = new(0, 0, 0, 255);

    /// <summary>
    /// The game's own scenes are left out, so a test's objects are not mixed with a career level's;
    /// the constructor adds a nearly empty scene instead.
    /// </summary>
    readonly GameHarness game = new(registerGameScenes: false);

    /// <summary>
    /// Level 1 makes the painter use index 0 of its per-level arrays, which is why the pools below
    /// need just one entry.
    /// </summary>
    public PaintDrawTests()
    {
        game.AddScene("Field", static () => new GameObject("Sun"));
        game.Start("Field", configure: hub => hub.levelNum = 1);
    }

    public void Dispose() => game.Dispose();

    /// <summary>A painter on its own object, configured before it wakes, then started by one frame.</summary>
    PaintDraw Painter(Action<PaintDraw>? configure = null, Vector3? at = null)
    {
        var go = new GameObject("Paint Manager");
        // The object must be inactive before the component is added; otherwise the painter would
        // wake with its fields still unset and the configure callback would come too late.
        go.SetActive(false);
        if (at is { } p) go.transform.position = p;
        var painter = go.AddComponent<PaintDraw>();
        // Drawing is off during the starting frame, so a test begins with an empty ring and turns
        // it on when its own setup is ready.
        painter.isDrawing = false;
        configure?.Invoke(painter);
        go.SetActive(true);
        game.Step();
        return painter;
    }

    static Transform Point(string name, Vector3 at)
    {
        var t = new GameObject(name).transform;
        t.position = at;
        return t;
    }

    /// <summary>
    /// One pool whose entry i is the paint point for level i + 1.
    /// </summary>
    static PositionPool[] PointsFor(params Transform?[] perLevel) => new[] { new PositionPool { paintPoitions = perLevel } };

    /// <summary>
    /// A slot's quad starts at index 6 * slot. When its first two indices are equal, the first
    /// triangle has no area and nothing is drawn; a joined section in slot 1 starts 4, 6 and so
    /// counts as a quad.
    /// </summary>
    static bool HasQuad(PaintDraw p, int slot)
    {
        var t = p.triangles;
        return t[6 * slot] != t[6 * slot + 1];
    }

    // ---- adding sections ----

    [Fact]
    public void AddSkidMark_FirstOfAStrip_MakesASectionWithoutAQuad()
    {
        // A previous index of -1 means there is nothing to join. The return value is the slot
        // written, while markIndex already points to the next one.
        var p = Painter();
        int index = p.AddSkidMark(new Vector3(3, 0, 4), Up, Black, -1);

        Assert.Equal(0, index);
        Assert.Equal(1, p.markIndex);
        // The stored position is lifted off the ground along the normal, here straight up.
        Assert.Equal(new Vector3(3, TrackPainter.GROUND_OFFSET, 4), p.skidmarks[0].Pos);
        Assert.Equal(-1, p.skidmarks[0].LastIndex);
        Assert.False(HasQuad(p, 0));
    }

    // Squared spacing below 0.0625 adds nothing; above 0.625 (about 0.79 m) breaks the strip.
    [Theory]
    [InlineData(0.2f, false, false)]
    [InlineData(0.25f, true, true)]
    [InlineData(0.5f, true, true)]
    [InlineData(0.79f, true, true)]
    [InlineData(0.8f, true, false)]
    [InlineData(5f, true, false)]
    public void AddSkidMark_BySpacingFromThePrevious_SkipsJoinsOrBreaksTheStrip(float spacing, bool added, bool joined)
    {
        // The limits apply to squared distance: 0.25 m gives 0.0625, which is not below the lower
        // limit and joins; 0.79 m gives 0.6241 and still joins; 0.8 m gives 0.64 and breaks the
        // strip.
        var p = Painter();
        int first = p.AddSkidMark(Vector3.Zero, Up, Black, -1);
        int second = p.AddSkidMark(new Vector3(0, 0, spacing), Up, Black, first);

        // A skipped call hands back the previous index, so a caller can store the result every
        // time without losing its strip.
        Assert.Equal(added ? 1 : first, second);
        Assert.Equal(added ? 2 : 1, p.markIndex);
        if (!added) return;
        Assert.Equal(joined ? first : -1, p.skidmarks[1].LastIndex);
        Assert.Equal(joined, HasQuad(p, 1));
    }

    /// <summary>
    /// Pins the vertex layout of a slot: the previous section's left and right edges, then the new
    /// section's left and right edges.
    /// </summary>
    [Fact]
    public void AddSkidMark_JoinedSection_WritesAnUpFacingQuadAcrossTheTrack()
    {
        // A width of 2 puts the edges at x = -1 and x = 1, one unit to each side of the centre
        // line.
        var p = Painter(c => c.MARK_WIDTH = 2f);
        var grey = new Color32(10, 20, 30, 200);
        int a = p.AddSkidMark(new Vector3(0, 0, 0), Up, Black, -1);
        p.AddSkidMark(new Vector3(0, 0, 0.5f), Up, grey, a);

        const float y = TrackPainter.GROUND_OFFSET;
        // Moving +z on flat ground: left is -x. The strip's first section takes the same side direction.
        Assert.Equal(new[] { new Vector3(-1, y, 0), new Vector3(1, y, 0), new Vector3(-1, y, 0.5f), new Vector3(1, y, 0.5f) }, p.vertices[4..8]);
        // Slot 1 owns vertices 4 to 7 and indices 6 to 11, so its triangles refer to no other
        // slot's vertices.
        Assert.Equal(new[] { 4, 6, 5, 6, 7, 5 }, p.triangles[6..12]);
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) }, p.uvs[4..8]);
        // Each end keeps its own section's colour, so the track blends from black to grey along
        // the quad.
        Assert.Equal(new[] { Black, Black, grey, grey }, p.colors[4..8]);
        Assert.All(p.tangents[4..8], t => Assert.Equal(new Vector4(-1, 0, 0, 1), t));
        Assert.All(p.normals[4..8], n => Assert.Equal(Up, n));
        // Checks the winding of both triangles. For 4, 6, 5 the edges are (0, 0, 0.5) and (2, 0,
        // 0), whose cross product has Y = 1; swapping two indices would turn it negative and the
        // triangle would face down.
        for (int k = 0; k < 6; k += 3)
        {
            var v = p.vertices;
            int i0 = p.triangles[6 + k], i1 = p.triangles[7 + k], i2 = p.triangles[8 + k];
            Assert.True(Vector3.Cross(v[i1] - v[i0], v[i2] - v[i0]).Y > 0, "the track must face up");
        }
    }

    /// <summary>
    /// Opacity above 1 is held at 1, giving alpha 255, and 0.5 gives 127 because 127.5 is cut, not
    /// rounded. Zero, negative and NaN values return -1 here and use no slot.
    /// </summary>
    [Theory]
    [InlineData(2f, 0, 255)]
    [InlineData(1f, 0, 255)]
    [InlineData(0.5f, 0, 127)]
    [InlineData(0f, -1, -1)]
    [InlineData(-0.1f, -1, -1)]
    [InlineData(float.NaN, -1, -1)]
    public void AddSkidMark_Opacity_IsClampedOrRefused(float opacity, int expectedIndex, int expectedAlpha)
    {
        var p = Painter();
        int index = p.AddSkidMark(Vector3.Zero, Up, opacity, -1);

        Assert.Equal(expectedIndex, index);
        Assert.Equal(expectedIndex < 0 ? 0 : 1, p.markIndex);
        if (expectedIndex >= 0) Assert.Equal(expectedAlpha, p.skidmarks[0].Colour.a);
    }

    /// <summary>
    /// MAX_MARKS is one past the last slot and -2 one below the "no previous" value, so these are
    /// the nearest invalid indices on either side. The check must come before any write, as
    /// markIndex has to stay at 0.
    /// </summary>
    [Fact]
    public void AddSkidMark_BadLastIndex_IsRefusedWithoutChangingTheRing()
    {
        var p = Painter();
        Assert.Throws<ArgumentOutOfRangeException>(() => p.AddSkidMark(Vector3.Zero, Up, Black, TrackPainter.MAX_MARKS));
        Assert.Throws<ArgumentOutOfRangeException>(() => p.AddSkidMark(Vector3.Zero, Up, Black, -2));
        Assert.Equal(0, p.markIndex);
    }

    /// <summary>
    /// The third section lies straight above the second, so its direction is parallel to the
    /// normal. Their cross product is zero and gives no sideways direction; normalising it would
    /// spread NaN into the mesh.
    /// </summary>
    [Fact]
    public void AddSkidMark_StraightUpTheNormal_KeepsTheStripsWidthInsteadOfNaN()
    {
        var p = Painter();
        int a = p.AddSkidMark(Vector3.Zero, Up, Black, -1);
        int b = p.AddSkidMark(new Vector3(0, 0, 0.5f), Up, Black, a);
        p.AddSkidMark(new Vector3(0, 0.5f, 0.5f), Up, Black, b);

        // The side direction is carried over from the strip: half the default width to the left
        // gives x = -0.5, and 0.5 plus the ground offset gives y = 0.52.
        Assert.Equal(new Vector3(-0.5f, 0.52f, 0.5f), p.skidmarks[2].Posl);
        Assert.All(p.vertices[8..12], v => Assert.False(float.IsNaN(v.X + v.Y + v.Z)));
    }

    // ---- the ring ----

    [Fact]
    public void Ring_The2049thSection_ReusesSlot0AndJoinsTheLastSlot()
    {
        // Fills all slots exactly once at 0.5 m spacing, so each section joins the one before and
        // markIndex wraps to 0.
        var p = Painter();
        int last = -1;
        for (int i = 0; i < TrackPainter.MAX_MARKS; i++) last = p.AddSkidMark(new Vector3(0, 0, i * 0.5f), Up, Black, last);
        Assert.Equal(TrackPainter.MAX_MARKS - 1, last);
        Assert.Equal(0, p.markIndex);

        last = p.AddSkidMark(new Vector3(0, 0, TrackPainter.MAX_MARKS * 0.5f), Up, Black, last);

        Assert.Equal(0, last);
        Assert.Equal(1, p.markIndex);
        Assert.Equal(TrackPainter.MAX_MARKS - 1, p.skidmarks[0].LastIndex);
        // Slot 0 now holds the quad that bridges the wrap: its first vertex comes from the last
        // slot's section and its fourth from the new one. Joining must therefore go by LastIndex
        // and not by slot - 1.
        Assert.Equal(p.skidmarks[TrackPainter.MAX_MARKS - 1].Posl, p.vertices[0]);
        Assert.Equal(p.skidmarks[0].Posr, p.vertices[3]);
        Assert.Equal(new[] { 0, 2, 1, 2, 3, 1 }, p.triangles[..6]);
    }

    /// <summary>
    /// Guards against a leftover quad: a strip's first section has none of its own, so the indices
    /// of the slot's former section must be cleared or a stray piece of old track would stay
    /// visible.
    /// </summary>
    [Fact]
    public void Ring_AStripStartingInAReusedSlot_DropsTheQuadTheSlotHeldBefore()
    {
        var p = Painter();
        int last = -1;
        // One section more than the ring holds, so slot 0 is already reused and slot 1 is the next
        // to be overwritten.
        for (int i = 0; i <= TrackPainter.MAX_MARKS; i++) last = p.AddSkidMark(new Vector3(0, 0, i * 0.5f), Up, Black, last);
        Assert.True(HasQuad(p, 1)); // still the quad of the second mark, a ring ago

        p.AddSkidMark(new Vector3(50, 0, 0), Up, Black, last); // far off: a new strip in slot 1

        Assert.Equal(-1, p.skidmarks[1].LastIndex);
        Assert.False(HasQuad(p, 1));
        // Slot 2 is untouched and still shows its older quad, so clearing must not reach past the
        // slot being written.
        Assert.True(HasQuad(p, 2));
    }

    [Fact]
    public void AddSkidMark_AfterWarmUp_AllocatesNothing()
    {
        var p = Painter();
        // The counter lives outside the round, so positions go on from one round to the next
        // instead of jumping back to the start.
        int last = -1, i = 0;
        // Each round goes round the ring more than once, through both overloads, joins and strip breaks.
        long allocated = SteadyAllocations.OfRound(() =>
        {
            // Sideways steps of 0.3 with 0.4 forward give a squared distance of 0.25 and join.
            // Every seventh step x falls from 1.8 to 0, giving 3.4, and the strip breaks. Odd
            // steps use the opacity overload.
            for (int n = 0; n < 5000; n++, i++)
                last = i % 2 == 0
                    ? p.AddSkidMark(new Vector3(i % 7 * 0.3f, 0, i * 0.4f), Up, Black, last)
                    : p.AddSkidMark(new Vector3(i % 7 * 0.3f, 0, i * 0.4f), Up, i % 3 == 0 ? 0.5f : 1f, last);
        });

        Assert.Equal(0, allocated);
    }

    // ---- set-up ----

    [Fact]
    public void Start_ConfiguresTheRendererAndADynamicMeshAtTheOrigin()
    {
        // Two materials show that the choice follows the level: level 1 must take the first.
        var level1 = new Material { name = "Level 1 track" };
        var level2 = new Material { name = "Level 2 track" };
        var p = Painter(c => c.skidmarksMaterial = new[] { level1, level2 }, at: new Vector3(5, 0, 2));

        Assert.Contains(TrackPainter.NotAtOriginWarning, game.Warnings);
        // Section positions go into the mesh as world coordinates, so the object has to sit at the
        // origin or the whole track would be drawn shifted.
        Assert.Equal(Vector3.Zero, p.transform.position);
        Assert.Same(level1, p.mr!.material);
        Assert.False(p.mr.castShadows);
        Assert.False(p.mr.receiveShadows);
        var mesh = p.mf!.sharedMesh!;
        Assert.True(mesh.isDynamic);
        // 2048 slots with four vertices each give 8192, and with six indices each 12288. The mesh
        // has its full size from the start.
        Assert.Equal(8192, mesh.vertexCount);
        Assert.Equal(12288, mesh.indexCount);
        // The painter writes into the mesh's own array, so changing a section needs no copy of the
        // vertices.
        Assert.Same(mesh.vertices, p.vertices);

        // The bounds are checked only after a frame of drawing. They are fixed at 5000 units each
        // way from the origin rather than fitted to the sections.
        p.isDrawing = true;
        game.Step();
        Assert.True(p.haveSetBounds);
        Assert.Equal(new Vector3(10000), mesh.bounds.size);
        Assert.Equal(Vector3.Zero, mesh.bounds.center);
    }

    [Fact]
    public void AddSkidMark_WrittenQuad_ReachesTheMeshAsAChange()
    {
        var p = Painter();
        var mesh = p.marksMesh!;
        int a = p.AddSkidMark(Vector3.Zero, Up, Black, -1);
        // Read after the first section, so only the write of the quad can raise it.
        int version = mesh.version;
        p.AddSkidMark(new Vector3(0, 0, 0.5f), Up, Black, a);
        Assert.True(mesh.version > version);
    }

    // ---- tractor mode ----

    sealed class Tractor
    {
        public required Transform Body;
        public required WheelCollider Left, Right;
        public required Transform PaintPoint;
        /// <summary>
        /// Moves the body at once; the wheels and the paint point are its children and go with it.
        /// </summary>
        public void MoveTo(float x, float y, float z) => Body.position = new Vector3(x, y, z);
    }

    /// <summary>
    /// A wheel reaches 0.4 m of radius plus 0.3 m of suspension, 0.7 m in all, so from 0.6 m up it
    /// touches the ground with a little to spare.
    /// </summary>
    const float WheelHeight = 0.6f;

    /// <summary>Flat ground (top at y = 0, optionally tilted about z) and a kinematic tractor whose rear wheels reach it at <see cref="WheelHeight"/>.</summary>
    static Tractor BuildTractor(float tiltDegrees = 0f)
    {
        var ground = new GameObject("Ground");
        ground.transform.rotation = Vectors.Euler(0, 0, tiltDegrees);
        // The box is 1 m thick, so its centre goes half a metre down. Turning that offset with the
        // box keeps the top face passing through the origin at any tilt.
        ground.transform.position = Vector3.Transform(new Vector3(0, -0.5f, 0), ground.transform.rotation);
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);

        var body = new GameObject("Tractor");
        body.transform.position = new Vector3(0, WheelHeight, 0);
        body.AddComponent<BoxCollider>().size = new Vector3(1.6f, 0.4f, 3f);
        var rb = body.AddComponent<Rigidbody>();
        // A kinematic body is not moved by gravity or contacts, so the tractor stays exactly where
        // MoveTo puts it.
        rb.isKinematic = true;
        WheelCollider Wheel(string name, float x)
        {
            var w = new GameObject(name, body.transform);
            w.transform.localPosition = new Vector3(x, 0, -1);
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = 0.4f;
            wc.suspensionDistance = 0.3f;
            return wc;
        }
        var left = Wheel("RearLeft", -0.8f);
        var right = Wheel("RearRight", 0.8f);
        var point = new GameObject("PaintPoint", body.transform).transform;
        // Cancels the body's height, which puts the point at ground level, 2 m behind the body's
        // centre.
        point.localPosition = new Vector3(0, -WheelHeight, -2);
        return new Tractor { Body = body.transform, Left = left, Right = right, PaintPoint = point };
    }

    /// <summary>
    /// Wires both rear wheels and one paint point. A test may change the wheels on the tractor
    /// first, since the pool refers to the same colliders.
    /// </summary>
    PaintDraw TractorPainter(Tractor t, WheelCollider? right = null, WheelCollider? left = null) => Painter(c =>
    {
        c.modeType = TrackPainter.ModeType.TractorMode;
        c.wheelColliderPool = new[] { new WheelColliderPool { rearRightWheelCol = right ?? t.Right, rearLeftWheelCol = left ?? t.Left } };
        c.positionPool = PointsFor(t.PaintPoint);
    });

    [Fact]
    public void TractorMode_OnTheGround_PaintsAtThePaintPointOnlyWhileDrawing()
    {
        var t = BuildTractor();
        var p = TractorPainter(t);
        p.isDrawing = true;
        game.Step(10); // standing still: one section, however long

        Assert.Equal(1, p.markIndex);
        Assert.Equal(0, p.lastSkid);
        Assert.Equal(new Vector3(0, TrackPainter.GROUND_OFFSET, -2), p.skidmarks[0].Pos, new Vec3Comparer());

        p.isDrawing = false;
        // Half a metre forward is far enough for a new section, so an unchanged count shows that
        // isDrawing alone holds the painter back.
        t.MoveTo(0, WheelHeight, 0.5f);
        game.Step(5);
        Assert.Equal(1, p.markIndex);

        p.isDrawing = true;
        game.Step();
        Assert.Equal(2, p.markIndex);
        Assert.Equal(0, p.skidmarks[1].LastIndex); // drawing resumed within the break distance: the strip goes on
    }

    // Lifted off the ground nothing is painted; on landing the strip goes on when the mark lies within the break distance.
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(2f, false)]
    public void TractorMode_InTheAir_PaintsNothingAndLandingJoinsWhenClose(float landingGap, bool joins)
    {
        var t = BuildTractor();
        var p = TractorPainter(t);
        p.isDrawing = true;
        game.Step(3);
        Assert.Equal(1, p.markIndex);

        // Drawing is off during the lift because the wheels still report ground contact until a
        // fixed step has run; painting in that gap would add a section in the air.
        p.isDrawing = false;
        t.MoveTo(0, 3, 0);
        game.Step(3); // a fixed step sees the wheels hanging
        p.isDrawing = true;
        // Moves while airborne as well, so it is the missing ground contact and not a lack of
        // movement that stops the painting.
        t.MoveTo(0, 3, landingGap / 2);
        game.Step(5);
        Assert.False(t.Right.isGrounded || t.Left.isGrounded);
        Assert.Equal(1, p.markIndex);
        Assert.Equal(0, p.lastSkid);

        t.MoveTo(0, WheelHeight, landingGap);
        game.Step(5);
        Assert.Equal(2, p.markIndex);
        // The distance is measured from the last mark before take-off: 0.5 m squares to 0.25 and
        // joins, 2 m squares to 4 and starts a new strip.
        Assert.Equal(joins ? 0 : -1, p.skidmarks[1].LastIndex);
    }

    [Fact]
    public void TractorMode_RightWheelOffTheGround_TakesTheLeftWheelsGroundNormal()
    {
        var t = BuildTractor(tiltDegrees: -10f); // the left side rises to meet its wheel
        // A right wheel that never reaches the ground: the left one alone decides.
        t.Right.suspensionDistance = 0f;
        // With no suspension and a radius of 0.01 m, the right wheel stops far short of the ground
        // while the left one still reaches it.
        t.Right.radius = 0.01f;
        var p = TractorPainter(t);
        p.isDrawing = true;
        game.Step(5);

        Assert.False(t.Right.isGrounded);
        Assert.Equal(1, p.markIndex);
        // The ground's up direction turned by -10 degrees about z is about (0.17, 0.98, 0),
        // clearly different from the plain up vector that a fallback would give.
        var tilted = Vector3.Transform(Up, Vectors.Euler(0, 0, -10f));
        Assert.True(Vector3.Distance(tilted, p.skidmarks[0].Normal) < 1e-3f, $"normal {p.skidmarks[0].Normal}");
        // The mark is lifted along the tilted normal, not straight up, so the offset also shifts
        // it slightly sideways.
        Assert.Equal(t.PaintPoint.position + p.skidmarks[0].Normal * TrackPainter.GROUND_OFFSET, p.skidmarks[0].Pos, new Vec3Comparer());
    }

    [Fact]
    public void TractorMode_MissingPaintPoint_ReportsItAndPaintsNothing()
    {
        var t = BuildTractor();
        // The wheels are wired and stand on the ground, so the missing pool is the one thing that
        // keeps the track empty. It must end in a reported error naming the field, not in an
        // exception.
        var p = Painter(c =>
        {
            c.modeType = TrackPainter.ModeType.TractorMode;
            c.wheelColliderPool = new[] { new WheelColliderPool { rearRightWheelCol = t.Right, rearLeftWheelCol = t.Left } };
        });
        p.isDrawing = true;
        game.Step(5);

        Assert.Contains(game.Errors, e => e.Contains("positionPool", StringComparison.Ordinal));
        Assert.Equal(0, p.markIndex);
    }

    // ---- drone mode ----

    (PaintDraw painter, LevelManager manager, GameObject dust) DronePainter(bool spray)
    {
        // The manager is only read for its ground flag, so it is registered without waking.
        var managerObject = new GameObject("Level Manager");
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<LevelManager>();
        game.Hub.ref_LevelManager = manager;

        var dust = new GameObject("Dust") { tag = TrackPainter.DustTag };
        // The tagged object is the holder and its first child the effect that is switched on and
        // off. It starts hidden, so a test that sees it active knows the painter did it.
        new GameObject("Effect", dust.transform).SetActive(false);
        var point = Point("Nozzle", new Vector3(1, 2, 3));
        var p = Painter(c =>
        {
            c.modeType = TrackPainter.ModeType.DroneMode;
            c.positionPool = PointsFor(point);
            c.isDrawMeshForSpray = spray;
            c.isShowDust = true;
        });
        p.isDrawing = true;
        return (p, manager, dust.transform.GetChild(0).gameObject);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DroneMode_GroundFlag_PaintsAtThePaintPointOrTheSprayHitWithAnUpNormal(bool spray)
    {
        var (p, manager, _) = DronePainter(spray);
        // Differs from the nozzle's position, so the recorded section tells which of the two
        // sources was used.
        p.drawPosition = new Vector3(7, 0, 9);
        // With the ground flag still unset, drawing alone must not paint in drone mode.
        game.Step(3);
        Assert.Equal(0, p.markIndex);

        manager.droneGroundHit = true;
        game.Step();

        Assert.Equal(1, p.markIndex);
        var expected = spray ? new Vector3(7, 0, 9) : new Vector3(1, 2, 3);
        Assert.Equal(expected + Up * TrackPainter.GROUND_OFFSET, p.skidmarks[0].Pos, new Vec3Comparer());
        Assert.Equal(Up, p.skidmarks[0].Normal);
    }

    [Fact]
    public void DroneMode_Dust_ShowsWhileTheTrackGrowsAndHidesAfterHalfASecondStillOrOffTheGround()
    {
        var (p, manager, effect) = DronePainter(spray: true);
        manager.droneGroundHit = true;
        // Four sections 0.5 m apart, one a frame, keep the track growing.
        for (int i = 0; i < 4; i++)
        {
            p.drawPosition = new Vector3(0, 0, i * 0.5f);
            game.Step();
        }
        Assert.True(effect.activeSelf);

        // 0.45 s is just inside the half second of grace and the further 0.1 s takes it to 0.55 s,
        // so the two checks close in on the limit from both sides.
        game.StepSeconds(0.45f); // hovering on the spot: no new section
        Assert.True(effect.activeSelf);
        game.StepSeconds(0.1f);
        Assert.False(effect.activeSelf);

        // One metre on from the last mark is past the joining distance, yet a section that starts
        // a new strip still counts as growth and brings the dust back.
        p.drawPosition = new Vector3(0, 0, 2.5f);
        game.Step();
        Assert.True(effect.activeSelf);
        // Leaving the ground hides the dust on the next frame, without the half-second wait.
        manager.droneGroundHit = false;
        game.Step();
        Assert.False(effect.activeSelf);
    }

    [Fact]
    public void Dust_SwitchedOnAfterStart_StillFindsTheDustEffect()
    {
        var (p, manager, effect) = DronePainter(spray: true);
        // As when the drone's tool passes its dust switch only after the painter has started.
        p.isShowDust = false;
        p.dustParticles = null;
        // The first painter is switched off so that only the late one can turn the effect on.
        p.gameObject.SetActive(false);
        // Needs no paint point, because in spray mode the position comes from drawPosition. Its
        // dust switch is not set during start, which is the case under test.
        var late = Painter(c => { c.modeType = TrackPainter.ModeType.DroneMode; c.isDrawMeshForSpray = true; });
        late.isDrawing = true;
        late.isShowDust = true;
        manager.droneGroundHit = true;
        late.drawPosition = Vector3.Zero;
        game.Step();
        late.drawPosition = new Vector3(0, 0, 0.5f);
        game.Step();

        Assert.True(effect.activeSelf);
    }

    [Fact]
    public void DroneMode_PaintingFrame_AllocatesNothing()
    {
        var (p, manager, _) = DronePainter(spray: true);
        manager.droneGroundHit = true;
        int i = 0;
        long allocated = SteadyAllocations.OfRound(() =>
        {
            for (int n = 0; n < 3000; n++, i++)
            {
                // Stepping x between 0 and 1 gives a squared distance of 1.25, so each frame
                // starts a new strip, and 3000 frames go round the ring more than once.
                p.drawPosition = new Vector3(i % 2, 0, i * 0.5f);
                // Called directly, so that allocations by the harness's own frame loop are not
                // counted against the painter.
                p.CallLateUpdate();
            }
        });
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Disabling_WithDust_HidesIt()
    {
        var (p, manager, effect) = DronePainter(spray: true);
        manager.droneGroundHit = true;
        p.drawPosition = Vector3.Zero;
        game.Step();
        p.drawPosition = new Vector3(0, 0, 0.5f);
        game.Step();
        Assert.True(effect.activeSelf);

        // The dust is a separate object and does not go inactive with the painter, so the painter
        // has to hide it when it is disabled. No frame is stepped in between: it must happen at
        // once.
        p.gameObject.SetActive(false);
        Assert.False(effect.activeSelf);
    }

    /// <summary>
    /// Allows 0.1 mm of difference, as positions that passed through transforms and offsets may
    /// carry rounding errors.
    /// </summary>
    sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance only a constant
        /// can promise that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
