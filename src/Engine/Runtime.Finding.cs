namespace StuntDrive.Engine;

public sealed partial class Runtime
{
    // Snapshots of the loaded roots lent to walks in progress (walks nest: a lookup inside a lookup).
    private readonly Stack<List<SceneObject>> rootSnapshots = new();

    /// <summary>
    /// Every root of every loaded scene, the surviving objects first. A walk sees the roots as they stood when it
    /// began, each once: so game code may create, destroy or re-parent objects while it walks. Objects created
    /// during the walk are not in it; a root destroyed during it is still handed out (outside a frame destruction
    /// is immediate: test <see cref="SceneObject.IsDestroyed"/>). A foreach over it allocates nothing.
    /// </summary>
    public LoadedRootList LoadedRoots => new(this);

    internal List<SceneObject> RentRootSnapshot()
    {
        var list = rootSnapshots.Count > 0 ? rootSnapshots.Pop() : new List<SceneObject>();
        list.AddRange(PersistentScene.RootList);
        list.AddRange(ActiveScene.RootList);
        return list;
    }

    internal void ReturnRootSnapshot(List<SceneObject> list)
    {
        list.Clear();
        if (!rootSnapshots.Contains(list)) rootSnapshots.Push(list); // a copied enumerator may hand it back twice
    }

    /// <summary>
    /// The one lookup over the loaded scenes: the first object, root by root in <see cref="LoadedRoots"/> order and
    /// depth first below each (<see cref="SceneObject.FindInBranch"/>), that <paramref name="match"/> accepts.
    /// </summary>
    internal SceneObject? FindObject<TState>(TState state, Func<SceneObject, TState, bool> match, bool includeInactive = false)
    {
        foreach (var root in LoadedRoots)
        {
            var found = root.FindInBranch(state, match, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        FindObject<object?>(null, static (o, _) => o.GetComponent<T>() != null, includeInactive)?.GetComponent<T>();

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating: for per-frame lookups.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        FindObject(results, static (o, list) => { o.AddComponentsTo(list); return false; }, includeInactive);
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag) => FindObject(tag, static (o, t) => o.Tag == t);

    public SceneObject[] FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindObject((tag, list), static (o, s) =>
        {
            if (o.Tag == s.tag) s.list.Add(o);
            return false;
        });
        return list.ToArray();
    }

    /// <summary>The first active object with this name, or null.</summary>
    public SceneObject? Find(string name) => FindObject(name, static (o, n) => o.Name == n);
}
