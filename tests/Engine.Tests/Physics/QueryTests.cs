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

public class CastAndOverlapTests
{
    [Fact]
    public void Sphere_cast_finds_the_first_surface_with_the_same_filters()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.StaticBox(new Vector3(0, -1, 0), new Vector3(40, 2, 40), layer: 1, name: "ground");
        var gate = PhysicsFixture.StaticBox(new Vector3(0, 5, 0), new Vector3(4, 2, 4), layer: 3, name: "gate");
        gate.IsTrigger = true;
        var car = PhysicsFixture.Car(new Vector3(0, 8, 0));
        car.IsKinematic = true;
        f.Steps(1);

        // Rows: (ignore car, triggers, mask) -> (object, travelled distance of the 0.5 m sphere from y 8.2)
        Assert.True(f.World.SphereCast(new Vector3(0, 8.2f, 0.3f), 0.5f, -Vector3.UnitY, out var h, 50, LayerMask.All, QueryTriggers.Ignore, car));
        Assert.Equal("ground", h.Object.Name);
        Assert.Equal(8.2f - 0.5f, h.Distance, 2);
        Assert.Equal(0f, h.Point.Y, 2);
        Assert.True(h.Normal.Y > 0.99f);

        Assert.True(f.World.SphereCast(new Vector3(0, 8.2f, 0.3f), 0.5f, -Vector3.UnitY, out h, 50, LayerMask.All, QueryTriggers.Collide, car));
        Assert.Equal("gate", h.Object.Name);
        Assert.True(h.IsTrigger);
        Assert.Equal(8.2f - 6.5f, h.Distance, 2);

        Assert.False(f.World.SphereCast(new Vector3(0, 8.2f, 0.3f), 0.5f, -Vector3.UnitY, out _, 50, 1 << 4, QueryTriggers.Collide, car));
        // Without ignoring the car, a sphere starting inside it does not see it and finds the ground beyond.
        Assert.True(f.World.SphereCast(new Vector3(0, 8.2f, 0.3f), 0.5f, -Vector3.UnitY, out h, 50, LayerMask.All));
        Assert.Equal("ground", h.Object.Name);
        // A ray starting inside the car likewise sees what lies beyond it.
        Assert.True(f.World.Raycast(new Vector3(0, 8.2f, 0.3f), -Vector3.UnitY, out h));
        Assert.Equal("ground", h.Object.Name);
    }

    [Fact]
    public void Overlaps_list_each_collider_once_and_respect_layers_and_triggers()
    {
        using var f = new PhysicsFixture();
        var ground = PhysicsFixture.Quad(Vector3.Zero, 10, layer: 1, name: "ground"); // two triangles, one collider
        var gate = PhysicsFixture.StaticBox(new Vector3(0, 1, 0), new Vector3(2, 2, 2), layer: 3, name: "gate");
        gate.IsTrigger = true;
        var crate = PhysicsFixture.StaticBox(new Vector3(3, 0.5f, 0), Vector3.One, layer: 2, name: "crate");
        var results = new List<Collider>();

        Assert.Equal(2, f.World.OverlapSphere(new Vector3(0.5f, 0.2f, 0.5f) + new Vector3(2, 0, -0.5f), 1.2f, results));
        Assert.Equal(new[] { "crate", "ground" }, results.Select(c => c.SceneObject.Name).OrderBy(n => n));
        Assert.Single(results, c => c == ground);

        f.World.OverlapSphere(new Vector3(0, 0.5f, 0), 1f, results, LayerMask.All, QueryTriggers.Collide);
        Assert.Equal(new[] { "gate", "ground" }, results.Select(c => c.SceneObject.Name).OrderBy(n => n));

        f.World.OverlapBox(new Vector3(3, 2, 0), new Vector3(0.5f, 1.6f, 0.5f), Quaternion.Identity, results, 1 << 2);
        Assert.Equal(new[] { "crate" }, results.Select(c => c.SceneObject.Name));
        f.World.OverlapBox(new Vector3(3, 2.8f, 0), new Vector3(0.5f, 1.6f, 0.5f), Quaternion.Identity, results, 1 << 2);
        Assert.Empty(results); // 0.2 m above the crate
        // A thin slab 0.2 m above the crate; turned upright about Z it reaches down into it.
        f.World.OverlapBox(new Vector3(3, 1.3f, 0), new Vector3(1.6f, 0.1f, 0.5f), Quaternion.Identity, results, 1 << 2);
        Assert.Empty(results);
        f.World.OverlapBox(new Vector3(3, 1.3f, 0), new Vector3(1.6f, 0.1f, 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), results, 1 << 2);
        Assert.Equal(new[] { "crate" }, results.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void Static_colliders_follow_their_transform_and_leave_with_their_object()
    {
        using var f = new PhysicsFixture();
        var wall = PhysicsFixture.StaticBox(new Vector3(0, 0, 10), new Vector3(10, 10, 1), name: "wall");
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal(9.5f, h.Distance, 3);
        wall.Transform.Position = new Vector3(0, 0, 20);
        f.Steps(1);
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        Assert.Equal(19.5f, h.Distance, 3);
        wall.Transform.LocalScale = new Vector3(1, 1, 3); // scaled: rebuilt at the next step, 3 m thick
        f.Steps(1);
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        Assert.Equal(18.5f, h.Distance, 3);
        wall.SceneObject.SetActive(false);
        Assert.False(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        wall.SceneObject.SetActive(true);
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }
}

public class MeshRayTests
{
    [Theory]
    // Rays straight down onto a quad of two triangles: along the shared diagonal, on the outer edge, inside, from below.
    [InlineData(0f, 0f, 2f, true)]     // the centre, on the shared diagonal
    [InlineData(5f, 1f, 2f, true)]     // the quad's own border
    [InlineData(2f, -3f, 2f, true)]
    [InlineData(5.01f, 1f, 2f, false)] // just outside
    [InlineData(1f, 1f, -2f, false)]   // from below: one-sided, the back face is not hit
    public void Rays_hit_a_mesh_on_its_front_side_including_shared_edges(float x, float z, float fromY, bool hits)
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Quad(Vector3.Zero, 5);
        var dir = fromY > 0 ? -Vector3.UnitY : Vector3.UnitY;
        Assert.Equal(hits, f.World.Raycast(new Vector3(x, fromY, z), dir, out var h, 5));
        if (hits) { Assert.Equal(2f, h.Distance, 4); Assert.Equal(1f, h.Normal.Y, 4); }
    }

    [Fact]
    public void Every_ray_down_the_diagonal_of_a_quad_strip_finds_the_ground()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Quad(Vector3.Zero, 5);
        for (int i = 0; i < 18; i++)
        {
            float t = -4.5f + i * 0.5f;
            Assert.True(f.World.Raycast(new Vector3(t, 2, t), -Vector3.UnitY, out _, 5), $"ray at {t}");
        }
    }
}
