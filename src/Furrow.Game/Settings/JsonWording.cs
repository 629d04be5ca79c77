using System.Globalization;
using System.Text.Json;

namespace Furrow.Game.Settings;

/// <summary>
/// How the game's readers of hand-edited JSON word a fault, whether they collect problems (settings, menu
/// content) or refuse the file (career levels): a text that does not parse, the value found where another was
/// wanted, and a number.
/// </summary>
internal static class JsonWording
{
    /// <summary>"is not valid JSON (line L, column C): ..." with the parser's first sentence.</summary>
    public static string NotJson(JsonException e)
    {
        string where = e.LineNumber is long line ? $" (line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1})" : "";
        return "is not valid JSON" + where + ": " + FirstSentence(e.Message);
    }

    /// <summary>What <paramref name="value"/> is, for "not ..." in a problem; a text is quoted and cut after <paramref name="clipAt"/> characters.</summary>
    public static string Describe(JsonElement value, int clipAt) => value.ValueKind switch
    {
        JsonValueKind.String => "\"" + Clip(value.GetString() ?? "", clipAt) + "\"",
        JsonValueKind.Number => value.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    /// <summary>A text cut after <paramref name="length"/> characters, with an ellipsis where it was cut.</summary>
    public static string Clip(string s, int length) => s.Length <= length ? s : s[..length] + "…";

    /// <summary>How a problem shows a number: at most three decimals, the invariant way.</summary>
    const string NumberFormat = "0.###";

    public static string Number(double d) => d.ToString(NumberFormat, CultureInfo.InvariantCulture);

    /// <summary>A float formatted as a float, so its shortest digits are the ones rounded.</summary>
    public static string Number(float f) => f.ToString(NumberFormat, CultureInfo.InvariantCulture);

    static string FirstSentence(string message)
    {
        int cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut > 0 ? message[..(cut + 1)] : message;
    }
}
