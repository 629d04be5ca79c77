/*
 * Checks the level clock: the time each level allows, the text it shows, and what the Yes and No
 * answers do. Clock builds a lone LevelTime beside a Text, with the level number stored
 * beforehand, and steps once so that it has started. Tests that need a particular moment then
 * overwrite levelTime and step on from there.
 */
using Furrow.Engine;
using Furrow.Game.Classic;
using Furrow.Game.Core;
using Furrow.Testing;

namespace Furrow.Game.Tests.Classic;

public sealed class LevelTimeTests : IDisposable
{
    /// <summary>
    /// Differs from the fixed allowances expected below, so a test can tell a level that keeps the
    /// configured time from one that replaces it.
    /// </summary>
    const float Configured = 321f;
    readonly GameHarness game = new();

    public void Dispose() => game.Dispose();

    LevelTime Clock(int level)
    {
        StoredKeys.level.Set(level);
        var go = new GameObject("Clock");
        // The object stays inactive until the text and the configured time are in place, so the
        // clock's start code runs with both already set.
        go.SetActive(false);
        go.AddComponent<Text>();
        var clock = go.AddComponent<LevelTime>();
        clock.levelTime = Configured;
        go.SetActive(true);
        game.Step();
        return clock;
    }

    [Theory]
    [InlineData(0, 2000)]
    [InlineData(1, Configured)]
    [InlineData(2, 550)]
    [InlineData(10, 600)]
    [InlineData(15, 950)]
    [InlineData(16, Configured)]
    [InlineData(-3, Configured)]
    public void Start_TakesTheLevelsAllowance_AndStoresItInWholeSeconds(int level, float seconds)
    {
        var clock = Clock(level);
        // The step in Clock has already counted one frame off, so that frame is added back before
        // comparing.
        Assert.Equal(seconds, clock.levelTime + Time.deltaTime, 3);
        Assert.Equal((int)seconds, StoredKeys.TimeLimit.Get());
    }

    /// <summary>
    /// Parts are not padded, so 61 seconds reads 1:1. Minutes are the whole total and not the rest
    /// after the hours: 7322 seconds is 2 hours, 122 minutes in all and 2 seconds, hence 2:122:2.
    /// </summary>
    [Theory]
    [InlineData(550f, "9:10")]
    [InlineData(61f, "1:1")]
    [InlineData(59.5f, "59")]
    [InlineData(7322f, "2:122:2")]
    [InlineData(-5f, "-5")]
    public void Format_ShowsHoursAndMinutesOnlyWhenMoreThanOne(float left, string shown) => Assert.Equal(shown, LevelTime.Format(left));

    [Fact]
    public void Countdown_RunsOnPastZero_WithoutEndingTheLevel()
    {
        var clock = Clock(1);
        clock.levelTime = 0.5f;
        game.StepSeconds(1f);
        Assert.True(clock.levelTime < 0f);
        Assert.True(clock.elapsedTime > 1f);
        Assert.Equal("", StoredKeys.GameOver.Get());
    }

    [Theory]
    // Across the last minute boundary, and on past zero into the second minute over.
    [InlineData(62.5f, 130)]
    // Across the hour, where the hours first show.
    [InlineData(3603f, 6)]
    public void RunningClock_ShowsWhatFormatSays_AndBuildsNoText(float from, int seconds)
    {
        // Level 1 keeps the configured time: the clock is set to it as a level start would.
        var clock = Clock(1);
        clock.levelTime = from;
        clock.setLevelTime();
        var text = clock.GetComponent<Text>()!;
        for (int i = 0; i < seconds; i++)
        {
            game.Step(60);
            // The text changes on the frame a whole second is crossed, so it is what the clock's current second shows.
            Assert.Equal(LevelTime.Format(MathF.Floor(clock.levelTime) + 0.5f), text.text);
        }
        // Measured after the loop, when the clock has already run for a while, so that first-use
        // allocations do not count.
        Assert.Equal(0, Furrow.TestSupport.SteadyAllocations.OfRound(() => game.Step(60)));
    }

    [Fact]
    public void Yes_GivesAFreshClockHalfASecondLater()
    {
        var clock = Clock(3);
        clock.levelTime = 2f;
        clock.IsvideoDone = true;
        clock.Yes();
        // The first stop, at 0.3 seconds, falls before the half-second delay ends and the second,
        // at 0.6, after it.
        game.StepSeconds(0.3f);
        Assert.True(clock.levelTime < 2f);
        game.StepSeconds(0.3f);
        Assert.True(clock.levelTime > 449f);
        Assert.False(clock.IsvideoDone);
    }

    [Fact]
    public void No_RecordsTimeUp_AndOpensTheResult()
    {
        var clock = Clock(4);
        clock.No();
        game.Step(2);
        Assert.Equal(ClassicResult.TimeUp, StoredKeys.GameOver.Get());
        Assert.Equal(SceneNames.GameOver, game.ActiveScene);
    }
}
