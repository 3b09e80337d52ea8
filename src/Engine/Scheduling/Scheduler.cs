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

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();
    private readonly Runtime runtime;
    private readonly List<Entry> entries = new();
    private readonly List<Entry> due = new();
    private readonly Stack<Entry> spare = new();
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
        // Calls come and go all through play (a smoke burst, a slow-motion stretch): the entries are reused and each
        // owner's call is bound once, so scheduling allocates nothing after the first call of a kind.
        var call = owner.BoundCall(method, info);
        var entry = spare.Count > 0 ? spare.Pop() : new Entry { Owner = owner, Method = method, Call = call };
        entry.Owner = owner;
        entry.Method = method;
        entry.Call = call;
        entry.Due = runtime.Clock.Now + Math.Max(0f, delay);
        entry.Interval = interval;
        entry.Order = order++;
        entry.Cancelled = false;
        entry.KeepWhileInactive = keepWhileInactive;
        entries.Add(entry);
    }

    // Takes the cancelled and finished entries out and keeps them for reuse.
    private void RemoveCancelled()
    {
        int kept = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.Cancelled) { entries[kept++] = e; continue; }
            if (due.Contains(e)) continue; // a call of the running batch: pooled when the batch ends
            Release(e);
        }
        entries.RemoveRange(kept, entries.Count - kept);
    }

    private void Release(Entry e)
    {
        e.Owner = null!;
        e.Call = null!;
        spare.Push(e);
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
        RemoveCancelled();
    }

    internal void CancelAll(Component owner)
    {
        bool any = false;
        foreach (var e in entries)
            if (e.Owner == owner) { e.Cancelled = true; any = true; }
        if (any) RemoveCancelled();
    }

    /// <summary>The owner's object went inactive: its calls stop, except those asked to outlive that.</summary>
    internal void CancelOnDeactivation(Component owner)
    {
        bool any = false;
        foreach (var e in entries)
            if (e.Owner == owner && !e.KeepWhileInactive) { e.Cancelled = true; any = true; }
        if (any) RemoveCancelled();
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

        foreach (var e in due)
        {
            if (e.Cancelled) continue;
            if (e.Interval > 0f)
            {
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
        var batch = due;
        for (int i = 0; i < batch.Count; i++)
            if (!batch[i].Cancelled) batch[i] = null!; // a repeating call stays scheduled
        due.RemoveAll(static e => e == null);
        entries.RemoveAll(static e => e.Cancelled);
        foreach (var e in due) if (!spare.Contains(e)) Release(e);
        due.Clear();
    }
}
