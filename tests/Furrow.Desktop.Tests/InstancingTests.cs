using System.Globalization;

namespace Furrow.Desktop.Tests;

/// <summary>The renderer's instanced draws in a real scene: copies of one mesh go out together, at either quality.</summary>
public sealed class InstancingTests
{
    static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(150);

    // Level 6 opens facing its wheat: one mesh on every work chunk.
    [WindowTheory]
    [InlineData("low")]
    [InlineData("high")]
    public void HarvestLevel_StandingWheat_DrawsAsFewInstancedCalls(string quality)
    {
        using var data = new TempFolder();
        File.WriteAllText(Path.Combine(data.Path, "settings.json"), $"{{ \"graphics\": {{ \"quality\": \"{quality}\" }} }}");
        string png = Path.Combine(data.Path, "wheat.png");
        var run = GameProcess.Run(["--scene", "Env2", "--level", "6", "--screenshot", png, "--at", "0", "--stats", "--data-dir", data.Path], Display.Available!, WindowTimeout);
        Assert.False(run.TimedOut, "the run finished in time");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");

        var stats = Figures(run.StdOutLines.Single(l => l.StartsWith("stats:", StringComparison.Ordinal)));
        int calls = (int)stats["instanced_calls"], surfaces = (int)stats["instanced_surfaces"], draws = (int)stats["draw_calls"];
        Assert.True(calls >= 1, "some surfaces were drawn instanced");
        // The field's chunks alone are dozens of copies of one mesh.
        Assert.True(surfaces >= 24, $"{surfaces} surfaces in {calls} instanced calls");
        // Copies share their calls: the calls are a small share of the surfaces they drew (the scene's other draws,
        // such as the land's cut pieces, are no measure of that).
        Assert.True(surfaces >= 4 * calls, $"{surfaces} surfaces in {calls} instanced calls ({draws} draws in all): the copies did not share their calls");
    }

    static Dictionary<string, double> Figures(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var figures = new Dictionary<string, double>(StringComparer.Ordinal);
        for (int i = 1; i + 1 < parts.Length; i += 2)
            figures[parts[i]] = double.Parse(parts[i + 1], CultureInfo.InvariantCulture);
        return figures;
    }
}
