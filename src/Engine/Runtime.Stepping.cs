namespace StuntDrive.Engine;

public sealed partial class Runtime
{
    private readonly List<Component> startBatch = new();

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
        DestroyQueued();
        Scenes.EndOfFrame();
        if (listsDirty) Compact();
        Services.AfterFrame();
    }
}
