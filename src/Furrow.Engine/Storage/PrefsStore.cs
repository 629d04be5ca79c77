using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Furrow.Engine;

/// <summary>
/// The in-memory copy of the stored keys, written through to a <see cref="PrefsDatabase"/> when there is one.
/// A failed write keeps the value in memory, is logged once, and makes the next write rewrite the whole table,
/// so the file catches up as soon as writing works again.
/// </summary>
internal sealed class PrefsStore : IDisposable
{
    /// <summary>Timestamp source for the names of files moved aside; tests pin it.</summary>
    internal static Func<DateTime> Clock = () => DateTime.Now;

    static readonly string[] FileSuffixes = ["", "-wal", "-shm", "-journal"];

    readonly Dictionary<string, PrefValue> values;
    readonly Action<string> notify;
    bool failing;

    public PrefsDatabase? Database { get; }

    PrefsStore(Dictionary<string, PrefValue> values, PrefsDatabase? database, Action<string> notify)
    {
        this.values = values;
        Database = database;
        this.notify = notify;
    }

    public static PrefsStore InMemory(Action<string> notify) => new(new Dictionary<string, PrefValue>(StringComparer.Ordinal), null, notify);

    /// <summary>
    /// Opens the file at <paramref name="path"/>. A damaged file is moved aside and replaced by a fresh one; when the
    /// file can't be used at all the store stays in memory. Either way the player gets a notice and nothing throws.
    /// </summary>
    public static PrefsStore OpenFile(string path, Action<string> notify)
    {
        var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        try
        {
            return new PrefsStore(values, PrefsDatabase.Open(path, values), notify);
        }
        catch (Exception e) when (PrefsDatabase.IsCorruption(e))
        {
            return RecoverFromCorruption(path, e, values, notify);
        }
        catch (Exception e)
        {
            // Locked by another process, unreadable folder, read-only disk: leave the file alone.
            Debug.LogError($"PlayerPrefs: {path} could not be opened ({e.Message}); playing on from defaults without saving");
            notify("Your progress can't be saved right now: the save file could not be opened. You can keep playing, but changes will be lost when the game closes.");
            return InMemory(notify);
        }
    }

    static PrefsStore RecoverFromCorruption(string path, Exception cause, Dictionary<string, PrefValue> values, Action<string> notify)
    {
        string aside;
        try
        {
            aside = MoveAside(path);
        }
        catch (Exception e)
        {
            Debug.LogError($"PlayerPrefs: {path} is damaged ({cause.Message}) and could not be moved aside ({e.Message}); it is left untouched and nothing is saved this session");
            notify("Your saved progress could not be read, and the file could not be set aside, so it was left as it is. You can keep playing from the start, but changes will be lost when the game closes.");
            return InMemory(notify);
        }

        string asideName = Path.GetFileName(aside);
        Debug.LogError($"PlayerPrefs: {path} is damaged ({cause.Message}); moved it to {aside} and started a fresh store");
        try
        {
            var store = new PrefsStore(values, PrefsDatabase.Open(path, values), notify);
            notify($"Your saved progress could not be read, so the game starts from the beginning. The old save was kept as {asideName}.");
            return store;
        }
        catch (Exception e)
        {
            Debug.LogError($"PlayerPrefs: a fresh store at {path} could not be created either ({e.Message}); nothing is saved this session");
            notify($"Your saved progress could not be read (the old save was kept as {asideName}), and a new save could not be created. You can keep playing from the start, but changes will be lost when the game closes.");
            return InMemory(notify);
        }
    }

    /// <summary>Renames the file and its journals to a timestamped name no existing file has; returns the new main path.</summary>
    static string MoveAside(string path)
    {
        string stem = path + ".corrupt-" + Clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 0; ; n++)
        {
            string target = n == 0 ? stem : stem + "-" + n.ToString(CultureInfo.InvariantCulture);
            bool taken = false;
            foreach (string suffix in FileSuffixes) taken |= Path.Exists(target + suffix);
            if (taken) continue;
            // Main file first: if a journal then fails to move, the fresh store must not be created beside it,
            // because SQLite would replay the old journal into the new file. The caller then stays in memory.
            foreach (string suffix in FileSuffixes)
                if (Path.Exists(path + suffix)) File.Move(path + suffix, target + suffix, overwrite: false);
            return target;
        }
    }

    public int Count => values.Count;

    public bool TryGet(string key, out PrefValue value) => values.TryGetValue(key, out value);

    public bool Contains(string key) => values.ContainsKey(key);

    public void Set(string key, in PrefValue value)
    {
        if (!failing && values.TryGetValue(key, out var old) && old.SameAs(value)) return;
        values[key] = value;
        if (Database == null) return;
        try
        {
            if (failing) Resync();
            else Database.Write(key, value);
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            WriteFailed(e);
        }
    }

    public void Delete(string key)
    {
        if (!values.Remove(key) && !failing) return;
        if (Database == null) return;
        try
        {
            if (failing) Resync();
            else Database.Delete(key);
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            WriteFailed(e);
        }
    }

    public void DeleteAll()
    {
        values.Clear();
        if (Database == null) return;
        try
        {
            if (failing) Resync();
            else Database.DeleteAll();
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            WriteFailed(e);
        }
    }

    public void Flush()
    {
        if (Database == null) return;
        try
        {
            if (failing) Resync();
            Database.Checkpoint();
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            WriteFailed(e);
        }
    }

    public void Dispose() => Database?.Dispose();

    void Resync()
    {
        Database!.ReplaceAll(values);
        failing = false;
        Debug.Log($"PlayerPrefs: saving to {Database.Path} works again; every key was written");
    }

    void WriteFailed(Exception e)
    {
        if (failing) return; // said once; the next write tries again
        failing = true;
        Debug.LogError($"PlayerPrefs: writing to {Database!.Path} failed ({e.Message}); values are kept in memory and written once saving works again");
        notify("Your progress could not be saved just now. The game keeps it and tries again with the next change.");
    }
}
