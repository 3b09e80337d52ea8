namespace StuntDrive.Engine.Audio;

/// <summary>
/// What a host does with a game's sound each frame: asks the mixer for the frame's share of samples (the frame's
/// real time when nothing else sets the pace, or as many as a sound device wants) and appends them to the capture
/// file when the run records one. The samples stay readable in <see cref="Last"/> until the next mix.
/// </summary>
public sealed class AudioPump : IDisposable
{
    private readonly Runtime runtime;
    private float[] buffer = new float[8192];
    private int lastSamples;
    private double owed;
    private WavWriter? capture;

    /// <summary>Opens the capture file at once, so a bad path fails before the game runs.</summary>
    public AudioPump(Runtime runtime, string? capturePath = null)
    {
        this.runtime = runtime;
        Mixer = AudioMixer.Of(runtime);
        if (capturePath != null)
        {
            capture = WavWriter.Create(capturePath);
            CapturePath = Path.GetFullPath(capturePath);
        }
    }

    public AudioMixer Mixer { get; }
    public string? CapturePath { get; }
    public double CapturedSeconds => capture?.Seconds ?? capturedAtClose;
    private double capturedAtClose;

    /// <summary>The samples of the last mix, interleaved stereo.</summary>
    public ReadOnlySpan<float> Last => buffer.AsSpan(0, lastSamples);

    /// <summary>Mixes the frames that <paramref name="realSeconds"/> of sound last (fractions carry over).</summary>
    public ReadOnlySpan<float> MixFor(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds <= 0f) return Mix(0);
        // A stall (a debugger, a load) gets at most a second of sound, not a burst of everything it missed.
        owed += Math.Min(realSeconds, 1f) * (double)AudioMixer.SampleRate;
        int frames = (int)owed;
        owed -= frames;
        return Mix(frames);
    }

    /// <summary>Mixes exactly <paramref name="frames"/> frames.</summary>
    public ReadOnlySpan<float> Mix(int frames)
    {
        frames = Math.Clamp(frames, 0, AudioMixer.SampleRate);
        int samples = frames * 2;
        if (buffer.Length < samples) buffer = new float[Math.Max(samples, buffer.Length * 2)];
        var span = buffer.AsSpan(0, samples);
        Mixer.Render(span);
        lastSamples = samples;
        if (capture != null && samples > 0)
        {
            try { capture.Write(span); }
            catch (IOException e)
            {
                runtime.Log.Write(LogLevel.Error, $"Audio capture stopped: {e.Message}");
                capture.Dispose();
                capture = null;
            }
        }
        return span;
    }

    public void Dispose()
    {
        if (capture == null) return;
        double seconds = capturedAtClose = capture.Seconds;
        try { capture.Dispose(); }
        catch (IOException e) { runtime.Log.Write(LogLevel.Error, $"Audio capture could not be finished: {e.Message}"); }
        capture = null;
        runtime.Log.Write(LogLevel.Info, $"Audio capture: {seconds:0.0} s written to '{CapturePath}'.");
    }
}
