using System.Globalization;

namespace StuntDrive.Game.Level;

/// <summary>
/// The level clock's text, "mm : ss". Every text up to 99 : 59 is made once, on first use, so the clock changes
/// its text every second without allocating during play.
/// </summary>
public static class ClockText
{
    private const int Cached = 100 * 60;
    private static readonly Lazy<string[]> Texts = new(Table);

    /// <summary>The clock's text for <paramref name="seconds"/>: whole minutes and the whole seconds left over.</summary>
    public static string For(float seconds)
    {
        int minutes = (int)(seconds / 60f);
        int rest = (int)(seconds % 60f);
        int key = minutes * 60 + rest;
        if (minutes >= 0 && rest >= 0 && key < Cached) return Texts.Value[key];
        return Format(minutes, rest);
    }

    private static string Format(int minutes, int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00} : {1:00}", minutes, seconds);

    private static string[] Table()
    {
        var all = new string[Cached];
        for (int i = 0; i < Cached; i++) all[i] = Format(i / 60, i % 60);
        return all;
    }
}
