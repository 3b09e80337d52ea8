/*
 * Plays levels in a LevelRig to check the HUD's part in them: health and falls, results or a
 * revive after a loss, pausing, retrying, leaving, and the switch for the driving assist. Start
 * sets the mode, builds the rig, runs an optional callback, loads the level and waits until play
 * has begun. Fakes for ads and events go into their static slots before Start, so that they are in
 * place during loading as well. Outcome flags a test needs are set after Start, because starting a
 * level clears them. FakeForwarder keeps the reported events for the tests to read.
 */
using System.Numerics;
using StuntDrive.Engine.Input;
using StuntDrive.Engine.Physics;
using StuntDrive.Game.Level;
using StuntDrive.Game.Monetization;
using StuntDrive.Game.Platform;
using StuntDrive.Game.State;
using StuntDrive.Testing;
using Modes = StuntDrive.Game.State.MConstants.GAME_MODES;

namespace StuntDrive.Game.Tests.Level;

/// <summary>Health, falls, the outcome by mode, the revive, the pause and the assist's toggle.</summary>
public class HudTests : GameStaticsTest
{
    private LevelRig? rig;

    protected override void DisposeTest() => rig?.Dispose();

    /// <summary>
    /// The callback runs between building and loading, which is the place to change the record or
    /// flags that loading reads or clears. The default limit of 300 s keeps the clock from ending a
    /// test that is about something else.
    /// </summary>
    private LevelRig Start(Modes mode = Modes.LEVEL, LevelRigOptions? options = null, Action<LevelRig>? before = null)
    {
        MConstants.CurrentGameMode = mode;
        rig = new LevelRig(options ?? new LevelRigOptions { Time = 300f });
        before?.Invoke(rig);
        rig.Load();
        rig.RunUntil(() => MConstants.isGameStarted, 9f);
        return rig;
    }

    [Fact]
    public void Five_damage_steps_from_full_health_end_the_level_and_healing_stops_at_full()
    {
        var r = Start();
        var hud = r.Hud;
        hud.doDamage();
        hud.AddHealth(50f);       // the fixed step, whatever is asked
        Assert.Equal(100f, hud.currentHealth);
        hud.currentHealth = 90f;
        hud.AddHealth(20f);
        Assert.Equal(100f, hud.currentHealth);
        // The bar shows health as a share of 100, so it falls from 0.8 after the first step to 0
        // after the fifth. The game-over check comes before each hit, which proves that four
        // steps, with 0.2 left, do not yet end the level.
        for (int i = 1; i <= 5; i++)
        {
            Assert.False(MConstants.isGameOver);
            hud.doDamage();
            Assert.Equal(1f - 0.2f * i, hud.PlayerHealth!.FillAmount, 3);
        }
        Assert.True(MConstants.isGameOver);
        Assert.False(MConstants.isPlayerWin);
        Assert.True(hud.gameOverMenu!.ActiveSelf);
        // With the menu closed, a further hit that ended the level again would open it and be
        // seen.
        hud.gameOverMenu.SetActive(false);
        hud.doDamage();            // over is over
        Assert.False(hud.gameOverMenu.ActiveSelf);
    }

    [Fact]
    public void A_fall_costs_a_damage_step_and_puts_the_car_back_on_its_reset_point_a_moment_later_and_five_end_the_level()
    {
        var r = Start();
        // Driving through here sets the point the car returns to, which is the target of Gates[0]:
        // the two arrays do not share an index. The car is put back 1 above that target.
        r.DriveThrough(LevelRig.GateZ[1]);
        var reset = r.Active!.Gates[0].target!.Transform.Position + Vector3.UnitY;
        for (int fall = 1; fall <= 5; fall++)
        {
            // Off the side of the deck, rolling.
            r.Car.PlaceAt(new Vector3(r.Active.X + 12f, LevelRig.DeckHeight, 90f), Quaternion.Identity);
            r.Car.Body!.Velocity = new Vector3(3f, 0f, 8f);
            var caught = r.RunUntil(() => r.Fall.Falls == fall, 5f);
            Assert.NotNull(caught);
            Assert.Equal(100f - 20f * fall, r.Hud.currentHealth);
            // The fifth fall takes health from 20 to 0 and ends the level, so there is no put-back
            // to wait for.
            if (fall == 5) break;
            Assert.True(r.Car.Transform.Position.Y < 10f, "still in the sea for a moment");
            // The extra 0.05 s lets the delayed put-back happen, yet is short enough that the car
            // is still within 0.2 of the point when it is measured.
            r.RunSeconds(r.Fall.putBackDelay + 0.05f);
            Assert.True(Vector3.Distance(reset, r.Car.Transform.Position) < 0.2f, $"after fall {fall} the car is at {r.Car.Transform.Position}");
            Assert.Equal(fall, r.Spawner.ResetCount);
        }
        Assert.True(MConstants.isGameOver);
        Assert.True(r.Hud.gameOverMenu!.ActiveSelf);
        r.RunSeconds(2f);
        Assert.Equal(4, r.Spawner.ResetCount);     // the last fall ended the level: no put-back
    }

    [Theory]
    // mode, loss or win, rewarded video ready, expected: revive offer (else results)
    [InlineData(Modes.LEVEL, false, true, true)]
    [InlineData(Modes.LEVEL, false, false, false)]
    [InlineData(Modes.LEVEL, true, true, false)]
    [InlineData(Modes.STUNTMODE, false, true, true)]
    [InlineData(Modes.CHALLENGE_MODE, false, true, true)]
    [InlineData(Modes.MEGARAMP, false, true, true)]
    [InlineData(Modes.FREE, false, true, true)]
    [InlineData(Modes.MULTIPLAYER, false, true, false)]
    public void A_loss_offers_the_revive_when_a_video_is_ready_except_in_a_race(Modes mode, bool won, bool ready, bool revive)
    {
        var ads = new FakeAds { Ready = ready };
        AdsManagerSlot.instance = ads;
        var r = Start(mode);
        // This has to follow Start, since starting a level sets isPlayerWin back to false and the
        // winning case would turn into a loss.
        MConstants.isPlayerWin = won;
        r.Hud.GameOver();
        Assert.True(MConstants.isGameOver);
        Assert.Equal(revive, r.Hud.reviveMenu!.ActiveSelf);
        Assert.Equal(!revive, r.Hud.gameOverMenu!.ActiveSelf);
        // ClearRevive is called once on the way to the results and not at all while the revive is
        // on offer.
        Assert.Equal(revive ? 0 : 1, ads.Calls.Count(c => c == nameof(IAdsManager.ClearRevive)));
    }

    [Fact]
    public void Without_an_ads_manager_a_loss_goes_to_the_results()
    {
        var r = Start();
        r.Hud.GameOver();
        Assert.True(r.Hud.gameOverMenu!.ActiveSelf);
        Assert.False(r.Hud.reviveMenu!.ActiveSelf);
    }

    [Fact]
    public void A_revive_gives_full_health_a_fresh_clock_and_the_car_on_the_last_reset_point()
    {
        AdsManagerSlot.instance = new FakeAds { Ready = true };
        var r = Start(options: new LevelRigOptions { Time = 3f });
        r.DriveThrough(LevelRig.GateZ[1]);
        // Health and position are both moved away from what the revive should give, so that full
        // health and the return to the reset point show as real changes. The loss itself comes
        // from letting the 3 s limit run out.
        r.Hud.doDamage();
        r.Car.PlaceAt(new Vector3(r.Active!.X, LevelRig.DeckHeight + 1f, 150f), Quaternion.Identity);
        r.RunUntil(() => MConstants.isGameOver, 5f);
        Assert.True(MConstants.isTimeOver);
        Assert.True(r.Hud.reviveMenu!.ActiveSelf);
        r.Runtime.Clock.Scale = 0.001f;            // the offer freezes the game

        r.Hud.Revive();
        Assert.False(MConstants.isGameOver);
        Assert.False(MConstants.isTimeOver);
        Assert.Equal(100f, r.Hud.currentHealth);
        Assert.Equal(1f, r.Runtime.Clock.Scale);
        // The elapsed time is read before another frame runs, so it must be exactly 0. After one
        // frame tempTime, which is the time left on a limited level, stands just below 3.
        Assert.Equal(0f, r.Timer.time);
        r.Frame();
        Assert.True(Vector3.Distance(r.Active.Gates[0].target!.Transform.Position + Vector3.UnitY, r.Car.Transform.Position) < 0.1f);
        Assert.InRange(r.Timer.tempTime, 2.9f, 3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_pause_slows_time_to_a_thousandth_and_mutes_and_resuming_restores_the_sound_only_when_it_is_on(bool soundOn)
    {
        var ads = new FakeAds();
        AdsManagerSlot.instance = ads;
        var forwarder = new FakeForwarder();
        EventForwarderSlot.instance = forwarder;
        var r = Start();
        r.Record!.isSoundOn = soundOn;
        r.Host.Input.Tap(Key.P);
        r.Frame();
        Assert.True(r.Pause.IsPaused);
        Assert.Equal(0.001f, r.Runtime.Clock.Scale);
        Assert.Equal(0f, r.Runtime.Services.MasterVolume);
        Assert.Contains(nameof(IAdsManager.ShowPauseEngineAd), ads.Calls);
        // Scaled delays crawl, they do not stop.
        r.Hud.GameComplete();
        // Three real seconds are only 0.003 s of game time while paused, so the delay before the
        // results has hardly begun. Once resumed, the 4.1 s at full speed below are enough for the
        // menu to open.
        r.RunSeconds(3f);
        Assert.False(r.Hud.gameOverMenu!.ActiveSelf);
        r.Host.Input.Tap(Key.Escape);
        r.Frame();
        Assert.False(r.Pause.IsPaused);
        Assert.Equal(1f, r.Runtime.Clock.Scale);
        Assert.Equal(soundOn ? 1f : 0f, r.Runtime.Services.MasterVolume);
        // The cast gives the null its dictionary type, so that the tuple has the same type as the
        // entries in the list.
        Assert.Contains(("PauseResume", (Dictionary<string, object>?)null), forwarder.Events);
        r.RunSeconds(4.1f);
        Assert.True(r.Hud.gameOverMenu.ActiveSelf);
    }

    /// <summary>
    /// Environments 2 and 3 each lead to their own scene. With 0 there is none to look up, so the
    /// scene already playing is loaded again, which is why the null case falls back to its name
    /// below.
    /// </summary>
    [Theory]
    // environment of the record, scene loaded (null: the one playing)
    [InlineData(2, "EndlessMode")]
    [InlineData(3, "Rir_Urirur_Izarur")]
    [InlineData(0, null)]       // a saved environment left at 0
    public void Retry_shows_the_loading_overlay_and_loads_the_environments_scene_in_the_background(int environment, string? scene)
    {
        var forwarder = new FakeForwarder();
        EventForwarderSlot.instance = forwarder;
        var r = Start(before: rig => rig.Record!.CurrentEnvironment = environment);
        r.Pause.SceneObject.SetActive(true);
        var hud = r.Hud;
        r.Pause.Retry();
        Assert.True(hud.loading!.ActiveSelf);
        // Retrying from the pause must also undo the slowed clock, or the game would go on at a
        // thousandth of its speed.
        Assert.Equal(1f, r.Runtime.Clock.Scale);
        Assert.Equal(scene ?? "Rir_Urirur_Izarur", r.Runtime.Scenes.CurrentBackgroundLoad!.SceneName);
        Assert.Contains(forwarder.Events, e => e.Name == "PauseRetry");
        r.RunUntil(() => r.Runtime.Scenes.CurrentBackgroundLoad == null, 2f);
        Assert.Equal(scene ?? "Rir_Urirur_Izarur", r.Runtime.ActiveScene.Name);
        // A scene loaded over itself keeps its name, so the name alone would not prove a reload. A
        // different HUD instance does.
        Assert.NotSame(hud, HudMenuManager.instance);
    }

    [Fact]
    public void Leaving_loads_the_menu_which_opens_on_the_garage()
    {
        var forwarder = new FakeForwarder();
        EventForwarderSlot.instance = forwarder;
        var r = Start();
        r.Pause.SceneObject.SetActive(true);
        r.Pause.Continue();
        Assert.True(LevelExitFlags.isGoToGrage);
        Assert.Contains(forwarder.Events, e => e.Name == "PauseExit");
        r.RunUntil(() => r.Runtime.ActiveScene.Name == PauseMenuManager.MenuScene, 2f);
        Assert.Equal(PauseMenuManager.MenuScene, r.Runtime.ActiveScene.Name);
        // The static instances must be let go together with the level, or code in the menu would
        // reach objects of a scene that has been left.
        Assert.Null(HudMenuManager.instance);
        Assert.Null(LevelsManager.instance);
    }

    [Theory]
    [InlineData(Modes.FREE, "level_start")]
    [InlineData(Modes.LEVEL, "level_start")]
    [InlineData(Modes.STUNTMODE, "level_start_st")]
    [InlineData(Modes.MULTIPLAYER, "level_start_mt")]
    [InlineData(Modes.CHALLENGE_MODE, "level_start_ch")]
    [InlineData(Modes.MEGARAMP, "level_start_mg")]
    public void The_level_start_is_reported_with_its_level_and_clears_the_outcome_flags(Modes mode, string name)
    {
        var forwarder = new FakeForwarder();
        EventForwarderSlot.instance = forwarder;
        // Leftovers of an earlier level are planted first, so that finding them cleared is the
        // work of the start. The game-over flag is planted in the callback, once the rig has been
        // built.
        MConstants.isPlayerWin = true;
        MConstants.playerPosition = 3;
        MConstants.CurrentLevelNumber = 1;
        Start(mode, before: _ => MConstants.isGameOver = true);
        // Single also asserts that nothing else was reported up to the moment play began.
        var (eventName, parameters) = Assert.Single(forwarder.Events);
        Assert.Equal(name, eventName);
        Assert.Equal("1", Assert.Single(parameters!).Value);
        Assert.Equal("level_index", parameters!.Keys.Single());
        Assert.False(MConstants.isPlayerWin || MConstants.isGameOver);
        Assert.Equal(0, MConstants.playerPosition);
    }

    [Fact]
    public void The_assist_toggle_follows_the_record_and_switching_it_off_is_stored_and_acts_in_the_next_step()
    {
        // The record stores the switch in the negative: disabled true means the toggle is off.
        // Turning the toggle must change both the stored value and the static one that is in
        // force.
        var r = Start(before: rig => rig.Record!.isAutoAssistDisabled = true);
        var toggle = r.Hud.autoAssist!;
        Assert.True(MConstants.isAutoAssistDisabled);
        Assert.False(toggle.IsOn);
        toggle.IsOn = true;
        Assert.False(MConstants.isAutoAssistDisabled);
        Assert.False(r.Record!.isAutoAssistDisabled);

        // Braking forwards on the ground: drag 1 with the assist, 0.05 without, from the next step on.
        r.Host.Input.Hold(Key.W);
        // The braking drag applies only while the car moves forwards, so it first gathers speed
        // for 1.5 s. The 0.1 s of braking that follows is short enough to leave it still rolling
        // forwards.
        r.RunSeconds(1.5f);
        r.Host.Input.Release(Key.W);
        r.Host.Input.Hold(Key.S);
        r.RunSeconds(0.1f);
        Assert.Equal(DrivingAssist.BrakingDrag, r.Car.Body!.Drag);
        toggle.IsOn = false;
        Assert.True(r.Record.isAutoAssistDisabled);
        r.Frame();
        Assert.Equal(DrivingAssist.DefaultDrag, r.Car.Body.Drag);
    }

    [Fact]
    public void The_assist_looks_for_the_ground_on_the_huds_layers()
    {
        var r = Start();
        // High above the deck, tilted: with the deck's layer in the HUD's mask the assist levels the car.
        float Tilt(int mask)
        {
            // Each call sets the mask and then places the car afresh at the same height and tilt,
            // so the second result does not depend on the first.
            r.Hud.layerMask = mask;
            r.Car.PlaceAt(new Vector3(r.Active!.X, LevelRig.DeckHeight + 60f, 100f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f));
            r.RunSeconds(0.5f);
            return Engine.MathUtil.Angle(r.Car.Transform.Up, Vector3.UnitY);
        }
        float levelled = Tilt(LayerMask.All);
        float left = Tilt(0);
        // The tilt of 0.5 radians is about 28.6 degrees. Turning back at 20 degrees a second takes
        // off about 10 in the half second, leaving some 18.6 against 28.6 with an empty mask, so
        // the gap clears the 8 asked for.
        Assert.True(left - levelled > 8f, $"tilt {levelled} with the ground's layer, {left} without");
    }

    [Fact]
    public void Freezing_the_vehicle_takes_the_players_car_out_of_the_physics()
    {
        var r = Start();
        r.Hud.FreezVehicle();
        // A kinematic body is not moved by forces or gravity, so the car stays where it was
        // frozen.
        Assert.True(r.Car.Body!.IsKinematic);
    }
}

/// <summary>
/// Keeps the events in the order they arrive and passes nothing on. The dictionary is held by
/// reference, so a change the caller makes afterwards would show here too.
/// </summary>
public sealed class FakeForwarder : IEventForwarder
{
    public readonly List<(string Name, Dictionary<string, object>? Parameters)> Events = new();
    public void AddEngineEvent(string EventName, Dictionary<string, object>? dictionary) => Events.Add((EventName, dictionary));
}
