using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace StuntDrive.Engine.Physics;

/// <summary>
/// Puts its object (and the colliders on it and below it) under physics. After each physics step the object's
/// transform takes the body's pose; moving the transform from game code teleports the body.
/// Forces and impulses are gathered and applied at the next physics step.
/// </summary>
public sealed class RigidBody : Component
{
    private float mass = 1f;
    private Vector3 velocity, angularVelocity;
    private bool isKinematic;
    private bool useGravity = true;
    private RigidBodyConstraints constraints;
    private float drag;
    private float angularDrag = 0.05f;
    private Vector3 centerOfMass;
    private bool continuousCollision;
    private bool neverSleep;
    private float maxAngularVelocity = 7f;

    internal BodyState? State;
    internal BodyState? LiveState => State != null && ReferenceEquals(State.Owner, this) ? State : null;
    internal JBody? J => LiveState?.J;

    /// <summary>Raised inside each physics step before the world steps, after the components' physics-step moments
    /// (the whole order of a step is written down on Runtime.RunPhysics).</summary>
    public event Action<RigidBody>? BeforeStep;

    internal void RaiseBeforeStep() => BeforeStep?.Invoke(this);

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is positive.");
            mass = value;
            LiveState?.World.MarkMassDirty(this);
        }
    }

    public Vector3 Velocity
    {
        get => J is { } j ? j.Velocity : velocity;
        set
        {
            velocity = value;
            if (J is { } j && !isKinematic) { j.Velocity = value; if (value != Vector3.Zero) j.SetActivationState(true); }
        }
    }

    public Vector3 AngularVelocity
    {
        get => J is { } j ? j.AngularVelocity : angularVelocity;
        set
        {
            angularVelocity = value;
            if (J is { } j && !isKinematic) { j.AngularVelocity = PhysicsWorld.MaskAngular(value, this, j.Orientation); if (value != Vector3.Zero) j.SetActivationState(true); }
        }
    }

    /// <summary>A kinematic body ignores forces and gravity; it moves only where game code puts it, and pushes others.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set { if (isKinematic == value) return; isKinematic = value; LiveState?.World.ApplySettings(this); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; LiveState?.World.ApplySettings(this); }
    }

    /// <summary>Rotation locks, about the world axes unless <see cref="ConstraintsInLocalSpace"/> is set.</summary>
    public RigidBodyConstraints Constraints
    {
        get => constraints;
        set
        {
            if (constraints == value) return;
            constraints = value;
            LiveState?.World.ApplySettings(this);
            if (constraintsInLocalSpace) LiveState?.World.MarkMassDirty(this);
        }
    }

    /// <summary>
    /// The rotation locks hold about the body's own axes instead of the world's: a car locked about its Y and Z
    /// keeps its yaw and roll whichever way it heads, and may still pitch (a landing hold, a loop section).
    /// </summary>
    public bool ConstraintsInLocalSpace
    {
        get => constraintsInLocalSpace;
        set
        {
            if (constraintsInLocalSpace == value) return;
            constraintsInLocalSpace = value;
            LiveState?.World.ApplySettings(this);
            LiveState?.World.MarkMassDirty(this);
        }
    }
    private bool constraintsInLocalSpace;

    /// <summary>Linear drag per second: each step velocity *= 1 / (1 + Drag * dt).</summary>
    public float Drag
    {
        get => drag;
        set => drag = MathF.Max(0f, value);
    }

    /// <summary>Angular drag per second, applied like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = MathF.Max(0f, value);
    }

    /// <summary>Centre of mass in the object's local space (unscaled); the object's origin by default.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set { if (centerOfMass == value) return; centerOfMass = value; LiveState?.World.MarkShapesDirty(this); }
    }

    /// <summary>Sweeps fast motion so a body does not pass through thin geometry in one step.</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set { continuousCollision = value; LiveState?.World.ApplySettings(this); }
    }

    /// <summary>
    /// When the world smooths motion (<see cref="PhysicsWorld.Interpolation"/>), the object shows a pose between
    /// the last two steps in frames, so a car at speed glides instead of stepping at the physics rate.
    /// </summary>
    public bool Interpolate { get; set; } = true;

    /// <summary>The body never falls asleep (driven cars).</summary>
    public bool NeverSleep
    {
        get => neverSleep;
        set { neverSleep = value; LiveState?.World.ApplySettings(this); }
    }

    /// <summary>Upper limit of the angular speed, radians per second.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set => maxAngularVelocity = MathF.Max(0f, value);
    }

    /// <summary>Where the body's object is (equals the transform after each step).</summary>
    public Vector3 Position => J is { } j ? (Vector3)j.Position - Vector3.Transform(centerOfMass, (Quaternion)j.Orientation) : Transform.Position;

    public Quaternion Rotation => J is { } j ? (Quaternion)j.Orientation : Transform.Rotation;

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => J is { } j ? j.Position : Transform.Position + Vector3.Transform(centerOfMass, Transform.Rotation);

    /// <summary>Moves the body and its object at once; velocities are kept.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        Transform.SetPositionAndRotation(position, rotation);
        LiveState?.World.TeleportFromTransform(this);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => LiveState?.AddLinear(force, mode, mass);

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(localForce, Rotation), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        var s = LiveState;
        if (s == null) return;
        s.AddLinear(force, mode, mass);
        s.AddAngularAtPoint(force, worldPoint - WorldCenterOfMass, mode, mass);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => LiveState?.AddTorque(torque, mode);

    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(localTorque, Rotation), mode);

    /// <summary>
    /// A push away from <paramref name="center"/> that fades linearly to nothing at <paramref name="radius"/>
    /// (radius 0: no fading). The explosion seems to come from <paramref name="upwardsModifier"/> below its centre,
    /// which lifts what it pushes. Bodies beyond the radius are left alone.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var s = LiveState;
        if (s == null) return;
        var com = WorldCenterOfMass;
        var toBody = com - center;
        float distance = toBody.Length();
        if (radius > 0 && distance > radius) return;
        var source = center - new Vector3(0, upwardsModifier, 0);
        var dir = com - source;
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        float falloff = radius > 0 ? 1f - distance / radius : 1f;
        AddForce(dir * (force * falloff), mode);
    }

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    public bool IsSleeping => J is { } j && !j.IsActive;

    public void WakeUp() => J?.SetActivationState(true);

    public void Sleep()
    {
        if (J is { } j && !neverSleep) j.SetActivationState(false);
    }

    protected override void OnCreated()
    {
        // A copy of a live object carries the original's state and BeforeStep handlers: the handlers of the
        // original's components stay with the original.
        if (State == null || ReferenceEquals(State.Owner, this)) return;
        State = null;
        if (BeforeStep == null) return;
        var root = Transform.Root;
        foreach (var d in BeforeStep.GetInvocationList())
            if (d.Target is Component c && !c.IsDestroyed && !ReferenceEquals(c.Transform.Root, root))
                BeforeStep -= (Action<RigidBody>)d;
    }

    protected override void OnEnabled() => Runtime.Physics.Register(this);

    protected override void OnDisabled() => LiveState?.World.Unregister(this);

    // The stored values seed a new Jitter body (the body is created on enable and dropped on disable).
    internal Vector3 StoredVelocity { get => velocity; set => velocity = value; }
    internal Vector3 StoredAngularVelocity { get => angularVelocity; set => angularVelocity = value; }
}
