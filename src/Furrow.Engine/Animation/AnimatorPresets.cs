namespace Furrow.Engine;

/// <summary>Animator controllers the game's models share, built in code.</summary>
public static class AnimatorPresets
{
    /// <summary>The bool every mounted tool's animator has: true = working pose, false = transport pose.</summary>
    public const string ChangeState = "changeState";

    /// <summary>
    /// A tool's two poses on one bool, <see cref="ChangeState"/>: true lowers the tool into its working pose
    /// (drop <paramref name="lowerBy"/> metres, tilt <paramref name="tiltDegrees"/> about X over <paramref name="duration"/> s),
    /// false raises it back. Turning back half-way continues from where the tool is. States: "Transport" (start, rest pose),
    /// "Lower" (holds the working pose), "Raise" (returns to rest, then back to "Transport").
    /// </summary>
    public static AnimatorController ToolPose(float lowerBy, float tiltDegrees, float duration = 1f, string path = "")
    {
        var c = new AnimatorController("ToolPose");
        c.AddParameter(ChangeState, AnimatorControllerParameterType.Bool);
        var transport = c.AddState("Transport");
        var lower = c.AddState("Lower", ProceduralClips.ToolLower(lowerBy, tiltDegrees, duration, path));
        var raise = c.AddState("Raise", ProceduralClips.ToolRaise(lowerBy, tiltDegrees, duration, path));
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

    /// <summary>
    /// One state per trigger, entered from any state when its trigger is set (a fade of <paramref name="fade"/> seconds);
    /// the first pair is the default state. For panels with "open", "hide" and "show" motions.
    /// </summary>
    public static AnimatorController Triggered(string name, float fade, params (string trigger, AnimationClip clip)[] states)
    {
        ArgumentNullException.ThrowIfNull(states);
        if (states.Length == 0) throw new ArgumentException($"Controller '{name}' needs at least one trigger", nameof(states));
        var c = new AnimatorController(name);
        foreach (var (trigger, clip) in states)
        {
            c.AddParameter(trigger, AnimatorControllerParameterType.Trigger);
            var s = c.AddState(trigger, clip);
            var t = c.layers[0].AddAnyStateTransition(s).AddCondition(AnimatorConditionMode.If, 0, trigger);
            t.duration = fade;
            t.canTransitionToSelf = true;
        }
        return c;
    }
}
