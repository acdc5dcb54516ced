/*
 * Checks how cameras map between world points, screen points and rays, and which camera counts as
 * the main one. MakeCamera builds a tagged camera in either projection, and the tests send points
 * through it in both directions or cast its rays at a collider. A screen point's z is the distance
 * in front of the camera along its view direction. The mapping also depends on the static Screen
 * size, which one test changes midway.
 */
using System.Numerics;

namespace Tavrel.Engine.Tests.Rendering;

public class CameraTests : EngineTestBase
{
    private static Camera MakeCamera(bool orthographic, Vector3 position, Vector3 euler)
    {
        var go = new GameObject("cam") { tag = Camera.MainCameraTag };
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.orthographic = orthographic;
        // Both lens settings are filled in whatever the projection: orthographicSize is half the
        // visible height in world units, fieldOfView the full vertical angle in degrees.
        cam.orthographicSize = 5f;
        cam.fieldOfView = 60f;
        return cam;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tapping_where_an_object_is_drawn_hits_it(bool orthographic)
    {
        // A camera tilted down onto a board, as the game frames it.
        var cam = MakeCamera(orthographic, new Vector3(0, 8, -8), new Vector3(45, 0, 0));
        var ball = new GameObject("ball");
        ball.transform.position = new Vector3(1.5f, 0.5f, 2f);
        ball.AddComponent<SphereCollider>().radius = 0.3f;

        var screen = cam.WorldToScreenPoint(ball.transform.position);
        Assert.InRange(screen.X, 0, Screen.width);
        Assert.InRange(screen.Y, 0, Screen.height);
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new Vector2(screen.X, screen.Y)), out var hit));
        Assert.Equal("ball", hit.gameObject.name);
        // The ball's radius is 0.3. In the orthographic case 960 pixels span 10 units, so 60
        // pixels are 0.625 units and the ray passes beside it.
        Assert.False(Physics.Raycast(cam.ScreenPointToRay(new Vector2(screen.X + 60, screen.Y)), out _));
    }

    [Fact]
    public void Screen_and_world_points_round_trip_and_match_the_frustum()
    {
        var persp = MakeCamera(false, new Vector3(0, 0, -10), Vector3.Zero);
        // Half the visible height at distance 10: half of the 60° view is 30°, and 10 × tan 30° is
        // about 5.77.
        float halfH = 10f * MathF.Tan(30f * MathF.PI / 180f);
        float aspect = 540f / 960f;
        Assert.Equal(aspect, persp.aspect, 5);
        // columns: screen point (x, y, distance) → world point, perspective camera at z = -10 looking along +z
        (Vector3 screen, Vector3 world)[] cases =
        {
            (new Vector3(270, 480, 10), new Vector3(0, 0, 0)),
            (new Vector3(540, 960, 10), new Vector3(halfH * aspect, halfH, 0)),
            (new Vector3(0, 480, 5), new Vector3(-halfH * aspect * 0.5f, 0, -5)),
        };
        foreach (var (s, w) in cases)
        {
            Near(w, persp.ScreenToWorldPoint(s));
            // This tolerance is in pixels, hence wider than the one for world units.
            Near(s, persp.WorldToScreenPoint(w), 0.05f);
        }

        var ortho = MakeCamera(true, new Vector3(0, 0, -10), Vector3.Zero);
        // Orthographic extents do not grow with distance: the top right corner is at 5 × 0.5625 =
        // 2.8125 across and 5 up, and only z moves, to -10 + 0.3.
        Near(new Vector3(5 * aspect, 5, -9.7f), ortho.ScreenToWorldPoint(new Vector3(540, 960, 0.3f)));
        Near(new Vector3(-5 * aspect, -5, 0), ortho.ScreenToWorldPoint(new Vector3(0, 0, 10)));

        // Any camera pose: screen → world → screen is the identity.
        var tilted = MakeCamera(false, new Vector3(2, 9, -7), new Vector3(50, -20, 5));
        var p = new Vector3(123, 777, 6.5f);
        Near(p, tilted.WorldToScreenPoint(tilted.ScreenToWorldPoint(p)), 0.05f);

        // A resize changes the aspect and so the mapping.
        Screen.SetSize(1080, 1080);
        // The existing camera picks up the new aspect of 1, so the right edge moves from 2.8125 to
        // 5.
        Near(new Vector3(5, 5, -9.7f), ortho.ScreenToWorldPoint(new Vector3(1080, 1080, 0.3f)));
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_tagged_main()
    {
        var other = new GameObject("overlay").AddComponent<Camera>();
        // An enabled camera without the tag is no fallback.
        Assert.Null(Camera.main);
        var main = MakeCamera(true, Vector3.Zero, Vector3.Zero);
        Assert.Same(main, Camera.main);
        Assert.Equal(2, Camera.allCamerasCount);
        main.enabled = false;
        Assert.Null(Camera.main);
        // The list leaves out the disabled camera.
        Assert.Equal(new[] { other }, Camera.allCameras);
    }
}
