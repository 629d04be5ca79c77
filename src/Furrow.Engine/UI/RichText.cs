namespace Furrow.Engine;

/// <summary>A styled stretch of plain text produced by the rich-text parser.</summary>
public struct RichSpan
{
    public int start, length;
    /// <summary>Colour from a color tag; null means the label's colour.</summary>
    public Color? color;
    public bool bold, italic;
    /// <summary>Size from a size tag; 0 means the label's size.</summary>
    public float size;
    /// <summary>Index into the link names, or -1.</summary>
    public int link;
}

/// <summary>
/// Parses the markup labels use: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt; or a colour name, &lt;size=N&gt;
/// and &lt;link="name"&gt; (or link=name), each closed by its end tag; tags nest. A tag that is malformed, unknown or
/// closes nothing open stays as literal text, so a typo shows instead of swallowing words.
/// </summary>
public static class RichText
{
    enum Kind { Bold, Italic, Color, Size, Link }

    struct Open
    {
        public Kind kind;
        public Color color;
        public float size;
        public int link;
    }

    [ThreadStatic] static List<Open>? stackCache;
    [ThreadStatic] static System.Text.StringBuilder? builderCache;

    /// <summary>
    /// Fills <paramref name="spans"/> (cleared first) and <paramref name="links"/> (cleared first) and returns the
    /// text without tags. Spans cover the plain text without gaps, in order.
    /// </summary>
    public static string Parse(string? markup, List<RichSpan> spans, List<string> links)
    {
        spans.Clear();
        links.Clear();
        if (string.IsNullOrEmpty(markup)) return "";
        var stack = stackCache ??= new List<Open>(4);
        var sb = builderCache ??= new System.Text.StringBuilder(64);
        stack.Clear();
        sb.Clear();
        int spanStart = 0;
        int i = 0;
        while (i < markup.Length)
        {
            char c = markup[i];
            if (c == '<')
            {
                int close = markup.IndexOf('>', i + 1);
                if (close > i && TryTag(markup, i + 1, close, stack, links, out bool push, out Open tag, out Kind closing))
                {
                    Flush(spans, stack, spanStart, sb.Length);
                    spanStart = sb.Length;
                    if (push) stack.Add(tag);
                    else
                    {
                        for (int k = stack.Count - 1; k >= 0; k--)
                            if (stack[k].kind == closing) { stack.RemoveAt(k); break; }
                    }
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(c);
            i++;
        }
        Flush(spans, stack, spanStart, sb.Length);
        // Only tags are ever dropped: text that kept every character had none, and is its own plain text.
        return sb.Length == markup.Length ? markup : sb.ToString();
    }

    static void Flush(List<RichSpan> spans, List<Open> stack, int start, int end)
    {
        if (end <= start) return;
        var s = new RichSpan { start = start, length = end - start, link = -1 };
        for (int k = 0; k < stack.Count; k++)
        {
            var o = stack[k];
            switch (o.kind)
            {
                case Kind.Bold: s.bold = true; break;
                case Kind.Italic: s.italic = true; break;
                case Kind.Color: s.color = o.color; break;
                case Kind.Size: s.size = o.size; break;
                case Kind.Link: s.link = o.link; break;
            }
        }
        // Neighbours with the same style merge, so a stray close tag leaves one span.
        if (spans.Count > 0)
        {
            var last = spans[^1];
            if (last.start + last.length == s.start && last.bold == s.bold && last.italic == s.italic && last.color == s.color && last.size == s.size && last.link == s.link)
            {
                last.length += s.length;
                spans[^1] = last;
                return;
            }
        }
        spans.Add(s);
    }

    static bool TryTag(string m, int from, int to, List<Open> stack, List<string> links, out bool push, out Open tag, out Kind closing)
    {
        push = false; tag = default; closing = default;
        var body = m.AsSpan(from, to - from).Trim();
        if (body.Length == 0) return false;
        if (body[0] == '/')
        {
            var name = body[1..].Trim();
            if (!TryKind(name, out closing)) return false;
            for (int k = stack.Count - 1; k >= 0; k--) if (stack[k].kind == closing) return true;
            return false;
        }
        int eq = body.IndexOf('=');
        var key = eq < 0 ? body : body[..eq].Trim();
        var arg = eq < 0 ? ReadOnlySpan<char>.Empty : Unquote(body[(eq + 1)..].Trim());
        if (!TryKind(key, out var kind)) return false;
        tag.kind = kind;
        switch (kind)
        {
            case Kind.Bold:
            case Kind.Italic:
                if (eq >= 0) return false;
                break;
            case Kind.Color:
                if (!TryColor(arg, out tag.color)) return false;
                break;
            case Kind.Size:
                if (!float.TryParse(arg, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out tag.size)
                    || !(tag.size > 0) || tag.size > 1000) return false;
                break;
            case Kind.Link:
                if (arg.IsEmpty) return false;
                tag.link = links.Count;
                links.Add(arg.ToString());
                break;
        }
        push = true;
        return true;
    }

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s)
        => s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0] ? s[1..^1] : s;

    static bool TryKind(ReadOnlySpan<char> name, out Kind kind)
    {
        kind = default;
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) kind = Kind.Bold;
        else if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) kind = Kind.Italic;
        else if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) kind = Kind.Color;
        else if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) kind = Kind.Size;
        else if (name.Equals("link", StringComparison.OrdinalIgnoreCase)) kind = Kind.Link;
        else return false;
        return true;
    }

    static bool TryColor(ReadOnlySpan<char> s, out Color c)
    {
        c = Color.white;
        if (s.Length > 0 && s[0] == '#') return Color.TryParseHex(s.ToString(), out c);
        switch (s.ToString().ToLowerInvariant())
        {
            case "white": c = Color.white; return true;
            case "black": c = Color.black; return true;
            case "red": c = Color.red; return true;
            case "green": c = new Color(0, 0.5f, 0); return true;
            case "lime": c = Color.green; return true;
            case "blue": c = Color.blue; return true;
            case "yellow": c = new Color(1, 1, 0); return true;
            case "orange": c = new Color(1, 0.65f, 0); return true;
            case "grey":
            case "gray": c = Color.gray; return true;
            default: return false;
        }
    }
}
