using System.Numerics;
using Tavrel.Engine.Desktop.Rendering;

namespace Tavrel.Engine.Desktop.Tests.Rendering;

public class MeshFacingTests
{
    // A unit cube as a builder makes one: four corners of its own for each face (split for the face's normal),
    // each face two triangles, counter-clockwise seen from outside.
    private static (Vector3[] positions, Vector3[] normals, List<int> triangles) Cube()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        Vector3[] axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // Two directions across the face such that u × v = n.
            var u = MathF.Abs(n.Y) > 0.5f ? new Vector3(n.Y, 0, 0) : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            int first = positions.Count;
            foreach (var (a, b) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
            {
                positions.Add((n + u * a + v * b) * 0.5f);
                normals.Add(n);
            }
            triangles.AddRange(new[] { first, first + 1, first + 2, first, first + 2, first + 3 });
        }
        return (positions.ToArray(), normals.ToArray(), triangles);
    }

    private static List<int> Reversed(List<int> triangles, int from = 0, int count = int.MaxValue)
    {
        var copy = new List<int>(triangles);
        for (int i = from; i < Math.Min(triangles.Count, from + count); i += 3) (copy[i + 1], copy[i + 2]) = (copy[i + 2], copy[i + 1]);
        return copy;
    }

    [Fact]
    public void A_closed_mesh_shows_only_the_winding_that_agrees_with_its_normals()
    {
        var (p, n, t) = Cube();
        Assert.Equal(MeshFacing.Outer.CounterClockwise, MeshFacing.Of(p, n, t.ToArray()));
        Assert.Equal(MeshFacing.Outer.Clockwise, MeshFacing.Of(p, n, Reversed(t).ToArray()));
    }

    [Fact]
    public void Open_mixed_or_doubled_meshes_keep_both_sides()
    {
        var (p, n, t) = Cube();
        // A face missing: the inside shows through the hole.
        Assert.Equal(MeshFacing.Outer.Unknown, MeshFacing.Of(p, n, t.Take(30).ToArray()));
        // One face wound against its normal.
        Assert.Equal(MeshFacing.Outer.Unknown, MeshFacing.Of(p, n, Reversed(t, 6, 6).ToArray()));
        // A face drawn twice the same way is no closed surface.
        Assert.Equal(MeshFacing.Outer.Unknown, MeshFacing.Of(p, n, t.Concat(t.Take(6)).ToArray()));
        // A lone quad is seen from both sides.
        Assert.Equal(MeshFacing.Outer.Unknown, MeshFacing.Of(p, n, t.Take(6).Concat(Reversed(t.Take(6).ToList())).ToArray()));
    }
}
