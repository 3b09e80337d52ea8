/*
 * Checks that colliders and bodies stay in step with scene changes made while the simulation runs:
 * re-parenting, moves inside a body, rebuilt meshes, copies of live objects and parts blown off.
 * The tests change the scene, run at least one step so that physics takes the change in, then look
 * at the result through raycasts, AttachedRigidBody and the distance travelled.
 */
using System.Numerics;
using StuntDrive.Engine.Physics;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Engine.Tests.Physics;

public class ColliderTrackingTests
{
    [Fact]
    public void Child_colliders_follow_re_parenting_and_moves_inside_their_body()
    {
        using var f = new PhysicsFixture();
        var car = PhysicsFixture.Car(new Vector3(0, 10, 0));
        car.UseGravity = false;
        var cabin = car.Transform.GetChild(0).Object.GetComponent<BoxCollider>()!;
        f.Steps(1);
        Assert.Same(car, cabin.AttachedRigidBody);

        // Moved inside the body: the ray finds the cabin at its new place.
        cabin.Transform.LocalPosition = new Vector3(0, 1.47f, -0.2f);
        f.Steps(1);
        Assert.True(f.World.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var h));
        // The cabin's top is at 10 (car) + 1.47 (local offset) + 0.225 (half its height of 0.45) =
        // 11.695, so the ray from y 20 travels 8.305.
        Assert.Equal(20f - (10 + 1.47f + 0.225f), h.Distance, 3);

        // Detached (as an explosion blows a part off): it becomes static and stays behind when the car moves.
        cabin.Transform.SetParent(null, keepWorldPose: true);
        car.Velocity = new Vector3(5, 0, 0);
        f.Steps(100);
        Assert.Null(cabin.AttachedRigidBody);
        Assert.True(f.World.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out h));
        Assert.Same(cabin, h.Collider);
        // 5 m/s over 100 steps of 0.01 s is 5 m, which also takes the car out of the way of the
        // ray above.
        Assert.InRange(car.Position.X, 4.9f, 5.1f);

        // Given to another body: it moves with that one.
        var other = new SceneObject("other").AddComponent<RigidBody>();
        other.UseGravity = false;
        // This is the cabin's present world position, so its offset inside the new body comes out
        // as zero.
        other.Transform.Position = new Vector3(0, 11.47f, -0.2f);
        cabin.Transform.SetParent(other.Transform, keepWorldPose: true);
        f.Steps(1);
        Assert.Same(other, cabin.AttachedRigidBody);
        other.Velocity = new Vector3(0, 0, 3);
        f.Steps(100);
        // After 1 s at 3 m/s the cabin's centre is at z -0.2 + 3 = 2.8. Left behind, the 2 m long
        // cabin would end at z 0.8 and the ray would miss it.
        Assert.True(f.World.Raycast(new Vector3(0, 20, 2.8f), -Vector3.UnitY, out h));
        Assert.Same(cabin, h.Collider);
    }

    [Fact]
    public void A_mesh_collider_picks_up_its_rebuilt_render_mesh()
    {
        using var f = new PhysicsFixture();
        var o = new SceneObject("ramp");
        var mesh = new Mesh(new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(5, 0, 5), new Vector3(-5, 0, 5) }, new[] { 0, 2, 1, 0, 3, 2 });
        o.AddComponent<MeshCollider>().Mesh = mesh;
        f.Steps(1);
        Assert.True(f.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var h));
        Assert.Equal(10f, h.Distance, 3);
        // The same Mesh object gets new data and the collider's Mesh property is not set again, so
        // the collider has to notice the change itself. The surface rises from y 0 to 2, which
        // shortens the ray from 10 to 8.
        mesh.SetData(new[] { new Vector3(-5, 2, -5), new Vector3(5, 2, -5), new Vector3(5, 2, 5), new Vector3(-5, 2, 5) }, new[] { 0, 2, 1, 0, 3, 2 });
        f.Steps(1);
        Assert.True(f.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out h));
        Assert.Equal(8f, h.Distance, 3);
    }

    [Fact]
    public void A_copy_of_a_live_object_gets_colliders_and_a_body_of_its_own()
    {
        using var f = new PhysicsFixture();
        var car = PhysicsFixture.Car(new Vector3(0, 10, 0));
        car.UseGravity = false;
        f.Steps(1);
        var copy = f.Runtime.Instantiate(car.SceneObject, new Vector3(20, 10, 0), Quaternion.Identity);
        var copyBody = copy.GetComponent<RigidBody>()!;
        copyBody.Velocity = new Vector3(0, 0, 4);
        f.Steps(50);
        Assert.Equal(new Vector3(0, 10, 0), car.Transform.Position);
        // 4 m/s for 50 steps of 0.01 s gives 2 m, while the source car must not have moved at all.
        Assert.Equal(2f, copy.Transform.Position.Z, 2);
        Assert.True(f.World.Raycast(new Vector3(20, 20, 2), -Vector3.UnitY, out var h));
        Assert.Same(copyBody, h.RigidBody);
        // One body for the source and one for the copy; the colliders on child objects add none.
        Assert.Equal(2, f.World.BodyCount);
    }

    /// <summary>
    /// Pushes its body through an event subscription made in OnCreated. If a copied body also kept
    /// the source's handler, the copy would be pushed twice per step and the source's Calls would
    /// rise as well.
    /// </summary>
    private sealed class Pusher : Component
    {
        public RigidBody? Body;
        public int Calls;
        protected override void OnCreated()
        {
            Body = GetComponent<RigidBody>();
            if (Body != null) Body.BeforeStep += Push;
        }
        private void Push(RigidBody b) { Calls++; b.AddForce(new Vector3(0, 0, 10), ForceMode.Acceleration); }
    }

    [Fact]
    public void A_copied_car_keeps_only_its_own_step_handlers()
    {
        using var f = new PhysicsFixture();
        var car = PhysicsFixture.Car(new Vector3(0, 10, 0));
        car.UseGravity = false;
        var pusher = car.SceneObject.AddComponent<Pusher>(); // subscribes to the body's BeforeStep
        f.Steps(1);
        var copy = f.Runtime.Instantiate(car.SceneObject, new Vector3(20, 10, 0), Quaternion.Identity);
        var copyPusher = copy.GetComponent<Pusher>()!;
        // The copy may start with the source's count, so its own calls are measured from this
        // value.
        int copied = copyPusher.Calls; // fields are copied too
        f.Steps(10);
        // One step before the copy was made and ten after it.
        Assert.Equal(11, pusher.Calls);
        Assert.Equal(copied + 10, copyPusher.Calls);
        // 10 m/s² for 0.01 s adds 0.1 m/s per step, so ten steps give 1.0; a doubled handler would
        // give 2.0. The source had one step more, hence 1.1.
        Assert.Equal(1.0f, copy.GetComponent<RigidBody>()!.Velocity.Z, 3); // pushed once per step, not twice
        Assert.Equal(1.1f, car.Velocity.Z, 3);
        Assert.Same(copy.GetComponent<RigidBody>(), copyPusher.Body);
    }

    [Fact]
    public void A_part_with_a_body_of_its_own_rides_inside_the_car_without_pushing_it_until_blown_off()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.StaticBox(new Vector3(0, -1, 0), new Vector3(60, 2, 60), name: "ground");
        var car = PhysicsFixture.Car(new Vector3(0, 0.3f, 0));
        var part = new SceneObject("door");
        part.Transform.SetParent(car.Transform, false);
        // The door spans x 0.65 to 0.95 and the chassis reaches 0.9. If the two collided, the car
        // would be shoved sideways, which the check on X would catch.
        part.Transform.LocalPosition = new Vector3(0.8f, 0.1f, 0); // overlapping the chassis
        part.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.4f, 1.2f);
        var partBody = part.AddComponent<RigidBody>();
        partBody.IsKinematic = true;
        f.Steps(200);
        Assert.True(car.Velocity.Length() < 0.05f, $"the car rests: {car.Velocity}");
        Assert.True(MathF.Abs(car.Transform.Position.X) < 0.01f);

        // Blown off: detached, under physics, pushed away; now it meets the car like anything else.
        part.Transform.SetParent(null, keepWorldPose: true);
        partBody.IsKinematic = false;
        partBody.AddExplosionForce(100f, car.Position, 20f, 20f, ForceMode.Impulse);
        f.Steps(30);
        // The door started at x 0.8 and well below y 1, so passing both limits shows that it was
        // thrown up and outwards.
        Assert.True(part.Transform.Position.Y > 1f && part.Transform.Position.X > 0.8f, $"{part.Transform.Position}");
    }
}
