using Furrow.Game.Settings;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Which picture the renderer draws: the settings' graphics choices resolved against the graphics driver. The
/// driver is guessed before the window opens (multisampling is fixed then) and read from the GL context after.
/// Main thread only.
/// </summary>
internal static class RenderQuality
{
    static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swrast" };
    const string LastRendererFile = "renderer.txt";
    const int MaxNameLength = 512;
    static GraphicsOptions options = GraphicsOptions.Default;

    /// <summary>The GL_RENDERER string of the open context, or null before the window opens.</summary>
    public static string? RendererName { get; private set; }

    /// <summary>True when the driver rasterises on the CPU.</summary>
    public static bool Software { get; private set; } = GuessSoftware();

    /// <summary>What the renderer draws with now.</summary>
    public static GraphicsPlan Plan { get; private set; } = GraphicsOptions.Default.Resolve(Software);

    /// <summary>Takes new choices from the settings; multisampling among them waits for the next window.</summary>
    public static void Apply(GraphicsOptions choices)
    {
        options = choices;
        Plan = options.Resolve(Software);
    }

    /// <summary>Called with the driver's renderer string once the context exists.</summary>
    public static void NoteRenderer(string name)
    {
        RendererName = name;
        if (LastRenderer() != name) Remember(name);
        Software = IsSoftwareName(name);
        Plan = options.Resolve(Software);
    }

    static string LastRendererPath => Path.Combine(Engine.Application.statePath, LastRendererFile);

    /// <summary>The renderer string the last window reported, or null when none was kept (or the file is not one we wrote).</summary>
    static string? LastRenderer()
    {
        try
        {
            var info = new FileInfo(LastRendererPath);
            if (!info.Exists || (info.Attributes & FileAttributes.ReparsePoint) != 0) return null;
            string name = Engine.ContentFile.ReadText(info.FullName, MaxNameLength).Trim();
            return name.Length > 0 ? name : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static void Remember(string name)
    {
        try { File.WriteAllText(LastRendererPath, name.Length > MaxNameLength ? name[..MaxNameLength] : name); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Debug.LogWarning($"Renderer: {LastRendererPath} could not be written ({e.Message}); the next start guesses the driver again");
        }
    }

    public static bool IsSoftwareName(string renderer)
    {
        foreach (var n in SoftwareNames)
            if (renderer.Contains(n, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>
    /// Mesa's own switches to its CPU rasteriser, else the driver the last window got, else (Linux) a machine
    /// with no GPU render node, where Mesa has nothing else to use.
    /// </summary>
    static bool GuessSoftware()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } forced && forced != "0" && forced != "false") return true;
        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is { Length: > 0 } driver && IsSoftwareName(driver)) return true;
        if (LastRenderer() is { } last) return IsSoftwareName(last);
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri", "renderD*").Length == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
