using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Input;
using StuntDrive.Engine.Physics;
using StuntDrive.Vehicles.Cameras;
using StuntDrive.Vehicles.Spawning;
using StuntDrive.Testing;

namespace StuntDrive.Vehicles.Tests;

public class ChaseCameraTests
{
    private static ChaseCamera Follow(VehicleController car)
    {
        var chase = new SceneObject("Chase Camera").AddComponent<ChaseCamera>();
        chase.SetTarget(car);
        return chase;
    }

    private static Vector3 CameraPosition(ChaseCamera chase) => chase.CameraObject!.Transform.Position;

    /// <summary>Behind the car along its nose, at about the rig's distance, and looking at it.</summary>
    private static void AssertBehind(ChaseCamera chase, VehicleController car, string what)
    {
        var cam = CameraPosition(chase);
        var toCam = cam - car.Transform.Position;
        Assert.True(Vector3.Dot(toCam, car.Transform.Forward) < -4f, $"{what}: camera {toCam} from the car");
        Assert.InRange(toCam.Length(), 5f, 10f);
        var look = chase.CameraObject!.Transform.Forward;
        Assert.True(Vector3.Dot(look, Vector3.Normalize(car.Transform.Position - cam)) > 0.95f, $"{what}: looks along {look}");
    }

    private static SceneObject Wall(string kind, float z, float height = 8f)
    {
        // Across the road behind the car (which faces +Z): its face toward the car at z.
        if (kind == "box")
        {
            var o = new SceneObject("Wall");
            o.Transform.Position = new Vector3(0, height / 2f, z - 0.5f);
            o.AddComponent<BoxCollider>().Size = new Vector3(20f, height, 1f);
            return o;
        }
        // A single mesh sheet; facing the car or facing away from it (meshes are seen from their front by rays).
        var b = new TrackFixtures.MeshBuilder();
        b.Quad(new Vector3(-10, 0, z), new Vector3(10, 0, z), new Vector3(10, height, z), new Vector3(-10, height, z),
            kind == "mesh facing the car" ? Vector3.UnitZ : -Vector3.UnitZ);
        return b.Build("Wall");
    }

    [Theory]
    [InlineData("box")]
    [InlineData("mesh facing the car")]
    [InlineData("mesh facing away")]
    public void A_wall_between_the_car_and_the_cameras_rest_pushes_the_camera_in_front_of_it_at_once(string kind)
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0));
        var chase = Follow(car);
        rig.RunSeconds(0.5f);
        float restZ = CameraPosition(chase).Z;
        Assert.True(restZ < -5f, $"camera rests at z {restZ}");

        // A wall rises 3.5 m behind the car, taller than the camera: in front of it from the very next frame.
        var wall = Wall(kind, -3.5f);
        float worst = float.NegativeInfinity;
        for (int frame = 0; frame < 100; frame++)
        {
            rig.RunSeconds(0.01f);
            worst = MathF.Max(worst, -CameraPosition(chase).Z);
        }
        Assert.True(worst < 3.5f - 0.2f, $"camera went to z {-worst} behind a wall at z -3.5 ({kind})");
        Assert.True(CameraPosition(chase).Z < car.Transform.Position.Z - 1f, "pushed in front of the wall, still behind the car");
        var look = chase.CameraObject!.Transform.Forward;
        Assert.True(Vector3.Dot(look, Vector3.Normalize(car.Transform.Position - CameraPosition(chase))) > 0.9f);

        // The way clears: the camera goes back out to its rest.
        rig.Runtime.Destroy(wall);
        rig.RunSeconds(1.5f);
        Assert.InRange(CameraPosition(chase).Z, restZ - 0.2f, restZ + 0.2f);
    }

    [Fact]
    public void While_the_car_falls_past_a_stack_the_camera_stays_out_of_it()
    {
        // A car dropping off an edge beside a container stack: the stack is between the car and where the
        // camera would trail behind and above.
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var stack = new SceneObject("Stack");
        stack.Transform.Position = new Vector3(0, 15f, -6f);
        var box = stack.AddComponent<BoxCollider>();
        box.Size = new Vector3(12f, 30f, 3f);
        var car = rig.Spawn(1, new Vector3(0, 40f, 0));
        var chase = Follow(car);
        var probe = new List<Collider>();
        for (int frame = 0; frame < 220; frame++)
        {
            rig.RunSeconds(0.01f);
            if (rig.Runtime.Physics.OverlapSphere(CameraPosition(chase), 0.2f, probe) > 0)
                Assert.Fail($"camera at {CameraPosition(chase)} inside {probe[0].SceneObject.Name}, car at {car.Transform.Position}");
        }
        Assert.True(car.Transform.Position.Y < 25f, $"the car fell to {car.Transform.Position.Y}");
    }

    public static TheoryData<string> PutBacks => new() { "PlaceAt", "spawner reset", "body moved" };

    [Theory]
    [MemberData(nameof(PutBacks))]
    public void A_put_back_cuts_the_camera_behind_the_car_on_the_next_frame(string how)
    {
        using var rig = new CarRig();
        TrackFixtures.Ground(2000f, 2000f);
        var spawner = new SceneObject("Spawner").AddComponent<VehicleSpawnerBase>();
        spawner.VehicleTemplates = rig.Templates;
        spawner.SpawnPlayerVehicle(1, new Vector3(0, 0.6f, 0), Quaternion.Identity);
        var car = spawner.PlayerController!;
        var chase = Follow(car);
        rig.Host.Input.Hold(Key.W);
        rig.RunSeconds(3f);
        rig.Host.Input.Release(Key.W);

        // Far away, facing the other way (through a wall of the world, if the camera flew there).
        var point = new Vector3(300f, 0f, -400f);
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.5f);
        switch (how)
        {
            case "PlaceAt": car.PlaceAt(point + Vector3.UnitY, facing); break;
            case "spawner reset": spawner.ResetPlayerVehicle(point, facing); break;
            default: car.Body!.Teleport(point + Vector3.UnitY, facing); car.Body.Velocity = Vector3.Zero; break;
        }
        rig.RunSeconds(0.01f);
        AssertBehind(chase, car, how);
        // And no shake or lag afterwards: it stays put behind the resting car.
        var cut = CameraPosition(chase);
        rig.RunSeconds(0.2f);
        Assert.True(Vector3.Distance(cut, CameraPosition(chase)) < 0.5f, $"moved {Vector3.Distance(cut, CameraPosition(chase))} m after the cut");
    }

    [Fact]
    public void At_a_crest_the_camera_rises_so_that_the_road_ahead_shows_over_the_car()
    {
        using var rig = new CarRig();
        // A plateau whose top ends at z = 0, a slope down 4 m over 12 m, and the lower ground on.
        var plateau = new SceneObject("Plateau");
        plateau.Transform.Position = new Vector3(0, -1, -100f);
        plateau.AddComponent<BoxCollider>().Size = new Vector3(40f, 2f, 200f);
        TrackFixtures.Ramp(startZ: 0f, length: 12f, rise: -4f, width: 40f);
        var low = new SceneObject("Low");
        low.Transform.Position = new Vector3(0, -5, 112f);
        low.AddComponent<BoxCollider>().Size = new Vector3(40f, 2f, 200f);

        float RaiseAt(float z)
        {
            var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, z));
            var chase = Follow(car);
            rig.RunSeconds(1f);
            float height = CameraPosition(chase).Y - car.Transform.Position.Y;
            // The road 12 m ahead must show over the roof: the sight line passes above the car's top there.
            var cam = CameraPosition(chase);
            var carPos = car.Transform.Position;
            float roadZ = carPos.Z + 12f, roadY = roadZ <= 0f ? 0f : roadZ >= 12f ? -4f : -4f * roadZ / 12f;
            float lineAtCar = cam.Y + (roadY - cam.Y) * (carPos.Z - cam.Z) / (roadZ - cam.Z);
            Assert.True(lineAtCar > carPos.Y + chase.CarTop, $"at z {z}: the sight line to the road ahead passes the car at {lineAtCar - carPos.Y:0.00} m over its centre");
            rig.Runtime.Destroy(chase.SceneObject);
            rig.Runtime.Destroy(car.SceneObject);
            rig.RunSeconds(0.02f);
            return height;
        }

        float flat = RaiseAt(-40f);
        float crest = RaiseAt(-1.5f);
        Assert.InRange(flat, 2f, 2.6f);
        Assert.True(crest > flat + 0.8f, $"camera {crest:0.00} m over the car at the crest, {flat:0.00} m on the flat");
    }

    [Fact]
    public void In_the_air_the_camera_looks_down_and_ahead_so_the_car_does_not_hide_the_landing()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.Spawn(1, new Vector3(0, 30f, 0));
        car.AcceptsPlayerInput = false;
        car.Body!.Velocity = new Vector3(0, 4f, 30f);
        var chase = Follow(car);
        rig.RunSeconds(1.2f);
        Assert.True(car.IsInAir, $"car at {car.Transform.Position}");

        var cam = CameraPosition(chase);
        var forward = chase.CameraObject!.Transform.Forward;
        var toCar = Vector3.Normalize(car.Transform.Position - cam);
        // Where it will land, about: its flight continued down to the ground.
        var v = car.Body.Velocity;
        var p = car.Transform.Position;
        float t = (v.Y + MathF.Sqrt(v.Y * v.Y + 2f * 9.81f * (p.Y - 0.5f))) / 9.81f;
        var landing = new Vector3(p.X + v.X * t, 0f, p.Z + v.Z * t);
        var toLanding = Vector3.Normalize(landing - cam);
        float halfFov = chase.Camera.FieldOfView * 0.5f;

        // Both in view, well apart: the landing shows beyond the car instead of behind it.
        Assert.True(forward.Y < -0.2f, $"looks along {forward}");
        Assert.True(MathUtil.Angle(forward, toLanding) < halfFov - 3f, $"the landing is {MathUtil.Angle(forward, toLanding):0} deg off the view's centre");
        Assert.True(MathUtil.Angle(forward, toCar) < halfFov - 5f, $"the car is {MathUtil.Angle(forward, toCar):0} deg off the view's centre");
        Assert.True(MathUtil.Angle(toCar, toLanding) > 8f, $"car and landing only {MathUtil.Angle(toCar, toLanding):0.0} deg apart; camera {cam - p} from the car, landing {landing - p}");
    }

    [Fact]
    public void The_speed_field_of_view_steps_aside_while_another_owner_drives_it_and_takes_over_smoothly()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, -2000f));
        var chase = Follow(car);
        var owner = new object();
        rig.Host.Input.Hold(Key.W);
        rig.RunSeconds(1f);
        chase.FieldOfViewOwner = owner;
        float narrowing = 50f;
        rig.RunSeconds(3f, () => chase.Camera.FieldOfView = narrowing -= 0.05f);
        Assert.Equal(narrowing, chase.Camera.FieldOfView, 3);

        chase.FieldOfViewOwner = null;
        rig.RunSeconds(0.01f);
        Assert.InRange(chase.Camera.FieldOfView, narrowing - 0.1f, narrowing + 1.5f);
        rig.RunSeconds(2f);
        Assert.True(chase.Camera.FieldOfView > chase.BaseFieldOfView + 3f, $"field of view {chase.Camera.FieldOfView} at {car.GroundSpeed:0} km/h");
    }
}
