using System.Numerics;

namespace Tavrel.Engine.Desktop;

/// <summary>
/// Conversions between the engine's spaces and Raylib's. The engine's world is left-handed (x right, y up,
/// z away from the viewer) and its screen points start at the bottom-left; Raylib's world is right-handed
/// and its window points start at the top-left. Mirroring z is what keeps images the right way round.
/// </summary>
public static class Space
{
    /// <summary>Mirrors z: engine world point or direction to Raylib's.</summary>
    public static Vector3 ToRaylib(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    public static Vector3 ToEngine(Vector3 raylib) => new(raylib.X, raylib.Y, -raylib.Z);

    /// <summary>The z mirror as a matrix (its own inverse).</summary>
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>
    /// An engine object-to-world matrix as Raylib needs it: mirror into engine space, apply, mirror out.
    /// Vertices are mirrored on upload too, so a mesh keeps its shape and its triangles keep their winding
    /// as seen on screen.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 engineLocalToWorld) => MirrorZ * engineLocalToWorld * MirrorZ;

    /// <summary>Window point (origin top-left, y down) to an engine screen point (origin bottom-left, y up).</summary>
    public static Vector2 WindowToScreen(Vector2 window, int windowHeight) => new(window.X, windowHeight - window.Y);

    /// <summary>Engine screen point to a window point.</summary>
    public static Vector2 ScreenToWindow(Vector2 screen, int windowHeight) => new(screen.X, windowHeight - screen.Y);
}
