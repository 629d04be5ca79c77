/*
 * Drives the static Debug log against a disk that refuses writes, a small size cap and a repeated
 * fixed line, then checks the files and stderr. The constructor swaps stderr for a StringWriter; a
 * test then sets Debug.OpenStream or Debug.MaxFileBytes if it needs to, opens the log, writes, and
 * closes it with OpenLogFile(null) before reading the files. Those settings are shared by the
 * whole process, so Restore puts them back in each test's finally block and once more from
 * Dispose.
 */
using Furrow.Engine.Tests.Core;

namespace Furrow.Engine.Tests.Reliability;

/// <summary>The log never stops the game: a disk that refuses a line, a log that would grow without end.</summary>
public sealed class LogFailureTests : EngineTest, IDisposable
{
    /// <summary>
    /// Unique for each test instance. Only the test with an existing big file creates the folder
    /// itself.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "furrow-log-" + Guid.NewGuid().ToString("N"));
    readonly StringWriter stderr = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the real stderr and not
    /// the capturing writer.
    /// </summary>
    readonly TextWriter stderrBefore = Console.Error;

    string LogPath => Path.Combine(folder, "furrow.log");

    public LogFailureTests() => Console.SetError(stderr);

    /// <summary>A stream that fails every write the way a full disk does.</summary>
    sealed class FullDisk : MemoryStream
    {
        public int Attempts;
        /// <summary>
        /// Both overloads are overridden because a caller may use either one; a Write left to
        /// MemoryStream would quietly succeed.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Fail();
        public override void Write(ReadOnlySpan<byte> buffer) => Fail();
        void Fail()
        {
            Attempts++;
            throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void Write_DiskFull_DropsLinesAndSaysSoOnceOnStderr()
    {
        var disk = new FullDisk();
        // Set before OpenLogFile, so the log gets the failing stream. Each opening hands back the
        // same object, which lets Attempts add up even if the log is reopened.
        Debug.OpenStream = _ => disk;
        try
        {
            Debug.OpenLogFile(LogPath);
            for (int i = 0; i < 50; i++) Debug.LogWarning("settings field " + i);
            Debug.Log("an info line");
            Debug.OpenLogFile(null);
        }
        finally { Restore(); }

        // Guards the checks below: without an attempted write, they would say nothing about a full
        // disk.
        Assert.True(disk.Attempts > 0);
        var lines = stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.Contains("can't be written", StringComparison.Ordinal));
        Assert.Equal(50, lines.Count(l => l.StartsWith("[warn] settings field", StringComparison.Ordinal)));
        // Exactly the 50 logged warnings: the notice about the disk must not be counted among
        // them.
        Assert.Equal(50, Warnings.Count);
    }

    [Fact]
    public void Write_PastTheCap_RotatesToOneOlderFile()
    {
        Debug.MaxFileBytes = 4096;
        try
        {
            Debug.OpenLogFile(LogPath);
            // Each line has at least 47 characters before its time stamp, so 2000 of them come to
            // over 90,000 bytes. Against a cap of 4096 that forces more than twenty rotations,
            // each replacing the same ".1" file.
            for (int i = 0; i < 2000; i++) Debug.Log("line " + i + " " + new string('x', 40));
            Debug.OpenLogFile(null);
        }
        finally { Restore(); }

        Assert.True(new FileInfo(LogPath).Length <= 4096);
        Assert.True(new FileInfo(LogPath + ".1").Length <= 4096);
        Assert.Equal(new[] { "furrow.log", "furrow.log.1" }, Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.EndsWith("line 1999 " + new string('x', 40), File.ReadAllLines(LogPath)[^1]);
    }

    [Fact]
    public void OpenLogFile_ExistingBigFile_IsRotatedOnTheFirstLine()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(LogPath, new string('o', 10_000));
        Debug.MaxFileBytes = 4096;
        try
        {
            Debug.OpenLogFile(LogPath);
            Debug.Log("fresh");
            Debug.OpenLogFile(null);
        }
        finally { Restore(); }

        // The full 10,000 bytes show that the old file was moved whole, with "fresh" written to a
        // new one and not added to it first.
        Assert.Equal(10_000, new FileInfo(LogPath + ".1").Length);
        Assert.Single(File.ReadAllLines(LogPath));
    }

    [Fact]
    public void Log_ConstantLineToTheFile_AllocatesNothing()
    {
        // Scripts log fixed lines during play (a car reaching a signal); writing them must make no garbage.
        try
        {
            Debug.OpenLogFile(LogPath);
            long allocated = Furrow.TestSupport.SteadyAllocations.OfRound(() =>
            {
                for (int i = 0; i < 20; i++) Debug.Log("Signal Start");
            });
            Debug.OpenLogFile(null);
            Assert.Equal(0, allocated);
        }
        finally { Restore(); }

        var lines = File.ReadAllLines(LogPath);
        // One round writes 20 lines, so 40 or more prove that the measured code ran at least twice
        // and really reached the file.
        Assert.True(lines.Length >= 40);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d\d\d Signal Start$", lines[^1]);
    }

    /// <summary>
    /// Closes the log first, while the test's own stream and stderr are still in place. It runs
    /// twice per test, so each step must be harmless when repeated.
    /// </summary>
    void Restore()
    {
        Debug.OpenLogFile(null);
        Debug.OpenStream = Debug.AppendToFile;
        Debug.MaxFileBytes = Debug.DefaultMaxFileBytes;
        Console.SetError(stderrBefore);
    }

    /// <summary>
    /// Hides the base method, and because the class names IDisposable again, xUnit's call lands
    /// here; the base cleanup therefore has to be called by hand. The log is closed before its
    /// folder is deleted, and the folder may be missing if no file was written.
    /// </summary>
    public new void Dispose()
    {
        Restore();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        base.Dispose();
    }
}
