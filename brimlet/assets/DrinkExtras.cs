using System.Numerics;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Assets;

/// <summary>The small pieces that go with a drink: crown cap, pull tab, crate and connecting rope.</summary>
internal static class DrinkExtras
{
    // Pale card with red tape, and a steel chain: both stand out from the crates' wood.
    public static readonly Color Cardboard = new(0.94f, 0.90f, 0.82f);
    public static readonly Color Tape = new(0.88f, 0.18f, 0.24f);
    public static readonly Color Rope = new(0.78f, 0.81f, 0.88f);
    public static readonly Color RopeDark = new(0.30f, 0.33f, 0.40f);

    /// <summary>A crown cap with a crimped skirt; its origin is the bottom of the skirt, on the axis.</summary>
    public static Mesh BuildCrownCap(Color color, float lipRadius)
    {
        float r = lipRadius + 0.012f;
        var b = new MeshBuilder { Color = color.ToVector4() };
        MeshShapes.Lathe(b, new Vector2[]
        {
            new(0, 0), new(r * 1.1f, 0), new(r * 1.1f, 0), new(r * 1.1f, 0.055f), new(r * 1.04f, 0.08f),
            new(r * 0.9f, 0.092f), new(0, 0.095f),
        }, 42);
        var m = b.ToMesh("crown_cap");
        // 21 flutes: alternate vertices of the skirt in and out (42 around, so each flute is one in, one out).
        for (int i = 0; i < m.vertices.Length; i++)
        {
            var p = m.vertices[i];
            if (p.Y > 0.07f) continue;
            float rr = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            if (rr < r) continue;
            float a = MathF.Atan2(p.Z, p.X);
            int k = (int)MathF.Round(a / (MathF.Tau / 42));
            float f = (k & 1) == 0 ? 1.045f : 0.965f;
            m.vertices[i] = new Vector3(p.X * f, p.Y, p.Z * f);
        }
        m.RecalculateBounds();
        return m;
    }

    public static Mesh BuildCrownCap(Color color) => BuildCrownCap(color, 0.145f);

    /// <summary>A can's pull tab lying flat on the lid; origin on the lid at the can's axis.</summary>
    public static Mesh BuildPullTab()
    {
        var b = new MeshBuilder { Color = Palette.Metal.ToVector4() };
        int first = b.VertexCount;
        MeshShapes.Torus(b, 0.075f, 0.018f, 0, 20, 6);
        b.Transform(first, Matrix4x4.CreateScale(1.0f, 0.45f, 1.35f) * Matrix4x4.CreateTranslation(0, 0.012f, 0.06f));
        MeshShapes.Cylinder(b, 0.035f, 0, 0.02f, 12);
        return b.ToMesh("pull_tab");
    }

    public const float BoxWidth = 0.86f, BoxHeight = 0.78f, Wall = 0.04f;

    /// <summary>
    /// A cardboard crate standing on y = 0. The base shape has its two lid flaps folded open; blend shape 0 is the
    /// closed crate, so a renderer at weight 100 shows it shut and easing the weight to 0 opens it.
    /// </summary>
    public static Mesh BuildBox()
    {
        float w = BoxWidth, h = BoxHeight, t = Wall, hw = w / 2;
        var b = new MeshBuilder { Color = Cardboard.ToVector4() };
        // Pieces overlap instead of sharing faces, so each stays a closed shell of its own.
        MeshShapes.RoundedBox(b, new Vector3(0, t / 2, 0), new Vector3(w - 2 * t + 0.01f, t, w - 2 * t + 0.01f), 0.012f, 2);
        MeshShapes.RoundedBox(b, new Vector3(-hw + t / 2, h / 2, 0), new Vector3(t, h, w), 0.012f, 2);
        MeshShapes.RoundedBox(b, new Vector3(hw - t / 2, h / 2, 0), new Vector3(t, h, w), 0.012f, 2);
        MeshShapes.RoundedBox(b, new Vector3(0, h / 2, -hw + t / 2), new Vector3(w - 2 * t, h, t), 0.012f, 2);
        MeshShapes.RoundedBox(b, new Vector3(0, h / 2, hw - t / 2), new Vector3(w - 2 * t, h, t), 0.012f, 2);
        // Flaps, built shut; remember where each starts so it can be folded open about its hinge.
        int left = b.VertexCount;
        AddFlap(b, -hw / 2, hw, h, t, w);
        int right = b.VertexCount;
        AddFlap(b, hw / 2, hw, h, t, w);
        int end = b.VertexCount;
        b.BeginBlendShape(); // the closed shape, as built
        Fold(b, left, right, new Vector2(-hw, h + t / 2), 150f);
        Fold(b, right, end, new Vector2(hw, h + t / 2), -150f);
        return b.ToMesh("box");
    }

    private static void AddFlap(MeshBuilder b, float cx, float width, float h, float t, float depth)
    {
        b.Color = Cardboard.ToVector4() * new Vector4(0.95f, 0.95f, 0.95f, 1);
        MeshShapes.RoundedBox(b, new Vector3(cx, h + t / 2, 0), new Vector3(width - 0.006f, t, depth), 0.01f, 2);
        // A strip of tape across the flap's free edge.
        b.Color = Tape.ToVector4();
        float edge = cx < 0 ? -0.06f : 0.06f;
        MeshShapes.RoundedBox(b, new Vector3(edge, h + t + 0.004f, 0), new Vector3(0.11f, 0.008f, depth * 0.98f), 0.003f, 1);
        b.Color = Cardboard.ToVector4();
    }

    private static void Fold(MeshBuilder b, int from, int to, Vector2 hinge, float degrees)
    {
        float a = degrees * MathF.PI / 180;
        var rot = Matrix4x4.CreateTranslation(-hinge.X, -hinge.Y, 0) * Matrix4x4.CreateRotationZ(a) * Matrix4x4.CreateTranslation(hinge.X, hinge.Y, 0);
        for (int i = from; i < to; i++) b.SetPosition(i, Vector3.Transform(b.GetPosition(i), rot));
        b.RotateNormals(from, to, Matrix4x4.CreateRotationZ(a));
    }

    /// <summary>Two twisted strands from the origin to (−1, 0, 0), sagging a little in the middle.</summary>
    public static Mesh BuildConnector()
    {
        var b = new MeshBuilder();
        const int n = 33;
        for (int strand = 0; strand < 2; strand++)
        {
            b.Color = (strand == 0 ? Rope : RopeDark).ToVector4();
            var path = new Vector3[n];
            for (int i = 0; i < n; i++)
            {
                float f = (float)i / (n - 1);
                float a = f * MathF.Tau * 4 + strand * MathF.PI;
                float sag = -0.08f * MathF.Sin(f * MathF.PI);
                path[i] = new Vector3(-f, sag + MathF.Cos(a) * 0.028f, MathF.Sin(a) * 0.028f);
            }
            MeshShapes.Tube(b, path, 0.034f, 6);
        }
        return b.ToMesh("connector");
    }
}
