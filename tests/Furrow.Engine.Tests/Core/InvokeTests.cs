/*
 * Checks delayed calls by method name: when they run, how they are cancelled, and what happens
 * when the name or the call fails. Most tests schedule calls on a Host, step the runtime by whole
 * frames and count the hits. Delays are measured in scaled game time, so frame counts and
 * timeScale decide when a call is due. The last test checks that steady scheduling allocates no
 * memory.
 */
namespace Furrow.Engine.Tests.Core;

public sealed class InvokeTests : EngineTest
{
    static Host MakeHost(string name = "Host") => new GameObject(name).AddComponent<Host>();

    [Fact]
    public void Invoke_EachCallSchedulesOneMoreRun_ZeroDelayRunsOnALaterFrame()
    {
        var fromUpdate = MakeProbe("P", setup: p => p.onUpdate = x =>
        {
            // Delayed calls run after Update in a frame, yet one scheduled from Update must still
            // wait for the next frame.
            if (x.updates == 1) x.Invoke(nameof(Probe.Ping), 0f);
        });
        var host = MakeHost();
        // Equal calls are not merged: three requests give three hits.
        host.Invoke(nameof(Host.Hit), 0f);
        host.Invoke(nameof(Host.Hit), 0f);
        host.Invoke(nameof(Host.Hit), 0f);

        Runtime.Step(1);
        Assert.Equal(3, host.hits);
        Assert.DoesNotContain("P.Ping", Probe.Journal); // scheduled in this frame's Update
        Runtime.Step(1);
        Assert.Single(Probe.Journal, "P.Ping");
        Assert.False(fromUpdate.IsInvoking());
    }

    /// <summary>
    /// The frame is delay / (timeScale / 60). A delay of 0.5 s takes 30 frames at normal speed and
    /// 60 at half speed, and 0.1 s at double speed takes 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(0.5f, 0.5f, 60)]
    [InlineData(0.1f, 2f, 3)]
    public void Invoke_Delay_RunsWhenScaledGameTimeIsReached(float delay, float timeScale, int expectedFrame)
    {
        var host = MakeHost();
        Time.timeScale = timeScale;
        host.Invoke(nameof(Host.Hit), delay);
        // Stops one frame short, to show that the call does not come early.
        Runtime.Step(expectedFrame - 1);
        Assert.Equal(0, host.hits);
        Assert.True(host.IsInvoking(nameof(Host.Hit)));
        Runtime.Step(1);
        Assert.Equal(1, host.hits);
        Assert.False(host.IsInvoking());
    }

    [Fact]
    public void Invoke_FrozenAtTimeScaleZero()
    {
        var host = MakeHost();
        host.Invoke(nameof(Host.Hit), 0.1f);
        Time.timeScale = 0f;
        // Two seconds of frames pass without moving game time, so the full 0.1 s, or 6 frames, is
        // still to come.
        Runtime.Step(120);
        Assert.Equal(0, host.hits);
        Time.timeScale = 1f;
        Runtime.Step(6);
        Assert.Equal(1, host.hits);
    }

    [Fact]
    public void CancelInvoke_ByNameOrAll_AndIsInvokingFollows()
    {
        var host = MakeHost();
        host.Invoke(nameof(Host.Hit), 0.1f);
        host.Invoke(nameof(Host.Boom), 0.1f);
        host.CancelInvoke(nameof(Host.Boom));
        Assert.True(host.IsInvoking(nameof(Host.Hit)));
        Assert.False(host.IsInvoking(nameof(Host.Boom)));
        Runtime.Step(10);
        Assert.Equal(1, host.hits);
        // Boom would have logged an error, so an empty list shows its cancelled call did not run.
        Assert.Empty(Errors);

        host.InvokeRepeating(nameof(Host.Hit), 0f, 0.045f);
        host.Invoke(nameof(Host.Hit), 1f);
        Runtime.Step(10); // repeats at 0, 0.045, 0.09 and 0.135 s after scheduling
        // One hit from before plus four repeats. Ten frames last 0.167 s, so the repeat at 0.18 s
        // and the single call at 1 s are still pending.
        Assert.Equal(5, host.hits);
        host.CancelInvoke();
        Assert.False(host.IsInvoking());
        // Two seconds, long enough for the cancelled one-second call to have shown up.
        Runtime.Step(120);
        Assert.Equal(5, host.hits);
    }

    [Fact]
    public void Invoke_PendingCallsDieWithTheirObject()
    {
        var host = MakeHost();
        host.Invoke(nameof(Host.Hit), 0.05f);
        host.InvokeRepeating(nameof(Host.Hit), 0.05f, 0.05f);
        // Takes effect at the end of the first frame, at 1/60 s, before either call is due at 0.05
        // s.
        EngineObject.Destroy(host.gameObject);
        Runtime.Step(30);
        Assert.Equal(0, host.hits);
        Assert.False(host.IsInvoking());
    }

    [Theory]
    [InlineData("NoSuchMethod")]
    [InlineData("Ticker")]   // returns a value
    [InlineData("")]
    public void Invoke_MethodThatCannotBeCalled_LogsErrorAndSchedulesNothing(string method)
    {
        var host = MakeHost("Barn");
        host.Invoke(method, 0f);
        // The error comes from Invoke itself, not from a later frame, and the steps below add no
        // second one.
        Assert.Single(Errors);
        Assert.Contains(nameof(Host), Errors[0]);
        Assert.Contains("'" + method + "'", Errors[0]);
        Assert.False(host.IsInvoking());
        Runtime.Step(2);
        Assert.Single(Errors);
    }

    [Fact]
    public void Invoke_ExceptionInCalledMethod_IsLogged_OtherCallsStillRun()
    {
        var host = MakeHost("Silo");
        // Scheduled first, so its exception comes before the call that must still run.
        host.Invoke(nameof(Host.Boom), 0f);
        host.Invoke(nameof(Host.Hit), 0f);
        Runtime.Step(1);
        Assert.Equal(1, host.hits);
        Assert.Single(Errors);
        Assert.Contains("Silo", Errors[0]);
        Assert.Contains("delayed boom", Errors[0]);
    }

    class Bell : Behaviour
    {
        public readonly List<string> rung = new();
        public virtual void Ring() => rung.Add("bell");
        /// <summary>
        /// Private in the base class, so a lookup on the derived type alone would not find it.
        /// </summary>
        void Quiet() => rung.Add("quiet");
    }

    sealed class ChurchBell : Bell
    {
        public override void Ring() => rung.Add("church");
    }

    [Fact]
    public void Invoke_CallsTheMostDerivedMethod_PrivateOnesOfABaseToo()
    {
        var bell = new GameObject("Tower").AddComponent<ChurchBell>();
        bell.Invoke(nameof(Bell.Ring), 0f);
        // Written as a string because the private method cannot be named with nameof from here.
        bell.Invoke("Quiet", 0f);
        Runtime.Step(2);
        Assert.Equal(new[] { "church", "quiet" }, bell.rung);
    }

    [Fact]
    public void Invoke_SchedulingAndRunningInSteadyPlay_AllocatesNothing()
    {
        var hosts = Enumerable.Range(0, 20).Select(i => MakeHost("H" + i)).ToList();
        long allocated = SteadyAllocations.OfRound(() =>
        {
            // Delayed, immediate, cancelled and repeating calls, all run or dropped within the round.
            foreach (var h in hosts)
            {
                h.Invoke(nameof(Host.Hit), 0.05f);
                h.Invoke(nameof(Host.Hit), 0f);
                h.InvokeRepeating(nameof(Host.Hit), 0f, 0.02f);
            }
            Runtime.Step(3);
            // Cancels by name on one host before cancelling everything, so both ways are part of
            // the measured round. Nothing stays pending, and each round starts from the same
            // state.
            hosts[0].CancelInvoke(nameof(Host.Hit));
            foreach (var h in hosts) h.CancelInvoke();
            Runtime.Step(6);
        });
        Assert.Equal(0, allocated);
        // Makes sure the calls really ran, as a round that did nothing would also allocate
        // nothing.
        Assert.All(hosts, h => Assert.True(h.hits > 0));
    }
}
