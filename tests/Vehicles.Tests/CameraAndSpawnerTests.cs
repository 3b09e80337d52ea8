/*
 * Checks the camera, the spawner, the dashboard and the wheels together with real cars in a
 * simulated scene. Most tests build a CarRig and a ground slab, add the components under test, run
 * the scene for a set time and then compare positions, references or flags. Spawner makes a
 * spawner that uses the rig's own templates, and WheelHeightProbe samples a wheel from inside the
 * physics step. Some asserts come straight after a call, with no step run between, because the
 * effect must show at once; others need the scene to run first.
 */
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Input;
using StuntDrive.Engine.Rendering;
using StuntDrive.Vehicles.Cameras;
using StuntDrive.Vehicles.Dashboard;
using StuntDrive.Vehicles.Input;
using StuntDrive.Vehicles.Spawning;
using StuntDrive.Vehicles.Templates;
using StuntDrive.Testing;

namespace StuntDrive.Vehicles.Tests;

public class CameraAndSpawnerTests
{
    [Fact]
    public void The_chase_camera_stays_behind_and_above_a_driving_car_and_widens_with_speed()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0));
        var rig3 = new SceneObject("Chase Camera").AddComponent<ChaseCamera>();
        Assert.Same(rig3, ChaseCamera.Instance);
        rig3.SetTarget(car);
        float fovAtRest = 0;
        // The callback overwrites the value on each step, so the last reading before the throttle
        // is pressed is the one kept.
        rig.RunSeconds(0.1f, () => fovAtRest = rig3.Camera!.FieldOfView);

        var sounds = car.GetComponent<VehicleSounds>()!;
        // Must be read before the key is held, or there would be no idle pitch to compare with.
        float idlePitch = sounds.Engine!.Pitch;
        rig.Host.Input.Hold(Key.W);
        rig.RunSeconds(4f);
        Assert.True(sounds.Engine.IsPlaying && sounds.Engine.Volume > 0.3f, $"engine volume {sounds.Engine.Volume}");
        Assert.NotEqual(idlePitch, sounds.Engine.Pitch);
        var cam = rig3.CameraObject!.Transform.Position;
        var toCam = cam - car.Transform.Position;
        // The dot product with the car's forward direction gives the distance along it, so below
        // -4 means more than 4 m behind, whichever way the car points.
        Assert.True(Vector3.Dot(toCam, car.Transform.Forward) < -4f, $"camera at {toCam} from the car");
        Assert.InRange(toCam.Y, 1f, 4f);
        Assert.True(rig3.Camera!.FieldOfView > fovAtRest + 3f);
        // It looks at the car.
        var look = rig3.CameraObject.Transform.Forward;
        // A cosine of 0.95 allows the view to be about 18 degrees off the line to the car.
        Assert.True(Vector3.Dot(look, Vector3.Normalize(-toCam)) > 0.95f);
        Assert.Same(rig3.Camera, Camera.Main(rig.Runtime));
    }

    [Fact]
    public void The_chase_camera_does_not_dip_under_a_slope_behind_the_car()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        // A steep bank rising behind the car: the plain follow point would be inside it.
        TrackFixtures.Ramp(startZ: 2.5f, length: 6f, rise: 5f, width: 20f);
        // The car faces -Z, which puts the bank, starting at z = 2.5, behind it where the camera
        // wants to be.
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0f), -Vector3.UnitZ);
        var chase = new SceneObject("Chase Camera").AddComponent<ChaseCamera>();
        chase.SetTarget(car);
        rig.RunSeconds(1f);
        var cam = chase.CameraObject!.Transform.Position;
        // The bank's surface height at the camera's z.
        float surface = Math.Clamp((cam.Z - 2.5f) / 6f, 0f, 1f) * 5f;
        // Keeps the camera behind the car, so that it can't pass the height check by moving over
        // or in front of it.
        Assert.True(cam.Z > 1f, $"camera at {cam}");
        // The bank climbs 5 m over 6 m: a camera at z = 5.5 has 2.5 m of bank below it and must be
        // above 2.8 m. In front of the bank the clamp gives 0, the ground.
        Assert.True(cam.Y > surface + 0.3f, $"camera at {cam}, the bank there at {surface}");
    }

    [Fact]
    public void Third_person_mode_circles_the_car()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0));
        var chase = new SceneObject("Chase Camera").AddComponent<ChaseCamera>();
        chase.SetTarget(car);
        rig.RunSeconds(0.5f);
        chase.SetThirdPersonMode();
        // Taken relative to the car, and only after the mode is on, so the angle measures the
        // circling alone.
        var before = chase.Transform.Position - car.Transform.Position;
        rig.RunSeconds(3f);
        var after = chase.Transform.Position - car.Transform.Position;
        Assert.True(chase.ThirdPersonMode);
        // Height is set to zero in both offsets, so that rising or sinking doesn't count as
        // circling.
        Assert.True(MathUtil.Angle(new Vector3(before.X, 0, before.Z), new Vector3(after.X, 0, after.Z)) > 45f);
        // The horizontal distance shows that the camera is on an orbit and hasn't just drifted
        // past the car.
        Assert.InRange(new Vector2(after.X, after.Z).Length(), 7f, 11f);
    }

    [Fact]
    public void With_its_camera_object_switched_off_the_rig_still_follows_and_gives_the_view_back_when_switched_on()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0));
        var chase = new SceneObject("Chase Camera").AddComponent<ChaseCamera>();
        chase.SetTarget(car);
        // A second camera has to exist, so that there is something to take the view when the chase
        // camera's object goes dark.
        var action = new SceneObject("Action Camera").AddComponent<Camera>();
        rig.RunSeconds(0.2f);

        // A stunt camera takes the view: the chase camera's own camera object goes dark, the rig goes on.
        chase.CameraObject!.SetActive(false);
        Assert.Same(action, Camera.Main(rig.Runtime));
        rig.Host.Input.Hold(Key.W);
        rig.RunSeconds(2.5f);
        var toCam = chase.CameraObject.Transform.Position - car.Transform.Position;
        // Proves the car has really driven off; otherwise a camera that had stopped following
        // could still be behind it.
        Assert.True(car.Transform.Position.Z > 10f);
        Assert.True(Vector3.Dot(toCam, car.Transform.Forward) < -4f, $"the dark camera object is {toCam} from the car");

        // Switching the object on is enough: the view must come back with no new target and no
        // step run.
        chase.CameraObject.SetActive(true);
        Assert.Same(chase.Camera, Camera.Main(rig.Runtime));
    }

    /// <summary>
    /// Creates a spawner in the rig's current scene. The templates must be set before any spawn by
    /// index, as the index refers to this list.
    /// </summary>
    private static VehicleSpawnerBase Spawner(CarRig rig)
    {
        var s = new SceneObject("Spawner").AddComponent<VehicleSpawnerBase>();
        s.VehicleTemplates = rig.Templates;
        return s;
    }

    [Fact]
    public void The_spawner_creates_by_index_and_hands_the_car_to_camera_dashboard_and_buttons()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var chase = new SceneObject("Chase Camera").AddComponent<ChaseCamera>();
        var dash = new SceneObject("Dashboard").AddComponent<VehicleDashboard>();
        var buttons = new SceneObject("Controls").AddComponent<DrivingButtons>();
        var spawner = Spawner(rig);

        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var car = spawner.SpawnPlayerVehicle(4, new Vector3(3, 1, 7), rot)!;
        Assert.Equal(CarRig.CarData[4].Name, car.Name);
        // Exact equality works because no step has run, so gravity hasn't moved the car yet.
        Assert.Equal(new Vector3(3, 1, 7), car.Transform.Position);
        Assert.Same(car, spawner.PlayerVehicle);
        var controller = spawner.PlayerController!;
        // Nothing in the test connects these objects to the car: the spawn itself must find the
        // camera, the dashboard and the buttons.
        Assert.Same(controller, chase.Target);
        Assert.Same(controller, dash.Vehicle);
        Assert.Contains(controller, buttons.Vehicles);
        Assert.Equal("Player", car.Tag);
        // One collider faces the triggers and carries the role; the others carry none.
        var colliders = car.GetComponentsInChildren<StuntDrive.Engine.Physics.Collider>();
        // Comparing the whole sequence also fixes the count: a second collider that reaches
        // triggers would fail, even with the right tag.
        Assert.Equal(new[] { "PlayerCollider" }, colliders.Where(c => c.ReachesTriggers).Select(c => c.SceneObject.Tag));
        Assert.All(colliders.Where(c => !c.ReachesTriggers), c => Assert.Equal(SceneObject.Untagged, c.SceneObject.Tag));
        // The templates have indexes 0 to 7, so 8 is just past the end and must give null, not an
        // exception.
        Assert.Null(spawner.CreateVehicle(8, Vector3.Zero, Quaternion.Identity));

        rig.Host.Input.Hold(Key.W);
        rig.RunSeconds(2f);
        // The dashboard shows whole km/h, so the controller's speed is rounded before comparing:
        // 53.6 must show as 54.
        Assert.Equal((int)MathF.Round(controller.GroundSpeed), dash.SpeedKmh);
        Assert.True(dash.SpeedKmh > 20);
        Assert.Equal(dash.SpeedKmh.ToString(), dash.SpeedText);
    }

    [Fact]
    public void Switching_vehicles_deactivates_the_players_others_and_takes_over_the_parked_one()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var chase = new SceneObject("Chase Camera").AddComponent<ChaseCamera>();
        var spawner = Spawner(rig);
        var first = spawner.SpawnPlayerVehicle(0, new Vector3(0, 0.6f, 0), Quaternion.Identity)!;
        var parked = rig.Spawn(3, new Vector3(10, 0.6f, 0));
        // Gives the parked car the non-player role first, so that the role checks after the switch
        // depend on the switch.
        VehicleFactory.ApplyRole(parked.SceneObject, player: false);
        rig.RunSeconds(0.5f);

        spawner.SwitchPlayerTo(parked);
        // The old car is only deactivated, while the parked one stays active and takes over input,
        // tag and camera.
        Assert.False(first.ActiveSelf);
        Assert.True(parked.SceneObject.ActiveSelf);
        Assert.True(parked.AcceptsPlayerInput);
        Assert.False(parked.IsAI);
        Assert.Same(parked, chase.Target);
        Assert.Same(parked.SceneObject, spawner.PlayerVehicle);
        Assert.Equal("Player", parked.SceneObject.Tag);

        rig.Host.Input.Hold(Key.W);
        rig.RunSeconds(1f);
        // Holding the key shows that input really reaches the car, beyond the flag being set.
        Assert.True(parked.Speed > 10f);
    }

    [Fact]
    public void The_follow_target_goes_with_each_new_player_vehicle_and_a_gate_can_record_the_car_it_made()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var spawner = Spawner(rig);
        var follow = new SceneObject("Map View").AddComponent<FollowTarget>();
        // Starts switched off, so that finding it enabled later shows that the spawner did it.
        follow.Enabled = false;
        spawner.Follow = follow;

        var first = spawner.SpawnPlayerVehicle(0, new Vector3(0, 0.6f, 0), Quaternion.Identity)!;
        Assert.True(follow.Enabled);
        Assert.Same(first, follow.Target);
        // The follower moves only as the scene runs, so its position is checked after a few steps,
        // while its target is checked at once.
        rig.RunSeconds(0.1f);
        Assert.Equal(first.Transform.Position + follow.Offset, follow.Transform.Position);

        var parked = rig.Spawn(3, new Vector3(10, 0.6f, 0));
        VehicleFactory.ApplyRole(parked.SceneObject, player: false);
        // Switched off again, so that SwitchPlayerTo has to enable it by itself and can't pass on
        // the first spawn's work.
        follow.Enabled = false;
        spawner.SwitchPlayerTo(parked);
        Assert.True(follow.Enabled);
        Assert.Same(parked.SceneObject, follow.Target);

        // The random-vehicle gate: away with the player's cars, a new one from a template, recorded by the gate.
        foreach (var v in rig.Runtime.FindObjectsOfType<VehicleController>())
            if (v.AcceptsPlayerInput) rig.Runtime.Destroy(v.SceneObject);
        var made = spawner.CreateVehicle(5, new Vector3(-10, 0.6f, 0), Quaternion.Identity)!;
        // CreateVehicle leaves the recording to its caller. After this assignment PlayerController
        // must come from the new car and not from the one just destroyed.
        spawner.PlayerVehicle = made;
        rig.RunSeconds(0.1f);
        Assert.True(parked.SceneObject.IsDestroyed);
        Assert.Same(made.GetComponent<VehicleController>(), spawner.PlayerController);
    }

    [Fact]
    public void A_reset_counts_raises_the_shared_flag_briefly_and_puts_the_car_at_rest_above_the_point()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var spawner = Spawner(rig);
        spawner.SpawnPlayerVehicle(1, new Vector3(0, 0.6f, 0), Quaternion.Identity);
        // Gets the car moving first, so that zero velocity after the reset means something.
        rig.Host.Input.Hold(Key.W);
        rig.RunSeconds(2f);
        // Released before the reset, or the car would drive off again and fail the low-speed check
        // at the end.
        rig.Host.Input.Release(Key.W);

        var point = new Vector3(50, 0, 50);
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        spawner.ResetPlayerVehicle(point, facing);
        var car = spawner.PlayerController!;
        Assert.Equal(1, spawner.ResetCount);
        // The flag is static, shared by all cars, and is read before a step runs; 0.12 s later it
        // must be down again.
        Assert.True(VehicleController.IsResetting);
        // The car is put 1 m above the given point, here at (50, 1, 50), and drops onto its wheels
        // from there.
        Assert.Equal(point + Vector3.UnitY, car.Transform.Position);
        Assert.Equal(Vector3.Zero, car.Body!.Velocity);
        Assert.True(MathUtil.Angle(facing, car.Transform.Rotation) < 0.1f);

        rig.RunSeconds(0.12f);
        Assert.False(VehicleController.IsResetting);
        rig.RunSeconds(1.5f);
        Assert.True(car.Speed < 2f);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
    }

    [Fact]
    public void Every_template_builds_a_complete_car_with_its_own_look_and_handling()
    {
        // No ground is needed, because the templates are only inspected and the scene never runs.
        using var rig = new CarRig();
        Assert.Equal(8, rig.Templates.Count);
        var paints = new HashSet<Color>();
        var speeds = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            var t = rig.Templates[i];
            Assert.True(t.IsTemplate);
            var c = t.GetComponent<VehicleController>()!;
            Assert.Equal(4, c.Wheels.Length);
            Assert.Equal(2, c.Wheels.Count(w => w.Steers));
            Assert.All(c.Wheels, w => Assert.NotNull(w.Visual?.GetComponent<MeshRenderer>()));
            Assert.NotNull(t.GetComponent<StuntDrive.Engine.Physics.RigidBody>());
            Assert.Equal(2, t.GetComponentsInChildren<StuntDrive.Engine.Physics.BoxCollider>(true).Length);
            var names = t.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.SceneObject.Name).ToHashSet();
            // The first set is the required minimum: a car may have further parts, but none of
            // these may be missing.
            Assert.Superset(new HashSet<string> { "Body", "Cabin", "Head Light", "Brake Light", "Brake Glow", "Tyre" }, names);
            paints.Add(t.Transform.Children.First(ch => ch.Object.Name == "Body").Object.GetComponent<MeshRenderer>()!.Material!.Color);
            speeds.Add(c.maxspeed);
        }
        // The set drops equal colours, so a count of 8 means that no two templates share a paint.
        Assert.Equal(8, paints.Count);
        Assert.Equal(speeds.OrderBy(s => s), speeds); // later cars are not slower
        Assert.True(speeds[^1] > speeds[0] + 50f);
    }

    [Fact]
    public void Wheels_steer_and_spin_as_the_car_drives()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0));
        var front = car.FrontLeftWheel!;
        var rear = car.RearRightWheel!;
        rig.Host.Input.Hold(Key.W);
        rig.Host.Input.Hold(Key.D);
        rig.RunSeconds(1.5f);
        Assert.True(front.SteerAngle > 10f);
        // Exactly zero is expected, since a rear wheel must not steer at all.
        Assert.Equal(0f, rear.SteerAngle);
        Assert.True(rear.Rpm > 100f);
        var spinBefore = rear.Visual!.Transform.LocalRotation;
        // Kept short because the angle between two rotations can't exceed 180 degrees and wraps
        // back. At 100 rpm a wheel turns 600 degrees a second, so about 42 degrees here.
        rig.RunSeconds(0.07f);
        Assert.True(MathUtil.Angle(spinBefore, rear.Visual.Transform.LocalRotation) > 5f);
        Assert.True(MathUtil.Angle(Quaternion.Identity, front.Visual!.Transform.LocalRotation) > 1f);
        // The wheel's world position is its hub, below the mount.
        Assert.True(front.WorldPosition.Y < front.Transform.Position.Y);
        Assert.True(front.GetGroundHit(out var hit));
        // The last argument is a number of decimals: the contact height only has to round to 0.0.
        Assert.Equal(0f, hit.Point.Y, 1);
        Assert.True(hit.Normal.Y > 0.99f);
        Assert.NotNull(hit.Collider);
    }

    /// <summary>
    /// Records how far the front left hub strays from its full-droop place below the car. MaxDrift
    /// keeps the worst step, so a lag of a single step is still seen.
    /// </summary>
    private sealed class WheelHeightProbe : Component
    {
        public VehicleController? Car;
        public float MaxDrift;

        // Read where a stunt stabiliser reads it: in the physics step, before the world moves the car.
        protected override void OnPhysicsStep()
        {
            // On the ground the spring is compressed and the full-droop distance doesn't apply, so
            // only airborne steps count.
            if (Car?.FrontLeftWheel is not { } w || !Car.IsInAir) return;
            float below = Car.Transform.Position.Y - w.WorldPosition.Y;
            // The hub hangs one suspension travel below its mount. With 0.3 of travel and a mount
            // 0.1 above the car's origin, it should be 0.2 below. This uses world height, so the
            // car must be level.
            MaxDrift = MathF.Max(MaxDrift, MathF.Abs(below - (w.SuspensionTravel - w.Transform.LocalPosition.Y)));
        }
    }

    [Fact]
    public void A_wheels_world_position_goes_with_the_car_at_once_when_it_is_put_back_or_falls()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0));
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        car.PlaceAt(new Vector3(40, 20, 40), facing);
        var fl = car.FrontLeftWheel!;
        // The mount point is carried into the world by the car's new pose, then lowered by the
        // full travel along the car's own up direction.
        var expected = car.Transform.TransformPoint(fl.Transform.LocalPosition) - car.Transform.Up * fl.SuspensionTravel;
        // No step runs after PlaceAt, so a wheel position remembered from the last step would
        // still be near the origin and fail.
        Assert.True(Vector3.Distance(expected, car.GetWheelPosition(0)) < 1e-3f, $"wheel at {car.GetWheelPosition(0)}");

        // Falling at 15+ m/s, the hub stays at full droop under the car as seen from the physics step.
        var probe = new SceneObject("Probe").AddComponent<WheelHeightProbe>();
        probe.Car = car;
        // At 9.81 m/s² this is a fall of about 12.6 m out of 20, so the car is still in the air at
        // the end.
        rig.RunSeconds(1.6f);
        // Makes sure the car was falling fast: at low speed a lagging wheel would stay within the
        // tolerance.
        Assert.True(car.Body!.Velocity.Y < -12f, $"falling at {car.Body.Velocity.Y}");
        Assert.True(probe.MaxDrift < 0.01f, $"the wheel lagged {probe.MaxDrift} m behind the car");
    }

    [Fact]
    public void A_scene_builder_can_set_up_the_camera_and_spawn_the_player_before_the_scene_runs()
    {
        using var rig = new CarRig();
        ChaseCamera? chase = null;
        VehicleSpawnerBase? spawner = null;
        // Registering only stores the builder; chase and spawner stay null until Load has run it.
        rig.Runtime.Scenes.Register("drive", _ =>
        {
            TrackFixtures.Ground();
            chase = new SceneObject("Chase Camera").AddComponent<ChaseCamera>();
            // Set right after the component is added, so the camera must already exist by then.
            // The later check shows that start-up keeps the value.
            chase.Camera.FarClip = 900f;
            new SceneObject("Dashboard").AddComponent<VehicleDashboard>();
            spawner = Spawner(rig);
            // Spawned inside the builder, before the new scene has run a step, yet the camera and
            // dashboard must still end up with this car.
            spawner.SpawnPlayerVehicle(2, new Vector3(0, 1, 0), Quaternion.Identity);
        });
        rig.Runtime.Scenes.Load("drive");
        rig.RunSeconds(0.5f);

        var car = spawner!.PlayerController!;
        Assert.Same(car, chase!.Target);
        Assert.Same(car, VehicleDashboard.Instance!.Vehicle);
        Assert.Equal(900f, chase.Camera.FarClip);
        Assert.Same(chase.Camera, Camera.Main(rig.Runtime));
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
    }
}
