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

    // ---- One physics step, in order ---------------------------------------------------------------------------
    //
    // Code that writes a vehicle's inputs has to know what ran before it in a step and what runs after it; this is
    // the one place the order is written down (PhysicsWorld.Step points here).
    //
    // Once per frame, before the frame's first step (frames without a step skip it): PhysicsWorld.BeginFrameSteps
    // (PhysicsWorld.Interpolation.cs) puts bodies that showed a blended pose back on their simulated pose.
    //
    // Each step (RunPhysics below: as many steps as the accumulated game time holds, at most
    // MaxPhysicsStepsPerFrame; Clock.InPhysicsStep is true and Clock.PhysicsNow is the step's time throughout):
    //  1. The components' physics-step moments (OnPhysicsStep), in the order the components registered (Invoke).
    //  2. The world's step, PhysicsWorld.Step (PhysicsWorld.Stepping.cs): colliders and poses that game code
    //     changed are taken in, then each body's RigidBody.BeforeStep handlers run, bodies in the order they
    //     registered. A vehicle's handler (VehicleController, src/Vehicles) reads the player's devices, raises
    //     VehicleController.WritingInputs, where the race driver, the stunt stabiliser's extra steering and the
    //     driving assist write that car's inputs, and then computes its wheel forces from those inputs: an input
    //     written in the hook is used in the same step. (A player's car reads its devices after step 1, so they
    //     overwrite what a physics-step moment wrote to its pedals; what is written after the forces, in the car's
    //     PhysicsStepped, waits for the next step.) Then the gathered forces and the bodies' drag are applied.
    //  3. Jitter2 steps the world; the bodies' new poses are written to their transforms.
    //  4. Trigger moments are raised (enter, stay, exit; PhysicsWorld.Triggers.cs), then collision moments
    //     (PhysicsWorld.Collisions.cs), on this thread, in a stable order; they see this step's poses.
    //
    // Once per frame, after the steps: PhysicsWorld.EndFrameSteps shows each interpolating body at a pose blended
    // between its last two steps by the time left in the accumulator (only with PhysicsWorld.Interpolation, which
    // the window turns on). Frame and late-frame moments then see the shown pose; physics-step code and queries in
    // a step see the simulated one.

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
