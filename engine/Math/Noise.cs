namespace Tavrel.Engine;

/// <summary>
/// Smooth 2D gradient (Perlin) noise in [0, 1]. The lattice is fixed for the process and does not depend on
/// <see cref="Rand"/>, so the same point always gives the same value; whole-number points give 0.5.
/// </summary>
public static class Noise
{
    private static readonly byte[] perm = BuildPermutation();

    private static byte[] BuildPermutation()
    {
        // A fixed shuffle (its own small generator, so seeding Rand does not move the noise).
        var p = new byte[512];
        for (int i = 0; i < 256; i++) p[i] = (byte)i;
        uint s = 0x2545F491;
        for (int i = 255; i > 0; i--)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            int j = (int)(s % (uint)(i + 1));
            (p[i], p[j]) = (p[j], p[i]);
        }
        for (int i = 0; i < 256; i++) p[256 + i] = p[i];
        return p;
    }

    /// <summary>Noise at (x, y), in [0, 1].</summary>
    public static float Perlin(float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int xi = (int)((long)fx & 255), yi = (int)((long)fy & 255);
        float dx = x - fx, dy = y - fy;
        float u = Fade(dx), v = Fade(dy);

        int aa = perm[perm[xi] + yi], ab = perm[perm[xi] + yi + 1];
        int ba = perm[perm[xi + 1] + yi], bb = perm[perm[xi + 1] + yi + 1];

        float n = Lerp(v,
            Lerp(u, Grad(aa, dx, dy), Grad(ba, dx - 1, dy)),
            Lerp(u, Grad(ab, dx, dy - 1), Grad(bb, dx - 1, dy - 1)));
        // Eight unit-length gradient directions keep |n| at most about 0.71; scale to fill [0, 1].
        return Math.Clamp(0.5f + n * 0.7f, 0f, 1f);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    private static float Lerp(float t, float a, float b) => a + t * (b - a);

    private static float Grad(int hash, float x, float y)
    {
        const float d = 0.70710678f;
        return (hash & 7) switch
        {
            0 => x,
            1 => -x,
            2 => y,
            3 => -y,
            4 => (x + y) * d,
            5 => (x - y) * d,
            6 => (-x + y) * d,
            _ => (-x - y) * d,
        };
    }
}
