using System.Numerics;

namespace Furrow.Engine;

/// <summary>Where text sits in its rectangle: row (upper, middle, lower) then column (left, center, right).</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>Whether long lines wrap at the rectangle's width or run past it.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>Whether lines below the rectangle are dropped or drawn anyway.</summary>
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>Marks a handler that takes events only sometimes (a label takes clicks only when it has links).</summary>
internal interface IOptionalHandler
{
    bool acceptsEvents { get; }
}

/// <summary>
/// A label: text in a rectangle with size, colour, alignment, wrapping and optional best fit, and simple markup
/// (see <see cref="RichText"/>). Clicking a link raises <see cref="onLinkClicked"/> with the link's name.
/// </summary>
public class Text : Graphic, IPointerClickHandler, IOptionalHandler
{
    [Serializable]
    public sealed class LinkEvent : UiEvent<string> { }

    string textField = "";

    public string text { get => textField; set => textField = value ?? ""; }
    /// <summary>Size in canvas units (the height of a line before spacing).</summary>
    public int fontSize { get; set; } = UiStyle.BodySize;
    public FontStyle fontStyle { get; set; } = FontStyle.Normal;
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Truncate;
    public float lineSpacing { get; set; } = 1f;
    public bool supportRichText { get; set; } = true;
    /// <summary>Shrinks (or grows) the size between the min and max so the text fits its rectangle.</summary>
    public bool resizeTextForBestFit { get; set; }
    public int resizeTextMinSize { get; set; } = 10;
    public int resizeTextMaxSize { get; set; } = 40;
    /// <summary>Draws the label in capitals (as some buttons want) without changing the text.</summary>
    public bool upperCase { get; set; }

    public LinkEvent onLinkClicked = new();

    readonly TextLayout layout = new();
    string? upperSource, upperCopy;

    public Text()
    {
        color = UiStyle.Text;
    }

    bool IOptionalHandler.acceptsEvents => Layout().links.Count > 0;

    /// <summary>The current layout (updated if the text, rectangle or style changed since the last call).</summary>
    public TextLayout Layout()
    {
        Rect r = IsAttached ? rectTransform.rect : new Rect(0, 0, 0, 0);
        var s = new TextLayout.TextSettings
        {
            width = r.width, height = r.height, fontSize = fontSize, lineSpacing = lineSpacing,
            minSize = resizeTextMinSize, maxSize = resizeTextMaxSize,
            bold = fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic,
            wrap = horizontalOverflow == HorizontalWrapMode.Wrap,
            truncate = verticalOverflow == VerticalWrapMode.Truncate,
            bestFit = resizeTextForBestFit,
            alignment = alignment,
        };
        layout.Update(DisplayText(), supportRichText, s);
        return layout;
    }

    string DisplayText()
    {
        if (!upperCase) return textField;
        // Tags keep their case: only text outside angle brackets is raised.
        if (!ReferenceEquals(upperSource, textField))
        {
            upperSource = textField;
            var chars = textField.ToCharArray();
            bool inTag = false;
            for (int i = 0; i < chars.Length; i++)
            {
                if (chars[i] == '<') inTag = true;
                else if (chars[i] == '>') inTag = false;
                else if (!inTag) chars[i] = char.ToUpperInvariant(chars[i]);
            }
            upperCopy = new string(chars);
        }
        return upperCopy!;
    }

    /// <summary>Width the text needs on one line per paragraph.</summary>
    public float preferredWidth
    {
        get
        {
            var probe = new TextLayout();
            probe.Update(DisplayText(), supportRichText, new TextLayout.TextSettings { width = float.MaxValue, height = float.MaxValue, fontSize = fontSize, lineSpacing = lineSpacing, bold = fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic, alignment = alignment });
            return probe.contentWidth;
        }
    }

    /// <summary>Height the text needs at the current width.</summary>
    public float preferredHeight
    {
        get
        {
            var w = IsAttached ? rectTransform.rect.width : float.MaxValue;
            var probe = new TextLayout();
            probe.Update(DisplayText(), supportRichText, new TextLayout.TextSettings { width = w, height = float.MaxValue, fontSize = fontSize, lineSpacing = lineSpacing, bold = fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic, wrap = horizontalOverflow == HorizontalWrapMode.Wrap, alignment = alignment });
            return probe.contentHeight;
        }
    }

    public override void SetNativeSize()
    {
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        // Width first: the height depends on where the text wraps.
        rt.sizeDelta = new Vector2(preferredWidth, 0);
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, preferredHeight);
    }

    /// <summary>The link under a screen point (origin bottom-left), or null.</summary>
    public string? LinkAtScreenPoint(Vector2 screenPoint)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, null, out var local)) return null;
        Rect r = rectTransform.rect;
        return Layout().LinkAt(local.X - r.x, local.Y - r.y);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        var link = LinkAtScreenPoint(eventData.position);
        if (link != null) onLinkClicked.Invoke(link);
    }
}

/// <summary>Draws its label (or image) again behind itself, offset, in a dark colour: legible HUD text over the 3D view.</summary>
public class Shadow : UIBehaviour
{
    public Color effectColor = new(0f, 0f, 0f, 0.5f);
    /// <summary>Offset in canvas units (y up, so a negative y drops the shadow).</summary>
    public Vector2 effectDistance = new(1.5f, -1.5f);
}

/// <summary>Draws its label four times around itself: a border that reads on any background.</summary>
public class Outline : Shadow
{
}
