using System.Globalization;
using Furrow.Engine;

namespace Furrow.Game.Util;

/// <summary>The optional event log: one line per call appended to "/EventLog.txt" in the persistent data folder.</summary>
public static class Logger
{
    public const string FileName = "/EventLog.txt";

    /// <summary>Lines are written only while this is set (the log settings copy their switch into it).</summary>
    public static bool IsActivated = true;

    /// <summary>Full path of the event log in the current data folder.</summary>
    public static string FilePath => Application.persistentDataPath + FileName;

    /// <summary>Appends "[date time]Type - message", opening and closing the file for the line.</summary>
    public static void Log<T>(string message)
    {
        if (!IsActivated) return;
        string line = "[" + DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + "]" + typeof(T).Name + " - " + message;
        try
        {
            EnsureFolder();
            File.AppendAllText(FilePath, line + Environment.NewLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A log that cannot be written must not stop the game.
            Debug.LogWarning($"Event log {FilePath} could not be written: {e.Message}");
        }
    }

    /// <summary>Creates an empty log file when there is none.</summary>
    public static void CreateFileIfMissing()
    {
        try
        {
            EnsureFolder();
            if (!File.Exists(FilePath)) File.WriteAllText(FilePath, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Event log {FilePath} could not be created: {e.Message}");
        }
    }

    static void EnsureFolder() => Directory.CreateDirectory(Application.persistentDataPath);

    internal static void ResetStatics() => IsActivated = true;
}
