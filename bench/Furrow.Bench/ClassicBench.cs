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
            // The first frames of the level scene build it and warm its caches, and its clock and HUD start in its
            // first second; the steady part is the driving after that, between the step changes.
            int inLevel = 0;
            ClassicAutopilot? driver = null;
            sampler.Begin();
            var pilot = ClassicAutopilot.Play(Level, 0, 400f, () =>
            {
                bool level = SceneManager.GetActiveScene().name == SceneNames.ClassicLevel;
                inLevel = level ? inLevel + 1 : 0;
                bool driving = driver != null && driver.phase is "driving to the next tool" or "levelling the sand";
                sampler.End(keep: inLevel > 10, steady: inLevel > 60 && driving);
                if (level) driver ??= EngineObject.FindObjectOfType<ClassicAutopilot>();
                sampler.Begin();
            });
            seconds = pilot.playedSeconds;
        }
        yield return new Figure("classic.frame_ms_p50", sampler.FramePercentile(50), "ms");
        yield return new Figure("classic.frame_ms_p99", sampler.FramePercentile(99), "ms");
        foreach (var f in sampler.AllocationFigures("classic", "driving", "the level after its first frames")) yield return f;
        yield return new Figure("classic.level_seconds", seconds, "s");
    }
}
