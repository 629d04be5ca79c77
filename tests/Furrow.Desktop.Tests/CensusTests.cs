/*
 * Starts the built game headless in a child process and checks the component counts it prints
 * ahead of its closing scene line. A second test calls the parser directly, with no process, for
 * the rule that ties the flag to headless runs.
 */
using Furrow.Game.Core;

namespace Furrow.Desktop.Tests;

/// <summary>The --census flag: what a scene holds, by component type, before the run's last line.</summary>
public sealed class CensusTests
{
    [Fact]
    public void Census_ListsTheCareerScenesComponentsSorted_BeforeTheSceneLine()
    {
        using var data = new TempFolder();
        // The null values remove both display variables from the child's environment, so the run
        // has to manage without a desktop even when the tests have one.
        var run = GameProcess.Run(["--scene", SceneNames.TractorCareer, "--level", "1", "--headless", "--frames", "90", "--census", "--data-dir", data.Path],
            display: null, TimeSpan.FromSeconds(90), new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.False(run.TimedOut);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        var lines = run.StdOutLines;
        Assert.Equal("scene: Env2 frames: 90", lines[^1]);

        var census = lines[..^1].Where(l => l.StartsWith("census: ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(lines.Length - 1, census.Length);
        // A line "census: LevelManager 1" gives the key "LevelManager" and the value 1;
        // ToDictionary throws on a repeated key, so a type listed twice fails here too.
        var counts = census.Select(l => l["census: ".Length..].Split(' ')).ToDictionary(p => p[0], p => int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(counts.Keys.OrderBy(k => k, StringComparer.Ordinal), counts.Keys);
        Assert.True(counts.GetValueOrDefault("Animal_AI") > 0, "animals graze on the farm");
        Assert.True(counts.GetValueOrDefault("WayPointDriver") + counts.GetValueOrDefault("Taffic") > 0, "traffic drives the roads");
        Assert.Equal(1, counts["LevelManager"]);
    }

    [Fact]
    public void Census_NeedsAHeadlessRun()
    {
        Assert.Null(CommandLine.Parse(["--census"], out var error));
        Assert.Contains("--census goes with --headless", error);
        Assert.True(CommandLine.Parse(["--headless", "--frames", "3", "--census"], out _)!.Census);
    }
}
