using System.Numerics;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Assets;

/// <summary>
/// Growable vertex and index lists that shape functions append to; <see cref="ToMesh"/> freezes the result.
/// The current <see cref="Color"/> is stamped on every vertex added, so merged parts keep their own colours.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Vector4> colors = new();
    private readonly List<int> indices = new();
    private List<Vector3> blend;

    /// <summary>Colour given to vertices added from now on.</summary>
    public Vector4 Color = Vector4.One;

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(SafeNormalize(normal, Vector3.UnitY));
        uvs.Add(uv);
        colors.Add(Color);
        blend?.Add(position);
        return positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c) { indices.Add(a); indices.Add(b); indices.Add(c); }

    /// <summary>Two triangles a-b-c, a-c-d (clockwise seen from the front, the engine's left-handed winding).</summary>
    public void AddQuad(int a, int b, int c, int d) { AddTriangle(a, b, c); AddTriangle(a, c, d); }

    public Vector3 GetPosition(int index) => positions[index];
    public void SetPosition(int index, Vector3 p) => positions[index] = p;

    /// <summary>Starts a second (blend) shape equal to the current one; later vertices copy their base position.</summary>
    public void BeginBlendShape()
    {
        if (blend != null) return;
        blend = new List<Vector3>(positions);
    }

    public bool HasBlendShape => blend != null;
    public void SetBlendPosition(int index, Vector3 p) { BeginBlendShape(); blend[index] = p; }

    /// <summary>Applies a transform to the vertices from <paramref name="firstVertex"/> on (normals by its rotation part).</summary>
    public void Transform(int firstVertex, Matrix4x4 m)
    {
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        for (int i = firstVertex; i < positions.Count; i++)
        {
            positions[i] = Vector3.Transform(positions[i], m);
            normals[i] = SafeNormalize(Vector3.TransformNormal(normals[i], nm), normals[i]);
            if (blend != null) blend[i] = Vector3.Transform(blend[i], m);
        }
    }

    /// <summary>Turns the normals of vertices [from, to) by a rotation.</summary>
    public void RotateNormals(int from, int to, Matrix4x4 rotation)
    {
        for (int i = from; i < to; i++) normals[i] = SafeNormalize(Vector3.TransformNormal(normals[i], rotation), normals[i]);
    }

    /// <summary>Appends another mesh, optionally moved, tinted by its own colours times <see cref="Color"/>.</summary>
    public void Append(Mesh mesh, Matrix4x4? transform = null)
    {
        int first = positions.Count;
        for (int i = 0; i < mesh.vertices.Length; i++)
        {
            var c = mesh.colors.Length == mesh.vertices.Length ? mesh.colors[i] * Color : Color;
            positions.Add(mesh.vertices[i]);
            normals.Add(mesh.normals.Length > i ? mesh.normals[i] : Vector3.UnitY);
            uvs.Add(mesh.uv.Length > i ? mesh.uv[i] : Vector2.Zero);
            colors.Add(c);
            blend?.Add(mesh.blendShapeVertices != null ? mesh.blendShapeVertices[i] : mesh.vertices[i]);
        }
        if (mesh.blendShapeVertices != null && blend == null)
        {
            BeginBlendShape();
            for (int i = 0; i < mesh.vertices.Length; i++) blend[first + i] = mesh.blendShapeVertices[i];
        }
        foreach (var t in mesh.triangles) indices.Add(first + t);
        if (transform.HasValue) Transform(first, transform.Value);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh
        {
            name = name,
            vertices = positions.ToArray(),
            normals = normals.ToArray(),
            uv = uvs.ToArray(),
            colors = colors.ToArray(),
            triangles = indices.ToArray(),
            blendShapeVertices = blend?.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    internal static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > 1e-8f ? v / len : fallback;
    }
}
