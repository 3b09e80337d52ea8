using StuntDrive.Engine.Input;

namespace StuntDrive.Game.Runs;

/// <summary>Plays a run's frames back: each <see cref="Next"/> gives a frame's length and puts its device input on the next poll.</summary>
public sealed class RecordedInput : IInputSource
{
    private readonly RunFrameReader reader;
    private InputFrame current;

    public RecordedInput(RunData run) => reader = new RunFrameReader(run.FrameBytes, run.FrameCount);

    public int FramesPlayed => reader.FramesRead;

    /// <summary>The next frame's length; false when the run has no more frames.</summary>
    public bool Next(out float frameSeconds)
    {
        bool more = reader.Next(out frameSeconds, out var frame);
        if (more) current = frame;
        return more;
    }

    public void Poll(InputState state) => state.Apply(current);
}
