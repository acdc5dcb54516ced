using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RFont = Raylib_cs.Font;
using RRect = Raylib_cs.Rectangle;

namespace Tavrel.Engine.Desktop.Rendering;

/// <summary>
/// Lays out and draws text glyph by glyph (word wrap, alignment, shrink to fit, outline, shadow) straight from
/// the string, so drawing a label every frame allocates nothing. A label that stays as it is gets a picture of
/// itself (<see cref="LabelCache{TPicture}"/>): an outlined title is 10-17 blended copies of every glyph, which the
/// software renderer pays for at every pixel of every copy, and its picture is one quad.
/// </summary>
internal sealed unsafe class TextDrawer
{
    private readonly FontSet fonts;
    private int[] lineStart = new int[16], lineEnd = new int[16];
    private float[] lineWidth = new float[16];
    private int lineCount;

    // A label's picture: its pixels as drawn (straight alpha), and where its top-left corner lies from the whole
    // pixel its box starts in.
    private struct Picture { public RenderTexture2D target; public int left, top; }

    private static readonly RColor White = new(255, 255, 255, 255);
    private readonly LabelCache<Picture> labels;
    // Measuring: Emit widens these over each glyph quad instead of drawing it.
    private bool measuring;
    private float minX, minY, maxX, maxY;
    // Where a picture's glyphs are blended, premultiplied, before the straightening copy into its own target.
    private RenderTexture2D scratch;
    private Shader straighten;
    private bool shaderTried;

    // Divides the colour by its alpha: blended copies over a clear target add up premultiplied colour, and the
    // picture is drawn as every sprite is, with straight alpha.
    private const string StraightenSource = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, fragTexCoord);
    finalColor = c.a > 0.0 ? vec4(c.rgb / c.a, c.a) : vec4(0.0);
}";

    // A picture larger than this either way is not made (such a label is drawn glyph by glyph).
    private const int MaxSide = 2048;

    public TextDrawer(FontSet fonts)
    {
        this.fonts = fonts;
        labels = new LabelCache<Picture>(MakePicture, ReleasePicture);
    }

    /// <summary>
    /// Before a frame draws anything: makes the pictures of the labels that stayed the same over the last two
    /// frames (the first frame a label changes it is drawn glyph by glyph).
    /// </summary>
    public void NextFrame() => labels.NextFrame();

    /// <summary>
    /// Draws <paramref name="text"/> in a window rectangle (top-left origin). Alignment: 0 left/top, 1 centre,
    /// 2 right/bottom. With <paramref name="minSize"/> above 0 the size shrinks until the text fits.
    /// </summary>
    public void Draw(string text, float x, float y, float w, float h, float size, float minSize, bool bold,
        int hAlign, int vAlign, bool wrap, float lineSpacing, RColor colour,
        float outline, RColor outlineColour, Vector2 shadowOffset, RColor shadowColour)
    {
        if (string.IsNullOrEmpty(text) || size < 1f || colour.A == 0) return;
        var key = new LabelKey(text, x, y, w, h, size, minSize, bold, hAlign, vAlign, wrap, lineSpacing, colour,
            outline, outlineColour, shadowOffset, shadowColour);
        if (labels.TryGet(key, out var picture))
        {
            var t = picture.target.Texture;
            Raylib.DrawTexturePro(t, new RRect(0, 0, t.Width, -t.Height),
                new RRect(MathF.Floor(x) + picture.left, MathF.Floor(y) + picture.top, t.Width, t.Height), Vector2.Zero, 0f, White);
            return;
        }
        Emit(key, x, y);
    }

    // Lays the label out and draws every glyph of it (shadow, outline copies, face) with its box at x, y; while
    // measuring, only widens the bounds over each glyph's quad.
    private void Emit(in LabelKey k, float x, float y)
    {
        string text = k.text;
        float size = k.size, w = k.width, h = k.height, lineSpacing = k.lineSpacing, outline = k.outline;
        bool bold = k.Bold, wrap = k.Wrap;
        var colour = k.Colour;
        var outlineColour = k.OutlineColour;
        var shadowColour = k.ShadowColour;
        var shadowOffset = k.shadowOffset;
        var font = fonts.Pick(size, bold);
        float lineHeight = size * MathF.Max(0.1f, lineSpacing) * 1.15f;
        Layout(text, font, size, wrap ? w : float.MaxValue);
        if (k.minSize > 0)
        {
            while (size > k.minSize && !Fits(lineHeight, w, h))
            {
                size = MathF.Max(k.minSize, size * 0.92f);
                font = fonts.Pick(size, bold);
                lineHeight = size * MathF.Max(0.1f, lineSpacing) * 1.15f;
                Layout(text, font, size, wrap ? w : float.MaxValue);
            }
        }
        float blockHeight = lineCount * lineHeight;
        int hAlign = k.HAlign, vAlign = k.VAlign;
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
                for (int c = 0; c < copies; c++)
                {
                    float a = c * MathF.Tau / copies;
                    DrawLine(text, l, font, size, left + MathF.Cos(a) * outline, ly + MathF.Sin(a) * outline, outlineColour);
                }
            }
            DrawLine(text, l, font, size, left, ly, colour);
        }
    }

    private bool MakePicture(in LabelKey key, out Picture picture)
    {
        picture = default;
        measuring = true;
        minX = minY = float.MaxValue;
        maxX = maxY = float.MinValue;
        Emit(key, key.fractionX, key.fractionY);
        measuring = false;
        if (minX > maxX || minY > maxY) return false;
        // A pixel of margin round the quads: what falls outside them is never drawn, so it stays clear.
        int left = (int)MathF.Floor(minX) - 1, top = (int)MathF.Floor(minY) - 1;
        int w = (int)MathF.Ceiling(maxX) + 1 - left, h = (int)MathF.Ceiling(maxY) + 1 - top;
        if (w > MaxSide || h > MaxSide || !ReadyToMake(w, h)) return false;
        var target = Raylib.LoadRenderTexture(w, h);
        if (!Raylib.IsRenderTextureValid(target)) return false;

        // The glyphs as the window gets them, in the same order at the same sub-pixel places, onto a clear target:
        // colour blends as on the window (over what is there), alpha adds up as coverage, so the target holds
        // the label premultiplied.
        Raylib.BeginTextureMode(scratch);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlBlend.SrcAlpha, GlBlend.OneMinusSrcAlpha, GlBlend.One, GlBlend.OneMinusSrcAlpha, GlBlend.Add, GlBlend.Add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Emit(key, key.fractionX - left, key.fractionY - top);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Raylib.BeginShaderMode(straighten);
        Rlgl.DisableColorBlend();
        // The label lies in the scratch target's top-left corner, which is stored in its last rows.
        Raylib.DrawTexturePro(scratch.Texture, new RRect(0, scratch.Texture.Height - h, w, -h), new RRect(0, 0, w, h), Vector2.Zero, 0f, White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
        // Drawn one texel a pixel at whole-pixel places: nearest reads give the texels as they are.
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        picture = new Picture { target = target, left = left, top = top };
        return true;
    }

    // The straightening program and a scratch target at least w x h; false if either cannot be had.
    private bool ReadyToMake(int w, int h)
    {
        if (!shaderTried)
        {
            shaderTried = true;
            straighten = Raylib.LoadShaderFromMemory(null, StraightenSource);
            if (!Raylib.IsShaderValid(straighten)) Log.Warning("The label picture program did not compile; labels are drawn glyph by glyph.");
        }
        if (!Raylib.IsShaderValid(straighten)) return false;
        if (scratch.Id != 0 && scratch.Texture.Width >= w && scratch.Texture.Height >= h) return true;
        int sw = Math.Max(w, scratch.Texture.Width), sh = Math.Max(h, scratch.Texture.Height);
        if (scratch.Id != 0) Raylib.UnloadRenderTexture(scratch);
        // Grown in steps, so a few larger labels do not each make a new one.
        scratch = Raylib.LoadRenderTexture((int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(sw, 64)), (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(sh, 64)));
        if (!Raylib.IsRenderTextureValid(scratch)) { scratch = default; return false; }
        Raylib.SetTextureFilter(scratch.Texture, TextureFilter.Point);
        return true;
    }

    private static void ReleasePicture(Picture picture) => Raylib.UnloadRenderTexture(picture.target);

    /// <summary>Lets go of the labels' pictures and what makes them; before the fonts go.</summary>
    public void Release()
    {
        labels.Clear();
        if (scratch.Id != 0) Raylib.UnloadRenderTexture(scratch);
        scratch = default;
        if (Raylib.IsShaderValid(straighten)) Raylib.UnloadShader(straighten);
        straighten = default;
        shaderTried = false;
    }

    // The quad Raylib draws a glyph into (DrawTextCodepoint's), added to the bounds.
    private void Widen(RFont font, int cp, float x, float y, float scale)
    {
        int g = Raylib.GetGlyphIndex(font, cp);
        float pad = font.GlyphPadding * scale;
        float x0 = x + font.Glyphs[g].OffsetX * scale - pad, y0 = y + font.Glyphs[g].OffsetY * scale - pad;
        float x1 = x0 + font.Recs[g].Width * scale + 2 * pad, y1 = y0 + font.Recs[g].Height * scale + 2 * pad;
        minX = MathF.Min(minX, x0); minY = MathF.Min(minY, y0);
        maxX = MathF.Max(maxX, x1); maxY = MathF.Max(maxY, y1);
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
            if (measuring) Widen(font, cp, x, y, scale);
            else Raylib.DrawTextCodepoint(font, cp, new Vector2(x, y), size, colour);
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
