using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;

namespace Tavrel.Engine.Desktop.Rendering;

/// <summary>
/// Draws the world: every enabled camera by depth, each with the renderers on its layers — opaque ones first,
/// then the shadow blobs, then transparent ones back to front. Lists are kept between frames, so a frame
/// allocates nothing.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private struct Queued
    {
        public MeshRenderer renderer;
        public int slot;
        public int queue;
        public float distance;
    }

    // Sorting a span with a comparison made once allocates nothing; an IComparer would cost a new delegate
    // on every sort, that is twice a frame.
    private static readonly Comparison<Queued> Order = static (a, b) =>
    {
        int c = a.queue.CompareTo(b.queue);
        return c != 0 ? c : b.distance.CompareTo(a.distance);
    };

    // Opaque draws nearest first, so depth testing rejects hidden pixels before the lit shader runs on them.
    // The key is the far edge of the renderer's bounding sphere: a floor or backdrop that spans the view sorts
    // behind what stands on it even when its centre is near.
    private static readonly Comparison<Queued> NearFirst = static (a, b) =>
    {
        int c = a.distance.CompareTo(b.distance);
        return c != 0 ? c : a.queue.CompareTo(b.queue); // list order on a tie, so nothing swaps between frames
    };

    private readonly GpuCache cache;
    private readonly LitShader shader;
    private RMaterial material; // the blobs' (a struct); meshes draw through MeshDrawer
    private readonly BlobBatch blobBatch = new();
    private readonly Raylib_cs.Texture2D white;
    private Camera[] cameras = new Camera[8];
    private Queued[] transparent = new Queued[256];
    private Queued[] opaque = new Queued[256];
    private MeshRenderer[] blobs = new MeshRenderer[256];
    private readonly Material fallback = new();

    /// <summary>The view and projection of the camera drawn last (3D text and particles use them).</summary>
    public Matrix4x4 View, Projection;
    public Vector3 CameraPosition;
    private bool farView;

    public SceneRenderer(GpuCache cache)
    {
        this.cache = cache;
        shader = new LitShader();
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        white = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>Compiles one more of the shader programs not needed yet; once a frame, after the first.</summary>
    public void MakeNextProgram() => shader.MakeNext();

    public void Draw(WorldOverlayRenderer overlay)
    {
        int count = SortedCameras();
        for (int i = 0; i < count; i++) DrawCamera(cameras[i], overlay);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private int SortedCameras()
    {
        var list = Camera.Enabled;
        if (cameras.Length < list.Count) cameras = new Camera[list.Count * 2];
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || !c.enabled || !c.gameObject.activeInHierarchy) continue;
            // Insertion keeps cameras of equal depth in the order they were enabled.
            int j = n++;
            while (j > 0 && cameras[j - 1].depth > c.depth) { cameras[j] = cameras[j - 1]; j--; }
            cameras[j] = c;
        }
        return n;
    }

    private void DrawCamera(Camera cam, WorldOverlayRenderer overlay)
    {
        var r = cam.pixelRect;
        int x = (int)r.x, y = (int)r.y, w = Math.Max(1, (int)r.width), h = Math.Max(1, (int)r.height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        if (cam.clearFlags == CameraClearFlags.SolidColor)
        {
            Raylib.BeginScissorMode(x, Screen.height - y - h, w, h);
            Raylib.ClearBackground(ColorBytes.From(cam.backgroundColor.WithAlpha(1f)));
            Raylib.EndScissorMode();
        }
        else if (cam.clearFlags == CameraClearFlags.Depth) ClearDepth();

        var t = cam.transform;
        View = CameraMath.View(t.position, t.rotation);
        Projection = CameraMath.Projection(cam.orthographic, cam.orthographicSize, cam.fieldOfView, (float)w / h, cam.nearClipPlane, cam.farClipPlane);
        CameraPosition = t.position;
        farView = cam.orthographic;

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();

        SetLight(t.forward);
        int transparentCount = 0, blobCount = 0, opaqueCount = 0;
        var mask = cam.cullingMask;
        var all = Renderer.Enabled;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not MeshRenderer mr || mr.IsDestroyed || !mr.enabled || mr.mesh == null) continue;
            var go = mr.gameObject;
            if (!go.activeInHierarchy || (mask & (1 << go.layer)) == 0) continue;
            if (mr.shadowBlob) Push(ref blobs, ref blobCount, mr);
            float farEdge = -1f;
            for (int s = 0; s < mr.materialCount; s++)
            {
                var m = mr.GetMaterialForDrawing(s) ?? fallback;
                if (m.shader == ShaderKind.Transparent || m.color.a < 0.999f)
                {
                    if (transparentCount == transparent.Length) Array.Resize(ref transparent, transparent.Length * 2);
                    transparent[transparentCount++] = new Queued
                    {
                        renderer = mr,
                        slot = s,
                        queue = m.renderQueue * 1000 + mr.sortingOrder,
                        distance = Vector3.DistanceSquared(mr.transform.position, CameraPosition),
                    };
                }
                else
                {
                    if (farEdge < 0f) farEdge = FarEdge(mr);
                    if (opaqueCount == opaque.Length) Array.Resize(ref opaque, opaque.Length * 2);
                    opaque[opaqueCount] = new Queued { renderer = mr, slot = s, queue = opaqueCount, distance = farEdge };
                    opaqueCount++;
                }
            }
        }

        if (opaqueCount > 0)
        {
            opaque.AsSpan(0, opaqueCount).Sort(NearFirst);
            MeshDrawer.Begin(View, Projection);
            for (int i = 0; i < opaqueCount; i++)
            {
                ref var q = ref opaque[i];
                DrawOne(q.renderer, q.renderer.GetMaterialForDrawing(q.slot) ?? fallback, opaque: true);
                q.renderer = null;
            }
            MeshDrawer.End();
            Cull(0);
        }

        Rlgl.DisableDepthMask();
        if (blobCount > 0) DrawBlobs(blobCount);
        if (transparentCount > 0)
        {
            transparent.AsSpan(0, transparentCount).Sort(Order);
            MeshDrawer.Begin(View, Projection);
            for (int i = 0; i < transparentCount; i++)
            {
                ref var q = ref transparent[i];
                DrawOne(q.renderer, q.renderer.GetMaterialForDrawing(q.slot) ?? fallback);
                q.renderer = null;
            }
            MeshDrawer.End();
        }
        Array.Clear(blobs, 0, blobCount);
        overlay.DrawParticles(mask, Space.ToRaylib(t.right), Space.ToRaylib(t.up));
        Rlgl.EnableDepthMask();

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        overlay.DrawLabels(mask, View, Projection, t.up, r);
    }

    private float FarEdge(MeshRenderer mr)
    {
        var b = mr.bounds;
        return Vector3.Distance(b.center, CameraPosition) + b.extents.Length();
    }

    private static void Push(ref MeshRenderer[] array, ref int count, MeshRenderer r)
    {
        if (count == array.Length) Array.Resize(ref array, array.Length * 2);
        array[count++] = r;
    }

    private void SetLight(Vector3 forward)
    {
        var dir = new Vector3(0.35f, -0.8f, 0.45f);
        var colour = new Vector3(1f, 0.98f, 0.94f);
        var lights = Light.Enabled;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.IsDestroyed || !l.enabled || !l.gameObject.activeInHierarchy) continue;
            dir = l.direction;
            colour = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
            break;
        }
        var amb = RenderSettings.ambientLight;
        shader.SetScene(Vector3.Normalize(Space.ToRaylib(dir)), colour,
            new Vector3(amb.r, amb.g, amb.b) * RenderSettings.ambientIntensity, Space.ToRaylib(CameraPosition),
            -Vector3.Normalize(Space.ToRaylib(forward)), Time.time);
    }

    private void DrawOne(MeshRenderer mr, Material m, bool opaque = false)
    {
        if (!cache.TryGetMesh(mr.mesh, out var gpu, out var outer, out var oneColour)) return;
        var pose = Space.ToRaylib(mr.transform.localToWorldMatrix);
        if (opaque)
        {
            // A mirroring pose turns the winding seen on screen the other way round.
            bool ccw = outer == MeshFacing.Outer.CounterClockwise;
            if (pose.GetDeterminant() < 0) ccw = !ccw;
            Cull(outer == MeshFacing.Outer.Unknown ? 0 : ccw ? CullBack : CullFront);
        }
        int mode = m.shader switch
        {
            ShaderKind.Unlit or ShaderKind.Transparent => LitShader.ModeUnlit,
            ShaderKind.Build => LitShader.ModeBuild,
            _ => LitShader.ModeLit,
        };
        bool textured = m.mainTexture != null;
        float amp = m.shader == ShaderKind.Liquid ? m.GetFloat(Material.AmplitudeProperty) : 0f;
        var tint = (Vector4)m.color;
        // Until its one-colour program is made, a mesh of one colour draws with the program that reads its colours.
        var p = oneColour.HasValue ? shader.ForOneColour(mode, textured, farView, amp != 0f) : null;
        if (p != null) tint *= oneColour.Value;
        else p = shader.For(mode, textured, farView, sway: amp != 0f);
        p.SetTint(tint);
        p.SetGloss(m.glossiness);
        p.SetBlend(mr.blendFraction);
        p.SetAmp(amp);
        if (mode == LitShader.ModeBuild)
        {
            p.Set(p.Build, new Vector3(m.GetFloat(Material.ProgressProperty),
                m.GetFloat(Material.MeshBottomProperty), m.GetFloat(Material.MeshTopProperty)));
            var grey = m.Vectors.TryGetValue(Material.GrayScaleMultProperty, out var g) ? g
                : new Vector4(m.GetFloat(Material.GrayScaleMultProperty));
            p.Set(p.GreyMult, grey);
        }
        var texture = textured ? cache.GetTexture(m.mainTexture) : white;
        MeshDrawer.Draw(gpu, p.Shader, texture.Id, pose);
    }

    private const int CullBack = 1, CullFront = 2;
    private int culling;

    // Raylib's front faces wind counter-clockwise; a mesh whose outer faces wind the other way has its front ones culled.
    // Back to both sides (0) after the opaque pass: blended draws, blobs and particles show both.
    private void Cull(int mode)
    {
        if (mode == culling) return;
        culling = mode;
        if (mode == 0)
        {
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetCullFace(1);
            return;
        }
        Rlgl.SetCullFace(mode == CullBack ? 1 : 0);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawBlobs(int count)
    {
        float strength = 0.5f;
        var lights = Light.Enabled;
        for (int i = 0; i < lights.Count; i++)
            if (!lights[i].IsDestroyed && lights[i].enabled) { strength = lights[i].shadowStrength; break; }
        var p = shader.For(LitShader.ModeBlob);
        material.Shader = p.Shader;
        p.SetTint(new Vector4(0.05f, 0.04f, 0.08f, strength));
        p.SetBlend(0f);
        p.SetAmp(0f);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        blobBatch.Begin();
        for (int i = 0; i < count; i++)
        {
            var b = blobs[i].bounds;
            if (b.size.X <= 0 && b.size.Z <= 0) continue;
            // An ellipse a little larger than the footprint: round under a drink, long under a tray or crate.
            blobBatch.Add(new Vector3(b.center.X, b.min.Y + 0.01f, b.center.Z), b.size.X * 1.12f + 0.3f, b.size.Z * 1.12f + 0.3f);
        }
        blobBatch.Draw(material);
    }

    // Raylib clears colour and depth together; an overlay camera needs depth alone.
    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(uint mask);

    private static bool glClearMissing;

    private static void ClearDepth()
    {
        const uint DepthBufferBit = 0x00000100;
        Rlgl.DrawRenderBatchActive();
        if (!glClearMissing)
        {
            try { GlClear(DepthBufferBit); return; }
            catch (DllNotFoundException) { glClearMissing = true; }
            catch (EntryPointNotFoundException) { glClearMissing = true; }
        }
        Log.Warning("Depth-only clear is not available here; the overlay camera draws over the scene's depth.");
    }

    public void Dispose()
    {
        blobBatch.Dispose();
        shader.Dispose();
    }
}
