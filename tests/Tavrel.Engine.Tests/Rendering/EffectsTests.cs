/*
 * Checks particle effects and animation clips over simulated time. The tests set an effect or
 * animator going, advance it with Step, whose default frame is 1/60 s, and read the state back.
 * Frame counts are chosen to fall on either side of a duration or a lifetime.
 */
using System.Numerics;

namespace Tavrel.Engine.Tests.Rendering;

public class EffectsTests : EngineTestBase
{
    [Fact]
    public void Burst_lives_then_dies_and_stop_lets_particles_finish()
    {
        var go = new GameObject("vfx");
        // Keeps the effect from waking until playOnAwake is off; otherwise it could start before
        // its settings are in.
        go.SetActive(false);
        var fx = go.AddComponent<ParticleEffect>();
        fx.playOnAwake = false;
        fx.burstCount = 30; fx.duration = 0.2f; fx.startLifetime = 0.5f; fx.lifetimeVariation = 0; fx.gravity = 1f;
        go.SetActive(true);
        Assert.False(fx.IsAlive());

        fx.Play();
        Assert.True(fx.isPlaying);
        Assert.Equal(30, fx.particleCount);
        // Where the first particle would be after 0.1 s at its starting speed alone, so being
        // lower is due to gravity.
        float y0 = fx.Particles[0].position.Y + fx.Particles[0].velocity.Y * 0.1f;
        Step(6);  // 0.1 s
        Assert.True(fx.Particles[0].position.Y < y0, "gravity pulls particles down");
        Step(12); // 0.3 s: the cycle is over, particles still alive
        Assert.False(fx.isPlaying);
        Assert.True(fx.IsAlive());
        // 33 frames are past the 0.5 s lifetime, which is exact because the variation is 0.
        Step(15); // 0.55 s
        Assert.Equal(0, fx.particleCount);
        Assert.False(fx.IsAlive());

        // Looping with a rate keeps emitting until stopped; then the live ones fade out.
        fx.loop = true; fx.emissionRate = 60; fx.burstCount = 0;
        fx.Play();
        Step(60);
        // At 60 a second and 0.5 s of life, about 30 particles are alive at once.
        Assert.True(fx.particleCount > 20);
        fx.Stop();
        Assert.True(fx.IsAlive());
        // 40 frames are about 0.67 s, longer than a particle lives, so those emitted just before
        // the stop are gone too.
        Step(40);
        Assert.False(fx.IsAlive());
    }

    [Fact]
    public void Showing_and_playing_a_hidden_effect_plays_once_and_hiding_it_clears()
    {
        var root = new GameObject("slot");
        var vfxObject = new GameObject("vfx");
        vfxObject.transform.SetParent(root.transform);
        var child = new GameObject("sparks");
        child.transform.SetParent(vfxObject.transform);
        var fx = vfxObject.AddComponent<ParticleEffect>();
        var sparks = child.AddComponent<ParticleEffect>();
        fx.burstCount = 10; sparks.burstCount = 5;
        fx.Stop(); vfxObject.SetActive(false); // hidden on creation
        Assert.Equal(0, fx.particleCount);

        vfxObject.SetActive(true); // plays on awake...
        fx.Play();                 // ...and an explicit play does not double the burst
        Assert.Equal(10, fx.particleCount);
        // The child effect bursts once as well, though both waking and the parent's Play could
        // have set it off.
        Assert.Equal(5, sparks.particleCount);

        vfxObject.SetActive(false);
        // Hiding removes particles at once, with no step, unlike Stop, which lets them live out
        // their time.
        Assert.False(fx.IsAlive());
    }

    [Fact]
    public void Animator_plays_a_registered_state_on_top_of_other_motion_and_warns_on_unknown_names()
    {
        // The clip's t runs from 0 to 1 over its 0.5 s, so the sine peaks at 1 after 0.25 s.
        AnimationClip.Register(new AnimationClip("Wobble Test", 0.5f, false,
            static (float t, ref AnimationPose pose) => pose.position = new Vector3(0, MathF.Sin(t * MathF.PI), 0)));
        var go = new GameObject("model");
        var anim = go.AddComponent<Animator>();

        anim.Play("Wobble Test");
        Step(15); // 0.25 s: top of the wobble
        Assert.Equal("Wobble Test", anim.currentStateName);
        Assert.Equal(0.5f, anim.normalizedTime, 3);
        Assert.Equal(1f, go.transform.localPosition.Y, 2);

        go.transform.localPosition = new Vector3(3, 0, 0); // a tween places it outright meanwhile
        Step(3);
        Assert.Equal(3f, go.transform.localPosition.X);
        // After 18 frames, 0.3 s, t is 0.6 and the offset sin(0.6π), about 0.95. The animator has
        // to take the new position as its base and not subtract its old offset from it.
        Assert.True(go.transform.localPosition.Y > 0.9f, "the wobble goes on on top of the new place");
        Step(20);
        Assert.False(anim.isPlaying);
        Assert.Equal(new Vector3(3, 0, 0), go.transform.localPosition); // offset taken off, the tween's place kept

        using var log = Log.Capture();
        anim.Play("Nope");
        Assert.True(log.Contains(LogLevel.Warning, "\"Nope\""));
        // An unknown name leaves the last state in place.
        Assert.Equal("Wobble Test", anim.currentStateName);
    }
}
