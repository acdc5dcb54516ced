/*
 * Guards the colour arithmetic and the drink palette that is judged with it. Two tests pin
 * ColorScience to known values for colour difference and Lab conversion. The third uses those same
 * functions to find the closest pair of drink colours, for normal sight and three simulated
 * deficiencies, so its result means something only while the first two pass.
 */
using System.Numerics;
using Tavrel.Brimlet.Assets;
using Xunit.Abstractions;

namespace Brimlet.Tests.Assets;

public class PaletteTests
{
    private readonly ITestOutputHelper output;
    public PaletteTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void DeltaE2000_matches_published_reference_pairs()
    {
        // (L1, a1, b1, L2, a2, b2, ΔE00) from Sharma, Wu and Dalal's test data.
        var cases = new (float, float, float, float, float, float, float)[]
        {
            (50, 2.6772f, -79.7751f, 50, 0, -82.7485f, 2.0425f),
            (50, -1.3802f, -84.2814f, 50, 0, -82.7485f, 1.0000f),
            (50, 2.5f, 0, 50, 0, -2.5f, 4.3065f),
            (50, 2.5f, 0, 73, 25, -18, 27.1492f),
            (60.2574f, -34.0099f, 36.2677f, 60.4626f, -34.1751f, 39.4387f, 1.2644f),
            (22.7233f, 20.0904f, -46.6940f, 23.0331f, 14.9730f, -42.5619f, 2.0373f),
        };
        // Each pair is compared in one order only, and may be off by 0.001 either way.
        foreach (var (l1, a1, b1, l2, a2, b2, want) in cases)
            Assert.InRange(ColorScience.DeltaE2000(new(l1, a1, b1), new(l2, a2, b2)), want - 1e-3f, want + 1e-3f);
    }

    [Fact]
    public void Lab_of_primaries_is_standard()
    {
        var white = ColorScience.ToLab(Vector3.One);
        // The last argument is the number of decimals compared: one for white and for the
        // lightness of red, none for red's two colour axes.
        Assert.Equal(100, white.X, 1); Assert.Equal(0, white.Y, 1); Assert.Equal(0, white.Z, 1);
        var red = ColorScience.ToLab(new Vector3(1, 0, 0));
        Assert.Equal(53.24f, red.X, 1); Assert.Equal(80.09f, red.Y, 0); Assert.Equal(67.2f, red.Z, 0);
    }

    [Fact]
    public void Drink_colours_are_pairwise_distinct_for_normal_and_deficient_vision()
    {
        var palette = AssetKit.Palette;
        // (viewer, minimum CIEDE2000 between any two of the fourteen colours)
        var viewers = new (ColorScience.Deficiency? kind, float min)[]
        {
            (null, 20f),
            (ColorScience.Deficiency.Protanopia, 8f),
            (ColorScience.Deficiency.Deuteranopia, 8f),
            (ColorScience.Deficiency.Tritanopia, 8f),
        };
        foreach (var (kind, min) in viewers)
        {
            // Starting from the largest float makes the first pair the worst so far, whatever its
            // distance.
            float worst = float.MaxValue; string pair = "";
            // Drink types are numbered from 1, and starting j at i + 1 visits each pair once and
            // never compares a colour with itself.
            for (int i = 1; i <= Palette.TypeCount; i++)
                for (int j = i + 1; j <= Palette.TypeCount; j++)
                {
                    var a = Palette.Rgb(palette.Color(i)); var b = Palette.Rgb(palette.Color(j));
                    // The deficiency is simulated on the RGB colours, before the conversion to
                    // Lab; a null kind leaves them as they are.
                    if (kind.HasValue) { a = ColorScience.Simulate(a, kind.Value); b = ColorScience.Simulate(b, kind.Value); }
                    float d = ColorScience.DeltaE2000(ColorScience.ToLab(a), ColorScience.ToLab(b));
                    if (d < worst) { worst = d; pair = $"{i}/{j}"; }
                }
            // Written before the assertion, so the measured distance is in the output of a failing
            // run too.
            output.WriteLine($"{kind?.ToString() ?? "normal"}: closest pair {pair} ΔE {worst:0.0}");
            Assert.True(worst >= min, $"{kind?.ToString() ?? "normal"} vision: types {pair} only ΔE {worst:0.0} apart");
        }
    }
}
