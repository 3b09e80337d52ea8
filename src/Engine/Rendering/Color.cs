/*
 * Keeps a colour as four bytes; float input is scaled, rounded and clamped by ToByte, while Lerp
 * blends the bytes directly.
 */
namespace StuntDrive.Engine.Rendering;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(230, 41, 55);
    public static readonly Color Green = new(0, 190, 70);
    public static readonly Color Yellow = new(253, 210, 0);
    public static readonly Color Gray = new(130, 130, 130);

    public static Color FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public float Rf => R / 255f;
    public float Gf => G / 255f;
    public float Bf => B / 255f;
    public float Af => A / 255f;

    public Color WithAlpha(float a) => this with { A = ToByte(a) };

    public static Color Lerp(Color a, Color b, float t)
    {
        // With t held to 0..1 each sum stays between its two bytes, so the casts below cannot
        // wrap. They truncate: 0 to 255 at 0.5 gives 127, where ToByte(0.5) gives 128.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    /// <summary>
    /// Alpha is kept, and bright channels saturate: 200 times 2 becomes 255.
    /// </summary>
    public Color Multiply(float f) => new(ToByte(Rf * f), ToByte(Gf * f), ToByte(Bf * f), A);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
