/*
 * Loads the level scene in a LevelRig and checks what the loading chose: the active layout, the
 * sky with its textures, the vehicle template and the car's place. The choices are made during
 * Load, so the statics it reads (mode, level number, sky id, ads slot, vehicle trial) have to be
 * set before it. Results are read from the manager, the spawner and MConstants, where the level
 * number or sky id may have been written back corrected. The last test goes on to a layout's own
 * cars, with FakeSmartCar supplying their times, while FakeAds records the order of the ad
 * requests.
 */
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Game.Level;
using StuntDrive.Game.Monetization;
using StuntDrive.Game.Results;
using StuntDrive.Game.State;
using StuntDrive.Testing;
using Modes = StuntDrive.Game.State.MConstants.GAME_MODES;

namespace StuntDrive.Game.Tests.Level;

/// <summary>The level scene's start: which layout, which sky, which car where, and the banner.</summary>
public class LevelStartTests : GameStaticsTest
{
    private LevelRig? rig;

    protected override void DisposeTest() => rig?.Dispose();

    /// <summary>
    /// The before action runs between the rig's construction and Load, which is the moment to
    /// change the saved record or the vehicle templates: the rig has them by then and the spawner
    /// has not read them yet.
    /// </summary>
    private LevelRig Start(Modes mode, int level, LevelRigOptions? options = null, Action<LevelRig>? before = null)
    {
        MConstants.CurrentGameMode = mode;
        MConstants.CurrentLevelNumber = level;
        rig = new LevelRig(options);
        before?.Invoke(rig);
        return rig.Load();
    }

    [Theory]
    // mode, level asked, layouts per set, set expected (0 Levels, 1 Multi, 2 Challenge, 3 Mega), layout index, level number after
    [InlineData(Modes.LEVEL, 2, 3, 0, 1, 2)]
    [InlineData(Modes.STUNTMODE, 3, 3, 0, 2, 3)]       // the endless mode plays the level set
    [InlineData(Modes.MULTIPLAYER, 1, 3, 1, 0, 1)]
    [InlineData(Modes.CHALLENGE_MODE, 3, 3, 2, 2, 3)]
    [InlineData(Modes.MEGARAMP, 2, 3, 3, 1, 2)]
    [InlineData(Modes.LEVEL, 26, 3, 0, 2, 3)]          // beyond the set (after its last level): its last layout
    [InlineData(Modes.MULTIPLAYER, 0, 3, 1, 0, 1)]     // a level number left at 0
    public void The_manager_activates_one_layout_by_mode_and_level(Modes mode, int level, int layouts, int set, int index, int after)
    {
        var r = Start(mode, level, new LevelRigOptions { Layouts = layouts });
        // Layouts is one flat list, set after set. With 3 layouts per set, set 3 and index 1 give
        // entry 3 * 3 + 1 = 10.
        var expected = r.Layouts[set * layouts + index];
        Assert.Same(expected.Level, r.Manager.ActiveLevel);
        // Fails on two active layouts as well as on none.
        Assert.Single(r.Layouts, l => l.Root.ActiveSelf);
        Assert.False(r.FreeMarker.Transform.Parent!.Object.ActiveSelf);
        // The level number is written back to match the layout in play: 26 in a set of 3 becomes
        // 3, and 0 becomes 1.
        Assert.Equal(after, MConstants.CurrentLevelNumber);
        // The car stands 1 unit above the start marker, which is hidden in the level modes.
        Assert.Equal(expected.Marker.Transform.Position, r.Spawner.LastKnownPosition);
        Assert.False(expected.Marker.ActiveSelf);
        // Allows 0.05 units, since the car is a physics body and need not rest at the exact
        // height.
        Assert.True(Vector3.Distance(expected.Marker.Transform.Position + Vector3.UnitY, r.Car.Transform.Position) < 0.05f);
    }

    [Fact]
    public void A_missing_layout_plays_the_nearest_one_below_and_a_mode_without_layouts_plays_none_without_failing()
    {
        // Level 3 has no layout here, so the choice falls back to level 2, which is entry 1 of the
        // list, and the level number follows it down to 2.
        var r = Start(Modes.LEVEL, 3, new LevelRigOptions { Layouts = 3, MissingLevels = { 3 } });
        Assert.Same(r.Layouts[1].Level, r.Manager.ActiveLevel);
        Assert.Equal(2, MConstants.CurrentLevelNumber);
        // The next Start overwrites the rig field, and DisposeTest reaches the last rig alone, so
        // the first one is released here.
        r.Dispose();

        var none = Start(Modes.CHALLENGE_MODE, 1, new LevelRigOptions { Layouts = 0 });
        Assert.Null(none.Manager.ActiveLevel);
        Assert.Null(none.Manager.LevelSetLayout);
        // The car stands at the spawner, the clock counts up, the story camera is absent.
        Assert.NotNull(none.Spawner.PlayerController);
        Assert.False(none.Manager.ShowStoryCamera());
        none.RunSeconds(0.5f);
        // The clock must have counted up over the 0.5 s just run; the limit of 0.4 leaves room for
        // a few frames.
        Assert.True(none.Timer.tempTime > 0.4f);
        Assert.Equal(1, none.Timer.getStars());
    }

    [Theory]
    // mode, CurrentEnvSkyID, expected sky (-1: a random one of the three), CurrentEnvSkyID after
    [InlineData(Modes.LEVEL, 0, 0, 0)]
    [InlineData(Modes.LEVEL, 2, 2, 2)]
    [InlineData(Modes.LEVEL, 5, -1, 5)]      // the level modes draw a sky and keep the id
    [InlineData(Modes.FREE, 1, 1, 1)]
    [InlineData(Modes.FREE, 7, -1, -1)]      // free mode writes its draw back
    public void The_sky_is_the_environments_up_to_2_and_a_random_one_above(Modes mode, int skyId, int expected, int after)
    {
        // Set before Start, because the manager picks its sky while the scene loads.
        MConstants.CurrentEnvSkyID = skyId;
        var r = Start(mode, 1);
        int sky = r.Manager.SkyIndex;
        // A drawn sky can't be foretold, so the rows with -1 check the range of the three skies
        // alone.
        if (expected >= 0) Assert.Equal(expected, sky);
        else Assert.InRange(sky, 0, 2);
        // An after value of -1 means that the id must equal whichever sky was drawn: free mode
        // stores its draw, while a level mode given id 5 draws a sky and leaves the 5.
        Assert.Equal(after >= 0 ? after : sky, MConstants.CurrentEnvSkyID);
        var lighting = r.Runtime.ActiveScene.Lighting;
        Assert.Same(r.Manager.Skyboxes[sky], lighting.Sky);
        // The sky index has to select the fog and the textures too, so that these match the
        // skybox.
        Assert.Equal(r.Manager.SkyLightings[sky]!.FogDensity, lighting.FogDensity);
        Assert.Same(r.Manager.platFormTextures[sky], r.Manager.platformMaterial!.Texture);
        Assert.Same(r.Manager.ContainerTextures[sky], r.Manager.containerMaterial!.Texture);
        // Free mode leaves the mega containers alone.
        if (mode == Modes.FREE) Assert.Null(r.Manager.containerMaterialMeag!.Texture);
        else Assert.Same(r.Manager.ContainerTexturesMega[sky], r.Manager.containerMaterialMeag!.Texture);
    }

    [Fact]
    public void Challenge_and_mega_ramp_levels_dress_the_platform_in_the_challenge_textures_and_the_scene_leaves_with_the_index_2_look()
    {
        // Fixes the sky at index 0. The look on leaving is that of index 2, so the two can't be
        // mixed up.
        MConstants.CurrentEnvSkyID = 0;
        var r = Start(Modes.MEGARAMP, 1);
        Assert.Same(r.Manager.platFormTexturesChallegeMode[0], r.Manager.platformMaterial!.Texture);
        // Both materials are held in locals before the menu scene replaces the level, because the
        // checks after the change need the same two objects.
        var platform = r.Manager.platformMaterial;
        var container = r.Manager.containerMaterial!;
        r.Runtime.Scenes.Load(PauseMenuManager.MenuScene);
        Assert.Equal("Platform 2", platform.Texture!.Name);
        Assert.Equal("Container 2", container.Texture!.Name);
    }

    [Fact]
    public void In_free_mode_the_free_track_is_active_and_its_start_marker_stays_visible()
    {
        var r = Start(Modes.FREE, 1);
        Assert.Null(r.Manager.ActiveLevel);
        // Free mode has no level layout, so every root must be off as well as ActiveLevel being
        // null.
        Assert.All(r.Layouts, l => Assert.False(l.Root.ActiveSelf));
        // Checks the whole parent chain: the marker can be seen only if the free track above it is
        // active too.
        Assert.True(r.FreeMarker.ActiveInHierarchy);
        Assert.True(Vector3.Distance(r.FreeMarker.Transform.Position + Vector3.UnitY, r.Car.Transform.Position) < 0.05f);
    }

    [Fact]
    public void The_story_camera_is_the_level_sets_whatever_the_mode_and_a_layout_without_one_shows_none()
    {
        var r = Start(Modes.LEVEL, 1, new LevelRigOptions { StoryCamera = true });
        Assert.True(r.Manager.ShowStoryCamera());
        Assert.True(r.Layouts[0].Level.storyCamera!.ActiveSelf);
        r.Manager.HideStoryCamera();
        Assert.False(r.Layouts[0].Level.storyCamera!.ActiveSelf);
        // Released by hand, because the second Start takes over the field that DisposeTest looks
        // at.
        r.Dispose();

        var plain = Start(Modes.LEVEL, 1);
        Assert.False(plain.Manager.ShowStoryCamera());
        // Hiding must also work on a layout that has no story camera.
        plain.Manager.HideStoryCamera();
        MConstants.CurrentLevelNumber = 9;     // no such layout
        Assert.False(plain.Manager.ShowStoryCamera());
    }

    [Fact]
    public void A_vehicle_trial_drives_the_next_two_level_starts_and_the_third_is_the_selected_vehicle_again()
    {
        // The saved selection counts vehicles from 1 and VehicleIndex counts from 0, so selection
        // 3 gives index 2.
        var r = Start(Modes.LEVEL, 1, before: rig => rig.Record!.CurrentSelectedVehicle = 3);
        Assert.Equal(2, r.Spawner.VehicleIndex);
        TryVehicleController.SelectedVehicle = 1;
        // The trial count is used up by level starts. It is set after the first load, so that load
        // does not take one from it.
        TryVehicleController.LevelsCount = 2;

        var seen = new List<(int index, int left)>();
        for (int start = 0; start < 3; start++)
        {
            r.Load();
            seen.Add((r.Spawner.VehicleIndex, TryVehicleController.LevelsCount));
            // The spawned car is a clone of its template, so the clone suffix is cut off before
            // the names are compared.
            Assert.Equal(r.Templates[r.Spawner.VehicleIndex].Name, r.Car.SceneObject.Name.Replace("(Clone)", "").Trim());
        }
        // Selected trial vehicle 1 gives index 0. The first start takes the count from 2 to 1 and
        // the second to 0; the third finds 0, returns to saved selection 3 (index 2) and leaves
        // the count at 0.
        Assert.Equal(new[] { (0, 1), (0, 0), (2, 0) }, seen);
        Assert.Equal(3, r.Record!.CurrentSelectedVehicle);     // the trial changes nothing saved
    }

    [Theory]
    [InlineData(0, 0)]     // a saved selection left at 0
    [InlineData(9, 0)]     // beyond the templates
    [InlineData(2, 0)]     // template 2 missing: the first there is
    public void A_selection_without_a_template_starts_with_the_first_vehicle_there_is(int selected, int expected)
    {
        var r = Start(Modes.LEVEL, 1, before: rig =>
        {
            rig.Record!.CurrentSelectedVehicle = selected;
            // Selection 2 means template index 1. Emptying that slot before Load makes the spawner
            // meet the gap and go to index 0.
            if (selected == 2) rig.Templates[1] = null!;
        });
        Assert.Equal(expected, r.Spawner.VehicleIndex);
        Assert.NotNull(r.Spawner.PlayerController);
    }

    [Fact]
    public void The_placed_car_is_handed_to_the_camera_and_the_banner_is_asked_for_when_the_ads_manager_exists()
    {
        var ads = new FakeAds();
        // The slot is filled before the scene loads, as the requests checked below are made during
        // the start.
        AdsManagerSlot.instance = ads;
        var r = Start(Modes.LEVEL, 1);
        Assert.Same(r.Car, Vehicles.Cameras.ChaseCamera.Instance!.Target);
        Assert.Same(r.Car, Vehicles.Dashboard.VehicleDashboard.Instance!.Vehicle);
        Assert.Contains(r.Car, r.Buttons.Vehicles);
        // Compares the order too: the banner is requested, then placed for game play, and the
        // interstitial is asked for last.
        Assert.Equal(new[] { "RequestBanner", "setPosition(True)", "RequestInterstitial" }, ads.Calls);
        // The marker of the active layout is the first reset point.
        Assert.Same(r.Active!.Marker, r.Checkpoints.resetPoint);
    }

    [Fact]
    public void A_layouts_own_cars_stand_down_in_normal_play_and_otherwise_go_one_after_the_other_with_their_times_sorted()
    {
        MConstants.CurrentGameMode = Modes.LEVEL;
        rig = new LevelRig(new LevelRigOptions { StoryCamera = true });
        rig.Load();
        var layout = rig.Active!.Level;
        var cars = Enumerable.Range(0, 3).Select(i =>
        {
            var o = new SceneObject($"Smart car {i}");
            o.Transform.SetParent(layout.Transform);
            // The three cars get start times 0, 1, 2 and end times 10, 7, 4, so their durations
            // are 10, 6 and 2, the reverse of sorted order.
            var c = o.AddComponent(new FakeSmartCar { startTime = i, endTime = 10f - 3f * i });
            // Left disabled, so that the moment the layout enables a car can be observed.
            c.Enabled = false;
            return c;
        }).ToArray();
        layout.smartCarList = cars;
        // The layout was already active when it got its car list. Switching it off and on makes it
        // go through its activation again, this time with the cars in place.
        layout.SceneObject.SetActive(false);
        layout.SceneObject.SetActive(true);
        Assert.All(cars, c => Assert.False(c.SceneObject.ActiveSelf));     // the record's CurrentMode is 1

        rig.Record!.CurrentMode = 2;
        foreach (var c in cars) c.SceneObject.SetActive(true);
        // Cameras are asked for by a number counted from 1, so 1 switches on entry 0.
        layout.ActiveCamera(1);
        Assert.True(layout.CamerasList[0].ActiveSelf);
        layout.DeActiveCameras();
        Assert.False(layout.CamerasList[0].ActiveSelf);
        var enabledAt = new double?[3];
        // The ??= keeps the first time at which a car was seen enabled. Two gaps of 1.5 s make 3
        // s, so a run of 3.5 s covers all three cars.
        rig.RunSeconds(3.5f, () => { for (int i = 0; i < 3; i++) if (cars[i].Enabled) enabledAt[i] ??= rig.Runtime.Clock.Now; });
        Assert.All(enabledAt, t => Assert.NotNull(t));
        Assert.Equal(1.5, enabledAt[1]!.Value - enabledAt[0]!.Value, 1);
        Assert.Equal(1.5, enabledAt[2]!.Value - enabledAt[1]!.Value, 1);
        layout.setTimesList();
        // Each time is an end minus a start, sorted upwards: 4 - 2 = 2, 7 - 1 = 6 and 10 - 0 = 10.
        Assert.Equal(new[] { 4f - 2f, 7f - 1f, 10f }, layout.timesList);
    }
}

/// <summary>An ads manager that records what it is asked.</summary>
public sealed class FakeAds : IAdsManager
{
    /// <summary>
    /// Holds the requests in the order they came, with the argument in brackets where there is one.
    /// The two ready queries are not recorded.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// The answers the ready queries give. Both start as false, so no ad is ready unless a test
    /// says so.
    /// </summary>
    public bool Ready, GamePlayAdReady;
    public void RequestBanner() => Calls.Add(nameof(RequestBanner));
    public void setPosition(bool isGamePlay) => Calls.Add($"setPosition({isGamePlay})");
    public void RequestInterstitial() => Calls.Add(nameof(RequestInterstitial));
    public void ShowPauseEngineAd() => Calls.Add(nameof(ShowPauseEngineAd));
    public bool isAdReady() => Ready;
    public void ClearRevive() => Calls.Add(nameof(ClearRevive));
    public void ShowHideNativeAd(bool isShow) => Calls.Add($"ShowHideNativeAd({isShow})");
    public bool isGamePlayAdReadyToShow() => GamePlayAdReady;
    public void ShowPlacementAd() => Calls.Add(nameof(ShowPlacementAd));
    public void ShowRewardedAdd() => Calls.Add(nameof(ShowRewardedAdd));
}

/// <summary>
/// Carries just the two times, which the test sets itself; enabling and disabling come from
/// Component.
/// </summary>
public sealed class FakeSmartCar : Component, ISmartCar
{
    public float startTime { get; set; }
    public float endTime { get; set; }
}
