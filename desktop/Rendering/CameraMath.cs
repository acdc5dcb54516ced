using System.Numerics;

namespace Tavrel.Engine.Desktop.Rendering;

/// <summary>An engine camera's view and projection in Raylib's space (row-vector matrices, as System.Numerics).</summary>
public static class CameraMath
{
    /// <summary>World to view: the inverse of the camera's mirrored pose, with scale left out.</summary>
    public static Matrix4x4 View(Vector3 enginePosition, Quaternion engineRotation)
    {
        var pose = Matrix4x4.CreateFromQuaternion(engineRotation) * Matrix4x4.CreateTranslation(enginePosition);
        Matrix4x4.Invert(Space.ToRaylib(pose), out var view);
        return view;
    }

    /// <summary>OpenGL-style projection (depth −1..1), looking down −z as the mirrored camera does.</summary>
    public static Matrix4x4 Projection(bool orthographic, float orthographicSize, float fieldOfViewDegrees, float aspect, float near, float far)
    {
        if (far <= near) far = near + 1f;
        var m = new Matrix4x4();
        if (orthographic)
        {
            float halfH = MathF.Max(orthographicSize, 1e-4f), halfW = halfH * aspect;
            m.M11 = 1f / halfW;
            m.M22 = 1f / halfH;
            m.M33 = -2f / (far - near);
            m.M43 = -(far + near) / (far - near);
            m.M44 = 1f;
        }
        else
        {
            float f = 1f / MathF.Tan(Math.Clamp(fieldOfViewDegrees, 1f, 179f) * 0.5f * MathF.PI / 180f);
            m.M11 = f / aspect;
            m.M22 = f;
            m.M33 = (far + near) / (near - far);
            m.M34 = -1f;
            m.M43 = 2f * far * near / (near - far);
        }
        return m;
    }

    /// <summary>Where a world point lands on the engine's screen (pixels, bottom-left origin) through these matrices.</summary>
    public static Vector2 ToScreen(Vector3 engineWorld, in Matrix4x4 view, in Matrix4x4 projection, float x, float y, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(Space.ToRaylib(engineWorld), 1), view * projection);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector2(x + (nx + 1f) * 0.5f * width, y + (ny + 1f) * 0.5f * height);
    }
}
