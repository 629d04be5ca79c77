/*
 * Checks the hooks a frame system gets around the fixed steps of a frame. The recorder writes into
 * the same journal as the probe, so one string shows how hooks, steps and callbacks interleave.
 * The first test follows the leftover fraction over several frames, and the second makes a hook
 * throw and expects the frame to carry on.
 */
using System.Globalization;

namespace Furrow.Engine.Tests.Core;

public sealed class FrameSystemTests : EngineTest
{
    /// <summary>Stands in for a service that shows state between steps: notes both hooks and each step.</summary>
    sealed class Recorder(List<string> journal, string? throwIn = null) : IFrameSystem
    {
        public void FixedStep(float dt) => journal.Add("step");
        public void SceneUnloaded() { }
        public void BeforeFixedSteps()
        {
            // Noted before the throw, so the journal shows the hook was reached even when it
            // fails.
            journal.Add("before");
            if (throwIn == "before") throw new InvalidOperationException("before broke");
        }
        public void AfterFixedSteps(float alpha)
        {
            // Three decimals hide float noise, and the invariant culture keeps the decimal point
            // the same on every machine.
            journal.Add("after:" + alpha.ToString("F3", CultureInfo.InvariantCulture));
            if (throwIn == "after") throw new InvalidOperationException("after broke");
        }
    }

    [Fact]
    public void FrameSystem_HooksFrameTheFixedSteps_WithTheLeftoverFraction()
    {
        MakeProbe("P");
        var system = new Recorder(Probe.Journal);
        Runtime.AddSystem(system);
        try
        {
            Runtime.Step(1);
            // Drops Awake, OnEnable, Start and the first frame, which at 1/60 s has no step due.
            ClearJournal();
            // 60 Hz frames over 50 Hz steps: frame ends at 2/60 .. 7/60 s, steps at each 0.02 s passed.
            var frames = new List<string>();
            for (int i = 0; i < 6; i++)
            {
                Runtime.Step(1);
                frames.Add(Journal);
                ClearJournal();
            }
            // The fraction is the time left over divided by 0.02. At 2/60 s one step is taken and
            // 0.0133 s remain, giving 0.667. At 7/60 s the sixth step, due at 0.12 s, is not
            // reached, so "before" is missing while "after" still comes with 0.833.
            Assert.Equal(new[]
            {
                "before P.FixedUpdate step after:0.667 P.Update P.LateUpdate",
                "before P.FixedUpdate step after:0.500 P.Update P.LateUpdate",
                "before P.FixedUpdate step after:0.333 P.Update P.LateUpdate",
                "before P.FixedUpdate step after:0.167 P.Update P.LateUpdate",
                "before P.FixedUpdate step after:0.000 P.Update P.LateUpdate",
                "after:0.833 P.Update P.LateUpdate",
            }, frames);

            // A long frame runs several steps inside one pair of hooks; a paused one keeps the fraction.
            Runtime.Step(1, 0.05f);
            // Time goes from 0.1167 to 0.1667 s, passing 0.12, 0.14 and 0.16. The remaining 0.0067
            // s is a third of a step.
            Assert.Equal("before P.FixedUpdate step P.FixedUpdate step P.FixedUpdate step after:0.333 P.Update P.LateUpdate", Journal);
            ClearJournal();
            Time.timeScale = 0f;
            Runtime.Step(1);
            Assert.Equal("after:0.333 P.Update P.LateUpdate", Journal);
        }
        finally
        {
            Runtime.RemoveSystem(system);
        }
    }

    [Theory]
    [InlineData("before")]
    [InlineData("after")]
    public void FrameSystem_ThrowingHook_IsLoggedAndTheFrameGoesOn(string where)
    {
        MakeProbe("P");
        var system = new Recorder(Probe.Journal, where);
        Runtime.AddSystem(system);
        try
        {
            // A frame of 0.02 s makes a step due at once. Without one the "before" hook would not
            // be called and could not throw.
            Runtime.Step(1, 0.02f);
        }
        finally
        {
            Runtime.RemoveSystem(system);
        }
        Assert.Contains("P.Update", Probe.Journal);
        Assert.Contains("step", Probe.Journal);
        Assert.Contains(Errors, e => e.Contains(where + " broke"));
    }
}
