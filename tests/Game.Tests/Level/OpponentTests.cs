/*
 * Checks the computer-driven opponents of a race from their creation to their restart after a long
 * flight. Race loads a multiplayer level, hangs an EnemyCreator with spawn points and routes on
 * the active layout and switches it on, after which creator.aiCars holds the drivers. These stay
 * disabled until the countdown ends, so tests of driving, boosting or restarting first run until
 * isGameStarted. They then read the state of each CarAIControl and of the car it drives.
 */
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Game.Level;
using StuntDrive.Game.State;
using StuntDrive.Testing;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Routes;
using Modes = StuntDrive.Game.State.MConstants.GAME_MODES;

namespace StuntDrive.Game.Tests.Level;

/// <summary>The race's opponents: their creation and tuning, the release at the countdown's end, boosting and the
/// stuck-in-the-air restart.</summary>
public class OpponentTests : GameStaticsTest
{
    private LevelRig? rig;

    protected override void DisposeTest() => rig?.Dispose();

    private const float SpawnZ = 20f;
    /// <summary>
    /// Sideways offsets from the middle of the layout, by spawn number; the modulo in Race starts
    /// over after three.
    /// </summary>
    private static readonly float[] Lanes = { -3f, 3f, 0f };

    /// <summary>A race with an opponent creator on its layout: spawn k in lane k, route k straight down the deck.</summary>
    private (LevelRig Rig, EnemyCreator Creator) Race(int cars, Action<EnemyCreator>? setUp = null, int spawns = 3)
    {
        MConstants.CurrentGameMode = Modes.MULTIPLAYER;
        var r = rig = new LevelRig(new LevelRigOptions { Time = 300f });
        r.Load();
        // The creator needs cars to spawn, so the manager gets the templates as its list before
        // the creator is switched on.
        r.Manager.AiCarsList = r.Templates.Select(t => (SceneObject?)t).ToArray();
        var layout = r.Active!;
        var creatorObj = new SceneObject("Enemy Creator");
        // The object stays inactive while it is filled, so the creator does not start before its
        // spawns, routes and settings are there. SetActive(true) below sets it off.
        creatorObj.SetActive(false);
        creatorObj.Transform.SetParent(layout.Root.Transform, keepWorldPose: false);
        var points = new List<SceneObject?>();
        var routes = new List<WaypointContainer?>();
        for (int k = 0; k < spawns; k++)
        {
            var x = layout.X + Lanes[k % Lanes.Length];
            var spawn = new SceneObject($"AiSpawnPoint {k}");
            spawn.Transform.SetParent(creatorObj.Transform, keepWorldPose: false);
            // Integer division puts the spawns in rows of two, 8 units apart: spawns 0 and 1 stand
            // at z = 20, spawn 2 at z = 12.
            spawn.Transform.Position = new Vector3(x, LevelRig.DeckHeight, SpawnZ - 8f * (k / 2));
            points.Add(spawn);
            var route = new SceneObject($"Route {k}");
            route.Transform.SetParent(creatorObj.Transform, keepWorldPose: false);
            // Puts a waypoint every 10 units from z = 20 to z = 390, in the same lane as the spawn
            // with that number.
            for (float z = SpawnZ; z <= 390f; z += 10f)
            {
                var w = new SceneObject($"Waypoint {z}");
                w.Transform.SetParent(route.Transform, keepWorldPose: false);
                w.Transform.Position = new Vector3(x, LevelRig.DeckHeight + 0.5f, z);
            }
            var container = route.AddComponent<WaypointContainer>();
            // Called after the loop, since the container gathers the waypoints that are its
            // children at that moment.
            container.CollectChildren();
            routes.Add(container);
        }
        var creator = new EnemyCreator
        {
            AiSpawnPoint = points.ToArray(), wavePoints = routes.ToArray(), carsToSpawn = cars,
            m_CautiousSpeedFactor = 0.3f, m_SteerSensitivity = 0.05f, m_AccelSensitivity = 0.04f, defaultMaxSpeed = 100f,
            StartWithBoost = true,
        };
        // Lets a test change the creator's settings while they can still affect the spawning.
        setUp?.Invoke(creator);
        creatorObj.AddComponent(creator);
        creatorObj.SetActive(true);
        r.Frame();
        return (r, creator);
    }

    [Fact]
    public void Each_opponent_is_made_at_its_spawn_on_its_route_a_little_faster_and_keener_than_the_one_before()
    {
        var (r, creator) = Race(3);
        Assert.Same(creator, r.Manager.enemyCreator);
        Assert.Equal(3, creator.aiCars.Count);
        for (int k = 0; k < 3; k++)
        {
            var d = creator.aiCars[k];
            var car = d.CarController!;
            // (top speed, accel sensitivity, cautious factor) for k = 0, 1, 2.
            Assert.Equal(new[] { 100f, 115f, 130f }[k], car.maxspeed);
            // Each step adds 1.5 to the sensitivity: 0.04, 1.54, 3.04. The top speed rises by 15
            // and the cautious factor by 0.1.
            Assert.Equal(new[] { 0.04f, 1.54f, 3.04f }[k], d.m_AccelSensitivity, 4);
            Assert.Equal(new[] { 0.3f, 0.4f, 0.5f }[k], d.m_CautiousSpeedFactor, 4);
            Assert.Equal(0.05f, d.m_SteerSensitivity);
            // StartWithBoost is on for the creator, yet just the second driver gets it.
            Assert.Equal(k == 1, d.StartWithBoost);
            Assert.Same(creator.wavePoints[k], d.Follower!.Route);
            Assert.True(car.IsAI);
            Assert.False(car.AcceptsPlayerInput);
            // The driver component is off until the release, which is what keeps the car parked
            // through the countdown.
            Assert.False(d.Enabled);
            var spawn = creator.AiSpawnPoint[k]!.Transform.Position;
            Assert.Equal(spawn.X, car.Transform.Position.X, 1);
            Assert.Equal(spawn.Z, car.Transform.Position.Z, 1);
        }
    }

    [Fact]
    public void The_opponents_wait_through_the_countdown_then_drive_without_the_brake_and_only_the_second_starts_boosted()
    {
        var (r, creator) = Race(3);
        var cars = creator.aiCars.Select(d => d.CarController!).ToArray();
        // Positions before the countdown, used twice: to show that the cars stayed in place and,
        // later, how far they drove.
        var parked = cars.Select(c => c.Transform.Position).ToArray();
        Assert.NotNull(r.RunUntil(() => MConstants.isGameStarted, 12f));
        for (int k = 0; k < 3; k++)
            Assert.True(Vector3.Distance(parked[k], cars[k].Transform.Position) < 1f, $"opponent {k + 1} moved before the release");
        // The drivers are enabled in the frame after the one in which isGameStarted turns true.
        r.Frame();
        Assert.All(creator.aiCars, d => Assert.True(d.Enabled));
        Assert.Equal(new[] { 0, 2, 0 }, creator.aiCars.Select(d => d.boostInput));

        bool braked = false;
        // The |= collects over all frames and cars, so a single frame with the brake on is enough
        // to fail the check below.
        r.RunSeconds(3.5f, () => braked |= cars.Any(c => c.BrakeInput != 0f));
        Assert.Equal(2, creator.aiCars[1].boostInput);
        r.RunSeconds(1f, () => braked |= cars.Any(c => c.BrakeInput != 0f));
        // The start boost was still on after 3.5 s and is off after 4.5 s, so it ends between the
        // two.
        Assert.Equal(0, creator.aiCars[1].boostInput);
        Assert.False(braked);
        for (int k = 0; k < 3; k++)
            Assert.True(cars[k].Transform.Position.Z - parked[k].Z > 20f, $"opponent {k + 1} did not drive off");
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(2, 1)]   // a hand-made race short of spawns starts the opponents it has room for
    public void A_race_makes_no_more_opponents_than_asked_or_than_it_has_spawns_for(int cars, int spawns)
    {
        var (r, creator) = Race(cars, spawns: spawns);
        // The smaller number wins: 2 cars with 1 spawn make 1 opponent, and 0 cars with 3 spawns
        // make none.
        int made = Math.Min(cars, spawns);
        Assert.Equal(made, creator.aiCars.Count);
        Assert.Equal(made, r.Runtime.FindObjectsOfType<VehicleController>().Count(v => v.IsAI));
        // The log entry must appear when opponents were left out, and must not when the race was
        // asked for none.
        Assert.Equal(made < cars, r.Runtime.Log.History.Any(e => e.Message.StartsWith("No spawn point for opponent")));
        if (cars > 0) return;
        // Nobody to beat: the finish is a win.
        r.RunUntil(() => MConstants.isGameStarted, 12f);
        // Takes the player through the gates in their list order to reach the finish. With no
        // opponent home before it, the position is 0 and the level is won.
        foreach (var gate in r.Active!.Gates) r.DriveThrough(gate.SceneObject.Transform.Position.Z);
        Assert.Equal(0, MConstants.playerPosition);
        Assert.True(MConstants.isPlayerWin);
    }

    [Fact]
    public void A_booster_pad_boosts_for_4_seconds()
    {
        var (r, creator) = Race(1);
        r.RunUntil(() => MConstants.isGameStarted, 12f);
        var driver = creator.aiCars[0];
        var pad = new SceneObject("Booster") { Tag = CarAIControl.BoosterTag };
        // Placed over the car itself, so that the trigger overlaps it in the next frames without a
        // drive to the pad.
        pad.Transform.Position = driver.CarController!.Transform.Position + new Vector3(0, 1f, 0);
        var box = pad.AddComponent<Engine.Physics.BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(12, 4, 4);
        r.Frame();
        r.Frame();
        // A pad sets the driver's boostInput to 1, unlike the 2 of a start boost, while the car's
        // own BoostInput becomes 2.
        Assert.Equal(1, driver.boostInput);
        Assert.Equal(2f, driver.CarController.BoostInput);
        r.RunSeconds(4.1f);
        Assert.Equal(0, driver.boostInput);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_opponent_flying_more_than_5_s_far_from_its_target_is_put_back(bool restartData)
    {
        var (r, creator) = Race(1);
        r.RunUntil(() => MConstants.isGameStarted, 12f);
        r.RunSeconds(1f);
        var driver = creator.aiCars[0];
        var car = driver.CarController!;
        var marker = r.Active!.ResetMarker.resetTarget!;
        // Turns the marker by 0.5 rad, so that the rotation check can tell the marker's heading
        // from the identity the car is placed with.
        marker.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        // With reset data the car goes back to the marker and its route progress is set to
        // distance 42 and waypoint number 4. Without it the car is restarted where it is.
        if (restartData) driver.SetResetData(marker, 42f, 4, marker.Transform.Position);

        // High over the sea beside the track, falling for more than 5 s.
        var high = new Vector3(r.Active.X + 60f, 400f, 100f);
        // From a height of 400 the car falls about 123 units in 5 s, so it is still in the air
        // when the restart is due.
        car.PlaceAt(high, Quaternion.Identity);
        float? restarted = r.RunUntil(() => driver.Restarts > 0, 8f);
        Assert.NotNull(restarted);
        Assert.InRange(restarted!.Value, 5f, 5.3f);
        Assert.Equal(CarAIControl.RestartCause.InTheAir, driver.LastRestart);
        // The restart also clears the air time; otherwise the next frames would still count as
        // more than 5 s of flight.
        Assert.True(car.AirTime < 0.1f);
        if (restartData)
        {
            Assert.Equal(marker.Transform.Position.X, car.Transform.Position.X, 1);
            Assert.Equal(marker.Transform.Position.Z, car.Transform.Position.Z, 1);
            // The car is put about 1 unit above the marker and may have dropped a little by the
            // time it is read.
            Assert.InRange(car.Transform.Position.Y - marker.Transform.Position.Y, 0.8f, 1.05f);
            // A quaternion and its negative stand for the same rotation, so a dot product near -1
            // is as good as one near 1.
            Assert.True(Quaternion.Dot(marker.Transform.Rotation, car.Transform.Rotation) is > 0.999f or < -0.999f);
            Assert.True(car.Body!.Velocity.Length() < 0.5f);
            // A restart from reset data comes with a boost of level 2, which has run out 4.1 s
            // later.
            Assert.Equal(2, driver.boostInput);
            Assert.Equal(4, driver.Follower!.ProgressNum);
            Assert.Equal(42f, driver.Follower.ProgressDistance, 1);
            r.RunSeconds(4.1f);
            Assert.Equal(0, driver.boostInput);
        }
        else
        {
            // Lifted where it was, turned as the route target.
            var fallen = high.Y - 0.5f * 9.81f * 5f * 5f;
            // Free fall for 5 s takes 0.5 * 9.81 * 25, about 122.6, off the 400, so the car is
            // expected near 277. The 10 units each way take up the lift and the frames past 5 s.
            Assert.InRange(car.Transform.Position.Y, fallen - 10f, fallen + 10f);
            Assert.Equal(high.X, car.Transform.Position.X, 0);
            // A restart without reset data gives no boost.
            Assert.Equal(0, driver.boostInput);
        }
    }
}
