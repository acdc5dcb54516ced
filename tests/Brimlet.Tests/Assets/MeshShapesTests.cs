/*
 * Checks the shape generators in MeshShapes and the merging done by MeshBuilder.Append. Build runs
 * a shape delegate on a fresh builder and returns the finished mesh, which is then tested through
 * MeshChecks for soundness and closure and through bounds, volume, area and normals computed here.
 * Solids feeds one theory with generators and their expected boxes, so a new primitive needs only
 * a row there. The remaining tests cover triangulation of a concave outline, creases in lathe
 * normals, and colours and blend shapes carried through a merge.
 */
using System.Numerics;
using Tavrel.Brimlet.Assets;
using Tavrel.Engine;

namespace Brimlet.Tests.Assets;

public class MeshShapesTests
{
    /// <summary>
    /// A new builder for each call keeps vertices and colour from one shape out of the next.
    /// </summary>
    private static Mesh Build(Action<MeshBuilder> shape)
    {
        var b = new MeshBuilder();
        shape(b);
        return b.ToMesh("test");
    }

    /// <summary>
    /// The bounds follow from each row's arguments: the torus has ring radius 1 and tube radius
    /// 0.25, so it reaches 1.25 sideways and 0.25 up and down.
    /// </summary>
    public static IEnumerable<object[]> Solids()
    {
        // (name, builder, expected bounds min, expected bounds max)
        yield return new object[] { "cylinder", (Action<MeshBuilder>)(b => MeshShapes.Cylinder(b, 0.5f, 0, 2, 16)), new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 2, 0.5f) };
        yield return new object[] { "sharp box", (Action<MeshBuilder>)(b => MeshShapes.RoundedBox(b, Vector3.Zero, new Vector3(2, 1, 3), 0)), new Vector3(-1, -0.5f, -1.5f), new Vector3(1, 0.5f, 1.5f) };
        yield return new object[] { "rounded box", (Action<MeshBuilder>)(b => MeshShapes.RoundedBox(b, new Vector3(0, 1, 0), new Vector3(2, 2, 2), 0.4f, 5)), new Vector3(-1, 0, -1), new Vector3(1, 2, 1) };
        yield return new object[] { "torus", (Action<MeshBuilder>)(b => MeshShapes.Torus(b, 1, 0.25f, 0, 24, 8)), new Vector3(-1.25f, -0.25f, -1.25f), new Vector3(1.25f, 0.25f, 1.25f) };
        // The flat ends keep min X at 0 and max Y at 1, while the upright leg at X = 1 adds its
        // radius and reaches 1.1.
        yield return new object[] { "tube", (Action<MeshBuilder>)(b => MeshShapes.Tube(b, new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(1, 1, 0) }, 0.1f, 8)), new Vector3(0, -0.1f, -0.1f), new Vector3(1.1f, 1, 0.1f) }; // flat ends across the path
        // A concave outline (an L), as quest parts use: ear clipping must not fill the notch.
        yield return new object[] { "extruded L", (Action<MeshBuilder>)(b => MeshShapes.Extrude(b, new Vector2[] { new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 3), new(0, 3) }, 0, 0.5f)), new Vector3(0, 0, 0), new Vector3(2, 3, 0.5f) };
        // The same corners in reverse order: the volume check must come out positive for either
        // direction of outline.
        yield return new object[] { "extruded L, clockwise", (Action<MeshBuilder>)(b => MeshShapes.Extrude(b, new Vector2[] { new(0, 3), new(1, 3), new(1, 1), new(2, 1), new(2, 0), new(0, 0) }, 0, 0.5f)), new Vector3(0, 0, 0), new Vector3(2, 3, 0.5f) };
    }

    [Theory, MemberData(nameof(Solids))]
    public void Primitives_are_closed_outward_facing_and_fill_their_bounds(string name, Action<MeshBuilder> shape, Vector3 min, Vector3 max)
    {
        var m = Build(shape);
        // A share of 0 lets no degenerate triangle through, stricter than the default of one in a
        // hundred.
        Assert.True(MeshChecks.WellFormed(m, 0) is null, $"{name}: {MeshChecks.WellFormed(m, 0)}");
        Assert.True(MeshChecks.Closed(m) is null, $"{name}: {MeshChecks.Closed(m)}");
        Assert.True(Vector3.Distance(min, m.boundsMin) < 0.02f && Vector3.Distance(max, m.boundsMax) < 0.02f,
            $"{name}: bounds {m.boundsMin}..{m.boundsMax}");
        // Outward: the enclosed volume (divergence theorem over the faces) is positive.
        double volume = 0;
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            var a = m.vertices[m.triangles[t]]; var b = m.vertices[m.triangles[t + 1]]; var c = m.vertices[m.triangles[t + 2]];
            // Each term is the signed volume of a tetrahedron from the origin to one face. The sum
            // does not depend on where the origin lies only because the mesh was found closed
            // above.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        Assert.True(volume > 0, $"{name}: faces point inward (volume {volume})");
    }

    [Fact]
    public void Extruded_L_has_the_area_of_an_L_not_of_its_box()
    {
        var outline = new Vector2[] { new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 3), new(0, 3) };
        var tris = MeshShapes.Triangulate(outline);
        // A simple polygon of n corners splits into n - 2 triangles: 6 corners give 4 triangles,
        // so 12 indices.
        Assert.Equal((outline.Length - 2) * 3, tris.Count);
        float area = 0;
        for (int i = 0; i < tris.Count; i += 3)
        {
            var a = outline[tris[i]]; var b = outline[tris[i + 1]]; var c = outline[tris[i + 2]];
            // Taking the absolute value ignores winding and stops overlapping triangles from
            // cancelling out. The L measures 2×1 + 1×2 = 4; its box would give 6 and its convex
            // hull 5.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2;
        }
        Assert.Equal(4f, area, 3);
    }

    [Fact]
    public void Lathe_normals_are_smooth_along_the_profile_and_sharp_at_repeated_points()
    {
        // A cylinder wall: the side normals are horizontal, the cap normals vertical, never a blend of the two.
        var m = Build(b => MeshShapes.Cylinder(b, 1, 0, 1, 12));
        for (int i = 0; i < m.vertices.Length; i++)
        {
            var n = m.normals[i];
            // A normal averaged over the crease at 45 degrees would have |Y| near 0.71 and fit
            // neither case.
            bool side = MathF.Abs(n.Y) < 1e-4f, cap = MathF.Abs(MathF.Abs(n.Y) - 1) < 1e-4f;
            Assert.True(side || cap, $"normal {n} at {m.vertices[i]} is blended across the crease");
        }
        // A sphere-like profile without repeats: normals point away from the centre.
        var profile = new Vector2[9];
        // Eight steps of 22.5 degrees run from the bottom pole to the top one; i = 4 gives angle 0
        // and the point (1, 0).
        for (int i = 0; i < 9; i++) { float a = -MathF.PI / 2 + MathF.PI * i / 8; profile[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)); }
        // The cosine of a rounded quarter turn is tiny but not zero, so both poles are put exactly
        // on the axis.
        profile[0].X = 0; profile[8].X = 0;
        var s = Build(b => MeshShapes.Lathe(b, profile, 16));
        // The sphere has radius 1 about the origin, so a vertex position is also its ideal normal.
        // A dot product of 0.95 allows about 18 degrees of faceting error.
        for (int i = 0; i < s.vertices.Length; i++)
            Assert.True(Vector3.Dot(s.normals[i], Vector3.Normalize(s.vertices[i])) > 0.95f, $"normal at {s.vertices[i]}");
    }

    [Fact]
    public void Appended_parts_keep_their_colours_and_blend_shape()
    {
        var part = Build(b => { b.Color = new Vector4(1, 0, 0, 1); MeshShapes.Cylinder(b, 0.5f, 0, 1, 8); });
        var b = new MeshBuilder { Color = new Vector4(0.5f, 1, 1, 1) };
        MeshShapes.RoundedBox(b, Vector3.Zero, Vector3.One, 0);
        // Taken before the append, the count is the index at which the part's first vertex will
        // land; boxFirst works the same way.
        int first = b.VertexCount;
        b.Append(part, Matrix4x4.CreateTranslation(0, 2, 0));
        var box = AssetKit.Drinks.BoxMesh;
        int boxFirst = b.VertexCount;
        b.Append(box);
        var m = b.ToMesh("merged");
        Assert.Equal(new Vector4(0.5f, 1, 1, 1), m.colors[0]);
        Assert.Equal(new Vector4(0.5f, 0, 0, 1), m.colors[first]); // part colour times the builder's
        // The cylinder starts at height 0 and is moved up by 2, so its first vertex, on the bottom
        // rim or cap, must be at 2.
        Assert.Equal(2f, m.vertices[first].Y, 4);
        Assert.NotNull(m.blendShapeVertices);
        // Parts without a blend shape keep their own positions in it; the crate keeps its closed shape.
        Assert.Equal(m.vertices[0], m.blendShapeVertices[0]);
        // The crate was appended without a transform, so its last closed position must come back
        // unchanged at the end of its own range.
        Assert.Equal(box.blendShapeVertices[^1], m.blendShapeVertices[boxFirst + box.vertices.Length - 1]);
    }
}
