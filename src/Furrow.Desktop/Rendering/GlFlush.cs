using System.Runtime.InteropServices;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// OpenGL's glFlush, which raylib does not expose. On a CPU rasteriser it hands the draws issued so far to the
/// rasteriser's threads, so they colour pixels while the main thread goes on issuing the rest of the frame.
/// Does nothing where the GL library cannot be found.
/// </summary>
internal static unsafe class GlFlush
{
    static readonly delegate* unmanaged<void> flush = Load();

    public static void Now()
    {
        if (flush != null) flush();
    }

    static delegate* unmanaged<void> Load()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle)) return null;
        return NativeLibrary.TryGetExport(handle, "glFlush", out var address) ? (delegate* unmanaged<void>)address : null;
    }
}
