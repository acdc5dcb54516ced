using System.Numerics;

namespace Tavrel.Engine;

public enum CameraClearFlags
{
    /// <summary>Clear colour and depth with <see cref="Camera.backgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Keep the colour drawn by cameras before this one; clear depth only (an overlay camera).</summary>
    Depth,
    /// <summary>Clear nothing.</summary>
    Nothing,
}

/// <summary>
/// A view into the world: looks along its transform's forward (+z), up along its up. Orthographic cameras
/// show <see cref="orthographicSize"/> world units from the centre to the top edge; perspective cameras use
/// a vertical <see cref="fieldOfView"/> in degrees. Screen points are pixels from the bottom-left corner.
/// </summary>
public sealed class Camera : Script
{
    public bool orthographic;
    public float orthographicSize = 5f;
    /// <summary>Vertical field of view, degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Draw order: lower depth draws first.</summary>
    public float depth;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    /// <summary>Viewport in normalised screen coordinates (0..1, bottom-left origin).</summary>
    public Rect rect = new(0, 0, 1, 1);
    /// <summary>Layers this camera draws (bit per <see cref="GameObject.layer"/>).</summary>
    public int cullingMask = -1;

    public const string MainCameraTag = "MainCamera";

    public static readonly SceneList<Camera> Enabled = new();

    /// <summary>The first enabled camera tagged "MainCamera", or none.</summary>
    public static Camera main
    {
        get
        {
            for (int i = 0; i < Enabled.Count; i++)
            {
                var c = Enabled[i];
                if (!c.IsDestroyed && c.CompareTag(MainCameraTag)) return c;
            }
            return null;
        }
    }

    public static int allCamerasCount => Enabled.Count;

    /// <summary>Enabled cameras (a new array; backends walk <see cref="Enabled"/> instead).</summary>
    public static Camera[] allCameras
    {
        get
        {
            Enabled.Prune();
            var a = new Camera[Enabled.Count];
            for (int i = 0; i < a.Length; i++) a[i] = Enabled[i];
            return a;
        }
    }

    protected internal override void OnEnable() => Enabled.Add(this);
    protected internal override void OnDisable() => Enabled.Remove(this);
    protected internal override void OnDestroy() => Enabled.Remove(this);

    public Rect pixelRect => new(rect.x * Screen.width, rect.y * Screen.height, rect.width * Screen.width, rect.height * Screen.height);
    public int pixelWidth => (int)MathF.Round(rect.width * Screen.width);
    public int pixelHeight => (int)MathF.Round(rect.height * Screen.height);

    /// <summary>Width over height of the viewport in pixels.</summary>
    public float aspect
    {
        get
        {
            var r = pixelRect;
            return r.height > 0 ? r.width / r.height : 1f;
        }
    }

    // ---- conversions ---------------------------------------------------------------------------

    /// <summary>
    /// The point in camera space (x right, y up, z forward) for a screen pixel at distance z in front of the
    /// camera (measured along its forward axis).
    /// </summary>
    private Vector3 ScreenToCamera(Vector3 screen)
    {
        var r = pixelRect;
        float nx = r.width > 0 ? (screen.X - r.x) / r.width * 2f - 1f : 0f;
        float ny = r.height > 0 ? (screen.Y - r.y) / r.height * 2f - 1f : 0f;
        float halfH = orthographic ? orthographicSize : screen.Z * MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        return new Vector3(nx * halfH * aspect, ny * halfH, screen.Z);
    }

    private Vector3 CameraToWorld(Vector3 p) => transform.position + Vector3.Transform(p, transform.rotation);

    /// <summary>The world point under a screen pixel (x, y) at distance z along the camera's forward axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => CameraToWorld(ScreenToCamera(screen));

    /// <summary>Screen pixel (x, y) of a world point, with z its distance along the camera's forward axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        var r = pixelRect;
        float halfH = orthographic ? orthographicSize : p.Z * MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        if (MathF.Abs(halfH) < 1e-12f) return new Vector3(r.center.X, r.center.Y, p.Z);
        float nx = p.X / (halfH * aspect), ny = p.Y / halfH;
        return new Vector3(r.x + (nx + 1f) * 0.5f * r.width, r.y + (ny + 1f) * 0.5f * r.height, p.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var r = pixelRect;
        return ScreenToWorldPoint(new Vector3(r.x + viewport.X * r.width, r.y + viewport.Y * r.height, viewport.Z));
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        var r = pixelRect;
        return new Vector3(r.width > 0 ? (s.X - r.x) / r.width : 0, r.height > 0 ? (s.Y - r.y) / r.height : 0, s.Z);
    }

    /// <summary>The ray from the near clip plane through a screen pixel (z of the point is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var near = ScreenToCamera(new Vector3(screen.X, screen.Y, nearClipPlane));
        if (orthographic) return new Ray(CameraToWorld(near), transform.forward);
        return new Ray(CameraToWorld(near), Vector3.Transform(near, transform.rotation));
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));
}
