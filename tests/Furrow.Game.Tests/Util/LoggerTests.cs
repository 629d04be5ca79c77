/*
 * Checks the event log file and the settings component that switches it on and off and counts
 * swipes for a cheat. Each test gets a fresh harness with two tiny scenes, and the log tests read
 * the file back from its data folder. The swipe tests start a scene, take LogSettings.Instance and
 * step once before sending touches, then follow _touchCounter and _cheatActivated.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Util;
using Furrow.Testing;

namespace Furrow.Game.Tests.Util;

public sealed class LoggerTests : IDisposable
{
    readonly GameHarness game = new(registerGameScenes: false);

    public LoggerTests()
    {
        game.AddScene("A", static () => new GameObject("Ground"));
        game.AddScene("B", static () => new GameObject("Other Ground"));
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// A file that was never created counts as no lines, so tests can ask for an empty log without
    /// caring which it is.
    /// </summary>
    static string[] Lines() => File.Exists(Logger.FilePath) ? File.ReadAllLines(Logger.FilePath) : Array.Empty<string>();

    [Fact]
    public void Log_WhileActivated_AppendsOneStampedLinePerCallToTheDataFolderFile()
    {
        Assert.Equal(Path.Combine(game.DataFolder, "EventLog.txt"), Path.GetFullPath(Logger.FilePath));
        Logger.Log<LoggerTests>("first");
        Logger.Log<RoutineHandler>("second - with a dash");

        var lines = Lines();
        Assert.Equal(2, lines.Length);
        Assert.Matches(new Regex(@"^\[\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\]LoggerTests - first$"), lines[0]);
        // The tag is the name of the type argument, and a dash inside the message is kept as
        // written.
        Assert.EndsWith("]RoutineHandler - second - with a dash", lines[1]);
    }

    [Fact]
    public void Log_WhenDeactivated_WritesNothing()
    {
        Logger.IsActivated = false;
        Logger.Log<LoggerTests>("hidden");
        Assert.Empty(Lines());
    }

    [Fact]
    public void Log_UnwritableFile_WarnsAndGoesOn()
    {
        // A directory at that path makes the write fail, and Log must turn the failure into a
        // warning instead of throwing.
        Directory.CreateDirectory(Logger.FilePath); // a folder where the file should be
        Logger.Log<LoggerTests>("lost");
        Assert.Contains(game.Warnings, w => w.Contains("EventLog.txt", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LogSettings_WhenCreated_CopiesItsSwitchAndCreatesTheFile(bool isActive)
    {
        game.Start("A");
        var go = new GameObject("Log");
        // The object is inactive while the component is added, so isActive is already set when
        // activation wakes it and it copies the switch.
        go.SetActive(false);
        go.AddComponent<LogSettings>().isActive = isActive;
        go.SetActive(true);

        Assert.Equal(isActive, Logger.IsActivated);
        Assert.True(File.Exists(Logger.FilePath));
        Logger.Log<LoggerTests>("line");
        // The file exists in both cases, but creating it adds no line: one line when active, none
        // when not.
        Assert.Equal(isActive ? 1 : 0, Lines().Length);
    }

    [Fact]
    public void LogSettings_FiveLongRightSwipes_ActivateTheCheatAndTheSixthResetsIt()
    {
        game.Start("A");
        var settings = LogSettings.Instance;
        game.Step();
        // A long swipe is measured against 15 percent of the screen height in whole pixels; a
        // height of 720 would give 108.
        Assert.Equal(Screen.height * 15 / 100, settings._dragDistance);
        Assert.False(settings._cheatActivated);

        var left = new Vector2(200, 300);
        // 400 pixels across against 20 up, so the slight slant must still count as a swipe to the
        // right.
        var right = new Vector2(600, 320);
        for (int i = 1; i <= 5; i++)
        {
            game.Swipe(left, right);
            Assert.Equal(i, settings._touchCounter);
        }
        Assert.True(settings._cheatActivated);

        game.Swipe(left, right);
        Assert.Equal(0, settings._touchCounter);
        Assert.False(settings._cheatActivated);
    }

    [Fact]
    public void LogSettings_OtherLongSwipe_ResetsTheCountAndAShortTouchIsATap()
    {
        game.Start("A");
        var settings = LogSettings.Instance;
        game.Step();
        game.Swipe(new Vector2(200, 300), new Vector2(600, 300));
        game.Swipe(new Vector2(200, 300), new Vector2(600, 300));
        Assert.Equal(2, settings._touchCounter);

        game.Swipe(new Vector2(300, 100), new Vector2(310, 600)); // upwards
        Assert.Equal(0, settings._touchCounter);

        // This brings the count to 1 first, so the 0 after the left swipe proves a reset.
        game.Swipe(new Vector2(200, 300), new Vector2(600, 300));
        game.Swipe(new Vector2(600, 300), new Vector2(200, 300)); // to the left
        Assert.Equal(0, settings._touchCounter);

        // Clearing the log makes sure the Tap found below comes from the short touch and not from
        // an earlier one.
        game.ClearLog();
        game.Swipe(new Vector2(200, 300), new Vector2(220, 310));
        Assert.Equal(0, settings._touchCounter);
        Assert.True(game.LogContains("Tap"));
    }

    [Fact]
    public void LogSettings_Instance_LivesOnTheSharedCarrierAndKeepsItsCountAcrossSceneLoads()
    {
        game.Start("A");
        var settings = LogSettings.Instance;
        game.Step();
        Assert.Equal(SingletonManager.CarrierName, settings.gameObject.name);
        game.Swipe(new Vector2(200, 300), new Vector2(600, 300));

        SceneManager.LoadScene("B");
        game.Step(2);
        // The old reference is checked as well as Instance, because a replacement made after the
        // load would have lost the count of 1.
        Assert.False(settings.IsDestroyed);
        Assert.Same(settings, LogSettings.Instance);
        Assert.Equal(1, settings._touchCounter);
    }
}
