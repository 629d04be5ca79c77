using System.Text.Json;
using Furrow.Game.Core;
using Furrow.Testing.Autopilot;

namespace Furrow.Bench;

/// <summary>
/// Every level scene through the same windowed measurement as the render suite, shorter per scene: each tractor
/// career level, the first and last levels of the drone, harvester and classic modes, and the open world, each at 1280x720 with the
/// default graphics settings beside its bare replay, while the mode's autopilot plays it. Reports each scene's frame rate, ratio and CPU time, then
/// the worst career level, since the goal holds for every level and not for an average.
/// </summary>
public sealed class RenderScenesBench : IBenchSuite
{
    // Three seconds read some career levels far below a six-second run of the same level (level 11: 57 against
    // 94 fps); five come within about 15 % of it.
    const float Seconds = 5f;

    // Not "render_...": --only matches by prefix, and "--only render" is meant to run the render suite alone.
    public string Prefix => "scenes";

    public IEnumerable<Figure> Run()
    {
        if (WindowedGame.Problem(Prefix) is { } problem)
        {
            Console.Error.WriteLine(problem);
            yield break;
        }

        double worstFps = double.PositiveInfinity, worstRatio = 0;
        int worstLevel = 0;
        foreach (var (name, scene) in Scenes())
        {
            if (RenderBench.Measure(Prefix, scene, Seconds) is not { } line) continue;
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            double fps = r.GetProperty("fps_p50").GetDouble(), ratio = r.GetProperty("ratio_vs_bare").GetDouble();
            string prefix = $"{Prefix}.{name}";
            yield return new Figure(prefix + ".fps_p50", fps, "fps (goal >= 60)");
            yield return new Figure(prefix + ".ratio_vs_bare", ratio, "x (goal <= 1.2)");
            yield return new Figure(prefix + ".cpu_ms_per_frame", r.GetProperty("cpu_ms_per_frame").GetDouble(), "CPU ms, all threads");
            yield return new Figure(prefix + ".triangles", r.GetProperty("triangles").GetDouble(), "triangles");
            if (!name.StartsWith("env2_l", StringComparison.Ordinal)) continue;
            if (fps < worstFps) { worstFps = fps; worstLevel = int.Parse(name["env2_l".Length..]); }
            worstRatio = Math.Max(worstRatio, ratio);
        }
        if (worstLevel == 0) yield break;
        yield return new Figure(Prefix + ".env2_worst.fps_p50", worstFps, "fps, slowest career level (goal >= 60)");
        yield return new Figure(Prefix + ".env2_worst.level", worstLevel, "that level");
        yield return new Figure(Prefix + ".env2_worst.ratio_vs_bare", worstRatio, "x, highest over the career levels (goal <= 1.2)");
    }

    /// <summary>Each measured scene's figure name and command line; level counts come from the modes' own tables.</summary>
    static IEnumerable<(string name, string[] scene)> Scenes()
    {
        foreach (var (scene, name, everyLevel) in new[]
                 {
                     (SceneNames.TractorCareer, "env2", true), (SceneNames.DroneCareer, "drone", false),
                     (SceneNames.HarvesterMode, "harvester", false), (SceneNames.ClassicLevel, "classic", false),
                     (SceneNames.OpenWorld, "open_world", false),
                 })
        {
            int levels = AutopilotModes.For(scene)?.LevelCount ?? 0;
            if (levels == 0)
            {
                yield return (name, new[] { "--scene", scene, "--autoplay" });
                continue;
            }
            for (int level = 1; level <= levels; level++)
                if (everyLevel || level == 1 || level == levels)
                    yield return ($"{name}_l{level}", new[] { "--scene", scene, "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--autoplay" });
        }
    }
}
