namespace StuntDrive.Engine;

public sealed partial class Runtime
{
    /// <summary>Every root of every loaded scene (the surviving objects first).</summary>
    public IEnumerable<SceneObject> LoadedRoots
    {
        get
        {
            foreach (var r in PersistentScene.Roots.ToArray()) yield return r;
            foreach (var r in ActiveScene.Roots.ToArray()) yield return r;
        }
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var found = FindIn<T>(PersistentScene, includeInactive);
        return found ?? FindIn<T>(ActiveScene, includeInactive);
    }

    private static T? FindIn<T>(Scene scene, bool includeInactive) where T : class
    {
        var roots = scene.RootList;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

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
        var p = PersistentScene.RootList;
        for (int i = 0; i < p.Count; i++) p[i].CollectInChildren(results, includeInactive);
        var a = ActiveScene.RootList;
        for (int i = 0; i < a.Count; i++) a[i].CollectInChildren(results, includeInactive);
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in LoadedRoots)
        {
            var found = FindTag(root, tag);
            if (found != null) return found;
        }
        return null;
    }

    public SceneObject[] FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var root in LoadedRoots) CollectTag(root, tag, list);
        return list.ToArray();
    }

    /// <summary>The first active object with this name, or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in LoadedRoots)
        {
            var found = FindName(root, name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindTag(SceneObject o, string tag)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Tag == tag) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindTag(c.Object, tag);
            if (f != null) return f;
        }
        return null;
    }

    private static void CollectTag(SceneObject o, string tag, List<SceneObject> list)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.Tag == tag) list.Add(o);
        foreach (var c in o.Transform.Children) CollectTag(c.Object, tag, list);
    }

    private static SceneObject? FindName(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindName(c.Object, name);
            if (f != null) return f;
        }
        return null;
    }
}
