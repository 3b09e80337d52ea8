/*
 * Works out by reflection which groups of Component callbacks a type overrides and caches the
 * answer as a bit mask. Concurrent first lookups may compute the same mask twice, which is
 * harmless because the result depends only on the type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace StuntDrive.Engine;

[Flags]
internal enum MomentMask
{
    None = 0,
    Frame = 1,
    PhysicsStep = 2,
    LateFrame = 4,
    Trigger = 8,
    Collision = 16,
}

/// <summary>Which moments a component type overrides, found once per type so the loop only calls what exists.</summary>
internal static class MomentTable
{
    private static readonly ConcurrentDictionary<Type, MomentMask> Cache = new();

    public static MomentMask For(Type type) => Cache.GetOrAdd(type, Compute);

    private static MomentMask Compute(Type type)
    {
        var mask = MomentMask.None;
        if (Overrides(type, "OnFrame")) mask |= MomentMask.Frame;
        if (Overrides(type, "OnPhysicsStep")) mask |= MomentMask.PhysicsStep;
        if (Overrides(type, "OnLateFrame")) mask |= MomentMask.LateFrame;
        // One override of the three is enough to set the shared flag.
        if (Overrides(type, "OnTriggerEntered") || Overrides(type, "OnTriggerStayed") ||
            Overrides(type, "OnTriggerExited")) mask |= MomentMask.Trigger;
        if (Overrides(type, "OnCollisionEntered") || Overrides(type, "OnCollisionStayed") ||
            Overrides(type, "OnCollisionExited")) mask |= MomentMask.Collision;
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        // Climbs the base types so that a callback inherited from an intermediate class counts,
        // and stops before Component's own declarations.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            // The base definition check rejects a method that merely hides the callback with the
            // same name.
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
