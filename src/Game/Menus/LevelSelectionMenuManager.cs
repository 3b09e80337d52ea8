using StuntDrive.Engine;
using StuntDrive.Game.Monetization;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Menus;

/// <summary>
/// The level selection screen: one button per level of the current mode, locks, the level last chosen, stars in
/// level mode; it starts the chosen level and unlocks the next locked one for a watched rewarded video.
/// </summary>
public class LevelSelectionMenuManager : Component, ILevelUnlockReward
{
    /// <summary>The level scene loads this long after a level is chosen (the loading popup shows meanwhile).</summary>
    public const float LoadDelay = 2f;

    public static LevelSelectionMenuManager? Instance;

    public PlayerDataSerializeable? playerData;
    public MainMenuManager? menuManger;
    public List<LevelUIController> levelsList = new();

    private MainMenuManager? Menu => menuManger ?? MainMenuManager.Instance;

    protected override void OnCreated()
    {
        Instance = this;
        RewardedScreens.levelSelection = this;
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
        if (RewardedScreens.levelSelection == this) RewardedScreens.levelSelection = null;
    }

    protected override void OnEnabled()
    {
        playerData = PlayerDataController.Instance?.playerData;
        var mode = MConstants.CurrentGameMode;
        if (playerData != null && ModeLevels.HasLevels(mode)) MConstants.CurrentLevelNumber = ModeLevels.CurrentSelection(playerData, mode);
    }

    public void onLevelClick(LevelUIController LUIControllr)
    {
        var mode = MConstants.CurrentGameMode;
        playerData ??= PlayerDataController.Instance?.playerData;
        if (playerData == null || LUIControllr == null || !ModeLevels.HasLevels(mode)) return;
        int L = ModeLevels.LastUnlocked(playerData, mode);
        int id = LUIControllr.levelID;
        if (id <= L)
        {
            ModeLevels.SetCurrentSelection(playerData, mode, id);
            MConstants.CurrentLevelNumber = id;
            SelectEnviornMent();
        }
        else if (id == L + 1) Menu?.showSubMenu(SubMenuNames.LEVEL_UNLOCK_POPUP);
    }

    /// <summary>Level and free mode play in environment 1's scene, the others in 2's; the scene loads 2 s later.</summary>
    public void SelectEnviornMent()
    {
        var mode = MConstants.CurrentGameMode;
        if (PlayerDataController.Instance?.playerData is { } p)
            p.CurrentEnvironment = mode is MConstants.GAME_MODES.LEVEL or MConstants.GAME_MODES.FREE ? 1 : 2;
        Menu?.showSubMenu(SubMenuNames.LOADING);
        ScheduleCall(nameof(LoadLevel), LoadDelay, keepWhileInactive: true);
    }

    public void LoadLevel()
    {
        int environment = PlayerDataController.Instance?.playerData?.CurrentEnvironment ?? 0;
        if (MConstants.LoadEnvironmentSceneInBackground(Runtime, environment) == null)
            Log.Warning($"Environment {environment} has no level scene; nothing is loaded.");
    }

    /// <summary>Asks for the rewarded video that unlocks the next level.</summary>
    public void UnlockLevelButtonClik()
    {
        AdsManager.isUnLockLevel = true;
        AdsManager.isRevive = false;
        AdsManager.TryVehicle = false;
        MainMenuManager.RequestRewardedVideo();
    }

    /// <summary>The watched video's reward: the next level of the mode unlocked and selected (not started).</summary>
    public void UnlockLevel()
    {
        var mode = MConstants.CurrentGameMode;
        if (PlayerDataController.Instance is { playerData: { } record } controller && ModeLevels.HasLevels(mode))
        {
            ModeLevels.SetLastUnlocked(record, mode, ModeLevels.LastUnlocked(record, mode) + 1);
            ModeLevels.SetCurrentSelection(record, mode, ModeLevels.CurrentSelection(record, mode) + 1);
            controller.Save();
            MConstants.CurrentLevelNumber = ModeLevels.CurrentSelection(record, mode);
        }
        RefreshAll();
    }

    public void UnlockAllLevels()
    {
        if (PlayerDataController.Instance is not { playerData: { } record } controller) return;
        int max = MConstants.MAX_LEVELS;
        record.LastUnlockedLevel = max;
        record.LastUnlockedLevelMega = max;
        record.LastUnlockedLevelMegaRamp = max;
        record.LastUnlockedMultiLevel = max;
        record.LAstUnlockEndlessmOde = max;
        record.unlockedAllLevels = true;
        controller.Save();
        RefreshAll();
    }

    private void RefreshAll()
    {
        foreach (var button in levelsList) button?.RefreshState();
    }
}
