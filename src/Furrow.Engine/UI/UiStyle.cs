using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// The look the engine's widgets and the packages' panels are built with: colours by role, corner radii and type
/// sizes in canvas units. The defaults are plain greys; a game sets its own at boot, before its first screen.
/// </summary>
public static class UiStyle
{
    // Colours by role.
    /// <summary>Body text and labels.</summary>
    public static Color Text { get; set; } = new(0.13f, 0.13f, 0.13f);
    /// <summary>Secondary text: hints, captions, arrows.</summary>
    public static Color TextMuted { get; set; } = new(0.38f, 0.38f, 0.38f);
    /// <summary>Panels and cards.</summary>
    public static Color Surface { get; set; } = new(0.94f, 0.94f, 0.94f);
    /// <summary>Areas sunk into a panel (scroll views).</summary>
    public static Color SurfaceDim { get; set; } = new(0.85f, 0.85f, 0.85f);
    /// <summary>Light fields on a panel: drop-downs, check boxes, slider handles, toasts.</summary>
    public static Color Field { get; set; } = Color.white;
    /// <summary>Buttons by default, checkmarks, accents.</summary>
    public static Color Accent { get; set; } = new(0.2f, 0.4f, 0.8f);
    /// <summary>Text on an accent-coloured button.</summary>
    public static Color OnAccent { get; set; } = Color.white;
    /// <summary>The chosen item of a list.</summary>
    public static Color Highlight { get; set; } = new(0.8f, 0.87f, 1f);
    public static Color BarTrack { get; set; } = new(0f, 0f, 0f, 0.35f);
    public static Color BarFill { get; set; } = new(0.3f, 0.6f, 0.9f);
    /// <summary>The dim layer behind dialogs.</summary>
    public static Color Shade { get; set; } = new(0f, 0f, 0f, 0.6f);
    /// <summary>The outline drawn around the control chosen with keyboard or gamepad.</summary>
    public static Color Focus { get; set; } = new(1f, 0.75f, 0f);

    // Shapes.
    public static float PanelRadius { get; set; } = 18f;
    public static float ButtonRadius { get; set; } = 14f;
    public static float SmallRadius { get; set; } = 8f;
    public static float FocusWidth { get; set; } = 4f;
    /// <summary>Gap between the children of a layout group.</summary>
    public static float Spacing { get; set; } = 12f;

    // Type sizes.
    public static int TitleSize { get; set; } = 48;
    public static int HeadingSize { get; set; } = 34;
    public static int ButtonSize { get; set; } = 28;
    public static int BodySize { get; set; } = 24;
    public static int SmallSize { get; set; } = 18;

    /// <summary>The resolution screens are laid out for.</summary>
    public static Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>Button state tints: multiplied into the button's own colour.</summary>
    public static ColorBlock ButtonColors { get; set; } = ColorBlock.defaultColorBlock;
}
