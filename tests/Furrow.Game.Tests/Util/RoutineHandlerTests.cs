/*
 * Checks the shared routine runner, its per-behaviour forms and the flow builder by stepping
 * frames by hand and counting calls. The test framework builds the class anew for each test, so
 * each one gets its own harness, started in scene "A" with a Host object for the routines that
 * need a behaviour of their own; scene "B" exists to be loaded over it. Actions add to the calls
 * list or raise a local counter, and the assertions compare these after a stretch of simulated
 * time.
 */
using Furrow.Engine;
using Furrow.Game.Util;
using Furrow.Testing;

namespace Furrow.Game.Tests.Util;

public sealed class RoutineHandlerTests : IDisposable
{
    readonly GameHarness game = new(registerGameScenes: false);
    readonly List<string> calls = new();

    public RoutineHandlerTests()
    {
        game.AddScene("A", static () => new GameObject("Host").AddComponent<Host>());
        game.AddScene("B", static () => new GameObject("Other"));
        game.Start("A");
        game.Step();
    }

    public void Dispose() => game.Dispose();

    public sealed class Host : Behaviour { }

    /// <summary>
    /// The frame number is read when the returned action runs, not when Note is called, so an entry
    /// carries the frame of the call itself.
    /// </summary>
    Action Note(string what) => () => calls.Add($"{what}@{Time.frameCount}");

    [Fact]
    public void Runner_CreatedOnFirstUse_IsOnePersistentObjectNamedAfterItsType()
    {
        RoutineHandler.AfterWait(Note("x"), 1f);
        var runner = RoutineHandler.instance!;
        Assert.Equal(nameof(RoutineHandler), runner.gameObject.name);
        Assert.Same(runner, RoutineHandler.updator!.Runner);

        // The wait begun in "A" must outlive the load: its one call arrives 1.1 s later, and
        // Instance still gives the same runner instead of making another.
        SceneManager.LoadScene("B");
        game.StepSeconds(1.1f);
        Assert.Single(calls);
        Assert.Same(runner, RoutineHandler.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<RoutineHandler>());
    }

    [Theory]
    [InlineData(false, 1f, true)]
    [InlineData(true, 1f, true)]
    [InlineData(false, 0f, false)] // game time is frozen
    [InlineData(true, 0f, true)]   // real time goes on
    public void AfterWait_Seconds_CallsOnceAfterTheWaitInItsKindOfTime(bool realTime, float timeScale, bool called)
    {
        Time.timeScale = timeScale;
        RoutineHandler.AfterWait(() => calls.Add("done"), 1f, realTime);
        // A frame is a sixtieth of a second, so 58 frames fall just short of the 1 s wait and 62
        // lie just past it. The further 2 s show that a finished wait does not call again and a
        // frozen one stays silent.
        game.Step(58);
        Assert.Empty(calls);
        game.Step(4);
        Assert.Equal(called ? 1 : 0, calls.Count);
        game.StepSeconds(2f);
        Assert.Equal(called ? 1 : 0, calls.Count);
    }

    [Fact]
    public void AfterWait_Sequences_RunOneAfterAnotherInArrayOrder()
    {
        bool gate = false;
        var steps = new RoutineSequence[]
        {
            new RoutineDelay(() => calls.Add("delay"), 0.5f),
            new RoutineCondition(() => calls.Add("condition"), () => gate),
            new RoutineSequence(() => calls.Add("plain")),
            new RoutineDelay(() => calls.Add("real"), 0.25f, realTime: true),
        };
        RoutineHandler.AfterWait(steps);
        // The delay ends after 0.5 s, then the closed gate holds the array for the other 1.5 s;
        // the steps behind it must not run ahead.
        game.StepSeconds(2f);
        Assert.Equal(new[] { "delay" }, calls);

        gate = true;
        // Two frames are enough for the condition and for the plain step, which has nothing to
        // wait for. The last step's 0.25 s count from here, not from the start of the array.
        game.Step(2);
        Assert.Equal(new[] { "delay", "condition", "plain" }, calls);
        game.StepSeconds(0.3f);
        Assert.Equal(new[] { "delay", "condition", "plain", "real" }, calls);
    }

    [Fact]
    public void AfterWait_Condition_CallsOnceWhenItHolds()
    {
        int n = 0;
        // The predicate counts its own evaluations and turns true on the fifth. It would stay true
        // for the remaining frames, so a single call shows that the polling ended.
        RoutineHandler.AfterWait(() => calls.Add("go"), () => ++n >= 5);
        game.Step(10);
        Assert.Single(calls);
    }

    [Fact]
    public void WaitLoop_CallsEveryIntervalUntilConditionHolds()
    {
        bool stop = false;
        RoutineHandler.WaitLoop(() => calls.Add("tick"), () => stop, 0.5f);
        // Calls fall at 0.5, 1.0 and 1.5 s; at 1.6 s the fourth pass is already waiting for 2.0 s.
        game.StepSeconds(1.6f);
        Assert.Equal(3, calls.Count);
        // The condition is tested before each pass, so the pass already waiting still ends with its call.
        stop = true;
        game.StepSeconds(2f);
        Assert.Equal(4, calls.Count);
    }

    [Fact]
    public void WaitLoop_ZeroSeconds_CallsEveryFrame()
    {
        int frames = 0;
        // The post-increment lets the tests see 0, 1, 2 and 3, giving four calls; the fifth test
        // sees 4 and ends the loop.
        RoutineHandler.WaitLoop(() => calls.Add("f"), () => frames++ >= 4, 0f);
        game.Step(10);
        Assert.Equal(4, calls.Count);
    }

    [Fact]
    public void WaitLoop_ConditionAlreadyTrue_CallsNothing()
    {
        RoutineHandler.WaitLoop(() => calls.Add("never"), () => true, 0f);
        RoutineHandler.WaitLoop(() => calls.Add("never"), () => true, 0.1f, realTime: true);
        game.StepSeconds(1f);
        Assert.Empty(calls);
    }

    [Fact]
    public void ObjForms_RunOnTheGivenBehaviourAndEndWithIt()
    {
        var host = game.FindComponent<Host>();
        RoutineStatic.AfterWait(host, () => calls.Add("host"), 1f);
        RoutineStatic.WaitLoop(host, () => calls.Add("loop"), () => false, 0.25f);
        // The loop has called at 0.25 and 0.5 s, while the 1 s wait is still open, so destroying
        // the host must cut off both.
        game.StepSeconds(0.6f);
        Assert.Equal(2, calls.Count);

        EngineObject.Destroy(host.gameObject);
        game.StepSeconds(2f);
        Assert.Equal(2, calls.Count);
        Assert.Null(RoutineHandler.instance); // nothing ran on the shared runner
    }

    [Fact]
    public void DoUpdate_GroupsByInterval_RemoveAndStopEndTheCalls()
    {
        int a = 0, b = 0, c = 0;
        // The actions are kept in variables because RemoveUpdate has to be given the same delegate
        // that was registered.
        Action callA = () => a++, callB = () => b++, callC = () => c++;
        RoutineHandler.DoUpdate(callA, 0.5f);
        RoutineHandler.DoUpdate(callB, 0.5f);
        RoutineHandler.DoUpdate(callC, 1f);
        game.StepSeconds(2.05f);
        Assert.Equal((4, 4, 2), (a, b, c));

        // Removing one action leaves the rest of its group running: in the next second b gains two
        // calls and c one.
        RoutineHandler.RemoveUpdate(callA, 0.5f);
        game.StepSeconds(1f);
        Assert.Equal((4, 6, 3), (a, b, c));

        // StopUpdate ends a whole interval group, whereas removing callC takes the last action out
        // of the 1 s group, which must then stop by itself.
        RoutineHandler.StopUpdate(0.5f);
        RoutineHandler.RemoveUpdate(callC, 1f);
        game.StepSeconds(2f);
        Assert.Equal((4, 6, 3), (a, b, c));
        Assert.False(RoutineHandler.updator!.IsRunning(1f));
    }

    [Fact]
    public void DoUpdate_ActionThatThrows_IsLoggedAndTheGroupGoesOn()
    {
        int n = 0;
        RoutineHandler.DoUpdate(() => { n++; throw new InvalidOperationException("boom"); }, 0.25f);
        // Four calls at 0.25 s intervals show that the first exception did not end the group's
        // loop.
        game.StepSeconds(1.05f);
        Assert.Equal(4, n);
        Assert.Contains(game.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void StopAll_StopsRoutinesAndGroupsAndLetsNewGroupsStart()
    {
        int n = 0;
        RoutineHandler.AfterWait(() => calls.Add("late"), 1f);
        RoutineHandler.DoUpdate(() => n++, 0.5f);
        RoutineHandler.StopAll();
        game.StepSeconds(2f);
        Assert.Empty(calls);
        Assert.Equal(0, n);

        // The same interval is used again, so a group left marked as running after StopAll would
        // keep this one from starting.
        RoutineHandler.DoUpdate(() => n++, 0.5f);
        game.StepSeconds(1.05f);
        Assert.Equal(2, n);
    }

    [Fact]
    public void StopStaticRoutine_StopsThatRoutineOnly()
    {
        var stopped = RoutineHandler.AfterWait(() => calls.Add("stopped"), 0.5f);
        RoutineHandler.AfterWait(() => calls.Add("kept"), 0.5f);
        RoutineHandler.StopStaticRoutine(stopped);
        game.StepSeconds(1f);
        Assert.Equal(new[] { "kept" }, calls);
    }

    [Fact]
    public void FlowBuilder_RunsItsStepsInOrderOnItsBehaviour()
    {
        var host = game.FindComponent<Host>();
        bool ready = false;
        // Each chained call queues a step and returns the same flow; the waits begin with Start.
        var flow = FlowBehaviour.Builder(host)
            .AfterWait(() => calls.Add("first"), 0.5f)
            .AfterWait(() => calls.Add("second"), () => ready)
            .AfterWait(() => calls.Add("third"), 0.25f, realTime: true);
        Assert.Same(flow, FlowBehaviour.instance);
        Assert.Equal(3, flow.sequences.Count);

        flow.Start();
        game.StepSeconds(1f);
        Assert.Equal(new[] { "first" }, calls);
        ready = true;
        // Half a second covers the condition, now true, and the 0.25 s wait that begins after it.
        game.StepSeconds(0.5f);
        Assert.Equal(new[] { "first", "second", "third" }, calls);
    }
}
