/*
 * Judges a screenshot by decoding it in full and counting its colours. Problem reads the file,
 * hands the bytes to TryDecode and passes the resulting RGBA buffer to CountColours; the first
 * step that fails supplies the returned text. TryDecode walks the chunks, inflates the joined
 * image data, then undoes the row filters from top to bottom, since a row may depend on the one
 * above. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tavrel.Engine.Desktop;

/// <summary>
/// Reads a PNG far enough to tell whether a screenshot shows anything: a missing, broken or one-colour
/// image is what a dead window or a failed draw leaves behind.
/// </summary>
public static class PngCheck
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>Null when the file is a PNG with at least <paramref name="minColours"/> different colours, else why not.</summary>
    public static string Problem(string path, int minColours = 8)
    {
        if (!File.Exists(path)) return $"{path}: no such file";
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (IOException e) { return $"{path}: {e.Message}"; }
        if (!TryDecode(data, out int width, out int height, out byte[] rgba, out string error)) return $"{path}: {error}";
        // The cap equals the threshold, so a count below it is exact and can be quoted in the
        // message.
        int colours = CountColours(rgba, minColours);
        return colours < minColours
            ? $"{path}: {width}x{height} image has only {colours} colour{(colours == 1 ? "" : "s")}"
            : null;
    }

    /// <summary>Distinct colours, counting no further than <paramref name="stopAt"/>.</summary>
    public static int CountColours(byte[] rgba, int stopAt)
    {
        var seen = new HashSet<int>();
        // Four bytes make one key, so pixels differing only in alpha count as different colours.
        for (int i = 0; i + 3 < rgba.Length && seen.Count < stopAt; i += 4)
            seen.Add(BitConverter.ToInt32(rgba, i));
        return seen.Count;
    }

    /// <summary>Decodes 8-bit greyscale, RGB, RGBA and grey+alpha PNGs (not interlaced) into RGBA8, top row first.</summary>
    public static bool TryDecode(byte[] data, out int width, out int height, out byte[] rgba, out string error)
    {
        width = height = 0; rgba = null; error = null;
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) { error = "not a PNG file"; return false; }
        int pos = 8, bitDepth = 0, colourType = 0, interlace = 0;
        // One compressed stream may be split over several IDAT chunks, so their bodies are joined
        // here before inflating.
        var idat = new MemoryStream();
        bool sawHeader = false, sawEnd = false;
        while (pos + 8 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            // A chunk takes 12 bytes besides its body: length, type and checksum. The sum is done
            // in long so that a huge length cannot wrap past the test.
            if (length < 0 || pos + 12 + (long)length > data.Length) { error = "truncated chunk " + type; return false; }
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                if (length < 13) { error = "short header"; return false; }
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                bitDepth = body[8]; colourType = body[9]; interlace = body[12];
                sawHeader = true;
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") { sawEnd = true; break; }
            pos += 12 + length;
        }
        if (!sawHeader) { error = "no header"; return false; }
        if (!sawEnd) { error = "truncated (no end chunk)"; return false; }
        // The pixel limit also keeps the int sizes below in range: the worst case, 1 pixel wide
        // with 4 channels, needs 5 * 67,108,864 = 335,544,320 raw bytes.
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024) { error = $"bad size {width}x{height}"; return false; }
        // Colour types not listed, palette images (3) among them, get 0 channels and are refused
        // below.
        int channels = colourType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
        if (bitDepth != 8 || channels == 0 || interlace != 0)
        { error = $"unsupported format (depth {bitDepth}, colour type {colourType}, interlace {interlace})"; return false; }

        int stride = width * channels;
        // Each row is preceded by one byte naming its filter, hence stride + 1.
        var raw = new byte[(stride + 1) * height];
        try
        {
            // Writing left the position at the end; without the rewind nothing would be inflated.
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            int read = 0, n;
            while (read < raw.Length && (n = z.Read(raw, read, raw.Length - read)) > 0) read += n;
            if (read < raw.Length) { error = "image data too short"; return false; }
        }
        catch (InvalidDataException e) { error = "bad image data: " + e.Message; return false; }

        // Stays all zero for the first row, which has no row above it.
        var prev = new byte[stride];
        var line = new byte[stride];
        rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            for (int x = 0; x < stride; x++)
            {
                // line is decoded in place, so this is the already restored byte one whole pixel
                // back, or 0 in the first pixel.
                int left = x >= channels ? line[x - channels] : 0;
                int up = prev[x];
                int upLeft = x >= channels ? prev[x - channels] : 0;
                int add = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) >> 1,
                    4 => Paeth(left, up, upLeft),
                    _ => -1,
                };
                // Valid predictions lie in 0 to 255, so -1 can only mean an unknown filter.
                if (add < 0) { error = $"bad filter {filter} on row {y}"; rgba = null; return false; }
                // The cast wraps modulo 256 as the format requires: 200 + 100 gives 44.
                line[x] = (byte)(line[x] + add);
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4, s = x * channels;
                switch (channels)
                {
                    case 1: rgba[o] = rgba[o + 1] = rgba[o + 2] = line[s]; rgba[o + 3] = 255; break;
                    case 2: rgba[o] = rgba[o + 1] = rgba[o + 2] = line[s]; rgba[o + 3] = line[s + 1]; break;
                    case 3: rgba[o] = line[s]; rgba[o + 1] = line[s + 1]; rgba[o + 2] = line[s + 2]; rgba[o + 3] = 255; break;
                    default: Array.Copy(line, s, rgba, o, 4); break;
                }
            }
            (prev, line) = (line, prev);
        }
        return true;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 50, 60, 40 the
    /// estimate is 70, the distances are 20, 10, 30, and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
