using Furrow.Engine.Tests.Storage;

namespace Furrow.Engine.Tests.Reliability;

/// <summary>A game event writes several keys; killed at any point, the file holds each event whole or not at all.</summary>
public sealed class EventTransactionKillTests : IDisposable
{
    readonly PrefsFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Kill_DuringWinsAndPurchases_NeverLeavesATornEvent()
    {
        string host = PlayerPrefsKillTests.DotnetHost(), dll = PlayerPrefsKillTests.ChildDll();
        var random = new Random(16);
        int acked = -1;

        for (int round = 0; round < 16; round++)
        {
            acked = PlayerPrefsKillTests.RunAndKill(host, dll, folder.Db, acked + 1, random.Next(1, 300), "events");

            PlayerPrefs.Open(folder.Db);
            Assert.Null(PlayerPrefs.RecoveryNotice);
            int events = PlayerPrefs.GetInt("Events");
            Assert.True(events >= acked + 1, $"{events} events stored, {acked + 1} acknowledged");
            int purchases = events / 3, wins = events - purchases;
            Assert.Equal(
                (100 * wins - 30 * purchases, wins + 1, wins, purchases),
                (PlayerPrefs.GetInt("Cash"), PlayerPrefs.GetInt("Unlocked", 1), PlayerPrefs.GetInt("Used"), PlayerPrefs.GetInt("Owned")));
            PlayerPrefs.Close();
            // The next child goes on from what the file holds, as a restarted game would.
            acked = events - 1;
        }
        Assert.Empty(folder.Errors);
    }

    [Fact]
    public void Batch_IsOneCommit_AndAFailedWriteInsideLeavesNoneOfIt()
    {
        PlayerPrefs.Open(folder.Db);
        int before = PlayerPrefs.Store.Database!.Commits;
        using (PlayerPrefs.Batch())
        {
            PlayerPrefs.SetInt("Cash", 100);
            using (PlayerPrefs.Batch()) PlayerPrefs.SetInt("Unlocked", 2);
            PlayerPrefs.SetInt("Used", 1);
            PlayerPrefs.Save();
        }
        Assert.Equal(before + 1, PlayerPrefs.Store.Database!.Commits);

        // The second write of a group fails: the first must not reach the file on its own.
        using (PlayerPrefs.Batch())
        {
            PlayerPrefs.SetInt("Cash", 200);
            QueryOnly(true);
            PlayerPrefs.SetInt("Unlocked", 3);
        }
        QueryOnly(false);
        using (var copy = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={folder.Db};Mode=ReadOnly;Pooling=False"))
        {
            copy.Open();
            using var read = new Microsoft.Data.Sqlite.SqliteCommand("SELECT value FROM prefs WHERE key = 'Cash'", copy);
            Assert.Equal(100L, read.ExecuteScalar());
        }
        Assert.Equal((200, 3), (PlayerPrefs.GetInt("Cash"), PlayerPrefs.GetInt("Unlocked")));

        // The next write catches the file up with the whole group.
        PlayerPrefs.SetInt("Other", 1);
        folder.Reopen();
        Assert.Equal((200, 3, 1), (PlayerPrefs.GetInt("Cash"), PlayerPrefs.GetInt("Unlocked"), PlayerPrefs.GetInt("Used")));

        static void QueryOnly(bool on)
        {
            var db = PlayerPrefs.Store.Database!;
            using var command = new Microsoft.Data.Sqlite.SqliteCommand(on ? "PRAGMA query_only=1" : "PRAGMA query_only=0", db.Connection, db.BatchTransaction);
            command.ExecuteNonQuery();
        }
    }
}
