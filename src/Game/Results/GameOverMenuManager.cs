using System.Globalization;
using StuntDrive.Engine;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Level;
using StuntDrive.Game.Monetization;
using StuntDrive.Game.Platform;
using StuntDrive.Game.State;
using StuntDrive.Vehicles.Dashboard;
using StuntDrive.Vehicles.Input;
using Timer = StuntDrive.Game.Level.Timer;

namespace StuntDrive.Game.Results;

/// <summary>
/// The end-of-level results screen. Each time it is shown it picks the outcome panel, draws and pays gold, cash and
/// experience, records the stars and unlocks the next level of the mode, offers the vehicle trial (or shows the
/// native ad), announces an interstitial, saves once, and then waits for the player: retry, next level, skip a
/// failed level for 500 gold, back to the garage, or the rate prompt's answer.
/// </summary>
public class GameOverMenuManager : Component, IVehicleTrialReward
{
    public const int SkipPrice = 500;
    public const int SkipButtonGold = 500;
    public const int RatePromptEvery = 3;
    public const float FirstStarDelay = 1f, StarInterval = 0.5f, AdNoticeSeconds = 1f;
    public const int TrialLevels = 2;
    public const string MenuScene = PauseMenuManager.MenuScene;
    public const string VehicleRewardReport = "VEHICLE_REWARD";

    public SceneObject? WinUI;
    public SceneObject? FailUI;
    public SceneObject? SkipUI;
    public SceneObject? skipButton;
    public SceneObject? RateUsUI;
    public VehicleDashboard? currentCarController;
    public int starsCount;
    public UiText? goldReward;
    public UiText? positionNum;
    public UiText? freeMode;
    public SceneObject? ViewAdvertisment;
    public SceneObject? GameOverMenu;
    public string winOrLose = "";
    public DrivingButtons? rcMobileButton;
    public SceneObject? positionData;
    public UiImage[] starsList = Array.Empty<UiImage>();
    public Sprite?[] starsSpriteList = Array.Empty<Sprite?>();
    public int lastLevel;
    public SceneObject? VehicleMenu;

    /// <summary>Shown when the menu scene cannot be loaded (a build without it): the screen stays as it is.</summary>
    public SceneObject? menuUnavailable;

    public static GameOverMenuManager? instance;

    /// <summary>What the screen drew when it was last shown (paid only when there is a progress record).</summary>
    public int GoldAmount { get; private set; }
    public int CashAmount { get; private set; }
    public int ExperienceAmount { get; private set; }

    /// <summary>The stars the sequence fills: the level's stored best in level mode, 3 in the others.</summary>
    public int EarnedStars { get; private set; }

    /// <summary>The record was paid and saved when the screen was last shown.</summary>
    public bool Paid { get; private set; }

    private bool nativeAdShown;

    protected override void OnCreated()
    {
        instance = this;
        RewardedScreens.resultsScreen = this;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
        if (RewardedScreens.resultsScreen == this) RewardedScreens.resultsScreen = null;
    }

    protected override void OnEnabled()
    {
        starsCount = 0;
        Paid = false;
        positionData?.SetActive(false);
        menuUnavailable?.SetActive(false);

        var ads = AdsManagerSlot.instance;
        if (ads != null)
        {
            var trial = TryVehicleController.instance;
            if (ads.isAdReady() && TryVehicleController.LevelsCount < 1 && trial != null && trial.IsToShowTryVehicle())
            {
                VehicleMenu?.SetActive(true);
                trial.SetVehicles();
            }
            else
            {
                ads.ShowHideNativeAd(true);
                nativeAdShown = true;
                VehicleMenu?.SetActive(false);
            }
            if (ads.isGamePlayAdReadyToShow())
            {
                ViewAdvertisment?.SetActive(true);
                ScheduleCall(nameof(ShowAd), AdNoticeSeconds);
            }
        }

        var random = Runtime.Random;
        CashAmount = random.Range(500, 1000);
        ExperienceAmount = random.Range(200, 300);
        var mode = MConstants.CurrentGameMode;
        if (MConstants.isPlayerWin)
        {
            FailUI?.SetActive(false);
            WinUI?.SetActive(true);
            GoldAmount = random.Range(100, 150);
            winOrLose = "Won";
            EventForwarderSlot.Report(LevelCompleteEvent(mode), new Dictionary<string, object>
            {
                ["level_index"] = MConstants.CurrentLevelNumber.ToString(CultureInfo.InvariantCulture),
            });
        }
        else
        {
            FailUI?.SetActive(true);
            WinUI?.SetActive(false);
            winOrLose = "Lost";
            GoldAmount = mode == MConstants.GAME_MODES.FREE ? random.Range(20, 50) : 0;
        }
        var goldText = GoldAmount.ToString(CultureInfo.InvariantCulture);
        if (goldReward != null) goldReward.Text = goldText;
        if (freeMode != null) freeMode.Text = goldText;

        EarnedStars = 3;
        if (PlayerDataController.Instance is not { playerData: { } record } controller) return;

        int goldBefore = record.PlayerGold;
        switch (mode)
        {
            case MConstants.GAME_MODES.LEVEL:
            {
                lastLevel = PlayedLevelIndex();
                int stars = Timer.Instance?.getStars() ?? 0;
                var list = record.StarsList ??= new List<int>();
                while (list.Count <= lastLevel) list.Add(0);
                if (list[lastLevel] < stars) list[lastLevel] = stars;
                EarnedStars = list[lastLevel];
                ScheduleCall(nameof(setStars), FirstStarDelay);
                ApplyUnlockRule(record, mode);
                ComputeSkipButton(record, mode, goldBefore);
                break;
            }
            case MConstants.GAME_MODES.STUNTMODE or MConstants.GAME_MODES.CHALLENGE_MODE or MConstants.GAME_MODES.MEGARAMP:
                ScheduleCall(nameof(setStars), FirstStarDelay);
                ApplyUnlockRule(record, mode);
                ComputeSkipButton(record, mode, goldBefore);
                break;
            case MConstants.GAME_MODES.MULTIPLAYER:
                positionData?.SetActive(true);
                if (positionNum != null) positionNum.Text = PlaceLabel(MConstants.playerPosition + 1);
                MConstants.playerPosition = 0;
                ScheduleCall(nameof(setStars), FirstStarDelay);
                ApplyUnlockRule(record, mode);
                ComputeSkipButton(record, mode, goldBefore);
                break;
        }

        record.PlayerGold += GoldAmount;
        record.PlayerCash += CashAmount;
        record.xpoints += ExperienceAmount;
        controller.Save();
        Paid = true;
    }

    protected override void OnDisabled()
    {
        // The native ad belongs to this screen: it must not stay over the next level.
        if (nativeAdShown) AdsManagerSlot.instance?.ShowHideNativeAd(false);
        nativeAdShown = false;
    }

    /// <summary>The level-complete analytics event of a mode.</summary>
    public static string LevelCompleteEvent(MConstants.GAME_MODES mode) => mode switch
    {
        MConstants.GAME_MODES.STUNTMODE => "level_complete_st",
        MConstants.GAME_MODES.MULTIPLAYER => "level_complete_mt",
        MConstants.GAME_MODES.CHALLENGE_MODE => "level_complete_ch",
        MConstants.GAME_MODES.MEGARAMP => "level_complete_mg",
        _ => "level_complete",
    };

    /// <summary>The race place as it is read out: 1st, 2nd, 3rd, 4th ... 11th, 12th, 13th, 21st.</summary>
    public static string PlaceLabel(int place)
    {
        int tens = place % 100;
        string suffix = tens is 11 or 12 or 13 ? "th" : (place % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return place.ToString(CultureInfo.InvariantCulture) + suffix;
    }

    // Stars belong to the level that was played. The mode's current selection is the same level whenever it was
    // chosen in the level selection, but "next level" moves on without changing the selection.
    private static int PlayedLevelIndex() => Math.Max(0, MConstants.CurrentLevelNumber - 1);

    /// <summary>The mode's last unlocked level; FREE has none.</summary>
    private static ref int LastUnlocked(PlayerDataSerializeable r, MConstants.GAME_MODES mode)
    {
        switch (mode)
        {
            case MConstants.GAME_MODES.LEVEL: return ref r.LastUnlockedLevel;
            case MConstants.GAME_MODES.STUNTMODE: return ref r.LAstUnlockEndlessmOde;
            case MConstants.GAME_MODES.MULTIPLAYER: return ref r.LastUnlockedMultiLevel;
            case MConstants.GAME_MODES.CHALLENGE_MODE: return ref r.LastUnlockedLevelMega;
            case MConstants.GAME_MODES.MEGARAMP: return ref r.LastUnlockedLevelMegaRamp;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "The mode has no levels to unlock.");
        }
    }

    /// <summary>The mode's current selection; FREE has none.</summary>
    private static ref int CurrentSelection(PlayerDataSerializeable r, MConstants.GAME_MODES mode)
    {
        switch (mode)
        {
            case MConstants.GAME_MODES.LEVEL: return ref r.currentSelectLevel;
            case MConstants.GAME_MODES.STUNTMODE: return ref r.CurrentSelectEndlessLevel;
            case MConstants.GAME_MODES.MULTIPLAYER: return ref r.CurrentSelectMultiLevel;
            case MConstants.GAME_MODES.CHALLENGE_MODE: return ref r.CurrentSelectMegaLevel;
            case MConstants.GAME_MODES.MEGARAMP: return ref r.CurrentSelectMegaRampLevel;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "The mode has no level selection.");
        }
    }

    private static bool HasLevels(MConstants.GAME_MODES mode) => mode is >= MConstants.GAME_MODES.LEVEL and <= MConstants.GAME_MODES.MEGARAMP;

    /// <summary>
    /// Winning the mode's last unlocked level unlocks the next one and selects it (uncapped: winning 25 gives 26);
    /// every third selection asks for a rating until the player rated or declined for good.
    /// </summary>
    private void ApplyUnlockRule(PlayerDataSerializeable record, MConstants.GAME_MODES mode)
    {
        if (!MConstants.isPlayerWin || !Unlock(record, mode)) return;
        int selection = CurrentSelection(record, mode);
        if (!record.isRateUSDone && selection % RatePromptEvery == 0) RateUsUI?.SetActive(true);
    }

    /// <summary>When the level played is the mode's last unlocked one: unlocks and selects the next. True if it did.</summary>
    private static bool Unlock(PlayerDataSerializeable record, MConstants.GAME_MODES mode)
    {
        ref int last = ref LastUnlocked(record, mode);
        if (MConstants.CurrentLevelNumber != last) return false;
        last++;
        // The selection follows the unlock (it is the level just played whenever that was chosen from the selection).
        CurrentSelection(record, mode) = last;
        return true;
    }

    /// <summary>The skip button: only after a loss at the mode's last unlocked level, with the price in hand.</summary>
    private void ComputeSkipButton(PlayerDataSerializeable record, MConstants.GAME_MODES mode, int goldBefore)
    {
        bool show = goldBefore >= SkipButtonGold && !MConstants.isPlayerWin && MConstants.CurrentLevelNumber == LastUnlocked(record, mode);
        skipButton?.SetActive(show);
    }

    /// <summary>One step of the star sequence: the next image gets the earned or the empty sprite.</summary>
    public void setStars()
    {
        int earned = MConstants.CurrentGameMode == MConstants.GAME_MODES.LEVEL ? StoredStars() : 3;
        EarnedStars = earned;
        if (starsCount >= starsList.Length) return;
        var sprite = starsCount < earned ? SpriteAt(0) : SpriteAt(1);
        if (starsList[starsCount] is { } image) image.Sprite = sprite;
        starsCount++;
        ScheduleCall(nameof(setStars), StarInterval);
    }

    private int StoredStars()
    {
        var list = PlayerDataController.Instance?.playerData?.StarsList;
        return list != null && lastLevel >= 0 && lastLevel < list.Count ? list[lastLevel] : 0;
    }

    private Sprite? SpriteAt(int i) => i < starsSpriteList.Length ? starsSpriteList[i] : null;

    /// <summary>The interstitial announced by the notice.</summary>
    public void ShowAd()
    {
        if (AdsManagerSlot.instance is { } ads) ads.ShowPlacementAd();
        ViewAdvertisment?.SetActive(false);
    }

    /// <summary>Plays the current level of the current mode again (or the next one, once the number moved on).</summary>
    public void Retry()
    {
        ShowLoading(true);
        Runtime.Clock.Scale = 1f;
        int environment = PlayerDataController.Instance?.playerData?.CurrentEnvironment ?? 0;
        var load = MConstants.LoadEnvironmentSceneInBackground(Runtime, environment);
        if (load == null && MConstants.SceneForEnvironment(environment) == null)
        {
            // An environment without a level scene would leave the player behind the loading screen for good.
            Log.Warning($"Environment {environment} has no level scene; playing this one again.");
            load = Runtime.Scenes.LoadInBackground(Runtime.ActiveScene.Name);
        }
        if (load == null) ShowLoading(false);
    }

    /// <summary>The next level; after the last one, back to the menu (the garage with the mode selection).</summary>
    public void NextLevel()
    {
        if (MConstants.CurrentLevelNumber >= MConstants.MAX_LEVELS)
        {
            LoadMenu(modeSelection: true);
            return;
        }
        MConstants.CurrentLevelNumber++;
        Retry();
    }

    /// <summary>Back to the garage in the menu scene.</summary>
    public void Continue() => LoadMenu(modeSelection: false);

    private Runs.RunRecorder? recorder;

    /// <summary>
    /// The run of this level is finished and is the last one finished (the recorder closes it late in the frame the
    /// screen opens), and there is a replay viewer to watch it in.
    /// </summary>
    public bool CanWatchReplay
    {
        get
        {
            if (Runs.RunSession.LastFinished is not { } run || !Runtime.Scenes.IsRegistered(Runs.RunSession.ReplayScene)) return false;
            if (recorder == null || recorder.IsDestroyed) recorder = Runtime.FindObjectOfType<Runs.RunRecorder>();
            return ReferenceEquals(recorder?.Finished, run);
        }
    }

    /// <summary>Opens the replay viewer on the run just finished.</summary>
    public void WatchReplay()
    {
        if (!CanWatchReplay) return;
        Runtime.Clock.Scale = 1f;
        if (!Runs.RunSession.Watch(Runs.RunSession.LastFinished)) Log.Warning("The replay viewer could not be opened; the results screen stays.");
    }

    private void LoadMenu(bool modeSelection)
    {
        ShowLoading(true);
        Runtime.Clock.Scale = 1f;
        if (!Runtime.Scenes.IsRegistered(MenuScene))
        {
            // A build without the menu scene: say so and stay on the results, nothing else changes.
            Log.Warning($"The menu scene '{MenuScene}' is not in this build; the results screen stays.");
            ShowLoading(false);
            menuUnavailable?.SetActive(true);
            return;
        }
        LevelExitFlags.isGoToGrage = true;
        if (modeSelection) LevelExitFlags.isGoToMode = true;
        if (Runtime.Scenes.LoadInBackground(MenuScene) == null) ShowLoading(false);
    }

    public void skipButtonClick() => SkipUI?.SetActive(true);

    public void skipLevelNoClick() => SkipUI?.SetActive(false);

    /// <summary>Pays 500 gold to pass the failed level: unlocks and plays the next one (the menu after the last).</summary>
    public void skipLevelYesClick()
    {
        SkipUI?.SetActive(false);
        if (PlayerDataController.Instance is not { playerData: { } record } controller) return;
        if (record.PlayerGold < SkipPrice)
        {
            // The button only shows with the price in hand; a skip that got here anyway costs nothing and does nothing.
            Log.Warning($"Skipping a level costs {SkipPrice} gold; the player has {record.PlayerGold}.");
            return;
        }
        record.PlayerGold -= SkipPrice;
        var mode = MConstants.CurrentGameMode;
        bool pastTheLast = false;
        if (HasLevels(mode))
        {
            Unlock(record, mode);
            int selection = CurrentSelection(record, mode);
            // Past the mode's last level there is no level to load: the menu follows, as after the last level.
            pastTheLast = selection > MConstants.MAX_LEVELS;
            MConstants.CurrentLevelNumber = Math.Min(selection, MConstants.MAX_LEVELS);
        }
        controller.Save();
        if (pastTheLast) LoadMenu(modeSelection: true);
        else Retry();
    }

    /// <summary>The player accepts the vehicle trial: a rewarded video for it.</summary>
    public void ShowRewardedAdForVehicle()
    {
        AdsManager.isUnLockLevel = false;
        AdsManager.isRevive = false;
        AdsManager.TryVehicle = true;
        AdsManagerSlot.instance?.ShowRewardedAdd();
    }

    /// <summary>The trial's video was watched: the next two level starts use the offered vehicle.</summary>
    public void OnTryNewVehicleSucces()
    {
        TryVehicleController.LevelsCount = TrialLevels;
        if (MConstants.CurrentLevelNumber < MConstants.MAX_LEVELS && MConstants.isPlayerWin) MConstants.CurrentLevelNumber++;
        Retry();
        VornAnalysisManager.Instance?.AdAnalysis(VehicleRewardReport);
    }

    public void closeRateUs() => RateUsUI?.SetActive(false);

    /// <summary>Opens the store page (web addresses only) and stops the prompt for good.</summary>
    public void RateUSURL()
    {
        RateUsUI?.SetActive(false);
        StopRatePrompt();
        Runtime.Services.Web.Open(MConstants.RATE_US);
    }

    public void NeverShoRateUS()
    {
        RateUsUI?.SetActive(false);
        StopRatePrompt();
    }

    // Saved at once: the answer is the player's, and quitting before the next save must not ask again.
    private static void StopRatePrompt()
    {
        if (PlayerDataController.Instance is not { playerData: { } record } controller) return;
        record.isRateUSDone = true;
        controller.Save();
    }

    /// <summary>Writes a time in seconds with one of the formatter's formats; "error" for any other format.</summary>
    public string FloatToTime(float toConvert, string format) => TimeFormatter.Format(toConvert, format);

    private static void ShowLoading(bool show) => HudMenuManager.instance?.loading?.SetActive(show);

    internal static void ResetToProcessStart() => instance = null;
}
