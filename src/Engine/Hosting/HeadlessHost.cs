using StuntDrive.Engine.Input;

namespace StuntDrive.Engine.Hosting;

/// <summary>
/// Runs a game with no window and no audio: scripted input, a fixed frame time, as fast as the machine goes.
/// For a given seed and frame time every run is the same.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(RuntimeOptions? options = null, bool rethrowExceptions = true)
    {
        options ??= new RuntimeOptions();
        options.Headless = true;
        Runtime = new Runtime(options) { RethrowExceptions = rethrowExceptions };
    }

    public Runtime Runtime { get; }
    public ScriptedInput Input { get; } = new();

    /// <summary>Extra work after each frame (a stand-in renderer, a recorder).</summary>
    public event Action<Runtime>? AfterFrame;

    /// <summary>A timed script of presses and clicks played over <see cref="Input"/> (the command line's input script).</summary>
    public InputScript? Script { get; set; }

    public void Frame(float frameSeconds = 1f / 60f)
    {
        Runtime.MakeCurrent();
        Runtime.Input.BeginFrame();
        Input.Poll(Runtime.Input);
        Script?.Apply(Runtime.Input, Runtime.Clock.RealNow);
        Runtime.Frame(frameSeconds);
        AfterFrame?.Invoke(Runtime);
    }

    /// <summary>One frame whose device state comes from <paramref name="source"/> instead of <see cref="Input"/> (a recorded run).</summary>
    public void Frame(float frameSeconds, IInputSource source)
    {
        Runtime.MakeCurrent();
        Runtime.Input.BeginFrame();
        source.Poll(Runtime.Input);
        Runtime.Frame(frameSeconds);
        AfterFrame?.Invoke(Runtime);
    }

    public void RunFrames(int count, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < count && !Runtime.Services.QuitRequested; i++) Frame(frameSeconds);
    }

    /// <summary>Runs frames until the condition holds; returns false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Runtime.Services.QuitRequested) return false;
            Frame(frameSeconds);
        }
        return condition();
    }

    /// <summary>Runs frames covering <paramref name="realSeconds"/> of real time.</summary>
    public void RunSeconds(float realSeconds, float frameSeconds = 1f / 60f) =>
        RunFrames((int)MathF.Ceiling(realSeconds / frameSeconds - 1e-4f), frameSeconds);

    public void Dispose() => Runtime.Dispose();
}
