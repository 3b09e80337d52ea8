using StuntDrive.Game.State;

namespace StuntDrive.Game.Results;

public enum Medal { None, Bronze, Silver, Gold, Author }

/// <summary>The times a level's medals ask for, in seconds of the level clock's driving time.</summary>
public readonly record struct MedalTimes(float Author, float Gold, float Silver, float Bronze)
{
    /// <summary>The slowest time that still earns <paramref name="medal"/> (infinity for none).</summary>
    public float For(Medal medal) => medal switch
    {
        Medal.Author => Author,
        Medal.Gold => Gold,
        Medal.Silver => Silver,
        Medal.Bronze => Bronze,
        _ => float.PositiveInfinity,
    };
}

/// <summary>
/// Medals beside the stars: each layout's author time is the autopilot's driving time on its validation run;
/// gold asks for at most 10 % more, silver 25 %, bronze 50 %, each rounded up to a tenth of a second so that the
/// time shown is the time that counts. Beating the author time itself earns the author medal. Only a won run
/// earns a medal; a layout without an author time has none.
/// </summary>
public static class Medals
{
    public const float GoldFactor = 1.10f, SilverFactor = 1.25f, BronzeFactor = 1.50f;

    public static MedalTimes For(float authorSeconds)
    {
        if (!float.IsFinite(authorSeconds) || authorSeconds <= 0f)
            throw new ArgumentOutOfRangeException(nameof(authorSeconds), authorSeconds, "An author time is a positive number of seconds.");
        return new MedalTimes(authorSeconds, Tenths(authorSeconds * GoldFactor), Tenths(authorSeconds * SilverFactor), Tenths(authorSeconds * BronzeFactor));
    }

    /// <summary>The medal of a run: <paramref name="seconds"/> driven, won or not, on a layout with these times.</summary>
    public static Medal Grade(float seconds, bool won, MedalTimes? times)
    {
        if (!won || times is not { } t || !float.IsFinite(seconds) || seconds < 0f) return Medal.None;
        if (seconds <= t.Author) return Medal.Author;
        if (seconds <= t.Gold) return Medal.Gold;
        if (seconds <= t.Silver) return Medal.Silver;
        if (seconds <= t.Bronze) return Medal.Bronze;
        return Medal.None;
    }

    /// <summary>The medal the player holds on a level: that of the best run kept (none without one).</summary>
    public static Medal Best(Runs.RunStore store, MConstants.GAME_MODES mode, int level, MedalTimes? times) =>
        store.LoadBest(mode, level) is { } best ? Grade(best.Clock, best.Won, times) : Medal.None;

    public static string Name(Medal medal) => medal switch
    {
        Medal.Author => "AUTHOR",
        Medal.Gold => "GOLD",
        Medal.Silver => "SILVER",
        Medal.Bronze => "BRONZE",
        _ => "",
    };

    // Rounded up, and kept clear of float noise (44.00000001 * 10 is not 441 tenths).
    private static float Tenths(float seconds) => MathF.Ceiling(MathF.Round(seconds * 10f, 3)) / 10f;
}
