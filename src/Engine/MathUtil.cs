/*
 * Converts between angles, directions and quaternions, and moves values step by step towards
 * targets. Angles enter and leave in degrees and are turned into radians only around the
 * trigonometric calls. The methods keep no state: whatever must survive between frames, such as
 * the smoothing velocity, is held by the caller. Inputs to Acos and Asin are limited first,
 * because rounding just past 1 would give NaN.
 */
using System.Numerics;

namespace StuntDrive.Engine;

/// <summary>Small maths helpers the game code leans on (angles in degrees, as designers think).</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Euler angles in degrees, applied Z (roll), then X (pitch), then Y (yaw).</summary>
    public static Quaternion FromEulerDegrees(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Quaternion FromEulerDegrees(float x, float y, float z) => FromEulerDegrees(new Vector3(x, y, z));

    /// <summary>The inverse of <see cref="FromEulerDegrees(Vector3)"/>; each angle in 0..360.</summary>
    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float sinPitch = Math.Clamp(2f * (q.W * q.X - q.Y * q.Z), -1f, 1f);
        // Asin only yields -90..90, so a steeper pitch comes back as an equivalent triple: (100,
        // 0, 0) returns (80, 180, 180).
        float pitch = MathF.Asin(sinPitch);
        float yaw, roll;
        // Near a pitch of 90 degrees up or down, both arguments of the usual Atan2 calls approach
        // zero, so yaw and roll can't be told apart.
        if (MathF.Abs(sinPitch) > 0.99999f)
        {
            // Gimbal lock: fold the roll into the yaw.
            yaw = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            roll = 0f;
        }
        else
        {
            yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    public static float Wrap360(float degrees)
    {
        // The remainder keeps the sign of its input: -725 gives -5, then 355. A tiny negative can
        // round up to 360 itself, so values from 359.9995 up become 0.
        float d = degrees % 360f;
        if (d < 0) d += 360f;
        return d >= 359.9995f ? 0f : d;
    }

    /// <summary>Signed angle wrapped to -180..180.</summary>
    public static float WrapSigned(float degrees)
    {
        float d = Wrap360(degrees);
        // 270 becomes -90, while 180 and -180 both give 180.
        return d > 180f ? d - 360f : d;
    }

    /// <summary>A rotation whose forward (+Z) points along <paramref name="forward"/> and whose up leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        // Crossing up with forward, in this order, gives +X for up +Y and forward +Z. A zero or
        // parallel up leaves almost no length to normalize, hence the fallback below.
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-10f)
        {
            // Looking straight along the up axis: pick any side axis.
            x = Vector3.Cross(MathF.Abs(z.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ, z);
        }
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        // The rows are the rotated X, Y and Z axes, as System.Numerics multiplies row vectors.
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Angle between two rotations in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, so the absolute value picks the shorter angle, at most
        // 180.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>Angle between two vectors in degrees (0..180).</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // Also keeps the division below away from zero. For 90 degrees apart and a limit of 30,
        // the Slerp fraction is 1/3.
        if (angle < 1e-4f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
    /// <summary>
    /// Also works for descending ranges: (10, 0, 2.5) gives 0.75. Nearly equal ends give 0 instead
    /// of dividing by zero.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => MathF.Abs(b - a) < 1e-12f ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);
    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        // The length test still prevents a division by zero when maxDistance is negative.
        return len <= maxDistance || len < 1e-9f ? target : current + d / len * maxDistance;
    }

    /// <summary>Critically damped smoothing towards a target (the chase camera and UI easing use it).</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Approximates e^-x without calling Exp. With smoothTime 1, deltaTime 0.5, velocity 0 and
        // a move from 0 to 10, x is 1, exp about 0.368 and the result about 2.63.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // Snaps to the target when the step would pass it, and drops the velocity so the next call
        // doesn't swing back.
        if ((target - current > 0f) == (result > target)) { result = target; velocity = 0f; }
        return result;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(
            SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
            SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
            SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }
}
