using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Furrow.Desktop.Rendering;
using Furrow.Engine;
using Furrow.Testing;
using Raylib_cs;
using static Raylib_cs.Raylib;

using Furrow.Game.Settings;
using Furrow.Packages.Notifications;

namespace Furrow.Desktop;

/// <summary>The windowed run: opens the window, drives the engine frame by frame and handles the window keys and events.</summary>
internal static unsafe class GameWindow
{
    /// <summary>Fixed frame time of screenshot and bench runs, so their pictures repeat.</summary>
    const float FixedFrame = 1f / 60f;

    const string WithoutWindow = "Start it from a desktop session, or use --headless --frames N to run without a window.";

    /// <summary>
    /// Why no window could be opened, or null when one can be tried. The window library speaks X11 only and crashes
    /// the process on a display it can't reach, so the display is tried here first.
    /// </summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "Furrow needs a display, but neither DISPLAY nor WAYLAND_DISPLAY is set. " + WithoutWindow
                : "Furrow needs a display, but only WAYLAND_DISPLAY is set and Furrow draws through X11 (XWayland sets DISPLAY). " + WithoutWindow;
        }
        return XDisplayAnswers(x) ? null : $"Furrow needs a display, but DISPLAY={x} can't be reached. " + WithoutWindow;
    }

    /// <summary>Opens and closes a connection to <paramref name="display"/>; true also when there is no X library to ask.</summary>
    static bool XDisplayAnswers(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return true;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return true;
            IntPtr name = Marshal.StringToCoTaskMemUTF8(display);
            try
            {
                IntPtr connection = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open)(name);
                if (connection == IntPtr.Zero) return false;
                ((delegate* unmanaged[Cdecl]<IntPtr, int>)close)(connection);
                return true;
            }
            finally { Marshal.FreeCoTaskMem(name); }
        }
        finally { NativeLibrary.Free(x11); }
    }

    public static int Run(LaunchOptions o, string scene)
    {
        if (DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }

        // The music loops are made while the window opens and the first scene builds.
        _ = Furrow.Game.Audio.SynthCache.Prefetch();
        SetTraceLogCallback(&OnRaylibLog);
        RenderQuality.Apply(SettingsStore.Current.Graphics);
        bool msaa = RenderQuality.Plan.msaa;
        SetConfigFlags((msaa ? ConfigFlags.Msaa4xHint : 0) | ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        // raylib saves its own F12 picture into the working directory it sees when the window opens: make that
        // the screenshots folder, so nothing lands wherever the game was started from.
        string cwd = Environment.CurrentDirectory;
        try
        {
            Directory.CreateDirectory(ScreenshotFolder);
            Environment.CurrentDirectory = ScreenshotFolder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Debug.LogWarning($"The screenshots folder {ScreenshotFolder} can't be used: {e.Message}");
        }
        long opening = System.Diagnostics.Stopwatch.GetTimestamp();
        InitWindow(o.Width, o.Height, "Furrow");
        double windowMs = System.Diagnostics.Stopwatch.GetElapsedTime(opening).TotalMilliseconds;
        Environment.CurrentDirectory = cwd;
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("Furrow could not open a window: the display refused an OpenGL 3.3 context. " +
                                    "Check the graphics driver, or use --headless --frames N to run without a window.");
            return 1;
        }

        var plan = RenderQuality.Plan;
        Engine.Debug.Log($"Renderer: {RenderQuality.RendererName ?? "unknown"}{(RenderQuality.Software ? " (software)" : "")}; " +
                         $"anti-aliasing {(msaa ? "4x" : "off")}, lighting per {(plan.perVertexLighting ? "vertex" : "pixel")}, 3D at {plan.renderScale:0.##} of the window");

        bool fixedTime = o.Screenshot != null || o.BenchRender != null;
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(640, 360);
        SetTargetFPS(fixedTime ? 0 : 60);

        int exit = 0;
        RaylibBackend? backend = null;
        try
        {
            backend = new RaylibBackend();
            backend.Stats.Collecting = o.Stats;
            backend.Stats.Visible = o.Overlay;
            Runtime.Backend = backend;
            Runtime.AddSystem(backend);
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            Hooks.Attach(backend);
            double hooksMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            Screen.SetSize(GetScreenWidth(), GetScreenHeight());
            sizeSeen = Screen.version;
            noteSizes = o.ResizeTo != null;
            pendingResize = o.ResizeTo is { } to ? (to.Width, to.Height, o.ResizeAt ?? 0f) : null;
            t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            HeadlessRunner.Run(scene, 0);
            Engine.Debug.Log(string.Create(CultureInfo.InvariantCulture,
                $"Start-up: window {windowMs:0} ms, fonts and sound {hooksMs:0} ms, first scene {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms"));
            var pilot = Launch.AfterFirstScene(o);

            if (o.BenchRender is { } seconds) exit = RenderBenchmark.Run(backend, seconds, o.BenchWorkAlloc is { } workFrames && pilot != null ? (pilot, workFrames) : null);
            else if (o.Screenshot != null) exit = RunUntilScreenshot(backend, o.Screenshot, o.ScreenshotAt ?? 0f);
            else
            {
                // Only a player's own session may pop desktop notifications; screenshots and benches stay quiet.
                Notifications.DesktopNotifier = NotifySendNotifier.FromPath();
                SettingsStore.DisplaySink = new RaylibDisplaySink();
                RunInteractive(backend);
                SettingsStore.Save();   // keeps a fullscreen toggled with F11
            }
        }
        catch (Exception e)
        {
            Engine.Debug.LogException(e, "The game stopped");
            exit = 1;
        }
        finally
        {
            if (o.Stats && backend != null) Console.WriteLine(backend.Stats.Line());
            Runtime.SendApplicationQuit();
            Hooks.Detach();
            Runtime.Reset();
            Runtime.Backend = new HeadlessBackend();
            backend?.Dispose();
            CloseWindow();
        }
        return exit;
    }

    static void RunInteractive(RaylibBackend backend)
    {
        bool focused = IsWindowFocused(), minimized = IsWindowMinimized();
        while (!WindowShouldClose() && !Application.quitRequested)
        {
            Runtime.Frame(GetFrameTime());
            FollowSize();

            if (IsKeyPressed(KeyboardKey.F11)) RaylibDisplaySink.ToggleFullscreen();
            if (IsKeyPressed(KeyboardKey.F12)) backend.RequestScreenshot(ScreenshotName());
            if (IsKeyPressed(KeyboardKey.F3)) backend.Stats.Visible = !backend.Stats.Visible;

            // Switching to another window is not leaving the game: focus only. Minimising pauses.
            bool f = IsWindowFocused();
            if (f != focused) { focused = f; Runtime.SendApplicationFocus(f); }
            bool m = IsWindowMinimized();
            if (m != minimized) { minimized = m; Runtime.SendApplicationPause(m); }
            if (minimized) WaitTime(0.05);
        }
    }

    static int RunUntilScreenshot(RaylibBackend backend, string path, float at)
    {
        string? saved = null;
        backend.ScreenshotSaved += p => saved = p;
        bool requested = false;
        while (!WindowShouldClose() && !Application.quitRequested)
        {
            // The frame that reaches the time draws the picture. Frame time rather than scaled time, so a
            // scene that pauses the game (a menu at time scale 0) is still photographed.
            if (!requested && Time.unscaledTime + FixedFrame >= at - 1e-4f)
            {
                backend.RequestScreenshot(path);
                requested = true;
            }
            Runtime.Frame(FixedFrame);
            FollowSize();
            if (requested)
            {
                if (saved == null)
                {
                    Console.Error.WriteLine($"The screenshot could not be saved to {path}");
                    return 1;
                }
                Console.WriteLine($"screenshot: {saved}");
                return 0;
            }
        }
        Console.Error.WriteLine("The window closed before the screenshot was taken");
        return 1;
    }

    /// <summary>The resize the command line asked for, until it is made: the new size and the game time it comes at.</summary>
    static (int Width, int Height, float At)? pendingResize;
    static int sizeSeen;
    static bool noteSizes;

    /// <summary>Makes an asked-for resize when its time comes, and notes in the log each size the window takes.</summary>
    static void FollowSize()
    {
        if (pendingResize is { } r && Time.unscaledTime >= r.At - 1e-4f)
        {
            pendingResize = null;
            // The window system answers with a size event, read like a player's own drag of the window's edge.
            SetWindowSize(r.Width, r.Height);
        }
        if (!noteSizes || Screen.version == sizeSeen) return;
        sizeSeen = Screen.version;
        Engine.Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Window size: {Screen.width}x{Screen.height}"));
    }

    static string ScreenshotFolder => Path.Combine(Application.statePath, "screenshots");

    static string ScreenshotName()
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        return Path.Combine(ScreenshotFolder, $"furrow-{stamp}.png");
    }

    // The window library has its own F12 capture built in, writing into the working folder; the game's own
    // capture is the one kept, so one press leaves one picture.
    static void DropLibraryScreenshot(string message)
    {
        int open = message.IndexOf('['), close = message.IndexOf(']');
        if (open < 0 || close <= open + 1) return;
        string path = message[(open + 1)..close];
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || !Path.GetFileName(path).StartsWith("screenshot", StringComparison.Ordinal)) return;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnRaylibLog(int level, sbyte* text, sbyte* args)
    {
        // The driver's name comes only through raylib's start-up report; it decides what auto quality means.
        // The arguments can be formatted only once, so the raw format decides which messages are read at all.
        string format = Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        if (level == (int)TraceLogLevel.Info && format.Contains("Screenshot taken", StringComparison.Ordinal))
        {
            DropLibraryScreenshot(Logging.GetLogMessage((IntPtr)text, (IntPtr)args));
            return;
        }
        if (level == (int)TraceLogLevel.Info && RenderQuality.RendererName == null)
        {
            string info = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            int at = info.IndexOf("> Renderer:", StringComparison.Ordinal);
            if (at >= 0) RenderQuality.NoteRenderer(info[(at + "> Renderer:".Length)..].Trim());
        }
        if (level < (int)TraceLogLevel.Warning || format.Contains("Screenshot", StringComparison.Ordinal)) return;
        // A missing sound device is said once, in the game's own words.
        if (format.StartsWith("AUDIO: Failed to initialize", StringComparison.Ordinal)) return;
        string message = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        if (level >= (int)TraceLogLevel.Error) Engine.Debug.LogError(message);
        else Engine.Debug.LogWarning(message);
    }
}
