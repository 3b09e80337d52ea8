/*
 * Runs a simulated car past stunt cameras and checks who holds the view and how fast the game
 * clock runs. Tests build a CameraRig, or a bare CarRig for the plain field-of-view case, then
 * place triggers or viewpoints and either drive the car through them or call the camera components
 * directly. Simulated time is stepped by seconds, by whole frames or until a condition holds,
 * often with a callback that samples the state on the way. The chase view and the action camera
 * trade the active flag, and the clock scale is shared by the whole runtime, so many tests end by
 * checking that both are back to normal.
 */
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Engine.Rendering;
using StuntDrive.Game.Level;
using StuntDrive.Game.Track;
using StuntDrive.Testing;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Cameras;
using StuntDrive.Vehicles.Spawning;
using StuntDrive.Vehicles.Templates;

namespace StuntDrive.Game.Tests.Track;

/// <summary>
/// The player's car on flat ground, held by a spawner and followed by the chase camera, with a stunt camera rig:
/// an action camera (inactive) and viewpoints placed by each test.
/// </summary>
internal sealed class CameraRig : IDisposable
{
    /// <summary>
    /// Made by the field initialiser, so the runtime exists before the constructor body lays the
    /// ground and spawns the car. Disposing the camera rig disposes this one.
    /// </summary>
    public readonly CarRig Rig = new();
    public readonly VehicleController Car;
    public readonly ChaseCamera Chase;
    public readonly Cameramovement Action;
    public readonly SceneObject ActionCamera;
    public readonly VehicleSpawnerBase Spawner;

    /// <summary>
    /// The order matters: the car gets 0.6 s to come to rest before the spawner and the chase
    /// camera are given it, and the last 0.05 s lets the chase camera run with its target, because
    /// tests place viewpoints relative to where ChaseView ends up.
    /// </summary>
    public CameraRig(bool withSpawner = true)
    {
        TrackFixtures.Ground();
        Car = Rig.Spawn(1, new Vector3(0, 0.6f, 0));
        Car.AcceptsPlayerInput = false;
        Chase = new SceneObject("Chase Camera").AddComponent<ChaseCamera>();
        // Stays null when withSpawner is false, so a test that asks for that brings its own
        // spawner and must not read this field.
        Spawner = withSpawner ? new SceneObject("Spawner").AddComponent<VehicleSpawnerBase>() : null!;
        ActionCamera = new SceneObject("Action Camera");
        ActionCamera.AddComponent<Camera>();
        // Starts inactive so that the chase view is the one showing until StartAction switches
        // this object on.
        ActionCamera.SetActive(false);
        Action = Car.SceneObject.AddComponent(new Cameramovement { Camera = ActionCamera });
        Rig.RunSeconds(0.6f);
        if (withSpawner) Spawner.PlayerVehicle = Car.SceneObject;
        Chase.SetTarget(Car);
        Rig.RunSeconds(0.05f);
    }

    public Runtime Runtime => Rig.Runtime;
    /// <summary>
    /// The object whose active flag says whether the chase view is showing. It is reached through
    /// Chase.Camera because that is the object the action switches off and on.
    /// </summary>
    public SceneObject ChaseView => Chase.Camera.SceneObject;

    public SceneObject Point(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        return o;
    }

    /// <summary>
    /// Each frame lasts 1/fps seconds, so Frames(30, 30f) and Frames(60, 60f) both cover one second
    /// but run a different number of per-frame steps.
    /// </summary>
    public void Frames(int n, float fps) => Rig.Host.RunFrames(n, 1f / fps);

    public void Dispose() => Rig.Dispose();
}

public class StuntCameraTests
{
    /// <summary>
    /// Builds a ramp camera 12 units to the side and a trigger 4 units deep, so z = 20 gives a
    /// volume from 18 to 22. The camera object is still active on return; the controller switches
    /// it off once time runs, which is why callers step 0.05 s before relying on it.
    /// </summary>
    private static (RampController Ramp, SceneObject Camera, SceneObject Trigger) Ramp(CameraRig c, float z)
    {
        var rig = new SceneObject("Ramp Camera Rig");
        var cam = new SceneObject("Ramp Camera");
        cam.Transform.SetParent(rig.Transform, keepWorldPose: false);
        cam.Transform.Position = new Vector3(-12f, 5f, z);
        cam.AddComponent<Camera>();
        var look = cam.AddComponent<SmoothLookAt>();
        var ramp = rig.AddComponent(new RampController { camera = cam, smooth = look });
        var trigger = new SceneObject("Ramp Trigger");
        trigger.Transform.Position = new Vector3(0f, 1.5f, z);
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(8f, 4f, 4f);
        trigger.AddComponent(new RampTrigger { ramp = ramp });
        return (ramp, cam, trigger);
    }

    [Fact]
    public void A_car_crossing_a_ramp_shows_its_camera_once_for_3_seconds_and_the_reset_puts_time_back_to_1()
    {
        using var c = new CameraRig();
        var (ramp, cam, _) = Ramp(c, 20f);
        // Gives the controller its first steps, in which it switches the ramp camera off. Without
        // them the wait for the camera to come on would be met at once.
        c.Rig.RunSeconds(0.05f);
        Assert.False(cam.ActiveSelf);
        int switchedOn = 0;
        bool was = false;
        // Counts changes from off to on, not steps spent on: the previous sample is kept in was,
        // so a camera that stays up for many steps adds one.
        void Watch() { if (cam.ActiveSelf && !was) switchedOn++; was = cam.ActiveSelf; }

        c.Car.Body!.Velocity = new Vector3(0, 0, 15f);
        float? on = c.Rig.RunUntil(() => cam.ActiveSelf, 3f, Watch);
        Assert.NotNull(on);
        Assert.True(ramp.isCameraSwitched);
        // The camera looks at the object holding the car's one collider that reaches triggers,
        // which need not be the car's root. Single also fails the test if the car has more than
        // one such collider.
        Assert.Same(c.Car.GetComponentsInChildren<Collider>().Single(x => x.ReachesTriggers).SceneObject, cam.GetComponent<SmoothLookAt>()!.target);
        Assert.True(cam.GetComponent<SmoothLookAt>()!.Enabled);
        c.Runtime.Clock.Scale = 0.5f;                       // something else slowed the game meanwhile
        double shownAt = c.Runtime.Clock.Now;
        float? off = c.Rig.RunUntil(() => !cam.ActiveSelf, 10f, Watch);
        Assert.NotNull(off);
        // Compared to one decimal on the runtime's own clock, with the scale at 0.5 throughout.
        // The next check shows that switching off writes 1 to the scale whoever had changed it.
        Assert.Equal(3.0, c.Runtime.Clock.Now - shownAt, 1);
        Assert.Equal(1f, c.Runtime.Clock.Scale);
        Assert.False(ramp.isCameraSwitched);
        Assert.False(cam.GetComponent<SmoothLookAt>()!.Enabled);
        // Keeps counting for another second to catch a camera that comes back on after its time is
        // up.
        c.Rig.RunSeconds(1f, Watch);
        Assert.Equal(1, switchedOn);

        // A second switch while it shows turns it off at once (two colliders of one car in turn).
        ramp.SwitchCamera(c.Car.SceneObject);
        Assert.True(cam.ActiveSelf);
        ramp.SwitchCamera(c.Car.SceneObject);
        Assert.False(cam.ActiveSelf);
    }

    [Fact]
    public void Computer_drivers_set_off_neither_the_ramp_camera_nor_the_stunt_camera()
    {
        using var c = new CameraRig();
        var (_, cam, _) = Ramp(c, 20f);
        c.Rig.RunSeconds(0.05f);
        var entry = c.Point("Stunt entry", new Vector3(0f, 1.5f, 30f));
        var box = entry.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(8f, 4f, 3f);
        entry.AddComponent(new CameraInTrigger { CamId = 0 });
        c.Action.Target = new[] { c.Point("View", new Vector3(5f, 3f, 30f)) };
        // Has to come before the car moves, since the role decides whether the volumes react. The
        // triggers and the viewpoint are otherwise set up as for a player.
        VehicleFactory.ApplyRole(c.Car.SceneObject, player: false);
        c.Car.Body!.Velocity = new Vector3(0, 0, 20f);
        c.Rig.RunSeconds(2.5f, () => Assert.False(cam.ActiveSelf));
        // Proves the car really crossed both volumes, which end at 22 and 31.5. Otherwise the
        // checks that nothing switched on would pass for a car that never got there.
        Assert.True(c.Car.Transform.Position.Z > 35f);
        Assert.False(c.Action.Place);
        Assert.False(c.ActionCamera.ActiveSelf);
    }

    /// <summary>
    /// The step is 0.9 units a frame on the way out and 0.34 on the way back: 30 x 0.9 = 27 and 60
    /// x 0.9 = 54, 30 x 0.34 = 10.2 and 60 x 0.34 = 20.4. Doubling the frame rate therefore doubles
    /// the speed.
    /// </summary>
    public static TheoryData<float, bool, float> Moves => new()
    {
        // frames per second, approach (else return), units covered in one second
        { 30f, true, 27f },
        { 60f, true, 54f },
        { 30f, false, 10.2f },
        { 60f, false, 20.4f },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void The_action_camera_moves_a_fixed_step_per_frame_whatever_the_frame_rate(float fps, bool approach, float perSecond)
    {
        using var c = new CameraRig();
        // At 500 units the camera cannot arrive within the measured second, which covers 54 at
        // most, so every frame contributes a full step.
        var far = c.Point("Far view", c.ChaseView.Transform.Position + new Vector3(0f, 0f, 500f));
        c.Action.Target = new[] { far };
        c.Action.StartAction(0);
        if (!approach)
        {
            // Lifts the camera 300 units away before the return starts, for the same reason: a
            // return from right beside the chase view would end within the second.
            c.Action.Camera!.Transform.Position = c.ChaseView.Transform.Position + new Vector3(0f, 300f, 0f);
            c.Action.StopAction();
        }
        var goal = approach ? far.Transform : c.ChaseView.Transform;
        float before = Vector3.Distance(c.ActionCamera.Transform.Position, goal.Position);
        c.Frames((int)fps, fps);
        float after = Vector3.Distance(c.ActionCamera.Transform.Position, goal.Position);
        Assert.Equal(perSecond, before - after, 1);
    }

    [Fact]
    public void At_its_viewpoint_the_game_runs_at_0_4_until_the_return_and_is_back_to_1_within_0_6_s()
    {
        using var c = new CameraRig();
        // About 2.06 units away, which takes three frames at 0.9 units each, so the four frames
        // run below are enough to arrive.
        var view = c.Point("View", c.ChaseView.Transform.Position + new Vector3(2f, 0.5f, 0f));
        c.Action.Target = new[] { view };
        c.Action.StartAction(0);
        Assert.True(c.ActionCamera.ActiveSelf);
        Assert.False(c.ChaseView.ActiveSelf);
        Assert.Equal(c.Chase.Transform.Position, c.ActionCamera.Transform.Position);
        Assert.Equal(0.6f, c.Action.TimeScaleUp);
        c.Frames(4, 60f);
        Assert.Equal(view.Transform.Position, c.ActionCamera.Transform.Position);
        Assert.Equal(0.4f, c.Runtime.Clock.Scale);
        // It stays slow while the camera sits there, past any single 0.6 s stretch.
        for (int i = 0; i < 120; i++)
        {
            c.Frames(1, 60f);
            Assert.Equal(0.4f, c.Runtime.Clock.Scale);
        }
        var forward = c.ActionCamera.Transform.Forward;
        var toCar = Vector3.Normalize(c.Car.Transform.Position - c.ActionCamera.Transform.Position);
        // A dot product of 0.999 allows the view direction to be about 2.5 degrees off the car.
        Assert.True(Vector3.Dot(forward, toCar) > 0.999f);

        c.Action.StopAction();
        double stoppedAt = c.Runtime.Clock.Now;
        // Waits for exactly 1, so a scale that only creeps close to it fails. RunUntil yields null
        // when the limit passes first.
        Assert.NotNull(c.Rig.RunUntil(() => c.Runtime.Clock.Scale == 1f, 2f));
        Assert.True(c.Runtime.Clock.Now - stoppedAt <= 0.6 + 1e-3);
        // Go stays true while the camera flies back; only when it drops has the chase view been
        // handed the picture.
        Assert.NotNull(c.Rig.RunUntil(() => !c.Action.Go, 5f));
        Assert.True(c.ChaseView.ActiveSelf);
        Assert.False(c.ActionCamera.ActiveSelf);
    }

    [Fact]
    public void The_entry_volume_starts_the_action_at_its_viewpoint_and_the_exit_volume_brings_the_chase_camera_back()
    {
        using var c = new CameraRig();
        // The entry volume spans 10.5 to 13.5 and the exit volume 28.5 to 31.5, so they never
        // overlap. CamId 1 picks the second viewpoint, which the check on ran tells apart from a
        // default of 0.
        Box(c, "In", 12f).AddComponent(new CameraInTrigger { CamId = 1 });
        Box(c, "Out", 30f).AddComponent<CameraTriggerOut>();
        c.Action.Target = new[] { c.Point("V0", new Vector3(30f, 3f, 0f)), c.Point("V1", new Vector3(-4f, 2f, 14f)) };
        c.Car.Body!.Velocity = new Vector3(0, 0, 12f);
        Assert.NotNull(c.Rig.RunUntil(() => c.Action.Place, 3f));
        Assert.Equal(1, c.Action.ran);
        Assert.False(c.ChaseView.ActiveSelf);
        // Slowed to 0.4 at the viewpoint: the car takes longer in real time to reach the exit.
        float slowest = 1f;
        Assert.NotNull(c.Rig.RunUntil(() => c.Action.Go, 10f, () =>
        {
            // Speed is in km/h, so the starting 12 units a second is 43.2. Gas comes in only once
            // the car has dropped below 40, which keeps it rolling to the exit.
            c.Car.GasInput = c.Car.Speed < 40f ? 1f : 0f;
            slowest = MathF.Min(slowest, c.Runtime.Clock.Scale);
        }));
        Assert.Equal(0.4f, slowest);
        Assert.False(c.Action.Place);
        Assert.NotNull(c.Rig.RunUntil(() => c.ChaseView.ActiveSelf, 5f));
        Assert.False(c.ActionCamera.ActiveSelf);
        Assert.Equal(1f, c.Runtime.Clock.Scale);
    }

    [Fact]
    public void With_the_stunt_cameras_switched_off_neither_a_ramp_nor_an_entry_volume_takes_the_view_or_slows_the_game()
    {
        using var c = new CameraRig();
        c.Runtime.Services.Settings.SetInt(StuntDrive.Game.Settings.GameSettings.StuntCameraCutsKey, 0);
        var (ramp, cam, _) = Ramp(c, 10f);
        Box(c, "In", 20f).AddComponent(new CameraInTrigger { CamId = 0 });
        Box(c, "Out", 40f).AddComponent<CameraTriggerOut>();
        c.Action.Target = new[] { c.Point("V0", new Vector3(-4f, 2f, 24f)) };
        c.Rig.RunSeconds(0.05f); // the ramp camera starts switched off
        c.Car.Body!.Velocity = new Vector3(0, 0, 12f);
        bool cut = false;
        float slowest = 1f;
        c.Rig.RunSeconds(4f, () =>
        {
            c.Car.GasInput = c.Car.Speed < 40f ? 1f : 0f;
            // Latches: a cut lasting a single step is enough to fail the test, even if the chase
            // view is back by the end.
            cut |= cam.ActiveSelf || c.ActionCamera.ActiveSelf || !c.ChaseView.ActiveSelf;
            slowest = MathF.Min(slowest, c.Runtime.Clock.Scale);
        });
        // The last volume ends at 41.5, so passing 42 shows that the ramp, the entry and the exit
        // were all driven through.
        Assert.True(c.Car.Transform.Position.Z > 42f, $"the car only got to z = {c.Car.Transform.Position.Z:0}");
        Assert.False(cut, "the view was cut to a stunt camera");
        Assert.Equal(1f, slowest);
        Assert.False(ramp.isCameraSwitched);
    }

    [Fact]
    public void An_exit_reached_without_an_entry_still_ends_with_the_chase_camera_on()
    {
        using var c = new CameraRig();
        Box(c, "Out", 10f).AddComponent<CameraTriggerOut>();
        // Hides the chase view by hand, so that its being on at the end can only come from the
        // exit volume's return.
        c.ChaseView.SetActive(false);
        c.Car.Body!.Velocity = new Vector3(0, 0, 12f);
        Assert.NotNull(c.Rig.RunUntil(() => c.Action.Go, 3f));
        Assert.False(c.ActionCamera.ActiveSelf);
        Assert.NotNull(c.Rig.RunUntil(() => !c.Action.Go, 10f));
        Assert.True(c.ChaseView.ActiveSelf);
    }

    [Fact]
    public void A_random_viewpoint_is_one_of_the_first_three_and_one_out_of_range_leaves_the_camera_where_it_is()
    {
        using var c = new CameraRig();
        // Five viewpoints exist, so seeing only 0, 1 and 2 shows that the random choice is limited
        // to three, not by the length of the array. With even draws, 40 tries miss one of the
        // three about 3 times in ten million.
        c.Action.Target = Enumerable.Range(0, 5).Select(i => c.Point($"V{i}", new Vector3(i, 3f, 0f))).ToArray();
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            c.Action.StartAction(-1);
            seen.Add(c.Action.ran);
        }
        Assert.Equal(new[] { 0, 1, 2 }, seen.Order());
        // Index 7 is past the five viewpoints: the camera must hold its place rather than move or
        // throw.
        c.Action.StartAction(7);
        var at = c.ActionCamera.Transform.Position;
        c.Frames(5, 60f);
        Assert.Equal(at, c.ActionCamera.Transform.Position);
    }

    [Fact]
    public void The_vehicle_reset_ends_the_action_and_gives_the_view_back_to_the_chase_camera()
    {
        // Leaves out the rig's plain spawner so that the VehicleSpawner made next, whose
        // ResetVehicle is under test, is the one that holds the car.
        using var c = new CameraRig(withSpawner: false);
        var spawner = new SceneObject("Vehicle Spawner").AddComponent<VehicleSpawner>();
        c.Rig.RunSeconds(0.02f);
        spawner.PlayerVehicle = c.Car.SceneObject;
        c.Action.Target = new[] { c.Point("View", c.ChaseView.Transform.Position + new Vector3(1f, 0f, 0f)) };
        c.Action.StartAction(0);
        c.Frames(3, 60f);
        Assert.Equal(0.4f, c.Runtime.Clock.Scale);
        spawner.ResetVehicle();
        Assert.False(c.Action.Place);
        Assert.False(c.Action.Go);
        Assert.False(c.ActionCamera.ActiveSelf);
        Assert.True(c.ChaseView.ActiveSelf);
        Assert.Equal(1f, c.Runtime.Clock.Scale);
        // A further second shows that no leftover action step slows the clock again after the
        // reset.
        c.Rig.RunSeconds(1f);
        Assert.Equal(1f, c.Runtime.Clock.Scale);
        Assert.Same(c.Chase.Camera, Camera.Main(c.Runtime));
    }

    [Fact]
    public void A_car_switched_off_mid_action_hands_the_view_and_the_speed_back()
    {
        using var c = new CameraRig();
        c.Action.Target = new[] { c.Point("View", c.ChaseView.Transform.Position + new Vector3(1f, 0f, 0f)) };
        c.Action.StartAction(0);
        c.Frames(3, 60f);
        Assert.Equal(0.4f, c.Runtime.Clock.Scale);
        // The action component sits on the car's object, so this switches it off too. No frame
        // runs before the checks, so the view and the scale must be restored within this call.
        c.Car.SceneObject.SetActive(false);
        Assert.True(c.ChaseView.ActiveSelf);
        Assert.False(c.ActionCamera.ActiveSelf);
        Assert.Equal(1f, c.Runtime.Clock.Scale);
    }

    /// <summary>
    /// Seconds of game time against degrees: 60 - 20 x 1.5 = 30, and 3 seconds would give 0 but is
    /// held at 20.
    /// </summary>
    public static TheoryData<float, float> Narrowing => new()
    {
        { 0f, 60f }, { 1f, 40f }, { 1.5f, 30f }, { 2f, 20f }, { 3f, 20f },
    };

    [Theory]
    [MemberData(nameof(Narrowing))]
    public void The_field_of_view_narrows_20_degrees_a_second_to_a_floor_of_20(float seconds, float expected)
    {
        using var rig = new CarRig();
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        var fov = cam.SceneObject.AddComponent(new FieldOfViewWithTime { camera = cam });
        rig.Runtime.Clock.Scale = 0.5f;                     // game time, not real time
        // RunSeconds counts real time, so at half scale it takes twice as long to pass the wanted
        // game time.
        rig.RunSeconds(seconds * 2f);
        Assert.Equal(expected, cam.FieldOfView, 2);
        Assert.Equal(expected, fov.currentFieldOfView, 2);
        // Switching off and on starts over from 60 immediately, without a frame in between.
        fov.Enabled = false;
        fov.Enabled = true;
        Assert.Equal(60f, cam.FieldOfView);
    }

    [Fact]
    public void On_the_chase_cameras_own_camera_the_narrowing_owns_the_field_of_view_until_it_is_switched_off()
    {
        using var c = new CameraRig();
        var fov = c.ChaseView.AddComponent(new FieldOfViewWithTime { camera = c.Chase.Camera, StartFielOfView = 70f });
        // Gas is held so that the chase camera's speed-based view has something to change. The
        // narrowing must win: 70 - 20 = 50 after one second, and the floor of 20 after 2.5.
        c.Rig.RunSeconds(1f, () => c.Car.GasInput = 1f);
        Assert.Same(fov, c.Chase.FieldOfViewOwner);
        Assert.Equal(50f, c.Chase.Camera.FieldOfView, 1);
        c.Rig.RunSeconds(3f, () => c.Car.GasInput = 1f);
        Assert.Equal(20f, c.Chase.Camera.FieldOfView, 2);
        fov.Enabled = false;
        Assert.Null(c.Chase.FieldOfViewOwner);
        c.Rig.RunSeconds(3f, () => c.Car.GasInput = 1f);
        Assert.True(c.Chase.Camera.FieldOfView > 55f);     // the rig's speed-based view again
    }

    [Fact]
    public void A_viewpoint_is_kept_clear_of_a_wall_from_the_moment_the_action_starts_and_while_the_camera_flies_out()
    {
        using var c = new CameraRig();
        var view = new SceneObject("Viewpoint");
        view.Transform.SetParent(c.Car.Transform, keepWorldPose: false);
        var offset = new Vector3(6f, 1f, 0f);
        view.Transform.LocalPosition = offset;
        var clear = view.AddComponent(new ClearViewpoint { Offset = offset });
        c.Action.Target = new[] { view };
        c.Rig.RunSeconds(0.1f);
        var car = c.Car.Transform;
        Assert.Equal(car.TransformPoint(offset), view.Transform.Position, new Vector3Near(0.01f));

        // A wall goes up between the car and the viewpoint while no action runs.
        var wanted = car.TransformPoint(offset);
        // Centred 3 units out, halfway to the viewpoint, and 0.4 thick, so it stands squarely
        // across the line from the car.
        var wall = c.Point("Wall", (car.Position + wanted) * 0.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 8f, 8f);
        c.Rig.RunSeconds(0.05f);

        float wallDistance = Vector3.Distance(car.Position + car.Up * clear.EyeHeight, wall.Transform.Position);
        c.Action.StartAction(0);
        // Measured from a point EyeHeight above the car, and read afresh on each call because the
        // viewpoint moves. Staying 0.5 short of the wall's centre leaves roughly 0.3 to its near
        // face.
        float Reach() => Vector3.Distance(car.Position + car.Up * clear.EyeHeight, view.Transform.Position);
        Assert.True(Reach() < wallDistance - 0.5f, $"viewpoint {Reach():0.00} from the car, the wall {wallDistance:0.00}");
        c.Rig.RunSeconds(0.3f, () => Assert.True(Reach() < wallDistance - 0.5f));
        Assert.True(c.ActionCamera.ActiveSelf);
    }

    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal, so they must share a hash; a constant is the
        /// simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    /// <summary>
    /// A trigger 3 units deep centred on z, so z = 12 covers 10.5 to 13.5. Callers add the
    /// component that reacts to the car.
    /// </summary>
    private static SceneObject Box(CameraRig c, string name, float z)
    {
        var o = c.Point(name, new Vector3(0f, 1.5f, z));
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(8f, 4f, 3f);
        return o;
    }
}
