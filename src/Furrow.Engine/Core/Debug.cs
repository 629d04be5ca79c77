using System.Globalization;

namespace Furrow.Engine;

/// <summary>The platform log: every line to the log file in the data folder, warnings and errors to stderr as well.</summary>
public static class Debug
{
    public enum Level { Info, Warning, Error }

    static readonly object Gate = new();
    static StreamWriter? file;

    /// <summary>Raised for every line, on the thread that logged it (tests and the on-screen console listen).</summary>
    public static event Action<Level, string>? Logged;

    public static void Log(object? message) => Write(Level.Info, message);
    public static void LogWarning(object? message) => Write(Level.Warning, message);
    public static void LogError(object? message) => Write(Level.Error, message);
    public static void LogException(Exception e, string context) => Write(Level.Error, $"{context}: {e}");

    /// <summary>Sends every later line also to <paramref name="path"/> (appended). Null closes the file.</summary>
    public static void OpenLogFile(string? path)
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            if (path == null) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"[warn] log file {path} could not be opened: {e.Message}");
            }
        }
    }

    static void Write(Level level, object? message)
    {
        string text = Convert.ToString(message, CultureInfo.InvariantCulture) ?? "null";
        string tag = level switch { Level.Warning => "[warn] ", Level.Error => "[error] ", _ => "" };
        lock (Gate)
        {
            // Stdout carries only what the program reports as its result (a scene line, an autopilot verdict), so
            // scripts can read it; info lines are diagnostics for the log.
            if (level != Level.Info) Console.Error.WriteLine(tag + text);
            file?.WriteLine(DateTime.Now.ToString("HH:mm:ss.fff ", CultureInfo.InvariantCulture) + tag + text);
        }
        Logged?.Invoke(level, text);
    }
}
