using System.Globalization;
using System.Numerics;

namespace Tavrel.Core;

/// <summary>Shared constant vectors, the counter and time texts, and a small geometry toolbox.</summary>
public static partial class Utilities
{
    public static readonly Vector2 Vector2One = Vector2.One;
    public static readonly Vector2 Vector2Zero = Vector2.Zero;
    public static readonly Vector2 Vector2Left = new Vector2(-1f, 0f);
    public static readonly Vector2 Vector2Right = new Vector2(1f, 0f);
    public static readonly Vector2 Vector2Up = new Vector2(0f, 1f);
    public static readonly Vector2 Vector2Down = new Vector2(0f, -1f);

    public static readonly Vector3 Vector3One = Vector3.One;
    public static readonly Vector3 Vector3Zero = Vector3.Zero;
    public static readonly Vector3 Vector3Forward = new Vector3(0f, 0f, 1f);
    public static readonly Vector3 Vector3Back = new Vector3(0f, 0f, -1f);
    public static readonly Vector3 Vector3Left = new Vector3(-1f, 0f, 0f);
    public static readonly Vector3 Vector3Right = new Vector3(1f, 0f, 0f);
    public static readonly Vector3 Vector3Up = new Vector3(0f, 1f, 0f);
    public static readonly Vector3 Vector3Down = new Vector3(0f, -1f, 0f);
    public static readonly Vector3 Vector3NegativeInfinity = new Vector3(float.NegativeInfinity);
    public static readonly Vector3 Vector3PositiveInfinity = new Vector3(float.PositiveInfinity);
    public static readonly Vector3 Vector3UnitXZ = new Vector3(1f, 0f, 1f);
    public static readonly Vector3 Vector3UnitXY = new Vector3(1f, 1f, 0f);
    public static readonly Vector3 Vector3UnitYZ = new Vector3(0f, 1f, 1f);

    public static readonly Quaternion QuaternionIdentity = Quaternion.Identity;

    public static readonly float FloatPositiveInfinity = float.PositiveInfinity;
    public static readonly float FloatNegativeInfinity = float.NegativeInfinity;
    public static readonly float MaxFloat = float.MaxValue;

    /// <summary>
    /// Counter text: below 1000 the value rounded to <paramref name="roundToDigit_1"/> decimals, then floored;
    /// from 1000 on the thousands rounded to <paramref name="roundToDigit_2"/> decimals, floored, with a K.
    /// Rounding (ties to even) comes before the floor, so 999.96 reads 1000 and 1999 reads 2K; the
    /// threshold is tested on the unrounded value.
    /// </summary>
    public static string ConvertValueToIntKs(float value, int roundToDigit_1, int roundToDigit_2)
    {
        float thousands = value / 1000f;
        if (thousands < 1f)
            return FloorText(RoundToEven(value, roundToDigit_1));
        return string.Format(CultureInfo.InvariantCulture, "{0}K", FloorText(RoundToEven(thousands, roundToDigit_2)));
    }

    /// <summary>Minutes and seconds, two digits each at least ("02:05"); minutes are not wrapped into hours, negatives read "00:00".</summary>
    public static string ToTimeString(int total_seconds)
        => ToTimeStringPart(total_seconds / 60) + ":" + ToTimeStringPart(total_seconds % 60);

    /// <summary>One part of a time text: two digits at least, "00" for zero and below.</summary>
    public static string ToTimeStringPart(float time)
    {
        if (time > 9f) return time.ToString(CultureInfo.InvariantCulture);
        if (time > 0f) return "0" + time.ToString(CultureInfo.InvariantCulture);
        return "00";
    }

    private static float RoundToEven(float value, int digits)
        => (float)Math.Round((double)value, Math.Clamp(digits, 0, 15), MidpointRounding.ToEven);

    // "+ 0.0" turns a negative zero into zero, so -0.04 reads "0" and not "-0".
    private static string FloorText(float value)
        => (Math.Floor((double)value) + 0.0).ToString("0", CultureInfo.InvariantCulture);
}
