using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Fieldwork;

namespace Furrow.Bench;

/// <summary>The field painter's cost of one mark: a tractor sweeping a field in rows, so the ring wraps many times.</summary>
public sealed class PainterBench : IBenchSuite
{
    public string Prefix => "painter";

    const int MarksPerSample = 1000;

    public IEnumerable<Figure> Run()
    {
        Runtime.Reset();
        var go = new GameObject("Paint Manager");
        go.SetActive(false);
        var painter = go.AddComponent<PaintDraw>();
        go.SetActive(true);

        // Rows 40 m long, 0.5 m between marks, 2 m between rows: a strip break at every row end.
        int step = 0, last = -1;
        void Mark()
        {
            int along = step % 80, row = step / 80 % 50;
            step++;
            var at = new Vector3(row * 2f, 0f, (row & 1) == 0 ? along * 0.5f : 40f - along * 0.5f);
            last = painter.AddSkidMark(at, Vector3.UnitY, new Color32(0, 0, 0, 255), last);
        }
        void Batch()
        {
            for (int i = 0; i < MarksPerSample; i++) Mark();
        }

        // A long warm-up, so the figure is of fully optimised code rather than the first JIT tier.
        var samples = Measure.Samples(2000, 500, Batch);
        double alloc = Measure.AllocatedPerRun(50, Batch);
        Runtime.Reset();

        yield return new Figure("painter.mark_ns", Measure.Percentile(samples, 50) * 1e6 / MarksPerSample, "ns");
        yield return new Figure("painter.mark_p99_ns", Measure.Percentile(samples, 99) * 1e6 / MarksPerSample, "ns");
        yield return new Figure("painter.alloc_bytes_per_mark", alloc / MarksPerSample, "bytes");
    }
}
