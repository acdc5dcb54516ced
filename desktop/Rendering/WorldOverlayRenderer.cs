/*
 * Draws particle quads inside a camera's 3D pass and text labels after it, both filtered by the
 * camera's layer mask. Particles go through Rlgl as world-space quads turned to the camera's right
 * and up vectors. Labels are projected to window pixels by ToWindow, then measured and drawn
 * through the TextDrawer, so they take no part in depth testing against the scene.
 */
using System.Numerics;
using Raylib_cs;

namespace Tavrel.Engine.Desktop.Rendering;

/// <summary>What a camera shows besides meshes: particle effects (camera-facing quads in the world) and 3D text labels.</summary>
internal sealed class WorldOverlayRenderer
{
    private readonly TextDrawer text;

    public WorldOverlayRenderer(TextDrawer text) => this.text = text;

    /// <summary>Inside the camera's 3D pass: depth-tested, not depth-writing.</summary>
    public void DrawParticles(int cullingMask, Vector3 right, Vector3 up)
    {
        var effects = ParticleEffect.Enabled;
        for (int e = 0; e < effects.Count; e++)
        {
            var fx = effects[e];
            if (fx.IsDestroyed || fx.particleCount == 0 || !fx.gameObject.activeInHierarchy) continue;
            if ((cullingMask & (1 << fx.gameObject.layer)) == 0) continue;
            var particles = fx.Particles;
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                float t = p.normalizedAge;
                // Half the edge length, since the corners lie this far either side of the centre:
                // size 2 with endSizeFactor 0.5 gives 1 at age 0 and 0.5 at age 1.
                float size = p.size * (1f + (fx.endSizeFactor - 1f) * t) * 0.5f;
                float alpha = p.color.a * (1f + (fx.endAlpha - 1f) * t);
                if (size <= 0 || alpha <= 0) continue;
                // The colour's own alpha is already in alpha, so it is divided out to pass only
                // the fade; the floor avoids dividing by zero.
                var c = ColorBytes.From(p.color, alpha / MathF.Max(p.color.a, 1e-4f));
                float rad = p.rotation * MathF.PI / 180f;
                var r = (right * MathF.Cos(rad) + up * MathF.Sin(rad)) * size;
                var u = (up * MathF.Cos(rad) - right * MathF.Sin(rad)) * size;
                var at = Space.ToRaylib(p.position);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Corner(at - r - u); Corner(at + r - u); Corner(at + r + u); Corner(at - r + u);
            }
            Rlgl.End();
        }
        // Flushes the quads while the caller's 3D matrices and depth state still apply.
        Rlgl.DrawRenderBatchActive();
    }

    private static void Corner(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    /// <summary>After the camera's 3D pass, in window space: labels face the viewer and keep their world size.</summary>
    public void DrawLabels(int cullingMask, in Matrix4x4 view, in Matrix4x4 projection, Vector3 cameraUp, Rect viewport)
    {
        var labels = TextLabel3D.Enabled;
        // System.Numerics transforms row vectors, so view comes first.
        var viewProjection = view * projection;
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (l.IsDestroyed || !l.enabled || string.IsNullOrEmpty(l.text) || !l.gameObject.activeInHierarchy) continue;
            if ((cullingMask & (1 << l.gameObject.layer)) == 0) continue;
            var t = l.transform;
            var pos = t.position;
            if (!ToWindow(pos, viewProjection, viewport, out var centre)) continue;
            float worldSize = l.fontSize * MathF.Abs(t.lossyScale.Y);
            // A second point one text height up the camera's up vector gives the font size in
            // pixels as its distance from the centre.
            if (!ToWindow(pos + cameraUp * worldSize, viewProjection, viewport, out var top)) continue;
            float px = Vector2.Distance(centre, top);
            if (px < 2f) continue;
            // The 4 spare pixels do not move the text: x below anchors the box by the same
            // alignment Draw uses inside it.
            float w = text.Measure(l.text, px, l.bold) + 4f;
            int h = l.alignment == TextAlignment.Left ? 0 : l.alignment == TextAlignment.Center ? 1 : 2;
            float x = h == 0 ? centre.X : h == 1 ? centre.X - w / 2 : centre.X - w;
            // The box is centred on centre.Y. The outline keeps its share of the text height, at
            // least one pixel: 0.02 on a height of 0.5 at 40 px gives 1.6.
            text.Draw(l.text, x, centre.Y - px, w, px * 2f, px, 0f, l.bold, h, 1, false, 1f,
                ColorBytes.From(l.color), l.outlineWidth > 0 ? MathF.Max(1f, l.outlineWidth / MathF.Max(worldSize, 1e-4f) * px) : 0f,
                ColorBytes.From(l.outlineColor), Vector2.Zero, default);
        }
    }

    private static bool ToWindow(Vector3 engineWorld, in Matrix4x4 viewProjection, Rect viewport, out Vector2 window)
    {
        var clip = Vector4.Transform(new Vector4(Space.ToRaylib(engineWorld), 1), viewProjection);
        window = default;
        // At or behind the camera plane the divide by W would blow up or mirror the point.
        if (clip.W <= 1e-5f) return false;
        float sx = viewport.x + (clip.X / clip.W + 1f) * 0.5f * viewport.width;
        float sy = viewport.y + (clip.Y / clip.W + 1f) * 0.5f * viewport.height;
        window = Space.ScreenToWindow(new Vector2(sx, sy), Screen.height);
        return true;
    }
}
