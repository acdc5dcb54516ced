using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tavrel.Brimlet.Assets;
using Tavrel.Engine.Desktop.Rendering;
using RMesh = Raylib_cs.Mesh;

namespace Tavrel.Engine.Desktop.Bench;

/// <summary>
/// Frames per second of the engine's renderer drawing 150 drinks (body and cap each) against a bare Raylib
/// loop drawing the same uploaded meshes at the same poses, in one window of one size, one after the other.
/// Run under Xvfb: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Tavrel.Engine.Desktop.Bench
/// Optional argument: seconds per phase (default 5).
/// </summary>
public static unsafe class Program
{
    private const int Drinks = 150;

    public static int Main(string[] args)
    {
        float seconds = args.Length > 0 && float.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 5f;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "Brimlet draw benchmark");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window (run under xvfb-run)"); return 1; }
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(0);
        Screen.SetSize(540, 960);

        var poses = BuildScene();

        var renderer = new FrameRenderer();
        double game = Measure(seconds, () =>
        {
            Scene.Step(1f / 60f);
            Raylib.BeginDrawing();
            renderer.Draw();
            Raylib.EndDrawing();
        }, out long allocated, out int gameFrames);

        // The bare loop: the same meshes and poses, Raylib's own shader and camera, nothing else.
        var cache = new GpuCache();
        var gpu = new RMesh[poses.Length];
        for (int i = 0; i < poses.Length; i++) cache.TryGetMesh(poses[i].GetComponent<MeshRenderer>().mesh, out gpu[i]);
        var material = Raylib.LoadMaterialDefault();
        var camera = new Camera3D(new Vector3(0, 16f, 24f), new Vector3(0, 0, 2f), Vector3.UnitY, 40f, CameraProjection.Perspective);
        var matrices = new Matrix4x4[poses.Length];
        for (int i = 0; i < poses.Length; i++) matrices[i] = Matrix4x4.Transpose(Space.ToRaylib(poses[i].transform.localToWorldMatrix));
        double bare = Measure(seconds, () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(243, 230, 210, 255));
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < matrices.Length; i++)
                Raylib.DrawMesh(gpu[i], material, matrices[i]);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }, out _, out int bareFrames);

        renderer.Dispose();
        cache.Dispose();
        Raylib.CloseWindow();

        Console.WriteLine($"draw_fps_game={game:F1}");
        Console.WriteLine($"draw_fps_bare={bare:F1}");
        Console.WriteLine($"draw_ratio={(bare > 0 ? game / bare : 0):F3}");
        Console.WriteLine($"draw_alloc_bytes_per_frame_game={(gameFrames > 0 ? allocated / (double)gameFrames : 0):F1}");
        Console.WriteLine($"drinks={Drinks}");
        return 0;
    }

    private static double Measure(float seconds, Action frame, out long allocated, out int frames)
    {
        for (int i = 0; i < 30; i++) frame(); // uploads and first-use costs stay out of the figure
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        frames = 0;
        while (watch.Elapsed.TotalSeconds < seconds) { frame(); frames++; }
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return frames / watch.Elapsed.TotalSeconds;
    }

    /// <summary>150 drinks of the asset kit (all fourteen types) on a 10 × 15 grid, each with its cap, seen by one perspective camera.</summary>
    private static GameObject[] BuildScene()
    {
        var camGo = new GameObject("Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.backgroundColor = new Tavrel.Engine.Color(0.95f, 0.9f, 0.82f);
        camGo.transform.position = new Vector3(0, 16f, -24f);
        camGo.transform.LookAt(new Vector3(0, 0, -2f));
        new GameObject("Sun").AddComponent<Light>().transform.rotation = Quat.Euler(50f, -30f, 0);

        var poses = new GameObject[Drinks * 2];
        for (int i = 0; i < Drinks; i++)
        {
            int type = i % 14 + 1;
            var d = Make("Drink", AssetKit.Drinks.BodyMesh(type), AssetKit.Drinks.Material(type));
            d.transform.position = new Vector3((i % 10 - 4.5f) * 1.0f, 0, -2f + (i / 10 - 7f) * 0.8f);
            var c = Make("Cap", AssetKit.Drinks.CapMesh(type), AssetKit.Drinks.CapMaterial(type));
            c.transform.SetParent(d.transform, false);
            c.transform.localPosition = new Vector3(0, AssetKit.Drinks.CapSeat(type), 0);
            poses[2 * i] = d; poses[2 * i + 1] = c;
        }
        return poses;
    }

    private static GameObject Make(string name, Tavrel.Engine.Mesh mesh, Tavrel.Engine.Material material)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        // Blobs are left out so both loops draw exactly the same meshes.
        r.shadowBlob = false;
        return go;
    }
}
