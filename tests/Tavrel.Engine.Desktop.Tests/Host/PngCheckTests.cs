/*
 * Feeds PngCheck files that are good, blank, cut short or not images, and checks its verdict and
 * its decoded pixels. The Png helper encodes its own images, so a test can choose the row filter
 * and knows the exact pixels to expect back. It filters the rows, compresses them and wraps them
 * with Chunk. Files go to a temporary folder made for each test and deleted with its contents
 * afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tavrel.Engine.Desktop.Tests.Host;

public class PngCheckTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pngcheck").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void AcceptsAPictureAndRefusesBlankOrBrokenFiles()
    {
        var picture = Write("picture.png", Png(16, 8, 2, (x, y) => new[] { (byte)(x * 16), (byte)(y * 32), (byte)7 }, filter: 4));
        var blank = Write("blank.png", Png(16, 8, 6, (x, y) => new byte[] { 30, 30, 30, 255 }, filter: 1));
        // The signature and IHDR chunk take 8 + 25 = 33 bytes, so a cut at 60 keeps a readable
        // header but loses the end of the file.
        var broken = Write("broken.png", Png(16, 8, 2, (x, y) => new byte[] { 1, 2, 3 })[..60]);
        var text = Write("text.png", System.Text.Encoding.ASCII.GetBytes("not an image at all"));

        Assert.Null(PngCheck.Problem(picture));
        Assert.Contains("only 1 colour", PngCheck.Problem(blank));
        Assert.NotNull(PngCheck.Problem(broken));
        Assert.Contains("not a PNG", PngCheck.Problem(text));
        Assert.Contains("no such file", PngCheck.Problem(Path.Combine(dir, "missing.png")));
    }

    [Fact]
    public void UndoesEveryRowFilter()
    {
        // Each filter must give back the very pixels it was built from.
        for (int filter = 0; filter <= 4; filter++)
        {
            var bytes = Png(5, 4, 6, (x, y) => new[] { (byte)(x * 50), (byte)(y * 60), (byte)(x * y * 9), (byte)(255 - x) }, filter);
            Assert.True(PngCheck.TryDecode(bytes, out int w, out int h, out var rgba, out var error), error);
            Assert.Equal((5, 4), (w, h));
            // Row 3 of 5 pixels plus 2 is pixel 17, at byte 68. Its colour is 2 × 50, 3 × 60, 2 ×
            // 3 × 9 and 255 - 2. It lies off the first row and column, so its left, upper and
            // upper-left neighbours all take part in the filters.
            int o = (3 * 5 + 2) * 4; // pixel (2, 3)
            Assert.Equal(new byte[] { 100, 180, 54, 253 }, rgba[o..(o + 4)]);
        }
    }

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>A small 8-bit PNG whose rows all use one filter type (colour type 2 = RGB, 6 = RGBA).</summary>
    private static byte[] Png(int w, int h, int colourType, Func<int, int, byte[]> pixel, int filter = 0)
    {
        int ch = colourType == 6 ? 4 : 3, stride = w * ch;
        var rows = new byte[h][];
        for (int y = 0; y < h; y++)
        {
            rows[y] = new byte[stride];
            for (int x = 0; x < w; x++) Array.Copy(pixel(x, y), 0, rows[y], x * ch, ch);
        }
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            raw.WriteByte((byte)filter);
            for (int i = 0; i < stride; i++)
            {
                // The neighbours to the left, above and above-left come from the unfiltered rows,
                // because a decoder predicts from bytes it has already restored. Outside the image
                // they count as 0.
                int a = i >= ch ? rows[y][i - ch] : 0, b = y > 0 ? rows[y - 1][i] : 0, c = i >= ch && y > 0 ? rows[y - 1][i - ch] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // In filter 4 a tie goes to left, then above, then above-left; another order would
                // predict differently from a decoder.
                int pred = filter switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c, _ => 0 };
                // The cast wraps modulo 256: 10 - 20 is stored as 246, and adding 20 back gives
                // 266, which wraps to 10.
                raw.WriteByte((byte)(rows[y][i] - pred));
            }
        }
        var z = new MemoryStream();
        // Disposing the compressor writes out its last data and checksum, so this must end before
        // z is read below.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true)) zs.Write(raw.ToArray());

        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = (byte)colourType;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    // The checker does not verify CRCs, so the fixture writes zeros there.
    private static void Chunk(Stream s, string type, byte[] body)
    {
        // The length covers the body alone, not the type or the CRC.
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(body);
        s.Write(new byte[4]);
    }
}
