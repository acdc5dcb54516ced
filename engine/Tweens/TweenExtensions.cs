using System.Numerics;

namespace Tavrel.Engine.Tweening;

/// <summary>
/// Tweens of a transform (and of a UI rectangle and a camera). Each reads its start value at its first update (the next frame step), targets the
/// transform (so <see cref="Tween.Kill(object, bool)"/> with the transform or its scene object ends it) and ends
/// quietly if the transform is destroyed.
/// </summary>
public static class TweenExtensions
{
    private static Tween Make(Transform t, TweenProperty p, Vector3 to, float duration)
    {
        var c = TweenRunner.Create(p, t, duration);
        c.to = to;
        return new Tween(c);
    }

    /// <summary>Moves to a world position.</summary>
    public static Tween TweenMove(this Transform t, Vector3 to, float duration) => Make(t, TweenProperty.Position, to, duration);
    /// <summary>Moves the world x only.</summary>
    public static Tween TweenMoveX(this Transform t, float x, float duration) => Make(t, TweenProperty.PositionX, new Vector3(x, 0, 0), duration);
    public static Tween TweenMoveY(this Transform t, float y, float duration) => Make(t, TweenProperty.PositionY, new Vector3(0, y, 0), duration);
    public static Tween TweenMoveZ(this Transform t, float z, float duration) => Make(t, TweenProperty.PositionZ, new Vector3(0, 0, z), duration);

    /// <summary>Moves to a position relative to the parent.</summary>
    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) => Make(t, TweenProperty.LocalPosition, to, duration);
    /// <summary>Moves the local x only; the other two axes are left to whatever else moves them.</summary>
    public static Tween TweenLocalMoveX(this Transform t, float x, float duration) => Make(t, TweenProperty.LocalPositionX, new Vector3(x, 0, 0), duration);
    public static Tween TweenLocalMoveY(this Transform t, float y, float duration) => Make(t, TweenProperty.LocalPositionY, new Vector3(0, y, 0), duration);
    public static Tween TweenLocalMoveZ(this Transform t, float z, float duration) => Make(t, TweenProperty.LocalPositionZ, new Vector3(0, 0, z), duration);

    /// <summary>
    /// Jumps to a world position in <paramref name="jumps"/> hops; each hop rises <paramref name="power"/> above the
    /// straight line from start to end at its middle, and the last lands exactly on <paramref name="to"/>.
    /// </summary>
    public static Tween TweenJump(this Transform t, Vector3 to, float power, int jumps, float duration)
    {
        var c = TweenRunner.Create(TweenProperty.Jump, t, duration);
        c.to = to; c.power = power; c.count = Math.Max(1, jumps);
        return new Tween(c);
    }

    /// <summary>Turns to world Euler angles (degrees) the shortest way.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 eulerDegrees, float duration)
    {
        var c = TweenRunner.Create(TweenProperty.Rotation, t, duration);
        c.qTo = Quat.Euler(eulerDegrees);
        return new Tween(c);
    }

    /// <summary>Turns to local Euler angles (degrees) the shortest way.</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 eulerDegrees, float duration)
    {
        var c = TweenRunner.Create(TweenProperty.LocalRotation, t, duration);
        c.qTo = Quat.Euler(eulerDegrees);
        return new Tween(c);
    }

    /// <summary>Scales to a local scale.</summary>
    public static Tween TweenScale(this Transform t, Vector3 to, float duration) => Make(t, TweenProperty.LocalScale, to, duration);
    /// <summary>Scales to a uniform local scale.</summary>
    public static Tween TweenScale(this Transform t, float to, float duration) => Make(t, TweenProperty.LocalScale, new Vector3(to), duration);

    /// <summary>
    /// Pushes the local scale by <paramref name="punch"/> and springs back, exactly to where it started.
    /// <paramref name="vibrato"/>: swings per second; <paramref name="elasticity"/> (0..1): how far each swing goes
    /// past the start on the other side (0 never passes it). The swing shrinks to nothing by the end.
    /// </summary>
    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var c = TweenRunner.Create(TweenProperty.PunchScale, t, duration);
        c.to = punch;
        c.elasticity = Math.Clamp(elasticity, 0f, 1f);
        // half-waves over the run: two per swing, at least one push out and back
        c.count = Math.Max(1, (int)MathF.Round(2f * Math.Max(0, vibrato) * duration));
        return new Tween(c);
    }

    /// <summary>Shakes the local scale by up to <paramref name="strength"/> on every axis; see the vector overload.</summary>
    public static Tween TweenShakeScale(this Transform t, float duration, float strength, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, ShakeRandomness mode = ShakeRandomness.Full)
        => TweenShakeScale(t, duration, new Vector3(strength), vibrato, randomness, fadeOut, mode);

    /// <summary>
    /// Shakes the local scale and returns exactly to the start. <paramref name="vibrato"/>: kicks per second (at least
    /// one); <paramref name="randomness"/> (degrees, 0..180): how far each kick's direction strays from straight
    /// back; <paramref name="fadeOut"/>: kicks shrink to nothing by the end.
    /// </summary>
    public static Tween TweenShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, ShakeRandomness mode = ShakeRandomness.Full)
    {
        var c = TweenRunner.Create(TweenProperty.ShakeScale, t, duration);
        int kicks = Math.Max(1, (int)MathF.Round(Math.Max(0, vibrato) * duration));
        c.count = kicks;
        TweenShapes.BuildShake(c, strength, kicks, Math.Clamp(randomness, 0f, 180f), fadeOut, mode);
        // a shake reads best without a curve squeezing its kicks together
        c.ease = Ease.Linear;
        return new Tween(c);
    }

    /// <summary>Moves a UI element's anchored position.</summary>
    public static Tween TweenAnchorPos(this RectTransform rect, Vector2 to, float duration)
    {
        var c = TweenRunner.Create(TweenProperty.AnchorPosition, rect, duration);
        c.to = new Vector3(to, 0);
        return new Tween(c);
    }

    /// <summary>Zooms an orthographic camera to a size (world units from the centre to the top edge).</summary>
    public static Tween TweenOrthoSize(this Camera camera, float to, float duration)
    {
        var c = TweenRunner.Create(TweenProperty.OrthoSize, camera, duration);
        c.to = new Vector3(to, 0, 0);
        return new Tween(c);
    }
}
