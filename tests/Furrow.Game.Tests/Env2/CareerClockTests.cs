/*
 * Opens a tractor level and compares the Timer with the game time stepped: held behind the start
 * card, running after play begins, and reported on the win screen. Open comes first in each test
 * because it finds the timer and the card. PressPlay then closes the card on levels that have one.
 */
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;
using Furrow.Testing;
using Timer = Furrow.Game.Career.Timer;

namespace Furrow.Game.Tests.Env2;

/// <summary>The tractor level's clock as the player sees it: still behind the start card, running from PLAY, honest over time.</summary>
public sealed class CareerClockTests : IDisposable
{
    readonly GameHarness game = new();
    Timer timer = null!;
    GameObject opening = null!;

    void Open(int level, bool withStartCard = true)
    {
        game.Start(SceneNames.TractorCareer, configure: hub => hub.levelNum = level);
        timer = game.FindComponent<Timer>(includeInactive: true);
        opening = game.FindComponent<TutorialScreen>().panelImg[0]!;
        // A level that opens on foot never shows the card, so its test must skip this wait.
        if (withStartCard) game.StepUntil(() => opening.activeInHierarchy, 5f);
    }

    public void Dispose() => game.Dispose();

    void PressPlay()
    {
        var play = opening.transform.Find("tutorialPanel/Card/Play Button")!.gameObject;
        // The button is waited for separately from the card, so that Return is pressed only once
        // it can be seen.
        game.StepUntil(() => play.activeInHierarchy, 5f);
        game.PressKey(KeyCode.Return);
        game.StepSeconds(0.5f);
        Assert.False(opening.activeInHierarchy);
    }

    [Fact]
    public void Countdown_WaitsBehindTheStartCard_AndRunsOncePlayIsPressed()
    {
        Open(3);
        string before = timer.timerText!.text;
        game.StepSeconds(4f);
        Assert.True(timer.stop);
        Assert.Equal(before, timer.timerText.text);

        PressPlay();
        float started = timer.totalTime;
        game.StepSeconds(2f);
        Assert.False(timer.stop);
        // PressPlay steps half a second after the key, so up to about 2.5 s may have run; the
        // lower bound is the 2 s stepped here.
        Assert.InRange(started - timer.timeLeft, 2f, 2.6f);
    }

    [Fact]
    public void Countdown_OnALevelThatOpensOnFoot_RunsAsSoonAsTheWalkerIsYours()
    {
        // No start card here: play begins when the loading screen goes.
        Open(1, withStartCard: false);
        var loading = game.FindComponent<LevelManager>().loadingScreen!;
        game.StepUntil(() => !loading.activeInHierarchy, 5f);
        game.StepSeconds(2f);
        Assert.False(opening.activeInHierarchy);
        Assert.False(timer.stop);
        Assert.InRange(timer.totalTime - timer.timeLeft, 1.5f, 3f);
    }

    [Fact]
    public void WinScreen_TimeUsed_MatchesTheClock_OverTimeIncluded()
    {
        Open(3);
        PressPlay();
        // A short clock, so the level runs over: 3 s on it and 4 over.
        timer.StartTimer(3f);
        // The extra half second keeps the readings away from a whole-second edge: 4.5 s over shows
        // as +00:04, and the time used is 3 + 4 = 7.
        game.StepSeconds(7.5f);
        Assert.Equal("+00:04", timer.timerText!.text);
        Assert.Equal(7f, timer.TimeUsed);

        var manager = game.FindComponent<LevelManager>();
        manager.gameWin = true;
        manager.gameWinScreen!.SetActive(true);
        // The win screen counts its figures up step by step, so this waits for more steps than the
        // seven seconds need.
        game.StepSeconds(Timer.MinuteStep + 8 * Timer.SecondStep + 1f);

        var time = manager.gameWinScreen.transform.Find("Card/Time")!;
        Assert.True(timer.stop);
        Assert.Equal("0 0 :", time.Find("Minutes")!.GetComponent<Text>()!.text);
        Assert.Equal("07", time.Find("Seconds")!.GetComponent<Text>()!.text);
        Assert.Equal(Timer.OverTimeInk, time.Find("Seconds")!.GetComponent<Text>()!.color);
    }
}
