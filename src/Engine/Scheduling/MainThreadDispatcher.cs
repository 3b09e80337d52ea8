using System.Collections;

namespace StuntDrive.Engine.Scheduling;

/// <summary>
/// Work handed to the main thread from any thread. Producers enqueue under a lock; the main thread drains the
/// queue once per frame, in the order the items arrived. Routines start on the main thread when drained.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly object gate = new();
    private List<object> incoming = new();
    private List<object> draining = new();
    private readonly Runtime runtime;

    internal MainThreadDispatcher(Runtime runtime) => this.runtime = runtime;

    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate) incoming.Add(action);
    }

    public void Enqueue(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        lock (gate) incoming.Add(routine);
    }

    public int Pending
    {
        get { lock (gate) return incoming.Count; }
    }

    /// <summary>Runs everything queued so far; items queued while draining wait for the next frame.</summary>
    internal void Drain()
    {
        lock (gate)
        {
            if (incoming.Count == 0) return;
            (incoming, draining) = (draining, incoming);
        }
        foreach (var item in draining)
        {
            try
            {
                if (item is Action a) a();
                else runtime.Routines.Start((IEnumerator)item);
            }
            catch (Exception ex) { runtime.ReportException(ex, "dispatched work"); }
        }
        draining.Clear();
    }
}
