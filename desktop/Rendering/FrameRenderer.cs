namespace Tavrel.Engine.Desktop.Rendering;

/// <summary>One frame on screen: the world through its cameras, 3D labels, then the UI canvases, then the ad overlay.</summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly GpuCache cache = new();
    private readonly FontSet fonts;
    private readonly TextDrawer text;
    private readonly SceneRenderer scene;
    private readonly WorldOverlayRenderer world;
    private readonly UiRenderer ui;
    private readonly AdOverlayRenderer ads;
    private readonly NoticeRenderer notices;
    private readonly MultisampleTarget multisample;
    private readonly EdgeSmoothTarget edges;
    private bool drawn;

    public FrameRenderer() : this(FontSet.Rasterise()) { }

    /// <summary>A renderer whose fonts were started with <see cref="FontSet.Rasterise"/> before the window opened.</summary>
    public FrameRenderer(FontSet.Raster fontRaster)
    {
        fonts = new FontSet(fontRaster);
        text = new TextDrawer(fonts);
        scene = new SceneRenderer(cache);
        world = new WorldOverlayRenderer(text);
        ui = new UiRenderer(cache, text);
        ads = new AdOverlayRenderer(text);
        notices = new NoticeRenderer(text);
        // BRIMLET_MSAA=0 draws the world without smoothing (to compare, or on a machine where it costs too much);
        // BRIMLET_MSAA=4 multisamples on every driver, =edge filters on every driver. By default a software
        // renderer gets the edge filter, which costs it a fraction of what its samples do.
        string smoothing = Environment.GetEnvironmentVariable("BRIMLET_MSAA");
        bool filterEdges = smoothing == "edge" || (smoothing != "0" && smoothing != "4" && EdgeSmoothTarget.SoftwareRenderer());
        multisample = new MultisampleTarget(smoothing == "0" || filterEdges ? 0 : 4);
        if (filterEdges) edges = new EdgeSmoothTarget();
    }

    public void Draw()
    {
        // The first frame makes only the font atlases it draws with; the others are made one a frame after it.
        // So do the shader programs, and the multisampled target: its first draw and resolve cost the software
        // renderer ~50 ms of set-up, which the first frame (the loading screen over an empty world) does not need.
        bool first = !drawn;
        if (!first)
        {
            fonts.MakeNext();
            // Pictures of labels and of the ad strip are made before anything of the frame is drawn: a switch of
            // render target after the world makes the software renderer finish the world first (3-6 ms a picture).
            text.NextFrame();
            ads.NextFrame();
            scene.MakeNextProgram();
        }
        drawn = true;
        if (!first && !(edges?.Begin() ?? false)) multisample.Begin();
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        // The first frame is the loading screen, whose backdrop hides the world and the HUD: their first draws (the
        // world's program and meshes, the HUD's font atlases, ~20 ms on the software renderer) wait for the frames
        // after it, behind the same screen.
        if (!first || !ui.FindCover()) scene.Draw(world);
        multisample.End();
        edges?.End();
        ui.Draw();
        notices.Draw();
        ads.Draw();
        cache.EndFrame();
    }

    public void Dispose()
    {
        scene.Dispose();
        multisample.Dispose();
        edges?.Dispose();
        ads.Release();
        text.Release();
        fonts.Dispose();
        cache.Dispose();
    }
}
