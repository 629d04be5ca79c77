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

    static readonly string[] FileSuffixes = ["", .. PrefsDatabase.CompanionSuffixes];

    readonly Dictionary<string, PrefValue> values;
    readonly Action<string> notify;
    bool failing;
    int batchDepth;
    bool flushAfterBatch;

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
        catch (PrefsJournalException e)
        {
            if (!TrySetJournalAside(e, notify)) return InMemory(notify);
            return OpenFile(path, notify);
        }
        catch (PrefsReadOnlyException e)
        {
            Debug.LogError($"PlayerPrefs: {e.Message}; playing on with the saved progress, changes are not kept");
            notify("Your save can be read but not written (the disk or file is read-only). You can play on with your progress, but changes will not be kept.");
            return new PrefsStore(values, null, notify);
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

    /// <summary>Moves a journal that stops the save from opening to a timestamped name; false (with a notice) when it can't be.</summary>
    static bool TrySetJournalAside(PrefsJournalException e, Action<string> notify)
    {
        try
        {
            string aside = FreeName(e.Journal + ".corrupt-" + Stamp(), [""]);
            File.Move(e.Journal, aside, overwrite: false);
            Debug.LogError($"PlayerPrefs: {e.Message}; moved it to {aside}");
            return true;
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"PlayerPrefs: {e.Message}, and it could not be moved aside ({moveError.Message}); nothing is saved this session");
            notify("Your progress can't be loaded right now: a damaged file beside the save could not be set aside. You can keep playing, but changes will be lost when the game closes.");
            return false;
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
        string target = FreeName(path + ".corrupt-" + Stamp(), FileSuffixes);
        // Main file first: if a journal then fails to move, the fresh store must not be created beside it,
        // because SQLite would replay the old journal into the new file. The caller then stays in memory.
        foreach (string suffix in FileSuffixes)
        {
            string from = path + suffix;
            // A link is moved as the link, also one whose target is gone.
            if (Path.Exists(from) || new FileInfo(from).LinkTarget != null) File.Move(from, target + suffix, overwrite: false);
        }
        return target;
    }

    static string Stamp() => Clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    /// <summary><paramref name="stem"/>, or it with "-1", "-2"... so that no file of the name with any of <paramref name="suffixes"/> exists.</summary>
    static string FreeName(string stem, string[] suffixes)
    {
        for (int n = 0; ; n++)
        {
            string target = n == 0 ? stem : stem + "-" + n.ToString(CultureInfo.InvariantCulture);
            bool taken = false;
            foreach (string suffix in suffixes) taken |= Path.Exists(target + suffix);
            if (!taken) return target;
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
            if (!failing) Database.Write(key, value);
            else if (batchDepth == 0) Resync();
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
            if (!failing) Database.Delete(key);
            else if (batchDepth == 0) Resync();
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
            if (!failing) Database.DeleteAll();
            else if (batchDepth == 0) Resync();
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            WriteFailed(e);
        }
    }

    public void Flush()
    {
        if (Database == null) return;
        if (batchDepth > 0)
        {
            // A checkpoint can't run inside the open transaction; it follows the commit.
            flushAfterBatch = true;
            return;
        }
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

    /// <summary>
    /// Opens a group of writes that reach the file as one commit at the matching <see cref="EndBatch"/>; groups may
    /// nest, and only the outermost commits. A write that fails inside the group drops the group's writes from the
    /// file (memory keeps them), and the commit then rewrites the whole table, so the file never holds half of it.
    /// </summary>
    public void BeginBatch()
    {
        if (batchDepth++ > 0 || Database == null || failing) return;
        try { Database.BeginBatch(); }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            WriteFailed(e);
        }
    }

    public void EndBatch()
    {
        if (batchDepth == 0 || --batchDepth > 0 || Database == null) return;
        try
        {
            if (Database.InBatch) Database.CommitBatch();
            if (failing) Resync();
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            WriteFailed(e);
        }
        if (flushAfterBatch)
        {
            flushAfterBatch = false;
            Flush();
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
        // The group's earlier writes must not reach the file without the rest of it.
        if (Database!.InBatch) Database.RollbackBatch();
        if (failing) return; // said once; the next write tries again
        failing = true;
        Debug.LogError($"PlayerPrefs: writing to {Database!.Path} failed ({e.Message}); values are kept in memory and written once saving works again");
        notify("Your progress could not be saved just now. The game keeps it and tries again with the next change.");
    }
}
