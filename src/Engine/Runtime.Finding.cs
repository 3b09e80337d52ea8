namespace StuntDrive.Engine;

public sealed partial class Runtime
{
    // Snapshots of the roots lent to walks of LoadedRoots in progress (walks nest: a walk inside a walk).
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
    /// The first object of the loaded scenes that <paramref name="predicate"/> accepts: root by root in
    /// <see cref="LoadedRoots"/> order, each branch walked by <see cref="SceneObject.FindInBranch"/>. The predicates
    /// are the engine's own and change nothing, so the roots are read in place, without a snapshot.
    /// </summary>
    internal SceneObject? FindObject<TPredicate>(TPredicate predicate, bool includeInactive = false)
        where TPredicate : struct, IObjectPredicate =>
        FindAmong(PersistentScene.RootList, predicate, includeInactive) ?? FindAmong(ActiveScene.RootList, predicate, includeInactive);

    private static SceneObject? FindAmong<TPredicate>(List<SceneObject> roots, TPredicate predicate, bool includeInactive)
        where TPredicate : struct, IObjectPredicate
    {
        // A plain loop, no foreach with its try/finally: the walk is inlined here, and inside a protected region its
        // locals live in memory, which made each lookup markedly slower.
        for (int i = 0; i < roots.Count; i++)
        {
            var found = roots[i].FindInBranch(predicate, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        FindObject(new ObjectPredicates.Has(ComponentKind<T>.Instance), includeInactive)?.GetComponent<T>();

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
        FindObject(new ObjectPredicates.GatherComponents(ComponentKind<T>.Instance, results), includeInactive);
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag) => FindObject(new ObjectPredicates.TagIs(tag));

    public SceneObject[] FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindObject(new ObjectPredicates.GatherTagged(tag, list));
        return list.ToArray();
    }

    /// <summary>The first active object with this name, or null.</summary>
    public SceneObject? Find(string name) => FindObject(new ObjectPredicates.NameIs(name));
}
