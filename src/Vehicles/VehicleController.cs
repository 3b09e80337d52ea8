using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Vehicles.Input;

namespace StuntDrive.Vehicles;

/// <summary>
/// The car: a rigid body on four ray-cast wheels with spring, damper and bump stop, tyres whose grip saturates
/// into a slide, speed-sensitive steering, engine, brakes, handbrake, nitro and a top speed. Player input comes
/// from the keyboard, the gamepad and the on-screen controls; race drivers write the inputs instead.
/// All the car's work runs inside the physics step (the body's before-step event): every wheel is computed from
/// the same body state first, and only then are the impulses applied, so the car neither drifts nor jitters.
/// <para>
/// Inside that step: the player's devices are read, then <see cref="WritingInputs"/> lets the input writers (race
/// driver, stunt stabiliser's extra steering, driving assist) set this step's inputs, then pedals, steering and
/// wheel forces are computed from them, then <see cref="PhysicsStepped"/> reports the step to readers.
/// </para>
/// <para>
/// Rotation locks (<see cref="RigidBody.Constraints"/>) are about the car's own axes on every car
/// (<see cref="RigidBody.ConstraintsInLocalSpace"/>): a yaw lock holds the heading relative to the deck the car
/// drives on, so a yaw-locked car still pitches round a loop or over a crest, and a Y and Z lock leaves the pitch
/// free. Whoever writes the locks (stunt stabiliser, driving assist) means these axes.
/// </para>
/// </summary>
public sealed class VehicleController : Component
{
    private const float MsToKmh = 3.6f;

    private RigidBody? body;
    private Action<RigidBody>? stepHandler;
    private Vector3[] impulses = Array.Empty<Vector3>();
    private Vector3[] points = Array.Empty<Vector3>();
    private bool[] applies = Array.Empty<bool>();
    private float smoothedSteer;
    private bool wasInAir;
    private float airSpeedDown;
    private bool analogSteer;
    private float wheelbase;
    private Vector3 lastPathDirection;
    private bool hasLastPath;

    // ---- Handling (designer-set; the templates fill these in) ----

    /// <summary>Top speed in km/h (the race drivers read and write it).</summary>
    public float maxspeed = 180f;

    /// <summary>Top speed backwards, km/h.</summary>
    public float MaxReverseSpeed = 35f;

    /// <summary>Engine pull at the wheels, newtons (shared by the driven wheels).</summary>
    public float EngineForce = 9500f;

    public DriveLayout Drive = DriveLayout.RearWheels;

    /// <summary>Total brake force, newtons; 60 % of it on the front axle.</summary>
    public float BrakeForce = 14000f;

    /// <summary>Force that locks the rear wheels when the handbrake is pulled, newtons.</summary>
    public float HandbrakeForce = 9000f;

    /// <summary>Rear side grip multiplier while the handbrake is pulled (below 1: the tail steps out). The locked rear
    /// keeps this side grip beside its braking, so the slide stays one a player can hold and catch.</summary>
    public float HandbrakeGrip = 0.65f;

    /// <summary>Share of the brake pedal's front force the handbrake adds while the wheel is straight, fading to none
    /// at full lock: pulled in a straight line it stops the car, pulled in a turn it swings the tail.</summary>
    public float HandbrakeFrontBrake = 0.5f;

    /// <summary>Largest slide angle (degrees, between the nose and the path) a car on its wheels reaches: past
    /// <see cref="SlideHoldAngle"/> the yaw that would spin it further is taken away, past this it is turned back.</summary>
    public float MaxSlideAngle = 50f, SlideHoldAngle = 32f;

    /// <summary>Sideways pull (in g, across the path toward the nose) that bends the path of a handbrake slide after
    /// the nose, fully at a 30 degree slide: the car goes where it points instead of ploughing on sideways.</summary>
    public float HandbrakeDriftGrip = 0.5f;

    /// <summary>Tyre friction coefficient at the peak of the slip curve.</summary>
    public float Grip = 1.35f;

    /// <summary>Grip left, as a fraction of the peak, once the tyre slides well past its peak.</summary>
    public float SlideGrip = 0.72f;

    /// <summary>Slip angle (degrees) of the grip peak, and where the slide has fully set in.</summary>
    public float PeakSlipAngle = 7f, FullSlideAngle = 22f;

    /// <summary>Steering lock at a standstill and at high speed, degrees; it fades over <see cref="SteerFadeSpeed"/> km/h.</summary>
    public float MaxSteerAngle = 34f, HighSpeedSteerAngle = 9f, SteerFadeSpeed = 180f;

    /// <summary>How fast digital steering moves toward the pressed side and back to centre, full-lock fractions per second.</summary>
    public float SteerSpeed = 4.5f, SteerReturnSpeed = 7f;

    /// <summary>Spring, damper and bump stop of every wheel.</summary>
    public float SpringStiffness = 52000f, SpringDamping = 3800f, BumpStopStiffness = 400000f;

    /// <summary>Roll resistance per axle, newtons per metre of compression difference.</summary>
    public float AntiRollStiffness = 18000f;

    /// <summary>Aerodynamic drag (newtons per (m/s)^2), downforce while on the ground (the same units), rolling resistance (N per m/s per wheel).</summary>
    public float AirDrag = 0.9f, Downforce = 1.2f, RollingResistance = 6f;

    /// <summary>Gentle engine braking when no pedal is pressed, newtons.</summary>
    public float EngineBraking = 700f;

    /// <summary>
    /// How firmly a sliding car's yaw is drawn back to what its steering asks for, per second at a 30 degree slide.
    /// It lets the tail come round and hold a drift, but straightening the wheel (or countersteering) catches it
    /// instead of the car spinning on by itself.
    /// </summary>
    public float SlideYawControl = 2.5f;

    /// <summary>Damping of pitch and roll spin while flying, per second (keeps jumps landing on the wheels).</summary>
    public float AirSpinDamping = 1.2f;

    /// <summary>Extra pull and top speed while boosting.</summary>
    public float BoostForceFactor = 1.7f, BoostTopSpeedFactor = 1.3f;

    /// <summary>Layers the wheels stand on.</summary>
    public int GroundLayers = LayerMask.All;

    // ---- Inputs (the player's devices or a race driver write these) ----

    /// <summary>Throttle -1..1; a negative value from a driver brakes while rolling forward and reverses at a standstill.</summary>
    public float GasInput;

    /// <summary>Brake pedal 0..1; held at a standstill it reverses.</summary>
    public float BrakeInput;

    /// <summary>Steering -1 (left) .. +1 (right), before <see cref="ExtraSteerInput"/> is added.</summary>
    public float SteerInput;

    /// <summary>Above 1 means boosting; the drivers write 1 for not boosting. The car keeps no nitro of its own:
    /// the player's follows the "NOS" button, which the HUD's gauge lets go when it runs empty.</summary>
    public float BoostInput = 1f;

    public bool HandbrakeInput;

    /// <summary>Added to the steering wherever it is read (the stunt stabiliser writes it); positive steers right.</summary>
    public float ExtraSteerInput;

    /// <summary>Driven by a computer driver (triggers tell opponents from the player by this).</summary>
    public bool IsAI;

    /// <summary>Reads the player's devices each step; vehicles parked in the scene or driven by the AI do not.</summary>
    public bool AcceptsPlayerInput = true;

    /// <summary>Set while any vehicle of the running game is being put back on the track; the cars ignore pedals
    /// and damper history then.</summary>
    public static bool IsResetting
    {
        get => PerRuntime<ResettingFlag>.Current.Value;
        set => PerRuntime<ResettingFlag>.Current.Value = value;
    }

    private sealed class ResettingFlag
    {
        public bool Value;
    }

    /// <summary>The on-screen controls this car takes its touch input from (set when they refresh); while they are
    /// disabled the car gets no player input at all.</summary>
    public DrivingButtons? PlayerControls { get; internal set; }

    /// <summary>
    /// Raised inside every physics step of the car, right after the player's devices are read and before anything
    /// is computed from the inputs: what a handler writes here (pedals, steering, extra steering, boost, the body's
    /// drag and locks) is used in this very step. The body state the step works from is read after it.
    /// </summary>
    public event Action<VehicleController>? WritingInputs;

    /// <summary>Raised inside every physics step of the car, after the wheel forces and the flight bookkeeping and
    /// before the world steps: readers see this step's contacts and air time. An input written here is only used
    /// in the next step; forces, drag and locks written here still act in this step's world step.</summary>
    public event Action<VehicleController>? PhysicsStepped;

    /// <summary>Raised in the physics step in which the car touches down after flying; the argument is the downward speed (m/s).</summary>
    public event Action<VehicleController, float>? Landed;

    /// <summary>Raised when the car has been put at a new pose by <see cref="PlaceAt"/> (a reset, a spawn, a revive):
    /// followers such as the chase camera cut to it instead of travelling there.</summary>
    public event Action<VehicleController>? Placed;

    // ---- State ----

    /// <summary>Front left, front right, rear left, rear right (found among the children when not set).</summary>
    public VehicleWheel[] Wheels = Array.Empty<VehicleWheel>();

    public RigidBody? Body => body;

    /// <summary>Speed in km/h: the body's speed in units per second times 3.6.</summary>
    public float Speed => body == null ? 0f : body.Velocity.Length() * MsToKmh;

    /// <summary>Speed along the car's nose in km/h (negative when reversing).</summary>
    public float ForwardSpeed => body == null ? 0f : Vector3.Dot(body.Velocity, Transform.Forward) * MsToKmh;

    /// <summary>
    /// Speed along the ground in km/h: the body's velocity without its part across the surface the wheels stand on
    /// (in the air, without the vertical part). What a speedometer shows: a fall does not count, a loop does.
    /// </summary>
    public float GroundSpeed
    {
        get
        {
            if (body == null) return 0f;
            var v = body.Velocity;
            var n = GroundNormal;
            return (v - n * Vector3.Dot(v, n)).Length() * MsToKmh;
        }
    }

    /// <summary>Mean normal of the ground under the wheels touching it in the last step; straight up in the air.</summary>
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    /// <summary>In reverse: the engine drove backwards in the last step, or the car rolls backwards.</summary>
    public bool IsReversing { get; private set; }

    /// <summary>No wheel touches the ground.</summary>
    public bool IsInAir { get; private set; }

    /// <summary>Seconds since the last wheel left the ground (0 on the ground); drivers may clear it.</summary>
    public float AirTime { get; set; }

    /// <summary>Boost is being applied in this step.</summary>
    public bool IsBoosting { get; private set; }

    /// <summary>The steering actually applied (-1..1), after smoothing and the extra input.</summary>
    public float AppliedSteer { get; private set; }

    public int GroundedWheelCount { get; private set; }

    public VehicleWheel? FrontLeftWheel => Wheels.Length > 0 ? Wheels[0] : null;
    public VehicleWheel? FrontRightWheel => Wheels.Length > 1 ? Wheels[1] : null;
    public VehicleWheel? RearLeftWheel => Wheels.Length > 2 ? Wheels[2] : null;
    public VehicleWheel? RearRightWheel => Wheels.Length > 3 ? Wheels[3] : null;

    /// <summary>World position of wheel <paramref name="index"/> (0 front left .. 3 rear right).</summary>
    public Vector3 GetWheelPosition(int index) => Wheels[index].WorldPosition;

    // ---- Life ----

    protected override void OnCreated()
    {
        // A copy of a live car arrives with the original's body link; it must subscribe to its own body.
        body = null;
        PlayerControls = null;
        if (Wheels.Length == 0) Wheels = GetComponentsInChildren<VehicleWheel>(true);
        // Per-copy buffers: a template's arrays would otherwise be shared by every copy.
        impulses = new Vector3[Wheels.Length];
        points = new Vector3[Wheels.Length];
        applies = new bool[Wheels.Length];
        var inv = Quaternion.Inverse(Transform.Rotation);
        foreach (var w in Wheels)
        {
            w.MountLocal = Vector3.Transform(w.Transform.Position - Transform.Position, inv);
        }
        // Wheelbase: from the front axle's mounts to the rear's.
        float front = float.MinValue, rear = float.MaxValue;
        foreach (var w in Wheels) { front = MathF.Max(front, w.MountLocal.Z); rear = MathF.Min(rear, w.MountLocal.Z); }
        wheelbase = Wheels.Length >= 2 ? front - rear : 0f;
        stepHandler = OnBodyStep;
    }

    protected override void OnEnabled() => Connect();

    // A body added after this component is picked up when the car starts.
    protected override void OnStarted() => Connect();

    protected override void OnDisabled()
    {
        if (body != null) body.BeforeStep -= stepHandler;
        body = null;
    }

    private void Connect()
    {
        if (body != null) return;
        body = GetComponent<RigidBody>();
        if (body == null) return;
        body.NeverSleep = true;
        body.BeforeStep += stepHandler;
    }

    protected override void OnLateFrame()
    {
        foreach (var w in Wheels) w.UpdateVisual();
    }

    /// <summary>Puts the car at a pose, at rest (used by resets and spawners).</summary>
    public void PlaceAt(Vector3 position, Quaternion rotation)
    {
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.Teleport(position, rotation);
        }
        else
        {
            Transform.SetPositionAndRotation(position, rotation);
        }
        foreach (var w in Wheels) { w.Compression = 0f; w.MissedSteps = 0; w.IsGrounded = false; w.hit = default; }
        AirTime = 0f;
        smoothedSteer = 0f;
        hasLastPath = false;
        IsReversing = false;
        GroundNormal = Vector3.UnitY;
        Placed?.Invoke(this);
    }

    // ---- The physics step ----

    /// <summary>The car's own work of one step, run outside the world's step (benchmarks measure it alone).</summary>
    internal void RunStepWork()
    {
        if (body != null) OnBodyStep(body);
    }

    private void OnBodyStep(RigidBody rb)
    {
        // A copy of a live body can carry its original's subscribers along: only drive our own.
        if (rb != body) return;
        float dt = Runtime.Clock.PhysicsStep;
        if (dt <= 0f || rb.IsKinematic) return;
        var physics = Runtime.Physics;

        ReadPlayerInput();
        WritingInputs?.Invoke(this);
        // A writer may have frozen or moved the car: read the body only now.
        if (rb != body || rb.IsKinematic) return;
        bool resetting = IsResetting;

        var q = rb.Rotation;
        var pos = rb.Position;
        var up = Vector3.Transform(Vector3.UnitY, q);
        var fwd = Vector3.Transform(Vector3.UnitZ, q);
        var right = Vector3.Transform(-Vector3.UnitX, q);
        var vel = rb.Velocity;
        float fwdSpeed = Vector3.Dot(vel, fwd);
        float mass = MathF.Max(1f, rb.Mass);
        float wheelMass = mass / MathF.Max(1, Wheels.Length);

        // Pedals -> drive and brake demand.
        float gas = resetting ? 0f : Math.Clamp(GasInput, -1f, 1f);
        float brake = resetting ? 0f : Math.Clamp(BrakeInput, 0f, 1f);
        bool handbrake = !resetting && HandbrakeInput;
        float drive = 0f;
        if (gas > 0f)
        {
            if (fwdSpeed < -1f) brake = MathF.Max(brake, gas);
            else drive = gas;
        }
        else if (gas < 0f)
        {
            if (fwdSpeed > 1f) brake = MathF.Max(brake, -gas);
            else drive = gas;
        }
        if (brake > 0f && drive <= 0f && fwdSpeed < 1f && gas <= 0f)
        {
            // Brake held at a standstill: reverse.
            drive = -brake;
            brake = 0f;
        }

        IsBoosting = !resetting && BoostInput > 1f && drive > 0f;
        IsReversing = drive < 0f || fwdSpeed < -1f;

        float topSpeed = (drive >= 0f ? maxspeed * (IsBoosting ? BoostTopSpeedFactor : 1f) : MaxReverseSpeed) / MsToKmh;
        float speedAbs = MathF.Abs(fwdSpeed);
        // Full pull up to 92 % of the top speed, fading to none at it; drag and rolling losses are added back so
        // the top speed is reached rather than approached forever.
        float taper = Math.Clamp((topSpeed - speedAbs) / MathF.Max(0.1f, 0.08f * topSpeed), 0f, 1f);
        float engine = drive * EngineForce * (IsBoosting ? BoostForceFactor : 1f) * taper;
        if (drive != 0f) engine += MathF.Sign(drive) * taper * (AirDrag * speedAbs * speedAbs + RollingResistance * Wheels.Length * speedAbs);

        // Steering: digital input ramps, analogue goes straight through; the lock narrows with speed.
        // The extra input joins the player's before anything else reads the steering.
        float steerCmd = Math.Clamp(SteerInput + ExtraSteerInput, -1f, 1f);
        bool returning = steerCmd == 0f || (smoothedSteer != 0f && MathF.Sign(steerCmd) != MathF.Sign(smoothedSteer));
        smoothedSteer = analogSteer ? steerCmd
            : MathUtil.MoveTowards(smoothedSteer, steerCmd, (returning ? SteerReturnSpeed : SteerSpeed) * dt);
        AppliedSteer = smoothedSteer;
        float lockDeg = MathUtil.Lerp(MaxSteerAngle, HighSpeedSteerAngle, speedAbs * MsToKmh / MathF.Max(1f, SteerFadeSpeed));
        float steerRad = AppliedSteer * lockDeg * MathUtil.Deg2Rad;
        float cosS = MathF.Cos(steerRad), sinS = MathF.Sin(steerRad);

        float peakRad = PeakSlipAngle * MathUtil.Deg2Rad, slideRad = MathF.Max(peakRad + 0.01f, FullSlideAngle * MathUtil.Deg2Rad);
        int grounded = 0;
        int n = Wheels.Length;
        float drivenLoad = 0f;
        var normalSum = Vector3.Zero;

        // Pass 1: every wheel's contact from the same body state.
        for (int i = 0; i < n; i++)
        {
            var w = Wheels[i];
            applies[i] = false;
            var mount = pos + Vector3.Transform(w.MountLocal, q);
            float rayLen = w.SuspensionTravel + w.Radius;
            bool hitSomething = physics.Raycast(mount, -up, out RaycastHit ray, rayLen, GroundLayers, QueryTriggers.Ignore, rb);
            float dist;
            Vector3 normal, point;
            Collider? collider;
            if (hitSomething && ray.Distance > 0f)
            {
                dist = ray.Distance; normal = ray.Normal; point = ray.Point; collider = ray.Collider;
                w.MissedSteps = 0;
            }
            else if (w.IsGrounded && w.MissedSteps == 0)
            {
                // A ray through a shared triangle edge can miss for a step: keep the last contact once.
                w.MissedSteps = 1;
                dist = rayLen - w.Compression; normal = w.hit.Normal; collider = w.hit.Collider;
                point = mount - up * dist;
            }
            else
            {
                w.MissedSteps++;
                w.IsGrounded = false;
                w.Compression = 0f;
                w.hit = default;
                w.SteerAngle = w.Steers ? steerRad * MathUtil.Rad2Deg : 0f;
                SpinFree(w, drive, dt);
                continue;
            }

            float comp = rayLen - dist;
            float compVel = resetting || !w.IsGrounded ? 0f : (comp - w.Compression) / dt;
            w.Compression = comp;
            w.IsGrounded = true;
            grounded++;
            normalSum += normal;

            float bump = comp > 0.9f * w.SuspensionTravel ? BumpStopStiffness * (comp - 0.9f * w.SuspensionTravel) : 0f;
            float fs = MathF.Max(0f, SpringStiffness * comp + SpringDamping * compVel + bump);

            // Tyre frame on the ground plane.
            float ws = w.Steers ? sinS : 0f, wc = w.Steers ? cosS : 1f;
            var wf = fwd * wc + right * ws;
            wf -= Vector3.Dot(wf, normal) * normal;
            float wfLen = wf.Length();
            wf = wfLen > 1e-5f ? wf / wfLen : fwd;
            var side = Vector3.Cross(wf, normal); // points to the tyre's right (right-handed, +Y up, +Z forward)

            var vp = rb.GetPointVelocity(point);
            w.ContactForward = wf;
            w.ContactSide = side;
            w.ContactLong = Vector3.Dot(vp, wf);
            w.ContactLat = Vector3.Dot(vp, side);
            w.SpringForce = fs;
            w.hit.Point = point;
            w.hit.Normal = normal;
            w.hit.Collider = collider;
            w.hit.Force = fs;
            w.Driven = Drive switch
            {
                DriveLayout.RearWheels => w.IsRear,
                DriveLayout.FrontWheels => !w.IsRear,
                _ => true,
            };
            if (w.Driven) drivenLoad += fs;
            applies[i] = true;
        }

        // Pass 2: tyre forces. The engine's pull goes to the driven wheels by the load on them (a locking
        // differential), so a light inner wheel in a corner does not just spin.
        for (int i = 0; i < n; i++)
        {
            if (!applies[i]) continue;
            var w = Wheels[i];
            var wf = w.ContactForward;
            var side = w.ContactSide;
            float vLong = w.ContactLong, vLat = w.ContactLat, fs = w.SpringForce;

            // Longitudinal demand: engine, brakes, handbrake, rolling resistance, engine braking.
            float fLong = w.Driven && drivenLoad > 1f ? engine * fs / drivenLoad : 0f;
            float stopLong = MathF.Abs(vLong) * wheelMass / dt; // force that would stop this wheel's share this step
            float brakeForce = brake * BrakeForce * (w.IsRear ? 0.4f : 0.6f) * 0.5f;
            bool locked = false;
            bool heldRear = handbrake && w.IsRear;
            if (heldRear)
            {
                brakeForce += HandbrakeForce * 0.5f;
                locked = MathF.Abs(vLong) > 0.5f;
            }
            else if (handbrake)
            {
                brakeForce += HandbrakeFrontBrake * BrakeForce * 0.6f * 0.5f * (1f - MathF.Abs(AppliedSteer));
            }
            if (drive == 0f) brakeForce += EngineBraking / n;
            brakeForce += RollingResistance * MathF.Abs(vLong);
            fLong -= MathF.Sign(vLong) * MathF.Min(brakeForce, stopLong);

            // Lateral: try to cancel half of the side slip this step, limited by the slip curve.
            float slipAngle = MathF.Atan2(MathF.Abs(vLat), MathF.Max(MathF.Abs(vLong), 2f));
            float curve = slipAngle <= peakRad ? 1f : MathUtil.Lerp(1f, SlideGrip, (slipAngle - peakRad) / (slideRad - peakRad));
            float fLat = -vLat * wheelMass / dt * 0.5f;
            float maxLong = Grip * fs;
            float wantLong = fLong;
            if (heldRear)
            {
                // A locked rear tyre slides along (sliding grip) and keeps a share of its side grip apart from that:
                // the whole circle spent on braking would leave the tail nothing and the car would spin.
                float slideLong = Grip * SlideGrip * fs, sideMax = Grip * HandbrakeGrip * curve * fs;
                fLong = Math.Clamp(fLong, -slideLong, slideLong);
                fLat = Math.Clamp(fLat, -sideMax, sideMax);
            }
            else
            {
                // Friction circle.
                float maxTotal = Grip * curve * fs;
                float mag = MathF.Sqrt(fLat * fLat + fLong * fLong);
                if (mag > maxTotal && mag > 1e-4f)
                {
                    float k = maxTotal / mag;
                    fLat *= k; fLong *= k;
                }
            }

            // Reported slips.
            float contactSpeed = MathF.Sqrt(vLat * vLat + vLong * vLong);
            float sideways = vLat / MathF.Max(contactSpeed, 4f);
            float forward = 0f;
            if (locked) forward = -MathF.Sign(vLong) * Math.Clamp(MathF.Abs(vLong) / 5f, 0f, 1f);
            else if (maxLong > 1f && MathF.Abs(wantLong) > MathF.Abs(fLong) + 1f)
                forward = MathF.Sign(wantLong) * Math.Clamp((MathF.Abs(wantLong) - MathF.Abs(fLong)) / maxLong, 0f, 1f);
            if (resetting) { sideways = 0f; forward = 0f; }

            w.hit.SidewaysSlip = sideways;
            w.hit.ForwardSlip = forward;
            w.SteerAngle = w.Steers ? steerRad * MathUtil.Rad2Deg : 0f;
            float rollRate = locked ? 0f : vLong / w.Radius + forward * 30f;
            w.Rpm = rollRate * 60f / (2f * MathF.PI);
            w.SpinAngle = (w.SpinAngle + rollRate * MathUtil.Rad2Deg * dt) % 360f;

            impulses[i] = (up * fs + side * fLat + wf * fLong) * dt;
            points[i] = w.hit.Point;
        }

        // Anti-roll per axle (0/1 front, 2/3 rear): lift the more compressed side, press the other.
        if (n >= 4 && AntiRollStiffness > 0f)
        {
            for (int a = 0; a < 4; a += 2)
            {
                var l = Wheels[a]; var r = Wheels[a + 1];
                float diff = (l.IsGrounded ? l.Compression : 0f) - (r.IsGrounded ? r.Compression : 0f);
                var f = up * (AntiRollStiffness * diff * dt);
                if (applies[a]) impulses[a] += f;
                if (applies[a + 1]) impulses[a + 1] -= f;
            }
        }

        // Pass 3: apply.
        for (int i = 0; i < n; i++)
            if (applies[i]) rb.AddForceAtPosition(impulses[i], points[i], ForceMode.Impulse);

        // The body's own drag (the driving assist keeps a little on) is one more loss of the driven car: the engine
        // gives back what it takes along the car, at the body as the drag acts, so the car pulls and tops out the
        // same with it as without. Not while braking: then that drag is meant to slow the car.
        if (grounded > 0 && drive != 0f && brake <= 0f && rb.Drag > 0f)
            rb.AddForce(fwd * (BodyDragForce(rb, mass, fwdSpeed, dt) * dt), ForceMode.Impulse);

        SlideControl(rb, grounded, vel, up, fwd, fwdSpeed, steerRad, handbrake, mass, dt);

        // Air: drag always, downforce on the ground, pitch and roll calmed in flight.
        float v2 = vel.LengthSquared();
        if (v2 > 1e-6f)
        {
            float speed = MathF.Sqrt(v2);
            var drag = -vel * (AirDrag * speed * dt);
            if (grounded > 0) drag -= up * (Downforce * v2 * dt);
            rb.AddForce(drag, ForceMode.Impulse);
        }
        if (grounded == 0 && AirSpinDamping > 0f)
        {
            var wv = rb.AngularVelocity;
            float yaw = Vector3.Dot(wv, up);
            var pitchRoll = wv - up * yaw;
            rb.AngularVelocity = up * yaw + pitchRoll * MathF.Max(0f, 1f - AirSpinDamping * dt);
        }

        // Flight bookkeeping.
        GroundedWheelCount = grounded;
        float normalLength = normalSum.Length();
        GroundNormal = grounded > 0 && normalLength > 1e-4f ? normalSum / normalLength : Vector3.UnitY;
        bool inAir = grounded == 0;
        if (inAir)
        {
            AirTime += dt;
            airSpeedDown = MathF.Max(airSpeedDown, -vel.Y);
        }
        else
        {
            if (wasInAir && AirTime > 0.25f) Landed?.Invoke(this, MathF.Max(airSpeedDown, -vel.Y));
            AirTime = 0f;
            airSpeedDown = 0f;
        }
        wasInAir = inAir;
        IsInAir = inAir;

        PhysicsStepped?.Invoke(this);
    }

    /// <summary>
    /// Keeps a slide one a player can drive. A sliding car's yaw is drawn toward what its steering asks for, the more
    /// so the further it slides: the tail may come round and hold a drift, but straightening the wheel (or
    /// countersteering) catches it. And the slide angle is held: past <see cref="SlideHoldAngle"/> the yaw that would
    /// turn the nose further from the path is taken away, past <see cref="MaxSlideAngle"/> the nose is turned back,
    /// so a car on its wheels never spins round by itself (a handbrake turn ends pointing where it was steered).
    /// </summary>
    private void SlideControl(RigidBody rb, int grounded, Vector3 vel, Vector3 up, Vector3 fwd, float fwdSpeed, float steerRad,
        bool handbrake, float mass, float dt)
    {
        var flatVel = vel - up * Vector3.Dot(vel, up);
        float v = flatVel.Length();
        if (grounded < 2 || wheelbase <= 0.1f || v <= 3f)
        {
            hasLastPath = false;
            return;
        }
        var path = flatVel / v;
        // How fast the path turns: as the tyres can turn it (a knock off a rail turns it at once, no rate to follow).
        float turnLimit = MathF.Min(3f, Grip * 9.81f * 1.5f / v);
        float pathRate = hasLastPath ? Math.Clamp(SignedAngle(lastPathDirection, path, up) / dt, -turnLimit, turnLimit) : 0f;
        lastPathDirection = path;
        hasLastPath = true;

        // Positive when the nose points left of the path (turned about +up from it).
        float beta = SignedAngle(path, fwd, up);
        float slide = MathF.Abs(beta) * MathUtil.Rad2Deg;
        // Rolling backwards on purpose (reverse) is no slide.
        if (slide > 110f) return;
        float yawRate = Vector3.Dot(rb.AngularVelocity, up);
        float newYaw = yawRate;

        if (SlideYawControl > 0f && MathF.Abs(fwdSpeed) > 3f)
        {
            // What the steering asks for, but no more than the tyres could hold: this only ever calms a slide.
            float limit = Grip * 9.81f * 1.2f / v;
            float wanted = Math.Clamp(-fwdSpeed * MathF.Tan(steerRad) / wheelbase, -limit, limit);
            bool calming = MathF.Sign(newYaw) != MathF.Sign(wanted) || MathF.Abs(newYaw) > MathF.Abs(wanted);
            float k = SlideYawControl * MathUtil.Clamp01(slide / 30f) * dt;
            if (calming && k > 0f) newYaw += (wanted - newYaw) * MathF.Min(1f, k);
        }

        if (slide > SlideHoldAngle && MaxSlideAngle > SlideHoldAngle)
        {
            // The slide grows at the yaw rate less the path's turn rate.
            float growth = newYaw - pathRate;
            if (MathF.Sign(growth) == MathF.Sign(beta))
                newYaw -= growth * MathUtil.Clamp01((slide - SlideHoldAngle) / (MaxSlideAngle - SlideHoldAngle));
            if (slide > MaxSlideAngle)
                newYaw = pathRate - MathF.Sign(beta) * (slide - MaxSlideAngle) * MathUtil.Deg2Rad * 6f;
        }
        // It calms and holds; it never flings the car round faster than it already turns.
        newYaw = Math.Clamp(newYaw, -MathF.Max(MathF.Abs(yawRate), 2.5f), MathF.Max(MathF.Abs(yawRate), 2.5f));
        if (newYaw != yawRate) rb.AddTorque(up * (newYaw - yawRate), ForceMode.VelocityChange);

        if (handbrake && HandbrakeDriftGrip > 0f)
        {
            // Across the path, toward the nose: turns the path, takes no speed.
            var across = fwd - path * Vector3.Dot(fwd, path);
            float l = across.Length();
            if (l > 1e-3f)
                rb.AddForce(across / l * (mass * HandbrakeDriftGrip * 9.81f * MathUtil.Clamp01(slide / 30f) * dt), ForceMode.Impulse);
        }
    }

    /// <summary>Angle (radians) that turns unit vector <paramref name="from"/> onto <paramref name="to"/> about <paramref name="axis"/>.</summary>
    private static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis) =>
        MathF.Atan2(Vector3.Dot(Vector3.Cross(from, to), axis), Vector3.Dot(from, to));

    /// <summary>The force the body's drag takes from a car at this speed over one step (velocity *= 1 / (1 + drag dt));
    /// it has the speed's sign.</summary>
    private static float BodyDragForce(RigidBody rb, float mass, float speed, float dt)
    {
        float d = rb.Drag;
        return d > 0f ? mass * speed * d / (1f + d * dt) : 0f;
    }

    private void ReadPlayerInput()
    {
        analogSteer = false;
        if (!AcceptsPlayerInput || IsAI) return;
        if (PlayerControls is { IsDestroyed: false } controls && !controls.IsActiveAndEnabled)
        {
            // The controls are held (countdown): nothing reaches the car.
            GasInput = 0f; BrakeInput = 0f; SteerInput = 0f; HandbrakeInput = false; BoostInput = 1f;
            return;
        }
        var panel = PlayerControls is { IsDestroyed: false } c ? c : null;
        // Shift and the gamepad press the panel's "NOS" button, so the nitro gauge sees every device and can let
        // the button go when it runs empty; the boost follows that button.
        panel?.FollowNitroDevices(Runtime.Input);
        var cmd = PlayerInputReader.Read(Runtime.Input, panel);
        GasInput = cmd.Gas;
        BrakeInput = cmd.Brake;
        SteerInput = cmd.Steer;
        HandbrakeInput = cmd.Handbrake;
        BoostInput = cmd.Nitro ? 2f : 1f;
        analogSteer = cmd.AnalogSteer;
    }

    private static void SpinFree(VehicleWheel w, float drive, float dt)
    {
        // In the air a driven wheel spins up with the throttle and a free one slows down.
        float rate = w.Rpm * 2f * MathF.PI / 60f;
        rate = MathUtil.MoveTowards(rate, drive * 60f, 40f * dt);
        w.Rpm = rate * 60f / (2f * MathF.PI);
        w.SpinAngle = (w.SpinAngle + rate * MathUtil.Rad2Deg * dt) % 360f;
    }
}
