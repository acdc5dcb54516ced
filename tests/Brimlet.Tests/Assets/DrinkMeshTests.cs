/*
 * Checks the meshes and label textures that DrinkKit makes for the fourteen drink types, along
 * with the box and the connector. Theories run once per type from Types, while the facts look at
 * the set as a whole or at single pieces. Types 1 to 9 are bottles and 10 to 14 are cans, and the
 * cap rules differ between the two. The tests read vertices, bounds and pixels directly, so no
 * rendering is involved.
 */
using System.Numerics;
using Tavrel.Brimlet.Assets;
using Tavrel.Brimlet.Collectable;
using Tavrel.Engine;

namespace Brimlet.Tests.Assets;

public class DrinkMeshTests
{
    private static readonly DrinkKit Drinks = AssetKit.Drinks;

    /// <summary>
    /// MemberData needs a public static source, with one object array per test case.
    /// </summary>
    public static IEnumerable<object[]> Types()
    {
        for (int t = 1; t <= 14; t++) yield return new object[] { t };
    }

    [Theory, MemberData(nameof(Types))]
    public void Every_drink_piece_is_a_closed_well_formed_mesh(int type)
    {
        var pieces = new (string what, Mesh mesh)[]
        {
            ("body", Drinks.BodyMesh(type)), ("cap", Drinks.CapMesh(type)), ("gray", Drinks.GrayMesh(type)),
            ("hidden", Drinks.HiddenMesh(type)), ("frost", Drinks.FrostMesh(type)),
        };
        foreach (var (what, mesh) in pieces)
        {
            Assert.True(MeshChecks.WellFormed(mesh) is null, $"{what}: {MeshChecks.WellFormed(mesh)}");
            Assert.True(MeshChecks.Closed(mesh) is null, $"{what}: {MeshChecks.Closed(mesh)}");
        }
    }

    [Theory, MemberData(nameof(Types))]
    public void A_drink_stands_on_the_floor_inside_a_unit_footprint_with_its_cap_on_top(int type)
    {
        var body = Drinks.BodyMesh(type);
        // The base rests at y = 0, so a drink can be placed by its floor position without an
        // offset.
        Assert.Equal(0f, body.boundsMin.Y, 3);
        // Squared distance from the vertical axis against 0.25, which saves a square root. There
        // is no tolerance, so a vertex even slightly beyond radius 0.5 fails.
        foreach (var v in body.vertices) Assert.True(v.X * v.X + v.Z * v.Z <= 0.5f * 0.5f, $"vertex {v} outside the footprint");
        Assert.InRange(body.boundsMax.Y, 1.0f, 2.2f);

        var cap = Drinks.CapMesh(type);
        // The seat is the height on the body at which the cap's origin sits; seat +
        // cap.boundsMax.Y is therefore the cap's top in the drink's space.
        float seat = Drinks.CapSeat(type);
        if (Drinks.IsCan(type))
        {
            // The pull tab lies on the lid, inside the rim.
            Assert.InRange(body.boundsMax.Y - seat, 0.01f, 0.08f);
            Assert.True(seat + cap.boundsMax.Y <= body.boundsMax.Y + 0.01f, "tab stands above the rim");
        }
        else
        {
            // The crown covers the mouth: seated below the top, reaching above it.
            Assert.True(seat < body.boundsMax.Y, "cap seated above the mouth");
            Assert.True(seat + cap.boundsMax.Y > body.boundsMax.Y + 0.02f, "cap does not reach over the mouth");
        }
        // The cap is centred on the axis, so its largest X or Z is a half-width, not a full width.
        Assert.True(MathF.Max(cap.boundsMax.X, cap.boundsMax.Z) < 0.3f, "cap wider than a neck should be");
        // Three indices make one triangle; body and cap together may use 2000.
        Assert.True(body.triangles.Length / 3 + cap.triangles.Length / 3 <= 2000, "drink too heavy for a full board");
    }

    [Fact]
    public void Bottles_come_in_three_silhouettes_and_cans_in_one()
    {
        var bottleShapes = new HashSet<DrinkShape>();
        // The set drops repeated shapes, so nine bottles must leave exactly three entries.
        for (int t = 1; t <= 9; t++) { Assert.False(Drinks.IsCan(t)); bottleShapes.Add(Drinks.Shape(t)); }
        Assert.Equal(3, bottleShapes.Count);
        Assert.DoesNotContain(DrinkShape.Can, bottleShapes);
        for (int t = 10; t <= 14; t++) Assert.Equal(DrinkShape.Can, Drinks.Shape((CollectableType)t));
        // Distinct silhouettes have distinct heights, so they read apart on a crowded board.
        var heights = new HashSet<int>();
        // Heights are rounded to tenths before they are compared: 1.64 and 1.66 count as different
        // (16 and 17), 1.66 and 1.74 as equal.
        foreach (var t in new[] { 1, 2, 3, 10 }) heights.Add((int)MathF.Round(Drinks.Height(t) * 10));
        Assert.Equal(4, heights.Count);
    }

    [Fact]
    public void Body_takes_its_colour_from_vertices_and_only_the_band_samples_the_pattern()
    {
        const int type = (int)CollectableType.RED;
        var body = Drinks.BodyMesh(type);
        var red = AssetKit.Palette.Color(type).ToVector4();
        var tex = Drinks.LabelTexture(type);
        int banded = 0;
        // Each vertex must be either the drink's colour over a white texel or white over the
        // label. Were both tinted, the two colours would mix and the drink would lose its own
        // shade.
        for (int i = 0; i < body.vertices.Length; i++)
        {
            var (r, g, b) = Sample(tex, body.uv[i]);
            if (body.colors[i] == red)
                Assert.True(r == 255 && g == 255 && b == 255, $"body vertex {i} samples a tinted texel");
            else
            {
                Assert.Equal(Vector4.One, body.colors[i]);
                banded++;
            }
        }
        // Without this the loop would also pass for a body that has no label band.
        Assert.True(banded > 0);
        Assert.Same(tex, Drinks.Material(type).mainTexture);
    }

    private static (byte, byte, byte) Sample(Texture2D t, Vector2 uv)
    {
        // Takes the nearest texel without blending. A coordinate of exactly 1 would land one past
        // the end, 64 in a texture 64 wide, and is clamped to 63.
        int x = Math.Clamp((int)(uv.X * t.width), 0, t.width - 1), y = Math.Clamp((int)(uv.Y * t.height), 0, t.height - 1);
        // Rows follow one another with four bytes per pixel; the fourth, alpha, is not returned.
        int i = (y * t.width + x) * 4;
        return (t.pixels[i], t.pixels[i + 1], t.pixels[i + 2]);
    }

    [Fact]
    public void The_box_blend_shape_is_the_closed_crate_and_the_base_has_its_flaps_open()
    {
        var box = Drinks.BoxMesh;
        Assert.True(MeshChecks.WellFormed(box) is null, MeshChecks.WellFormed(box));
        Assert.NotNull(box.blendShapeVertices);
        // The blend shape supplies other positions for the same triangles. Closedness is checked
        // on those, since the base mesh has its flaps open.
        Assert.True(MeshChecks.Closed(box, box.blendShapeVertices) is null, MeshChecks.Closed(box, box.blendShapeVertices));
        float half = 0.45f;
        float closedTop = float.MinValue, openReach = 0;
        foreach (var v in box.blendShapeVertices)
        {
            Assert.True(MathF.Abs(v.X) <= half && MathF.Abs(v.Z) <= half, $"closed crate pokes out at {v}");
            closedTop = MathF.Max(closedTop, v.Y);
        }
        // Only X is measured here, so flaps folding out along Z alone would not satisfy the reach
        // check.
        foreach (var v in box.vertices) openReach = MathF.Max(openReach, MathF.Abs(v.X));
        Assert.True(openReach > half + 0.1f, "open flaps should fold out past the walls");
        Assert.InRange(closedTop, 0.7f, 0.9f);
        Assert.Equal(0f, box.boundsMin.Y, 3);
    }

    [Fact]
    public void Connector_runs_from_the_drink_along_negative_x_for_one_unit()
    {
        var rope = Drinks.ConnectorMesh;
        Assert.True(MeshChecks.WellFormed(rope) is null, MeshChecks.WellFormed(rope));
        Assert.True(MeshChecks.Closed(rope) is null, MeshChecks.Closed(rope));
        // The rope spans x from -1 to 0, with 0.06 allowed at either end, so its length can be
        // scaled to the distance it has to bridge.
        Assert.InRange(rope.boundsMin.X, -1.06f, -0.94f);
        Assert.InRange(rope.boundsMax.X, -0.06f, 0.06f);
    }

    [Fact]
    public void Types_outside_the_fourteen_are_refused()
    {
        // 0 and 15 are the nearest values outside 1 to 14, which catches a bound that is off by
        // one.
        foreach (int bad in new[] { 0, 15, (int)CollectableType.UNDEFINED })
            Assert.Throws<ArgumentOutOfRangeException>(() => Drinks.BodyMesh(bad));
    }
}
