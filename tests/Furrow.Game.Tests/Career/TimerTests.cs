/*
 * Runs the level clock through its countdown, the time over and the count-up on the win screen.
 * The constructor starts a level and wires a separate Timer to texts of its own; each test then
 * calls StartTimer and steps the game. TimeUsed and CountTime both work from the start value and
 * the time the clock shows, so the clock must have been started first. The count-up tests also set
 * stop and the manager's gameWin before they call CountTime.
 */
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Testing;
using Timer = Furrow.Game.Career.Timer;

namespace Furrow.Game.Tests.Career;

public sealed class TimerTests : IDisposable
{
    readonly GameHarness game = new(registerGameScenes: false);
    readonly CareerFixture f = new();
    Timer timer = null!;

    public TimerTests()
    {
        f.Register(game);
        f.StartLevel(game, 4);
        var go = new GameObject("Clock");
        // The object stays inactive until its texts are assigned, so the component wakes with them
        // in place.
        go.SetActive(false);
        timer = go.AddComponent<Timer>();
        timer.timerText = new GameObject("Text", go.transform).AddComponent<Text>();
        foreach (var name in new[] { "m1", "s1", "m2", "s2" }) new GameObject(name, go.transform).AddComponent<Text>();
        timer.minutes_txt = go.transform.Find("m1")!.GetComponent<Text>();
        timer.second_txt = go.transform.Find("s1")!.GetComponent<Text>();
        timer.minutes_txt2 = go.transform.Find("m2")!.GetComponent<Text>();
        timer.second_txt2 = go.transform.Find("s2")!.GetComponent<Text>();
        go.SetActive(true);
        game.Step();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// One frame passes before the text is read, so 300 already shows 04:59. The added 1/60 cancels
    /// that frame: 65.5 s are left and read 01:05, as the fraction is dropped. A start of 0.001
    /// crosses zero within the frame and gets the plus sign.
    /// </summary>
    [Theory]
    [InlineData(300f, "04:59")]
    [InlineData(65.5f + 1f / 60f, "01:05")]
    [InlineData(9f + 1f / 60f, "00:09")]
    [InlineData(0.001f, "+00:00")]
    public void Countdown_ShowsMinutesAndSecondsOfTheTimeLeft(float from, string shown)
    {
        Assert.Same(timer, game.Hub.ref_Timer);
        timer.StartTimer(from);
        game.Step();
        Assert.Equal(shown, timer.timerText!.text);
    }

    /// <summary>
    /// From 1.5 s, a run of 2 s is 0.5 over and reads +00:00, and a run of 75 s is 73.5 over and
    /// reads +01:13. The clock keeps running past zero, so stop stays false.
    /// </summary>
    [Theory]
    [InlineData(2f, "+00:00")]
    [InlineData(14.5f, "+00:12")]
    [InlineData(75f, "+01:13")]
    public void Countdown_PastZero_CountsTheTimeOverUpInRed(float seconds, string shown)
    {
        timer.StartTimer(1.5f);
        game.StepSeconds(seconds);
        Assert.False(timer.stop);
        Assert.True(timer.overTime);
        Assert.Equal(shown, timer.timerText!.text);
        Assert.Equal(Timer.OverTimeColor, timer.timerText.color);
    }

    [Fact]
    public void Countdown_RestartedAfterOverTime_ShowsTheNormalClockAgain()
    {
        var normal = timer.timerText!.color;
        timer.StartTimer(0.5f);
        game.StepSeconds(2f);
        timer.StartTimer(60f);
        game.Step();
        Assert.False(timer.overTime);
        Assert.Equal("00:59", timer.timerText.text);
        Assert.Equal(normal, timer.timerText.color);
    }

    /// <summary>
    /// The result follows the whole seconds on the clock, not the exact time run. From 30, a run of
    /// 12.5 s leaves 17.5, shown as 17, so 13 are used. From 3, a run of 10.5 s is 7 shown over, so
    /// 10 are used.
    /// </summary>
    [Theory]
    [InlineData(30f, 12.5f, 13f)]
    [InlineData(3f, 10.5f, 10f)]
    [InlineData(5f, 70.5f, 70f)]
    public void TimeUsed_AgreesWithTheClock_OverTimeIncluded(float from, float run, float used)
    {
        timer.StartTimer(from);
        game.StepSeconds(run);
        Assert.Equal(used, timer.TimeUsed, 0.001f);
    }

    [Fact]
    public void CountUp_AfterOverTime_PlaysTheWholeTimeUsed()
    {
        // Two minutes on the clock and one minute five over: 3:05 used.
        timer.StartTimer(120f);
        game.StepSeconds(185.5f);
        Assert.Equal("+01:05", timer.timerText!.text);
        timer.stop = true;
        f.Manager.gameWin = true;

        timer.CountTime();
        // Allows one step more than the target in each part, four for 3 minutes and six for 5
        // seconds, with a small margin on top.
        game.StepSeconds(4 * Timer.MinuteStep + 6 * Timer.SecondStep + 0.2f);

        Assert.Equal((3f, 5f), (timer.m, timer.s));
        Assert.Equal("0 3 :", timer.minutes_txt!.text);
        Assert.Equal("05", timer.second_txt!.text);
    }

    [Theory]
    [InlineData(true, "0 1 :", " 40")]
    [InlineData(false, "", "")]
    public void CountUp_PlaysTheTimeUsedOnTheWinScreen(bool won, string minutes, string seconds)
    {
        // Started from 300 and stopped at 03:20: 1 minute 40 used.
        timer.StartTimer(300f);
        game.Step();
        timer.stop = true;
        // Sets the shown time directly instead of running 100 seconds: 300 less 200 leaves 100, or
        // 1 minute 40.
        timer.totalMinutes = 3;
        timer.totalSecond = 20;
        f.Manager.gameWin = won;

        timer.CountTime();
        game.StepSeconds(2 * Timer.MinuteStep + 41 * Timer.SecondStep + 0.2f);

        // The count reaches its end whether or not the level is won; gameWin decides only whether
        // the texts are written.
        Assert.Equal((1f, 40f), (timer.m, timer.s));
        Assert.Equal(minutes, timer.minutes_txt!.text);
        Assert.Equal(seconds, timer.second_txt!.text);
        Assert.Equal("", timer.minutes_txt2!.text);
    }
}
