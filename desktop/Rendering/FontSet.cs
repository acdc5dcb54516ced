using Raylib_cs;
using RFont = Raylib_cs.Font;
using RImage = Raylib_cs.Image;
using RRectangle = Raylib_cs.Rectangle;

namespace Tavrel.Engine.Desktop.Rendering;

/// <summary>
/// The UI's TrueType fonts (DejaVu Sans Book and Bold when the system has them, else Raylib's own font),
/// rasterised at a few pixel sizes so text stays crisp from a small window to a full-HD one: a draw picks the
/// smallest atlas at least as large as the text and scales it down.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private static readonly int[] Sizes = { 24, 48, 96, 160 };
    private const string Folder = "/usr/share/fonts/truetype/dejavu/";

    private readonly RFont[] book = new RFont[Sizes.Length];
    private readonly RFont[] bold = new RFont[Sizes.Length];
    private readonly bool[] owned = new bool[Sizes.Length * 2];
    private readonly RFont fallback;
    // Atlases whose textures are not made yet: the two largest take 10 ms each to upload, so only the ones a frame
    // draws with are made before the first frame, and the rest one a frame after it.
    private readonly Raster pending;
    private readonly bool[] made = new bool[Sizes.Length * 2];
    private int nextToMake;

    public FontSet() : this(Rasterise()) { }

    /// <summary>Makes the atlases' textures from glyphs rasterised beforehand (on the main thread, with the window open).</summary>
    public FontSet(Raster raster)
    {
        fallback = Raylib.GetFontDefault();
        pending = raster;
        Make(0);
        if (!owned[0]) Log.Info("DejaVu fonts not found; UI text uses the built-in font.");
    }

    /// <summary>Makes the texture of one atlas not made yet, if any; a frame calls it once, after the first.</summary>
    public void MakeNext()
    {
        while (nextToMake < made.Length && made[nextToMake]) nextToMake++;
        if (nextToMake < made.Length) Make(nextToMake);
    }

    // Atlas index: book sizes first, then bold; the raster's jobs alternate book and bold.
    private void Make(int index)
    {
        if (made[index]) return;
        made[index] = true;
        int size = index % Sizes.Length;
        bool useBold = index >= Sizes.Length;
        if (useBold) owned[index] = pending.Finish(size * 2 + 1, out bold[size]);
        else owned[index] = pending.Finish(size * 2, out book[size]);
    }

    /// <summary>
    /// Starts rasterising the glyphs of every atlas, each on a worker thread: it needs no window, so it runs
    /// while the window opens instead of after it (it is the largest part of start-up).
    /// </summary>
    public static Raster Rasterise() => new Raster(Codepoints());

    /// <summary>The glyph bitmaps and atlas images of the font sizes, book and bold in turn, being made on worker threads.</summary>
    public sealed class Raster
    {
        private struct Atlas
        {
            public GlyphInfo* glyphs;
            public RRectangle* recs;
            public RImage image;
            public int size, count;
        }

        // Raylib's own padding between glyphs in an atlas.
        private const int Padding = 4;

        private readonly Task<Atlas>[] jobs = new Task<Atlas>[Sizes.Length * 2];
        private readonly bool[] taken = new bool[Sizes.Length * 2];

        internal Raster(int[] codepoints)
        {
            for (int i = 0; i < Sizes.Length; i++)
            {
                int size = Sizes[i];
                jobs[i * 2] = Task.Run(() => Make(Folder + "DejaVuSans.ttf", size, codepoints));
                jobs[i * 2 + 1] = Task.Run(() => Make(Folder + "DejaVuSans-Bold.ttf", size, codepoints));
            }
        }

        private static Atlas Make(string path, int size, int[] codepoints)
        {
            var atlas = new Atlas { size = size };
            if (!File.Exists(path)) return atlas;
            byte[] data;
            try { data = File.ReadAllBytes(path); }
            catch (IOException) { return atlas; }
            catch (UnauthorizedAccessException) { return atlas; }
            fixed (byte* file = data)
            fixed (int* cp = codepoints)
            {
                var glyphs = Raylib.LoadFontData(file, data.Length, size, cp, codepoints.Length, FontType.Default);
                if (glyphs == null) return atlas;
                RRectangle* recs = null;
                var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
                if (image.Data == null || recs == null)
                {
                    Raylib.UnloadFontData(glyphs, codepoints.Length);
                    if (recs != null) Raylib.MemFree(recs);
                    Raylib.UnloadImage(image);
                    return atlas;
                }
                // Mipmaps made here too, on the CPU: on the GPU they would cost the main thread at start-up.
                Raylib.ImageMipmaps(&image);
                atlas.glyphs = glyphs;
                atlas.recs = recs;
                atlas.image = image;
                atlas.count = codepoints.Length;
            }
            return atlas;
        }

        /// <summary>Lets go of the glyphs and image of an atlas whose texture was never made.</summary>
        internal void Drop(int index)
        {
            if (taken[index]) return;
            taken[index] = true;
            var a = jobs[index].GetAwaiter().GetResult();
            if (a.glyphs == null) return;
            Raylib.UnloadFontData(a.glyphs, a.count);
            Raylib.MemFree(a.recs);
            Raylib.UnloadImage(a.image);
        }

        /// <summary>Waits for atlas <paramref name="index"/> and makes its texture; false (and no font) if it could not be made.</summary>
        internal bool Finish(int index, out RFont font)
        {
            font = default;
            if (taken[index]) return false;
            taken[index] = true;
            var a = jobs[index].GetAwaiter().GetResult();
            if (a.glyphs == null) return false;
            var texture = Raylib.LoadTextureFromImage(a.image);
            Raylib.UnloadImage(a.image);
            font = new RFont { BaseSize = a.size, GlyphCount = a.count, GlyphPadding = Padding, Texture = texture, Recs = a.recs, Glyphs = a.glyphs };
            if (!Raylib.IsFontValid(font)) { Raylib.UnloadFont(font); font = default; return false; }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return true;
        }
    }

    /// <summary>The atlas to draw text of <paramref name="pixelSize"/> with.</summary>
    public RFont Pick(float pixelSize, bool useBold)
    {
        var set = useBold ? bold : book;
        int offset = useBold ? Sizes.Length : 0;
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] < pixelSize && i < Sizes.Length - 1) continue;
            Make(offset + i);
            return owned[offset + i] ? set[i] : fallback;
        }
        return fallback;
    }

    /// <summary>Printable ASCII, Latin-1 and the few symbols the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x00D7, 0x2190, 0x2192, 0x2713, 0x2715, 0x2605, 0x2665, 0x221E, 0x20AC });
        return list.ToArray();
    }

    public void Dispose()
    {
        for (int i = 0; i < Sizes.Length; i++)
        {
            pending.Drop(i * 2);
            pending.Drop(i * 2 + 1);
        }
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (owned[i]) Raylib.UnloadFont(book[i]);
            if (owned[Sizes.Length + i]) Raylib.UnloadFont(bold[i]);
        }
    }
}
