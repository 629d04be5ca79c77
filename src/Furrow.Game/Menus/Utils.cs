using Furrow.Engine;

namespace Furrow.Game.Menus;

/// <summary>Screen positions laid out for an 800 x 480 screen, scaled to the one in use.</summary>
public static class Utils
{
    public const float ReferenceWidth = 800f, ReferenceHeight = 480f;

    public static float getX(float v) => v / ReferenceWidth * Screen.width;

    public static float getY(float v) => v / ReferenceHeight * Screen.height;

    /// <summary>True in the frame the back control goes down: Esc on the keyboard, B on a gamepad.</summary>
    public static bool isBackKeyPressed() => Input.GetButtonDown(InputBindings.Cancel);
}
