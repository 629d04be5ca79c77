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

    [Theory]
    [InlineData(300f, "04:59")]
    [InlineData(65.5f + 1f / 60f, "01:05")]
    [InlineData(9f + 1f / 60f, "00:09")]
    [InlineData(0.001f, "00:00")]
    public void Countdown_ShowsMinutesAndSecondsOfTheTimeLeft(float from, string shown)
    {
        Assert.Same(timer, game.Hub.ref_Timer);
        timer.StartTimer(from);
        game.Step();
        Assert.Equal(shown, timer.timerText!.text);
    }

    [Fact]
    public void Countdown_PastZero_StopsAtZero()
    {
        timer.StartTimer(0.5f);
        game.StepSeconds(2f);
        Assert.True(timer.stop);
        Assert.Equal("00:00", timer.timerText!.text);
        Assert.True(game.LogContains("Game Over"));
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
        timer.totalMinutes = 3;
        timer.totalSecond = 20;
        f.Manager.gameWin = won;

        timer.CountTime();
        game.StepSeconds(2 * Timer.MinuteStep + 41 * Timer.SecondStep + 0.2f);

        Assert.Equal((1f, 40f), (timer.m, timer.s));
        Assert.Equal(minutes, timer.minutes_txt!.text);
        Assert.Equal(seconds, timer.second_txt!.text);
        Assert.Equal("", timer.minutes_txt2!.text);
    }
}
