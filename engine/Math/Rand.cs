using System.Numerics;

namespace Tavrel.Engine;

/// <summary>
/// The process-wide random numbers (xorshift128). One generator serves the whole game, so seeding it once
/// (the <c>--seed</c> option) makes a run repeat exactly. Main thread only.
/// </summary>
public static class Rand
{
    private static uint x, y, z, w;

    static Rand() => InitState(Environment.TickCount);

    /// <summary>Restarts the sequence from <paramref name="seed"/>; the same seed gives the same numbers.</summary>
    public static void InitState(int seed)
    {
        // splitmix64 spreads neighbouring seeds apart, so seeds 1 and 2 do not start alike.
        ulong s = (ulong)(uint)seed;
        x = Mix(ref s); y = Mix(ref s); z = Mix(ref s); w = Mix(ref s);
        if ((x | y | z | w) == 0) w = 1; // the all-zero state would repeat 0 for ever
    }

    private static uint Mix(ref ulong s)
    {
        ulong v = s += 0x9E3779B97F4A7C15UL;
        v = (v ^ (v >> 30)) * 0xBF58476D1CE4E5B9UL;
        v = (v ^ (v >> 27)) * 0x94D049BB133111EBUL;
        return (uint)((v ^ (v >> 31)) >> 16);
    }

    /// <summary>The full generator state, to save and restore a sequence.</summary>
    public static (uint, uint, uint, uint) State
    {
        get => (x, y, z, w);
        set
        {
            (x, y, z, w) = value;
            if ((x | y | z | w) == 0) w = 1;
        }
    }

    internal static uint NextUInt()
    {
        uint t = x ^ (x << 11);
        x = y; y = z; z = w;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }

    /// <summary>A number in [0, 1], both ends included.</summary>
    public static float value => (NextUInt() & 0x7FFFFF) * (1f / 0x7FFFFF);

    /// <summary>A number in [0, 1), one excluded.</summary>
    private static double Unit => (NextUInt() >> 8) * (1.0 / (1 << 24));

    /// <summary>A whole number from <paramref name="min"/> (included) to <paramref name="max"/> (excluded); min when they are equal.</summary>
    public static int Range(int min, int max)
    {
        if (min == max) return min;
        if (max < min) return max + 1 + (int)(NextUInt() % (uint)((long)min - max)); // read the other way: (max, min]
        return (int)(min + (long)(NextUInt() % (ulong)((long)max - min)));
    }

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>A point on the sphere of radius 1, evenly spread.</summary>
    public static Vector3 onUnitSphere
    {
        get
        {
            float zz = (float)(2 * Unit - 1);
            float phi = (float)(Unit * 2 * Math.PI);
            float r = MathF.Sqrt(MathF.Max(0, 1 - zz * zz));
            return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), zz);
        }
    }

    /// <summary>A point inside the ball of radius 1, evenly spread.</summary>
    public static Vector3 insideUnitSphere => onUnitSphere * MathF.Cbrt(value);

    /// <summary>A point inside the disc of radius 1, evenly spread.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            float phi = (float)(Unit * 2 * Math.PI);
            float r = MathF.Sqrt(value);
            return new Vector2(r * MathF.Cos(phi), r * MathF.Sin(phi));
        }
    }

    /// <summary>A rotation spread evenly over all orientations.</summary>
    public static Quaternion rotationUniform
    {
        get
        {
            double u1 = Unit, u2 = Unit * 2 * Math.PI, u3 = Unit * 2 * Math.PI;
            double a = Math.Sqrt(1 - u1), b = Math.Sqrt(u1);
            return new Quaternion((float)(a * Math.Sin(u2)), (float)(a * Math.Cos(u2)), (float)(b * Math.Sin(u3)), (float)(b * Math.Cos(u3)));
        }
    }
}
