using System.Globalization;

namespace StuntDrive.Game.Results;

/// <summary>
/// The results screen's time text: a time in seconds written with one of a fixed set of formats, in the
/// invariant culture so the text does not change with the player's locale.
/// </summary>
public static class TimeFormatter
{
    /// <summary>What an unknown format gives.</summary>
    public const string Error = "error";

    /// <summary>
    /// Writes <paramref name="seconds"/> in <paramref name="format"/>, one of "0:00.00", "0:00.0", "0:00.000",
    /// "#0:00.00", "#0:00.0", "#0:00.000", "#0:00", "#00:00", "00.00", "00.0", "00.000", "#0.0", "#00.000";
    /// anything else gives "error". Minutes are whole, seconds wrap at 60 and the fraction is cut, not rounded.
    /// The seconds-only formats drop whole minutes and write a colon between seconds and fraction: "00.00" of
    /// 75.456 s is "15:45".
    /// </summary>
    public static string Format(float seconds, string? format)
    {
        // Single-precision throughout, as the clock that feeds it: 75.456 * 100 must cut to 45, not 44.
        float t = seconds;
        float m = MathF.Floor(t / 60f);
        float s = MathF.Floor(t) % 60f;
        return format switch
        {
            "0:00.00" => Write("{0:0}:{1:00}.{2:00}", m, s, Fraction(t, 100)),
            "0:00.0" => Write("{0:0}:{1:00}.{2:0}", m, s, Fraction(t, 10)),
            "0:00.000" => Write("{0:0}:{1:00}.{2:000}", m, s, Fraction(t, 1000)),
            "#0:00.00" => Write("{0:#0}:{1:00}.{2:00}", m, s, Fraction(t, 100)),
            "#0:00.0" => Write("{0:#0}:{1:00}.{2:0}", m, s, Fraction(t, 10)),
            "#0:00.000" => Write("{0:#0}:{1:00}.{2:000}", m, s, Fraction(t, 1000)),
            "#0:00" => Write("{0:#0}:{1:00}", m, s),
            "#00:00" => Write("{0:#00}:{1:00}", m, s),
            "00.00" => Write("{0:00}:{1:00}", s, Fraction(t, 100)),
            "00.0" => Write("{0:00}:{1:0}", s, Fraction(t, 10)),
            "00.000" => Write("{0:00}:{1:000}", s, Fraction(t, 1000)),
            "#0.0" => Write("{0:#0}:{1:0}", s, Fraction(t, 10)),
            "#00.000" => Write("{0:#00}:{1:000}", s, Fraction(t, 1000)),
            _ => Error,
        };
    }

    /// <summary>The first digits of the fraction as a whole number: floor((t * k) mod k).</summary>
    private static float Fraction(float t, int k)
    {
        float scaled = t * k;
        return MathF.Floor(scaled % k);
    }

    private static string Write(string pattern, float a, float b) => string.Format(CultureInfo.InvariantCulture, pattern, a, b);

    private static string Write(string pattern, float a, float b, float c) =>
        string.Format(CultureInfo.InvariantCulture, pattern, a, b, c);
}
