using System.Numerics;

namespace Tavrel.Engine;

/// <summary>Draws a mesh at its object's transform. Blend shape 0 (the mesh's second shape) is mixed in by weight.</summary>
public class MeshRenderer : Renderer
{
    public Mesh mesh;
    [SerializeField] private float blendWeight;

    /// <summary>Weight of blend shape 0, 0..100 (0 = the base shape).</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index != 0) { Log.Warning($"Blend shape {index} does not exist on '{name}'; only blend shape 0 is supported."); return; }
        blendWeight = Math.Clamp(weight, 0f, 100f);
    }

    public float GetBlendShapeWeight(int index) => index == 0 ? blendWeight : 0f;

    /// <summary>The blend weight as a fraction 0..1, for backends.</summary>
    public float blendFraction => blendWeight / 100f;

    public override Bounds bounds
    {
        get
        {
            var m = mesh;
            if (m == null || m.vertices.Length == 0) return new Bounds(transform.position, Vector3.Zero);
            if (m.boundsMin == Vector3.Zero && m.boundsMax == Vector3.Zero) m.RecalculateBounds();
            return Bounds.Transform(m.boundsMin, m.boundsMax, transform.localToWorldMatrix);
        }
    }
}

/// <summary>A mesh renderer whose mesh carries a blend shape (a box that opens, a deforming skin).</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    public Mesh sharedMesh { get => mesh; set => mesh = value; }
}
