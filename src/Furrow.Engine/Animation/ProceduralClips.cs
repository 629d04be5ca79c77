namespace Furrow.Engine;

/// <summary>
/// Ready-made motions: gaits, spins, bobs. All are relative clips (offsets from the model's rest pose), so one clip
/// fits any model; the `path` parameters pick a child ("" is the animated object itself).
/// Positive X tilt pitches the front (+Z) down.
/// </summary>
public static class ProceduralClips
{
    /// <summary>An easy gait: two bobs of <paramref name="height"/> per stride and a side-to-side roll.</summary>
    public static AnimationClip WalkBob(float stride = 0.8f, float height = 0.04f, float swayDegrees = 3f, string path = "")
    {
        var c = Relative("walk", stride, WrapMode.Loop);
        c.SetCurve(path, AnimatedProperty.LocalPositionY, Bounce(stride / 2f, height, 2));
        c.SetCurve(path, AnimatedProperty.LocalEulerAnglesZ, Sine(stride, swayDegrees));
        return c;
    }

    /// <summary>A gallop: quicker, higher bounce with the body rocking nose up and down.</summary>
    public static AnimationClip Run(float stride = 0.4f, float height = 0.1f, float pitchDegrees = 8f, string path = "")
    {
        var c = Relative("run", stride, WrapMode.Loop);
        c.SetCurve(path, AnimatedProperty.LocalPositionY, Bounce(stride, height, 1));
        c.SetCurve(path, AnimatedProperty.LocalEulerAnglesX, Sine(stride, pitchDegrees));
        return c;
    }

    /// <summary>A head-down charge forward by <paramref name="distance"/> and back, repeated.</summary>
    public static AnimationClip AttackLunge(float distance = 0.4f, float duration = 0.7f, float pitchDegrees = 12f, string path = "")
    {
        var c = Relative("attack", duration, WrapMode.Loop);
        float hit = duration * 0.3f;
        c.SetCurve(path, AnimatedProperty.LocalPositionZ, new AnimationCurve(new Keyframe(0, 0), new Keyframe(hit, distance), new Keyframe(duration, 0)));
        c.SetCurve(path, AnimatedProperty.LocalEulerAnglesX, new AnimationCurve(new Keyframe(0, 0), new Keyframe(hit, pitchDegrees), new Keyframe(duration, 0)));
        return c;
    }

    /// <summary>A short jolt backwards, once.</summary>
    public static AnimationClip HitFlinch(float duration = 0.35f, float angleDegrees = 15f, float push = 0.1f, string path = "")
    {
        var c = Relative("hit", duration, WrapMode.Once);
        float peak = duration * 0.25f;
        c.SetCurve(path, AnimatedProperty.LocalEulerAnglesX, new AnimationCurve(new Keyframe(0, 0), new Keyframe(peak, -angleDegrees), new Keyframe(duration, 0)));
        c.SetCurve(path, AnimatedProperty.LocalPositionZ, new AnimationCurve(new Keyframe(0, 0), new Keyframe(peak, -push), new Keyframe(duration, 0)));
        return c;
    }

    /// <summary>Falling over sideways and sinking a little; holds the end pose.</summary>
    public static AnimationClip DeathRoll(float duration = 1f, float rollDegrees = 90f, float sink = 0.15f, string path = "")
    {
        var c = Relative("death", duration, WrapMode.Once);
        c.SetCurve(path, AnimatedProperty.LocalEulerAnglesZ, new AnimationCurve(new Keyframe(0, 0), new Keyframe(duration * 0.7f, rollDegrees * 1.05f), new Keyframe(duration, rollDegrees)));
        c.SetCurve(path, AnimatedProperty.LocalPositionY, AnimationCurve.EaseInOut(0, 0, duration, -sink));
        return c;
    }

    /// <summary>Endless turning about one local axis (rotors, wheels, reels) at <paramref name="degreesPerSecond"/>.</summary>
    public static AnimationClip SpinLoop(float degreesPerSecond = 360f, AnimatedProperty axis = AnimatedProperty.LocalEulerAnglesY, string path = "")
    {
        if (axis is < AnimatedProperty.LocalEulerAnglesX or > AnimatedProperty.LocalEulerAnglesZ)
            throw new ArgumentException($"A spin turns about an Euler axis, not {axis}", nameof(axis));
        if (!float.IsFinite(degreesPerSecond) || degreesPerSecond == 0)
            throw new ArgumentOutOfRangeException(nameof(degreesPerSecond), degreesPerSecond, "A spin needs a finite, non-zero rate");
        float period = 360f / MathF.Abs(degreesPerSecond);
        var c = Relative("spin", period, WrapMode.Loop);
        c.SetCurve(path, axis, AnimationCurve.Linear(0, 0, period, MathF.CopySign(360f, degreesPerSecond)));
        return c;
    }

    /// <summary>A marker floating up by <paramref name="height"/> and back, smoothly, forever.</summary>
    public static AnimationClip Bob(float height = 0.25f, float period = 1.5f, string path = "")
    {
        var c = Relative("bob", period, WrapMode.Loop);
        c.SetCurve(path, AnimatedProperty.LocalPositionY, new AnimationCurve(new Keyframe(0, 0), new Keyframe(period / 2f, height), new Keyframe(period, 0)));
        return c;
    }

    /// <summary>A sine of <paramref name="amplitude"/> over one <paramref name="period"/>, from Hermite keys at its quarters (starts and ends at 0).</summary>
    public static AnimationCurve Sine(float period, float amplitude)
    {
        float slope = amplitude * 2f * MathF.PI / period;
        float q = period / 4f;
        var curve = new AnimationCurve(
            new Keyframe(0, 0, slope, slope), new Keyframe(q, amplitude), new Keyframe(2 * q, 0, -slope, -slope),
            new Keyframe(3 * q, -amplitude), new Keyframe(period, 0, slope, slope));
        curve.preWrapMode = curve.postWrapMode = WrapMode.Loop;
        return curve;
    }

    // |sine| bumps: up and down `count` times in `count × halfPeriod` seconds, sharp at the bottom like footfalls.
    static AnimationCurve Bounce(float halfPeriod, float height, int count)
    {
        float slope = height * MathF.PI / halfPeriod;
        var keys = new List<Keyframe>();
        for (int i = 0; i < count; i++)
        {
            float t0 = i * halfPeriod;
            keys.Add(new Keyframe(t0, 0, -slope, slope));
            keys.Add(new Keyframe(t0 + halfPeriod / 2f, height));
        }
        keys.Add(new Keyframe(count * halfPeriod, 0, -slope, slope));
        var curve = new AnimationCurve(keys.ToArray());
        curve.preWrapMode = curve.postWrapMode = WrapMode.Loop;
        return curve;
    }

    /// <summary>An empty relative clip of <paramref name="length"/> seconds, for curves set by the caller.</summary>
    public static AnimationClip Relative(string name, float length, WrapMode wrap)
    {
        if (!float.IsFinite(length) || length <= 0) throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a positive duration");
        return new AnimationClip(name) { relative = true, wrapMode = wrap, length = length };
    }
}
