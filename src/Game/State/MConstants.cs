using StuntDrive.Engine;

namespace StuntDrive.Game.State;

/// <summary>
/// The game state every scene shares: which mode and level run, the outcome flags of the level being played, the
/// level scene names and a few fixed values. Process-wide statics, never saved; each start begins from the
/// defaults below. The component itself does nothing; it exists for the statics.
/// </summary>
public class MConstants : Component
{
    /// <summary>The game modes; the numeric values index arrays, so the order is fixed.</summary>
    public enum GAME_MODES
    {
        FREE = 0,
        LEVEL = 1,
        STUNTMODE = 2,
        MULTIPLAYER = 3,
        CHALLENGE_MODE = 4,
        MEGARAMP = 5,
    }

    /// <summary>The store page every rate-us button opens (a setting of the release).</summary>
    public const string DefaultRateUsAddress = "https://stuntdrive.example/store";

    public static int CurrentLevelNumber = 1;
    public static int CurrentEnvSkyID = 1;
    public static int MAX_LEVELS = 25;
    public static List<int> Freemodecarchange = new();
    public static bool isPlayerWin;
    public static string Env_1 = "Rir_Urirur_Izarur";
    public static string Env_2 = "EndlessMode";
    public static string Env_3 = "Rir_Urirur_Izarur";
    public static string RATE_US = DefaultRateUsAddress;
    public static bool isTimeOver;
    public static bool isGameOver;
    public static bool isGameStarted;
    public static bool isAutoAssistDisabled;
    public static int playerPosition;
    public static GAME_MODES CurrentGameMode = GAME_MODES.MULTIPLAYER;
    public static bool ISNATIVE_AD_LOADED;

    /// <summary>The level scene of an environment (1, 2, 3), or null for any other value: nothing is loaded then.</summary>
    public static string? SceneForEnvironment(int environment) => environment switch
    {
        1 => Env_1,
        2 => Env_2,
        3 => Env_3,
        _ => null,
    };

    /// <summary>
    /// Loads the level scene of the environment; returns false (and loads nothing) for an environment without one.
    /// </summary>
    public static bool LoadEnvironmentScene(Runtime runtime, int environment)
    {
        var scene = SceneForEnvironment(environment);
        return scene != null && runtime.Scenes.Load(scene);
    }

    /// <summary>
    /// Starts building the level scene of the environment in the background (a loading screen shown with the
    /// request stays on screen meanwhile); null, and nothing loaded, for an environment without one.
    /// </summary>
    public static SceneLoad? LoadEnvironmentSceneInBackground(Runtime runtime, int environment)
    {
        var scene = SceneForEnvironment(environment);
        return scene == null ? null : runtime.Scenes.LoadInBackground(scene);
    }

    /// <summary>Puts every static back to its process-start value (tests only; the game never resets them as a whole).</summary>
    internal static void ResetToProcessStart()
    {
        CurrentLevelNumber = 1;
        CurrentEnvSkyID = 1;
        MAX_LEVELS = 25;
        Freemodecarchange = new List<int>();
        isPlayerWin = false;
        Env_1 = "Rir_Urirur_Izarur";
        Env_2 = "EndlessMode";
        Env_3 = "Rir_Urirur_Izarur";
        RATE_US = DefaultRateUsAddress;
        isTimeOver = false;
        isGameOver = false;
        isGameStarted = false;
        isAutoAssistDisabled = false;
        playerPosition = 0;
        CurrentGameMode = GAME_MODES.MULTIPLAYER;
        ISNATIVE_AD_LOADED = false;
    }
}
