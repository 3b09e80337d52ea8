using System.Collections.Concurrent;
using StuntDrive.Engine;

namespace StuntDrive.Game.Platform;

/// <summary>
/// The simulated ad network's own threads, on which it raises every event. Each ad has a strand: its events run
/// one after the other, each once the previous one's handlers have returned, while the strands of different ads
/// interleave freely over the threads. With one thread (the default) every event comes from that one thread; with
/// more, and with jitter, a strand hops between threads at random, which is how the stress tests shake the game's
/// handlers.
/// </summary>
public sealed class AdCallbackThreads : IDisposable
{
    private readonly BlockingCollection<Strand>[] queues;
    private readonly Thread[] threads;
    private readonly Random random;
    private readonly bool jitter;
    private readonly EngineLog? log;
    private readonly CancellationTokenSource stopping = new();
    private int disposed;

    public AdCallbackThreads(int threadCount = 1, int seed = 1, bool jitter = false, EngineLog? log = null)
    {
        if (threadCount < 1) throw new ArgumentOutOfRangeException(nameof(threadCount), threadCount, "At least one thread.");
        random = new Random(seed);
        this.jitter = jitter;
        this.log = log;
        queues = new BlockingCollection<Strand>[threadCount];
        threads = new Thread[threadCount];
        for (int i = 0; i < threadCount; i++)
        {
            var queue = queues[i] = new BlockingCollection<Strand>();
            // Thread.Start carries the caller's context along, so log lines from these threads reach the game's log.
            threads[i] = new Thread(() => Work(queue)) { IsBackground = true, Name = $"AdNetwork-{i + 1}" };
            threads[i].Start();
        }
    }

    public int ThreadCount => threads.Length;

    /// <summary>True on one of these threads.</summary>
    public bool IsCallbackThread => Array.IndexOf(threads, Thread.CurrentThread) >= 0;

    /// <summary>Events that threw in a handler (logged and dropped, as an SDK does).</summary>
    public int HandlerFailures => Volatile.Read(ref handlerFailures);
    private int handlerFailures;

    public Strand NewStrand() => new(this);

    private void Schedule(Strand strand)
    {
        int i;
        lock (random) i = threads.Length == 1 ? 0 : random.Next(threads.Length);
        try { queues[i].Add(strand); }
        catch (InvalidOperationException) { } // stopped
    }

    private void Work(BlockingCollection<Strand> queue)
    {
        try
        {
            foreach (var strand in queue.GetConsumingEnumerable(stopping.Token)) strand.RunOne();
        }
        catch (OperationCanceledException) { }
    }

    private void Jitter()
    {
        if (!jitter) return;
        int spin;
        lock (random) spin = random.Next(4);
        if (spin == 0) Thread.Yield();
        else if (spin == 1) Thread.SpinWait(50);
    }

    private void Failed(Exception e)
    {
        Interlocked.Increment(ref handlerFailures);
        var message = $"An ad event handler failed: {e}";
        if (log != null) log.Write(LogLevel.Error, message);
        else Log.Error(message);
    }

    public bool IsDisposed => Volatile.Read(ref disposed) != 0;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        foreach (var q in queues) q.CompleteAdding();
        stopping.Cancel();
        foreach (var t in threads)
            if (t != Thread.CurrentThread) t.Join(TimeSpan.FromSeconds(2));
    }

    /// <summary>The events of one ad, run in the order they were posted.</summary>
    public sealed class Strand
    {
        private readonly AdCallbackThreads owner;
        private readonly Queue<Action> pending = new();
        private bool scheduled;

        internal Strand(AdCallbackThreads owner) => this.owner = owner;

        /// <summary>Runs <paramref name="action"/> on one of the network's threads after the strand's earlier events.</summary>
        public void Post(Action action)
        {
            if (owner.IsDisposed) return;
            bool schedule;
            lock (pending)
            {
                pending.Enqueue(action);
                schedule = !scheduled;
                scheduled = true;
            }
            if (schedule) owner.Schedule(this);
        }

        /// <summary>Posts <paramref name="action"/> once <paramref name="delay"/> has passed.</summary>
        public void PostAfter(TimeSpan delay, Action action)
        {
            if (delay <= TimeSpan.Zero) { Post(action); return; }
            Task.Delay(delay, owner.stopping.Token).ContinueWith(t => { if (!t.IsCanceled) Post(action); }, TaskScheduler.Default);
        }

        internal void RunOne()
        {
            Action next;
            lock (pending) next = pending.Dequeue();
            owner.Jitter();
            if (!owner.IsDisposed)
            {
                try { next(); }
                catch (Exception e) { owner.Failed(e); }
            }
            bool again;
            lock (pending)
            {
                again = pending.Count > 0;
                if (!again) scheduled = false;
            }
            // The next event of this ad may run on another thread, but only now that this one has returned.
            if (again) owner.Schedule(this);
        }
    }
}
