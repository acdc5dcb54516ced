/*
 * Converts and compares colours with stateless functions whose only shared data is a read-only
 * matrix table. ToLab and Simulate decode their sRGB input through ToLinear first, because their
 * matrices hold only for linear light. DeltaE2000 expects Lab, so a caller passes both colours
 * through ToLab before comparing them. Simulate encodes its result again, so it can go straight
 * back into ToLab.
 */
using System.Numerics;

namespace Tavrel.Brimlet.Assets;

/// <summary>Colour conversions used to tune and check the palette: sRGB ↔ linear, CIE Lab (D65), CIEDE2000, colour-vision simulation.</summary>
public static class ColorScience
{
    /// <summary>
    /// The linear toe also takes negative input, which could turn the power branch into NaN.
    /// Example: 0.5 decodes to about 0.214.
    /// </summary>
    public static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    public static float ToSrgb(float c) => c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1 / 2.4f) - 0.055f;

    /// <summary>sRGB (0..1) to CIE L*a*b* under D65.</summary>
    public static Vector3 ToLab(Vector3 srgb)
    {
        float r = ToLinear(srgb.X), g = ToLinear(srgb.Y), b = ToLinear(srgb.Z);
        // Each divisor is the sum of its row, so white gives x = y = z = 1 and ends as L 100 with
        // a and b near 0.
        float x = (0.4124564f * r + 0.3575761f * g + 0.1804375f * b) / 0.95047f;
        float y = 0.2126729f * r + 0.7151522f * g + 0.0721750f * b;
        float z = (0.0193339f * r + 0.1191920f * g + 0.9503041f * b) / 1.08883f;
        // The straight segment replaces the cube root's infinite slope near zero; F(0) = 16/116,
        // which makes L exactly 0 for black.
        static float F(float t) => t > 216f / 24389f ? MathF.Cbrt(t) : (24389f / 27f * t + 16f) / 116f;
        float fx = F(x), fy = F(y), fz = F(z);
        return new Vector3(116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>CIEDE2000 colour difference of two Lab colours (about 2.3 is a just-noticeable difference).</summary>
    public static float DeltaE2000(Vector3 lab1, Vector3 lab2)
    {
        double L1 = lab1.X, a1 = lab1.Y, b1 = lab1.Z, L2 = lab2.X, a2 = lab2.Y, b2 = lab2.Z;
        double C1 = Math.Sqrt(a1 * a1 + b1 * b1), C2 = Math.Sqrt(a2 * a2 + b2 * b2);
        double Cm = (C1 + C2) / 2, Cm7 = Math.Pow(Cm, 7);
        // G falls from 0.5 for greys towards 0 for vivid colours, stretching a where chroma is
        // low; 25^7 also keeps the divisor above zero.
        double G = 0.5 * (1 - Math.Sqrt(Cm7 / (Cm7 + Math.Pow(25, 7))));
        double a1p = (1 + G) * a1, a2p = (1 + G) * a2;
        double C1p = Math.Sqrt(a1p * a1p + b1 * b1), C2p = Math.Sqrt(a2p * a2p + b2 * b2);
        double h1p = Hue(b1, a1p), h2p = Hue(b2, a2p);
        double dLp = L2 - L1, dCp = C2p - C1p;
        double dhp = 0;
        if (C1p * C2p != 0)
        {
            dhp = h2p - h1p;
            // Takes the short way round the hue circle: 350 to 10 gives -340, which becomes +20.
            if (dhp > 180) dhp -= 360; else if (dhp < -180) dhp += 360;
        }
        double dHp = 2 * Math.Sqrt(C1p * C2p) * Math.Sin(Rad(dhp / 2));
        double Lmp = (L1 + L2) / 2, Cmp = (C1p + C2p) / 2;
        // Stays an unhalved sum when either colour is grey: Hue gives 0 for grey, so the sum is
        // the other colour's hue.
        double hmp = h1p + h2p;
        if (C1p * C2p != 0)
        {
            // Averages along the shorter arc: 350 and 10 give 0, not 180.
            if (Math.Abs(h1p - h2p) <= 180) hmp /= 2;
            else hmp = h1p + h2p < 360 ? (hmp + 360) / 2 : (hmp - 360) / 2;
        }
        double T = 1 - 0.17 * Math.Cos(Rad(hmp - 30)) + 0.24 * Math.Cos(Rad(2 * hmp)) + 0.32 * Math.Cos(Rad(3 * hmp + 6))
                   - 0.20 * Math.Cos(Rad(4 * hmp - 63));
        double dTheta = 30 * Math.Exp(-Math.Pow((hmp - 275) / 25, 2));
        double Cmp7 = Math.Pow(Cmp, 7);
        double Rc = 2 * Math.Sqrt(Cmp7 / (Cmp7 + Math.Pow(25, 7)));
        double Sl = 1 + 0.015 * Math.Pow(Lmp - 50, 2) / Math.Sqrt(20 + Math.Pow(Lmp - 50, 2));
        double Sc = 1 + 0.045 * Cmp, Sh = 1 + 0.015 * Cmp * T;
        // Couples the chroma and hue terms around hue 275, where dTheta peaks at 30; elsewhere it
        // fades to nearly nothing.
        double Rt = -Math.Sin(Rad(2 * dTheta)) * Rc;
        double tl = dLp / Sl, tc = dCp / Sc, th = dHp / Sh;
        return (float)Math.Sqrt(tl * tl + tc * tc + th * th + Rt * tc * th);
    }

    private static double Hue(double b, double a)
    {
        if (a == 0 && b == 0) return 0;
        double h = Math.Atan2(b, a) * 180 / Math.PI;
        return h < 0 ? h + 360 : h;
    }

    private static double Rad(double deg) => deg * Math.PI / 180;

    /// <summary>Colour-vision deficiencies simulated by <see cref="Simulate"/>.</summary>
    public enum Deficiency { Protanopia, Deuteranopia, Tritanopia }

    // Full-severity matrices (Machado, Oliveira and Fernandes 2009), applied in linear RGB.
    private static readonly float[][] cvd =
    {
        new[] { 0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f },
        new[] { 0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f },
        new[] { 1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f },
    };

    /// <summary>How an sRGB colour looks to a viewer with the given deficiency (sRGB out).</summary>
    public static Vector3 Simulate(Vector3 srgb, Deficiency kind)
    {
        // The enum value is the row index, so Deficiency and cvd must keep the same order.
        var m = cvd[(int)kind];
        float r = ToLinear(srgb.X), g = ToLinear(srgb.Y), b = ToLinear(srgb.Z);
        float R = m[0] * r + m[1] * g + m[2] * b, G = m[3] * r + m[4] * g + m[5] * b, B = m[6] * r + m[7] * g + m[8] * b;
        // Negative coefficients can leave the gamut: pure blue under Protanopia gives R = -0.205,
        // clamped to 0 before encoding.
        return new Vector3(ToSrgb(Math.Clamp(R, 0, 1)), ToSrgb(Math.Clamp(G, 0, 1)), ToSrgb(Math.Clamp(B, 0, 1)));
    }

    /// <summary>Rec. 709 luma of an sRGB colour, as a grey-scale print would show it.</summary>
    public static float Luma(Vector3 srgb) => 0.2126f * srgb.X + 0.7152f * srgb.Y + 0.0722f * srgb.Z;
}
