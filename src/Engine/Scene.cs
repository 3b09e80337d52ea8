namespace StuntDrive.Engine;

/// <summary>A loaded (or loading) set of root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(string name, bool loaded)
    {
        Name = name;
        IsLoaded = loaded;
    }

    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => roots;
    internal List<SceneObject> RootList => roots;

    /// <summary>Sky, sun, ambient light and fog of this scene.</summary>
    public Rendering.SceneLighting Lighting { get; } = new();

    private List<Action>? whenLoaded;

    /// <summary>
    /// Runs <paramref name="action"/> once the scene is live: right after its objects woke (created, enabled),
    /// before its first frame; at once when the scene is already live. Builders put the steps here that need
    /// awake components (placing a vehicle through its spawner, handing it to the camera).
    /// </summary>
    public void WhenLoaded(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsLoaded) { action(); return; }
        (whenLoaded ??= new List<Action>()).Add(action);
    }

    internal void RunWhenLoaded()
    {
        while (whenLoaded is { Count: > 0 })
        {
            var batch = whenLoaded.ToArray();
            whenLoaded.Clear();
            foreach (var a in batch) a();
        }
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    public override string ToString() => Name;
}
