using System.Globalization;
using StuntDrive.Game.Level;
using StuntDrive.Game.State;
using Timer = StuntDrive.Game.Level.Timer;

namespace StuntDrive.Content.Scenes;

/// <summary>
/// How a level ended, as the end panel and the headless play report it: won or lost, the clock as the HUD shows it,
/// the driving time, the stars, the place in a race and, for a loss, its cause.
/// </summary>
public sealed record LevelOutcome(MConstants.GAME_MODES Mode, int Level, bool Won, string Clock, float Driven, int Stars, int? Place,
    string? Cause)
{
    /// <summary>Reads the outcome from the level that is ending (the global state, the timer, the HUD, the level manager).</summary>
    public static LevelOutcome Read()
    {
        var mode = MConstants.CurrentGameMode;
        bool won = MConstants.isPlayerWin;
        var timer = Timer.Instance;
        var manager = LevelsManager.instance;
        bool laps = manager != null && manager.PlayerLaps > manager.currentLevelsNumbersOfLaps;
        int? place = null;
        if (mode == MConstants.GAME_MODES.MULTIPLAYER) place = laps ? manager!.PlayerPosition : MConstants.playerPosition + 1;
        int stars = won && timer != null && manager?.LevelSetLayout is { time: > 0f } ? timer.getStars() : 0;
        return new LevelOutcome(mode, MConstants.CurrentLevelNumber, won, ClockText.For(timer?.tempTime ?? 0f), timer?.time ?? 0f, stars,
            place, won ? null : CauseOfLoss(mode, laps, manager));
    }

    private static string CauseOfLoss(MConstants.GAME_MODES mode, bool laps, LevelsManager? manager)
    {
        if (HudMenuManager.instance is { currentHealth: <= 0f }) return "wrecked: health ran out";
        if (MConstants.isTimeOver) return "out of time";
        if (laps) return $"lap race over after {manager!.PlayerLaps} laps (a lap race counts as lost)";
        if (mode == MConstants.GAME_MODES.MULTIPLAYER && MConstants.playerPosition > 0)
            return $"beaten to the finish by {MConstants.playerPosition} opponent{(MConstants.playerPosition == 1 ? "" : "s")}";
        if (FinishLineController.instance is { isValidFinishLineCrossing: false }) return "crossed the finish line without the lap";
        return "level ended";
    }

    public static string ModeName(MConstants.GAME_MODES mode) => mode switch
    {
        MConstants.GAME_MODES.FREE => "Free ride",
        MConstants.GAME_MODES.LEVEL => "Level",
        MConstants.GAME_MODES.STUNTMODE => "Endless",
        MConstants.GAME_MODES.MULTIPLAYER => "Race",
        MConstants.GAME_MODES.CHALLENGE_MODE => "Challenge",
        MConstants.GAME_MODES.MEGARAMP => "Mega ramp",
        _ => mode.ToString(),
    };

    public static string Ordinal(int n) => n + (n % 100 is 11 or 12 or 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" });

    /// <summary>The one line the headless play prints.</summary>
    public override string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        var parts = new List<string>
        {
            Won ? "won" : "lost",
            Mode == MConstants.GAME_MODES.FREE ? "free ride" : $"{ModeName(Mode).ToLowerInvariant()} {Level}",
            $"clock {Clock} (driven {Driven.ToString("0.00", c)} s)",
            $"stars {Stars}",
        };
        if (Place is int p) parts.Add($"place {p}");
        if (Cause != null) parts.Add($"cause: {Cause}");
        return string.Join(" | ", parts);
    }
}
