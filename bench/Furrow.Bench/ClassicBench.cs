using System.Diagnostics;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Testing;
using Furrow.Testing.Autopilot;

namespace Furrow.Bench;

/// <summary>
/// The classic finale (level 10: harvest, plough and park) played by its autopilot from the level strip,
/// headless at 1/60 s frames: the frame time inside the level scene and the heap allocated per frame there.
/// </summary>
public sealed class ClassicBench : IBenchSuite
{
    public string Prefix => "classic";

    const int Level = 10;

    public IEnumerable<Figure> Run()
    {
        var frames = new List<double>();
        var allocs = new List<long>();
        double seconds;
        using (new GameHarness())
        {
            long start = Stopwatch.GetTimestamp(), alloc = GC.GetAllocatedBytesForCurrentThread();
            var pilot = ClassicAutopilot.Play(Level, 0, 400f, () =>
            {
                long now = Stopwatch.GetTimestamp(), bytes = GC.GetAllocatedBytesForCurrentThread();
                if (SceneManager.GetActiveScene().name == SceneNames.ClassicLevel)
                {
                    frames.Add(Stopwatch.GetElapsedTime(start, now).TotalMilliseconds);
                    allocs.Add(bytes - alloc);
                }
                start = Stopwatch.GetTimestamp();
                alloc = GC.GetAllocatedBytesForCurrentThread();
            });
            seconds = pilot.playedSeconds;
        }
        // The first frames build the level and warm its caches; the steady part is what a player feels.
        var steady = frames.Skip(10).ToArray();
        Array.Sort(steady);
        var steadyAlloc = allocs.Skip(10).Select(a => (double)a).ToArray();
        Array.Sort(steadyAlloc);
        yield return new Figure("classic.frame_ms_p50", steady.Length == 0 ? double.NaN : Measure.Percentile(steady, 50), "ms");
        yield return new Figure("classic.frame_ms_p99", steady.Length == 0 ? double.NaN : Measure.Percentile(steady, 99), "ms");
        yield return new Figure("classic.alloc_bytes_per_frame", steadyAlloc.Length == 0 ? double.NaN : Measure.Percentile(steadyAlloc, 50), "bytes");
        yield return new Figure("classic.level_seconds", seconds, "s");
    }
}
