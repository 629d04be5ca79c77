using System.Numerics;
using Furrow.Engine;
using Furrow.Packages.Ads;

namespace Furrow.Game.UI;

/// <summary>
/// Where the game's banners go and how much room the HUD leaves them: the strip centred along the top edge,
/// and the medium rectangle in the bottom-right corner while a paused screen shows it. Sizes are canvas units of
/// the 1280x720 layout, the same units the banners and the HUD are scaled in.
/// </summary>
public static class BannerSlots
{
    public static readonly AdPosition TopPosition = AdPosition.Top;
    public static readonly AdSize TopSize = AdSize.IabBanner;
    public static readonly AdPosition RectanglePosition = AdPosition.BottomRight;
    public static readonly AdSize RectangleSize = AdSize.MediumRectangle;

    /// <summary>Room kept clear between a banner and the nearest HUD element.</summary>
    public const float Gap = 8f;

    /// <summary>How far below the top edge the HUD's top row starts, so nothing sits under the top strip.</summary>
    public static float TopReserve => TopSize.height + Gap;

    /// <summary>
    /// How far a centred panel shown with the medium rectangle moves along x (left) so that it clears the
    /// rectangle on any canvas wider than about 840 units, as every landscape window is.
    /// </summary>
    public static float RectangleClearShift => -(RectangleSize.width / 2f + Gap);

    /// <summary>The top strip's rect in canvas units (origin bottom left) on a canvas of <paramref name="canvas"/> size.</summary>
    public static Rect TopRect(Vector2 canvas) => new(canvas.X / 2f - TopSize.width / 2f, canvas.Y - TopSize.height, TopSize.width, TopSize.height);

    /// <summary>The medium rectangle's rect in canvas units (origin bottom left).</summary>
    public static Rect RectangleRect(Vector2 canvas) => new(canvas.X - RectangleSize.width, 0f, RectangleSize.width, RectangleSize.height);
}
