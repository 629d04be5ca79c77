/*
 * Drives the field tools' trigger and per-frame behaviour in a bare scene and checks what they
 * leave on the objects they meet. Touching builds the collider that most trigger tests hand
 * straight to CallOnTriggerEnter, so those need no physics contact. The watch-ray and crash tests
 * step the game instead and let the engine find the collider. Where a component must see its
 * fields on enabling, its object stays inactive until they are set.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Fieldwork;
using Furrow.Game.Tests.Testing;

namespace Furrow.Game.Tests.Fieldwork;

public sealed class ToolEffectTests : BareSceneTests
{
    public ToolEffectTests() : base("Field", "Sun") { }

    /// <summary>
    /// Sits at the origin unless a position is given. The box is one unit wide, so its near face
    /// lies half a unit closer than its position.
    /// </summary>
    static Collider Touching(string name, string tag, Vector3? at = null)
    {
        var go = new GameObject(name) { tag = tag };
        if (at is { } p) go.transform.position = p;
        var c = go.AddComponent<BoxCollider>();
        c.size = Vector3.One;
        return c;
    }

    [Fact]
    public void Tines_OnPlaneGround_RetextureOnlyThePieceTouched()
    {
        var worked = new Texture2D(2, 2);
        // One material serves all three renderers, so a tool that wrote to it directly would
        // recolour the untouched chunk and the road as well.
        var shared = new Material { name = "Soil" };
        Collider Ground(string name, string tag)
        {
            var c = Touching(name, tag);
            c.gameObject.AddComponent<MeshRenderer>().material = shared;
            return c;
        }
        var touched = Ground("Chunk A", "plane");
        var beside = Ground("Chunk B", "plane");
        var road = Ground("Road", "Untagged");
        var tines = Make<TinesScriptForAnimation>("Tines", t => t.destinationTexture = worked);

        tines.CallOnTriggerEnter(touched);
        tines.CallOnTriggerEnter(road);

        Assert.Same(worked, touched.GetComponent<MeshRenderer>()!.material!.mainTexture);
        Assert.Null(beside.GetComponent<MeshRenderer>()!.material!.mainTexture);
        Assert.Null(road.GetComponent<MeshRenderer>()!.material!.mainTexture);
        Assert.Null(shared.mainTexture);
        // Both log texts are matched as written, spelling included. The road is logged too,
        // although its tag keeps it from being retextured.
        Assert.True(game.LogContains("cutter collided with onject with tag:plane"));
        Assert.True(game.LogContains("cutter collided with onject with tag:Untagged"));
    }

    [Fact]
    public void Cutter_OnAStalk_RemovesItAndShowsTheChaffForOneSecondAfterTheLastCut()
    {
        var chaff = new GameObject("Chaff");
        chaff.SetActive(false);
        var cutter = Make<CutterScriptAnimation>("Cutter", c => c.particleNode = chaff);
        var stalk = Touching("Stalk", CutterScriptAnimation.StalkTag);
        var stone = Touching("Stone", "Untagged");
        game.StepSeconds(1.1f); // the start-up second has run out

        cutter.CallOnTriggerEnter(stone);
        Assert.False(chaff.activeSelf);
        cutter.CallOnTriggerEnter(stalk);
        // The removal is checked a frame after the cut, not inside the trigger call.
        game.Step();
        Assert.True(stalk.gameObject.IsDestroyed);
        Assert.False(stone.gameObject.IsDestroyed);
        Assert.True(chaff.activeSelf);

        // 0.9 s plus the one frame is still inside the second; the further 0.15 s carries the
        // total past it.
        game.StepSeconds(0.9f);
        Assert.True(chaff.activeSelf);
        game.StepSeconds(0.15f);
        Assert.False(chaff.activeSelf);
    }

    [Fact]
    public void CutterRotator_TurnsAQuarterAboutItsOwnZEveryFrame()
    {
        // The 30 degree tilt separates the reel's own Z from the parent's. From an untilted start,
        // a turn about either axis would pass.
        var start = Vectors.Euler(30, 0, 0);
        var reel = Make<cutterRotator>("Reel", r => r.transform.localRotation = start);
        game.Step();
        var afterOne = reel.transform.localRotation;

        Assert.Equal(90f, Vectors.Angle(start, afterOne), 1);
        // About its own axis: the tilted reel axis stays where it points.
        Assert.Equal(Vector3.Transform(Vector3.UnitZ, start), Vector3.Transform(Vector3.UnitZ, afterOne), new Near());
        // One step was taken above, so three more make 4 x 90 = 360 degrees and the reel is back
        // at its start.
        game.Step(3);
        Assert.True(Vectors.Angle(start, reel.transform.localRotation) < 0.1f, "four quarter turns are a full turn");
    }

    /// <summary>
    /// The tag match is case-sensitive: "cutter" swaps the two objects, "Cutter" leaves both as
    /// they were, though either one is logged.
    /// </summary>
    [Theory]
    [InlineData("cutter", true)]
    [InlineData("Cutter", false)]
    public void CutterAttachment_OnACutterCollider_ShowsTheHiddenCutterAndHidesTheOther(string tag, bool swaps)
    {
        var shown = new GameObject(cutterattachmnt.ShownName);
        shown.SetActive(false);
        var other = new GameObject(cutterattachmnt.HiddenName);
        var attach = Make<cutterattachmnt>("Hitch");

        attach.CallOnTriggerEnter(Touching("Tool", tag));

        Assert.Equal(swaps, shown.activeSelf);
        Assert.Equal(!swaps, other.activeSelf);
        Assert.True(game.LogContains($"Trigger detected on cutter with object:Tool and with tag:{tag}"));
    }

    [Theory]
    [InlineData(50f, 1)]
    [InlineData(80f, 0)]
    public void CutterAttachment_WatchRay_ReportsACutterWithin70mOnceWhileItStaysInSight(float distance, int reports)
    {
        // The near face is at 49.5 or 79.5 units, clearly on either side of the 70 limit.
        Touching("Cutter Stand", cutterattachmnt.CutterTag, new Vector3(distance, 0, 0));
        Make<cutterattachmnt>("Hitch");
        game.Step(10);

        // Ten frames with the stand in sight give one entry, so the report marks the sighting and
        // is not repeated per frame.
        Assert.Equal(reports, game.Log.Count(e => e.Text == "RayCast Hit startPosition"));
    }

    [Theory]
    [InlineData("fence", true)]
    [InlineData("Untagged", false)]
    public void Crash_IntoAFence_PlaysTheCrashSound(string tag, bool plays)
    {
        var obstacle = new GameObject("Obstacle") { tag = tag };
        obstacle.AddComponent<BoxCollider>().size = new Vector3(4, 1, 4);
        var sound = new GameObject("Crash Sound");
        sound.SetActive(false);
        var source = sound.AddComponent<AudioSource>();
        source.playOnAwake = false;
        // The clip lasts 4410 / 44100 = 0.1 s. Without looping it could have ended before the
        // check; with playOnAwake off, activating the object does not start it.
        source.loop = true;
        source.clip = AudioClip.Create("crash", new float[4410], 1, 44100);
        sound.SetActive(true);

        var machine = new GameObject("Harvester");
        machine.SetActive(false);
        // The machine's underside is at 1.5 and the obstacle's top at 0.5, so it falls one unit
        // and lands well within the second stepped below.
        machine.transform.position = new Vector3(0, 2, 0);
        machine.AddComponent<BoxCollider>().size = Vector3.One;
        machine.AddComponent<Rigidbody>();
        machine.AddComponent<BohatGenericScript>().crashaudio = sound;
        machine.SetActive(true);
        game.StepSeconds(1f);

        Assert.Equal(plays, source.isPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PlayDustParticle_WhenEnabled_PassesItsSwitchToThePainter(bool show)
    {
        var painterObject = new GameObject("Paint Manager");
        painterObject.SetActive(false);
        var painter = painterObject.AddComponent<PaintDraw>();
        // Starting from the opposite value means the assertion cannot pass unless the switch was
        // really copied.
        painter.isShowDust = !show;
        var dust = Make<PlayDustParticle>("Tool", d => { d.ref_PaintDraw = painter; d.isShowDustParticles = show; });
        Assert.Equal(show, painter.isShowDust);

        // Spoils the flag again and re-enables the tool, which shows that the copy happens on each
        // enabling and not just the first.
        painter.isShowDust = !show;
        dust.gameObject.SetActive(false);
        dust.gameObject.SetActive(true);
        Assert.Equal(show, painter.isShowDust);
    }

    sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code; a constant
        /// guarantees that, where a hash of the components would not.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
