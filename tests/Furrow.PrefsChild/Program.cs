using System.Globalization;
using Furrow.Engine;

// Usage: Furrow.PrefsChild <database path> <first index> [events]
// Writes step after step of the stream below and prints "ack <index>" once each Set has returned, until killed.
// The kill test knows the same stream and checks that every acknowledged step is in the file.
// With "events" each step is a game event of several writes in one group instead (see GameEvents).
// If the test process dies first, the next acknowledgement fails on the broken pipe and this process ends with it.
if (args.Length is < 2 or > 3 || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int first)
    || (args.Length == 3 && args[2] != "events"))
{
    Console.Error.WriteLine("usage: Furrow.PrefsChild <database path> <first index> [events]");
    return 2;
}
bool events = args.Length == 3;

PlayerPrefs.Open(args[0]);
if (PlayerPrefs.RecoveryNotice != null || PlayerPrefs.DatabasePath == null)
{
    Console.Error.WriteLine("store did not open cleanly: " + PlayerPrefs.RecoveryNotice);
    return 3;
}

using var stdout = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
for (int i = first; ; i++)
{
    if (events) GameEvents.Play(i);
    else switch (i % 4)
    {
        case 0: PlayerPrefs.SetInt("k" + i, i); break;
        case 1: PlayerPrefs.SetFloat("f" + i, i / 8f); break;
        case 2: PlayerPrefs.SetString("s" + i, "v'\"" + i + "; DROP ü"); break;
        default: PlayerPrefs.SetInt("last", i); break;
    }
    // A checkpoint now and then, so some kills land during or just after one.
    if (i % 37 == 36) PlayerPrefs.Save();
    stdout.WriteLine("ack " + i.ToString(CultureInfo.InvariantCulture));
    stdout.Flush();
}

/// <summary>
/// Wins and purchases as the game writes them: each is several keys that only make sense together. After any
/// number of whole events, cash = 100 x wins - 30 x purchases, the unlocked level is wins + 1, the use count is
/// wins and the owned count is purchases.
/// </summary>
static class GameEvents
{
    public static void Play(int i)
    {
        using (PlayerPrefs.Batch())
        {
            if (i % 3 == 2)
            {
                PlayerPrefs.SetInt("Cash", PlayerPrefs.GetInt("Cash") - 30);
                PlayerPrefs.SetInt("Owned", PlayerPrefs.GetInt("Owned") + 1);
            }
            else
            {
                PlayerPrefs.SetInt("Cash", PlayerPrefs.GetInt("Cash") + 100);
                PlayerPrefs.SetInt("Unlocked", PlayerPrefs.GetInt("Unlocked", 1) + 1);
                PlayerPrefs.SetInt("Used", PlayerPrefs.GetInt("Used") + 1);
            }
            PlayerPrefs.SetInt("Events", i + 1);
            // A checkpoint asked for inside the event now and then, as the older screens do.
            if (i % 29 == 28) PlayerPrefs.Save();
        }
    }
}
