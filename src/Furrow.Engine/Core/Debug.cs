using System.Globalization;

namespace Furrow.Engine;

/// <summary>The platform log: console plus an optional log file in the data folder.</summary>
public static class Debug
{
    public enum Level { Info, Warning, Error }

    static readonly object Gate = new();
    static StreamWriter? file;

    /// <summary>Raised for every line, on the thread that logged it (tests and the on-screen console listen).</summary>
    public static event Action<Level, string>? Logged;

    /// <summary>When false, info lines skip the console (tests and benches stay quiet); the file still gets them.</summary>
    public static bool EchoInfo { get; set; } = true;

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
            if (level != Level.Info) Console.Error.WriteLine(tag + text);
            else if (EchoInfo) Console.WriteLine(text);
            file?.WriteLine(DateTime.Now.ToString("HH:mm:ss.fff ", CultureInfo.InvariantCulture) + tag + text);
        }
        Logged?.Invoke(level, text);
    }
}
