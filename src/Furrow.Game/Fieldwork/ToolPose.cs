using Furrow.Engine;

namespace Furrow.Game.Fieldwork;

/// <summary>The two poses of a mounted tool, working and transport, as an animator controller on one bool.</summary>
public static class ToolPose
{
    /// <summary>The bool every mounted tool's animator has: true = working pose, false = transport pose.</summary>
    public const string ChangeState = "changeState";

    /// <summary>
    /// A tool's two poses on <see cref="ChangeState"/>: true lowers the tool into its working pose (drop
    /// <paramref name="lowerBy"/> metres, tilt <paramref name="tiltDegrees"/> about X over <paramref name="duration"/> s),
    /// false raises it back. Turning back half-way continues from where the tool is. States: "Transport" (start, rest pose),
    /// "Lower" (holds the working pose), "Raise" (returns to rest, then back to "Transport").
    /// </summary>
    public static AnimatorController Controller(float lowerBy, float tiltDegrees, float duration = 1f, string path = "")
    {
        var c = new AnimatorController("ToolPose");
        c.AddParameter(ChangeState, AnimatorControllerParameterType.Bool);
        var transport = c.AddState("Transport");
        var lower = c.AddState("Lower", Lower(lowerBy, tiltDegrees, duration, path));
        var raise = c.AddState("Raise", Raise(lowerBy, tiltDegrees, duration, path));
        transport.AddTransition(lower).AddCondition(AnimatorConditionMode.If, 0, ChangeState).duration = 0;
        var down = lower.AddTransition(raise).AddCondition(AnimatorConditionMode.IfNot, 0, ChangeState);
        down.duration = 0;
        down.reverseOffset = true;
        var up = raise.AddTransition(lower).AddCondition(AnimatorConditionMode.If, 0, ChangeState);
        up.duration = 0;
        up.reverseOffset = true;
        var done = raise.AddTransition(transport);
        done.hasExitTime = true;
        done.exitTime = 1f;
        done.duration = 0;
        return c;
    }

    static AnimationClip Lower(float lowerBy, float tiltDegrees, float duration, string path)
    {
        var c = ProceduralClips.Relative("ToolLower", duration, WrapMode.Once);
        c.SetCurve(path, AnimatedProperty.LocalEulerAnglesX, AnimationCurve.EaseInOut(0, 0, duration, tiltDegrees));
        c.SetCurve(path, AnimatedProperty.LocalPositionY, AnimationCurve.EaseInOut(0, 0, duration, -lowerBy));
        return c;
    }

    static AnimationClip Raise(float lowerBy, float tiltDegrees, float duration, string path)
    {
        var c = ProceduralClips.Relative("ToolRaise", duration, WrapMode.Once);
        c.SetCurve(path, AnimatedProperty.LocalEulerAnglesX, AnimationCurve.EaseInOut(0, tiltDegrees, duration, 0));
        c.SetCurve(path, AnimatedProperty.LocalPositionY, AnimationCurve.EaseInOut(0, -lowerBy, duration, 0));
        return c;
    }
}
