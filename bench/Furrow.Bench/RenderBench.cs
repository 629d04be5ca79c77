using System.Globalization;
using System.Text.Json;

namespace Furrow.Bench;

/// <summary>
/// Frame rate of the showcase scene and of real career levels ("Env2" level 1, and the harvest of level 6 with its
/// rows of standing wheat, each with its HUD and minimap, played by the autopilot) at
/// 1280x720 with the default (auto) graphics settings, against the same frame replayed by a bare raylib loop.
/// The game measures itself (its hidden --bench-render mode) in a child process under a virtual screen,
/// or on the current display when there is one and no xvfb-run.
/// </summary>
public sealed class RenderBench : IBenchSuite
{
    const float Seconds = 6f;

    public string Prefix => "render";

    public IEnumerable<Figure> Run()
    {
        if (WindowedGame.Problem(Prefix) is { } problem)
        {
            Console.Error.WriteLine(problem);
            yield break;
        }

        // The career levels are measured in steady play: the autopilot closes the start card and drives.
        foreach (var (prefix, scene) in new[] { ("render", new[] { "--scene", "Showcase" }), ("render.env2", new[] { "--scene", "Env2", "--level", "1", "--autoplay" }),
                     ("render.env2_harvest", new[] { "--scene", "Env2", "--level", "6", "--autoplay" }) })
        {
            if (Measure(Prefix, scene, Seconds) is not { } line) continue;

            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            double Get(string name) => r.TryGetProperty(name, out var v) ? v.GetDouble() : double.NaN;
            yield return new Figure(prefix + ".fps_p50", Get("fps_p50"), "fps");
            yield return new Figure(prefix + ".frame_ms_p50", Get("frame_ms_p50"), "ms");
            yield return new Figure(prefix + ".frame_ms_p99", Get("frame_ms_p99"), "ms");
            yield return new Figure(prefix + ".cpu_ms_per_frame", Get("cpu_ms_per_frame"), "CPU ms, all threads");
            yield return new Figure(prefix + ".bare_frame_ms_p50", Get("bare_frame_ms_p50"), "ms");
            yield return new Figure(prefix + ".bare_cpu_ms_per_frame", Get("bare_cpu_ms_per_frame"), "CPU ms, all threads");
            yield return new Figure(prefix + ".ratio_vs_bare", Get("ratio_vs_bare"), "x (goal <= 1.2)");
            yield return new Figure(prefix + ".alloc_bytes_per_frame", Get("alloc_bytes_per_frame"), $"B, mean of {Get("steady_frames")} frames in which no code was compiled (goal 0)");
            yield return new Figure(prefix + ".alloc_bytes_per_frame_all", Get("alloc_bytes_per_frame_all"), "B, every measured frame");
            yield return new Figure(prefix + ".draw_calls", Get("draw_calls"), "draws");
            yield return new Figure(prefix + ".triangles", Get("triangles"), "triangles");
            yield return new Figure(prefix + ".instanced_calls", Get("instanced_calls"), "of the draws, instanced");
            yield return new Figure(prefix + ".instanced_surfaces", Get("instanced_surfaces"), "surfaces those drew");
            yield return new Figure(prefix + ".mesh_buffer_allocations", Get("mesh_buffer_allocations"), "while measuring (goal 0)");
            yield return new Figure(prefix + ".mesh_updates_per_frame", Get("mesh_updates_per_frame"), "meshes rewritten in place per frame");
            foreach (var p in r.EnumerateObject())
                if (p.Name.StartsWith("stage_", StringComparison.Ordinal))
                    yield return new Figure(prefix + "." + p.Name, p.Value.GetDouble(), "main-thread ms per frame");
        }
    }

    /// <summary>
    /// Runs the game's render measurement of <paramref name="scene"/> at 1280x720 in a fresh data folder, and returns
    /// the JSON line it printed, or null (with a message) when it failed.
    /// </summary>
    internal static string? Measure(string suite, string[] scene, float seconds)
    {
        string data = WindowedGame.NewFolder(suite);
        try
        {
            var args = scene.Concat(new[] { "--size", "1280x720", "--bench-render", seconds.ToString(CultureInfo.InvariantCulture), "--data-dir", data });
            if (WindowedGame.Run(suite, args, TimeSpan.FromSeconds(seconds * 2 + 90)) is not { } stdout) return null;
            string? json = null;
            foreach (var l in stdout.Split('\n'))
                if (l.StartsWith("{\"fps_p50\"", StringComparison.Ordinal)) json = l.Trim();
            if (json == null) Console.Error.WriteLine($"{suite}: the game printed no figures for {string.Join(' ', scene)}");
            return json;
        }
        finally { WindowedGame.RemoveFolder(data); }
    }
}
