/*
 * Draws a small difficulty curve to a temporary PNG, decodes it by hand and checks its pixels.
 * Decode returns plain RGB rows, which the test scans for the top and the colour of each bar.
 */
using System.IO.Compression;
using Tavrel.Brimlet.Design;

namespace Tavrel.Brimlet.Tests.Design;

public class CurvePlotTests : IDisposable
{
    private readonly string file = Path.Combine(Path.GetTempPath(), "brimlet-curve-" + Guid.NewGuid().ToString("N") + ".png");

    public void Dispose() => File.Delete(file);

    [Fact]
    public void Each_stage_is_a_bar_as_tall_as_its_grade_in_its_label_s_colour()
    {
        CurvePlot.Write(file, new[]
        {
            new CurvePlot.Bar("24.0", "MEDIUM", 1.0), new CurvePlot.Bar("24.1", "MEDIUM", 0.3), new CurvePlot.Bar("25.0", "HARD", 2.5),
        });

        var (width, height, rgb) = Decode(File.ReadAllBytes(file));
        // A margin of 8 on both sides and 6 pixels for each bar give a width of 34 for three bars.
        Assert.Equal((8 * 2 + 3 * 6, 200), (width, height));
        int Top(int bar)
        {
            // A column inside the bar, clear of its left edge. Grey pixels count as background, so
            // the first coloured one from above is the top.
            int x = 8 + bar * 6 + 2;
            for (int y = 0; y < height; y++)
            {
                int i = (y * width + x) * 3;
                if (!(rgb[i] == rgb[i + 1] && rgb[i + 1] == rgb[i + 2])) return y;
            }
            return height;
        }
        // Rows count downwards, so a taller bar has a smaller top: 2.5, then 1.0, then 0.3.
        Assert.True(Top(2) < Top(0) && Top(0) < Top(1), "bar tops " + Top(0) + ", " + Top(1) + ", " + Top(2));
        int hard = (Top(2) * width + 8 + 2 * 6 + 2) * 3;
        Assert.Equal(new byte[] { 240, 140, 50 }, rgb[hard..(hard + 3)]);
    }

    // Enough of PNG to read back what the plot writes: one IDAT, eight-bit RGB, no row filters.
    private static (int width, int height, byte[] rgb) Decode(byte[] png)
    {
        int Int(int at) => png[at] << 24 | png[at + 1] << 16 | png[at + 2] << 8 | png[at + 3];
        int width = Int(16), height = Int(20);
        int idat = 33, length = Int(idat);
        using var z = new ZLibStream(new MemoryStream(png, idat + 8, length), CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        var rgb = new byte[width * height * 3];
        // Each stored row starts with a filter byte, so 34 pixels take 103 bytes, and the copy
        // skips the first.
        for (int y = 0; y < height; y++) Array.Copy(rows, y * (width * 3 + 1) + 1, rgb, y * width * 3, width * 3);
        return (width, height, rgb);
    }
}
