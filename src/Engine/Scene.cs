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

    /// <summary>Sky, sun, ambient light and fog of this scene.</summary>
    public Rendering.SceneLighting Lighting { get; } = new();

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    public override string ToString() => Name;
}
