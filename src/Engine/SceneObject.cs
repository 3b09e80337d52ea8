namespace StuntDrive.Engine;

/// <summary>
/// An object in a scene: a name, a tag, a layer, an active flag, a transform and the components attached to it.
/// Objects created while no scene is building go into the runtime's active scene; templates live in no scene
/// and are copied with <see cref="Runtime.Instantiate(SceneObject)"/>.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private int layer;

    /// <summary>Creates an active object in the scene that is currently being built, or the active scene.</summary>
    public SceneObject(string name = "Object") : this(name, Runtime.Current, Runtime.Current.CreationScene) { }

    internal SceneObject(string name, Runtime runtime, Scene? scene)
    {
        Id = runtime.NextObjectId();
        Name = name;
        Runtime = runtime;
        Transform = new Transform(this);
        Scene = scene;
        scene?.AddRoot(this);
        RefreshActivation();
    }

    /// <summary>Creates an inactive-forever template that belongs to no scene; copy it with Instantiate.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, Runtime.Current, null);

    /// <summary>Numbers the objects of one game from 1 in the order they were made, so a headless run's log is
    /// the same whatever else runs in the process.</summary>
    public int Id { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Runtime Runtime { get; }
    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }
    public bool IsTemplate => Scene == null && Transform.Parent == null;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0..31.");
            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its ancestors are active and its scene is loaded.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public IReadOnlyList<Component> Components => components;
    internal List<Component> ComponentList => components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        RefreshActivation();
    }

    /// <summary>Keeps this object's root (and so this object) alive across scene loads.</summary>
    public void SurviveLoads()
    {
        var root = Transform.Root.Object;
        if (root.Scene == null || root.Scene == Runtime.PersistentScene) return;
        root.Scene.RemoveRoot(root);
        root.Scene = null;
        root.SetSceneRecursive(Runtime.PersistentScene);
        Runtime.PersistentScene.AddRoot(root);
        root.RefreshActivation();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return AddComponentCore((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Attaches a component made by the caller, so its designer fields can be set (object initializer) before its
    /// created moment runs.
    /// </summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AddComponentCore(component);
        return component;
    }

    internal Component AddComponentCore(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' has been destroyed.");
        c.Attach(this);
        components.Add(c);
        if (ActiveInHierarchy) Runtime.ActivateComponent(c);
        return c;
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        AddComponentsTo(list);
        return list.ToArray();
    }

    /// <summary>Adds this object's live components of type <typeparamref name="T"/> to <paramref name="list"/>.</summary>
    internal void AddComponentsTo<T>(List<T> list) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
    }

    /// <summary>
    /// The one walk behind every lookup: depth first, an object before its children and children in order, it
    /// returns the first object of this branch that <paramref name="predicate"/> accepts, or null. An inactive
    /// object and its branch are skipped unless <paramref name="includeInactive"/>. A predicate must not change
    /// the children of the objects it is shown.
    /// </summary>
    internal SceneObject? FindInBranch<TPredicate>(TPredicate predicate, bool includeInactive = false)
        where TPredicate : struct, IObjectPredicate
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (predicate.Test(this)) return this;
        foreach (var child in Transform.Children)
        {
            var found = child.Object.FindInBranch(predicate, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>First matching component on this object or a descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        FindInBranch(new ObjectPredicates.Has(ComponentKind<T>.Instance), includeInactive)?.GetComponent<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindInBranch(new ObjectPredicates.GatherComponents(ComponentKind<T>.Instance, list), includeInactive);
        return list.ToArray();
    }

    /// <summary>First matching component on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.Object.ActiveInHierarchy) continue;
            var found = t.Object.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    internal void OnParentChanged(Transform? oldParent)
    {
        var parent = Transform.Parent;
        if (oldParent == null) Scene?.RemoveRoot(this);
        if (parent != null)
        {
            SetSceneRecursive(parent.Object.Scene);
        }
        else
        {
            var scene = Scene ?? Runtime.CreationScene;
            SetSceneRecursive(scene);
            scene.AddRoot(this);
        }
        RefreshActivation();
    }

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.Object.SetSceneRecursive(scene);
    }

    /// <summary>Recomputes the hierarchy activation and runs enable/disable moments where it changed.</summary>
    internal void RefreshActivation()
    {
        bool now = WouldBeActive();
        if (now == ActiveInHierarchy) return;
        if (now)
        {
            WakeBranches(this, null);
            return;
        }
        ActiveInHierarchy = false;

        // Work on a copy: moments may add or remove components. The copies are pooled, so switching an object
        // off and on (a brake light) makes no garbage.
        if (components.Count > 0)
        {
            var snapshot = RentComponents();
            try
            {
                foreach (var c in snapshot)
                    if (!c.IsDestroyed) Runtime.DeactivateComponent(c);
            }
            finally { ReturnComponents(snapshot); }
        }

        var childCount = Transform.Children.Count;
        if (childCount == 0) return;
        var pool = childLists ??= new Stack<List<Transform>>();
        var children = pool.Count > 0 ? pool.Pop() : new List<Transform>();
        try
        {
            foreach (var child in Transform.Children) children.Add(child);
            foreach (var child in children) child.Object.RefreshActivation();
        }
        finally
        {
            children.Clear();
            pool.Push(children);
        }
    }

    [ThreadStatic] private static Stack<List<Component>>? componentLists;
    [ThreadStatic] private static Stack<List<Transform>>? childLists;

    private List<Component> RentComponents()
    {
        var pool = componentLists ??= new Stack<List<Component>>();
        var list = pool.Count > 0 ? pool.Pop() : new List<Component>();
        list.AddRange(components);
        return list;
    }

    private static void ReturnComponents(List<Component> list)
    {
        list.Clear();
        componentLists!.Push(list);
    }

    private bool WouldBeActive()
    {
        bool parentActive = Transform.Parent == null
            ? Scene is { IsLoaded: true }
            : Transform.Parent.Object.ActiveInHierarchy;
        return activeSelf && parentActive && !IsDestroyed;
    }

    [ThreadStatic] private static Stack<List<SceneObject>>? wakeLists;

    /// <summary>
    /// Wakes branches that become active: first every object in them is marked active, then the components'
    /// created and enabled moments run object by object, depth first. So a moment that looks for other objects
    /// (by type, tag or in its children) finds the whole branch awake, as in a scene a designer laid out, not only
    /// the objects whose moments already ran. A moment that deactivates an object not yet reached skips it.
    /// </summary>
    internal static void WakeBranches(SceneObject? single, IReadOnlyList<SceneObject>? roots)
    {
        var pool = wakeLists ??= new Stack<List<SceneObject>>();
        var woke = pool.Count > 0 ? pool.Pop() : new List<SceneObject>();
        try
        {
            if (single != null) single.MarkBranchActive(woke);
            if (roots != null)
                foreach (var r in roots)
                    if (!r.ActiveInHierarchy && r.WouldBeActive()) r.MarkBranchActive(woke);
            for (int i = 0; i < woke.Count; i++)
            {
                var o = woke[i];
                if (!o.ActiveInHierarchy || o.IsDestroyed || o.components.Count == 0) continue;
                var snapshot = o.RentComponents();
                try
                {
                    foreach (var c in snapshot)
                        if (o.ActiveInHierarchy && !c.IsDestroyed && c.SceneObject == o) o.Runtime.ActivateComponent(c);
                }
                finally { ReturnComponents(snapshot); }
            }
        }
        finally
        {
            woke.Clear();
            pool.Push(woke);
        }
    }

    private void MarkBranchActive(List<SceneObject> woke)
    {
        ActiveInHierarchy = true;
        woke.Add(this);
        foreach (var child in Transform.Children)
        {
            var o = child.Object;
            if (o.activeSelf && !o.IsDestroyed && !o.ActiveInHierarchy) o.MarkBranchActive(woke);
        }
    }

    /// <summary>Sets the own flag without waking anything (copies stay dark under their inactive root).</summary>
    internal void SetActiveSelfQuietly(bool value) => activeSelf = value;

    public override string ToString() => $"{Name} (#{Id})";
}
