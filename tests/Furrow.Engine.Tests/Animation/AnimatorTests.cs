/*
 * Checks how an animator picks states, blends poses and handles parameters, by running small
 * controllers built in code through fixed frames of a sixtieth of a second. Most controllers give
 * each state a clip that holds local x at its own value, so the object's position shows which
 * state, or which mix of states, is driving it. A test builds the controller, hands it to an
 * animator on a new object, sets parameters on that animator, steps the runtime, then reads the
 * state and position back. Where a read follows a change with no step between, the test requires
 * the new value at once.
 */
using Furrow.Engine.Tests.Core;

namespace Furrow.Engine.Tests.Animation;

public sealed class AnimatorTests : EngineTest
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Rounds to whole frames, since float division can land just under the wanted count and a
    /// plain cast would then lose a frame. 0.25 seconds gives 15 steps; less than half a frame
    /// gives none.
    /// </summary>
    internal static void StepSeconds(float seconds) => Runtime.Step((int)MathF.Round(seconds / Frame), Frame);

    /// <summary>An absolute clip holding the object's local x at a value.</summary>
    internal static AnimationClip Hold(string name, float x, float length = 1f, WrapMode wrap = WrapMode.Loop)
    {
        // The curve's two keys sit at 0 and the length, so a clip that never moves still has a
        // duration for loops and exit times to work with.
        var c = new AnimationClip(name) { wrapMode = wrap };
        c.SetCurve("", AnimatedProperty.LocalPositionX, AnimationCurve.Constant(0, length, x));
        return c;
    }

    internal static AnimationClip Ramp(string name, float from, float to, float length, WrapMode wrap)
    {
        var c = new AnimationClip(name) { wrapMode = wrap };
        c.SetCurve("", AnimatedProperty.LocalPositionX, AnimationCurve.Linear(0, from, length, to));
        return c;
    }

    static Animator Make(AnimatorController controller, string name = "Rig")
    {
        var a = new GameObject(name).AddComponent<Animator>();
        a.runtimeAnimatorController = controller;
        return a;
    }

    /// <summary>
    /// Looks at the current state of layer 0 only. During a cross-fade that is still the state
    /// being left, so the target does not count until the fade ends.
    /// </summary>
    static bool In(Animator a, string state) => a.GetCurrentAnimatorStateInfo(0).IsName(state);

    /// <summary>
    /// The value travels as a float for every parameter type, with nonzero meaning true or set. The
    /// row with 0.5 against a threshold of 0.5 pins Greater as a strict comparison.
    /// </summary>
    [Theory]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 0f, false)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.7f, true)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.3f, true)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.9f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 2f, 3f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 3f, true)]
    [InlineData(AnimatorControllerParameterType.Trigger, AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorControllerParameterType.Trigger, AnimatorConditionMode.If, 0f, 0f, false)]
    public void Animator_Condition_DecidesWhetherTheTransitionFires(AnimatorControllerParameterType type, AnimatorConditionMode mode, float threshold, float value, bool fires)
    {
        var c = new AnimatorController();
        c.AddParameter("p", type);
        var idle = c.AddState("Idle", Hold("idle", 0));
        var walk = c.AddState("Walk", Hold("walk", 1));
        // AddCondition hands back the transition, which lets the duration be set in the same
        // chain. With a duration of 0 there is no blend, so x can be compared with exactly 0 or 1.
        idle.AddTransition(walk).AddCondition(mode, threshold, "p").duration = 0;
        var a = Make(c);
        switch (type)
        {
            case AnimatorControllerParameterType.Bool: a.SetBool("p", value != 0); break;
            case AnimatorControllerParameterType.Float: a.SetFloat("p", value); break;
            case AnimatorControllerParameterType.Int: a.SetInteger("p", (int)value); break;
            // A trigger can only be raised, so a value of 0 is expressed by not touching it.
            default: if (value != 0) a.SetTrigger("p"); break;
        }

        Runtime.Step(2, Frame);

        Assert.Equal(fires, In(a, "Walk"));
        Assert.Equal(fires ? 1f : 0f, a.transform.localPosition.X);
    }

    /// <summary>
    /// Idle needs the trigger to leave, while Jump has no condition on its way back and leaves on
    /// exit time alone. Its half-second clip plays once, so a jump is over about 0.5 seconds after
    /// it starts.
    /// </summary>
    static (Animator a, AnimatorController c) Jumper()
    {
        var c = new AnimatorController();
        c.AddParameter("jump", AnimatorControllerParameterType.Trigger);
        var idle = c.AddState("Idle", Hold("idle", 0));
        var jump = c.AddState("Jump", Hold("jump", 1, 0.5f, WrapMode.Once));
        idle.AddTransition(jump).AddCondition(AnimatorConditionMode.If, 0, "jump").duration = 0;
        var back = jump.AddTransition(idle);
        back.hasExitTime = true;
        back.duration = 0;
        return (Make(c), c);
    }

    [Fact]
    public void Animator_Trigger_IsConsumedByTheTransitionItFires()
    {
        var (a, _) = Jumper();
        a.SetTrigger("jump");
        Runtime.Step(1, Frame);
        Assert.True(In(a, "Jump"));

        // The jump ends at about 0.5 seconds. Had the trigger stayed set, Idle would have fired it
        // again at once and the object would be in Jump here.
        StepSeconds(0.6f);
        Assert.True(In(a, "Idle"));
        StepSeconds(1f);
        Assert.True(In(a, "Idle"));
    }

    [Fact]
    public void Animator_Trigger_WaitsUntilAStateCanUseIt_UnlessReset()
    {
        var (a, _) = Jumper();
        a.SetTrigger("jump");
        Runtime.Step(1, Frame);

        // Set again mid-jump: nothing from Jump tests it, so it waits and fires once Idle is back.
        a.SetTrigger("jump");
        // The first jump ends near 0.5 seconds and the waiting trigger starts a second one, which
        // is about 0.1 seconds in when checked.
        StepSeconds(0.6f);
        Assert.True(In(a, "Jump"));

        // By 1.2 seconds the second jump has ended too, leaving Idle with no trigger pending.
        StepSeconds(0.6f);
        Assert.True(In(a, "Idle"));
        a.SetTrigger("jump");
        // Set and reset happen with no step between them, so no transition gets a chance to use
        // the trigger.
        a.ResetTrigger("jump");
        StepSeconds(0.5f);
        Assert.True(In(a, "Idle"));
    }

    [Fact]
    public void Animator_StateInfo_ReportsLengthAtCurrentSpeedsAndPassesPlayed()
    {
        var c = new AnimatorController();
        var idle = c.AddState("Idle", Hold("idle", 0, 2f));
        // At half speed the 2 second clip takes 4 seconds, so one second of stepping is a
        // normalized time of 0.25.
        idle.speed = 0.5f;
        var a = Make(c);

        StepSeconds(1f);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(4f, info.length, 0.001f);
        Assert.Equal(0.25f, info.normalizedTime, 0.01f);
        Assert.True(info.loop);
        Assert.True(info.IsName("Idle"));
        // A state answers to its bare name and to its name prefixed with the layer; a wrong prefix
        // must fail even when the state part matches.
        Assert.True(info.IsName("Base Layer.Idle"));
        Assert.False(info.IsName("Walk"));
        Assert.False(info.IsName("Other.Idle"));

        a.speed = 2f;
        // No step runs after the speed change, so the length has to follow the speeds at the time
        // of reading: 2 / (0.5 × 2) = 2 seconds.
        Assert.Equal(2f, a.GetCurrentAnimatorStateInfo(0).length, 0.001f);
        // 4.5 seconds at 2 seconds a pass adds 2.25 to the earlier 0.25. Normalized time therefore
        // keeps counting whole passes instead of wrapping at 1.
        StepSeconds(4.5f);
        Assert.Equal(2.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.02f);
    }

    [Theory]
    [InlineData(0.5f, 0.7f, 0.8f)] // set before the exit time: leaves at 0.75
    [InlineData(0.8f, 1.7f, 1.8f)] // set just after: waits for the next pass's 0.75
    public void Animator_ExitTimeBelowOne_IsMetOncePerLoop(float setAt, float stillIdleAt, float walkingBy)
    {
        var c = new AnimatorController();
        c.AddParameter("go", AnimatorControllerParameterType.Bool);
        // The idle clip lasts one second, so the times in the rows are also normalized times. In
        // the second row a plain "past 0.75" test would leave at 0.8; the state must instead hold
        // through 1.7 and go at 1.75.
        var idle = c.AddState("Idle", Hold("idle", 0));
        var walk = c.AddState("Walk", Hold("walk", 1));
        var t = idle.AddTransition(walk).AddCondition(AnimatorConditionMode.If, 0, "go");
        t.hasExitTime = true;
        t.exitTime = 0.75f;
        t.duration = 0;
        var a = Make(c);

        StepSeconds(setAt);
        a.SetBool("go", true);
        StepSeconds(stillIdleAt - setAt);
        Assert.True(In(a, "Idle"));
        StepSeconds(walkingBy - stillIdleAt);
        Assert.True(In(a, "Walk"));
    }

    [Fact]
    public void Animator_CrossFade_BlendsThePoseOverTheDuration()
    {
        var c = new AnimatorController();
        c.AddState("A", Hold("a", 0));
        c.AddState("B", Hold("b", 10));
        var a = Make(c);
        // Lets A start playing first, so the fade has a pose to blend from.
        Runtime.Step(1, Frame);

        a.CrossFade("B", 0.5f);
        // Halfway through the fade both weights are 0.5, giving 0 × 0.5 + 10 × 0.5 = 5.
        StepSeconds(0.25f);
        Assert.Equal(5f, a.transform.localPosition.X, 0.01f);
        Assert.True(a.IsInTransition(0));
        Assert.True(In(a, "A"));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("B"));
        var clips = a.GetCurrentAnimatorClipInfo(0);
        Assert.Equal(new[] { 0.5f, 0.5f }, clips.Select(ci => MathF.Round(ci.weight, 2)));

        // Brings the total to 0.55 seconds, just past the fade, when B becomes the current state
        // and nothing of A is left in the pose.
        StepSeconds(0.3f);
        Assert.Equal(10f, a.transform.localPosition.X, 0.001f);
        Assert.False(a.IsInTransition(0));
        Assert.True(In(a, "B"));
    }

    [Fact]
    public void Animator_Play_JumpsAtOnceToTheGivenPoint()
    {
        var c = new AnimatorController();
        c.AddState("Idle", Hold("idle", 0));
        c.AddState("Ramp", Ramp("ramp", 0, 8, 2f, WrapMode.Once));
        var a = Make(c);

        // The last argument is normalized: 0.5 of a 2 second clip is one second in, where the ramp
        // from 0 to 8 reads 4. The frame stepped afterwards can add only about 0.07, inside the
        // tolerance.
        a.Play("Ramp", 0, 0.5f);
        Runtime.Step(1, Frame);

        Assert.True(In(a, "Ramp"));
        Assert.Equal(4f, a.transform.localPosition.X, 0.1f);
    }

    [Theory]
    [InlineData(false, "Idle", false)]
    [InlineData(true, "Walk", true)]
    public void Animator_Reenabled_StartsOverUnlessKeepingState(bool keep, string stateAfter, bool goAfter)
    {
        var c = new AnimatorController();
        c.AddParameter("go", AnimatorControllerParameterType.Bool);
        var idle = c.AddState("Idle", Hold("idle", 0));
        var walk = c.AddState("Walk", Hold("walk", 1));
        idle.AddTransition(walk).AddCondition(AnimatorConditionMode.If, 0, "go").duration = 0;
        var a = Make(c);
        a.keepAnimatorStateOnDisable = keep;
        a.SetBool("go", true);
        Runtime.Step(2, Frame);
        Assert.True(In(a, "Walk"));

        // Without keeping state, both the state and the parameter start over. If "go" survived on
        // its own, the next step would take the instant transition to Walk again.
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        Runtime.Step(1, Frame);

        Assert.True(In(a, stateAfter));
        Assert.Equal(goAfter, a.GetBool("go"));
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.5f)]
    public void Animator_TimeScaleZero_HoldsUnlessOnUnscaledTime(AnimatorUpdateMode mode, float expected)
    {
        var c = new AnimatorController();
        c.AddState("Idle", Hold("idle", 0));
        var a = Make(c);
        a.updateMode = mode;
        Time.timeScale = 0;

        // The frames still carry 0.5 seconds of unscaled time, which is half of the one second
        // clip; scaled time adds nothing.
        StepSeconds(0.5f);

        Assert.Equal(expected, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.02f);
    }

    [Fact]
    public void Animator_LayerWeight_BlendsOverTheBaseLayer()
    {
        var c = new AnimatorController();
        c.AddState("Base", Hold("base", 2));
        var upper = c.AddLayer("Upper", 0.5f);
        upper.AddState("Wave", Hold("wave", 4));
        var a = Make(c);

        // The upper layer moves x from the base value towards its own by its weight: 2 + (4 - 2) ×
        // 0.5 = 3. At full weight it replaces the base and gives 4.
        Runtime.Step(1, Frame);
        Assert.Equal(3f, a.transform.localPosition.X, 0.001f);

        a.SetLayerWeight(1, 1f);
        Runtime.Step(1, Frame);
        Assert.Equal(4f, a.transform.localPosition.X, 0.001f);
        Assert.Equal(1, a.GetLayerIndex("Upper"));
    }

    [Fact]
    public void Animator_UnknownNames_WarnOnceAndRunOn()
    {
        var c = new AnimatorController();
        c.AddParameter("go", AnimatorControllerParameterType.Bool);
        c.AddState("Idle", Ramp("idle", 0, 1, 1f, WrapMode.Loop));
        var a = Make(c);

        // Nine bad calls must yield three warnings, one for each distinct mistake. "go" does
        // exist, but as a bool, so setting it as a float counts as a mistake too.
        for (int i = 0; i < 3; i++)
        {
            a.SetBool("gone", true);
            a.SetFloat("go", 1f);
            a.Play("Nowhere");
        }
        StepSeconds(0.5f);

        Assert.Equal(3, Warnings.Count);
        // The ramp reaching its midpoint shows that the failed Play neither stopped nor restarted
        // Idle.
        Assert.Equal(0.5f, a.transform.localPosition.X, 0.02f);
    }

    [Fact]
    public void Animator_ControllerEditedWhileRunning_KeepsParameterValues()
    {
        var c = new AnimatorController();
        c.AddParameter("speed", AnimatorControllerParameterType.Float);
        c.AddState("Idle", Hold("idle", 0));
        var a = Make(c);
        a.SetFloat("speed", 3f);
        Runtime.Step(1, Frame);

        // Adding a parameter changes the controller under a running animator. The reads come
        // before another step, so the old value must carry over and the new one start at 0
        // straight away.
        c.AddParameter("extra", AnimatorControllerParameterType.Int);
        Assert.Equal(3f, a.GetFloat("speed"));
        Assert.Equal(0, a.GetInteger("extra"));
    }
}
