/*
 * Keeps a list of delayed calls, each bound to an owner component and found by method name through
 * reflection. Schedule adds an entry, Run invokes those whose time has come, and the cancel
 * methods both flag and remove entries. The flag matters because Run works from a separate due
 * list, where an entry cancelled by an earlier call in the same pass is still present.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace StuntDrive.Engine.Scheduling;

/// <summary>Calls scheduled by method name after a delay in scaled game time, optionally repeating.</summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public required Component Owner;
        public required string Method;
        public required Action Call;
        public double Due;
        public float Interval;
        public long Order;
        public bool Cancelled;
        public bool KeepWhileInactive;
    }

    /// <summary>
    /// Shared by all schedulers. A failed lookup is stored as null too, so the same type and name
    /// are not searched again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();
    private readonly Runtime runtime;
    private readonly List<Entry> entries = new();
    private readonly List<Entry> due = new();
    private long order;

    internal Scheduler(Runtime runtime) => this.runtime = runtime;

    public int Count => entries.Count;

    internal void Schedule(Component owner, string method, float delay, float interval, bool keepWhileInactive = false)
    {
        if (owner.IsDestroyed || (!keepWhileInactive && !owner.SceneObject.ActiveInHierarchy))
        {
            Log.Warning($"Call '{method}' not scheduled: '{owner.Name}' is inactive.");
            return;
        }
        var info = MethodCache.GetOrAdd((owner.GetType(), method), static key => FindMethod(key.Item1, key.Item2));
        if (info == null)
        {
            Log.Error($"Call '{method}' cannot be scheduled: {owner.GetType().Name} has no parameterless method of that name.");
            return;
        }
        // A negative delay counts as zero, and an interval of zero or less makes a one-time call.
        // Scheduling the same method twice makes two entries; Cancel drops both.
        entries.Add(new Entry
        {
            Owner = owner,
            Method = method,
            Call = (Action)Delegate.CreateDelegate(typeof(Action), owner, info),
            Due = runtime.Clock.Now + Math.Max(0f, delay),
            Interval = interval,
            Order = order++,
            KeepWhileInactive = keepWhileInactive,
        });
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        // Goes up class by class because GetMethod on a derived type does not return private
        // methods of its bases. The most derived void match wins; a method with another return
        // type is passed over.
        for (var t = type; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
            if (m != null && m.ReturnType == typeof(void)) return m;
        }
        return null;
    }

    internal void Cancel(Component owner, string method)
    {
        foreach (var e in entries)
            if (e.Owner == owner && e.Method == method) e.Cancelled = true;
        entries.RemoveAll(e => e.Cancelled);
    }

    internal void CancelAll(Component owner)
    {
        bool any = false;
        foreach (var e in entries)
            if (e.Owner == owner) { e.Cancelled = true; any = true; }
        if (any) entries.RemoveAll(e => e.Cancelled);
    }

    /// <summary>The owner's object went inactive: its calls stop, except those asked to outlive that.</summary>
    internal void CancelOnDeactivation(Component owner)
    {
        bool any = false;
        foreach (var e in entries)
            if (e.Owner == owner && !e.KeepWhileInactive) { e.Cancelled = true; any = true; }
        if (any) entries.RemoveAll(e => e.Cancelled);
    }

    /// <summary>
    /// A null method matches any call of the owner. A one-time call no longer counts while it runs,
    /// as Run flags it beforehand; a repeating one does.
    /// </summary>
    internal bool IsScheduled(Component owner, string? method)
    {
        foreach (var e in entries)
            if (!e.Cancelled && e.Owner == owner && (method == null || e.Method == method)) return true;
        return false;
    }

    /// <summary>Runs every call that has come due, in due order (ties in scheduling order).</summary>
    internal void Run()
    {
        if (entries.Count == 0) return;
        double now = runtime.Clock.Now;
        due.Clear();
        foreach (var e in entries)
            if (!e.Cancelled && e.Due <= now) due.Add(e);
        if (due.Count == 0) return;
        due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));

        // Calls made here may schedule more; those go into entries, not due, so they wait for a
        // later Run.
        foreach (var e in due)
        {
            if (e.Cancelled) continue;
            // The entry is updated before the call, so the method may cancel or reschedule itself,
            // and a repeating call that throws stays scheduled.
            if (e.Interval > 0f)
            {
                // With interval 0.5 and due 10.0, a run at 10.2 sets 10.5, but a run at 11.3 sets
                // 11.8 and the missed repeats are dropped.
                e.Due += e.Interval;
                if (e.Due <= now) e.Due = now + e.Interval; // never run a repeating call more than once per frame
            }
            else
            {
                e.Cancelled = true;
            }
            try { e.Call(); }
            catch (Exception ex) { runtime.ReportException(ex, $"scheduled call '{e.Method}' of {e.Owner}"); }
        }
        entries.RemoveAll(static e => e.Cancelled);
        due.Clear();
    }
}
