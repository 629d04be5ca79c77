using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace Furrow.Desktop.Input;

/// <summary>
/// Counts every mouse button press as the window system delivers it. The window library only keeps whether a
/// button is down at each poll, so a press and release that both arrive between two polls (a touchpad tap, a
/// quick click) would vanish; this hook sees them and lets the poll turn them into a tap.
///
/// The library bundled with the game builds its windowing layer in and does not export it, so the hook finds the
/// two functions it needs by name in the library file's own symbol table, placed where the library is loaded,
/// and only on 64-bit Linux. Anything unexpected (another system, a stripped or different library, a callback
/// that is not the library's own) leaves the ordinary polling in charge, with one line in the log.
/// </summary>
internal static unsafe class MouseButtonHook
{
    /// <summary>Buttons counted: left, right, middle and two side buttons, numbered as the engine's mouse buttons.</summary>
    public const int ButtonCount = 5;
    const int PressAction = 1;
    const string LibraryFile = "libraylib.so";
    const string Setter = "glfwSetMouseButtonCallback", LibraryCallback = "MouseButtonCallback";

    static readonly int[] presses = new int[ButtonCount];
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> chained;
    static IntPtr hookedWindow;
    static bool gaveUp;

    /// <summary>True while every press reaches <see cref="TakePresses"/>.</summary>
    public static bool Installed => hookedWindow != IntPtr.Zero;

    /// <summary>Presses of <paramref name="button"/> since the last call (0 without the hook).</summary>
    public static int TakePresses(int button)
    {
        if ((uint)button >= ButtonCount) return 0;
        int n = presses[button];
        presses[button] = 0;
        return n;
    }

    /// <summary>Hooks the current window once; on the first refusal it logs why and stays out of the way.</summary>
    public static void EnsureInstalled()
    {
        if (gaveUp) return;
        IntPtr window = (IntPtr)GetWindowHandle();
        if (window == IntPtr.Zero || window == hookedWindow) return;
        hookedWindow = IntPtr.Zero;
        if (Install(window) is { } reason)
        {
            gaveUp = true;
            Engine.Debug.Log("Quick clicks are read by polling only (a press and release within one frame may be missed): " + reason);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (action == PressAction && (uint)button < ButtonCount) presses[button]++;
        chained(window, button, action, mods);
    }

    static string? Install(IntPtr window)
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
            return "the hook is made for 64-bit Linux only";
        if (FindLoadedLibrary() is not { } loaded) return $"{LibraryFile} is not among the loaded libraries";
        var (path, start, executable) = loaded;
        byte[] image;
        try { image = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"{path} could not be read: {e.Message}"; }
        if (ElfSymbols.Find(image, Setter, LibraryCallback) is not { } found) return $"{path} does not list {Setter} and {LibraryCallback}";

        long baseAddress = start - found.firstLoadAddress;
        long setter = baseAddress + found.first, callback = baseAddress + found.second;
        if (!Within(executable, setter) || !Within(executable, callback)) return "the symbols do not fall in the library's code";

        var set = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)setter;
        IntPtr previous = set(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
        if (previous != (IntPtr)callback)
        {
            // Something else owns the callback: give it back untouched.
            set(window, previous);
            return "the window's mouse callback is not the library's own";
        }
        chained = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previous;
        Array.Clear(presses);
        hookedWindow = window;
        return null;
    }

    static bool Within(List<(long from, long to)> ranges, long address)
    {
        foreach (var (from, to) in ranges)
            if (address >= from && address < to) return true;
        return false;
    }

    /// <summary>The library's file, the address its first byte is mapped at, and its executable ranges.</summary>
    static (string path, long start, List<(long, long)> executable)? FindLoadedLibrary()
    {
        string[] lines;
        try { lines = File.ReadAllLines("/proc/self/maps"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        string? path = null;
        long start = -1;
        var executable = new List<(long, long)>();
        foreach (var line in lines)
        {
            // "from-to perms offset dev inode path"
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6) continue;
            string file = parts[5].Trim();
            if (!file.EndsWith("/" + LibraryFile, StringComparison.Ordinal)) continue;
            if (path != null && file != path) continue;
            path = file;
            var range = parts[0].Split('-');
            long from = long.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            long to = long.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            long offset = long.Parse(parts[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (offset == 0 && start < 0) start = from;
            if (parts[1].Contains('x', StringComparison.Ordinal)) executable.Add((from, to));
        }
        return path != null && start >= 0 && executable.Count > 0 ? (path, start, executable) : null;
    }
}
