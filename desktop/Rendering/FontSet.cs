using Raylib_cs;
using RFont = Raylib_cs.Font;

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

    public FontSet()
    {
        fallback = Raylib.GetFontDefault();
        var codepoints = Codepoints();
        for (int i = 0; i < Sizes.Length; i++)
        {
            owned[i] = Load(Folder + "DejaVuSans.ttf", Sizes[i], codepoints, out book[i]);
            owned[Sizes.Length + i] = Load(Folder + "DejaVuSans-Bold.ttf", Sizes[i], codepoints, out bold[i]);
        }
        if (!owned[0]) Log.Info("DejaVu fonts not found; UI text uses the built-in font.");
    }

    /// <summary>The atlas to draw text of <paramref name="pixelSize"/> with.</summary>
    public RFont Pick(float pixelSize, bool useBold)
    {
        var set = useBold ? bold : book;
        int offset = useBold ? Sizes.Length : 0;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize || i == Sizes.Length - 1) return owned[offset + i] ? set[i] : fallback;
        return fallback;
    }

    private static bool Load(string path, int size, int[] codepoints, out RFont font)
    {
        font = default;
        if (!File.Exists(path)) return false;
        fixed (int* cp = codepoints)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(path + "\0");
            fixed (byte* p = bytes) font = Raylib.LoadFontEx((sbyte*)p, size, cp, codepoints.Length);
        }
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0) return false;
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return true;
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
            if (owned[i]) Raylib.UnloadFont(book[i]);
            if (owned[Sizes.Length + i]) Raylib.UnloadFont(bold[i]);
        }
    }
}
