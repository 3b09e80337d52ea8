using StuntDrive.Engine;
using StuntDrive.Engine.Audio;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Level;
using StuntDrive.Game.Monetization;
using StuntDrive.Game.Platform;
using StuntDrive.Game.State;
using StuntDrive.Vehicles.Input;

namespace StuntDrive.Game.Menus;

/// <summary>
/// The menu scene's navigation: five screens of which one is visible, a history for the back key, and nineteen
/// popups of which at most one is open over the screen. It shows gold, cash and rank (the gold counts up when
/// gold is added), applies the saved sound and steering, makes the progress controller, the promotion controller
/// and the ads manager on the first entry, opens the screen a level asked for, and runs the main menu's buttons.
/// </summary>
public class MainMenuManager : Component, IMainMenuPopups
{
    public static MainMenuManager? Instance;

    /// <summary>Open the level-up popup at the next entry.</summary>
    public static bool isRankUp;

    /// <summary>Open the environment selection instead of the garage (with <see cref="isGoToGrage"/>).</summary>
    public static bool isgotolevel;

    /// <summary>
    /// Open the level selection of the current mode at the next entry, the garage, the modes and the environments
    /// behind it in the history (the replay viewer's way back: the level just watched is chosen there, or the one it
    /// unlocked). A mode without levels opens the garage and the modes.
    /// </summary>
    public static bool isGoToLevels;

    /// <summary>Open the garage at the next entry (set by a level before it loads the menu).</summary>
    public static bool isGoToGrage
    {
        get => LevelExitFlags.isGoToGrage;
        set => LevelExitFlags.isGoToGrage = value;
    }

    /// <summary>Then open the mode selection on top of the garage.</summary>
    public static bool isGoToMode
    {
        get => LevelExitFlags.isGoToMode;
        set => LevelExitFlags.isGoToMode = value;
    }

    public UiText? PlayerGoldText;
    public UiText? PlayerCashText;
    public UiText? PlayerRankText;
    public MenuNames currentMenuName;
    public MenuNames previousMenuName;
    public SubMenuNames currentSubMenu;

    /// <summary>The five screens, indexed by <see cref="MenuNames"/>.</summary>
    public List<SceneObject?> menusList = new();

    /// <summary>The nineteen popups, indexed by <see cref="SubMenuNames"/>.</summary>
    public List<SceneObject?> subMenusList = new();

    /// <summary>Screen history, oldest first; started anew at each entry.</summary>
    public List<MenuNames> menusStack = new();

    public SceneObject? promoIcon;
    public List<Sprite?> promoSpriteList = new();
    public PromoDataSerializeableScript? promo;
    public UiImage? promoImage;
    public bool isSubMenuVisible;
    public SceneObject? backButton;

    /// <summary>Template of the progress controller (with its designer defaults).</summary>
    public SceneObject? PlayerData;

    /// <summary>Template of the ads manager.</summary>
    public SceneObject? adsManager;

    /// <summary>Template of the promotion controller (+): the promotion picture needs its list.</summary>
    public SceneObject? PromoData;

    public AudioSource? CoinSound;
    public float currentNumber;
    public float initialNumber;
    public float _desiredNumber;
    public bool _startAddingCoins;

    /// <summary>Counter speed: the count takes 1 / this seconds.</summary>
    public float coinsAnimationTime = 1f;

    public VehicleMenuManagerOffRoad? VehicleMenuManager;
    public LevelSelectionMenuManager? levelSelectionScript;

    /// <summary>Panels inside a screen (the customisation panel) that the back key closes before it leaves the screen (+).</summary>
    public List<SceneObject?> overlays = new();

    /// <summary>Plays the popup sounds (+).</summary>
    public AudioSource? PopupSound;

    private static PlayerDataSerializeable? Record => PlayerDataController.Instance?.playerData;

    protected override void OnCreated()
    {
        if (PlayerDataController.Instance == null && PlayerData != null)
            Runtime.Instantiate(PlayerData, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity).SetActive(true);
        if (PromoDataController.Instance == null && PromoData != null)
            Runtime.Instantiate(PromoData, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity).SetActive(true);
        if (AdsManager.instance == null && adsManager != null)
        {
            var ads = Runtime.Instantiate(adsManager, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            ads.SetActive(true);
        }
        Instance = this;
        RewardedScreens.mainMenu = this;
    }

    protected override void OnEnabled()
    {
        RefreshData();
        menusStack = new List<MenuNames>();
        showMenu(MenuNames.MAIN_MENU);
        if (Record is { } record)
        {
            ToggleSound(record.isSoundOn);
            ChangeController(record.SelectedControl);
            if (RankRule.HasRankUp(record.Rank, record.xpoints)) isRankUp = true;
        }

        if (isGoToGrage)
        {
            if (isgotolevel)
            {
                isgotolevel = false;
                isGoToGrage = false;
                showMenu(MenuNames.ENVIORNMENT_SELECTION);
            }
            else
            {
                isGoToGrage = false;
                showMenu(MenuNames.VEHICLE_MENU);
            }
            if (isGoToMode)
            {
                isgotolevel = false;
                isGoToGrage = false;
                isGoToMode = false;
                showMenu(MenuNames.MODE_SELCT_MENU);
            }
        }
        if (isGoToLevels)
        {
            isGoToLevels = false;
            if (ModeLevels.HasLevels(MConstants.CurrentGameMode))
                showMenuWithHistory(MenuNames.VEHICLE_MENU, MenuNames.MODE_SELCT_MENU, MenuNames.ENVIORNMENT_SELECTION, MenuNames.LEVEL_SELECTION);
            else showMenuWithHistory(MenuNames.VEHICLE_MENU, MenuNames.MODE_SELCT_MENU);
        }
        if (isRankUp)
        {
            isRankUp = false;
            showSubMenu(SubMenuNames.LEVEL_UP);
        }
        refreshPromoData();
    }

    protected override void OnStarted()
    {
        if (AdsManager.instance is { } ads)
        {
            ads.setPosition(false);
            ads.ShowHideNativeAd(false);
        }
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
        if (RewardedScreens.mainMenu == this) RewardedScreens.mainMenu = null;
    }

    protected override void OnFrame()
    {
        if (Runtime.Input.BackPressed) handleBackMenu();
        if (_startAddingCoins) CountCoins();
    }

    // ---- Navigation ------------------------------------------------------------------------------------------

    public void showMenu(MenuNames menuName)
    {
        // One screen at a time: every other screen is hidden, not only the one thought current.
        for (int i = 0; i < menusList.Count; i++)
            if (i != (int)menuName) menusList[i]?.SetActive(false);
        Screen(menuName)?.SetActive(true);
        menusStack.Add(menuName);
        previousMenuName = currentMenuName;
        currentMenuName = menuName;
        backButton?.SetActive(menuName != MenuNames.MAIN_MENU);
    }

    /// <summary>
    /// Shows the last of <paramref name="path"/> with the others behind it in the history, as if walked through (the
    /// screens on the way are not opened, so none of them runs its entry: no interstitial of the mode selection).
    /// </summary>
    public void showMenuWithHistory(params MenuNames[] path)
    {
        if (path.Length == 0) return;
        for (int i = 0; i < path.Length - 1; i++) menusStack.Add(path[i]);
        showMenu(path[^1]);
        previousMenuName = path.Length >= 2 ? path[^2] : previousMenuName;
    }

    public void showSubMenu(SubMenuNames menuName)
    {
        foreach (var popup in subMenusList) popup?.SetActive(false);
        Popup(menuName)?.SetActive(true);
        currentSubMenu = menuName;
        isSubMenuVisible = true;
        PopupSound?.PlayOneShot(Engine.Audio.Library.GameSounds.PopupOpen);
    }

    public void CloseSubMenu()
    {
        if (isSubMenuVisible) PopupSound?.PlayOneShot(Engine.Audio.Library.GameSounds.PopupClose);
        isSubMenuVisible = false;
        Popup(currentSubMenu)?.SetActive(false);
    }

    /// <summary>
    /// The back action: a page opened inside the open popup goes back to it; else the popup closes; else back one
    /// screen; on the first screen it quits. The loading popup stays: the scene it announces is already on its way.
    /// </summary>
    public void handleBackMenu()
    {
        if (isSubMenuVisible)
        {
            if (currentSubMenu == SubMenuNames.LOADING) return;
            // A page opened inside the popup goes back to the popup first.
            if (Popup(currentSubMenu) is { } open)
                foreach (var page in open.GetComponentsInChildren<IMenuBack>())
                    if (page.TakeBack()) return;
            CloseSubMenu();
            return;
        }
        foreach (var overlay in overlays)
        {
            if (overlay is not { ActiveInHierarchy: true }) continue;
            overlay.SetActive(false);
            return;
        }
        if (menusStack.Count >= 2)
        {
            var top = menusStack[^1];
            var previous = menusStack[^2];
            menusStack.RemoveAt(menusStack.Count - 1);
            currentMenuName = previous;
            previousMenuName = previous;
            Screen(top)?.SetActive(false);
            Screen(previous)?.SetActive(true);
            backButton?.SetActive(previous != MenuNames.MAIN_MENU);
            return;
        }
        Runtime.Services.Quit();
    }

    private SceneObject? Screen(MenuNames name) => (int)name >= 0 && (int)name < menusList.Count ? menusList[(int)name] : null;

    private SceneObject? Popup(SubMenuNames name) => (int)name >= 0 && (int)name < subMenusList.Count ? subMenusList[(int)name] : null;

    // ---- Labels and the gold counter ---------------------------------------------------------------------------

    public void RefreshData()
    {
        if (Record is not { } record) return;
        if (PlayerGoldText != null) PlayerGoldText.Text = MenuAnalytics.Text(record.PlayerGold);
        if (PlayerCashText != null) PlayerCashText.Text = MenuAnalytics.Text(record.PlayerCash);
        if (PlayerRankText != null) PlayerRankText.Text = MenuAnalytics.Text(record.Rank);
        if (record.isPromoClicked) promoIcon?.SetActive(false);
    }

    /// <summary>Adds gold (saved at once) and prepares the counter to count from the old balance to the new.</summary>
    public void AddGold(int goldAmount)
    {
        if (PlayerDataController.Instance is not { playerData: { } record } controller) return;
        currentNumber = initialNumber = record.PlayerGold;
        record.PlayerGold += goldAmount;
        controller.Save();
        _desiredNumber = record.PlayerGold;
    }

    public void CoinAnimation() => _startAddingCoins = true;

    /// <summary>Counts the label from <paramref name="before"/> to the gold the record holds now (+).</summary>
    public void CountGoldFrom(int before)
    {
        if (Record is not { } record) return;
        currentNumber = initialNumber = before;
        _desiredNumber = record.PlayerGold;
        CoinAnimation();
    }

    private void CountCoins()
    {
        // A balance that went down (or did not move) has nothing to count: the label shows it at once, where the
        // count would otherwise hold the old balance on screen.
        if (_desiredNumber <= initialNumber || currentNumber == _desiredNumber)
        {
            FinishCount();
            return;
        }
        if (CoinSound != null) CoinSound.Enabled = true;
        currentNumber += coinsAnimationTime * Runtime.Clock.FrameDelta * (_desiredNumber - initialNumber);
        if (currentNumber > _desiredNumber)
        {
            FinishCount();
            return;
        }
        if (PlayerGoldText != null) PlayerGoldText.Text = MenuAnalytics.Text((int)currentNumber);
    }

    private void FinishCount()
    {
        if (CoinSound != null) CoinSound.Enabled = false;
        currentNumber = _desiredNumber;
        _startAddingCoins = false;
        if (PlayerGoldText != null) PlayerGoldText.Text = MenuAnalytics.Text((int)currentNumber);
    }

    // ---- Settings applied at each entry ----------------------------------------------------------------------

    public void ShowNoInternetPopup() => showSubMenu(SubMenuNames.NO_INTERNET);

    public void openSettings() => showSubMenu(SubMenuNames.SETTING_MENU);

    /// <summary>Listener volume from the sound setting; graphics quality from the record (4 high, else 2).</summary>
    public void ToggleSound(bool isOn)
    {
        ListenerVolume.Apply(isOn);
        Runtime.Services.Graphics.SetLevel(Record is { isHighQuality: true } ? 4 : 2);
    }

    /// <summary>0 buttons, 1 tilt, 2 steering wheel; any other value changes nothing.</summary>
    public void ChangeController(int index)
    {
        switch (index)
        {
            case 0: SteeringInputSettings.UseAccelerometer = false; SteeringInputSettings.UseSteeringWheel = false; break;
            case 1: SteeringInputSettings.UseAccelerometer = true; SteeringInputSettings.UseSteeringWheel = false; break;
            case 2: SteeringInputSettings.UseSteeringWheel = true; SteeringInputSettings.UseAccelerometer = false; break;
        }
    }

    // ---- Main menu buttons -----------------------------------------------------------------------------------

    public void StartMenuDrive()
    {
        showMenu(MenuNames.VEHICLE_MENU);
        MenuAnalytics.Report("MainMenuPlay");
    }

    public void openGameModesMenu()
    {
        if (SelectedCar() is { isLocked: true })
        {
            openCarUnlockPopup();
            return;
        }
        showMenu(MenuNames.MODE_SELCT_MENU);
        MenuAnalytics.Report("VehicleMenuPlay");
    }

    public void openCarUnlockPopup()
    {
        if (Record is not { } record || SelectedCar() is not { } car) return;
        OutOfCashMenu.isUpgrade = false;
        if (record.PlayerGold >= car.UnlockPrice) showSubMenu(SubMenuNames.CAR_UNLOCK_POPUP);
        else
        {
            OutOfCashMenu.isCarBuy = true;
            showSubMenu(SubMenuNames.OUT_OF_CASH);
        }
    }

    public void openCarUpGradePopup()
    {
        if (Record is not { } record || SelectedCar() is not { } car) return;
        OutOfCashMenu.isUpgrade = true;
        showSubMenu(record.PlayerCash < car.UpgradePrice ? SubMenuNames.OUT_OF_CASH : SubMenuNames.CAR_UPGRADE_POPUP);
    }

    public void BackToStartMenu() => showMenu(MenuNames.MAIN_MENU);

    public void Openmoregames()
    {
        showSubMenu(SubMenuNames.MoreGames);
        MenuAnalytics.Report("More Games");
    }

    public void MoreGames(string URL) => MenuLinks.Open(Runtime, URL);

    public void RateUs()
    {
        MenuLinks.Open(Runtime, MenuLinks.StorePage(Runtime));
        MenuAnalytics.Report("Rate Us");
    }

    public void FB()
    {
        MenuLinks.Open(Runtime, MenuLinks.SocialPage(Runtime));
        MenuAnalytics.Report("FB");
    }

    public void ShowLeaderBoard() => MenuAnalytics.Report("Leaderboard");

    public void AdGold()
    {
        showSubMenu(SubMenuNames.FREE_GOLD_POPUP);
        MenuAnalytics.Report("FreeGold", "position", "MainMenu");
    }

    public void Unlockall()
    {
        if (PlayerDataController.Instance is not { playerData: { } record } controller) return;
        record.PlayerGold = 100000;
        record.LastUnlockedLevel = 20;
        controller.Save();
    }

    /// <summary>Asks for a rewarded video; with no ads manager at all the player gets the no-video popup.</summary>
    public static void RequestRewardedVideo()
    {
        if (AdsManager.instance is { } ads) ads.ShowRewardedAdd();
        else Instance?.showSubMenu(SubMenuNames.NO_VIDEO_POPUP);
    }

    private static PlayerCar? SelectedCar()
    {
        var record = Record;
        if (record?.CarsList is not { } cars) return null;
        int i = record.CurrentSelectedVehicle - 1;
        return i >= 0 && i < cars.Count ? cars[i] : null;
    }

    // ---- Promotion -------------------------------------------------------------------------------------------

    /// <summary>Shows an unclicked promotion drawn at random (at most 4 draws per entry), or hides the picture.</summary>
    public void refreshPromoData()
    {
        var entries = PromoDataController.Instance?.playerData?.PromoListList;
        if (entries is { Count: > 0 })
        {
            int draws = 4 * entries.Count;
            for (int i = 0; i < draws; i++)
            {
                var entry = entries[Runtime.Random.Range(0, entries.Count)];
                if (entry == null || entry.isPromoClicked) continue;
                int picture = entry.Id - 1;
                if (picture < 0 || picture >= promoSpriteList.Count || promoSpriteList[picture] == null) break;
                promo = entry;
                if (promoImage != null)
                {
                    promoImage.Sprite = promoSpriteList[picture];
                    promoImage.SceneObject.SetActive(true);
                }
                return;
            }
        }
        promo = null;
        promoImage?.SceneObject.SetActive(false);
    }

    public void PromoteGame()
    {
        var shown = promo;
        if (shown == null) return;
        var controller = PromoDataController.Instance;
        if (controller?.playerData?.PromoListList is { } entries)
        {
            foreach (var e in entries)
                if (e != null && e.Id == shown.Id) e.isPromoClicked = true;
            controller.Save();
        }
        MenuLinks.Open(Runtime, MenuLinks.Promotion(Runtime, shown));
        refreshPromoData();
        MenuAnalytics.Report("PromoClicked");
    }
}
