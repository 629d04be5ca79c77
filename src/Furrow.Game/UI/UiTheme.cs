using Furrow.Engine;

namespace Furrow.Game.UI;

/// <summary>
/// The one look of every screen: a warm farm palette (deep green, wheat, barn red, sky blue, cream panels, dark
/// ink), corner radii and type sizes in canvas units for the 1280x720 reference layout. <see cref="Register"/>
/// hands it to the engine's widgets at boot.
/// </summary>
public static class UiTheme
{
    // Palette.
    public static readonly Color DeepGreen = Hex(0x2F6B3A);
    public static readonly Color LeafGreen = Hex(0x5FA84A);
    public static readonly Color Wheat = Hex(0xE9C46A);
    public static readonly Color WheatDark = Hex(0xC99A3B);
    public static readonly Color BarnRed = Hex(0xB5412F);
    public static readonly Color SkyBlue = Hex(0x7EC8E3);
    public static readonly Color Soil = Hex(0x7A5432);
    public static readonly Color Cream = Hex(0xFFF5DC);
    public static readonly Color CreamDark = Hex(0xEBDDB8);
    public static readonly Color Ink = Hex(0x2B2A26);
    public static readonly Color InkSoft = Hex(0x5C584E);
    public static readonly Color Paper = Hex(0xFFFDF7);
    public static readonly Color Disabled = Hex(0xA8A293);
    /// <summary>The dim layer behind dialogs.</summary>
    public static readonly Color Shade = new(0.08f, 0.07f, 0.05f, 0.6f);
    /// <summary>The outline drawn around the control chosen with keyboard or gamepad.</summary>
    public static readonly Color Focus = Hex(0xFFD23F);

    // Semantic roles.
    public static Color PanelBackground => Cream;
    public static Color PanelBorder => CreamDark;
    public static Color PrimaryButton => DeepGreen;
    public static Color SecondaryButton => Wheat;
    public static Color DangerButton => BarnRed;
    public static Color ButtonText => Paper;
    public static Color BarBackground => new(0f, 0f, 0f, 0.35f);
    public static Color BarFill => LeafGreen;
    public static Color HudText => Paper;

    // Shapes.
    public const float PanelRadius = 18f;
    public const float ButtonRadius = 14f;
    public const float SmallRadius = 8f;
    public const float FocusWidth = 4f;
    public const float Spacing = 12f;

    // Type sizes.
    public const int TitleSize = 48;
    public const int HeadingSize = 34;
    public const int ButtonSize = 28;
    public const int BodySize = 24;
    public const int HudSize = 26;
    public const int SmallSize = 18;

    /// <summary>The reference resolution screens are laid out for.</summary>
    public static readonly System.Numerics.Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>Button state tints: multiplied into the button's own colour.</summary>
    public static ColorBlock ButtonColors => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(1.12f, 1.12f, 1.12f),
        pressedColor = new Color(0.8f, 0.8f, 0.8f),
        selectedColor = new Color(1.12f, 1.12f, 1.12f),
        disabledColor = new Color(0.62f, 0.62f, 0.62f, 0.7f),
        colorMultiplier = 1f,
        fadeDuration = 0.08f,
    };

    /// <summary>Gives the engine's widgets and the packages' panels this look (a boot step).</summary>
    internal static void Register()
    {
        UiStyle.Text = Ink;
        UiStyle.TextMuted = InkSoft;
        UiStyle.Surface = PanelBackground;
        UiStyle.SurfaceDim = PanelBorder;
        UiStyle.Field = Paper;
        UiStyle.Accent = PrimaryButton;
        UiStyle.OnAccent = ButtonText;
        UiStyle.Highlight = Wheat;
        UiStyle.BarTrack = BarBackground;
        UiStyle.BarFill = BarFill;
        UiStyle.Shade = Shade;
        UiStyle.Focus = Focus;
        UiStyle.PanelRadius = PanelRadius;
        UiStyle.ButtonRadius = ButtonRadius;
        UiStyle.SmallRadius = SmallRadius;
        UiStyle.FocusWidth = FocusWidth;
        UiStyle.Spacing = Spacing;
        UiStyle.TitleSize = TitleSize;
        UiStyle.HeadingSize = HeadingSize;
        UiStyle.ButtonSize = ButtonSize;
        UiStyle.BodySize = BodySize;
        UiStyle.SmallSize = SmallSize;
        UiStyle.ReferenceResolution = ReferenceResolution;
        UiStyle.ButtonColors = ButtonColors;
    }

    static Color Hex(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
