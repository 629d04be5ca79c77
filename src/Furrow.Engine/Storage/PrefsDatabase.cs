using Microsoft.Data.Sqlite;

namespace Furrow.Engine;

/// <summary>A file's contents do not form a store we can trust (not a database, damaged pages, or another layout).</summary>
internal sealed class PrefsCorruptException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>The file was read, but can't be written (a read-only disk or file): the keys it gave can still be played with.</summary>
internal sealed class PrefsReadOnlyException(string message, Exception inner) : Exception(message, inner);

/// <summary>A journal beside the file stops it from opening and can't be trusted: it has to be set aside first.</summary>
internal sealed class PrefsJournalException(string journal, Exception inner) : Exception($"{journal} blocks opening the save ({inner.Message})", inner)
{
    public string Journal { get; } = journal;
}

/// <summary>
/// The SQLite file behind <see cref="PlayerPrefs"/>: one table of (key, type, value), every write its own commit.
/// WAL with synchronous=NORMAL makes a commit safe against the process being killed as soon as it returns;
/// a checkpoint (<see cref="Checkpoint"/>) also makes it safe against losing power.
/// </summary>
internal sealed class PrefsDatabase : IDisposable
{
    const string TypeInt = "int", TypeFloat = "float", TypeString = "string";

    /// <summary>How long a write waits for a lock held by another process before it counts as failed.</summary>
    const int BusyTimeoutSeconds = 2;

    /// <summary>How the writing connection is opened; tests make it read-only to stand for a read-only disk.</summary>
    internal static SqliteOpenMode WriteMode = SqliteOpenMode.ReadWriteCreate;

    /// <summary>The files SQLite may keep beside the main one.</summary>
    public static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    readonly SqliteConnection connection;
    readonly SqliteCommand upsert, delete, deleteAll;
    readonly SqliteParameter upsertKey, upsertType, upsertValue, deleteKey;

    public string Path { get; }

    /// <summary>Commits made so far (a write on its own, a group, a rewrite); tests count them per game event.</summary>
    internal int Commits { get; private set; }

    /// <summary>The open connection, for tests that need to make writes fail.</summary>
    internal SqliteConnection Connection => connection;

    PrefsDatabase(string path, SqliteConnection connection)
    {
        Path = path;
        this.connection = connection;
        upsert = Command("INSERT OR REPLACE INTO prefs (key, type, value) VALUES ($key, $type, $value)");
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertType = upsert.Parameters.Add("$type", SqliteType.Text);
        upsertValue = upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" }); // kind follows the value: INTEGER, REAL or TEXT
        delete = Command("DELETE FROM prefs WHERE key = $key");
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        deleteAll = Command("DELETE FROM prefs");
        upsert.Prepare();
        delete.Prepare();
        deleteAll.Prepare();
    }

    /// <summary>
    /// Opens or creates the file and reads every row into <paramref name="into"/>. Throws <see cref="PrefsCorruptException"/>
    /// (or a SQLite corruption error, see <see cref="IsCorruption"/>) when the contents can't be trusted, and other
    /// exceptions when the file can't be reached at all. The file is only read until it has been checked.
    /// </summary>
    public static PrefsDatabase Open(string path, Dictionary<string, PrefValue> into)
    {
        string? folder = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Pooling = false, // a pooled handle would keep the file open after Close, and block moving it aside
            DefaultTimeout = BusyTimeoutSeconds,
        };
        into.Clear();
        // SQLite would block on a FIFO and read a device without end: only regular files are opened. A folder in
        // the way may hold the player's own things, so it is left alone; anything else can't be a save and goes aside.
        foreach (string suffix in (string[])["", .. CompanionSuffixes])
        {
            string file = path + suffix;
            if (ContentFile.KindOf(file) is not { } kind) continue;
            if (Directory.Exists(file)) throw new IOException($"{file} is a folder, not a save file");
            throw new PrefsCorruptException($"{file} is {kind}, not a save file");
        }

        bool hasTable = false;
        bool existed = File.Exists(path);
        if (existed)
        {
            // Checked through a read-only connection first: closing a writable one would checkpoint the journal
            // into a file that may be damaged, and the file must reach the move-aside exactly as it was found.
            builder.Mode = SqliteOpenMode.ReadOnly;
            try
            {
                hasTable = ReadChecked(builder.ToString(), path, into);
            }
            catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == 14 && !File.Exists(path + "-wal") && !File.Exists(path + "-journal"))
            {
                // A WAL file on a read-only disk can't get the shared-memory file a reader needs; with no journal
                // beside it, nothing is lost by reading it as an unchanging file.
                into.Clear();
                var immutable = new SqliteConnectionStringBuilder(builder.ToString()) { DataSource = new Uri(path).AbsoluteUri + "?immutable=1" };
                hasTable = ReadChecked(immutable.ToString(), path, into);
            }
            catch (SqliteException e) when (IsReadOnlyRefusal(e) && File.Exists(path + "-journal"))
            {
                // Our file keeps its journal in WAL form; a rollback journal that a read stumbles on is foreign.
                into.Clear();
                throw new PrefsJournalException(path + "-journal", e);
            }
            catch
            {
                into.Clear();
                throw;
            }
        }

        builder.Mode = WriteMode;
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            Pragma(connection, "PRAGMA journal_mode=WAL");
            Pragma(connection, "PRAGMA synchronous=NORMAL");
            if (!hasTable) Execute(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value) WITHOUT ROWID");
            // SQLite falls back to reading a file it may not write; taking the write lock says so now, not at the first win.
            // Rewriting the header's user version with its own value is the smallest real write there is.
            using (var version = new SqliteCommand("PRAGMA user_version", connection))
                Execute(connection, "PRAGMA user_version = " + Convert.ToInt64(version.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture).ToString(System.Globalization.CultureInfo.InvariantCulture));
            return new PrefsDatabase(path, connection);
        }
        catch (SqliteException e) when (existed && IsReadOnlyRefusal(e))
        {
            // The keys were read; only writing is refused. The caller plays on with them.
            connection.Dispose();
            throw new PrefsReadOnlyException($"{path} can be read but not written ({e.Message})", e);
        }
        catch
        {
            into.Clear();
            connection.Dispose();
            throw;
        }
    }

    static bool ReadChecked(string connectionString, string path, Dictionary<string, PrefValue> into)
    {
        using var check = new SqliteConnection(connectionString);
        check.Open();
        bool hasTable = CheckIntegrityAndLayout(check, path);
        if (hasTable) Load(check, path, into);
        return hasTable;
    }

    /// <summary>A read-only file or disk, as SQLite reports it.</summary>
    static bool IsReadOnlyRefusal(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 8 /* SQLITE_READONLY */ or 14 /* SQLITE_CANTOPEN */;

    /// <summary>True for failures that say the file's contents are bad, as opposed to the file being locked, missing or read-only.</summary>
    public static bool IsCorruption(Exception e) => e is PrefsCorruptException
        || (e is SqliteException s && (s.SqliteErrorCode & 0xFF) is 11 /* SQLITE_CORRUPT */ or 26 /* SQLITE_NOTADB */);

    public void Write(string key, in PrefValue value)
    {
        upsertKey.Value = key;
        switch (value.Kind)
        {
            case PrefKind.Int:
                upsertType.Value = TypeInt;
                upsertValue.Value = value.Int;
                break;
            case PrefKind.Float:
                upsertType.Value = TypeFloat;
                // SQLite turns NaN into NULL anyway; saying so keeps the row's meaning explicit.
                upsertValue.Value = float.IsNaN(value.Float) ? DBNull.Value : (double)value.Float;
                break;
            default:
                upsertType.Value = TypeString;
                upsertValue.Value = value.String ?? "";
                break;
        }
        upsert.ExecuteNonQuery();
        if (upsert.Transaction == null) Commits++;
    }

    public void Delete(string key)
    {
        deleteKey.Value = key;
        delete.ExecuteNonQuery();
        if (upsert.Transaction == null) Commits++;
    }

    public void DeleteAll()
    {
        deleteAll.ExecuteNonQuery();
        if (upsert.Transaction == null) Commits++;
    }

    SqliteTransaction? batch;

    /// <summary>True between <see cref="BeginBatch"/> and its commit or rollback.</summary>
    public bool InBatch => batch != null;

    /// <summary>The open group's transaction, for tests that make a write inside it fail.</summary>
    internal SqliteTransaction? BatchTransaction => batch;

    /// <summary>Starts a transaction that the following writes join, so they reach the file together or not at all.</summary>
    public void BeginBatch()
    {
        batch = connection.BeginTransaction();
        upsert.Transaction = delete.Transaction = deleteAll.Transaction = batch;
    }

    /// <summary>Commits the writes since <see cref="BeginBatch"/> in one step; a failed commit leaves none of them.</summary>
    public void CommitBatch()
    {
        try
        {
            batch?.Commit();
            Commits++;
        }
        finally { EndBatch(); }
    }

    /// <summary>Drops the writes since <see cref="BeginBatch"/>.</summary>
    public void RollbackBatch()
    {
        try { batch?.Rollback(); }
        catch (Exception e) when (e is SqliteException or InvalidOperationException) { } // a failed write may have ended it already
        finally { EndBatch(); }
    }

    void EndBatch()
    {
        batch?.Dispose();
        batch = null;
        upsert.Transaction = delete.Transaction = deleteAll.Transaction = null;
    }

    /// <summary>Replaces the whole table with <paramref name="values"/> in one transaction (after writes had failed).</summary>
    public void ReplaceAll(Dictionary<string, PrefValue> values)
    {
        using var transaction = connection.BeginTransaction();
        upsert.Transaction = delete.Transaction = deleteAll.Transaction = transaction;
        try
        {
            deleteAll.ExecuteNonQuery();
            foreach (var (key, value) in values) Write(key, value);
            transaction.Commit();
            Commits++;
        }
        finally
        {
            upsert.Transaction = delete.Transaction = deleteAll.Transaction = null;
        }
    }

    /// <summary>Copies the journal into the main file and syncs both to disk.</summary>
    public void Checkpoint() => Pragma(connection, "PRAGMA wal_checkpoint(TRUNCATE)");

    public void Dispose()
    {
        RollbackBatch();
        upsert.Dispose();
        delete.Dispose();
        deleteAll.Dispose();
        connection.Dispose(); // the last connection to close also checkpoints and removes the journal
    }

    SqliteCommand Command(string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    /// <summary>Returns whether the prefs table exists; throws when the file is damaged or laid out differently.</summary>
    static bool CheckIntegrityAndLayout(SqliteConnection connection, string path)
    {
        using (var check = new SqliteCommand("PRAGMA quick_check", connection))
        using (var reader = check.ExecuteReader())
        {
            if (reader.Read() && reader.GetString(0) != "ok")
                throw new PrefsCorruptException($"integrity check of {path} failed: {reader.GetString(0)}");
        }

        int tables = 0;
        bool hasPrefs = false;
        using (var list = new SqliteCommand("SELECT name FROM sqlite_master WHERE type = 'table'", connection))
        using (var reader = list.ExecuteReader())
        {
            while (reader.Read())
            {
                tables++;
                if (reader.GetString(0) == "prefs") hasPrefs = true;
            }
        }
        if (!hasPrefs)
        {
            if (tables > 0) throw new PrefsCorruptException($"{path} is a database without a prefs table");
            return false;
        }

        var columns = new List<(string name, long pk)>();
        using (var info = new SqliteCommand("PRAGMA table_info(prefs)", connection))
        using (var reader = info.ExecuteReader())
        {
            int name = reader.GetOrdinal("name"), pk = reader.GetOrdinal("pk");
            while (reader.Read()) columns.Add((reader.GetString(name), reader.GetInt64(pk)));
        }
        if (columns is not [("key", 1), ("type", 0), ("value", 0)])
            throw new PrefsCorruptException($"the prefs table in {path} has columns ({string.Join(", ", columns.ConvertAll(c => c.name))}), expected (key, type, value)");
        return true;
    }

    static void Load(SqliteConnection connection, string path, Dictionary<string, PrefValue> into)
    {
        using var select = new SqliteCommand("SELECT key, type, value FROM prefs", connection);
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.GetFieldType(0) != typeof(string))
                throw new PrefsCorruptException($"{path} holds a row whose key is not text");
            string key = reader.GetString(0);
            string type = reader.IsDBNull(1) ? "" : reader.GetString(1);
            Type? stored = reader.IsDBNull(2) ? null : reader.GetFieldType(2); // per row: long, double, string or byte[]
            PrefValue value = type switch
            {
                TypeInt when stored == typeof(long) && reader.GetInt64(2) is >= int.MinValue and <= int.MaxValue => PrefValue.Of(reader.GetInt32(2)),
                TypeFloat when stored == typeof(double) || stored == typeof(long) => PrefValue.Of((float)reader.GetDouble(2)),
                TypeFloat when stored == null => PrefValue.Of(float.NaN),
                TypeString when stored == typeof(string) => PrefValue.Of(reader.GetString(2)),
                _ => throw new PrefsCorruptException($"{path} holds key \"{key}\" of type \"{type}\" with a value that does not fit it"),
            };
            into[key] = value;
        }
    }

    static void Pragma(SqliteConnection connection, string sql)
    {
        using var command = new SqliteCommand(sql, connection);
        using var reader = command.ExecuteReader();
        while (reader.Read()) { }
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = new SqliteCommand(sql, connection);
        command.ExecuteNonQuery();
    }
}
