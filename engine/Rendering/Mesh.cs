using System.Numerics;

namespace Tavrel.Engine;

/// <summary>Triangle mesh data: positions, normals, vertex colours, texture coordinates, indices.</summary>
public sealed class Mesh
{
    public string name = "";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    /// <summary>Per-vertex colour (RGBA 0..1); empty means white.</summary>
    public Vector4[] colors = Array.Empty<Vector4>();
    public int[] triangles = Array.Empty<int>();
    /// <summary>Optional second shape of the same vertex count (a blend shape), blended by a renderer's weight.</summary>
    public Vector3[] blendShapeVertices;

    /// <summary>Bumped when the data changes, so a backend re-uploads it.</summary>
    public int Version { get; private set; }
    public void MarkChanged() { Version++; RecalculateBounds(); }

    public Vector3 boundsMin { get; private set; }
    public Vector3 boundsMax { get; private set; }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { boundsMin = boundsMax = Vector3.Zero; return; }
        var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
        foreach (var v in vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        boundsMin = mn; boundsMax = mx;
    }
}

/// <summary>An RGBA8 image made by code (icons, labels, patterns).</summary>
public sealed class Texture2D
{
    public string name = "";
    public readonly int width, height;
    /// <summary>Row-major, top row first, 4 bytes a pixel (R, G, B, A).</summary>
    public readonly byte[] pixels;
    public int Version { get; private set; }

    public Texture2D(int width, int height)
    {
        this.width = width; this.height = height;
        pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a)
    {
        int i = (y * width + x) * 4;
        pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
    }

    public void MarkChanged() => Version++;
}

/// <summary>A rectangle of a texture used by UI images.</summary>
public sealed class Sprite
{
    public string name = "";
    public Texture2D texture;
    /// <summary>Pixel rectangle inside the texture (x, y from the top left, width, height).</summary>
    public int x, y, width, height;
    /// <summary>Edges kept unstretched when the sprite is drawn sliced: left, bottom, right, top, in pixels.</summary>
    public Vector4 border;

    public Sprite() { }
    public Sprite(Texture2D texture, string name = "")
    {
        this.texture = texture; this.name = name;
        width = texture.width; height = texture.height;
    }
}
