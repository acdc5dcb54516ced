using System.Numerics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Assets;

/// <summary>The pattern printed on a drink's label; each type has its own, so types differ even without colour.</summary>
public enum LabelPattern
{
    Stripes, Dots, Chevrons, Stars, Checks, Waves, Rings, Diamonds, Zigzag, Bars, Diagonals, Crosses, Triangles, Hearts,
}

/// <summary>
/// Drink colours and the game's UI colours. The fourteen drink colours were chosen apart in both hue and lightness
/// (pairwise CIEDE2000 distance of at least 25, and at least 10 under simulated protanopia, deuteranopia
/// and tritanopia); the label pattern carries the rest.
/// Types are 1..14 as <see cref="CollectableType"/> numbers them.
/// </summary>
public sealed class Palette
{
    public const int TypeCount = 14;

    // Index 0 is unused so a type's number is its index.
    private static readonly string[] hex =
    {
        "#808080",
        "#1F67CA", // BLUE
        "#FF3044", // RED
        "#389756", // GREEN
        "#4F1489", // PURPLE
        "#FFFF1B", // YELLOW
        "#FF9830", // ORANGE
        "#FFBFD4", // PINK
        "#B48AFF", // VIOLET
        "#2FFF99", // LIGHT_GREEN: spring green, so it stays apart from yellow for red-blind players
        "#70CEF4", // BLUE_CAN: sky
        "#7A1422", // RED_CAN: maroon
        "#1A5F5D", // GREEN_CAN: deep teal
        "#D00A90", // PURPLE_CAN: magenta
        "#896B03", // YELLOW_CAN: dark gold, apart from red for green-blind players
    };

    private static readonly LabelPattern[] patterns =
    {
        LabelPattern.Stripes,
        LabelPattern.Stripes, LabelPattern.Dots, LabelPattern.Chevrons, LabelPattern.Stars, LabelPattern.Checks,
        LabelPattern.Waves, LabelPattern.Hearts, LabelPattern.Diamonds, LabelPattern.Zigzag,
        LabelPattern.Rings, LabelPattern.Bars, LabelPattern.Diagonals, LabelPattern.Crosses, LabelPattern.Triangles,
    };

    private readonly Color[] colors = new Color[TypeCount + 1];

    internal Palette()
    {
        for (int i = 0; i < colors.Length; i++) colors[i] = Engine.Color.FromHex(hex[i]);
    }

    public static bool IsDrinkType(int type) => type >= 1 && type <= TypeCount;
    public static bool IsCan(int type) => type >= 10 && type <= TypeCount;

    /// <summary>The drink colour of a type; grey for anything outside 1..14.</summary>
    public Color Color(int type) => IsDrinkType(type) ? colors[type] : colors[0];
    public Color Color(CollectableType type) => Color((int)type);

    public LabelPattern Pattern(int type) => IsDrinkType(type) ? patterns[type] : LabelPattern.Stripes;
    public LabelPattern Pattern(CollectableType type) => Pattern((int)type);

    /// <summary>The second colour of a label: white on dark drinks, a deep shade on light ones, so the pattern always reads.</summary>
    public Color LabelInk(int type)
    {
        var c = Color(type);
        float luma = ColorScience.Luma(new Vector3(c.r, c.g, c.b));
        return luma > 0.55f ? Engine.Color.LerpUnclamped(c, Engine.Color.black, 0.7f).WithAlpha(1) : new Color(1f, 0.98f, 0.94f);
    }

    public static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    // UI colours, shared by icons, panels and buttons.
    public static readonly Color Ink = new(0.16f, 0.18f, 0.26f);
    public static readonly Color Cream = new(1f, 0.97f, 0.9f);
    public static readonly Color Gold = new(1f, 0.78f, 0.2f);
    public static readonly Color GoldDark = new(0.78f, 0.5f, 0.08f);
    public static readonly Color HeartRed = new(0.93f, 0.2f, 0.3f);
    public static readonly Color ButtonGreen = new(0.3f, 0.78f, 0.36f);
    public static readonly Color ButtonBlue = new(0.22f, 0.55f, 0.95f);
    public static readonly Color PanelFill = new(0.98f, 0.95f, 0.88f);
    public static readonly Color PanelEdge = new(0.55f, 0.38f, 0.22f);
    public static readonly Color Disabled = new(0.62f, 0.63f, 0.66f);
    public static readonly Color Frost = new(0.78f, 0.92f, 1f, 0.55f);
    public static readonly Color Wood = new(0.76f, 0.55f, 0.33f);
    public static readonly Color WoodDark = new(0.55f, 0.37f, 0.2f);
    public static readonly Color Table = new(0.36f, 0.62f, 0.72f);
    /// <summary>The mat under the board: a deeper shade of the table, so crates and drinks stand out on it.</summary>
    public static readonly Color Felt = new(0.2f, 0.43f, 0.52f);
    public static readonly Color FeltStitch = new(0.72f, 0.87f, 0.9f);
    public static readonly Color Cork = new(0.78f, 0.6f, 0.42f);
    public static readonly Color CoasterPrint = new(0.72f, 0.16f, 0.16f);
    public static readonly Color TrayBody = new(0.94f, 0.94f, 0.97f);
    public static readonly Color SlotShelf = new(0.3f, 0.35f, 0.47f);
    public static readonly Color SlotRecess = new(0.14f, 0.16f, 0.23f);
    public static readonly Color Metal = new(0.78f, 0.8f, 0.84f);
    public static readonly Color GrayDrink = new(0.58f, 0.58f, 0.6f);
    public static readonly Color HiddenDrink = new(0.16f, 0.17f, 0.22f);
}
