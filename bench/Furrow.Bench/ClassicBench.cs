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
        var sampler = new FrameSampler();
        double seconds;
        using (new GameHarness())
        {
            // The first frames of the level scene build it and warm its caches; the steady part is what a player feels.
            int inLevel = 0;
            sampler.Begin();
            var pilot = ClassicAutopilot.Play(Level, 0, 400f, () =>
            {
                bool level = SceneManager.GetActiveScene().name == SceneNames.ClassicLevel;
                inLevel = level ? inLevel + 1 : 0;
                sampler.End(keep: inLevel > 10, steady: inLevel > 10);
                sampler.Begin();
            });
            seconds = pilot.playedSeconds;
        }
        yield return new Figure("classic.frame_ms_p50", sampler.FramePercentile(50), "ms");
        yield return new Figure("classic.frame_ms_p99", sampler.FramePercentile(99), "ms");
        foreach (var f in sampler.AllocationFigures("classic", "the level", "the level after its first frames")) yield return f;
        yield return new Figure("classic.level_seconds", seconds, "s");
    }
}
