/*
 * Checks LightBake.Diffuse, which writes lighting into the vertex colours of a copied mesh. The
 * tests use a one-unit quad whose normal and colour are known, so the expected shade can be worked
 * out by hand. One test covers the angle of the light and what the copy keeps from its source; the
 * other covers strong light and a missing direction.
 */
using System.Numerics;
using Tavrel.Brimlet.Assets;
using Tavrel.Engine;

namespace Brimlet.Tests.Assets;

public class LightBakeTests
{
    /// <summary>
    /// The normal is given by the caller and not derived from the triangles, so the shading depends
    /// on that argument alone.
    /// </summary>
    private static Mesh FlatQuad(Vector4 colour, Vector3 normal)
    {
        var mesh = new Mesh
        {
            vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, 0) },
            normals = new[] { normal, normal, normal, normal },
            uv = new Vector2[4],
            colors = new[] { colour, colour, colour, colour },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        // Needed because the baked copy's boundsMax is compared with this mesh's.
        mesh.RecalculateBounds();
        return mesh;
    }

    // Ambient 0.3 and a light of 0.5: straight on, a channel of 1 gets 0.3 + 0.5 × 0.8 = 0.7; from behind, only the
    // wrap's quarter, 0.3 + 0.5 × 0.25 × 0.8 = 0.4; at 60° the diffuse is a half, so 0.3 + 0.5 × 0.625 × 0.8 = 0.55.
    [Theory]
    [InlineData(0f, -1f, 0.7f)]
    [InlineData(0f, 1f, 0.4f)]
    [InlineData(0.8660254f, -0.5f, 0.55f)]
    public void A_flat_face_takes_ambient_plus_wrapped_diffuse_from_the_light_direction(float dx, float dy, float expected)
    {
        // Different red, green and blue show that each channel is scaled by its own value: at 0.7
        // they become 0.7, 0.35 and 0.175.
        var source = FlatQuad(new Vector4(1f, 0.5f, 0.25f, 0.6f), Vector3.UnitY);
        // The vector is the way the light travels, so (0, -1, 0) meets the upward normal head on.
        var baked = LightBake.Diffuse(source, new Vector3(dx, dy, 0f), new Vector3(0.5f), new Vector3(0.3f), "baked");
        foreach (var c in baked.colors)
        {
            Assert.Equal(expected, c.X, 4);
            Assert.Equal(expected * 0.5f, c.Y, 4);
            Assert.Equal(expected * 0.25f, c.Z, 4);
            Assert.Equal(0.6f, c.W); // alpha is not light
        }
        // The source stays as it was, the copy is its own and shaped the same.
        Assert.All(source.colors, c => Assert.Equal(new Vector4(1f, 0.5f, 0.25f, 0.6f), c));
        // Equal contents in a separate array: later edits to the baked vertices cannot reach the
        // source.
        Assert.NotSame(source.vertices, baked.vertices);
        Assert.Equal(source.vertices, baked.vertices);
        Assert.Equal(source.triangles, baked.triangles);
        Assert.Equal(source.boundsMax, baked.boundsMax);
        Assert.Equal("baked", baked.name);
    }

    [Fact]
    public void Bright_light_rolls_off_below_white_and_keeps_the_order_of_shades()
    {
        var source = FlatQuad(Vector4.One, Vector3.UnitY);
        float previous = 0f;
        // By the plain sum, strength 1 would already give 0.3 + 0.8 = 1.1 and strength 4 would
        // give 3.5. The results must still rise and stay below 1, which a simple clamp would not
        // manage.
        foreach (var strength in new[] { 0.5f, 1f, 2f, 4f })
        {
            var v = LightBake.Diffuse(source, -Vector3.UnitY, new Vector3(strength), new Vector3(0.3f), "b").colors[0].X;
            Assert.True(v > previous && v < 1f, $"light {strength}: {v} after {previous}");
            previous = v;
        }
        // A zero vector has no direction to normalise, so it is refused.
        Assert.Throws<ArgumentException>(() => LightBake.Diffuse(source, Vector3.Zero, Vector3.One, Vector3.One, "b"));
    }
}
