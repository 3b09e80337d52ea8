using System.Numerics;
using StuntDrive.Engine;

namespace StuntDrive.Game.Track;

/// <summary>
/// Right and left as the game's rules mean them: a driver's right, seen from the seat, facing along the
/// transform's forward with its up overhead.
/// <para>
/// The engine is right-handed with +Y up and +Z forward, so the driver's right is local <b>−X</b> and local +X is
/// the driver's left (the cars' left wheels sit at +X). Two things therefore read the wrong way round when taken
/// straight from the engine: a local point's x (from <see cref="Transform.InverseTransformPoint"/>) is positive
/// to the <i>left</i>, and turning forward by +90° about up (a right-handed rotation) gives the <i>left</i>.
/// The rules' formulas ("x to the right", "forward turned +90° about up is the right") go through this class
/// instead of mirroring signs by hand.
/// </para>
/// </summary>
public static class Handedness
{
    /// <summary>The driver's right in world space (unit length; the engine's <see cref="Transform.Right"/>).</summary>
    public static Vector3 RightOf(Transform t) => t.TransformDirection(-Vector3.UnitX);

    /// <summary>The driver's left in world space (unit length).</summary>
    public static Vector3 LeftOf(Transform t) => t.TransformDirection(Vector3.UnitX);

    /// <summary>
    /// <paramref name="forward"/> turned a quarter turn toward the right of someone facing it with
    /// <paramref name="up"/> overhead: what the rules call "turned +90° about up". Its length is kept.
    /// </summary>
    public static Vector3 TurnedRight(Vector3 forward, Vector3 up) => Turned(forward, up, -MathF.PI / 2f);

    /// <summary>The quarter turn toward the left: what the rules call "turned −90° about up".</summary>
    public static Vector3 TurnedLeft(Vector3 forward, Vector3 up) => Turned(forward, up, MathF.PI / 2f);

    /// <summary>
    /// A world point in <paramref name="t"/>'s frame with x to the right, y up and z ahead (scale included, as
    /// <see cref="Transform.InverseTransformPoint"/>): a target on the driver's right has a positive x.
    /// </summary>
    public static Vector3 LocalPoint(Transform t, Vector3 worldPoint) => Mirror(t.InverseTransformPoint(worldPoint));

    /// <summary>
    /// A world point seen from a top-level object standing at <paramref name="position"/> and
    /// <paramref name="rotation"/> (its simulated pose, say) with <paramref name="scale"/>, with x to the right, y up
    /// and z ahead. Worked out exactly as the object's own transform would, so at the object's pose both agree to the
    /// last bit.
    /// </summary>
    public static Vector3 LocalPoint(Vector3 position, Quaternion rotation, Vector3 scale, Vector3 worldPoint)
    {
        var toWorld = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(toWorld, out var toLocal);
        return Mirror(Vector3.Transform(worldPoint, toLocal));
    }

    /// <summary>A world direction in <paramref name="t"/>'s frame with x to the right, y up and z ahead (rotation only).</summary>
    public static Vector3 LocalDirection(Transform t, Vector3 worldDirection) => Mirror(t.InverseTransformDirection(worldDirection));

    /// <summary>The inverse of <see cref="LocalPoint"/>: a point given with x to the right, y up, z ahead, in world space.</summary>
    public static Vector3 WorldPoint(Transform t, Vector3 localPoint) => t.TransformPoint(Mirror(localPoint));

    /// <summary>
    /// The unit direction to the left of someone moving along <paramref name="forward"/> with
    /// <paramref name="up"/> overhead, square to both (across a strip laid along <paramref name="forward"/>); zero
    /// when the two are parallel or either is zero.
    /// </summary>
    public static Vector3 LeftAcross(Vector3 forward, Vector3 up)
    {
        var left = Vector3.Cross(up, forward); // right-handed: up x forward points to the left
        float len = left.Length();
        return len > 1e-9f && float.IsFinite(len) ? left / len : Vector3.Zero;
    }

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    private static Vector3 Turned(Vector3 v, Vector3 up, float radians)
    {
        float len = up.Length();
        if (len < 1e-6f || !float.IsFinite(len)) return v; // no up, no turn
        return Vector3.Transform(v, Quaternion.CreateFromAxisAngle(up / len, radians));
    }
}
