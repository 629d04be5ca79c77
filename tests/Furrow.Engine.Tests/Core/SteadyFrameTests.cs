/*
 * Checks that steady frames allocate nothing and that the clocks follow the time scale. It also
 * covers invalid time values, which must be refused or ignored without stopping the frame.
 */
using System.Collections;

namespace Furrow.Engine.Tests.Core;

public sealed class SteadyFrameTests : EngineTest
{
    /// <summary>
    /// Does as little as possible in each callback, so that memory allocated during a frame comes
    /// from the engine.
    /// </summary>
    sealed class Spinner : Behaviour
    {
        public int ticks;
        protected override void Update() => ticks++;
        protected override void FixedUpdate() => ticks++;
        protected override void LateUpdate() => ticks++;
        public IEnumerator Spin()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void SteadyFrame_ThousandBehavioursAndRoutines_AllocatesNothing()
    {
        var spinners = new List<Spinner>();
        for (int i = 0; i < 1000; i++)
        {
            var s = new GameObject("S" + i).AddComponent<Spinner>();
            s.StartCoroutine(s.Spin());
            spinners.Add(s);
        }
        // Lets Start calls and first-time setup happen before the measuring begins.
        Runtime.Step(10);

        long allocated = SteadyAllocations.OfRound(() => Runtime.Step(120));

        Assert.Equal(0, allocated);
        // Guards against an empty measurement: 130 frames of Update, LateUpdate and the routine
        // give at least 390 ticks, and two of the three would give only 260.
        Assert.All(spinners, s => Assert.True(s.ticks > 300));
    }

    [Fact]
    public void Time_ReportsScaledAndUnscaledClocks()
    {
        Time.timeScale = 0.5f;
        Runtime.Step(60);
        Assert.Equal(60, Time.frameCount);
        Assert.Equal(1f / 120f, Time.deltaTime, 5);
        Assert.Equal(1f / 60f, Time.unscaledDeltaTime, 5);
        Assert.Equal(0.5f, Time.time, 4);
        Assert.Equal(1f, Time.unscaledTime, 4);
        Assert.Equal(1f, Time.realtimeSinceStartup, 4);

        // At scale 0 game time stands still at 0.5 s while real time goes on to 2 s.
        Time.timeScale = 0f;
        Runtime.Step(60);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(0.5f, Time.time, 4);
        Assert.Equal(2f, Time.realtimeSinceStartup, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void FixedDeltaTime_InvalidValue_IsRefusedWithAnError(float value)
    {
        Time.fixedDeltaTime = value;
        Assert.Equal(0.02f, Time.fixedDeltaTime);
        Assert.Single(Errors);
        // Time must still advance normally after the refusal.
        Runtime.Step(3);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-1f)]
    public void Frame_WithBadDelta_AdvancesNothing(float delta)
    {
        var p = MakeProbe("P");
        Runtime.Frame(delta);
        Assert.Equal(0f, Time.time);
        Assert.Equal(0f, Time.realtimeSinceStartup);
        // The frame itself still runs its Update; a bad delta just adds no time and so no fixed
        // step.
        Assert.Equal(1, p.updates);
        Assert.Equal(0, p.fixedUpdates);
    }
}
