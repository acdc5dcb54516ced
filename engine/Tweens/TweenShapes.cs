using System.Numerics;

namespace Tavrel.Engine.Tweening;

/// <summary>Start values, and the value of each kind of tween at a given eased progress.</summary>
internal static class TweenShapes
{
    /// <summary>Reads the start value. False if the getter threw (the tween is then ended).</summary>
    public static bool Capture(TweenCore c)
    {
        var t = c.transform;
        try
        {
            switch (c.property)
            {
                case TweenProperty.Position:
                case TweenProperty.PositionX:
                case TweenProperty.PositionY:
                case TweenProperty.PositionZ:
                case TweenProperty.Jump:
                    c.from = t.position; break;
                case TweenProperty.LocalPosition:
                case TweenProperty.LocalPositionX:
                case TweenProperty.LocalPositionY:
                case TweenProperty.LocalPositionZ:
                    c.from = t.localPosition; break;
                case TweenProperty.Rotation: c.qFrom = t.rotation; Shortest(c); break;
                case TweenProperty.LocalRotation: c.qFrom = t.localRotation; Shortest(c); break;
                case TweenProperty.LocalScale:
                case TweenProperty.PunchScale:
                case TweenProperty.ShakeScale:
                    c.from = t.localScale; break;
                case TweenProperty.AnchorPosition: c.from = new Vector3(c.rect.anchoredPosition, 0); break;
                case TweenProperty.OrthoSize: c.from = new Vector3(c.camera.orthographicSize, 0, 0); break;
                case TweenProperty.Float: c.from = new Vector3(c.getFloat(), 0, 0); break;
                case TweenProperty.Vector2: c.from = new Vector3(c.getVec2(), 0); break;
                case TweenProperty.Vector3: c.from = c.getVec3(); break;
            }
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }

    // Both q and -q are the same turn; picking the end on the start's side makes the slerp take the short way.
    private static void Shortest(TweenCore c)
    {
        if (Quaternion.Dot(c.qFrom, c.qTo) < 0f) c.qTo = Quaternion.Negate(c.qTo);
    }

    /// <summary>Sets the driven value for eased progress <paramref name="e"/> (exactly 0 and 1 at the ends). False if a setter threw.</summary>
    public static bool Apply(TweenCore c, float e)
    {
        var t = c.transform;
        try
        {
            switch (c.property)
            {
                case TweenProperty.Position: t.position = Lerp(c.from, c.to, e); break;
                case TweenProperty.PositionX: { var p = t.position; p.X = Lerp(c.from.X, c.to.X, e); t.position = p; break; }
                case TweenProperty.PositionY: { var p = t.position; p.Y = Lerp(c.from.Y, c.to.Y, e); t.position = p; break; }
                case TweenProperty.PositionZ: { var p = t.position; p.Z = Lerp(c.from.Z, c.to.Z, e); t.position = p; break; }
                case TweenProperty.LocalPosition: t.localPosition = Lerp(c.from, c.to, e); break;
                case TweenProperty.LocalPositionX: { var p = t.localPosition; p.X = Lerp(c.from.X, c.to.X, e); t.localPosition = p; break; }
                case TweenProperty.LocalPositionY: { var p = t.localPosition; p.Y = Lerp(c.from.Y, c.to.Y, e); t.localPosition = p; break; }
                case TweenProperty.LocalPositionZ: { var p = t.localPosition; p.Z = Lerp(c.from.Z, c.to.Z, e); t.localPosition = p; break; }
                case TweenProperty.Jump: t.position = Jump(c, e); break;
                case TweenProperty.Rotation: t.rotation = Slerp(c.qFrom, c.qTo, e); break;
                case TweenProperty.LocalRotation: t.localRotation = Slerp(c.qFrom, c.qTo, e); break;
                case TweenProperty.LocalScale: t.localScale = Lerp(c.from, c.to, e); break;
                case TweenProperty.PunchScale: t.localScale = e >= 1f ? c.from : c.from + c.to * Punch(c, e); break;
                case TweenProperty.ShakeScale: t.localScale = e >= 1f ? c.from : c.from + Shake(c, e); break;
                case TweenProperty.AnchorPosition: c.rect.anchoredPosition = new Vector2(Lerp(c.from.X, c.to.X, e), Lerp(c.from.Y, c.to.Y, e)); break;
                case TweenProperty.OrthoSize: c.camera.orthographicSize = Lerp(c.from.X, c.to.X, e); break;
                case TweenProperty.Float: c.setFloat(Lerp(c.from.X, c.to.X, e)); break;
                case TweenProperty.Vector2: c.setVec2(new Vector2(Lerp(c.from.X, c.to.X, e), Lerp(c.from.Y, c.to.Y, e))); break;
                case TweenProperty.Vector3: c.setVec3(Lerp(c.from, c.to, e)); break;
            }
            return true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            return false;
        }
    }

    // Unclamped (overshooting eases go past the end) but exact at both ends.
    private static float Lerp(float a, float b, float e) => e == 0f ? a : e == 1f ? b : a + (b - a) * e;
    private static Vector3 Lerp(Vector3 a, Vector3 b, float e) => e == 0f ? a : e == 1f ? b : a + (b - a) * e;

    private static Quaternion Slerp(Quaternion a, Quaternion b, float e) => e == 0f ? a : e == 1f ? b : Quaternion.Slerp(a, b, e);

    // Straight line from start to end, plus a parabola per hop rising exactly `power` at each hop's middle.
    private static Vector3 Jump(TweenCore c, float e)
    {
        if (e >= 1f) return c.to;
        var p = Lerp(c.from, c.to, e);
        float hops = e * c.count;
        float f = hops - MathF.Floor(hops);
        p.Y += c.power * 4f * f * (1f - f);
        return p;
    }

    // A sine of `count` half-waves under a linear fade: starts and ends at 0; the back-swings (negative
    // half-waves) are scaled by the elasticity, so 0 springs back to the start without passing it.
    private static float Punch(TweenCore c, float e)
    {
        float s = MathF.Sin(MathF.PI * c.count * e);
        if (s < 0f) s *= c.elasticity;
        return s * (1f - e);
    }

    private static Vector3 Shake(TweenCore c, float e)
    {
        // points[0] and points[count + 1] are zero: the shake leaves from and returns to the start
        int segments = c.count + 1;
        float x = e * segments;
        int i = Math.Clamp((int)x, 0, segments - 1);
        float f = x - i;
        return c.points[i] + (c.points[i + 1] - c.points[i]) * f;
    }

    /// <summary>Lays out the kicks of a shake (random directions chosen now, so a running shake costs no random draws).</summary>
    public static void BuildShake(TweenCore c, Vector3 strength, int kicks, float randomness, bool fadeOut, ShakeRandomness mode)
    {
        int n = kicks + 2;
        if (c.points == null || c.points.Length < n) c.points = new Vector3[n];
        var rng = TweenRunner.Random;
        c.points[0] = Vector3.Zero;
        c.points[n - 1] = Vector3.Zero;
        var dir = RandomUnit(rng);
        bool harmonic = mode == ShakeRandomness.Harmonic;
        // a harmonic shake strays less, so it swings back and forth rather than wandering
        float stray = harmonic ? randomness * 0.25f : randomness;
        for (int k = 1; k <= kicks; k++)
        {
            if (k > 1) dir = Turn(-dir, stray * (2f * (float)rng.NextDouble() - 1f), rng);
            float fade = fadeOut ? (float)(kicks - k + 1) / kicks : 1f;
            float size = harmonic ? fade : fade * (0.5f + 0.5f * (float)rng.NextDouble());
            c.points[k] = dir * strength * size;
        }
    }

    private static Vector3 RandomUnit(Random rng)
    {
        for (int i = 0; i < 16; i++)
        {
            var v = new Vector3((float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * 2f - 1f);
            float l = v.Length();
            if (l > 0.0001f && l <= 1f) return v / l;
        }
        return Vector3.UnitX;
    }

    // Turns `v` by `degrees` about a random axis at right angles to it.
    private static Vector3 Turn(Vector3 v, float degrees, Random rng)
    {
        var axis = Vector3.Cross(v, RandomUnit(rng));
        if (axis.LengthSquared() < 1e-8f) return v;
        axis = Vector3.Normalize(axis);
        return Vector3.Transform(v, Quaternion.CreateFromAxisAngle(axis, degrees * Quat.Deg2Rad));
    }
}
