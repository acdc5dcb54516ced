using System.Numerics;
using Tavrel.Engine;

namespace Tavrel.Brimlet.CameraSystem;

/// <summary>
/// What the gameplay camera shows of the board, as plain geometry: the framing the scene gives its camera
/// (orthographic, looking down at <c>pitch</c> degrees onto a target from a distance) for one orthographic
/// size and one window size. The scene places its camera with <see cref="PoseFor"/>, and content checks use
/// the same numbers without a scene. Screen points are pixels from the bottom-left, as the camera's own.
/// </summary>
public readonly struct BoardView
{
    public readonly Vector3 Position;
    public readonly Quaternion Rotation;
    public readonly float OrthoSize;
    public readonly float ScreenWidth, ScreenHeight;

    public BoardView(Vector3 target, float pitchDegrees, float distance, float orthoSize, float screenWidth, float screenHeight)
    {
        (Position, Rotation) = PoseFor(target, pitchDegrees, distance);
        OrthoSize = orthoSize;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    /// <summary>Where the camera stands and how it is turned to look at <paramref name="target"/>.</summary>
    public static (Vector3 position, Quaternion rotation) PoseFor(Vector3 target, float pitchDegrees, float distance)
    {
        var rotation = Quat.Euler(pitchDegrees, 0f, 0f);
        return (target - Vector3.Transform(Vector3.UnitZ, rotation) * distance, rotation);
    }

    public Rect Screen => new Rect(0f, 0f, ScreenWidth, ScreenHeight);

    /// <summary>Screen pixel of a world point (the same formula as the orthographic camera's).</summary>
    public Vector2 ToScreen(Vector3 world)
    {
        var p = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        float aspect = ScreenHeight > 0f ? ScreenWidth / ScreenHeight : 1f;
        float nx = p.X / (OrthoSize * aspect), ny = p.Y / OrthoSize;
        return new Vector2((nx + 1f) * 0.5f * ScreenWidth, (ny + 1f) * 0.5f * ScreenHeight);
    }

    /// <summary>The screen rectangle a box covers: <paramref name="min"/> to <paramref name="max"/> in the space of <paramref name="origin"/> turned by <paramref name="rotation"/>.</summary>
    public Rect Cover(Vector3 origin, Quaternion rotation, Vector3 min, Vector3 max)
    {
        float xMin = float.PositiveInfinity, yMin = float.PositiveInfinity, xMax = float.NegativeInfinity, yMax = float.NegativeInfinity;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var s = ToScreen(origin + Vector3.Transform(corner, rotation));
            xMin = MathF.Min(xMin, s.X); xMax = MathF.Max(xMax, s.X);
            yMin = MathF.Min(yMin, s.Y); yMax = MathF.Max(yMax, s.Y);
        }
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>True when the rectangle lies wholly on the screen.</summary>
    public bool Shows(Rect r) => r.xMin >= 0f && r.yMin >= 0f && r.xMax <= ScreenWidth && r.yMax <= ScreenHeight;

    /// <summary>True when the two rectangles share more than an edge.</summary>
    public static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;
}
