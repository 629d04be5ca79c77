using System.Diagnostics;
using Furrow.Game.Scenes;
using Furrow.Testing;

namespace Furrow.Bench;

/// <summary>
/// How long each scene of the build list takes to build headless: its first load in this process (in build
/// order, so the first scene also pays for the code every scene shares) and the median of later loads.
/// </summary>
public sealed class LoadBench : IBenchSuite
{
    const int WarmLoads = 3;

    public string Prefix => "load";

    public IEnumerable<Figure> Run()
    {
        var names = GameScenes.Names.ToList();
        var first = new Dictionary<string, double>();
        var warm = names.ToDictionary(n => n, _ => new List<double>());
        for (int round = 0; round <= WarmLoads; round++)
            foreach (var name in names)
            {
                using var game = new GameHarness();
                long t0 = Stopwatch.GetTimestamp();
                game.Start(name);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (round == 0) first[name] = ms;
                else warm[name].Add(ms);
            }
        foreach (var name in names)
        {
            string key = name.Replace(' ', '_');
            yield return new Figure($"load.{key}_ms", first[name], name == "Env2" ? "ms, first in the process (goal <= 300)" : "ms, first in the process");
            var w = warm[name];
            w.Sort();
            yield return new Figure($"load.{key}_warm_ms", w[w.Count / 2], "ms");
        }
    }
}
