using System.Numerics;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Assets;

/// <summary>
/// Lights a mesh once, into its vertex colours, so it can be drawn unlit. Meant for the big matt surfaces that
/// fill the screen (the table): per pixel they cost the most, and their shading only changes with the light.
/// The sum is the one the lit scene shader makes — ambient plus wrapped diffuse, then the soft shoulder below
/// white — without the specular highlight and the rim, which a matt surface seen from above does not show.
/// </summary>
public static class LightBake
{
    /// <summary>
    /// A copy of <paramref name="source"/> whose vertex colours carry the light. <paramref name="lightDirection"/> is
    /// the way the light travels, in the mesh's own space (so the caller undoes the object's rotation);
    /// <paramref name="light"/> is the light's colour times its intensity, <paramref name="ambient"/> the scene's.
    /// </summary>
    public static Mesh Diffuse(Mesh source, Vector3 lightDirection, Vector3 light, Vector3 ambient, string name)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!(lightDirection.LengthSquared() > 1e-12f)) throw new ArgumentException("The light needs a direction.", nameof(lightDirection));
        var toLight = -Vector3.Normalize(lightDirection);
        var n = source.vertices.Length;
        var colors = new Vector4[n];
        for (int i = 0; i < n; i++)
        {
            var c = i < source.colors.Length ? source.colors[i] : Vector4.One;
            var normal = i < source.normals.Length && source.normals[i].LengthSquared() > 0f ? Vector3.Normalize(source.normals[i]) : Vector3.UnitY;
            // The face is taken as seen from the side its normal points to (a table from above).
            float diffuse = MathF.Max(Vector3.Dot(normal, toLight), 0f);
            float wrapped = diffuse * 0.75f + 0.25f;
            var lit = new Vector3(c.X, c.Y, c.Z) * (ambient + light * (wrapped * 0.8f));
            colors[i] = new Vector4(Shoulder(lit.X), Shoulder(lit.Y), Shoulder(lit.Z), c.W);
        }
        var mesh = new Mesh
        {
            name = name,
            vertices = (Vector3[])source.vertices.Clone(),
            normals = (Vector3[])source.normals.Clone(),
            uv = (Vector2[])source.uv.Clone(),
            colors = colors,
            triangles = (int[])source.triangles.Clone(),
            blendShapeVertices = (Vector3[])source.blendShapeVertices?.Clone(),
        };
        mesh.MarkChanged();
        return mesh;
    }

    // Light surfaces roll off towards white instead of clipping, so they keep their hue.
    private static float Shoulder(float v) => v <= 0.8f ? MathF.Max(v, 0f) : 0.8f + 0.2f * (1f - MathF.Exp(-(v - 0.8f) * 5f));
}
