using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Game.State;
using StuntDrive.Vehicles;

namespace StuntDrive.Game.Level;

/// <summary>
/// The driving assist of the player's car, switched by the HUD's toggle (on while
/// <see cref="MConstants.isAutoAssistDisabled"/> is false; a change takes effect in the next physics step).
/// In flight it turns the car toward the surface beneath it and cushions the approach; after a long flight it
/// holds the car's yaw and roll for half a second of the landing; on the ground it adds braking drag.
/// <para>
/// It works in two moments of the car's physics step. The drag goes in with the inputs
/// (<see cref="VehicleController.WritingInputs"/>): the car gives its engine back what the body's drag takes and
/// must see this step's drag, so the assist decides it from this step's brake input and the ground contact the
/// last step left. The landing aid and hold need this step's wheel contacts and the air time the car has just
/// counted, so they run once the car has computed its wheels (<see cref="VehicleController.PhysicsStepped"/>);
/// their turn, push and locks still act in this step's world step. The air time is the car's own.
/// </para>
/// The locks it writes are about the car's own axes, as every car's are.
/// </summary>
public sealed class DrivingAssist : Component
{
    public const float DefaultDrag = 0.05f, BrakingDrag = 1f;
    public const float BrakeThreshold = 0.2f;

    /// <summary>Fastest turn toward the surface beneath, degrees per second.</summary>
    public const float TurnDegreesPerSecond = 20f;

    /// <summary>Reach of the ray that looks for the surface beneath.</summary>
    public const float RayLength = 100f;

    /// <summary>Upward push while the surface is between 0.5 and 1 unit past the ray's start, units/s^2.</summary>
    public const float Cushion = 3f;

    /// <summary>A flight longer than this ends in a landing hold of <see cref="HoldSeconds"/>.</summary>
    public const float LongFlight = 1.5f, HoldSeconds = 0.5f;

    /// <summary>Layers of the ground the landing aid looks for when there is no level HUD (the HUD's <c>layerMask</c> wins).</summary>
    public int layerMask = LayerMask.All;

    private VehicleController? car;
    private VehicleController? subscribed;
    private Action<VehicleController>? writeHandler, steppedHandler;
    private bool holding;
    private double holdTime;

    public VehicleController? Car => car;

    /// <summary>A landing hold is waiting for or holding the landing.</summary>
    public bool IsHoldingLanding => holding;

    /// <summary>The assist is switched on (the HUD's toggle).</summary>
    public static bool IsOn => !MConstants.isAutoAssistDisabled;

    protected override void OnCreated()
    {
        car = GetComponent<VehicleController>() ?? GetComponentInParent<VehicleController>(true);
        writeHandler = OnWritingInputs;
        steppedHandler = OnPhysicsStepped;
        subscribed = null;
        holding = false;
    }

    protected override void OnEnabled()
    {
        if (car == null || subscribed != null) return;
        subscribed = car;
        car.WritingInputs += writeHandler;
        car.PhysicsStepped += steppedHandler;
    }

    protected override void OnDisabled()
    {
        // A hold cut short must not leave the car locked.
        if (holding && car?.GetComponent<RigidBody>() is { } body) body.Constraints = RigidBodyConstraints.None;
        holding = false;
        if (subscribed == null) return;
        subscribed.WritingInputs -= writeHandler;
        subscribed.PhysicsStepped -= steppedHandler;
        subscribed = null;
    }

    // Only the player's car is assisted (a computer driver's is not).
    private bool Assists(VehicleController c) => c == car && !c.IsAI && c.Body != null;

    private void OnWritingInputs(VehicleController c)
    {
        if (!Assists(c)) return;
        var body = c.Body!;
        bool grounded = !c.IsInAir;
        bool forwards = Vector3.Dot(body.Velocity, c.Transform.Forward) > 0f;
        body.Drag = grounded && c.BrakeInput > BrakeThreshold && forwards && IsOn ? BrakingDrag : DefaultDrag;
    }

    private void OnPhysicsStepped(VehicleController c)
    {
        if (!Assists(c)) return;
        var body = c.Body!;
        if (c.IsInAir)
        {
            if (c.AirTime > 0f && IsOn) LandingAid(c, body);
            return;
        }
        if (holding) LandingHold(body);
    }

    private void LandingAid(VehicleController c, RigidBody body)
    {
        var rotation = body.Rotation;
        var down = Vector3.Transform(-Vector3.UnitY, rotation);
        var origin = body.Position - Vector3.UnitY;
        // The level's HUD names the ground layers; a car outside a level scene uses its own.
        int mask = HudMenuManager.instance?.layerMask ?? layerMask;
        if (!Runtime.Physics.Raycast(origin, down, out var hit, RayLength, mask, QueryTriggers.Ignore, body)) return;

        // Turn toward lying flat on that surface, no faster than the set rate.
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var flat = Quaternion.Normalize(FromTo(up, hit.Normal) * rotation);
        float step = Runtime.Clock.PhysicsStep * TurnDegreesPerSecond;
        body.Teleport(body.Position, MathUtil.RotateTowards(rotation, flat, step));

        float d = hit.Distance;
        if (d > 0.5f && d < 1f) body.AddForce(Vector3.UnitY * Cushion, ForceMode.Acceleration);
        else if (d < 0.25f && c.AirTime > LongFlight)
        {
            holding = true;
            holdTime = Runtime.Clock.Now;
        }
    }

    private void LandingHold(RigidBody body)
    {
        if (Runtime.Clock.Now < holdTime + HoldSeconds)
        {
            body.Constraints = RigidBodyConstraints.FreezeRotationY | RigidBodyConstraints.FreezeRotationZ;
            return;
        }
        body.Constraints = RigidBodyConstraints.None;
        holding = false;
    }

    /// <summary>The shortest rotation that turns unit vector <paramref name="from"/> onto unit vector <paramref name="to"/>.</summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            // Opposite: half a turn about any axis square to both.
            var axis = Vector3.Cross(from, Vector3.UnitX);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(from, Vector3.UnitZ);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var cross = Vector3.Cross(from, to);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(cross), MathF.Acos(dot));
    }
}
