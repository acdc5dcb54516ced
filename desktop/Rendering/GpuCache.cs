using System.Numerics;
using Raylib_cs;
using RImage = Raylib_cs.Image;
using RMesh = Raylib_cs.Mesh;
using RTexture = Raylib_cs.Texture2D;

namespace Tavrel.Engine.Desktop.Rendering;

/// <summary>
/// The GPU copies of engine meshes and textures: uploaded on first use and again when their version changes,
/// so a frame that draws known things only looks them up. A copy lives as long as its asset: once the asset is
/// collected (a stage's own mesh, say), the next sweep unloads it.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private sealed class MeshEntry { public RMesh gpu; public int version; public bool valid; public MeshFacing.Outer outer; public Vector4? colour; }
    private sealed class TextureEntry { public RTexture gpu; public int version; }

    // Collected assets are looked for every few seconds of frames: often enough to bound what they hold,
    // seldom enough to cost nothing.
    private const int SweepEvery = 300;

    private readonly AssetCopies<Mesh, MeshEntry> meshes = new(e => { if (e.valid) Raylib.UnloadMesh(e.gpu); e.valid = false; });
    private readonly AssetCopies<Texture2D, TextureEntry> textures = new(e => { if (e.gpu.Id != 0) Raylib.UnloadTexture(e.gpu); e.gpu = default; });
    private int framesToSweep = SweepEvery;

    /// <summary>Once a frame: now and then unloads the copies of assets that are gone.</summary>
    public void EndFrame()
    {
        if (--framesToSweep > 0) return;
        framesToSweep = SweepEvery;
        meshes.Sweep();
        textures.Sweep();
    }

    /// <summary>The uploaded mesh, or false for a mesh with nothing to draw.</summary>
    public bool TryGetMesh(Mesh mesh, out RMesh gpu) => TryGetMesh(mesh, out gpu, out _);

    /// <summary>As <see cref="TryGetMesh(Mesh, out RMesh)"/>, with the winding of the faces seen from outside, if only those can be seen.</summary>
    public bool TryGetMesh(Mesh mesh, out RMesh gpu, out MeshFacing.Outer outer) => TryGetMesh(mesh, out gpu, out outer, out _);

    /// <summary>
    /// As <see cref="TryGetMesh(Mesh, out RMesh, out MeshFacing.Outer)"/>, with the colour every vertex has, as the
    /// shader reads it (0 to 1), when they all have the same one.
    /// </summary>
    public bool TryGetMesh(Mesh mesh, out RMesh gpu, out MeshFacing.Outer outer, out Vector4? colour)
    {
        if (!meshes.TryGet(mesh, out var e))
        {
            e = new MeshEntry { version = int.MinValue };
            meshes.Add(mesh, e);
        }
        if (e.version != mesh.Version)
        {
            if (e.valid) Raylib.UnloadMesh(e.gpu);
            e.valid = Upload(mesh, out e.gpu, out e.outer, out e.colour);
            e.version = mesh.Version;
        }
        gpu = e.gpu;
        outer = e.outer;
        colour = e.colour;
        return e.valid;
    }

    public RTexture GetTexture(Texture2D texture)
    {
        if (!textures.TryGet(texture, out var e))
        {
            e = new TextureEntry { version = int.MinValue };
            textures.Add(texture, e);
        }
        if (e.version != texture.Version)
        {
            if (e.gpu.Id != 0 && e.gpu.Width == texture.width && e.gpu.Height == texture.height)
            {
                fixed (byte* p = texture.pixels) Raylib.UpdateTexture(e.gpu, p);
            }
            else
            {
                if (e.gpu.Id != 0) Raylib.UnloadTexture(e.gpu);
                e.gpu = UploadTexture(texture);
            }
            e.version = texture.Version;
        }
        return e.gpu;
    }

    private static RTexture UploadTexture(Texture2D t)
    {
        fixed (byte* p = t.pixels)
        {
            var image = new RImage { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // The mipmaps are made on the CPU from a copy: the GPU's own mipmap pass costs Mesa a shader compile
            // and a pipeline set-up at its first use, on the main thread as the first frame is drawn.
            var chain = Raylib.ImageCopy(image);
            Raylib.ImageMipmaps(&chain);
            var gpu = Raylib.LoadTextureFromImage(chain);
            Raylib.UnloadImage(chain);
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
            return gpu;
        }
    }

    /// <summary>
    /// Copies a mesh into Raylib's layout, mirrored into its right-handed space. Raylib indexes with 16 bits,
    /// so a larger mesh is sent unindexed. The blend shape rides in the tangent slot, which the lit shader
    /// reads as the second shape's positions.
    /// </summary>
    private static bool Upload(Mesh src, out RMesh gpu, out MeshFacing.Outer outer, out Vector4? colour)
    {
        gpu = default;
        outer = MeshFacing.Outer.Unknown;
        colour = null;
        var v = src.vertices;
        var tri = src.triangles;
        if (v.Length == 0 || tri.Length < 3) return false;
        bool indexed = v.Length <= ushort.MaxValue;
        int count = indexed ? v.Length : tri.Length - tri.Length % 3;
        gpu = new RMesh(count, (indexed ? tri.Length : count) / 3);
        gpu.AllocVertices(); gpu.AllocNormals(); gpu.AllocTexCoords(); gpu.AllocColors();
        bool blend = src.blendShapeVertices != null && src.blendShapeVertices.Length == v.Length;
        if (blend) gpu.AllocTangents();

        var pos = gpu.VerticesAs<Vector3>();
        var nrm = gpu.NormalsAs<Vector3>();
        var uv = gpu.TexCoordsAs<Vector2>();
        var col = gpu.ColorsAs<Raylib_cs.Color>();
        var tan = blend ? gpu.TangentsAs<Vector4>() : default;
        for (int i = 0; i < count; i++)
        {
            int s = indexed ? i : tri[i];
            pos[i] = Space.ToRaylib(v[s]);
            nrm[i] = s < src.normals.Length ? Space.ToRaylib(src.normals[s]) : Vector3.UnitY;
            uv[i] = s < src.uv.Length ? src.uv[s] : Vector2.Zero;
            col[i] = s < src.colors.Length ? ColorBytes.From(src.colors[s]) : new Raylib_cs.Color(255, 255, 255, 255);
            if (blend) { var b = Space.ToRaylib(src.blendShapeVertices[s]); tan[i] = new Vector4(b, 1); }
        }
        colour = OneColour(col);
        if (indexed)
        {
            gpu.AllocIndices();
            var idx = gpu.IndicesAs<ushort>();
            for (int i = 0; i < tri.Length; i++) idx[i] = (ushort)tri[i];
            // A mesh that changes shape between two poses could turn a face inside out: it keeps both sides.
            if (!blend) outer = MeshFacing.Of(pos, nrm, tri);
        }
        Raylib.UploadMesh(ref gpu, false);
        return true;
    }

    // The colour all vertices share, in the shader's terms (the bytes it reads, over 255), or null.
    internal static Vector4? OneColour(ReadOnlySpan<Raylib_cs.Color> colours)
    {
        if (colours.Length == 0) return null;
        var first = colours[0];
        for (int i = 1; i < colours.Length; i++)
        {
            var c = colours[i];
            if (c.R != first.R || c.G != first.G || c.B != first.B || c.A != first.A) return null;
        }
        return new Vector4(first.R, first.G, first.B, first.A) / 255f;
    }

    public void Dispose()
    {
        meshes.Clear();
        textures.Clear();
    }
}

/// <summary>Engine colours (floats) to Raylib's bytes.</summary>
internal static class ColorBytes
{
    public static Raylib_cs.Color From(Vector4 c) => new(
        (byte)(Math.Clamp(c.X, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.W, 0f, 1f) * 255f + 0.5f));

    public static Raylib_cs.Color From(Color c) => From(new Vector4(c.r, c.g, c.b, c.a));

    public static Raylib_cs.Color From(Color c, float alpha) => From(new Vector4(c.r, c.g, c.b, c.a * alpha));
}
