using System.Numerics;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Assets;

/// <summary>
/// A floating-point RGBA drawing surface for code-drawn art. Shapes are given as signed distances in pixels and
/// are anti-aliased over one pixel; painting is "over" compositing with premultiplied colours.
/// Coordinates: x right, y up, origin at the bottom-left, in pixels (pixel centres at +0.5).
/// </summary>
public sealed class PaintCanvas
{
    public readonly int Width, Height;
    private readonly Vector4[] px; // premultiplied

    public PaintCanvas(int width, int height) { Width = width; Height = height; px = new Vector4[width * height]; }

    public delegate float Shape(Vector2 p);

    public void Clear(Color c) { var v = Premul(c); Array.Fill(px, v); }

    /// <summary>Paints <paramref name="color"/> where <paramref name="sdf"/> is negative, with a one-pixel soft edge.</summary>
    public void Fill(Shape sdf, Color color, float softness = 1f)
    {
        var col = Premul(color);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float d = sdf(new Vector2(x + 0.5f, y + 0.5f));
                float cov = Math.Clamp(0.5f - d / softness, 0, 1);
                if (cov <= 0) continue;
                int i = (Height - 1 - y) * Width + x;
                px[i] = col * cov + px[i] * (1 - col.W * cov);
            }
    }

    /// <summary>Paints a band of <paramref name="width"/> pixels along the shape's edge.</summary>
    public void Stroke(Shape sdf, float width, Color color) => Fill(p => MathF.Abs(sdf(p)) - width * 0.5f, color);

    /// <summary>
    /// Samples a shape once per pixel. Drawing several layers of one shape (outline, fill, shading, shadow) from the
    /// field costs one evaluation instead of one per layer.
    /// </summary>
    public float[] Field(Shape sdf)
    {
        var d = new float[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                d[y * Width + x] = sdf(new Vector2(x + 0.5f, y + 0.5f));
        return d;
    }

    /// <summary>Fills where field − <paramref name="grow"/> is negative (a positive grow fattens the shape).</summary>
    public void FillField(float[] field, float grow, Color color, float softness = 1f)
    {
        var col = Premul(color);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float cov = Math.Clamp(0.5f - (field[y * Width + x] - grow) / softness, 0, 1);
                if (cov <= 0) continue;
                int i = (Height - 1 - y) * Width + x;
                px[i] = col * cov + px[i] * (1 - col.W * cov);
            }
    }

    /// <summary>A soft shadow of the field's shape moved by whole pixels and blurred by <paramref name="blur"/>.</summary>
    public void ShadowField(float[] field, int dx, int dy, float blur, Color color)
    {
        var col = Premul(color);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int sx = Math.Clamp(x - dx, 0, Width - 1), sy = Math.Clamp(y - dy, 0, Height - 1);
                float cov = Math.Clamp(0.5f - field[sy * Width + sx] / MathF.Max(1, blur), 0, 1);
                cov = cov * cov * (3 - 2 * cov);
                if (cov <= 0) continue;
                int i = (Height - 1 - y) * Width + x;
                px[i] = col * cov + px[i] * (1 - col.W * cov);
            }
    }

    /// <summary>Lightens towards the top and darkens towards the bottom inside the field's shape, for a soft 3D look.</summary>
    public void ShadeField(float[] field, float top, float bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            float t = (float)y / Math.Max(1, Height - 1);
            float k = 1 + bottom + (top - bottom) * t;
            for (int x = 0; x < Width; x++)
            {
                float cov = Math.Clamp(0.5f - field[y * Width + x], 0, 1);
                if (cov <= 0) continue;
                int i = (Height - 1 - y) * Width + x;
                var v = px[i];
                float kk = 1 + (k - 1) * cov;
                px[i] = new Vector4(MathF.Min(v.W, v.X * kk), MathF.Min(v.W, v.Y * kk), MathF.Min(v.W, v.Z * kk), v.W);
            }
        }
    }

    /// <summary>Un-premultiplied colour at a pixel (x, y from the bottom-left).</summary>
    public Vector4 Get(int x, int y)
    {
        var v = px[(Height - 1 - y) * Width + x];
        return v.W > 1e-6f ? new Vector4(v.X / v.W, v.Y / v.W, v.Z / v.W, v.W) : Vector4.Zero;
    }

    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(Width, Height) { name = name };
        for (int i = 0; i < px.Length; i++)
        {
            var v = px[i];
            float a = Math.Clamp(v.W, 0, 1);
            float inv = a > 1e-6f ? 1 / a : 0;
            t.pixels[i * 4] = B(v.X * inv);
            t.pixels[i * 4 + 1] = B(v.Y * inv);
            t.pixels[i * 4 + 2] = B(v.Z * inv);
            t.pixels[i * 4 + 3] = B(a);
        }
        t.MarkChanged();
        return t;
    }

    private static byte B(float f) => (byte)MathF.Round(Math.Clamp(f, 0, 1) * 255);
    private static Vector4 Premul(Color c) => new(c.r * c.a, c.g * c.a, c.b * c.a, c.a);
}
