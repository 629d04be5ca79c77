/*
 * Plays the animator controller built by ToolPose.Controller and checks the pose it gives a tool.
 * Transport is the raised state, Lower the working one, and the ChangeState bool picks between
 * them. The tests set the bool, step the game and read back the state and the pivot's local pose.
 * MountedTool supplies the rig, except for the allocation test, which builds fifty plain ones.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Fieldwork;
using Furrow.Game.Tests.Testing;

namespace Furrow.Game.Tests.Fieldwork;

public sealed class ToolPoseTests : BareSceneTests
{
    public ToolPoseTests() : base("Yard", "Sun") { }

    static bool In(Animator a, string state) => a.GetCurrentAnimatorStateInfo(0).IsName(state);

    /// <summary>
    /// The pivot rests off the origin and turned by 180 degrees, so the tests can tell a pose
    /// applied relative to rest from one that overwrites it.
    /// </summary>
    static (Animator anim, Transform pivot) MountedTool()
    {
        var tractor = new GameObject("Tractor");
        var tool = new GameObject("Plough", tractor.transform);
        var pivot = new GameObject("Pivot", tool.transform).transform;
        pivot.localPosition = new Vector3(0, 0.8f, -2f);
        pivot.localRotation = Vectors.Euler(0, 180, 0);
        var anim = pivot.gameObject.AddComponent<Animator>();
        anim.runtimeAnimatorController = ToolPose.Controller(lowerBy: 0.3f, tiltDegrees: 20f);
        return (anim, pivot);
    }

    [Fact]
    public void ToolPose_ChangeState_LowersIntoWorkingPoseAndRaisesBack()
    {
        var (anim, pivot) = MountedTool();
        var rest = pivot.localRotation;
        game.StepSeconds(0.5f);
        Assert.True(In(anim, "Transport"));
        Assert.Equal(new Vector3(0, 0.8f, -2f), pivot.localPosition);

        anim.SetBool(ToolPose.ChangeState, true);
        game.StepSeconds(1.2f);
        Assert.True(In(anim, "Lower"));
        // The rest height 0.8 less the lowering of 0.3 gives 0.5, while Z and the half turn about
        // Y must survive.
        Assert.Equal(0.5f, pivot.localPosition.Y, 0.001f);
        Assert.Equal(-2f, pivot.localPosition.Z, 0.001f);
        Assert.Equal(20f, Vectors.Angle(rest, pivot.localRotation), 0.1f);
        Assert.Equal(180f, pivot.localEulerAngles.Y, 0.1f);
        // A 20 degree tilt gives a forward Y of about -sin 20 = -0.34, just past the bound. A tilt
        // the wrong way would give +0.34 and still pass the angle check above.
        Assert.True(pivot.forward.Y < -0.3f, "the working end points down");

        anim.SetBool(ToolPose.ChangeState, false);
        game.StepSeconds(1.2f);
        Assert.True(In(anim, "Transport"));
        Assert.Equal(0.8f, pivot.localPosition.Y, 0.001f);
        Assert.Equal(0f, Vectors.Angle(rest, pivot.localRotation), 0.1f);
    }

    [Fact]
    public void ToolPose_TurnedBackHalfWay_MovesOnFromWhereTheToolIs()
    {
        var (anim, pivot) = MountedTool();
        game.Step();
        anim.SetBool(ToolPose.ChangeState, true);
        game.StepSeconds(0.5f);
        float halfWay = pivot.localPosition.Y;
        // The full travel runs from 0.8 down to 0.5; this range keeps clear of both ends, so the
        // reversal really happens in mid-movement.
        Assert.InRange(halfWay, 0.55f, 0.75f);

        anim.SetBool(ToolPose.ChangeState, false);
        game.Step();
        float next = pivot.localPosition.Y;

        Assert.True(next > halfWay, "the tool rises");
        // From about 0.65, restarting at either end pose would shift the tool by some 0.15 in one
        // frame, far over this limit.
        Assert.True(next - halfWay < 0.01f, $"no jump: {halfWay} -> {next}");
    }

    [Fact]
    public void ToolPose_OnACopy_RunsOnItsOwn()
    {
        var (template, _) = MountedTool();
        // Cloning the root takes the whole tractor along. The checks on the template below prove
        // that the copy's bool and pose are its own.
        var copy = EngineObject.Instantiate(template.transform.root.gameObject).GetComponentInChildren<Animator>()!;

        copy.SetBool(ToolPose.ChangeState, true);
        game.StepSeconds(1.2f);

        Assert.True(In(copy, "Lower"));
        Assert.Equal(0.5f, copy.transform.localPosition.Y, 0.001f);
        Assert.True(In(template, "Transport"));
        Assert.False(template.GetBool(ToolPose.ChangeState));
        Assert.Equal(0.8f, template.transform.localPosition.Y, 0.001f);
    }

    [Fact]
    public void ToolPose_SteadyFrames_AllocateNothing()
    {
        var animators = new List<Animator>();
        for (int i = 0; i < 50; i++)
        {
            var a = new GameObject("Tool" + i, new GameObject("Tractor" + i).transform).AddComponent<Animator>();
            a.runtimeAnimatorController = ToolPose.Controller(0.3f, 20f, 0.5f);
            animators.Add(a);
        }
        // Lets the animators start up before measuring, so that first-frame allocations are not
        // counted.
        Runtime.Step(3);

        long allocated = SteadyAllocations.OfRound(() =>
        {
            // The bool goes true at frames 0 and 60 and false at 30 and 90, so a round ends with
            // the tools told to rise.
            for (int f = 0; f < 120; f++)
            {
                // Lowered and raised every half second: transitions, reversals, holds.
                if (f % 30 == 0)
                    foreach (var a in animators) a.SetBool(ToolPose.ChangeState, f % 60 == 0);
                Runtime.Step(1);
            }
        });

        Assert.Equal(0, allocated);
    }
}
