namespace Furrow.Engine;

/// <summary>Animator controllers of common shapes, built in code.</summary>
public static class AnimatorPresets
{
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
