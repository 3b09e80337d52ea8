/*
 * Runs whole levels headless and checks what the scene, the gates, the HUD and the results panel
 * make of them. Play registers the level scene with a catalog, lets LevelPlay.Prepare choose the
 * scene for a request, and loads it; the tests then step the host and read the outcome. Much of
 * that state sits in statics such as LevelsManager.instance and MConstants, so the class builds on
 * GameStaticsTest and a test that starts a host disposes it at its end. Short checks place the car
 * or press keys by hand, while full runs hand the driving to the autopilot and wait in
 * LevelPlay.RunToEnd.
 */
using System.Numerics;
using StuntDrive.Content.Layouts;
using StuntDrive.Content.Scenes;
using StuntDrive.Content.Scenes.Hud;
using StuntDrive.Content.Scenes.Results;
using StuntDrive.Content.TrackKit;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Input;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.Services;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Level;
using StuntDrive.Game.State;
using StuntDrive.Testing;
using StuntDrive.Vehicles;
using Xunit.Abstractions;
using Modes = StuntDrive.Game.State.MConstants.GAME_MODES;

namespace StuntDrive.Content.Tests.Scenes;

public class LevelSceneTests : GameStaticsTest
{
    private readonly ITestOutputHelper output;
    public LevelSceneTests(ITestOutputHelper output) => this.output = output;

    /// <summary>A headless game on an in-memory data folder, playing a level as the play command starts it.</summary>
    private static HeadlessHost Play(Modes mode, int level, bool autopilot = false, int? env = null, LevelCatalog? catalog = null, int seed = 3)
    {
        // The file system is new for each host, so no saved progress passes from one test to the
        // next. The seed is fixed by default, so a test that depends on chance, such as the one
        // that asks whether it rains, is given the same seed on each run.
        var host = new HeadlessHost(new RuntimeOptions
        {
            DataFolder = "/data", FileSystem = new MemoryFileSystem(), LogToConsole = false, LogToFile = false, Seed = seed,
        });
        // The order counts: the scene is registered with its catalog first, then Prepare turns the
        // request into the scene to load. Play runs no frame itself, so a caller steps the host
        // before it reads what the scene sets up in its first frames.
        LevelScene.Register(host.Runtime, catalog ?? LevelCatalog.Shipped);
        var scene = LevelPlay.Prepare(host.Runtime, new LevelPlayRequest(mode, level, null, env, autopilot));
        host.Runtime.Scenes.Load(scene);
        return host;
    }

    /// <summary>
    /// A level object without the component gives null here, and the test then fails at its first
    /// use of the result.
    /// </summary>
    private static LazyLayout Lazy(Level level) => level.GetComponent<LazyLayout>()!;

    /// <summary>
    /// The level numbers count from 1 and the skies from 0. Two of the rows play a mode other than
    /// LEVEL, which the closing story camera check needs: it only runs when the played layout is
    /// not the one of the same number in manager.Levels.
    /// </summary>
    [Theory]
    [InlineData(Modes.LEVEL, 2, 0)]
    [InlineData(Modes.MULTIPLAYER, 3, 2)]
    [InlineData(Modes.MEGARAMP, 1, 1)]
    public void The_scene_holds_every_layout_unbuilt_and_builds_only_the_one_played_under_its_sky(Modes mode, int level, int sky)
    {
        using var host = Play(mode, level, env: sky);
        host.RunFrames(2);
        var manager = LevelsManager.instance!;
        var catalog = LevelCatalog.Shipped;
        // Pairs each array of layouts in the scene with the catalog list it was made from. The
        // loop below compares them index by index, so both must have the same length and order.
        var sets = new[] { (manager.Levels, catalog.Levels), (manager.MultiLevels, catalog.MultiLevels),
            (manager.ChallengeLevels, catalog.ChallengeLevels), (manager.MegaLevels, catalog.MegaLevels) };
        var played = manager.ActiveLevel!;
        // Level numbers start at 1 and arrays at 0: race level 3 is index 2.
        Assert.Same(manager.LayoutsFor(mode)![level - 1], played);
        foreach (var (levels, descriptions) in sets)
        {
            Assert.Equal(descriptions.Count, levels.Length);
            for (int i = 0; i < levels.Length; i++)
            {
                var l = levels[i]!;
                var d = descriptions[i]!;
                bool isPlayed = l == played;
                // Across all four sets the played layout alone may be active and built; a second
                // active one would lay two tracks into the same scene.
                Assert.Equal(isPlayed, l.SceneObject.ActiveSelf);
                Assert.Equal(isPlayed, Lazy(l).IsBuilt);
                // The search has to include inactive objects: an unplayed layout is itself
                // inactive, so an empty result without the flag would prove nothing.
                if (!isPlayed) Assert.Empty(l.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
                // What the level reads of any layout, built or not: the mission data, the start marker, the story camera.
                Assert.Equal((d.time, d.isTimedMission, d.isSurvivalMission), (l.time, l.isTimedMission, l.isSurvivalMission));
                // Single also demands that a description gives exactly one start marker. The
                // unbuilt level must already hold that position, within 0.001 to allow for float
                // rounding.
                var start = TrackLayout.PlaceMarkers(d, "start").Single();
                Assert.True(Vector3.Distance(start.Pose.Position, l.LastKnownPosition!.Transform.Position) < 1e-3f);
                // The camera must exist exactly when the description has an entry for it, so both
                // a missing camera and one too many fail here.
                Assert.Equal(d.Entries.Any(e => e.Kind.Name == "storyCamera"), l.storyCamera != null);
            }
        }

        // The played layout carries the level's chain: each gate knows the next, the finish shows its camera.
        var root = Lazy(played).Root!;
        var gates = root.Checkpoints.Select(c => c.Point.GetComponent<CheckPoint>()!).ToArray();
        // Stops one short of the end, since the last gate has no gate after it: with four gates it
        // checks 0 to 1, 1 to 2 and 2 to 3. The last gate's link is the finish camera, checked
        // next.
        for (int i = 0; i + 1 < gates.Length; i++) Assert.Same(gates[i + 1].SceneObject, gates[i].nextPoint);
        Assert.Same(root.FinishCamera, gates[^1].nextPoint);
        Assert.Equal((true, true), (gates[0].isStartPoint, gates[^1].isFinishPoint));
        Assert.NotNull(root.FallVolume!.GetComponent<FallVolume>());
        // The opponents' templates: every car, set up for a computer driver.
        Assert.Equal(StuntDrive.Content.Vehicles.VehicleCatalog.Shipped.Count, manager.AiCarsList.Length);
        // The pattern is false for null too, so a template without a VehicleController fails
        // instead of slipping through.
        Assert.All(manager.AiCarsList, t => Assert.True(t!.GetComponent<VehicleController>() is { IsAI: true, AcceptsPlayerInput: false }));
        Assert.Equal(root.Cameras, played.CamerasList);

        // Sky, its light and the shared deck texture follow the environment (challenge and mega ramp their own decks).
        var lighting = host.Runtime.ActiveScene.Lighting;
        // One level in four it rains: then the environment's rainy sky and haze.
        bool rainy = host.Runtime.FindObjectOfType<StuntDrive.Game.Track.WeatherEffcetManager>()!.IsRaining;
        var preset = rainy ? TrackSkies.Rainy(sky) : TrackSkies.Create()[sky];
        Assert.Equal((preset.Sky.Name, preset.Fog), (lighting.Sky!.Name, lighting.FogColor));
        var platforms = mode is Modes.CHALLENGE_MODE or Modes.MEGARAMP ? manager.platFormTexturesChallegeMode : manager.platFormTextures;
        Assert.Same(platforms[sky], manager.platformMaterial!.Texture);
        // The built deck must hold the manager's own material object, not an equal one: the
        // environment's texture is set on that shared object and reaches the track only through
        // it.
        Assert.Same(manager.platformMaterial, root.GetComponentsInChildren<MeshRenderer>().First(r => r.SceneObject.Name == "Deck").Material);

        // The timer and the story camera read the level set whatever the mode: that layout's camera can be shown
        // although its layout is neither active nor built.
        var levelSet = manager.Levels[level - 1]!;
        // For the LEVEL row the played layout is the level set's own, already active and built, so
        // there is nothing to show here.
        if (levelSet != played)
        {
            Assert.True(manager.ShowStoryCamera());
            Assert.True(levelSet.storyCamera!.ActiveSelf);
            Assert.False(Lazy(levelSet).IsBuilt);
            // Takes back the camera that ShowStoryCamera has just switched on.
            manager.HideStoryCamera();
        }
    }

    [Fact]
    public void The_gates_of_a_shipped_layout_can_only_be_passed_in_order()
    {
        using var host = Play(Modes.CHALLENGE_MODE, 3);
        host.RunFrames(3);
        var root = Lazy(LevelsManager.instance!.ActiveLevel!).Root!;
        var car = VehicleSpawner.instance!.PlayerController!;
        var gates = root.Checkpoints.Select(c => c.Point.GetComponent<CheckPoint>()!).ToArray();
        var parked = root.LastKnownPosition!.Transform;
        // Drops the car one unit above gate k's target, gives the gate four frames to notice it,
        // then takes the car back to the layout's last known position. Parking it there keeps it
        // out of the gate while the states are read and before the next gate is tried.
        void Through(int k)
        {
            var t = root.Checkpoints[k].Target.Transform;
            car.PlaceAt(t.Position + Vector3.UnitY, t.Rotation);
            host.RunFrames(4);
            car.PlaceAt(parked.Position + Vector3.UnitY, parked.Rotation);
            host.RunFrames(4);
        }

        // The start gate counts as passed and arms the first gate only: the second cannot be taken first.
        Assert.Equal(new[] { CheckPointState.Passed, CheckPointState.Armed }, gates.Take(2).Select(g => g.State));
        // Gate 2 is tried while gate 1 is the armed one. It must stay disarmed, which shows that
        // touching a gate is not enough to pass it.
        Through(2);
        Assert.Equal(CheckPointState.Disarmed, gates[2].State);
        for (int k = 1; k < gates.Length; k++)
        {
            Through(k);
            Assert.Equal(CheckPointState.Passed, gates[k].State);
            // Passing a gate also moves the reset point to that gate's target, the place a car is
            // put back to after a fall.
            Assert.Same(root.Checkpoints[k].Target, CheckPointController.instance!.resetPoint);
            // Each passed gate arms the one after it; the last has no successor and ends the level
            // instead.
            if (k + 1 < gates.Length) Assert.Equal(CheckPointState.Armed, gates[k + 1].State);
        }
        Assert.True(MConstants.isGameOver && MConstants.isPlayerWin);
        // The finish camera is the last gate's nextPoint, so passing that gate switches it on.
        Assert.True(root.FinishCamera!.ActiveSelf);
    }

    [Fact]
    public void A_fall_costs_a_damage_step_and_puts_the_car_back_and_the_fifth_fall_ends_the_level()
    {
        using var host = Play(Modes.LEVEL, 1);
        var ready = host.Runtime.FindObjectOfType<ReadyToGO>()!;
        host.RunFrames(2);
        // Starts the mission by a direct call, where a player would press Enter on the mission
        // panel.
        ready.StartGame();
        host.RunFrames(2);
        var car = VehicleSpawner.instance!.PlayerController!;
        var hud = HudMenuManager.instance!;
        // Read once for all five falls: the car is driven through no gate in between, so the reset
        // point is expected to stay where it is.
        var reset = CheckPointController.instance!.resetPoint!.Transform;
        for (int fall = 1; fall <= 5; fall++)
        {
            // Off the side of the deck: the car drops to the sea, the fall volume catches it.
            var side = reset.Position + new Vector3(40f, -10f, 0f);
            car.PlaceAt(side, Quaternion.Identity);
            // Each fall costs 20 of the 100 health: at most 80 after the first, 60 after the
            // second and 0 after the fifth. The condition is an upper bound, so it becomes true as
            // soon as the step is charged, and the message tells which fall did not register.
            Assert.True(host.RunUntil(() => hud.currentHealth <= 100f - 20f * fall, 600), $"fall {fall}: health {hud.currentHealth}");
            // The fifth fall ends the level, so there is no putting back left to check.
            if (fall == 5) break;
            host.RunSeconds(1.5f);
            // The car is put back one unit above the reset point. The 0.6 leaves room for it to
            // have dropped and settled during the 1.5 seconds.
            Assert.True(Vector3.Distance(car.Transform.Position, reset.Position + Vector3.UnitY) < 0.6f, $"fall {fall}: put back at {car.Transform.Position}");
        }
        Assert.True(MConstants.isGameOver);
        // isGameOver is set for a win as well, so the loss has to be checked on its own.
        Assert.False(MConstants.isPlayerWin);
        host.RunFrames(2);
        var end = host.Runtime.FindObjectOfType<ResultsSummary>()!;
        Assert.True(end.SceneObject.ActiveInHierarchy);
        Assert.Equal("LEVEL FAILED", end.FailTitle!.Text);
        Assert.StartsWith("wrecked", end.Shown!.Cause);
        Assert.False(end.Next!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_hud_keys_pause_and_resume_and_start_the_mission_and_the_pause_button_pauses()
    {
        using var host = Play(Modes.LEVEL, 1);
        host.RunFrames(2);
        var hud = host.Runtime.FindObjectOfType<HudMenuManager>()!;
        var mission = host.Runtime.FindObjectOfType<ReadyToGO>()!.MissionInfo!;
        var pause = host.Runtime.FindObjectOfType<PauseMenuManager>(includeInactive: true)!;
        // Holds the key for one frame and runs one more after letting go, so that the next Tap of
        // the same key counts as a new press. A Tap therefore takes two frames.
        void Tap(Key k) { host.Input.Hold(k); host.RunFrames(1); host.Input.Release(k); host.RunFrames(1); }

        // The mission panel holds the start (and the driving buttons) until Enter.
        Assert.True(mission.ActiveInHierarchy);
        Assert.False(MConstants.isGameStarted);
        Assert.False(host.Runtime.FindObjectOfType<StuntDrive.Vehicles.Input.DrivingButtons>(includeInactive: true)!.SceneObject.ActiveSelf);
        Tap(Key.Enter);
        Assert.False(mission.ActiveInHierarchy);
        Assert.True(MConstants.isGameStarted);

        // Escape pauses at 0.001 with the resume button focused; Enter on it resumes.
        Tap(Key.Escape);
        Assert.True(pause.IsPaused);
        Assert.Equal(0.001f, host.Runtime.Clock.Scale);
        Assert.Equal("Resume", UiSystem.Of(host.Runtime).Focused!.SceneObject.Name);
        Tap(Key.Enter);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, host.Runtime.Clock.Scale);
        // P pauses, Escape resumes; the corner button pauses too.
        Tap(Key.P);
        Assert.True(pause.IsPaused);
        Tap(Key.Escape);
        Assert.False(pause.IsPaused);
        // Single makes the test fail if the button is missing or if two active buttons share the
        // name.
        host.Runtime.FindObjectsOfType<UiButton>().Single(b => b.SceneObject.Name == "Pause Button").Click();
        host.RunFrames(1);
        Assert.True(pause.IsPaused);
        Assert.NotNull(hud);
    }

    [Fact]
    public void The_race_countdown_shows_ready_three_two_one_two_real_seconds_each_even_while_paused_then_go()
    {
        using var host = Play(Modes.MULTIPLAYER, 1);
        var ready = host.Runtime.FindObjectOfType<ReadyToGO>()!;
        host.RunFrames(1);
        // Switching the pause menu's object on slows the clock to 0.001, which the last line
        // confirms. A countdown on game time would hardly move in this test.
        host.Runtime.FindObjectOfType<PauseMenuManager>(includeInactive: true)!.SceneObject.SetActive(true);
        var go = host.Runtime.FindObjectsOfType<UiText>(includeInactive: true).Single(t => t.SceneObject.Name == "Countdown GO").SceneObject;
        // Tells what the player sees now: GO if its object is shown, otherwise the first active
        // text of the countdown, or null when none is shown.
        string? Shown() => go.ActiveInHierarchy ? "GO!" : ready.TextArray.FirstOrDefault(t => t!.ActiveSelf)?.GetComponent<UiText>()!.Text;
        var seen = new List<string?>();
        // 600 frames are ten seconds at 60 a second. READY, 3, 2 and 1 at two seconds each take
        // eight, which leaves two for GO to appear and go.
        for (int frame = 0; frame < 10 * 60; frame++)
        {
            var s = Shown();
            // Notes a text only when it differs from the one before, so a text held for many
            // frames counts once, and one that flickered or came back would add entries and fail
            // the comparison.
            if (seen.Count == 0 || seen[^1] != s) seen.Add(s);
            host.Frame();
        }
        Assert.Equal(new[] { "READY", "3", "2", "1", "GO!", null }, seen);
        Assert.True(MConstants.isGameStarted);
        Assert.Equal(0.001f, host.Runtime.Clock.Scale);
    }

    [Fact]
    public void A_level_the_mode_has_no_layout_for_is_refused_with_the_levels_it_has()
    {
        var shipped = LevelCatalog.Shipped;
        // The shipped catalog with the race list cut to three and null as its last argument; with
        // that null the free mode has no track to offer.
        var three = new LevelCatalog(shipped.Levels, shipped.MultiLevels.Take(3).ToArray(), shipped.ChallengeLevels, shipped.MegaLevels, null);
        Assert.Equal("race mode has no layout for level 4 yet (it has levels 1, 2, 3)", LevelPlay.Problem(new LevelPlayRequest(Modes.MULTIPLAYER, 4), three));
        Assert.Equal("free mode has no track yet", LevelPlay.Problem(new LevelPlayRequest(Modes.FREE, 1), three));
        // Null means there is nothing against the request: the shipped catalog does have a race
        // level 25.
        Assert.Null(LevelPlay.Problem(new LevelPlayRequest(Modes.MULTIPLAYER, 25), shipped));
    }

    /// <summary>
    /// Gives the free mode its one level and the other modes levels 1 and 3. The modes are read
    /// from the enum, so a mode added there is tested at once and needs layouts 1 and 3 in the
    /// shipped catalog.
    /// </summary>
    public static TheoryData<Modes, int> PlayableLevels()
    {
        var data = new TheoryData<Modes, int>();
        foreach (var mode in Enum.GetValues<Modes>())
            foreach (int level in mode == Modes.FREE ? new[] { 1 } : new[] { 1, 3 })
                data.Add(mode, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(PlayableLevels))]
    public void The_autopilot_plays_a_level_from_the_countdown_to_the_finish_and_the_hud_reports_the_win(Modes mode, int level)
    {
        using var host = Play(mode, level, autopilot: true);
        var outcome = LevelPlay.RunToEnd(host, 300f);
        Assert.NotNull(outcome);
        // Written before the checks, so the outcome is in the test's output even when one of them
        // fails.
        output.WriteLine(outcome.ToString());
        bool race = mode == Modes.MULTIPLAYER;
        // A race is won only from the front: the opponents may beat the autopilot to the finish.
        Assert.True(race || outcome.Won, outcome.ToString());
        Assert.Equal((mode, level), (outcome.Mode, outcome.Level));
        var end = host.Runtime.FindObjectOfType<ResultsSummary>()!;
        if (race)
        {
            // A race is won by first place and nothing else, so the win flag and the place must
            // agree both ways.
            Assert.Equal(outcome.Won, outcome.Place == 1);
            Assert.InRange(outcome.Place!.Value, 1, 4);
            Assert.Equal(outcome.Won ? "YOU WIN THE RACE" : "RACE LOST", outcome.Won ? end.WinTitle!.Text : end.FailTitle!.Text);
        }
        else
        {
            Assert.Equal(mode == Modes.FREE ? "TRACK COMPLETE" : "LEVEL COMPLETE", end.WinTitle!.Text);
            Assert.Null(outcome.Place);
        }
        // The next level is offered after a win when the mode has one.
        Assert.Equal(mode != Modes.FREE && outcome.Won && LevelCatalog.Shipped.Has(mode, level + 1), end.Next!.SceneObject.ActiveSelf);
        // The runtime counts exceptions as it goes, so a run can reach its finish and still have
        // had one; the count must be zero.
        Assert.Equal(0, host.Runtime.ExceptionCount);
        if (mode == Modes.LEVEL) Assert.InRange(outcome.Stars, 2, 3);
    }

    [Fact]
    public void A_timed_layout_run_out_of_time_is_lost_and_the_end_panel_says_so()
    {
        // Level 1's track with a limit no car can make.
        var d = LayoutLoader.LoadFile("level-01");
        // Takes the track over unchanged and replaces only the mission data. The entries are d's
        // own list, not a copy.
        var tight = new LayoutDescription
        {
            Name = d.Name, Source = d.Source, time = 12f, isTimedMission = true, isSurvivalMission = false,
            TrackWidth = d.TrackWidth, Origin = d.Origin, Heading = d.Heading, Ground = d.Ground, Entries = d.Entries,
        };
        var none = Array.Empty<LayoutDescription?>();
        // The catalog holds this single layout, so the run has no other level in any mode.
        using var host = Play(Modes.LEVEL, 1, autopilot: true, catalog: new LevelCatalog(new[] { tight }, none, none, none, null));
        // Set before a single frame is run, so it relies on the player's record existing as soon
        // as Play returns.
        PlayerDataController.Instance!.playerData!.PlayerGold = 600;   // the price of a skip in hand
        var outcome = LevelPlay.RunToEnd(host, 120f)!;
        output.WriteLine(outcome.ToString());
        Assert.False(outcome.Won);
        Assert.Equal("out of time", outcome.Cause);
        Assert.Equal("00 : 00", outcome.Clock);
        Assert.Equal(0, outcome.Stars);
        Assert.StartsWith("lost | level 1 | clock 00 : 00", outcome.ToString());
        var end = host.Runtime.FindObjectOfType<ResultsSummary>()!;
        Assert.Equal("LEVEL FAILED", end.FailTitle!.Text);
        // The skip's rule holds (a loss at the last unlocked level, 600 gold), but this game has no level 2 to skip to.
        host.RunFrames(2);
        Assert.False(end.Skip!.SceneObject.ActiveSelf);
        // The gold is untouched: a skip that could not be offered was not charged either.
        Assert.Equal(600, PlayerDataController.Instance!.playerData!.PlayerGold);
    }

    [Fact]
    public void Retry_and_next_level_reload_the_level_scene_of_the_environment()
    {
        using var host = Play(Modes.CHALLENGE_MODE, 1, autopilot: true);
        // The run must be won, because Next is offered only after a win.
        Assert.True(LevelPlay.RunToEnd(host, 300f)!.Won);
        var end = host.Runtime.FindObjectOfType<ResultsSummary>()!;
        end.Next!.Click();
        // Checked without running a frame: the click itself has to bring up the loading screen.
        Assert.True(HudMenuManager.instance!.loading!.ActiveSelf);
        // The manager and its active level can be missing while the scenes change places, hence
        // the null checks. Index 1 is challenge level 2, the one after the level just won.
        Assert.True(host.RunUntil(() => LevelsManager.instance?.ActiveLevel?.SceneObject.Name == LevelCatalog.Shipped.ChallengeLevels[1]!.Name, 30));
        Assert.Equal(LevelScene.Endless, host.Runtime.ActiveScene.Name);
        Assert.Equal(2, MConstants.CurrentLevelNumber);
    }
}
