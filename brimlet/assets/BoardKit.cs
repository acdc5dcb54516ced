using System.Numerics;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Assets;

/// <summary>
/// Meshes of the board: trays, crates and their lids and frost, the dispenser gate, holding-row pads and the table.
/// Everything stands on y = 0, centred on x and z; one drink place is <see cref="PlaceSpacing"/> wide. Pieces of a
/// given size are built on first request and cached.
/// </summary>
public sealed class BoardKit
{
    public const float PlaceSpacing = 1.0f;
    public const int MaxTrayPlaces = 6;
    public const float TrayHeight = 0.28f, TrayDepth = 1.15f;
    /// <summary>Height of a drink standing in a crate, and of a crate lid's underside.</summary>
    public const float CrateFloor = 0.12f, LidHeight = 2.2f;
    public const float GateWidth = 1.2f, GateHeight = 2.9f, GateDepth = 1.1f;
    /// <summary>Centre of the gate's counter window, in the gate's local space (the text label goes here, facing −z).</summary>
    public static readonly Vector3 GateWindowCenter = new(0, 2.45f, 0.45f - 0.09f);
    /// <summary>Height of the holding-row shelf, and of the floor of a slot's hollow (where a drink stands).</summary>
    public const float SlotShelfHeight = 0.12f, SlotPadTop = 0.125f;
    /// <summary>Size of <see cref="FloorMesh"/>: wider and deeper than the widest window's view.</summary>
    public const float TableWidth = 60f, TableDepth = 60f;

    private readonly Dictionary<(string, int, int), Mesh> cache = new();
    private readonly object gate = new();

    public Material LitMaterial { get; } = new(ShaderKind.Lit, Color.white, "board") { glossiness = 0.25f };
    /// <summary>A queued tray: its colours dimmed and greyed, so it reads as not taking drinks yet.</summary>
    public Material WaitingMaterial { get; } = new(ShaderKind.Lit, new Color(0.58f, 0.58f, 0.64f, 1f), "board_waiting") { glossiness = 0.05f };
    /// <summary>Crates and their lids: matt, so the wood does not shine like the drinks.</summary>
    public Material WoodMaterial { get; } = new(ShaderKind.Lit, Color.white, "board_wood") { glossiness = 0.06f };
    /// <summary>Surfaces whose light is baked into their vertex colours (see <see cref="LightBake"/>).</summary>
    public Material BakedMaterial { get; } = new(ShaderKind.Unlit, Color.white, "board_baked");
    public Material FrostMaterial { get; } = new(ShaderKind.Transparent, Color.white, "board_frost") { renderQueue = 10 };

    internal BoardKit()
    {
        SlotPadMesh = BoardPieces.SlotPad();
        GateMesh = BoardPieces.Gate();
        FloorMesh = TablePieces.Floor(TableWidth, TableDepth, new Vector2(0f, 0.4f));
    }

    /// <summary>The shelf the holding row stands on, centred under <paramref name="count"/> slots <paramref name="gap"/> apart.</summary>
    public Mesh SlotShelfMesh(int count, float gap)
    {
        if (count < 1 || count > 12) throw new ArgumentOutOfRangeException(nameof(count), count, "A holding row has 1 to 12 slots.");
        if (!(gap > 0f && gap < 10f)) throw new ArgumentOutOfRangeException(nameof(gap), gap, "Slots are more than 0 and under 10 units apart.");
        return Cached("shelf", count, Millimetres(gap), () => BoardPieces.SlotShelf(count, gap));
    }

    /// <summary>Hollow for one holding-row slot, on the shelf; a drink stands at y = <see cref="SlotPadTop"/>.</summary>
    public Mesh SlotPadMesh { get; }
    /// <summary>Dispenser gate; its outlet (where the active drink stands) is at the origin, the housing behind it (+z).</summary>
    public Mesh GateMesh { get; }
    /// <summary>Table top under the whole board, its surface at y = 0, brightest round (0, 0.4) where the board stands.</summary>
    public Mesh FloorMesh { get; }

    /// <summary>Local positions of a tray's places, left to right, at the height a drink stands on.</summary>
    public Vector3[] TrayPlaces(int places) => PlacesOf(places);

    internal static Vector3[] PlacesOf(int places)
    {
        CheckPlaces(places);
        var result = new Vector3[places];
        for (int i = 0; i < places; i++) result[i] = new Vector3((i - (places - 1) / 2f) * PlaceSpacing, TrayHeight - 0.06f, 0);
        return result;
    }

    /// <summary>Width of a tray of this many places along x.</summary>
    public static float TrayWidth(int places) => places * PlaceSpacing + 0.2f;

    /// <summary>A tray with a row of cups; <paramref name="type"/> (1..14, or 0 for none) colours its front band.</summary>
    public Mesh TrayMesh(int places, int type = 0)
    {
        CheckPlaces(places);
        return Cached("tray", places, type, () => BoardPieces.Tray(places, AssetKit.Palette.Color(type), type != 0));
    }

    /// <summary>
    /// The lid that shuts a full tray; origin at its underside centre. Closed, it sits at y = <see cref="LidRestHeight"/>.
    /// With a <paramref name="skirt"/> it is a hood whose sides reach that far down, onto the tray's rim.
    /// </summary>
    public Mesh TrayLidMesh(int places, float skirt = 0f)
    {
        CheckPlaces(places);
        return Cached("traylid", places, (int)MathF.Round(skirt * 1000f), () => BoardPieces.TrayLid(places, skirt));
    }

    /// <summary>Height above the tray's origin where a closed lid rests, over its drinks.</summary>
    public const float LidRestHeight = 2.25f;

    /// <summary>A wooden crate for <paramref name="columns"/> × <paramref name="rows"/> drinks (x by z).</summary>
    public Mesh CrateMesh(int columns, int rows) => Cached("crate", CheckSize(columns), CheckSize(rows), () => BoardPieces.Crate(columns, rows));

    /// <summary>Lid with a padlock over a blocked crate; place it at the crate's origin.</summary>
    public Mesh ContainerLidMesh(int columns, int rows) => Cached("lid", CheckSize(columns), CheckSize(rows), () => BoardPieces.ContainerLid(columns, rows));

    /// <summary>Ice block over a frozen crate (draw with <see cref="FrostMaterial"/>); place it at the crate's origin.</summary>
    public Mesh ContainerFrostMesh(int columns, int rows) => Cached("frost", CheckSize(columns), CheckSize(rows), () => BoardPieces.ContainerFrost(columns, rows));

    /// <summary>
    /// A crate of any outer size (x by z, in units), with dividers between <paramref name="rows"/> rows, for
    /// layouts whose places are not one unit apart.
    /// </summary>
    public Mesh CrateMesh(float width, float depth, int rows) =>
        Cached("crate" + CheckSize(rows), CheckExtent(width), CheckExtent(depth), () => BoardPieces.Crate(new Vector2(width, depth), rows, $"crate_{width:0.##}x{depth:0.##}"));

    /// <summary>Padlocked lid over a crate of <see cref="CrateMesh(float, float, int)"/>'s size.</summary>
    public Mesh ContainerLidMesh(float width, float depth, int rows) =>
        Cached("lid" + CheckSize(rows), CheckExtent(width), CheckExtent(depth), () => BoardPieces.ContainerLid(new Vector2(width, depth), rows, $"container_lid_{width:0.##}x{depth:0.##}"));

    /// <summary>Ice block over a crate of <see cref="CrateMesh(float, float, int)"/>'s size.</summary>
    public Mesh ContainerFrostMesh(float width, float depth) =>
        Cached("frost_size", CheckExtent(width), CheckExtent(depth), () => BoardPieces.ContainerFrost(new Vector2(width, depth), $"container_frost_{width:0.##}x{depth:0.##}"));

    private static int Millimetres(float v) => (int)MathF.Round(v * 1000f);

    private static int CheckExtent(float v)
    {
        if (!(v >= 0.5f && v <= 20f)) throw new ArgumentOutOfRangeException(nameof(v), v, "A crate is 0.5 to 20 units along each side.");
        return Millimetres(v);
    }

    /// <summary>Local positions of a crate's places, row by row from the front, left to right.</summary>
    public static Vector3[] CratePlaces(int columns, int rows)
    {
        var result = new Vector3[CheckSize(columns) * CheckSize(rows)];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                result[r * columns + c] = new Vector3((c - (columns - 1) / 2f) * PlaceSpacing, CrateFloor, (r - (rows - 1) / 2f) * PlaceSpacing);
        return result;
    }

    private Mesh Cached(string kind, int a, int b, Func<Mesh> build)
    {
        lock (gate)
        {
            if (!cache.TryGetValue((kind, a, b), out var m)) cache[(kind, a, b)] = m = build();
            return m;
        }
    }

    private static void CheckPlaces(int places)
    {
        if (places < 1 || places > MaxTrayPlaces)
            throw new ArgumentOutOfRangeException(nameof(places), places, $"A tray has 1 to {MaxTrayPlaces} places.");
    }

    private static int CheckSize(int n)
    {
        if (n < 1 || n > 8) throw new ArgumentOutOfRangeException(nameof(n), n, "A crate is 1 to 8 places along each side.");
        return n;
    }
}
