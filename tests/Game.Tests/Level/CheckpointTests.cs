/*
 * Plays a small level through LevelRig and checks what the checkpoints, finish, arrow and reset do
 * as a car crosses them. Start loads a level in a given mode and runs it until the game has begun;
 * tests then move the car with DriveThrough and read the results from the gates, the HUD and the
 * static MConstants. LevelRig.GateZ holds the crossing positions with the start at index 0, so
 * GateZ[1] belongs to Gates[0] and GateZ[3] to the finish. FakeOpponent stands in for a race
 * driver and records what a track marker sends it.
 */
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Game.Level;
using StuntDrive.Game.State;
using StuntDrive.Testing;
using StuntDrive.Vehicles.Cameras;
using Modes = StuntDrive.Game.State.MConstants.GAME_MODES;

namespace StuntDrive.Game.Tests.Level;

/// <summary>The checkpoint chain, the direction arrow, the finish, race places and the reset.</summary>
public class CheckpointTests : GameStaticsTest
{
    /// <summary>
    /// Kept in a field so that DisposeTest can release the rig even when an assertion fails midway;
    /// it is null if the test ended before Start.
    /// </summary>
    private LevelRig? rig;

    protected override void DisposeTest() => rig?.Dispose();

    /// <summary>
    /// The mode is static state, so it is set before the rig is built and loaded. The wait lasts
    /// until isGameStarted, 9 seconds at most, so tests begin with a car that may drive.
    /// </summary>
    private LevelRig Start(Modes mode = Modes.LEVEL, LevelRigOptions? options = null)
    {
        MConstants.CurrentGameMode = mode;
        rig = new LevelRig(options ?? new LevelRigOptions { Time = 300f });
        rig.Load();
        rig.RunUntil(() => MConstants.isGameStarted, 9f);
        return rig;
    }

    [Fact]
    public void Only_the_armed_gate_can_be_passed_so_the_chain_is_driven_in_order()
    {
        var r = Start();
        var (cp1, cp2, finish) = (r.Active!.Gates[0], r.Active.Gates[1], r.Active.Finish);
        Assert.Equal(CheckPointState.Passed, r.Active.StartPoint.State);
        Assert.Equal(new[] { CheckPointState.Armed, CheckPointState.Disarmed, CheckPointState.Disarmed }, r.Active.Gates.Select(g => g.State));
        Assert.Same(cp1.target, r.Checkpoints.targetCheckPoint);

        // Skipping ahead does nothing: neither the second checkpoint nor the finish is armed yet.
        r.DriveThrough(LevelRig.GateZ[2]);
        r.DriveThrough(LevelRig.GateZ[3]);
        Assert.Equal(CheckPointState.Disarmed, cp2.State);
        Assert.False(MConstants.isGameOver);
        // Until a gate has been passed, the reset point is the start marker. Each pass moves it to
        // that gate's target.
        Assert.Same(r.Active.Marker, r.Checkpoints.resetPoint);

        // The pick-up sound's count is compared with this starting value, which makes it a record
        // of accepted passes: one more after the first gate, and no more when that gate is driven
        // through again.
        int picks = r.Checkpoints.pickAudioSource!.PlayCount;
        r.DriveThrough(LevelRig.GateZ[1]);
        Assert.Equal(CheckPointState.Passed, cp1.State);
        Assert.Equal(CheckPointState.Armed, cp2.State);
        Assert.Same(cp1.target, r.Checkpoints.resetPoint);
        Assert.Same(cp2.target, r.Checkpoints.targetCheckPoint);
        Assert.Equal(picks + 1, r.Checkpoints.pickAudioSource.PlayCount);

        // A passed gate stays passed: driving through it again changes nothing.
        r.DriveThrough(LevelRig.GateZ[1]);
        Assert.Same(cp1.target, r.Checkpoints.resetPoint);
        Assert.Equal(picks + 1, r.Checkpoints.pickAudioSource.PlayCount);

        r.DriveThrough(LevelRig.GateZ[2]);
        Assert.Equal(CheckPointState.Armed, finish.State);
        r.DriveThrough(LevelRig.GateZ[3]);
        Assert.True(MConstants.isPlayerWin);
        Assert.True(MConstants.isGameOver);
        Assert.True(finish.nextPoint!.ActiveSelf);
    }

    [Fact]
    public void The_three_states_look_apart_disarmed_frame_only_armed_pulsing_panel_passed_green_frame()
    {
        var r = Start();
        var (cp1, cp2) = (r.Active!.Gates[0], r.Active.Gates[1]);
        var green = r.Manager.greenCheckPointMaterial;
        Assert.False(cp2.panel!.Enabled);
        Assert.NotSame(green, cp2.frame!.Material);
        Assert.True(cp1.panel!.Enabled);
        var tints = new HashSet<byte>();
        // Samples the red part of the tint on every frame for a second. A steady colour would
        // leave a single value in the set; more than five distinct ones show a gradual pulse and
        // not a blink between two.
        r.RunSeconds(1f, () => tints.Add(cp1.panel.Tint.R));
        Assert.True(tints.Count > 5, "an armed panel pulses");
        r.DriveThrough(LevelRig.GateZ[1]);
        Assert.False(cp1.panel.Enabled);
        Assert.Same(green, cp1.frame!.Material);
        Assert.True(cp1.SceneObject.ActiveInHierarchy);      // it stays standing
        Assert.True(cp2.panel.Enabled);
    }

    [Theory]
    [InlineData(Modes.LEVEL, false)]
    [InlineData(Modes.STUNTMODE, true)]
    public void The_finish_wins_switches_the_camera_and_opens_the_results_4_seconds_later(Modes mode, bool thirdPerson)
    {
        var r = Start(mode);
        foreach (float z in LevelRig.GateZ.Skip(1)) r.DriveThrough(z);
        var chase = ChaseCamera.Instance!;
        Assert.True(MConstants.isPlayerWin);
        // For LEVEL (thirdPerson false) the chase camera's object must be inactive. For STUNTMODE
        // it must stay active, and the next line expects it in third-person mode.
        Assert.Equal(!thirdPerson, !chase.Camera.SceneObject.ActiveSelf);
        Assert.Equal(thirdPerson, chase.ThirdPersonMode);
        Assert.False(r.Hud.GameMusic!.IsPlaying);
        Assert.False(r.Hud.gameOverMenu!.ActiveSelf);
        // 3.9 seconds and then 0.2 more put the opening of the menu on either side of the 4-second
        // mark, so both an early and a late menu fail.
        r.RunSeconds(3.9f);
        Assert.False(r.Hud.gameOverMenu.ActiveSelf);
        r.RunSeconds(0.2f);
        Assert.True(r.Hud.gameOverMenu.ActiveSelf);
    }

    [Theory]
    // opponents at the finish before the player, expected place, win
    [InlineData(0, 0, true)]
    [InlineData(2, 2, false)]
    public void In_a_race_every_opponent_home_first_costs_a_place_and_any_of_them_makes_the_arrival_a_loss(int ahead, int place, bool win)
    {
        var r = Start(Modes.MULTIPLAYER);
        for (int i = 0; i < ahead; i++)
        {
            // Each opponent is created at the finish line and given two frames to be registered
            // there, then set down beyond it at z 200 or 210 before the player drives. Alternating
            // lanes keep the cars from sharing a spot.
            var o = r.Opponent(LevelRig.GateZ[3], lane: i % 2 == 0 ? 3f : -3f);
            r.Frame();
            r.Frame();
            o.PlaceAt(new Vector3(o.Transform.Position.X, LevelRig.DeckHeight + 0.7f, 200f + i * 10f), Quaternion.Identity);
        }
        foreach (float z in LevelRig.GateZ.Skip(1)) r.DriveThrough(z);
        // Places count from 0, so the value equals the number of opponents already home: 0 for a
        // win, 2 when two were ahead.
        Assert.Equal(place, MConstants.playerPosition);
        Assert.Equal(win, MConstants.isPlayerWin);
        Assert.True(MConstants.isGameOver);
        if (!win) Assert.True(r.Hud.gameOverMenu!.ActiveSelf);    // a race loss: never a revive
        Assert.Contains(r.Runtime.Log.History, e => ahead == 0 || e.Message == $"PlayerPOsition {ahead}");

        // Another opponent after the end changes nothing.
        var late = r.Opponent(LevelRig.GateZ[3]);
        r.Frame();
        r.Frame();
        Assert.Equal(place, MConstants.playerPosition);
        Assert.True(late.IsAI);
    }

    [Fact]
    public void The_arrow_points_at_the_gate_to_reach_hides_close_to_it_and_shows_again_for_the_next()
    {
        var r = Start();
        var arrow = r.Arrow;
        var renderer = arrow.GetComponent<Engine.Rendering.MeshRenderer>()!;
        arrow.Transform.Position = new Vector3(r.Active!.X, LevelRig.DeckHeight + 2f, 0f);
        // The tilt of half a radian starts the arrow off target, so the direction check passes
        // only if the frame has turned it.
        arrow.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        r.Frame();
        Assert.True(renderer.Enabled);
        Assert.Same(r.Checkpoints.targetCheckPoint, arrow.Target);
        var toGate = Vector3.Normalize(r.Active.Gates[0].target!.Transform.Position - arrow.Transform.Position);
        // A dot product above 0.999 allows an error of about 2.5 degrees.
        Assert.True(Vector3.Dot(arrow.Transform.Forward, toGate) > 0.999f);

        arrow.Transform.Position = new Vector3(r.Active.X, LevelRig.DeckHeight + 2f, LevelRig.GateZ[1] - 5f);
        r.Frame();
        Assert.False(renderer.Enabled);
        r.DriveThrough(LevelRig.GateZ[1]);
        r.Frame();
        Assert.True(renderer.Enabled);
        Assert.Same(r.Active.Gates[1].target, arrow.Target);

        // Close to a gate the renderer is switched off, so the arrow can come back for the next
        // one. At the end of the game the whole object goes inactive.
        MConstants.isGameOver = true;
        r.Frame();
        Assert.False(arrow.SceneObject.ActiveSelf);
    }

    [Fact]
    public void In_free_mode_there_is_no_arrow()
    {
        var r = Start(Modes.FREE);
        r.Frame();
        Assert.False(r.Arrow.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_reset_puts_the_car_at_rest_1_unit_above_the_last_reset_point_facing_its_way_and_counts()
    {
        var r = Start();
        var marker = r.Active!.Marker;
        // A heading other than the default shows that the reset copies the marker's rotation
        // instead of just straightening the car.
        marker.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);    // the start marker's heading
        r.Host.Input.Hold(Engine.Input.Key.W);
        r.RunSeconds(1f);
        r.Host.Input.Release(Engine.Input.Key.W);
        // Makes sure the car is really moving, or the check for rest after the reset would prove
        // nothing.
        Assert.True(r.Car.Speed > 5f);

        r.Host.Input.Tap(Engine.Input.Key.R);
        r.Frame();
        Assert.Equal(1, r.Spawner.ResetCount);
        AssertAtRestAbove(marker, 0.3f);

        // The first reset came from the R key, this one from a direct call, and both are counted.
        // Passing the gate has moved the reset point, so the car now belongs above that gate's
        // target with no yaw.
        r.DriveThrough(LevelRig.GateZ[1]);
        r.Spawner.ResetVehicle();
        r.Frame();
        Assert.Equal(2, r.Spawner.ResetCount);
        AssertAtRestAbove(r.Active.Gates[0].target!, 0f);

        // Expects the car one unit above the point, nearly still and facing along the given yaw in
        // radians. The small tolerances leave room for the frame of physics that runs after each
        // reset.
        void AssertAtRestAbove(SceneObject point, float yaw)
        {
            var car = r.Car;
            Assert.True(Vector3.Distance(point.Transform.Position + Vector3.UnitY, car.Transform.Position) < 0.05f,
                $"car at {car.Transform.Position}, point at {point.Transform.Position}");
            Assert.True(car.Body!.Velocity.Length() < 0.2f);
            var heading = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
            Assert.True(Vector3.Dot(car.Transform.Forward, heading) > 0.999f);
        }
    }

    [Fact]
    public void An_opponent_through_a_reset_marker_gets_its_restart_data()
    {
        var r = Start(Modes.MULTIPLAYER);
        var opponent = r.Opponent(LevelRig.ResetMarkerZ - 10f);
        var driver = opponent.SceneObject.AddComponent<FakeOpponent>();
        // Added disabled, so that it does not drive the car itself while DriveThrough takes it
        // across the marker.
        opponent.SceneObject.AddComponent<Vehicles.Routes.RaceDriver>().Enabled = false;
        r.DriveThrough(LevelRig.ResetMarkerZ, opponent);
        Assert.Same(r.Active!.ResetMarker.resetTarget, driver.ResetTarget);
        Assert.Contains(r.Runtime.Log.History, e => e.Message == "other.transform" + VehiclesBodyColliderName);
    }

    private const string VehiclesBodyColliderName = Vehicles.Templates.VehicleFactory.BodyColliderName;
}

/// <summary>A race driver of the game as the track's markers see it.</summary>
public sealed class FakeOpponent : Component, IRaceOpponent
{
    /// <summary>
    /// Stays null until a marker calls SetResetData, so comparing it with the marker's target also
    /// proves that the call was made. The other arguments of that call are not kept.
    /// </summary>
    public SceneObject? ResetTarget;
    public int Braked, Ended;
    public int Laps { get; set; }
    public void SetResetData(SceneObject target, float progressDistance, int progressNumber, Vector3 lastPosition) => ResetTarget = target;
    public void EnterBrakeZone() => Braked++;
    public void RecordEndTime() => Ended++;
}
