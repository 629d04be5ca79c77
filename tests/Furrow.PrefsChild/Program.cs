using System.Globalization;
using Furrow.Engine;

// Usage: Furrow.PrefsChild <database path> <first index>
// Writes step after step of the stream below and prints "ack <index>" once each Set has returned, until killed.
// The kill test knows the same stream and checks that every acknowledged step is in the file.
// If the test process dies first, the next acknowledgement fails on the broken pipe and this process ends with it.
if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int first))
{
    Console.Error.WriteLine("usage: Furrow.PrefsChild <database path> <first index>");
    return 2;
}

PlayerPrefs.Open(args[0]);
if (PlayerPrefs.RecoveryNotice != null || PlayerPrefs.DatabasePath == null)
{
    Console.Error.WriteLine("store did not open cleanly: " + PlayerPrefs.RecoveryNotice);
    return 3;
}

using var stdout = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
for (int i = first; ; i++)
{
    switch (i % 4)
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
