using StuntDrive.Content.Data;
using StuntDrive.Content.Vehicles;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Game.Level;
using StuntDrive.Game.State;

namespace StuntDrive.Content.Scenes;

/// <summary>What to play: the mode, the level, and optionally the car and the environment (sky) to play it with.</summary>
public sealed record LevelPlayRequest(MConstants.GAME_MODES Mode, int Level, int? Vehicle = null, int? Environment = null, bool Autopilot = false);

/// <summary>
/// Starts a level directly, the way the menus will: the mode, level and environment go into the global game state,
/// the progress controller is created from the data folder when there is none, the record takes the choice (the
/// car, the environment's scene, the mode's current level), and the level scene of that environment loads.
/// </summary>
public static class LevelPlay
{
    /// <summary>Environment values the command accepts: 0 day, 1 sunset, 2 night (the level manager's sky index), 3 any.</summary>
    public const int MinEnvironment = 0, MaxEnvironment = 3;

    /// <summary>Why the request cannot be played, or null when it can.</summary>
    public static string? Problem(LevelPlayRequest r, LevelCatalog catalog)
    {
        if (!Enum.IsDefined(r.Mode)) return $"the mode must be 0..5 (free, level, stunt, race, challenge, megaramp), not {(int)r.Mode}";
        if (r.Level < 1 || r.Level > MConstants.MAX_LEVELS) return $"the level must be 1..{MConstants.MAX_LEVELS}, not {r.Level}";
        if (r.Vehicle is int v && (v < 1 || v > VehicleCatalog.Shipped.Count)) return $"the vehicle must be 1..{VehicleCatalog.Shipped.Count}, not {v}";
        if (r.Environment is int e && (e < MinEnvironment || e > MaxEnvironment))
            return $"the environment must be {MinEnvironment}..{MaxEnvironment} (0 day, 1 sunset, 2 night, 3 any), not {e}";
        if (!catalog.Has(r.Mode, r.Level))
        {
            if (r.Mode == MConstants.GAME_MODES.FREE) return "free mode has no track yet";
            var set = catalog.SetFor(r.Mode);
            var have = Enumerable.Range(1, set.Count).Where(l => set[l - 1] != null).ToList();
            return $"{LevelOutcome.ModeName(r.Mode).ToLowerInvariant()} mode has no layout for level {r.Level} yet " +
                   (have.Count == 0 ? "(it has none)" : $"(it has levels {string.Join(", ", have)})");
        }
        return null;
    }

    /// <summary>The mode named on the command line: its name, or any number (one outside 0..5 is refused by <see cref="Problem"/>).</summary>
    public static MConstants.GAME_MODES? ParseMode(string text)
    {
        text = text.Trim().ToLowerInvariant();
        if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int n))
            return (MConstants.GAME_MODES)n;
        return text switch
        {
            "free" => MConstants.GAME_MODES.FREE,
            "level" => MConstants.GAME_MODES.LEVEL,
            "stunt" or "endless" => MConstants.GAME_MODES.STUNTMODE,
            "race" or "multiplayer" => MConstants.GAME_MODES.MULTIPLAYER,
            "challenge" => MConstants.GAME_MODES.CHALLENGE_MODE,
            "megaramp" or "mega" => MConstants.GAME_MODES.MEGARAMP,
            _ => null,
        };
    }

    /// <summary>
    /// Sets the game state and the record for the request and returns the scene to load. Creates the progress
    /// controller (from the designer defaults, on the runtime's data folder) when there is none.
    /// </summary>
    public static string Prepare(Runtime runtime, LevelPlayRequest r)
    {
        MConstants.CurrentGameMode = r.Mode;
        MConstants.CurrentLevelNumber = r.Level;
        if (r.Environment is int env) MConstants.CurrentEnvSkyID = env;
        LevelScene.AutopilotOnStart = r.Autopilot;

        var controller = PlayerDataController.Instance ?? CreateProgressController(runtime);
        var record = controller.playerData;
        int environment = EnvironmentFor(r.Mode);
        if (record != null)
        {
            record.CurrentEnvironment = environment;
            if (r.Vehicle is int v) record.CurrentSelectedVehicle = v;
            switch (r.Mode)
            {
                case MConstants.GAME_MODES.LEVEL: record.currentSelectLevel = r.Level; break;
                case MConstants.GAME_MODES.STUNTMODE: record.CurrentSelectEndlessLevel = r.Level; break;
                case MConstants.GAME_MODES.MULTIPLAYER: record.CurrentSelectMultiLevel = r.Level; break;
                case MConstants.GAME_MODES.CHALLENGE_MODE: record.CurrentSelectMegaLevel = r.Level; break;
                case MConstants.GAME_MODES.MEGARAMP: record.CurrentSelectMegaRampLevel = r.Level; break;
            }
        }
        return SceneFor(r.Mode);
    }

    /// <summary>As the level selection chooses: level and free mode play in environment 1's scene, the others in 2's.</summary>
    public static int EnvironmentFor(MConstants.GAME_MODES mode) => mode is MConstants.GAME_MODES.LEVEL or MConstants.GAME_MODES.FREE ? 1 : 2;

    /// <summary>The level scene a mode plays in.</summary>
    public static string SceneFor(MConstants.GAME_MODES mode) => MConstants.SceneForEnvironment(EnvironmentFor(mode))!;

    /// <summary>The progress controller as the main menu creates it: from the designer template, surviving scene loads.</summary>
    public static PlayerDataController CreateProgressController(Runtime runtime)
    {
        var template = DesignerDefaults.BuildPlayerDataTemplate(DesignerDefaults.Load());
        var o = new SceneObject(nameof(PlayerDataController));
        o.SetActive(false);
        var c = o.AddComponent<PlayerDataController>();
        c.defaultPlayerDataObject = template;
        o.SurviveLoads();
        o.SetActive(true);
        return c;
    }

    /// <summary>
    /// Plays the loaded level headless until its end panel opens (or <paramref name="maxGameSeconds"/> of game time
    /// pass) and returns what the panel shows; null when the level did not end in time.
    /// </summary>
    public static LevelOutcome? RunToEnd(HeadlessHost host, float maxGameSeconds, float frameSeconds = 1f / 60f)
    {
        var runtime = host.Runtime;
        bool Ended() => HudMenuManager.instance?.gameOverMenu is { ActiveInHierarchy: true };
        int frames = (int)MathF.Ceiling(maxGameSeconds / frameSeconds);
        if (!host.RunUntil(Ended, frames, frameSeconds)) return null;
        return runtime.FindObjectOfType<Results.ResultsSummary>()?.Shown ?? LevelOutcome.Read();
    }
}
