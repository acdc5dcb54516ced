using System.Numerics;

namespace Tavrel.Engine.Desktop.Tests.Host;

public class SpaceTests
{
    [Fact]
    public void WindowPointsStartAtTheTopLeftAndScreenPointsAtTheBottomLeft()
    {
        // (window point, window height, engine screen point)
        var cases = new (Vector2 window, int height, Vector2 screen)[]
        {
            (new(0, 0), 960, new(0, 960)),
            (new(0, 960), 960, new(0, 0)),
            (new(270, 240), 960, new(270, 720)),
            (new(10.5f, 100), 1920, new(10.5f, 1820)),
        };
        foreach (var (window, height, screen) in cases)
        {
            Assert.Equal(screen, Space.WindowToScreen(window, height));
            Assert.Equal(window, Space.ScreenToWindow(screen, height));
        }
    }

    [Fact]
    public void ObjectMatricesMapMirroredVerticesToMirroredWorldPoints()
    {
        // A pose with rotation, uneven scale and translation: what the engine computes for a local point
        // must come out of Raylib's matrix as the same world point, mirrored.
        var engine = Matrix4x4.CreateScale(1, 2, 3)
                   * Matrix4x4.CreateFromQuaternion(Quat.Euler(30, 45, 10))
                   * Matrix4x4.CreateTranslation(4, -1, 6);
        var raylib = Space.ToRaylib(engine);
        var local = new Vector3(0.3f, 1.2f, -0.8f);

        var expected = Space.ToRaylib(Vector3.Transform(local, engine));
        var actual = Vector3.Transform(Space.ToRaylib(local), raylib);
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} vs {actual}");
        Assert.Equal(new Vector3(1, 2, -3), Space.ToRaylib(new Vector3(1, 2, 3)));
    }
}
