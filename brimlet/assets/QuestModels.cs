/*
 * Makes the quest models' meshes in code and hands them out part by part. Parts(string) takes a
 * model name and, under a lock, returns the stored array or runs the matching builder, which ends
 * in the private Parts overload that turns named MeshBuilders into meshes. Builders set Color, add
 * shapes, and where a shape is made at the origin, note VertexCount first and Transform only what
 * was added since. Heights are absolute in model space, so parts that touch repeat each other's
 * numbers and must be changed together. PartCount is a hand-written table that must agree with the
 * arrays the builders return.
 */
using System.Numerics;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Assets;

/// <summary>One buildable piece of a quest model: a name and a mesh in the model's space (y up, standing on 0).</summary>
public readonly record struct QuestPartShape(string Name, Mesh Mesh);

/// <summary>
/// The quest models, made by code from the asset kit's shape toolkit. Each model is a list of parts in
/// building order, from the ground up, so the row reads as something rising piece by piece. Models are
/// about three units wide and three to four and a half high.
/// </summary>
public static partial class QuestModels
{
    /// <summary>
    /// Lookups compare these strings exactly, case included, and the value may differ from the
    /// constant's name: the tent is found as "circus", not "tent".
    /// </summary>
    public const string Kiosk = "kiosk", Lighthouse = "lighthouse", Boat = "boat", Windmill = "windmill",
        Fountain = "fountain", Castle = "castle", Balloon = "balloon", IceCream = "icecream", Rocket = "rocket",
        FerrisWheel = "ferriswheel", Cottage = "cottage", Bridge = "bridge", Tent = "circus", Palm = "palm";

    /// <summary>
    /// Segments around a full turn for the smooth round shapes; rocks, posts and small fittings
    /// pass lower counts of their own.
    /// </summary>
    private const int Round = 28;

    /// <summary>
    /// The order here is separate from the order of the constants, with the castle last. A new
    /// model needs an entry here for Exists, an arm in the Parts switch and a count in PartCount.
    /// </summary>
    public static readonly string[] Names =
        { Kiosk, Lighthouse, Boat, Windmill, Fountain, Balloon, IceCream, Rocket, FerrisWheel, Cottage, Bridge, Tent, Palm, Castle };

    /// <summary>
    /// Guarded by locking the dictionary itself. It is filled one model at a time, on the first
    /// request for that model, and entries are not removed.
    /// </summary>
    private static readonly Dictionary<string, QuestPartShape[]> cache = new Dictionary<string, QuestPartShape[]>();

    /// <summary>
    /// A null name gives false here and 0 from PartCount, while Parts throws for it at the
    /// dictionary lookup.
    /// </summary>
    public static bool Exists(string model) => Array.IndexOf(Names, model) >= 0;

    /// <summary>How many parts a model is built from (without building its meshes).</summary>
    public static int PartCount(string model) => model switch
    {
        Kiosk or Lighthouse or Boat or Fountain or Balloon or IceCream or Rocket or FerrisWheel or Cottage or Bridge or Tent => 5,
        Windmill or Palm => 4,
        Castle => 3,
        _ => 0,
    };

    /// <summary>The parts of a model, built once per process.</summary>
    public static QuestPartShape[] Parts(string model)
    {
        // The build runs inside the lock, so two threads asking for the same model cannot both
        // build it. The cost is that a request for a finished model also waits while another is
        // being built.
        lock (cache)
        {
            // Callers get the stored array itself, not a copy, so writing to an element would
            // change the model for later callers too.
            if (cache.TryGetValue(model, out var parts)) return parts;
            parts = model switch
            {
                Kiosk => BuildKiosk(),
                Lighthouse => BuildLighthouse(),
                Boat => BuildBoat(),
                Windmill => BuildWindmill(),
                Fountain => BuildFountain(),
                Balloon => BuildBalloon(),
                IceCream => BuildIceCream(),
                Rocket => BuildRocket(),
                FerrisWheel => BuildFerrisWheel(),
                Cottage => BuildCottage(),
                Bridge => BuildBridge(),
                Tent => BuildTent(),
                Palm => BuildPalm(),
                Castle => BuildCastle(),
                _ => throw new ArgumentException("No quest model named '" + model + "'.", nameof(model)),
            };
            // Reached only when the builder succeeded. An unknown name throws above and leaves
            // nothing behind, so asking again throws again.
            cache[model] = parts;
            return parts;
        }
    }

    // ---- palette ------------------------------------------------------------------------------

    private static readonly Vector4 Wood = C(0.76f, 0.55f, 0.33f), WoodDark = C(0.55f, 0.37f, 0.2f);
    /// <summary>
    /// This Cream is slightly darker than Palette.Cream. Inside this class the plain name means
    /// this Vector4, so a change in Palette does not reach the models.
    /// </summary>
    private static readonly Vector4 Cream = C(1f, 0.96f, 0.88f), White = C(0.97f, 0.97f, 0.97f);
    private static readonly Vector4 Coral = C(0.95f, 0.36f, 0.33f), Teal = C(0.16f, 0.66f, 0.7f);
    private static readonly Vector4 Sun = C(1f, 0.8f, 0.22f), Navy = C(0.14f, 0.24f, 0.48f);
    private static readonly Vector4 Stone = C(0.62f, 0.6f, 0.58f), StoneDark = C(0.44f, 0.42f, 0.42f);
    private static readonly Vector4 Water = C(0.3f, 0.65f, 0.95f), Glass = C(1f, 0.93f, 0.55f);
    private static readonly Vector4 Roof = C(0.72f, 0.27f, 0.2f), Mint = C(0.55f, 0.85f, 0.7f);

    private static Vector4 C(float r, float g, float b) => new Vector4(r, g, b, 1f);

    // ---- models -------------------------------------------------------------------------------

    private static QuestPartShape[] BuildKiosk()
    {
        // The deck's top is at 0.15 + 0.15 = 0.3, which is where the booth's box begins (0.95 -
        // 0.65). The step in front overlaps the deck's edge by 0.02, so no gap shows.
        var deck = Start(Wood);
        MeshShapes.RoundedBox(deck, new Vector3(0, 0.15f, 0), new Vector3(3.2f, 0.3f, 2.4f), 0.05f);
        deck.Color = WoodDark;
        MeshShapes.RoundedBox(deck, new Vector3(0, 0.06f, -1.38f), new Vector3(1.2f, 0.12f, 0.4f), 0.03f);

        // The front of a model faces −z, so the counter and the white panel sit at negative z,
        // pushed a little through the booth's front face at -0.55.
        var booth = Start(Teal);
        MeshShapes.RoundedBox(booth, new Vector3(0, 0.95f, 0.15f), new Vector3(2.4f, 1.3f, 1.4f), 0.06f);
        booth.Color = Cream;
        MeshShapes.RoundedBox(booth, new Vector3(0, 1.12f, -0.62f), new Vector3(2.6f, 0.14f, 0.5f), 0.04f);
        booth.Color = White;
        MeshShapes.RoundedBox(booth, new Vector3(0, 0.62f, -0.57f), new Vector3(2.2f, 0.5f, 0.06f), 0.02f);

        var posts = Start(White);
        // Posts start at 1.19, the top of the counter (1.12 + 0.07), on which the front pair
        // stands; the back pair starts inside the booth. They end at 2.45, 0.05 above the canopy's
        // underside.
        foreach (var x in new[] { -1.15f, 1.15f })
            foreach (var z in new[] { -0.65f, 0.8f })
                Post(posts, new Vector3(x, 0, z), 0.07f, 1.19f, 2.45f);

        var roof = Start(Coral);
        // A striped canopy: eight slices of a low pyramid in alternating colours.
        for (int i = 0; i < 8; i++)
        {
            // Each slice starts 45° after the one before and covers 45°, so eight close the
            // circle. Colour alternates with i, and an even number of slices keeps the last from
            // matching the first.
            roof.Color = i % 2 == 0 ? Coral : Cream;
            MeshShapes.Lathe(roof, new[] { new Vector2(0, 2.4f), new Vector2(2.0f, 2.4f), new Vector2(2.0f, 2.4f), new Vector2(2.0f, 2.55f),
                new Vector2(2.0f, 2.55f), new Vector2(0, 3.35f) }, 4, null, MathF.PI / 4 + i * MathF.PI / 4, MathF.PI / 4);
        }

        var sign = Start(Sun);
        // The pole starts at 3.3, just under the canopy's peak at 3.35, and ends inside the board,
        // which begins at 3.45.
        Post(sign, Vector3.Zero, 0.05f, 3.3f, 3.5f);
        Board(sign, -0.85f, 3.45f, 0.85f, 3.95f, -0.05f, 0.05f);
        sign.Color = Coral;
        Lathe(sign, new Vector3(0, 0, -0.06f), Round / 2, (0, 4.0f), (0.22f, 4.1f), (0.22f, 4.25f), (0, 4.4f));
        return Parts("Deck", deck, "Booth", booth, "Posts", posts, "Canopy", roof, "Sign", sign);
    }

    private static QuestPartShape[] BuildLighthouse()
    {
        var rocks = Start(StoneDark);
        Lathe(rocks, Vector3.Zero, 9, (0, 0), (1.7f, 0), (1.55f, 0.25f), (1.2f, 0.45f), (0.6f, 0.55f), (0, 0.58f));

        var lower = Start(White);
        // Three bands starting red end on red at height 2.3 and radius 0.72. The upper tower
        // starts from the same height and radius with white, so both the taper and the stripes
        // carry on across the two parts.
        Bands(lower, 0.5f, 2.3f, 0.95f, 0.72f, 3);
        lower.Color = Navy;
        // Bands leaves the builder on its last colour, hence the new Color before the door. The
        // door's front at z = -0.92 stands just proud of the wall, whose radius is about 0.90 at
        // the door's middle.
        MeshShapes.RoundedBox(lower, new Vector3(0, 0.9f, -0.86f), new Vector3(0.45f, 0.7f, 0.12f), 0.05f);

        var upper = Start(Coral);
        Bands(upper, 2.3f, 3.5f, 0.72f, 0.56f, 2, startRed: false);

        var gallery = Start(Navy);
        MeshShapes.Cylinder(gallery, 0.85f, 3.5f, 3.62f, Round);
        gallery.Color = White;
        MeshShapes.Torus(gallery, 0.8f, 0.035f, 3.92f, Round, 8);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            // The posts stand on the same 0.8 circle as the rail and run from the gallery floor at
            // 3.62 to the rail's centre line at 3.92.
            Post(gallery, new Vector3(0.8f * MathF.Cos(a), 0, 0.8f * MathF.Sin(a)), 0.03f, 3.62f, 3.92f);
        }

        var lantern = Start(Glass);
        MeshShapes.Cylinder(lantern, 0.45f, 3.62f, 4.15f, Round);
        lantern.Color = Coral;
        // The roof begins at 4.12, slightly below the glass top at 4.15, so the two overlap
        // instead of merely touching.
        Lathe(lantern, Vector3.Zero, Round, (0, 4.12f), (0.55f, 4.12f), (0.4f, 4.35f), (0.12f, 4.55f), (0.05f, 4.7f), (0, 4.8f));
        return Parts("Rocks", rocks, "Tower", lower, "Upper tower", upper, "Gallery", gallery, "Lantern", lantern);
    }

    private static QuestPartShape[] BuildBoat()
    {
        var hull = Start(Navy);
        // A side view in x and y, extruded across z, with the bow towards +x. The outlines given
        // to Extrude in these builders run counter-clockwise with x right and y up; keep new ones
        // the same way round.
        var outline = new[] { new Vector2(-1.45f, 0.1f), new Vector2(1.1f, 0.1f), new Vector2(1.75f, 0.95f), new Vector2(-1.65f, 0.95f) };
        MeshShapes.Extrude(hull, outline, -0.7f, 0.7f);
        hull.Color = White;
        // The stripe follows the hull's slope and is 0.02 wider on each side (0.72 against 0.7),
        // so it shows in front of the navy instead of sharing its surface.
        MeshShapes.Extrude(hull, new[] { new Vector2(-1.62f, 0.72f), new Vector2(1.58f, 0.72f), new Vector2(1.66f, 0.83f), new Vector2(-1.63f, 0.83f) }, -0.72f, 0.72f);
        hull.Color = Wood;
        MeshShapes.RoundedBox(hull, new Vector3(0.05f, 0.97f, 0), new Vector3(3.2f, 0.06f, 1.36f), 0.02f);

        var cabin = Start(White);
        MeshShapes.RoundedBox(cabin, new Vector3(-0.65f, 1.35f, 0), new Vector3(1.2f, 0.72f, 1.0f), 0.08f);
        cabin.Color = Coral;
        MeshShapes.RoundedBox(cabin, new Vector3(-0.65f, 1.77f, 0), new Vector3(1.35f, 0.12f, 1.12f), 0.04f);
        cabin.Color = Teal;
        MeshShapes.RoundedBox(cabin, new Vector3(-0.65f, 1.4f, -0.51f), new Vector3(0.8f, 0.3f, 0.04f), 0.02f);

        var mast = Start(WoodDark);
        Post(mast, new Vector3(0.45f, 0, 0), 0.065f, 1.0f, 3.6f);
        MeshShapes.RoundedBox(mast, new Vector3(0.95f, 1.25f, 0), new Vector3(1.05f, 0.07f, 0.07f), 0.02f);

        var sail = Start(Cream);
        // The mast fills x from 0.385 to 0.515, so the sails start at 0.53 and 0.37, leaving 0.015
        // free on either side. The flag starts at 0.5, inside the mast, and so looks attached.
        MeshShapes.Extrude(sail, new[] { new Vector2(0.53f, 1.32f), new Vector2(1.45f, 1.32f), new Vector2(0.53f, 3.45f) }, -0.02f, 0.02f);
        sail.Color = Mint;
        MeshShapes.Extrude(sail, new[] { new Vector2(0.37f, 1.4f), new Vector2(0.37f, 3.3f), new Vector2(-0.45f, 1.9f) }, -0.02f, 0.02f);

        var flag = Start(Coral);
        MeshShapes.Extrude(flag, new[] { new Vector2(0.5f, 3.3f), new Vector2(1.05f, 3.42f), new Vector2(0.5f, 3.58f) }, -0.02f, 0.02f);
        return Parts("Hull", hull, "Cabin", cabin, "Mast", mast, "Sails", sail, "Flag", flag);
    }

    private static QuestPartShape[] BuildWindmill()
    {
        var plinth = Start(Stone);
        Lathe(plinth, Vector3.Zero, 10, (0, 0), (1.25f, 0), (1.25f, 0), (1.12f, 0.6f), (1.12f, 0.6f), (0, 0.6f));

        var tower = Start(Cream);
        // The corners are listed twice in the profile; the repeat has no length and adds no area.
        // The foot at 0.6 rests on the plinth's top.
        Lathe(tower, Vector3.Zero, Round, (0, 0.6f), (0.95f, 0.6f), (0.95f, 0.6f), (0.62f, 2.7f), (0.62f, 2.7f), (0, 2.7f));
        tower.Color = WoodDark;
        MeshShapes.RoundedBox(tower, new Vector3(0, 1.0f, -0.9f), new Vector3(0.45f, 0.75f, 0.14f), 0.08f);
        tower.Color = Teal;
        MeshShapes.RoundedBox(tower, new Vector3(0, 1.95f, -0.72f), new Vector3(0.32f, 0.32f, 0.1f), 0.05f);

        var cap = Start(Roof);
        Lathe(cap, Vector3.Zero, Round, (0, 2.65f), (0.75f, 2.65f), (0.7f, 2.95f), (0.5f, 3.2f), (0.2f, 3.35f), (0, 3.4f));

        var sails = Start(Wood);
        var hub = new Vector3(0, 2.95f, -0.85f);
        int first = sails.VertexCount;
        MeshShapes.Cylinder(sails, 0.12f, -0.15f, 0.2f, 12);
        // The cylinder is made upright, then turned to lie along z and moved to the hub. It spans
        // z from -1.0 to -0.65, so its back end is sunk into the cap, whose radius is 0.7 at that
        // height.
        sails.Transform(first, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(hub));
        for (int i = 0; i < 4; i++)
        {
            // Taken afresh for each blade, so that Transform moves only this blade and not the hub
            // or the blades already placed.
            first = sails.VertexCount;
            sails.Color = Wood;
            MeshShapes.Extrude(sails, Rectangle(-0.04f, 0.1f, 0.04f, 1.75f), -0.03f, 0.03f);
            sails.Color = White;
            MeshShapes.Extrude(sails, Rectangle(0.05f, 0.45f, 0.4f, 1.7f), -0.015f, 0.015f);
            // The blade is turned about the origin before it is moved; the other order would swing
            // it around the model's axis. Angles are 45°, 135°, 225° and 315°, giving an X rather
            // than an upright cross.
            sails.Transform(first, Matrix4x4.CreateRotationZ(MathF.PI / 4 + i * MathF.PI / 2) * Matrix4x4.CreateTranslation(hub - new Vector3(0, 0, 0.12f)));
        }
        return Parts("Plinth", plinth, "Tower", tower, "Cap", cap, "Sails", sails);
    }

    private static QuestPartShape[] BuildFountain()
    {
        var basin = Start(Stone);
        // The profile runs up the outside, over the rim and down the inside to a floor at 0.15.
        // The pool starts on that floor with radius 1.41, just inside the 1.42 wall.
        Lathe(basin, Vector3.Zero, Round, (0, 0), (1.6f, 0), (1.6f, 0), (1.6f, 0.5f), (1.6f, 0.5f), (1.42f, 0.5f), (1.42f, 0.5f), (1.42f, 0.15f), (1.42f, 0.15f), (0, 0.15f));

        var pool = Start(Water);
        MeshShapes.Cylinder(pool, 1.41f, 0.15f, 0.38f, Round);

        var pillar = Start(White);
        Lathe(pillar, Vector3.Zero, Round, (0, 0.15f), (0.42f, 0.15f), (0.42f, 0.15f), (0.42f, 0.35f), (0.42f, 0.35f), (0.22f, 0.5f), (0.2f, 1.45f), (0.32f, 1.6f), (0, 1.6f));

        var bowl = Start(Stone);
        Lathe(bowl, Vector3.Zero, Round, (0, 1.55f), (0.3f, 1.55f), (0.85f, 1.78f), (1.0f, 1.98f), (1.0f, 1.98f), (0.9f, 1.98f), (0.9f, 1.98f), (0, 1.86f));
        bowl.Color = Water;
        // The water stops at 1.94, under the bowl's rim at 1.98.
        MeshShapes.Cylinder(bowl, 0.9f, 1.86f, 1.94f, Round);

        var spout = Start(White);
        Lathe(spout, Vector3.Zero, 16, (0, 1.9f), (0.14f, 1.9f), (0.1f, 2.3f), (0.2f, 2.45f), (0, 2.5f));
        spout.Color = Water;
        Lathe(spout, Vector3.Zero, 16, (0, 2.45f), (0.12f, 2.55f), (0.16f, 2.75f), (0.1f, 2.95f), (0, 3.05f));
        // Streams arching from the bowl's rim down into the pool.
        for (int i = 0; i < 8; i++)
        {
            // The added PI / 8 turns the ring of streams by half a step, so they lie at 22.5°,
            // 67.5° and so on.
            float a = i * MathF.Tau / 8 + MathF.PI / 8;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var path = new List<Vector3>();
            for (int k = 0; k <= 6; k++)
            {
                float t = k / 6f;
                // Distance grows with the root of t and the drop with its square, which bends the
                // stream over. It leaves at radius 1.0 and height 1.96, passes about 1.21 and 1.57
                // at t = 0.5, and lands at 1.3 and 0.38, the pool's surface.
                path.Add(dir * (1.0f + 0.3f * MathF.Sqrt(t)) + new Vector3(0, 1.96f - 1.58f * t * t, 0));
            }
            MeshShapes.Tube(spout, path, 0.045f, 6);
        }
        return Parts("Basin", basin, "Pool", pool, "Pillar", pillar, "Bowl", bowl, "Spout", spout);
    }

    /// <summary>The locked teaser: a castle that is only ever seen as a dark silhouette.</summary>
    private static QuestPartShape[] BuildCastle()
    {
        var wall = Start(Stone);
        MeshShapes.RoundedBox(wall, new Vector3(0, 0.8f, 0), new Vector3(2.4f, 1.6f, 1.2f), 0.04f);
        // Five battlements, at x = -1 to 1 in steps of 0.5, sit on the wall's top at 1.6 and are
        // flush with its front face at z = -0.6.
        for (int i = 0; i < 5; i++)
            MeshShapes.RoundedBox(wall, new Vector3(-1.0f + i * 0.5f, 1.75f, -0.45f), new Vector3(0.28f, 0.3f, 0.3f), 0.02f);

        var towers = Start(Stone);
        foreach (var x in new[] { -1.3f, 1.3f })
        {
            Lathe(towers, new Vector3(x, 0, 0), Round, (0, 0), (0.45f, 0), (0.45f, 0), (0.45f, 2.4f), (0.45f, 2.4f), (0, 2.4f));
            Lathe(towers, new Vector3(x, 0, 0), Round, (0, 2.35f), (0.55f, 2.35f), (0, 3.3f));
        }

        var keep = Start(Stone);
        // The keep rises from the wall's top: 2.3 - 0.7 = 1.6.
        MeshShapes.RoundedBox(keep, new Vector3(0, 2.3f, 0.2f), new Vector3(1.0f, 1.4f, 0.8f), 0.03f);
        // Only four segments, so the roof is a pyramid and not a cone.
        Lathe(keep, new Vector3(0, 0, 0.2f), 4, (0, 3.0f), (0.75f, 3.0f), (0, 3.8f));
        return Parts("Walls", wall, "Towers", towers, "Keep", keep);
    }

    /// <summary>A padlock facing −z (towards a camera looking along +z), about 0.9 units high.</summary>
    public static Mesh LockMesh()
    {
        // Not cached, unlike the models: each call to LockMesh or BubbleMesh builds a new mesh, so
        // a caller that needs it often should hold on to it.
        var b = Start(new Vector4(1f, 0.78f, 0.2f, 1f));
        MeshShapes.RoundedBox(b, new Vector3(0, -0.15f, 0), new Vector3(0.8f, 0.62f, 0.3f), 0.08f);
        int first = b.VertexCount;
        b.Color = new Vector4(0.85f, 0.86f, 0.9f, 1f);
        MeshShapes.Torus(b, 0.26f, 0.07f, 0f, 24, 10);
        // The ring is made lying flat, then stood upright to face z. Its centre lands on the
        // body's top edge at 0.16, so the lower half is hidden in the body and the upper half
        // forms the shackle.
        b.Transform(first, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.16f, 0));
        b.Color = new Vector4(0.35f, 0.22f, 0.05f, 1f);
        MeshShapes.RoundedBox(b, new Vector3(0, -0.18f, -0.16f), new Vector3(0.12f, 0.22f, 0.04f), 0.02f);
        return b.ToMesh("Quest lock");
    }

    /// <summary>The backing of the percentage bubble: a rounded pill facing −z.</summary>
    public static Mesh BubbleMesh()
    {
        var b = Start(new Vector4(0.1f, 0.14f, 0.26f, 1f));
        MeshShapes.RoundedBox(b, Vector3.Zero, new Vector3(1.25f, 0.55f, 0.06f), 0.25f);
        return b.ToMesh("Quest bubble");
    }

    // ---- helpers ------------------------------------------------------------------------------

    private static MeshBuilder Start(Vector4 color) => new MeshBuilder { Color = color };

    /// <summary>
    /// Takes name, builder, name, builder, in building order. A call with one string picks the
    /// public overload instead, as that needs no params array. The compiler does not check the
    /// pairs: a swapped one fails at the casts, and a last name without a builder is dropped by the
    /// division.
    /// </summary>
    private static QuestPartShape[] Parts(params object[] nameAndBuilder)
    {
        var parts = new QuestPartShape[nameAndBuilder.Length / 2];
        for (int i = 0; i < parts.Length; i++)
        {
            var name = (string)nameAndBuilder[2 * i];
            parts[i] = new QuestPartShape(name, ((MeshBuilder)nameAndBuilder[2 * i + 1]).ToMesh("Quest " + name));
        }
        return parts;
    }

    /// <summary>
    /// The profile lists (radius, height) points from bottom to top along the outside, starting and
    /// ending at radius 0 to close the shape. Only the vertices added by this call are moved, so
    /// earlier shapes in the builder stay put.
    /// </summary>
    private static void Lathe(MeshBuilder b, Vector3 offset, int segments, params (float r, float y)[] profile)
    {
        var points = new Vector2[profile.Length];
        for (int i = 0; i < profile.Length; i++) points[i] = new Vector2(profile[i].r, profile[i].y);
        int first = b.VertexCount;
        MeshShapes.Lathe(b, points, segments);
        if (offset != Vector3.Zero) b.Transform(first, Matrix4x4.CreateTranslation(offset));
    }

    /// <summary>
    /// Only X and Z of foot are used; y0 and y1 are heights in model space, not lengths measured
    /// from the foot.
    /// </summary>
    private static void Post(MeshBuilder b, Vector3 foot, float radius, float y0, float y1)
    {
        int first = b.VertexCount;
        MeshShapes.Cylinder(b, radius, y0, y1, 10);
        b.Transform(first, Matrix4x4.CreateTranslation(foot.X, 0, foot.Z));
    }

    /// <summary>
    /// Turns two opposite corners into the centre and size RoundedBox takes. The kiosk sign's y
    /// from 3.45 to 3.95 becomes centre 3.7 and size 0.5. Give the smaller value of each pair
    /// first, or the size turns negative.
    /// </summary>
    private static void Board(MeshBuilder b, float x0, float y0, float x1, float y1, float z0, float z1) =>
        MeshShapes.RoundedBox(b, new Vector3((x0 + x1) / 2, (y0 + y1) / 2, (z0 + z1) / 2), new Vector3(x1 - x0, y1 - y0, z1 - z0), 0.04f);

    private static Vector2[] Rectangle(float x0, float y0, float x1, float y1) =>
        new[] { new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1) };

    /// <summary>A tapered tower in alternating red and white bands.</summary>
    private static void Bands(MeshBuilder b, float y0, float y1, float r0, float r1, int count, bool startRed = true)
    {
        for (int i = 0; i < count; i++)
        {
            // Both ends of a band come from the same straight taper, so each band starts exactly
            // where the last one ended. For the lighthouse's lower tower, i = 1 of 3 gives heights
            // 1.1 to 1.7 and radii of about 0.873 to 0.797.
            float a = (float)i / count, c = (float)(i + 1) / count;
            float ya = y0 + (y1 - y0) * a, yc = y0 + (y1 - y0) * c;
            float ra = r0 + (r1 - r0) * a, rc = r0 + (r1 - r0) * c;
            // Even bands are red when startRed is true and white when it is false; odd bands are
            // the reverse. This overwrites the colour the builder came in with.
            b.Color = (i % 2 == 0) == startRed ? Coral : White;
            MeshShapes.Lathe(b, new[] { new Vector2(0, ya), new Vector2(ra, ya), new Vector2(ra, ya), new Vector2(rc, yc), new Vector2(rc, yc), new Vector2(0, yc) }, Round);
        }
    }
}
