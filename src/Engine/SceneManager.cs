using StuntDrive.Engine.Scheduling;

namespace StuntDrive.Engine;

/// <summary>A scene being built over several frames.</summary>
public sealed class SceneLoad : IAwaitable
{
    internal SceneLoad(string name) => SceneName = name;

    public string SceneName { get; }

    /// <summary>0 when requested, 1 when the new scene is active.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }
    public event Action<SceneLoad>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>
/// Scene builders by name. Loading replaces the active scene's objects with the builder's; objects that were
/// marked to survive loads stay. A builder lays the scene out the way a designer does: its objects wake together
/// (created, enabled) once the whole scene exists, so every designer field is in place by then; steps that need
/// awake components go into <see cref="Scene.WhenLoaded"/>. A builder may yield progress values (0..1) to spread its work over frames
/// when loaded in the background.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime runtime;
    private readonly Dictionary<string, Func<Scene, IEnumerable<float>?>> builders = new(StringComparer.Ordinal);
    private string? pendingNow;
    private SceneLoad? background;
    private Scene? backgroundScene;
    private IEnumerator<float>? backgroundSteps;
    private Func<Scene, IEnumerable<float>?>? backgroundBuild;
    private bool backgroundWaitedAFrame;

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    public event Action<Scene>? SceneLoaded;

    public IEnumerable<string> RegisteredNames => builders.Keys;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Registers a builder that creates the scene's objects in one go.</summary>
    public void Register(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        builders[name] = scene => { build(scene); return null; };
    }

    /// <summary>Registers a builder that yields its progress (0..1) after each part of its work.</summary>
    public void RegisterStaged(string name, Func<Scene, IEnumerable<float>> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        builders[name] = build;
    }

    /// <summary>
    /// Loads a scene. Inside a frame the switch happens at the end of that frame (so the running moments finish on
    /// the old scene); outside a frame it happens at once. Unknown names log an error and change nothing.
    /// </summary>
    public bool Load(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' cannot be loaded: no scene of that name is registered.");
            return false;
        }
        if (runtime.InFrame) pendingNow = name;
        else LoadImmediately(name);
        return true;
    }

    /// <summary>Builds a scene over the following frames, then switches to it. Returns null for an unknown name.</summary>
    public SceneLoad? LoadInBackground(string name)
    {
        if (!builders.TryGetValue(name, out var build))
        {
            Log.Error($"Scene '{name}' cannot be loaded: no scene of that name is registered.");
            return null;
        }
        if (background != null)
        {
            Log.Warning($"Background load of '{background.SceneName}' replaced by '{name}'.");
            DiscardBackground();
        }
        background = new SceneLoad(name);
        backgroundScene = new Scene(name, loaded: false);
        backgroundSteps = null;
        // The builder starts at the end of the next frame, so a loading screen shown with the request is drawn
        // before the heavy work begins.
        backgroundBuild = build;
        return background;
    }

    public SceneLoad? CurrentBackgroundLoad => background;

    private IEnumerable<float>? RunBuilder(Func<Scene, IEnumerable<float>?> build, Scene scene)
    {
        var previous = runtime.BuildingScene;
        runtime.BuildingScene = scene;
        try { return build(scene); }
        finally { runtime.BuildingScene = previous; }
    }

    internal void LoadImmediately(string name)
    {
        var scene = new Scene(name, loaded: false);
        var steps = RunBuilder(builders[name], scene);
        if (steps != null)
        {
            var previous = runtime.BuildingScene;
            runtime.BuildingScene = scene;
            try { foreach (var _ in steps) { } }
            finally { runtime.BuildingScene = previous; }
        }
        Activate(scene);
    }

    private void Activate(Scene scene)
    {
        var old = runtime.ActiveScene;
        runtime.DestroySceneNow(old);
        runtime.ActiveScene = scene;
        scene.IsLoaded = true;
        var previous = runtime.BuildingScene;
        runtime.BuildingScene = scene;
        try
        {
            SceneObject.WakeBranches(null, scene.Roots.ToArray());
            scene.RunWhenLoaded();
        }
        finally { runtime.BuildingScene = previous; }
        runtime.Log.Write(LogLevel.Info, $"Scene '{scene.Name}' loaded.");
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Called by the runtime at the end of every frame.</summary>
    internal void EndOfFrame()
    {
        if (pendingNow != null)
        {
            var name = pendingNow;
            pendingNow = null;
            LoadImmediately(name);
        }
        if (background == null || backgroundScene == null) return;

        if (backgroundBuild != null)
        {
            if (!backgroundWaitedAFrame)
            {
                backgroundWaitedAFrame = true;
                return;
            }
            var build = backgroundBuild;
            backgroundBuild = null;
            try
            {
                backgroundSteps = RunBuilder(build, backgroundScene)?.GetEnumerator();
            }
            catch (Exception ex)
            {
                runtime.ReportException(ex, $"building scene '{background.SceneName}'");
            }
            if (backgroundSteps == null)
            {
                background.Progress = 0.9f; // built in one go: switch at the end of the next frame
                return;
            }
        }

        bool finished = true;
        if (backgroundSteps != null)
        {
            var previous = runtime.BuildingScene;
            runtime.BuildingScene = backgroundScene;
            try
            {
                if (backgroundSteps.MoveNext())
                {
                    finished = false;
                    background.Progress = Math.Clamp(backgroundSteps.Current, 0f, 1f) * 0.9f;
                }
            }
            catch (Exception ex)
            {
                runtime.ReportException(ex, $"building scene '{background.SceneName}'");
            }
            finally { runtime.BuildingScene = previous; }
        }

        if (!finished) return;
        var op = background;
        var scene = backgroundScene;
        background = null;
        backgroundScene = null;
        backgroundSteps = null;
        backgroundWaitedAFrame = false;
        Activate(scene);
        op.Progress = 1f;
        op.IsDone = true;
        op.RaiseCompleted();
    }

    /// <summary>Drops a load in progress (shutdown).</summary>
    internal void DiscardPending()
    {
        pendingNow = null;
        DiscardBackground();
    }

    private void DiscardBackground()
    {
        backgroundBuild = null;
        backgroundWaitedAFrame = false;
        if (backgroundScene != null) runtime.DestroySceneNow(backgroundScene);
        background = null;
        backgroundScene = null;
        backgroundSteps = null;
    }
}
