using System.Collections;
using StuntDrive.Engine.Physics;
using StuntDrive.Engine.Scheduling;

namespace StuntDrive.Engine;

/// <summary>
/// Behaviour attached to a scene object. The runtime calls the moments below; override the ones you need.
/// Order for an object that becomes active: created (once), enabled, then started (once, at the beginning of the
/// next frame, before the first physics step or frame), then every physics step / frame / late frame while enabled.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private SceneObject? sceneObject;

    // Slots in the runtime's per-moment lists; -1 when not registered.
    internal int FrameSlot = -1, PhysicsSlot = -1, LateSlot = -1;
    internal bool Created, Started, EnabledCalled, StartQueued;
    internal MomentMask Moments;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => SceneObject.Transform;
    public Runtime Runtime => SceneObject.Runtime;
    internal bool IsAttached => sceneObject != null;
    public string Name { get => SceneObject.Name; set => SceneObject.Name = value; }
    public string Tag { get => SceneObject.Tag; set => SceneObject.Tag = value; }
    public bool CompareTag(string tag) => SceneObject.Tag == tag;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }

    /// <summary>An enabled component on an active object receives frame and physics moments.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (sceneObject == null || IsDestroyed || !sceneObject.ActiveInHierarchy) return;
            if (value) Runtime.ActivateComponent(this);
            else Runtime.DisableComponent(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && sceneObject is { ActiveInHierarchy: true } && !IsDestroyed;

    /// <summary>Clears the runtime bookkeeping of a field-by-field copy so it can live on another object.</summary>
    internal void ResetForCopy()
    {
        sceneObject = null;
        FrameSlot = PhysicsSlot = LateSlot = -1;
        Created = Started = EnabledCalled = StartQueued = false;
        IsDestroyed = false;
        DestroyQueued = false;
        boundCalls = null; // the original's calls are bound to the original
    }

    internal void Attach(SceneObject owner)
    {
        if (sceneObject != null) throw new InvalidOperationException($"{GetType().Name} is already attached to '{sceneObject.Name}'.");
        sceneObject = owner;
        Moments = MomentTable.For(GetType());
    }

    // ---- Moments ----------------------------------------------------------------------------------------------

    /// <summary>Once, the first time the object is active with this component on it.</summary>
    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    /// <summary>Once, before the first frame in which the component is enabled.</summary>
    protected virtual void OnStarted() { }
    protected virtual void OnFrame() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnLateFrame() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }

    // Trigger and collision moments, raised by the physics layer after each step on the main thread.
    protected virtual void OnTriggerEntered(Collider other) { }
    protected virtual void OnTriggerStayed(Collider other) { }
    protected virtual void OnTriggerExited(Collider other) { }
    protected virtual void OnCollisionEntered(Collision collision) { }
    protected virtual void OnCollisionStayed(Collision collision) { }
    protected virtual void OnCollisionExited(Collision collision) { }

    // The runtime and the physics layer raise the moments through these, so that game code overrides plain
    // protected methods whatever assembly it lives in.
    internal void RaiseCreated() => OnCreated();
    internal void RaiseEnabled() => OnEnabled();
    internal void RaiseStarted() => OnStarted();
    internal void RaiseFrame() => OnFrame();
    internal void RaisePhysicsStep() => OnPhysicsStep();
    internal void RaiseLateFrame() => OnLateFrame();
    internal void RaiseDisabled() => OnDisabled();
    internal void RaiseDestroyed() => OnDestroyed();
    internal void RaiseTriggerEntered(Collider other) => OnTriggerEntered(other);
    internal void RaiseTriggerStayed(Collider other) => OnTriggerStayed(other);
    internal void RaiseTriggerExited(Collider other) => OnTriggerExited(other);
    internal void RaiseCollisionEntered(Collision collision) => OnCollisionEntered(collision);
    internal void RaiseCollisionStayed(Collision collision) => OnCollisionStayed(collision);
    internal void RaiseCollisionExited(Collision collision) => OnCollisionExited(collision);

    // ---- Convenience lookups ----------------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    // ---- Scheduling (stops when the object is deactivated, unless asked otherwise, or the component destroyed) -----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void ScheduleCall(string methodName, float delay) => Runtime.Scheduler.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/> and then every <paramref name="interval"/> seconds of game time.</summary>
    public void ScheduleRepeating(string methodName, float delay, float interval) =>
        Runtime.Scheduler.Schedule(this, methodName, delay, interval);

    /// <summary>
    /// Like <see cref="ScheduleCall(string, float)"/>; with <paramref name="keepWhileInactive"/> the call is made
    /// even if the object is inactive when it is scheduled or becomes inactive before it is due (a restore step that
    /// must not be lost when its object is switched off); destroying the component still cancels it.
    /// </summary>
    public void ScheduleCall(string methodName, float delay, bool keepWhileInactive) =>
        Runtime.Scheduler.Schedule(this, methodName, delay, -1f, keepWhileInactive);

    public void ScheduleRepeating(string methodName, float delay, float interval, bool keepWhileInactive) =>
        Runtime.Scheduler.Schedule(this, methodName, delay, interval, keepWhileInactive);

    // The calls scheduled on this component, each bound once (method name, call).
    private List<(string Method, Action Call)>? boundCalls;

    internal Action BoundCall(string method, System.Reflection.MethodInfo info)
    {
        var bound = boundCalls ??= new List<(string, Action)>(1);
        foreach (var (m, call) in bound)
            if (ReferenceEquals(m, method) || m == method) return call;
        var made = (Action)Delegate.CreateDelegate(typeof(Action), this, info);
        bound.Add((method, made));
        return made;
    }

    public void CancelCall(string methodName) => Runtime.Scheduler.Cancel(this, methodName);
    public void CancelAllCalls() => Runtime.Scheduler.CancelAll(this);
    public bool IsCallScheduled(string methodName) => Runtime.Scheduler.IsScheduled(this, methodName);
    public bool IsAnyCallScheduled() => Runtime.Scheduler.IsScheduled(this, null);

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (sceneObject is not { ActiveInHierarchy: true } || IsDestroyed)
        {
            Log.Warning($"Routine not started: '{Name}' is inactive.");
            return Routine.Finished;
        }
        return Runtime.Routines.Start(routine, this);
    }

    public void StopRoutine(Routine? routine) => Runtime.Routines.Stop(routine);
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    // ---- Object life ------------------------------------------------------------------------------------------

    public static void Destroy(SceneObject? obj) { if (obj != null) obj.Runtime.Destroy(obj); }
    public static void Destroy(Component? component) { if (component != null && !component.IsDestroyed) component.Runtime.Destroy(component); }

    public override string ToString() => sceneObject == null ? GetType().Name : $"{GetType().Name} on {sceneObject.Name}";
}
