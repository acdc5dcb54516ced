using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RFont = Raylib_cs.Font;

namespace Tavrel.Engine.Desktop.Rendering;

/// <summary>
/// Lays out and draws text glyph by glyph (word wrap, alignment, shrink to fit, outline, shadow) straight from
/// the string, so drawing a label every frame allocates nothing.
/// </summary>
internal sealed unsafe class TextDrawer
{
    private readonly FontSet fonts;
    private int[] lineStart = new int[16], lineEnd = new int[16];
    private float[] lineWidth = new float[16];
    private int lineCount;

    public TextDrawer(FontSet fonts) => this.fonts = fonts;

    /// <summary>
    /// Draws <paramref name="text"/> in a window rectangle (top-left origin). Alignment: 0 left/top, 1 centre,
    /// 2 right/bottom. With <paramref name="minSize"/> above 0 the size shrinks until the text fits.
    /// </summary>
    public void Draw(string text, float x, float y, float w, float h, float size, float minSize, bool bold,
        int hAlign, int vAlign, bool wrap, float lineSpacing, RColor colour,
        float outline, RColor outlineColour, Vector2 shadowOffset, RColor shadowColour)
    {
        if (string.IsNullOrEmpty(text) || size < 1f || colour.A == 0) return;
        var font = fonts.Pick(size, bold);
        float lineHeight = size * MathF.Max(0.1f, lineSpacing) * 1.15f;
        Layout(text, font, size, wrap ? w : float.MaxValue);
        if (minSize > 0)
        {
            while (size > minSize && !Fits(lineHeight, w, h))
            {
                size = MathF.Max(minSize, size * 0.92f);
                font = fonts.Pick(size, bold);
                lineHeight = size * MathF.Max(0.1f, lineSpacing) * 1.15f;
                Layout(text, font, size, wrap ? w : float.MaxValue);
            }
        }
        float blockHeight = lineCount * lineHeight;
        float top = vAlign == 0 ? y : vAlign == 1 ? y + (h - blockHeight) * 0.5f : y + h - blockHeight;
        // Glyph boxes sit a little high in the line; centre them on it.
        float glyphTop = (lineHeight - size) * 0.5f;
        for (int l = 0; l < lineCount; l++)
        {
            float lw = lineWidth[l];
            float left = hAlign == 0 ? x : hAlign == 1 ? x + (w - lw) * 0.5f : x + w - lw;
            float ly = top + l * lineHeight + glyphTop;
            if (shadowColour.A > 0 && shadowOffset != Vector2.Zero)
                DrawLine(text, l, font, size, left + shadowOffset.X, ly + shadowOffset.Y, shadowColour);
            if (outline > 0 && outlineColour.A > 0)
            {
                int copies = OutlineCopies(outline);
                for (int k = 0; k < copies; k++)
                {
                    float a = k * MathF.Tau / copies;
                    DrawLine(text, l, font, size, left + MathF.Cos(a) * outline, ly + MathF.Sin(a) * outline, outlineColour);
                }
            }
            DrawLine(text, l, font, size, left, ly, colour);
        }
    }

    /// <summary>
    /// How many offset copies draw an outline of <paramref name="width"/> pixels. The outline is the text stamped
    /// around a circle; between two stamps its edge dips in by width × (1 − cos(π / copies)). Eight copies keep a thin
    /// outline round, but on a title's thick one the dips read as steps along every curve; the count grows until
    /// they stay under a tenth of a pixel.
    /// </summary>
    public static int OutlineCopies(float width)
    {
        if (width <= 0.1f) return 8;
        int copies = (int)MathF.Ceiling(MathF.PI / MathF.Acos(1f - 0.1f / width));
        return Math.Clamp((copies + 3) / 4 * 4, 8, 32);
    }

    /// <summary>Width of one line of text at a size (no wrapping).</summary>
    public float Measure(string text, float size, bool bold)
    {
        var font = fonts.Pick(size, bold);
        Layout(text, font, size, float.MaxValue);
        float max = 0;
        for (int i = 0; i < lineCount; i++) max = MathF.Max(max, lineWidth[i]);
        return max;
    }

    private bool Fits(float lineHeight, float w, float h)
    {
        if (lineCount * lineHeight > h + 0.5f) return false;
        for (int i = 0; i < lineCount; i++) if (lineWidth[i] > w + 0.5f) return false;
        return true;
    }

    private void DrawLine(string text, int line, RFont font, float size, float x, float y, RColor colour)
    {
        float scale = size / font.BaseSize;
        for (int i = lineStart[line]; i < lineEnd[line]; i++)
        {
            int cp = CodepointAt(text, ref i);
            if (cp == ' ' || cp == '\t') { x += Advance(font, cp) * scale; continue; }
            Raylib.DrawTextCodepoint(font, cp, new Vector2(x, y), size, colour);
            x += Advance(font, cp) * scale;
        }
    }

    /// <summary>Breaks the text into lines no wider than <paramref name="maxWidth"/>, at spaces where possible.</summary>
    private void Layout(string text, RFont font, float size, float maxWidth)
    {
        float scale = size / font.BaseSize;
        lineCount = 0;
        int start = 0, lastSpace = -1;
        float width = 0, widthAtSpace = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int at = i;
            int cp = CodepointAt(text, ref i);
            if (cp == '\n') { AddLine(start, at, width); start = i + 1; width = 0; lastSpace = -1; continue; }
            float adv = Advance(font, cp) * scale;
            if (cp == ' ') { lastSpace = at; widthAtSpace = width; }
            if (width + adv > maxWidth && at > start)
            {
                if (lastSpace > start)
                {
                    AddLine(start, lastSpace, widthAtSpace);
                    start = lastSpace + 1;
                    width -= widthAtSpace + Advance(font, ' ') * scale;
                }
                else
                {
                    AddLine(start, at, width);
                    start = at;
                    width = 0;
                }
                lastSpace = -1;
            }
            width += adv;
        }
        AddLine(start, text.Length, width);
    }

    private void AddLine(int start, int end, float width)
    {
        if (lineCount == lineStart.Length)
        {
            Array.Resize(ref lineStart, lineCount * 2);
            Array.Resize(ref lineEnd, lineCount * 2);
            Array.Resize(ref lineWidth, lineCount * 2);
        }
        lineStart[lineCount] = start; lineEnd[lineCount] = end; lineWidth[lineCount] = MathF.Max(0, width);
        lineCount++;
    }

    private static int CodepointAt(string s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) return char.ConvertToUtf32(c, s[++i]);
        return c;
    }

    private static float Advance(RFont font, int codepoint)
    {
        int g = Raylib.GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[g];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[g].Width;
    }
}
