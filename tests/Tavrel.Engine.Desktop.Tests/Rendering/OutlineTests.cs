using Tavrel.Engine.Desktop.Rendering;

namespace Tavrel.Engine.Desktop.Tests.Rendering;

public class OutlineTests
{
    // The outline is the text stamped round a circle: between two stamps its edge dips by width × (1 − cos(π / n)).
    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(6f)]
    [InlineData(12f)]
    public void Outline_copies_keep_the_edge_round_to_a_tenth_of_a_pixel(float width)
    {
        int n = TextDrawer.OutlineCopies(width);
        Assert.True(n >= 8 && n % 4 == 0, $"{n} copies");
        Assert.True(width * (1 - MathF.Cos(MathF.PI / n)) <= 0.1f, $"{n} copies dip {width * (1 - MathF.Cos(MathF.PI / n)):0.000} px at width {width}");
    }

    [Fact]
    public void Thin_outlines_keep_eight_copies_and_the_count_is_capped()
    {
        Assert.Equal(8, TextDrawer.OutlineCopies(0.5f));
        Assert.Equal(8, TextDrawer.OutlineCopies(1f));
        Assert.Equal(32, TextDrawer.OutlineCopies(100f));
    }
}
