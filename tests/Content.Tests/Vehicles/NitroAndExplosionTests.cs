/*
 * Drives real catalogue cars in a headless host, stepping it in frames of 0.01 s, and looks at the
 * scene objects afterwards. Each test gets its own host and car from Car, changes the car through
 * its input hook or its explosion controller, then runs enough frames for the effect to show.
 * Nothing is drawn: the flame is judged by active flags and particle positions, the explosion by
 * where the parts' meshes go.
 */
using System.Numerics;
using StuntDrive.Content.Vehicles;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Physics;
using StuntDrive.Engine.Rendering;
using StuntDrive.Game.Level;
using StuntDrive.Testing;
using StuntDrive.Vehicles;

namespace StuntDrive.Content.Tests.Vehicles;

/// <summary>Every garage car's nitro flame and its explosion, as the catalogue builds them.</summary>
public class NitroAndExplosionTests
{
    /// <summary>
    /// Takes a vehicle number from 1 and returns the car after 0.6 s of simulation, time to drop
    /// from its spawn height onto the ground. The caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, VehicleController Car) Car(int vehicle)
    {
        var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, LogToFile = false });
        TrackFixtures.Ground();
        var template = VehicleCatalog.Shipped.BuildTemplates()[vehicle - 1];
        var car = host.Runtime.Instantiate(template, new Vector3(0, 0.8f, -1500f), Quaternion.Identity).GetComponent<VehicleController>()!;
        for (int i = 0; i < 60; i++) host.Frame(0.01f);
        return (host, car);
    }

    /// <summary>Where a part's mesh is (a car's meshes are built round the car's origin).</summary>
    private static Vector3 Centre(SceneObject part)
    {
        // The transform's position would give the car's origin instead of the part's place, so the
        // middle of the mesh bounds is carried into world space.
        var b = part.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
        return part.Transform.TransformPoint((b.Min + b.Max) * 0.5f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void The_flame_burns_out_of_the_tail_while_the_car_boosts_and_only_then(int vehicle)
    {
        var (host, car) = Car(vehicle);
        using var _ = host;
        var flame = car.SceneObject.Transform.Children.Single(c => c.Object.Name == GameVehicles.NitroFlameName).Object;
        var glow = car.SceneObject.Transform.Children.Single(c => c.Object.Name == GameVehicles.NitroBurstName).Object;
        Assert.False(flame.ActiveSelf);
        Assert.False(glow.ActiveSelf);

        // The handler stays subscribed, so both inputs are written again in each later frame; here
        // 2 is boosting and 1 is not.
        car.WritingInputs += c => { c.GasInput = 1f; c.BoostInput = 2f; };
        for (int i = 0; i < 30; i++) host.Frame(0.01f);
        Assert.True(flame.ActiveInHierarchy);
        // Sparks stream backwards from behind the car.
        var sparks = flame.GetComponentsInChildren<ParticleEmitter>();
        Assert.NotEmpty(sparks);
        Assert.All(sparks, s => Assert.True(s.Count > 0));
        // Measured in the car's own space, where negative Z is behind, so the check holds whatever
        // way the car faces or however far it has driven.
        var local = car.Transform.InverseTransformPoint(sparks[0].Particles[0].Position);
        Assert.True(local.Z < -1f, $"a spark at {local} is not behind the car");

        // Added after the first handler, which still runs; the later write wins, so the gas stays
        // on and only the boost ends.
        car.WritingInputs += c => c.BoostInput = 1f;
        host.Frame(0.01f);
        host.Frame(0.01f);
        Assert.False(flame.ActiveSelf);
    }

    [Fact]
    public void An_explosion_blows_the_wheels_and_cabin_off_under_physics_and_leaves_a_fireball()
    {
        var (host, car) = Car(2);
        using var _ = host;
        var explosion = car.SceneObject.GetComponent<ExplosionController>()!;
        Assert.Equal(4, explosion.partsToExplode.Count(p => p.Name == "Tyre"));
        Assert.Contains(explosion.partsToExplode, p => p.Name == "Cabin");
        // The lists and the car's position are taken before the blast, as the baseline for what is
        // checked after it.
        var parts = explosion.partsToExplode.ToList();
        var lights = explosion.partsToDeactive.ToList();
        var centre = car.Transform.Position;

        explosion.Explode();
        // The impulse comes from well under the car (its upward modifier): the parts are thrown high.
        var highest = parts.ToDictionary(p => p, Centre);
        for (int i = 0; i < 50; i++)
        {
            host.Frame(0.01f);
            // Parts peak at different moments, so each one's greatest height over the half second
            // is kept instead of its height at the end.
            foreach (var p in parts) if (Centre(p).Y > highest[p].Y) highest[p] = Centre(p);
        }
        var fire = explosion.particle!;
        Assert.Null(fire.Transform.Parent);
        Assert.True(fire.ActiveInHierarchy);
        Assert.All(fire.GetComponentsInChildren<ParticleEmitter>(), e => Assert.True(e.Count > 20));
        foreach (var part in parts)
        {
            Assert.Null(part.Transform.Parent);
            Assert.NotNull(part.GetComponent<RigidBody>());
            Assert.True(highest[part].Y > centre.Y + 2.5f, $"{part.Name} was not thrown (highest {highest[part]})");
        }
        Assert.All(lights, l => Assert.False(l.ActiveSelf));
        Assert.False(car.Enabled);

        // Nothing puts the car together again: the parts lie where they fell.
        for (int i = 0; i < 300; i++) host.Frame(0.01f);
        // Three seconds later each part must be low again and still without a parent.
        Assert.All(parts, p => Assert.True(Centre(p).Y < 3f && p.Transform.Parent == null, $"{p.Name} at {Centre(p)}"));
        Assert.Equal(0, host.Runtime.ExceptionCount);
    }
}
