using Furrow.Engine;

namespace Furrow.Game.UI;

/// <summary>Sizes and positions of the 960 x 640 sprite screens as fractions of the display in use.</summary>
public static class UtilsGUITexture
{
    public const float DESIGN_SCREEN_WIDTH_PIXELS = 960f, DESIGN_SCREEN_HEIGHT_PIXELS = 640f;

    public static float getRatioOfX() => Screen.width / DESIGN_SCREEN_WIDTH_PIXELS;
    public static float getRatioOfY() => Screen.height / DESIGN_SCREEN_HEIGHT_PIXELS;
    public static float getScaledWidth(float value) => value / DESIGN_SCREEN_WIDTH_PIXELS;
    public static float getScaledHeight(float value) => value / DESIGN_SCREEN_HEIGHT_PIXELS;
    public static float getScaledPositionX(float value) => value / Screen.width;
    public static float getScaledPositionY(float value) => value / Screen.height;

    /// <summary>
    /// How much wider the screen is than a design of <paramref name="designWidth"/> x <paramref name="designHeight"/>:
    /// the actual aspect ratio over the design's. Sideways sizes and positions are multiplied by it.
    /// </summary>
    public static float WidthFactor(float designWidth, float designHeight) => designHeight / designWidth * Screen.width / Screen.height;
}
