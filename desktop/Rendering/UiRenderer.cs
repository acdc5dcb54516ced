using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RRect = Raylib_cs.Rectangle;
using RTexture = Raylib_cs.Texture2D;

namespace Tavrel.Engine.Desktop.Rendering;

/// <summary>
/// Draws the UI canvases on top of the world, by sorting order, each element in hierarchy order (later
/// siblings on top), with the alpha of the canvas groups above it multiplied in.
/// </summary>
internal sealed unsafe class UiRenderer
{
    private readonly GpuCache cache;
    private readonly TextDrawer text;
    private Canvas[] canvases = new Canvas[8];
    // Set by FindCover for the next frame: nothing is drawn until this image (the HUD under a loading screen).
    private Image cover;

    public UiRenderer(GpuCache cache, TextDrawer text)
    {
        this.cache = cache;
        this.text = text;
    }

    public void Draw()
    {
        int n = SortedCanvases();
        for (int i = 0; i < n; i++) DrawNode(canvases[i].transform, 1f, canvases[i].scaleFactor);
        cover = null;
    }

    /// <summary>
    /// Finds a plain opaque image spanning the whole window (a loading screen's backdrop): whatever is drawn before
    /// it is painted over, so the next <see cref="Draw"/> starts at it. True when there is one.
    /// </summary>
    public bool FindCover()
    {
        cover = null;
        int n = SortedCanvases();
        for (int i = 0; i < n && cover == null; i++) cover = Cover(canvases[i].transform, 1f);
        return cover != null;
    }

    // Follows DrawNode's rules for what is drawn: an inactive node, a transparent group, hide everything below them.
    private static Image Cover(Transform t, float alpha)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return null;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null) alpha *= group.alpha;
        if (alpha <= 0.002f) return null;
        var image = go.GetComponent<Image>();
        if (image != null && image.enabled && (image.sprite == null || image.sprite.texture == null)
            && image.type != ImageType.Filled && Tint(image.color, alpha).A == 255)
        {
            var r = WindowRect(image.rectTransform);
            if (r.X <= 0 && r.Y <= 0 && r.X + r.Width >= Screen.width && r.Y + r.Height >= Screen.height) return image;
        }
        for (int i = 0; i < t.childCount; i++)
        {
            var below = Cover(t.GetChild(i), alpha);
            if (below != null) return below;
        }
        return null;
    }

    private int SortedCanvases()
    {
        var list = Canvas.Enabled;
        if (canvases.Length < list.Count) canvases = new Canvas[list.Count * 2];
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || !c.enabled || !c.gameObject.activeInHierarchy || c.isNested) continue;
            int j = n++;
            while (j > 0 && canvases[j - 1].sortingOrder > c.sortingOrder) { canvases[j] = canvases[j - 1]; j--; }
            canvases[j] = c;
        }
        return n;
    }

    private void DrawNode(Transform t, float alpha, float scale)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null) alpha *= group.alpha;
        if (alpha <= 0.002f) return;

        var image = go.GetComponent<Image>();
        if (cover != null && image == cover) cover = null;
        if (cover == null)
        {
            if (image != null && image.enabled) DrawImage(image, alpha, scale);
            var label = go.GetComponent<Text>();
            if (label != null && label.enabled) DrawText(label, alpha, scale);
            var confetti = go.GetComponent<UiParticles>();
            if (confetti != null && confetti.enabled) DrawParticles(confetti, alpha, scale);
        }

        for (int i = 0; i < t.childCount; i++) DrawNode(t.GetChild(i), alpha, scale);
    }

    private static RRect WindowRect(RectTransform rt)
    {
        var r = rt.GetScreenRect();
        return new RRect(r.x, Screen.height - r.y - r.height, r.width, r.height);
    }

    private static RColor Tint(Color c, float alpha) => ColorBytes.From(c, alpha);

    private void DrawImage(Image image, float alpha, float scale)
    {
        var dst = WindowRect(image.rectTransform);
        if (dst.Width <= 0 || dst.Height <= 0) return;
        var tint = Tint(image.color, alpha);
        if (tint.A == 0) return;
        var sprite = image.sprite;
        if (sprite == null || sprite.texture == null)
        {
            if (image.type == ImageType.Filled) dst = FillRect(image, dst, out _);
            Raylib.DrawRectangleRec(dst, tint);
            return;
        }
        var tex = cache.GetTexture(sprite.texture);
        var src = new RRect(sprite.x, sprite.y, sprite.width, sprite.height);
        if (image.preserveAspect && sprite.height > 0 && dst.Height > 0)
        {
            float aspect = sprite.width / (float)sprite.height;
            if (dst.Width / dst.Height > aspect) { float w = dst.Height * aspect; dst.X += (dst.Width - w) / 2; dst.Width = w; }
            else { float h = dst.Width / aspect; dst.Y += (dst.Height - h) / 2; dst.Height = h; }
        }
        if (image.type == ImageType.Filled)
        {
            if (image.fillAmount <= 0) return;
            if (image.fillMethod == FillMethod.Radial360) { DrawRadial(tex, src, dst, image, tint); return; }
            var full = dst;
            dst = FillRect(image, dst, out _);
            // Crop the source by the same share as the destination.
            float u0 = (dst.X - full.X) / full.Width, u1 = (dst.X + dst.Width - full.X) / full.Width;
            float v0 = (dst.Y - full.Y) / full.Height, v1 = (dst.Y + dst.Height - full.Y) / full.Height;
            src = new RRect(src.X + src.Width * u0, src.Y + src.Height * v0, src.Width * (u1 - u0), src.Height * (v1 - v0));
        }
        if (image.type == ImageType.Sliced && sprite.border != Vector4.Zero) { DrawSliced(tex, src, dst, sprite.border, scale, tint); return; }
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// Nine pieces: corners keep their size (sprite pixels are canvas units, scaled with the canvas), edges
    /// stretch one way, the middle both. Borders shrink together when the rectangle is smaller than they are.
    /// </summary>
    private static void DrawSliced(RTexture tex, RRect src, RRect dst, Vector4 border, float scale, RColor tint)
    {
        // Sprite border: left, bottom, right, top; window space runs top to bottom.
        float sl = border.X, sb = border.Y, sr = border.Z, st = border.W;
        float dl = sl * scale, dr = sr * scale, dt = st * scale, db = sb * scale;
        float fx = dl + dr > dst.Width ? dst.Width / (dl + dr) : 1f, fy = dt + db > dst.Height ? dst.Height / (dt + db) : 1f;
        dl *= fx; dr *= fx; dt *= fy; db *= fy;
        Span<float> sx = stackalloc float[] { src.X, src.X + sl, src.X + src.Width - sr, src.X + src.Width };
        Span<float> sy = stackalloc float[] { src.Y, src.Y + st, src.Y + src.Height - sb, src.Y + src.Height };
        Span<float> dx = stackalloc float[] { dst.X, dst.X + dl, dst.X + dst.Width - dr, dst.X + dst.Width };
        Span<float> dy = stackalloc float[] { dst.Y, dst.Y + dt, dst.Y + dst.Height - db, dst.Y + dst.Height };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                float w = dx[i + 1] - dx[i], h = dy[j + 1] - dy[j];
                if (w <= 0 || h <= 0) continue;
                Raylib.DrawTexturePro(tex, new RRect(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]), new RRect(dx[i], dy[j], w, h), Vector2.Zero, 0f, tint);
            }
    }

    /// <summary>The part of a horizontally or vertically filled image that shows (window space).</summary>
    private static RRect FillRect(Image image, RRect r, out float amount)
    {
        amount = image.fillAmount;
        if (image.fillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * amount;
            return image.fillOrigin == FillOrigin.Right ? new RRect(r.X + r.Width - w, r.Y, w, r.Height) : new RRect(r.X, r.Y, w, r.Height);
        }
        if (image.fillMethod == FillMethod.Vertical)
        {
            float h = r.Height * amount;
            // Window y grows downwards: filling from the bottom keeps the lower part.
            return image.fillOrigin == FillOrigin.Top ? new RRect(r.X, r.Y, r.Width, h) : new RRect(r.X, r.Y + r.Height - h, r.Width, h);
        }
        return r;
    }

    /// <summary>A pie of the sprite: a fan from the centre out to the rectangle's edge.</summary>
    private static void DrawRadial(RTexture tex, RRect src, RRect dst, Image image, RColor tint)
    {
        const int Steps = 72;
        // Start angle in window space (y down): bottom, right, top, left.
        float start = image.fillOrigin switch
        {
            FillOrigin.RadialRight => 0f,
            FillOrigin.RadialTop => -MathF.PI / 2,
            FillOrigin.RadialLeft => MathF.PI,
            _ => MathF.PI / 2,
        };
        // Clockwise on screen is an increasing angle when y points down.
        float sweep = image.fillAmount * MathF.Tau * (image.fillClockwise ? 1f : -1f);
        int steps = Math.Max(1, (int)MathF.Ceiling(Steps * image.fillAmount));
        var c = new Vector2(dst.X + dst.Width / 2, dst.Y + dst.Height / 2);
        // Begin starts a new batch entry on a mode change, with the default texture: set ours after it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = Edge(c, dst, start);
        for (int i = 1; i <= steps; i++)
        {
            var next = Edge(c, dst, start + sweep * i / steps);
            Vertex(c, src, dst, tex);
            // Keep the triangle's winding the same either way round.
            if (sweep > 0) { Vertex(next, src, dst, tex); Vertex(prev, src, dst, tex); }
            else { Vertex(prev, src, dst, tex); Vertex(next, src, dst, tex); }
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 Edge(Vector2 c, RRect r, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float hx = r.Width / 2, hy = r.Height / 2;
        float tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue;
        return c + d * MathF.Min(tx, ty);
    }

    private static void Vertex(Vector2 p, RRect src, RRect dst, RTexture tex)
    {
        float u = (src.X + (p.X - dst.X) / dst.Width * src.Width) / tex.Width;
        float v = (src.Y + (p.Y - dst.Y) / dst.Height * src.Height) / tex.Height;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(Text label, float alpha, float scale)
    {
        var r = WindowRect(label.rectTransform);
        var colour = Tint(label.color, alpha);
        int a = (int)label.alignment;
        float size = label.fontSize * scale;
        text.Draw(label.text, r.X, r.Y, r.Width, r.Height, size, label.autoSize ? label.minFontSize * scale : 0f, label.bold,
            a % 3, a / 3, label.wrap, label.lineSpacing, colour,
            label.outline ? MathF.Max(1f, label.outlineWidth * scale) : 0f, Tint(label.outlineColor, alpha),
            label.shadow ? new Vector2(label.shadowOffset.X, -label.shadowOffset.Y) * scale : Vector2.Zero, Tint(label.shadowColor, alpha));
    }

    private static void DrawParticles(UiParticles effect, float alpha, float scale)
    {
        var particles = effect.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            // Canvas units from the canvas's bottom-left; a fluttering piece shows its edge now and then.
            var size = p.size * scale;
            size.Y *= 0.25f + 0.75f * MathF.Abs(MathF.Cos(p.flutterPhase * MathF.PI));
            var at = new Vector2(p.position.X * scale, Screen.height - p.position.Y * scale);
            Raylib.DrawRectanglePro(new RRect(at.X, at.Y, size.X, size.Y), size * 0.5f, -p.rotation, ColorBytes.From(p.color, alpha));
        }
    }
}
