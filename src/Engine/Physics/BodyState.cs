using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace StuntDrive.Engine.Physics;

/// <summary>Per-body state held by the world: the Jitter body, its colliders and the forces gathered for the next step.</summary>
internal sealed class BodyState(RigidBody owner, PhysicsWorld world, int seq)
{
    public readonly RigidBody Owner = owner;
    public readonly PhysicsWorld World = world;
    public readonly int Seq = seq;
    public bool Registered = true;
    public JBody? J;
    public bool MassDirty;
    public int WrittenVersion = int.MinValue;
    public bool KinematicSweep;                  // moving to where game code put it during this step
    public readonly List<ColliderState> Colliders = new();
    public Vector3 StepStartVelocity;

    // Smoothing between steps: the object pose before the last step, and whether the transform shows a blend.
    public Vector3 PrevPosition;
    public Quaternion PrevRotation = Quaternion.Identity;
    public bool HasPrev;
    public bool ShowingBlend;

    /// <summary>The object's pose as simulated (the body holds its centre of mass).</summary>
    public (Vector3 position, Quaternion rotation) SimulatedPose()
    {
        var j = J!;
        var rot = (Quaternion)j.Orientation;
        return ((Vector3)j.Position - Vector3.Transform(Owner.CenterOfMass, rot), rot);
    }

    // Continuous collision is switched on for a step only when the body moves far enough in it to skip through
    // something as thin as its thickest collider: sweeping costs more than the whole rest of a step.
    public float CcdReach = float.PositiveInfinity;   // distance per step beyond which a step is swept
    public float Radius;

    public void UpdateCcd(float dt)
    {
        var j = J!;
        bool want = false;
        if (Owner.ContinuousCollision && j.IsActive)
        {
            float speed = ((Vector3)j.Velocity).Length() + ((Vector3)j.AngularVelocity).Length() * Radius;
            want = speed * dt > CcdReach;
        }
        if (j.EnableCcd != want) j.EnableCcd = want;
    }

    /// <summary>Thickness and reach of the body, from its solid colliders' shapes in the body's frame.</summary>
    public void MeasureShapes()
    {
        float thickest = 0f, reach = 0f;
        var ori = Jitter2.LinearMath.JQuaternion.Identity;
        var zero = JVector.Zero;
        foreach (var cs in Colliders)
        {
            if (cs.BuiltAsTrigger) continue;
            foreach (var sh in cs.Shapes)
            {
                sh.CalculateBoundingBox(ori, zero, out var box);
                var size = (Vector3)(box.Max - box.Min);
                thickest = MathF.Max(thickest, MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
                reach = MathF.Max(reach, MathF.Max(((Vector3)box.Max).Length(), ((Vector3)box.Min).Length()));
            }
        }
        Radius = reach;
        // Half its thickness per step is what contacts can still push back out of.
        CcdReach = thickest > 0 ? 0.5f * thickest : float.PositiveInfinity;
    }

    // Gathered until the next step: forces (per second), instant changes of velocity.
    public Vector3 Force, Torque, AngularAcceleration, DeltaVelocity, AngularImpulse, DeltaAngularVelocity;

    public void AddLinear(Vector3 v, ForceMode mode, float mass)
    {
        switch (mode)
        {
            case ForceMode.Force: Force += v; break;
            case ForceMode.Acceleration: Force += v * mass; break;
            case ForceMode.Impulse: DeltaVelocity += v / mass; break;
            default: DeltaVelocity += v; break;
        }
    }

    public void AddAngularAtPoint(Vector3 force, Vector3 arm, ForceMode mode, float mass)
    {
        var t = Vector3.Cross(arm, force);
        switch (mode)
        {
            case ForceMode.Force: Torque += t; break;
            case ForceMode.Acceleration: Torque += t * mass; break;
            case ForceMode.Impulse: AngularImpulse += t; break;
            default: AngularImpulse += t * mass; break;
        }
    }

    public void AddTorque(Vector3 t, ForceMode mode)
    {
        switch (mode)
        {
            case ForceMode.Force: Torque += t; break;
            case ForceMode.Acceleration: AngularAcceleration += t; break;
            case ForceMode.Impulse: AngularImpulse += t; break;
            default: DeltaAngularVelocity += t; break;
        }
    }

    public void ClearForces() => Force = Torque = AngularAcceleration = DeltaVelocity = AngularImpulse = DeltaAngularVelocity = default;

    /// <summary>Applies what was gathered over one step of <paramref name="dt"/>, then the drag.</summary>
    public void ApplyForcesAndDrag(float dt)
    {
        var j = J!;
        var o = Owner;
        bool any = Force != default || DeltaVelocity != default || Torque != default || AngularImpulse != default ||
                   AngularAcceleration != default || DeltaAngularVelocity != default;
        var v = (Vector3)j.Velocity;
        var w = (Vector3)j.AngularVelocity;
        if (any)
        {
            v += DeltaVelocity + Force * (dt / o.Mass);
            var angularImpulse = (JVector)(Torque * dt + AngularImpulse);
            var invInertia = j.Data.InverseInertiaWorld;
            w += (Vector3)JVector.Transform(angularImpulse, invInertia) + AngularAcceleration * dt + DeltaAngularVelocity;
            w = PhysicsWorld.MaskAngular(w, o, j.Orientation);
            ClearForces();
        }
        if (o.Drag > 0) v *= 1f / (1f + o.Drag * dt);
        if (o.AngularDrag > 0) w *= 1f / (1f + o.AngularDrag * dt);
        if (any)
        {
            j.Velocity = v;
            j.AngularVelocity = w;
            if (!j.IsActive) j.SetActivationState(true);
        }
        else if ((o.Drag > 0 || o.AngularDrag > 0) && j.IsActive)
        {
            // Drag alone writes the raw state: the property setters would keep a resting body from falling asleep.
            ref var d = ref j.Data;
            d.Velocity = v;
            d.AngularVelocity = w;
        }
        StepStartVelocity = v;
    }
}
