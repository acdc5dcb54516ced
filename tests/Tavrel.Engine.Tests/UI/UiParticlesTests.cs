/*
 * Follows one confetti effect from its burst until the last piece is gone, then plays it again as
 * a loop and stops it by hand.
 */
using System.Numerics;
using static Tavrel.Engine.Tests.UI.UiTestKit;

namespace Tavrel.Engine.Tests.UI;

public class UiParticlesTests : EngineTestBase
{
    [Fact]
    public void Confetti_bursts_from_its_element_falls_and_ends()
    {
        var canvas = MakeCanvas();
        var rt = Element(canvas, "confetti", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(10, 10), image: false);
        var fx = rt.gameObject.AddComponent<UiParticles>();
        fx.burstCount = 50; fx.lifetime = 1f; fx.duration = 0.5f;
        Assert.False(fx.isPlaying);

        // The burst is there as soon as Play returns, without a step.
        fx.Play();
        Assert.True(fx.isPlaying);
        Assert.Equal(50, fx.particleCount);
        // Pieces start around the element's pivot, in canvas units (540 units across, 100 up).
        Assert.InRange(fx.Particles[0].position.X, 540 - 41, 540 + 41);
        Assert.InRange(fx.Particles[0].position.Y, 89, 111);
        Assert.Null(UiRaycaster.RaycastTopmost(new Vector2(270, 50))); // confetti never eats taps

        // 60 frames are 1 s. Playing ends with the 0.5 s duration, but the effect counts as alive
        // while pieces remain, which takes until the second check.
        Step(60);
        Assert.False(fx.isPlaying);
        Assert.True(fx.IsAlive());
        Step(60);
        Assert.False(fx.IsAlive());

        fx.loop = true; fx.Play();
        // Runs past the duration, so the loop has come round before Stop empties it at once.
        Step(60);
        fx.Stop(clear: true);
        Assert.Equal(0, fx.particleCount);
    }
}
