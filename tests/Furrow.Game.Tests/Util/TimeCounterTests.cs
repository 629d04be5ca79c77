/*
 * Tests a counter that ticks once a second, or once a frame at other speeds, and calls an action
 * when it reaches its end. Each test builds a counter through a helper whose action raises the
 * completed field, steps the game, and compares the tick count incr and completed with what that
 * much time should give. Checks are placed just before and just after a due tick. The last test
 * needs no running count: it sets incr by hand and reads the formatted text.
 */
using Furrow.Engine;
using Furrow.Game.Util;
using Furrow.Testing;

namespace Furrow.Game.Tests.Util;

public sealed class TimeCounterTests : IDisposable
{
    readonly GameHarness game = new(registerGameScenes: false);
    int completed;

    public TimeCounterTests()
    {
        game.AddScene("A", static () => new GameObject("Ground"));
        game.Start("A");
        game.Step();
    }

    public void Dispose() => game.Dispose();

    TimeCounter Counter(float seconds, int startFrom = 0, bool realTime = false) => new(() => completed++, seconds, startFrom, realTime);

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(true, 0f)] // a real-time counter runs through a pause
    public void Counter_TicksOncePerSecondAndCallsItsActionAtTheEnd(bool realTime, float timeScale)
    {
        Time.timeScale = timeScale;
        var counter = Counter(5f, realTime: realTime);
        counter.Start(true);
        // At 4.9 s four ticks are done and the action is still due; at 5.1 s the fifth tick brings
        // the call. Three more seconds show that it is not repeated.
        game.StepSeconds(4.9f);
        Assert.Equal(4, counter.incr);
        Assert.Equal(0, completed);
        game.StepSeconds(0.2f);
        Assert.Equal(5, counter.incr);
        Assert.Equal(1, completed);
        game.StepSeconds(3f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Counter_InGameTimeAtTimeScaleZero_DoesNotTick()
    {
        Time.timeScale = 0f;
        var counter = Counter(3f);
        counter.Start(true);
        game.StepSeconds(5f);
        Assert.Equal(0, counter.incr);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void Pause_FinishesTheTickInProgressThenWaits_PlayResumes()
    {
        var counter = Counter(5f);
        counter.Start(true);
        game.StepSeconds(1.5f);
        Assert.Equal(1, counter.incr);

        // Pausing at 1.5 s lets the second tick finish at 2 s and then holds the count there.
        counter.Pause();
        game.StepSeconds(3f);
        Assert.Equal(2, counter.incr);

        counter.Play();
        // Three ticks remain after Play, so the end falls 3 s later: not yet at 2.9 s, done at 3.1
        // s.
        game.StepSeconds(2.9f);
        Assert.Equal(0, completed);
        game.StepSeconds(0.2f);
        Assert.Equal(5, counter.incr);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Plus_DuringTheCount_EndsItThatManyTicksLater()
    {
        var counter = Counter(3f);
        counter.Start(true);
        game.StepSeconds(1.5f);
        counter.Plus(5f);
        // The end moves from 3 to 3 + 5 = 8 ticks: 7.9 s have passed here, and 8.1 s after the
        // next step.
        game.StepSeconds(6.4f);
        Assert.Equal(0, completed);
        game.StepSeconds(0.2f);
        Assert.Equal(8, counter.incr);
        Assert.Equal(1, completed);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-5)]
    public void Speed_OtherThanMinusOneToOne_TicksOncePerFrame(int speed)
    {
        var counter = Counter(10f);
        counter.Speed(speed);
        counter.Start(true);
        // At one tick a frame, the ten ticks are unfinished after 9 frames and finished after 11.
        // A negative speed such as -5 behaves the same as 2.
        game.Step(9);
        Assert.Equal(0, completed);
        game.Step(2);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void StartFrom_CountsFromThereAndAddsToTheEnd()
    {
        var counter = Counter(3f, startFrom: 2);
        // The start value is added to the length, 3 + 2 = 5, so the count still takes three ticks,
        // from 2 to 5.
        Assert.Equal(5f, counter.seconds);
        counter.Start(true);
        Assert.Equal(2, counter.incr);
        game.StepSeconds(3.1f);
        Assert.Equal(5, counter.incr);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Start_Paused_WaitsForPlayBeforeTheFirstTick()
    {
        var counter = Counter(2f);
        counter.Start(false);
        // The 3 s spent paused exceed the 2 s count, so time before Play must not be credited to
        // it.
        game.StepSeconds(3f);
        Assert.Equal(0, counter.incr);
        counter.Play();
        game.StepSeconds(2.1f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Stop_EndsTheCountWithoutCallingTheAction_AndRestartReplacesIt()
    {
        var counter = Counter(2f);
        counter.Start(true);
        // Were the first count left running beside the second, the action would be called twice.
        counter.Start(true);
        game.StepSeconds(2.1f);
        Assert.Equal(1, completed);

        // A finished counter can be started again; stopped halfway through its 2 s, it must leave
        // completed at 1.
        counter.Start(true);
        game.StepSeconds(1f);
        counter.Stop();
        game.StepSeconds(3f);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// minsecs shows incr + 1, so 59 gives "01 : 00"; secs shows incr itself, padded to two digits.
    /// milisces shows whole thousands in three digits, 2500 giving "002". milesecesInverse shows
    /// what is left after the tick in progress: 90 - 0 - 1 = 89 gives "01 : 29", and 75.5 - 10 - 1
    /// = 64.5 drops its fraction to give "01 : 04".
    /// </summary>
    [Theory]
    [InlineData(TimeCounter.Format.minsecs, 59, 60f, "01 : 00")]
    [InlineData(TimeCounter.Format.minsecs, 0, 60f, "00 : 01")]
    [InlineData(TimeCounter.Format.minsecs, 125, 200f, "02 : 06")]
    [InlineData(TimeCounter.Format.secs, 7, 60f, "07")]
    [InlineData(TimeCounter.Format.secs, 123, 200f, "123")]
    [InlineData(TimeCounter.Format.milisces, 7, 60f, "000")]
    [InlineData(TimeCounter.Format.milisces, 2500, 3000f, "002")]
    [InlineData(TimeCounter.Format.milesecesInverse, 0, 90f, "01 : 29")]
    [InlineData(TimeCounter.Format.milesecesInverse, 89, 90f, "00 : 00")]
    [InlineData(TimeCounter.Format.milesecesInverse, 10, 75.5f, "01 : 04")]
    public void Output_FormatsTheCount(TimeCounter.Format format, int incr, float seconds, string expected)
    {
        var counter = Counter(seconds);
        counter.incr = incr;
        Assert.Equal(expected, counter.Output(format));
        Assert.Equal(expected, counter.resultString);
    }
}
