/*
 * Finds the benchmark suites in this assembly by reflection, runs those the command line selects
 * and prints their figures as a table or as JSON. Main filters twice, first whole suites by prefix
 * and then single figures by name, because a suite measures everything it has before or while
 * yielding. Results go to standard output and progress to standard error, so the JSON can be
 * piped. The suites take their timings and allocation counts through Measure, whose percentile
 * lookup needs sorted input.
 */
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Furrow.Bench;

/// <summary>One measured figure.</summary>
public readonly record struct Figure(string Name, double Value, string Unit);

/// <summary>A group of measurements; every public class implementing it is found and run.</summary>
public interface IBenchSuite
{
    /// <summary>Name prefix of the suite's figures ("core", "physics", ...), used by --only.</summary>
    string Prefix { get; }
    /// <summary>
    /// May be a lazy iterator, in which case the measuring happens while Main enumerates it.
    /// </summary>
    IEnumerable<Figure> Run();
}

public static class Program
{
    public static int Main(string[] args)
    {
        string? only = null;
        bool json = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard sends a trailing --only without a value to the usage text; ++i
                // consumes the value.
                case "--only" when i + 1 < args.Length: only = args[++i]; break;
                case "--json": json = true; break;
                default:
                    Console.Error.WriteLine("usage: Furrow.Bench [--only PREFIX] [--json]\n" +
                                            "  --only runs the suites whose figures start with PREFIX, e.g. --only render (showcase and career\n" +
                                            "  levels 1 and 6), --only scenes (every level scene), --only render.env2 (one scene's figures);\n" +
                                            "  suites: " + string.Join(", ", SuiteTypes().Select(t => ((IBenchSuite)Activator.CreateInstance(t)!).Prefix).Order(StringComparer.Ordinal)));
                    return 2;
            }
        }

        // Prefixes match in both directions: "ren" selects the render suite, and so does the
        // longer "render.env2", whose other figures are dropped further down. Activator needs a
        // parameterless constructor on each suite.
        var suites = SuiteTypes()
            .Select(t => (IBenchSuite)Activator.CreateInstance(t)!)
            .Where(s => only == null || s.Prefix.StartsWith(only, StringComparison.Ordinal) || only.StartsWith(s.Prefix, StringComparison.Ordinal))
            .OrderBy(s => s.Prefix, StringComparer.Ordinal)
            .ToList();

        var figures = new List<Figure>();
        foreach (var suite in suites)
        {
            if (!json) Console.Error.WriteLine($"running {suite.Prefix} ...");
            foreach (var f in suite.Run())
                if (only == null || f.Name.StartsWith(only, StringComparison.Ordinal)) figures.Add(f);
        }

        if (json) Console.WriteLine(ToJson(figures));
        else
        {
            // Max throws on an empty list, so a run without figures takes a fixed width.
            int width = figures.Count == 0 ? 10 : figures.Max(f => f.Name.Length);
            foreach (var f in figures)
                Console.WriteLine($"{f.Name.PadRight(width)}  {f.Value.ToString("0.####", CultureInfo.InvariantCulture),14}  {f.Unit}");
        }
        return 0;
    }

    static IEnumerable<Type> SuiteTypes() => typeof(Program).Assembly.GetTypes()
        .Where(t => typeof(IBenchSuite).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false });

    static string ToJson(List<Figure> figures)
    {
        var sb = new StringBuilder("[");
        for (int i = 0; i < figures.Count; i++)
        {
            var f = figures[i];
            if (i > 0) sb.Append(',');
            // JSON has no NaN or infinity, so such values become null; "R" with the invariant
            // culture keeps full precision and a decimal point.
            sb.Append(CultureInfo.InvariantCulture, $"{{\"name\":\"{f.Name}\",\"value\":{(double.IsFinite(f.Value) ? f.Value.ToString("R", CultureInfo.InvariantCulture) : "null")},\"unit\":\"{f.Unit}\"}}");
        }
        return sb.Append(']').ToString();
    }
}

/// <summary>Timing helpers shared by the suites.</summary>
public static class Measure
{
    /// <summary>Runs <paramref name="body"/> <paramref name="samples"/> times after a warm-up; returns per-sample milliseconds, sorted.</summary>
    public static double[] Samples(int warmup, int samples, Action body)
    {
        // Untimed calls, so that JIT compilation and first-use costs stay out of the samples.
        for (int i = 0; i < warmup; i++) body();
        var ms = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            body();
            ms[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // Percentile indexes straight into the array and relies on this order.
        Array.Sort(ms);
        return ms;
    }

    /// <summary>
    /// Takes the element at p percent of the length: of 500 samples, p99 is index 495. The Min
    /// keeps p = 100 in range, and an empty array gives NaN.
    /// </summary>
    public static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(p / 100.0 * sorted.Length))];

    /// <summary>Heap bytes allocated by this thread per call of <paramref name="body"/>, averaged over <paramref name="runs"/>.</summary>
    public static double AllocatedPerRun(int runs, Action body)
    {
        // One uncounted call takes first-use allocations out of the average, so the body runs runs
        // + 1 times.
        body();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < runs; i++) body();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)runs;
    }
}
