/*
 * Projects four world points twice, through the engine's Camera and through CameraMath, and
 * requires the two screen positions to agree within 0.05 pixels. The constructor fixes the screen
 * at 540 by 960, since the camera's pixel rectangle and aspect follow from it. The scene is reset
 * before and after each case so that no camera is left for the next test.
 */
using System.Numerics;
using Tavrel.Engine.Desktop.Rendering;

namespace Tavrel.Engine.Desktop.Tests.Host;

/// <summary>What the window draws must land where the engine's camera says (taps are aimed through the engine's maths).</summary>
public class CameraMathTests : IDisposable
{
    public CameraMathTests() { Scene.Reset(); Screen.SetSize(540, 960); }

    public void Dispose() => Scene.Reset();

    // (orthographic, pitch, yaw, viewport x, viewport width)
    [Theory]
    [InlineData(true, 50f, 0f, 0f, 1f)]
    [InlineData(false, 33f, 0f, 0f, 1f)]
    [InlineData(false, 20f, 35f, 0f, 1f)]
    [InlineData(true, 70f, -20f, 0.25f, 0.5f)]
    public void DrawnPointsMatchTheEngineCamera(bool ortho, float pitch, float yaw, float vx, float vw)
    {
        var go = new GameObject("Camera");
        var cam = go.AddComponent<Camera>();
        cam.orthographic = ortho;
        cam.orthographicSize = 6f;
        cam.fieldOfView = 40f;
        cam.rect = new Rect(vx, 0, vw, 1);
        go.transform.rotation = Quat.Euler(pitch, yaw, 0);
        // Backing off 20 units along the forward axis puts (1, 2, 0.5), the first point tested, on
        // the view axis whatever the pitch and yaw.
        go.transform.position = new Vector3(1, 2, 0.5f) - go.transform.forward * 20f;
        Scene.Step(1 / 60f);

        var r = cam.pixelRect;
        var view = CameraMath.View(go.transform.position, go.transform.rotation);
        // The aspect is the viewport's, not the screen's: in the last case half of 540 gives 270 /
        // 960.
        var projection = CameraMath.Projection(ortho, cam.orthographicSize, cam.fieldOfView, r.width / r.height, cam.nearClipPlane, cam.farClipPlane);
        foreach (var p in new[] { new Vector3(1, 2, 0.5f), new Vector3(-3, 0, 4), new Vector3(2.5f, 1.5f, -2), new Vector3(0, 0, 9) })
        {
            var expected = cam.WorldToScreenPoint(p);
            var drawn = CameraMath.ToScreen(p, view, projection, r.x, r.y, r.width, r.height);
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), drawn) < 0.05f, $"{p}: engine {expected}, drawn {drawn}");
        }
    }
}
