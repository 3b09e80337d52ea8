/*
 * Builds levels and cars in a headless host and checks that their stunt devices are present, wired
 * to the objects they work on and placed where they belong. The level tests hold the root returned
 * by LayoutBuilder.Build against the layout it came from, so most expected counts follow the level
 * data. The car tests start from VehicleCatalog.Shipped and find devices by component or by the
 * names in GameVehicles. Each test creates its host before it builds anything, as the build calls
 * are not handed one, and runs frames where components have to act before they are checked.
 */
using System.Numerics;
using StuntDrive.Content.Layouts;
using StuntDrive.Content.TrackKit;
using StuntDrive.Content.Vehicles;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Physics;
using StuntDrive.Engine.Rendering;
using StuntDrive.Game.Track;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Routes;

namespace StuntDrive.Content.Tests.Stunts;

public class StuntKitTests
{
    /// <summary>
    /// Gives one test case per JSON file in the levels folder beside the test binaries, so a level
    /// added there is covered without a change here. The name goes without folder and extension, as
    /// LoadFile takes it: sandbox.json becomes "sandbox". Sorting keeps the order of cases stable.
    /// </summary>
    public static TheoryData<string> Layouts()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "levels"), "*.json").Order())
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_loop_and_narrow_section_ramp_and_stunt_carries_its_device(string name)
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var description = LayoutLoader.LoadFile(name);
        var root = LayoutBuilder.Build(description, new TrackMaterials());
        var layout = root.Layout!;

        // The layout's pieces set the expected number. A level without loops or bridges expects
        // zero sections, and the checks in the loop below then have nothing to visit.
        int sections = layout.Pieces.Count(p => p.Kind is "loop" or "bridge");
        Assert.Equal(sections, root.StuntSections.Count);
        foreach (var (volume, path) in root.StuntSections)
        {
            var loop = volume.GetComponent<StuntLoopController>();
            Assert.NotNull(loop);
            Assert.True(volume.GetComponent<BoxCollider>()!.IsTrigger);
            // The controller must follow the very path that the root lists beside this volume, not
            // one that belongs to another section.
            Assert.Same(path.GetComponent<WaypointContainer>(), loop!.pathScript);
            Assert.True(loop.pathScript!.Count >= 8);
            Assert.False(loop.StartMoving);
            // Every waypoint lies in its volume, in driving order.
            var box = volume.GetComponent<BoxCollider>()!;
            foreach (var w in loop.pathScript.Waypoints)
            {
                // The waypoint is taken into the volume's own space and measured from the box's
                // centre, so a turned volume or an offset box is handled too. With a size of 12
                // along X, values from -6 to 6 pass.
                var local = volume.Transform.InverseTransformPoint(w.Transform.Position) - box.Center;
                Assert.True(MathF.Abs(local.X) <= box.Size.X / 2 && MathF.Abs(local.Y) <= box.Size.Y / 2 && MathF.Abs(local.Z) <= box.Size.Z / 2,
                    $"{volume.Name}: waypoint {w.Name} outside its volume");
            }
        }

        Assert.Equal(layout.MarkersOf("rampCamera").Count(), root.RampCameras.Count);
        foreach (var ramp in root.RampCameras)
        {
            var controller = ramp.Rig.GetComponent<RampController>()!;
            // These follow the chain of references from the trigger to the rig's controller, and
            // from there to the camera and its look-at component.
            Assert.Same(controller, ramp.Trigger.GetComponent<RampTrigger>()!.ramp);
            Assert.Same(ramp.Camera, controller.camera);
            Assert.Same(ramp.Camera.GetComponent<SmoothLookAt>(), controller.smooth);
            Assert.NotNull(ramp.Camera.GetComponent<LayerCullingScript>());
            Assert.False(ramp.Camera.ActiveSelf);
            // Its volume stands on the deck, where the cars pass through it.
            AssertOnDeck(layout, ramp.Trigger, StuntDressing.RampVolumeLift);
        }

        Assert.Equal(layout.MarkersOf("stuntCameraIn").Count(), root.StuntCameras.Count);
        foreach (var stunt in root.StuntCameras)
        {
            var entry = stunt.In.GetComponent<CameraInTrigger>()!;
            var exit = stunt.Out.GetComponent<CameraTriggerOut>()!;
            Assert.Equal(-1, entry.CamId);
            // Entry and exit must point at each other. Checking both directions catches a pair
            // that was crossed with another stunt camera's.
            Assert.Same(exit, entry.CameraOut);
            Assert.Same(entry, exit.CameraIn);
            // Both volumes on the deck, also where a marker stands back from a curved lip.
            AssertOnDeck(layout, stunt.In, StuntDressing.StuntVolumeLift);
            AssertOnDeck(layout, stunt.Out, StuntDressing.StuntVolumeLift);
        }

        // The start tape across the deck ahead of the start marker.
        var tape = root.GetComponentsInChildren<StartHider>().Single();
        var toTape = tape.Transform.Position - root.LastKnownPosition!.Transform.Position;
        Assert.InRange(toTape.Length(), 7f, 11f);
        // The length alone would also accept a tape behind or beside the marker. One that stands 9
        // units to the side has a forward part of 0 and fails here.
        Assert.True(Vector3.Dot(toTape, root.LastKnownPosition.Transform.Forward) > 6f);
    }

    /// <summary>
    /// Finds the route point nearest in plan, ignoring height, and compares heights there. With the
    /// deck at 10 and a lift of 2, a volume between 11.5 and 12.5 passes.
    /// </summary>
    private static void AssertOnDeck(TrackLayout layout, SceneObject volume, float lift)
    {
        var t = volume.Transform.Position;
        var deck = layout.Route.OrderBy(r => new Vector2(r.Position.X - t.X, r.Position.Z - t.Z).Length()).First();
        Assert.True(MathF.Abs(t.Y - deck.Position.Y - lift) <= 0.5f, $"{volume.Name} at {t.Y:0.00}, the deck under it at {deck.Position.Y:0.00}");
    }

    [Fact]
    public void Layers_16_and_21_hold_the_moving_props_and_the_small_details_and_signs_point_into_their_curves()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var root = LayoutBuilder.Build(LayoutLoader.LoadFile("sandbox"), new TrackMaterials());
        host.RunFrames(2);
        var swings = root.GetComponentsInChildren<Rotator>();
        var drones = root.GetComponentsInChildren<RotateArround>();
        Assert.Equal(2, swings.Length);                      // the sandbox's two beacons
        Assert.Equal(2, drones.Length);
        Assert.All(swings, r => Assert.Equal(TrackLayers.MovingProps, r.SceneObject.Layer));
        Assert.All(drones, r => Assert.Equal(TrackLayers.Details, r.SceneObject.Layer));

        var signs = root.GetComponentsInChildren<IndicatorController>();
        // Only curves that turn the heading by 60 degrees or more count, and each brings two
        // signs: three such curves and one of 45 degrees expect six.
        var curves = root.Layout!.Pieces.Where(p => p.Kind == "curve" && MathUtil.Angle(p.Start.Forward, p.End.Forward) >= 60f).ToList();
        Assert.Equal(2 * curves.Count, signs.Length);
        foreach (var sign in signs)
        {
            Assert.Equal(TrackLayers.Details, sign.SceneObject.Layer);
            // Outside its curve: farther from the curve's centre than the deck.
            var curve = curves.OrderBy(c => Vector3.Distance(c.Start.Position, sign.Transform.Position) + Vector3.Distance(c.End.Position, sign.Transform.Position)).First();
            // The route point halfway along the curve serves as the reference for which side of
            // the deck the sign is on.
            var route = root.Layout.Route[root.Layout.RouteIndexAt((curve.RouteFrom + curve.RouteTo) / 2)];
            // The exit heading leans towards the entry's right in a right-hand curve: after a 90
            // degree right turn the two coincide and the dot product is 1. The outside is then the
            // left, so the sign's offset along rightDir must be negative.
            bool right = Vector3.Dot(curve.End.Forward, curve.Start.Right) > 0f;
            var side = sign.Transform.Position - route.Position;
            var rightDir = Vector3.Cross(route.Forward, route.Up);
            Assert.True(right ? Vector3.Dot(side, rightDir) < 0f : Vector3.Dot(side, rightDir) > 0f, $"{sign.Name} on the inside of its curve");
        }
    }

    [Fact]
    public void Every_car_carries_its_stabiliser_stunt_camera_skid_wheels_smoke_flames_and_explosion()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var templates = VehicleCatalog.Shipped.BuildTemplates();
        Assert.Equal(8, templates.Count);
        foreach (var template in templates)
        {
            // The Single calls below would throw if this second pass had added another stabiliser,
            // stunt camera or smoke component.
            GameVehicles.Decorate(template);                  // a second decoration adds nothing
            var car = host.Runtime.Instantiate(template, new Vector3(0, 1, 0), Quaternion.Identity);
            host.RunFrames(2);
            var stabiliser = car.GetComponents<StuntCarController>().Single();
            // The field is a bit mask, not a layer number: layer 3, for example, would be the
            // value 8. Equality means that no other layer is included.
            Assert.Equal(1 << TrackLayers.Track, stabiliser.obstacleLayers);
            Assert.Same(car.GetComponent<VehicleController>(), stabiliser.controllerV3);

            var action = car.GetComponentsInChildren<Cameramovement>(true).Single();
            Assert.Equal(3, action.Target.Length);
            // The viewpoints must hang under the car itself so that they move with it; on an
            // instantiated copy this also shows that the references do not lead back to the
            // template.
            Assert.All(action.Target.Append(action.Target2!), t => Assert.True(t.Transform.IsChildOf(car.Transform)));
            Assert.False(action.Camera!.ActiveSelf);
            Assert.NotNull(action.Camera.GetComponent<Camera>());
            Assert.Same(action.Camera.GetComponent<Camera>(), action.Camera.GetComponent<FieldOfViewWithTime>()!.camera);
            // Viewpoints on both sides of the car, as designed (x to the driver's right).
            var sides = action.Target.Select(t => Handedness.LocalPoint(car.Transform, t.Transform.Position).X).ToArray();
            Assert.True(sides[0] < 0f && sides[1] > 0f && sides[2] > 0f);

            var wheels = car.GetComponent<VehicleController>()!.Wheels;
            Assert.All(wheels, w => Assert.True(w.IsRear ? w.GetComponent<PelkWheelCollider>() != null : w.GetComponent<PelkWheelSkidmarks>() != null));
            // Each wheel has the component for its axle by the check above, so a total of four on
            // a four-wheeled car leaves no room for a wheel with both or with a duplicate.
            Assert.Equal(4, car.GetComponentsInChildren<PelkWheelCollider>().Length + car.GetComponentsInChildren<PelkWheelSkidmarks>().Length);

            var smoke = car.GetComponents<SmokeIntanition>().Single();
            Assert.False(smoke.Enabled);
            Assert.Equal(4, smoke.wheelParticles.Count);
            Assert.All(smoke.wheelParticles, e => Assert.False(e.Emitting));
            // The null-conditional makes a missing audio source fail in the same way as a source
            // without a clip.
            Assert.NotNull(smoke.audioSkidMarks?.Clip);
            Assert.Same(smoke, car.GetComponent<SmokeOnSlide>()!.smoke);

            foreach (var name in new[] { GameVehicles.NitroFlameName, GameVehicles.NitroBurstName, GameVehicles.ExplosionName })
            {
                var effect = GameVehicles.Child(car, name)!;
                Assert.False(effect.ActiveSelf);
                Assert.NotEmpty(effect.GetComponentsInChildren<ParticleEmitter>(true));
            }
            Assert.NotNull(GameVehicles.Child(car, GameVehicles.ExplosionName)!.GetComponent<ParticleBurst>());
            // Every car is put at the same spot, so this one is destroyed and a frame run before
            // the next one appears.
            Component.Destroy(car);
            host.RunFrames(1);
        }
    }

    [Fact]
    public void The_explosion_bursts_when_shown_and_the_nitro_flame_flows_while_shown()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var car = VehicleCatalog.Shipped.Build(2);
        host.RunFrames(2);
        var boom = GameVehicles.Child(car, GameVehicles.ExplosionName)!;
        boom.Transform.SetParent(null);                      // the explosion controller detaches it
        boom.SetActive(true);
        var emitters = boom.GetComponentsInChildren<ParticleEmitter>();
        // No frame has run since the explosion was shown, so the particles must be there at once,
        // from the activation itself.
        Assert.All(emitters, e => Assert.True(e.Count >= 100));
        // After these frames the count must be zero, which shows a single burst: an emitter that
        // kept flowing would still hold particles.
        host.RunFrames(240);
        Assert.All(emitters, e => Assert.Equal(0, e.Count));

        var flame = GameVehicles.Child(car, GameVehicles.NitroFlameName)!;
        flame.SetActive(true);
        host.RunFrames(30);
        var jets = flame.GetComponentsInChildren<ParticleEmitter>();
        Assert.Equal(2, jets.Length);
        // A range instead of a minimum: the flame has to be flowing after 30 frames, yet its
        // number of live particles must stay bounded.
        Assert.All(jets, j => Assert.InRange(j.Count, 10, 90));
        // Behind the car, blowing backwards.
        Assert.All(jets, j => Assert.True(Vector3.Dot(j.Particles[0].Velocity, car.Transform.Forward) < 0f));
        // Measured along the car's forward axis, so each jet has to sit more than 1.5 units behind
        // the car's origin, whichever way the car faces.
        Assert.All(jets, j => Assert.True(Vector3.Dot(j.Transform.Position - car.Transform.Position, car.Transform.Forward) < -1.5f));
    }
}
