/*
 * Checks colour parsing and blending, and the arithmetic of axis-aligned bounds. The tests work on
 * plain values, with no scene or step.
 */
using System.Numerics;

namespace Tavrel.Engine.Tests.Rendering;

public class ColorAndBoundsTests
{
    [Theory]
    // columns: text, r, g, b, a (0..255)
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("ff800080", 255, 128, 0, 128)]
    [InlineData("#0F0", 0, 255, 0, 255)]
    public void Hex_colours_parse(string hex, int r, int g, int b, int a)
    {
        var c = Color.FromHex(hex);
        // Three-digit text doubles each digit, so 0F0 reads as 00FF00; with eight digits the last
        // pair is alpha, and without it alpha is 255.
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), c);
        Assert.Equal(c, Color.FromHex(c.ToHex()));
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GGGGGG")]
    public void Bad_hex_is_refused(string hex)
    {
        // Both entry points must refuse the same text, one by returning false and the other by
        // throwing.
        Assert.False(Color.TryParseHex(hex, out _));
        Assert.Throws<FormatException>(() => Color.FromHex(hex));
    }

    [Fact]
    public void Lerp_clamps_and_unclamped_extrapolates()
    {
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), Color.Lerp(Color.black, Color.white, 0.5f));
        Assert.Equal(Color.white, Color.Lerp(Color.black, Color.white, 3f));
        // Twice the way from 0 to 1 gives 2, left above the displayable range.
        Assert.Equal(2f, Color.LerpUnclamped(Color.black, Color.white, 2f).r);
    }

    [Fact]
    public void Bounds_grow_contain_and_meet_rays()
    {
        var b = new Bounds(Vector3.Zero, Vector3.Zero); // an empty box at the origin, as trays measure from
        b.Encapsulate(new Bounds(new Vector3(3, 0, 0), new Vector3(2, 2, 2)));
        // The added box spans x from 2 to 4. The empty box still counts as a point at the origin,
        // so the union starts at x = 0 and not at 2.
        Assert.Equal(new Vector3(0, -1, -1), b.min);
        Assert.Equal(new Vector3(4, 1, 1), b.max);
        Assert.Equal(4f, b.size.X);
        Assert.True(b.Contains(new Vector3(0, 0, 0)));
        Assert.False(b.Contains(new Vector3(4.1f, 0, 0)));

        Assert.True(b.IntersectRay(new Ray(new Vector3(2, 0, -10), Vector3.UnitZ), out float d));
        // The ray enters at the face z = -1, 9 units from its start at z = -10.
        Assert.Equal(9f, d, 4);
        Assert.True(b.IntersectRay(new Ray(new Vector3(2, 0, 0), Vector3.UnitZ), out d)); // from inside
        Assert.Equal(0f, d);
        Assert.False(b.IntersectRay(new Ray(new Vector3(2, 0, 5), Vector3.UnitZ)));     // behind
    }
}
