using Furrow.Engine;

namespace Furrow.Packages.RichText;

/// <summary>
/// A rich-text label whose &lt;link="name"&gt;…&lt;/link&gt; spans take clicks: a click on one raises
/// <see cref="onHrefClick"/> with the link's name (on the main thread, during the frame's pointer handling).
/// Clicks elsewhere on the label go to whatever lies under it.
/// </summary>
public sealed class LinkText : Text
{
    /// <summary>Raised with the link's name when a link is clicked.</summary>
    public LinkEvent onHrefClick => onLinkClicked;

    static Color? linkColor;

    /// <summary>
    /// Colour given to link text by <see cref="Link(string, string)"/> (the style's accent unless set); links are
    /// otherwise plain text.
    /// </summary>
    public static Color LinkColor
    {
        get => linkColor ?? UiStyle.Accent;
        set => linkColor = value;
    }

    /// <summary>Markup for a link named <paramref name="name"/> showing <paramref name="label"/>, underlined by colour.</summary>
    /// <exception cref="ArgumentException">The name is empty or holds a quote or angle bracket, which would break the tag.</exception>
    public static string Link(string name, string label)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(label);
        if (name.Length == 0 || name.AsSpan().IndexOfAny("\"<>") >= 0)
            throw new ArgumentException($"Link name \"{name}\" must be non-empty and hold no quotes or angle brackets", nameof(name));
        return $"<link=\"{name}\"><color={Hex(LinkColor)}><b>{label}</b></color></link>";
    }

    /// <summary>The link names in the label's current text, in order.</summary>
    public IReadOnlyList<string> linkNames => Layout().links;

    static string Hex(Color c)
    {
        var b = c.ToColor32();
        return $"#{b.r:X2}{b.g:X2}{b.b:X2}";
    }
}
