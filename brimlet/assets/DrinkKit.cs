using System.Numerics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Assets;

/// <summary>
/// Meshes, label textures and materials of the fourteen drinks and of their obstacle looks. Types are 1..14
/// (<see cref="CollectableType"/>); a body mesh carries its colour in vertex colours and samples its label texture
/// (white outside the band), so one material per type draws it. Caps are separate meshes because they fly off:
/// place them at <see cref="CapSeat(CollectableType)"/> on the drink.
/// </summary>
public sealed class DrinkKit
{
    public const int Segments = 28;
    public const int TypeCount = Palette.TypeCount;

    private readonly Palette palette;
    private readonly Mesh[] bodies = new Mesh[TypeCount + 1], caps = new Mesh[TypeCount + 1];
    private readonly Mesh[] grays = new Mesh[TypeCount + 1], hiddens = new Mesh[TypeCount + 1], frosts = new Mesh[TypeCount + 1];
    private readonly Texture2D[] labels = new Texture2D[TypeCount + 1];
    private readonly Material[] materials = new Material[TypeCount + 1], capMaterials = new Material[TypeCount + 1];

    /// <summary>The crate that encloses a boxed drink. Blend shape 0 is the closed crate; weight 0 shows its flaps open.</summary>
    public Mesh BoxMesh { get; }
    /// <summary>Rope between two connected drinks, along local −x from 0 to 1 (scale x by the pair's distance).</summary>
    public Mesh ConnectorMesh { get; }
    public Texture2D HiddenLabel { get; }
    public Material GrayMaterial { get; }
    public Material HiddenMaterial { get; }
    public Material FrostMaterial { get; }
    public Material BoxMaterial { get; }
    public Material ConnectorMaterial { get; }

    internal DrinkKit(Palette palette)
    {
        this.palette = palette;
        for (int t = 1; t <= TypeCount; t++) Build(t);
        HiddenLabel = LabelArt.DrawHidden();
        for (int t = 1; t <= TypeCount; t++)
        {
            grays[t] = BuildBody(t, Palette.GrayDrink, Palette.GrayDrink, "gray");
            hiddens[t] = BuildBody(t, Palette.HiddenDrink, Color.white, "hidden");
            frosts[t] = BuildFrost(t);
        }
        BoxMesh = DrinkExtras.BuildBox();
        ConnectorMesh = DrinkExtras.BuildConnector();
        GrayMaterial = new Material(ShaderKind.Lit, Color.white, "drink_gray") { glossiness = 0.2f };
        HiddenMaterial = new Material(ShaderKind.Lit, Color.white, "drink_hidden") { mainTexture = HiddenLabel, glossiness = 0.3f };
        FrostMaterial = new Material(ShaderKind.Transparent, Color.white, "frost") { renderQueue = 10 };
        BoxMaterial = new Material(ShaderKind.Lit, Color.white, "box") { glossiness = 0.1f };
        ConnectorMaterial = new Material(ShaderKind.Lit, Color.white, "connector") { glossiness = 0.2f };
    }

    private void Build(int t)
    {
        var col = palette.Color(t);
        labels[t] = LabelArt.Draw(palette.Pattern(t), col, palette.LabelInk(t), $"label_{t}");
        bodies[t] = BuildBody(t, col, Color.white, "body");
        var outline = DrinkShapes.Of(DrinkShapes.ShapeOf(t));
        caps[t] = Palette.IsCan(t) ? DrinkExtras.BuildPullTab() : DrinkExtras.BuildCrownCap(Engine.Color.Lerp(col, Engine.Color.white, 0.55f), RadiusAt(outline.Body, outline.CapSeat));
        materials[t] = new Material(ShaderKind.Liquid, Color.white, $"drink_{t}") { mainTexture = labels[t], glossiness = Palette.IsCan(t) ? 0.8f : 0.65f };
        capMaterials[t] = new Material(ShaderKind.Lit, Color.white, $"cap_{t}") { glossiness = 0.9f };
    }

    private static Mesh BuildBody(int type, Color body, Color band, string kind)
    {
        var shape = DrinkShapes.ShapeOf(type);
        var o = DrinkShapes.Of(shape);
        var b = new MeshBuilder { Color = body };
        MeshShapes.Lathe(b, o.Body, Segments, LabelArt.WhiteRect);
        // The label: a thin closed ring just proud of the body, printed on its outer face.
        b.Color = band;
        float r0 = o.LabelRadius - 0.01f, r1 = o.LabelRadius;
        MeshShapes.Lathe(b, new Vector2[]
        {
            new(r0, o.LabelBottom), new(r1, o.LabelBottom), new(r1, o.LabelBottom), new(r1, o.LabelTop), new(r1, o.LabelTop),
            new(r0, o.LabelTop), new(r0, o.LabelTop), new(r0, o.LabelBottom),
        }, Segments, LabelArt.BandRect);
        return b.ToMesh($"{kind}_{type}_{shape}");
    }

    private static Mesh BuildFrost(int type)
    {
        var o = DrinkShapes.Of(DrinkShapes.ShapeOf(type));
        // A lumpy ice shell a little larger than the drink, tapering over the neck.
        float top = o.CapSeat + 0.14f;
        var profile = new Vector2[10];
        profile[0] = new Vector2(0, -0.03f);
        for (int i = 1; i < 9; i++)
        {
            float y = -0.03f + (top + 0.03f) * (i - 1) / 7f;
            profile[i] = new Vector2(RadiusAt(o.Body, y) + 0.07f, y);
        }
        profile[9] = new Vector2(0, top + 0.04f);
        var b = new MeshBuilder { Color = Palette.Frost };
        MeshShapes.Lathe(b, profile, 18);
        var mesh = b.ToMesh($"frost_{type}");
        // Lumps: push each vertex along its normal by noise of its position, so seam copies move together.
        for (int i = 0; i < mesh.vertices.Length; i++)
        {
            var p = mesh.vertices[i];
            float n = Noise.Perlin(p.X * 5 + p.Z * 3 + 11.3f, p.Y * 5 - p.Z * 4 + 7.1f) - 0.5f;
            mesh.vertices[i] = p + mesh.normals[i] * (n * 0.07f);
        }
        for (int i = 0; i < mesh.colors.Length; i++)
        {
            float shade = 0.9f + 0.1f * MathF.Max(0, mesh.normals[i].Y);
            mesh.colors[i] = new Vector4(Palette.Frost.r * shade, Palette.Frost.g * shade, Palette.Frost.b, Palette.Frost.a);
        }
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Radius of a profile at a height: the widest place where the outline crosses it.</summary>
    internal static float RadiusAt(Vector2[] profile, float y)
    {
        float r = 0;
        for (int i = 1; i < profile.Length; i++)
        {
            var a = profile[i - 1]; var b = profile[i];
            float lo = MathF.Min(a.Y, b.Y), hi = MathF.Max(a.Y, b.Y);
            if (y < lo || y > hi) continue;
            float across = hi - lo < 1e-6f ? MathF.Max(a.X, b.X) : a.X + (b.X - a.X) * (y - a.Y) / (b.Y - a.Y);
            r = MathF.Max(r, across);
        }
        // Below the base (the frost shell reaches a little under it) the drink is as wide as its foot.
        return y < profile[0].Y ? profile[1].X : r;
    }

    private static int Check(int type)
    {
        if (!Palette.IsDrinkType(type)) throw new ArgumentOutOfRangeException(nameof(type), type, "Drink types are 1 to 14.");
        return type;
    }

    public DrinkShape Shape(int type) => DrinkShapes.ShapeOf(Check(type));
    public bool IsCan(int type) => Palette.IsCan(Check(type));
    /// <summary>Height of the drink without its cap.</summary>
    public float Height(int type) => bodies[Check(type)].boundsMax.Y;
    /// <summary>Height on the drink where its cap's origin sits.</summary>
    public float CapSeat(int type) => DrinkShapes.Of(Shape(type)).CapSeat;

    public Mesh BodyMesh(int type) => bodies[Check(type)];
    public Mesh CapMesh(int type) => caps[Check(type)];
    public Mesh GrayMesh(int type) => grays[Check(type)];
    /// <summary>The drink as a dark silhouette with question marks on its band (draw with <see cref="HiddenMaterial"/>).</summary>
    public Mesh HiddenMesh(int type) => hiddens[Check(type)];
    /// <summary>The one silhouette every hidden drink shows on the board, so neither colour nor shape tells its type.</summary>
    public Mesh MysteryMesh => hiddens[MysteryType];
    /// <summary>The frost and the grey body a hidden drink wears: the silhouette's, whatever its type.</summary>
    public Mesh MysteryFrostMesh => frosts[MysteryType];
    public Mesh MysteryGrayMesh => grays[MysteryType];

    // The type whose shape the silhouette takes.
    private const int MysteryType = 1;
    /// <summary>Ice shell over a frozen drink (draw with <see cref="FrostMaterial"/>).</summary>
    public Mesh FrostMesh(int type) => frosts[Check(type)];
    public Texture2D LabelTexture(int type) => labels[Check(type)];
    public Material Material(int type) => materials[Check(type)];
    public Material CapMaterial(int type) => capMaterials[Check(type)];

    public DrinkShape Shape(CollectableType type) => Shape((int)type);
    public bool IsCan(CollectableType type) => IsCan((int)type);
    public float Height(CollectableType type) => Height((int)type);
    public float CapSeat(CollectableType type) => CapSeat((int)type);
    public Mesh BodyMesh(CollectableType type) => BodyMesh((int)type);
    public Mesh CapMesh(CollectableType type) => CapMesh((int)type);
    public Mesh GrayMesh(CollectableType type) => GrayMesh((int)type);
    public Mesh HiddenMesh(CollectableType type) => HiddenMesh((int)type);
    public Mesh FrostMesh(CollectableType type) => FrostMesh((int)type);
    public Texture2D LabelTexture(CollectableType type) => LabelTexture((int)type);
    public Material Material(CollectableType type) => Material((int)type);
    public Material CapMaterial(CollectableType type) => CapMaterial((int)type);
}
