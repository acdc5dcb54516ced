using System.Numerics;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Assets;

/// <summary>Builders behind <see cref="BoardKit"/>.</summary>
internal static class BoardPieces
{
    // Shades keep the alpha: a colour times a number would scale it too.
    private static Vector4 V(Color c, float k = 1) => new(c.r * k, c.g * k, c.b * k, c.a);

    // A light shade of a colour, for the tray's inner floor; it keeps the hue so the tray still says its colour.
    private static Vector4 Tint(Color c, float towardWhite) =>
        new(c.r + (1 - c.r) * towardWhite, c.g + (1 - c.g) * towardWhite, c.b + (1 - c.b) * towardWhite, 1);

    public static Mesh Tray(int places, Color band, bool typed)
    {
        float w = BoardKit.TrayWidth(places), h = BoardKit.TrayHeight, d = BoardKit.TrayDepth;
        var body = typed ? band : Palette.Metal;
        // The rim and sides carry the colour the tray takes; the floor inside is a lighter shade of it.
        var b = new MeshBuilder { Color = V(body, 0.82f) };
        MeshShapes.RoundedBox(b, new Vector3(0, h / 2, 0), new Vector3(w, h, d), 0.09f, 3);
        b.Color = Tint(body, 0.5f);
        MeshShapes.RoundedBox(b, new Vector3(0, h - 0.005f, 0), new Vector3(w - 0.2f, 0.03f, d - 0.2f), 0.04f, 1);
        // A band along the front, full colour, for the low views where the floor is hard to see.
        b.Color = V(body, 1.05f);
        MeshShapes.RoundedBox(b, new Vector3(0, h * 0.45f, -d / 2 - 0.005f), new Vector3(w - 0.24f, h * 0.45f, 0.04f), 0.015f, 1);
        // A recessed dish at each place, where the drink lands: a dark hollow inside a lip.
        foreach (var p in BoardKit.PlacesOf(places))
        {
            int first = b.VertexCount;
            b.Color = V(body, 0.55f);
            MeshShapes.Lathe(b, new Vector2[] { new(0, h + 0.01f), new(0.36f, h + 0.01f), new(0.36f, h + 0.018f), new(0, h + 0.018f) }, 24);
            b.Color = V(body, 0.95f);
            MeshShapes.Torus(b, 0.39f, 0.04f, h + 0.02f, 24, 6);
            b.Transform(first, Matrix4x4.CreateTranslation(p.X, 0, 0));
        }
        return b.ToMesh($"tray_{places}");
    }

    public static Mesh TrayLid(int places, float skirt = 0f)
    {
        float w = BoardKit.TrayWidth(places), d = BoardKit.TrayDepth;
        var b = new MeshBuilder { Color = V(Palette.TrayBody, 0.96f) };
        MeshShapes.RoundedBox(b, new Vector3(0, 0.08f, 0), new Vector3(w, 0.16f, d), 0.07f, 3);
        if (skirt > 0f)
        {
            // Four thin sides from the top down to the tray's rim: shut, it is a closed carton over the drinks.
            const float t = 0.06f;
            b.Color = V(Palette.TrayBody, 0.84f);
            float cy = -skirt / 2f + 0.04f, h = skirt + 0.08f;
            MeshShapes.RoundedBox(b, new Vector3(0, cy, -d / 2 + t / 2), new Vector3(w, h, t), 0.025f, 1);
            MeshShapes.RoundedBox(b, new Vector3(0, cy, d / 2 - t / 2), new Vector3(w, h, t), 0.025f, 1);
            MeshShapes.RoundedBox(b, new Vector3(-w / 2 + t / 2 + 0.001f, cy - 0.001f, 0), new Vector3(t, h * 0.998f, d - 0.02f), 0.025f, 1);
            MeshShapes.RoundedBox(b, new Vector3(w / 2 - t / 2 - 0.001f, cy - 0.001f, 0), new Vector3(t, h * 0.998f, d - 0.02f), 0.025f, 1);
            // A light band round the middle, where a carton's label would be.
            b.Color = V(Palette.TrayBody, 1.02f);
            MeshShapes.RoundedBox(b, new Vector3(0, -skirt * 0.5f, -d / 2 - 0.006f), new Vector3(w - 0.3f, skirt * 0.3f, 0.02f), 0.01f, 1);
        }
        b.Color = V(Palette.Metal);
        MeshShapes.RoundedBox(b, new Vector3(0, 0.2f, 0), new Vector3(MathF.Min(0.9f, w * 0.5f), 0.08f, 0.18f), 0.04f, 2);
        return b.ToMesh($"tray_lid_{places}");
    }

    private static Vector2 CrateSize(int columns, int rows) =>
        new(columns * BoardKit.PlaceSpacing + 0.3f, rows * BoardKit.PlaceSpacing + 0.3f);

    public static Mesh Crate(int columns, int rows) => Crate(CrateSize(columns, rows), rows, $"crate_{columns}x{rows}");

    /// <summary>A crate of outer size <paramref name="s"/> (x by z) with dividers between <paramref name="rows"/> rows.</summary>
    public static Mesh Crate(Vector2 s, int rows, string name)
    {
        float t = 0.1f, wall = 0.42f;
        var b = new MeshBuilder { Color = V(Palette.Wood) };
        MeshShapes.RoundedBox(b, new Vector3(0, BoardKit.CrateFloor / 2, 0), new Vector3(s.X - 0.02f, BoardKit.CrateFloor, s.Y - 0.02f), 0.03f, 2);
        b.Color = V(Palette.WoodDark);
        // Low rails round the edge; they overlap at the corners rather than meet, so each stays a closed shell.
        MeshShapes.RoundedBox(b, new Vector3(0, wall / 2, -s.Y / 2 + t / 2), new Vector3(s.X, wall, t), 0.03f, 2);
        MeshShapes.RoundedBox(b, new Vector3(0, wall / 2, s.Y / 2 - t / 2), new Vector3(s.X, wall, t), 0.03f, 2);
        MeshShapes.RoundedBox(b, new Vector3(-s.X / 2 + t / 2 + 0.001f, wall / 2 - 0.001f, 0), new Vector3(t, wall * 0.9f, s.Y - 0.02f), 0.03f, 2);
        MeshShapes.RoundedBox(b, new Vector3(s.X / 2 - t / 2 - 0.001f, wall / 2 - 0.001f, 0), new Vector3(t, wall * 0.9f, s.Y - 0.02f), 0.03f, 2);
        // Dividers between rows keep drinks of a row together visually.
        b.Color = V(Palette.Wood, 0.9f);
        float pitch = (s.Y - 0.3f) / Math.Max(1, rows);
        for (int r = 1; r < rows; r++)
        {
            float z = (r - rows / 2f) * pitch;
            MeshShapes.RoundedBox(b, new Vector3(0, BoardKit.CrateFloor + 0.04f, z), new Vector3(s.X - 0.25f, 0.08f, 0.05f), 0.02f, 1);
        }
        return b.ToMesh(name);
    }

    public static Mesh ContainerLid(int columns, int rows) => ContainerLid(CrateSize(columns, rows), rows, $"container_lid_{columns}x{rows}");

    public static Mesh ContainerLid(Vector2 s, int rows, string name)
    {
        var b = new MeshBuilder { Color = V(Palette.WoodDark) };
        MeshShapes.RoundedBox(b, new Vector3(0, BoardKit.LidHeight + 0.09f, 0), new Vector3(s.X + 0.06f, 0.18f, s.Y + 0.06f), 0.05f, 2);
        // Planks: slightly raised strips across the top.
        b.Color = V(Palette.Wood);
        int planks = Math.Max(2, rows * 2);
        float pw = (s.Y - 0.1f) / planks;
        for (int i = 0; i < planks; i++)
        {
            float z = -s.Y / 2 + 0.05f + pw * (i + 0.5f);
            MeshShapes.RoundedBox(b, new Vector3(0, BoardKit.LidHeight + 0.2f, z), new Vector3(s.X - 0.1f, 0.06f, pw - 0.03f), 0.02f, 1);
        }
        // Corner posts down to the crate's rails: the lid stands on the crate instead of hovering over it.
        b.Color = V(Palette.WoodDark, 0.9f);
        const float post = 0.12f, rail = 0.4f;
        float postHeight = BoardKit.LidHeight - rail + 0.02f;
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -s.X / 2 + post / 2 : s.X / 2 - post / 2;
            float z = (i & 2) == 0 ? -s.Y / 2 + post / 2 : s.Y / 2 - post / 2;
            MeshShapes.RoundedBox(b, new Vector3(x, rail + postHeight / 2 - 0.01f, z), new Vector3(post, postHeight, post), 0.02f, 1);
        }
        // A padlock hanging on the front edge.
        AddPadlock(b, new Vector3(0, BoardKit.LidHeight - 0.12f, -s.Y / 2 - 0.1f), 0.5f);
        return b.ToMesh(name);
    }

    /// <summary>A padlock of height about <paramref name="size"/>, body centred on <paramref name="at"/>, facing −z.</summary>
    public static void AddPadlock(MeshBuilder b, Vector3 at, float size)
    {
        b.Color = V(Palette.Gold);
        MeshShapes.RoundedBox(b, at, new Vector3(size * 0.8f, size * 0.62f, size * 0.26f), size * 0.1f, 2);
        b.Color = V(Palette.Metal);
        var arc = new List<Vector3>();
        for (int i = 0; i <= 12; i++)
        {
            float a = MathF.PI * i / 12;
            arc.Add(at + new Vector3(MathF.Cos(a) * size * 0.25f, size * 0.28f + MathF.Sin(a) * size * 0.3f, 0));
        }
        arc.Insert(0, arc[0] - new Vector3(0, size * 0.1f, 0));
        arc.Add(arc[^1] - new Vector3(0, size * 0.1f, 0));
        MeshShapes.Tube(b, arc, size * 0.06f, 8);
        b.Color = V(Palette.Ink);
        MeshShapes.RoundedBox(b, at + new Vector3(0, -size * 0.04f, -size * 0.13f), new Vector3(size * 0.09f, size * 0.22f, size * 0.04f), size * 0.02f, 1);
    }

    public static Mesh ContainerFrost(int columns, int rows) => ContainerFrost(CrateSize(columns, rows), $"container_frost_{columns}x{rows}");

    public static Mesh ContainerFrost(Vector2 s, string name)
    {
        var b = new MeshBuilder { Color = V(Palette.Frost) };
        MeshShapes.RoundedBox(b, new Vector3(0, (BoardKit.LidHeight + 0.1f) / 2, 0),
            new Vector3(s.X + 0.1f, BoardKit.LidHeight + 0.1f, s.Y + 0.1f), 0.25f, 6);
        var m = b.ToMesh(name);
        // Uneven ice: push along the normal by noise of the position (so seam copies move together) and frost the top.
        for (int i = 0; i < m.vertices.Length; i++)
        {
            var p = m.vertices[i];
            float n = Noise.Perlin(p.X * 1.7f + p.Z * 0.9f + 3.1f, p.Y * 1.7f - p.Z * 1.3f + 5.7f) - 0.5f;
            m.vertices[i] = p + m.normals[i] * n * 0.12f;
            float top = MathF.Max(0, m.normals[i].Y);
            m.colors[i] = new Vector4(Palette.Frost.r + 0.15f * top, Palette.Frost.g + 0.06f * top, Palette.Frost.b, Palette.Frost.a + 0.2f * top);
        }
        m.RecalculateBounds();
        return m;
    }

    public static Mesh Gate()
    {
        float w = BoardKit.GateWidth, h = BoardKit.GateHeight, d = BoardKit.GateDepth;
        var b = new MeshBuilder { Color = V(Palette.ButtonBlue) };
        // The housing stands behind the outlet; the drink waits at the origin in front of its mouth.
        float back = d / 2 + 0.45f;
        MeshShapes.RoundedBox(b, new Vector3(0, h / 2, back), new Vector3(w, h, d), 0.12f, 3);
        // The mouth: a dark recess at the bottom front, and a hood above it.
        b.Color = V(Palette.Ink);
        MeshShapes.RoundedBox(b, new Vector3(0, 0.95f, back - d / 2 + 0.01f), new Vector3(w - 0.3f, 1.6f, 0.04f), 0.1f, 2);
        b.Color = V(Palette.ButtonBlue, 1.15f);
        MeshShapes.RoundedBox(b, new Vector3(0, 1.9f, back - d / 2 - 0.12f), new Vector3(w + 0.08f, 0.18f, 0.3f), 0.06f, 2);
        // The counter window: a cream panel with a frame, its face at GateWindowCenter.
        b.Color = V(Palette.Gold);
        var win = BoardKit.GateWindowCenter;
        MeshShapes.RoundedBox(b, new Vector3(0, win.Y, back - d / 2 - 0.02f), new Vector3(0.78f, 0.56f, 0.06f), 0.08f, 2);
        b.Color = V(Palette.Cream);
        MeshShapes.RoundedBox(b, new Vector3(0, win.Y, back - d / 2 - 0.045f), new Vector3(0.62f, 0.42f, 0.04f), 0.06f, 2);
        // A base plate for the waiting drink.
        b.Color = V(Palette.Metal);
        MeshShapes.Cylinder(b, 0.46f, 0, 0.05f, 24);
        var m = b.ToMesh("gate");
        return m;
    }

    public static Mesh SlotPad()
    {
        // A hollow sunk into the shelf: a dark floor inside a raised lip, so an empty place reads as a hole.
        float top = BoardKit.SlotShelfHeight;
        var b = new MeshBuilder { Color = V(Palette.SlotRecess) };
        MeshShapes.Lathe(b, new Vector2[] { new(0, top - 0.01f), new(0.42f, top - 0.01f), new(0.42f, BoardKit.SlotPadTop), new(0, BoardKit.SlotPadTop) }, 32);
        b.Color = V(Palette.SlotShelf, 1.25f);
        MeshShapes.Torus(b, 0.45f, 0.045f, BoardKit.SlotPadTop + 0.005f, 32, 6);
        return b.ToMesh("slot_pad");
    }

    public static Mesh SlotShelf(int count, float gap)
    {
        float w = (count - 1) * gap + 1.3f, d = 1.3f, h = BoardKit.SlotShelfHeight;
        var b = new MeshBuilder { Color = V(Palette.SlotShelf) };
        MeshShapes.RoundedBox(b, new Vector3(0, h / 2, 0), new Vector3(w, h, d), 0.1f, 3);
        // A lighter strip along the front edge catches the light, so the shelf reads as a rail with depth.
        b.Color = V(Palette.SlotShelf, 1.35f);
        MeshShapes.RoundedBox(b, new Vector3(0, h * 0.55f, -d / 2 - 0.004f), new Vector3(w - 0.2f, h * 0.35f, 0.03f), 0.012f, 1);
        return b.ToMesh($"slot_shelf_{count}");
    }
}
