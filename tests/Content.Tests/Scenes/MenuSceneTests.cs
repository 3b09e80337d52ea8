/*
 * Drives the menus from the splash screen to the start of a level and back, through MenuRig's
 * clicks, keys and waiting. A test sets the player's record or a static, opens a screen, acts as a
 * player would, and then checks the screens, the record and the labels against each other. Values
 * go into the record before the screen that shows them is opened. Timed behaviour is tested from
 * both sides, just before and just after its moment, and advertising and event reporting are
 * replaced by small recorders declared here.
 */
using StuntDrive.Content.Scenes;
using StuntDrive.Content.Scenes.Menus;
using StuntDrive.Content.Scenes.Hud;
using StuntDrive.Engine;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Level;
using StuntDrive.Game.Menus;
using StuntDrive.Game.Monetization;
using StuntDrive.Game.Platform;
using StuntDrive.Game.State;
using StuntDrive.Testing;
using StuntDrive.Vehicles.Input;
using Modes = StuntDrive.Game.State.MConstants.GAME_MODES;

namespace StuntDrive.Content.Tests.Scenes;

public class MenuSceneTests : GameStaticsTest
{
    // A Content switch, outside the game's list of statics: put back for the next test.
    protected override void DisposeTest() => LevelScene.AutopilotOnStart = false;

    /// <summary>
    /// Keeps the reported events in the order they came, each with the dictionary it was given, so
    /// that tests can check names and values.
    /// </summary>
    private sealed class Events : IEventForwarder
    {
        public readonly List<(string Name, Dictionary<string, object>? Map)> Seen = new();
        public void AddEngineEvent(string EventName, Dictionary<string, object>? dictionary) => Seen.Add((EventName, dictionary));
    }

    [Fact]
    public void A_fresh_data_folder_opens_the_main_screen_and_the_menu_creates_the_save_files()
    {
        using var rig = new MenuRig();
        Assert.Equal(new[] { MenuNames.MAIN_MENU }, rig.Shown());
        Assert.False(rig.Menu.backButton!.ActiveSelf);
        // A new player starts with 100 gold, 100 cash and rank 1, and the labels must already show
        // it after the rig's two frames.
        Assert.Equal(new[] { "100", "100", "1" }, new[] { rig.Menu.PlayerGoldText!.Text, rig.Menu.PlayerCashText!.Text, rig.Menu.PlayerRankText!.Text });
        Assert.Equal(19, rig.Menu.subMenusList.Count);
        // Every popup exists from the start but is hidden; opening one only switches it on.
        Assert.All(rig.Menu.subMenusList, p => Assert.False(p!.ActiveSelf));
        Assert.True(rig.FileExists(SaveNames.GameFileName));
        Assert.True(rig.FileExists(SaveNames.PromoFileName));
        Assert.NotNull(AdsManager.instance);
    }

    [Fact]
    public void Coming_back_from_a_level_to_the_mode_selection_walks_back_to_the_garage_the_main_screen_then_quits()
    {
        // Both flags are set before the rig is made, because the menu reads them as it loads. With
        // both set, the mode selection is the screen shown and the garage lies behind it.
        LevelExitFlags.isGoToGrage = true;
        LevelExitFlags.isGoToMode = true;
        using var rig = new MenuRig();
        Assert.Equal(new[] { MenuNames.MODE_SELCT_MENU }, rig.Shown());
        Assert.True(rig.Menu.backButton!.ActiveSelf);
        // Entry uses the flags up; left standing, they would send the next entry past the main
        // screen as well.
        Assert.False(LevelExitFlags.isGoToGrage || LevelExitFlags.isGoToMode);
        var walk = new List<MenuNames>();
        for (int i = 0; i < 2; i++)
        {
            rig.Back();
            walk.Add(rig.Screen);
            // Checks the objects as well as the menu's own record of its screen: exactly one
            // screen may be visible after each step.
            Assert.Equal(new[] { rig.Screen }, rig.Shown());
        }
        Assert.Equal(new[] { MenuNames.VEHICLE_MENU, MenuNames.MAIN_MENU }, walk);
        Assert.False(rig.Menu.backButton.ActiveSelf);
        Assert.False(rig.Quit);
        // The main screen has nothing behind it here, so one more Back quits the game.
        rig.Back();
        Assert.True(rig.Quit);
    }

    [Fact]
    public void Back_retraces_every_screen_visited_even_a_second_visit_of_the_main_screen()
    {
        using var rig = new MenuRig();
        rig.Click("Play Button");
        rig.Click("Choose Mode Button");
        Assert.Equal(MenuNames.MODE_SELCT_MENU, rig.Screen);
        // Goes to the main screen as a new visit and keeps the way there. The history is then
        // main, garage, modes, main, so three steps back give modes, garage, main, and only the
        // fourth quits.
        rig.Menu.BackToStartMenu();
        rig.Frames(2);
        var walk = new List<MenuNames>();
        for (int i = 0; i < 3; i++)
        {
            rig.Back();
            walk.Add(rig.Screen);
        }
        Assert.Equal(new[] { MenuNames.MODE_SELCT_MENU, MenuNames.VEHICLE_MENU, MenuNames.MAIN_MENU }, walk);
        Assert.False(rig.Quit);
        rig.Back();
        Assert.True(rig.Quit);
    }

    [Fact]
    public void Back_closes_a_popup_or_the_customisation_panel_first_and_leaves_the_loading_screen_alone()
    {
        using var rig = new MenuRig();
        rig.Click("Settings Button");
        Assert.Equal(SubMenuNames.SETTING_MENU, rig.Popup);
        rig.Back();
        Assert.Null(rig.Popup);
        Assert.Equal(MenuNames.MAIN_MENU, rig.Screen);
        Assert.False(rig.Quit);

        rig.Click("Play Button");
        rig.Click("Customise Button");
        // The customisation panel is an overlay on the garage, neither a screen nor a popup, so
        // Back has to look for it separately. The garage must still be the current screen after it
        // closes.
        Assert.True(rig.Menu.overlays[0]!.ActiveInHierarchy);
        rig.Back();
        Assert.False(rig.Menu.overlays[0]!.ActiveInHierarchy);
        Assert.Equal(MenuNames.VEHICLE_MENU, rig.Screen);

        // Loading is a popup like the others to the menu, but Back must not close it, or the
        // player could walk about the menus while a level loads.
        rig.Menu.showSubMenu(SubMenuNames.LOADING);
        rig.Back();
        Assert.Equal(SubMenuNames.LOADING, rig.Popup);
        Assert.Equal(MenuNames.VEHICLE_MENU, rig.Screen);
    }

    [Fact]
    public void Free_ride_skips_the_environments_and_levels_and_loads_the_harbour_under_the_loading_screen()
    {
        using var rig = new MenuRig();
        rig.Click("Play Button");
        rig.Click("Choose Mode Button");
        rig.Click("FREE RIDE Tile");
        Assert.Equal(SubMenuNames.LOADING, rig.Popup);
        Assert.Equal(Modes.FREE, MConstants.CurrentGameMode);
        // Environment 1 goes with the scene awaited below. The free ride has no environment
        // screen, so choosing the mode has to set it.
        Assert.Equal(1, rig.Record.CurrentEnvironment);
        Assert.True(rig.Host.RunUntil(() => rig.Runtime.ActiveScene.Name == "Rir_Urirur_Izarur", 600));
    }

    /// <summary>
    /// Apart from the first row, each raises one counter from 1. The first lock opens for 5 levels,
    /// 5 endless levels or 10 races, the mega ramp's for 10 challenge levels or 10 races: one
    /// sufficient counter is enough, and the last row shows races opening both.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1, true, true)]
    [InlineData(5, 1, 1, 1, false, true)]
    [InlineData(1, 1, 5, 1, false, true)]
    [InlineData(1, 1, 1, 10, true, false)]
    [InlineData(1, 10, 1, 1, false, false)]
    public void Mode_locks_open_at_their_thresholds(int level, int race, int endless, int challenge, bool firstLock, bool megaLock)
    {
        using var rig = new MenuRig();
        var r = rig.Record;
        (r.LastUnlockedLevel, r.LastUnlockedMultiLevel, r.LAstUnlockEndlessmOde, r.LastUnlockedLevelMega) = (level, race, endless, challenge);
        // The screen is opened after the counters are set, since it works out its locks on
        // opening.
        rig.Menu.showMenu(MenuNames.MODE_SELCT_MENU);
        rig.Frames(2);
        var modes = rig.Find<ModeSelectionMenu>();
        Assert.Equal(firstLock, modes.lockOverlay!.ActiveSelf);
        Assert.Equal(megaLock, modes.MegaRampLock!.ActiveSelf);
    }

    /// <summary>
    /// Puts a level button's look into one word. The order decides when several images are on: the
    /// video offer comes before the lock, and the lock before the mark of the chosen level. "open"
    /// means that none of the three is shown.
    /// </summary>
    private static string Look(LevelUIController l) =>
        l.freeLockedImage!.ActiveSelf ? "video" : l.lockImage!.ActiveSelf ? "locked" : l.levelButtonCurrent!.ActiveSelf ? "current" : "open";

    [Theory]
    [InlineData(true, "video")]
    [InlineData(false, "locked")]
    public void A_new_player_sees_level_one_chosen_the_next_level_offered_for_a_video_and_the_rest_locked(bool videoLoaded, string second)
    {
        using var rig = new MenuRig();
        if (videoLoaded)
        {
            var listener = new SceneObject("Listener");
            listener.SetActive(false);
            AdmobAdListener.instance = listener.AddComponent<AdmobAdListener>();
            AdmobAdListener.instance.isAdmobRewardedAdLoaded = true;
        }
        // The level screen shows the progress of the current mode, so the mode has to be set
        // before it opens.
        MConstants.CurrentGameMode = Modes.LEVEL;
        rig.Menu.showMenu(MenuNames.LEVEL_SELECTION);
        rig.Frames(2);
        var levels = rig.Find<LevelSelectionMenuManager>().levelsList;
        Assert.Equal(MConstants.MAX_LEVELS, levels.Count);
        Assert.Equal(new[] { "current", second, "locked" }, levels.Take(3).Select(Look));
        // Builds a list of "locked" as long as the rest and compares the two, so the check holds
        // for any number of levels.
        Assert.Equal(levels.Skip(3).Select(_ => "locked"), levels.Skip(3).Select(Look));

        // A locked level further on does nothing at all. The next one in line opens the unlock
        // popup, whether or not a video is ready, so both rows end the same way.
        rig.Click("Level 3");
        Assert.Null(rig.Popup);
        rig.Click("Level 2");
        Assert.Equal(SubMenuNames.LEVEL_UNLOCK_POPUP, rig.Popup);
    }

    [Fact]
    public void The_unlock_video_opens_and_chooses_the_next_level_without_starting_it_and_unlock_all_opens_every_mode()
    {
        // Shared by both rigs. The first is disposed before the second starts, so the second can
        // know of the unlocks only through these files.
        var files = new Engine.Services.MemoryFileSystem();
        using (var rig = new MenuRig(files))
        {
            MConstants.CurrentGameMode = Modes.LEVEL;
            rig.Menu.showMenu(MenuNames.LEVEL_SELECTION);
            rig.Frames(2);
            var selection = rig.Find<LevelSelectionMenuManager>();
            selection.UnlockLevel();
            rig.Frames(2);
            // With no video loaded, level 3 is plainly locked; level 1 stays open but gives up the
            // mark to level 2.
            Assert.Equal(new[] { "open", "current", "locked" }, selection.levelsList.Take(3).Select(Look));
            Assert.Equal(2, MConstants.CurrentLevelNumber);
            Assert.Equal("UIScene", rig.Runtime.ActiveScene.Name);
            // No load has begun: the unlock chooses the level and leaves the start to the player.
            Assert.Null(rig.Runtime.Scenes.CurrentBackgroundLoad);

            selection.UnlockAllLevels();
            var r = rig.Record;
            Assert.Equal(new[] { 25, 25, 25, 25, 25 }, new[] { r.LastUnlockedLevel, r.LAstUnlockEndlessmOde, r.LastUnlockedMultiLevel, r.LastUnlockedLevelMega, r.LastUnlockedLevelMegaRamp });
            Assert.DoesNotContain(selection.levelsList.Select(Look), l => l is "locked" or "video");
        }
        // Saved: a new run reads both unlocks back.
        PlayerDataController.Instance = null;
        using var again = new MenuRig(files);
        Assert.Equal(25, again.Record.LastUnlockedLevel);
        // Level 2 is still the chosen one: unlocking all levels raised the limits but left the
        // choice alone.
        Assert.Equal(2, again.Record.currentSelectLevel);
    }

    [Fact]
    public void A_player_past_the_last_level_sees_every_level_open_and_none_chosen()
    {
        using var rig = new MenuRig();
        // 26 is one more than the 25 that unlocking everything gives. No button stands for that
        // number, so none carries the mark of the chosen level.
        rig.Record.LastUnlockedLevel = 26;
        rig.Record.currentSelectLevel = 26;
        MConstants.CurrentGameMode = Modes.LEVEL;
        rig.Menu.showMenu(MenuNames.LEVEL_SELECTION);
        rig.Frames(2);
        Assert.All(rig.Find<LevelSelectionMenuManager>().levelsList.Select(Look), l => Assert.Equal("open", l));
    }

    [Fact]
    public void The_garage_browses_all_eight_cars_round_and_round_one_step_per_browse_lock()
    {
        using var rig = new MenuRig();
        rig.Record.CurrentSelectedVehicle = 1;
        rig.Click("Play Button");
        var garage = rig.Find<VehicleMenuManagerOffRoad>();
        Assert.Equal(8, garage.maxCars);
        rig.Click("Previous Car");
        // Going back from car 1 wraps round to car 8.
        Assert.Equal(8, rig.Record.CurrentSelectedVehicle);
        rig.Click("Previous Car"); // inside the 0.2 s lock: ignored
        // Click runs five frames in all, so the second press comes about 0.08 s after the first,
        // well inside the lock.
        Assert.Equal(8, rig.Record.CurrentSelectedVehicle);
        rig.Seconds(0.25f);
        rig.Click("Next Car");
        Assert.Equal(1, rig.Record.CurrentSelectedVehicle);
        // Car numbers count from 1 and the garage's list from 0: car 1 is index 0 and car 8 index
        // 7.
        Assert.True(garage.GarageCars[0]!.ActiveSelf);
        Assert.False(garage.GarageCars[7]!.ActiveSelf);

        // Leaving the garage inside the lock must not keep browsing locked for good.
        rig.Seconds(0.3f);
        rig.Click("Next Car");
        // Leaves about three frames after the press, while the lock started by car 2 is still
        // running.
        rig.Back();
        rig.Seconds(0.5f);
        rig.Click("Play Button");
        rig.Click("Next Car");
        // Car 2 was chosen before leaving, so one more step gives 3. If the lock had stuck, it
        // would still read 2.
        Assert.Equal(3, rig.Record.CurrentSelectedVehicle);
    }

    [Fact]
    public void Unlocking_a_car_spends_its_price_and_five_upgrades_raise_its_statistics_by_ten_percent_each()
    {
        var events = new Events();
        using var rig = new MenuRig(beforeEntry: _ => EventForwarderSlot.instance = events);
        // Sets the slot a second time, so the recorder is in place for the clicks below whatever
        // the menu's entry did with it.
        EventForwarderSlot.instance = events;
        var r = rig.Record;
        r.CurrentSelectedVehicle = 3;
        // Car 3 is index 2 in the record's list.
        var car = r.CarsList![2];
        (car.UnlockPrice, car.isLocked, r.PlayerGold) = (300, true, 800);
        (car.Speed, car.UpgradePrice, r.PlayerCash) = (110f, 200, 1000);
        rig.Click("Play Button");
        var upgrades = rig.Find<VehicleMenuManager>();
        // Bar 1 shows the speed now and bar 0 the speed after one more upgrade. The values fit a
        // full bar of 220: 110 / 220 is 0.5, and 110 raised by ten percent is 121, which gives
        // 0.55.
        Assert.Equal(0.5f, upgrades.SpeedBars[1]!.FillAmount, 4);
        Assert.Equal(0.55f, upgrades.SpeedBars[0]!.FillAmount, 4);

        rig.Click("Unlock Button");
        Assert.Equal(SubMenuNames.CAR_UNLOCK_POPUP, rig.Popup);
        // The popup gives its unlock button the focus, and Confirm relies on it: Enter acts on
        // whatever is focused.
        Assert.Equal("UNLOCK Button", UiSystem.Of(rig.Runtime).Focused?.SceneObject.Name);
        rig.Confirm();
        Assert.Null(rig.Popup);
        Assert.Equal(500, r.PlayerGold);
        Assert.False(car.isLocked);
        Assert.False(rig.Find<VehicleMenuManagerOffRoad>().BuyButton!.ActiveSelf);
        Assert.Contains(events.Seen, e => e.Name == "Unlock" && (string)e.Map!["CarId"] == "3");

        // Back to a round number, so the result is easy to check: 100 times 1.1 five times over is
        // 161.051, where adding 10 five times would give only 150. Five upgrades at 200 use up the
        // 1000 cash exactly.
        car.Speed = 100f;
        for (int i = 0; i < 5; i++)
        {
            rig.Click("Upgrade Button");
            Assert.Equal(SubMenuNames.CAR_UPGRADE_POPUP, rig.Popup);
            rig.Confirm();
        }
        Assert.Equal(161.05f, car.Speed, 2);
        Assert.True(car.isFullyUpgraded);
        Assert.Equal(0, r.PlayerCash);
        // At the last step the upgrade button gives way to the one saying that the car is fully
        // upgraded.
        Assert.False(upgrades.UpgradeButton!.ActiveSelf);
        Assert.True(upgrades.FullyUpgradedButton!.ActiveSelf);
        Assert.Equal("0", rig.Menu.PlayerCashText!.Text);
    }

    [Fact]
    public void A_car_the_gold_does_not_cover_shows_what_is_missing_and_what_the_player_has()
    {
        using var rig = new MenuRig();
        var r = rig.Record;
        r.CurrentSelectedVehicle = 4;
        (r.CarsList![3].UnlockPrice, r.CarsList[3].isLocked, r.PlayerGold) = (1000, true, 350);
        rig.Click("Play Button");
        rig.Click("Choose Mode Button"); // a locked car cannot go on: the unlock is offered instead
        Assert.Equal(SubMenuNames.OUT_OF_CASH, rig.Popup);
        var popup = rig.Find<OutOfCashMenu>();
        // The missing amount is the price less the balance, 1000 - 350 = 650, next to what the
        // player has.
        Assert.Equal(("650", "350", "GOLD"), (popup.requiredCoins!.Text, popup.totalCoins!.Text, popup.currencyLabel!.Text));
        Assert.Equal(MenuNames.VEHICLE_MENU, rig.Screen);
    }

    [Fact]
    public void Settings_reapply_the_saved_control_on_opening_and_a_quality_change_waits_a_real_second_at_time_scale_zero()
    {
        var events = new Events();
        using var rig = new MenuRig();
        // The recorder goes in before the settings open, because opening them is what reports the
        // saved control.
        EventForwarderSlot.instance = events;
        rig.Record.SelectedControl = 2;
        rig.Click("Settings Button");
        // Compares the whole list, so opening must report the control exactly once.
        Assert.Equal(new[] { ("ChangeController", "Steering") }, events.Seen.Select(e => (e.Name, (string)e.Map!["ControllerType"])));
        Assert.Equal(SteeringMethod.SteeringWheel, SteeringInputSettings.Method);
        var settings = rig.Find<SettingMenuManger>();
        // Index 1 is the picture of the chosen control and index 0 that of one not chosen.
        Assert.Same(settings.SteeringSprite[1], settings.Steering!.Sprite);
        Assert.Same(settings.TiltSprite[0], settings.Tilt!.Sprite);

        // With the clock at zero, game time stands still, so only a wait in real time can end.
        // After 0.9 s the dialog must still be there; at 1.1 s it must be gone and the new quality
        // in force.
        rig.Runtime.Clock.Scale = 0f;
        settings.toggleQuality!.IsOn = true;
        rig.Seconds(0.9f);
        Assert.True(settings.qualityDialog!.ActiveSelf);
        Assert.True(settings.highQualityWarning!.ActiveSelf);
        rig.Seconds(0.2f);
        Assert.False(settings.qualityDialog.ActiveSelf);
        Assert.Equal(4, rig.Runtime.Services.Graphics.Level);
        Assert.True(rig.Record.isHighQuality);

        // An unknown control changes no icon.
        settings.ChangeController(7);
        Assert.Same(settings.SteeringSprite[1], settings.Steering.Sprite);
    }

    [Fact]
    public void Paint_and_rims_are_owned_per_car_and_tuning_stops_at_five_steps()
    {
        using var rig = new MenuRig();
        var r = rig.Record;
        r.CurrentSelectedVehicle = 2;
        rig.Click("Play Button");
        rig.Click("Customise Button");
        var paints = rig.Runtime.FindObjectsOfType<Zdr_ModificationColor>(includeInactive: true);
        // The factory paint is the only one with price 0.
        var factory = paints.Single(p => p.colorPrice == 0);
        var white = paints.Single(p => p.SceneObject.Name == "WHITE Item");
        rig.Frames(2);
        // Free paint is written down as owned too, with 1 under the same kind of key as bought
        // paint.
        Assert.Equal(1, rig.Runtime.Services.Settings.GetInt(Zdr_ModificationColor.OwnershipKey(2, factory.pickedColor), 0));
        Assert.Equal(Zdr_ModificationColor.Unlocked, factory.priceLabel!.Text);

        // Gives exactly the price, so a balance of 0 shows both that it was enough and that it was
        // charged once.
        r.PlayerCash = white.colorPrice;
        rig.Click("WHITE Item");
        rig.Frames(1);
        Assert.Equal(0, r.PlayerCash);
        Assert.Equal(Zdr_ModificationColor.Unlocked, white.priceLabel!.Text);
        // The key spells out the colour itself, to three decimals. Changing a paint's colour or
        // the way a colour is written as text makes a different key, and paint already bought
        // would no longer read as owned.
        Assert.Equal("CarId2OwnedColorRGBA(0.925, 0.933, 0.949, 1.000)", Zdr_ModificationColor.OwnershipKey(2, white.pickedColor));
        // The key carries the car's number, so paint bought for car 2 is not owned by car 3.
        Assert.False(rig.Runtime.Services.Settings.HasKey(Zdr_ModificationColor.OwnershipKey(3, white.pickedColor)));

        var steel = rig.Runtime.FindObjectsOfType<Zdr_ModificationWheel>(includeInactive: true).Single(w => w.wheelIndex == 0);
        rig.Click("RIMS Tab");
        rig.Frames(1);
        Assert.Equal(Zdr_ModificationColor.Unlocked, steel.priceLabel!.Text);
        // The first rims show as unlocked with no key stored, unlike the factory paint.
        Assert.False(rig.Runtime.Services.Settings.HasKey(Zdr_ModificationWheel.OwnershipKey(2, 0)));

        rig.Click("TUNING Tab");
        // Gold for ten steps, so the stop after five cannot come from running out of money.
        r.PlayerGold = 10 * Content.Scenes.Menus.MenuScene.TuningPrice;
        // Six attempts: the last must neither raise the level nor take gold, which leaves the
        // price of five steps.
        for (int i = 0; i < 6; i++) rig.Click("SPEED Buy");
        Assert.Equal(5, r.CarsList![1].SpeedLevel);
        Assert.Equal(5 * Content.Scenes.Menus.MenuScene.TuningPrice, r.PlayerGold);
        var speed = rig.Runtime.FindObjectsOfType<Zdr_ModificationUpgrade>().Single(u => u.upgradeClass == UpgradeClass.Speed);
        Assert.Equal(Zdr_ModificationUpgrade.Upgraded, speed.priceLabel!.Text);
    }

    [Fact]
    public void Added_gold_counts_up_on_the_label_in_a_second_with_the_coin_sound_while_it_counts()
    {
        using var rig = new MenuRig();
        rig.Record.PlayerGold = 500;
        rig.Menu.AddGold(10000);
        rig.Menu.CoinAnimation();
        // The record takes the gold at once; only the label counts up behind it.
        Assert.Equal(10500, rig.Record.PlayerGold);
        rig.Seconds(0.5f);
        int halfway = int.Parse(rig.Menu.PlayerGoldText!.Text);
        // Half of the way from 500 to 10500 is 5500, and the range allows for a few frames either
        // side.
        Assert.InRange(halfway, 5000, 6000);
        Assert.True(rig.Menu.CoinSound!.Enabled);
        // Together with the first wait this makes 1.1 s, just past the end of the count, when the
        // label must be exact and the sound off.
        rig.Seconds(0.6f);
        Assert.Equal("10500", rig.Menu.PlayerGoldText.Text);
        Assert.False(rig.Menu.CoinSound.Enabled);
    }

    [Fact]
    public void The_splash_asks_for_the_menu_three_seconds_after_it_starts()
    {
        using var rig = new MenuRig(scene: "splash");
        // The rig has already run two frames, so this stops just short of three seconds; the 0.2 s
        // further down go past it.
        rig.Seconds(2.9f);
        Assert.Null(rig.Runtime.Scenes.CurrentBackgroundLoad);
        Assert.Equal("splash", rig.Runtime.ActiveScene.Name);
        rig.Seconds(0.2f);
        Assert.True(rig.Host.RunUntil(() => rig.Runtime.ActiveScene.Name == "UIScene", 300));
        Assert.NotNull(MainMenuManager.Instance);
    }

    [Fact]
    public void From_a_fresh_start_the_menus_start_a_level_and_the_level_hands_back_to_the_garage()
    {
        var files = new Engine.Services.MemoryFileSystem();
        using var rig = new MenuRig(files);
        rig.Click("Play Button");
        rig.Click("Choose Mode Button");
        rig.Click("LEVELS Tile");
        Assert.Equal(MenuNames.ENVIORNMENT_SELECTION, rig.Screen);
        rig.Click("DAY Tile");
        Assert.Equal(MenuNames.LEVEL_SELECTION, rig.Screen);
        // The environment screen sets the sky by index, and DAY is sky 0.
        Assert.Equal(0, MConstants.CurrentEnvSkyID);
        // The chosen level has the focus: Enter plays it.
        rig.Confirm();
        Assert.Equal(SubMenuNames.LOADING, rig.Popup);
        // Set after the level is chosen and before its scene comes up, so that the car drives
        // itself once it starts. DisposeTest switches it off again.
        LevelScene.AutopilotOnStart = true;
        Assert.True(rig.Host.RunUntil(() => rig.Runtime.ActiveScene.Name == "Rir_Urirur_Izarur", 600));
        Assert.Equal((Modes.LEVEL, 1, 1), (MConstants.CurrentGameMode, MConstants.CurrentLevelNumber, rig.Record.CurrentEnvironment));

        var outcome = LevelPlay.RunToEnd(rig.Host, 180f);
        Assert.True(outcome is { Won: true }, outcome?.ToString());
        rig.Runtime.FindObjectOfType<StuntDrive.Game.Results.GameOverMenuManager>()!.Continue();
        // Waits for the scene's name and for the menu itself, since the rig's helpers need the
        // menu's instance.
        Assert.True(rig.Host.RunUntil(() => rig.Runtime.ActiveScene.Name == "UIScene" && MainMenuManager.Instance != null, 600));
        rig.Frames(2);
        // After a level the menu opens in the garage, not on the main screen.
        Assert.Equal(new[] { MenuNames.VEHICLE_MENU }, rig.Shown());
        Assert.True(rig.FileExists(SaveNames.GameFileName));
    }

    [Fact]
    public void The_promotion_opens_its_game_is_marked_clicked_and_when_every_one_is_clicked_the_picture_goes()
    {
        var events = new Events();
        using var rig = new MenuRig();
        EventForwarderSlot.instance = events;
        // Kept from before the click, because the menu may move on to another promotion afterwards
        // while the checks are about the one clicked.
        var shown = rig.Menu.promo!;
        Assert.True(rig.Menu.promoImage!.SceneObject.ActiveSelf);
        rig.Click("Promo Button");
        // The link goes through the runtime's web service, which notes the addresses it was asked
        // to open.
        Assert.Contains(shown.gameLink, rig.Runtime.Services.Web.Opened);
        Assert.Contains(events.Seen, e => e.Name == "PromoClicked");
        var entries = PromoDataController.Instance!.playerData!.PromoListList!;
        Assert.True(entries.Single(e => e.Id == shown.Id).isPromoClicked);

        foreach (var e in entries) e.isPromoClicked = true;
        // Marking the entries changes only the data; the refresh is what looks for an unclicked
        // one, finds none and hides the picture.
        rig.Menu.refreshPromoData();
        Assert.False(rig.Menu.promoImage.SceneObject.ActiveSelf);
        Assert.Null(rig.Menu.promo);
    }

    [Fact]
    public void Experience_worth_a_rank_opens_the_rank_up_popup_at_the_next_entry_and_collecting_pays_and_raises_the_rank()
    {
        using var rig = new MenuRig();
        // Exactly the experience at which rank 1 ends, so reaching the limit must already be
        // enough.
        rig.Record.xpoints = (int)RankRule.NextRankAt(1);
        rig.Record.PlayerGold = 100;
        // Loads the menu again, because the rank is checked on entry; the rig's own first entry
        // came before the experience was added.
        rig.Runtime.Scenes.Load("UIScene");
        rig.Frames(3);
        Assert.Equal(SubMenuNames.LEVEL_UP, rig.Popup);
        // One popup for it, the results' own.
        var popup = Assert.Single(rig.Runtime.FindObjectsOfType<StuntDrive.Game.Results.LevelUpMenuManager>(includeInactive: true));
        Assert.Same(rig.Menu.subMenusList[(int)SubMenuNames.LEVEL_UP], popup.SceneObject);
        Assert.Equal(("2", "50"), (popup.rankText!.Text, popup.requiredCoins!.Text));
        rig.Confirm();
        Assert.Null(rig.Popup);
        Assert.False(popup.SceneObject.ActiveSelf);
        // Collecting raises the rank from 1 to 2 and pays 50 onto the 100 gold.
        Assert.Equal((2, 150), (rig.Record.Rank, rig.Record.PlayerGold));
        rig.Seconds(1.5f);                                       // the balance counts up to the paid gold
        Assert.Equal("150", rig.Menu.PlayerGoldText!.Text);
        // The experience is the same as before, but the rank has gone up, so this entry must not
        // offer the reward again.
        rig.Runtime.Scenes.Load("UIScene");
        rig.Frames(3);
        Assert.Null(rig.Popup);
    }

    /// <summary>
    /// Renders the mixer's next stretch, two values for each sample step, and returns its loudness.
    /// Each call moves the sound on, so the calls below that ignore the result are there to let a
    /// sound begin, fade or end before the next measurement.
    /// </summary>
    private static float Heard(MenuRig rig, float seconds = 0.1f)
    {
        var buffer = new float[(int)(Engine.Audio.AudioMixer.SampleRate * seconds) * 2];
        Engine.Audio.AudioMixer.Of(rig.Runtime).Render(buffer);
        return AudioAnalysis.Rms(buffer);
    }

    [Fact]
    public void The_menu_plays_its_music_and_with_the_music_down_it_is_quiet_until_a_button_clicks_a_popup_opens_or_the_gold_counts()
    {
        using var rig = new MenuRig();
        rig.Frames(2);
        Heard(rig, 0.5f);
        Assert.True(Heard(rig) > 1e-3f, "no menu music");
        // Turns only the music down, so what is still heard afterwards comes from the other
        // sounds.
        Engine.Audio.AudioMixer.Of(rig.Runtime).MusicVolume = 0f;
        Heard(rig, 0.5f);
        Assert.True(Heard(rig) < 1e-4f, "the menu hums by itself");

        rig.Click("Settings Button");
        Assert.True(Heard(rig) > 1e-3f, "no click or popup sound");
        rig.Back();
        // Gives the click and popup sounds a second to finish; without it the next check would
        // hear their end.
        Heard(rig, 1f);
        Assert.True(Heard(rig) < 1e-4f, "the click did not end");

        rig.Menu.AddGold(1000);
        rig.Menu.CoinAnimation();
        rig.Seconds(0.3f);
        Assert.True(Heard(rig) > 1e-3f, "the counting gold is silent");
        // With the 0.3 s before, this goes past the one second the count takes, so the coin sound
        // has to stop.
        rig.Seconds(1f);
        Heard(rig, 0.5f);
        Assert.True(Heard(rig) < 1e-4f, "the coin sound goes on after the count");
    }

    [Fact]
    public void Buying_an_environment_spends_its_price_drops_its_lock_and_plays_its_own_sky()
    {
        var events = new Events();
        using var rig = new MenuRig();
        EventForwarderSlot.instance = events;
        // The price is changed before the screen opens, so that its label shows 4000.
        var r = rig.Record;
        (r.PlayerGold, r.envioronmentList![1].UnlockPrice) = (10000, 4000);
        MConstants.CurrentGameMode = Modes.LEVEL;
        rig.Menu.showMenu(MenuNames.ENVIORNMENT_SELECTION);
        rig.Frames(2);
        // Sorted by environment number because the search promises no order: index 0 is
        // environment 1, which is open from the start.
        var covers = rig.Runtime.FindObjectsOfType<EnvironmentLockController>(includeInactive: true).OrderBy(l => l.EnvironmentId).ToArray();
        Assert.Equal(new[] { false, true, true }, covers.Select(c => c.lockOverLay!.ActiveSelf));
        Assert.Equal("4000", covers[1].priceText!.Text);

        var cover = covers[1].lockOverLay!.GetComponent<UiButton>()!;
        rig.Frames(1);
        rig.Host.Input.Click(cover.ScreenRect.Center);
        rig.Frames(3);
        Assert.Equal(SubMenuNames.ENV_UNLOCK_POPUP, rig.Popup);
        // Buying also chooses: 10000 - 4000 leaves 6000, the lock goes, and the menu moves on to
        // the levels.
        rig.Confirm();
        Assert.Equal((6000, false), (r.PlayerGold, r.envioronmentList[1].isLocked));
        Assert.Equal("6000", rig.Menu.PlayerGoldText!.Text);
        Assert.Equal(MenuNames.LEVEL_SELECTION, rig.Screen);
        Assert.Equal(1, MConstants.CurrentEnvSkyID); // environment 2 is the sunset, sky 1
        Assert.Contains(events.Seen, e => e.Name == "UnlockEnviroment" && (string)e.Map!["Enviroment"] == "2");
    }

    [Fact]
    public void The_free_gold_reward_shows_fifty_and_pays_it_once_collected_and_the_no_video_dialog_closes_without_the_menu()
    {
        using var rig = new MenuRig();
        rig.Menu.showSubMenu(SubMenuNames.CONGRATS_POPUP);
        rig.Frames(3);
        Assert.Equal("50", rig.Find<CongratsPopup>().requiredCoins!.Text);
        rig.Confirm();
        // The 100 gold of a new player and the reward of 50, paid once.
        Assert.Equal(150, rig.Record.PlayerGold);
        Assert.Null(rig.Popup);

        rig.Menu.showSubMenu(SubMenuNames.NO_VIDEO_POPUP);
        rig.Frames(3);
        rig.Confirm();
        Assert.Null(rig.Popup);
        // Closing the dialog must take only the dialog away, so the menu and its first screen are
        // checked to be still there.
        Assert.NotNull(MainMenuManager.Instance);
        Assert.True(rig.Menu.menusList[0]!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(Modes.MULTIPLAYER, true)]
    [InlineData(Modes.LEVEL, false)]
    [InlineData(Modes.FREE, false)]
    public void The_loading_screen_shows_the_race_tip_only_for_a_race(Modes mode, bool tip)
    {
        using var rig = new MenuRig();
        // The tip depends on the mode, so the mode is set before the loading screen opens.
        MConstants.CurrentGameMode = mode;
        rig.Menu.showSubMenu(SubMenuNames.LOADING);
        rig.Frames(1);
        Assert.Equal(tip, rig.Find<Loading>().hint!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_keyboard_or_the_gamepad_alone_reach_a_level_and_step_back(bool pad)
    {
        using var rig = new MenuRig();
        // Sends one action by whichever device the row tests, then runs four frames so the menu
        // has settled before the next press. No pointer is used, so each step depends on the
        // screen having focused the right button.
        void Press(Engine.Input.Key key, Engine.Input.GamepadButton button)
        {
            if (pad) rig.Host.Input.Tap(button, 2); else rig.Host.Input.Tap(key, 2);
            rig.Frames(4);
        }
        void Confirm() => Press(Engine.Input.Key.Enter, Engine.Input.GamepadButton.South);
        rig.Frames(2);
        Confirm();
        Assert.Equal(MenuNames.VEHICLE_MENU, rig.Screen);
        Press(Engine.Input.Key.Escape, Engine.Input.GamepadButton.East);
        Assert.Equal(MenuNames.MAIN_MENU, rig.Screen);
        // From the main screen, the first press opens the garage and the second the mode
        // selection.
        Confirm();
        Confirm();
        Assert.Equal(MenuNames.MODE_SELCT_MENU, rig.Screen);
        // One step to the right moves the focus to the tile for the levels, as the mode checked
        // below shows.
        Press(Engine.Input.Key.Right, Engine.Input.GamepadButton.DpadRight);
        Confirm();
        Assert.Equal((MenuNames.ENVIORNMENT_SELECTION, Modes.LEVEL), (rig.Screen, MConstants.CurrentGameMode));
        Confirm();
        Assert.Equal(MenuNames.LEVEL_SELECTION, rig.Screen);
        Confirm();
        Assert.Equal(SubMenuNames.LOADING, rig.Popup);
        Assert.True(rig.Host.RunUntil(() => rig.Runtime.ActiveScene.Name == "Rir_Urirur_Izarur", 600));
    }

    [Fact]
    public void A_mega_ramp_level_plays_in_the_endless_scene_two_seconds_after_it_is_chosen()
    {
        using var rig = new MenuRig();
        MConstants.CurrentGameMode = Modes.MEGARAMP;
        rig.Menu.showMenu(MenuNames.LEVEL_SELECTION);
        rig.Frames(2);
        rig.Click("Level 1");
        // Environment 2 goes with the endless scene awaited at the end of the test.
        Assert.Equal((SubMenuNames.LOADING, 2), (rig.Popup!.Value, rig.Record.CurrentEnvironment));
        // The click has already run three frames after the press, so this is about 1.85 s and no
        // load may have begun; with the next 0.3 s it passes two seconds.
        rig.Seconds(1.8f);
        Assert.Null(rig.Runtime.Scenes.CurrentBackgroundLoad);
        rig.Seconds(0.3f);
        Assert.True(rig.Host.RunUntil(() => rig.Runtime.ActiveScene.Name == "EndlessMode", 600));
    }

    [Fact]
    public void After_every_car_is_unlocked_the_garage_offers_free_gold_on_every_visit()
    {
        using var rig = new MenuRig();
        rig.Click("Play Button");
        var garage = rig.Find<VehicleMenuManagerOffRoad>();
        Assert.False(garage.freeGold!.ActiveSelf);
        garage.UnLockAllCars();
        Assert.All(rig.Record.CarsList!, c => Assert.False(c.isLocked));
        rig.Back();
        // A new visit is a new menu with new objects, so the garage is looked up again below
        // instead of using the one found before.
        rig.Runtime.Scenes.Load("UIScene");
        rig.Frames(3);
        rig.Click("Play Button");
        Assert.True(rig.Find<VehicleMenuManagerOffRoad>().freeGold!.ActiveSelf);
        rig.Click("Next Car");
        Assert.False(rig.Find<VehicleMenuManagerOffRoad>().carLock!.ActiveSelf);
    }

    /// <summary>
    /// An advertisement that is ready at once and counts how often it is shown. Its events keep no
    /// handlers, so it never reports that it was opened or closed, and the menu has to carry on
    /// without such a signal.
    /// </summary>
    private sealed class LoadedInterstitial : IInterstitialAd
    {
        public int Shown;
        public event Action? OnAdLoaded { add { } remove { } }
        public event Action<string>? OnAdFailedToLoad { add { } remove { } }
        public event Action? OnAdOpening { add { } remove { } }
        public event Action? OnAdClosed { add { } remove { } }
        public string AdUnitId => "test/static";
        public void LoadAd(AdRequest request) { }
        public bool IsLoaded() => true;
        public void Show() => Shown++;
        public void Destroy() { }
    }

    [Fact]
    public void The_mode_selection_announces_and_shows_its_interstitial_once_per_visit_of_the_menu()
    {
        using var rig = new MenuRig();
        var listenerObject = new SceneObject("Listener");
        listenerObject.SetActive(false);
        var listener = AdmobAdListener.instance = listenerObject.AddComponent<AdmobAdListener>();
        var ad = new LoadedInterstitial();
        // Put in place before the mode selection opens, the screen that shows it.
        listener.interstitialStatic = ad;
        rig.Click("Play Button");
        rig.Click("Choose Mode Button");
        Assert.Equal(SubMenuNames.viewads, rig.Popup);
        // The notice comes first and the advertisement about half a second later: not yet after
        // 0.4 s, but after 0.6 s it has been shown once and the notice is gone.
        rig.Seconds(0.4f);
        Assert.Equal(0, ad.Shown);
        rig.Seconds(0.2f);
        Assert.Equal(1, ad.Shown);
        Assert.Null(rig.Popup);

        rig.Back();
        rig.Click("Choose Mode Button");
        rig.Seconds(1f);
        // The second visit of the mode selection waits longer than the first needed, and the count
        // still stays at one.
        Assert.Equal(1, ad.Shown);
        Assert.Null(rig.Popup);
    }
}
