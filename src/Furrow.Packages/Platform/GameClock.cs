using System.Globalization;

namespace Furrow.Packages.Platform;

/// <summary>
/// The device clock the game reads for local date and time and tick counts. It follows the system clock until
/// <see cref="Set"/> freezes it at a chosen moment, which <see cref="Advance"/> then moves; tests and the
/// headless runs use that so nothing depends on when they run.
/// </summary>
/// <remarks>Safe to read from any thread.</remarks>
public static class GameClock
{
    static readonly object Gate = new();
    static bool frozen;
    static DateTime frozenUtc;

    /// <summary>True while the clock is set by hand rather than following the system clock.</summary>
    public static bool IsSet
    {
        get { lock (Gate) return frozen; }
    }

    /// <summary>Coordinated universal time now.</summary>
    public static DateTime UtcNow
    {
        get
        {
            lock (Gate) return frozen ? frozenUtc : DateTime.UtcNow;
        }
    }

    /// <summary>Local date and time now.</summary>
    public static DateTime Now => UtcNow.ToLocalTime();

    /// <summary>Local date today, at midnight.</summary>
    public static DateTime Today => Now.Date;

    /// <summary>Local time now as 100-nanosecond ticks since midnight, 1 January of year 1.</summary>
    public static long Ticks => Now.Ticks;

    /// <summary>Freezes the clock at <paramref name="moment"/>; a moment without a kind counts as local time.</summary>
    public static void Set(DateTime moment)
    {
        var utc = moment.Kind == DateTimeKind.Utc ? moment : DateTime.SpecifyKind(moment, DateTimeKind.Local).ToUniversalTime();
        lock (Gate)
        {
            frozen = true;
            frozenUtc = utc;
        }
    }

    /// <summary>Moves a set clock by <paramref name="span"/> (backwards when negative); a running clock can't be moved.</summary>
    /// <exception cref="InvalidOperationException">The clock follows the system clock.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The move would leave the calendar's range.</exception>
    public static void Advance(TimeSpan span)
    {
        lock (Gate)
        {
            if (!frozen) throw new InvalidOperationException("GameClock.Advance needs a clock fixed with GameClock.Set first");
            long ticks = frozenUtc.Ticks + span.Ticks;
            if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
                throw new ArgumentOutOfRangeException(nameof(span), $"Moving the clock from {frozenUtc:O} by {span} leaves the calendar");
            frozenUtc = new DateTime(ticks, DateTimeKind.Utc);
        }
    }

    /// <summary>Lets the clock follow the system clock again.</summary>
    public static void UseSystemClock()
    {
        lock (Gate) frozen = false;
    }

    // ---- text ----

    /// <summary>General date and time ("MM/dd/yyyy HH:mm:ss"), the same on every machine.</summary>
    public static string FormatGeneral(DateTime moment) => moment.ToString("G", CultureInfo.InvariantCulture);

    /// <summary>Reads what <see cref="FormatGeneral"/> wrote; false for anything else.</summary>
    public static bool TryParseGeneral(string? text, out DateTime moment) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out moment);

    /// <summary>A tick count as decimal text.</summary>
    public static string FormatTicks(long ticks) => ticks.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads a decimal, unsigned tick count; false (and 0) for empty, signed or malformed text.</summary>
    public static bool TryParseTicks(string? text, out ulong ticks) =>
        ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ticks);

    /// <summary>A number as the game shows it, with no culture's separators.</summary>
    public static string FormatNumber(double value, string format) => value.ToString(format, CultureInfo.InvariantCulture);
}
