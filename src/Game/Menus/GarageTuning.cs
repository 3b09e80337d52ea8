using StuntDrive.Engine;
using StuntDrive.Game.Level;
using StuntDrive.Game.State;
using StuntDrive.Vehicles;

namespace StuntDrive.Game.Menus;

/// <summary>
/// What the garage bought, put on the car the player drives. The garage's upgrades (+10 % on speed, acceleration,
/// control and nitro per upgrade) raise the top speed and the engine's pull by the same factor, quicken the
/// steering by half of it and strengthen the nitro's push; the customisation panel's steps add 10 km/h of top
/// speed, a little steering and 8 % brake force each. Grip is left alone: more of it would tip tall cars over.
/// </summary>
public static class GarageTuning
{
    public const float UpgradeStep = 1.1f;
    public const float KmhPerSpeedStep = 10f;
    public const float SteerDegreesPerHandlingStep = 0.6f;
    public const float BrakeSharePerStep = 0.08f;

    /// <summary>The factor five upgrades of +10 % make (1.1 to the power of the upgrades bought).</summary>
    public static float UpgradeFactor(int upgrades) => MathF.Pow(UpgradeStep, Math.Clamp(upgrades, 0, VehicleMenuManager.MaxUpgrades));

    /// <summary>Tunes <paramref name="car"/> (as built from its template) for the record's <paramref name="bought"/>.</summary>
    public static void Apply(VehicleController car, PlayerCar bought)
    {
        float f = UpgradeFactor(bought.UpgradeLevel);
        float speedSteps = Math.Clamp(bought.SpeedLevel, 0f, Zdr_ModificationUpgrade.MaxSteps);
        float handlingSteps = Math.Clamp(bought.handlingLevel, 0f, Zdr_ModificationUpgrade.MaxSteps);
        float brakeSteps = Math.Clamp(bought.brakinglevel, 0f, Zdr_ModificationUpgrade.MaxSteps);
        car.maxspeed = car.maxspeed * f + KmhPerSpeedStep * speedSteps;
        car.EngineForce *= f;
        float steer = 1f + 0.5f * (f - 1f);
        car.SteerSpeed *= steer;
        car.HighSpeedSteerAngle = car.HighSpeedSteerAngle * steer + SteerDegreesPerHandlingStep * handlingSteps;
        car.BrakeForce *= 1f + BrakeSharePerStep * brakeSteps;
        car.BoostForceFactor = 1f + (car.BoostForceFactor - 1f) * f;
    }
}

/// <summary>
/// In a level scene: once the spawner has put the player's car on the track, tunes it for what the garage bought
/// and gives it the paint and rims the player chose. Each car is tuned once (a put-back keeps its tuning).
/// </summary>
public class GarageTuningApplier : Component
{
    private VehicleController? tuned;

    protected override void OnStarted() => TuneNewCar();

    protected override void OnFrame() => TuneNewCar();

    private void TuneNewCar()
    {
        if (tuned != null || VehicleSpawner.instance is not { } spawner || spawner.PlayerController is not { } car) return;
        tuned = car;
        int index = spawner.VehicleIndex;
        var cars = PlayerDataController.Instance?.playerData?.CarsList;
        if (cars == null || index < 0 || index >= cars.Count) return;
        GarageTuning.Apply(car, cars[index]);
        GarageLook.Apply(Runtime, car.SceneObject, index + 1);
    }
}
