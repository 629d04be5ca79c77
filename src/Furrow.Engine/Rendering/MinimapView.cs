namespace Furrow.Engine;

/// <summary>Corner of the screen a HUD picture is pinned to.</summary>
public enum ScreenCorner { TopLeft, TopRight, BottomLeft, BottomRight }

/// <summary>
/// Shows a camera's render texture in a corner of the screen, framed, over the 3D view and under the UI
/// (the minimap). Sizes are in pixels at a 720-pixel-high screen and scale with the window height, up to what a
/// 16:9 window of the same width would give.
/// </summary>
public sealed class MinimapView : Behaviour, ISlotted
{
    int ISlotted.Slot { get; set; } = -1;

    /// <summary>The camera whose <see cref="Camera.targetTexture"/> is shown.</summary>
    public Camera? source { get; set; }
    public ScreenCorner corner { get; set; } = ScreenCorner.TopRight;
    /// <summary>Edge length of the square picture at 720 pixels of screen height.</summary>
    public float size { get; set; } = 200f;
    /// <summary>Distance from the screen edges at 720 pixels of screen height.</summary>
    public float margin { get; set; } = 16f;
    /// <summary>Round picture (a disc) instead of a rounded square.</summary>
    public bool circular { get; set; }
    public Color frameColor { get; set; } = new(1f, 1f, 1f, 0.92f);
    /// <summary>Frame width at 720 pixels of screen height.</summary>
    public float frameWidth { get; set; } = 4f;

    protected override void OnEnable() => RenderWorld.MinimapViews.Add(this);
    protected override void OnDisable() => RenderWorld.MinimapViews.Remove(this);

    /// <summary>The picture's rectangle in screen pixels from the top-left corner (where the painter draws it).</summary>
    public Rect ScreenRectTopLeft(int screenWidth, int screenHeight)
    {
        float k = Scale(screenWidth, screenHeight);
        float s = size * k, m = margin * k;
        float x = corner is ScreenCorner.TopLeft or ScreenCorner.BottomLeft ? m : screenWidth - m - s;
        float y = corner is ScreenCorner.TopLeft or ScreenCorner.TopRight ? m : screenHeight - m - s;
        return new Rect(x, y, s, s);
    }

    /// <summary>
    /// Screen pixels per size unit. On a window narrower than 16:9 the height alone would grow the picture until
    /// it reached the middle of the top edge, where the banner and the HUD's top row are.
    /// </summary>
    public static float Scale(int screenWidth, int screenHeight) => MathF.Min(screenHeight / 720f, screenWidth / 1280f);
}
