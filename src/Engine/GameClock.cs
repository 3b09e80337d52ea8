namespace StuntDrive.Engine;

/// <summary>
/// Game and real time of one runtime. Game time is scaled by <see cref="Scale"/>; real time is not.
/// Physics runs in fixed steps of <see cref="PhysicsStep"/> seconds of game time, fed from an accumulator.
/// </summary>
public sealed class GameClock
{
    private float scale = 1f;
    private float physicsStep = 0.01f;

    /// <summary>Scaled duration of the current frame; inside a physics step it is the step's duration.</summary>
    public float Delta => InPhysicsStep ? physicsStep : FrameDelta;

    /// <summary>Scaled duration of the current frame.</summary>
    public float FrameDelta { get; internal set; }

    /// <summary>Unscaled duration of the current frame.</summary>
    public float RealDelta { get; internal set; }

    /// <summary>
    /// Game seconds since the runtime started (scaled). Inside a physics step it is the time of that step, so
    /// several steps in one frame each see their own time.
    /// </summary>
    public double Now
    {
        get => InPhysicsStep ? PhysicsNow : now;
        internal set => now = value;
    }
    private double now;

    /// <summary>Game time simulated by the physics steps so far (at most one step behind <see cref="Now"/>).</summary>
    public double PhysicsNow { get; internal set; }

    /// <summary>Real seconds since the runtime started (unscaled).</summary>
    public double RealNow { get; internal set; }

    public long FrameCount { get; internal set; }
    public long PhysicsStepCount { get; internal set; }
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Physics steps run by the current frame.</summary>
    public int PhysicsStepsThisFrame { get; internal set; }

    /// <summary>Fraction of a physics step left over in the accumulator (for drawing between steps).</summary>
    public float PhysicsAlpha { get; internal set; }

    /// <summary>Upper bound of physics steps per frame, so a slow frame cannot spiral into slower frames.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>Longest frame the game clock accepts; longer real frames are clamped (a debugger pause, a load).</summary>
    public float MaxFrameDelta { get; set; } = 1f / 3f;

    public float Scale
    {
        get => scale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is a finite value of 0 or more.");
            scale = value;
        }
    }

    public float PhysicsStep
    {
        get => physicsStep;
        set
        {
            if (!float.IsFinite(value) || value <= 0f || value > 0.1f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step is in (0, 0.1] seconds.");
            physicsStep = value;
        }
    }

    internal double Accumulator;

    /// <summary>Game time owed to the physics steps, carried into the next frame.</summary>
    public double Accumulated => Accumulator;

    /// <summary>Sets the time owed to the steps (a replayed run starts as its recording started); kept within one step.</summary>
    public void RestoreAccumulated(double seconds) =>
        Accumulator = double.IsFinite(seconds) ? Math.Clamp(seconds, 0, physicsStep) : 0;
}

/// <summary>The current runtime's clock, for game code that reads time the way the designers wrote it.</summary>
public static class GameTime
{
    private static GameClock Clock => Runtime.Current.Clock;

    public static float Scale { get => Clock.Scale; set => Clock.Scale = value; }
    public static float Delta => Clock.Delta;
    public static float FrameDelta => Clock.FrameDelta;
    public static float RealDelta => Clock.RealDelta;
    public static float PhysicsStep => Clock.PhysicsStep;
    public static float Now => (float)Clock.Now;
    public static float RealNow => (float)Clock.RealNow;
    public static long FrameCount => Clock.FrameCount;
}
