using System.Globalization;

namespace Furrow.Game.Settings;

/// <summary>
/// The picture choices of the settings, as the file and the panel name them. Each "auto" follows the one above
/// it: anti-aliasing and render scale follow the quality, and an automatic quality follows the graphics driver.
/// </summary>
public readonly record struct GraphicsOptions(string quality, string antiAliasing, string renderScale)
{
    public const string Auto = "auto";
    public static readonly string[] Qualities = { Auto, "low", "high" };
    public static readonly string[] QualityLabels = { "Auto", "Low", "High" };
    public static readonly string[] AntiAliasingModes = { Auto, "off", "4x" };
    public static readonly string[] AntiAliasingLabels = { "Auto", "Off", "4x" };
    public static readonly string[] RenderScales = { Auto, "0.5", "0.75", "1" };
    public static readonly string[] RenderScaleLabels = { "Auto", "50 %", "75 %", "100 %" };

    /// <summary>The 3D view's share of the window's pixels at the low setting (the HUD always draws at full size).</summary>
    public const float LowRenderScale = 0.75f;

    public static GraphicsOptions Default => new(Auto, Auto, Auto);

    /// <summary>What to draw with, given whether the driver rasterises on the CPU.</summary>
    public GraphicsPlan Resolve(bool softwareRenderer)
    {
        // A CPU rasteriser pays for every sample and every pixel's shading, which a GPU hardly notices.
        bool low = quality == "low" || (quality != "high" && softwareRenderer);
        bool msaa = antiAliasing switch { "off" => false, "4x" => true, _ => !low };
        float scale = renderScale != Auto && float.TryParse(renderScale, NumberStyles.Float, CultureInfo.InvariantCulture, out float s)
            ? Math.Clamp(s, 0.25f, 1f)
            : low ? LowRenderScale : 1f;
        return new GraphicsPlan(msaa, perVertexLighting: low, scale, lowDetail: low);
    }
}

/// <summary>
/// How the renderer draws: multisampling, lighting and fog per vertex or per pixel, the 3D view's resolution share,
/// and whether meshes that have a lighter stand-in draw it.
/// </summary>
public readonly record struct GraphicsPlan(bool msaa, bool perVertexLighting, float renderScale, bool lowDetail);
