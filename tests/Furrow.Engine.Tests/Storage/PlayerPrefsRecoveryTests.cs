/*
 * Checks what opening a preferences store does when the file or its path can't be used.
 * MakeDamaged or the test itself lays down a bad file at folder.Db, PlayerPrefs.Open runs on it,
 * and the assertions then look at the file moved aside, the notice, the logged errors and the
 * store that took its place. The store, its notice and the clock are static state, so PrefsFolder
 * resets them around each test, and the constructor pins the clock to make the name of the moved
 * file predictable.
 */
using Furrow.Engine;
using Microsoft.Data.Sqlite;

namespace Furrow.Engine.Tests.Storage;

public sealed class PlayerPrefsRecoveryTests : IDisposable
{
    /// <summary>
    /// AsideName below is this moment written as yyyyMMdd-HHmmss after "prefs.db.corrupt-", so the
    /// two must change together: 2026-12-23 10:15:00 gives 20261223-101500.
    /// </summary>
    static readonly DateTime Pinned = new(2026, 12, 23, 10, 15, 0);
    const string AsideName = "prefs.db.corrupt-20261223-101500";

    readonly PrefsFolder folder = new();

    /// <summary>
    /// The clock is static and outlives this object; folder.Dispose sets it back to DateTime.Now.
    /// </summary>
    public PlayerPrefsRecoveryTests() => PrefsStore.Clock = () => Pinned;

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// A suffix of "-1" or "-2" names a later file moved in the same second, and "-wal" names the
    /// journal that went with the first.
    /// </summary>
    string Aside(string suffix = "") => Path.Combine(folder.Root, AsideName + suffix);

    /// <summary>Builds a real store with enough rows to span many pages, then closes it.</summary>
    void WriteGoodStore(int rows)
    {
        // 400 rows of 200 characters come to 80,000 characters of values alone, so cutting the
        // file in half loses real pages. The store is closed at the end because the callers then
        // open the same file to shorten it.
        PlayerPrefs.Open(folder.Db);
        for (int i = 0; i < rows; i++) PlayerPrefs.SetString("key" + i, new string((char)('a' + i % 26), 200));
        PlayerPrefs.Close();
    }

    void WriteSql(params string[] statements)
    {
        // Without pooling, disposing the connection really closes the file. A pooled handle would
        // stay open while the test reads the file and the store moves it.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = folder.Db, Pooling = false }.ToString());
        connection.Open();
        foreach (string sql in statements)
        {
            using var command = new SqliteCommand(sql, connection);
            command.ExecuteNonQuery();
        }
    }

    void MakeDamaged(string kind)
    {
        switch (kind)
        {
            case "garbage":
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes on each run, and a later test recognises
                // this file by its length of 8192.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(folder.Db, bytes);
                break;
            case "text":
                File.WriteAllText(folder.Db, "coins=100\nlevel=3\n");
                break;
            case "truncated":
                WriteGoodStore(400);
                using (var f = new FileStream(folder.Db, FileMode.Open)) f.SetLength(f.Length / 2);
                break;
            case "header-only":
                WriteGoodStore(400);
                // SQLite's header takes 100 bytes, so 60 bytes cut into the header itself, while
                // the case above keeps it and loses later pages.
                using (var f = new FileStream(folder.Db, FileMode.Open)) f.SetLength(60);
                break;
            case "other-columns":
                // From here on the files are sound SQLite databases, and what is wrong is their
                // tables or rows. This one has a prefs table with other column names; the next has
                // no prefs table.
                WriteSql("CREATE TABLE prefs (k TEXT, v TEXT)", "INSERT INTO prefs VALUES ('coins', '5')");
                break;
            case "foreign-table":
                WriteSql("CREATE TABLE scores (player TEXT, points INTEGER)");
                break;
            case "unknown-type":
                // The 'coins' row is good and the 'flag' row is not. The test still expects the
                // default for coins, so one bad row rejects the whole file.
                WriteSql("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value) WITHOUT ROWID",
                    "INSERT INTO prefs VALUES ('coins', 'int', 5), ('flag', 'bool', 1)");
                break;
            case "value-of-wrong-kind":
                // The value column has no declared type, so SQLite keeps the text 'many' as it is,
                // beside a type that says int.
                WriteSql("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value) WITHOUT ROWID",
                    "INSERT INTO prefs VALUES ('coins', 'int', 'many')");
                break;
            case "int-out-of-range":
                // 5,000,000,000 fits SQLite's 64-bit integer but is above int.MaxValue,
                // 2,147,483,647.
                WriteSql("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value) WITHOUT ROWID",
                    "INSERT INTO prefs VALUES ('coins', 'int', 5000000000)");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("text")]
    [InlineData("truncated")]
    [InlineData("header-only")]
    [InlineData("other-columns")]
    [InlineData("foreign-table")]
    [InlineData("unknown-type")]
    [InlineData("value-of-wrong-kind")]
    [InlineData("int-out-of-range")]
    public void Open_DamagedFile_IsMovedAsideUntouched_AndPlayGoesOnFromDefaultsInFreshFile(string kind)
    {
        MakeDamaged(kind);
        // Read before Open, which moves the file away; the same bytes are compared again after the
        // restart.
        byte[] original = File.ReadAllBytes(folder.Db);

        PlayerPrefs.Open(folder.Db);

        Assert.Equal(original, File.ReadAllBytes(Aside()));
        Assert.Contains(AsideName, PlayerPrefs.RecoveryNotice);
        Assert.Contains(folder.Errors, e => e.Contains(AsideName, StringComparison.Ordinal));
        Assert.Equal(folder.Db, PlayerPrefs.DatabasePath);
        // Some of the damaged files do hold coins, so -1 shows that nothing was taken over from
        // them.
        Assert.Equal(-1, PlayerPrefs.GetInt("coins", -1));

        PlayerPrefs.SetInt("coins", 12);
        // The notice outlasts Close, so it is cleared here. The null check after the restart then
        // proves that the fresh file opened without trouble.
        PlayerPrefs.MarkRecoveryNoticeShown();
        folder.Reopen();

        Assert.Equal(12, PlayerPrefs.GetInt("coins"));
        Assert.Null(PlayerPrefs.RecoveryNotice);
        Assert.Equal(original, File.ReadAllBytes(Aside()));
    }

    [Fact]
    public void Open_DamagedFile_NeverOverwritesEarlierMovedAsideFiles()
    {
        // Takes the plain name first, so the two damaged files that follow in the same pinned
        // second have to become "-1" and "-2".
        File.WriteAllText(Aside(), "from an earlier run");
        MakeDamaged("garbage");
        PlayerPrefs.Open(folder.Db);
        PlayerPrefs.Close();
        MakeDamaged("text");
        PlayerPrefs.Open(folder.Db);

        Assert.Equal("from an earlier run", File.ReadAllText(Aside()));
        Assert.Equal(8192, new FileInfo(Aside("-1")).Length);
        Assert.Equal("coins=100\nlevel=3\n", File.ReadAllText(Aside("-2")));
        // The notice was not marked as shown between the two opens, so it has to name both files.
        Assert.Contains(AsideName + "-1", PlayerPrefs.RecoveryNotice);
        Assert.Contains(AsideName + "-2", PlayerPrefs.RecoveryNotice);
    }

    [Fact]
    public void Open_DamagedFile_MovesItsJournalAsideToo_SoTheFreshFileDoesNotInheritIt()
    {
        // As a crash leaves it: the bad row lives only in the journal. Left beside the fresh file, SQLite would replay it there.
        string snapshot = Path.Combine(folder.Root, "snapshot");
        // Both files are copied while the connection is open, because closing the last connection
        // would fold the journal into the main file and delete it.
        using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = folder.Db, Pooling = false }.ToString()))
        {
            connection.Open();
            foreach (string sql in new[] { "PRAGMA journal_mode=WAL", "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value) WITHOUT ROWID", "INSERT INTO prefs VALUES ('stale', 'bool', 1)" })
            {
                using var command = new SqliteCommand(sql, connection);
                command.ExecuteNonQuery();
            }
            File.Copy(folder.Db, snapshot);
            File.Copy(folder.Db + "-wal", snapshot + "-wal");
        }
        // The main file still exists after the close and needs overwriting, while its journal is
        // gone, so the second move finds a free name.
        File.Move(snapshot, folder.Db, overwrite: true);
        File.Move(snapshot + "-wal", folder.Db + "-wal");
        byte[] journal = File.ReadAllBytes(folder.Db + "-wal");

        PlayerPrefs.Open(folder.Db);

        Assert.Equal(folder.Db, PlayerPrefs.DatabasePath);
        Assert.Equal(journal, File.ReadAllBytes(Aside("-wal")));
        Assert.Contains(AsideName, PlayerPrefs.RecoveryNotice);
        PlayerPrefs.SetInt("coins", 4);
        folder.Reopen();
        // Checked after a second open, when a journal left behind would have had another chance to
        // bring 'stale' back.
        Assert.Equal((4, false), (PlayerPrefs.GetInt("coins"), PlayerPrefs.HasKey("stale")));
    }

    [Theory]
    [InlineData("parent-is-a-file")]
    [InlineData("path-is-a-folder")]
    public void Open_UnusablePath_StaysInMemory_LeavesFilesAlone_AndSaysSo(string kind)
    {
        // One path can't have its folder created because a file is in the way; the other can't be
        // opened as a file because it is a folder.
        string path;
        if (kind == "parent-is-a-file")
        {
            string blocker = Path.Combine(folder.Root, "blocker");
            File.WriteAllText(blocker, "a file where a folder should be");
            path = Path.Combine(blocker, "prefs.db");
        }
        else
        {
            path = folder.Db;
            Directory.CreateDirectory(path);
            File.WriteAllText(Path.Combine(path, "inside.txt"), "keep");
        }

        PlayerPrefs.Open(path);

        // A null path is how the store shows that it works from memory; the last two lines show
        // that it still takes writes.
        Assert.Null(PlayerPrefs.DatabasePath);
        Assert.NotNull(PlayerPrefs.RecoveryNotice);
        Assert.NotEmpty(folder.Errors);
        // The folder in the way is not a damaged store, so it must not be renamed like one.
        Assert.Equal([], Directory.GetFiles(folder.Root, "*.corrupt-*"));
        if (kind == "path-is-a-folder") Assert.Equal("keep", File.ReadAllText(Path.Combine(path, "inside.txt")));

        PlayerPrefs.SetInt("coins", 3);
        Assert.Equal(3, PlayerPrefs.GetInt("coins"));
    }

    [Fact]
    public void MarkRecoveryNoticeShown_ClearsNotice_AndNextProblemSetsItAgain()
    {
        MakeDamaged("garbage");
        PlayerPrefs.Open(folder.Db);
        Assert.NotNull(PlayerPrefs.RecoveryNotice);

        PlayerPrefs.MarkRecoveryNoticeShown();
        Assert.Null(PlayerPrefs.RecoveryNotice);

        PlayerPrefs.Close();
        MakeDamaged("text");
        PlayerPrefs.Open(folder.Db);
        // The first file already holds the plain name within the pinned second, so the second one
        // gets "-1".
        Assert.Contains(AsideName + "-1", PlayerPrefs.RecoveryNotice);
    }
}
