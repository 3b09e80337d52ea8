using System.Collections;

namespace StuntDrive.Engine.Scheduling;

/// <summary>
/// A running routine; yield <see cref="WaitFor"/> values, null (one frame), another routine, an IEnumerator, an
/// <see cref="IAwaitable"/> or a <see cref="Task"/> (resumes in the first frame after the task completed).
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component? Owner;
    internal double ResumeAtGame = double.NegativeInfinity;
    internal double ResumeAtReal = double.NegativeInfinity;
    internal Func<bool>? ResumeWhen;
    internal Routine? WaitingFor;
    internal IAwaitable? WaitingOn;
    internal long ResumeFrame;

    internal Routine() { }

    /// <summary>A routine that never ran, returned when a routine cannot start.</summary>
    public static Routine Finished { get; } = new() { IsDone = true };

    public bool IsDone { get; internal set; }
}

/// <summary>Something a routine can wait on (a background scene load, for example).</summary>
public interface IAwaitable
{
    bool IsDone { get; }
}

/// <summary>Wait instructions for routines.</summary>
public abstract class WaitInstruction
{
    private protected WaitInstruction() { }
}

public sealed class WaitGameSeconds(float seconds) : WaitInstruction
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitRealSeconds(float seconds) : WaitInstruction
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitUntilTrue(Func<bool> condition) : WaitInstruction
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class WaitFrames(int frames) : WaitInstruction
{
    public int Frames { get; } = frames;
}

public static class WaitFor
{
    /// <summary>Waits this many seconds of scaled game time (stretched by the pause, stopped at scale 0).</summary>
    public static WaitGameSeconds GameSeconds(float seconds) => new(seconds);

    /// <summary>Waits this many real seconds, whatever the time scale.</summary>
    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);

    public static WaitUntilTrue Until(Func<bool> condition) => new(condition);
    public static WaitUntilTrue While(Func<bool> condition) => new(() => !condition());
    public static WaitFrames Frames(int frames) => new(frames);

    /// <summary>Waits until <paramref name="task"/> has completed (ran to completion, failed or was cancelled).</summary>
    public static WaitUntilTrue Task(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        return new(() => task.IsCompleted);
    }
}
