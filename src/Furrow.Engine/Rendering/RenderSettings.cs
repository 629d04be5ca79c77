using System.Numerics;

namespace Furrow.Engine;

/// <summary>Scene-wide look: ambient light, distance fog and the sky gradient; back to defaults when a scene unloads.</summary>
public static class RenderSettings
{
    /// <summary>Light that reaches every surface regardless of the sun.</summary>
    public static Color ambientLight { get; set; }
    public static float ambientIntensity { get; set; }
    public static bool fog { get; set; }
    public static Color fogColor { get; set; }
    /// <summary>Exponential-squared fog: the remaining share at distance d is exp(-(density·d)²).</summary>
    public static float fogDensity { get; set; }
    /// <summary>Sky straight up.</summary>
    public static Color skyTopColor { get; set; }
    /// <summary>Sky at the horizon; fog usually matches it so the far ground melts into the sky.</summary>
    public static Color skyHorizonColor { get; set; }
    /// <summary>Below the horizon (seen only past the edge of the world).</summary>
    public static Color skyGroundColor { get; set; }
    /// <summary>Darkness of blob shadows at the centre, 0..1.</summary>
    public static float shadowStrength { get; set; }
    /// <summary>
    /// Ground height under a world point, for placing blob shadows; when null a shadow lies at the bottom of its
    /// renderer's box. Scenes set it from their terrain.
    /// </summary>
    public static Func<Vector3, float>? groundHeight { get; set; }

    static RenderSettings() => ResetToDefaults();

    /// <summary>A soft midday look: warm sun, blue sky, light haze.</summary>
    public static void ResetToDefaults()
    {
        ambientLight = new Color(0.55f, 0.6f, 0.7f);
        ambientIntensity = 1f;
        fog = true;
        fogColor = new Color(0.78f, 0.86f, 0.93f);
        fogDensity = 0.006f;
        skyTopColor = new Color(0.36f, 0.6f, 0.9f);
        skyHorizonColor = new Color(0.78f, 0.86f, 0.93f);
        skyGroundColor = new Color(0.68f, 0.75f, 0.76f);
        shadowStrength = 0.45f;
        groundHeight = null;
    }
}
