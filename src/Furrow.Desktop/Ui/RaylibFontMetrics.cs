/*
 * Measures glyphs from raylib's font tables as widths per unit of font size, which Advance
 * multiplies by the requested size, so one stored value serves every size. Code points below 256
 * are measured in the constructor, others on first use and then kept.
 */
using Furrow.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Furrow.Desktop.Ui;

/// <summary>Glyph advances of the loaded UI fonts, so the engine's text layout wraps and aligns exactly as the painter draws.</summary>
internal sealed unsafe class RaylibFontMetrics : IFontMetrics
{
    readonly Font regular, bold;
    readonly float[] latinRegular = new float[256], latinBold = new float[256];
    readonly Dictionary<int, float> otherRegular = new(), otherBold = new();

    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineFactor = 1.18f;

    public RaylibFontMetrics(Font regular, Font bold)
    {
        this.regular = regular;
        this.bold = bold;
        for (int c = 0; c < 256; c++)
        {
            latinRegular[c] = PerEm(regular, c);
            latinBold[c] = PerEm(bold, c);
        }
    }

    static float PerEm(Font f, int codepoint)
    {
        if (f.BaseSize <= 0 || f.GlyphCount <= 0) return 0.55f;
        int i = GetGlyphIndex(f, codepoint);
        if ((uint)i >= (uint)f.GlyphCount) return 0.55f;
        // An advance of 0 falls back to the glyph's width in the atlas. With a base size of 64, an
        // advance of 32 gives 0.5, or 10 units at size 20.
        float adv = f.Glyphs[i].AdvanceX;
        if (adv == 0) adv = f.Recs[i].Width;
        return adv / f.BaseSize;
    }

    public float Advance(int codepoint, float size, bool isBold)
    {
        // The cast turns a negative code point into a huge number, so one comparison guards both
        // ends of the array.
        if ((uint)codepoint < 256) return (isBold ? latinBold : latinRegular)[codepoint] * size;
        var cache = isBold ? otherBold : otherRegular;
        if (!cache.TryGetValue(codepoint, out float em))
        {
            em = PerEm(isBold ? bold : regular, codepoint);
            cache[codepoint] = em;
        }
        return em * size;
    }

    public float LineHeight(float size) => size * LineFactor;
}
