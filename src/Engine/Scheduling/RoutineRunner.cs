/*
 * Steps iterator-based routines on the calling thread. Starting one runs its body at once up to
 * the first yield; after that, Run goes through the unfinished routines, asks Ready whether the
 * recorded wait is over, and calls Advance to move on to the next yield. Ready and Advance share
 * the wait fields kept on each Routine. An exception from a body or a wait condition ends that
 * routine and is reported to the runtime.
 */
using System.Collections;

namespace StuntDrive.Engine.Scheduling;

/// <summary>Runs routines once per frame, after the frame moments.</summary>
public sealed class RoutineRunner
{
    private readonly Runtime runtime;
    private readonly List<Routine> routines = new();
    /// <summary>
    /// Copy that Run walks, because a routine body may start or stop routines and so change the
    /// main list mid-loop.
    /// </summary>
    private readonly List<Routine> snapshot = new();

    internal RoutineRunner(Runtime runtime) => this.runtime = runtime;

    public int Count => routines.Count;

    /// <summary>Starts a routine not owned by any component (the dispatcher's routines).</summary>
    public Routine Start(IEnumerator routine) => Start(routine, null);

    internal Routine Start(IEnumerator body, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine { Owner = owner };
        r.Stack.Push(body);
        // Listed before the first step, so a body that finishes or throws at once is taken out
        // again by Stop and the caller gets a Routine already done.
        routines.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine? r)
    {
        if (r == null || r.IsDone) return;
        r.IsDone = true;
        routines.Remove(r);
    }

    internal void StopAll(Component owner)
    {
        // Backwards, so RemoveAt shifts only entries already visited.
        for (int i = routines.Count - 1; i >= 0; i--)
        {
            if (routines[i].Owner != owner) continue;
            routines[i].IsDone = true;
            routines.RemoveAt(i);
        }
    }

    internal void Run()
    {
        if (routines.Count == 0) return;
        snapshot.Clear();
        snapshot.AddRange(routines);
        foreach (var r in snapshot)
        {
            // A routine stopped earlier in this pass is still in the copy; IsDone keeps it from
            // running. One started during the pass is not in the copy and waits for the next Run.
            if (r.IsDone || !Ready(r)) continue;
            Advance(r);
        }
        snapshot.Clear();
    }

    /// <summary>
    /// All gates must pass; those the last yield did not set are open, since Advance reset them.
    /// The condition comes last, so it is not called before the resume frame.
    /// </summary>
    private bool Ready(Routine r)
    {
        var clock = runtime.Clock;
        if (clock.FrameCount < r.ResumeFrame) return false;
        if (clock.Now < r.ResumeAtGame) return false;
        if (clock.RealNow < r.ResumeAtReal) return false;
        if (r.WaitingFor is { IsDone: false }) return false;
        if (r.WaitingOn is { IsDone: false }) return false;
        if (r.ResumeWhen != null)
        {
            try { if (!r.ResumeWhen()) return false; }
            catch (Exception ex) { Fail(r, ex); return false; }
        }
        return true;
    }

    private void Advance(Routine r)
    {
        r.ResumeAtGame = double.NegativeInfinity;
        r.ResumeAtReal = double.NegativeInfinity;
        r.ResumeWhen = null;
        r.WaitingFor = null;
        r.WaitingOn = null;
        var clock = runtime.Clock;
        // The next frame: the one about to run when started between frames, else the one after this.
        long next = runtime.InFrame ? clock.FrameCount + 1 : clock.FrameCount;

        // Repeats only for nested iterators: pushing a child or popping a finished one goes on at
        // once, while other yields record a wait and return.
        while (!r.IsDone)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex) { Fail(r, ex); return; }

            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { Stop(r); return; }
                continue; // the parent resumes at once, as if the nested routine were inlined
            }

            switch (top.Current)
            {
                case null:
                    r.ResumeFrame = next;
                    return;
                case WaitGameSeconds w:
                    r.ResumeAtGame = clock.Now + w.Seconds;
                    r.ResumeFrame = next;
                    return;
                case WaitRealSeconds w:
                    r.ResumeAtReal = clock.RealNow + w.Seconds;
                    r.ResumeFrame = next;
                    return;
                case WaitUntilTrue w:
                    r.ResumeWhen = w.Condition;
                    r.ResumeFrame = next;
                    return;
                case WaitFrames w:
                    // With next at 11, a wait of 3 frames gives 13, and a wait of 0 or 1 gives 11.
                    r.ResumeFrame = next + Math.Max(1, w.Frames) - 1;
                    return;
                case Routine other:
                    r.WaitingFor = other;
                    r.ResumeFrame = next;
                    return;
                case IAwaitable a:
                    r.WaitingOn = a;
                    r.ResumeFrame = next;
                    return;
                case Task task:
                    // Work finishing on another thread (a web request, a service's start-up check): the routine
                    // goes on in the first frame that sees it finished, on the main thread.
                    r.ResumeWhen = () => task.IsCompleted;
                    r.ResumeFrame = next;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    r.ResumeFrame = next; // any other value waits one frame
                    return;
            }
        }
    }

    private void Fail(Routine r, Exception ex)
    {
        // Stopped first, so the routine is already done and off the list when the report runs.
        Stop(r);
        runtime.ReportException(ex, r.Owner == null ? "routine" : $"routine of {r.Owner}");
    }
}
