using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Game.State;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Routes;

namespace StuntDrive.Game.Level;

/// <summary>
/// Lap counting on a circuit: the validating marker half-way round (<see cref="isfinishLineCorectChecker"/>) makes
/// the next finish-line crossing valid; each valid crossing is a lap. The player's race ends after the required
/// laps with a place behind the opponents already home; an opponent that completes its laps stops.
/// </summary>
public class FinishPointMechanism : Component
{
    public bool isfinishLineCorectChecker;

    /// <summary>Hidden when the player passes the validating marker.</summary>
    public SceneObject? hurdle;

    // Laps of opponents whose driver keeps no count of its own.
    private readonly Dictionary<VehicleController, int> laps = new();

    protected override void OnTriggerEntered(Collider other)
    {
        if (LevelColliders.IsPlayerCollider(other)) PlayerCrossed();
        else if (LevelColliders.IsOpponentCollider(other) && !isfinishLineCorectChecker) OpponentCrossed(other);
    }

    private void PlayerCrossed()
    {
        var guard = FinishLineController.instance;
        if (isfinishLineCorectChecker)
        {
            if (guard != null) guard.isValidFinishLineCrossing = true;
            hurdle?.SetActive(false);
            return;
        }
        if (guard is not { isValidFinishLineCrossing: true } || MConstants.isGameOver) return;
        guard.ConsumeCrossing();
        var manager = LevelsManager.instance;
        if (manager == null) return;
        manager.PlayerLaps++;
        if (manager.PlayerLaps <= manager.currentLevelsNumbersOfLaps) return;
        manager.PlayerPosition = manager.totalVehicleReachedBeforePlayer + 1;
        manager.SetEndTime();
        HudMenuManager.instance?.GameOver();
    }

    private void OpponentCrossed(Collider other)
    {
        var car = LevelColliders.RootVehicle(other);
        var manager = LevelsManager.instance;
        if (car == null || manager == null) return;
        var driver = car.GetComponent<IRaceOpponent>();
        int done;
        if (driver != null) done = ++driver.Laps;
        else
        {
            laps.TryGetValue(car, out done);
            laps[car] = ++done;
        }
        if (done != manager.currentLevelsNumbersOfLaps + 1) return;
        manager.totalVehicleReachedBeforePlayer++;
        if (driver != null)
        {
            driver.EnterBrakeZone();
            driver.RecordEndTime();
            return;
        }
        // No race driver of the game's own: stop the package's driver and hold the brake.
        if (car.GetComponent<RaceDriver>() is { } plain) plain.Enabled = false;
        car.GasInput = 0f;
        car.BoostInput = 1f;
        car.BrakeInput = 1f;
    }
}
