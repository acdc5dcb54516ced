using System.Numerics;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Assets;

/// <summary>
/// The table the board stands on: painted planks darkening towards the window's edges, and the felt mat the
/// crates and the holding row sit on.
/// </summary>
internal static class TablePieces
{
    private static Vector4 V(Color c, float k = 1) => new(c.r * k, c.g * k, c.b * k, c.a);

    private const float PlankWidth = 1.25f, Seam = 0.035f;
    // How far from the table's middle, along its depth, any window's view of the board reaches.
    private const float SeenDepth = 16f;

    /// <summary>
    /// A table top <paramref name="width"/> × <paramref name="depth"/> at y = 0. Planks run away from the viewer in
    /// lengths that end at staggered joints; each plank has its own shade and a faint grain along it. The paint darkens
    /// away from <paramref name="lightCentre"/> (where the board is), so the eye rests on the board and the window's
    /// edges read as the table's far reaches rather than as empty colour.
    /// </summary>
    public static Mesh Floor(float width, float depth, Vector2 lightCentre)
    {
        var b = new MeshBuilder();
        int planks = (int)MathF.Round(width / PlankWidth);
        float pw = width / planks;
        const float Step = 2f;
        for (int i = 0; i < planks; i++)
        {
            float x0 = -width / 2 + i * pw, x1 = x0 + pw - Seam;
            float plankShade = 0.93f + 0.1f * (Noise.Perlin(i * 0.73f + 0.5f, 1.3f) - 0.5f) * 2f;
            // Each plank is laid in boards of 4 to 9 units; neighbours' joints never line up.
            float z = -depth / 2 - 7f * Noise.Perlin(i * 1.37f, 4.1f);
            int board = 0;
            while (z < depth / 2)
            {
                float length = 4f + 5f * Noise.Perlin(i * 0.91f + board * 2.3f, 7.7f);
                float za = MathF.Max(z, -depth / 2), zb = MathF.Min(z + length - Seam, depth / 2);
                float boardShade = plankShade * (0.97f + 0.06f * Noise.Perlin(i * 2.1f + board * 0.7f, 2.9f));
                // Short strips where a window can look, so the grain and the vignette have vertices to vary on;
                // one quad a board beyond, where no window reaches.
                bool seen = zb > -SeenDepth && za < SeenDepth;
                for (float s = za; s < zb - 1e-4f; s += seen ? Step : zb - za)
                {
                    float e = MathF.Min(s + (seen ? Step : zb - za), zb);
                    // Each edge of the plank has its own grain, so it runs along the plank.
                    Strip(b, x0, x1, s, e, boardShade, i * 2, lightCentre);
                }
                z += length;
                board++;
            }
        }
        // The seams show a darker underlay just below.
        b.Color = V(Palette.Table, 0.74f);
        int g0 = b.AddVertex(new Vector3(-width / 2, -0.01f, -depth / 2), Vector3.UnitY, Vector2.Zero);
        int g1 = b.AddVertex(new Vector3(-width / 2, -0.01f, depth / 2), Vector3.UnitY, Vector2.UnitY);
        int g2 = b.AddVertex(new Vector3(width / 2, -0.01f, depth / 2), Vector3.UnitY, Vector2.One);
        int g3 = b.AddVertex(new Vector3(width / 2, -0.01f, -depth / 2), Vector3.UnitY, Vector2.UnitX);
        b.AddQuad(g0, g1, g2, g3);
        return b.ToMesh("floor");
    }

    private static void Strip(MeshBuilder b, float xa, float xb, float za, float zb, float shade, int strip, Vector2 centre)
    {
        int a = Vertex(b, xa, za, shade, strip, centre);
        int c = Vertex(b, xa, zb, shade, strip, centre);
        int e = Vertex(b, xb, zb, shade, strip + 1, centre);
        int f = Vertex(b, xb, za, shade, strip + 1, centre);
        b.AddQuad(a, c, e, f);
    }

    private static int Vertex(MeshBuilder b, float x, float z, float shade, int strip, Vector2 centre)
    {
        // Grain: long, low streaks along the plank.
        float grain = 1f + 0.05f * (Noise.Perlin(strip * 0.61f + 0.3f, z * 0.35f) - 0.5f) * 2f;
        b.Color = V(Palette.Table, shade * grain * Vignette(x, z, centre));
        return b.AddVertex(new Vector3(x, 0, z), Vector3.UnitY, new Vector2(x, z));
    }

    /// <summary>How much of the paint's brightness shows at (x, z): 1 round the board, down to 0.66 far out.</summary>
    internal static float Vignette(float x, float z, Vector2 centre)
    {
        float dx = (x - centre.X) / 8f, dz = (z - centre.Y) / 11f;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        float t = Math.Clamp((d - 0.55f) / (1.6f - 0.55f), 0f, 1f);
        return 1f - 0.34f * t * t * (3f - 2f * t);
    }

    /// <summary>
    /// A felt mat <paramref name="halfWidth"/> either side of x = 0, from z = 0 (its back edge) to z = −<paramref name="length"/>,
    /// at y = 0 with its top <paramref name="thickness"/> up: piping round its edge, a stitched line inside it, the felt
    /// lighter towards its middle.
    /// </summary>
    public static Mesh Mat(float halfWidth, float length, float thickness)
    {
        var b = new MeshBuilder();
        const float Radius = 0.9f;
        var centre = new Vector2(0f, -length / 2f);
        var half = new Vector2(halfWidth, length / 2f);
        // Rings from the edge inwards: piping, felt darkening into the piping, then the felt lifting to its middle.
        float[] insets = { 0f, 0.13f, 0.16f, 0.5f, 1.2f, 2.2f, 3.4f };
        float[] shades = { 0.62f, 0.62f, 0.86f, 0.92f, 0.98f, 1.03f, 1.06f };
        int rings = insets.Length;
        const int PerCorner = 8;
        int around = PerCorner * 4 + 4;
        var first = new int[rings];
        for (int r = 0; r < rings; r++)
        {
            first[r] = b.VertexCount;
            float inset = MathF.Min(insets[r], MathF.Min(half.X, half.Y) - 0.05f);
            b.Color = V(Palette.Felt, shades[r]);
            for (int k = 0; k < around; k++)
            {
                var p = Outline(centre, half - new Vector2(inset), MathF.Max(Radius - inset, 0f), k, PerCorner);
                b.AddVertex(new Vector3(p.X, thickness, p.Y), Vector3.UnitY, p);
            }
        }
        for (int r = 0; r + 1 < rings; r++)
            for (int k = 0; k < around; k++)
            {
                int n = (k + 1) % around;
                b.AddQuad(first[r] + k, first[r + 1] + k, first[r + 1] + n, first[r] + n);
            }
        b.Color = V(Palette.Felt, shades[rings - 1]);
        int mid = b.AddVertex(new Vector3(centre.X, thickness, centre.Y), Vector3.UnitY, centre);
        for (int k = 0; k < around; k++) b.AddTriangle(first[rings - 1] + k, mid, first[rings - 1] + (k + 1) % around);
        // The mat's edge, dark, for the few degrees it shows from the camera's pitch.
        int edge = b.VertexCount;
        b.Color = V(Palette.Felt, 0.45f);
        for (int k = 0; k < around; k++)
        {
            var p = Outline(centre, half, Radius, k, PerCorner);
            var n = Vector3.Normalize(new Vector3(p.X - centre.X, 0f, p.Y - centre.Y));
            b.AddVertex(new Vector3(p.X, thickness, p.Y), n, p);
            b.AddVertex(new Vector3(p.X, 0f, p.Y), n, p);
        }
        for (int k = 0; k < around; k++)
        {
            int n = (k + 1) % around;
            b.AddQuad(edge + 2 * k, edge + 2 * n, edge + 2 * n + 1, edge + 2 * k + 1);
        }
        Stitches(b, centre, half - new Vector2(0.32f), Radius - 0.32f, thickness + 0.004f);
        return b.ToMesh("table_mat");
    }

    // A dashed line along a rounded rectangle, dashes of a fixed length whatever the side.
    private static void Stitches(MeshBuilder b, Vector2 centre, Vector2 half, float radius, float y)
    {
        const int Fine = 24;
        int count = Fine * 4 + 4;
        var path = new Vector2[count + 1];
        for (int k = 0; k <= count; k++) path[k] = Outline(centre, half, radius, k % count, Fine);
        const float Dash = 0.2f, Gap = 0.13f, Width = 0.045f;
        b.Color = V(Palette.FeltStitch);
        float along = 0f, next = 0f;
        for (int k = 0; k < count; k++)
        {
            var a = path[k];
            var d = path[k + 1] - a;
            float len = d.Length();
            if (len < 1e-5f) continue;
            var dir = d / len;
            var side = new Vector2(-dir.Y, dir.X) * (Width / 2f);
            while (next < along + len)
            {
                float s = next - along, e = MathF.Min(s + Dash, len);
                var p0 = a + dir * s;
                var p1 = a + dir * e;
                int i0 = b.AddVertex(new Vector3(p0.X - side.X, y, p0.Y - side.Y), Vector3.UnitY, p0);
                int i1 = b.AddVertex(new Vector3(p0.X + side.X, y, p0.Y + side.Y), Vector3.UnitY, p0);
                int i2 = b.AddVertex(new Vector3(p1.X + side.X, y, p1.Y + side.Y), Vector3.UnitY, p1);
                int i3 = b.AddVertex(new Vector3(p1.X - side.X, y, p1.Y - side.Y), Vector3.UnitY, p1);
                b.AddQuad(i0, i1, i2, i3);
                b.AddQuad(i0, i3, i2, i1);
                next += Dash + Gap;
            }
            along += len;
        }
    }

    /// <summary>
    /// Cork coasters lying on the table at <paramref name="places"/> (x, z, turn in degrees), for the table beside the
    /// mat on a wide window: flat, printed with a ring and a crown cap, so they read as the bar's, not as a piece of play.
    /// </summary>
    public static Mesh Coasters(IReadOnlyList<Vector3> places, float radius)
    {
        var b = new MeshBuilder();
        const float Height = 0.035f;
        foreach (var place in places)
        {
            int first = b.VertexCount;
            b.Color = V(Palette.Cork);
            MeshShapes.Cylinder(b, radius, 0f, Height, 40);
            float top = Height + 0.002f;
            b.Color = V(Palette.Cork, 0.8f);
            MeshShapes.Lathe(b, new Vector2[] { new(radius * 0.99f, top), new(radius * 0.93f, top) }, 40);
            b.Color = V(Palette.CoasterPrint);
            MeshShapes.Lathe(b, new Vector2[] { new(radius * 0.84f, top), new(radius * 0.76f, top) }, 40);
            // A crown cap's toothed outline, then its face.
            const int Teeth = 21;
            int centre = b.AddVertex(new Vector3(0f, top, 0f), Vector3.UnitY, Vector2.Zero);
            int rim = b.VertexCount;
            for (int k = 0; k < Teeth * 2; k++)
            {
                float a = k * MathF.PI / Teeth, r = radius * (k % 2 == 0 ? 0.5f : 0.43f);
                b.AddVertex(new Vector3(r * MathF.Cos(a), top, r * MathF.Sin(a)), Vector3.UnitY, Vector2.Zero);
            }
            for (int k = 0; k < Teeth * 2; k++) b.AddTriangle(centre, rim + (k + 1) % (Teeth * 2), rim + k);
            b.Color = V(Palette.Cork, 1.08f);
            MeshShapes.Lathe(b, new Vector2[] { new(radius * 0.34f, top + 0.002f), new(0f, top + 0.002f) }, 32);
            b.Transform(first, Matrix4x4.CreateRotationY(place.Z * MathF.PI / 180f) * Matrix4x4.CreateTranslation(place.X, 0f, place.Y));
        }
        return b.ToMesh("coasters");
    }

    // Point k of a rounded rectangle's outline, going round the four corners with perCorner + 1 points each.
    private static Vector2 Outline(Vector2 centre, Vector2 half, float radius, int k, int perCorner)
    {
        int corner = k / (perCorner + 1), step = k % (perCorner + 1);
        float sx = corner is 0 or 3 ? 1f : -1f, sz = corner < 2 ? 1f : -1f;
        float start = corner * MathF.PI / 2f;
        float angle = start + step * (MathF.PI / 2f) / perCorner;
        var arcCentre = centre + new Vector2(sx * (half.X - radius), sz * (half.Y - radius));
        return arcCentre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }
}
