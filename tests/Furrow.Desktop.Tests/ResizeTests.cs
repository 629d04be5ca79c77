using Furrow.Game.Core;
using Raylib_cs;
using Xunit.Abstractions;
using static Raylib_cs.Raylib;

namespace Furrow.Desktop.Tests;

/// <summary>A window resized while the game runs: the picture and its layout follow the new size.</summary>
public sealed class ResizeTests(ITestOutputHelper output)
{
    static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(150);

    // A window opened at 1280x720 and resized mid-run must end up drawing what a window opened at the new size
    // draws: a canvas or a world layout that kept the old size shows up as a large share of changed pixels.
    [WindowTheory]
    [InlineData(SceneNames.MainMenu, 1024, 768)]
    [InlineData(SceneNames.LevelSelection, 2560, 1080)]
    [InlineData(SceneNames.TractorSelection, 1440, 900)]
    [InlineData(SceneNames.TractorCareer, 2560, 1080)]
    [InlineData(SceneNames.ClassicLevel, 1024, 768)]
    public void ResizedWindow_DrawsWhatAWindowOpenedAtThatSizeDraws(string scene, int width, int height)
    {
        var display = Display.Available!;
        string size = $"{width}x{height}";
        using var data = new TempFolder();
        string resized = Path.Combine(data.Path, "resized.png"), opened = Path.Combine(data.Path, "opened.png");

        var run = GameProcess.Run(["--scene", scene, "--resize", size, "--resize-at", "1", "--screenshot", resized, "--at", "3",
            "--data-dir", Path.Combine(data.Path, "a")], display, WindowTimeout);
        Assert.True(run.ExitCode == 0 && !run.TimedOut, $"exit {run.ExitCode}: {run.StdErr}");
        Assert.Contains("Window size: " + size, File.ReadAllText(Path.Combine(data.Path, "a", "furrow.log")));
        run = GameProcess.Run(["--scene", scene, "--size", size, "--screenshot", opened, "--at", "3",
            "--data-dir", Path.Combine(data.Path, "b")], display, WindowTimeout);
        Assert.True(run.ExitCode == 0 && !run.TimedOut, $"exit {run.ExitCode}: {run.StdErr}");

        var a = LoadImage(resized);
        var b = LoadImage(opened);
        try
        {
            Assert.Equal((width, height), (a.Width, a.Height));
            Assert.Equal((width, height), (b.Width, b.Height));
            int changed = 0, samples = 0;
            for (int y = 3; y < height; y += 8)
                for (int x = 3; x < width; x += 8)
                {
                    Color p = GetImageColor(a, x, y), q = GetImageColor(b, x, y);
                    if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 48) changed++;
                    samples++;
                }
            double share = changed / (double)samples;
            output.WriteLine($"{scene} at {size}: {share:P2} of samples differ");
            Assert.True(share < 0.02, $"{scene} resized to {size}: {share:P1} of the picture differs from a window opened at that size");
        }
        finally
        {
            UnloadImage(a);
            UnloadImage(b);
        }
    }
}
