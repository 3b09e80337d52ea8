namespace StuntDrive.Testing;

/// <summary>
/// How a colour looks to a player with dichromatic vision, and how light it is. The simulations are the
/// full-severity matrices of Machado, Oliveira and Fernandes (2009), applied to linear RGB; lightness is CIE L*
/// (0 black .. 100 white) of the simulated colour. Contrast is the WCAG 2 ratio of relative luminances.
/// </summary>
public static class ColourVision
{
    public enum Kind { Normal, Deuteranopia, Protanopia }

    private static readonly float[] Deuteranopia =
    {
        0.367322f, 0.860646f, -0.227968f,
        0.280085f, 0.672501f, 0.047413f,
        -0.011820f, 0.042940f, 0.968881f,
    };

    private static readonly float[] Protanopia =
    {
        0.152286f, 1.052583f, -0.204868f,
        0.114503f, 0.786281f, 0.099216f,
        -0.003882f, -0.048116f, 1.051998f,
    };

    public static float ToLinear(byte c)
    {
        float s = c / 255f;
        return s <= 0.04045f ? s / 12.92f : MathF.Pow((s + 0.055f) / 1.055f, 2.4f);
    }

    /// <summary>The colour in linear RGB as the kind of vision sees it.</summary>
    public static (float R, float G, float B) Simulate(byte r, byte g, byte b, Kind kind)
    {
        float lr = ToLinear(r), lg = ToLinear(g), lb = ToLinear(b);
        var m = kind switch { Kind.Deuteranopia => Deuteranopia, Kind.Protanopia => Protanopia, _ => null };
        if (m == null) return (lr, lg, lb);
        return (Clamp(m[0] * lr + m[1] * lg + m[2] * lb), Clamp(m[3] * lr + m[4] * lg + m[5] * lb), Clamp(m[6] * lr + m[7] * lg + m[8] * lb));
    }

    /// <summary>The colour as the kind of vision sees it, back in sRGB bytes (to write a simulated picture).</summary>
    public static (byte R, byte G, byte B) SimulateSrgb(byte r, byte g, byte b, Kind kind)
    {
        var (sr, sg, sb) = Simulate(r, g, b, kind);
        return (ToSrgb(sr), ToSrgb(sg), ToSrgb(sb));
    }

    private static byte ToSrgb(float linear)
    {
        float s = linear <= 0.0031308f ? linear * 12.92f : 1.055f * MathF.Pow(linear, 1f / 2.4f) - 0.055f;
        return (byte)Math.Clamp(MathF.Round(s * 255f), 0f, 255f);
    }

    /// <summary>Relative luminance (0..1) of a linear RGB colour.</summary>
    public static float Luminance(float r, float g, float b) => 0.2126f * r + 0.7152f * g + 0.0722f * b;

    public static float Luminance(byte r, byte g, byte b) => Luminance(ToLinear(r), ToLinear(g), ToLinear(b));

    /// <summary>CIE L* of a colour as the kind of vision sees it.</summary>
    public static float Lightness(byte r, byte g, byte b, Kind kind)
    {
        var (sr, sg, sb) = Simulate(r, g, b, kind);
        float y = Luminance(sr, sg, sb);
        return y > 216f / 24389f ? 116f * MathF.Cbrt(y) - 16f : y * 24389f / 27f;
    }

    /// <summary>The WCAG contrast ratio of two colours (1 .. 21).</summary>
    public static float Contrast(byte r1, byte g1, byte b1, byte r2, byte g2, byte b2)
    {
        float a = Luminance(r1, g1, b1), b = Luminance(r2, g2, b2);
        return (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f);
    }

    private static float Clamp(float v) => Math.Clamp(v, 0f, 1f);
}
