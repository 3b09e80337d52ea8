/*
 * Gives the physics tests a headless host with its physics world, a way to advance time by whole
 * steps, and builders for common scene objects. A test creates the fixture first, builds its
 * scene, calls Steps and disposes the fixture at the end. The builders are static and are not
 * handed a runtime, so the fixture has to exist before they are called.
 */
using System.Numerics;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Physics;

namespace StuntDrive.Engine.Tests.Physics;

/// <summary>A headless runtime with helpers that build track-like scenes.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    /// <summary>
    /// Frame time in seconds, equal to one physics step. Steps relies on this to get one step per
    /// frame, and many expected values in the tests are worked out from it.
    /// </summary>
    public const float Dt = 0.01f;

    public PhysicsFixture(bool deterministic = true)
    {
        Host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        World = Host.Runtime.Physics;
        World.Deterministic = deterministic;
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public PhysicsWorld World { get; }

    /// <summary>Runs whole physics steps through the frame loop (one step per frame).</summary>
    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Host.Frame(Dt);
    }

    /// <summary>
    /// Adds a collider but no RigidBody, which is what makes the box static. Size is the full edge
    /// length, so a box 2 high at y -1 has its top at y 0.
    /// </summary>
    public static BoxCollider StaticBox(Vector3 position, Vector3 size, int layer = 0, string name = "box", Quaternion? rotation = null)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        if (rotation is { } r) o.Transform.Rotation = r;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }

    /// <summary>A flat square of two triangles facing up (+Y), <paramref name="half"/> metres each way.</summary>
    public static MeshCollider Quad(Vector3 center, float half, int layer = 0, string name = "quad", bool faceDown = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = center;
        var c = o.AddComponent<MeshCollider>();
        var v = new[] { new Vector3(-half, 0, -half), new Vector3(half, 0, -half), new Vector3(half, 0, half), new Vector3(-half, 0, half) };
        // Counter-clockwise seen from above: (B - A) x (C - A) points up.
        int[] up = { 0, 2, 1, 0, 3, 2 };
        // Swapping the last two corners of each triangle turns its normal round to point down.
        int[] down = { 0, 1, 2, 0, 2, 3 };
        c.SetMesh(v, faceDown ? down : up);
        return c;
    }

    public static RigidBody BoxBody(Vector3 position, Vector3 size, float mass = 1f, string name = "body", int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        var b = o.AddComponent<RigidBody>();
        b.Mass = mass;
        return b;
    }

    public static RigidBody SphereBody(Vector3 position, float radius, float mass = 1f, string name = "ball")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        var b = o.AddComponent<RigidBody>();
        b.Mass = mass;
        return b;
    }

    /// <summary>A car-like body: chassis box, cabin box (child object) and a bumper box, three colliders.</summary>
    public static RigidBody Car(Vector3 position, string name = "car", float mass = 1200f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var chassis = o.AddComponent<BoxCollider>();
        chassis.Size = new Vector3(1.8f, 0.5f, 4f);
        var cabinObject = new SceneObject(name + ".cabin");
        // Parented without keeping the world pose, so the local position set next counts from the
        // car. The cabin's underside is then at 0.245, just inside the chassis top at 0.25.
        cabinObject.Transform.SetParent(o.Transform, keepWorldPose: false);
        cabinObject.Transform.LocalPosition = new Vector3(0, 0.47f, -0.2f);
        cabinObject.AddComponent<BoxCollider>().Size = new Vector3(1.4f, 0.45f, 2f);
        var bumper = o.AddComponent<BoxCollider>();
        bumper.Size = new Vector3(1.9f, 0.3f, 0.3f);
        // Spans z 1.95 to 2.25, so it overlaps the chassis front at 2 and sticks out 0.25 beyond
        // it.
        bumper.Center = new Vector3(0, -0.05f, 2.1f);
        // This one body also takes in the cabin's collider on the child object.
        var b = o.AddComponent<RigidBody>();
        b.Mass = mass;
        return b;
    }

    public void Dispose() => Host.Dispose();
}
