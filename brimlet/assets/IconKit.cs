using System.Numerics;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Assets;

/// <summary>
/// UI sprites drawn by code from signed distances, anti-aliased, <see cref="Size"/> pixels square. Object icons
/// (coin, cap, heart, star, lock, hand, video) are in their own colours; symbol icons are white with a dark outline,
/// to sit on coloured buttons. Panels and buttons are 9-slice sprites whose <see cref="Sprite.border"/> is set.
/// </summary>
public sealed class IconKit
{
    public const int Size = 160;
    public const int SliceSize = 96;
    /// <summary>Unstretched edge of the panel and button sprites, in pixels.</summary>
    public const float SliceBorder = 36;

    private readonly Dictionary<Color, Sprite> buttons = new();

    public Sprite Coin => sprites[0];
    public Sprite Cap => sprites[1];
    public Sprite Heart => sprites[2];
    public Sprite Star => sprites[3];
    public Sprite Lock => sprites[4];
    public Sprite Hand => sprites[5];
    public Sprite Video => sprites[6];
    public Sprite Gear => sprites[7];
    public Sprite Undo => sprites[8];
    public Sprite ArrowLeft => sprites[9];
    public Sprite ArrowRight => sprites[10];
    public Sprite Play => sprites[11];
    public Sprite Close => sprites[12];
    public Sprite Check => sprites[13];
    public Sprite Question => sprites[14];
    public Sprite SoundOn => sprites[15];
    public Sprite SoundOff => sprites[16];
    public Sprite VibrationOn => sprites[17];
    public Sprite VibrationOff => sprites[18];
    public Sprite Panel => sprites[19];
    public Sprite ButtonGreen => sprites[20];
    public Sprite ButtonBlue => sprites[21];
    public Sprite ButtonDisabled => sprites[22];

    /// <summary>Every icon, panel and button above, for galleries and tools.</summary>
    public IReadOnlyList<Sprite> All => sprites;

    /// <summary>
    /// The cap drawn in light greys, for a tint to give it any drink's colour: the red cap's own colour
    /// multiplies with a tint, so a blue tint on it reads near black and a yellow one orange-red.
    /// </summary>
    public Sprite TintableCap => tintable[0];
    /// <summary>The lock in light greys, for a tint (an icy lock) to show as it is.</summary>
    public Sprite TintableLock => tintable[1];

    /// <summary>The icons drawn to be tinted.</summary>
    public IReadOnlyList<Sprite> Tintable => tintable;

    private readonly Sprite[] sprites;
    private readonly Sprite[] tintable;

    internal IconKit()
    {
        // Each sprite is drawn on its own, so they are drawn side by side on worker threads; the order of the
        // table fixes which property gets which, whatever order the threads finish in.
        var recipes = new Func<Sprite>[]
        {
            () => Object("coin", IconShapes.Coin, Palette.Gold, Palette.GoldDark, c =>
            {
                c.Stroke(p => Sdf.Circle(p, Mid, 44), 5, Palette.GoldDark);
                c.Fill(p => Sdf.Star(p, Mid, 26, 0.48f), Palette.GoldDark);
            }),
            MakeCap,
            () => Object("heart", IconShapes.Heart, Palette.HeartRed, new Color(0.55f, 0.06f, 0.14f), null),
            () => Object("star", IconShapes.Star, Palette.Gold, Palette.GoldDark, null),
            () => Object("lock", IconShapes.Lock, Palette.Gold, Palette.GoldDark, null),
            () => Object("hand", IconShapes.Hand, new Color(1f, 0.86f, 0.72f), new Color(0.55f, 0.35f, 0.25f), null),
            () => Object("video", IconShapes.Video, new Color(0.95f, 0.35f, 0.6f), new Color(0.45f, 0.1f, 0.28f), c =>
                c.Fill(p => IconShapes.PlayTriangle(p, new Vector2(68, 80), 16), Engine.Color.white)),
            () => Symbol("gear", IconShapes.Gear),
            () => Symbol("undo", IconShapes.Undo),
            () => Symbol("arrow_left", p => IconShapes.Arrow(p, left: true)),
            () => Symbol("arrow_right", p => IconShapes.Arrow(p, left: false)),
            () => Symbol("play", p => IconShapes.PlayTriangle(p, new Vector2(86, 80), 46)),
            () => Symbol("close", IconShapes.Cross),
            () => Symbol("check", IconShapes.Check),
            () => Symbol("question", p => LabelArt.QuestionMark(p, Mid, 112)),
            () => Symbol("sound_on", p => IconShapes.Sound(p, on: true)),
            () => Symbol("sound_off", p => IconShapes.Sound(p, on: false)),
            () => Symbol("vibration_on", p => IconShapes.Vibration(p, on: true)),
            () => Symbol("vibration_off", p => IconShapes.Vibration(p, on: false)),
            () => Sliced("panel", Palette.PanelFill, Palette.PanelEdge, raised: false),
            () => MakeButton(Palette.ButtonGreen),
            () => MakeButton(Palette.ButtonBlue),
            () => MakeButton(Palette.Disabled),
        };
        var tintableRecipes = new Func<Sprite>[]
        {
            () => Object("cap_tintable", IconShapes.Cap, new Color(0.9f, 0.9f, 0.9f), new Color(0.52f, 0.52f, 0.54f), c =>
            {
                c.Fill(p => Sdf.Circle(p, Mid, 40), Engine.Color.white);
                c.Stroke(p => Sdf.Circle(p, Mid, 40), 3, new Color(0.62f, 0.62f, 0.64f, 0.8f));
            }),
            () => Object("lock_tintable", IconShapes.Lock, new Color(0.95f, 0.95f, 0.95f), new Color(0.5f, 0.5f, 0.52f), null),
        };
        sprites = new Sprite[recipes.Length];
        tintable = new Sprite[tintableRecipes.Length];
        Parallel.For(0, recipes.Length + tintableRecipes.Length, i =>
        {
            if (i < recipes.Length) sprites[i] = recipes[i]();
            else tintable[i - recipes.Length] = tintableRecipes[i - recipes.Length]();
        });
        buttons[Palette.ButtonGreen] = ButtonGreen;
        buttons[Palette.ButtonBlue] = ButtonBlue;
        buttons[Palette.Disabled] = ButtonDisabled;
    }

    private static readonly Vector2 Mid = new(Size / 2f, Size / 2f);

    /// <summary>A 9-slice button face of any colour: a raised top over a darker lip. Built once per colour.</summary>
    public Sprite Button(Color color)
    {
        lock (buttons)
        {
            if (!buttons.TryGetValue(color, out var s)) buttons[color] = s = MakeButton(color);
            return s;
        }
    }

    /// <summary>The cap icon on its own (the loading screen shows it before the kit is made).</summary>
    internal static Sprite MakeCap() =>
        Object("cap", IconShapes.Cap, new Color(0.9f, 0.22f, 0.25f), new Color(0.5f, 0.08f, 0.12f), c =>
        {
            c.Fill(p => Sdf.Circle(p, Mid, 40), new Color(0.97f, 0.35f, 0.36f));
            c.Stroke(p => Sdf.Circle(p, Mid, 40), 3, new Color(0.6f, 0.1f, 0.14f, 0.8f));
        });

    /// <summary>A button face of <paramref name="color"/> on its own, not kept by a kit (see <see cref="Button"/>).</summary>
    internal static Sprite MakeButton(Color color) =>
        Sliced($"button_{color.ToHex()}", color, Engine.Color.LerpUnclamped(color, Engine.Color.black, 0.35f).WithAlpha(1), raised: true);

    private static Sprite Object(string name, PaintCanvas.Shape shape, Color fill, Color edge, Action<PaintCanvas> detail)
    {
        var c = new PaintCanvas(Size, Size);
        var d = c.Field(shape);
        c.ShadowField(d, 0, -5, 8, new Color(0, 0, 0, 0.3f));
        c.FillField(d, 5, edge);
        c.FillField(d, 0, fill);
        c.ShadeField(d, 0.18f, -0.16f);
        detail?.Invoke(c);
        // A soft gloss on the upper left.
        var gloss = new Vector2(60, 118);
        c.Fill(p => Sdf.Intersect(d[Index(p)] + 10, Sdf.Circle(p, gloss, 34)), new Color(1, 1, 1, 0.22f), 6);
        return ToSprite(c, name);
    }

    private static int Index(Vector2 p) => (int)p.Y * Size + (int)p.X;

    private static Sprite Symbol(string name, PaintCanvas.Shape shape)
    {
        var c = new PaintCanvas(Size, Size);
        var d = c.Field(shape);
        c.ShadowField(d, 0, -4, 6, new Color(0, 0, 0, 0.28f));
        c.FillField(d, 7, Palette.Ink);
        c.FillField(d, 0, Engine.Color.white);
        c.ShadeField(d, 0f, -0.12f);
        return ToSprite(c, name);
    }

    private static Sprite Sliced(string name, Color fill, Color edge, bool raised)
    {
        var c = new PaintCanvas(SliceSize, SliceSize);
        float r = 26, lip = raised ? 8 : 0, e = 5;
        var full = new Vector2(SliceSize / 2f, SliceSize / 2f);
        var half = new Vector2(SliceSize / 2f - 3, SliceSize / 2f - 3);
        PaintCanvas.Shape body = p => Sdf.RoundedBox(p, full, half, r);
        PaintCanvas.Shape face = p => Sdf.RoundedBox(p, full + new Vector2(0, lip / 2), half - new Vector2(e, e + lip / 2), r - e);
        c.Fill(body, edge);
        c.Fill(face, fill);
        if (raised)
            c.Fill(p => Sdf.Intersect(face(p), -(p.Y - (SliceSize - 30))), new Color(1, 1, 1, 0.22f));
        else
            c.Stroke(p => Sdf.RoundedBox(p, full, half - new Vector2(e + 6, e + 6), r - e - 6), 2, edge.WithAlpha(0.35f));
        var s = ToSprite(c, name);
        s.border = new Vector4(SliceBorder, SliceBorder, SliceBorder, SliceBorder);
        return s;
    }

    private static Sprite ToSprite(PaintCanvas c, string name) => new(c.ToTexture(name), name);
}
