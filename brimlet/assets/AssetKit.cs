namespace Tavrel.Brimlet.Assets;

/// <summary>
/// Every mesh, texture, icon, sound and tune of the game, made by code on first use and cached for the process.
/// Nothing is loaded from disk. Members are thread-safe to read; each group is built once, in full, on first touch.
/// <code>
/// AssetKit.Palette   .Color(type) .Pattern(type) .LabelInk(type)            drink colours (types 1..14) and UI colours
/// AssetKit.Drinks    .BodyMesh(type) .CapMesh(type) .LabelTexture(type)      bottle or can body with its label band; cap or pull tab
///                    .Material(type) .CapMaterial(type)                      lit, label texture, vertex colours
///                    .GrayMesh(type) .HiddenMesh(type) .BoxMesh .FrostMesh(type) .ConnectorMesh   obstacle looks
///                    .BottleShape(type) .Height(type)                        silhouette and height of the drink
/// AssetKit.Board     .TrayMesh(places) .TrayLidMesh(places) .TrayPlaces(places) .CrateMesh(columns, rows)
///                    .ContainerLidMesh(columns, rows) .ContainerFrostMesh(columns, rows) .GateMesh .SlotPadMesh .FloorMesh
/// AssetKit.Icons     .Coin .Cap .Heart .Gear .Undo .Lock .ArrowLeft .ArrowRight .Hand .Play .Close .Star .Video
///                    .SoundOn .SoundOff .VibrationOn .VibrationOff .Check .Question  (Sprite, 160 px)
///                    .Panel .Button(color) .ButtonGreen .ButtonBlue .ButtonDisabled (9-slice; border in Icons.SliceBorder)
/// AssetKit.Sounds    .CapPop .Fizz .ClinkTray .ThunkSlot .TraySlide .LidClose .ButtonClick .Reveal .Win .Lose .PartBuilt
///                    .Coin .FreezeCrack .Thaw .BoxOpen .Burst .UndoWhoosh       (AudioClip, 44.1 kHz mono)
/// AssetKit.Music     .Board .Quest                                            (AudioClip, seamless loops)
/// MeshShapes / MeshBuilder                                                  lathe, boxes, cylinders, torus, tubes, extrusions
/// </code>
/// Meshes use y up and stand on y = 0; drinks fit a footprint of one unit. Everything handed out is shared: copy a
/// mesh, texture or material before changing it (a renderer's own material copy is fine to change).
/// </summary>
public static class AssetKit
{
    private static readonly Lazy<Palette> palette = new(() => new Palette());
    private static readonly Lazy<DrinkKit> drinks = new(() => new DrinkKit(palette.Value));
    private static readonly Lazy<BoardKit> board = new(() => new BoardKit());
    private static readonly Lazy<IconKit> icons = new(() => new IconKit());
    private static readonly Lazy<SoundKit> sounds = new(() => new SoundKit());
    private static readonly Lazy<MusicKit> music = new(() => new MusicKit());

    // The scene asks for the groups one after another on the main thread; starting all of them side by side
    // on the first touch lets that thread find most of them ready (a group being built is waited for).
    static AssetKit() => Task.Run(Warm);

    public static Palette Palette => palette.Value;
    public static DrinkKit Drinks => drinks.Value;
    public static BoardKit Board => board.Value;
    public static IconKit Icons => icons.Value;
    public static SoundKit Sounds => sounds.Value;
    public static MusicKit Music => music.Value;

    /// <summary>
    /// Builds everything now instead of on first use, the groups side by side (for start-up or a benchmark). The music
    /// goes on rendering in the background; <see cref="MusicKit.IsReady"/> says when it is done.
    /// </summary>
    public static void Warm()
    {
        _ = Music;
        Parallel.Invoke(() => _ = Drinks, () => _ = Board, () => _ = Icons, () => _ = Sounds);
    }
}
