using System.Globalization;

namespace Furrow.Game.Util;

/// <summary>
/// The numbers every clock and countdown writes, made once for 0 to 99 so a ticking clock builds no digits of its
/// own; each clock keeps its own separators and padding around them.
/// </summary>
public static class ClockDigits
{
    static readonly string[] padded = Make("00"), plain = Make("0");

    static string[] Make(string format)
    {
        var texts = new string[100];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(format, CultureInfo.InvariantCulture);
        return texts;
    }

    /// <summary>At least two digits ("07", "42", "123"), as the "00" format writes any whole number.</summary>
    public static string TwoDigits(int value) =>
        (uint)value < (uint)padded.Length ? padded[value] : value.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>No padding ("7", "42", "-5").</summary>
    public static string Plain(int value) =>
        (uint)value < (uint)plain.Length ? plain[value] : value.ToString(CultureInfo.InvariantCulture);
}
