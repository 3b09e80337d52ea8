using System.Collections;
using System.Reflection;
using StuntDrive.Engine.Input;
using StuntDrive.Engine.Physics;
using StuntDrive.Engine.Scheduling;
using StuntDrive.Engine.Services;

namespace StuntDrive.Engine;

/// <summary>
/// One running game: scenes and their objects, the clock, scheduling, input, services and the frame loop.
/// Hosts (headless or windowed) create one and call <see cref="Frame(float)"/> once per frame.
/// </summary>
/// <remarks>
/// By concern: the frame and its physics steps in Runtime.Stepping.cs, which components receive which moment in
/// Runtime.Registration.cs, destruction in Runtime.Destruction.cs, lookups in Runtime.Finding.cs.
/// </remarks>
public sealed partial class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? current;

    // Follows the main thread's work onto the threads and tasks it starts (an ad network's callbacks), so that
    // their log lines reach this runtime's log; nothing else of the runtime is meant for those threads.
    private static readonly AsyncLocal<Runtime?> flowing = new();

    private readonly Dictionary<Type, object> locals = new();
    private int lastObjectId;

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
        // The log file first, so that what the services find at the start (the data folder) is in it.
        if (options.DataFolder != null && options.LogToFile)
            Log.OpenFile(Path.Combine(options.DataFolder, "stuntdrive.log"));
        Services = new RuntimeServices(this, options);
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

    // ---- Copies of templates -----------------------------------------------------------------------------------

    public SceneObject Instantiate(SceneObject template) => Cloner.Clone(this, template, null);

    public SceneObject Instantiate(SceneObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var copy = Cloner.Clone(this, template, parent, (position, rotation));
        return copy;
    }

    public SceneObject Instantiate(SceneObject template, Transform parent) => Cloner.Clone(this, template, parent);

    // ---- State kept per game -------------------------------------------------------------------------------------

    internal int NextObjectId() => Interlocked.Increment(ref lastObjectId);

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
