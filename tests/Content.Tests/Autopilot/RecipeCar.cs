/*
 * Turns pedal and steering inputs into forces on one rigid body, wheel by wheel. Create builds the
 * body, its two boxes and the component, then hooks Step to the body's BeforeStep event. Drive
 * only stores the inputs, and Step reads the latest ones. Step works out the spring and tyre
 * forces of the four wheels, applies them as impulses, and then adds air drag.
 */
using System.Numerics;
using StuntDrive.Content.Autopilot;
using StuntDrive.Content.Track;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;

namespace StuntDrive.Content.Tests.Autopilot;

/// <summary>
/// A plain ray-cast car (the measured recipe: 1200 kg, four suspension rays, friction circle) that lets the track
/// kit's tests drive layouts without the full vehicle controller.
/// </summary>
public sealed class RecipeCar : Component, IAutopilotCar
{
    /// <summary>
    /// The order matters: 0 and 1 are the front pair, which Step steers; 2 and 3 are the rear pair,
    /// which it drives. +X is the car's left.
    /// </summary>
    private static readonly Vector3[] Mounts = { new(0.8f, -0.1f, 1.35f), new(-0.8f, -0.1f, 1.35f), new(0.8f, -0.1f, -1.35f), new(-0.8f, -0.1f, -1.35f) };
    private const float Rest = 0.45f, Radius = 0.35f, K = 50000f, Damp = 3500f, BumpK = 400000f, Mu = 1.3f;
    private const float Engine = 9000f, BrakeForce = 12000f, BoostForce = 6000f, RollK = 30f, DragK = 2.5f, MaxSteer = 0.5f;
    private readonly float[] comp = new float[4];
    private readonly Vector3[] forces = new Vector3[4];
    private readonly Vector3[] points = new Vector3[4];
    private readonly bool[] grounded = new bool[4];
    private float gas, brake, steer;
    private bool boost;

    public RigidBody Body { get; private set; } = null!;
    public SceneObject Root => SceneObject;
    public bool Grounded { get; private set; }

    public static RecipeCar Create(Runtime runtime, Vector3 position, Quaternion rotation)
    {
        var o = new SceneObject("Recipe car") { Tag = "Player" };
        o.Transform.SetPositionAndRotation(position, rotation);
        var body = o.AddComponent<RigidBody>();
        body.Mass = 1200f;
        body.NeverSleep = true;
        body.ContinuousCollision = true;
        body.AngularDrag = 0.5f;
        body.CenterOfMass = new Vector3(0, -0.25f, 0);
        var chassis = o.AddComponent<BoxCollider>();
        chassis.Size = new Vector3(1.8f, 0.5f, 4f);
        chassis.Center = new Vector3(0, 0.15f, 0);
        var cabin = o.AddComponent<BoxCollider>();
        cabin.Size = new Vector3(1.4f, 0.45f, 2f);
        cabin.Center = new Vector3(0, 0.62f, -0.2f);
        var car = o.AddComponent<RecipeCar>();
        car.Body = body;
        body.BeforeStep += car.Step;
        return car;
    }

    public void Drive(float gas, float brake, float steer, bool boost)
    {
        this.gas = gas; this.brake = brake; this.steer = steer; this.boost = boost;
    }

    public void PlaceAt(Vector3 position, Quaternion rotation)
    {
        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = Vector3.Zero;
        Body.Teleport(position, rotation);
    }

    private void Step(RigidBody body)
    {
        float dt = Runtime.Clock.PhysicsStep;
        var q = body.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, q);
        var fwd = Vector3.Transform(Vector3.UnitZ, q);
        var left = Vector3.Transform(Vector3.UnitX, q);
        var pos = body.Position;
        int mask = LayerMask.Of(TrackLayers.Track, TrackLayers.Ground);
        bool any = false;
        for (int i = 0; i < 4; i++)
        {
            var mount = pos + Vector3.Transform(Mounts[i], q);
            grounded[i] = false;
            if (!body.Runtime.Physics.Raycast(mount, -up, out var hit, Rest + Radius, mask, QueryTriggers.Ignore, body)) { comp[i] = 0; continue; }
            // Damping uses the change since the last step. A wheel in the air has its compression
            // set to 0, so a landing counts from full droop.
            float c = Rest + Radius - hit.Distance, cv = (c - comp[i]) / dt;
            comp[i] = c;
            // The bump stop adds force past 0.405 m: at c = 0.425 the spring gives 21250 N and the
            // stop 8000 N more. The floor at 0 keeps a fast rebound from pulling the car down.
            float fs = MathF.Max(0, K * c + Damp * cv + (c > 0.9f * Rest ? BumpK * (c - 0.9f * Rest) : 0));
            var n = hit.Normal;
            // Positive steer turns right, hence the minus sign. The lock shrinks with speed: 0.5
            // rad at rest, 0.25 at 30 m/s, 0.175 from 39 m/s up.
            float sa = i < 2 ? -steer * MaxSteer * MathF.Max(0.35f, 1f - body.Velocity.Length() / 60f) : 0f;
            var wf = fwd * MathF.Cos(sa) + left * MathF.Sin(sa);
            wf = Vector3.Normalize(wf - Vector3.Dot(wf, n) * n);
            var ws = Vector3.Cross(n, wf);
            var p = mount - hit.Distance * up;
            var vp = body.GetPointVelocity(p);
            float fLat = -Vector3.Dot(vp, ws) * (body.Mass / 4) / dt * 0.5f;
            float vLong = Vector3.Dot(vp, wf);
            float drive = i >= 2 ? (gas * Engine + (boost ? BoostForce : 0f)) / 2f : 0f;
            // Below 1 m/s the brake fades with the speed, so it does not jerk the car back and
            // forth around standstill.
            float brk = brake * BrakeForce / 4f * MathF.Sign(vLong) * MathF.Min(1f, MathF.Abs(vLong));
            float fLong = drive - brk - RollK * vLong;
            float mag = MathF.Sqrt(fLat * fLat + fLong * fLong), max = Mu * fs;
            // Both parts shrink together, keeping their direction. With fs = 3000 the limit is
            // 3900 N, so 4000 across and 3000 along (5000 together) become 3120 and 2340.
            if (mag > max && mag > 0) { fLat *= max / mag; fLong *= max / mag; }
            forces[i] = up * fs + ws * fLat + wf * fLong;
            points[i] = p;
            grounded[i] = true;
            any = true;
        }
        // Applied only after the loop above, so that the four wheels are computed from the same
        // body state.
        for (int i = 0; i < 4; i++)
            if (grounded[i]) body.AddForceAtPosition(forces[i] * dt, points[i], ForceMode.Impulse);
        var v = body.Velocity;
        body.AddForce(-DragK * v.Length() * v * dt, ForceMode.Impulse);
        Grounded = any;
    }
}
