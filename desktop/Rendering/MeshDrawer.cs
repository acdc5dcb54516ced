using System.Numerics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Tavrel.Engine.Desktop.Rendering;

/// <summary>
/// Draws meshes one after another with the program and texture left bound between them. Raylib's own mesh draw
/// binds its program and texture and unbinds both after every draw; on a software renderer each such change
/// makes the driver look up and set up its shader state again, which on a board of hundreds of drinks cost
/// more of the frame than their vertices. Between <see cref="Begin"/> and <see cref="End"/> nothing else may
/// draw (Raylib's batch would bind its own program).
/// </summary>
internal static unsafe class MeshDrawer
{
    private static Matrix4x4 viewProjection;

    /// <summary>Starts a run of draws through a camera (engine view and projection, row-vector matrices).</summary>
    public static void Begin(in Matrix4x4 view, in Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        viewProjection = view * projection;
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// Draws a mesh with a program at a pose (Raylib space, row-vector matrix), reading the given texture; the
    /// same uniforms a Raylib mesh draw sends (the model, its normal matrix and the whole transform).
    /// </summary>
    public static void Draw(in RMesh mesh, in Shader shader, uint texture, in Matrix4x4 pose)
    {
        Rlgl.EnableShader(shader.Id);
        int* locs = shader.Locs;
        int mvp = locs[(int)ShaderLocationIndex.MatrixMvp], model = locs[(int)ShaderLocationIndex.MatrixModel];
        int normal = locs[(int)ShaderLocationIndex.MatrixNormal];
        // Raylib takes column-vector matrices: a row-vector matrix goes in transposed.
        if (mvp >= 0) Rlgl.SetUniformMatrix(mvp, Matrix4x4.Transpose(pose * viewProjection));
        if (model >= 0) Rlgl.SetUniformMatrix(model, Matrix4x4.Transpose(pose));
        // The inverse's transpose, transposed in again.
        if (normal >= 0) Rlgl.SetUniformMatrix(normal, Matrix4x4.Invert(pose, out var inverse) ? inverse : Matrix4x4.Identity);
        Rlgl.EnableTexture(texture);
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return;
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }

    /// <summary>Leaves nothing bound, as Raylib's batch and mesh draws expect.</summary>
    public static void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }
}
