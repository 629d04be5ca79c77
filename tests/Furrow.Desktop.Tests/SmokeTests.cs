using Furrow.Game.Core;
using Raylib_cs;
using Xunit.Abstractions;
using static Raylib_cs.Raylib;

namespace Furrow.Desktop.Tests;

/// <summary>The real game as a player starts it: a window under a virtual screen, headless runs and bad flags.</summary>
public sealed class SmokeTests(ITestOutputHelper output)
{
    static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(150);

    // Where a display exists, a window that does not open is a failure like any other.
    // Both qualities: the low one draws the 3D view smaller and stretches it under a full-size HUD.
    [WindowTheory]
    [InlineData("low", "anti-aliasing off, lighting per vertex, 3D at 0.75")]
    [InlineData("high", "anti-aliasing 4x, lighting per pixel, 3D at 1")]
    public void Screenshot_OfTheShowcase_ShowsAVariedPictureWithTheMinimapInItsCorner(string quality, string chosen)
    {
        var display = Display.Available!;
        output.WriteLine(display.XvfbRun != null ? "on a virtual screen from " + display.XvfbRun : "on DISPLAY=" + Environment.GetEnvironmentVariable("DISPLAY"));
        using var data = new TempFolder();
        File.WriteAllText(Path.Combine(data.Path, "settings.json"), $"{{ \"graphics\": {{ \"quality\": \"{quality}\" }} }}");
        string png = Path.Combine(data.Path, "showcase.png");
        var run = GameProcess.Run(["--scene", "Showcase", "--screenshot", png, "--at", "2", "--data-dir", data.Path], display, WindowTimeout);
        Assert.False(run.TimedOut, "the screenshot run finished in time");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        Assert.True(File.Exists(png), "the PNG was written");
        Assert.Contains(chosen, File.ReadAllText(Path.Combine(data.Path, "furrow.log")));

        var img = LoadImage(png);
        try
        {
            Assert.Equal(1280, img.Width);
            Assert.Equal(720, img.Height);
            var colours = new HashSet<int>();
            for (int y = 4; y < img.Height; y += 16)
                for (int x = 4; x < img.Width; x += 16)
                {
                    var c = GetImageColor(img, x, y);
                    colours.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
                }
            Assert.True(colours.Count > 150, $"a real scene has many colours, got {colours.Count}");

            // The top of the picture away from the corner is sky; inside the corner the map shows ground.
            Assert.True(SkyShare(img, 500, 10, 300, 40) > 0.9, "the top middle shows sky");
            double mapSky = SkyShare(img, 1090, 30, 160, 160);
            Assert.True(mapSky < 0.3, $"the top-right corner shows the minimap, not sky ({mapSky:P0} sky-like)");
        }
        finally { UnloadImage(img); }
    }

    // Each mode's scene as a player meets it: a full picture, not a blank or half-drawn one.
    [WindowTheory]
    [InlineData(SceneNames.DroneCareer, "1")]
    [InlineData(SceneNames.HarvesterMode, "1")]
    [InlineData(SceneNames.ClassicLevel, "1")]
    [InlineData(SceneNames.LevelSelection, "")]
    public void Scene_OpensInTheWindow_AndDrawsAFullPicture(string scene, string level)
    {
        var display = Display.Available!;
        output.WriteLine(display.XvfbRun != null ? "on a virtual screen from " + display.XvfbRun : "on DISPLAY=" + Environment.GetEnvironmentVariable("DISPLAY"));
        using var data = new TempFolder();
        string png = Path.Combine(data.Path, "scene.png");
        var args = new List<string> { "--scene", scene, "--screenshot", png, "--at", "3", "--data-dir", data.Path };
        if (level.Length > 0) args.AddRange(["--level", level]);
        var run = GameProcess.Run(args, display, WindowTimeout);
        Assert.False(run.TimedOut, "the screenshot run finished in time");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        Assert.True(File.Exists(png), "the PNG was written");
        string log = File.ReadAllText(Path.Combine(data.Path, "furrow.log"));
        Assert.Contains("Scene loaded: " + scene, log);
        Assert.DoesNotContain("[error]", log, StringComparison.OrdinalIgnoreCase);

        var img = LoadImage(png);
        try
        {
            Assert.Equal((1280, 720), (img.Width, img.Height));
            // A blank, black or half-drawn frame is mostly one colour; a scene with its HUD has many, spread over the frame.
            var (distinct, commonest) = ColourSpread(img);
            Assert.True(distinct > 80, $"{scene}: only {distinct} colours");
            Assert.True(commonest < 0.6, $"{scene}: one colour fills {commonest:P0} of the frame");
        }
        finally { UnloadImage(img); }
    }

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

    /// <summary>Distinct coarse colours over a grid of samples, and the share of the most frequent one.</summary>
    static (int distinct, double commonest) ColourSpread(Image img)
    {
        var counts = new Dictionary<int, int>();
        int samples = 0;
        for (int y = 6; y < img.Height; y += 12)
            for (int x = 6; x < img.Width; x += 12)
            {
                var c = GetImageColor(img, x, y);
                int key = (c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3);
                counts[key] = counts.GetValueOrDefault(key) + 1;
                samples++;
            }
        return (counts.Count, counts.Values.Max() / (double)samples);
    }

    /// <summary>Share of sampled pixels in a rectangle that look like clear sky (blue over green over red).</summary>
    static double SkyShare(Image img, int x0, int y0, int w, int h)
    {
        int sky = 0, all = 0;
        for (int y = y0; y < y0 + h; y += 4)
            for (int x = x0; x < x0 + w; x += 4)
            {
                var c = GetImageColor(img, x, y);
                if (c.B > c.G && c.G > c.R && c.B > 150) sky++;
                all++;
            }
        return (double)sky / all;
    }

    [Theory]
    [InlineData(new[] { "--level", "1" }, 0, "level 1: won in ")]
    [InlineData(new[] { "--level", "1", "--frames", "60" }, 1, "level 1: lost (time limit")]
    public void HeadlessAutoplay_PlaysTheLevelAndSaysHowItEnded(string[] extra, int exitCode, string lastLineStart)
    {
        using var data = new TempFolder();
        var run = GameProcess.Run(["--scene", SceneNames.TractorCareer, "--autoplay", "--headless", "--data-dir", data.Path, .. extra], display: null, TimeSpan.FromSeconds(120),
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.False(run.TimedOut);
        Assert.True(run.ExitCode == exitCode, $"exit {run.ExitCode}: {run.LastLine} {run.StdErr}");
        // The verdict is all a script reads on stdout; the game's diagnostics went to the log.
        Assert.StartsWith(lastLineStart, Assert.Single(run.StdOutLines));
        Assert.Contains("Scene loaded: Env2", File.ReadAllText(Path.Combine(data.Path, "furrow.log")));
    }

    [Fact]
    public void Headless_RunsTheFramesAndEndsWithTheSceneLine()
    {
        using var data = new TempFolder();
        var run = GameProcess.Run(["--headless", "--frames", "120", "--scene", "Showcase", "--data-dir", data.Path], display: null, TimeSpan.FromSeconds(90),
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.False(run.TimedOut);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        Assert.Equal(new[] { "scene: Showcase frames: 120" }, run.StdOutLines);
        string log = Path.Combine(data.Path, "furrow.log");
        Assert.True(File.Exists(log), "the log went into the data folder");
        Assert.Contains("Scene loaded: Showcase", File.ReadAllText(log));
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "ten", "--headless")]
    [InlineData("--headless")]
    [InlineData("--screenshot", "x.png")]
    [InlineData("--size", "12")]
    [InlineData("--level", "0")]
    [InlineData("--scene", "No Such Scene", "--headless", "--frames", "1")]
    public void BadFlags_PrintUsageAndExitWith2(params string[] args)
    {
        using var data = new TempFolder();
        var run = GameProcess.Run([.. args, "--data-dir", data.Path], display: null, TimeSpan.FromSeconds(60));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("usage:", run.StdErr);
    }

    [Fact]
    public void NoDisplay_ExitsWith1AndSaysWhy()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var data = new TempFolder();
        var run = GameProcess.Run(["--scene", "Showcase", "--data-dir", data.Path], display: null, TimeSpan.FromSeconds(60),
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("DISPLAY", run.StdErr);
        Assert.Contains("--headless", run.StdErr);
    }

    [Fact]
    public void RunProgram_EndsWhatTheProgramLeftRunning()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The shell exits at once, leaving a sleeper behind that still holds the output pipe.
        var run = GameProcess.RunProgram("/bin/sh", ["-c", "sleep 300 & echo $!"], TimeSpan.FromSeconds(60));
        Assert.False(run.TimedOut);
        int sleeper = int.Parse(Assert.Single(run.StdOutLines), System.Globalization.CultureInfo.InvariantCulture);
        Assert.False(IsRunning(sleeper, "sleep"), $"sleep {sleeper} outlived the run");
    }

    /// <summary>Whether process <paramref name="pid"/> still runs <paramref name="command"/> (a zombie has ended).</summary>
    static bool IsRunning(int pid, string command)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            // "pid (comm) state ...": the state letter follows the closing bracket.
            int close = stat.LastIndexOf(')');
            string comm = stat[(stat.IndexOf('(') + 1)..close];
            char state = stat[close + 2];
            return comm == command && state is not ('Z' or 'X');
        }
        catch (IOException) { return false; }
    }
}
