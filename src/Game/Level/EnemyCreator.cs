using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Routes;
using StuntDrive.Vehicles.Templates;

namespace StuntDrive.Game.Level;

/// <summary>
/// Creates a race layout's opponents when it starts: opponent k from a random template of the level manager's
/// <see cref="LevelsManager.AiCarsList"/>, 1 unit above spawn point k on route k, each a little faster and keener
/// than the one before (top speed +15 km/h, throttle sensitivity +1.5, cautious speed +0.1 per place on the grid);
/// only the second may start with a boost. They stand, drivers off, until the countdown releases them
/// (<see cref="StartAi"/>).
/// </summary>
public class EnemyCreator : Component, IEnemyCreator
{
    public SceneObject?[] AiSpawnPoint = Array.Empty<SceneObject?>();
    public WaypointContainer?[] wavePoints = Array.Empty<WaypointContainer?>();

    public float m_CautiousSpeedFactor = 0.05f;
    public float m_SteerSensitivity = 0.05f;
    public float m_AccelSensitivity = 0.04f;

    /// <summary>Top speed of the first opponent, km/h.</summary>
    public float defaultMaxSpeed = 100f;

    public int carsToSpawn = 2;

    /// <summary>The second opponent starts with a boost.</summary>
    public bool StartWithBoost;

    /// <summary>The race's finish, handed to every driver (each stops once past it); may be absent.</summary>
    public SceneObject? FinishPoint;

    /// <summary>The opponents' drivers, in creation order.</summary>
    public List<CarAIControl> aiCars = new();

    protected override void OnStarted()
    {
        aiCars = new List<CarAIControl>();
        if (LevelsManager.instance is { } manager) manager.enemyCreator = this;
        CreateAiCars();
    }

    protected override void OnDestroyed()
    {
        if (LevelsManager.instance is { } manager && ReferenceEquals(manager.enemyCreator, this)) manager.enemyCreator = null;
    }

    public void CreateAiCars()
    {
        if (carsToSpawn <= 0) return;
        var templates = LevelsManager.instance?.AiCarsList ?? Array.Empty<SceneObject?>();
        if (templates.Length == 0)
        {
            Log.Warning("The race has no opponent templates: no opponents.");
            return;
        }
        for (int k = 0; k < carsToSpawn; k++)
        {
            // The layout loader refuses a race with fewer spawns than opponents; a hand-made scene is only warned.
            if (k >= AiSpawnPoint.Length || AiSpawnPoint[k] is not { } spawn)
            {
                Log.Warning($"No spawn point for opponent {k + 1} of {carsToSpawn}: the race starts with {k}.");
                return;
            }
            var template = templates[Runtime.Random.Range(0, templates.Length)];
            if (template == null)
            {
                Log.Warning($"Opponent template missing: no opponent {k + 1}.");
                continue;
            }
            var driver = Create(k, template, spawn);
            if (driver != null) aiCars.Add(driver);
        }
    }

    private CarAIControl? Create(int k, SceneObject template, SceneObject spawn)
    {
        var t = spawn.Transform;
        var car = Runtime.Instantiate(template, t.Position + Vector3.UnitY, t.Rotation);
        car.Name = $"{template.Name} (opponent {k + 1})";
        var controller = car.GetComponent<VehicleController>();
        if (controller == null)
        {
            Log.Warning($"Opponent template '{template.Name}' is not a car.");
            Runtime.Destroy(car);
            return null;
        }
        VehicleFactory.ApplyRole(car, player: false);

        // A template made for a computer driver carries both; a plain car gets them here.
        var follower = car.GetComponent<RouteFollower>() ?? car.AddComponent<RouteFollower>();
        var driver = car.GetComponent<CarAIControl>();
        if (driver == null)
        {
            driver = new CarAIControl { Enabled = false };
            car.AddComponent(driver);
        }
        driver.Enabled = false;
        follower.Route = k < wavePoints.Length ? wavePoints[k] : null;
        if (follower.Route == null) Log.Warning($"No route for opponent {k + 1}: it will not drive.");

        driver.m_CautiousSpeedFactor = m_CautiousSpeedFactor + 0.1f * k;
        driver.m_SteerSensitivity = m_SteerSensitivity;
        driver.m_AccelSensitivity = m_AccelSensitivity + 1.5f * k;
        controller.maxspeed = defaultMaxSpeed + 15f * k;
        if (k == 1) driver.StartWithBoost = StartWithBoost;
        driver.FinishPoint = FinishPoint;
        return driver;
    }

    /// <summary>Lets every opponent drive (the countdown's release).</summary>
    public void StartAi()
    {
        foreach (var driver in aiCars)
            if (driver is { IsDestroyed: false }) driver.Enabled = true;
    }
}
