using System.Numerics;
using StuntDrive.Engine.Physics;

namespace StuntDrive.Engine.Tests.Physics;

public class QueryTests
{
    // Scene: ground box (top at y 0, layer 1), a layer-2 mesh quad at y 2, a trigger volume around y 4..6,
    // a car (layer 0) whose chassis centre is at y 8. Rays go straight down from y 10 unless noted.
    private static (PhysicsFixture f, RigidBody car, Collider ground, Collider quad, Collider trigger) Build()
    {
        var f = new PhysicsFixture();
        var ground = PhysicsFixture.StaticBox(new Vector3(0, -1, 0), new Vector3(40, 2, 40), layer: 1, name: "ground");
        var quad = PhysicsFixture.Quad(new Vector3(0, 2, 0), 3, layer: 2, name: "quad");
        var trig = PhysicsFixture.StaticBox(new Vector3(0, 5, 0), new Vector3(4, 2, 4), layer: 3, name: "gate");
        trig.IsTrigger = true;
        var car = PhysicsFixture.Car(new Vector3(0, 8, 0));
        car.IsKinematic = true;
        return (f, car, ground, quad, trig);
    }

    [Theory]
    //         origin x, mask,             triggers, ignore car, expected object, expected distance
    [InlineData(0f, LayerMask.All, false, false, "car", 10f - 8.695f)] // the cabin (child object) top: 8 + 0.47 + 0.225
    [InlineData(0f, LayerMask.All, false, true, "quad", 8f)]           // own colliders skipped, trigger skipped
    [InlineData(0f, LayerMask.All, true, true, "gate", 4f)]            // triggers asked for: top of the volume at 6
    [InlineData(0f, 1 << 1, false, false, "ground", 10f)]              // only the ground layer
    [InlineData(5f, LayerMask.All, false, false, "ground", 10f)]       // beside everything else
    [InlineData(0f, 1 << 5, false, false, null, 0f)]                   // a layer nothing is on
    public void Raycast_filters_and_distance(float x, int mask, bool triggers, bool ignoreCar, string? expected, float distance)
    {
        var (f, car, _, _, _) = Build();
        using var _f = f;
        f.Steps(1);
        bool hit = f.World.Raycast(new Vector3(x, 10, 0.3f), -Vector3.UnitY, out var h, 100f, mask,
            triggers ? QueryTriggers.Collide : QueryTriggers.Ignore, ignoreCar ? car : null);
        if (expected == null) { Assert.False(hit); return; }
        Assert.True(hit);
        Assert.Equal(expected, h.Root.Name);
        if (expected == "car") { Assert.Equal("car.cabin", h.Object.Name); Assert.Same(car, h.RigidBody); }
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(x, 10 - h.Distance, 0.3f), h.Point);
        Assert.Equal(expected == "gate", h.IsTrigger);
        Assert.Equal(1f, h.Normal.Y, 3);
    }
}
