/*
 * Checks the collision callbacks that components receive: who is told, how often, and with what
 * contact data. CollisionProbe sits on both partners and records what it is given, and the tests
 * compare the two records after a number of steps. One scene lands a crate on static ground, lets
 * it fall asleep and teleports it away; the other drives two cars of several colliders into each
 * other.
 */
using System.Numerics;
using StuntDrive.Engine.Physics;

namespace StuntDrive.Engine.Tests.Physics;

internal sealed class CollisionProbe : Component
{
    public readonly List<string> Journal = new();
    public Vector3 EnterNormal, EnterRelativeVelocity, EnterPoint;
    public float EnterImpulse;
    public int ContactsOnEnter;
    public RigidBody? EnterBody;
    public int Stays;

    /// <summary>
    /// Journals the name of the other side's root object, so a hit on a car's cabin is still logged
    /// under the car's name. The contact fields hold the values of the latest enter, with zero
    /// vectors if it came without contacts.
    /// </summary>
    protected override void OnCollisionEntered(Collision c)
    {
        Journal.Add("enter:" + c.Collider?.SceneObject.Transform.Root.Object.Name);
        EnterNormal = c.Contacts.Count > 0 ? c.Contacts[0].Normal : default;
        EnterPoint = c.Contacts.Count > 0 ? c.Contacts[0].Point : default;
        ContactsOnEnter = c.Contacts.Count;
        EnterRelativeVelocity = c.RelativeVelocity;
        EnterImpulse = c.Impulse;
        EnterBody = c.RigidBody;
    }

    protected override void OnCollisionStayed(Collision c) => Stays++;
    protected override void OnCollisionExited(Collision c) => Journal.Add("exit:" + c.Collider?.SceneObject.Transform.Root.Object.Name);
}

public class CollisionTests
{
    [Fact]
    public void A_landing_body_reports_enter_stay_and_exit_to_both_sides_with_contact_data()
    {
        using var f = new PhysicsFixture();
        var ground = PhysicsFixture.StaticBox(new Vector3(0, -1, 0), new Vector3(40, 2, 40), name: "ground");
        var groundProbe = ground.SceneObject.AddComponent<CollisionProbe>();
        // The crate's underside starts 1 m above the ground. At 9.81 m/s² it lands after about
        // 0.45 s at 4.4 m/s, which leaves roughly 55 of the 100 steps for the stay count.
        var body = PhysicsFixture.BoxBody(new Vector3(0, 1.3f, 0), new Vector3(1, 0.6f, 1), mass: 2, name: "crate");
        var probe = body.SceneObject.AddComponent<CollisionProbe>();
        f.Steps(100);

        // Comparing the whole journal also rules out repeated enters or an early exit while the
        // crate settles.
        Assert.Equal(new[] { "enter:ground" }, probe.Journal);
        Assert.Equal(new[] { "enter:crate" }, groundProbe.Journal);
        Assert.True(probe.ContactsOnEnter >= 1);
        Assert.True(probe.EnterNormal.Y > 0.99f, $"the normal points at the receiver: {probe.EnterNormal}");
        Assert.True(groundProbe.EnterNormal.Y < -0.99f, $"{groundProbe.EnterNormal}");
        Assert.InRange(probe.EnterPoint.Y, -0.05f, 0.05f);
        Assert.True(probe.EnterRelativeVelocity.Y > 3f, $"ground rushes up at the falling crate: {probe.EnterRelativeVelocity}");
        Assert.True(probe.EnterImpulse > 0);
        // The ground is a collider without a body, so the crate is given no RigidBody for it,
        // while the ground is given the crate's.
        Assert.Null(probe.EnterBody);
        Assert.Same(body, groundProbe.EnterBody);
        Assert.True(probe.Stays > 50 && groundProbe.Stays == probe.Stays);
        f.Steps(300);
        Assert.True(body.IsSleeping);
        Assert.Equal(new[] { "enter:ground" }, probe.Journal); // asleep on the ground is still touching it

        body.Teleport(new Vector3(0, 10, 0), Quaternion.Identity);
        f.Steps(2);
        Assert.Equal(new[] { "enter:ground", "exit:ground" }, probe.Journal);
        Assert.Equal(new[] { "enter:crate", "exit:crate" }, groundProbe.Journal);
    }

    [Fact]
    public void Cars_of_several_colliders_meet_once_per_body_pair()
    {
        using var f = new PhysicsFixture();
        var a = PhysicsFixture.Car(new Vector3(0, 5, -5), "carA");
        var b = PhysicsFixture.Car(new Vector3(0.3f, 5, 5), "carB");
        // The bounce parts the cars again, and without that no exit would be reported.
        foreach (var c in new[] { a, b }) { c.UseGravity = false; c.SceneObject.GetComponent<BoxCollider>()!.Bounciness = 0.5f; }
        a.Velocity = new Vector3(0, 0, 8);
        b.Velocity = new Vector3(0, 0, -8);
        var pa = a.SceneObject.AddComponent<CollisionProbe>();
        var pb = b.SceneObject.AddComponent<CollisionProbe>();
        f.Steps(150);
        // Each car has three colliders, yet the journal must hold a single enter and exit for the
        // pair, however many of them touch.
        Assert.Equal(new[] { "enter:carB", "exit:carB" }, pa.Journal);
        Assert.Equal(new[] { "enter:carA", "exit:carA" }, pb.Journal);
        Assert.Same(b, pa.EnterBody);
        Assert.Same(a, pb.EnterBody);
        // The closing speed of two cars at 8 m/s head-on.
        Assert.Equal(16f, pa.EnterRelativeVelocity.Length(), 1);
        Assert.True(a.Velocity.Z < 0 && b.Velocity.Z > 0, "they bounced apart");
    }
}
