using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Furrow.Desktop.Audio;

/// <summary>
/// Keeps the Linux sound library from writing its own error lines to stderr while the sound device is looked
/// for: on a machine without a sound card it prints dozens of them, and the game says the one that matters itself.
/// </summary>
internal static unsafe class AlsaQuiet
{
    const string Library = "libasound.so.2";
    static bool installed;

    [DllImport(Library, EntryPoint = "snd_lib_error_set_handler")]
    static extern int SetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    // The library's handler type takes a format and variable arguments; a handler that reads none of them may
    // ignore them safely on the calling convention used here.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    /// <summary>Installs the silent handler once; where the library is missing there is nothing to silence.</summary>
    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return;
        installed = true;
        try { SetErrorHandler(&Ignore); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
    }
}
