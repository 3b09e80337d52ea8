/*
 * Keeps handlers in the order they were added and calls them in that order, in one version without
 * an argument and one that passes a value. Both share the same rules for copying, removal and
 * exceptions.
 */
namespace StuntDrive.Engine.UI;

/// <summary>
/// Handlers bound to a widget (a designer's button binding). A handler that throws is reported to the runtime's
/// log and does not stop the others.
/// </summary>
public sealed class UiEvent : ICopiedPerClone
{
    private readonly List<Action> handlers = new();

    object ICopiedPerClone.CopyForClone()
    {
        // The copy gets its own list, so later additions or removals on either event leave the
        // other alone; the delegates themselves are shared and keep their targets.
        var copy = new UiEvent();
        copy.handlers.AddRange(handlers);
        return copy;
    }

    public int Count => handlers.Count;
    public void AddListener(Action handler) => handlers.Add(handler ?? throw new ArgumentNullException(nameof(handler)));
    public void RemoveListener(Action handler) => handlers.Remove(handler);
    public void RemoveAllListeners() => handlers.Clear();

    public void Invoke(Runtime? runtime = null)
    {
        // Iterating over a snapshot lets a handler add or remove listeners: a removed one still
        // runs this round, an added one waits for the next.
        foreach (var h in handlers.ToArray())
        {
            try { h(); }
            catch (Exception ex) when (runtime != null && !runtime.RethrowExceptions) { runtime.ReportException(ex, "a UI handler"); }
        }
    }
}

/// <summary>Handlers that take the widget's new value.</summary>
public sealed class UiEvent<T> : ICopiedPerClone
{
    private readonly List<Action<T>> handlers = new();

    object ICopiedPerClone.CopyForClone()
    {
        var copy = new UiEvent<T>();
        copy.handlers.AddRange(handlers);
        return copy;
    }

    public int Count => handlers.Count;
    public void AddListener(Action<T> handler) => handlers.Add(handler ?? throw new ArgumentNullException(nameof(handler)));
    public void RemoveListener(Action<T> handler) => handlers.Remove(handler);
    public void RemoveAllListeners() => handlers.Clear();

    public void Invoke(T value, Runtime? runtime = null)
    {
        foreach (var h in handlers.ToArray())
        {
            // Without a runtime, or when it rethrows exceptions, the filter fails: the exception
            // reaches the caller and the remaining handlers are skipped.
            try { h(value); }
            catch (Exception ex) when (runtime != null && !runtime.RethrowExceptions) { runtime.ReportException(ex, "a UI handler"); }
        }
    }
}
