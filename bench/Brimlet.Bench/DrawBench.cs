/*
 * Measures how fast the game draws compared with a minimal Raylib loop showing the same picture.
 * Run opens a window, plays the stage into mid-play, and has Snapshot and Walk turn the live scene
 * and UI into flat lists of draws. GameRound and BareRound then take turns: the first steps and
 * draws the real game, the second replays the lists through BareFrame. The static lists are the
 * only link between snapshot and replay, so Snapshot must run before any BareFrame. The game moves
 * on during its rounds while the bare loop repeats one frozen moment.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tavrel.Engine;
using Tavrel.Engine.Desktop;
using Tavrel.Engine.Desktop.Rendering;
using Image = Tavrel.Engine.Image;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using RRect = Raylib_cs.Rectangle;
using RTexture = Raylib_cs.Texture2D;
using Transform = Tavrel.Engine.Transform;

namespace Tavrel.Brimlet.Bench;

/// <summary>
/// Frames per second of the game's own frame (step and draw) while the heaviest stage is in play, against a
/// bare Raylib loop that draws what one mid-play frame showed: the same meshes at the same poses through each
/// camera, the same UI rectangles and sprites, the same texts in Raylib's default font. One window, one size,
/// no frame cap for either.
/// </summary>
public static unsafe class DrawBench
{
    /// <summary>
    /// cull is 0 to show both sides, 1 to hide back faces and 2 to hide front faces, as GL names
    /// them.
    /// </summary>
    private struct MeshDraw { public RMesh mesh; public Matrix4x4 pose; public RColor tint; public int cull; }
    /// <summary>
    /// x and y count from the window's bottom left, as GL viewports do. first/count and
    /// firstBlob/blobCount mark this camera's slice of the shared meshes and blobs lists.
    /// </summary>
    private struct CameraDraw { public int x, y, w, h; public Matrix4x4 view, projection; public RColor clear; public bool clears; public int first, count, firstBlob, blobCount; }
    private struct ImageDraw { public RTexture texture; public bool textured; public RRect src, dst; public RColor tint; }
    private struct TextDraw { public string text; public int x, y, size; public RColor colour; }

    private static readonly List<MeshDraw> meshes = new();
    private static readonly List<Matrix4x4> blobs = new();
    /// <summary>
    /// A flat 1×1 plane shared by the blobs; each blob's matrix scales and places it.
    /// </summary>
    private static RMesh blobMesh;
    private static readonly List<CameraDraw> cameras = new();
    private static readonly List<ImageDraw> images = new();
    private static readonly List<TextDraw> texts = new();

    public static int Run(TextWriter output, float seconds, bool big = false)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The game's window flags: it asks for no samples (its world is smoothed in a target of its own).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "Brimlet draw benchmark");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window (run under xvfb-run)"); return 1; }
        // With vsync or a frame cap left on, both loops could be held to the same rate and the
        // ratio would drift towards 1 whatever the real cost.
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(0);
        // The engine needs the real window size before the stage is set up; Screen.height is also
        // used below to flip between bottom-up and top-down coordinates.
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        var data = Path.Combine(Path.GetTempPath(), "brimlet-bench-draw");
        var rig = big ? StageRig.Big(data) : new StageRig(data);
        string suffix = big ? "_big" : "";
        var renderer = new FrameRenderer();
        // Switches are found by substring, so one value can combine several, such as
        // "nostep,uionly". nostep, sceneonly and uionly only act once frozen is set; if both of
        // the last two are given, sceneonly wins.
        string variant = Environment.GetEnvironmentVariable("BRIMLET_DRAW_VARIANT") ?? "";
        bool frozen = false;
        var probeCache = new GpuCache();
        var fonts = new FontSet();
        var sceneOnly = new SceneRenderer(probeCache);
        var overlay = new WorldOverlayRenderer(new TextDrawer(fonts));
        var uiOnly = new UiRenderer(probeCache, new TextDrawer(fonts));
        // One game frame, used for warm-up and for the timed rounds alike. It reads frozen and
        // variant from Run, so its behaviour can change once the snapshot is taken.
        void GameFrame()
        {
            if (!(frozen && variant.Contains("nostep")))
            {
                rig.BeforeStep();
                Scene.Step(StageRig.STEP);
            }
            Raylib.BeginDrawing();
            if (frozen && variant.Contains("sceneonly")) { Raylib.ClearBackground(new RColor(0, 0, 0, 255)); sceneOnly.Draw(overlay); }
            else if (frozen && variant.Contains("uionly")) { Raylib.ClearBackground(new RColor(0, 0, 0, 255)); uiOnly.Draw(); }
            else
            {
                // Counts this thread's bytes around Draw alone, leaving out the step and
                // EndDrawing. Warm-up frames are left out too, since frozen is still false then.
                long before = GC.GetAllocatedBytesForCurrentThread();
                renderer.Draw();
                if (frozen) { drawAllocated += GC.GetAllocatedBytesForCurrentThread() - before; drawCalls++; }
            }
            Raylib.EndDrawing();
        }
        // Warm up on a whole play, then stop in mid-play (tweens running) for the snapshot.
        // The big stage plays its warm-up without drawing: drawn at the software renderer's pace it would take minutes.
        int guard = 0;
        if (big) rig.PlayThrough(2);
        while (rig.Plays < 2 && guard++ < 60 * 300) GameFrame();
        // Draws at least 45 frames and goes on until the stage is in play with a tween active.
        // guard carries over from the loop above and ends the wait after 36,000 frames, so a stage
        // that never gets there cannot hang the run.
        for (int i = 0; i < 45 || !(rig.InPlay && Tavrel.Engine.Tweening.Tween.ActiveCount > 0); i++) { GameFrame(); if (guard++ > 60 * 600) break; }

        var cache = new GpuCache();
        blobMesh = Raylib.GenMeshPlane(1, 1, 1, 1);
        Snapshot(cache);
        // Marks that the snapshot exists; it does not stop the game, which keeps stepping in its
        // rounds unless the variant contains nostep.
        frozen = true;

        // Rounds of the game and the bare loop in turn, so a drift in the machine's speed touches both alike.
        var material = Raylib.LoadMaterialDefault();
        LitShader lit = null;
        cullBare = variant.Contains("cullbare");
        // Diagnostic: gives the bare loop the engine's lit shader in place of Raylib's default, to
        // show how much of the gap comes from shading. The uniforms are set once here because
        // BareFrame changes only the tint.
        if (variant.Contains("litbare"))
        {
            lit = new LitShader();
            material.Shader = lit.Shader;
            var p = lit.For(LitShader.ModeLit, textured: true, farView: true);
            material.Shader = p.Shader;
            p.SetTint(Vector4.One); p.SetGloss(0.5f); p.SetBlend(0); p.SetAmp(0);
            lit.SetScene(Vector3.Normalize(new Vector3(0.35f, -0.8f, -0.45f)), Vector3.One, new Vector3(0.4f), Vector3.Zero, Vector3.UnitY, 0f);
        }
        // Untimed frames, so that first-use costs of the bare path do not fall into its first
        // round.
        for (int i = 0; i < 30; i++) BareFrame(material);
        // BRIMLET_DRAW_SHOT=prefix writes the frozen frame as the game and as the bare loop draw it, to compare looks.
        string shot = Environment.GetEnvironmentVariable("BRIMLET_DRAW_SHOT");
        if (!string.IsNullOrEmpty(shot))
        {
            // No step has run since the snapshot, so both pictures show the same moment. The bare
            // call passes present: false because Shot opens and closes the frame itself.
            Shot(shot + "-game.png", () => renderer.Draw());
            Shot(shot + "-bare.png", () => BareFrame(material, present: false));
        }
        var ratios = new double[Rounds];
        double gameSum = 0, bareSum = 0;
        double gameMain = 0, gameRaster = 0, bareMain = 0, bareRaster = 0;
        int gameFrames = 0, bareFrames = 0;
        for (int round = 0; round < Rounds; round++)
        {
            // t1 both ends the game's share and starts the bare loop's, so thread time is split
            // between the two with no gap.
            var t0 = ThreadCpu.Now();
            double game = GameRound(rig, GameFrame, seconds / Rounds, ref gameFrames);
            var t1 = ThreadCpu.Now();
            double bare = BareRound(material, seconds / Rounds, ref bareFrames);
            var t2 = ThreadCpu.Now();
            gameMain += t1.main - t0.main; gameRaster += t1.raster - t0.raster;
            bareMain += t2.main - t1.main; bareRaster += t2.raster - t1.raster;
            // Above 1 means the game ran faster than the bare loop; 30 against 40 frames per
            // second gives 0.75.
            ratios[round] = bare > 0 ? game / bare : 0;
            gameSum += game; bareSum += bare;
        }
        Array.Sort(ratios);
        // The median of an even number of rounds: with six sorted ratios, the mean of indexes 2
        // and 3, so one disturbed round hardly moves it.
        double ratio = (ratios[(Rounds - 1) / 2] + ratios[Rounds / 2]) / 2;

        // Freeing GPU objects needs the window's GL context, so this comes before CloseWindow.
        renderer.Dispose();
        Raylib.UnloadMesh(blobMesh);
        cache.Dispose();
        Raylib.CloseWindow();
        // The frame rates are means over the rounds while draw_ratio is a median, so dividing the
        // two rates need not give that ratio. CPU times are divided by all frames drawn, including
        // game frames outside play, because the thread clocks ran through those as well.
        output.WriteLine("draw_fps_game" + suffix + "=" + FrameBench.Fmt(gameSum / Rounds, "0.0") + " draw_fps_bare" + suffix + "=" + FrameBench.Fmt(bareSum / Rounds, "0.0")
            + " draw_alloc_bytes_per_frame" + suffix + "=" + FrameBench.Fmt(drawCalls > 0 ? drawAllocated / (double)drawCalls : 0, "0.#")
            + " draw_meshes" + suffix + "=" + meshes.Count + " draw_blobs" + suffix + "=" + blobs.Count + " draw_cameras" + suffix + "=" + cameras.Count
            + " draw_images" + suffix + "=" + images.Count + " draw_texts" + suffix + "=" + texts.Count
            + " draw_cpu_ms_main_game" + suffix + "=" + FrameBench.Fmt(gameMain / Math.Max(1, gameFrames), "0.0")
            + " draw_cpu_ms_raster_game" + suffix + "=" + FrameBench.Fmt(gameRaster / Math.Max(1, gameFrames), "0.0")
            + " draw_cpu_ms_main_bare" + suffix + "=" + FrameBench.Fmt(bareMain / Math.Max(1, bareFrames), "0.0")
            + " draw_cpu_ms_raster_bare" + suffix + "=" + FrameBench.Fmt(bareRaster / Math.Max(1, bareFrames), "0.0"));
        output.WriteLine("draw_ratio" + suffix + "=" + FrameBench.Fmt(ratio, "0.000"));
        return 0;
    }

    /// <summary>
    /// Each loop gets seconds / Rounds per round, so the timed part lasts about twice seconds: 12
    /// gives six rounds of 2 s for each loop.
    /// </summary>
    private const int Rounds = 6;

    // The bare loop hides the same faces the game does: a closed mesh's inner side is culled, open meshes and
    // blended draws show both sides, so both loops draw the same picture. Diagnostic only
    // (BRIMLET_DRAW_VARIANT=cullbare): every mesh's back faces culled, as Raylib does by default (a picture with
    // holes where open meshes are seen from behind).
    private static bool cullBare;

    // Managed bytes the game's renderer allocates per drawn frame over the timed rounds (a detail, not a figure).
    private static long drawAllocated;
    /// <summary>
    /// Grows only when the full renderer draws, so under sceneonly or uionly it stays 0 and the
    /// report prints 0 bytes.
    /// </summary>
    private static int drawCalls;

    // Frames per second of the game's own frames, counting only those in which the stage is in play.
    private static double GameRound(StageRig rig, Action frame, double seconds, ref int drawn)
    {
        long ticks = 0; int frames = 0;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            // Read before the frame, because the step inside it may end the play or start the next
            // one.
            bool counted = rig.InPlay;
            long t0 = Stopwatch.GetTimestamp();
            frame();
            drawn++;
            if (counted) { ticks += Stopwatch.GetTimestamp() - t0; frames++; }
        }
        // Only time spent in counted frames divides: 120 frames over 2 s of ticks give 60. A round
        // with no frame in play gives 0.
        return ticks > 0 ? frames / (ticks / (double)Stopwatch.Frequency) : 0;
    }

    private static double BareRound(RMaterial material, double seconds, ref int drawn)
    {
        int frames = 0;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds) { BareFrame(material); frames++; }
        drawn += frames;
        return frames / watch.Elapsed.TotalSeconds;
    }

    private static void Shot(string path, Action draw)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        draw();
        // Raylib queues 2D shapes and text in a batch; they must be flushed to reach the pixels
        // that are read back next, before EndDrawing swaps the buffers.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Path.GetFullPath(path));
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Replays the snapshot: cameras in order, then the UI on top. With present false the caller
    /// must already have begun the frame and must end it.
    /// </summary>
    private static void BareFrame(RMaterial material, bool present = true)
    {
        if (present) Raylib.BeginDrawing();
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        for (int c = 0; c < cameras.Count; c++)
        {
            var cam = cameras[c];
            // Anything still batched has to be drawn under the old viewport before it changes.
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(cam.x, cam.y, cam.w, cam.h);
            if (cam.clears)
            {
                // The scissor keeps the clear inside this camera's rectangle, and ClearBackground
                // wipes depth as well as colour. Scissor y counts from the top: in a 960 high
                // window, y 100 and height 300 become 560. A camera that does not clear draws over
                // the earlier colour and depth.
                Raylib.BeginScissorMode(cam.x, Screen.height - cam.y - cam.h, cam.w, cam.h);
                Raylib.ClearBackground(cam.clear);
                Raylib.EndScissorMode();
            }
            Rlgl.MatrixMode(MatrixMode.Projection);
            // Saves the window's 2D projection, which the UI needs again after the cameras.
            Rlgl.PushMatrix();
            Rlgl.SetMatrixProjection(cam.projection);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.SetMatrixModelView(cam.view);
            Rlgl.EnableDepthTest();
            // Matches no cull code, so the first mesh sets the state; later ones touch it only
            // when their code differs.
            int culled = -1;
            for (int i = cam.first; i < cam.first + cam.count; i++)
            {
                var m = meshes[i];
                int cull = cullBare ? 1 : m.cull;
                if (cull != culled)
                {
                    Rlgl.DrawRenderBatchActive();
                    if (cull == 0) Rlgl.DisableBackfaceCulling();
                    else { Rlgl.SetCullFace(cull == 1 ? 1 : 0); Rlgl.EnableBackfaceCulling(); }
                    culled = cull;
                }
                // Maps points to native memory, so this write is what DrawMesh sees. Only the tint
                // comes from the game's material, not its textures.
                material.Maps[(int)MaterialMapIndex.Albedo].Color = m.tint;
                Raylib.DrawMesh(m.mesh, material, m.pose);
            }
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetCullFace(1);
            // The soft shadow under each drink: one blended quad, as the game draws it.
            Rlgl.DisableDepthMask();
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new RColor(13, 10, 20, 128);
            for (int i = cam.firstBlob; i < cam.firstBlob + cam.blobCount; i++) Raylib.DrawMesh(blobMesh, material, blobs[i]);
            // Depth writes are off only for the blobs, so that overlapping shadows blend instead
            // of hiding one another. They must be on again before the next camera, since a depth
            // clear has no effect while the mask is off.
            Rlgl.EnableDepthMask();
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            // The view was set without a push, so it is reset to identity for the UI.
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
        }
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        // All images are drawn before all texts, whatever order Walk met them in.
        for (int i = 0; i < images.Count; i++)
        {
            var im = images[i];
            if (im.textured) Raylib.DrawTexturePro(im.texture, im.src, im.dst, Vector2.Zero, 0f, im.tint);
            else Raylib.DrawRectangleRec(im.dst, im.tint);
        }
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            Raylib.DrawText(t.text, t.x, t.y, t.size, t.colour);
        }
        if (present) Raylib.EndDrawing();
    }

    // What the game's renderer would draw now, as plain draw calls.
    private static void Snapshot(GpuCache cache)
    {
        var list = new List<Camera>();
        var enabledCameras = Camera.Enabled;
        for (int i = 0; i < enabledCameras.Count; i++)
            if (enabledCameras[i] is var c && !c.IsDestroyed && c.enabled && c.gameObject.activeInHierarchy) list.Add(c);
        // Lower depth goes first, so later cameras draw over earlier ones.
        list.Sort((a, b) => a.depth.CompareTo(b.depth));
        foreach (var cam in list)
        {
            var r = cam.pixelRect;
            // At least one pixel each way, which also keeps the aspect ratio from dividing by
            // zero.
            int w = Math.Max(1, (int)r.width), h = Math.Max(1, (int)r.height);
            var t = cam.transform;
            var entry = new CameraDraw
            {
                x = (int)r.x,
                y = (int)r.y,
                w = w,
                h = h,
                view = Matrix4x4.Transpose(CameraMath.View(t.position, t.rotation)),
                projection = Matrix4x4.Transpose(CameraMath.Projection(cam.orthographic, cam.orthographicSize, cam.fieldOfView, (float)w / h, cam.nearClipPlane, cam.farClipPlane)),
                clears = cam.clearFlags == CameraClearFlags.SolidColor,
                clear = ColorBytes.From(cam.backgroundColor.WithAlpha(1f)),
                first = meshes.Count,
                firstBlob = blobs.Count,
            };
            var renderers = Renderer.Enabled;
            for (int k = 0; k < renderers.Count; k++)
            {
                var renderer = renderers[k];
                if (renderer is not MeshRenderer mr || mr.IsDestroyed || !mr.enabled || mr.mesh == null) continue;
                // The mask holds one bit per layer: an object on layer 5 is drawn only if bit 32
                // is set.
                if (!mr.gameObject.activeInHierarchy || (cam.cullingMask & (1 << mr.gameObject.layer)) == 0) continue;
                if (!cache.TryGetMesh(mr.mesh, out var gpu, out var outer)) continue;
                if (mr.shadowBlob)
                {
                    var b = mr.bounds;
                    // The shadow is a square 1.35 times the wider ground side: bounds of 0.8 by
                    // 1.0 give 1.35. It lies 0.01 above the lowest point, so it does not coincide
                    // with a floor there. It is added once per renderer, not per material.
                    float size = MathF.Max(b.size.X, b.size.Z) * 1.35f;
                    if (size > 0)
                        blobs.Add(Matrix4x4.Transpose(Space.ToRaylib(Matrix4x4.CreateScale(size, 1, size) * Matrix4x4.CreateTranslation(b.center.X, b.min.Y + 0.01f, b.center.Z))));
                }
                // System.Numerics builds matrices for row vectors and Raylib reads them for column
                // vectors, hence the transpose.
                var pose = Matrix4x4.Transpose(Space.ToRaylib(mr.transform.localToWorldMatrix));
                // Each material slot adds another draw of the same mesh and pose with its own
                // tint; a missing material counts as opaque white.
                for (int s = 0; s < mr.materialCount; s++)
                {
                    var m = mr.GetMaterialForDrawing(s);
                    // As the game: blended draws show both sides whatever the mesh, and a mirroring pose turns the
                    // winding seen on screen the other way round.
                    bool blended = m != null && (m.shader == ShaderKind.Transparent || m.color.a < 0.999f);
                    // A counter-clockwise mesh under a mirroring pose gives true != true, so ccw
                    // is false and cull becomes 2.
                    bool ccw = (outer == MeshFacing.Outer.CounterClockwise) != (pose.GetDeterminant() < 0);
                    int cull = blended || outer == MeshFacing.Outer.Unknown ? 0 : ccw ? 1 : 2;
                    meshes.Add(new MeshDraw { mesh = gpu, pose = pose, tint = ColorBytes.From(m != null ? m.color : Tavrel.Engine.Color.white), cull = cull });
                }
            }
            // CameraDraw is a struct and the list stores a copy, so the counts must be filled in
            // before Add.
            entry.count = meshes.Count - entry.first;
            entry.blobCount = blobs.Count - entry.firstBlob;
            cameras.Add(entry);
        }

        var canvases = new List<Canvas>();
        var enabledCanvases = Canvas.Enabled;
        for (int i = 0; i < enabledCanvases.Count; i++)
            if (enabledCanvases[i] is var c && !c.IsDestroyed && c.enabled && c.gameObject.activeInHierarchy && !c.isNested) canvases.Add(c);
        // Lower sorting order is walked first and so drawn beneath. Nested canvases are not roots
        // here; Walk reaches them through their parents.
        canvases.Sort((a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
        foreach (var c in canvases) Walk(c.transform, 1f, c.scaleFactor, cache);
    }

    /// <summary>
    /// Adds the visible images and labels under t, parents before children. Group alphas multiply
    /// on the way down: 0.5 inside 0.5 gives 0.25. An inactive object or a nearly clear group drops
    /// its whole subtree.
    /// </summary>
    private static void Walk(Transform t, float alpha, float scale, GpuCache cache)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null) alpha *= group.alpha;
        if (alpha <= 0.002f) return;
        var image = go.GetComponent<Image>();
        if (image != null && image.enabled)
        {
            var dst = WindowRect(image.rectTransform);
            var tint = ColorBytes.From(image.color, alpha);
            if (dst.Width > 0 && dst.Height > 0 && tint.A > 0)
            {
                var sprite = image.sprite;
                bool textured = sprite != null && sprite.texture != null;
                images.Add(new ImageDraw
                {
                    textured = textured,
                    texture = textured ? cache.GetTexture(sprite.texture) : default,
                    src = textured ? new RRect(sprite.x, sprite.y, sprite.width, sprite.height) : default,
                    dst = dst,
                    tint = tint,
                });
            }
        }
        var label = go.GetComponent<Text>();
        if (label != null && label.enabled && !string.IsNullOrEmpty(label.text))
        {
            // Text starts at the rectangle's top left, without alignment or wrapping. The size is
            // cut to a whole number and kept at 1 or more: 15 at scale 0.75 becomes 11.
            var r = WindowRect(label.rectTransform);
            texts.Add(new TextDraw { text = label.text, x = (int)r.X, y = (int)r.Y, size = Math.Max(1, (int)(label.fontSize * scale)), colour = ColorBytes.From(label.color, alpha) });
        }
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), alpha, scale, cache);
    }

    private static RRect WindowRect(RectTransform rt)
    {
        var r = rt.GetScreenRect();
        // Turns a bottom-up rectangle into Raylib's top-down one: in a 960 high window, y 100 with
        // height 50 becomes 810.
        return new RRect(r.x, Screen.height - r.y - r.height, r.width, r.height);
    }
}
