using System.Text;

namespace Furrow.Engine;

/// <summary>
/// Small values kept across runs: integers, floats and strings by key. Reads come from memory and don't allocate;
/// every Set is committed to the SQLite file before it returns, so it survives the process being killed.
/// Until <see cref="Open"/> is called the keys live in memory only. A key read as another type than it was
/// stored with gives the default. Safe to call from any thread, though the game calls it from the main thread.
/// </summary>
public static class PlayerPrefs
{
    static readonly object Gate = new();
    static PrefsStore store = PrefsStore.InMemory(AddNotice);
    static string? recoveryNotice;

    /// <summary>
    /// A message for the player when stored progress could not be read or saved (set by Open or a failed write),
    /// null when there is none. The UI shows it at the next chance and then calls <see cref="MarkRecoveryNoticeShown"/>.
    /// </summary>
    public static string? RecoveryNotice
    {
        get { lock (Gate) return recoveryNotice; }
    }

    /// <summary>The file the keys are written to, or null while they live in memory only.</summary>
    public static string? DatabasePath
    {
        get { lock (Gate) return store.Database?.Path; }
    }

    /// <summary>Clears <see cref="RecoveryNotice"/> once the player has seen it.</summary>
    public static void MarkRecoveryNoticeShown()
    {
        lock (Gate) recoveryNotice = null;
    }

    /// <summary>
    /// Uses the SQLite file at <paramref name="databasePath"/> (created with its folder if missing) in place of the
    /// current store, whose keys are dropped. A damaged file is moved aside under a timestamped name and play goes on
    /// from defaults in a fresh file; a file that can't be opened at all is left alone and the keys stay in memory.
    /// Both cases are logged and set <see cref="RecoveryNotice"/>; neither throws.
    /// </summary>
    public static void Open(string databasePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(databasePath);
        string path = Path.GetFullPath(databasePath);
        lock (Gate)
        {
            store.Dispose();
            store = PrefsStore.OpenFile(path, AddNotice);
        }
    }

    /// <summary>Closes the file (checkpointing it) and goes back to an empty in-memory store.</summary>
    public static void Close()
    {
        lock (Gate)
        {
            store.Dispose();
            store = PrefsStore.InMemory(AddNotice);
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) return store.TryGet(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) return store.TryGet(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) return store.TryGet(key, out var v) && v.Kind == PrefKind.String ? v.String! : defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, PrefValue.Of(value));

    public static void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));

    /// <summary>Stores <paramref name="value"/>; null is stored as the empty string.</summary>
    public static void SetString(string key, string value) => Set(key, PrefValue.Of(Storable(value ?? "", key)));

    /// <summary>True when the key holds a value of any type.</summary>
    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) return store.Contains(key);
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) store.Delete(key);
    }

    public static void DeleteAll()
    {
        lock (Gate) store.DeleteAll();
    }

    /// <summary>Every Set is already committed; this also moves the journal into the main file and syncs it to disk, so the keys survive a power cut.</summary>
    public static void Save()
    {
        lock (Gate) store.Flush();
    }

    /// <summary>
    /// Groups the writes of one game event (a win, a purchase) into one commit, made when the returned scope is
    /// disposed: <c>using (PlayerPrefs.Batch()) { ... }</c>. A process killed inside the group leaves none of its
    /// writes in the file. Groups nest; reads inside see the new values at once.
    /// </summary>
    public static BatchScope Batch()
    {
        lock (Gate)
        {
            store.BeginBatch();
            return new BatchScope(store);
        }
    }

    /// <summary>The open group of writes of <see cref="Batch"/>; disposing it commits them.</summary>
    public readonly struct BatchScope : IDisposable
    {
        readonly PrefsStore? owner;

        internal BatchScope(PrefsStore owner) => this.owner = owner;

        public void Dispose()
        {
            lock (Gate)
            {
                // A store swapped out inside the group (Open, Close) has closed its file with the group undone.
                if (owner != null && ReferenceEquals(owner, store)) owner.EndBatch();
            }
        }
    }

    /// <summary>The current store, for tests that reach under the facade.</summary>
    internal static PrefsStore Store
    {
        get { lock (Gate) return store; }
    }

    static void Set(string key, in PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        key = Storable(key, null);
        lock (Gate) store.Set(key, value);
    }

    static void AddNotice(string message)
    {
        lock (Gate) recoveryNotice = recoveryNotice == null ? message : recoveryNotice + "\n" + message;
    }

    /// <summary>
    /// The file keeps text as UTF-8, which has no form for a lone surrogate: such a string is stored with U+FFFD in its
    /// place, and memory holds the same, so a key reads back alike before and after a restart.
    /// </summary>
    static string Storable(string text, string? valueOfKey)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            string fixedText = Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));
            string what = valueOfKey == null ? "key" : "value of " + valueOfKey;
            Debug.LogWarning($"PlayerPrefs: {what} \"{fixedText}\" had a broken surrogate pair; stored with U+FFFD in its place");
            return fixedText;
        }
        return text;
    }
}
