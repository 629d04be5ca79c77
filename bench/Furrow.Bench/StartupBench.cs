using System.Globalization;

namespace Furrow.Bench;

/// <summary>
/// Cold start to the first shown frame, as the game's own --stats line reports it (from the process start, so
/// the runtime's start-up counts): the main menu with an empty state folder, then again with the folder the
/// first run left (the normal start), and a career level opened from the command line.
/// </summary>
public sealed class StartupBench : IBenchSuite
{
    const int Runs = 3;

    public string Prefix => "startup";

    public IEnumerable<Figure> Run()
    {
        if (WindowedGame.Problem(Prefix) is { } problem)
        {
            Console.Error.WriteLine(problem);
            yield break;
        }
        foreach (var (name, scene) in new[] { ("first_frame_ms", new[] { "--scene", "Main Menu" }), ("env2_first_frame_ms", new[] { "--scene", "Env2", "--level", "1" }) })
        {
            string data = WindowedGame.NewFolder(Prefix);
            var times = new List<double>();
            try
            {
                for (int i = 0; i <= Runs; i++)
                    if (FirstFrame(scene, data) is { } ms) times.Add(ms);
            }
            finally { WindowedGame.RemoveFolder(data); }
            if (times.Count < 2) continue;
            var later = times.Skip(1).OrderBy(t => t).ToList();
            yield return new Figure($"startup.{name}", later[later.Count / 2], name == "first_frame_ms" ? $"ms, median of {later.Count} starts (goal <= 1000)" : $"ms, median of {later.Count} starts");
            yield return new Figure($"startup.{name}_fresh", times[0], "ms, empty state folder");
        }
    }

    static double? FirstFrame(string[] scene, string data)
    {
        string shot = Path.Combine(data, "first.png");
        var args = scene.Concat(new[] { "--screenshot", shot, "--at", "0", "--stats", "--data-dir", data });
        if (WindowedGame.Run("startup", args, TimeSpan.FromSeconds(120)) is not { } stdout) return null;
        foreach (var line in stdout.Split('\n'))
        {
            var parts = line.Trim().Split(' ');
            if (parts.Length > 2 && parts[0] == "stats:" && parts[1] == "first_frame_ms" &&
                double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double ms)) return ms;
        }
        Console.Error.WriteLine("startup: the game printed no stats line");
        return null;
    }
}
