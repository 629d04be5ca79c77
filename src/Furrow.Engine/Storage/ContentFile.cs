using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Furrow.Engine;

/// <summary>A file on disk that the game refuses to read: not a regular file, or larger than its reader allows.</summary>
public sealed class ContentFileException(string message) : IOException(message);

/// <summary>
/// The one way the game reads a settings, save-side or content file from disk. Only regular files are opened
/// (a FIFO would hang the read, a device or a link to one could feed it without end), and no more than a
/// bounded number of bytes is read. Every reader of hand-edited files goes through here and through
/// <see cref="JsonOptions"/>, so a new kind of content file gets the same limits by calling it.
/// </summary>
public static class ContentFile
{
    /// <summary>What a settings or content file may weigh; the real ones are a few kilobytes.</summary>
    public const int DefaultMaxBytes = 4 * 1024 * 1024;

    /// <summary>
    /// How every JSON file of the game is parsed: comments and trailing commas allowed, shallow nesting, and a key
    /// written twice refused (the second would silently win).
    /// </summary>
    public static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
        AllowDuplicateProperties = false,
    };

    /// <summary>
    /// The text of the file at <paramref name="path"/> (UTF-8). Throws <see cref="FileNotFoundException"/> when it is
    /// missing, <see cref="ContentFileException"/> when it is not a regular file or larger than <paramref name="maxBytes"/>,
    /// and other <see cref="IOException"/>s or <see cref="UnauthorizedAccessException"/> when it cannot be read.
    /// </summary>
    public static string ReadText(string path, int maxBytes = DefaultMaxBytes)
    {
        if (!File.Exists(path) && !Directory.Exists(path)) throw new FileNotFoundException($"{path} does not exist", path);
        if (KindOf(path) is { } kind) throw new ContentFileException($"{path} is {kind}, not a regular file");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        // Read one byte past the cap, so a file that grows or a device that never ends is caught without reading it all.
        long expected = stream.CanSeek ? stream.Length + 1 : 4096;
        var buffer = new byte[(int)Math.Clamp(expected, 1, maxBytes + 1L)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes) break;
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes)
            throw new ContentFileException($"{path} is larger than {Megabytes(maxBytes)}; a file of this kind is never that big");
        return new UTF8Encoding(false, false).GetString(buffer, 0, total).TrimStart('\uFEFF');
    }

    /// <summary>
    /// Null for a regular file (a link to one counts as one) or a missing path; otherwise what the path is
    /// ("a folder", "a FIFO", "a device", "a socket").
    /// </summary>
    public static string? KindOf(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (!OperatingSystem.IsLinux()) return null;
        int mode = LinuxFileType(path);
        return mode switch
        {
            -1 or 0x8000 => null,
            0x1000 => "a FIFO",
            0x2000 or 0x6000 => "a device",
            0xC000 => "a socket",
            0x4000 => "a folder",
            _ => "a special file (type " + mode.ToString("X", CultureInfo.InvariantCulture) + ")",
        };
    }

    static string Megabytes(int bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.#", CultureInfo.InvariantCulture) + " MB";

    /// <summary>The S_IFMT bits of the file (links followed), or -1 when they can't be learnt.</summary>
    static int LinuxFileType(string path)
    {
        // statx has one layout on every architecture, unlike stat; stx_mode is the 16 bits at offset 28.
        Span<byte> buffer = stackalloc byte[256];
        try
        {
            unsafe
            {
                fixed (byte* b = buffer)
                    if (statx(AtFdCwd, path, 0, StatxType, b) != 0) return -1;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return -1;
        }
        return BinaryPrimitives.ReadUInt16LittleEndian(buffer[28..]) & 0xF000;
    }

    const int AtFdCwd = -100;
    const uint StatxType = 1;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern unsafe int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);
}
