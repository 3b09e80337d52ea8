/*
 * Gives game code static access to the current runtime's physics world, so callers need no
 * reference to it. It holds no state: each member hands its arguments to the world and returns the
 * world's answer unchanged. Queries ignore triggers and accept all layers unless told otherwise.
 */
using System.Numerics;

namespace StuntDrive.Engine.Physics;

/// <summary>The current runtime's physics world, for game code.</summary>
public static class Physics
{
    /// <summary>
    /// Looked up on each access, not cached, so calls follow a change of Runtime.Current.
    /// </summary>
    private static PhysicsWorld World => Runtime.Current.Physics;

    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All, QueryTriggers triggers = QueryTriggers.Ignore, RigidBody? ignore = null) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers, ignore);

    /// <summary>
    /// Discards the hit and takes no body to ignore; use the overload with a hit to exclude one.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.All,
        QueryTriggers triggers = QueryTriggers.Ignore) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All, QueryTriggers triggers = QueryTriggers.Ignore, RigidBody? ignore = null) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers, ignore);

    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.All,
        QueryTriggers triggers = QueryTriggers.Ignore) =>
        World.OverlapSphere(center, radius, results, layerMask, triggers);

    /// <summary>
    /// Takes half extents, whereas BoxCollider.Size is the full extent: a 2 x 1 x 4 box is passed
    /// as (1, 0.5, 2).
    /// </summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask = LayerMask.All,
        QueryTriggers triggers = QueryTriggers.Ignore) =>
        World.OverlapBox(center, halfExtents, rotation, results, layerMask, triggers);
}
