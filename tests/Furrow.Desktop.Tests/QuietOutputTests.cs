namespace Furrow.Desktop.Tests;

/// <summary>What a player sees in the terminal: the result lines on stdout, and at most one line about sound.</summary>
public sealed class QuietOutputTests
{
    [WindowFact]
    public void WindowRun_PrintsOnlyItsResult_AndAtMostOneLineAboutSound()
    {
        using var data = new TempFolder();
        string png = Path.Combine(data.Path, "menu.png");
        var run = GameProcess.Run(["--scene", "Main Menu", "--screenshot", png, "--at", "2", "--data-dir", data.Path], Display.Available, TimeSpan.FromSeconds(150));
        Assert.False(run.TimedOut);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        Assert.Equal(new[] { "screenshot: " + png }, run.StdOutLines);
        // Where the machine has no sound card, the device search must not spill the sound library's chatter.
        var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
        Assert.True(lines.Count(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase) || l.Contains("AUDIO", StringComparison.Ordinal)) <= 1, run.StdErr);
    }
}
