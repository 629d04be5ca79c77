using System.Diagnostics;
using Furrow.Game.Audio;
using Furrow.Game.Scenes;
using Furrow.Testing;

namespace Furrow.Bench;

/// <summary>
/// How long each scene of the build list takes to build headless: its first load in this process (in build
/// order, so the first scene also pays for the code every scene shares) and the median of later loads.
/// </summary>
/// <remarks>
/// The game starts making its music loops on workers before its window opens, and its first scene waits only
/// for what is left of them; here they are made before the first timed load, so no load pays for them in line.
/// </remarks>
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
                if (round == 0) SynthCache.Prefetch().Wait();
                long t0 = Stopwatch.GetTimestamp();
                game.Start(name);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (round == 0) first[name] = ms;
                else warm[name].Add(ms);
            }
        foreach (var name in names)
        {
            string key = name.Replace(' ', '_');
            const string First = "ms, first in the process, music made beforehand as at the game's start";
            yield return new Figure($"load.{key}_ms", first[name], name == "Env2" ? First + " (goal <= 300)" : First);
            var w = warm[name];
            w.Sort();
            yield return new Figure($"load.{key}_warm_ms", w[w.Count / 2], "ms");
        }
    }
}
