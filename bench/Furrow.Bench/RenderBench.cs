using System.Globalization;
using System.Text.Json;

namespace Furrow.Bench;

/// <summary>
/// Frame rate of the showcase scene and of real career levels ("Env2" level 1, and the harvest of level 6 with its
/// rows of standing wheat, each with its HUD and minimap, played by the autopilot) at
/// 1280x720 with the default (auto) graphics settings, against the same frame replayed by a bare raylib loop; a
/// level's bytes per frame are counted once its autopilot is at work.
/// The game measures itself (its hidden --bench-render mode) in a child process under a virtual screen,
/// or on the current display when there is one and no xvfb-run.
/// </summary>
public sealed class RenderBench : IBenchSuite
{
    const float Seconds = 6f;

    /// <summary>Frames at work whose allocation is averaged, as the headless figure is.</summary>
    const int WorkFrames = 1000;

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
            bool autoplay = scene.Contains("--autoplay");
            if (Measure(Prefix, autoplay ? scene.Concat(new[] { "--bench-work-alloc", WorkFrames.ToString(CultureInfo.InvariantCulture) }).ToArray() : scene, Seconds) is not { } line) continue;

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
            // A scene played by the autopilot is counted at its steady work; the timed stretch before it holds the
            // level's one-off events (a hint, a button shown, the tool hitched).
            if (r.TryGetProperty("alloc_bytes_per_frame_at_work", out var atWork))
                yield return new Figure(prefix + ".alloc_bytes_per_frame", atWork.GetDouble(), $"B, mean of {Get("at_work_frames")} frames at work from {Get("at_work_reached_s")} s in which no code was compiled (goal 0)");
            else
                yield return new Figure(prefix + ".alloc_bytes_per_frame", Get("alloc_bytes_per_frame"), $"B, mean of {Get("steady_frames")} frames in which no code was compiled (goal 0)");
            if (r.TryGetProperty("at_work_missing", out var missing))
                Console.Error.WriteLine($"{prefix}: the autopilot did not get to work (still {missing.GetString()}); its bytes are of the timed frames");
            yield return new Figure(prefix + ".alloc_bytes_per_frame_timed", Get("alloc_bytes_per_frame"), $"B, mean of the {Get("steady_frames")} timed frames in which no code was compiled, events included");
            yield return new Figure(prefix + ".alloc_bytes_per_frame_all", Get("alloc_bytes_per_frame_all"), "B, every timed frame");
            yield return new Figure(prefix + ".draw_calls", Get("draw_calls"), "draws");
            yield return new Figure(prefix + ".triangles", Get("triangles"), "triangles");
            yield return new Figure(prefix + ".instanced_calls", Get("instanced_calls"), "of the draws, instanced");
            yield return new Figure(prefix + ".instanced_surfaces", Get("instanced_surfaces"), "surfaces those drew");
            yield return new Figure(prefix + ".mesh_buffer_allocations", Get("mesh_buffer_allocations"), "while measuring (goal 0)");
            yield return new Figure(prefix + ".mesh_updates_per_frame", Get("mesh_updates_per_frame"), "meshes rewritten in place per frame");
            foreach (var p in r.EnumerateObject())
                if (p.Name.StartsWith("stage_", StringComparison.Ordinal))
                    yield return new Figure(prefix + "." + p.Name, p.Value.GetDouble(), p.Name.EndsWith("_bytes", StringComparison.Ordinal) ? "main-thread B per frame" : "main-thread ms per frame");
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
            // Getting to work first can take the autopilot a few minutes of drawn game time.
            var timeout = TimeSpan.FromSeconds(seconds * 2 + (scene.Contains("--bench-work-alloc") ? 420 : 90));
            if (WindowedGame.Run(suite, args, timeout) is not { } stdout) return null;
            string? json = null;
            foreach (var l in stdout.Split('\n'))
                if (l.StartsWith("{\"fps_p50\"", StringComparison.Ordinal)) json = l.Trim();
            if (json == null) Console.Error.WriteLine($"{suite}: the game printed no figures for {string.Join(' ', scene)}");
            return json;
        }
        finally { WindowedGame.RemoveFolder(data); }
    }
}
