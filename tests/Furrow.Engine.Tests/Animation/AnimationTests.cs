/*
 * Exercises the Animation component, AnimationClip sampling, clip events and the ProceduralClips
 * builders. Tests usually build an object through Legacy, start a clip, advance the engine with
 * Runtime.Step or StepSeconds, and then read the pose from the transform. The Hold, Ramp and
 * StepSeconds helpers come from AnimatorTests, and Warnings from the EngineTest base class. Hold
 * clips keep a constant x, so the object's x position tells which clip is driving it and with how
 * much weight.
 */
using System.Numerics;
using Furrow.Engine.Tests.Core;
using static Furrow.Engine.Tests.Animation.AnimatorTests;

namespace Furrow.Engine.Tests.Animation;

public sealed class AnimationTests : EngineTest
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Turns automatic play off so that each test decides what starts. The type is written in full
    /// because the plain name Animation means this namespace here.
    /// </summary>
    static Furrow.Engine.Animation Legacy(params AnimationClip[] clips)
    {
        var anim = new GameObject("Cow").AddComponent<Furrow.Engine.Animation>();
        anim.playAutomatically = false;
        foreach (var c in clips) anim.AddClip(c);
        return anim;
    }

    [Fact]
    public void Animation_Play_StopsTheOthers()
    {
        var anim = Legacy(Hold("walk", 1), Hold("run", 2));

        Assert.True(anim.Play("walk"));
        Assert.True(anim.IsPlaying("walk"));
        Assert.True(anim.Play("run"));
        // Play only selects the clip; the pose is read after a step has applied it.
        Runtime.Step(1, Frame);

        Assert.True(anim.IsPlaying("run"));
        Assert.False(anim.IsPlaying("walk"));
        Assert.Equal(2f, anim.transform.localPosition.X);

        anim.Stop();
        Assert.False(anim.isPlaying);
    }

    /// <summary>
    /// The ramp goes from 0 to 1 in 0.5 s and is read after 0.8 s. Loop is then 0.3 s into its
    /// second pass, 0.3 / 0.5 = 0.6, while ping-pong is 0.3 s into the way back, 1 - 0.6 = 0.4.
    /// Once stops but leaves the last pose in place.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, false, 1f)]
    [InlineData(WrapMode.ClampForever, true, 1f)]
    [InlineData(WrapMode.Loop, true, 0.6f)]
    [InlineData(WrapMode.PingPong, true, 0.4f)]
    public void Animation_WrapMode_DecidesWhatHappensAtTheEnd(WrapMode wrap, bool playingAfter, float x)
    {
        var anim = Legacy(Ramp("lift", 0, 1, 0.5f, wrap));
        anim.Play("lift");

        AnimatorTests.StepSeconds(0.8f);

        Assert.Equal(playingAfter, anim.IsPlaying("lift"));
        Assert.Equal(x, anim.transform.localPosition.X, 0.02f);
    }

    [Fact]
    public void Animation_CrossFade_FadesTheOthersOutAndStopsThem()
    {
        var anim = Legacy(Hold("run", 0), Hold("death", 10, 1f, WrapMode.ClampForever));
        anim.Play("run");
        Runtime.Step(1, Frame);

        anim.CrossFade("death", 0.5f);
        AnimatorTests.StepSeconds(0.25f);
        Assert.True(anim.IsPlaying("run") && anim.IsPlaying("death"));
        Assert.Equal(0.5f, anim["death"]!.weight, 0.01f);
        // Halfway through the fade both clips weigh one half: 0.5 * 0 + 0.5 * 10 = 5.
        Assert.Equal(5f, anim.transform.localPosition.X, 0.1f);

        // Brings the total to 0.6 s, past the 0.5 s fade, so the old clip must be stopped and not
        // merely weightless.
        AnimatorTests.StepSeconds(0.35f);
        Assert.False(anim.IsPlaying("run"));
        Assert.Equal(1f, anim["death"]!.weight);
        Assert.Equal(10f, anim.transform.localPosition.X, 0.001f);
    }

    [Fact]
    public void Animation_StateSpeed_ScalesTimeAndNormalizedTime()
    {
        var anim = Legacy(Hold("walk", 1));
        anim["walk"]!.speed = 2f;
        anim.Play("walk");

        AnimatorTests.StepSeconds(0.25f);

        // 0.25 s at speed 2 is 0.5 s of clip time. The clip lasts one second, so the normalized
        // time is the same number.
        Assert.Equal(0.5f, anim["walk"]!.time, 0.01f);
        Assert.Equal(0.5f, anim["walk"]!.normalizedTime, 0.01f);
    }

    [Fact]
    public void Animation_UnknownClip_IsRefusedWithAWarning()
    {
        var anim = Legacy(Hold("walk", 1));
        Assert.False(anim.Play("fly"));
        anim.CrossFade("fly");
        Assert.False(anim.isPlaying);
        // One warning from Play and one from CrossFade; neither throws.
        Assert.Equal(2, Warnings.Count);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Animation_PlayAutomatically_StartsTheDefaultClip(bool automatically, bool playing)
    {
        var go = new GameObject("Marker");
        var anim = go.AddComponent<Furrow.Engine.Animation>();
        // The flag and the clip are set after AddComponent, so the decision to start has to wait
        // until the first step.
        anim.playAutomatically = automatically;
        anim.clip = ProceduralClips.Bob();
        Runtime.Step(1, Frame);

        Assert.Equal(playing, anim.isPlaying);
    }

    [Fact]
    public void Animation_Copy_KeepsItsClipsAndPlaysOnItsOwn()
    {
        var anim = Legacy(Hold("walk", 1), Hold("run", 2));
        anim.Play("walk");
        Runtime.Step(1, Frame);

        // Copied in the middle of playback: the clips come along but the playing state does not.
        // The two x positions below then show that neither object drives the other.
        var copy = EngineObject.Instantiate(anim.gameObject).GetComponent<Furrow.Engine.Animation>()!;
        Assert.Equal(2, copy.GetClipCount());
        Assert.False(copy.isPlaying);
        copy.Play("run");
        Runtime.Step(1, Frame);

        Assert.Equal(2f, copy.transform.localPosition.X);
        Assert.Equal(1f, anim.transform.localPosition.X);
        Assert.True(anim.IsPlaying("walk"));
    }

    // ---- clips, events, procedural motions ----

    [Fact]
    public void AnimationClip_SampleAnimation_MovesOnlyTheBoundChild()
    {
        var cow = new GameObject("Cow");
        var body = new GameObject("Body", cow.transform);
        var head = new GameObject("Head", body.transform);
        var tail = new GameObject("Tail", body.transform);
        head.transform.localPosition = new Vector3(0, 1, 1);
        var nod = new AnimationClip("nod");
        // Paths are relative to the sampled object and go by child names. Body/Leg does not exist,
        // so its curve must produce a warning while the others still apply.
        nod.SetCurve("Body/Head", "localPosition.y", AnimationCurve.Linear(0, 1, 1, 0.5f));
        nod.SetCurve("Body/Head", "localEulerAngles.x", AnimationCurve.Linear(0, 0, 1, 30));
        nod.SetCurve("Body/Leg", "localScale.y", AnimationCurve.Constant(0, 1, 2));

        nod.SampleAnimation(cow, 0.5f);

        // Halfway, y is midway between 1 and 0.5. Only y has a curve, so z keeps the 1 set above.
        Assert.Equal(new Vector3(0, 0.75f, 1), head.transform.localPosition);
        Assert.Equal(15f, head.transform.localEulerAngles.X, 0.01f);
        Assert.Equal(Vector3.Zero, body.transform.localPosition);
        Assert.Equal(Quaternion.Identity, tail.transform.localRotation);
        Assert.Contains(Warnings, w => w.Contains("Body/Leg"));
    }

    [Fact]
    public void AnimationClip_RelativeSampling_DoesNotPileUp()
    {
        var marker = new GameObject("Marker");
        marker.transform.localPosition = new Vector3(4, 2, 0);
        var bob = ProceduralClips.Bob(height: 0.5f, period: 2f);

        bob.SampleAnimation(marker, 1f);
        // Bob adds to the resting position. At 1 s, half its period, it is 0.5 up, so y is 2 + 0.5
        // = 2.5; a second sample that started from the moved pose would give 3.
        bob.SampleAnimation(marker, 1f);

        Assert.Equal(new Vector3(4, 2.5f, 0), marker.transform.localPosition);
    }

    [Fact]
    public void AnimationClip_BadPropertyName_IsRefused()
    {
        var clip = new AnimationClip("bad");
        // A known property with an unknown component and a wholly unknown property are both
        // refused when the curve is set, before any sampling.
        Assert.Throws<ArgumentException>(() => clip.SetCurve("", "localPosition.w", AnimationCurve.Constant(0, 1, 0)));
        Assert.Throws<ArgumentException>(() => clip.SetCurve("", "colour.r", AnimationCurve.Constant(0, 1, 0)));
    }

    /// <summary>
    /// Receives the clip events, which find these methods by the names given to AddEvent as
    /// strings. Renaming a method here means changing those strings too.
    /// </summary>
    public sealed class Hooves : Behaviour
    {
        public int steps, starts;
        public void Footstep() => steps++;
        public void StrideStart() => starts++;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnimationEvents_FireEachTimePlaybackPasses(bool viaAnimator)
    {
        var walk = Hold("walk", 0);
        walk.AddEvent(0f, "StrideStart");
        walk.AddEvent(0.5f, "Footstep");
        var go = new GameObject("Cow");
        var hooves = go.AddComponent<Hooves>();
        if (viaAnimator)
        {
            var c = new AnimatorController();
            c.AddState("Walk", walk);
            go.AddComponent<Animator>().runtimeAnimatorController = c;
        }
        else
        {
            var anim = go.AddComponent<Furrow.Engine.Animation>();
            anim.AddClip(walk);
            anim.Play("walk");
        }

        // In 2.6 s of a one-second loop, StrideStart is passed at 0, 1 and 2 s and Footstep at
        // 0.5, 1.5 and 2.5 s, three times each. The event at time 0 must therefore fire on the
        // first start as well as on each wrap.
        AnimatorTests.StepSeconds(2.6f);

        Assert.Equal(3, hooves.steps);
        Assert.Equal(3, hooves.starts);
    }

    public static TheoryData<string> LoopBuilders() => new() { "walk", "run", "attack", "spin", "bob" };

    /// <summary>
    /// The last arm serves "bob" but also catches a misspelt name, which would then test Bob
    /// without complaint.
    /// </summary>
    static AnimationClip Build(string name) => name switch
    {
        "walk" => ProceduralClips.WalkBob(),
        "run" => ProceduralClips.Run(),
        "attack" => ProceduralClips.AttackLunge(),
        "spin" => ProceduralClips.SpinLoop(-240f, AnimatedProperty.LocalEulerAnglesX),
        _ => ProceduralClips.Bob(),
    };

    [Theory]
    [MemberData(nameof(LoopBuilders))]
    public void ProceduralClips_Loops_EndWhereTheyStart(string name)
    {
        var clip = Build(name);
        Assert.True(clip.isLooping);
        var a = new GameObject("A");
        var b = new GameObject("B");

        clip.SampleAnimation(a, 0f);
        // Sampled just before the end, because a looping clip maps its full length back to time 0
        // and the comparison would prove nothing.
        clip.SampleAnimation(b, clip.length - 1e-4f);

        Assert.True(Vector3.Distance(a.transform.localPosition, b.transform.localPosition) < 1e-3f, name);
        Assert.True(Vectors.Angle(a.transform.localRotation, b.transform.localRotation) < 0.5f, name);
        // And it does move in between.
        clip.SampleAnimation(b, clip.length * 0.3f);
        // Either a move or a turn is enough, since a spin changes only the rotation.
        Assert.True(Vector3.Distance(a.transform.localPosition, b.transform.localPosition) > 1e-3f
                    || Vectors.Angle(a.transform.localRotation, b.transform.localRotation) > 1f, name);
    }

    [Fact]
    public void ProceduralClips_DeathRoll_EndsOnItsSide()
    {
        var anim = Legacy(ProceduralClips.DeathRoll(duration: 1f, rollDegrees: 90f));
        anim.CrossFade("death", 0.2f);

        AnimatorTests.StepSeconds(1.5f);

        // The one-second clip has ended by 1.5 s, and the roll must stay in the pose after
        // playback stops.
        Assert.False(anim.isPlaying);
        Assert.Equal(90f, anim.transform.localEulerAngles.Z, 0.5f);
    }

    [Fact]
    public void Animation_SteadyFrames_AllocateNothing()
    {
        var herd = new List<Furrow.Engine.Animation>();
        for (int i = 0; i < 50; i++)
        {
            var anim = new GameObject("Cow" + i).AddComponent<Furrow.Engine.Animation>();
            anim.AddClip(ProceduralClips.WalkBob());
            anim.AddClip(ProceduralClips.Run());
            anim.Play("walk");
            herd.Add(anim);
        }
        // Steps a few frames first, so that one-time setup falls outside the measured round.
        Runtime.Step(3, Frame);

        long allocated = SteadyAllocations.OfRound(() =>
        {
            for (int f = 0; f < 120; f++)
            {
                // Frames 0 and 80 fade to run and frame 40 to walk. A 0.3 s fade takes 18 frames,
                // so each one starts and finishes inside the round, and the zero covers fading as
                // well as plain playback.
                if (f % 40 == 0)
                    foreach (var a in herd) a.CrossFade(f % 80 == 0 ? "run" : "walk", 0.3f);
                Runtime.Step(1, Frame);
            }
        });

        Assert.Equal(0, allocated);
    }
}
