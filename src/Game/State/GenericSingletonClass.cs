using StuntDrive.Engine;

namespace StuntDrive.Game.State;

/// <summary>
/// A component that exists once per process: <see cref="Instance"/> finds or creates it, and a later copy (for
/// example the one in a menu scene loaded again) destroys its own object when it is created. The first one wins.
/// </summary>
public abstract class GenericSingletonClass<T> : Component where T : GenericSingletonClass<T>, new()
{
    /// <summary>The live instance, or null. A destroyed instance counts as none.</summary>
    protected static T? instance;

    // Each closed type has its own slot; it joins the reset list the moment it exists.
    static GenericSingletonClass() => GameStatics.AddSingleton(typeof(GenericSingletonClass<T>), ResetInstance);

    public static T Instance
    {
        get
        {
            if (!IsSet) instance = Runtime.Current.FindObjectOfType<T>();
            if (!IsSet)
            {
                // Adding the component runs its creation handler, which stores it in the slot.
                var created = new SceneObject(typeof(T).Name).AddComponent<T>();
                if (!IsSet) instance = created;
            }
            return instance!;
        }
    }

    private static bool IsSet => instance is { IsDestroyed: false };

    protected sealed override void OnCreated()
    {
        SceneObject.SurviveLoads();
        if (IsSet)
        {
            Destroy(SceneObject);
            return;
        }
        instance = (T)this;
        OnSingletonCreated();
    }

    /// <summary>Runs once, for the instance that won; later duplicates never get here.</summary>
    protected virtual void OnSingletonCreated() { }

    /// <summary>Forgets the instance (through <see cref="GameStatics.Reset"/>: each test runs its own runtime).</summary>
    internal static void ResetInstance() => instance = null;
}
