using System.Numerics;
using Tavrel.Engine;

/// <summary>Approximate comparisons and array checks.</summary>
public static class Extensions
{
    /// <summary>True when the two differ by at most <paramref name="e"/>.</summary>
    public static bool Approximate(this float self, float with, float e) => MathF.Abs(self - with) <= e;

    /// <summary>True when x, y and z each differ by at most <paramref name="e"/>.</summary>
    public static bool Approximate(this Vector3 self, Vector3 with, float e)
        => self.X.Approximate(with.X, e) && self.Y.Approximate(with.Y, e) && self.Z.Approximate(with.Z, e);

    /// <summary>True if the array is missing, empty, or holds only missing (or destroyed) elements.</summary>
    public static bool IsArrayEmpty<T>(this T[] array)
    {
        if (array == null) return true;
        for (int i = 0; i < array.Length; i++)
        {
            var item = array[i];
            if (item is EngineObject engineObject) { if (engineObject) return false; }
            else if (item is not null) return false;
        }
        return true;
    }
}
