/*
 * Exercises small scene behaviours one at a time: timed deactivation, rotation, position restore,
 * enable events, texture scrolling, music, frame-rate display and low-memory handling. The base
 * class supplies the running game and Make, which puts a component on a new named object and
 * applies the given settings. Tests then step frames or toggle the object and read the component's
 * visible state. Simulated time advances at 60 frames a second, which the expected angles, offsets
 * and rates depend on.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Util;
using Furrow.Game.Tests.Testing;

namespace Furrow.Game.Tests.Util;

public sealed class SmallBehaviourTests : BareSceneTests
{
    // "B" is the scene the persistence tests move to.
    public SmallBehaviourTests() : base("A", "Ground") => game.AddScene("B", static () => new GameObject("Other"));

    [Theory]
    [InlineData(3f, 1)]
    [InlineData(0.5f, 1)]
    [InlineData(3f, 0)] // game time is frozen
    public void DeactiveAfterTime_DeactivatesItsObjectAfterTheTimeInGameTime(float seconds, float timeScale)
    {
        Time.timeScale = timeScale;
        var c = Make<DeactiveAfterTime>("Hint", d => d.DeactivateTime = seconds);
        // The check is made 0.1 s before the set time and again 0.1 s after it. At time scale 0
        // the object must still be active at the second check.
        game.StepSeconds(seconds - 0.1f);
        Assert.True(c.gameObject.activeSelf);
        game.StepSeconds(0.2f);
        Assert.Equal(timeScale == 0f, c.gameObject.activeSelf);
    }

    [Fact]
    public void DeactiveAfterTime_EachEnabling_StartsAFullWait()
    {
        var c = Make<DeactiveAfterTime>("Hint");
        game.StepSeconds(2f);
        c.gameObject.SetActive(false);
        c.gameObject.SetActive(true);
        // Four seconds have passed since creation but two since the second enabling, so a wait
        // that carried over would have ended by now. The default wait therefore has to lie between
        // 2 and about 3.1 s.
        game.StepSeconds(2f);
        Assert.True(c.gameObject.activeSelf);
        game.StepSeconds(1.1f);
        Assert.False(c.gameObject.activeSelf);
    }

    [Fact]
    public void Rotators_TurnPerFrameOrPerSecondAsConfigured()
    {
        var perFrame = Make<RotationScript>("Fan");
        var perSecond = Make<ObjectRotation>("Wheel", r => { r.speed = 90f; r.y = true; });
        var stopped = Make<RotationScript>("Still", r => r.enabledRotation = false);
        // In 60 frames the per-frame script turns 30 degrees, half a degree a frame, while the
        // per-second one covers its speed of 90 degrees in that one second.
        game.Step(60);

        Assert.Equal(30f, Vectors.Angle(Quaternion.Identity, perFrame.transform.localRotation), 2);
        Assert.Equal(90f, Vectors.Angle(Quaternion.Identity, perSecond.transform.localRotation), 1);
        Assert.Equal(90f, perSecond.transform.localEulerAngles.Y, 1);
        Assert.Equal(Quaternion.Identity, stopped.transform.localRotation);
    }

    [Fact]
    public void PositionHandler_PutsTheObjectBackWhereItWasWhenEnabled()
    {
        var c = Make<PositionHandler>("Prop");
        c.gameObject.SetActive(false);
        // The move is made while the object is inactive, so enabling it records (1, 2, 3); the
        // later move to (9, 9, 9) is undone on disabling.
        c.transform.localPosition = new Vector3(1, 2, 3);
        c.gameObject.SetActive(true);
        c.transform.localPosition = new Vector3(9, 9, 9);
        c.gameObject.SetActive(false);
        Assert.Equal(new Vector3(1, 2, 3), c.transform.localPosition);
    }

    [Fact]
    public void EnableDisableEvents_RaiseTheirListOnEachChange()
    {
        var calls = new List<string>();
        // The listeners are added in the setup callback, in time for the first enabling, which is
        // why the expected list opens with "on".
        var c = Make<EnableDisableEvents>("Panel", e =>
        {
            e.onEnableEvents.AddListener(() => calls.Add("on"));
            e.onDisableEvents.AddListener(() => calls.Add("off"));
        });
        c.gameObject.SetActive(false);
        // Switching the component off on an inactive object changes nothing, and activating the
        // object with the component off raises nothing either. The second "on" comes when both are
        // on again.
        c.enabled = false;
        c.gameObject.SetActive(true);
        c.enabled = true;
        Assert.Equal(new[] { "on", "off", "on" }, calls);
    }

    [Fact]
    public void PrintChildren_ActivatesTheWholeTreeAndRecordsTheChildCountForSelectedFlags()
    {
        var c = Make<PrintChildren>("Field", p => { p.plane = true; p.wheat2 = true; });
        // Each row has a plant below it and both start inactive, so the tree has two levels to
        // activate. The recorded value is 3, the direct children, not the 6 descendants;
        // wheatvalue stays 0 because its flag was not set.
        for (int i = 0; i < 3; i++)
        {
            var child = new GameObject($"row{i}", c.transform);
            var grandchild = new GameObject("plant", child.transform);
            grandchild.SetActive(false);
            child.SetActive(false);
        }
        game.Step();
        Assert.Equal(3f, PrintChildren.planevalue);
        Assert.Equal(3f, PrintChildren.wheatvalue2);
        Assert.Equal(0f, PrintChildren.wheatvalue);
        Assert.All(c.GetComponentsInChildren<Transform>(includeInactive: true), t => Assert.True(t.gameObject.activeInHierarchy, t.name));
        Assert.True(game.LogContains("hello"));
    }

    [Fact]
    public void LocalRotator_SwingsAlongItsCurveAroundTheStartRotation()
    {
        var start = Vectors.Euler(0, 45, 0);
        var c = Make<LocalRotator>("Sign", r =>
        {
            r.transform.localRotation = start;
            r.Curve = AnimationCurve.Linear(0, 0, 1, 1);
            r.LoopLength = 2f;
            r.MaxAngle = 20f;
            r.Axis = Vector3.UnitX;
        });
        // 1.5 s of a 2 s loop is 0.75 on the linear curve, and 0.75 of 20 degrees is 15. After 2.5
        // s the loop has wrapped to 0.5 s, which is 0.25 of the curve and 5 degrees.
        game.Step(90); // three quarters of the loop
        Assert.Equal(15f, Vectors.Angle(start, c.transform.localRotation), 1);
        game.Step(60); // wrapped past the loop's end to its first quarter
        Assert.Equal(5f, Vectors.Angle(start, c.transform.localRotation), 1);

        c.LoopLength = 0f; // no loop: no swing, no NaN
        game.Step();
        Assert.Equal(0f, c.elapsedTime);
        Assert.False(float.IsNaN(c.transform.localRotation.X));
    }

    [Fact]
    public void TextureScrollers_MoveTheirMaterialsTextureOffset()
    {
        var water = new Material();
        var stripes = new Material();
        var uv = Make<TextureUVOffset>("Water", t =>
        {
            t.gameObject.AddComponent<MeshRenderer>().material = water;
            t.scrollOfset = new Vector2(0.5f, 0.25f);
            t.speed = 2f;
        });
        Make<ParkingSpotOffset>("Spot", p => p.parkingMaterial = stripes);
        // After one second the water's offset is scroll times speed: 0.5 x 2 = 1 and 0.25 x 2 =
        // 0.5. The stripes' Y is rounded because the vectors are compared exactly and the sum of
        // many small steps carries float error.
        game.Step(60);
        Assert.Equal(1f, water.mainTextureOffset.X, 2);
        Assert.Equal(0.5f, water.mainTextureOffset.Y, 2);
        Assert.Equal(new Vector2(1f, 2.6f), new Vector2(stripes.mainTextureOffset.X, MathF.Round(stripes.mainTextureOffset.Y, 3)));

        // The call turns the sign of the horizontal scroll, from 0.5 to -0.5.
        uv.ChangeValueOffsetTime();
        Assert.Equal(-0.5f, uv.scrollOfset.X);
    }

    [Fact]
    public void AudioManager_FirstInstanceSurvivesLoads_LaterCopiesRemoveThemselves()
    {
        var clip = AudioClip.Create("tone", new float[2205], 1, 22050);
        // The source is added during setup and kept from playing on its own, so what it holds
        // later comes from Play.
        var first = Make<AudioManager>("Music", m => m.gameObject.AddComponent<AudioSource>().playOnAwake = false);
        Assert.Same(first, AudioManager._instance);
        first.Play(clip);
        Assert.Same(clip, first.mainSource!.clip);

        SceneManager.LoadScene("B");
        game.Step();
        // The copy is made after the load, when the first manager has already survived it; the
        // step gives the copy time to remove itself. The clip is checked again to show that the
        // copy left the survivor's source alone.
        var copy = Make<AudioManager>("Music again");
        game.Step();
        Assert.False(first.IsDestroyed);
        Assert.True(copy.IsDestroyed);
        Assert.Same(first, AudioManager._instance);
        Assert.Same(clip, first.mainSource.clip);

        first.Stop();
        Assert.False(first.mainSource.isPlaying);
    }

    [Fact]
    public void MobileUtilsScript_MeasuresTheFrameRateEachInterval()
    {
        var c = Make<MobileUtilsScript>("Fps");
        game.StepSeconds(1.05f);
        Assert.Equal(60, c.FramesPerSec);
        Assert.Equal("FPS: 60", c.fps);
        Assert.Equal("FPS: 60", c.label!.text);
        // Placed 100 px in from the right and 10 px below the top, 150 x 20 (screen y grows upwards).
        var r = c.label.rectTransform.worldRect;
        // The bottom edge is 10 + 20 = 30 px below the top. At 150 px wide from 100 px inside the
        // right edge, the label reaches 50 px past the screen.
        Assert.Equal(new Rect(Screen.width - 100, Screen.height - 30, 150, 20), r);
    }

    [Fact]
    public void LowMemory_EachNotification_ShrinksTheScreenTo95PercentAndSurvivesLoads()
    {
        Make<LowMemory>("Memory");
        game.Step();
        LowMemory.NotifyLowMemory();
        // 95 percent of 1280 x 720 is 1216 x 684. The next cut starts from that size: 1155.2 and
        // 649.8, with the fractions dropped, give 1155 x 649.
        Assert.Equal((1216, 684), (Screen.width, Screen.height));

        SceneManager.LoadScene("B");
        game.Step();
        LowMemory.NotifyLowMemory();
        Assert.Equal((1155, 649), (Screen.width, Screen.height));
    }
}
