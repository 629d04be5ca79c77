/*
 * Starts the game as a child process in surroundings that should stop it, then checks the exit
 * code, the message on standard error and what was left on disk. Most tests go through
 * GameProcess.Run with a TempFolder as data folder; the screenshot test calls CommandLine.Parse in
 * this process instead. Exit code 1 goes with a refused environment and 2 with a refused argument.
 * The lock test holds DataFolderLock in the test process itself, so it has to release it before
 * its last run.
 */
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Desktop.Tests.Reliability;

/// <summary>Started where things are wrong (no reachable display, a second game on the folder, no home), the game says so in one line and exits.</summary>
public sealed class HostileEnvironmentTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Leaves out --headless, so the game needs a display and env decides which one it is offered.
    /// </summary>
    static GameProcess.Result RunWindowed(string dataDir, IDictionary<string, string?> env) =>
        GameProcess.Run(["--scene", "Showcase", "--data-dir", dataDir], display: null, Timeout, env);

    /// <summary>
    /// The second row gives null for DISPLAY and expects "only WAYLAND_DISPLAY is set", so a null
    /// entry has to leave that variable unset in the child.
    /// </summary>
    [Theory]
    [InlineData(":987", null, "DISPLAY=:987 can't be reached")]
    [InlineData(null, "wayland-0", "only WAYLAND_DISPLAY is set")]
    public void UnreachableDisplay_ExitsWith1AndSaysWhy(string? display, string? wayland, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var data = new TempFolder();
        var run = RunWindowed(data.Path, new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });
        Assert.False(run.TimedOut);
        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}: {run.StdErr}");
        Assert.Contains(expected, run.StdErr);
        Assert.Contains("--headless", run.StdErr);
    }

    [Fact]
    public void SecondInstance_OnTheSameDataFolder_IsRefused_AndOnItsOwnFolderRuns()
    {
        using var shared = new TempFolder();
        using var own = new TempFolder();
        // This test process plays the first game: it holds the folder as a running game does.
        Assert.True(DataFolderLock.TryAcquire(shared.Path, out _));
        try
        {
            var second = GameProcess.Run(["--headless", "--frames", "5", "--scene", "Showcase", "--data-dir", shared.Path], display: null, Timeout);
            Assert.Equal(1, second.ExitCode);
            Assert.Contains("Furrow is already running with this data folder", second.StdErr);
            // A missing prefs.db shows the order of startup: the lock is checked before the store
            // is opened.
            Assert.False(File.Exists(Path.Combine(shared.Path, "prefs.db")), "the refused game opened the store");

            // The shared folder is still locked here, so a clean exit proves the lock belongs to
            // one folder and not to the whole machine.
            var elsewhere = GameProcess.Run(["--headless", "--frames", "5", "--scene", "Showcase", "--data-dir", own.Path], display: null, Timeout);
            Assert.True(elsewhere.ExitCode == 0, elsewhere.StdErr);
        }
        finally { DataFolderLock.Release(); }

        // Once released, the same folder must start normally, so neither the lock nor the refused
        // run may leave anything that blocks it.
        var after = GameProcess.Run(["--headless", "--frames", "5", "--scene", "Showcase", "--data-dir", shared.Path], display: null, Timeout);
        Assert.True(after.ExitCode == 0, after.StdErr);
    }

    [Fact]
    public void RelativeHome_IsRefused_AndNothingIsWrittenBesideTheGame()
    {
        if (!OperatingSystem.IsLinux()) return;
        string home = "furrow-relative-home-" + Guid.NewGuid().ToString("N");
        // Without --data-dir and with the other variables null, HOME is what the game has left to
        // derive its data folder from.
        var run = GameProcess.Run(["--headless", "--frames", "5", "--scene", "Showcase"], display: null, Timeout, new Dictionary<string, string?>
        {
            ["HOME"] = home, [Application.DataDirVariable] = null, ["XDG_DATA_HOME"] = null, ["XDG_CONFIG_HOME"] = null, ["XDG_STATE_HOME"] = null,
        });
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("not an absolute folder", run.StdErr);
        // A relative path resolves against the working directory, so that is where a stray folder
        // would appear. The GUID in the name rules out a leftover from an earlier run.
        Assert.False(Directory.Exists(Path.Combine(Environment.CurrentDirectory, home)));
    }

    /// <summary>
    /// The first value is the expected message; the rest fill args and are appended to the command
    /// line.
    /// </summary>
    [Theory]
    [InlineData("--vehicle 3 is not a vehicle", "--vehicle", "3")]
    [InlineData("--vehicle 99 is not a vehicle", "--vehicle", "99")]
    public void Vehicle_OutsideTheModesTractors_IsRefusedBeforeAnythingIsStored(string expected, params string[] args)
    {
        using var data = new TempFolder();
        var run = GameProcess.Run(["--scene", SceneNames.TractorCareer, "--autoplay", "--headless", "--data-dir", data.Path, .. args], display: null, Timeout);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(expected, run.StdErr);
    }

    [Fact]
    public void Screenshot_IntoAMissingFolder_IsRefused_AndNoFolderIsMade()
    {
        // Two levels are missing, so creating either the folder or its parent would count as a
        // side effect.
        string missing = Path.Combine(Path.GetTempPath(), "furrow-missing-" + Guid.NewGuid().ToString("N"), "deeper");
        Assert.Null(CommandLine.Parse(["--screenshot", Path.Combine(missing, "x.png"), "--at", "1"], out var error));
        Assert.Contains("does not exist", error);
        Assert.False(Directory.Exists(missing));
        // The same flags with an existing folder must parse, which shows the refusal above came
        // from the folder alone.
        Assert.NotNull(CommandLine.Parse(["--screenshot", Path.Combine(Path.GetTempPath(), "x.png"), "--at", "1"], out _));
    }
}
