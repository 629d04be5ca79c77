using System.Globalization;
using System.Text;

namespace Furrow.Engine;

/// <summary>The platform log: every line to the log file in the data folder, warnings and errors to stderr as well.</summary>
public static class Debug
{
    public enum Level { Info, Warning, Error }

    /// <summary>Size at which the log file is rotated: it becomes "furrow.log.1" (replacing the older one) and a fresh file starts.</summary>
    public const long DefaultMaxFileBytes = 8L * 1024 * 1024;

    static readonly object Gate = new();
    static StreamWriter? file;
    static string? filePath;
    static long fileBytes;
    static bool writeFailureReported;

    /// <summary>Opens the stream a log file is appended to; tests swap in one that fails like a full disk.</summary>
    internal static Func<string, Stream> OpenStream = AppendToFile;

    internal static Stream AppendToFile(string path) => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);

    /// <summary>The rotation size; tests lower it.</summary>
    internal static long MaxFileBytes = DefaultMaxFileBytes;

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
            CloseFile();
            filePath = path;
            writeFailureReported = false;
            if (path == null) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                OpenFile(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                ToStderr($"[warn] log file {path} could not be opened: {e.Message}");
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
            if (level != Level.Info) ToStderr(tag + text);
            if (file != null) ToFile(tag, text);
        }
        Logged?.Invoke(level, text);
    }

    /// <summary>
    /// The log is the last thing allowed to stop the game: a line the disk refuses is dropped, and the first such
    /// failure is said once on stderr so a full disk is still noticed.
    /// </summary>
    static void ToFile(string tag, string text)
    {
        try
        {
            // Written in pieces from a stack buffer, so a line logged during play (a car passing a signal) makes
            // no garbage.
            Span<char> stamp = stackalloc char[16];
            DateTime.Now.TryFormat(stamp, out int stampLength, "HH:mm:ss.fff ", CultureInfo.InvariantCulture);
            long bytes = stampLength + Encoding.UTF8.GetByteCount(tag) + Encoding.UTF8.GetByteCount(text) + 1;
            if (fileBytes + bytes > MaxFileBytes && fileBytes > 0) Rotate();
            if (file == null) return;
            file.Write(stamp[..stampLength]);
            file.Write(tag);
            file.WriteLine(text);
            file.Flush();
            fileBytes += bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            if (writeFailureReported) return;
            writeFailureReported = true;
            ToStderr($"[warn] the log file {filePath} can't be written ({e.Message}); log lines are dropped until the game restarts");
        }
    }

    /// <summary>Keeps one older file beside the current one, so a runaway warning can't fill the disk.</summary>
    static void Rotate()
    {
        string path = filePath!;
        CloseFile();
        File.Move(path, path + ".1", overwrite: true);
        OpenFile(path);
    }

    static void OpenFile(string path)
    {
        var stream = OpenStream(path);
        fileBytes = stream.CanSeek ? stream.Length : 0;
        // Flushed after each whole line rather than after each piece of it.
        file = new StreamWriter(stream, new UTF8Encoding(false));
    }

    static void CloseFile()
    {
        var old = file;
        file = null;
        fileBytes = 0;
        // Disposing flushes; a disk that refuses that last flush must not stop a shutdown either.
        try { old?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    static void ToStderr(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (IOException) { }
    }
}
