using System.Numerics;

namespace Tavrel.Engine;

public enum ParticleShape
{
    /// <summary>All particles start at the emitter and fly in random directions.</summary>
    Point,
    /// <summary>Start inside a sphere of <see cref="ParticleEffect.shapeRadius"/>, fly outwards.</summary>
    Sphere,
    /// <summary>Fly within <see cref="ParticleEffect.coneAngle"/> degrees of the emitter's up axis.</summary>
    Cone,
}

/// <summary>One simulated particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Color color;
    public float size;
    public float rotation;
    public float angularVelocity;
    public float age;
    public float lifetime;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float normalizedAge => lifetime > 0 ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// A particle emitter simulated on every frame step: a burst on play and/or a steady rate while playing.
/// A stopped effect lets its live particles finish; <see cref="Clear"/> removes them. Like mainstream engines,
/// Play and Stop also reach the effects on child objects.
/// </summary>
public sealed class ParticleEffect : Script
{
    // ---- settings ----
    public bool playOnAwake = true;
    public bool loop;
    /// <summary>Seconds a cycle lasts; a non-looping effect stops emitting after one cycle.</summary>
    public float duration = 1f;
    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int burstCount = 20;
    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate;
    public float startLifetime = 1f;
    /// <summary>Lifetimes vary by up to this fraction (0..1).</summary>
    public float lifetimeVariation = 0.2f;
    public float startSpeed = 3f;
    public float speedVariation = 0.3f;
    public float startSize = 0.15f;
    /// <summary>Size at death as a multiple of the start size.</summary>
    public float endSizeFactor = 0.2f;
    /// <summary>Particle colours picked at random per particle; empty means <see cref="startColor"/>.</summary>
    public Color[] colors = Array.Empty<Color>();
    public Color startColor = Color.white;
    /// <summary>Alpha multiplier at death (1 = no fade).</summary>
    public float endAlpha;
    /// <summary>Multiples of world gravity (9.81 down).</summary>
    public float gravity = 1f;
    /// <summary>Fraction of speed lost per second.</summary>
    public float drag;
    public ParticleShape shape = ParticleShape.Sphere;
    public float shapeRadius = 0.1f;
    public float coneAngle = 25f;
    public float maxAngularVelocity = 360f;
    public int maxParticles = 256;
    /// <summary>Draw as flat squares facing the camera (true) or as small spheres.</summary>
    public bool billboard = true;
    public int randomSeed;

    public static readonly SceneList<ParticleEffect> Enabled = new();

    // ---- state (not authored: a copy of a template starts stopped with no particles) ----
    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private ParticleEmission emission;
    private ParticleRandom rng;

    public bool isPlaying => emission.playing;
    public bool isEmitting => emission.playing;
    public int particleCount => count;

    /// <summary>The live particles (valid until the next frame step).</summary>
    public ReadOnlySpan<Particle> Particles => new(particles, 0, count);

    /// <summary>True while playing or while any particle (here or on a child effect) is alive.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (emission.playing || count > 0) return true;
        return withChildren && ChildrenDo(transform, ChildOp.AnyAlive, false);
    }

    private enum ChildOp : byte { Play, Stop, Clear, AnyAlive }

    // Walks the effects below this one without allocating (IsAlive is polled every frame by some callers).
    private static bool ChildrenDo(Transform t, ChildOp op, bool clear)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            var comps = child.gameObject.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not ParticleEffect fx || fx.IsDestroyed) continue;
                switch (op)
                {
                    case ChildOp.Play: fx.Play(false); break;
                    case ChildOp.Stop: fx.Stop(false, clear); break;
                    case ChildOp.Clear: fx.Clear(false); break;
                    case ChildOp.AnyAlive: if (fx.emission.playing || fx.count > 0) return true; break;
                }
            }
            if (ChildrenDo(child, op, clear)) return true;
        }
        return false;
    }

    protected internal override void Awake() => rng.Seed(randomSeed, GetInstanceID());

    // Activation starts an effect that plays on awake; deactivation ends it at once, particles and all.
    protected internal override void OnEnable()
    {
        Enabled.Add(this);
        if (playOnAwake) Play(false);
    }

    protected internal override void OnDisable()
    {
        Enabled.Remove(this);
        emission.playing = false;
        count = 0;
    }

    protected internal override void OnDestroy() => Enabled.Remove(this);

    /// <summary>Starts a cycle (a burst, then the steady rate). An effect that is already playing goes on as it is.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren) ChildrenDo(transform, ChildOp.Play, false);
        if (emission.playing) return;
        if (particles.Length != maxParticles) Array.Resize(ref particles, Math.Max(1, maxParticles));
        count = Math.Min(count, particles.Length);
        if (!rng.IsSeeded) rng.Seed(randomSeed, GetInstanceID());
        emission.Begin();
        Emit(burstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (withChildren) ChildrenDo(transform, ChildOp.Stop, clear);
        emission.playing = false;
        if (clear) count = 0;
    }

    public void Clear(bool withChildren = true)
    {
        if (withChildren) ChildrenDo(transform, ChildOp.Clear, false);
        count = 0;
    }

    /// <summary>Emits n particles now (up to the cap).</summary>
    public void Emit(int n)
    {
        if (particles.Length == 0) particles = new Particle[Math.Max(1, maxParticles)];
        var origin = transform.position;
        var rot = transform.rotation;
        for (int i = 0; i < n && count < particles.Length; i++)
        {
            Vector3 dir, offset = Vector3.Zero;
            switch (shape)
            {
                case ParticleShape.Cone:
                    {
                        float a = coneAngle * MathF.PI / 180f * MathF.Sqrt(Next01());
                        float phi = Next01() * MathF.Tau;
                        dir = new Vector3(MathF.Sin(a) * MathF.Cos(phi), MathF.Cos(a), MathF.Sin(a) * MathF.Sin(phi));
                        dir = Vector3.Transform(dir, rot);
                        offset = RandomInBall() * shapeRadius;
                        break;
                    }
                case ParticleShape.Sphere:
                    dir = RandomOnSphere();
                    offset = dir * shapeRadius * MathF.Cbrt(Next01());
                    break;
                default:
                    dir = RandomOnSphere();
                    break;
            }
            float life = startLifetime * (1f + lifetimeVariation * (Next01() * 2f - 1f));
            float speed = startSpeed * (1f + speedVariation * (Next01() * 2f - 1f));
            particles[count++] = new Particle
            {
                position = origin + offset,
                velocity = dir * speed,
                color = colors != null && colors.Length > 0 ? colors[(int)(Next01() * colors.Length) % colors.Length] : startColor,
                size = startSize,
                rotation = Next01() * 360f,
                angularVelocity = (Next01() * 2f - 1f) * maxAngularVelocity,
                age = 0,
                lifetime = Math.Max(0.01f, life),
            };
        }
    }

    protected internal override void Update() => Simulate(Time.deltaTime);

    /// <summary>Advances the effect by dt seconds (the frame step does this; tools may call it).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        int steady = emission.Advance(dt, emissionRate, duration, loop, out bool burst);
        if (steady > 0) Emit(steady);
        if (burst) Emit(burstCount);

        var g = new Vector3(0, -9.81f * gravity, 0);
        float keep = drag > 0 ? MathF.Max(0f, 1f - drag * dt) : 1f;
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var p = particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity = (p.velocity + g * dt) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            float t = p.normalizedAge;
            p.size = startSize * (1f + (endSizeFactor - 1f) * t);
            float a0 = colors != null && colors.Length > 0 ? 1f : startColor.a;
            p.color.a = a0 * (1f + (endAlpha - 1f) * t);
            particles[w++] = p;
        }
        count = w;
    }

    private float Next01() => rng.Next01();

    private Vector3 RandomOnSphere()
    {
        float z = Next01() * 2f - 1f, phi = Next01() * MathF.Tau, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
    }

    private Vector3 RandomInBall() => RandomOnSphere() * MathF.Cbrt(Next01());
}
