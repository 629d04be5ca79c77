/*
 * Checks launch arguments at three depths: the parser turns them into options or an error, Launch
 * holds level and vehicle against the chosen scene's mode, and the started game reports a refusal
 * through its exit code and stderr. The range and usage tests walk AutopilotModes.Every, so a mode
 * added there is covered without a new row, while the hand-written rows pin the actual numbers and
 * wording.
 */
using Furrow.Game.Core;
using Furrow.Testing.Autopilot;

namespace Furrow.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Parse_ReadsEveryFlagIntoTheOptions()
    {
        // The values differ from the defaults where a default is tested below, such as 1600x900
        // against 1280x720, so a flag that is read but not stored shows up.
        var o = CommandLine.Parse(["--scene", SceneNames.MainMenu, "--level", "4", "--vehicle", "2", "--autoplay",
            "--screenshot", "/tmp/a.png", "--at", "2.5", "--data-dir", "/tmp/d", "--size", "1600x900", "--resize", "1024x768", "--resize-at", "1.5", "--stats", "--overlay"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(SceneNames.MainMenu, o!.Scene);
        Assert.Equal(4, o.Level);
        Assert.Equal(2, o.Vehicle);
        Assert.True(o.Autoplay);
        Assert.Equal("/tmp/a.png", o.Screenshot);
        // 2.5 and 1.5 have exact float forms, so these comparisons need no tolerance.
        Assert.Equal(2.5f, o.ScreenshotAt);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal((1600, 900), (o.Width, o.Height));
        Assert.Equal((1024, 768), o.ResizeTo);
        Assert.Equal(1.5f, o.ResizeAt);
        Assert.True(o.Stats);
        Assert.True(o.Overlay);
    }

    [Fact]
    public void Parse_WithNothing_GivesTheDefaultWindow()
    {
        var o = CommandLine.Parse([], out var error);
        Assert.Null(error);
        Assert.Equal((1280, 720), (o!.Width, o.Height));
        Assert.False(o.Headless);
        Assert.False(o.Overlay);
        Assert.Null(o.Scene);
    }

    /// <summary>
    /// Each row gives a fragment of the expected message, then the arguments. The rows cover
    /// unknown flags, missing or malformed values, and flags that need or exclude one another. In
    /// "--scene --headless" the second flag must not be swallowed as the scene's name, and
    /// "100x100" is refused although it is well formed.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("--scene needs", "--scene")]
    [InlineData("--scene needs", "--scene", "--headless")]
    [InlineData("--level needs", "--level", "-3")]
    [InlineData("--vehicle needs", "--vehicle", "x")]
    [InlineData("--frames needs", "--headless", "--frames", "1.5")]
    [InlineData("--headless needs --frames", "--headless")]
    [InlineData("--frames goes with --headless", "--frames", "10")]
    [InlineData("go together", "--at", "3")]
    [InlineData("--at needs", "--screenshot", "a.png", "--at", "soon")]
    [InlineData("--size needs", "--size", "1280")]
    [InlineData("--size needs", "--size", "100x100")]
    [InlineData("--resize WxH and --resize-at SECONDS go together", "--resize", "1024x768")]
    [InlineData("--resize WxH and --resize-at SECONDS go together", "--resize-at", "2")]
    [InlineData("--resize needs", "--resize", "wide", "--resize-at", "2")]
    [InlineData("no window to resize", "--headless", "--frames", "5", "--resize", "1024x768", "--resize-at", "1")]
    [InlineData("can't take --screenshot", "--headless", "--frames", "5", "--screenshot", "a.png", "--at", "1")]
    [InlineData("--bench-work-alloc goes with --bench-render and --autoplay", "--bench-render", "2", "--bench-work-alloc", "100")]
    [InlineData("--bench-work-alloc needs", "--bench-render", "2", "--autoplay", "--bench-work-alloc", "0")]
    public void Parse_BadInput_NamesTheProblem(string expected, params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.NotNull(error);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Parse_Help_AsksForTheUsageText()
    {
        // Help also returns null options, but with a null error; that is what sets it apart from
        // bad input, where the error is always filled.
        Assert.Null(CommandLine.Parse(["--help"], out var error));
        Assert.Null(error);
        Assert.Contains("--screenshot FILE --at SECONDS", CommandLine.Usage);
    }

    /// <summary>
    /// Skips the parser, so the range tests can pair any scene with any level or vehicle; null
    /// stands for a flag that was not given.
    /// </summary>
    static LaunchOptions Options(string scene, int? level = null, int? vehicle = null) => new() { Scene = scene, Level = level, Vehicle = vehicle };

    [Fact]
    public void Ranges_FollowEachModesTable_AtBothEnds()
    {
        foreach (var mode in AutopilotModes.Every)
        {
            // Vehicles count from 0, so VehicleCount - 1 is the last one accepted and VehicleCount
            // the first refused. With four trucks, 3 passes and 4 does not.
            Assert.Null(Launch.VehicleProblem(Options(mode.Scene, vehicle: mode.VehicleCount - 1)));
            Assert.Contains($"--vehicle {mode.VehicleCount} is not a vehicle of {mode.Scene}", Launch.VehicleProblem(Options(mode.Scene, vehicle: mode.VehicleCount)));
            // Without levels there is no upper end to test; the vehicle checks above have already
            // run for such a mode.
            if (mode.LevelCount == 0) continue;
            // Levels count from 1, so LevelCount itself is still accepted: with ten levels, 10
            // passes and 11 is refused.
            Assert.Null(Launch.LevelProblem(Options(mode.Scene, level: mode.LevelCount)));
            Assert.Contains($"it has levels 1 to {mode.LevelCount}", Launch.LevelProblem(Options(mode.Scene, level: mode.LevelCount + 1)));
        }
    }

    [Theory]
    [InlineData(SceneNames.LevelSelection, null, 3, null)]
    [InlineData(SceneNames.LevelSelection, null, 4, "it has trucks 0 to 3")]
    [InlineData(SceneNames.LevelSelection, 11, null, "it has levels 1 to 10")]
    [InlineData(SceneNames.HarvesterMode, null, 1, "it has one combine, 0")]
    [InlineData(SceneNames.OpenWorld, null, 2, null)]
    [InlineData(SceneNames.OpenWorld, null, 3, "it has tractors 0 to 2")]
    [InlineData(SceneNames.OpenWorld, 1, null, "has no levels")]
    [InlineData(SceneNames.DroneCareer, null, 3, null)]
    [InlineData(SceneNames.TractorCareer, 10, 2, null)]
    // Scenes without a mode of their own lead to the career: its tractors are what --vehicle picks.
    [InlineData(SceneNames.MainMenu, null, 3, "it has tractors 0 to 2")]
    public void Ranges_PerMode_RefuseWhatTheModeLacks(string scene, int? level, int? vehicle, string? expected)
    {
        var o = Options(scene, level, vehicle);
        // The vehicle is only looked at when the level raises no problem, so a refused row shows
        // one message. A row that expects null has passed both checks.
        string? problem = Launch.LevelProblem(o) ?? Launch.VehicleProblem(o);
        if (expected == null) Assert.Null(problem);
        else Assert.Contains(expected, problem);
    }

    [Fact]
    public void Usage_ListsEveryModesRanges_FromTheSameTable()
    {
        string usage = CommandLine.Usage;
        foreach (var mode in AutopilotModes.Every)
        {
            // A scene name with a space, such as Level Selection, must appear in quotes, the way
            // it has to be typed in a shell.
            string scene = mode.Scene.Contains(' ') ? $"\"{mode.Scene}\"" : mode.Scene;
            Assert.Contains(mode.LevelCount > 0 ? $"{scene} 1-{mode.LevelCount}" : $"{scene} none", usage);
            // A single vehicle is listed as plain 0 rather than as the range 0-0.
            Assert.Contains(mode.VehicleCount > 1 ? $"{scene} {mode.VehicleKind} 0-{mode.VehicleCount - 1}" : $"{scene} {mode.VehicleKind} 0", usage);
        }
    }

    /// <summary>
    /// These rows go through the real process, to show that a range problem found by Launch reaches
    /// the player as an exit code and a message.
    /// </summary>
    [Theory]
    [InlineData("--vehicle 4 is not a vehicle of Level Selection", "--scene", SceneNames.LevelSelection, "--vehicle", "4")]
    [InlineData("--level 99 is not a level of Env2", "--scene", SceneNames.TractorCareer, "--level", "99")]
    public void OutOfRange_ExitsWith2_NamingTheRange(string expected, params string[] args)
    {
        using var data = new TempFolder();
        var run = GameProcess.Run([.. args, "--autoplay", "--headless", "--data-dir", data.Path], display: null, TimeSpan.FromSeconds(90));
        // A run that hits the time limit reports -1, so this fails on a hang as well as on a wrong
        // code.
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(expected, run.StdErr);
    }
}
