using System.Numerics;
using StuntDrive.Content.TrackKit;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;

namespace StuntDrive.Content.Autopilot;

/// <summary>
/// Drives a car along a layout's centre line: pure-pursuit steering toward a point ahead on the route, and a
/// speed plan from the track's hints (fast enough for loops, slow enough for curves and the narrow bridge, the
/// exact lip speed a jump needs), braking early for what comes. The plan is the car's own: it cruises at a share
/// of the car's top speed, corners as fast as the car's grip allows and brakes as hard as its brakes do, so a
/// better car is faster round the same track. Takes boost pads when it wants the speed.
/// A car that fell or got stuck is put back on its last checkpoint and the reset is counted. In a level the game
/// does the putting back: the autopilot asks for it as the player's reset key does (<see cref="RequestReset"/>), lets
/// go of a car that fell for the level's fall volume to catch, and waits for the start (<see cref="MayDrive"/>).
/// </summary>
public sealed class AutopilotDriver : Component
{
    public TrackLayout? Layout;
    public IAutopilotCar? Car;

    /// <summary>Speed on open track (m/s); when not set, <see cref="TopSpeedShare"/> of the car's top speed.</summary>
    public float? CruiseSpeed;
    public float TopSpeedShare = 0.9f;

    /// <summary>Share of the car's full braking the plan counts on when it slows for what comes.</summary>
    public float BrakingShare = 0.5f;

    /// <summary>
    /// Tyre grip the track's curve limits were worked out for, and the share of the car's cornering grip the plan uses
    /// in a curve: a curve limit is raised by the square root of the ratio (cornering speed goes with the root of
    /// the grip). The narrow deck's limit is about aim, not grip, and stays as it is.
    /// </summary>
    public float HintGrip = 0.65f, CorneringShare = 0.7f;
    public float NarrowWidth = 5f;
    /// <summary>Degrees of wheel angle per rad/s of yaw-rate error.</summary>
    public float YawDamping = 5f;

    /// <summary>Random lateral offset on open track (m) and speed spread, drawn from the game's seed.</summary>
    public float WanderDistance = 0.6f;
    public float SpeedSpread = 0.04f;

    /// <summary>Slowest the autopilot creeps on a jump's approach (a roll-in plan may ask for nothing).</summary>
    public float MinRollSpeed = 15f;

    /// <summary>Drive at the cruise speed whatever the track asks (to show what happens without the plan).</summary>
    public bool IgnoreSpeedLimits;

    public int RouteIndex { get; private set; }
    public float Progress => Layout == null || Layout.Route.Count == 0 ? 0f : Layout.Route[RouteIndex].Distance + Laps * Layout.RouteLength;
    public int Falls { get; private set; }
    public int Resets { get; private set; }
    public float TargetSpeed { get; private set; }
    public float MaxSpeedSeen { get; private set; }
    public float AirTime { get; private set; }
    public bool Stopped { get; set; }

    /// <summary>Where a reset puts the car (the last checkpoint's target, first the start marker).</summary>
    public Transform? ResetPoint;

    /// <summary>
    /// While this says no (the countdown holds the start, the level is over) the car gets no throttle, brake or
    /// steering from the autopilot. Null: always.
    /// </summary>
    public Func<bool>? MayDrive;

    /// <summary>
    /// Asks the game to put the car back (the level's reset, as the reset key does). When set, a car that fell is
    /// left to the level, which catches it and puts it back; when null the autopilot places the car itself.
    /// </summary>
    public Action? RequestReset;

    private float wanderPhase, wanderRate, speedFactor;
    private float cruise, cornerScale = 1f;
    private double boostUntil = -1;
    private float stuckTime, upsideDownTime;
    private bool started;
    private bool circuit;
    private bool relocate = true;
    private bool falling;
    private Vector3 lastPosition;
    private bool havePosition;
    private HashSet<int>? boostPieces;

    /// <summary>Times round a circuit (the route wrapped).</summary>
    public int Laps { get; private set; }

    protected override void OnStarted()
    {
        var rnd = Runtime.Random;
        wanderPhase = rnd.Range(0f, 6.283f);
        wanderRate = rnd.Range(0.15f, 0.35f);
        speedFactor = 1f + rnd.Range(-SpeedSpread, SpeedSpread);
        circuit = Layout?.IsCircuit ?? false;
        boostPieces = Layout == null ? new HashSet<int>() : Layout.Pieces.Where(p => p.Kind == "boostPad").Select(p => p.Index).ToHashSet();
        started = true;
    }

    // Handed the wheel mid-run (the sandbox's Tab key): find the car's place on the whole route first.
    protected override void OnEnabled() => relocate = true;

    /// <summary>The car is on a boost pad: it may take the boost for a moment after it.</summary>
    public void OnBoosterEntered() => boostUntil = Runtime.Clock.Now + 1.5f;

    protected override void OnPhysicsStep()
    {
        if (!started || Layout == null || Car == null || Layout.Route.Count < 2) return;
        if (Stopped) { Car.Drive(0f, 1f, 0f, false); return; }
        if (MayDrive != null && !MayDrive()) { Car.Drive(0f, 0f, 0f, false); stuckTime = 0f; return; }
        var route = Layout.Route;
        var body = Car.Body;
        var pos = body.Position;
        // Put back by the game (a reset, the fall volume): find the car's place on the route again.
        if (havePosition && Vector3.Distance(pos, lastPosition) > 6f + body.Velocity.Length() * Runtime.Clock.PhysicsStep * 3f) relocate = true;
        lastPosition = pos;
        havePosition = true;
        var rot = body.Rotation;
        var vel = body.Velocity;
        float speed = vel.Length();
        float dt = Runtime.Clock.PhysicsStep;
        MaxSpeedSeen = MathF.Max(MaxSpeedSeen, speed);
        AirTime = Car.Grounded ? 0f : AirTime + dt;

        if (relocate) { RouteIndex = NearestOnRoute(pos); relocate = false; }
        UpdateProgress(pos);
        var here = route[RouteIndex];
        if (boostPieces != null && boostPieces.Contains(here.Piece) && Car.Grounded) OnBoosterEntered();

        if (CheckFallen(pos, rot, speed, here, dt)) return;

        // Steering: pure pursuit toward a point ahead on the line (the lane a little to one side on open track),
        // the wheel angle from the path's curvature, and a yaw-rate term that damps the weave after landings.
        float look = Math.Clamp(4f + 0.5f * speed, 7f, 20f);
        if (here.Width < 5f) look = Math.Clamp(3f + 0.35f * speed, 6f, 10f);     // narrow: stay on the line
        var aim = PointAt(here.Distance + look, out var aimPoint);
        float wander = aimPoint.Width >= 7f && float.IsNaN(aimPoint.JumpSpeed) && aimPoint.MinSpeed <= 0f
            ? MathF.Sin(wanderPhase + (float)Runtime.Clock.Now * wanderRate) * WanderDistance : 0f;
        aim += Vector3.Cross(aimPoint.Forward, aimPoint.Up) * wander;
        var local = Vector3.Transform(aim - pos, Quaternion.Inverse(rot));
        // Car space: +Z ahead, +X to the left. Only the deck-plane direction counts (a loop curves "up").
        var planar = new Vector2(-local.X, local.Z);
        float dist = MathF.Max(planar.Length(), 1f);
        float sinAlpha = planar.X / dist;                                             // to the right is positive
        float curvature = 2f * sinAlpha / dist;
        float wheelDeg = MathF.Atan(Car.Wheelbase * curvature) * MathUtil.Rad2Deg;
        var carUp = Vector3.Transform(Vector3.UnitY, rot);
        float yawRight = -Vector3.Dot(body.AngularVelocity, carUp);                   // rad/s, turning right positive
        float wantYaw = speed * curvature;
        wheelDeg += YawDamping * (wantYaw - yawRight);
        float steer = Math.Clamp(wheelDeg / MathF.Max(1f, Car.SteerLockDegrees(speed)), -1f, 1f);
        if (!Car.Grounded) steer = 0f;

        // Speed: what the track asks for here and, braking in time, for what lies ahead.
        float braking = BrakingShare * Car.BrakingDeceleration;
        cruise = CruiseSpeed ?? TopSpeedShare * Car.TopSpeed;
        cornerScale = MathF.Sqrt(MathF.Max(0.1f, CorneringShare * Car.CorneringGrip / HintGrip));
        float target = Desired(RouteIndex);
        bool needMin = false;
        float minAhead = 0f;
        int n = route.Count;
        for (int step = 1; step < n; step++)
        {
            int k = circuit ? (RouteIndex + step) % n : RouteIndex + step;
            if (k >= n) break;
            float ahead = Ahead(k);
            if (ahead >= 160f) break;
            var rp = route[k];
            float vk = Desired(k);
            float reach = MathF.Sqrt(vk * vk + 2f * braking * ahead);
            target = MathF.Min(target, reach);
            if (rp.MinSpeed > speed && ahead < 90f) { needMin = true; minAhead = MathF.Max(minAhead, rp.MinSpeed); }
        }
        if (needMin) target = MathF.Max(target, minAhead + 1.5f);
        TargetSpeed = target;

        float err = target - speed;
        float gas = err > 0f ? Math.Clamp(err * 0.6f, 0f, 1f) : 0f;
        float brake = err < -1f ? Math.Clamp(-err * 0.25f, 0f, 1f) : 0f;
        // On a jump's approach hold the planned speed tightly; in the air let go.
        if (!float.IsNaN(here.JumpSpeed)) { gas = err > 0f ? Math.Clamp(err * 1.2f, 0f, 1f) : 0f; brake = err < -0.3f ? Math.Clamp(-err * 0.5f, 0f, 1f) : 0f; }
        if (!Car.Grounded) { gas = 0f; brake = 0f; }
        bool boost = Runtime.Clock.Now < boostUntil && err > 2f || (needMin && err > 3f && Car.Grounded);
        Car.Drive(gas, brake, steer, boost);
    }

    private float Desired(int k)
    {
        var rp = Layout!.Route[k];
        if (IgnoreSpeedLimits) return cruise;
        float max = rp.Width < NarrowWidth ? rp.MaxSpeed : rp.MaxSpeed * cornerScale;
        // Never stop before a roll-in: gravity brings the speed, the plan holds it.
        if (!float.IsNaN(rp.JumpSpeed)) return MathF.Min(MathF.Max(rp.JumpSpeed, MinRollSpeed), max);
        float v = cruise * speedFactor;
        return Math.Clamp(v, rp.MinSpeed, MathF.Max(rp.MinSpeed, max));
    }

    /// <summary>Distance along the route from the car's place to sample k (round the lap on a circuit).</summary>
    private float Ahead(int k)
    {
        var route = Layout!.Route;
        float d = route[k].Distance - route[RouteIndex].Distance;
        if (circuit && d < 0f) d += Layout.RouteLength;
        return d;
    }

    /// <summary>Nearest route sample, searched a little back and well ahead of the last one (the loop crosses itself in plan).</summary>
    private void UpdateProgress(Vector3 pos)
    {
        var route = Layout!.Route;
        int n = route.Count;
        int best = RouteIndex;
        float bestD = float.MaxValue;
        for (int off = -4; off <= 40; off++)
        {
            int k = RouteIndex + off;
            if (circuit) k = ((k % n) + n) % n;
            else if (k < 0 || k >= n) continue;
            float d = Vector3.DistanceSquared(route[k].Position, pos);
            if (d < bestD) { bestD = d; best = k; }
        }
        if (circuit && best < RouteIndex - n / 2) Laps++;
        RouteIndex = best;
    }

    /// <summary>The point on the line at a distance along the route (wrapping round a circuit).</summary>
    private Vector3 PointAt(float distance, out RoutePoint point)
    {
        var route = Layout!.Route;
        float length = Layout.RouteLength;
        if (circuit && length > 0f) distance = ((distance % length) + length) % length;
        int k = Layout.RouteIndexAt(distance);
        if (route[k].Distance > distance && k > 0) k--;
        point = route[k];
        if (k + 1 >= route.Count) return point.Position + point.Forward * (distance - point.Distance);
        var next = route[k + 1];
        float t = (distance - point.Distance) / MathF.Max(1e-3f, next.Distance - point.Distance);
        return Vector3.Lerp(point.Position, next.Position, Math.Clamp(t, 0f, 1f));
    }

    /// <summary>Fell off, lies on its roof or stands stuck: put it back on the last checkpoint.</summary>
    private bool CheckFallen(Vector3 pos, Quaternion rot, float speed, RoutePoint here, float dt)
    {
        float dist = Vector3.Distance(pos, here.Position);
        bool fell = dist > here.Width + 12f && pos.Y < here.Position.Y - 6f;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        upsideDownTime = Car!.Grounded || Vector3.Dot(up, here.Up) > 0.3f ? 0f : upsideDownTime + dt;
        stuckTime = speed < 0.5f && !Stopped ? stuckTime + dt : 0f;
        if (fell && !falling) Falls++;
        falling = fell;
        if (fell && RequestReset != null)
        {
            // The level's fall volume catches the car and puts it back; hands off until then.
            Car.Drive(0f, 0f, 0f, false);
            stuckTime = upsideDownTime = 0f;
            return true;
        }
        if (!fell && upsideDownTime < 3f && stuckTime < 4f) return false;
        Reset();
        return true;
    }

    public void Reset()
    {
        Resets++;
        stuckTime = upsideDownTime = 0f;
        falling = false;
        if (RequestReset != null)
        {
            RequestReset();
            relocate = true;
            return;
        }
        var target = ResetPoint;
        var p = target != null ? target.Position : Layout!.Route[0].Position;
        var q = target != null ? target.Rotation : Quaternion.Identity;
        Car!.PlaceAt(p + Vector3.UnitY, q);
        RouteIndex = NearestOnRoute(p);
    }

    private int NearestOnRoute(Vector3 p)
    {
        int index = 0;
        float best = float.MaxValue;
        for (int k = 0; k < Layout!.Route.Count; k++)
        {
            float d = Vector3.DistanceSquared(Layout.Route[k].Position, p);
            if (d < best) { best = d; index = k; }
        }
        return index;
    }
}
