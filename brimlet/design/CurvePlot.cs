/*
 * Paints bars into one flat RGB byte array and encodes that array as a PNG by hand, with no
 * imaging library. Write sizes the canvas from the bar count, then lays down background, grid,
 * baseline and bars in that order, since later fills overwrite earlier ones. Fill does all the
 * painting, digits included, and Y turns a grade into a pixel row. Png then compresses the
 * finished pixels and wraps them in checksummed chunks.
 */
using System.IO.Compression;

namespace Tavrel.Brimlet.Design;

/// <summary>
/// Draws the catalogue's measured difficulty as a small PNG: one bar a stage in play order, its height the
/// measured grade and its colour the stage's label (green EASY, yellow MEDIUM, orange HARD, red HARDER, purple
/// HARDEST; a level's sub-levels in paler bars after it), grid lines at grades 1 to 4 (the scale runs to 5) and the level number
/// under every fifth level.
/// </summary>
public static class CurvePlot
{
    /// <summary>
    /// Stage is read as text: the part before the first dot is the level number, and an ending
    /// other than ".0" makes the bar a sub-level.
    /// </summary>
    public readonly record struct Bar(string Stage, string Label, double Grade);

    private const int BarWidth = 6, Height = 200, Top = 10, Base = 170, Margin = 8;
    private static readonly byte[][] Colours =
    {
        new byte[] { 90, 190, 90 }, new byte[] { 235, 200, 60 }, new byte[] { 240, 140, 50 },
        new byte[] { 220, 60, 60 }, new byte[] { 140, 70, 200 },
    };

    public static void Write(string path, IReadOnlyList<Bar> bars)
    {
        int width = Margin * 2 + bars.Count * BarWidth;
        var px = new byte[width * Height * 3];
        Fill(px, width, 0, 0, width, Height, 250, 250, 250);
        for (int g = 1; g <= 4; g++) Fill(px, width, Margin, Y(g), width - Margin, Y(g) + 1, 215, 215, 215);
        Fill(px, width, Margin, Base, width - Margin, Base + 1, 120, 120, 120);
        for (int i = 0; i < bars.Count; i++)
        {
            var b = bars[i];
            // A label that is not found gives -1, which is raised to 0, so it takes the first
            // colour.
            int k = Math.Max(0, Array.IndexOf(LevelGenerator.Labels, b.Label));
            bool sub = !b.Stage.EndsWith(".0", StringComparison.Ordinal);
            var c = Colours[k];
            // Moves a sub-level's channel two thirds of the way to white: 90 becomes (90 + 510) /
            // 3 = 200.
            byte Pale(byte v) => sub ? (byte)((v + 2 * 255) / 3) : v;
            int x = Margin + i * BarWidth;
            // The 0.08 floor keeps a zero grade visible as a bar three pixels high; stopping one
            // pixel short of BarWidth leaves a gap between bars.
            Fill(px, width, x, Y(Math.Max(0.08, b.Grade)), x + BarWidth - 1, Base, Pale(c[0]), Pale(c[1]), Pale(c[2]));
            if (!sub && int.TryParse(b.Stage.Split('.')[0], out int level) && level % 5 == 0)
            {
                Fill(px, width, x + 2, Base + 1, x + 3, Base + 5, 120, 120, 120);
                Digits(px, width, level.ToString(), x + 3, Base + 9);
            }
        }
        File.WriteAllBytes(path, Png(px, width, Height));
    }

    /// <summary>
    /// Rows count downwards, so a higher grade gives a smaller result: grade 3 is 96 pixels above
    /// Base, row 74. Grades over 5 stop at Top.
    /// </summary>
    private static int Y(double grade) => Base - (int)Math.Round(Math.Min(grade, 5.0) / 5.0 * (Base - Top));

    /// <summary>
    /// The right and bottom edges are exclusive, and parts outside the canvas are clipped.
    /// </summary>
    private static void Fill(byte[] px, int width, int x0, int y0, int x1, int y1, byte r, byte g, byte b)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(width, x1); x++)
            {
                int i = (y * width + x) * 3;
                px[i] = r; px[i + 1] = g; px[i + 2] = b;
            }
    }

    // Three by five pixel digits, row by row from the top, one bit a pixel.
    private static readonly int[] Font = { 0x7B6F, 0x2C97, 0x73E7, 0x73CF, 0x5BC9, 0x79CF, 0x79EF, 0x7249, 0x7BEF, 0x7BCF };

    /// <summary>
    /// Each digit is 6 pixels wide plus a gap of 2, so "25" spans 14 and starts 7 left of centre.
    /// Text must hold only the characters 0 to 9.
    /// </summary>
    private static void Digits(byte[] px, int width, string text, int centre, int top)
    {
        int x0 = centre - (text.Length * 8 - 2) / 2;
        for (int n = 0; n < text.Length; n++)
        {
            int glyph = Font[text[n] - '0'];
            for (int row = 0; row < 5; row++)
                for (int col = 0; col < 3; col++)
                    if ((glyph >> (14 - row * 3 - col) & 1) != 0)
                        Fill(px, width, x0 + n * 8 + col * 2, top + row * 2, x0 + n * 8 + col * 2 + 2, top + row * 2 + 2, 80, 80, 80);
        }
    }

    private static byte[] Png(byte[] rgb, int width, int height)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // PNG expects a filter type before each row; 0 means the bytes are stored unfiltered.
            raw.WriteByte(0);
            raw.Write(rgb, y * width * 3, width * 3);
        }
        var packed = new MemoryStream();
        // The compressor must be disposed before packed is read, because that writes out its last
        // bytes.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);
        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BigEndian(header, 0, width);
        BigEndian(header, 4, height);
        // Eight bits a channel, colour type 2 (RGB without alpha).
        header[8] = 8; header[9] = 2;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        // The length counts the data alone, while the checksum covers type and data.
        var head = new byte[8];
        BigEndian(head, 0, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        var crcInput = new byte[4 + data.Length];
        Array.Copy(head, 4, crcInput, 0, 4);
        Array.Copy(data, 0, crcInput, 4, data.Length);
        var crc = new byte[4];
        BigEndian(crc, 0, (int)Crc(crcInput));
        s.Write(crc);
    }

    private static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    /// <summary>
    /// PNG stores integers highest byte first: 616 becomes 0, 0, 2, 104.
    /// </summary>
    private static void BigEndian(byte[] into, int at, int v)
    {
        into[at] = (byte)(v >> 24); into[at + 1] = (byte)(v >> 16); into[at + 2] = (byte)(v >> 8); into[at + 3] = (byte)v;
    }
}
