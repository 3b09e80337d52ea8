using System.Collections;
using System.Reflection;
using StuntDrive.Engine.Input;
using StuntDrive.Engine.Physics;
using StuntDrive.Engine.Scheduling;
using StuntDrive.Engine.Services;

namespace StuntDrive.Engine;

/// <summary>Physics plugs into the frame loop through this; it runs after the components' physics-step moments.</summary>
internal interface IPhysicsModule : IDisposable
{
    void Step(float dt);
    void OnComponentDeactivated(Component component);

    /// <summary>Before the frame's first physics step: smoothed bodies go back to their simulated poses.</summary>
    void BeginFrameSteps();

    /// <summary>After the frame's physics steps: smoothed bodies show a pose <paramref name="alpha"/> of a step past their last.</summary>
    void EndFrameSteps(float alpha);
}

/// <summary>
/// One running game: scenes and their objects, the clock, scheduling, input, services and the frame loop.
/// Hosts (headless or windowed) create one and call <see cref="Frame(float)"/> once per frame.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? current;

    // Follows the main thread's work onto the threads and tasks it starts (an ad network's callbacks), so that
    // their log lines reach this runtime's log; nothing else of the runtime is meant for those threads.
    private static readonly AsyncLocal<Runtime?> flowing = new();

    private readonly List<Component?> frameList = new();
    private readonly List<Component?> physicsList = new();
    private readonly List<Component?> lateList = new();
    private readonly List<Component> startQueue = new();
    private readonly List<Component> startBatch = new();
    private readonly List<SceneObject> destroyObjects = new();
    private readonly List<Component> destroyComponents = new();
    private bool listsDirty;
    private readonly Dictionary<Type, object> locals = new();

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Options = options;
        Log = new EngineLog { WriteToConsole = options.LogToConsole, MinimumConsoleLevel = options.ConsoleLogLevel };
        Log.SetClock(() => Clock.RealNow);
        Random = new GameRandom(options.Seed);
        Scheduler = new Scheduler(this);
        Routines = new RoutineRunner(this);
        Dispatcher = new MainThreadDispatcher(this);
        Scenes = new SceneManager(this);
        Input = new InputState();
        PersistentScene = new Scene("SurviveLoads", loaded: true);
        ActiveScene = new Scene("Untitled", loaded: true);
        Services = new RuntimeServices(this, options);
        if (options.DataFolder != null && options.LogToFile)
            Log.OpenFile(Path.Combine(options.DataFolder, "stuntdrive.log"));
        MakeCurrent();
    }

    /// <summary>The runtime of the calling thread (the main thread of the running game).</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("No runtime is running on this thread.");
    public static Runtime? CurrentOrNull => current;

    public void MakeCurrent()
    {
        current = this;
        if (!ReferenceEquals(flowing.Value, this)) flowing.Value = this;
    }

    /// <summary>The runtime whose thread started the calling thread or task, if any (for log lines only).</summary>
    internal static Runtime? FlowingOrNull => flowing.Value is { IsDisposed: false } r ? r : null;

    public RuntimeOptions Options { get; }
    public GameClock Clock { get; } = new();
    public EngineLog Log { get; }
    public GameRandom Random { get; }
    public Scheduler Scheduler { get; }
    public RoutineRunner Routines { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public RuntimeServices Services { get; }

    public Scene ActiveScene { get; internal set; }
    public Scene PersistentScene { get; }

    /// <summary>Where new objects go: the scene a builder is filling, else the active scene.</summary>
    public Scene CreationScene => BuildingScene ?? ActiveScene;

    /// <summary>The scene a builder is filling right now, if any.</summary>
    internal Scene? BuildingScene { get; set; }

    internal IPhysicsModule? PhysicsModule { get; set; }

    private PhysicsWorld? physics;

    /// <summary>The physics world of this runtime, created on first use (it then steps with the physics steps).</summary>
    public PhysicsWorld Physics
    {
        get
        {
            if (physics == null)
            {
                physics = new PhysicsWorld(this);
                PhysicsModule = physics;
            }
            return physics;
        }
    }

    /// <summary>True while <see cref="Frame(float)"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Rethrow exceptions raised by game code instead of logging them (tests want failures loud).</summary>
    public bool RethrowExceptions { get; set; }

    public int ExceptionCount { get; private set; }
    public Exception? LastException { get; private set; }

    /// <summary>Number of components currently receiving each moment (for diagnostics and benchmarks).</summary>
    public (int frame, int physics, int late) RegisteredCounts =>
        (frameList.Count(c => c != null), physicsList.Count(c => c != null), lateList.Count(c => c != null));

    // ---- The frame ---------------------------------------------------------------------------------------------

    /// <summary>
    /// Runs one frame of <paramref name="realSeconds"/>: starts, physics steps, frame moments, scheduled calls and
    /// routines, dispatched work, late-frame moments, scene switches and deferred destruction.
    /// </summary>
    public void Frame(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f) realSeconds = 0f;
        MakeCurrent();
        InFrame = true;
        try
        {
            var clock = Clock;
            clock.RealDelta = realSeconds;
            clock.RealNow += realSeconds;
            float scaled = MathF.Min(realSeconds, clock.MaxFrameDelta) * clock.Scale;
            clock.FrameDelta = scaled;
            clock.Now += scaled;

            RunStarts();
            RunPhysics(scaled);
            Services.BeforeFrame();

            Invoke(frameList, MomentMask.Frame);
            Scheduler.Run();
            Routines.Run();
            Dispatcher.Drain();
            Invoke(lateList, MomentMask.LateFrame);
        }
        finally
        {
            EndOfFrame();
            InFrame = false;
            Clock.FrameCount++;
        }
    }

    private void RunStarts()
    {
        if (startQueue.Count == 0) return;
        startBatch.AddRange(startQueue);
        startQueue.Clear();
        foreach (var c in startBatch)
        {
            c.StartQueued = false;
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            try { c.RaiseStarted(); }
            catch (Exception ex) { ReportException(ex, $"started of {c}"); }
            if (c.IsActiveAndEnabled) Register(c);
        }
        startBatch.Clear();
    }

    private void RunPhysics(float scaled)
    {
        var clock = Clock;
        clock.Accumulator += scaled;
        int steps = 0;
        float step = clock.PhysicsStep;
        var physics = PhysicsModule;
        if (physics != null && clock.Accumulator >= step - 1e-9) physics.BeginFrameSteps();
        while (clock.Accumulator >= step - 1e-9)
        {
            if (steps >= clock.MaxPhysicsStepsPerFrame)
            {
                clock.Accumulator = Math.Min(clock.Accumulator, step * 0.999);
                break;
            }
            clock.PhysicsNow += step;
            clock.InPhysicsStep = true;
            try
            {
                Invoke(physicsList, MomentMask.PhysicsStep);
                PhysicsModule?.Step(step);
            }
            finally { clock.InPhysicsStep = false; }
            clock.Accumulator -= step;
            clock.PhysicsStepCount++;
            steps++;
        }
        if (clock.Accumulator < 0) clock.Accumulator = 0;
        clock.PhysicsNow = clock.Now - clock.Accumulator; // time dropped by the cap is not owed to the steps
        clock.PhysicsStepsThisFrame = steps;
        clock.PhysicsAlpha = (float)(clock.Accumulator / step);
        PhysicsModule?.EndFrameSteps(clock.PhysicsAlpha);
    }

    private void Invoke(List<Component?> list, MomentMask moment)
    {
        // Components registered during the loop are appended and run from the next frame (count fixed here).
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c == null) continue;
            try
            {
                switch (moment)
                {
                    case MomentMask.Frame: c.RaiseFrame(); break;
                    case MomentMask.PhysicsStep: c.RaisePhysicsStep(); break;
                    default: c.RaiseLateFrame(); break;
                }
            }
            catch (Exception ex) { ReportException(ex, $"{moment} of {c}"); }
        }
    }

    private void EndOfFrame()
    {
        // Destroy what was queued, including what destroyed objects' moments queue in turn.
        int guard = 0;
        while ((destroyObjects.Count > 0 || destroyComponents.Count > 0) && guard++ < 16)
        {
            var objs = destroyObjects.ToArray();
            var comps = destroyComponents.ToArray();
            destroyObjects.Clear();
            destroyComponents.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
            foreach (var o in objs) DestroyObjectNow(o);
        }
        Scenes.EndOfFrame();
        if (listsDirty) Compact();
        Services.AfterFrame();
    }

    private void Compact()
    {
        CompactList(frameList, static c => ref c.FrameSlot);
        CompactList(physicsList, static c => ref c.PhysicsSlot);
        CompactList(lateList, static c => ref c.LateSlot);
        listsDirty = false;
    }

    private delegate ref int SlotOf(Component c);

    private static void CompactList(List<Component?> list, SlotOf slot)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c == null) continue;
            list[w] = c;
            slot(c) = w;
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    // ---- Component activation ----------------------------------------------------------------------------------

    /// <summary>The object became active (or the component was added to an active object, or enabled).</summary>
    internal void ActivateComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Created)
        {
            c.Created = true;
            try { c.RaiseCreated(); }
            catch (Exception ex) { ReportException(ex, $"created of {c}"); }
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (!c.Enabled || c.EnabledCalled) return;
        c.EnabledCalled = true;
        try { c.RaiseEnabled(); }
        catch (Exception ex) { ReportException(ex, $"enabled of {c}"); }
        if (!c.IsActiveAndEnabled) return;
        if (c.Started) Register(c);
        else if (!c.StartQueued) { c.StartQueued = true; startQueue.Add(c); }
    }

    /// <summary>The component was disabled while its object stays active: scheduling goes on, as the object lives.</summary>
    internal void DisableComponent(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Unregister(c);
        PhysicsModule?.OnComponentDeactivated(c);
        try { c.RaiseDisabled(); }
        catch (Exception ex) { ReportException(ex, $"disabled of {c}"); }
    }

    /// <summary>
    /// The object became inactive: the component is disabled and its routines and calls stop (calls scheduled to
    /// outlive deactivation go on until the component is destroyed).
    /// </summary>
    internal void DeactivateComponent(Component c)
    {
        Scheduler.CancelOnDeactivation(c);
        Routines.StopAll(c);
        DisableComponent(c);
    }

    private void Register(Component c)
    {
        var m = c.Moments;
        if ((m & MomentMask.Frame) != 0 && c.FrameSlot < 0) { c.FrameSlot = frameList.Count; frameList.Add(c); }
        if ((m & MomentMask.PhysicsStep) != 0 && c.PhysicsSlot < 0) { c.PhysicsSlot = physicsList.Count; physicsList.Add(c); }
        if ((m & MomentMask.LateFrame) != 0 && c.LateSlot < 0) { c.LateSlot = lateList.Count; lateList.Add(c); }
    }

    private void Unregister(Component c)
    {
        if (c.FrameSlot >= 0) { frameList[c.FrameSlot] = null; c.FrameSlot = -1; listsDirty = true; }
        if (c.PhysicsSlot >= 0) { physicsList[c.PhysicsSlot] = null; c.PhysicsSlot = -1; listsDirty = true; }
        if (c.LateSlot >= 0) { lateList[c.LateSlot] = null; c.LateSlot = -1; listsDirty = true; }
    }

    // ---- Destruction -------------------------------------------------------------------------------------------

    /// <summary>Destroys the object and its descendants at the end of the frame (at once outside a frame).</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyQueued) return;
        if (!InFrame) { DestroyObjectNow(obj); return; }
        obj.DestroyQueued = true;
        destroyObjects.Add(obj);
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed || c.DestroyQueued) return;
        if (!InFrame) { DestroyComponentNow(c); return; }
        c.DestroyQueued = true;
        destroyComponents.Add(c);
    }

    internal void DestroyObjectNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Disable the whole branch first (children see their parent go), then destroy bottom-up.
        obj.SetActive(false);
        foreach (var child in obj.Transform.Children.ToArray()) DestroyObjectNow(child.Object);
        foreach (var c in obj.Components.ToArray()) FinishComponent(c);
        obj.IsDestroyed = true;
        if (obj.Transform.Parent == null) obj.Scene?.RemoveRoot(obj);
        else obj.Transform.DetachFromParentForDestroy();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        DeactivateComponent(c);
        FinishComponent(c);
        c.SceneObject.RemoveComponentEntry(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        DeactivateComponent(c);
        Scheduler.CancelAll(c);
        Routines.StopAll(c);
        bool wasCreated = c.Created;
        c.IsDestroyed = true;
        PhysicsModule?.OnComponentDeactivated(c);
        if (wasCreated)
        {
            try { c.RaiseDestroyed(); }
            catch (Exception ex) { ReportException(ex, $"destroyed of {c}"); }
        }
    }

    internal void DestroySceneNow(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) DestroyObjectNow(root);
        scene.IsLoaded = false;
    }

    // ---- Copies of templates -----------------------------------------------------------------------------------

    public SceneObject Instantiate(SceneObject template) => Cloner.Clone(this, template, null);

    public SceneObject Instantiate(SceneObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var copy = Cloner.Clone(this, template, parent, (position, rotation));
        return copy;
    }

    public SceneObject Instantiate(SceneObject template, Transform parent) => Cloner.Clone(this, template, parent);

    // ---- Finding -----------------------------------------------------------------------------------------------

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

    // ---- State kept per game -------------------------------------------------------------------------------------

    /// <summary>
    /// This runtime's own instance of <typeparamref name="T"/>, made on first use. Packages whose API is static
    /// (a resetting flag, steering settings) keep their values here, so two games in one process (tests running
    /// side by side) never see each other's.
    /// </summary>
    public T Local<T>() where T : class, new()
    {
        if (locals.TryGetValue(typeof(T), out var value)) return (T)value;
        var made = new T();
        locals.Add(typeof(T), made);
        return made;
    }

    // ---- Errors and shutdown -----------------------------------------------------------------------------------

    internal void ReportException(Exception ex, string where)
    {
        if (ex is TargetInvocationException { InnerException: { } inner }) ex = inner;
        ExceptionCount++;
        LastException = ex;
        Log.Write(LogLevel.Error, $"Exception in {where}: {ex}");
        if (RethrowExceptions) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex).Throw();
    }

    /// <summary>Starts a routine owned by no component (it only stops when it ends).</summary>
    public Routine StartRoutine(IEnumerator routine) => Routines.Start(routine);

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Ends the game: every object is disabled and destroyed (their moments run, so nothing is left half-done in
    /// process-wide state), settings are written, physics and the log are closed.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        MakeCurrent();
        RethrowExceptions = false; // shutdown goes on whatever a moment throws; the log keeps it
        Scenes.DiscardPending();
        DestroySceneNow(ActiveScene);
        DestroySceneNow(PersistentScene);
        Services.Dispose();
        PhysicsModule?.Dispose();
        PhysicsModule = null;
        physics = null;
        Log.Dispose();
        if (current == this) current = null;
        if (ReferenceEquals(flowing.Value, this)) flowing.Value = null;
    }
}
