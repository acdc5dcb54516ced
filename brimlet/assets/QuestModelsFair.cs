/*
 * Builds eight fairground models as meshes in code, each returned as an array of named parts that
 * starts with its base. Every Build method takes the same path: Start opens a mesh builder with a
 * colour, shape calls add geometry to it, and Parts pairs names with builders in the order given.
 * A builder's Color is state that applies to whatever is added next, so it has to be set before
 * the shape it paints. The models stand on y = 0 around the vertical axis, with doors, windows and
 * steps on the −z side. Neighbouring shapes often overlap a little, so that no gap shows at a
 * joint.
 */
using System.Numerics;

namespace Tavrel.Brimlet.Assets;

/// <summary>
/// The seaside fair: the quest models after the first five. Each has its own outline against the sky — a
/// round balloon, a tall cone of ice cream, a pointed rocket, a big wheel, a gabled house, a wide bridge, a
/// peaked tent and a leaning palm — so the row never shows two look-alikes side by side.
/// </summary>
public static partial class QuestModels
{
    /// <summary>
    /// Choc colours both the ice cream's sauce and the palm's coconuts, so a new shade changes two
    /// models.
    /// </summary>
    private static readonly Vector4 Berry = C(0.93f, 0.45f, 0.62f), Choc = C(0.4f, 0.24f, 0.14f);
    private static readonly Vector4 Cherry = C(0.85f, 0.1f, 0.16f);

    private static QuestPartShape[] BuildBalloon()
    {
        var basket = Start(Wood);
        MeshShapes.RoundedBox(basket, new Vector3(0, 0.35f, 0), new Vector3(0.9f, 0.7f, 0.9f), 0.08f);
        basket.Color = WoodDark;
        MeshShapes.RoundedBox(basket, new Vector3(0, 0.72f, 0), new Vector3(1.0f, 0.1f, 1.0f), 0.04f);

        var ropes = Start(WoodDark);
        // Each rope leaves the basket at ±0.42 on x and z and spreads by a factor of 1.6 to
        // ±0.672. It ends at y 1.6, just above the bottom of the envelope at 1.55.
        foreach (var x in new[] { -0.42f, 0.42f })
            foreach (var z in new[] { -0.42f, 0.42f })
                MeshShapes.Tube(ropes, new[] { new Vector3(x, 0.75f, z), new Vector3(x * 1.6f, 1.6f, z * 1.6f) }, 0.025f, 6);
        ropes.Color = Navy;
        MeshShapes.Cylinder(ropes, 0.18f, 1.0f, 1.25f, 12);

        // The envelope is two closed solids that meet at radius 1.6, y 2.85. Both profiles run in
        // to radius 0 at that height, so neither half is open when seen without the other. Move
        // the seam in both profiles together.
        var lower = Start(Coral);
        Striped(lower, Coral, Sun, 12, (0, 1.55f), (0.62f, 1.55f), (1.0f, 1.85f), (1.4f, 2.35f), (1.6f, 2.85f), (0, 2.85f));

        var upper = Start(Coral);
        Striped(upper, Coral, Sun, 12, (0, 2.85f), (1.6f, 2.85f), (1.55f, 3.3f), (1.3f, 3.75f), (0.8f, 4.05f), (0, 4.15f));

        var crown = Start(Navy);
        // The base of the crown is sunk into the envelope: at radius 0.5 the upper half has
        // already risen to about y 4.09, while this profile starts at 4.05.
        Lathe(crown, Vector3.Zero, Round, (0, 4.05f), (0.5f, 4.05f), (0.42f, 4.2f), (0, 4.28f));
        crown.Color = Sun;
        Post(crown, Vector3.Zero, 0.03f, 4.2f, 4.65f);
        MeshShapes.Extrude(crown, new[] { new Vector2(0.03f, 4.35f), new Vector2(0.5f, 4.47f), new Vector2(0.03f, 4.62f) }, -0.02f, 0.02f);
        return Parts("Basket", basket, "Ropes", ropes, "Lower balloon", lower, "Upper balloon", upper, "Crown", crown);
    }

    private static QuestPartShape[] BuildIceCream()
    {
        var cone = Start(Wood);
        Lathe(cone, Vector3.Zero, Round, (0, 0), (0.08f, 0.02f), (0.9f, 2.0f), (0.9f, 2.0f), (0, 2.0f));
        cone.Color = WoodDark;
        // The ring radius grows with height as the cone does, and the factor 1.1 sets it slightly
        // wide of the surface. For i = 1 the ring at y 0.4 has radius 0.26, where the cone is
        // about 0.24.
        for (int i = 1; i <= 4; i++)
            MeshShapes.Torus(cone, 0.08f + 0.82f * i * 0.4f / 2f * 1.1f, 0.035f, i * 0.4f, Round, 6);

        var first = Start(Mint);
        Ball(first, new Vector3(0, 2.45f, 0), 0.98f);

        var second = Start(Berry);
        Ball(second, new Vector3(0, 3.35f, 0), 0.8f);

        var sauce = Start(Choc);
        // Heights here are relative to the second scoop's centre at y 3.35. The curved points lie
        // about 0.84 from that centre, which makes a coat 0.04 thick over the 0.8 scoop. If the
        // scoop moves or grows, the sauce, its drips and the cherry must follow.
        Lathe(sauce, new Vector3(0, 3.35f, 0), Round, (0, 0.84f), (0.35f, 0.77f), (0.62f, 0.56f), (0.8f, 0.25f), (0.84f, 0.12f), (0.84f, 0.12f), (0, 0.12f));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6 + 0.3f;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            // A drip starts on the sauce's lower edge, 3.35 + 0.12 = 3.47, and runs down the side
            // of the scoop. The i % 3 term gives three lengths in turn, ending at y 3.15, 3.07 and
            // 2.99.
            MeshShapes.Tube(sauce, new[] { d * 0.84f + new Vector3(0, 3.47f, 0), d * 0.82f + new Vector3(0, 3.15f - 0.08f * (i % 3), 0) }, 0.07f, 8);
        }

        var cherry = Start(Cherry);
        Ball(cherry, new Vector3(0, 4.33f, 0), 0.24f);
        cherry.Color = WoodDark;
        MeshShapes.Tube(cherry, new[] { new Vector3(0, 4.5f, 0), new Vector3(0.08f, 4.72f, 0), new Vector3(0.22f, 4.85f, 0) }, 0.025f, 6);
        return Parts("Cone", cone, "First scoop", first, "Second scoop", second, "Sauce", sauce, "Cherry", cherry);
    }

    private static QuestPartShape[] BuildRocket()
    {
        var pad = Start(StoneDark);
        Lathe(pad, Vector3.Zero, Round, (0, 0), (1.5f, 0), (1.5f, 0), (1.5f, 0.22f), (1.5f, 0.22f), (0, 0.22f));
        pad.Color = Sun;
        MeshShapes.Torus(pad, 1.1f, 0.05f, 0.22f, Round, 6);

        var body = Start(White);
        Lathe(body, Vector3.Zero, Round, (0, 0.22f), (0.3f, 0.22f), (0.42f, 0.5f), (0.42f, 0.5f), (0.58f, 0.6f), (0.62f, 1.6f), (0.55f, 2.8f), (0, 2.8f));
        body.Color = Coral;
        MeshShapes.Torus(body, 0.61f, 0.06f, 1.2f, Round, 8);
        body.Color = Teal;
        // Remembers where the window's vertices will begin, so that the Transform below moves the
        // window alone and leaves the hull and its band in place. The count must be read before
        // the shape is added.
        int w = body.VertexCount;
        MeshShapes.Cylinder(body, 0.2f, -0.05f, 0.05f, Round);
        // The cylinder is made upright, so it is first tipped to point along z and then moved;
        // System.Numerics applies matrix products from left to right. The hull's radius at y 2.0
        // is about 0.6 and the window reaches z = −0.63, so it stands slightly proud.
        body.Transform(w, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 2.0f, -0.58f));

        var fins = Start(Coral);
        for (int i = 0; i < 3; i++)
        {
            int f = fins.VertexCount;
            // The inner edge at x 0.45 to 0.5 lies inside the hull, which is about 0.58 wide at y
            // 0.6, so the fin joins it without a gap.
            MeshShapes.Extrude(fins, new[] { new Vector2(0.45f, 0.6f), new Vector2(1.25f, 0.25f), new Vector2(1.15f, 0.95f), new Vector2(0.5f, 1.65f) }, -0.06f, 0.06f);
            // The fins end up at 30, 150 and 270 degrees. That puts one straight behind the hull
            // at +z and one on either side of the window, leaving the front clear.
            fins.Transform(f, Matrix4x4.CreateRotationY(MathF.PI / 6 + i * MathF.Tau / 3));
        }

        var nose = Start(Coral);
        Lathe(nose, Vector3.Zero, Round, (0, 2.78f), (0.56f, 2.78f), (0.48f, 3.3f), (0.26f, 3.8f), (0, 4.0f));

        var antenna = Start(Navy);
        Post(antenna, Vector3.Zero, 0.03f, 3.95f, 4.45f);
        antenna.Color = Sun;
        Ball(antenna, new Vector3(0, 4.5f, 0), 0.1f);
        return Parts("Launch pad", pad, "Body", body, "Fins", fins, "Nose", nose, "Antenna", antenna);
    }

    private static QuestPartShape[] BuildFerrisWheel()
    {
        // Hub and rim place the wheel, spokes and cabins, and the legs take their top from hub.Y.
        // The deck does not follow them, so a larger rim or a lower hub needs a check that the
        // cabins still clear it.
        var hub = new Vector3(0, 2.15f, 0);
        const float rim = 1.55f;

        var deck = Start(Stone);
        MeshShapes.RoundedBox(deck, new Vector3(0, 0.12f, 0), new Vector3(3.0f, 0.24f, 1.3f), 0.05f);
        deck.Color = Coral;
        MeshShapes.RoundedBox(deck, new Vector3(0, 0.3f, -0.5f), new Vector3(0.8f, 0.12f, 0.3f), 0.03f);

        var legs = Start(Navy);
        foreach (var z in new[] { -0.4f, 0.4f })
            foreach (var x in new[] { -1.1f, 1.1f })
                MeshShapes.Tube(legs, new[] { new Vector3(x, 0.24f, z * 1.3f), new Vector3(0, hub.Y, z) }, 0.07f, 8);

        var wheel = Start(Coral);
        foreach (var z in new[] { -0.32f, 0.32f })
        {
            int r = wheel.VertexCount;
            MeshShapes.Torus(wheel, rim, 0.055f, 0f, 40, 8);
            // A torus is made lying flat, so it is stood up about its own centre before it moves
            // to the hub. The two rings sit 0.32 either side of the middle, leaving room for the
            // cabins, whose roofs reach only 0.25.
            wheel.Transform(r, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(hub + new Vector3(0, 0, z)));
        }

        var spokes = Start(White);
        int h = spokes.VertexCount;
        MeshShapes.Cylinder(spokes, 0.16f, -0.45f, 0.45f, 16);
        // The axle is turned before any spoke is added, because the spokes are already given in
        // their final positions. Its length of ±0.45 carries it past the tops of the legs at ±0.4.
        spokes.Transform(h, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(hub));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            foreach (var z in new[] { -0.32f, 0.32f })
                MeshShapes.Tube(spokes, new[] { hub + new Vector3(0, 0, z), hub + d * rim + new Vector3(0, 0, z) }, 0.025f, 6);
        }

        var cabins = Start(Sun);
        var colours = new[] { Sun, Teal, Mint, Coral };
        for (int i = 0; i < 8; i++)
        {
            // The extra eighth of π hangs the cabins midway between spokes, and also keeps them
            // off the deck. The lowest pair has its floor at about y 0.32, above the deck top at
            // 0.24; without the offset one cabin would hang straight down with its floor at 0.2,
            // inside the deck.
            float a = i * MathF.Tau / 8 + MathF.PI / 8;
            var at = hub + new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * rim;
            cabins.Color = colours[i % 4];
            // The offset is straight down in world space and the box is never rotated, so a cabin
            // stays upright wherever it is on the rim.
            MeshShapes.RoundedBox(cabins, at - new Vector3(0, 0.22f, 0), new Vector3(0.42f, 0.36f, 0.46f), 0.1f);
            cabins.Color = White;
            MeshShapes.RoundedBox(cabins, at - new Vector3(0, 0.02f, 0), new Vector3(0.46f, 0.06f, 0.5f), 0.02f);
        }
        return Parts("Deck", deck, "Legs", legs, "Wheel", wheel, "Spokes", spokes, "Cabins", cabins);
    }

    private static QuestPartShape[] BuildCottage()
    {
        var footing = Start(Stone);
        MeshShapes.RoundedBox(footing, new Vector3(0, 0.15f, 0), new Vector3(2.9f, 0.3f, 2.1f), 0.05f);
        footing.Color = Wood;
        MeshShapes.RoundedBox(footing, new Vector3(0, 0.2f, -1.2f), new Vector3(1.0f, 0.12f, 0.45f), 0.03f);

        var walls = Start(Cream);
        MeshShapes.RoundedBox(walls, new Vector3(0, 1.0f, 0), new Vector3(2.4f, 1.4f, 1.6f), 0.04f);
        walls.Color = Teal;
        MeshShapes.RoundedBox(walls, new Vector3(0, 0.85f, -0.82f), new Vector3(0.5f, 0.95f, 0.06f), 0.03f);
        walls.Color = Water;
        foreach (var x in new[] { -0.75f, 0.75f })
            MeshShapes.RoundedBox(walls, new Vector3(x, 1.1f, -0.82f), new Vector3(0.45f, 0.45f, 0.05f), 0.03f);

        var roof = Start(Roof);
        // The roof starts at y 1.62, below the wall top at 1.7, so the walls run up into it.
        MeshShapes.Extrude(roof, new[] { new Vector2(-1.55f, 1.62f), new Vector2(1.55f, 1.62f), new Vector2(0, 2.85f) }, -1.0f, 1.0f);
        roof.Color = Cream;
        // The gable panel spans z −1.03 to −0.99, across the roof's front face at −1.0. Ending it
        // exactly on that face would put two surfaces in one plane, where they flicker.
        MeshShapes.Extrude(roof, new[] { new Vector2(-1.05f, 1.7f), new Vector2(1.05f, 1.7f), new Vector2(0, 2.45f) }, -1.03f, -0.99f);

        var chimney = Start(StoneDark);
        // The chimney's base at y 2.05 has to stay under the slope along its whole width. The roof
        // is lowest at the outer edge, x 0.96, where it is about 2.08 high.
        MeshShapes.RoundedBox(chimney, new Vector3(0.8f, 2.5f, 0.35f), new Vector3(0.32f, 0.9f, 0.32f), 0.03f);
        chimney.Color = White;
        Ball(chimney, new Vector3(0.85f, 3.15f, 0.35f), 0.17f);
        Ball(chimney, new Vector3(1.0f, 3.45f, 0.35f), 0.13f);

        var vane = Start(Navy);
        Post(vane, Vector3.Zero, 0.03f, 2.8f, 3.6f);
        vane.Color = Sun;
        MeshShapes.Extrude(vane, new[] { new Vector2(-0.45f, 3.42f), new Vector2(0.25f, 3.42f), new Vector2(0.25f, 3.32f), new Vector2(0.48f, 3.47f),
            new Vector2(0.25f, 3.62f), new Vector2(0.25f, 3.52f), new Vector2(-0.45f, 3.52f) }, -0.02f, 0.02f);
        return Parts("Footing", footing, "Walls", walls, "Roof", roof, "Chimney", chimney, "Weathervane", vane);
    }

    private static QuestPartShape[] BuildBridge()
    {
        var piers = Start(StoneDark);
        foreach (var x in new[] { -1.35f, 1.35f })
            MeshShapes.RoundedBox(piers, new Vector3(x, 0.45f, 0), new Vector3(0.5f, 0.9f, 1.2f), 0.05f);
        piers.Color = Water;
        MeshShapes.RoundedBox(piers, new Vector3(0, 0.04f, 0), new Vector3(2.2f, 0.08f, 1.3f), 0.02f);

        var arch = Start(Stone);
        var outline = new List<Vector2>();
        for (int i = 0; i <= 16; i++) { float a = MathF.PI * i / 16; outline.Add(new Vector2(1.6f * MathF.Cos(a), 0.15f + 1.45f * MathF.Sin(a))); }
        // The inner curve is walked backwards, so the 34 points form one loop: over the outside
        // from right to left, then back underneath. Walked in the same direction as the outer
        // curve, the outline would cross itself. Both radii differ by 0.45, so the stone is
        // equally thick at the feet and the crown.
        for (int i = 16; i >= 0; i--) { float a = MathF.PI * i / 16; outline.Add(new Vector2(1.15f * MathF.Cos(a), 0.15f + 1.0f * MathF.Sin(a))); }
        MeshShapes.Extrude(arch, outline, -0.55f, 0.55f);

        var deck = Start(Wood);
        // The deck spans y 1.6 to 1.76. Its underside touches the arch's crown at 0.15 + 1.45 =
        // 1.6, and the railings and lamp posts start from its top.
        MeshShapes.RoundedBox(deck, new Vector3(0, 1.68f, 0), new Vector3(3.6f, 0.16f, 1.3f), 0.04f);

        var rails = Start(White);
        foreach (var z in new[] { -0.6f, 0.6f })
        {
            for (int i = 0; i <= 8; i++) Post(rails, new Vector3(-1.7f + i * 0.425f, 0, z), 0.03f, 1.76f, 2.2f);
            MeshShapes.RoundedBox(rails, new Vector3(0, 2.2f, z), new Vector3(3.5f, 0.07f, 0.07f), 0.02f);
        }

        var lamps = Start(Navy);
        foreach (var x in new[] { -1.65f, 1.65f })
        {
            Post(lamps, new Vector3(x, 0, -0.6f), 0.05f, 1.76f, 3.1f);
            lamps.Color = Glass;
            Ball(lamps, new Vector3(x, 3.22f, -0.6f), 0.17f);
            // Back to Navy for the cap, and also for the post of the next lamp, which sets no
            // colour of its own.
            lamps.Color = Navy;
            Lathe(lamps, new Vector3(x, 0, -0.6f), 12, (0, 3.3f), (0.22f, 3.3f), (0, 3.45f));
        }
        return Parts("Piers", piers, "Arch", arch, "Deck", deck, "Railings", rails, "Lamps", lamps);
    }

    private static QuestPartShape[] BuildTent()
    {
        var ring = Start(Sun);
        Lathe(ring, Vector3.Zero, Round, (0, 0), (1.6f, 0), (1.6f, 0), (1.6f, 0.18f), (1.6f, 0.18f), (0, 0.18f));

        var walls = Start(Coral);
        Striped(walls, Coral, Cream, 12, (0, 0.18f), (1.35f, 0.18f), (1.35f, 0.18f), (1.35f, 1.45f), (1.35f, 1.45f), (0, 1.45f));
        walls.Color = Navy;
        MeshShapes.Extrude(walls, new[] { new Vector2(-0.4f, 0.18f), new Vector2(0.4f, 0.18f), new Vector2(0, 1.2f) }, -1.4f, -1.3f);

        var roof = Start(Coral);
        // The colours are passed in the opposite order to the walls, so with the same 12 slices a
        // cream stripe of roof sits above a coral stripe of wall. The eave at 1.55 overhangs the
        // wall at 1.35.
        Striped(roof, Cream, Coral, 12, (0, 1.4f), (1.55f, 1.4f), (1.55f, 1.4f), (1.55f, 1.55f), (1.55f, 1.55f), (1.0f, 2.3f), (0.35f, 2.95f), (0, 3.1f));

        var pole = Start(Navy);
        Post(pole, Vector3.Zero, 0.045f, 3.0f, 3.9f);
        Ball(pole, new Vector3(0, 3.92f, 0), 0.08f);

        var flag = Start(Teal);
        MeshShapes.Extrude(flag, new[] { new Vector2(0.04f, 3.45f), new Vector2(0.75f, 3.6f), new Vector2(0.04f, 3.82f) }, -0.02f, 0.02f);
        // The beads around the eave belong to the Pennant part, so they come and go with the flag
        // rather than with the roof.
        flag.Color = Sun;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            Ball(flag, new Vector3(1.57f * MathF.Cos(a), 1.5f, 1.57f * MathF.Sin(a)), 0.09f);
        }
        return Parts("Ring", ring, "Walls", walls, "Roof", roof, "Pole", pole, "Pennant", flag);
    }

    private static QuestPartShape[] BuildPalm()
    {
        var sand = Start(Sun);
        Lathe(sand, Vector3.Zero, Round, (0, 0), (1.55f, 0), (1.55f, 0), (1.3f, 0.22f), (0.7f, 0.42f), (0, 0.48f));
        sand.Color = Coral;
        MeshShapes.RoundedBox(sand, new Vector3(0.85f, 0.28f, -0.5f), new Vector3(0.5f, 0.12f, 0.35f), 0.05f);

        var trunk = Start(Wood);
        // Rings of bark leaning a little to the right as they rise.
        for (int i = 0; i < 9; i++)
        {
            float t0 = i / 9f, t1 = (i + 1) / 9f;
            trunk.Color = i % 2 == 0 ? Wood : WoodDark;
            // Neighbouring rings share an end point on the Lean curve, so the trunk has no breaks.
            // Each ring keeps one thickness, taken at its lower end, from 0.24 at the foot to
            // about 0.17 at the top.
            MeshShapes.Tube(trunk, new[] { Lean(t0), Lean(t1) }, 0.24f - 0.08f * t0, 10);
        }

        var fronds = Start(Mint);
        var top = Lean(1f);
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.Tau / 7;
            int f = fronds.VertexCount;
            fronds.Color = i % 2 == 0 ? Mint : C(0.3f, 0.7f, 0.45f);
            MeshShapes.Extrude(fronds, new[] { new Vector2(0, 0), new Vector2(0.6f, 0.2f), new Vector2(1.4f, 0.05f), new Vector2(1.75f, -0.45f),
                new Vector2(1.2f, -0.2f), new Vector2(0.6f, -0.05f) }, -0.03f, 0.03f);
            // The order matters. The frond is drawn along +x, so it is laid flat, tipped down by
            // 0.35 radians, swung to its place around the trunk and only then moved to the top.
            // The tip at x 1.75 thus drops 1.75 × sin 0.35, about 0.6. Turning before tipping
            // would make the fronds droop unevenly.
            fronds.Transform(f, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateRotationZ(-0.35f) * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(top));
        }

        var nuts = Start(Choc);
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3 + 0.5f;
            Ball(nuts, top + new Vector3(0.22f * MathF.Cos(a), -0.2f, 0.22f * MathF.Sin(a)), 0.16f);
        }
        return Parts("Sand", sand, "Trunk", trunk, "Fronds", fronds, "Coconuts", nuts);
    }

    /// <summary>
    /// Centre line of the trunk for t from 0 to 1. Height grows evenly while the sideways shift
    /// grows with the square of t, so it leaves the sand upright and bends more as it rises: (0,
    /// 0.4) at the foot, (0.125, 1.95) halfway, (0.5, 3.5) at the top, where fronds and nuts
    /// attach.
    /// </summary>
    private static Vector3 Lean(float t) => new Vector3(0.5f * t * t, 0.4f + 3.1f * t, 0);

    /// <summary>A ball about a point, as a lathe of a half circle.</summary>
    private static void Ball(MeshBuilder b, Vector3 centre, float radius)
    {
        var profile = new (float r, float y)[11];
        for (int i = 0; i <= 10; i++)
        {
            float t = MathF.PI * i / 10;
            // The profile runs from the bottom pole to the top one. The end radii are set to
            // exactly 0 because the sine of MathF.PI comes out as a tiny negative number, which
            // would leave the top pole off the axis.
            profile[i] = (i == 0 || i == 10 ? 0 : radius * MathF.Sin(t), -radius * MathF.Cos(t));
        }
        Lathe(b, centre, 20, profile);
    }

    /// <summary>A lathe cut into vertical slices of two alternating colours, like a canvas of stripes.</summary>
    private static void Striped(MeshBuilder b, Vector4 one, Vector4 two, int slices, params (float r, float y)[] profile)
    {
        var points = new Vector2[profile.Length];
        for (int i = 0; i < profile.Length; i++) points[i] = new Vector2(profile[i].r, profile[i].y);
        // Twelve slices give 30 degrees each. The count should be even, or the first and last
        // slices meet in the same colour.
        float sweep = MathF.Tau / slices;
        for (int i = 0; i < slices; i++)
        {
            // The builder keeps the last slice's colour afterwards, so a caller that adds more to
            // it must set Color again, as the tent does for its doorway.
            b.Color = i % 2 == 0 ? one : two;
            MeshShapes.Lathe(b, points, 3, null, i * sweep, sweep);
        }
    }
}
