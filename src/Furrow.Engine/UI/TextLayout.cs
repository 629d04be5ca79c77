namespace Furrow.Engine;

/// <summary>Glyph widths the text layout works with; the desktop plugs in its font's, headless runs use an estimate.</summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of a character at a font size (both in the same units).</summary>
    float Advance(int codepoint, float size, bool bold);
    /// <summary>Distance between two lines' tops at a font size, before the label's line spacing.</summary>
    float LineHeight(float size);
}

/// <summary>A width estimate close to a sans-serif font, so headless layouts wrap about where the real ones do.</summary>
public sealed class EstimatedFontMetrics : IFontMetrics
{
    public float Advance(int c, float size, bool bold)
    {
        float em = c switch
        {
            ' ' => 0.32f,
            'i' or 'l' or 'j' or 'I' or '.' or ',' or '\'' or '|' or '!' or ':' or ';' => 0.28f,
            'm' or 'w' or 'M' or 'W' or '@' => 0.86f,
            >= 'A' and <= 'Z' => 0.68f,
            >= '0' and <= '9' => 0.64f,
            _ => 0.56f,
        };
        return em * size * (bold ? 1.08f : 1f);
    }

    public float LineHeight(float size) => size * 1.17f;
}

/// <summary>One piece of a laid-out label: characters of one style on one line, placed in the label's rectangle.</summary>
public struct TextRun
{
    /// <summary>Range in <see cref="TextLayout.plainText"/>.</summary>
    public int start, length;
    /// <summary>Left edge and top of the line, in the label's local space (y up, so the glyphs hang below).</summary>
    public float x, top;
    public float width, size, lineHeight;
    public bool bold, hasColor;
    public Color color;
    public int link;
}

/// <summary>
/// Lays out a label: rich-text spans, word wrap, alignment, truncation and best fit. Recomputed only when an
/// input changed, so steady frames reuse the runs without allocating.
/// </summary>
public sealed class TextLayout
{
    static IFontMetrics metricsField = new EstimatedFontMetrics();
    static int metricsVersion = 1;

    /// <summary>The metrics used by every label; setting them re-lays every label out.</summary>
    public static IFontMetrics Metrics
    {
        get => metricsField;
        set { metricsField = value ?? new EstimatedFontMetrics(); metricsVersion++; }
    }

    /// <summary>Forces every label to lay out again (fonts reloaded).</summary>
    public static void ClearCache() => metricsVersion++;

    // Room for a label of a few lines from the start: a label first laid out in play (a clock that appears, a
    // message) then fills these instead of growing them mid-frame.
    const int ReadyLines = 4, ReadyChars = 48;

    public readonly List<TextRun> runs = new(ReadyLines);
    public readonly List<string> links = new();
    readonly List<RichSpan> spans = new(ReadyLines);
    readonly List<(int start, int end, float height, float width)> lines = new(ReadyLines);
    float[] advance = new float[ReadyChars];

    public string plainText { get; private set; } = "";
    /// <summary>The size used after best fit.</summary>
    public float fontSizeUsed { get; private set; }
    /// <summary>Width of the widest line and the height of all lines, before truncation.</summary>
    public float contentWidth { get; private set; }
    public float contentHeight { get; private set; }

    // Inputs of the last layout.
    string? keyText;
    bool keyRich;
    TextSettings keySettings;
    int keyVersion;

    /// <summary>Everything besides the text that shapes the layout.</summary>
    public struct TextSettings : IEquatable<TextSettings>
    {
        public float width, height, fontSize, lineSpacing;
        public int minSize, maxSize;
        public bool bold, wrap, truncate, bestFit;
        public TextAnchor alignment;

        public readonly bool Equals(TextSettings o) => width == o.width && height == o.height && fontSize == o.fontSize && lineSpacing == o.lineSpacing
            && minSize == o.minSize && maxSize == o.maxSize && bold == o.bold && wrap == o.wrap && truncate == o.truncate && bestFit == o.bestFit && alignment == o.alignment;
        public override readonly bool Equals(object? obj) => obj is TextSettings s && Equals(s);
        public override readonly int GetHashCode() => HashCode.Combine(width, height, fontSize, alignment);
    }

    /// <summary>Lays out if anything changed; true when it did.</summary>
    public bool Update(string? text, bool rich, in TextSettings s)
    {
        text ??= "";
        if (keyVersion == metricsVersion && keyRich == rich && string.Equals(keyText, text, StringComparison.Ordinal) && keySettings.Equals(s)) return false;
        keyVersion = metricsVersion; keyRich = rich; keyText = text; keySettings = s;

        if (rich) plainText = RichText.Parse(text, spans, links);
        else
        {
            spans.Clear(); links.Clear();
            plainText = text;
            if (text.Length > 0) spans.Add(new RichSpan { start = 0, length = text.Length, link = -1 });
        }

        float size = MathF.Max(1f, s.fontSize);
        if (s.bestFit)
        {
            // Largest whole size that fits; the smallest if none does.
            int lo = Math.Max(1, s.minSize), hi = Math.Max(lo, s.maxSize), best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                Break(s, mid);
                if (Fits(s)) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            size = best;
        }
        Break(s, size);
        Place(s, size);
        return true;
    }

    bool Fits(in TextSettings s)
    {
        if (contentHeight > s.height + 0.01f) return false;
        return contentWidth <= s.width + 0.01f;
    }

    float Scale(float size) => keySettings.fontSize > 0 ? size / keySettings.fontSize : 1f;

    // Splits the text into lines at newlines and, when wrapping, at spaces (or inside a word longer than a line).
    void Break(in TextSettings s, float size)
    {
        fontSizeUsed = size;
        var text = plainText;
        if (advance.Length < text.Length) advance = new float[Math.Max(text.Length, advance.Length * 2)];
        var m = metricsField;
        float k = Scale(size);
        int span = 0;
        for (int i = 0; i < text.Length; i++)
        {
            while (span < spans.Count - 1 && i >= spans[span].start + spans[span].length) span++;
            var sp = spans.Count > 0 ? spans[span] : default;
            float sz = sp.size > 0 ? sp.size * k : size;
            advance[i] = text[i] == '\n' ? 0f : m.Advance(text[i], sz, sp.bold || s.bold);
        }

        lines.Clear();
        float lineSpacing = s.lineSpacing > 0 ? s.lineSpacing : 1f;
        int lineStart = 0;
        float width = 0;
        int lastSpace = -1;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                AddLine(lineStart, i, lineSpacing, size);
                lineStart = i + 1; width = 0; lastSpace = -1;
                continue;
            }
            char c = text[i];
            if (s.wrap && width + advance[i] > s.width && i > lineStart && c != ' ')
            {
                if (lastSpace > lineStart)
                {
                    AddLine(lineStart, lastSpace, lineSpacing, size);
                    lineStart = lastSpace + 1;
                }
                else
                {
                    AddLine(lineStart, i, lineSpacing, size);
                    lineStart = i;
                }
                width = 0;
                for (int j = lineStart; j < i; j++) width += advance[j];
                lastSpace = -1;
            }
            if (c == ' ') lastSpace = i;
            width += advance[i];
        }
        float maxW = 0, total = 0;
        foreach (var l in lines) { maxW = MathF.Max(maxW, l.width); total += l.height; }
        contentWidth = maxW;
        contentHeight = total;
    }

    void AddLine(int start, int end, float lineSpacing, float size)
    {
        // Trailing spaces do not count towards alignment.
        int visibleEnd = end;
        while (visibleEnd > start && plainText[visibleEnd - 1] == ' ') visibleEnd--;
        float w = 0;
        for (int i = start; i < visibleEnd; i++) w += advance[i];
        float tallest = start == end ? size : 0f;
        float k = Scale(size);
        int span = 0;
        for (int i = start; i < end; i++)
        {
            while (span < spans.Count - 1 && i >= spans[span].start + spans[span].length) span++;
            float sz = spans.Count > 0 && spans[span].size > 0 ? spans[span].size * k : size;
            tallest = MathF.Max(tallest, sz);
        }
        lines.Add((start, end, metricsField.LineHeight(tallest) * lineSpacing, w));
    }

    void Place(in TextSettings s, float size)
    {
        runs.Clear();
        float k = Scale(size);
        // Lines that do not fit fully are dropped when truncating.
        int shown = lines.Count;
        float shownHeight = contentHeight;
        if (s.truncate)
        {
            float h = 0;
            shown = 0;
            for (int i = 0; i < lines.Count; i++)
            {
                if (h + lines[i].height > s.height + 0.01f) break;
                h += lines[i].height;
                shown++;
            }
            shownHeight = h;
        }
        int col = (int)s.alignment % 3, row = (int)s.alignment / 3;
        // Local rect of the label: origin at the bottom-left here; the caller offsets by the rect's position.
        float top = row switch { 0 => s.height, 1 => (s.height + shownHeight) * 0.5f, _ => shownHeight };
        int span = 0;
        for (int li = 0; li < shown; li++)
        {
            var (start, end, height, width) = lines[li];
            float x = col switch { 0 => 0f, 1 => (s.width - width) * 0.5f, _ => s.width - width };
            int i = start;
            while (i < end)
            {
                while (span < spans.Count - 1 && i >= spans[span].start + spans[span].length) span++;
                var sp = spans.Count > 0 ? spans[span] : new RichSpan { start = 0, length = plainText.Length, link = -1 };
                int runEnd = Math.Min(end, sp.start + sp.length);
                if (runEnd <= i) runEnd = end;
                float w = 0;
                for (int j = i; j < runEnd; j++) w += advance[j];
                runs.Add(new TextRun
                {
                    start = i, length = runEnd - i, x = x, top = top, width = w,
                    size = sp.size > 0 ? sp.size * k : size, lineHeight = height,
                    bold = sp.bold || s.bold, hasColor = sp.color.HasValue, color = sp.color ?? Color.white, link = sp.link,
                });
                x += w;
                i = runEnd;
            }
            top -= height;
        }
    }

    /// <summary>The link under a point of the label's rectangle (origin bottom-left of the rect), or null.</summary>
    public string? LinkAt(float x, float y)
    {
        for (int i = 0; i < runs.Count; i++)
        {
            var r = runs[i];
            if (r.link < 0) continue;
            if (x >= r.x && x < r.x + r.width && y <= r.top && y > r.top - r.lineHeight) return links[r.link];
        }
        return null;
    }
}
