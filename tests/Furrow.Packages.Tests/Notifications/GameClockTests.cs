/*
 * Checks the replaceable clock that time-dependent code reads through GameClock. Set freezes it,
 * Advance moves the frozen moment either way, and UseSystemClock drops it again. The last test
 * covers the text forms for dates and ticks, which must read back to the same value.
 */
using Furrow.Packages.Platform;

namespace Furrow.Packages.Tests.Notifications;

public sealed class GameClockTests : IDisposable
{
    /// <summary>
    /// The clock is static, so a frozen time left behind would reach whichever test runs next.
    /// </summary>
    public void Dispose() => GameClock.UseSystemClock();

    [Fact]
    public void Set_FreezesTheClock_AndAdvanceMovesItInEveryView()
    {
        // Thirty seconds before midnight on the last day of the month, so advancing 45 s gives
        // 00:00:15 on 1 February and changes both day and month.
        var moment = new DateTime(2025, 1, 31, 23, 59, 30, DateTimeKind.Local);
        GameClock.Set(moment);
        Assert.Equal(moment, GameClock.Now);
        Assert.Equal(moment.ToUniversalTime(), GameClock.UtcNow);
        Assert.Equal(moment.Ticks, GameClock.Ticks);
        Assert.Equal(new DateTime(2025, 1, 31), GameClock.Today);

        GameClock.Advance(TimeSpan.FromSeconds(45));
        Assert.Equal(new DateTime(2025, 2, 1), GameClock.Today);
        Assert.Equal(moment.AddSeconds(45).Ticks, GameClock.Ticks);

        GameClock.Advance(TimeSpan.FromHours(-1)); // a clock set back
        Assert.Equal(moment.AddSeconds(45).AddHours(-1), GameClock.Now);
    }

    [Fact]
    public void Advance_WithoutSet_IsRefused_AndUseSystemClockFollowsTheSystem()
    {
        // The year 2000 is set first so that the final check on the year fails if any of the
        // frozen time survives.
        GameClock.Set(new DateTime(2000, 1, 1));
        GameClock.UseSystemClock();
        Assert.False(GameClock.IsSet);
        Assert.Throws<InvalidOperationException>(() => GameClock.Advance(TimeSpan.FromSeconds(1)));
        Assert.True(GameClock.Now.Year >= 2024);
    }

    [Fact]
    public void Text_RoundTripsWithoutCulture()
    {
        var moment = new DateTime(2025, 2, 1, 7, 5, 9);
        string text = GameClock.FormatGeneral(moment);
        // The month comes first: this is 1 February. The format has no fractions, so only a moment
        // with whole seconds survives the round trip.
        Assert.Equal("02/01/2025 07:05:09", text);
        Assert.True(GameClock.TryParseGeneral(text, out var back));
        Assert.Equal(moment, back);
        Assert.False(GameClock.TryParseGeneral("next tuesday", out _));

        Assert.True(GameClock.TryParseTicks(GameClock.FormatTicks(moment.Ticks), out ulong ticks));
        Assert.Equal((ulong)moment.Ticks, ticks);
        // Ticks are parsed as an unsigned number, so a negative one is refused rather than
        // wrapped.
        Assert.False(GameClock.TryParseTicks("-5", out _));
        Assert.False(GameClock.TryParseTicks("", out _));
    }
}
