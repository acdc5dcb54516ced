using Tavrel.Brimlet.Assets;
using Tavrel.Engine;
using Xunit.Abstractions;

namespace Brimlet.Tests.Assets;

public class LabelTests
{
    private readonly ITestOutputHelper output;
    public LabelTests(ITestOutputHelper output) => this.output = output;

    // Ink mask of a label's band in grey scale: what a player who sees no colour at all can tell apart.
    private static bool[] InkMask(Texture2D t)
    {
        var mask = new bool[LabelArt.Width * LabelArt.PatternRows];
        float min = 1, max = 0;
        var grey = new float[mask.Length];
        for (int i = 0; i < mask.Length; i++)
        {
            grey[i] = (0.299f * t.pixels[i * 4] + 0.587f * t.pixels[i * 4 + 1] + 0.114f * t.pixels[i * 4 + 2]) / 255f;
            min = MathF.Min(min, grey[i]); max = MathF.Max(max, grey[i]);
        }
        Assert.True(max - min > 0.3f, $"{t.name}: pattern has too little grey-scale contrast ({max - min:0.00})");
        // Ink is whichever tone covers less of the band, so light-on-dark and dark-on-light compare alike.
        int light = 0;
        for (int i = 0; i < mask.Length; i++) if (mask[i] = grey[i] > (min + max) / 2) light++;
        if (light > mask.Length / 2) for (int i = 0; i < mask.Length; i++) mask[i] = !mask[i];
        return mask;
    }

    [Fact]
    public void No_two_labels_share_a_pattern_in_grey_scale_however_the_drink_is_turned()
    {
        var masks = new bool[15][];
        for (int t = 1; t <= 14; t++) masks[t] = InkMask(AssetKit.Drinks.LabelTexture(t));
        int w = LabelArt.Width, h = LabelArt.PatternRows;
        float worst = 1; string pair = "";
        for (int a = 1; a <= 14; a++)
            for (int b = a + 1; b <= 14; b++)
            {
                // Compare the ink under every turn of the drink (the band wraps), as the share of inked pixels
                // that only one of the two labels has.
                float best = 1;
                for (int shift = 0; shift < w; shift++)
                {
                    int both = 0, either = 0;
                    for (int y = 0; y < h; y++)
                        for (int x = 0; x < w; x++)
                        {
                            bool p = masks[a][y * w + x], q = masks[b][y * w + (x + shift) % w];
                            if (p && q) both++;
                            if (p || q) either++;
                        }
                    best = MathF.Min(best, 1 - (float)both / either);
                }
                if (best < worst) { worst = best; pair = $"{a}/{b}"; }
            }
        output.WriteLine($"closest labels {pair}: {worst:P0} of inked pixels differ");
        Assert.True(worst >= 0.3f, $"labels {pair} differ in only {worst:P0} of their inked pixels");
    }

    [Fact]
    public void Band_pattern_tiles_seamlessly_around_the_drink()
    {
        for (int t = 1; t <= 14; t++)
        {
            var tex = AssetKit.Drinks.LabelTexture(t);
            int w = tex.width, jump = 0;
            for (int y = 0; y < LabelArt.PatternRows; y++)
            {
                // Every pattern repeats within half the band, so the step across the seam must match the step
                // across the middle of the band.
                int R(int x) => tex.pixels[(y * w + x) * 4];
                int seam = Math.Abs(R(w - 1) - R(0)), middle = Math.Abs(R(w / 2 - 1) - R(w / 2));
                if (Math.Abs(seam - middle) > 24) jump++;
            }
            Assert.True(jump <= 2, $"label {t} breaks at its seam on {jump} rows");
        }
    }

    [Fact]
    public void Rows_below_the_band_are_white_so_the_body_keeps_its_own_colour()
    {
        var tex = AssetKit.Drinks.LabelTexture(4);
        for (int y = LabelArt.PatternRows + 1; y < LabelArt.Height; y++)
            for (int x = 0; x < tex.width; x++)
                Assert.Equal(255, tex.pixels[(y * tex.width + x) * 4 + 1]);
    }
}
