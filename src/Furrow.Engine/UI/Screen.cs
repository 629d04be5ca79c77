namespace Furrow.Engine;

/// <summary>Screen orientation as the game asks for it; the desktop window is always landscape.</summary>
public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }

/// <summary>The size of the drawing surface in pixels; the backend writes it each frame, tests set it directly.</summary>
public static class Screen
{
    /// <summary>Width in pixels.</summary>
    public static int width { get; private set; } = 1280;
    /// <summary>Height in pixels.</summary>
    public static int height { get; private set; } = 720;
    /// <summary>Dots per inch of the display (96 when unknown).</summary>
    public static float dpi { get; set; } = 96f;
    public static ScreenOrientation orientation { get; set; } = ScreenOrientation.LandscapeLeft;
    /// <summary>Bumps whenever the size changes, so layouts can skip unchanged frames.</summary>
    public static int version { get; private set; }

    /// <summary>Sets the surface size; sizes below one pixel are raised to one.</summary>
    public static void SetSize(int w, int h)
    {
        w = Math.Max(1, w); h = Math.Max(1, h);
        if (w == width && h == height) return;
        width = w; height = h;
        version++;
    }

    internal static void Reset() => SetSize(1280, 720);
}
