using System.Numerics;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Tavrel.Engine.Desktop.Rendering;

/// <summary>
/// The shadow blobs of one camera as one draw: every blob's polygon is placed in world space on the processor and
/// sent in one buffer. A software renderer spends about as long setting up a draw as shading a small blob, so a
/// draw per blob (a big board has hundreds) cost more than the blobs themselves. Blobs keep their order within the
/// draw, so overlapping ones blend as they did one by one.
/// </summary>
internal sealed unsafe class BlobBatch : IDisposable
{
    private const int Sides = 16, CornersEach = Sides + 1;
    // Raylib indexes with 16 bits: a fuller frame is drawn in several batches.
    private const int MostPerDraw = ushort.MaxValue / CornersEach;

    // The polygon's edges touch the blob's unit disc from outside: its corners would be clear but still shaded.
    private static readonly float Reach = 0.5f / MathF.Cos(MathF.PI / Sides);
    private static readonly Vector2[] Rim = MakeRim();

    private static Vector2[] MakeRim()
    {
        var rim = new Vector2[Sides];
        for (int i = 0; i < Sides; i++) rim[i] = new Vector2(MathF.Cos(MathF.Tau * i / Sides), MathF.Sin(MathF.Tau * i / Sides)) * Reach;
        return rim;
    }

    private RMesh mesh;
    private int capacity;
    private Vector3[] positions = Array.Empty<Vector3>();
    private int count;

    /// <summary>The corners of the blobs added so far, in Raylib space: each blob's middle, then its rim.</summary>
    internal ReadOnlySpan<Vector3> Corners => positions.AsSpan(0, count * CornersEach);

    /// <summary>Starts a camera's blobs.</summary>
    public void Begin() => count = 0;

    /// <summary>
    /// Adds an ellipse of the given size (engine space x and z extents) centred on the given engine point, lying
    /// flat; the shader fades it from its middle.
    /// </summary>
    public void Add(Vector3 centre, float sizeX, float sizeZ)
    {
        if (count == positions.Length / CornersEach) Array.Resize(ref positions, Math.Max(256, count * 2) * CornersEach);
        // As a unit polygon posed by scale and translation in engine space, then mirrored into Raylib's.
        var middle = Space.ToRaylib(centre);
        int at = count * CornersEach;
        positions[at] = middle;
        for (int i = 0; i < Sides; i++) positions[at + 1 + i] = middle + new Vector3(Rim[i].X * sizeX, 0f, Rim[i].Y * sizeZ);
        count++;
    }

    /// <summary>Draws the blobs added since <see cref="Begin"/> with the given material, in the order added.</summary>
    public void Draw(RMaterial material)
    {
        for (int first = 0; first < count; first += MostPerDraw)
        {
            int n = Math.Min(MostPerDraw, count - first);
            Reserve(n);
            fixed (Vector3* p = &positions[first * CornersEach])
                Raylib.UpdateMeshBuffer(mesh, 0, p, n * CornersEach * sizeof(Vector3), 0);
            var part = mesh;
            part.TriangleCount = n * Sides;
            Raylib.DrawMesh(part, material, Matrix4x4.Identity);
        }
    }

    // Texture coordinates and indices never change: only the positions are sent each frame.
    private void Reserve(int blobs)
    {
        if (blobs <= capacity) return;
        Release();
        capacity = Math.Min(MostPerDraw, Math.Max(256, blobs * 2));
        mesh = new RMesh(capacity * CornersEach, capacity * Sides);
        mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocTexCoords(); mesh.AllocIndices();
        var nrm = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (int b = 0; b < capacity; b++)
        {
            int at = b * CornersEach;
            nrm[at] = Vector3.UnitY;
            uv[at] = new Vector2(0.5f);
            for (int i = 0; i < Sides; i++)
            {
                nrm[at + 1 + i] = Vector3.UnitY;
                uv[at + 1 + i] = new Vector2(0.5f) + Rim[i];
                int t = (b * Sides + i) * 3;
                idx[t] = (ushort)at; idx[t + 1] = (ushort)(at + 1 + i); idx[t + 2] = (ushort)(at + 1 + (i + 1) % Sides);
            }
        }
        Raylib.UploadMesh(ref mesh, true);
    }

    private void Release()
    {
        if (capacity == 0) return;
        Raylib.UnloadMesh(mesh);
        mesh = default;
        capacity = 0;
    }

    public void Dispose() => Release();
}
