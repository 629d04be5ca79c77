namespace Furrow.Desktop;

/// <summary>
/// One game process per data folder: each keeps the whole store in memory, so a second one would silently undo
/// the first one's progress when it writes. The lock is an exclusive hold on a file in the folder, kept until the
/// process ends (the system drops it even when the process is killed).
/// </summary>
internal static class DataFolderLock
{
    public const string FileName = "furrow.lock";

    static FileStream? held;

    /// <summary>Takes the lock on <paramref name="folder"/>; false with a message for the player when another process has it.</summary>
    public static bool TryAcquire(string folder, out string? problem)
    {
        problem = null;
        Release();
        string path = Path.Combine(folder, FileName);
        try
        {
            held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException)
        {
            problem = $"Furrow is already running with this data folder ({folder}). Close the other game first, or start this one with --data-dir DIR.";
            return false;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"The data folder {folder} can't be used: {e.Message}";
            return false;
        }
    }

    public static void Release()
    {
        held?.Dispose();
        held = null;
    }
}
