/*
 * Plants obstacles where PlayerPrefs expects its SQLite save (a named pipe, a link to a device, a
 * junk journal, a save or disk that refuses writes) and checks that opening still gives a playable
 * session. Each test prepares the path inside a PrefsFolder, opens it, then reads back "Cash",
 * DatabasePath and RecoveryNotice to tell a replaced or loaded save from one held only for the
 * session. PlayerPrefs, PrefsStore.Clock and PrefsDatabase.WriteMode are static, so a good save is
 * written and closed before the obstacle goes in. Cases that need mkfifo or mount start those
 * programs as child processes and return early on other systems.
 */
using System.Diagnostics;
using Furrow.Engine.Tests.Storage;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Furrow.Engine.Tests.Reliability;

/// <summary>Saves that are not what they seem: special files, foreign journals, disks that refuse writes.</summary>
public sealed class HostileSaveTests(ITestOutputHelper output) : IDisposable
{
    static readonly DateTime Pinned = new(2026, 12, 24, 9, 0, 0);
    /// <summary>
    /// Pinned written as yyyyMMdd-HHmmss behind "corrupt-": 24 December 2026, 09:00:00 gives
    /// 20261224-090000. Change the two together, or the search for the moved file finds nothing.
    /// </summary>
    const string Stamp = "corrupt-20261224-090000";

    readonly PrefsFolder folder = new();

    public void Dispose()
    {
        // The mode is static and would outlast this test, leaving later tests unable to write
        // their saves.
        PrefsDatabase.WriteMode = SqliteOpenMode.ReadWriteCreate;
        folder.Dispose();
    }

    /// <summary>
    /// Closing ends the session, so the next Open has to fetch the 750 from disk instead of from
    /// values still in memory.
    /// </summary>
    void WriteGoodSave()
    {
        PlayerPrefs.Open(folder.Db);
        PlayerPrefs.SetInt("Cash", 750);
        PlayerPrefs.Close();
    }

    /// <summary>
    /// Fails the test on a non-zero exit code and quotes the program's stderr, so a broken setup
    /// isn't mistaken for a broken save. A program that can't be started throws here, while TryRun
    /// turns that into false.
    /// </summary>
    static void Run(string program, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(program, args) { UseShellExecute = false, RedirectStandardError = true })!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
    }

    /// <summary>Each case puts something that is not a save where the save goes; the game must neither hang nor read it.</summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("link-to-dev-zero")]
    [InlineData("wal-is-a-fifo")]
    public void Open_SpecialFileAsSave_IsMovedAside_AndPlayGoesOn(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        switch (kind)
        {
            case "fifo": Run("mkfifo", folder.Db); break;
            // Reading the device yields zero bytes without end, so code that reads the save to its
            // end would never return. The pipe case hangs differently: opening a pipe to read
            // waits until a writer appears.
            case "link-to-dev-zero": File.CreateSymbolicLink(folder.Db, "/dev/zero"); break;
            case "wal-is-a-fifo":
                WriteGoodSave();
                // SQLite names its write-ahead log after the database plus "-wal". Here the save
                // itself is good and only its companion is a pipe.
                Run("mkfifo", folder.Db + "-wal");
                break;
        }
        // Must be set before Open, which takes the time for the moved file's name from this clock.
        PrefsStore.Clock = () => Pinned;

        PlayerPrefs.Open(folder.Db);

        Assert.Equal(folder.Db, PlayerPrefs.DatabasePath);
        Assert.Contains("could not be read", PlayerPrefs.RecoveryNotice);
        Assert.Contains(folder.Errors, e => e.Contains("not a save file", StringComparison.Ordinal));
        // The inner wildcard leaves room for a suffix such as "-wal" between the save's name and
        // the stamp, so one pattern serves the three cases.
        Assert.NotEmpty(Directory.GetFileSystemEntries(folder.Root, "prefs.db*" + Stamp + "*"));
        PlayerPrefs.SetInt("Cash", 5);
        folder.Reopen();
        Assert.Equal(5, PlayerPrefs.GetInt("Cash"));
    }

    [Fact]
    public void Open_GarbageRollbackJournalBesideAGoodSave_IsMovedAside_AndTheSaveLoads()
    {
        WriteGoodSave();
        byte[] garbage = new byte[4096];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(3).NextBytes(garbage);
        // A journal header SQLite takes for a hot journal, so that a read-only open must stop at it.
        "\u00d9\u00d5\u0005\u00f9\u0020\u00a1\u0063\u00d7"u8.ToArray().CopyTo(garbage, 0);
        File.WriteAllBytes(folder.Db + "-journal", garbage);
        PrefsStore.Clock = () => Pinned;

        PlayerPrefs.Open(folder.Db);
        PlayerPrefs.Close();
        // The second opening shows that the first one left a save that still loads, not just
        // values that were good for one session.
        PlayerPrefs.Open(folder.Db);

        Assert.Equal(750, PlayerPrefs.GetInt("Cash"));
        Assert.Equal(folder.Db, PlayerPrefs.DatabasePath);
        // A file under the journal's name is allowed, since SQLite may create its own there. Only
        // the same 4096 planted bytes still lying in place count as failure.
        Assert.False(File.Exists(folder.Db + "-journal") && File.ReadAllBytes(folder.Db + "-journal").AsSpan().SequenceEqual(garbage));
    }

    [Fact]
    public void Open_SaveThatCanBeReadButNotWritten_PlaysOnWithTheProgress_AndSaysItIsNotKept()
    {
        WriteGoodSave();
        // Switched only after the good save exists, because WriteGoodSave itself needs to write.
        PrefsDatabase.WriteMode = SqliteOpenMode.ReadOnly;

        PlayerPrefs.Open(folder.Db);

        Assert.Equal(750, PlayerPrefs.GetInt("Cash"));
        // A null path marks a session with no file behind it: the 750 was loaded, but changes live
        // in memory only.
        Assert.Null(PlayerPrefs.DatabasePath);
        Assert.Contains("not be kept", PlayerPrefs.RecoveryNotice);
        // A save that can be read isn't corrupt, so lack of write access must not get it moved
        // aside.
        Assert.Empty(Directory.GetFiles(folder.Root, "*corrupt*"));
        PlayerPrefs.SetInt("Cash", 1);
        Assert.Equal(1, PlayerPrefs.GetInt("Cash"));
    }

    [Fact]
    public void Open_SaveOnAReadOnlyDisk_WithoutItsSharedMemoryFile_StillLoads()
    {
        // A real read-only file system: a small one mounted for the test, where the machine allows it.
        string mount = Path.Combine(folder.Root, "ro");
        Directory.CreateDirectory(mount);
        if (!OperatingSystem.IsLinux() || !TryRun("mount", "-t", "tmpfs", "-o", "size=2m", "tmpfs", mount))
        {
            output.WriteLine("skipped: this machine does not let the test mount a file system");
            return;
        }
        try
        {
            string db = Path.Combine(mount, "prefs.db");
            PlayerPrefs.Open(db);
            PlayerPrefs.SetInt("Cash", 320);
            PlayerPrefs.Close();
            // A precondition of the test: the shared memory file has to be gone before the
            // remount, since nothing can create it once the disk is read-only.
            Assert.False(File.Exists(db + "-shm"));
            Run("mount", "-o", "remount,ro", mount);

            PlayerPrefs.Open(db);

            Assert.Equal(320, PlayerPrefs.GetInt("Cash"));
            Assert.Contains("not be kept", PlayerPrefs.RecoveryNotice);
            PlayerPrefs.Close();
        }
        finally
        {
            // An open database keeps the mount busy, so closing comes before umount, and umount
            // before Dispose removes the folder. On the passing path this is a second Close in a
            // row, which must do no harm.
            PlayerPrefs.Close();
            TryRun("umount", mount);
        }
    }

    /// <summary>
    /// Gives false both for a non-zero exit and for a program that can't be started, so the caller
    /// can skip, or clean up without hiding the test's own failure.
    /// </summary>
    static bool TryRun(string program, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, args) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
