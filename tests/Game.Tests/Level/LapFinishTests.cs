/*
 * Drives vehicles through the lap validator and the finish line of a circuit race and checks the
 * lap count, the end of the race and the player's place. A crossing counts as a lap when the
 * validator was passed first; without it the level is lost. Start returns a rig whose countdown
 * has run, DriveThrough then moves a vehicle over one line at a time, and the results are read
 * from MConstants and the level manager. The rig is kept in a field so that DisposeTest can
 * release it.
 */
using StuntDrive.Game.Level;
using StuntDrive.Game.State;
using StuntDrive.Testing;
using Modes = StuntDrive.Game.State.MConstants.GAME_MODES;

namespace StuntDrive.Game.Tests.Level;

/// <summary>A circuit's lap validator, finish line and its guard.</summary>
public class LapFinishTests : GameStaticsTest
{
    private LevelRig? rig;

    protected override void DisposeTest() => rig?.Dispose();

    /// <summary>
    /// The game mode is set before the rig is built, so that the scene loads as a multiplayer race.
    /// The run then goes on for up to 9 s until isGameStarted.
    /// </summary>
    private LevelRig Start()
    {
        MConstants.CurrentGameMode = Modes.MULTIPLAYER;
        rig = new LevelRig(new LevelRigOptions { Circuit = true, Time = 300f });
        rig.Load();
        rig.RunUntil(() => MConstants.isGameStarted, 9f);
        return rig;
    }

    /// <summary>
    /// The order matters: the validator has to come first, or the crossing is judged as an invalid
    /// one and loses the level.
    /// </summary>
    private static void Lap(LevelRig r)
    {
        r.DriveThrough(LevelRig.LapValidatorZ);
        r.DriveThrough(LevelRig.FinishLineZ);
    }

    [Fact]
    public void Two_required_laps_end_the_race_on_the_third_valid_crossing_placed_behind_the_opponents_home()
    {
        var r = Start();
        var manager = r.Manager;
        var opponent = r.Opponent(LevelRig.FinishLineZ - 15f);
        var driver = opponent.SceneObject.AddComponent<FakeOpponent>();
        // The opponent goes over the line three times without the validator and still gets three
        // laps. On its third it brakes, ends its race and is counted as home before the player.
        for (int i = 0; i < 3; i++) r.DriveThrough(LevelRig.FinishLineZ, opponent);
        Assert.Equal(3, driver.Laps);
        Assert.Equal(1, manager.totalVehicleReachedBeforePlayer);
        Assert.Equal((1, 1), (driver.Braked, driver.Ended));

        Lap(r);
        Lap(r);
        Assert.Equal(2, manager.PlayerLaps);
        Assert.False(MConstants.isGameOver);
        Assert.False(r.Active!.Validator!.hurdle!.ActiveSelf);
        Lap(r);
        Assert.Equal(3, manager.PlayerLaps);
        Assert.True(MConstants.isGameOver);
        // One opponent was home already, so the player is placed 1 + 1 = 2.
        Assert.Equal(2, manager.PlayerPosition);
        Assert.False(MConstants.isPlayerWin);        // a lap race ends as a loss on the outcome flags
        Assert.Equal(0, MConstants.playerPosition);
        Assert.True(manager.endTime > 0f);
        Assert.Equal(0, r.Spawner.ResetCount);
    }

    [Theory]
    // the car has an explosion controller, seconds to the end
    [InlineData(true, 5f)]
    [InlineData(false, 1f)]
    public void A_crossing_without_the_validating_marker_loses_the_level(bool explosive, float after)
    {
        var r = Start();
        TakeOutTheCarsExplosion(r);
        var boom = explosive ? r.Car.SceneObject.AddComponent<FakeExplosion>() : null;
        r.DriveThrough(LevelRig.FinishLineZ);
        Assert.False(MConstants.isPlayerWin);
        Assert.Equal(explosive ? 1 : 0, boom?.Explosions ?? 0);
        Assert.Equal(0, r.Manager.PlayerLaps);
        // Brackets the delay from both sides: with 5 s the game still runs at 4.9 s and is over at
        // 5.1 s.
        r.RunSeconds(after - 0.1f);
        Assert.False(MConstants.isGameOver);
        r.RunSeconds(0.2f);
        Assert.True(MConstants.isGameOver);
        Assert.True(r.Hud.gameOverMenu!.ActiveSelf);
    }

    /// <summary>Every garage car comes with its explosion; these tests count a stand-in's, or need a car without one.</summary>
    private static void TakeOutTheCarsExplosion(LevelRig r)
    {
        Engine.Component.Destroy(r.Car.SceneObject.GetComponent<ExplosionController>()!);
        r.Frame();
    }

    [Fact]
    public void A_valid_crossing_is_valid_whichever_of_the_guard_and_the_lap_counter_sees_it_first()
    {
        var r = Start();
        TakeOutTheCarsExplosion(r);
        var boom = r.Car.SceneObject.AddComponent<FakeExplosion>();
        // The counter before the guard on the line (the rig has the guard first).
        var guard = r.Active!.Guard!;
        var lineObject = guard.SceneObject;
        Engine.Component.Destroy(guard);
        r.Frame();
        lineObject.AddComponent<FinishLineController>();
        Lap(r);
        Assert.Equal(1, r.Manager.PlayerLaps);
        // An explosion here would mean that the guard took the crossing for an invalid one after
        // the counter had handled the lap.
        Assert.Equal(0, boom.Explosions);
    }
}

public sealed class FakeExplosion : Engine.Component, IExplosion
{
    public int Explosions;
    public void Explode() => Explosions++;
}
