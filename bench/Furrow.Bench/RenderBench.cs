using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Furrow.Bench;

/// <summary>
/// Frame rate of the showcase scene and of a real career level ("Env2" level 1, with its HUD and minimap) at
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
        string dll = Path.Combine(AppContext.BaseDirectory, "Furrow.dll");
        string? xvfb = FindOnPath("xvfb-run");
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (!File.Exists(dll) || (xvfb == null && !display))
        {
            Console.Error.WriteLine(File.Exists(dll) ? "render: no xvfb-run and no display; skipped" : $"render: {dll} is missing; skipped");
            yield break;
        }

        foreach (var (prefix, scene) in new[] { ("render", new[] { "--scene", "Showcase" }), ("render.env2", new[] { "--scene", "Env2", "--level", "1" }) })
        {
            string data = Path.Combine(Path.GetTempPath(), "furrow-bench-render-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            string? line;
            try { line = RunGame(dll, xvfb, data, scene); }
            finally { try { Directory.Delete(data, true); } catch (IOException) { } }
            if (line == null) continue;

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
            yield return new Figure(prefix + ".alloc_bytes_per_frame", Get("alloc_bytes_per_frame"), "B (goal 0)");
            yield return new Figure(prefix + ".draw_calls", Get("draw_calls"), "draws");
            yield return new Figure(prefix + ".triangles", Get("triangles"), "triangles");
            yield return new Figure(prefix + ".mesh_buffer_allocations", Get("mesh_buffer_allocations"), "while measuring (goal 0)");
        }
    }

    static string? RunGame(string dll, string? xvfb, string data, string[] scene)
    {
        var psi = new ProcessStartInfo { FileName = xvfb ?? "dotnet", RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (xvfb != null) foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(dll);
        foreach (var a in scene) psi.ArgumentList.Add(a);
        foreach (var a in new[] { "--size", "1280x720", "--bench-render", Seconds.ToString(CultureInfo.InvariantCulture), "--data-dir", data })
            psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        bool done = p.WaitForExit(TimeSpan.FromSeconds(Seconds * 2 + 90));
        if (!done)
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit(5000);
            Console.Error.WriteLine("render: the game did not finish in time");
            return null;
        }
        string? json = null;
        foreach (var l in stdout.Result.Split('\n'))
            if (l.StartsWith("{\"fps_p50\"", StringComparison.Ordinal)) json = l.Trim();
        if (json == null) Console.Error.WriteLine($"render: no figures (exit {p.ExitCode}): {stderr.Result.Trim()}");
        return json;
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        return null;
    }
}
