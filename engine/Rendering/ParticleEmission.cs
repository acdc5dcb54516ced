namespace Tavrel.Engine;

/// <summary>
/// The emission timing shared by the world and UI particle systems: a cycle that starts with a burst,
/// a steady rate that carries fractional particles over to the next step, and an optional loop.
/// </summary>
internal struct ParticleEmission
{
    public bool playing;
    private float cycleTime;
    private float emitDebt;

    /// <summary>Starts a new cycle; the caller emits the opening burst.</summary>
    public void Begin()
    {
        playing = true;
        cycleTime = 0;
        emitDebt = 0;
    }

    /// <summary>
    /// Advances the cycle by dt. Returns how many particles the steady rate owes now (emit them first);
    /// <paramref name="burst"/> is true when a looping cycle restarts and owes another burst.
    /// A non-looping cycle that ends stops playing.
    /// </summary>
    public int Advance(float dt, float rate, float duration, bool loop, out bool burst)
    {
        burst = false;
        if (!playing) return 0;
        cycleTime += dt;
        int n = 0;
        if (rate > 0)
        {
            emitDebt += rate * dt;
            n = (int)emitDebt;
            emitDebt -= n;
        }
        if (cycleTime >= duration)
        {
            if (loop)
            {
                cycleTime -= Math.Max(duration, 1e-3f);
                burst = true;
            }
            else playing = false;
        }
        return n;
    }
}

/// <summary>xorshift32: deterministic per emitter, no allocation.</summary>
internal struct ParticleRandom
{
    public uint state;

    public readonly bool IsSeeded => state != 0;

    /// <summary>Seeds from an explicit seed, or from the emitter's instance id when the seed is 0.</summary>
    public void Seed(int seed, int instanceId) => state = seed != 0 ? (uint)seed : (uint)instanceId * 2654435761u | 1u;

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01()
    {
        uint x = state == 0 ? 2463534242u : state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        state = x;
        return (x & 0xFFFFFF) / 16777216f;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned() => Next01() * 2f - 1f;
}
