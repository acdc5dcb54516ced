using System.Numerics;

namespace Tavrel.Engine;

/// <summary>One confetti piece, in canvas units (origin bottom-left of the canvas, y up).</summary>
public struct UiParticle
{
    public Vector2 position;
    public Vector2 velocity;
    public Color color;
    public Vector2 size;
    /// <summary>Degrees about the screen normal.</summary>
    public float rotation;
    public float angularVelocity;
    /// <summary>0..1: how much of the piece faces the viewer (confetti flutters).</summary>
    public float flutterPhase;
    public float age;
    public float lifetime;

    public readonly float normalizedAge => lifetime > 0 ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Particles drawn in the UI (confetti), simulated on every frame step in canvas units. They start at the
/// element's pivot and fly within <see cref="spreadAngle"/> of <see cref="direction"/>.
/// </summary>
public sealed class UiParticles : Graphic
{
    public bool playOnAwake;
    public bool loop;
    public float duration = 2f;
    public int burstCount = 120;
    /// <summary>Pieces per second while playing.</summary>
    public float emissionRate;
    public float lifetime = 2.5f;
    public float startSpeed = 1800f;
    public float speedVariation = 0.45f;
    /// <summary>Launch direction, degrees from +x (90 = up).</summary>
    public float direction = 90f;
    public float spreadAngle = 70f;
    /// <summary>Canvas units per second² (down).</summary>
    public float gravity = 2200f;
    /// <summary>Fraction of speed lost per second (air drag makes confetti float).</summary>
    public float drag = 1.2f;
    public Vector2 pieceSize = new(26, 14);
    /// <summary>Spawn area half-size around the pivot, canvas units.</summary>
    public Vector2 spawnExtents = new(40, 10);
    public Color[] colors =
    {
        new(0.96f, 0.26f, 0.21f), new(1f, 0.76f, 0.03f), new(0.3f, 0.69f, 0.31f),
        new(0.13f, 0.59f, 0.95f), new(0.61f, 0.15f, 0.69f), new(1f, 0.34f, 0.13f),
    };
    public int maxParticles = 400;

    public static readonly SceneList<UiParticles> Enabled = new();

    private UiParticle[] pieces = Array.Empty<UiParticle>();
    private int count;
    private ParticleEmission emission;
    private ParticleRandom rng;

    public UiParticles() { raycastTarget = false; }

    public bool isPlaying => emission.playing;
    public int particleCount => count;
    public ReadOnlySpan<UiParticle> Particles => new(pieces, 0, count);
    public bool IsAlive() => emission.playing || count > 0;

    protected internal override void OnEnable()
    {
        Enabled.Add(this);
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        Enabled.Remove(this);
        emission.playing = false;
        count = 0;
    }

    protected internal override void OnDestroy() => Enabled.Remove(this);

    /// <summary>Starts a burst (and the steady rate); playing again while playing adds another burst.</summary>
    public void Play()
    {
        if (pieces.Length != Math.Max(1, maxParticles)) Array.Resize(ref pieces, Math.Max(1, maxParticles));
        count = Math.Min(count, pieces.Length);
        if (!rng.IsSeeded) rng.Seed(0, GetInstanceID());
        emission.Begin();
        Emit(burstCount);
    }

    public void Stop(bool clear = false)
    {
        emission.playing = false;
        if (clear) count = 0;
    }

    public void Clear() => count = 0;

    public void Emit(int n)
    {
        if (pieces.Length == 0) pieces = new UiParticle[Math.Max(1, maxParticles)];
        var rt = rectTransform;
        rt.GetCanvasMapping(out var origin, out _);
        for (int i = 0; i < n && count < pieces.Length; i++)
        {
            float ang = (direction + (Next01() * 2f - 1f) * spreadAngle * 0.5f) * MathF.PI / 180f;
            float speed = startSpeed * (1f + speedVariation * (Next01() * 2f - 1f));
            pieces[count++] = new UiParticle
            {
                position = origin + new Vector2((Next01() * 2f - 1f) * spawnExtents.X, (Next01() * 2f - 1f) * spawnExtents.Y),
                velocity = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * speed,
                color = colors != null && colors.Length > 0 ? colors[(int)(Next01() * colors.Length) % colors.Length] : color,
                size = pieceSize * (0.7f + 0.6f * Next01()),
                rotation = Next01() * 360f,
                angularVelocity = (Next01() * 2f - 1f) * 540f,
                flutterPhase = Next01(),
                age = 0,
                lifetime = Math.Max(0.05f, lifetime * (0.75f + 0.5f * Next01())),
            };
        }
    }

    protected internal override void Update() => Simulate(Time.unscaledDeltaTime);

    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        int steady = emission.Advance(dt, emissionRate, duration, loop, out bool burst);
        if (steady > 0) Emit(steady);
        if (burst) Emit(burstCount);
        float keep = MathF.Max(0f, 1f - drag * dt);
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var p = pieces[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity = new Vector2(p.velocity.X * keep, (p.velocity.Y - gravity * dt) * keep);
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            p.flutterPhase = (p.flutterPhase + dt * 2.5f) % 1f;
            float t = p.normalizedAge;
            p.color.a = t < 0.8f ? 1f : (1f - t) / 0.2f;
            pieces[w++] = p;
        }
        count = w;
    }

    private float Next01() => rng.Next01();
}
