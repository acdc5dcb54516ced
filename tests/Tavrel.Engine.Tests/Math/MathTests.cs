/*
 * Checks the engine's scalar, random, noise, vector and rotation helpers against values worked out
 * by hand or against statistical bounds. The helpers are called directly, with no scene or step.
 * The random generator is static state, so tests that draw from it first set a seed, which makes
 * their counts and averages repeatable; the noise must not depend on that seed.
 */
using System.Numerics;

namespace Tavrel.Engine.Tests.Math;

public class MathTests
{
    // function | a | b | c | expected
    [Theory]
    [InlineData("Lerp", 0f, 10f, 1.5f, 10f)]
    [InlineData("Lerp", 0f, 10f, -1f, 0f)]
    [InlineData("LerpUnclamped", 0f, 10f, 1.5f, 15f)]
    [InlineData("InverseLerp", 10f, 20f, 15f, 0.5f)]
    [InlineData("InverseLerp", 5f, 5f, 5f, 0f)]
    [InlineData("InverseLerp", 20f, 10f, 25f, 0f)]
    [InlineData("MoveTowards", 0f, 10f, 3f, 3f)]
    [InlineData("MoveTowards", 9f, 10f, 3f, 10f)]
    [InlineData("MoveTowards", 0f, -10f, 3f, -3f)]
    [InlineData("Repeat", -1f, 3f, 0f, 2f)]
    [InlineData("Repeat", 7.5f, 3f, 0f, 1.5f)]
    [InlineData("PingPong", 3.5f, 2f, 0f, 0.5f)]
    [InlineData("PingPong", 1.5f, 2f, 0f, 1.5f)]
    [InlineData("SmoothStep", 0f, 10f, 0.5f, 5f)]
    [InlineData("SmoothStep", 0f, 10f, 0.25f, 1.5625f)]
    [InlineData("SmoothStep", 0f, 10f, 2f, 10f)]
    [InlineData("DeltaAngle", 350f, 10f, 0f, 20f)]
    [InlineData("DeltaAngle", 10f, 350f, 0f, -20f)]
    [InlineData("DeltaAngle", 0f, 720f + 90f, 0f, 90f)]
    [InlineData("Clamp01", 1.2f, 0f, 0f, 1f)]
    public void Scalar_helpers(string fn, float a, float b, float c, float expected)
    {
        // Maps a row's name to its helper; those with fewer parameters ignore the spare columns,
        // and a mistyped name throws and fails the row. Two rows traced: PingPong of 3.5 over
        // length 2 is on its way back, 4 - 3.5 = 0.5; SmoothStep at 0.25 gives 0.25² × (3 - 2 ×
        // 0.25) = 0.15625, times 10 = 1.5625.
        float r = fn switch
        {
            "Lerp" => Mathx.Lerp(a, b, c),
            "LerpUnclamped" => Mathx.LerpUnclamped(a, b, c),
            "InverseLerp" => Mathx.InverseLerp(a, b, c),
            "MoveTowards" => Mathx.MoveTowards(a, b, c),
            "Repeat" => Mathx.Repeat(a, b),
            "PingPong" => Mathx.PingPong(a, b),
            "SmoothStep" => Mathx.SmoothStep(a, b, c),
            "DeltaAngle" => Mathx.DeltaAngle(a, b),
            "Clamp01" => Mathx.Clamp01(a),
            _ => throw new ArgumentException(fn),
        };
        Assert.Equal(expected, r, 4);
    }

    [Fact]
    public void Approximately_scales_with_magnitude()
    {
        Assert.True(Mathx.Approximately(0.1f + 0.2f, 0.3f));
        // A gap of 0.5 passes at a million, being a relative 5e-7, while 0.001 next to 1 does not.
        Assert.True(Mathx.Approximately(1e6f, 1e6f + 0.5f));
        Assert.False(Mathx.Approximately(1f, 1.001f));
        // Near zero a relative tolerance shrinks to nothing, so a small absolute one decides, and
        // it must be below 1e-5.
        Assert.False(Mathx.Approximately(0f, 1e-5f));
    }

    [Fact]
    public void Same_seed_repeats_the_sequence_and_another_seed_does_not()
    {
        float[] Draw()
        {
            var r = new float[8];
            // Whole-number and fractional draws are mixed so that both kinds are shown to follow
            // the seed.
            for (int i = 0; i < 4; i++) r[i] = Rand.Range(0, 1000);
            for (int i = 4; i < 8; i++) r[i] = Rand.value;
            return r;
        }
        Rand.InitState(42); var a = Draw();
        Rand.InitState(42); var b = Draw();
        Rand.InitState(43); var c = Draw();
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);

        Rand.InitState(7);
        // The state must be taken before the draw and must not change with it, or putting it back
        // would not replay the same value.
        var saved = Rand.State;
        float next = Rand.value;
        Rand.State = saved;
        Assert.Equal(next, Rand.value);
    }

    [Fact]
    public void Ranges_stay_in_bounds_and_reach_every_whole_number()
    {
        Rand.InitState(1);
        var seen = new int[5];
        for (int i = 0; i < 2000; i++)
        {
            int n = Rand.Range(-2, 3); // max excluded
            Assert.InRange(n, -2, 2);
            // Shifts -2..2 to the indices 0..4.
            seen[n + 2]++;
            float f = Rand.Range(1.5f, 2.5f);
            Assert.InRange(f, 1.5f, 2.5f);
            Assert.InRange(Rand.value, 0f, 1f);
        }
        // An even spread gives 2000 / 5 = 400 per number, with 100 allowed either way.
        Assert.All(seen, count => Assert.InRange(count, 300, 500));
        // With equal bounds the range is empty, and the bound itself comes back instead of an
        // error.
        Assert.Equal(4, Rand.Range(4, 4));
        Assert.Equal(0, Rand.Range(0, 1));
        // With the bounds reversed the first stays included and the second excluded, so 5 can come
        // up and 2 cannot.
        for (int i = 0; i < 50; i++) Assert.InRange(Rand.Range(5, 2), 3, 5); // read the other way round
    }

    [Fact]
    public void Points_lie_on_or_in_the_unit_shapes_and_fill_them()
    {
        Rand.InitState(3);
        var mean = Vector3.Zero;
        int outerShell = 0;
        const int n = 4000;
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(1f, Rand.onUnitSphere.Length(), 4);
            var p = Rand.insideUnitSphere;
            Assert.True(p.Length() <= 1.0001f);
            if (p.Length() > 0.7937f) outerShell++; // the outer half of the volume (0.7937³ = 0.5)
            mean += p;
            Assert.True(Rand.insideUnitCircle.Length() <= 1.0001f);
            Assert.Equal(1f, Rand.rotationUniform.Length(), 4);
        }
        // Points spread evenly average out near the centre; a lean to one side would show here.
        Assert.True((mean / n).Length() < 0.05f);
        // Picking the radius evenly would crowd the centre and put only about 21% of the points in
        // the outer shell, well under the 45% needed.
        Assert.InRange(outerShell, n * 0.45, n * 0.55);
    }

    [Fact]
    public void Perlin_noise_is_smooth_fixed_and_spans_zero_to_one()
    {
        float min = 1, max = 0;
        for (int i = 0; i < 20000; i++)
        {
            // Walks x from -400 to about 1062 and y from 0 to about 754, so negative coordinates
            // and many cells are covered.
            float x = i * 0.0731f - 400f, y = i * 0.0377f;
            float v = Noise.Perlin(x, y);
            Assert.InRange(v, 0f, 1f);
            Assert.True(MathF.Abs(Noise.Perlin(x + 0.001f, y) - v) < 0.01f); // continuous
            min = MathF.Min(min, v); max = MathF.Max(max, v);
        }
        Assert.True(min < 0.2f && max > 0.8f, $"range {min}..{max}");
        // At whole-number coordinates the noise sits at its midpoint, so samples taken only there
        // would look constant.
        Assert.Equal(0.5f, Noise.Perlin(3f, 0f), 5);
        float before = Mathx.PerlinNoise(1.3f, 0f);
        Rand.InitState(99);
        Assert.Equal(before, Mathx.PerlinNoise(1.3f, 0f));
        Assert.NotEqual(0.5f, Noise.Perlin(1.3f, 0f)); // varies along y = 0, where the quest caps sample it
    }

    [Fact]
    public void Vector_helpers()
    {
        Assert.Equal(new Vector3(3, 0, 0), Vectors.MoveTowards(Vector3.Zero, new Vector3(10, 0, 0), 3));
        Assert.Equal(new Vector3(10, 0, 0), Vectors.MoveTowards(new Vector3(9, 0, 0), new Vector3(10, 0, 0), 3));
        Assert.Equal(90f, Vectors.Angle(Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(180f, Vectors.Angle(Vector3.UnitX, -Vector3.UnitX), 3);
        // A zero vector has no direction; the angle is 0 and not NaN.
        Assert.Equal(0f, Vectors.Angle(Vector3.Zero, Vector3.UnitY));
        Assert.Equal(-90f, Vectors.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), 3); // x to z about up: clockwise seen from above
        Assert.Equal(new Vector3(0, 2, 0), Vectors.ClampMagnitude(new Vector3(0, 5, 0), 2));
        Assert.Equal(new Vector3(0, 1, 0), Vectors.ClampMagnitude(new Vector3(0, 1, 0), 2));
        // The normal has length 5, so the projection must allow for its length: only the y part of
        // 2 is removed.
        Assert.Equal(new Vector3(1, 0, 3), Vectors.ProjectOnPlane(new Vector3(1, 2, 3), new Vector3(0, 5, 0)));
        // A vector this short counts as zero and is not blown up to unit length.
        Assert.Equal(Vector3.Zero, Vectors.SafeNormalize(new Vector3(1e-7f, 0, 0)));
    }

    [Fact]
    public void Slerp_and_rotate_towards_take_the_short_way_and_stop_at_the_target()
    {
        // From 10° to 350° is 20° through zero and 340° the other way, so the halfway turn is 0°,
        // not 180°.
        var from = Quat.Euler(0, 10, 0);
        var to = Quat.Euler(0, 350, 0);
        Assert.Equal(0f, Quat.ToEuler(Quat.Slerp(from, to, 0.5f)).Y, 2);
        // A factor above 1 is clamped, so the turn ends at the target.
        Assert.Equal(350f, Quat.ToEuler(Quat.Slerp(from, to, 5f)).Y, 2);
        Assert.Equal(5f, Quat.ToEuler(Quat.RotateTowards(from, to, 5f)).Y, 2);
        Assert.Equal(0f, Quat.Angle(Quat.RotateTowards(from, to, 90f), to), 2);
        // Equal rotations have no angle between them, where the usual slerp formula would divide
        // by the sine of zero.
        Assert.Equal(0f, Quat.Angle(Quat.Slerp(from, from, 0.3f), from), 2);
    }
}
