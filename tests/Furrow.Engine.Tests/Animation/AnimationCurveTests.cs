/*
 * Checks AnimationCurve.Evaluate against values worked out by hand: straight lines, eased and
 * tangent-shaped segments, wrapped times, many keys and degenerate curves. It also pins down how
 * bad or duplicate keys are refused. Each test builds its own curve and needs no running engine.
 */
namespace Furrow.Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(2f, 4f)]
    [InlineData(1.5f, 3f)]
    public void AnimationCurve_Linear_PassesThroughKeysInAStraightLine(float t, float expected)
    {
        // The line runs from (0, 0) to (2, 4), a slope of 2, so time 1.5 gives 3.
        Assert.Equal(expected, AnimationCurve.Linear(0, 0, 2, 4).Evaluate(t), 4);
    }

    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void AnimationCurve_EaseInOut_IsTheSmoothStep(float t, float expected)
    {
        // Smooth step is 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625.
        Assert.Equal(expected, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(t), 4);
    }

    [Fact]
    public void AnimationCurve_Tangents_ShapeTheSegment()
    {
        // Leaving upwards at slope 2 and arriving from above at slope -2: a hump between two zero keys.
        var hump = new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(1, 0, -2, 0));
        // In a cubic Hermite segment each tangent counts one eighth at the middle, the arriving
        // one negatively: 2/8 + 2/8 = 0.5.
        Assert.Equal(0.5f, hump.Evaluate(0.5f), 4);
        Assert.True(hump.Evaluate(0.1f) > 0.1f);

        // An infinite tangent holds the first value until the next key: a step.
        var step = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
    }

    [Theory]
    [InlineData(WrapMode.Clamp, 1.25f, 1f)]
    [InlineData(WrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.Loop, 3.5f, 0.5f)]
    [InlineData(WrapMode.PingPong, 2.25f, 0.25f)]
    [InlineData(WrapMode.Clamp, -0.5f, 0f)]
    [InlineData(WrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, -0.25f, 0.25f)]
    public void AnimationCurve_WrapModes_MapOutsideTimesBack(WrapMode mode, float t, float expected)
    {
        // On this line the value equals the time, so the result shows directly where a time was
        // mapped. Ping-pong takes 1.25 to 2 - 1.25 = 0.75, and loop takes -0.25 to 0.75.
        var c = AnimationCurve.Linear(0, 0, 1, 1);
        c.preWrapMode = c.postWrapMode = mode;
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Fact]
    public void AnimationCurve_ManyKeys_FindsTheRightSegmentInAnyOrder()
    {
        var c = new AnimationCurve();
        // Keys go in from last to first, so AddKey has to sort them in.
        for (int i = 10; i >= 0; i--) Assert.True(c.AddKey(i, i * i) >= 0);
        // A key at a time already taken is reported with -1, not an exception.
        Assert.Equal(-1, c.AddKey(5, 0));

        // Sequential and jumping evaluation agree (the segment cache must not go stale).
        Assert.Equal(49f, c.Evaluate(7f), 4);
        Assert.Equal(4f, c.Evaluate(2f), 4);
        Assert.Equal(81f, c.Evaluate(9f), 4);
        Assert.Equal(0f, c.Evaluate(0f), 4);
    }

    [Fact]
    public void AnimationCurve_DegenerateCurves_GiveSaneValues()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(2, 7)).Evaluate(-1f));
        Assert.Equal(3f, AnimationCurve.Constant(0, 1, 3).Evaluate(0.4f));
        // A NaN time must give a plain number, or it would spread into whatever the curve drives.
        Assert.Equal(0f, AnimationCurve.Linear(0, 0, 1, 1).Evaluate(float.NaN));
    }

    [Fact]
    public void AnimationCurve_BadKeys_AreRefused()
    {
        // Unlike AddKey(time, value), the constructor throws on a duplicate time.
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(1, 0), new Keyframe(1, 2)));
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(float.NaN, 0)));
        Assert.Throws<ArgumentException>(() => new AnimationCurve().AddKey(new Keyframe(0, float.NaN)));
    }
}
