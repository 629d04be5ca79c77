/*
 * Pins the text of the shared digit helpers and of the level timer and chest countdown, and checks
 * that repeated calls for a common value hand back the same string object.
 */
using Furrow.Game.Menus;
using Furrow.Game.Util;
using Timer = Furrow.Game.Career.Timer;

namespace Furrow.Game.Tests.Util;

/// <summary>The shared clock digits, and the written patterns of the clocks built on them.</summary>
public sealed class ClockDigitsTests
{
    [Theory]
    [InlineData(0, "00", "0")]
    [InlineData(7, "07", "7")]
    [InlineData(99, "99", "99")]
    [InlineData(100, "100", "100")]
    [InlineData(-5, "-05", "-5")]
    public void Digits_MatchTheFormatsTheyStandFor_InsideAndOutsideTheMadeRange(int value, string twoDigits, string plain)
    {
        // Two digits is a minimum width: 7 is padded to 07, 100 keeps its three digits, and the
        // minus sign of -05 is not counted.
        Assert.Equal(twoDigits, ClockDigits.TwoDigits(value));
        Assert.Equal(plain, ClockDigits.Plain(value));
    }

    [Fact]
    public void Digits_InTheMadeRange_AreTheSameStringsEveryTime()
    {
        // Same compares references, so an equal but newly built string would fail.
        Assert.Same(ClockDigits.TwoDigits(42), ClockDigits.TwoDigits(42));
        Assert.Same(ClockDigits.Plain(42), ClockDigits.Plain(42));
    }

    /// <summary>
    /// Minutes run past 59 in ClockText (6000 s is 100:00), and Countdown cuts fractions, so 59.6 s
    /// stays 59s.
    /// </summary>
    public static TheoryData<string, string> Patterns() => new()
    {
        { Timer.ClockText(125), "02:05" },
        { Timer.ClockText(0), "00:00" },
        { Timer.ClockText(6000), "100:00" },
        { TimedChest.Countdown(0, 5, 9f), "0h 05m 09s" },
        { TimedChest.Countdown(12, 0, 59.6f), "12h 00m 59s" },
        { TimedChest.Countdown(1, 59, 0.4f), "1h 59m 00s" },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void EachClock_KeepsItsOwnPattern(string written, string expected) => Assert.Equal(expected, written);
}
