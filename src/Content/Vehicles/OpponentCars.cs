using StuntDrive.Engine;
using StuntDrive.Game.Level;
using StuntDrive.Vehicles.Routes;
using StuntDrive.Vehicles.Templates;

namespace StuntDrive.Content.Vehicles;

/// <summary>
/// The race's opponents as a designer sets them up: every garage car as a template for a computer driver (a route
/// follower and the race driver, off until the race starts), the drivers' tuning, and the opponent creator's base
/// values from which each opponent on the grid is made a little faster and keener than the one before.
/// </summary>
public static class OpponentCars
{
    // The creator's base values; opponent k adds 15 km/h of top speed, 1.5 of throttle sensitivity and 0.1 of
    // cautious speed to them.
    public const float CautiousSpeedFactor = 0.25f, SteerSensitivity = 0.05f, AccelSensitivity = 0.06f, DefaultMaxSpeed = 108f;
    public const bool StartWithBoost = true;

    // How far ahead the route target's heading is read: metres, plus seconds of the car's speed, plus the distance
    // it needs to slow down at this deceleration (m/s²).
    public const float HeadingAheadMetres = 10f, HeadingAheadSeconds = 0.8f, BrakingDeceleration = 5f;

    // Full caution at a 60-degree turn ahead; the wander across the lane; how much a spin counts (a loop pitches the
    // car over quickly, so only a real spin should).
    public const float CautiousMaxAngle = 60f, WanderDistance = 0.8f, SpinFactor = 3f;

    /// <summary>An opponent creator for <paramref name="cars"/> opponents with the race's base values (spawns and routes still to set).</summary>
    public static EnemyCreator Creator(int cars) => new()
    {
        carsToSpawn = cars,
        m_CautiousSpeedFactor = CautiousSpeedFactor,
        m_SteerSensitivity = SteerSensitivity,
        m_AccelSensitivity = AccelSensitivity,
        defaultMaxSpeed = DefaultMaxSpeed,
        StartWithBoost = StartWithBoost,
    };

    /// <summary>Every shipped car as an opponent template.</summary>
    public static SceneObject?[] Templates()
    {
        var cars = VehicleCatalog.Shipped.BuildTemplates();
        foreach (var car in cars) MakeOpponent(car);
        return cars.ToArray();
    }

    /// <summary>Sets a car (template or live) up for a computer driver.</summary>
    public static SceneObject MakeOpponent(SceneObject car)
    {
        VehicleFactory.ApplyRole(car, player: false);
        // The route's corners as the deck turns them: a loop or a ramp is no corner to slow for.
        if (car.GetComponent<RouteFollower>() == null) car.AddComponent(new RouteFollower
        {
            FollowsTheDeck = true,
            // Reads the corner a second and more ahead, time to slow for it from full speed.
            LookAheadForSpeedOffset = HeadingAheadMetres, LookAheadForSpeedFactor = HeadingAheadSeconds,
            LookAheadBrakingDeceleration = BrakingDeceleration,
        });
        if (car.GetComponent<CarAIControl>() == null)
        {
            var driver = new CarAIControl { Enabled = false };
            Tune(driver);
            car.AddComponent(driver);
        }
        return car;
    }

    /// <summary>The drivers' own tuning (what the creator does not set per opponent).</summary>
    public static void Tune(CarAIControl d)
    {
        // Slow for the turn the route takes ahead and for a spinning car; keep to the lane.
        d.m_BrakeCondition = BrakeCondition.TargetDirectionDifference;
        d.CornersOnTheDeck = true;
        d.m_CautiousMaxAngle = CautiousMaxAngle;
        d.m_CautiousAngularVelocityFactor = SpinFactor;
        d.m_BrakeSensitivity = 0.2f;
        d.m_LateralWanderDistance = WanderDistance;
        d.m_LateralWanderSpeed = 0.1f;
        d.m_AccelWanderAmount = 0.1f;
        d.m_AccelWanderSpeed = 0.1f;
        d.BoostYieldsToCorners = true;
    }
}
