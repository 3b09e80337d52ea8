using StuntDrive.Game.Level;
using StuntDrive.Game.Menus;
using StuntDrive.Game.Monetization;
using StuntDrive.Game.Results;
using StuntDrive.Game.Platform;

namespace StuntDrive.Game.State;

/// <summary>
/// Every process-wide static of the game, in one list, and the one call that puts them all back to their
/// app-start values. The game itself never resets them as a whole (they live for the process); tests do, so
/// that no test sees what an earlier one left behind.
/// <para>
/// A type that gets a static field adds one line to <see cref="Entries"/>: the type and what puts its statics
/// back. A test fails for a static of the game that no entry covers, and another sets every static of every
/// listed type and checks that <see cref="Reset"/> restores it.
/// </para>
/// </summary>
public static class GameStatics
{
    private static readonly object Gate = new();

    // The closed singleton types seen so far (one static slot per type argument), each with its reset.
    private static readonly Dictionary<Type, Action> Singletons = new();

    private static readonly (Type Type, Action Reset)[] Entries =
    {
        (typeof(MConstants), MConstants.ResetToProcessStart),
        (typeof(PlayerDataController), () => PlayerDataController.Instance = null),
        (typeof(PromoDataController), () => PromoDataController.Instance = null),
        (typeof(PromoClickController), () => PromoClickController.ReportEvent = null),
        (typeof(GenericSingletonClass<>), ResetSingletons),
        (typeof(AdConstants), AdConstants.ResetToProcessStart),
        (typeof(NosPress), () => { NosPress.instance = null; NosPress.pressings = false; }),
        (typeof(LevelsManager), () => LevelsManager.instance = null),
        (typeof(VehicleSpawner), () => VehicleSpawner.instance = null),
        (typeof(CheckPointController), () => CheckPointController.instance = null),
        (typeof(FinishLineController), () => FinishLineController.instance = null),
        (typeof(HudMenuManager), () => { HudMenuManager.instance = null; HudMenuManager.Damage = 20f; }),
        (typeof(Level.Timer), () => Level.Timer.Instance = null),
        (typeof(ReadyToGO), () => ReadyToGO.count = 0),
        (typeof(TryVehicleController), TryVehicleController.ResetToProcessStart),
        (typeof(LevelExitFlags), () => { LevelExitFlags.isGoToGrage = false; LevelExitFlags.isGoToMode = false; }),
        (typeof(AdsManagerSlot), () => AdsManagerSlot.instance = null),
        (typeof(EventForwarderSlot), () => EventForwarderSlot.instance = null),
        (typeof(AdsManager), AdsManager.ResetToProcessStart),
        (typeof(AdController), AdController.ResetToProcessStart),
        (typeof(AdmobAdListener), () => AdmobAdListener.instance = null),
        (typeof(MediationInitialization), () => MediationInitialization.Instance = null),
        (typeof(InternetCheck), () => InternetCheck.Instance = null),
        (typeof(EngineAnalyticsScript), () => EngineAnalyticsScript.instance = null),
        (typeof(VornAnalysisManager), () => VornAnalysisManager.Instance = null),
        (typeof(RewardedScreens), RewardedScreens.ResetToProcessStart),
        (typeof(MainMenuManager), () => { MainMenuManager.Instance = null; MainMenuManager.isRankUp = false; MainMenuManager.isgotolevel = false; MainMenuManager.isGoToLevels = false; }),
        (typeof(LevelSelectionMenuManager), () => LevelSelectionMenuManager.Instance = null),
        (typeof(VehicleMenuManager), () => { VehicleMenuManager.MAX_SPEED = 220f; VehicleMenuManager.MAX_ACC = 50f; VehicleMenuManager.MAX_CTRL = 100f; VehicleMenuManager.MAX_N2O = 100f; }),
        (typeof(OutOfCashMenu), () => { OutOfCashMenu.isCarBuy = false; OutOfCashMenu.isUpgrade = false; }),
        (typeof(NoVideoAlertDialogManager), () => NoVideoAlertDialogManager.descriptionText = ""),
        (typeof(Zdr_Wheels), () => Zdr_Wheels.instance = null),
        (typeof(GameOverMenuManager), GameOverMenuManager.ResetToProcessStart),
        (typeof(Runs.RunSession), Runs.RunSession.ResetToProcessStart),
    };

    /// <summary>The listed types; a generic type definition stands for all its closed types.</summary>
    public static IReadOnlyList<Type> Types { get; } = Array.ConvertAll(Entries, e => e.Type);

    /// <summary>The closed singleton types whose slot exists so far in this process.</summary>
    public static IReadOnlyList<Type> SingletonTypes
    {
        get { lock (Gate) return Singletons.Keys.ToArray(); }
    }

    /// <summary>Puts every listed static back to its app-start value.</summary>
    public static void Reset()
    {
        foreach (var (_, reset) in Entries) reset();
    }

    /// <summary>
    /// Takes the value of every listed static and returns what puts them back: a second game run inside this
    /// process for a moment (a replay being prepared) leaves the game's statics as it found them.
    /// </summary>
    public static Action Save()
    {
        var types = Types.Where(t => !t.IsGenericTypeDefinition).Concat(SingletonTypes);
        var saved = new List<(System.Reflection.FieldInfo Field, object? Value)>();
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public |
                                                     System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        foreach (var type in types)
            foreach (var f in type.GetFields(flags))
                if (!f.IsLiteral && !f.IsInitOnly) saved.Add((f, f.GetValue(null)));
        return () =>
        {
            foreach (var (f, v) in saved) f.SetValue(null, v);
        };
    }

    /// <summary>Called once per closed singleton type, when its static slot comes to be.</summary>
    internal static void AddSingleton(Type closedType, Action reset)
    {
        lock (Gate) Singletons[closedType] = reset;
    }

    private static void ResetSingletons()
    {
        Action[] resets;
        lock (Gate) resets = Singletons.Values.ToArray();
        foreach (var reset in resets) reset();
    }
}
