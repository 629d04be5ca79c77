/*
 * Times the engine's frame loop with behaviours that do almost nothing, so the cost is mostly the
 * dispatch of updates and coroutines. Run resets the runtime, creates the behaviours, steps past
 * their start, then measures time and allocation separately.
 */
using System.Collections;
using Furrow.Engine;

namespace Furrow.Bench;

/// <summary>The frame loop itself: a scene of 1,000 updating behaviours, each also running a routine that yields every frame.</summary>
public sealed class CoreBench : IBenchSuite
{
    const int Behaviours = 1000;
    const int FramesPerSample = 10;

    public string Prefix => "core";

    sealed class Ticker : Behaviour
    {
        int ticks;

        protected override void Update() => ticks++;

        public IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    public IEnumerable<Figure> Run()
    {
        try
        {
            Runtime.Reset();
            for (int i = 0; i < Behaviours; i++)
            {
                var t = new GameObject("Ticker " + i).AddComponent<Ticker>();
                t.StartCoroutine(t.Tick());
            }
            Runtime.Step(60);

            var ms = Measure.Samples(warmup: 20, samples: 200, () => Runtime.Step(FramesPerSample));
            // A sample spans ten frames in milliseconds, so 2.5 ms becomes 2.5 * 1000 / 10 = 250
            // us a frame.
            double p50 = Measure.Percentile(ms, 50) * 1000.0 / FramesPerSample;
            double p95 = Measure.Percentile(ms, 95) * 1000.0 / FramesPerSample;
            double bytes = Measure.AllocatedPerRun(100, () => Runtime.Step(1));
            // Returned as a finished list rather than yielded, so the reset in the finally block
            // has run before the caller reads a figure.
            return
            [
                new Figure("core.frame_us_p50", p50, "us"),
                new Figure("core.frame_us_p95", p95, "us"),
                new Figure("core.alloc_bytes_per_frame", bytes, "bytes"),
            ];
        }
        finally
        {
            Runtime.Reset();
        }
    }
}
