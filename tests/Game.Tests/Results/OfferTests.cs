/*
 * Covers what is offered around the end of a level: reviving for a video, trying a locked vehicle,
 * the level-up reward and the store address. The revive and trial-drive tests play a LevelRig,
 * while the vehicle draw and the popup use the lighter ResultsRig. For a revive, the panel's
 * answer sets flags on AdsManager, and the test then calls the manager's callback itself to play
 * the part of the ad network. Much of the game state is static, so the order in which slots and
 * flags are set before each step matters.
 */
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Services;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Level;
using StuntDrive.Game.Monetization;
using StuntDrive.Game.Results;
using StuntDrive.Game.State;
using StuntDrive.Game.Tests.Level;
using StuntDrive.Testing;
using Modes = StuntDrive.Game.State.MConstants.GAME_MODES;

namespace StuntDrive.Game.Tests.Results;

/// <summary>The revive offer over a frozen game, the try-vehicle draw and trial, the level-up popup, the store page.</summary>
public class OfferTests : GameStaticsTest
{
    /// <summary>
    /// A test fills one of these through a helper or directly, and DisposeTest releases whichever
    /// was created.
    /// </summary>
    private LevelRig? level;
    private ResultsRig? results;

    protected override void DisposeTest()
    {
        level?.Dispose();
        results?.Dispose();
    }

    /// <summary>A fixture level with the revive panel carrying its manager, lost on health with a video ready.</summary>
    private (LevelRig Rig, ReviveMenuManager Revive) LostWithAnOffer(FakeAds ads, bool soundOn = true)
    {
        // The ads slot and the mode are static and are set before the level loads, so the whole
        // run sees a network with a video ready.
        AdsManagerSlot.instance = ads;
        MConstants.CurrentGameMode = Modes.LEVEL;
        var r = level = new LevelRig();
        r.Load();
        var revive = r.Hud.reviveMenu!.AddComponent<ReviveMenuManager>();
        r.Record!.isSoundOn = soundOn;
        r.Ready.StartGame();
        r.RunSeconds(0.5f);
        // The car passes a gate before it is lost; the revive test later compares its position
        // with the reset point.
        r.DriveThrough(LevelRig.GateZ[1]);
        // Five hits use up the health. The panel opening instead of the results shows that the
        // offer was made.
        for (int i = 0; i < 5; i++) r.Hud.doDamage();
        Assert.True(r.Hud.reviveMenu.ActiveSelf);
        return (r, revive);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void The_offer_freezes_and_mutes_the_game_and_declining_ends_the_level_audibly_when_sound_is_on(bool soundOn, float volumeAfter)
    {
        var (r, revive) = LostWithAnOffer(new FakeAds { Ready = true }, soundOn);
        // The clock runs at the frozen scale rather than being stopped by the test, and the volume
        // is 0 whatever the sound setting says.
        Assert.Equal(ReviveMenuManager.FrozenTimeScale, r.Runtime.Clock.Scale);
        Assert.Equal(0f, r.Runtime.Services.MasterVolume);
        Assert.False(r.Hud.gameOverMenu!.ActiveSelf);

        revive.NoRevive();
        Assert.False(r.Hud.reviveMenu!.ActiveSelf);
        Assert.Equal(1f, r.Runtime.Clock.Scale);
        // Declining restores the volume from the sound setting, so with sound off it stays at 0
        // even though the clock runs normally again.
        Assert.Equal(volumeAfter, r.Runtime.Services.MasterVolume);
        Assert.True(MConstants.isGameOver);
        Assert.True(r.Hud.gameOverMenu.ActiveSelf);
    }

    [Fact]
    public void Accepting_asks_for_a_revive_video_and_a_watched_one_revives_at_the_last_reset_point()
    {
        var ads = new FakeAds { Ready = true };
        var (r, revive) = LostWithAnOffer(ads);
        var manager = new SceneObject("Ads manager").AddComponent<AdsManager>();
        AdsManagerSlot.instance = ads;                       // the fake answers "ready"; the real one routes the outcome
        (AdsManager.isUnLockLevel, AdsManager.TryVehicle) = (true, true);

        // Both other purpose flags were raised beforehand as leftovers. Accepting must clear them,
        // or the outcome of this video could be taken for an unlock or a vehicle trial.
        revive.YesRevive();
        Assert.False(r.Hud.reviveMenu!.ActiveSelf);
        Assert.Equal(1f, r.Runtime.Clock.Scale);
        Assert.Equal(1f, r.Runtime.Services.MasterVolume);
        Assert.Equal((true, false, false), (AdsManager.isRevive, AdsManager.isUnLockLevel, AdsManager.TryVehicle));
        // Requires exactly one call of this name; the fake may have recorded others, such as
        // questions about availability.
        Assert.Single(ads.Calls, nameof(IAdsManager.ShowRewardedAdd));

        // Lets the game run on for a second before the answer, since a real video ends well after
        // it was accepted.
        r.RunSeconds(1f);
        manager.admobRewardedAdCallBack(true);
        Assert.False(MConstants.isGameOver);
        Assert.False(AdsManager.isRevive);
        Assert.Equal(100f, r.Hud.currentHealth);
        Assert.Equal(0f, r.Timer.time);
        r.Frame();
        var point = r.Checkpoints.resetPoint!.Transform.Position;
        // The car is put one unit above the reset point, and the 0.3 tolerance leaves room for
        // what it moves in the frame just run.
        Assert.True(Vector3.Distance(point + Vector3.UnitY, r.Car.Transform.Position) < 0.3f, $"car at {r.Car.Transform.Position}, point {point}");
        Assert.False(r.Hud.gameOverMenu!.ActiveSelf);
    }

    [Fact]
    public void A_revive_video_closed_early_shows_the_results()
    {
        var ads = new FakeAds { Ready = true };
        var (r, revive) = LostWithAnOffer(ads);
        var manager = new SceneObject("Ads manager").AddComponent<AdsManager>();
        AdsManagerSlot.instance = ads;
        revive.YesRevive();
        // False means the video was closed unwatched. The run then ends as if declined, with
        // health still at 0.
        manager.admobRewardedAdCallBack(false);
        Assert.True(MConstants.isGameOver);
        Assert.True(r.Hud.gameOverMenu!.ActiveSelf);
        Assert.Equal(0f, r.Hud.currentHealth);
    }

    [Fact]
    public void A_yes_after_the_video_went_away_ends_the_level_instead_of_leaving_it_hanging()
    {
        var ads = new FakeAds { Ready = true };
        var (r, revive) = LostWithAnOffer(ads);
        // The video disappears between offer and answer, so YesRevive has to ask again instead of
        // relying on the earlier check.
        ads.Ready = false;
        revive.YesRevive();
        Assert.DoesNotContain(nameof(IAdsManager.ShowRewardedAdd), ads.Calls);
        Assert.False(AdsManager.isRevive);
        Assert.True(r.Hud.gameOverMenu!.ActiveSelf);
        Assert.Equal(1f, r.Runtime.Clock.Scale);
    }

    [Fact]
    public void A_yes_whose_video_the_network_no_longer_has_ends_the_level_through_the_no_video_notice()
    {
        // The loaded flag outlives a shown video until the next load result: the offer is made, the video is not there.
        var ads = new FakeAds { Ready = true };
        var (r, revive) = LostWithAnOffer(ads);
        var manager = new SceneObject("Ads manager").AddComponent<AdsManager>();
        AdsManagerSlot.instance = ads;
        revive.YesRevive();
        Assert.False(r.Hud.gameOverMenu!.ActiveSelf);

        // The request went out and the results stay hidden while it is pending. This notice is
        // then the only answer, so it has to end the level.
        manager.NoRewardedAdAvailable();
        Assert.True(MConstants.isGameOver);
        Assert.True(r.Hud.gameOverMenu.ActiveSelf);
        Assert.Equal(1f, r.Runtime.Clock.Scale);
    }

    // ---- Try vehicle ------------------------------------------------------------------------------------------

    private TryVehicleController Trial(params int[] locked)
    {
        var r = results = new ResultsRig().Load(Modes.LEVEL);
        // The rig locks cars 3 and 4 by default. Each test replaces that with its own list of ids,
        // and an empty list unlocks them all.
        foreach (var car in r.Record!.CarsList!) car.isLocked = locked.Contains(car.ID);
        return r.Trial!;
    }

    [Fact]
    public void The_controller_hides_its_camera_and_models_when_created()
    {
        var t = Trial(3);
        Assert.Same(t, TryVehicleController.instance);
        Assert.False(t.Camera!.ActiveSelf);
        Assert.All(t.VehicleObjectList, m => Assert.False(m!.ActiveSelf));
    }

    [Theory]
    [InlineData(new[] { 3 }, true)]
    [InlineData(new[] { 1, 2, 3, 4 }, true)]
    [InlineData(new int[0], false)]
    public void A_trial_is_worth_offering_while_an_offerable_vehicle_is_locked(int[] locked, bool offer) =>
        Assert.Equal(offer, Trial(locked).IsToShowTryVehicle());

    [Fact]
    public void Vehicle_numbers_without_an_entry_in_the_record_count_as_not_locked()
    {
        var t = Trial();
        // The record holds ids 1 to 4, so neither 0 nor 9 is found. The lookup must treat them as
        // not locked rather than fail.
        t.VehicleIDsList = new List<int> { 0, 9 };
        Assert.False(t.IsToShowTryVehicle());
    }

    [Fact]
    public void Of_vehicles_3_4_and_5_with_only_5_locked_the_offer_is_nearly_always_5_and_its_model_alone_shows()
    {
        var t = Trial(4);
        t.VehicleIDsList = new List<int> { 2, 3, 4 };        // the record's vehicles 2..4 stand for 3..5
        t.VehicleObjectList = t.VehicleObjectList.Take(3).ToList();
        int lockedPicks = 0;
        // A run misses the locked vehicle only if all 15 draws do, with a chance of (2/3)^15,
        // about 0.0023. Over 400 seeds that is roughly 0.9 misses, so at least 396 hits leaves a
        // margin.
        for (int seed = 1; seed <= 400; seed++)
        {
            results!.Runtime.Random.Reseed(seed);
            t.SetVehicles();
            if (TryVehicleController.SelectedVehicle == 4) lockedPicks++;
            // ShownIndex is a position in the lists while SelectedVehicle is an id, so the two
            // must be matched through VehicleIDsList.
            Assert.Equal(TryVehicleController.SelectedVehicle, t.VehicleIDsList[t.ShownIndex]);
            Assert.Equal(new[] { t.ShownIndex }, Enumerable.Range(0, 3).Where(i => t.VehicleObjectList[i]!.ActiveSelf));
        }
        Assert.True(t.Camera!.ActiveSelf);
        Assert.InRange(lockedPicks, 396, 400);
    }

    [Theory]
    // locked positions (of 4) -> the pick is the first draw that hits one, within 14; else the 15th, untested
    [InlineData(new[] { 1, 2, 3, 4 })]
    [InlineData(new[] { 4 })]
    [InlineData(new[] { 2, 3 })]
    [InlineData(new int[0])]
    public void The_pick_is_the_first_of_14_draws_that_hits_a_locked_vehicle_or_else_a_15th_draw(int[] locked)
    {
        var t = Trial(locked);
        for (int seed = 1; seed <= 60; seed++)
        {
            // A second generator with the same seed repeats the numbers SetVehicles will draw.
            // This works only while the method takes its draws from Runtime.Random with this same
            // range and uses the generator for nothing else first.
            var reference = new GameRandom(seed);
            var draws = Enumerable.Range(0, 15).Select(_ => reference.Range(0, 4)).ToArray();
            // The cast to int? makes "no hit" a null instead of 0, which is a valid position. With
            // vehicle 4 locked, draws of 0, 2, 3 give position 3, as 3 + 1 = 4; with nothing
            // locked the 15th draw, index 14, counts.
            int expected = draws.Take(14).Cast<int?>().FirstOrDefault(d => locked.Contains(d!.Value + 1)) ?? draws[14];
            results!.Runtime.Random.Reseed(seed);
            t.SetVehicles();
            Assert.Equal(expected, t.ShownIndex);
        }
    }

    [Fact]
    public void A_granted_trial_drives_the_tried_vehicle_for_two_level_starts_then_the_own_one()
    {
        var r = level = new LevelRig(new LevelRigOptions { Layouts = 3 });
        MConstants.CurrentGameMode = Modes.STUNTMODE;
        // The own vehicle is 1 and the tried one is 3, so the vehicle number alone tells which of
        // them a start used.
        r.Record!.CurrentSelectedVehicle = 1;
        r.Record.CurrentEnvironment = 2;
        r.Load(MConstants.Env_2);
        TryVehicleController.SelectedVehicle = 3;
        var screen = new SceneObject("Results").AddComponent<GameOverMenuManager>();
        MConstants.isPlayerWin = true;
        screen.OnTryNewVehicleSucces();
        var starts = new List<(int Level, int Vehicle, int Left, bool Trial)>();
        var previous = VehicleSpawner.instance;
        for (int start = 0; start < 3; start++)
        {
            // Waits up to 5 s for a spawner that is not the previous one and has chosen its
            // vehicle, so the old scene's spawner isn't counted as a new start.
            Assert.NotNull(r.RunUntil(() => VehicleSpawner.instance is { VehicleIndex: >= 0 } s && s != previous, 5f));
            previous = VehicleSpawner.instance!;
            starts.Add((MConstants.CurrentLevelNumber, previous.VehicleIndex + 1, TryVehicleController.LevelsCount, previous.DrivesTrialVehicle));
            // Retry from this level's results.
            new SceneObject("Results").AddComponent<GameOverMenuManager>().Retry();
        }
        // Each start with the tried vehicle uses up one of the two trials, leaving 1 and then 0,
        // and the third falls back to vehicle 1. The level stays at 2 because Retry repeats it.
        Assert.Equal(new[] { (2, 3, 1, true), (2, 3, 0, true), (2, 1, 0, false) }, starts);
    }

    // ---- Level up ---------------------------------------------------------------------------------------------

    [Fact]
    public void The_level_up_popup_shows_the_reward_and_the_next_rank_and_pays_both_once()
    {
        var r = results = new ResultsRig().Load(Modes.LEVEL);
        r.Record!.Rank = 3;
        r.Record.PlayerGold = 1000;
        var popup = new SceneObject("Level Up");
        // The popup is built inactive and then switched on. No frame runs before the labels are
        // checked, so activation itself has to fill them.
        popup.SetActive(false);
        var up = popup.AddComponent(new LevelUpMenuManager
        {
            requiredCoins = new SceneObject("Coins").AddComponent<UiText>(),
            rankText = new SceneObject("Rank").AddComponent<UiText>(),
        });
        popup.SetActive(true);
        Assert.Equal(("50", "4"), (up.requiredCoins!.Text, up.rankText!.Text));
        int saves = r.Saves;
        // The second call must change nothing: 1000 + 50 gold and rank 3 + 1 are paid once, with
        // one save.
        up.giveReward();
        up.giveReward();
        Assert.Equal((1050, 4), (r.Record.PlayerGold, r.Record.Rank));
        Assert.Equal(saves + 1, r.Saves);
    }

    // ---- Store page -------------------------------------------------------------------------------------------

    [Theory]
    // stored setting -> address used
    [InlineData(null, "https://default.example/store")]
    [InlineData("https://shop.example/app?id=7", "https://shop.example/app?id=7")]
    [InlineData("  http://shop.example/  ", "http://shop.example/")]
    [InlineData("file:///etc/passwd", "https://default.example/store")]
    [InlineData("javascript:alert(1)", "https://default.example/store")]
    [InlineData("shop.example", "https://default.example/store")]
    public void The_store_page_is_the_setting_when_it_is_a_web_address(string? stored, string used)
    {
        using var host = new HeadlessHost(new RuntimeOptions { DataFolder = "/data", FileSystem = new MemoryFileSystem(), LogToConsole = false, LogToFile = false });
        // A null case leaves the setting unwritten, which is different from storing a bad value:
        // the default is used without a warning.
        if (stored != null) host.Runtime.Services.Settings.SetString(StorePage.SettingKey, stored);
        StorePage.Apply(host.Runtime, "https://default.example/store");
        Assert.Equal(used, MConstants.RATE_US);
        // A warning is expected only when a stored value was refused. Trimming first keeps the
        // case with spaces around it from counting as refused.
        Assert.Equal(stored != null && used != stored.Trim(), host.Runtime.Log.History.Any(e => e.Message.Contains("not an http or https address")));
    }
}
