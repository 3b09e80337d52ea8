using StuntDrive.Engine;

namespace StuntDrive.Vehicles;

/// <summary>
/// The "live instance" slot of a scene component (the chase camera, the dashboard, the driving buttons), kept per
/// game: two games in one process (tests side by side) each see their own, and a destroyed one is never handed out.
/// </summary>
internal sealed class LiveInstance<T> where T : Component
{
    private T? value;

    /// <summary>The calling thread's game's instance, or null.</summary>
    public static T? Current => PerRuntime<LiveInstance<T>>.Current.value is { IsDestroyed: false } v ? v : null;

    /// <summary>Makes <paramref name="component"/> its game's instance (when it is created).</summary>
    public static void Set(T component) => component.Runtime.Local<LiveInstance<T>>().value = component;

    /// <summary>Empties the slot of <paramref name="component"/>'s game if it still holds it (when it is destroyed).</summary>
    public static void Clear(T component)
    {
        var slot = component.Runtime.Local<LiveInstance<T>>();
        if (ReferenceEquals(slot.value, component)) slot.value = null;
    }
}
