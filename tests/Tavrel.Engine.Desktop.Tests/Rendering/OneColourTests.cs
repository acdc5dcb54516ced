/*
 * Checks how GpuCache.OneColour reduces a mesh's vertex colours to one tint, pairing each colour
 * array with the vector expected back, or null when there is no shared colour.
 */
using System.Numerics;
using Tavrel.Engine.Desktop.Rendering;
using RColor = Raylib_cs.Color;

namespace Tavrel.Engine.Desktop.Tests.Rendering;

public class OneColourTests
{
    /// <summary>
    /// Byte channels come back as fractions of 255, so 128 gives 128 / 255, about 0.502; an empty
    /// array has no colour to give.
    /// </summary>
    public static TheoryData<RColor[], Vector4?> Cases => new()
    {
        { new RColor[] { new(255, 128, 0, 255), new(255, 128, 0, 255), new(255, 128, 0, 255) }, new Vector4(1f, 128 / 255f, 0f, 1f) },
        { new RColor[] { new(10, 20, 30, 40) }, new Vector4(10, 20, 30, 40) / 255f },
        // Any channel apart, alpha too, keeps the vertex colours.
        { new RColor[] { new(255, 255, 255, 255), new(255, 255, 255, 254) }, null },
        { new RColor[] { new(9, 9, 9, 255), new(9, 9, 9, 255), new(9, 8, 9, 255) }, null },
        { Array.Empty<RColor>(), null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_mesh_gives_its_colour_to_the_tint_only_when_every_vertex_has_the_same(RColor[] colours, Vector4? expected)
    {
        Assert.Equal(expected, GpuCache.OneColour(colours));
    }
}
