/*
 * Drives a headless engine with frame lengths chosen by each test and checks when delayed calls,
 * routines, dispatched work and physics steps happen. A test creates its own HeadlessHost first,
 * since scene objects are made without naming one, then attaches a small recording component and
 * advances time with Frame, RunFrames or RunSeconds. The components write down times, counts or
 * step names as the engine calls them, and the test compares these with values worked out from
 * frame count, frame length and clock scale. Nothing depends on the wall clock, so the expected
 * times are exact to about a frame.
 */
using System.Collections;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Scheduling;

namespace StuntDrive.Engine.Tests.Core;

public class SchedulingTests
{
    /// <summary>
    /// Records what the scheduler does to it. Calls are scheduled by method name, so Fire and Tick
    /// have to stay methods without parameters that can be found by name.
    /// </summary>
    private sealed class Timed : Component
    {
        /// <summary>
        /// Negative means the call has not run; the tests check the sign before they trust the
        /// value.
        /// </summary>
        public double FiredAtReal = -1;
        public int Ticks;
        public List<string> Steps = new();

        /// <summary>
        /// Stores real time rather than game time, so a delay given in game seconds shows how far
        /// the clock scale stretched it.
        /// </summary>
        public void Fire() => FiredAtReal = Runtime.Clock.RealNow;
        public void Tick() => Ticks++;

        /// <summary>
        /// Leaves one entry before the wait and one after it, so a single entry in Steps means the
        /// routine began and is still waiting or was stopped.
        /// </summary>
        public IEnumerator RealWait(float seconds)
        {
            Steps.Add("begin");
            yield return WaitFor.RealSeconds(seconds);
            Steps.Add($"real@{Runtime.Clock.RealNow:0.00}");
        }

        /// <summary>
        /// Adds one letter after each kind of wait (next frame, nested routine, condition), so the
        /// joined letters show how far the routine has come.
        /// </summary>
        public IEnumerator Mixed()
        {
            Steps.Add("a");
            yield return null;
            Steps.Add("b");
            yield return Nested();
            Steps.Add("d");
            yield return WaitFor.Until(() => Ticks >= 3);
            Steps.Add("e");
        }

        private IEnumerator Nested()
        {
            // Counted in game time from the frame in which Mixed reaches the nested routine, not
            // from the start of Mixed.
            yield return WaitFor.GameSeconds(0.1f);
            Steps.Add("c");
        }
    }

    // A call scheduled 1 s ahead, under each time scale, run for 3 s of real time.
    [Theory]
    [InlineData(1f, 1.0, true)]
    [InlineData(0.5f, 2.0, true)]
    [InlineData(0.001f, -1, false)] // the pause: 1 game second takes 1000 real seconds
    [InlineData(0f, -1, false)]     // stopped
    public void Scheduled_call_follows_the_time_scale(float scale, double expectedRealTime, bool fires)
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var t = new SceneObject("t").AddComponent<Timed>();
        host.Runtime.Clock.Scale = scale;
        t.ScheduleCall(nameof(Timed.Fire), 1f);
        // 180 frames of 1/60 s make 3 real seconds. At scale 0.5 they hold 1.5 game seconds,
        // enough for the 1 s call; at 0.001 they hold only 0.003.
        host.RunFrames(180, 1f / 60f);
        Assert.Equal(fires, t.FiredAtReal >= 0);
        // A call can run only in a frame, so it may come up to one frame after it is due; the
        // extra millisecond absorbs rounding of the summed frame times.
        if (fires) Assert.InRange(t.FiredAtReal, expectedRealTime - 1e-3, expectedRealTime + 1f / 60f + 1e-3);
        // A call that has run is no longer scheduled, and one that is held back by the scale must
        // still be pending rather than lost.
        Assert.Equal(!fires, t.IsCallScheduled(nameof(Timed.Fire)));
    }

    [Fact]
    public void Paused_scheduled_call_crawls_then_fires_when_time_resumes()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var t = new SceneObject("t").AddComponent<Timed>();
        t.ScheduleCall(nameof(Timed.Fire), 1f);
        host.RunFrames(30, 1f / 60f);           // 0.5 s of game time pass
        host.Runtime.Clock.Scale = 0.001f;
        host.RunFrames(600, 1f / 60f);          // 10 real seconds: only 0.01 s of game time
        Assert.True(t.FiredAtReal < 0);
        // 0.5 s before the slowdown plus 10 s at 0.001 gives 0.51 s of game time.
        Assert.InRange(host.Runtime.Clock.Now, 0.509, 0.511);
        host.Runtime.Clock.Scale = 1f;
        // 0.49 game seconds remain, which takes 30 frames of 1/60 s; the 31st leaves room for
        // rounding.
        host.RunFrames(31, 1f / 60f);
        // 10.5 real seconds had passed when the scale was restored, so a later time shows that the
        // call fired after that and not during the slow stretch.
        Assert.True(t.FiredAtReal > 10.5);
    }

    [Fact]
    public void Real_time_routine_is_unaffected_by_the_scale()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var t = new SceneObject("t").AddComponent<Timed>();
        host.Runtime.Clock.Scale = 0f;
        t.StartRoutine(t.RealWait(2f));
        Assert.Equal(new[] { "begin" }, t.Steps); // runs at once up to its first wait
        // 119 frames are 1.983 s, just short of the 2 s wait.
        host.RunFrames(119, 1f / 60f);
        Assert.Single(t.Steps);
        host.RunFrames(2, 1f / 60f);
        // The text fixes the frame as well: frame 120 ends at 2.00 s, while resuming in frame 121
        // would give 2.02.
        Assert.Equal(new[] { "begin", "real@2.00" }, t.Steps);
    }

    [Fact]
    public void Routines_wait_frames_nested_routines_and_conditions()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var t = new SceneObject("t").AddComponent<Timed>();
        t.StartRoutine(t.Mixed());
        Assert.Equal("a", string.Concat(t.Steps));
        // The first frame ends the plain yield, adds b and starts the nested wait of 0.1 s at game
        // time 0.05.
        host.Frame(0.05f);
        Assert.Equal("ab", string.Concat(t.Steps));
        // Only 0.05 s of the nested wait has passed at game time 0.10, so nothing is added.
        host.Frame(0.05f);
        Assert.Equal("ab", string.Concat(t.Steps));
        // At 0.15 the nested wait is over. Both c and d appear, so the outer routine goes on in
        // the same frame in which the nested one ends.
        host.Frame(0.05f);
        Assert.Equal("abcd", string.Concat(t.Steps));
        t.Ticks = 3;
        host.Frame(0.05f);
        Assert.Equal("abcde", string.Concat(t.Steps));
    }

    [Fact]
    public void Calls_and_routines_stop_with_their_object_and_can_be_cancelled()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var t = new SceneObject("t").AddComponent<Timed>();
        t.ScheduleRepeating(nameof(Timed.Tick), 0.1f, 0.1f);
        // Ticks are due at 0.1, 0.2, 0.3, 0.4 and 0.5 s. Stopping at 0.55, midway to the next,
        // keeps rounding from changing the count.
        host.RunFrames(33, 1f / 60f); // 0.55 s
        Assert.Equal(5, t.Ticks);

        t.CancelCall(nameof(Timed.Tick));
        host.RunFrames(30, 1f / 60f);
        Assert.Equal(5, t.Ticks);

        t.ScheduleCall(nameof(Timed.Fire), 0.1f);
        // The routine adds its first entry here, before the object is switched off; that is the
        // one entry expected at the end.
        var r = t.StartRoutine(t.RealWait(0.1f));
        t.SceneObject.SetActive(false);
        Assert.True(r.IsDone);
        Assert.False(t.IsCallScheduled(nameof(Timed.Fire)));
        // Switching the object on again must not revive what was stopped; the 0.5 s that follow
        // are well past both 0.1 s delays.
        t.SceneObject.SetActive(true);
        host.RunFrames(30, 1f / 60f);
        Assert.True(t.FiredAtReal < 0);
        Assert.Single(t.Steps);
    }

    // Calls are scheduled all through play (a burst of smoke, a slow-motion stretch): once a component's call has
    // been scheduled, doing it again allocates nothing; a copy of the component calls itself, not the original.
    [Fact]
    public void Scheduling_again_allocates_nothing_and_a_copy_schedules_its_own_calls()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var t = new SceneObject("t").AddComponent<Timed>();
        // One round covers both ways a call can end: Tick with zero delay runs in the next frame,
        // and Fire is cancelled long before its 5 s are up.
        void Cycle()
        {
            t.ScheduleCall(nameof(Timed.Tick), 0f);
            t.ScheduleCall(nameof(Timed.Fire), 5f);
            t.CancelCall(nameof(Timed.Fire));
            host.Frame(1f / 60f);
        }
        // Warm-up rounds, so that whatever is allocated on first use is not measured. The counter
        // covers this thread only, which is also the one that runs the frames.
        for (int i = 0; i < 4; i++) Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 4 warm-up rounds and 50 measured ones, one tick each.
        Assert.Equal(54, t.Ticks);
        Assert.False(t.IsCallScheduled(nameof(Timed.Fire)));

        var copy = host.Runtime.Instantiate(t.SceneObject).GetComponent<Timed>()!;
        copy.ScheduleCall(nameof(Timed.Tick), 0f);
        host.Frame(1f / 60f);
        // The copy starts with the 54 ticks of its source, so one tick more on the copy and none
        // on the source shows which of the two was called.
        Assert.Equal((54, 1), (t.Ticks, copy.Ticks - 54));
    }

    [Fact]
    public void Scheduling_an_unknown_method_logs_an_error_and_schedules_nothing()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var t = new SceneObject("t").AddComponent<Timed>();
        // The name is looked up only at run time, so a wrong one shows up as a log entry and not
        // as an exception.
        t.ScheduleCall("NoSuchMethod", 0.1f);
        Assert.False(t.IsAnyCallScheduled());
        Assert.Contains(host.Runtime.Log.History, e => e.Level == LogLevel.Error && e.Message.Contains("NoSuchMethod"));
    }

    [Fact]
    public void Dispatcher_runs_work_of_many_threads_on_the_main_thread_in_each_producers_order()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        const int producers = 8, items = 10_000;
        int mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(int producer, int item)>(producers * items);
        bool offMain = false;
        // Holds the producers back until all threads are started, so that their enqueues overlap.
        using var start = new ManualResetEventSlim();
        var threads = Enumerable.Range(0, producers).Select(p => new Thread(() =>
        {
            start.Wait();
            for (int i = 0; i < items; i++)
            {
                // A for loop has one variable for all its rounds, so the lambda needs its own
                // copy; otherwise work run later would record a newer number.
                int item = i;
                host.Runtime.Dispatcher.Enqueue(() =>
                {
                    // The flag and the list have no lock, which is enough only while the
                    // dispatcher keeps its promise to run work on the main thread.
                    if (Environment.CurrentManagedThreadId != mainThread) offMain = true;
                    seen.Add((p, item));
                });
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        start.Set();
        while (threads.Any(t => t.IsAlive)) host.Frame(1f / 60f);
        // A producer may enqueue after the last frame in the loop began and then end; this frame
        // runs what is left.
        host.Frame(1f / 60f);

        Assert.False(offMain);
        Assert.Equal(producers * items, seen.Count);
        for (int p = 0; p < producers; p++)
        {
            // Order is promised within one producer only; how the producers interleave is left
            // open.
            var order = seen.Where(s => s.producer == p).Select(s => s.item).ToList();
            Assert.Equal(Enumerable.Range(0, items), order);
        }
    }

    [Fact]
    public void Physics_steps_come_from_an_accumulator_capped_per_frame()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var clock = host.Runtime.Clock;
        host.RunFrames(60, 1f / 60f);
        // Summed frame times may fall a hair short of the last step, hence 99 is accepted too.
        Assert.InRange(clock.PhysicsStepCount, 99, 100); // 1 s at 0.01 s per step
        long before = clock.PhysicsStepCount;
        // 0.3 s would be 30 steps, so 22 are dropped.
        host.Frame(0.3f); // a hitch: capped at 8 steps, the rest is dropped
        Assert.Equal(8, clock.PhysicsStepsThisFrame);
        Assert.Equal(before + 8, clock.PhysicsStepCount);
        clock.Scale = 0.5f;
        before = clock.PhysicsStepCount;
        host.RunFrames(60, 1f / 60f);
        // Half speed gives 0.5 game seconds, or 50 steps. Had the dropped steps of the hitch been
        // carried over, the count would be well above 51.
        Assert.InRange(clock.PhysicsStepCount - before, 49, 51);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Scale = -1f);
        // NaN makes every ordered comparison false, so a range check written as 'less than zero'
        // alone would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Scale = float.NaN);
    }

    private sealed class Waiter : Component
    {
        public List<string> Steps = new();

        /// <summary>
        /// Waits through WaitFor.Task or by yielding the bare task; both must behave alike. A
        /// failed task does not throw into the routine, which has to look at IsFaulted itself.
        /// </summary>
        public IEnumerator WaitForTask(Task task, bool viaWaitFor)
        {
            Steps.Add("asked");
            if (viaWaitFor) yield return WaitFor.Task(task);
            else yield return task;
            Steps.Add(task.IsFaulted ? "failed" : "done");
        }
    }

    // A routine that waits for work finishing elsewhere (a web probe) goes on in the first frame after it finished,
    // whether the work succeeded or failed, and never before.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Routine_waits_for_a_task_and_resumes_on_the_main_thread(bool viaWaitFor, bool fails)
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var w = new SceneObject("w").AddComponent<Waiter>();
        var source = new TaskCompletionSource();
        int mainThread = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        w.StartRoutine(Wrap());
        host.RunFrames(5);
        Assert.Equal(new[] { "asked" }, w.Steps);

        var finisher = new Thread(() => { if (fails) source.SetException(new IOException("no network")); else source.SetResult(); });
        finisher.Start();
        // After the join the task is surely finished, so the next check shows that finishing it
        // did not run the routine on the other thread.
        finisher.Join();
        Assert.Equal(new[] { "asked" }, w.Steps); // nothing runs between frames
        host.Frame();
        Assert.Equal(new[] { "asked", fails ? "failed" : "done" }, w.Steps);
        Assert.Equal(mainThread, resumedOn);

        // Hands each wait of the inner routine on to the engine unchanged and notes the thread on
        // which the routine ended.
        IEnumerator Wrap()
        {
            var inner = w.WaitForTask(source.Task, viaWaitFor);
            while (inner.MoveNext()) yield return inner.Current;
            resumedOn = Environment.CurrentManagedThreadId;
        }
    }

    private sealed class SlowMotion : Component
    {
        public int Restored;
        public void Active() => Restored++;
    }

    // A restore step asked to outlive deactivation still runs when its object is switched off before it is due
    // (and can be scheduled while it is off); a plain call stops with the object; destroying stops both.
    [Fact]
    public void Calls_kept_while_inactive_survive_deactivation_but_not_destruction()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var kept = new SceneObject("kept").AddComponent<SlowMotion>();
        var plain = new SceneObject("plain").AddComponent<SlowMotion>();
        kept.ScheduleCall(nameof(SlowMotion.Active), 0.5f, keepWhileInactive: true);
        plain.ScheduleCall(nameof(SlowMotion.Active), 0.5f);
        host.Frame();
        kept.SceneObject.SetActive(false);
        plain.SceneObject.SetActive(false);
        Assert.True(kept.IsCallScheduled(nameof(SlowMotion.Active)));
        Assert.False(plain.IsCallScheduled(nameof(SlowMotion.Active)));
        // Runs past the 0.5 s delay while both objects are off.
        host.RunSeconds(1f);
        Assert.Equal(1, kept.Restored);
        Assert.Equal(0, plain.Restored);

        kept.ScheduleRepeating(nameof(SlowMotion.Active), 0.1f, 0.1f, keepWhileInactive: true); // while off
        host.RunSeconds(0.35f);
        // One call from before plus those at 0.1, 0.2 and 0.3 s make 4; one either way is allowed
        // for frame timing.
        Assert.InRange(kept.Restored, 3, 5);
        Component.Destroy(kept.SceneObject);
        // The count is read after this frame, so a call still made in the frame of destruction
        // would not fail the test.
        host.Frame();
        int after = kept.Restored;
        host.RunSeconds(0.5f);
        Assert.Equal(after, kept.Restored);
        Assert.False(kept.IsAnyCallScheduled());
    }
}

public class PhysicsTimeTests
{
    private sealed class StepClock : Component
    {
        public List<double> Times = new();
        /// <summary>
        /// Reads the clock inside the step, where it must show the time of that step and not the
        /// end of the frame.
        /// </summary>
        protected override void OnPhysicsStep() => Times.Add(Runtime.Clock.Now);
    }

    [Fact]
    public void Each_physics_step_of_a_frame_sees_its_own_time()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var c = new SceneObject("c").AddComponent<StepClock>();
        // Leaves 1 ms in the accumulator, so rounding of the next 0.05 s cannot cost the fifth
        // step.
        host.Frame(0.001f);
        host.Frame(0.05f); // five steps in one frame
        Assert.Equal(5, c.Times.Count);
        for (int i = 0; i < 5; i++) Assert.Equal(0.01 * (i + 1), c.Times[i], 6);
        // After the steps the clock stands at the end of the frame again, 1 ms past the last step
        // at 0.05.
        Assert.Equal(0.051, host.Runtime.Clock.Now, 6);
    }
}
