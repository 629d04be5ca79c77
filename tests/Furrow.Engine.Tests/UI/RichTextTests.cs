/*
 * Checks rich text markup parsing and the text layout built on styled text. The parser tests
 * flatten spans into strings with Describe, so the text, style and link number of each span are
 * compared together. The layout tests replace the static TextLayout.Metrics with fixed-width
 * glyphs, lay text out through Lay and read the resulting runs, either directly or joined into
 * lines by Lines. Because the metrics are shared static state, each test instance puts the earlier
 * ones back in Dispose.
 */
namespace Furrow.Engine.Tests.UI;

public sealed class RichTextTests
{
    // "text|bold|size|color|link" per span, joined with ";".
    static string Describe(string markup, out string plain, out List<string> links)
    {
        var spans = new List<RichSpan>();
        links = new List<string>();
        plain = RichText.Parse(markup, spans, links);
        var parts = new List<string>();
        foreach (var s in spans)
        {
            // Span positions index the plain text, not the markup. A size of 0 means no size tag
            // applies and a link of -1 means no link; colour shows only as present or absent, so
            // its value is not compared.
            parts.Add($"{plain.Substring(s.start, s.length)}|{(s.bold ? "b" : "")}|{s.size}|{(s.color.HasValue ? "c" : "")}|{s.link}");
        }
        return string.Join(";", parts);
    }

    [Theory]
    [InlineData("plain", "plain", "plain||0||-1")]
    [InlineData("a <b>bold</b> c", "a bold c", "a ||0||-1;bold|b|0||-1; c||0||-1")]
    [InlineData("<size=40>Big</size>", "Big", "Big||40||-1")]
    [InlineData("<color=#FF0000>red <b>x</b></color>", "red x", "red ||0|c|-1;x|b|0|c|-1")]
    [InlineData("<color=\"yellow\">y</color>", "y", "y||0|c|-1")]
    // Tags that mean nothing stay visible, so typos show.
    [InlineData("5 < 6 and <q>", "5 < 6 and <q>", "5 < 6 and <q>||0||-1")]
    [InlineData("x</b>", "x</b>", "x</b>||0||-1")]
    [InlineData("<color=#12>bad</color>", "<color=#12>bad</color>", "<color=#12>bad</color>||0||-1")]
    [InlineData("<size=-3>s</size>", "<size=-3>s</size>", "<size=-3>s</size>||0||-1")]
    // An unclosed tag runs to the end.
    [InlineData("<b>open", "open", "open|b|0||-1")]
    [InlineData("", "", "")]
    public void RichText_Parse_SplitsStyledSpans(string markup, string expectedPlain, string expectedSpans)
    {
        string got = Describe(markup, out var plain, out _);
        Assert.Equal(expectedPlain, plain);
        Assert.Equal(expectedSpans, got);
    }

    /// <summary>
    /// ReferenceEquals tests for the same string instance, not just equal text. The second row
    /// contains angle brackets but no known tag, so it too must come back without a copy.
    /// </summary>
    [Theory]
    [InlineData("02:55", true)]
    [InlineData("5 < 6 and <q>", true)]
    [InlineData("a <b>bold</b>", false)]
    public void Parse_GivesTextWithoutTagsBackAsItIs_SoAChangingLabelBuildsNoString(string markup, bool same)
    {
        string plain = RichText.Parse(markup, new List<RichSpan>(), new List<string>());
        Assert.Equal(same, ReferenceEquals(markup, plain));
    }

    [Fact]
    public void RichText_Links_AreNumberedInOrderAndNest()
    {
        string got = Describe("See <link=\"terms\">terms</link> and <link=privacy><b>privacy</b></link>.", out var plain, out var links);
        Assert.Equal("See terms and privacy.", plain);
        Assert.Equal(new[] { "terms", "privacy" }, links);
        // The link number is an index into links, given in order of appearance, and falls back to
        // -1 once the tag closes. The target may be written with or without quotes, and bold
        // inside a link keeps the link number.
        Assert.Equal("See ||0||-1;terms||0||0; and ||0||-1;privacy|b|0||1;.||0||-1", got);
    }
}

/// <summary>Layout with fixed-width glyphs (half the size) and lines as tall as the size, so positions are exact.</summary>
public sealed class TextLayoutTests : IDisposable
{
    sealed class Mono : IFontMetrics
    {
        /// <summary>
        /// Ignores the character and the bold flag, so at size 20 each glyph is 10 pixels wide and
        /// widths can be counted by hand.
        /// </summary>
        public float Advance(int c, float size, bool bold) => size * 0.5f;
        public float LineHeight(float size) => size;
    }

    /// <summary>
    /// The initializer runs before the constructor body, so this holds the earlier metrics and not
    /// Mono.
    /// </summary>
    readonly IFontMetrics saved = TextLayout.Metrics;

    public TextLayoutTests() => TextLayout.Metrics = new Mono();
    public void Dispose() => TextLayout.Metrics = saved;

    static TextLayout Lay(string text, float w, float h, TextAnchor a = TextAnchor.UpperLeft, bool wrap = true, bool truncate = true, bool fit = false, float size = 20)
    {
        var l = new TextLayout();
        l.Update(text, true, new TextLayout.TextSettings { width = w, height = h, fontSize = size, lineSpacing = 1, wrap = wrap, truncate = truncate, bestFit = fit, minSize = 4, maxSize = 40, alignment = a });
        return l;
    }

    /// <summary>
    /// Runs that follow each other with the same top belong to one line, so a line split by style
    /// changes is joined again. Trailing spaces are trimmed because a wrapped line may keep the
    /// space it broke at.
    /// </summary>
    static List<string> Lines(TextLayout l)
    {
        var lines = new List<string>();
        // NaN differs from every number, so the first run always opens a line and lines[^1] is
        // never read from an empty list.
        float top = float.NaN;
        foreach (var r in l.runs)
        {
            string part = l.plainText.Substring(r.start, r.length);
            if (r.top != top) { lines.Add(part); top = r.top; }
            else lines[^1] += part;
        }
        for (int i = 0; i < lines.Count; i++) lines[i] = lines[i].TrimEnd();
        return lines;
    }

    [Fact]
    public void Update_FirstLayoutOfAShortLabel_AllocatesNothing()
    {
        // Labels are made with their scene; one laid out for the first time in play (a clock that appears, a
        // two-line hint) must fill its buffers, not grow them.
        var fresh = new Queue<TextLayout>();
        // Layouts are built ahead so their construction is not measured, and each call takes an
        // unused one, since a second Update on the same layout would not be a first one. The queue
        // must hold at least as many as OfRound makes calls, because Dequeue throws when empty.
        for (int i = 0; i < 16; i++) fresh.Enqueue(new TextLayout());
        var settings = new TextLayout.TextSettings { width = 200, height = 100, fontSize = 20, lineSpacing = 1, wrap = true };
        long allocated = Furrow.TestSupport.SteadyAllocations.OfRound(() => fresh.Dequeue().Update("Fuel is running low!\nFinish quickly.", false, settings));
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// In the first row "one two " takes 80 pixels and "three" needs 50 more, so it moves down. Ten
    /// glyphs fill exactly 100 pixels and still fit, so the limit is inclusive. The height of 500
    /// keeps truncation out of the result.
    /// </summary>
    [Theory]
    [InlineData("one two three", 100f, true, "one two|three")]          // 10 px glyphs: ten per line
    [InlineData("one two three", 100f, false, "one two three")]
    [InlineData("abcdefghijklmno", 100f, true, "abcdefghij|klmno")]      // a word longer than the line breaks inside
    [InlineData("a\nb c", 100f, true, "a|b c")]
    public void Layout_Wrap_BreaksAtSpacesAndNewlines(string text, float width, bool wrap, string expected)
    {
        var got = string.Join("|", Lines(Lay(text, width, 500, wrap: wrap)));
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// The text is 20 wide and 20 tall, and top is measured upwards from the bottom of the box.
    /// Centred, that gives x = (100 - 20) / 2 = 40 and top = 40 + 20 = 60.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 100f)]
    [InlineData(TextAnchor.MiddleCenter, 40f, 60f)]
    [InlineData(TextAnchor.LowerRight, 80f, 20f)]
    public void Layout_Alignment_PlacesTheLine(TextAnchor a, float x, float top)
    {
        var l = Lay("ab", 100, 100, a);
        Assert.Equal(x, l.runs[0].x, 3);
        Assert.Equal(top, l.runs[0].top, 3);
    }

    [Fact]
    public void Layout_Truncate_DropsLinesThatDoNotFit()
    {
        // Two lines take 40 of the 45 pixels and a third would need 60, so it is dropped whole.
        Assert.Equal(new[] { "a", "b" }, Lines(Lay("a\nb\nc", 100, 45)));
        Assert.Equal(new[] { "a", "b", "c" }, Lines(Lay("a\nb\nc", 100, 45, truncate: false)));
    }

    [Fact]
    public void Layout_BestFit_PicksTheLargestSizeThatFits()
    {
        // 10 glyphs in 100 px at 0.5 em each: 20 fits one line; 30 would need two lines of 30 in 40 px.
        var l = Lay("abcdefghij", 100, 40, fit: true);
        // Anything above 20 overflows: at 21 the word is 105 wide, so it breaks into two lines
        // needing 42 of the 40 pixels.
        Assert.Equal(20f, l.fontSizeUsed);
        Assert.Single(Lines(l));
    }

    [Fact]
    public void Layout_SizeTag_MakesItsLineTaller()
    {
        var l = Lay("<size=40>A</size>b\nc", 200, 200);
        Assert.Equal(200f, l.runs[0].top);
        var c = l.runs[^1];
        // The tallest run sets the line height, so the next line starts at 200 - 40; the base size
        // alone would give 180.
        Assert.Equal(160f, c.top);   // below the 40-tall first line
        Assert.Equal(20f, l.runs[1].size);
    }

    [Fact]
    public void Layout_SameInputs_DoNotLayOutAgain()
    {
        var l = Lay("hello", 100, 100);
        // These settings must equal those Lay passes, field for field, or the first assertion
        // would see a changed input.
        var s = new TextLayout.TextSettings { width = 100, height = 100, fontSize = 20, lineSpacing = 1, wrap = true, truncate = true, minSize = 4, maxSize = 40, alignment = TextAnchor.UpperLeft };
        // Update returns whether it laid the text out again. The new string has equal content but
        // is another instance, so the check must compare text by value.
        Assert.False(l.Update(new string("hello".ToCharArray()), true, s));
        Assert.True(l.Update("hello!", true, s));
    }
}
